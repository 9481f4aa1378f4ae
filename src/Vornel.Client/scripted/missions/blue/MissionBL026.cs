/*
 * Runs the mission as a sequence of statuses: Content plays the briefing, spawns the gun line and
 * hands over to the standard ending. Beside it, EntitySpawned feeds the secondary objective, whose
 * target of five comes from SetupMissionObjectives. The tertiary objective is a timer with 120 as
 * its aim.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl026: anti-tank guns and a missile defence after the briefing; five own trucks; on Hard, won within 120 seconds.</summary>
public class MissionBL026 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl026_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl026_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl026_intro03", ANGRY),
    };

    private static readonly SpawnAt[] Guns =
    {
        new("bk_atgun", Rare, -200, 0, 100),
        new("bk_atgun", Rare, -200, 0, -100),
        new("bk_atgun", Rare, -100, 0, 75),
        new("bk_atgun", Rare, -100, 0, -75),
        new("bk_missiledef", Epic, -350, 0, -200),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_TRUCKERTOM, "missions_bl026_outro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl026_outro02", HAPPY),
    };

    public MissionBL026(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 5);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnDeployment(ev, Entity.Type.Truck, withoutCustomId: true))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        // An iterator cannot return another sequence whole, so each status is relayed one by one,
        // and the code below waits until the dialogue has run out.
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Spawning after the dialogue loop keeps the guns off the field during the briefing.
        Spawn(Guns);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
