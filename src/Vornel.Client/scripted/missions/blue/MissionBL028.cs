/*
 * Stages a red attack in timed waves. Content restricts the cards, plays the briefing, sends one
 * flamer and stays in the wave loop until that ends and the standard ending takes over. Deaths
 * arrive separately through EntityDied, which can fail the tertiary objective while that sequence
 * is under way.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl028: a flamer heading for the player's side after the briefing, then a wave every 720 ticks on a four-kind
/// cycle; no own tower lost; no truck cards from Medium on.
/// </summary>
public class MissionBL028 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl028_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_bl028_intro02", ANGRY),
        new(RED_ADMIRAL, "missions_bl028_intro03", HAPPY),
    };

    /// <summary>
    /// PlayAt is the opposite end of the same lane, from x -300 to x 300, which is what sends the
    /// flamer across the field.
    /// </summary>
    private static readonly SpawnAt Flamer = new("rd_flamer", Rare, -300, 0, 0, PlayAt: new Vector3(300, 0, 0));

    /// <summary>
    /// Offsets are ticks within one cycle of 2880, four steps of 720. Tick 3600 is 720 into the
    /// second cycle, so it brings the five drones again.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("rd_attruck", Common, -300, 0, 160), new("rd_aatruck", Common, -325, 0, 160) }),
        new(720, new SpawnAt[]
        {
            new("rd_drone", Epic, -300, 75, 25), new("rd_drone", Epic, -300, 75, -25), new("rd_drone", Epic, -300, 75, 0),
            new("rd_drone", Epic, -325, 75, 15), new("rd_drone", Epic, -325, 75, -15),
        }),
        new(1440, new SpawnAt[] { new("rd_artillery", Common, -300, 0, 0) }),
        new(2160, new SpawnAt[]
        {
            new("rd_mgtruck", Common, -300, 0, 160), new("rd_mgtruck", Common, -325, 0, 160),
            new("rd_mgtruck", Common, -300, 0, -160), new("rd_mgtruck", Common, -325, 0, -160),
        }),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_bl028_outro01", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl028_outro02", HAPPY),
    };

    public MissionBL028(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        // The base handler comes first, so the mission's tower rule adds to the common handling of
        // a death and does not replace it.
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in Flamer);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
