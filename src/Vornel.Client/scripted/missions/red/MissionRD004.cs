using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd004: after the briefing a mech soldier joins the player every 300 ticks on a rotating lane, heading for the
/// enemy's side; the enemy takes no capture point; no infantry or heavy on Hard.
/// </summary>
public class MissionRD004 : MissionSequence
{
    private static readonly float[] Lanes = { -160, 160, 0 };

    private static readonly Line[] Intro = { new(RED_ADMIRAL, "missions_rd004_intro01", HAPPY) };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_rd004_outro01", ANGRY),
        new(RED_ADMIRAL, "missions_rd004_outro02", HAPPY),
    };

    private readonly Action<int> _wave;

    public MissionRD004(MissionContext context)
        : base(context)
    {
        _wave = Wave;
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    private void Wave(int tick)
    {
        var lane = Lane(tick, 300, Lanes);
        Spawn(new SpawnAt("rd_mechasoldier", Common, 300, 0, lane, Player: 1, PlayAt: new Vector3(-300, 0, lane)));
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in WaveLoop(300, _wave))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
