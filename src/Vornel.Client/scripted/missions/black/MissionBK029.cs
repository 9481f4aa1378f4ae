using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk029, without dialogue: the AI plays no card; air engineers and a gunship at the start, two engineers every 200
/// ticks; no trucks from Medium on; no own tower lost.
/// </summary>
public class MissionBK029 : MissionSequence
{
    private static readonly SpawnAt[] Opening =
    {
        new("bl_engineerMissionAir", Epic, -300, 0, 25, Visual: "bl_engineer"),
        new("bl_engineerMissionAir", Epic, -300, 0, -25, Visual: "bl_engineer"),
        new("bl_gunship", Epic, -300, 75, 0),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_engineer", Epic, -300, 0, 25), new("bl_engineer", Epic, -300, 0, -25) }),
    };

    public MissionBK029(MissionContext context)
        : base(context)
    {
        DisableAI();
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck);
        Spawn(Opening);
        foreach (var s in WaveLoop(200, 200, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
