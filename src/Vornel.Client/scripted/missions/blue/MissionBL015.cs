/*
 * Combines a scripted attack with two objectives fed by events. Content plays the intro, spawns
 * the drones and then yields from the wave loop; the standard ending is reached only when that
 * loop stops yielding. Meanwhile spawn events count tanks and death events watch the towers.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl015: drones after the briefing, then a red wave every 720 ticks on a four-kind cycle; four own tanks deployed;
/// no own tower lost.
/// </summary>
public class MissionBL015 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl015_intro01", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl015_intro02", ANGRY),
    };

    private static readonly SpawnAt[] Drones =
    {
        new("rd_drone", Epic, -300, 75, 25),
        new("rd_drone", Epic, -300, 75, -25, From: Medium),
    };

    /// <summary>
    /// Each first number is a phase within the 2880-tick cycle, which is four steps of 720. Tick
    /// 2160 brings the anti-tank infantry, 2880 wraps to phase 0 and the apache, and 3600 is phase
    /// 720 again. A phase that is not a multiple of 720 would fall between the steps.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(720, new SpawnAt[] { new("rd_attruck", Rare, -300, 0, 25), new("rd_attruck", Rare, -300, 0, -25, From: Medium) }),
        new(1440, new SpawnAt[] { new("rd_laserrifle", Epic, -300, 0, -25), new("rd_laserrifle", Epic, -300, 0, 25, From: Medium) }),
        new(2160, new SpawnAt[] { new("rd_atinfantry", Common, -300, 0, 25), new("rd_atinfantry", Common, -300, 0, -25, From: Medium) }),
        new(0, new SpawnAt[] { new("rd_apache", Rare, -300, 75, 0) }),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_bl015_outro01", HAPPY) };

    public MissionBL015(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 4);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Each matching tank adds one towards the target of four set above.
        if (IsOwnDeployment(ev, Entity.Type.Tank))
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
        Spawn(Drones);
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
