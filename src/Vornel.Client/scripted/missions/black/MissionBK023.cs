using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk023, without dialogue: pairs of red tibble tanks at the start and every 300 ticks; no trucks or tanks from Medium on; no own tower lost.</summary>
public class MissionBK023 : MissionSequence
{
    private static readonly SpawnAt[] Pair =
    {
        new("rd_tibbletank", Rare, -300, 0, -160),
        new("rd_tibbletank", Rare, -300, 0, 160),
    };

    private static readonly Wave[] Waves = { new(0, Pair) };

    public MissionBK023(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck, Entity.Type.Tank);
        Spawn(Pair);
        foreach (var s in WaveLoop(300, 300, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
