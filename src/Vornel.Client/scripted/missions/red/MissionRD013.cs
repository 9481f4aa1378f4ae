using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd013, without dialogue: more black towers at the start; twenty own spawns; on Hard, five black towers destroyed
/// before the black base.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionRD013 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("bk_towermg", Common, 0, 0, -120),
        new("bk_towermg", Common, 50, 0, 50, From: Medium),
        new("bk_towermg", Common, -200, 0, -60, From: Medium),
    };

    private bool isBaseDead;

    public MissionRD013(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 20);
        Aim(Tertiary, 5);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnSpawn(ev))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        CountTowerBeforeBase(ev, "bk_base", "bk_towermg", Tertiary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Towers);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
