/*
 * Consists of dialogue around an otherwise unscripted battle: it spawns nothing of its own.
 * Content restricts infantry and heavy units, plays the briefing and passes to the standard ending
 * with the debriefing line. Capture events reach the mission separately and fail the tertiary
 * objective when TeamB takes a point.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd011: a long briefing; no infantry or heavy from Medium on; on Hard the enemy takes no capture point.</summary>
public class MissionRD011 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd011_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro02", HAPPY),
        new(RED_SPY, "missions_rd011_intro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd011_intro05", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd011_intro06", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro07", HAPPY),
        new(RED_SPY, "missions_rd011_intro08", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro09", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro10", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_rd011_intro11", HAPPY),
        new(RED_ADMIRAL, "missions_rd011_intro12", HAPPY),
        new(RED_SPY, "missions_rd011_intro13", HAPPY),
        new(BLUE_GENERAL, "missions_rd011_intro14", ANGRY),
        new(RED_ADMIRAL, "missions_rd011_intro15", ANGRY),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_rd011_outro01", HAPPY) };

    public MissionRD011(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // Captures by the player's own side fall through without effect on this objective.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Runs when the first status is pulled, not when Content is called, and so takes effect
        // before the first line of the briefing.
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
