/*
 * Plays the intro over a field without its garrison, then spawns five machine gunners and a medic
 * truck and runs the standard ending.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl023: machine gunners and a medic truck after the briefing; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBL023 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl023_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl023_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl023_intro03", THINKING),
    };

    /// <summary>
    /// No entry names a difficulty, so the garrison does not grow with it; the limits on cards and
    /// time make the difference instead.
    /// </summary>
    private static readonly SpawnAt[] Garrison =
    {
        new("bk_hmg", Rare, 0, 0, 0),
        new("bk_hmg", Rare, -75, 0, 160),
        new("bk_hmg", Rare, -75, 0, -160),
        new("bk_hmg", Rare, -150, 0, 50),
        new("bk_hmg", Rare, -150, 0, -50),
        new("bk_medictruck", Rare, -200, 0, 0),
    };

    private static readonly Line[] OutroLines = { new(BLUE_MISSIONGIVER, "missions_bl023_outro01", HAPPY) };

    public MissionBL023(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // The tertiary is measured in time, so no handler in this class counts towards it.
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Reached only once the intro has yielded its last status, so the units cannot appear
        // during the talk.
        Spawn(Garrison);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
