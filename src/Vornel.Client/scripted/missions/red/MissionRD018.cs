using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd018: three more black towers before the briefing; on Hard, five black towers destroyed before the black base;
/// no aircraft, infantry or heavy from Medium on.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionRD018 : MissionSequence
{
    private static readonly SpawnAt[] Towers =
    {
        new("bk_towermg", Common, 0, 0, -120),
        new("bk_towermg", Common, 50, 0, 50),
        new("bk_towermg", Common, -200, 0, -60),
    };

    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd018_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_rd018_intro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd018_intro03", ANGRY),
        new(BLACK_COMMANDER, "missions_rd018_intro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd018_intro05", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_rd018_outro01", THINKING),
        new(BLACK_COMMANDER, "missions_rd018_outro02", HAPPY),
        new(BLACK_COMMANDER, "missions_rd018_outro03", HAPPY),
        new(BLACK_COMMANDER, "missions_rd018_outro04", HAPPY),
        new(BLACK_COMMANDER, "missions_rd018_outro05", ANGRY),
    };

    private bool isBaseDead;

    public MissionRD018(MissionContext context)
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
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Towers);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
