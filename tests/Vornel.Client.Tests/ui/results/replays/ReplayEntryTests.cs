using Vornel.Engine;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Results;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>A replay entry: which side comes first, the result told from it, and its watch and share buttons.</summary>
[Collection(GlobalState.Name)]
public class ReplayEntryTests() : ScreenScene<ReplayMatchControl>(ReplayMatchControl.TemplatePath, layer: null, pooled: false)
{
    private const string SELF = HubWorld.ACCOUNT;

    private void Show(string match, string type = "recent", ReplayControl.MatchesCategory category = ReplayControl.MatchesCategory.Recent) =>
        Screen.data = ReplayMatchReader.FromList(Json.DeserializeObject(match), type, category)
            ?? throw new InvalidOperationException("malformed: " + match);

    private ReplayMatchTeamControl.Data First => (ReplayMatchTeamControl.Data)Screen.teamAControl!.data!;

    [Theory]
    // The player in team B of a 1v1 that team B won: team B first, a victory in yellow.
    [InlineData("\"0\": A, \"1\": SELF_B", 2, SELF, "victory", 52 / 255f)]
    // A stranger's 2v2 where the alliance mate is team A's second player: team A first, its defeat in grey.
    [InlineData("\"0\": A, \"1\": MATE_A, \"2\": B, \"3\": B2", 2, "a", "mode_M2v2 defeat", 0.5f)]
    // Strangers only: team B first; no winner is a tie in white.
    [InlineData("\"0\": A, \"1\": B", 0, "b", "tie", 1f)]
    public void The_first_side_is_the_players_own_then_an_alliance_mates_then_team_b(string players, int winner, string firstId,
        string result, float blue)
    {
        Game.Alliance!.members.Add(new AllianceMember { id = "mate", name = "Mate#9" });
        World!.Text(("victory", "victory"), ("defeat", "defeat"), ("tie", "tie"), ("mode_M2v2", "mode_M2v2"));
        players = players.Replace("SELF_B", ReplayJson.Player(SELF, 2, name: "Old#1")).Replace("MATE_A", ReplayJson.Player("mate", 1, name: "Stale#9"))
            .Replace("B2", ReplayJson.Player("b2", 2)).Replace("A", ReplayJson.Player("a", 1)).Replace("B", ReplayJson.Player("b", 2));
        Show(ReplayJson.Match("m-1", players, $", \"winner\": {winner}, \"version\": 1"));
        Assert.Equal(firstId, First.team[0].id);
        Assert.Equal(result, Screen.resultText!.text);
        Assert.Equal(blue, Screen.resultText.topColor.B, 2);
        // Fresher names replace the sent ones: the player's own, an alliance mate's without its tag.
        var names = First.team.Concat(((ReplayMatchTeamControl.Data)Screen.teamBControl!.data!).team).Select(p => p.name).ToList();
        Assert.DoesNotContain("Old#1", names);
        Assert.DoesNotContain("Stale#9", names);
        // The losers' badges are darkened; in a tie nobody's.
        var darkened = Screen.GetComponentsInChildren<ReplayMatchPlayerControl>()
            .Count(p => p.SceneObject.ActiveSelf && p.rankImage!.Color == ReplayMatchPlayerControl._darken);
        Assert.Equal(winner == 0, darkened == 0);
    }

    [Fact]
    public void Watching_marks_the_match_seen_and_sharing_greys_the_button_at_once()
    {
        Game.Alliance!.id.Value = "al-1";
        Show(ReplayJson.OneVsOne("m-1", SELF));
        Assert.True(Screen.playButton!.SceneObject.ActiveSelf && !Screen.replayButton!.SceneObject.ActiveSelf);
        Assert.True(Screen.shareButton!.SceneObject.ActiveSelf && Screen.shareButton.interactable);
        var watched = new List<(string, bool)>();
        World!.Bus.onReplayMatch += (id, fromMenu) => watched.Add((id, fromMenu));
        Screen.OnReplay();
        Screen.OnShare();
        Assert.Equal([("m-1", true)], watched);
        Assert.Equal("m-1", Assert.Single(World.Sent("AllianceFeedReplay"))["text"]);
        Assert.False(Screen.shareButton.interactable);
        // Drawn again, as the list does on reuse: the same marks, from the run's sets.
        Screen.data = null;
        Show(ReplayJson.OneVsOne("m-1", SELF));
        Assert.True(!Screen.playButton.SceneObject.ActiveSelf && Screen.replayButton.SceneObject.ActiveSelf && !Screen.shareButton.interactable);
        Game.ResetProcessState();
        Assert.Empty(ScreenContext.Root.Session.Memory.Replays.Seen);
        Assert.Empty(ScreenContext.Root.Session.Memory.Replays.Shared);
    }

    [Theory]
    [InlineData(0, "recent", ReplayControl.MatchesCategory.Recent, false, true, false)]
    [InlineData(1, "alliance", ReplayControl.MatchesCategory.Alliance, true, false, false)]
    [InlineData(1, "global", ReplayControl.MatchesCategory.Featured, true, false, true)]
    public void Only_the_clients_version_can_be_watched_and_only_own_matches_shared(int version, string type,
        ReplayControl.MatchesCategory category, bool watch, bool share, bool featured)
    {
        Show(ReplayJson.OneVsOne("m-1", extra: $", \"version\": {version}, \"qualifier\": 0"), type, category);
        Assert.Equal((watch, share, featured), (Screen.playButton!.SceneObject.ActiveSelf, Screen.shareButton!.SceneObject.ActiveSelf,
            Screen.qualifierIcon!.SceneObject.ActiveSelf));
        // Without an alliance the share button is there but greyed.
        Assert.False(Screen.shareButton.interactable);
        if (featured)
            Assert.Equal(Game.Texts!.GetText("replay_qualifier_0_name"), Screen.resultText!.text);
    }

    [Fact]
    public void A_featured_match_is_new_until_the_player_visits_the_featured_tab_after_it_was_played_or_watches_it()
    {
        var match = ReplayJson.OneVsOne("m-1", extra: ", \"version\": 1, \"qualifier\": 3, \"created\": \"2026-12-01T10:00:00Z\"");
        Show(match, "global", ReplayControl.MatchesCategory.Featured);
        Assert.True(Screen.alertIcon!.SceneObject.ActiveSelf);
        foreach (var (visit, shown) in new[] { ("2026-12-01T09:59:59Z", true), ("2026-12-01T10:00:00Z", false) })
        {
            StoredSettings.Current.SetString(ReplayControl.LAST_FEATURED_KEY, visit);
            Screen.data = null;
            Show(match, "global", ReplayControl.MatchesCategory.Featured);
            Assert.Equal(shown, Screen.alertIcon.SceneObject.ActiveSelf);
        }
        Screen.data = null;
        Show(match);
        Assert.False(Screen.alertIcon.SceneObject.ActiveSelf);
        // Watched, it loses its mark at once and when drawn again, though the tab was not chosen since.
        StoredSettings.Current.SetString(ReplayControl.LAST_FEATURED_KEY, "2026-12-01T09:59:59Z");
        Screen.data = null;
        Show(match, "global", ReplayControl.MatchesCategory.Featured);
        Assert.True(Screen.alertIcon.SceneObject.ActiveSelf);
        Screen.OnReplay();
        Assert.False(Screen.alertIcon.SceneObject.ActiveSelf);
        Screen.data = null;
        Show(match, "global", ReplayControl.MatchesCategory.Featured);
        Assert.False(Screen.alertIcon.SceneObject.ActiveSelf);
    }
}

/// <summary>The shared-replay popup: the match fetched by id, shown without the entry's own buttons, watched from it.</summary>
[Collection(GlobalState.Name)]
public class ReplayPopupTests() : ScreenScene<ReplayPopupControl>(ReplayPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup, pooled: true)
{
    [Fact]
    public void The_popup_fetches_the_match_shows_it_with_faction_codes_and_watches_it_without_the_browser()
    {
        Screen.data = "m-7";
        Assert.Equal("m-7", Assert.Single(World!.Sent("GetMatch"))["matchId"]);
        Assert.True(Screen.loadingText!.SceneObject.ActiveSelf);
        var watched = new List<(string, bool)>();
        World.Bus.onReplayMatch += (id, fromMenu) => watched.Add((id, fromMenu));
        // Pressed before the answer, it starts all the same.
        Screen.OnWatch();
        World.Receive("ReplayMatchEvent", "{\"id\": \"m-7\", \"map\": \"forest\", \"players\": [" +
            ReplayJson.Player("a", 1, "blue") + ", " + ReplayJson.Player("b", 2, "black") + "], \"winner\": 1}");
        var entry = Screen.entry!;
        var data = entry.matchData!;
        Assert.Equal(("m-7", 0, "bl", "bk", ReplayControl.MatchesCategory.Recent, (string?)null),
            (data.matchId, data.version, data.teamA[0].faction, data.teamB[0].faction, data.matchCategory, data.type));
        Assert.False(entry.shareButton!.SceneObject.ActiveSelf || entry.playButton!.SceneObject.ActiveSelf ||
                     entry.replayButton!.SceneObject.ActiveSelf || entry.alertIcon!.SceneObject.ActiveSelf);
        Assert.False(Screen.loadingText.SceneObject.ActiveSelf);
        Screen.OnWatch();
        Assert.Equal([("m-7", false), ("m-7", false)], watched);
        // A malformed record shows nothing more and breaks nothing.
        World.Receive("ReplayMatchEvent", "{\"id\": 5, \"players\": {}}");
        Assert.Same(entry, Screen.entry);
        Screen.OnExit();
        Step(60);
        Assert.True(entry.IsDestroyed);
        Assert.Null(Screen.entry);
    }
}
