namespace Vornel;

/// <summary>Stub of the tutorial base, to its contract.</summary>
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

/// <summary>Stub of the tutorial manager, to its contract: the running tutorial, if any.</summary>
public class TutorialManager
{
    public TutorialSequence? CurrentTutorial;
}

/// <summary>Stub of a campaign mission sequence, to its contract: losing it ends it.</summary>
public class MissionSequence
{
    public int losses;

    public void LoseMission() => losses++;
}

/// <summary>Stub of the mission manager, to its contract: the running mission and the surrender flag.</summary>
public class MissionManager
{
    public MissionSequence? CurrentMission;
    public bool wasSurrenderedBeforeEnd;
}
