/*
 * Runs a defence against timed waves, with no briefing or closing lines. Content places the
 * howitzers, then passes on the statuses of WaveLoop, and reaches the ending only when that
 * sequence runs out. Meanwhile EntitySpawned feeds the Secondary count and EntityDied can fail
 * Tertiary, so the objectives move on events, not on the script's steps.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk003, without dialogue: red howitzers at the start, then a red wave every 720 ticks on a four-kind cycle,
/// larger from Medium on; five own infantry or heavy units; no own tower lost.
/// </summary>
public class MissionBK003 : MissionSequence
{
    private static readonly SpawnAt[] Howitzers =
    {
        new("rd_howitzer", Rare, -300, 0, 160, PlayAt: new Vector3(-175, 0, 160)),
        new("rd_howitzer", Rare, -300, 0, -160, From: Medium, PlayAt: new Vector3(-175, 0, -160)),
    };

    /// <summary>
    /// The first number of a wave is its tick within the cycle. Entries marked From: Medium are
    /// left out below that difficulty, so the four waves bring 1, 2, 2 and 1 units there, and 2, 5,
    /// 6 and 2 from Medium on.
    /// </summary>
    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new("rd_flamer", Common, -300, 0, 25), new("rd_flamer", Common, -300, 0, -25, From: Medium) }),
        new(720, new SpawnAt[]
        {
            new("rd_drone", Epic, -300, 75, 25), new("rd_drone", Epic, -300, 75, -25),
            new("rd_drone", Epic, -300, 75, 0, From: Medium), new("rd_drone", Epic, -300, 75, 50, From: Medium),
            new("rd_drone", Epic, -300, 75, -50, From: Medium),
        }),
        new(1440, new SpawnAt[]
        {
            new("rd_rifle", Common, -300, 0, 25), new("rd_rifle", Common, -300, 0, -25),
            new("rd_rifle", Common, -300, 0, -200, From: Medium), new("rd_rifle", Common, -300, 0, 200, From: Medium),
            new("rd_rifle", Common, -300, 0, -150, From: Medium), new("rd_rifle", Common, -300, 0, 150, From: Medium),
        }),
        new(2160, new SpawnAt[] { new("rd_apache", Rare, -300, 75, 25), new("rd_apache", Rare, -300, 75, -25, From: Medium) }),
    };

    public MissionBK003(MissionContext context)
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
        // Both types share one condition, so a spawn event calls Count at most once.
        if (IsOwnDeployment(ev, Entity.Type.Infantry) || IsOwnDeployment(ev, Entity.Type.Heavy))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bk_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Howitzers);
        // The cycle of 2880 is four steps of 720, which matches the offsets 0 to 2160 in Waves; a
        // fifth wave would need a longer cycle.
        foreach (var s in WaveLoop(720, 2880, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
