/*
 * Frames a plain battle with dialogue: the script spawns nothing and limits no units. Content only
 * forwards the statuses of the briefing and the ending, so what sets this mission apart happens in
 * the event handlers. EntitySpawned works towards the Secondary aim and EntityDied guards
 * Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk010: a long exchange with the blue general; twenty own spawns; no own tower lost.</summary>
public class MissionBK010 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk010_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bk010_intro02", ANGRY),
        new(BLACK_COMMANDER, "missions_bk010_intro03", HAPPY),
        new(BLUE_GENERAL, "missions_bk010_intro04", ANGRY),
        new(BLACK_COMMANDER, "missions_bk010_intro05", THINKING),
        new(BLUE_GENERAL, "missions_bk010_intro06", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_bk010_outro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk010_outro02", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk010_outro03", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk010_outro04", THINKING),
        new(BLACK_COMMANDER, "missions_bk010_outro05", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk010_outro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bk010_outro07", HAPPY),
    };

    public MissionBK010(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Set after the base set-up, so the 20 stands over any value the base may give Secondary.
        Aim(Secondary, 20);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // The test takes no unit type, so own spawns of different kinds all work towards the same
        // 20.
        if (IsOwnSpawn(ev))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
