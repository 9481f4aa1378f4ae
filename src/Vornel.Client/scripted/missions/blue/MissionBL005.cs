/*
 * Follows the briefing with snipers and then a repeating cycle of mixed waves until WaveLoop's
 * sequence ends and the ending takes over. EntityDied runs beside it and guards Tertiary against
 * the loss of a tower.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl005: snipers after the briefing, then a wave every 720 ticks on a four-kind cycle; no infantry or heavy cards
/// from Medium on; no own tower lost.
/// </summary>
public class MissionBL005 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl005_intro01", ANGRY),
        new(BLUE_GENERAL, "missions_bl005_intro02", ANGRY),
    };

    private static readonly SpawnAt[] Snipers =
    {
        new("rd_sniper", Epic, -300, 0, 25),
        new("rd_sniper", Epic, -300, 0, -25, From: Medium),
    };

    /// <summary>
    /// The first number is the offset in a 2880-tick cycle; offset 0, the drones, falls where one
    /// cycle meets the next. Entries marked From Medium thicken the waves: trucks and drones go
    /// from one to two, assault troops from one to three, the tank stays alone.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(720, new SpawnAt[] { new("rd_mgtruck", Common, -300, 0, 25), new("rd_mgtruck", Common, -300, 0, -25, From: Medium) }),
        new(1440, new SpawnAt[] { new("rd_tank", Epic, -300, 0, 0) }),
        new(2160, new SpawnAt[]
        {
            new("rd_assault", Rare, -300, 0, 0), new("rd_assault", Rare, -300, 0, -25, From: Medium),
            new("rd_assault", Rare, -300, 0, 25, From: Medium),
        }),
        new(0, new SpawnAt[] { new("rd_drone", Rare, -300, 75, 25), new("rd_drone", Rare, -300, 75, -25, From: Medium) }),
    };

    private static readonly Line[] OutroLines = { new(BLUE_MISSIONGIVER, "missions_bl005_outro01", HAPPY) };

    public MissionBL005(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Snipers);
        // Steps of 720 in a cycle of 2880 give four slots, matching the four offsets in Waves.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
