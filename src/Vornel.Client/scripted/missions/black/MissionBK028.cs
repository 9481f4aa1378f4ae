/*
 * Leads from briefing to ending without spawning units of its own, while two event handlers settle
 * the side goals. Own infantry and heavy deployments feed one shared Secondary count; an enemy
 * capture fails Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk028: ten own infantry or heavy units; the enemy takes no capture point; a machine and an alarm in the briefing.</summary>
public class MissionBK028 : MissionSequence
{
    /// <summary>
    /// Two lines carry a static lambda that picks an effect from its argument. The choice is made
    /// when the lambda is called, so this table needs no live object when the class is initialised.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk028_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk028_intro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk028_intro03", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk028_intro04", THINKING),
        new(BLACK_COMMANDER, "missions_bk028_intro05", HAPPY),
        new(BLACK_COMMANDER, "missions_bk028_intro06", ANGRY),
        new(BLACK_COMMANDER, "missions_bk028_intro07", HAPPY, static s => s.machineStart),
        new(BLACK_MISSIONGIVER, "missions_bk028_intro08", ANGRY, static s => s.guiAlarm),
        new(BLACK_COMMANDER, "missions_bk028_intro09", ANGRY),
        new(BLUE_GENERAL, "missions_bk028_intro10", CONTROLLED),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_MISSIONGIVER, "missions_bk028_outro01", ANGRY),
        new(BLUE_GENERAL, "missions_bk028_outro02", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk028_outro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bk028_outro04", HAPPY),
    };

    public MissionBK028(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 10);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // The two tests are joined by a logical or, so one event adds at most one. The kinds may
        // be mixed: six infantry and four heavy deployments reach the ten.
        if (IsOwnDeployment(ev, Entity.Type.Infantry) || IsOwnDeployment(ev, Entity.Type.Heavy))
            Count(Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // TeamB is the enemy side; captures by the player's side change nothing here.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Starts after the briefing's last Status has been handed out.
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
