/*
 * Adds enemy towers to the field, then plays the intro and the standard ending, while death events
 * decide whether enough towers fell before the base did.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl016: one or three more enemy towers before the briefing; five towers destroyed before the enemy base; no tank
/// cards from Medium on.
/// </summary>
public class MissionBL016 : MissionSequence
{
    /// <summary>
    /// Easy gets only the first tower; Medium and Hard get all three.
    /// </summary>
    private static readonly SpawnAt[] Towers =
    {
        new("bk_towermg", Common, 50, 0, 50),
        new("bk_towermg", Common, 0, 0, -120, From: Medium),
        new("bk_towermg", Common, -200, 0, -60, From: Medium),
    };

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl016_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl016_intro02", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(BLUE_MISSIONGIVER, "missions_bl016_outro01", HAPPY) };

    /// <summary>
    /// Passed by reference on each death, so what the helper records about the base is still known
    /// at the next event. It starts false and is written nowhere else in this class.
    /// </summary>
    private bool isBaseDead;

    public MissionBL016(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 5);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The uids must match the enemy's base and tower, as the count depends on telling them
        // apart.
        CountTowerBeforeBase(ev, "bk_basemp", "bk_towermg", Tertiary, ref isBaseDead);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank);
        Spawn(Towers);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
