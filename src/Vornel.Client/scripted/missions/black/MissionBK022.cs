/*
 * Holds the enemy group back until the briefing is over, then leaves the rest to the standard
 * ending. The order of calls in Content is what makes this work: card limits first, dialogue next,
 * spawn last.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk022: red machine gunners and a medic truck after the briefing; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBK022 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_SPY, "missions_bk022_intro01", HAPPY),
        new(BLACK_SPY, "missions_bk022_intro02", THINKING),
        new(BLACK_SPY, "missions_bk022_intro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bk022_intro04", HAPPY),
    };

    /// <summary>
    /// The numbers are x, height and z. The gunners stand mirrored about z 0, at 160 and 50 to
    /// either side, with the truck rearmost at x -175.
    /// </summary>
    private static readonly SpawnAt[] Group =
    {
        new("rd_hmg", Rare, 0, 0, 0),
        new("rd_hmg", Rare, -75, 0, 160),
        new("rd_hmg", Rare, -75, 0, -160),
        new("rd_hmg", Rare, -150, 0, 50),
        new("rd_hmg", Rare, -150, 0, -50),
        new("rd_medictruck", Rare, -175, 0, 0),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_SPY, "missions_bk022_outro01", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk022_outro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk022_outro03", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk022_outro04", THINKING),
    };

    public MissionBK022(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // The isTimer flag makes 120 a time limit instead of a count, so no handler here calls
        // Count for Tertiary.
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Reached when the dialogue's sequence has ended; moved above the loop, the group would
        // already stand on the field during the briefing.
        Spawn(Group);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
