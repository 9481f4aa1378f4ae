/*
 * Sends artillery at the player in a repeating cycle between a briefing and a debriefing. Content
 * sets the card limits, plays the dialogue, spawns one opening gun and then stays in WaveLoop
 * until that sequence ends, which leads to the ending. EntityDied works beside this path and
 * watches for the loss of a tower.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;

/// <summary>
/// bk024: blue artillery after the briefing, then a pair every 720 ticks, rocket artillery once in four; no
/// airplanes or tanks from Medium on; no own tower lost.
/// </summary>
/// <remarks>Its fifth briefing line is the text numbered 06: the texts have no 05.</remarks>
public class MissionBK024 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk024_intro01", ANGRY),
        new(BLACK_COMMANDER, "missions_bk024_intro02", ANGRY),
        new(BLACK_COMMANDER, "missions_bk024_intro03", THINKING),
        new(BLACK_SPY, "missions_bk024_intro04", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk024_intro06", HAPPY),
    };

    /// <summary>
    /// A single gun at z 0; the later pairs stand at z 50 and -50, on either side of this spot.
    /// </summary>
    private static readonly SpawnAt Artillery = new("bl_artillery", Common, -300, 0, 0);

    /// <summary>
    /// Builds a wave of two equal units at the same x, mirrored about z 0; tickMod is the wave's
    /// place within the cycle.
    /// </summary>
    private static Wave Pair(int tickMod, string uid, CardData.Rarity rarity) =>
        new(tickMod, new SpawnAt[] { new(uid, rarity, -300, 0, 50), new(uid, rarity, -300, 0, -50) });

    /// <summary>
    /// Offsets are multiples of the 720-tick step and stay below the 2880-tick cycle. Tick 4320,
    /// for example, leaves 1440 when divided by 2880, which selects the rocket pair.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        Pair(0, "bl_artillery", Common),
        Pair(720, "bl_artillery", Common),
        Pair(1440, "bl_rocketart", Rare),
        Pair(2160, "bl_artillery", Common),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_MISSIONGIVER, "missions_bk024_outro01", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bk024_outro02", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bk024_outro03", ANGRY),
        new(BLACK_COMMANDER, "missions_bk024_outro04", HAPPY),
        new(BLUE_GENERAL, "missions_bk024_outro05", ANGRY),
        new(BLACK_SPY, "missions_bk024_outro06", HAPPY),
        new(BLACK_COMMANDER, "missions_bk024_outro07", HAPPY),
        new(BLACK_COMMANDER, "missions_bk024_outro08", HAPPY),
        new(BLACK_SPY, "missions_bk024_outro09", HAPPY),
        new(BLUE_GENERAL, "missions_bk024_outro10", ANGRY),
        new(BLACK_COMMANDER, "missions_bk024_outro11", THINKING),
        new(BLACK_COMMANDER, "missions_bk024_outro12", HAPPY),
        new(BLACK_COMMANDER, "missions_bk024_outro13", THINKING),
    };

    public MissionBK024(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The id string picks the tower type whose loss costs Tertiary; the base handler has
        // already seen the event by then.
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in Artillery);
        // 2880 / 720 gives four slots, one for each entry in Waves. Adding a wave means
        // lengthening the cycle as well.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
