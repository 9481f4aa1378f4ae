/*
 * Sets up an enemy battery, then plays the intro and the standard ending. Deployments are counted
 * by spawn events apart from that sequence, and the time limit is given to the tertiary as a
 * timer.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl019: howitzers (and a missile defence on Hard) before the briefing; ten own infantry or heavy units; on Hard,
/// won within 120 seconds.
/// </summary>
public class MissionBL019 : MissionSequence
{
    /// <summary>
    /// One howitzer on Easy, three on Medium, and three with the missile defence on Hard.
    /// </summary>
    private static readonly SpawnAt[] Battery =
    {
        new("bk_howitzer", Rare, 0, 0, 0),
        new("bk_howitzer", Rare, -200, 0, -60, From: Medium),
        new("bk_howitzer", Rare, -200, 0, 60, From: Medium),
        new("bk_missiledef", Epic, -300, 0, 0, From: Hard),
    };

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl019_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl019_intro02", HAPPY),
        new(BLUE_GENERAL, "missions_bl019_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(BLUE_GENERAL, "missions_bl019_outro01", HAPPY) };

    public MissionBL019(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 10);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Both types feed one count. The two tests are joined by an or, so a single spawn adds at
        // most one, and withoutCustomId asks for units that carry no custom id.
        if (IsOwnDeployment(ev, Entity.Type.Infantry, withoutCustomId: true)
            || IsOwnDeployment(ev, Entity.Type.Heavy, withoutCustomId: true))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Battery);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
