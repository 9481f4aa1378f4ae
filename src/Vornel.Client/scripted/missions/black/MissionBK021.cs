/*
 * Doubles the AI's rate on construction, then leads from briefing to ending while events settle
 * the two side goals. Content yields the Status values of both dialogue stages in order.
 * EntitySpawned raises Secondary towards the target set in SetupMissionObjectives, and
 * CaptureStateChange fails Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk021: the AI gains manpower twice as fast; twenty own spawns; the enemy takes no capture point.</summary>
public class MissionBK021 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk021_intro01", THINKING),
        new(BLACK_COMMANDER, "missions_bk021_intro02", HAPPY),
        new(BLUE_GENERAL, "missions_bk021_intro03", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bk021_intro04", HAPPY),
        new(BLACK_COMMANDER, "missions_bk021_intro05", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk021_intro06", THINKING),
        new(BLACK_COMMANDER, "missions_bk021_intro07", HAPPY),
        new(BLACK_COMMANDER, "missions_bk021_intro08", THINKING),
        new(BLACK_SPY, "missions_bk021_intro09", THINKING),
        new(BLACK_COMMANDER, "missions_bk021_intro10", ANGRY),
        new(BLACK_COMMANDER, "missions_bk021_intro11", ANGRY),
        new(BLACK_COMMANDER, "missions_bk021_intro12", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_bk021_outro01", HAPPY),
        new(BLACK_SPY, "missions_bk021_outro02", THINKING),
        new(BLACK_COMMANDER, "missions_bk021_outro03", THINKING),
        new(BLACK_SPY, "missions_bk021_outro04", HAPPY),
        new(BLACK_SPY, "missions_bk021_outro05", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk021_outro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bk021_outro07", THINKING),
    };

    public MissionBK021(MissionContext context)
        : base(context)
    {
        // Set in the constructor, so the doubled rate is in place before Content yields its first
        // Status.
        SetAIRate(Fixed.TWO);
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Twenty is reached by single spawn events: EntitySpawned adds one call of Count for a
        // matching event.
        Aim(Secondary, 20);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // No entity type is passed to the test, so this class does not narrow the goal to one kind
        // of unit.
        if (IsOwnSpawn(ev))
            Count(Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // Captures by the player's own side fall through without effect here.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Re-yielding hands control back to the caller between dialogue steps; the ending starts
        // after the last of them.
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
