/*
 * Adds no units or waves of its own: Content plays the briefing and passes straight to the
 * standard ending. The mission's own rules are driven by events instead. SetupMissionObjectives
 * sets the secondary target to 20, EntitySpawned counts towards it, and CaptureStateChange fails
 * the tertiary objective.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl030, the campaign's end: twenty own spawns; the enemy takes no capture point; long briefing and debriefing.</summary>
public class MissionBL030 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl030_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_intro02", CONTROLLED),
        new(BLUE_GENERAL, "missions_bl030_intro03", CONTROLLED),
        new(BLUE_MISSIONGIVER, "missions_bl030_intro04", THINKING),
        new(BLUE_GENERAL, "missions_bl030_intro05", CONTROLLED),
        new(BLUE_GENERAL, "missions_bl030_intro06", CONTROLLED),
        new(BLUE_GENERAL, "missions_bl030_intro07", CONTROLLED),
        new(BLUE_MISSIONGIVER, "missions_bl030_intro08", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl030_intro09", ANGRY),
        new(BLUE_GENERAL, "missions_bl030_intro10", CONTROLLED),
        new(BLUE_GENERAL, "missions_bl030_intro11", CONTROLLED),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_bl030_outro01", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl030_outro02", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro03", THINKING),
        new(BLUE_GENERAL, "missions_bl030_outro04", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl030_outro05", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro06", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl030_outro07", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro08", HAPPY),
        new(BLUE_TRUCKERTOM, "missions_bl030_outro09", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro10", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl030_outro11", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro12", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro13", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl030_outro14", HAPPY),
        new(BLUE_GENERAL, "missions_bl030_outro15", HAPPY),
    };

    public MissionBL030(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Set after the base call, so that a default made there cannot overwrite the 20.
        Aim(Secondary, 20);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // No entity type is passed, so the count is not tied to one kind of unit as it is for the
        // trucks of bl026.
        if (IsOwnSpawn(ev))
            Count(Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // TeamB is the enemy's side. One capture by it is enough, and nothing here takes the
        // failure back if the player wins the point again.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // No wave loop stands between the briefing and this call, so waiting out the battle before
        // the debriefing is left to StandardEnding.
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
