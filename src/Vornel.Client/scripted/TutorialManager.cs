namespace Vornel;

/// <summary>Stand-in until the scripted sequences land: base of tutorials and missions.</summary>
public class TutorialSequence : Sequence
{
    public TutorialSequence(string? name)
        : base(name)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        yield return Status.Running;
    }
}

/// <summary>Stand-in until the tutorials land: the running tutorial and the first battle tutorial's state.</summary>
public class TutorialManager
{
    public TutorialSequence? CurrentTutorial;

    public TutorialManager() => StandInLog.Record(nameof(TutorialManager));

    /// <summary>The battle tutorial for the current tutorial step: here a state that waits.</summary>
    public State SetupBattleTutorialState()
    {
        CurrentTutorial = new TutorialSequence("tuto0" + (int)Game.NewUserStep);
        return new BattleTutorialState();
    }

    /// <summary>Stand-in for the offline battle of the first tutorial.</summary>
    public sealed class BattleTutorialState : GameState
    {
    }
}

/// <summary>Stand-in until the missions land: the running mission and what its script decided.</summary>
public class MissionManager
{
    public MissionManager() => StandInLog.Record(nameof(MissionManager));

    /// <summary>The running campaign mission's sequence; cleared when it ends.</summary>
    public MissionSequence? CurrentMission;

    /// <summary>The current mission's win conditions are not met.</summary>
    public bool missionWasFailed;

    public bool wasSurrenderedBeforeEnd;

    /// <summary>The mission's timed objective in seconds, put into the options' regulation limit; 0 for none.</summary>
    public int timeObjectiveSecs;

    public void SetTimeObjectivesOptions(Sim.SimulationOptions options) =>
        options.TimelimitRegulationSecs = timeObjectiveSecs;
}

/// <summary>Stand-in: a campaign mission's script, stepped by the scheduler; losing it ends it.</summary>
public class MissionSequence : ScheduledSequence
{
    public int losses;

    /// <summary>What the mission is; its uid names it ("bl005").</summary>
    public MissionContext? missionContext;

    public MissionSequence()
        : base("mission")
    {
    }

    public void LoseMission() => losses++;

    protected override IEnumerable<Status> Content()
    {
        while (true)
            yield return Status.Running;
    }
}

/// <summary>Stand-in: a running mission's context.</summary>
public class MissionContext
{
    public string? uid;
}

/// <summary>Stand-in until AR placement lands: the set-up before the first battle tutorial.</summary>
public class SetupARBeforeTutorialState : GameState
{
}
