using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd003, without dialogue: a blue helicopter at the start, then a blue wave every 720 ticks on a four-kind cycle,
/// doubled from Medium on but for the tank; no tanks from Medium on; no own tower lost.
/// </summary>
public class MissionRD003 : MissionSequence
{
    private static readonly SpawnAt Heli = new("bl_heli", Common, -300, 75, 0);

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_rifle", Common, -300, 0, 25), new("bl_rifle", Common, -300, 0, -25, From: Medium) }),
        new(720, new SpawnAt[] { new("bl_mgtruck", Common, -300, 0, 25), new("bl_mgtruck", Common, -300, 0, -25, From: Medium) }),
        new(1440, new SpawnAt[] { new("bl_tank", Common, -300, 0, 0) }),
        new(2160, new SpawnAt[] { new("bl_assault", Rare, -300, 0, 25), new("bl_assault", Rare, -300, 0, -25, From: Medium) }),
    };

    public MissionRD003(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank);
        Spawn(in Heli);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
