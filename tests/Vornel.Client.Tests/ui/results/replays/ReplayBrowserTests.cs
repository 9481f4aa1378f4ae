/*
 * Checks the replay browser by pressing its tabs, feeding it server events and reading back the
 * requests it sent. ReplayJson builds the answers as text, World.Receive delivers them, and the
 * rows are then read from ReplaysData or a tab's list view. ScreenScene opens a browser before
 * each test body, so one GetGlobalMatches has already been sent and later counts include it. Tests
 * that reopen the browser first remove the popup windows and step some frames, so that the pool
 * can hand the same object out again.
 */
using Vornel.Engine.Storage;
using Vornel.Protocol;
using Vornel.Tests.Net;

namespace Vornel.Tests.Results;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>Match objects of the browser's list format, written as the server sends them.</summary>
internal static class ReplayJson
{
    /// <summary>
    /// The extra text goes in raw after the last field, so it has to start with a comma, as in ',
    /// "score": 900'. Nothing is escaped: a quote inside a name would break the object.
    /// </summary>
    public static string Player(string id, int team, string faction = "bl", string name = "P", string extra = "") =>
        $"{{\"userId\": \"{id}\", \"faction\": \"{faction}\", \"name\": \"{name}\", \"league\": 3, \"deck\": [], \"team\": {team}{extra}}}";

    /// <summary>
    /// The players text is the inside of an object keyed "0", "1" and on. The default extra makes
    /// team 1 the winner; an empty extra leaves out both fields, which the browser lists as a tie
    /// of version 0.
    /// </summary>
    public static string Match(string id, string players, string extra = ", \"winner\": 1, \"version\": 1") =>
        $"{{\"_id\": \"{id}\", \"players\": {{{players}}}{extra}}}";

    /// <summary>
    /// A caller's extra replaces the default whole, so it must repeat winner and version if the
    /// match is to have them.
    /// </summary>
    public static string OneVsOne(string id, string a = "a-1", string b = "b-1", string extra = ", \"winner\": 1, \"version\": 1") =>
        Match(id, $"\"0\": {Player(a, 1)}, \"1\": {Player(b, 2)}", extra);

    /// <summary>
    /// With no matches given, "r" is an empty array: an answer with nothing to list.
    /// </summary>
    public static string List(string type, params string[] matches) => $"{{\"type\": \"{type}\", \"r\": [{string.Join(", ", matches)}]}}";
}

/// <summary>The replay browser: its tabs and requests, the answers it lists, and its reopening after a replay.</summary>
[Collection(GlobalState.Name)]
public class ReplayBrowserTests() : ScreenScene<ReplayControl>(ReplayControl.TemplatePath, WindowsManager.MenuLayer.Popup)
{
    /// <summary>
    /// The cast also checks that the row is a match entry. An answer has to have arrived first, or
    /// there is no row to index.
    /// </summary>
    private ReplayMatchControl.Data Entry(int i) => (ReplayMatchControl.Data)Screen.ReplaysData[i]!;

    [Fact]
    public void An_opening_asks_for_the_featured_matches_and_lists_the_answer_leaving_out_malformed_matches()
    {
        Assert.Single(World!.Sent("GetGlobalMatches"));
        Assert.Equal(ReplayControl.MatchesCategory.Featured, Screen.currentCategory);
        Assert.True(Screen.loadingText!.SceneObject.ActiveSelf && !Screen.featuredListView!.SceneObject.ActiveSelf);
        Assert.True(Screen.featuredReplaysToggle!.isToggled && !Screen.recentReplaysToggle!.isToggled);
        // Opening on the featured tab doesn't count as a visit; the time is stored when the tab is
        // pressed.
        Assert.Equal("", StoredSettings.Current.GetString(ReplayControl.LAST_FEATURED_KEY, ""));

        // Seven elements go in and two come out, in the order sent. Left out are a numeric user
        // id, a fractional league, players given as an array, an object with no id and a bare
        // number. A null user id is accepted, unlike the numeric one.
        World.Receive("RecentMatchesEvent", ReplayJson.List("global",
            ReplayJson.Match("m-1", $"\"0\": {ReplayJson.Player("a-1", 1)}, \"1\": {ReplayJson.Player("b-1", 2).Replace("\"b-1\"", "null")}",
                ", \"winner\": 2, \"version\": 1, \"qualifier\": 4, \"created\": \"2026-12-01T10:00:00.694Z\""),
            ReplayJson.Match("m-bad-id", $"\"0\": {ReplayJson.Player("a", 1).Replace("\"a\"", "5")}"),
            ReplayJson.Match("m-bad-league", $"\"0\": {ReplayJson.Player("a", 1).Replace("\"league\": 3", "\"league\": 2.5")}"),
            ReplayJson.Match("m-bad-players", "").Replace("\"players\": {}", "\"players\": []"),
            "{\"players\": {}}", "7",
            ReplayJson.Match("m-2", $"\"0\": {ReplayJson.Player("c", 2, name: "Cy#77", extra: ", \"score\": 900, \"allyName\": \"Owls\"")}, " +
                $"\"1\": {ReplayJson.Player("d", 1)}", extra: "")));
        Step();
        Assert.Equal(2, Screen.ReplaysData.Count);
        var (first, second) = (Entry(0), Entry(1));
        Assert.Equal(("m-1", false, true, false, 4, "global", ReplayControl.MatchesCategory.Featured),
            (first.matchId, first.teamAisWinner, first.teamBisWinner, first.isTie, first.qualifier, first.type, first.matchCategory));
        // The fraction .694 of the sent time is dropped, leaving whole seconds in UTC.
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), first.created);
        // The AI seat, without a user id.
        Assert.Equal("", first.teamB[0].id);
        // No "winner", no "version": a tie of version 0; a side is who has "team" 1, in the object's order.
        Assert.Equal(("m-2", true, 0, "d", "c"), (second.matchId, second.isTie, second.version, second.teamA[0].id, second.teamB[0].id));
        Assert.Equal(("Owls", 900, -1, ""), (second.teamB[0].allianceName, second.teamB[0].score, second.teamA[0].score, second.teamA[0].allianceName));
        Assert.True(Screen.featuredListView!.SceneObject.ActiveSelf && Screen.featuredListView.ItemCount == 2);
        Assert.False(Screen.loadingText!.SceneObject.ActiveSelf || Screen.noReplayText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_browser_made_with_a_context_of_its_own_reads_that_player_and_sends_through_that_sender_not_the_games()
    {
        var player = new User { id = "acc-2" };
        var sent = new ScreenFixture.Recorded();
        var world = World!;
        // InAlliance is set on the context's player alone, not in Game, so the enabled alliance
        // toggle below comes from the context.
        var context = ScreenFixture.Of(world, player, sent).With(player: new ScreenFixture.Player(player, Game.Data) { InAlliance = true });
        // Counted before the second browser opens, because the scene's own browser has already
        // sent a request through the game.
        var asked = world.Sent("GetGlobalMatches").Count;
        var browser = world.Ui.root.Open<ReplayControl>(WindowsManager.MenuLayer.Popup, true, false, false, context)!;
        Assert.True(browser.allianceReplaysToggle!.interactable);
        browser.OnAllianceReplaysToggle();
        Assert.Equal(new object[] { new GetGlobalMatches(), new GetAllianceMatches() }, sent.Requests);
        Assert.Equal(asked, world.Sent("GetGlobalMatches").Count);
        Assert.Empty(world.Sent("GetAllianceMatches"));
    }

    [Fact]
    public void A_tab_asks_once_and_the_answer_fills_the_tab_selected_when_it_arrives()
    {
        // The 400 milliseconds are there to be cut off: the visit is stored below as 09:30:15.
        World!.Clock.now = new DateTimeOffset(2026, 12, 29, 9, 30, 15, 400, TimeSpan.Zero);
        Screen.recentReplaysToggle!.OnClick();
        Screen.recentReplaysToggle.OnClick();
        // Two presses leave one request, since pressing the tab already chosen asks for nothing
        // more.
        Assert.Single(World.Sent("GetRecentMatches"));
        Assert.Equal(ReplayControl.MatchesCategory.Recent, Screen.currentCategory);
        Assert.True(Screen.loadingText!.SceneObject.ActiveSelf);
        // The alliance tab before the recent answer: that answer lands in the alliance list, the next replaces it.
        Game.Alliance!.id.Value = "al-1";
        // Calling the handler directly keeps the test independent of whether the toggle was
        // enabled when the browser opened.
        Screen.OnAllianceReplaysToggle();
        World.Receive("RecentMatchesEvent", ReplayJson.List("recent", ReplayJson.OneVsOne("m-1")));
        // The answer's type says "recent", yet the row takes the category of the tab selected on
        // arrival.
        Assert.Equal(ReplayControl.MatchesCategory.Alliance, Entry(0).matchCategory);
        Assert.True(Screen.allianceListView!.SceneObject.ActiveSelf && !Screen.recentListView!.SceneObject.ActiveSelf);
        World.Receive("RecentMatchesEvent", ReplayJson.List("alliance"));
        Assert.Equal(0, Screen.allianceListView.ItemCount);
        Assert.True(Screen.noReplayText!.SceneObject.ActiveSelf && !Screen.loadingText.SceneObject.ActiveSelf);
        // One request comes from the opening and one from the alliance tab.
        Assert.Equal(2, World.Sent("GetGlobalMatches").Count + World.Sent("GetAllianceMatches").Count);

        Assert.Equal("", StoredSettings.Current.GetString(ReplayControl.LAST_FEATURED_KEY, ""));
        Screen.featuredReplaysToggle!.OnClick();
        Assert.Equal("2026-12-29T09:30:15Z", StoredSettings.Current.GetString(ReplayControl.LAST_FEATURED_KEY, ""));
        // The opening asked once and this press asks again: coming back to a tab fetches its list
        // anew.
        Assert.Equal(2, World.Sent("GetGlobalMatches").Count);
    }

    [Fact]
    public void A_reopening_after_a_replay_finds_the_browser_as_it_was_and_a_fresh_one_opens_as_the_first_time()
    {
        Screen.OnRecentReplaysToggle();
        World!.Receive("RecentMatchesEvent", ReplayJson.List("recent", ReplayJson.OneVsOne("m-1")));
        // Counts everything the socket sent, so the reopening is shown to send no request of any
        // kind.
        var sent = Game.Socket!.Sent().Count;
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        // The frames let the removed window finish closing and return to the pool, from which Open
        // then takes the same object.
        Step(30);
        // Has to be set before the opening, which uses it up: it is false again afterwards, while
        // the tab and its one row are kept.
        ScreenContext.Root.Session.Memory.Replays.IsResume = true;
        var again = (ReplayControl)HubPopups.Open(Game.UI.references!.replayControl, WindowsManager.MenuLayer.Popup, usePool: true)!;
        Assert.Same(Screen, again);
        Assert.Equal(sent, Game.Socket!.Sent().Count);
        Assert.False(ScreenContext.Root.Session.Memory.Replays.IsResume);
        Assert.Equal((ReplayControl.MatchesCategory.Recent, 1), (again.currentCategory, again.recentListView!.ItemCount));

        // The flag alone restores nothing. A new object has no earlier tab or rows to keep, so it
        // starts on the featured tab and sends the second GetGlobalMatches.
        ScreenContext.Root.Session.Memory.Replays.IsResume = true;
        var fresh = Control.Clone(Game.UI.references.replayControl!, usePool: false);
        Assert.NotSame(Screen, fresh);
        Assert.Equal(ReplayControl.MatchesCategory.Featured, fresh.currentCategory);
        Assert.Equal(2, World.Sent("GetGlobalMatches").Count);
        Control.Destroy(fresh);
    }

    /// <summary>
    /// In an alliance the tab works even one level below the unlock. Without one, at the unlock
    /// level, it is shown but disabled, with the catcher over it. One level below, a pre-omega
    /// player sees it disabled without a catcher, and anyone else doesn't see it.
    /// </summary>
    [Theory]
    [InlineData(true, -1, false, true, true, false)]
    [InlineData(false, 0, false, true, false, true)]
    [InlineData(false, -1, true, true, false, false)]
    [InlineData(false, -1, false, false, false, false)]
    public void The_alliance_tab_follows_the_alliance_and_the_unlock_level(bool inAlliance, int fromUnlock, bool preOmega,
        bool shown, bool interactable, bool catcher)
    {
        // Alliance, level and flag are set before the browser is opened again, so that this
        // opening works out the tab from them.
        Game.Alliance!.id.Value = inAlliance ? "al-1" : "";
        World!.User.level.Value = Game.Data!.constants!.alliance_unlock_lvl + fromUnlock;
        World.User.isPreOmega = preOmega;
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        Step(30);
        var browser = (ReplayControl)HubPopups.Open(Game.UI.references!.replayControl, WindowsManager.MenuLayer.Popup, usePool: true)!;
        Assert.Equal((shown, interactable, catcher), (browser.allianceReplaysToggle!.SceneObject.ActiveSelf,
            browser.allianceReplaysToggle.interactable, browser.allianceClickCatcher!.SceneObject.ActiveSelf));
        // The other rows end here, as they have no active catcher to click.
        if (!catcher)
            return;
        browser.allianceClickCatcher.SceneObject.GetComponent<ClickCatcher>()!.OnPointerClick(null!);
        Step(30);
        var locked = Assert.IsType<AllianceLockedPopupControl>(Game.UI.windows!.popup!.current);
        Assert.Equal(("alliance_features_locked_replays", true), (((AllianceLockedPopupControl.Data)locked.data!).messageKey,
            ((AllianceLockedPopupControl.Data)locked.data).isFromHub));
        locked.OpenAlliance(AllianceMainControl.AllianceTab.CreateOrDetails);
        Step(60);
        // Going on to the alliance screen must take the browser off the popup stack too, not just
        // the locked notice above it.
        Assert.DoesNotContain(browser, Game.UI.windows.popup.stack!.windows);
    }
}
