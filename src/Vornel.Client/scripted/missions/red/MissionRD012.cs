/*
 * Puts a black mortar battery on the field before the briefing and leaves the battle to the
 * standard ending afterwards. Content runs these steps in order, while EntityDied watches for the
 * loss of a red tower and then fails the tertiary objective.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd012: black mortars and a medic truck before the briefing; no trucks from Medium on; no own tower lost.</summary>
public class MissionRD012 : MissionSequence
{
    /// <summary>
    /// No entry has a From limit, so the battery is the same six units on each difficulty.
    /// </summary>
    private static readonly SpawnAt[] Battery =
    {
        new("bk_mortar", Common, 0, 0, 0),
        new("bk_mortar", Common, -75, 0, 160),
        new("bk_mortar", Common, -75, 0, -160),
        new("bk_mortar", Common, -150, 0, 50),
        new("bk_mortar", Common, -150, 0, -50),
        new("bk_medictruck", Rare, -175, 0, 0),
    };

    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd012_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd012_intro02", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_rd012_outro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd012_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd012_outro03", HAPPY),
        new(RED_SPY, "missions_rd012_outro04", HAPPY),
    };

    public MissionRD012(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The id names the red tower, so destroying the black mortars or their medic truck leaves
        // the objective untouched.
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Truck);
        Spawn(Battery);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
