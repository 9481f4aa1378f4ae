/*
 * Sends a Legendary rd_mechasoldier into the field on each wave call, while the objectives are
 * judged by events. Content plays the intro, fixes the period from the difficulty and hands the
 * stored delegate to the wave loop, which calls back into Wave. Spawn and capture events arrive
 * apart from that sequence and only touch the objectives.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl008: a mech soldier enters at a period by difficulty on a rotating lane; the enemy takes no capture point;
/// twenty own spawns. The AI gains manpower more slowly below Hard.
/// </summary>
public class MissionBL008 : MissionSequence
{
    private static readonly float[] Lanes = { -160, 160, 0 };

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl008_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl008_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl008_intro03", HAPPY),
        new(BLUE_GENERAL, "missions_bl008_intro04", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl008_intro05", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(BLUE_GENERAL, "missions_bl008_outro01", HAPPY) };

    private readonly Action<int> _wave;
    /// <summary>
    /// Zero until Content has played the intro. Wave reads it for each lane choice, so it must be
    /// set before the wave loop starts.
    /// </summary>
    private int _period;

    public MissionBL008(MissionContext context)
        : base(context)
    {
        // Hard matches neither branch and keeps the rate it already had.
        if (Difficulty == Easy)
            SetAIRate(Fixed.ONE_HALF);
        else if (Difficulty == Medium)
            SetAIRate(Fixed.TWO_THIRD);
        _wave = Wave;
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 20);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnSpawn(ev))
            Count(Tertiary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    private void Wave(int tick) =>
        Spawn(new SpawnAt("rd_mechasoldier", Legendary, -300, 0, Lane(tick, _period, Lanes)));

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // The loop and the lane choice must share this one value, which is why it is kept in a
        // field.
        _period = ByDifficulty(1000, 750, 500);
        foreach (var s in WaveLoop(_period, _wave))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
