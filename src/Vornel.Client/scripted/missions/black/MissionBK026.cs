/*
 * Plays a briefing, releases a balloon formation and runs the standard ending, with a time limit
 * as the extra goal. Content fixes the order, and no event handler is overridden here.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk026: seven red balloons once the briefing ends; no trucks from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBK026 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_COMMANDER, "missions_bk026_intro01", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk026_intro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk026_intro03", THINKING),
        new(BLACK_COMMANDER, "missions_bk026_intro04", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk026_intro05", THINKING),
        new(BLACK_COMMANDER, "missions_bk026_intro06", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk026_intro07", HAPPY),
        new(BLACK_COMMANDER, "missions_bk026_intro08", HAPPY),
    };

    /// <summary>
    /// All seven float at height 75 in widening rows: one at x 0, two at x -150 and four at x -300,
    /// mirrored about z 0.
    /// </summary>
    private static readonly SpawnAt[] Balloons =
    {
        new("rd_balloon", Rare, 0, 75, 0),
        new("rd_balloon", Rare, -150, 75, 50),
        new("rd_balloon", Rare, -150, 75, -50),
        new("rd_balloon", Rare, -300, 75, 200),
        new("rd_balloon", Rare, -300, 75, -200),
        new("rd_balloon", Rare, -300, 75, 100),
        new("rd_balloon", Rare, -300, 75, -100),
    };

    private static readonly Line[] OutroLines = { new(BLACK_MISSIONGIVER, "missions_bk026_outro01", HAPPY) };

    public MissionBK026(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Measured as time because of isTimer; without the flag, 120 would be a count that nothing
        // in this class raises.
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        // Comes before the first yield, so the truck limit is already set when the briefing
        // begins.
        Restrict(Medium, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Waits for the briefing's last Status.
        Spawn(Balloons);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
