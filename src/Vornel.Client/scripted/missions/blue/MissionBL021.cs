/*
 * Makes the mission harder from Medium on in two separate places: the constructor doubles the AI
 * rate, and Content bars tank cards before the first line of the intro. After the talk the
 * standard ending takes over, and nothing is spawned from here. Captures are judged by events,
 * apart from the sequence.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl021: from Medium on the AI runs twice as fast and tanks are barred; the enemy takes no capture point.</summary>
public class MissionBL021 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl021_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro02", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro03", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro04", THINKING),
        new(BLUE_TRUCKERTOM, "missions_bl021_intro05", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro06", THINKING),
        new(BLUE_TRUCKERTOM, "missions_bl021_intro07", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro08", ANGRY),
        new(BLUE_TRUCKERTOM, "missions_bl021_intro09", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro10", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl021_intro11", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_bl021_outro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl021_outro02", ANGRY),
    };

    public MissionBL021(MissionContext context)
        : base(context)
    {
        // Medium and Hard both pass this test; on Easy no rate is set here. It needs the
        // difficulty to be known once the base constructor has run.
        if (Difficulty >= Medium)
            SetAIRate(Fixed.TWO);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // The first capture by TeamB settles it; regaining the point does not undo the failure
        // here.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
