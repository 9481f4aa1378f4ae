/*
 * Drives the PvP tab and its settings popup over a HubWorld and checks the stored choices, the
 * MatchmakingInfo sent to the bus and the state of the buttons. Choices live in StoredSettings
 * under the user's id, so a test first sets up the user and factions, then stores values, then
 * restarts the tab to read them. Settings does this for the popup tests and returns an open popup.
 * TabAllocations serves the last test: it turns the cameras off, warms the world up and counts the
 * bytes allocated over 300 frames.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Data;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Hub;

/// <summary>The PvP tab and its match settings over the stand-in profile: what is stored, searched and shown.</summary>
[Collection(GlobalState.Name)]
public class PvpTabTests
{
    /// <summary>
    /// This id is the prefix of the keys that Store writes and Stored reads. Factions gives it to
    /// the user; under another id the tab would look for other keys.
    /// </summary>
    private const string Id = "acc-1";

    /// <summary>
    /// Wipes the stored settings, so it has to run before Store, or the stored choices would be
    /// lost. The factions are added in the order blue, red, black, with blue unlocked in every
    /// case. It adds to the user's list without clearing it, so call it once per scene.
    /// </summary>
    private static void Factions(HubWorld w, bool redLocked = false, bool blackLocked = false)
    {
        w.User.id = Id;
        StoredSettings.Current.DeleteAll();
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"blue","locked":false,"league":3,"score":300}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"red","locked":{{(redLocked ? "true" : "false")}},"league":1}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row($$"""{"uid":"black","locked":{{(blackLocked ? "true" : "false")}},"league":1}""")));
    }

    /// <summary>
    /// Writes the choices under the user's key: ("blue", 1) becomes the value 1 at
    /// "acc-1_PvpSettings_blue". A tab that is already initialised has to be restarted to begin
    /// from them.
    /// </summary>
    private static void Store(params (string choice, int value)[] values)
    {
        foreach (var (choice, value) in values)
            StoredSettings.Current.SetInt(Id + "_PvpSettings_" + choice, value);
    }

    /// <summary>
    /// A missing key gives -1, so an assertion of 0 demands that the choice was really written as
    /// off and not merely left out.
    /// </summary>
    private static int Stored(string choice) => StoredSettings.Current.GetInt(Id + "_PvpSettings_" + choice, -1);

    [Fact]
    public void The_quick_match_line_stands_clear_of_its_button()
    {
        // The page is measured from laid-out text, so a default font must be there; one that is
        // already set is kept.
        Vornel.Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Vornel.Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
        using var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath);
        scene.World!.Text(("quickmatch_desc", "Fight a ranked battle with your settings"));
        scene.Screen.quickMatchDesc!.text = "Fight a ranked battle with your settings";
        scene.Step(3);
        var page = PageLayout.Read();
        // Finds the line by its exact parsed text. Single fails the test if the line is missing or
        // laid out twice.
        var line = page.Elements.Single(e => e.Source is Vornel.Engine.UI.Text.TextLabel { ParsedText: "Fight a ranked battle with your settings" }).Box;
        var quick = scene.Screen.quickmatchButton!.SceneObject;
        // The button's rectangle is taken through the camera of its root canvas, to compare it
        // with the line's box on the page. With the button's lower edge at 100, a line whose top
        // is at 86 leaves 14 and passes, while one at 90 leaves 10 and fails.
        var button = Vornel.Engine.UI.RectTransformWorld.ScreenRect(quick.RectTransform!, Vornel.Engine.UI.Canvas.RootOf(quick)!.Camera);
        // Screen rows count up: the line's top well under the button's bottom (its press shadow), also at 800x600.
        Assert.True(button.YMin - line.YMax >= 14, $"{button.YMin - line.YMax:0} px between the button and its line");
    }

    // stored settings, locked red, locked black -> factions searched, modes, the icon, the random marker
    [Theory]
    [InlineData("", true, true, "blue", "1v1", "icon_1v1", true)]
    [InlineData("", false, false, "blue,red,black", "1v1", "icon_1v1", true)]
    [InlineData("1v1=0,2v2=0,3v3=0", false, true, "blue,red", "1v1,2v2,3v3", "icon_any", true)]
    [InlineData("black=1,random=1", false, false, "black,blue,red", "1v1", "icon_1v1", true)]
    [InlineData("red=1,1v1=0,3v3=1", false, false, "red", "3v3", "icon_3v3", false)]
    public void The_tab_searches_with_the_stored_settings(string stored, bool redLocked, bool blackLocked, string factions,
        string modes, string icon, bool random)
    {
        using var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath);
        Factions(scene.World!, redLocked, blackLocked);
        // An empty string yields no pairs, because empty entries are removed; otherwise the split
        // at '=' would have no second part to parse. Zeros that are stored differ from nothing
        // stored: without any value the search is for 1v1, while "1v1=0,2v2=0,3v3=0" searches all
        // three modes and shows icon_any.
        foreach (var pair in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Store((pair.Split('=')[0], int.Parse(pair.Split('=')[1])));
        var tab = scene.Screen;
        // The scene has initialised the tab before the choices were stored, so it is restarted to
        // read them.
        tab.ManualShutdown();
        tab.ManualInitialize();
        // Keeps what the tab puts on the bus. It stays null until a search starts, so a play
        // button that sends nothing fails at the first assertion. The factions are compared in
        // order: with black and random stored, black comes first and gives "black,blue,red".
        MatchmakingInfo? sent = null;
        scene.World!.Bus.onStartMatchmaking += info => sent = info;
        scene.AddStep("play", () => tab.OnPlayButton())
            .AddAssert("the factions", () => string.Join(",", sent!.factions!) == factions)
            .AddAssert("the modes", () => string.Join(",", sent!.modes!) == modes)
            .AddAssert("a ranked solo search", () => sent!.type == MatchmakingType.Ranked && sent.isSoloQueue && !sent.isRevenge)
            .AddAssert("the mode icon", () => tab.currentModeImageName == icon)
            .AddAssert("the random marker", () => tab.randomImage!.ActiveSelf == random)
            .AddAssert("random stored when nothing was chosen", () => stored.Contains("red=1") || Stored("random") == 1);
    }

    // A level below the multiplayer level only a pre-release account can play.
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(0, false, true)]
    [InlineData(-1, true, true)]
    public void Quick_match_opens_at_the_multiplayer_level(int offset, bool preOmega, bool clickable)
    {
        using var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath);
        // The level is counted from the content's constant, so the rows hold whatever its value
        // is. If it were 5, offset -1 would give level 4, where the button opens for a pre-omega
        // account alone, and offset 0 would give 5, where it opens for an ordinary one.
        scene.World!.User.level.Value = Game.Data!.constants!.multiplayer_unlock_lvl + offset;
        scene.World.User.isPreOmega = preOmega;
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        Assert.Equal(clickable, scene.Screen.quickmatchButton!.canBeClicked);
    }

    [Fact]
    public void The_tab_reads_the_player_and_starts_the_search_through_the_context_it_is_made_with_not_the_games()
    {
        // Sets up two players who differ in everything the test reads. The world's user is above
        // the unlock level with three factions; the player in the context is one level below it
        // with red alone. A disabled button and a search for "red" can then come only from the
        // context.
        using var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath);
        var w = scene.World!;
        Factions(w);
        var unlock = Game.Data!.constants!.multiplayer_unlock_lvl;
        w.User.level.Value = unlock + 5;
        var player = new User { id = "acc-2" };
        player.level.Value = unlock - 1;
        player.factions.Add(new Faction(DataFixtures.Row("""{"uid":"red","locked":false,"league":1}""")));
        // The key is written out because Store uses the other player's id. It must come after the
        // call to Factions, which deletes all stored settings.
        StoredSettings.Current.SetInt("acc-2_PvpSettings_random", 1);
        var session = new ScreenFixture.Session();
        MatchmakingInfo? sent = null, sentToGame = null;
        // Both buses are watched: the session's must receive the search, and the game's must stay
        // silent. OnPlayButton is called directly, so the search is sent although the button
        // itself cannot be clicked at this level.
        session.Events!.onStartMatchmaking += info => sent = info;
        w.Bus.onStartMatchmaking += info => sentToGame = info;
        var tab = scene.Screen;
        tab.ManualShutdown();
        tab.ManualInitialize(ScreenFixture.Of(w, player, session: session));
        Assert.False(tab.quickmatchButton!.canBeClicked);
        tab.OnPlayButton();
        Assert.Equal("red", string.Join(",", sent!.factions!));
        Assert.Null(sentToGame);
    }

    /// <summary>
    /// Opens the settings popup with the given choices stored. It returns once the popup is idle
    /// and settingsControl is set, so callers can use the control at once. The scene passes to the
    /// caller, who has to dispose it.
    /// </summary>
    private static (ScreenScene<HubPvpControl> scene, HubPvpSettingsControl settings) Settings(bool blackLocked = false,
        params (string, int)[] stored)
    {
        var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath);
        Factions(scene.World!, blackLocked: blackLocked);
        Store(stored);
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        scene.AddStep("open the settings", () => scene.Screen.OnSettingsButton())
            .AddUntil("open", () => Game.UI!.windows!.popup!.isIdle && scene.Screen.settingsControl != null);
        return (scene, scene.Screen.settingsControl!);
    }

    [Fact]
    public void With_nothing_stored_random_is_chosen_every_unlocked_faction_searched_and_1v1_stored()
    {
        // Black is locked, so random covers blue and red. The zeros checked for blue, black and
        // any show that the popup writes the choices that are off as well, since a missing key
        // would read as -1.
        var (scene, settings) = Settings(blackLocked: true);
        using var _ = scene;
        scene.Step(2)
            .AddAssert("the random cell selected", () => settings.randomFaction!.selected && settings.randomFaction.selectedImage!.ActiveSelf)
            .AddAssert("random stored", () => Stored("random") == 1 && Stored("blue") == 0 && Stored("black") == 0)
            .AddAssert("the unlocked factions", () => settings.factionsArray.SequenceEqual(new[] { "blue", "red" }))
            .AddAssert("1v1 on and stored", () => settings.oneVOneButton!.isToggled && Stored("1v1") == 1 && Stored("any") == 0)
            .AddAssert("the tab mirrors it", () => scene.Screen.factionsArray.SequenceEqual(new[] { "blue", "red" }));
    }

    [Fact]
    public void A_faction_clicked_twice_goes_back_to_random_and_a_locked_cell_ignores_clicks()
    {
        var (scene, settings) = Settings(blackLocked: true);
        using var _ = scene;
        // The cells follow the order blue, red, black, so index 1 is red and index 2 the locked
        // black.
        var red = settings.factionButtons[1]!;
        var black = settings.factionButtons[2]!;
        // Deselecting the last chosen faction falls back to random, so the search is never left
        // without a faction. The order then is red before blue, unlike the blue before red of a
        // fresh popup; SequenceEqual would fail on the other order.
        scene.AddStep("click red", () => red.OnSelectButton())
            .AddAssert("red alone", () => settings.factionsArray.SequenceEqual(new[] { "red" }) && Stored("red") == 1 && Stored("random") == 0)
            .AddAssert("its marker", () => red.selectedImage!.ActiveSelf && !settings.randomFaction!.selectedImage!.ActiveSelf)
            .AddStep("click red again", () => red.OnSelectButton())
            .AddAssert("random again", () => settings.randomFaction!.selected && Stored("random") == 1 && Stored("red") == 0)
            .AddAssert("every unlocked faction", () => settings.factionsArray.SequenceEqual(new[] { "red", "blue" }))
            .AddStep("click locked black", () => black.OnSelectButton())
            .AddAssert("nothing changes", () => !black.selected && settings.randomFaction!.selected)
            .AddAssert("the lock shown", () => black.unlockContent!.ActiveSelf && !black.informationButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_stored_factions_start_selected_and_any_stores_every_mode()
    {
        var (scene, settings) = Settings(false, ("blue", 1), ("black", 1), ("2v2", 1), ("1v1", 0));
        using var _ = scene;
        // The any button sets its own flag and clears the three mode flags, while modesArray
        // widens to all three modes. The saved check comes before the popup is closed, so the
        // choice must be on disk without waiting for the back button. The last step reads the
        // tab's own array and icon, which must outlive the popup.
        scene.AddAssert("both searched", () => settings.factionsArray.SequenceEqual(new[] { "blue", "black" }))
            .AddAssert("2v2 chosen", () => settings.twoVTwoButton!.isToggled && settings.modesArray.SequenceEqual(new[] { "2v2" }))
            .AddStep("any", () => settings.anyModeButton!.OnClick())
            .AddAssert("any stored alone", () => Stored("any") == 1 && Stored("1v1") == 0 && Stored("2v2") == 0 && Stored("3v3") == 0)
            .AddAssert("every mode", () => settings.modesArray.SequenceEqual(new[] { "1v1", "2v2", "3v3" }))
            .AddAssert("saved", () => !StoredSettings.Current.HasUnsavedChanges)
            .AddStep("back", () => settings.OnBackButtonClick())
            .AddUntil("closed", () => Game.UI!.windows!.popup!.current == null)
            .AddAssert("no search, the tab keeps the last choice", () => scene.Screen.modesArray.Length == 3 && scene.Screen.currentModeImageName == "icon_any");
    }

    [Fact]
    public void A_steady_frame_of_the_tab_with_the_settings_open_allocates_nothing()
    {
        var (scene, settings) = Settings();
        using var _ = scene;
        var w = scene.World!;
        // The countdowns tick: the next map's under a minute and a half, the season's.
        Game.MapCycle!.NextSeconds = w.Clock.GetUtcNow().UtcDateTime.AddSeconds(90);
        // The season's reset is held in Unix milliseconds, three hours ahead of the world's clock.
        // A warm-up and three rounds of 330 frames at 60 a second move that clock on by 22
        // seconds, so neither countdown runs out while bytes are counted.
        w.User.seasonReset.Value = (w.Clock.GetUtcNow() + TimeSpan.FromHours(3)).ToUnixTimeMilliseconds();
        scene.Step(30);
        // Zero is asked of the cheapest round: a cost that returns in each round is caught, while
        // a one-off that lands in a single round is not.
        Assert.Equal(0, TabAllocations.Steady(w, scene.Screen.SceneObject, settings.SceneObject));
    }
}

/// <summary>
/// Allocations of 300 frames with screens shown, cameras off (the headless backend records what it draws).
/// <see cref="Steady"/> lets the clock move as in the game, so that countdowns tick, and measures the world as it is:
/// hidden screens keep their machines running, so shown against hidden would not see them.
/// </summary>
internal static class TabAllocations
{
    /// <summary>
    /// Thirty frames run uncounted to settle the world, then 300 are counted. These move the clock
    /// by five seconds, so a countdown in seconds changes its text several times within the count.
    /// </summary>
    private static long Measure(HubWorld world)
    {
        Frames(world, 30);
        return Allocations.Of(() => Frames(world, 300));
    }

    /// <summary>
    /// The clock moves by a sixtieth of a second before each step, so that the step already sees
    /// the new time; 60 frames make one second.
    /// </summary>
    private static void Frames(HubWorld world, int n)
    {
        for (var i = 0; i < n; i++)
        {
            world.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            world.Step();
        }
    }

    /// <summary>What the screens add, shown against hidden, the clock still: the least of three rounds.</summary>
    public static long Added(HubWorld world, params SceneObject[] screens)
    {
        // The loop runs over a copy, because disabling a camera may change the set of enabled
        // ones. The cameras stay off afterwards.
        foreach (var camera in Engine.Rendering.Camera.AllEnabled.ToArray())
            camera.Enabled = false;
        Still(world);
        // Each round measures the world with the screens shown and again with them hidden, and
        // returns the difference: 5000 bytes shown and 4200 hidden give 800. The Still call after
        // each switch has its result dropped, so the cost of showing or hiding does not enter the
        // figures.
        var least = Allocations.Least(() =>
        {
            foreach (var s in screens)
                s.SetActive(true);
            Still(world);
            var shown = Still(world);
            foreach (var s in screens)
                s.SetActive(false);
            Still(world);
            return shown - Still(world);
        });
        // A round ends with the screens hidden, so they are shown again for the caller.
        foreach (var s in screens)
            s.SetActive(true);
        return least;
    }

    /// <summary>
    /// Steps the world without advancing its clock here: 30 frames to settle, then 300 that are
    /// counted.
    /// </summary>
    private static long Still(HubWorld world)
    {
        world.Step(30);
        return Allocations.Of(() => world.Step(300));
    }

    /// <summary>The least of three rounds of the world's own allocations, the clock moving.</summary>
    public static long Steady(HubWorld world, params SceneObject[] screens)
    {
        foreach (var camera in Engine.Rendering.Camera.AllEnabled.ToArray())
            camera.Enabled = false;
        // A hidden screen could pass with a low figure that says nothing about it, so each one
        // must be active up to its root.
        foreach (var s in screens)
            Assert.True(s.ActiveInHierarchy, s.Name + " is shown");
        // This first measurement is dropped; it takes the costs of first use before the rounds
        // begin.
        Measure(world);
        return Allocations.Least(() => Measure(world));
    }
}
