/*
 * Turns on how many points the player's side captures. SetupMissionObjectives sets the target, and
 * capture events go to CountCapturesUpTo, which advances or fails the secondary objective. Content
 * restricts aircraft, plays the briefing and leaves the battle to the standard ending.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd001: exactly two capture points taken by the player's side; no aircraft on Hard.</summary>
/// <remarks>As the campaign was balanced, a third capture while the enemy headquarters stands fails the secondary: its text asks for two.</remarks>
public class MissionRD001 : MissionSequence
{
    /// <summary>
    /// The fifth line also carries a selector for the earthquake member. A static lambda captures
    /// nothing, so this shared array holds no reference to a particular mission.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd001_intro01", THINKING),
        new(RED_MISSIONGIVER, "missions_rd001_intro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd001_intro03", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd001_intro04", HAPPY),
        new(RED_ADMIRAL, "missions_rd001_intro05", ANGRY, static s => s.earthquake),
        new(RED_MISSIONGIVER, "missions_rd001_intro06", ANGRY),
        new(RED_ADMIRAL, "missions_rd001_intro07", THINKING),
        new(RED_MISSIONGIVER, "missions_rd001_intro08", THINKING),
        new(RED_ADMIRAL, "missions_rd001_intro09", ANGRY),
        new(RED_ADMIRAL, "missions_rd001_intro10", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_rd001_outro01", ANGRY),
        new(BLUE_GENERAL, "missions_rd001_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd001_outro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd001_outro04", HAPPY),
    };

    public MissionRD001(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // The first capture makes it 1 of 2 and the second completes it; one more can still turn
        // it into a failure.
        Aim(Secondary, 2);
    }

    /// <summary>
    /// TeamA is the player's side, so captures are counted here, where other missions watch TeamB
    /// in order to fail an objective.
    /// </summary>
    public override void CaptureStateChange(CaptureStateChangeEvent ev) => CountCapturesUpTo(ev, Team.TeamId.TeamA, Secondary);

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
