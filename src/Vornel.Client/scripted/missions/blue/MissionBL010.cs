using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl010: pairs of rifles enter on a rotating lane at a period by difficulty and head for the player's side; the
/// enemy takes no capture point while its headquarters stands; no aircraft, trucks or tanks on Hard.
/// </summary>
/// <remarks>As the campaign was balanced, both rifles of a pair head for the first one's play location.</remarks>
public class MissionBL010 : MissionSequence
{
    private static readonly float[] Lanes = { -160, 160, 0 };

    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl010_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl010_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl010_intro03", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl010_intro04", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl010_intro05", HAPPY),
        new(BLUE_GENERAL, "missions_bl010_intro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bl010_intro07", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl010_intro08", THINKING),
        new(BLACK_COMMANDER, "missions_bl010_intro09", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_bl010_outro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl010_outro02", THINKING),
        new(BLUE_GENERAL, "missions_bl010_outro03", THINKING),
    };

    private readonly Action<int> _wave;
    private int _period;

    public MissionBL010(MissionContext context)
        : base(context)
    {
        _wave = Wave;
    }

    /// <summary>Every enemy capture counts; one while the enemy's headquarters stands fails the secondary.</summary>
    public override void CaptureStateChange(CaptureStateChangeEvent ev) => CountCapturesUpTo(ev, Team.TeamId.TeamB, Secondary);

    private void Wave(int tick)
    {
        var lane = Lane(tick, _period, Lanes);
        var target = new Vector3(300, 0, lane + 15);
        Spawn(new SpawnAt("bk_rifle", Common, -300, 0, lane + 15, PlayAt: target));
        Spawn(new SpawnAt("bk_rifle", Common, -300, 0, lane - 15, PlayAt: target));
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        _period = ByDifficulty(300, 200, 100);
        foreach (var s in WaveLoop(_period, _wave))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
