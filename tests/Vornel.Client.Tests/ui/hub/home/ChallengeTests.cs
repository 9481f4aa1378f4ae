/*
 * Covers the challenge from the home tile that announces it to the popup where it is started,
 * followed and claimed. The tests fill the user's challenge or live events from JSON, in which
 * beginsAt and endsAt are seconds counted from now, then open the popup or the home screen and act
 * on it. The data has to be in place before opening, while later changes to the user's values must
 * show up in what is already open. The last class draws the popup in a real window and checks a
 * pixel of it.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The challenge popup: its price, its rows, its reward and its start and claim.</summary>
[Collection(GlobalState.Name)]
public class ChallengePopupTests : System.IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each row of a theory, so worlds
    /// are not shared between them and Dispose ends the one in use.
    /// </summary>
    private readonly HubWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fills the user's challenge; the defaults describe one that began a minute ago, ends in an
    /// hour and pays 50 gems for three wins. It returns the user's own object, so a test can change
    /// wins or losses on it while the popup is open.
    /// </summary>
    private Challenge Grant(int reqWins = 3, double beginsInSeconds = -60, double endsInSeconds = 3600, string type = "gems",
        string value = "50", int free = 0, bool active = false, bool completed = false)
    {
        // The casts drop fractions of a second, and the invariant culture keeps the numbers valid
        // as JSON. Doubled braces come out of Format as single ones.
        var json = string.Format(CultureInfo.InvariantCulture,
            "{{\"id\":77,\"reqWins\":{0},\"maxLoss\":2,\"beginsAt\":{1},\"endsAt\":{2},\"rwdType\":\"{3}\",\"rwdValue\":\"{4}\",\"free\":{5}," +
            "\"gems\":30,\"active\":{6},\"completed\":{7}}}", reqWins, (int)beginsInSeconds, (int)endsInSeconds, type, value, free,
            active ? "true" : "false", completed ? "true" : "false");
        var c = _world.User.challenge;
        c.Deserialize(Json.DeserializeObject(json));
        return c;
    }

    private ChallengePopupControl Open()
    {
        // Opens on the Fullscreen layer, so whatever the tests find on the Popup layer is a
        // separate dialog over the challenge. Grant has to run first.
        var popup = (ChallengePopupControl)HubPopups.Open(Game.UI!.references!.challengePopupControl, WindowsManager.MenuLayer.Fullscreen)!;
        _world.Step(3);
        return popup;
    }

    [Theory]
    [InlineData(1, "Free")]
    [InlineData(3, "Free x3")]
    [InlineData(0, "<sprite=29> 30")]
    public void The_start_button_shows_the_free_tries_else_the_gem_price(int free, string label)
    {
        _world.Text(("free", "Free"));
        Grant(free: free);
        // One free try shows the bare word, three add the count, and none falls back to the 30
        // gems written by Grant.
        Assert.Equal(label, Open().activateChallengeButtonText!.text);
    }

    [Theory]
    [InlineData(-60, 15 * 60, true, false)]
    [InlineData(-60, 16 * 60 + 5, false, true)]
    [InlineData(1, 3600, false, false)]
    public void A_start_close_to_the_end_asks_first_and_one_outside_the_window_sends_nothing(double begins, double ends, bool asks, bool sends)
    {
        Grant(beginsInSeconds: begins, endsInSeconds: ends);
        var popup = Open();
        // With 15 minutes left the press asks first and has sent nothing yet; with 16 minutes and
        // 5 seconds it sends at once. A challenge that begins in a second does neither.
        popup.OnActivateChallenge();
        Assert.Equal(sends ? 1 : 0, _world.Sent("StartChallenge").Count);
        Assert.Equal(asks, Game.UI!.windows!.popup!.current is AlertPopupControl);
    }

    [Fact]
    public void The_rows_show_the_wins_asked_the_last_one_marked_and_follow_the_progress()
    {
        var c = Grant(reqWins: 3, active: true);
        var popup = Open();
        // Three circles for three wins, with the fourth hidden; the losses below follow maxLoss,
        // which Grant sets to 2.
        Assert.Equal([true, true, true, false], popup.winCircles.Take(4).Select(o => o.ActiveSelf));
        // The outline marks the last win by being moved under its circle, which is index 2 for
        // three wins.
        Assert.Same(popup.winCircles[2].Transform, popup.circleOutline!.SceneObject.Transform.Parent);
        Assert.Equal([true, true, false], popup.lossesCircles.Take(3).Select(o => o.ActiveSelf));
        // No frame is stepped between the change and the check, so the popup has to follow the
        // value at once.
        c.wins.Value = 1;
        Assert.Equal([true, false, false], popup.winCheckmarks.Take(3).Select(o => o.SceneObject.ActiveSelf));
        c.losses.Value = 2;
        Assert.Equal([true, true, false], popup.lossesMarks.Take(3).Select(o => o.SceneObject.ActiveSelf));
        // Both losses are used up, but completed is still false, so the claim stays hidden and the
        // way to a match stays open.
        Assert.False(popup.claimButton!.SceneObject.ActiveSelf);
        Assert.True(popup.pvpButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_skin_bundle_lists_the_shown_skins_and_reveals_every_one()
    {
        Grant(type: "skins", value: "bl_rifle_desert;bl_hmg_winter_p;bl_atinfantry_gold", active: true, completed: true);
        var popup = Open();
        // The bundle holds three skins and two of them get a slot. The claim must still reveal
        // three, as counted at the end.
        Assert.Equal([true, true, false], popup.rewardItemsControls.Take(3).Select(i => i.SceneObject.ActiveSelf));
        BoxOpenScene.BoxOpenSceneData? box = null;
        // Starts as null and is filled by the bus, so the check further down also proves that the
        // event was raised.
        _world.Bus.onOpenFakeBox += b => box = b;
        Assert.True(popup.claimButton!.SceneObject.ActiveSelf);
        popup.OnClaim();
        Assert.Single(_world.Sent("ClaimChallengeReward"));
        Assert.NotNull(box);
        Assert.Equal("combo", box.boxUid);
        Assert.False(box.canOpenAnother);
        Assert.Equal(3, box.elements.Count(e => e.type == Pack.PackElement.PackElementType.Skin));
    }

    [Fact]
    public void A_card_bundle_leaves_the_slot_of_an_unknown_card_empty()
    {
        Grant(type: "cards", value: "bl_rifle,3;nobody,2;bl_hmg,1");
        var popup = Open();
        // The unknown card leaves a gap in its own place, so the third card stays third instead of
        // moving up.
        Assert.Equal([true, false, true], popup.rewardItemsControls.Take(3).Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal("x3", popup.rewardItemsControls[0].qtyText!.text);
    }

    [Fact]
    public void A_completed_run_no_longer_active_settles_in_the_inactive_state()
    {
        Grant(active: false, completed: true);
        var popup = Open();
        // Steps on before reading, so that the test sees the state the popup stays in and not a
        // passing one.
        _world.Step(3);
        Assert.True(popup.inactiveChallengeContent!.ActiveSelf);
        Assert.False(popup.activeChallengeContent!.ActiveSelf);
    }

    [Fact]
    public void The_pvp_shortcut_closes_first_and_a_gem_claim_announces_the_gems()
    {
        Grant(active: true, completed: true);
        var popup = Open();
        var stillOpen = true;
        // Reads Closing inside the handler, at the moment the event is raised. The flag starts as
        // true, so the test fails too if the event never comes.
        _world.Bus.onGotoPvp += () => stillOpen = !popup.Closing;
        popup.OnPvp();
        Assert.False(stillOpen);
        // Lets the first popup finish closing before the second one is opened.
        _world.Step(120);
        popup = Open();
        // Emptied so that the single entry below can come from nothing but this claim.
        ScreenContext.Root.Session.Memory.Shown.GoldAdded.Clear();
        popup.OnClaim();
        Assert.Equal((50, GoldAddedPopupControl.Mode.Gems, true), Assert.Single(ScreenContext.Root.Session.Memory.Shown.GoldAdded));
    }

    [Fact]
    public void The_popup_closes_when_the_challenge_ends()
    {
        Grant(endsInSeconds: 2);
        var popup = Open();
        // One second past the end. The clock moves by hand, and the steps after it give the popup
        // the frames to notice.
        _world.Clock.Advance(TimeSpan.FromSeconds(3));
        _world.Step(3);
        Assert.True(popup.Closing);
    }
}

/// <summary>The event tile: the challenge first, else the live event, else nothing.</summary>
[Collection(GlobalState.Name)]
public class HubHomeEventTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    /// <summary>
    /// Null until Reopen has run, then the clone in use in place of the scene's own home, so tests
    /// should go through Tile.
    /// </summary>
    private HubHomeControl? _home;

    private HubHomeEventControl Tile => (_home ?? Screen).eventButton!;

    // The tile reads its texts when it opens.
    private void Reopen()
    {
        Control.Destroy(_home ?? Screen);
        _home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!));
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, _home);
    }

    private void Challenge(string json) => World!.User.challenge.Deserialize(Json.DeserializeObject(json));

    [Fact]
    public void Without_challenge_or_event_the_tile_says_so_and_cannot_be_tapped()
    {
        World!.Text(("current_event_null", "No event"));
        // Zero wins asked counts as no challenge, although the end is an hour ahead, and no live
        // event is set to take its place.
        Challenge("{\"reqWins\":0,\"endsAt\":3600}");
        Reopen();
        Step(2);
        Assert.IsType<HubHomeEventControl.Idle>(Tile.Current);
        Assert.Equal("No event", Tile.title!.text);
        Assert.False(Tile.button!.interactable);
    }

    [Fact]
    public void A_challenge_shows_its_mark_until_opened_its_completion_and_then_gives_way_to_the_live_event()
    {
        World!.Text(("challenge_completed", "Done!"), ("event_starts_in", "In {0}"), ("event_timer", "Ends in {0}"));
        // This event is live from the start but must wait behind the challenge until that is
        // claimed.
        World.User.liveEvents.Deserialize(Json.DeserializeObject("{\"honor\":{\"beginsAt\":-60,\"endsAt\":7200}}"));
        // Begins in two hours, so the timer counts to the start and is gray.
        Challenge("{\"id\":5,\"reqWins\":3,\"maxLoss\":2,\"beginsAt\":7200,\"endsAt\":9000,\"rwdType\":\"gold\",\"rwdValue\":\"10\"}");
        Reopen();
        Step(2);
        Assert.IsType<HubHomeEventControl.ShowChallenge>(Tile.Current);
        Assert.True(Tile.alertIcon!.SceneObject.ActiveSelf);
        Assert.StartsWith("In ", Tile.eventTimer!.text);
        Assert.Equal(Tile.gray, Tile.eventTimer.topColor);
        Tile.button!.onClick.Invoke();
        Step(2);
        Assert.IsType<ChallengePopupControl>(Game.UI!.windows!.fullscreen!.current);
        // Opening the popup is enough to clear the mark; the challenge itself has not changed.
        Assert.False(Tile.alertIcon.SceneObject.ActiveSelf);
        World.User.challenge.active.Value = true;
        World.User.challenge.completed.Value = true;
        Step();
        // Ready means active and completed but not yet claimed; setting claimed further down ends
        // it.
        Assert.True(Tile.Ready);
        Assert.Equal("Done!", Tile.eventTimer.text);
        Assert.Equal(Tile.yellow, Tile.eventTimer.topColor);
        // The tile's "Ready" state lights its glow and makes it breathe.
        var glow = Tile.SceneObject.Transform.Find(HomeAnimations.READY_GLOW)!.SceneObject;
        Step(3);
        Assert.Equal(HomeAnimations.READY_STATE, Tile.animator!.GetCurrentState(0).Name);
        Assert.True(glow.ActiveSelf);
        var alpha = glow.GetComponent<Engine.UI.Image>()!.Color.A;
        Step(30);
        // Two samples 30 steps apart must differ. Should the glow's cycle ever take exactly 30
        // steps, they would match and this check would fail.
        Assert.NotEqual(alpha, glow.GetComponent<Engine.UI.Image>()!.Color.A);
        // Claiming hands the tile to the live event, and the animator must go back to idle and
        // switch the glow off instead of leaving it lit.
        World.User.challenge.claimed.Value = true;
        Step(3);
        Assert.IsType<HubHomeEventControl.ShowLiveEvent>(Tile.Current);
        Assert.False(Tile.Ready);
        Assert.Equal(HomeAnimations.IDLE_STATE, Tile.animator.GetCurrentState(0).Name);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void The_live_event_popup_tells_the_event_and_its_end_date()
    {
        World!.Text(("event_honor_title", "Double honor"), ("ends_on", "Ends on {0}"));
        // The event begins in an hour, yet the tile already shows it and opens its popup.
        World.User.liveEvents.Deserialize(Json.DeserializeObject("{\"honor\":{\"beginsAt\":3600,\"endsAt\":7200}}"));
        Reopen();
        Step(2);
        Assert.Equal("Double honor", Tile.title!.text);
        Tile.button!.onClick.Invoke();
        Step(2);
        var popup = Assert.IsType<EventPopupControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal("Double honor", popup.eventTitle!.text);
        // Compares the start of the text alone, since the date after it depends on the clock and
        // its format.
        Assert.StartsWith("Ends on ", popup.eventEndDate!.text);
    }
}

/// <summary>The challenge screen in the window.</summary>
[Trait("Category", "Window")]
[Collection(Engine.Tests.RaylibCollection.NAME)]
public class ChallengeScreenshotTests
{
    [ScreenshotFact]
    public void The_challenge_shows_its_rules_rows_reward_and_start()
    {
        using var scene = new ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath, window: true);
        // Declared after the scene, so it is disposed before it.
        using var bundles = new PvpTabScreenshotTests.Bundles();
        scene.World!.Text(("challenge", "Challenge"), ("challenge_desc_1", "Win 3 before you lose 2"), ("challenge_desc_2", "Win {0} ranked matches before losing {1}."),
            ("challenge_reward", "Reward"), ("rankings_wins_title", "Wins"), ("losses", "Losses"), ("challenge_activate", "Start the run"),
            ("event_timer", "Ends in {0}"), ("free", "Free"), ("gems", "Gems"));
        // The active field is left out, so the popup shows its start side even though a win and a
        // loss are already counted.
        scene.World.User.challenge.Deserialize(Json.DeserializeObject(
            "{\"id\":9,\"reqWins\":3,\"maxLoss\":2,\"beginsAt\":-60,\"endsAt\":7200,\"rwdType\":\"gems\",\"rwdValue\":\"50\",\"free\":1,\"wins\":1,\"losses\":1}"));
        var popup = (ChallengePopupControl)HubPopups.Open(Game.UI!.references!.challengePopupControl, WindowsManager.MenuLayer.Fullscreen)!;
        bundles.Step(scene, 60);
        var shot = scene.Screenshot("challenge-popup");
        // Samples one point inside the rules panel with a tolerance of 30, and the message gives
        // the colour found. A layout change that moves the panel off this point fails the test
        // even if the colours are right.
        Assert.True(HubHomeScreenshotTests.Near(shot.GetPixel(300, 420), Palette.Panel, 30), "the rules panel: " + shot.GetPixel(300, 420));
        Assert.True(popup.inactiveChallengeContent!.ActiveSelf);
    }
}
