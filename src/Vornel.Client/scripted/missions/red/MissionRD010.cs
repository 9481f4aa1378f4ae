/*
 * Sets a prepared line of black guns against the player, with no waves to follow. Content
 * restricts aircraft, spawns the guns, plays the briefing and then leaves the battle to the
 * standard ending. Capture events run beside it and fail the secondary objective when TeamB takes
 * a point.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd010: a line of black guns before the briefing, doubled from Medium on; from Medium on the enemy takes no capture point; no aircraft on Hard.</summary>
public class MissionRD010 : MissionSequence
{
    /// <summary>
    /// Below Medium only the three rear guns appear, at x -150 and -175. From Medium on three more
    /// stand further forward, at x 0 and -75.
    /// </summary>
    private static readonly SpawnAt[] Guns =
    {
        new("bk_howitzer", Rare, 0, 0, 0, From: Medium),
        new("bk_atgun", Rare, -75, 0, 160, From: Medium),
        new("bk_atgun", Rare, -75, 0, -160, From: Medium),
        new("bk_atgun", Rare, -150, 0, 50),
        new("bk_atgun", Rare, -150, 0, -50),
        new("bk_howitzer", Rare, -175, 0, 0),
    };

    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd010_intro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd010_intro02", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd010_intro03", THINKING),
        new(BLACK_COMMANDER, "missions_rd010_intro04", HAPPY),
        new(RED_ADMIRAL, "missions_rd010_intro05", ANGRY),
        new(BLACK_COMMANDER, "missions_rd010_intro06", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd010_intro07", ANGRY),
        new(BLACK_COMMANDER, "missions_rd010_intro08", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_rd010_outro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd010_outro02", ANGRY),
        new(RED_ADMIRAL, "missions_rd010_outro03", THINKING),
        new(RED_ADMIRAL, "missions_rd010_outro04", HAPPY),
    };

    public MissionRD010(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // The handler tests no difficulty itself; it reports the failure whichever one is being
        // played.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter);
        // Spawned before the dialogue loop, so the line already stands while the briefing plays.
        // Moving it below the loop would hold the guns back until the talk is over.
        Spawn(Guns);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
