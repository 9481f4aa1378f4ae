/*
 * Pits the player against an opening assault and repeating waves while forbidding several unit
 * types. Content applies the limits, plays the briefing, spawns the assault pair, then forwards
 * WaveLoop and finally the ending. Tower losses reach the mission separately through EntityDied,
 * which can fail Tertiary at any point of that script.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk006: red assault troops after the briefing, then a red wave every 720 ticks on a four-kind cycle; no
/// infantry, heavy or aircraft from Medium on; no own tower lost.
/// </summary>
public class MissionBK006 : MissionSequence
{
    private static readonly Line[] Intro = { new(BLACK_COMMANDER, "missions_bk006_intro01", HAPPY) };

    private static readonly SpawnAt[] Assault =
    {
        new("rd_assault", Rare, -300, 0, 25),
        new("rd_assault", Rare, -300, 0, -25),
    };

    /// <summary>
    /// Each wave is a pair mirrored about z 0, and no entry has a From, so every difficulty meets
    /// the same eight units per cycle of 2880 ticks.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("rd_drone", Epic, -300, 75, 25), new("rd_drone", Epic, -300, 75, -25) }),
        new(720, new SpawnAt[] { new("rd_closequarter", Common, -300, 0, 25), new("rd_closequarter", Common, -300, 0, -25) }),
        new(1440, new SpawnAt[] { new("rd_sniper", Epic, -300, 0, -175), new("rd_sniper", Epic, -300, 0, 175) }),
        new(2160, new SpawnAt[] { new("rd_rifle", Common, -300, 0, 25), new("rd_rifle", Common, -300, 0, -25) }),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_MISSIONGIVER, "missions_bk006_outro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk006_outro02", THINKING),
    };

    public MissionBK006(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        // The base handler sees each death first; the tower check is added to its work and does
        // not replace it.
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // This stands between two yielding loops, so it runs only after the last briefing status
        // has been consumed.
        Spawn(Assault);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
