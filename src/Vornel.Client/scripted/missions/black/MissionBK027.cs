using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk027, without dialogue: three more red towers at the start; on Hard, five red towers destroyed before the red
/// base; no tanks from Medium on.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionBK027 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("rd_towermg", Common, 0, 0, 0),
        new("rd_towermg", Common, -50, 0, 135),
        new("rd_towermg", Common, -50, 0, -135),
    };

    private bool isBaseDead;

    public MissionBK027(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 5);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        CountTowerBeforeBase(ev, "rd_base", "rd_towermg", Tertiary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank);
        Spawn(Towers);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
