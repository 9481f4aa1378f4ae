/*
 * Checks how a TutorialSequence passes simulation events to its hooks and how its waits are armed
 * and ended. FanOut takes a tick's events, calls the matching hook for each, and sets hasSimEvent
 * when one fits the armed wait; OnPredicted does the same for waits on predicted events. Arming a
 * wait clears the flag, so a script arms first and reads it afterwards. Recorder writes the hook
 * calls down in order, and the timer test swaps the shared clock for a fake one.
 */
using Vornel.Sim;

namespace Vornel.Tests.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

[Collection(GlobalState.Name)]
public class TutorialSequenceTests
{
    /// <summary>A script that only records what the fan-out hands it.</summary>
    public sealed class Recorder : TutorialSequence
    {
        /// <summary>
        /// Holds one line per hook call, in call order, so a test compares both which hooks ran and
        /// their sequence.
        /// </summary>
        public readonly List<string> Calls = new();

        protected override IEnumerable<Status> Content()
        {
            yield return Status.Stop;
        }

        /// <summary>
        /// These overrides only record and do not call the base. Waits still end in the tests, so
        /// that work lies in FanOut and not in the hooks.
        /// </summary>
        public override void EntitySpawned(SpawnEvent ev) => Calls.Add("spawn " + ev.uid);
        public override void EntityDeployed(DeployEvent ev) => Calls.Add("deploy " + ev.uid);
        public override void EntityDied(DieEvent ev) => Calls.Add("die " + ev.uid);
        public override void EntityDestroyed(DestroyEvent ev) => Calls.Add("destroy " + ev.uid);
        public override void CaptureStateChange(CaptureStateChangeEvent ev) => Calls.Add("capture " + ev.state);
        public override void EntityDamaged(DamageEvent ev) => Calls.Add("damage " + ev.uid);
        public override void EntityTeleported(MoveEvent ev) => Calls.Add("teleport " + ev.uid);
        public override void TimeChanged(int seconds) => Calls.Add("second " + seconds);
    }

    private static SimulationEvent Die(string uid) => DieEvent.Create(1, uid, 0, default, null);
    /// <summary>
    /// The teleport flag decides whether the hook is called at all: an ordinary move reaches none
    /// of the recorded hooks.
    /// </summary>
    private static SimulationEvent Move(string uid, bool teleport) => MoveEvent.Create(1, uid, default, default, default, false, teleport);
    private static SimulationEvent Victory(Team.TeamId winner) => MatchVictoryEvent.Create(1, winner, Simulation.CompletionState.BasesDestroyed, 0);
    private static SimulationEvent Damage(string uid) => DamageEvent.Create(1, uid, 2, "x", 5, 10, 20, default, null);

    /// <summary>
    /// Each row holds a name, the arming step, the tick's events, the expected hook calls, whether
    /// the wait ended, and a further check. A die filter that matched is cleared, while an
    /// unmatched one stays for later ticks. With two victories in one tick the first winner is
    /// kept, because the wait is over when the second arrives. A wait for MatchSummary counts as
    /// ended the moment it is armed.
    /// </summary>
    public static TheoryData<string, Action<Recorder>, SimulationEvent[], string[], bool, Action<Recorder>> FanOutRows() => new()
    {
        // Both deaths reach the hook, in order; the first matching one ends the wait and clears the filter.
        { "die filter", r => r.WaitForDieEvent("bk_rifle"), new[] { Die("bk_rifle"), Die("bk_hmg") },
            new[] { "die bk_rifle", "die bk_hmg" }, true, r => Assert.Null(r.deathUidCheck) },
        { "die filter unmatched", r => r.WaitForDieEvent("bk_rifle"), new[] { Die("bk_hmg") },
            new[] { "die bk_hmg" }, false, r => Assert.Equal("bk_rifle", r.deathUidCheck) },
        { "teleport only", _ => { }, new[] { Move("a", false), Move("b", true) }, new[] { "teleport b" }, false, _ => { } },
        { "winner of the first victory", r => r.WaitForSimulationEvent(SimEventType.MatchVictory, false),
            new[] { Victory(Team.TeamId.TeamB), Victory(Team.TeamId.TeamA) }, Array.Empty<string>(), true,
            r => Assert.Equal(Team.TeamId.TeamB, r.winningTeam) },
        { "damage ends a wait a filter outlived", r => { r.WaitForDieEvent("bk_rifle"); r.WaitForSimulationEvent(SimEventType.Damage, false); },
            new[] { Damage("bk_hmg") }, new[] { "damage bk_hmg" }, true, r => Assert.Equal("bk_rifle", r.deathUidCheck) },
        // A predicted wait left armed is disarmed by the confirmed one: its prediction no longer sets the flag.
        { "predicted wait disarmed", r => { r.WaitForSimulationEvent(SimEventType.Spawn, true); r.WaitForSimulationEvent(SimEventType.MatchVictory, false); r.OnPredicted(SimEventType.Spawn); },
            Array.Empty<SimulationEvent>(), Array.Empty<string>(), false, r => Assert.Equal(SimEventType.None, r.predictedTargetEventType) },
        { "summary at once", r => r.WaitForSimulationEvent(SimEventType.MatchSummary, false), Array.Empty<SimulationEvent>(),
            Array.Empty<string>(), true, r => Assert.Equal(SimEventType.MatchSummary, r.targetEventType) },
    };

    [Theory]
    [MemberData(nameof(FanOutRows))]
    public void A_tick_reaches_the_hooks_in_order_and_ends_the_first_matching_wait(string row, Action<Recorder> arm,
        SimulationEvent[] events, string[] calls, bool ended, Action<Recorder> more)
    {
        var script = new Recorder();
        // Arming must come before FanOut, as events are compared only with the wait in force when
        // they arrive.
        arm(script);
        // A tick between two whole seconds: only the entity hooks.
        script.FanOut(55, 50, 10, events);
        Assert.True(calls.SequenceEqual(script.Calls), row + ": " + string.Join(", ", script.Calls));
        Assert.Equal(ended, script.hasSimEvent);
        more(script);
    }

    [Fact]
    public void A_prediction_ends_the_predicted_wait_and_a_confirmed_wait_disarms_nothing_it_did_not_arm()
    {
        var script = new Recorder();
        script.WaitForSimulationEvent(SimEventType.Spawn, true);
        // A prediction of another type leaves the wait armed, and the matching one sets the flag
        // and disarms it, so the target returns to None.
        script.OnPredicted(SimEventType.Move);
        Assert.False(script.hasSimEvent);
        script.OnPredicted(SimEventType.Spawn);
        Assert.True(script.hasSimEvent);
        Assert.Equal(SimEventType.None, script.predictedTargetEventType);
        // A confirmed wait armed after a predicted one is not ended by a later prediction.
        script.WaitForSimulationEvent(SimEventType.Spawn, true);
        // A null uid waits for any death, so rd_tank ends it below. Arming it also drops the
        // predicted Spawn wait, which is why the prediction that follows leaves the flag false.
        script.WaitForDieEvent(null);
        script.OnPredicted(SimEventType.Spawn);
        Assert.False(script.hasSimEvent);
        script.FanOut(55, 50, 10, new[] { Die("rd_tank") });
        Assert.True(script.hasSimEvent);
    }

    /// <summary>
    /// The second is the tick less the warm-up's end, divided by the tick rate: (30 - 50) / 10
    /// gives -2 and (60 - 50) / 10 gives 1. Tick 45 lies between two whole seconds and calls
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(30, "second -2")]
    [InlineData(40, "second -1")]
    [InlineData(50, "second 0")]
    [InlineData(60, "second 1")]
    [InlineData(45, null)]
    public void Whole_match_seconds_count_from_the_end_of_the_warm_up(int tick, string? call)
    {
        var script = new Recorder();
        // Null events are accepted: a tick without any still reports its second.
        script.FanOut(tick, 50, 10, null);
        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, script.Calls);
    }

    [Fact]
    public void A_wall_clock_timer_is_reached_once()
    {
        var clock = new FakeClock();
        // Utils.Clock is shared by the whole process, so the old clock is kept and put back in the
        // finally block even if an assertion fails.
        var saved = Utils.Clock;
        Utils.Clock = clock;
        try
        {
            var script = new Recorder();
            // With no timer armed the answer is false, not true.
            Assert.False(script.TimeIsReached);
            script.WaitForTime(2.5f, false);
            // The limit is inclusive: 2499 ms is too early and the next millisecond makes exactly
            // 2.5 seconds.
            clock.Advance(TimeSpan.FromMilliseconds(2499));
            Assert.False(script.TimeIsReached);
            clock.Advance(TimeSpan.FromMilliseconds(1));
            Assert.True(script.TimeIsReached);
            // Reading a reached timer uses it up, so a script gets true once and must keep the
            // answer if it needs it again.
            Assert.False(script.TimeIsReached);
            script.WaitForTime(1f, false);
            // After cancelling, even 5 seconds on a 1-second timer must not report it as reached.
            script.CancelWaitForTime();
            clock.Advance(TimeSpan.FromSeconds(5));
            Assert.False(script.TimeIsReached);
        }
        finally
        {
            Utils.Clock = saved;
        }
    }
}
