using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd009, without dialogue: pairs of blue tibble tanks at the start and at a period by difficulty; from Medium on
/// the enemy takes no capture point; no aircraft, trucks or tanks on Hard.
/// </summary>
/// <remarks>As the campaign was written, the wave loop sits in an outer loop: one frame more passes before the ending.</remarks>
public class MissionRD009 : MissionSequence
{
    private static readonly SpawnAt[] Pair =
    {
        new("bl_tibbletank", Rare, -300, 0, -160),
        new("bl_tibbletank", Rare, -300, 0, 160),
    };

    private static readonly Wave[] Waves = { new(0, Pair) };

    public MissionRD009(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        Spawn(Pair);
        while (IsInProgress)
        {
            lastWaveTick = -1;
            var period = ByDifficulty(600, 450, 300);
            foreach (var s in WaveLoop(period, period > 0 ? period : 1, Waves))
                yield return s;
            yield return Status.Running;
        }
        foreach (var s in StandardEnding())
            yield return s;
    }
}
