/*
 * Lets the player hear the briefing on an empty approach, then sets the guns in place and goes on
 * to the ending. Content keeps that order by spawning between two yielding loops. The objectives
 * are set up beforehand: own trucks are counted by EntitySpawned, and the time limit needs no
 * handler here.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk015: a blue howitzer and anti-tank guns after the briefing; five own trucks; on Hard, won within 120 seconds.</summary>
public class MissionBK015 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk015_intro01", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk015_intro02", THINKING),
        new(BLACK_COMMANDER, "missions_bk015_intro03", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk015_intro04", ANGRY),
        new(BLACK_COMMANDER, "missions_bk015_intro05", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk015_intro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bk015_intro07", HAPPY),
    };

    /// <summary>
    /// The howitzer stands farthest back at x -300; two anti-tank guns flank it at z 160 and -160,
    /// and the third holds the centre of the field.
    /// </summary>
    private static readonly SpawnAt[] Guns =
    {
        new("bl_howitzer", Rare, -300, 0, 0),
        new("bl_atgun", Rare, -200, 0, 160),
        new("bl_atgun", Rare, -200, 0, -160),
        new("bl_atgun", Rare, 0, 0, 0),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_MISSIONGIVER, "missions_bk015_outro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk015_outro02", THINKING),
    };

    public MissionBK015(MissionContext context)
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
        if (IsOwnDeployment(ev, Entity.Type.Truck))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Moving this above the dialogue would put the guns on the field while the briefing still
        // plays.
        Spawn(Guns);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
