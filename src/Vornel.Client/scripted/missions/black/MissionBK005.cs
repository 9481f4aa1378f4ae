using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk005, without dialogue: pairs of red drones at a period by difficulty on a rotating lane, heading for the
/// player's side; no trucks from Medium on; on Hard the enemy takes no capture point.
/// </summary>
/// <remarks>As the campaign was balanced, both drones of a pair head for the first one's point.</remarks>
public class MissionBK005 : MissionSequence
{
    private static readonly float[] Lanes = { -160, 160, 0 };

    private readonly Action<int> _wave;
    private int _period;

    public MissionBK005(MissionContext context)
        : base(context)
    {
        _wave = Wave;
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    private void Wave(int tick)
    {
        var lane = Lane(tick, _period, Lanes);
        var target = new Vector3(300, 0, lane + 15);
        Spawn(new SpawnAt("rd_drone", Epic, -300, 75, lane + 15, PlayAt: target));
        Spawn(new SpawnAt("rd_drone", Epic, -300, 75, lane - 15, PlayAt: target));
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck);
        _period = ByDifficulty(300, 200, 100);
        foreach (var s in WaveLoop(_period, _wave))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
