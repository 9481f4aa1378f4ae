using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd026, without dialogue: a black machine gun and two mine layers at the start, then black paratroopers every 720
/// ticks, more and deeper in the player's half each time; no infantry or helicopters from Medium on; no own tower lost.
/// </summary>
public class MissionRD026 : MissionSequence
{
    private static readonly SpawnAt[] Opening =
    {
        new("bk_mg", Epic, -300, 0, 0),
        new("bk_minelayer", Epic, -300, 0, -160, PlayAt: new Vector3(0, 0, -160)),
        new("bk_minelayer", Epic, -300, 0, 160, PlayAt: new Vector3(0, 0, 160)),
    };

    private static SpawnAt Para(float x, float z) => new("bk_paratrooper", Legendary, x, 0, z);

    private static readonly Wave[] Waves =
    {
        new(720, new[] { Para(50, 25), Para(50, -25) }),
        new(1440, new[] { Para(75, 25), Para(75, 0), Para(75, -25) }),
        new(2160, new[] { Para(100, 25), Para(100, -25), Para(100, 50), Para(100, -50) }),
        new(0, new[] { Para(200, 25), Para(200, -25), Para(200, 50), Para(200, -50), Para(200, 75), Para(200, -75) }),
    };

    public MissionRD026(MissionContext context)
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
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Helicopter);
        Spawn(Opening);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
