using Vornel.Sim;

namespace Vornel.Client.Scripted;


/// <summary>
/// The script of a mission uid that has none of its own: take "rd_base01" within 90 seconds; two "rd_tower01"
/// for the secondary. It reports the run's judgement.
/// </summary>
public class MissionDefault : MissionSequence
{
    public MissionDefault(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Secondary.Target = 2;
    }

    public override void EntityDied(DieEvent ev)
    {
        if (ev.uid == "rd_base01")
            Primary.State = MissionObjective.ObjectiveState.Completed;
        else if (ev.uid == "rd_tower01")
            Count(Secondary);
    }

    public override void TimeChanged(int seconds)
    {
        if (seconds > 89)
            Primary.State = MissionObjective.ObjectiveState.Failed;
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in WhileInProgress())
            yield return s;
        CompleteAndCheckRewards(IsSucceeded);
        while (!context.isServerCompleted)
            yield return Status.Running;
        if (!IsSucceeded)
            parts.Flow.Match?.LocalAddAction(new Sim.PlayerAction(1, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
        yield return Status.Stop;
    }
}
