/*
 * Sends blue vehicles at the player on a fixed timetable. Content restricts trucks, plays the
 * briefing, spawns the jet once and runs the wave loop until it ends, then the standard ending
 * follows. EntityDied works beside it and fails the tertiary objective when a red tower falls.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd006: a blue jet after the briefing, then a blue vehicle wave every 720 ticks on a four-kind cycle; no trucks
/// from Medium on; no own tower lost.
/// </summary>
public class MissionRD006 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd006_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd006_intro02", HAPPY),
    };

    private static readonly SpawnAt Jet = new("bl_jet", Common, -300, 125, 0);

    /// <summary>
    /// Entries marked From: Medium are left out below that difficulty, so a full cycle brings four
    /// vehicles there and six from Medium on.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_trike", Rare, -300, 0, 25), new("bl_trike", Rare, -300, 0, -25, From: Medium) }),
        new(720, new SpawnAt[] { new("bl_tibbletank", Rare, -300, 0, 25), new("bl_tibbletank", Rare, -300, 0, -25, From: Medium) }),
        new(1440, new SpawnAt[] { new("bl_aatank", Rare, -300, 0, 0) }),
        new(2160, new SpawnAt[] { new("bl_tank", Common, -300, 0, 175) }),
    };

    private static readonly Line[] OutroLines = { new(RED_MISSIONGIVER, "missions_rd006_outro01", HAPPY) };

    public MissionRD006(MissionContext context)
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
        Restrict(Medium, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in Jet);
        // The cycle is the last offset plus one step, 2160 + 720 = 2880. A fifth wave at 2880
        // would need a cycle of 3600.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
