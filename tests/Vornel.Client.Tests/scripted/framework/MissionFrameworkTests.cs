/*
 * Checks how a mission's objectives are judged and how the manager picks, times and judges mission
 * scripts. Tests build a MissionContext holding a primary, a secondary and a tertiary objective,
 * hand it to a mission, then read the results back from that same context, since mission and test
 * share the one object. The difficulty decides which objectives count: the primary on Easy, the
 * secondary too on Medium, and the tertiary as well on Hard. Bare stands in where only the
 * judgement matters, while the uid and ninety-second tests use real scripts.
 */
using Vornel.Sim;
using static Vornel.Client.Scripted.MissionObjective.ObjectiveState;

namespace Vornel.Tests.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so those sharing this
/// name cannot overlap on process-wide state.
/// </summary>
[Collection(GlobalState.Name)]
public class MissionFrameworkTests
{
    /// <summary>A mission over a context without a play state or a battle: objectives and judgement alone.</summary>
    private sealed class Bare : MissionSequence
    {
        public Bare(MissionContext context)
            : base(context)
        {
        }

        protected override IEnumerable<Status> Content()
        {
            // No test here calls Start on a Bare, so a single Stop is enough of a script.
            yield return Status.Stop;
        }
    }

    private static MissionContext Context(MissionData.Difficulty difficulty, string uid = "bl001") =>
        new() { uid = uid, difficultyLevel = difficulty };

    /// <summary>An objective as (value, target, timer, budget, state).</summary>
    public record Obj(int Value, int Target, bool Timer = false, bool Budget = false, MissionObjective.ObjectiveState State = InProgress);

    /// <summary>
    /// Copies a row into an objective the context already owns instead of replacing it, so a
    /// mission built on that context sees the values.
    /// </summary>
    private static void Put(MissionObjective o, Obj s)
    {
        o.Target = s.Target;
        o.Value = s.Value;
        o.IsTimer = s.Timer;
        o.FailTarget = s.Budget;
        // State goes last so that the row's starting state stands whatever the earlier assignments
        // did to it.
        o.State = s.State;
    }

    /// <summary>
    /// Each row gives the primary, secondary and tertiary before judgement, the expected verdict,
    /// and the three states after it. An active 0 of 0 count ends Completed, and an inactive
    /// objective keeps the state it had. A running timer ends Completed unless a counted primary
    /// was missed: 0 of 1 on the primary turns the 90-second timer to Failed. A budget is met by
    /// staying under its target, so 3 of 5 is Completed as a budget but Failed as a plain count.
    /// </summary>
    public static TheoryData<string, MissionData.Difficulty, Obj, Obj, Obj, bool, MissionObjective.ObjectiveState[]> Judgements() => new()
    {
        { "easy judges the primary alone", MissionData.Difficulty.Easy, new(1, 1, State: Completed), new(0, 2, State: Failed), new(0, 0),
            true, new[] { Completed, Failed, InProgress } },
        { "hard timer still running at the end", MissionData.Difficulty.Hard, new(1, 1, State: Completed), new(0, 0), new(0, 120, Timer: true),
            true, new[] { Completed, Completed, Completed } },
        { "a missed primary fails the timers first", MissionData.Difficulty.Hard, new(0, 1), new(0, 90, Timer: true), new(0, 0),
            false, new[] { Failed, Failed, Completed } },
        { "a budget holds whatever the primary", MissionData.Difficulty.Medium, new(0, 1), new(3, 5, Budget: true), new(0, 0),
            false, new[] { Failed, Completed, InProgress } },
        { "a count short of its target", MissionData.Difficulty.Medium, new(1, 1, State: Completed), new(3, 5), new(0, 0),
            false, new[] { Completed, Failed, InProgress } },
        { "a timer on the primary is left alone", MissionData.Difficulty.Medium, new(0, 60, Timer: true), new(0, 0), new(0, 0),
            true, new[] { Completed, Completed, InProgress } },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void The_judgement_settles_every_active_objective(string row, MissionData.Difficulty difficulty, Obj primary,
        Obj secondary, Obj tertiary, bool won, MissionObjective.ObjectiveState[] after)
    {
        var context = Context(difficulty);
        // The mission is built before the Put calls, so the row's values replace anything
        // construction wrote into the context.
        var mission = new Bare(context);
        Put(context.easyDifficulty, primary);
        Put(context.mediumDifficulty, secondary);
        Put(context.hardDifficulty, tertiary);
        // The verdict must come before the states are read, because judging is what settles them.
        // The row name is passed as the message to tell which case failed.
        Assert.True(won == mission.ValidateWinConditions(), row);
        Assert.Equal(after, new[] { context.easyDifficulty.State, context.mediumDifficulty.State, context.hardDifficulty.State });
    }

    [Fact]
    public void An_objective_tells_its_changes_once_and_settles_once()
    {
        // The target is set before the handler is attached, so it cannot add to the count of
        // changes.
        var o = new MissionObjective { Target = 5 };
        var changes = 0;
        o.Changed += () => changes++;
        o.Value = 3;
        // Assigning the value it already holds raises no event, so the count stays at 1.
        o.Value = 3;
        Assert.Equal(1, changes);
        o.IsTimer = true;
        Assert.False(o.ShowProgress);
        o.IsTimer = false;
        Assert.False(o.ShowProgress);
        // 3 of 5 falls short, so resolving returns false and moves the state to Failed. The second
        // call gives the same answer without another event, and the two flips of IsTimer raised
        // none either, which leaves the total at 2.
        Assert.False(o.ResolveFinalState());
        Assert.Equal(Failed, o.State);
        Assert.False(o.ResolveFinalState());
        Assert.Equal(2, changes); // the value, then the state once
    }

    [Fact]
    public void The_first_active_timer_gives_the_match_its_regulation_time()
    {
        var manager = new MissionManager();
        // 7 is a marker: while it survives a call, the manager has left the options alone.
        var options = new SimulationOptions { TimelimitRegulationSecs = 7 };
        manager.SetTimeObjectivesOptions(options);
        Assert.Equal(7, options.TimelimitRegulationSecs); // no mission

        var medium = Context(MissionData.Difficulty.Medium);
        manager.CurrentMission = new Bare(medium);
        medium.hardDifficulty.Target = 120;
        medium.hardDifficulty.IsTimer = true;
        manager.SetTimeObjectivesOptions(options);
        Assert.Equal(7, options.TimelimitRegulationSecs); // the tertiary is not active on Medium

        var hard = Context(MissionData.Difficulty.Hard);
        manager.CurrentMission = new Bare(hard);
        // Both timers are active on Hard. The result is 150, so order among the objectives
        // decides, not the shorter time of 120.
        Aim(hard.mediumDifficulty, 150);
        Aim(hard.hardDifficulty, 120);
        manager.SetTimeObjectivesOptions(options);
        Assert.Equal(150, options.TimelimitRegulationSecs);

        static void Aim(MissionObjective o, int target)
        {
            o.Target = target;
            o.IsTimer = true;
        }
    }

    [Fact]
    public void A_run_is_judged_once()
    {
        var manager = new MissionManager();
        var context = Context(MissionData.Difficulty.Easy);
        manager.CurrentMission = new Bare(context);
        Assert.True(manager.missionWasFailed); // the primary is 0 of 1
        // Changing the state after the first read must not alter the verdict: the manager keeps
        // its first answer and does not judge the run again.
        context.easyDifficulty.State = Completed;
        Assert.True(manager.missionWasFailed);
    }

    /// <summary>
    /// The match is exact in case, digit count and range. BL010 fails on case, bl31 on its two
    /// digits, and bl000 and bl031 although they are well formed. A uid without a class name, null
    /// and empty included, falls back to MissionDefault instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("bl001", "MissionBL001", typeof(MissionBL001))]
    [InlineData("bl010", "MissionBL010", typeof(MissionBL010))]
    [InlineData("rd030", "MissionRD030", typeof(MissionRD030))]
    [InlineData("BL010", null, typeof(MissionDefault))]
    [InlineData("bl31", null, typeof(MissionDefault))]
    [InlineData("bl031", null, typeof(MissionDefault))]
    [InlineData("bl000", null, typeof(MissionDefault))]
    [InlineData("tuto01", null, typeof(MissionDefault))]
    [InlineData("", null, typeof(MissionDefault))]
    [InlineData(null, null, typeof(MissionDefault))]
    public void A_campaign_uid_names_its_script_exactly(string? uid, string? className, Type script)
    {
        Assert.Equal(className, MissionManager.ClassName(uid));
        var mission = new MissionManager().CreateMissionSequence(Context(MissionData.Difficulty.Easy, uid!));
        Assert.IsType(script, mission);
    }

    [Theory]
    [InlineData(89, InProgress)]
    [InlineData(90, Failed)]
    public void The_default_mission_has_ninety_seconds(int second, MissionObjective.ObjectiveState primary)
    {
        var context = Context(MissionData.Difficulty.Easy, "tuto01");
        var mission = new MissionDefault(context);
        // The limit is inclusive: second 89 leaves the primary running and second 90 fails it.
        mission.TimeChanged(second);
        Assert.Equal(primary, context.easyDifficulty.State);
        Assert.Equal(2, context.mediumDifficulty.Target);
        // Two tower deaths meet the secondary's target of 2, and in the 90-second row they still
        // count after the primary has failed.
        mission.EntityDied((DieEvent)DieEvent.Create(1, "rd_tower01", 0, default, null));
        mission.EntityDied((DieEvent)DieEvent.Create(2, "rd_tower01", 0, default, null));
        Assert.Equal(Completed, context.mediumDifficulty.State);
    }
}
