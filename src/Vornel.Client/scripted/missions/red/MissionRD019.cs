/*
 * Plays an assault on a black garrison that is in place before the briefing starts. Objective
 * setup gives the secondary objective a count of 5 and the tertiary one a 120-second timer.
 * EntitySpawned feeds the count as events arrive, independently of Content, which yields the
 * briefing and then the standard ending.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd019: black machine guns (and a missile defence with medic trucks from Medium on) before the briefing; five own
/// helicopters; on Hard, won within 120 seconds.
/// </summary>
public class MissionRD019 : MissionSequence
{
    /// <summary>
    /// Below Medium just the four machine guns appear; from Medium on all seven entries do. Each
    /// medic truck at x -200 sits midway between two guns, at x -175 and -225 on the same z.
    /// </summary>
    private static readonly SpawnAt[] Garrison =
    {
        new("bk_missiledef", Epic, -300, 0, 0, From: Medium),
        new("bk_medictruck", Rare, -200, 0, -60, From: Medium),
        new("bk_medictruck", Rare, -200, 0, 60, From: Medium),
        new("bk_hmg", Rare, -175, 0, -60),
        new("bk_hmg", Rare, -225, 0, -60),
        new("bk_hmg", Rare, -175, 0, 60),
        new("bk_hmg", Rare, -225, 0, 60),
    };

    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd019_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd019_intro02", THINKING),
        new(RED_MISSIONGIVER, "missions_rd019_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_rd019_outro01", HAPPY) };

    public MissionRD019(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 5);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Helicopters that are not the player's own are filtered out here, so they add nothing to
        // the five.
        if (IsOwnDeployment(ev, Entity.Type.Helicopter))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Garrison);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
