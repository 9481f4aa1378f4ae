/*
 * Opens with a squad of anti-tank infantry and follows it with repeating pairs of enemy units,
 * after the intro has played. The wave table is built once through a small factory and shared by
 * all instances. Spawn and death events work on the objectives while Content yields from the wave
 * loop, and the outro follows when that loop ends.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;

/// <summary>
/// bl020: anti-tank infantry after the briefing, then a black wave every 720 ticks on a four-kind cycle; five own
/// trucks; no own tower lost.
/// </summary>
public class MissionBL020 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl020_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl020_intro02", THINKING),
        new(BLACK_COMMANDER, "missions_bl020_intro03", HAPPY),
        new(BLACK_COMMANDER, "missions_bl020_intro04", HAPPY),
        new(BLUE_GENERAL, "missions_bl020_intro05", ANGRY),
        new(BLACK_COMMANDER, "missions_bl020_intro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bl020_intro07", HAPPY),
        new(BLUE_GENERAL, "missions_bl020_intro08", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl020_intro09", HAPPY),
    };

    /// <summary>
    /// Easy gets the front two at x -300; from Medium on a second rank stands 25 behind them.
    /// </summary>
    private static readonly SpawnAt[] Squad =
    {
        new("bk_atinfantry", Common, -300, 0, 25),
        new("bk_atinfantry", Common, -300, 0, -25),
        new("bk_atinfantry", Common, -325, 0, 25, From: Medium),
        new("bk_atinfantry", Common, -325, 0, -25, From: Medium),
    };

    /// <summary>
    /// Builds one wave of two like units side by side, the second from Medium on. Pair(720,
    /// "bk_heli", Common, 75) puts one at (-300, 75, 25) and the other at (-300, 75, -25); y is the
    /// height, so ground units pass 0.
    /// </summary>
    private static Wave Pair(int tickMod, string uid, CardData.Rarity rarity, float y) =>
        new(tickMod, new SpawnAt[] { new(uid, rarity, -300, y, 25), new(uid, rarity, -300, y, -25, From: Medium) });

    /// <summary>
    /// The phases must be multiples of 720 below 2880 to fit the loop in Content. Tick 2880 wraps
    /// to phase 0 and brings the commandos; 3600 is phase 720 and brings the helicopters again.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        Pair(720, "bk_heli", Common, 75),
        Pair(1440, "bk_tank", Common, 0),
        Pair(2160, "bk_mg", Epic, 0),
        Pair(0, "bk_commando", Epic, 0),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_MISSIONGIVER, "missions_bl020_outro01", THINKING),
        new(BLACK_COMMANDER, "missions_bl020_outro02", ANGRY),
        new(BLACK_MISSIONGIVER, "missions_bl020_outro03", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl020_outro04", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl020_outro05", THINKING),
    };

    public MissionBL020(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 5);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Only trucks without a custom id are asked for, each adding one towards the five.
        if (IsOwnDeployment(ev, Entity.Type.Truck, withoutCustomId: true))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Squad);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
