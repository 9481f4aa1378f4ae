/*
 * Puts the enemy garrison on the field first and only then plays the briefing and the ending.
 * Spawn events raise Secondary for own helicopters, while deaths are checked for a lost tower,
 * which fails Tertiary.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl003: five machine gunners (and a medic truck on Hard) hold the field before the briefing; two own helicopters
/// deployed; no own tower lost.
/// </summary>
public class MissionBL003 : MissionSequence
{
    /// <summary>
    /// From keeps the truck back below Hard: five units appear there, six on Hard. The gunners have
    /// no such limit.
    /// </summary>
    private static readonly SpawnAt[] Garrison =
    {
        new("rd_hmg", Rare, 0, 0, 0),
        new("rd_hmg", Rare, -75, 0, 160),
        new("rd_hmg", Rare, -75, 0, -160),
        new("rd_hmg", Rare, -150, 0, 50),
        new("rd_hmg", Rare, -150, 0, -50),
        new("rd_medictruck", Rare, -175, 0, 0, From: Hard),
    };

    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl003_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl003_intro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl003_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(RED_MISSIONGIVER, "missions_bl003_outro01", ANGRY) };

    public MissionBL003(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 2);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Airplanes are a separate entity type and do not count.
        if (IsOwnDeployment(ev, Entity.Type.Helicopter))
            Count(Secondary);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The id names the blue tower; deaths of other unit types are not meant to touch Tertiary.
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Must stay ahead of the dialogue loop, or the garrison would appear after the briefing.
        Spawn(Garrison);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
