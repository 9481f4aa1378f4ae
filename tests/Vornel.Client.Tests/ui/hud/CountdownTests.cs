/*
 * Checks the warm-up overlay in two ways: as a fresh clone of the HUD's template, for its panels
 * and its removal, and as the HUD's own countdown while a battle runs through its warm-up. The
 * battles start with toPlay off, and each test steps until the part it needs exists. The panels
 * are filled while the template is cloned, so a test changes the match record first and clones
 * afterwards.
 */
namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Data.Matches;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>The warm-up overlay: who sits in which versus panel, and the 3-2-1-GO paced by its animation states.</summary>
[Collection(GlobalState.Name)]
public class CountdownTests
{
    /// <summary>
    /// A separate overlay from the HUD's own, so a test can start or remove it without touching the
    /// battle's countdown.
    /// </summary>
    private static PlayCountdownControl Overlay(HudBattle b) => Control.Clone(b.Hud.countdownTemplate!);

    private static void Name(HudBattle b)
    {
        // Fresh records: a record keeps the short name it worked out first.
        var players = b.Runner.CurrentMatch.players;
        // The name carries a "#0001" tail that the panels leave out: player 1 becomes "P1#0001"
        // and shows as "P1".
        for (var i = 0; i < players.Count; i++)
            players[i] = new Player(players[i].ToDictionary(false)) { name = "P" + players[i].id + "#0001" };
    }

    private static string[] Shown(PlayCountdownPlayerPanel[] panels) =>
        panels.Where(p => p.SceneObject.ActiveSelf).Select(p => p.playerName!.text).ToArray();

    /// <summary>
    /// The orders are by panel, not by id: in 2v2 the opponents read P4 before P3. Swapping the
    /// teams exchanges the two sides and keeps the order within each.
    /// </summary>
    [Theory]
    [InlineData(Sim.Simulation.Mode.M1v1, false, "P1", "P2")]
    [InlineData(Sim.Simulation.Mode.M2v2, false, "P1 P2", "P4 P3")]
    [InlineData(Sim.Simulation.Mode.M3v3, false, "P1 P3 P2", "P6 P5 P4")]
    [InlineData(Sim.Simulation.Mode.M2v2, true, "P4 P3", "P1 P2")]
    public void The_panels_show_each_side_in_the_modes_order_and_hide_the_rest(Sim.Simulation.Mode mode, bool swapped, string allies, string opponents)
    {
        using var b = new HudBattle(toPlay: false, mode: mode);
        b.World.StepUntil(() => b.Runner.HasSimulation && b.State.Sequence?.playControl != null, "the HUD");
        Name(b);
        b.Runner.CurrentMatch.AreTeamsSwapped = swapped;
        var overlay = Overlay(b);
        Assert.Equal(allies.Split(' '), Shown(overlay.allyPlayerPanels));
        Assert.Equal(opponents.Split(' '), Shown(overlay.opponentPlayerPanels));
        // The overlay has three panels a side in every mode, so 1v1 hides two of them rather than
        // having fewer.
        Assert.Equal(3, overlay.allyPlayerPanels.Length);
    }

    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(true, 0, false)]   // an opponent without a league: name only
    [InlineData(false, 2, false)]  // unranked: no badges at all
    public void League_badges_show_only_in_ranked_matches_and_never_for_an_opponent_without_league(bool ranked, int league, bool badge)
    {
        using var b = new HudBattle(toPlay: false);
        b.World.StepUntil(() => b.State.Sequence?.playControl != null, "the HUD");
        var match = b.Runner.CurrentMatch;
        match.ranked = ranked;
        foreach (var p in match.players)
            p.league = league;
        var overlay = Overlay(b);
        var opponent = overlay.opponentPlayerPanels[0];
        Assert.Equal(badge, opponent.leagueImg!.SceneObject.ActiveSelf);
        // The ally's badge depends on ranked alone: with league 0 in a ranked match it still
        // shows, while the opponent's is hidden.
        Assert.Equal(ranked, overlay.allyPlayerPanels[0].leagueImg!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_player_missing_from_the_record_gets_an_empty_name_and_more_players_than_panels_show_the_first()
    {
        using var b = new HudBattle(toPlay: false, mode: Sim.Simulation.Mode.M3v3);
        b.World.StepUntil(() => b.State.Sequence?.playControl != null, "the HUD");
        b.Runner.CurrentMatch.players.RemoveAll(p => p.id == 1);
        var overlay = Overlay(b);
        // Player 1 holds the first ally panel in 3v3; without a record the panel stays and only
        // its name is empty, and the third panel is not lost either.
        Assert.Equal("", overlay.allyPlayerPanels[0].playerName!.text);
        Assert.True(overlay.allyPlayerPanels[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_count_shows_three_two_one_go_with_a_beat_each_and_the_music_from_the_two_then_goes()
    {
        using var b = new HudBattle(toPlay: false);
        b.World.StepUntil(() => b.State.Sequence?.CurrentSegment == "warmup", "the warm-up");
        var overlay = b.Hud.countdown!;
        var figures = new List<string>();
        var musicAt = "";
        b.Played();
        var beats = 0;
        while (b.State.Sequence?.CurrentSegment == "warmup")
        {
            var figure = overlay.countdownImage!.Sprite?.Name ?? "";
            // A figure stays up for many frames, so only a change is noted.
            if (figures.Count == 0 || figures[^1] != figure)
                figures.Add(figure);
            if (musicAt == "" && Game.SoundManager!.currentPlaylist != null)
                musicAt = figure;
            b.Step();
            // Sounds are collected after each step, so the sum over the loop is the whole count:
            // one beat for each of the four figures.
            beats += b.Played().Count(s => s == "guiCountdown");
        }
        Assert.Equal(new[] { "03", "02", "01", "GO" }, figures.Select(f => f[^2..]));
        Assert.EndsWith("02", musicAt);
        Assert.Equal(4, beats);
        Assert.False(overlay.sequence!.IsStarted);
        // The sequence has already stopped when the warm-up ends, but the overlay is removed in
        // the next frame.
        b.Step();
        Assert.True(overlay.IsDestroyed || overlay.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Removed_before_it_starts_the_overlay_goes_at_the_next_frame_without_a_beat_and_during_the_count_it_waits_for_the_end()
    {
        using var b = new HudBattle(toPlay: false);
        b.World.StepUntil(() => b.State.Sequence?.playControl != null, "the HUD");
        var early = Overlay(b);
        b.Played();
        early.RemoveCountdown();
        b.Step(2);
        Assert.True(early.SceneObject.IsDestroyed);
        Assert.DoesNotContain("guiCountdown", b.Played());

        // Once started, a removal request only takes effect when the count is over: asked for
        // after 10 frames, the overlay is still there 30 frames later and gone after 300 more. A
        // second start is refused with an exception.
        var late = Overlay(b);
        late.StartCountdown();
        Assert.Throws<InvalidOperationException>(late.StartCountdown);
        b.Step(10);
        late.RemoveCountdown();
        b.Step(30);
        Assert.False(late.SceneObject.IsDestroyed);
        b.Step(300);
        Assert.True(late.SceneObject.IsDestroyed);
    }
}
