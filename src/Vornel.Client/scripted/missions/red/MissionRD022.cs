/*
 * Combines a defence against blue waves with a helicopter count for the player. Content yields the
 * briefing, places the special ops, runs the wave loop and finally the standard ending. Alongside
 * it, EntitySpawned advances the secondary objective towards 5 and EntityDied can fail the
 * tertiary one, so both react during any stage.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd022: blue special ops after the briefing, then a blue wave every 720 ticks on a four-kind cycle; five own
/// helicopters; no own tower lost.
/// </summary>
public class MissionRD022 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd022_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_rd022_intro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd022_intro03", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_rd022_intro04", ANGRY),
    };

    private static readonly SpawnAt[] SpecialOps =
    {
        new("bl_specialops", Epic, -300, 0, -160),
        new("bl_specialops", Epic, -300, 0, 160),
    };

    /// <summary>
    /// Keys are ticks within the 2880-tick cycle: 720, 1440 and 2160 bring the first three kinds,
    /// and 2880 % 2880 = 0 brings the trucks before the cycle repeats. The apache is the one unit
    /// placed above the ground, at height 75.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(720, new SpawnAt[] { new("bl_closequarter", Common, -300, 0, 25), new("bl_closequarter", Common, -300, 0, -25) }),
        new(1440, new SpawnAt[] { new("bl_apache", Epic, -300, 75, 0) }),
        new(2160, new SpawnAt[] { new("bl_rocketart", Rare, -300, 0, 0) }),
        new(0, new SpawnAt[] { new("bl_aatruck", Common, -300, 0, 25), new("bl_aatruck", Common, -300, 0, -25) }),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_MISSIONGIVER, "missions_rd022_outro01", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_rd022_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd022_outro03", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_rd022_outro04", HAPPY),
    };

    public MissionRD022(MissionContext context)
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
        // withoutCustomId narrows the test to helicopters that carry no custom id, so a specially
        // marked one does not advance the count.
        if (IsOwnDeployment(ev, Entity.Type.Helicopter, withoutCustomId: true))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The first death with this uid fails the objective, so no running total is needed.
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(SpecialOps);
        // 2880 equals four waves at 720 ticks each; the two numbers and the keys in Waves have to
        // change together.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
