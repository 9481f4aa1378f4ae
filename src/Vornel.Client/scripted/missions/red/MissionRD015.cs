/*
 * Drives a defence against repeated blue attacks. Content yields the briefing, places the
 * riflemen, then hands control to the wave loop, and the standard ending starts once that loop's
 * sequence ends. Deaths arrive separately through EntityDied, which can fail the tertiary
 * objective while Content is still in any of these stages.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd015: blue riflemen after the briefing, then a blue wave every 720 ticks on a four-kind cycle; no tanks or
/// trucks from Medium on; no own tower lost.
/// </summary>
public class MissionRD015 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd015_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd015_intro02", HAPPY),
    };

    private static readonly SpawnAt[] Rifles =
    {
        new("bl_rifle", Common, -300, 0, 0),
        new("bl_rifle", Common, -300, 0, -25),
        new("bl_rifle", Common, -300, 0, 25),
    };

    /// <summary>
    /// The first number of a wave is its tick within the 2880-tick cycle, so tick 3600 gives 3600 %
    /// 2880 = 720 and brings the gunship again. Gunship and interceptors start at height 75, the
    /// ground units at 0.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("bl_attruck", Rare, -300, 0, 25), new("bl_attruck", Rare, -300, 0, -25) }),
        new(720, new SpawnAt[] { new("bl_gunship", Epic, -300, 75, 0) }),
        new(1440, new SpawnAt[]
        {
            new("bl_artillery", Common, -300, 0, 0), new("bl_engineer", Epic, -300, 0, -25), new("bl_engineer", Epic, -300, 0, 25),
        }),
        new(2160, new SpawnAt[] { new("bl_interceptor", Rare, -300, 75, 25), new("bl_interceptor", Rare, -300, 75, -25) }),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_GENERAL, "missions_rd015_outro01", ANGRY),
        new(RED_ADMIRAL, "missions_rd015_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd015_outro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd015_outro04", HAPPY),
        new(RED_ADMIRAL, "missions_rd015_outro05", ANGRY),
        new(BLUE_GENERAL, "missions_rd015_outro06", HAPPY),
    };

    public MissionRD015(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // A single death with this uid is enough, so the tertiary objective needs no target count
        // and this class sets none.
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Rifles);
        // 2880 is 4 x 720, one slot for each entry of Waves; adding a wave means lengthening the
        // cycle as well.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
