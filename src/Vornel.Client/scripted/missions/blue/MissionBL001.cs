/*
 * Runs a briefing and a standard ending while captures by the player's side feed the Secondary
 * count. Content gives the order of the stages; CaptureStateChange reacts to events in between and
 * shares only the inherited objective state with it.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl001: destroy the enemy headquarters; the secondary counts the capture points the player's side takes (two);
/// on Hard the player has no aircraft.
/// </summary>
public class MissionBL001 : MissionSequence
{
    /// <summary>
    /// The first and sixth lines bring an effect, picked by a static lambda from the object it
    /// receives; the others leave that argument out.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl001_intro01", THINKING, static s => s.earthquake),
        new(BLUE_GENERAL, "missions_bl001_intro02", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl001_intro03", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl001_intro04", THINKING),
        new(BLUE_GENERAL, "missions_bl001_intro05", THINKING),
        new(BLUE_GENERAL, "missions_bl001_intro06", ANGRY, static s => s.explosion),
        new(BLUE_MISSIONGIVER, "missions_bl001_intro07", ANGRY),
        new(BLUE_GENERAL, "missions_bl001_intro08", ANGRY),
        new(BLUE_GENERAL, "missions_bl001_intro09", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_bl001_outro01", HAPPY),
        new(RED_ADMIRAL, "missions_bl001_outro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl001_outro03", HAPPY),
        new(RED_ADMIRAL, "missions_bl001_outro04", ANGRY),
        new(RED_ADMIRAL, "missions_bl001_outro05", ANGRY),
        new(RED_ADMIRAL, "missions_bl001_outro06", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl001_outro07", ANGRY),
        new(RED_ADMIRAL, "missions_bl001_outro08", HAPPY),
    };

    public MissionBL001(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Two captures are needed, counted as events and not as points held at the same time.
        Aim(Secondary, 2);
    }

    /// <summary>Every capture by the player's side counts, a point lost and taken back twice.</summary>
    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // TeamA is the player's side. A capture by TeamB is passed over here, so losing a point
        // neither lowers the count nor fails the goal.
        if (IsCapturedBy(ev, Team.TeamId.TeamA))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Starts at Hard, so on Medium the player keeps both kinds of aircraft. It stands before
        // the dialogue, so the limit is set ahead of the briefing's first Status.
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
