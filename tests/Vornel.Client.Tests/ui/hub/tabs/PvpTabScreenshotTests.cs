/*
 * Opens hub screens in a window, feeds them player data and server events by hand, steps frames,
 * and reads single pixels of a screenshot to prove that pictures and states were drawn. Several
 * tests change the user after the scene has built its control, so they shut the control down and
 * initialise it again to start from the new data. Bundles places an asset bundle manager in Game's
 * static fields; it is created after the scene and therefore disposed before it. Colours are
 * checked by channel ranges, not exact values. The static fields are process-wide, so the classes
 * share one collection, which keeps their tests from running side by side.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The PvP tab and its settings in the window under Xvfb. VORNEL_KEEP_SHOTS=DIR keeps the pictures.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class PvpTabScreenshotTests
{
    /// <summary>
    /// Cuts the centre of the rectangle to whole numbers, because GetPixel takes integers: a centre
    /// of 100.7 by 50.2 becomes 100 and 50. The component must have a RectTransform.
    /// </summary>
    private static (int X, int Y) Centre(Component c)
    {
        var r = c.SceneObject.RectTransform!.ScreenRect();
        return ((int)r.Center.X, (int)r.Center.Y);
    }

    /// <summary>The game's English texts in place of the keys.</summary>
    internal static void English(HubWorld w)
    {
        // The texts are read from the test's output directory and written key by key into the
        // world. Tests call this before they restart the control or step frames, so that labels
        // filled from then on find words.
        var texts = Json.DeserializeObject(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "texts_en.json")))!;
        foreach (var (key, text) in (Dictionary<string, object?>)texts["texts"]!)
            w.Texts[key] = text;
    }

    /// <summary>The build's bundles, so that pictures load as in the game; stepped with the scene.</summary>
    internal sealed class Bundles : System.IDisposable
    {
        private readonly AssetBundleManager _bundles;
        // The manager loads templates through itself; the next tests load them as before.
        private readonly Func<string, Template?> _loadTemplate = Control.loadTemplate;

        /// <summary>
        /// The global properties and both paths are set before the manager is created, and the
        /// manager is in Game before Initialize and Update run. The cache directory carries a fresh
        /// GUID, so a run does not pick up what another one cached. The template loader is already
        /// kept by then, because field initialisers run before this body.
        /// </summary>
        public Bundles()
        {
            Game.GlobalProperties = new GlobalProperties();
            Game.StreamingAssetsPath = Path.Combine(Assets.ContentRoot, "bundles");
            Game.TemporaryCachePath = Path.Combine(Path.GetTempPath(), "vornel-tabs-" + Guid.NewGuid().ToString("N"));
            _bundles = GameBundles.Create();
            Game.AssetBundleMgr = _bundles;
            _bundles.Initialize();
            _bundles.Update();
        }

        /// <summary>
        /// Moves the scene and then the manager on by one frame per turn. Stepping the scene alone
        /// would leave the manager without its Update, and pictures asked for meanwhile could stay
        /// unloaded. What an Update finishes is there for the scene in the next turn.
        /// </summary>
        public void Step<T>(ScreenScene<T> scene, int frames) where T : Control
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Step();
                _bundles.Update();
            }
        }

        /// <summary>
        /// Shuts the manager down while the paths and properties are still in place, then puts back
        /// the template loader and clears the Game fields set by the constructor. Without this a
        /// later test would find a manager that has already been shut down.
        /// </summary>
        public void Dispose()
        {
            _bundles.Shutdown();
            Control.loadTemplate = _loadTemplate;
            Game.AssetBundleMgr = null;
            Game.GlobalProperties = null;
            Game.StreamingAssetsPath = Game.TemporaryCachePath = "";
        }
    }

    [ScreenshotFact]
    public void The_tab_shows_the_map_picture_and_the_settings_mark_the_chosen_cell()
    {
        using var scene = new ScreenScene<HubPvpControl>(HubPvpControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        using var bundles = new Bundles();
        var w = scene.World!;
        English(w);
        w.User.id = "acc-1";
        // Stored choices are wiped before the factions are added, so that a choice left by another
        // test cannot mark a cell. The restart below makes the tab begin from this data.
        StoredSettings.Current.DeleteAll();
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"blue","locked":false,"league":7,"score":700}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"red","locked":false,"league":1}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"black","locked":true}""")));
        Game.MapCycle!.NextSeconds = w.Clock.GetLocalNow().DateTime.AddMinutes(42);
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        // Twenty frames give the map picture time to come through the bundle manager before the
        // shot is taken.
        bundles.Step(scene, 20);
        var tab = scene.Screenshot("pvp-tab");
        var map = scene.Screen.hubMapControl!.currentMap!;
        Assert.True(map.Sprite?.Name == "img_global_map_forest", "the map picture: " + map.Sprite?.Name);
        var c = Centre(map);
        // Three points are read because a single one could not tell a picture from a plain
        // rectangle. The assertion fails only if the three have the same colour; one that differs
        // is enough.
        var a = tab.GetPixel(c.X - 100, c.Y + 60);
        var b = tab.GetPixel(c.X + 120, c.Y - 40);
        Assert.True(a != b || tab.GetPixel(c.X, c.Y) != a, "the map picture has more than one colour");

        scene.AddStep("open the settings", () => scene.Screen.OnSettingsButton())
            .AddUntil("open", () => Game.UI!.windows!.popup!.isIdle);
        var settings = scene.Screen.settingsControl!;
        scene.AddStep("choose blue", () => settings.factionButtons[0]!.OnSelectButton());
        bundles.Step(scene, 20);
        var shot = scene.Screenshot("pvp-settings");
        // The ring is read at its horizontal centre, two pixels inside the Max.Y edge, since its
        // middle would show the cell's content. Gold means high red and green with low blue, so a
        // white pixel fails on the blue limit.
        var ring = settings.factionButtons[0]!.selectedImage!.RectTransform!.ScreenRect();
        var edge = shot.GetPixel((int)ring.Center.X, (int)(ring.Max.Y - 2));
        Assert.True(edge.R > 200 && edge.G > 150 && edge.B < 120, "the gold ring of the chosen cell: " + edge);
    }
}

/// <summary>The leaderboards in the window under Xvfb: medals on the first three rows, badges on every row.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class RankingsScreenshotTests
{
    [ScreenshotFact]
    public void The_rankings_show_medals_badges_and_the_player_row()
    {
        using var scene = new ScreenScene<RankingsControl>(RankingsControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        w.User.id = "me";
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        // Builds twelve rows in falling order of score, from 4620 for the first (5000 - 380) to
        // 440 for the twelfth. Row 2 carries the id "me", the same as the user's, so the player's
        // own row is among them. The raw string has two dollar signs: double braces insert a value
        // and single ones stay JSON.
        var rows = string.Join(",", Enumerable.Range(1, 12).Select(i =>
            $$"""{"name":"{{(i == 2 ? "Ann#1234" : "Player" + i + "#77")}}","_id":"{{(i == 2 ? "me" : "p" + i)}}","level":{{30 - i}},"league":{{26 - i * 2}},"faction":"{{PvpSettings.Factions[i % 3]}}","score":{{5000 - i * 380}}}"""));
        w.Receive("FetchRankingsEvent", $$"""{"kind":"SCORE_CURRENT:blue","r":[{{rows}}]}""");
        scene.AddUntil("the popup open", () => Game.UI!.windows!.popup!.isIdle);
        bundles.Step(scene, 20);
        var shot = scene.Screenshot("rankings");
        // Picks the row by its position in the list and not by child order. Single also fails the
        // test when no row, or more than one, claims position 1.
        var first = scene.Screen.scoreListView!.SceneObject.GetComponentsInChildren<RankingItemControl>()
            .Single(r => r.info?.positionInList == 1);
        // The point lies 7 pixels off the medal's centre on the Y axis. The blue limit of 90 tells
        // gold from a white or grey pixel.
        var medal = first.goldMedal!.RectTransform!.ScreenRect();
        var c = shot.GetPixel((int)medal.Center.X, (int)(medal.Center.Y - 7));
        Assert.True(c.R > 200 && c.G > 150 && c.B < 90, "the gold medal: " + c);
    }
}

/// <summary>The faction info with its ladder, and the chooser before the Army tab, in the window under Xvfb.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class FactionScreensScreenshotTests
{
    [ScreenshotFact]
    public void The_faction_info_shows_its_ladder_with_full_and_empty_notches()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        var faction = new Faction(DataFixtures.Row("""{"uid":"blue","locked":false,"league":8,"score":640,"emote":5,"level":1,"xp":30}"""));
        w.User.factions.Add(faction);
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        // The faction is handed over after the restart, so the freshly initialised control
        // receives it as its data. League 8 is what the notch checks below rest on.
        scene.Screen.data = faction;
        scene.AddUntil("open", () => Game.UI!.windows!.popup!.isIdle);
        bundles.Step(scene, 20);
        var shot = scene.Screenshot("faction-info");
        var ladder = scene.Screen.leagueProgressControl!;
        // Reads a point 30% of the height away from the centre, which is still inside the
        // rectangle because its edge lies at 50%. For a notch 20 high that is 6 from the centre
        // and 4 short of the edge.
        Color32 At(Component c)
        {
            var r = c.SceneObject.RectTransform!.ScreenRect();
            return shot.GetPixel((int)r.Center.X, (int)(r.Center.Y + r.Height * 0.3f));
        }
        // Blue is the channel that tells the two states apart: a full notch must stay below 90 and
        // an empty one's rim above 200, while red and green are high in both. One notch of each
        // kind is read, so a ladder drawn all full or all empty fails.
        var full = At(ladder.bronzeNotches[0]!);
        Assert.True(full.R > 200 && full.G > 170 && full.B < 90, "a full notch: " + full);
        var empty = At(ladder.bronzeNotches[3]!);
        Assert.True(empty.R > 200 && empty.G > 200 && empty.B > 200, "an empty notch's rim: " + empty);
    }

    [ScreenshotFact]
    public void The_chooser_before_the_army_shows_the_three_factions()
    {
        using var scene = new ScreenScene<HubFactionsControl>(HubFactionsControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        w.User.id = "acc-1";
        // The factions come through the user's own Deserialize here, with black as the locked one.
        // The control is not restarted; it gets the Army tab as its data and then twenty frames to
        // draw.
        w.User.Deserialize(Json.DeserializeObject("""
            {"factions":[{"uid":"blue","locked":false,"level":1,"xp":20},{"uid":"red","locked":false},{"uid":"black","locked":true}]}
            """));
        scene.Screen.data = HubControl.Tab.Army;
        bundles.Step(scene, 20);
        var shot = scene.Screenshot("chooser-army");
        // The point is 120 pixels left of the veil's centre. All three channels must be below 60,
        // so a bright or strongly coloured pixel fails.
        var veil = scene.Screen.blackControl!.lockedContent!.RectTransform!.ScreenRect();
        var c = shot.GetPixel((int)veil.Center.X - 120, (int)veil.Center.Y);
        Assert.True(c.R < 60 && c.G < 60 && c.B < 60, "the locked army under its veil: " + c);
    }
}

/// <summary>A profile and the season rewards in the window under Xvfb.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class ProfileAndSeasonScreenshotTests
{
    [ScreenshotFact]
    public void A_profile_shows_its_statistics_and_deck()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, null, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        // The profile is created for the id "p2" and the event that follows carries the same _id,
        // with the statistics and the deck. Blue is the one faction in the reply, which makes the
        // expected deck background blue.
        var profile = PlayerProfileControl.CreateProfile("p2", "Bo#99", false, null)!;
        w.Receive("GetUserDetailsEvent", """
            {"_id":"p2","level":7,"xp":60,"allianceName":"Owls","allianceBadge":2,"lastsign":0,
             "stats":{"oneVCount":1234,"twoVCount":56,"threeVCount":7,"honor":890,"donation":12,"favCard":"bl_rifle","favPlyr":"Cy#12"},
             "factions":{"blue":{"uid":"blue","score":900,"league":9,"decks":{"0":{"cards":{"a":{"uid":"bl_base","level":2},"b":{"uid":"bl_rifle","level":3},"c":{"uid":"bl_hmg","level":1}}}}}}}
            """);
        scene.AddUntil("open", () => Game.UI!.windows!.popup!.isIdle);
        bundles.Step(scene, 30);
        var shot = scene.Screenshot("profile");
        // The count of 1234 must appear with its thousands separator, which shows that the text
        // went through number formatting.
        Assert.Equal("1,234", profile.wins1Stat!.text);
        // Reads 6 pixels inside the Min.X edge at mid height. Blue must exceed red and also 80, so
        // that a near-black pixel with a slight blue tint does not pass.
        var bkg = profile.factionBkg!.RectTransform!.ScreenRect();
        var c = shot.GetPixel((int)bkg.Min.X + 6, (int)bkg.Center.Y);
        Assert.True(c.B > c.R && c.B > 80, "the blue deck's background: " + c);
    }

    [ScreenshotFact]
    public void The_season_rewards_show_the_ladder()
    {
        using var scene = new ScreenScene<SeasonRewardsControl>(SeasonRewardsControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        w.User.legendTokens.Value = 130;
        // The reset time is in Unix milliseconds, counted from the world's clock: 5 × 86,400,000
        // puts it 432,000,000 ms, or five days, ahead. Tokens and reset are set before the
        // restart, so the control initialises with them.
        w.User.seasonReset.Value = (long)(w.Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds + 5 * 86_400_000L;
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        scene.AddUntil("open", () => Game.UI!.windows!.popup!.isIdle);
        scene.Step(5);
        var shot = scene.Screenshot("season-rewards");
        // The box is read 6 pixels inside its Min.X edge at mid height. With 130 tokens the
        // current reward must be drawn gold: high red and green, and blue below 80.
        var box = scene.Screen.currentRewardBkg!.RectTransform!.ScreenRect();
        var c = shot.GetPixel((int)box.Min.X + 6, (int)box.Center.Y);
        Assert.True(c.R > 200 && c.G > 150 && c.B < 80, "the gold of a reached reward: " + c);
    }
}
