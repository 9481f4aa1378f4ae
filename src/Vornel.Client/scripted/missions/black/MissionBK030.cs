/*
 * Sets card limits, plays a short briefing and hands over to the standard ending with its
 * debriefing. Content spawns nothing itself and adds no waves. The one event override,
 * CaptureStateChange, works beside that path and can cost the player Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk030, the campaign's end: the enemy takes no capture point; no infantry or heavy from Medium on; a long debriefing.</summary>
public class MissionBK030 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bk030_intro01", ANGRY),
        new(RED_ADMIRAL, "missions_bk030_intro02", ANGRY),
        new(BLACK_COMMANDER, "missions_bk030_intro03", HAPPY),
    };

    /// <summary>
    /// Passed whole to StandardEnding; array order is the order of the numbered texts, so a new
    /// line belongs at its place in the talk.
    /// </summary>
    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_bk030_outro01", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bk030_outro02", ANGRY),
        new(BLACK_COMMANDER, "missions_bk030_outro03", ANGRY),
        new(BLACK_COMMANDER, "missions_bk030_outro04", HAPPY),
        new(BLUE_GENERAL, "missions_bk030_outro05", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk030_outro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bk030_outro07", HAPPY),
        new(BLACK_COMMANDER, "missions_bk030_outro08", THINKING),
        new(BLACK_COMMANDER, "missions_bk030_outro09", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk030_outro10", ANGRY),
        new(BLACK_COMMANDER, "missions_bk030_outro11", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk030_outro12", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk030_outro13", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk030_outro14", HAPPY),
        new(BLACK_COMMANDER, "missions_bk030_outro15", THINKING),
        new(BLACK_COMMANDER, "missions_bk030_outro16", HAPPY),
        new(BLACK_COMMANDER, "missions_bk030_outro17", HAPPY),
    };

    public MissionBK030(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // A single capture by TeamB is enough to call Fail, and no code here restores the goal if
        // the point is retaken.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Medium is the lowest difficulty at which the limit applies, so Hard has it too. As the
        // body is an iterator, this runs when the caller asks for the first Status, not when
        // Content is called.
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Keeps yielding until the ending's own sequence is finished; Content ends with it.
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
