using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd027, without dialogue: pairs of black bikes every 100 ticks on a rotating lane, heading for the player's side;
/// no aircraft, trucks or tanks from Medium on; on Hard the enemy takes no capture point.
/// </summary>
/// <remarks>As the campaign was balanced, both bikes of a pair head for the first one's point.</remarks>
public class MissionRD027 : MissionSequence
{
    private static readonly float[] Lanes = { -160, 160, 0 };

    private readonly Action<int> _wave;

    public MissionRD027(MissionContext context)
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
        var lane = Lane(tick, 100, Lanes);
        var target = new Vector3(300, 0, lane + 15);
        Spawn(new SpawnAt("bk_bike", Common, -300, 0, lane + 15, PlayAt: target));
        Spawn(new SpawnAt("bk_bike", Common, -300, 0, lane - 15, PlayAt: target));
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in WaveLoop(100, _wave))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
