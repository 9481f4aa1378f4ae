using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk016, without dialogue: the AI plays no card; a blue ace tank and engineers at the start, two engineers every
/// 200 ticks; no infantry or heavy from Medium on; no own tower lost.
/// </summary>
public class MissionBK016 : MissionSequence
{
    private static readonly SpawnAt[] Opening =
    {
        new("bl_acetank", Epic, -300, 0, 0),
        new("bl_engineer", Epic, -300, 0, 25),
        new("bl_engineer", Epic, -300, 0, -25),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_engineer", Epic, -300, 0, 25), new("bl_engineer", Epic, -300, 0, -25) }),
    };

    public MissionBK016(MissionContext context)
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
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Opening);
        foreach (var s in WaveLoop(200, 200, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
