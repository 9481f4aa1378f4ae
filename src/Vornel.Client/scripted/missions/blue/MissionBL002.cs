/*
 * Frames the mission with two dialogues and counts own tank deployments from spawn events.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl002: two own tanks deployed; on Hard, won within 120 seconds.</summary>
public class MissionBL002 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl002_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl002_intro02", ANGRY),
    };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_bl002_outro01", ANGRY) };

    public MissionBL002(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // Secondary is a plain count that EntitySpawned raises; Tertiary below is a time limit and
        // needs no counting here.
        Aim(Secondary, 2);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Own units of other types leave the count as it is.
        if (IsOwnDeployment(ev, Entity.Type.Tank))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Follows once the briefing is used up.
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
