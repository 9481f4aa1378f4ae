/*
 * Sends blue armour and support in waves against a player whose unit choice is cut down. Content
 * applies the limits, plays the briefing, spawns the trikes, and then forwards WaveLoop and the
 * ending. EntityDied works beside the script and can fail Tertiary when a tower falls.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk018: blue trikes after the briefing, then a blue wave every 720 ticks on a four-kind cycle; no aircraft,
/// trucks or tanks from Medium on; no own tower lost.
/// </summary>
public class MissionBK018 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk018_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk018_intro02", ANGRY),
    };

    private static readonly SpawnAt[] Trikes =
    {
        new("bl_trike", Rare, -300, 0, 25),
        new("bl_trike", Rare, -300, 0, -25),
    };

    /// <summary>
    /// The waves bring 2, 1, 2 and 2 units, seven per cycle. The lone helitroop starts at x -300
    /// and height 75 with the origin as its target; the other entries name no target.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_tibbletank", Rare, -300, 0, 25), new("bl_tibbletank", Rare, -300, 0, -25) }),
        new(720, new SpawnAt[] { new("bl_helitroop", Rare, -300, 75, 0, PlayAt: Vector3.Zero) }),
        new(1440, new SpawnAt[] { new("bl_commstank", Rare, -300, 0, -50), new("bl_commstank", Rare, -300, 0, 50) }),
        new(2160, new SpawnAt[] { new("bl_rocketart", Rare, -300, 0, 160), new("bl_rocketart", Rare, -300, 0, -160) }),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_bk018_outro01", ANGRY),
        new(BLACK_COMMANDER, "missions_bk018_outro02", HAPPY),
    };

    public MissionBK018(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The id picks out the player's own tower type, so deaths of other units pass through
        // without touching Tertiary.
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Trikes);
        // New waves must keep their offset below 2880, the length after which the list starts
        // again.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
