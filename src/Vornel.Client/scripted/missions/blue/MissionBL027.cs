using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl027, without briefing or debriefing: three more enemy towers at the start; five towers before any enemy base;
/// no infantry or helicopters from Medium on.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionBL027 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("bk_towermg", Common, 0, 0, 0),
        new("bk_towermg", Common, -50, 0, 135),
        new("bk_towermg", Common, -50, 0, -135),
    };

    private bool isBaseDead;

    public MissionBL027(MissionContext context)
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
        CountTowerBeforeBase(ev, "bk_base", "bk_towermg", Tertiary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Helicopter);
        Spawn(Towers);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
