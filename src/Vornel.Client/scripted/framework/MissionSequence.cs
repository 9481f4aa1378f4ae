namespace Vornel;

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
