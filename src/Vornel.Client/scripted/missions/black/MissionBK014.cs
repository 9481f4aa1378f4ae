/*
 * Combines a single opening tank with a cycle of mixed ground and air reinforcements. Content
 * plays the briefing, spawns the tank, forwards WaveLoop and then the ending. Own aircraft are
 * counted in EntitySpawned and tower losses are watched in EntityDied, both outside the script's
 * order.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk014: a red anti-aircraft tank after the briefing, then a reinforcement every 720 ticks on a four-kind cycle;
/// five own airplanes or helicopters; no own tower lost.
/// </summary>
public class MissionBK014 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_COMMANDER, "missions_bk014_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk014_intro02", ANGRY),
    };

    private static readonly SpawnAt AATank = new("rd_aatank", Rare, -300, 0, 0);

    /// <summary>
    /// The waves bring 2, 2, 1 and 1 units, six in each cycle of 2880 ticks. Only the transport has
    /// a PlayAt: it appears at x -300 and height 125, and is sent 600 units across the field to x
    /// 300 on the ground.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("rd_hovertruck", Epic, -300, 25, 25), new("rd_hovertruck", Epic, -300, 25, -25) }),
        new(720, new SpawnAt[] { new("rd_interceptor", Rare, -300, 75, 25), new("rd_interceptor", Rare, -300, 75, -25) }),
        new(1440, new SpawnAt[] { new("rd_commandtank", Epic, -300, 0, 0) }),
        new(2160, new SpawnAt[] { new("rd_transport", Epic, -300, 125, 0, PlayAt: new Vector3(300, 0, 0)) }),
    };

    private static readonly Line[] OutroLines = { new(BLACK_MISSIONGIVER, "missions_bk014_outro01", HAPPY) };

    public MissionBK014(MissionContext context)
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
        // An airplane and a helicopter add to the same count, so three of one and two of the other
        // meet the aim of 5.
        if (IsOwnDeployment(ev, Entity.Type.Airplane) || IsOwnDeployment(ev, Entity.Type.Helicopter))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(in AATank);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
