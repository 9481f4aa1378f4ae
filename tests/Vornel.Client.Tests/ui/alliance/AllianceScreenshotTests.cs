/*
 * Draws the alliance screens in a real window and checks the pictures for colours that must be
 * there. A test opens a `ScreenScene`, loads the English texts, takes a fresh tab and queues steps
 * that play server events or call handlers, then takes a screenshot. `Count` measures how much of
 * a colour an area holds, while some checks read the controls themselves. Pictures are compared by
 * area and not pixel by pixel, so moving a panel means adjusting the rectangles here. The
 * `RaylibCollection` keeps these tests from running beside the others that belong to it.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;
using static Vornel.Tests.Alliances.AllianceTabScene;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The Alliance tab drawn in the window: the chat with both sides' bubbles, the panels, the other sub-tabs.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class AllianceScreenshotTests
{
    /// <summary>
    /// Compares a pixel's bytes with a colour of 0 to 1 scaled by 255, channel by channel and
    /// without alpha. The tolerance itself is excluded: with 12, a channel of 0.5 stands for 127.5
    /// and accepts 116 to 139.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 24) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    /// <summary>
    /// Looks at every second pixel in both directions, so the result is about a quarter of the
    /// area: a filled square of 10 by 10 counts 25. The thresholds in the tests are such samples,
    /// not pixels. x1 and y1 are excluded, and the caller must keep the area inside the picture.
    /// </summary>
    private static int Count(Texture2D shot, Color color, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
                if (Near(shot.GetPixel(x, y), color, 12))
                    n++;
        return n;
    }

    [ScreenshotFact]
    public void The_chat_shows_both_sides_bubbles_the_own_name_in_yellow_and_the_side_panels()
    {
        using var scene = new ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        // The texts go in before the tab is reopened, so that the tab used from here on is built
        // with them.
        EnglishTexts(scene.World!);
        var tab = Reopen(scene);
        // The alliance has to arrive before the members talk, as the messages belong to its chat.
        // The wait at the end covers the time until the chat is really visible, which a fixed
        // number of steps would only guess at.
        scene.AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("the members talk", Talk)
            .AddUntil("the chat shown", () => tab.MainScreen?.Chat?.SceneObject.ActiveInHierarchy == true);
        var shot = scene.Screenshot("alliance-chat");
        // Pictures are read bottom-up: y 0 is the bottom row.
        Assert.True(Count(shot, AllianceKit.OwnBubble, 0, 0, 830, 720) > 200, "the player's own bubble");
        // The bubble checks keep to the left 830 columns, where the chat lies; the gold is looked
        // for from 860 on, so that gold elsewhere can't pass for the honor bar.
        Assert.True(Count(shot, AllianceKit.Bubble, 0, 0, 830, 720) > 200, "another member's bubble");
        Assert.True(Count(shot, AllianceKit.OwnName, 0, 0, 830, 720) > 10, "the own name in yellow");
        Assert.True(Count(shot, Palette.Gold, 860, 0, 1280, 720) > 20, "the honor bar's gold");
    }

    [ScreenshotFact]
    public void Without_an_alliance_the_tab_shows_the_search_and_the_creation_form_with_its_emblem()
    {
        using var scene = new ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        EnglishTexts(scene.World!);
        var tab = Reopen(scene);
        // The results are played in as an event, without waiting for a search to be sent. One
        // alliance is open and one joins by request, so both kinds of entry are drawn.
        scene.AddStep("search results", () => AllianceWire.Run(nameof(AllianceSearchEvent), "{\"a\": [" +
            "{\"_id\": \"a7\", \"name\": \"Ravens\", \"badge\": 3, \"count\": 12, \"join\": \"open\", \"nPerks\": 4, \"maxMbr\": 30}, " +
            "{\"_id\": \"a8\", \"name\": \"Lynx-Clan\", \"badge\": 9, \"count\": 4, \"join\": \"request\", \"nPerks\": 1, \"maxMbr\": 20}]}"));
        // No pixels are asserted in this test: it fails only if a step or the drawing throws, and
        // the pictures are for looking at.
        scene.Screenshot("alliance-search");
        scene.AddStep("the creation sub-tab", () => tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.CreateOrDetails));
        scene.Screenshot("alliance-create");
    }

    [ScreenshotFact]
    public void The_details_the_perks_the_battle_setup_and_a_searched_alliance_are_drawn()
    {
        using var scene = new ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        EnglishTexts(scene.World!);
        var tab = Reopen(scene);
        scene.AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("the details sub-tab", () => tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.CreateOrDetails));
        scene.Screenshot("alliance-details");
        scene.AddStep("the perks screen", () => tab.HonorScreen!.OnPerks()).Step(40);
        scene.Screenshot("alliance-perks");
        // The screen is closed and given 40 steps to go before the next one opens, so the two
        // don't overlap in the picture. The cast also fails the test if another window is on top.
        scene.AddStep("closed", () => ((AlliancePerksControl)Game.UI!.windows!.fullscreen!.current!).OnClose()).Step(40)
            .AddStep("the battle setup", () => tab.TeamBattleScreen!.OnTeamBattle()).Step(40);
        scene.Screenshot("alliance-battle");
        scene.AddStep("closed", () => ((AllianceBattleControl)Game.UI!.windows!.popup!.current!).OnExit()).Step(40)
            .AddStep("a searched alliance", () => AllianceWire.Run(nameof(AllianceDetailsEvent), "{\"_id\": \"a7\", \"name\": \"Ravens\", \"join\": \"open\", " +
                "\"maxMbr\": 30, \"league\": 3, \"nPerks\": 4, \"badge\": 3, \"message\": \"We play every evening.\", \"members\": {\"0\": {\"id\": \"p1\", \"name\": \"Pia#12\", \"status\": \"prv\"}, " +
                "\"1\": {\"id\": \"p2\", \"name\": \"Quin\", \"status\": \"cpt\"}, \"2\": {\"id\": \"p3\", \"name\": \"Rex\", \"status\": \"lt\"}}}"))
            .AddStep("its popup", () =>
            {
                // The popup is asked for from the search sub-tab, and its details are played in
                // again right after, so that the opened popup has an answer for a7 to show.
                tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.Search);
                // In this info the badge and the perk count are strings, unlike the numbers in the
                // event's JSON.
                Utils.Fire(Game.ClientEventsHelper?.onAllianceInfos, new AllianceSearchEvent.AllianceInfo { id = "a7", name = "Ravens", badge = "3", membersCount = 3, join = "open", nPerks = "4", maxMembers = 30 });
                AllianceWire.Run(nameof(AllianceDetailsEvent), "{\"_id\": \"a7\", \"name\": \"Ravens\", \"join\": \"open\", \"maxMbr\": 30, \"league\": 3, \"nPerks\": 4, \"badge\": 3, " +
                    "\"message\": \"We play every evening.\", \"members\": {\"0\": {\"id\": \"p1\", \"name\": \"Pia#12\", \"status\": \"prv\"}, \"1\": {\"id\": \"p2\", \"name\": \"Quin\", \"status\": \"cpt\"}}}");
            }).Step(40);
        scene.Screenshot("alliance-info");
    }

    [ScreenshotFact]
    public void In_the_hub_the_alliance_tab_shows_the_chat_under_the_overlay_bar()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        EnglishTexts(scene.World!);
        // The scene made its hub before the English texts were loaded, so that one is destroyed
        // and a new one is cloned in its place.
        Control.Destroy(scene.Screen);
        var hub = Control.Clone(Control.TemplateOf<HubControl>(Templates.Find(HubControl.TemplatePath)!), true);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, hub);
        scene.Step(10)
            .AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("the members talk", Talk)
            .AddStep("to the alliance tab", () => Utils.Fire(scene.World!.Bus.onGotoAlliance, AllianceMainControl.AllianceTab.Chat))
            .AddUntil("the chat shown", () => (hub.CurrentScreen as HubAllianceControl)?.MainScreen?.Chat?.SceneObject.ActiveInHierarchy == true)
            .Step(60);
        var shot = scene.Screenshot("alliance-hub");
        Assert.True(Count(shot, AllianceKit.OwnBubble, 0, 0, 830, 720) > 200, "the player's own bubble");
        // Rows count from the bottom: the right column's join button stands above the upgrade slots' band.
        Assert.True(Count(shot, Palette.Play, 1150, 214, 1260, 400) > 50, "the team battle's join button");
        // This area ends where the one above begins, at row 214. Not one sample of the button's
        // colour may lie in it, so a button that slips down into the band fails here.
        Assert.Equal(0, Count(shot, Palette.Play, 830, 114, 1260, 214));
    }

    [ScreenshotFact]
    public void The_perk_tooltip_the_members_notice_and_the_bonuses_popup_are_drawn_over_the_perks()
    {
        using var scene = new ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        EnglishTexts(scene.World!);
        var tab = Reopen(scene);
        // Enough gold for the honor buttons to be drawn as affordable, set before the perks screen
        // opens; the green counted below depends on it.
        scene.World!.User.gold.Value = 20000;
        AlliancePerksControl? perks = null;
        scene.AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("the perks screen", () => tab.HonorScreen!.OnPerks()).Step(40)
            .AddUntil("its entries", () => (perks = tab.HonorScreen!.Perks) != null &&
                perks.perksListView!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>().Count(e => e.perkProxy != null) >= 2)
            .AddStep("the first entry's tooltip", () => First(perks!).OnInfo()).Step(2);
        var shot = scene.Screenshot("alliance-perk-tooltip");
        var tip = perks!.Tooltip!;
        Assert.True(Count(shot, Palette.PanelDark, 560, 200, 1100, 600) > 400, "the tooltip's panel right of the first column");
        Assert.True(Count(shot, AllianceHonorPerkControl.GreenBottom, 0, 0, 1280, 720) > 100, "the affordable buttons' green");
        // The colours only prove that a panel is drawn; this proves that it also has something
        // written in it.
        Assert.False(string.IsNullOrEmpty(tip.currentValue!.text));

        // A press on the window's title closes the tooltip (outside the window it would close the screen).
        scene.World.Ui.ui.Mouse(640, 140, true);
        scene.World.Ui.ui.Mouse(640, 140, false);
        scene.Step(40);
        Assert.True(tip.IsDestroyed);
        scene.AddStep("a private member taps honor in the second column", () =>
            {
                // The rank is lowered only now, just before the tap, so that the tap brings up the
                // notice instead of investing.
                Game.Alliance!.GetMemberById(ME)!.status = "prv";
                Second(perks).OnInvestHonor();
            }).Step(2);
        shot = scene.Screenshot("alliance-perk-notice");
        Assert.True(perks.cantContribueNotice!.SceneObject.ActiveSelf);
        Assert.True(Count(shot, Palette.Shade(Palette.Danger, 0.8f), 0, 0, 1280, 720) > 300, "the notice");

        scene.AddStep("the bonuses popup", () => perks.OnInfos()).Step(40);
        shot = scene.Screenshot("alliance-perk-bonuses");
        Assert.IsType<AlliancePerksDetailsControl>(Game.UI!.windows!.popup!.current);
        Assert.True(Count(shot, Palette.Panel, 240, 100, 1040, 560) > 2000, "the popup's panel");
    }

    /// <summary>
    /// The entries in view, row by row from the top and from left to right. Entries without a perk
    /// or not active are dropped. Positions grow upwards, so y is negated to put the top row first.
    /// </summary>
    private static IEnumerable<AllianceHonorPerkControl> Shown(AlliancePerksControl perks) =>
        perks.perksListView!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>().Where(e => e.perkProxy != null && e.SceneObject.ActiveInHierarchy)
            .OrderBy(e => -e.rectTransform.AnchoredPosition.Y).ThenBy(e => e.rectTransform.AnchoredPosition.X);

    /// <summary>
    /// The first column is anchored at exactly x = 0, so this is its topmost entry; `Second` takes
    /// the topmost one of those further right.
    /// </summary>
    private static AllianceHonorPerkControl First(AlliancePerksControl perks) => Shown(perks).First(e => e.rectTransform.AnchoredPosition.X == 0);

    private static AllianceHonorPerkControl Second(AlliancePerksControl perks) => Shown(perks).First(e => e.rectTransform.AnchoredPosition.X != 0);

    [ScreenshotFact]
    public void The_card_picker_with_its_tiles_and_buttons_and_the_panels_card_and_battle_entries_are_drawn()
    {
        using var scene = new ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        EnglishTexts(scene.World!);
        // The value is thrown away: the property is read only for what its getter does, before the
        // renderers are looked up in the UI.
        _ = Game.UI!.references;
        using var bundles = new Hub.PvpTabScreenshotTests.Bundles();
        // The search includes inactive objects, as the renderers need not be active at this point.
        Game.OffscreenRenderers = Game.UI!.GetComponentInChildren<OffscreenRenderers>(true);
        var user = scene.World!.User;
        user.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "blue", "locked": false, "decks": [{"index": 0, "cards": [{"uid": "bl_rifle"}]}]}""")));
        user.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid": "red", "locked": false}""")));
        // Two factions, several types and levels, and counts both below and above the next level's
        // need give the picker varied tiles to draw.
        foreach (var (uid, level, count) in new[] { ("bl_rifle", 3, 7), ("bl_hmg", 2, 3), ("bl_base", 2, 1), ("bl_jet", 2, 4), ("bl_tank", 3, 12),
                     ("bl_mgtruck", 2, 2), ("bl_atinfantry", 3, 1), ("rd_rifle", 2, 5), ("rd_tank", 1, 0), ("bl_assault", 1, 1) })
            user.cards.Add(new Card(Data.DataFixtures.Row("{\"uid\": \"" + uid + "\", \"level\": " + level + ", \"count\": " + count + ", \"isPly\": true}")));
        var tab = Reopen(scene);
        // `Feed` is a piece of JSON members and not a whole object, so another member can be added
        // behind a comma.
        scene.AddStep("the alliance arrives", () => Alliance(Feed + ", \"online\": []"))
            .AddStep("a ranked team with leagues", () => AllianceWire.Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"b2\", \"type\": \"match_ally\", " +
                "\"mid\": \"m2\", \"val\": 2, \"maxi\": 3, \"data\": {\"user\": \"m2\", \"mode\": \"3v3\", \"players\": {\"m2\": \"blue\", \"m3\": \"\"}, " +
                "\"leaguesRank\": {\"blue\": 8}}}}"));
        // The frames are stepped one at a time through `bundles` instead of the scene, so that it
        // takes part in each one while the figurines load.
        for (var i = 0; i < 60; i++)
            bundles.Step(scene, 1);
        scene.Screenshot("alliance-feed-entries");
        var battles = tab.TeamBattleScreen!.listView!.SceneObject.GetComponentsInChildren<AllianceChatMatchControl>().Where(e => e.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(battles);
        // An entry shows as many circles as its battle has places, filled or not: the 3v3 added
        // above has a maximum of 3, so three must be active although only two players are named.
        Assert.True(battles.All(b => b.playerCircles.Count(c => c!.SceneObject.ActiveSelf) == b._allianceMatchEvent!.max));
        var entry = tab.RequestScreen!.requestsListView!.SceneObject.GetComponentsInChildren<AllianceChatCardRequestControl>().First(e => e.SceneObject.ActiveInHierarchy);
        Assert.Equal("bl_rifle", entry.cardControl!.cardUid);

        scene.AddStep("the picker", () => tab.RequestScreen!.OnCardRequest());
        for (var i = 0; i < 60; i++)
            bundles.Step(scene, 1);
        // Read only after the steps above, once the picker has become the current popup; the cast
        // fails if something else has opened.
        var picker = (AllianceRequestSelectionControl)Game.UI!.windows!.popup!.current!;
        scene.AddStep("a card chosen", () => picker.Pick("bl_rifle"));
        for (var i = 0; i < 20; i++)
            bundles.Step(scene, 1);
        var shot = scene.Screenshot("alliance-picker");
        Assert.True(picker.buttonsContent!.ActiveSelf);
        Assert.True(Count(shot, Palette.Play, 0, 0, 1280, 720) > 200, "the confirm button's green");
        // Tiles without a card or picture give null here and so don't count; only an enabled
        // picture does.
        var drawn = picker.cardListView!.SceneObject.GetComponentsInChildren<AllianceRequestCardControl>().Count(t => t.cardControl?.unitImage?.Enabled == true);
        // Three are enough to show that figurines are drawn on the tiles without tying the test to
        // how many fit in view. The message gives the number found.
        Assert.True(drawn >= 3, $"figurines on the tiles: {drawn}");
    }
}
