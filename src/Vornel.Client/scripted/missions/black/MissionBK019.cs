/*
 * Runs a mission along two paths that meet only in the inherited objective state. Content hands
 * out the Status values of the briefing and then of the ending, so its caller sets the pace. Spawn
 * and capture events come in through separate overrides: own tank deployments raise Secondary, and
 * a capture by TeamB fails Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk019: five own tanks; the enemy takes no capture point; an alarm in the briefing, an earthquake in the debriefing.</summary>
public class MissionBK019 : MissionSequence
{
    /// <summary>
    /// The fourth line carries a lambda that picks guiAlarm from the object passed to it. Being
    /// static it captures nothing, so this shared array holds no mission instance.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(BLACK_COMMANDER, "missions_bk019_intro01", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk019_intro02", THINKING),
        new(BLACK_COMMANDER, "missions_bk019_intro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bk019_intro04", THINKING, static s => s.guiAlarm),
        new(BLACK_MISSIONGIVER, "missions_bk019_intro05", ANGRY),
        new(BLACK_COMMANDER, "missions_bk019_intro06", ANGRY),
        new(BLACK_COMMANDER, "missions_bk019_intro07", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_bk019_outro01", HAPPY),
        new(RED_ADMIRAL, "missions_bk019_outro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk019_outro03", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk019_outro04", HAPPY),
        new(BLACK_COMMANDER, "missions_bk019_outro05", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk019_outro06", HAPPY),
        new(RED_ADMIRAL, "missions_bk019_outro07", THINKING, static s => s.earthquake),
        new(RED_ADMIRAL, "missions_bk019_outro08", ANGRY),
        new(BLUE_GENERAL, "missions_bk019_outro09", ANGRY),
        new(BLACK_COMMANDER, "missions_bk019_outro10", HAPPY),
        new(BLACK_COMMANDER, "missions_bk019_outro11", ANGRY),
        new(BLUE_GENERAL, "missions_bk019_outro12", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk019_outro13", HAPPY),
        new(BLACK_COMMANDER, "missions_bk019_outro14", THINKING),
        new(BLACK_COMMANDER, "missions_bk019_outro15", HAPPY),
    };

    public MissionBK019(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Sets the number EntitySpawned counts towards; both must name the same slot, or the tanks
        // would add to a goal without this target.
        Aim(Secondary, 5);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnDeployment(ev, Entity.Type.Tank))
            Count(Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // Tertiary is given no target in this class; it is lost by this one event and nothing here
        // counts towards it.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // The ending is not enumerated until the briefing's sequence has run out.
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
