/*
 * Has no script beyond the standard ending; the side goals are settled by the event handlers.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl004, without a briefing: the enemy takes no capture point; two own airplanes deployed.</summary>
public class MissionBL004 : MissionSequence
{
    public MissionBL004(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Here Tertiary holds the deployment count and Secondary the capture rule, so the handlers
        // must keep to these slots.
        Aim(Tertiary, 2);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnDeployment(ev, Entity.Type.Airplane))
            Count(Tertiary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    /// <summary>
    /// Returns the ending's sequence directly, as there is no earlier stage to join.
    /// </summary>
    protected override IEnumerable<Status> Content() => StandardEnding();
}
