/*
 * Limits truck cards, then yields the intro and the standard ending, while death events watch the
 * player's towers. It spawns nothing itself.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl017: no own tower lost; no truck cards from Medium on.</summary>
public class MissionBL017 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl017_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl017_intro02", THINKING),
        new(BLUE_GENERAL, "missions_bl017_intro03", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl017_intro04", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_MISSIONGIVER, "missions_bl017_outro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bl017_outro02", HAPPY),
    };

    public MissionBL017(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // The uid picks out the player's machine gun tower; losing a unit with another uid leaves
        // the tertiary alone.
        FailOnDeath(ev, "bl_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        // Stands before the intro, so the limit is in place by the time the first line is yielded.
        Restrict(Medium, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
