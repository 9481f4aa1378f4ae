/*
 * Drives a defence against a black command tank and the waves that follow it. Content restricts
 * unit types, yields the briefing, places the tank and then stays in the wave loop until its
 * sequence ends, after which the standard ending plays. Tower deaths are judged apart from this
 * flow in EntityDied, whichever stage Content has reached.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd020: a black command tank after the briefing, then a black wave every 720 ticks on a four-kind cycle; no
/// aircraft, trucks or tanks from Medium on; no own tower lost.
/// </summary>
public class MissionRD020 : MissionSequence
{
    /// <summary>
    /// The fourth line alone carries a selector for doorClose. The lambda is static and captures
    /// nothing, so the value is read from its argument when the lambda is called, not when this
    /// table is built.
    /// </summary>
    private static readonly Line[] Intro =
    {
        new(RED_SPY, "missions_rd020_intro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd020_intro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd020_intro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd020_intro04", ANGRY, static s => s.doorClose),
        new(RED_SPY, "missions_rd020_intro05", HAPPY),
        new(RED_SPY, "missions_rd020_intro06", HAPPY),
        new(BLACK_COMMANDER, "missions_rd020_intro07", HAPPY),
        new(BLACK_COMMANDER, "missions_rd020_intro08", THINKING),
    };

    private static readonly SpawnAt CommandTank = new("bk_commstank", Rare, -300, 0, 0);

    /// <summary>
    /// Each wave is keyed by its tick within the 2880-tick cycle. The medics' key 0 is the
    /// wrap-around: 2880 % 2880 = 0, so they follow the tanks of 2160, and 3600 % 2880 = 720 starts
    /// the trikes again.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(720, new SpawnAt[] { new("bk_trike", Rare, -300, 0, 0), new("bk_trike", Rare, -300, 0, 50), new("bk_trike", Rare, -300, 0, -50) }),
        new(1440, new SpawnAt[] { new("bk_heavytank", Epic, -300, 0, 0) }),
        new(2160, new SpawnAt[] { new("bk_tank", Common, -300, 0, -50), new("bk_tank", Common, -300, 0, 50) }),
        new(0, new SpawnAt[]
        {
            new("bk_medic", Epic, -300, 0, 50), new("bk_medic", Epic, -300, 0, -25),
            new("bk_medic", Epic, -300, 0, 25), new("bk_medic", Epic, -300, 0, -50),
        }),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_MISSIONGIVER, "missions_rd020_outro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd020_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd020_outro03", THINKING),
        new(RED_MISSIONGIVER, "missions_rd020_outro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd020_outro05", THINKING),
        new(RED_ADMIRAL, "missions_rd020_outro06", ANGRY),
    };

    public MissionRD020(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // One lost tower settles the tertiary objective, so no count is kept here.
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in CommandTank);
        // The cycle length must stay 720 times the number of waves, here 4 x 720 = 2880, for each
        // wave to keep its own slot.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
