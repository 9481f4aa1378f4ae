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

/// <summary>Stand-in until the missions land: the running mission and the surrender flag.</summary>
public class MissionManager
{
    public MissionManager() => StandInLog.Record(nameof(MissionManager));

    public MissionSequence? CurrentMission;
    public bool wasSurrenderedBeforeEnd;
}

/// <summary>Stand-in: a campaign mission sequence; losing it ends it.</summary>
public class MissionSequence
{
    public int losses;

    public void LoseMission() => losses++;
}

/// <summary>Stand-in until AR placement lands: the set-up before the first battle tutorial.</summary>
public class SetupARBeforeTutorialState : GameState
{
}
