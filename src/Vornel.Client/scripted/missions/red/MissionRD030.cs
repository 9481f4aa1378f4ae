/*
 * Supplies the dialogue, spawns and goals of one mission to its base class. Content yields the
 * scene step by step as a lazy sequence, while the goals and the spawn count come in through
 * overrides that work apart from that sequence.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd030, the campaign's end: black defences after the briefing; two own airplanes; on Hard, won within 120 seconds.</summary>
public class MissionRD030 : MissionSequence
{
    /// <summary>
    /// Spoken in array order. Only the eighth line carries a function, which reads machineStop; it
    /// captures nothing, so it can live in a static table.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(RED_SPY, "missions_rd030_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_rd030_intro02", THINKING),
        new(BLACK_COMMANDER, "missions_rd030_intro03", HAPPY),
        new(RED_SPY, "missions_rd030_intro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd030_intro05", HAPPY),
        new(BLACK_COMMANDER, "missions_rd030_intro06", HAPPY),
        new(BLACK_COMMANDER, "missions_rd030_intro07", ANGRY),
        new(RED_MISSIONGIVER, "missions_rd030_intro08", THINKING, static s => s.machineStop),
        new(BLACK_MISSIONGIVER, "missions_rd030_intro09", ANGRY),
        new(BLACK_COMMANDER, "missions_rd030_intro10", ANGRY),
    };

    /// <summary>
    /// The two howitzers mirror each other across z 0, at -160 and 160; the missile defence stands
    /// 100 further out along negative x.
    /// </summary>
    private static readonly SpawnAt[] Defences =
    {
        new("bk_missiledef", Epic, -300, 0, 200),
        new("bk_howitzer", Epic, -200, 0, -160),
        new("bk_howitzer", Epic, -200, 0, 160),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_SPY, "missions_rd030_outro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd030_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd030_outro03", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd030_outro04", HAPPY),
        new(RED_SPY, "missions_rd030_outro05", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd030_outro06", HAPPY),
        new(RED_SPY, "missions_rd030_outro07", HAPPY),
        new(RED_ADMIRAL, "missions_rd030_outro08", THINKING),
        new(RED_ADMIRAL, "missions_rd030_outro09", HAPPY),
        new(RED_ADMIRAL, "missions_rd030_outro10", HAPPY),
        new(RED_SOLDIER, "missions_rd030_outro11", HAPPY),
    };

    public MissionRD030(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        // The base runs first, so the two goals below are set after whatever it sets up.
        base.SetupMissionObjectives();
        Aim(Secondary, 2);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Each matching spawn counts one towards the Secondary target of 2.
        if (IsOwnDeployment(ev, Entity.Type.Airplane, withoutCustomId: true))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Reached only when the caller asks for the next status after the intro's last one, so
        // nothing spawns during the dialogue.
        Spawn(Defences);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
