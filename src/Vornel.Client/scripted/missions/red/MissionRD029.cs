/*
 * Drives a defence against blue air and armour waves. Content restricts unit types, yields the
 * briefing, places the helicopter troop and then remains in the wave loop until its sequence ends,
 * when the standard ending follows. EntityDied watches for tower losses independently of that
 * progress.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd029: a blue helicopter troop after the briefing, then a blue air or armour wave every 720 ticks on a four-kind
/// cycle; no aircraft, trucks or tanks from Medium on; no own tower lost.
/// </summary>
public class MissionRD029 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_SPY, "missions_rd029_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_rd029_intro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd029_intro03", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_rd029_intro04", ANGRY),
    };

    private static readonly SpawnAt HeliTroop = new("bl_helitroop", Rare, -300, 75, 0, PlayAt: new Vector3(-150, 0, 0));

    /// <summary>
    /// Keys are ticks within a 2880-tick cycle, so the sonic tanks at key 0 come at 2880, after the
    /// jets of 2160. PlayAt gives a target apart from the starting point: the bomber starts at x
    /// -300 and aims for the centre, while each glider keeps its z and aims for x 200. Jets and
    /// tanks have no such target.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(720, new SpawnAt[] { new("bl_stealthbomber", Legendary, -300, 125, 0, PlayAt: Vector3.Zero) }),
        new(1440, new SpawnAt[]
        {
            new("bl_glider", Epic, -300, 125, -160, PlayAt: new Vector3(200, 0, -160)),
            new("bl_glider", Epic, -300, 125, 160, PlayAt: new Vector3(200, 0, 160)),
        }),
        new(2160, new SpawnAt[] { new("bl_jet", Common, -300, 125, -160), new("bl_jet", Common, -300, 125, 160) }),
        new(0, new SpawnAt[] { new("bl_sonictank", Epic, -300, 0, 100), new("bl_sonictank", Epic, -300, 0, -100) }),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_rd029_outro01", HAPPY) };

    public MissionRD029(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // A single tower death is enough to fail the tertiary objective.
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in HeliTroop);
        // 2880 is 4 x 720, so each of the four waves returns once per cycle.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
