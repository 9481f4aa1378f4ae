/*
 * Gives the enemy a faster economy and the player fewer unit types. The rate is set once in the
 * constructor, before any part of the script can run, while the type limits wait until Content is
 * first advanced. The capture handler can fail Tertiary at any time, independently of the
 * dialogue.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk011: the AI gains manpower twice as fast; no trucks, helicopters, infantry or heavy from Medium on; the enemy
/// takes no capture point.
/// </summary>
public class MissionBK011 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk011_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk011_intro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk011_intro03", ANGRY, static s => s.guiAlarm),
        new(BLACK_MISSIONGIVER, "missions_bk011_intro04", ANGRY),
        new(BLACK_COMMANDER, "missions_bk011_intro05", ANGRY),
        new(BLACK_COMMANDER, "missions_bk011_intro06", THINKING),
        new(BLACK_COMMANDER, "missions_bk011_intro07", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk011_intro08", THINKING),
        new(BLACK_COMMANDER, "missions_bk011_intro09", ANGRY),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_bk011_outro01", ANGRY) };

    public MissionBK011(MissionContext context)
        : base(context)
    {
        // No difficulty is tested here, so the doubled rate holds on Easy settings as well as on
        // Hard.
        SetAIRate(Fixed.TWO);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // TeamB is the enemy's side; a single capture by it is enough to call Fail, and nothing
        // here takes that back.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck, Entity.Type.Helicopter, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
