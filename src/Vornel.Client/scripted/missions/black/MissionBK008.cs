using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk008, without dialogue: three more red towers at the start; five red towers destroyed before the enemy base;
/// the enemy takes no capture point.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionBK008 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("rd_towermg", Common, 0, 0, 0),
        new("rd_towermg", Common, -200, 0, -60),
        new("rd_towermg", Common, -200, 0, 60),
    };

    private bool isBaseDead;

    public MissionBK008(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 5);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        CountTowerBeforeBase(ev, "rd_base", "rd_towermg", Secondary, ref isBaseDead, countAfterBase: true);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Towers);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
