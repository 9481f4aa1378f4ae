using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl009, without a briefing: snipers at the start, then a wave every 720 ticks on a four-kind cycle; no own tower
/// lost; no aircraft, infantry or heavy cards on Hard.
/// </summary>
/// <remarks>
/// As the campaign was balanced: the 720 phase brings its command tank on Hard only, and the second jet of the 1440
/// phase comes at the first one's point.
/// </remarks>
public class MissionBL009 : MissionSequence
{
    private static readonly SpawnAt[] Snipers =
    {
        new("rd_sniper", Epic, -300, 0, 25),
        new("rd_sniper", Epic, -300, 0, -25, From: Medium),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("rd_mgtruck", Common, -300, 0, 25), new("rd_mgtruck", Common, -300, 0, -25, From: Medium) }),
        new(720, new SpawnAt[] { new("rd_commandtank", Epic, -300, 0, 0, From: Hard) }),
        new(1440, new SpawnAt[] { new("rd_jet", Common, -300, 125, -25), new("rd_jet", Common, -300, 125, -25, From: Medium) }),
        new(2160, new SpawnAt[] { new("rd_bike", Common, -300, 0, 25), new("rd_bike", Common, -300, 0, -25, From: Medium) }),
    };

    public MissionBL009(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Snipers);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
