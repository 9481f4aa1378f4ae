/*
 * Runs a mission whose own script is only talk: Content yields the intro and then the standard
 * ending, with no spawns of its own. The extra pressure comes from the AI rate set in the
 * constructor. Objectives are judged by events, with deaths feeding the secondary and captures the
 * tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl011: a long briefing; from Medium on the AI gains manpower twice as fast; at most ten blue losses; the enemy
/// takes no capture point.
/// </summary>
public class MissionBL011 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl011_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl011_intro02", HAPPY),
        new(BLUE_GENERAL, "missions_bl011_intro03", HAPPY),
        new(BLUE_GENERAL, "missions_bl011_intro04", HAPPY),
        new(BLUE_GENERAL, "missions_bl011_intro05", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl011_intro06", HAPPY),
        new(RED_UNKNOWN, "missions_bl011_intro07", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl011_intro08", HAPPY),
        new(RED_UNKNOWN, "missions_bl011_intro09", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl011_intro10", HAPPY),
        new(RED_ADMIRAL, "missions_bl011_intro11", HAPPY),
        new(RED_SPY, "missions_bl011_intro12", HAPPY),
        new(BLUE_GENERAL, "missions_bl011_intro13", ANGRY),
        new(RED_ADMIRAL, "missions_bl011_intro14", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_bl011_outro01", ANGRY),
        new(RED_ADMIRAL, "missions_bl011_outro02", HAPPY),
    };

    public MissionBL011(MissionContext context)
        : base(context)
    {
        // The comparison covers Medium and Hard; Easy leaves the rate untouched.
        if (Difficulty >= Medium)
            SetAIRate(Fixed.TWO);
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // failTarget turns ten from a goal to reach into a limit on losses.
        Aim(Secondary, 10, failTarget: true);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // Must name the same objective that received the limit in SetupMissionObjectives, or
        // losses would count against another aim.
        CountLoss(ev, "bl", Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // One capture by TeamB is enough, and nothing in this class takes the failure back if the
        // point is regained.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
