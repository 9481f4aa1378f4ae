/*
 * Watches the HintAction messages that a dragged card sends to teammates. PickRifle takes up a
 * card by key, the mouse then moves it, and Hints reads back what the runner has sent. The team
 * test puts a fake clock in Utils.Clock, so the half second between hints passes only when the
 * test advances it.
 */
using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.Foundation;

/// <summary>Teammates are told what is dragged where, at most twice a second, in the map's own coordinates.</summary>
[Collection(GlobalState.Name)]
public class HintTests
{
    private static List<Vornel.Protocol.HintAction> Hints(HudBattle b) =>
        b.Runner.sentActions.OfType<Vornel.Protocol.HintAction>().ToList();

    private static void PickRifle(HudBattle b)
    {
        b.Key(Key.Alpha1);
        b.Step(2);
    }

    [Fact]
    public void A_one_against_one_battle_sends_no_hints()
    {
        using var b = new HudBattle();
        PickRifle(b);
        b.MouseTo(b.ScreenOf(new Vector3(120, 0, 30)), frames: 40);
        Assert.Empty(Hints(b));
    }

    [Fact]
    public void In_a_team_battle_a_hint_goes_out_over_the_battlefield_strictly_more_than_half_a_second_after_the_last()
    {
        var clock = new FakeClock();
        // Set before the battle is built and put back in the finally block, because the clock is
        // static and outlives the test.
        Utils.Clock = clock;
        try
        {
            using var b = new HudBattle(mode: Sim.Simulation.Mode.M2v2);
            PickRifle(b);
            // Off the battlefield (over the table beyond the board) nothing goes out, whatever the time.
            b.MouseTo(new Vector2(4, 716), frames: 3);
            clock.Advance(TimeSpan.FromSeconds(2));
            b.MouseTo(new Vector2(8, 712), frames: 3);
            Assert.Empty(Hints(b));
            b.MouseTo(b.ScreenOf(new Vector3(120.8f, 0, 33.6f)));
            var first = Assert.Single(Hints(b));
            // Fractions are cut, not rounded: 120.8 becomes 120 and 33.6 becomes 33.
            Assert.Equal(("bl_rifle", 120L, 33L, 1L), (first.Card, first.X, first.Z, first.Count));
            clock.Advance(TimeSpan.FromMilliseconds(500));
            b.MouseTo(b.ScreenOf(new Vector3(90, 0, 10)), frames: 3);
            Assert.Single(Hints(b));
            // Exactly 500 ms was still too soon; one more lets the second hint out.
            clock.Advance(TimeSpan.FromMilliseconds(1));
            b.MouseTo(b.ScreenOf(new Vector3(90, 0, 10)), frames: 3);
            Assert.Equal(2, Hints(b).Count);
        }
        finally
        {
            Utils.Clock = TimeProvider.System;
        }
    }
}
