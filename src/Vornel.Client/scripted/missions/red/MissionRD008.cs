using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd008: more blue towers before the briefing; five blue towers destroyed before the blue base; on Hard, won within
/// 120 seconds.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionRD008 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("bl_towermg", Common, 0, 0, 0),
        new("bl_towermg", Common, -200, 0, -60, From: Medium),
        new("bl_towermg", Common, -200, 0, 60, From: Medium),
    };

    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd008_intro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd008_intro02", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd008_intro03", ANGRY),
    };

    private static readonly Line[] OutroLines = { new(BLUE_GENERAL, "missions_rd008_outro01", ANGRY) };

    private bool isBaseDead;

    public MissionRD008(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 5);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        CountTowerBeforeBase(ev, "bl_base", "bl_towermg", Secondary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Towers);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
