using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl025, without a briefing: rifles and anti-tank infantry at the start, then a wave every 720 ticks on a
/// four-kind cycle; no own tower lost; no truck cards from Medium on.
/// </summary>
public class MissionBL025 : MissionSequence
{
    private static readonly SpawnAt[] Opening =
    {
        new("bk_rifle", Common, -300, 0, 25),
        new("bk_rifle", Common, -300, 0, -25),
        new("bk_atinfantry", Common, -325, 0, 25),
        new("bk_atinfantry", Common, -325, 0, -25),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bk_assault", Rare, -300, 0, 0), new("bk_assault", Rare, -300, 0, -25), new("bk_assault", Rare, -300, 0, 25) }),
        new(720, new SpawnAt[] { new("bk_heli", Common, -300, 75, 25), new("bk_heli", Common, -300, 75, -25) }),
        new(1440, new SpawnAt[] { new("bk_flametank", Epic, -300, 0, 0) }),
        new(2160, new SpawnAt[] { new("bk_heavytank", Epic, -300, 0, 0) }),
    };

    public MissionBL025(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck);
        Spawn(Opening);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
