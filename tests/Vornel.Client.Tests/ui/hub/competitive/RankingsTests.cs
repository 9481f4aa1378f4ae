/*
 * Tests how the leaderboards popup asks for ladders, stores the answers and turns them into rows.
 * A ladder is a type plus a period, sent to the server as a kind with an optional faction after a
 * colon, and an answer is filed under the kind it names, whether or not that ladder is on screen.
 * The helpers write requests as short strings and feed in answers through the world, so no server
 * is needed. One test gives the popup a context of its own, to show that the player and the sender
 * come from there.
 */
using Vornel.Protocol;

namespace Vornel.Tests.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The leaderboards popup over the stand-in profile: its requests, its cache and the rows it reads.</summary>
[Collection(GlobalState.Name)]
public class RankingsTests
{
    private static ScreenScene<RankingsControl> Open() =>
        new(RankingsControl.TemplatePath, WindowsManager.MenuLayer.Popup);

    /// <summary>
    /// Joins the requests in the order sent, as kind:faction, or the kind alone when no faction was
    /// sent, so one string shows both order and number.
    /// </summary>
    private static string Requests(HubWorld w) => string.Join(" ", w.Sent("FetchRankings").Select(r =>
        r["kind"] + (r.TryGetValue("faction", out var f) ? ":" + f : "")));

    /// <summary>
    /// Delivers an answer directly, so a test can also fill a ladder that was never asked for.
    /// </summary>
    private static void Reply(HubWorld w, string kind, string rows) =>
        w.Receive("FetchRankingsEvent", $$"""{"kind":"{{kind}}","r":[{{rows}}]}""");

    [Fact]
    public void Opening_and_toggling_ask_once_per_ladder_and_a_cached_ladder_shows_at_once()
    {
        using var scene = Open();
        var w = scene.World!;
        var r = scene.Screen;
        // Opening, red, elite and all-time red make four requests. Returning to red and to the
        // current season finds stored rows and sends nothing, hence the final count of 4. From the
        // current season the left arrow wraps round to all time.
        scene.AddAssert("one request on opening", () => Requests(w) == "SCORE_CURRENT:blue")
            .AddStep("the red ladder", () => r.OnWorldRedToggle())
            .AddStep("its answer", () => Reply(w, "SCORE_CURRENT:red", """{"name":"Bo#12","_id":"p2","level":3,"league":4,"score":410}"""))
            .AddAssert("shown", () => r.scoreListView!.ItemCount == 1)
            .AddStep("the elite ladder", () => r.OnEliteToggle())
            .AddStep("red again", () => r.OnWorldRedToggle())
            .AddAssert("asked once each, elite without a faction", () => Requests(w) == "SCORE_CURRENT:blue SCORE_CURRENT:red TOKENS_CURRENT")
            .AddAssert("the cached rows at once", () => r.scoreListView!.ItemCount == 1)
            .AddStep("the left arrow", () => r.OnLeftModeArrow())
            .AddAssert("all time", () => r.currentMode == RankingsControl.RankingsMode.AllTime && Requests(w).EndsWith("SCORE_ALL_TIME:red", StringComparison.Ordinal))
            .AddStep("the right arrow", () => r.OnRightModeArrow())
            .AddAssert("back to the current season, cached", () => r.currentMode == RankingsControl.RankingsMode.CurrentSeason && w.Sent("FetchRankings").Count == 4);
    }

    /// <summary>
    /// A score kind with a missing or unknown faction falls back to blue, as SCORE_CURRENT and
    /// green show. For the honor ladder, whatever follows the colon is ignored.
    /// </summary>
    [Theory]
    [InlineData("SCORE_LAST_SEASON:black", RankingsControl.RankingsType.ScoreBlack, RankingsControl.RankingsMode.LastSeason)]
    [InlineData("SCORE_CURRENT", RankingsControl.RankingsType.ScoreBlue, RankingsControl.RankingsMode.CurrentSeason)]
    [InlineData("SCORE_ALL_TIME:green", RankingsControl.RankingsType.ScoreBlue, RankingsControl.RankingsMode.AllTime)]
    [InlineData("TOKENS_LAST_SEASON", RankingsControl.RankingsType.Elite, RankingsControl.RankingsMode.LastSeason)]
    [InlineData("HONOR_ALL_TIME", RankingsControl.RankingsType.Alliance, RankingsControl.RankingsMode.AllTime)]
    [InlineData("HONOR_CURRENT:x:y", RankingsControl.RankingsType.Alliance, RankingsControl.RankingsMode.CurrentSeason)]
    public void Kinds_name_their_ladder_and_period(string kind, RankingsControl.RankingsType type, RankingsControl.RankingsMode mode)
    {
        RankingsControl.ConvertKindToTypeAndMode(kind, out var t, out var m);
        Assert.Equal((type, mode), (t, m));
        // The way back is tried only where no faction is given or it is black, as fallback cases
        // can't return to their own kind. The converted kind has to be a prefix, so it may come
        // without the faction.
        if (!kind.Contains(':') || kind.Split(':')[1] is "black")
            Assert.StartsWith(RankingsControl.ConvertToServerKind(type, mode)!, kind);
    }

    [Fact]
    public void Rows_read_64_bit_numbers_defaults_and_skip_bad_entries_keeping_the_server_ranks()
    {
        using var scene = Open();
        var w = scene.World!;
        var r = scene.Screen;
        // Cy has no id and Di's score is text, so both are dropped, yet Ed keeps rank 4. Bo's
        // missing score becomes -1 and missing levels become 1. Ed's 9000000000 is beyond the
        // 32-bit limit of 2147483647.
        Reply(w, "SCORE_LAST_SEASON:black", """{"name":"Bo#12","_id":"p2","league":0},{"name":"Cy"},{"name":"Di","_id":"p4","score":"lots"},{"name":"Ed#9","_id":"p5","score":9000000000}""");
        var rows = r.GetRankingsData(RankingsControl.RankingsMode.LastSeason, RankingsControl.RankingsType.ScoreBlack)!
            .Cast<RankingItemControl.Info>().ToList();
        Assert.Equal(new[] { ("Bo#12", 1, -1L, 0L, 1), ("Ed#9", 4, 9000000000L, 0L, 1) },
            rows.Select(i => (i.playerName, i.positionInList, i.score, i.league, i.playerLevel)));
        scene.AddAssert("the shown ladder untouched", () => r.scoreListView!.ItemCount == 0);
        // An alliance without a badge is dropped, while one without honor stays with 0. Cats keeps
        // rank 3 because the dropped row still counts.
        Reply(w, "HONOR_ALL_TIME", """{"name":"Owls","badge":3,"tHonor":123456789012},{"name":"NoBadge"},{"name":"Cats","badge":1}""");
        var alliances = r.GetRankingsData(RankingsControl.RankingsMode.AllTime, RankingsControl.RankingsType.Alliance)!
            .Cast<RankingAllianceItemControl.Info>().ToList();
        Assert.Equal(new[] { ("Owls", 123456789012L, 1), ("Cats", 0L, 3) }, alliances.Select(a => (a.name, a.honor, a.positionInList)));
        // Without a kind the answer belongs to no ladder, so the blue one, which was only asked
        // for and never answered, must still give null.
        w.Receive("FetchRankingsEvent", """{"r":[{"name":"Zed","_id":"p9"}]}""");
        Assert.Null(r.GetRankingsData(RankingsControl.RankingsMode.CurrentSeason, RankingsControl.RankingsType.ScoreBlue));
    }

    [Fact]
    public void The_player_row_is_marked_and_medals_go_to_the_first_three()
    {
        using var scene = Open();
        var w = scene.World!;
        w.User.id = "me";
        Reply(w, "SCORE_CURRENT:blue", """{"name":"Ann#1234","_id":"me","level":12,"league":7,"score":1234},{"name":"Bo","_id":"p2"},{"name":"Cy","_id":"p3"},{"name":"Di","_id":"p4"}""");
        scene.Step(3);
        // Row controls without an entry are left out, and sorting by position makes the checks
        // independent of the order in the scene tree.
        var rows = scene.Screen.scoreListView!.SceneObject.GetComponentsInChildren<RankingItemControl>()
            .Where(c => c.info != null).OrderBy(c => c.info!.positionInList).ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal("Ann ([rankings_self])", rows[0].nameTxt!.text);
        // The medal takes the place of the number; from the fourth row on the number shows
        // instead.
        Assert.True(rows[0].goldMedal!.ActiveSelf && !rows[0].numberText!.SceneObject.ActiveSelf);
        Assert.True(rows[1].silverMedal!.ActiveSelf && rows[2].bronzeMedal!.ActiveSelf);
        Assert.True(rows[3].numberText!.SceneObject.ActiveSelf && rows[3].numberText!.text == "4");
        Assert.Equal(("1,234", "12"), (rows[0].scoreText!.text, rows[0].levelText!.text));
    }

    [Fact]
    public void The_rankings_read_the_player_and_send_through_the_context_they_are_made_with_not_the_games()
    {
        using var w = new HubWorld();
        // This player differs from the world's own, and the recorder is separate from the world's,
        // so using the wrong one shows up in the rows or in the request lists.
        var player = new User { id = "acc-2", name = "Zed#5" };
        var sent = new ScreenFixture.Recorded();
        var r = w.Ui.root.Open<RankingsControl>(WindowsManager.MenuLayer.Popup, true, false, false, ScreenFixture.Of(w, player, sent))!;
        Assert.Equal(new FetchRankings(Kind: "SCORE_CURRENT", Faction: "blue"), Assert.Single(sent.Requests));
        Reply(w, "SCORE_CURRENT:blue", """{"name":"Zed#5","_id":"acc-2"},{"name":"Ann#1234","_id":"p1"}""");
        var rows = r.GetRankingsData(RankingsControl.RankingsMode.CurrentSeason, RankingsControl.RankingsType.ScoreBlue)!
            .Cast<RankingItemControl.Info>().ToList();
        // Only the first row carries the context player's id, acc-2.
        Assert.Equal(new[] { true, false }, rows.Select(i => i.isUser));
        w.Step(3);
        // A row opens the profile with the ladder's context: its request goes the same way.
        r.scoreListView!.SceneObject.GetComponentsInChildren<RankingItemControl>().First(c => c.info?.playerId == "p1").OnDetail();
        Assert.Equal(new GetUserDetails("p1"), sent.Requests[^1]);
        // Both requests went to the recorder, so the world's own list must be empty.
        Assert.Empty(w.Sent("FetchRankings"));
        Assert.Empty(w.Sent("GetUserDetails"));
    }

    [Fact]
    public void A_steady_frame_of_the_rankings_allocates_nothing()
    {
        using var scene = Open();
        var w = scene.World!;
        Reply(w, "SCORE_CURRENT:blue", string.Join(",", Enumerable.Range(1, 40).Select(i => $$"""{"name":"P{{i}}","_id":"p{{i}}","score":{{i * 10}}}""")));
        // The forty rows are built during these frames, so that work is over before the
        // allocations of a steady frame are measured.
        scene.Step(30);
        Assert.Equal(0, TabAllocations.Steady(w, scene.Screen.SceneObject));
    }
}
