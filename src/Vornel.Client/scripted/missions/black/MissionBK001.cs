/*
 * Drives a capture mission along two paths that meet only in the inherited objective state.
 * Content is the script: it limits the unit types, then hands on the statuses of the briefing and
 * of the ending one by one. CaptureStateChange runs beside it on game events and feeds the
 * Secondary objective, whose aim SetupMissionObjectives has set.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk001: two capture points taken by the player's side; no aircraft on Hard.</summary>
public class MissionBK001 : MissionSequence
{
    /// <summary>
    /// The static lambdas on two of the lines capture nothing, so this array, shared by all
    /// instances, ties no mission object to itself.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk001_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk001_intro02", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bk001_intro04", HAPPY),
        new(BLACK_COMMANDER, "missions_bk001_intro05", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro06", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro07", ANGRY, static s => s.earthquake),
        new(BLACK_COMMANDER, "missions_bk001_intro08", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro09", THINKING),
        new(BLACK_COMMANDER, "missions_bk001_intro10", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro11", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk001_intro12", ANGRY, static s => s.guiAlarm),
        new(BLACK_COMMANDER, "missions_bk001_intro13", HAPPY),
        new(BLACK_COMMANDER, "missions_bk001_intro14", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_SPY, "missions_bk001_outro01", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk001_outro02", HAPPY),
        new(RED_SPY, "missions_bk001_outro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bk001_outro04", ANGRY),
    };

    public MissionBK001(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 2);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // No record is kept of which point changed hands: each event accepted for TeamA leads to
        // one Count call, and the aim is 2.
        if (IsCapturedBy(ev, Team.TeamId.TeamA))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Content is an iterator, so this runs when the first status is asked for, not when
        // Content is called.
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
