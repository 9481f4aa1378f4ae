/*
 * Replaces the AI's card play, switched off in the constructor, with a scripted attack. Content
 * restricts airplanes, plays the briefing, spawns the tank group and repeats a pair of rifles
 * until the wave loop ends, then goes on to the debriefing. Capture events run beside that
 * sequence and fail the tertiary objective when TeamB takes a point.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl029: the AI plays no card; a mega tank and rifles after the briefing, two rifles every 200 ticks; the enemy
/// takes no capture point; no airplanes from Medium on.
/// </summary>
public class MissionBL029 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_COMMANDER, "missions_bl029_intro01", THINKING),
        new(BLACK_COMMANDER, "missions_bl029_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl029_intro03", ANGRY),
        new(BLACK_COMMANDER, "missions_bl029_intro04", HAPPY),
    };

    private static readonly SpawnAt[] Opening =
    {
        new("bk_megatank", Legendary, -300, 0, 0),
        new("bk_rifle", Common, -300, 0, 25),
        new("bk_rifle", Common, -300, 0, -25),
    };

    /// <summary>
    /// The single wave sits at offset 0 of a cycle that is as long as one step, 200 ticks, so each
    /// step matches it: ticks 0, 200 and 400 bring the same two rifles.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bk_rifle", Common, -300, 0, 25), new("bk_rifle", Common, -300, 0, -25) }),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_MISSIONGIVER, "missions_bl029_outro01", ANGRY),
        new(BLACK_COMMANDER, "missions_bl029_outro02", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl029_outro03", ANGRY),
        new(BLACK_COMMANDER, "missions_bl029_outro04", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl029_outro05", ANGRY),
        new(BLACK_COMMANDER, "missions_bl029_outro06", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl029_outro07", ANGRY),
        new(BLUE_GENERAL, "missions_bl029_outro08", CONTROLLED),
    };

    public MissionBL029(MissionContext context)
        : base(context)
    {
        // Done in the constructor, and so before Content can start, which keeps the AI from
        // playing cards during the briefing too.
        DisableAI();
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Opening);
        foreach (var s in WaveLoop(200, 200, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
