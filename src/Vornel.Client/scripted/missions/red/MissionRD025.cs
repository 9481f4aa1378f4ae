/*
 * Plays a timed attack on two black mortar positions, each with a medic truck. Objective setup
 * puts a 120-second timer on the tertiary objective. Content restricts unit types first, yields
 * the briefing, places the positions and then passes on the standard ending, so the order of its
 * statements is the order the player meets.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd025: black mortars and medic trucks after the briefing; no helicopters or trucks from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionRD025 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd025_intro01", HAPPY),
        new(BLACK_SPY, "missions_rd025_intro02", HAPPY),
        new(RED_SOLDIER, "missions_rd025_intro03", HAPPY),
        new(BLACK_SPY, "missions_rd025_intro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd025_intro05", ANGRY),
    };

    /// <summary>
    /// Two mirrored pairs at z -60 and 60: the mortar stands at x -200 and its truck 25 units
    /// further along x, at -175. Without a From, all four come at every difficulty.
    /// </summary>
    private static readonly SpawnAt[] Support =
    {
        new("bk_mortar", Common, -200, 0, -60),
        new("bk_medictruck", Rare, -175, 0, -60),
        new("bk_mortar", Common, -200, 0, 60),
        new("bk_medictruck", Rare, -175, 0, 60),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_SPY, "missions_rd025_outro01", ANGRY),
        new(RED_ADMIRAL, "missions_rd025_outro02", ANGRY),
        new(RED_ADMIRAL, "missions_rd025_outro03", THINKING),
        new(RED_ADMIRAL, "missions_rd025_outro04", HAPPY),
        new(RED_ADMIRAL, "missions_rd025_outro05", HAPPY),
        new(RED_SOLDIER, "missions_rd025_outro06", HAPPY),
        new(BLACK_SPY, "missions_rd025_outro07", THINKING),
        new(RED_ADMIRAL, "missions_rd025_outro08", HAPPY),
        new(RED_ADMIRAL, "missions_rd025_outro09", HAPPY),
        new(BLACK_SPY, "missions_rd025_outro10", HAPPY),
        new(RED_SPY, "missions_rd025_outro11", HAPPY),
    };

    public MissionRD025(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        // Airplane is not listed, so this call leaves airplanes alone. It precedes the first yield
        // and thus applies before the briefing begins.
        Restrict(Medium, Entity.Type.Helicopter, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Support);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
