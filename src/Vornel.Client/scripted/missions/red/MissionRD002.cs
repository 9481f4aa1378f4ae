/*
 * Plays one line of briefing and then leaves the battle to the standard ending, with no scripted
 * units. EntitySpawned counts own tanks towards a target of two, while the tertiary objective is a
 * timer with 120 as its aim.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd002: two own tanks deployed; on Hard, won within 120 seconds.</summary>
public class MissionRD002 : MissionSequence
{
    private static readonly Line[] Intro = { new(RED_MISSIONGIVER, "missions_rd002_intro01", HAPPY) };
    private static readonly Line[] OutroLines = { new(BLUE_GENERAL, "missions_rd002_outro01", HAPPY) };

    public MissionRD002(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 2);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        // Other types are filtered out: a truck and then two tanks make a count of two.
        if (IsOwnDeployment(ev, Entity.Type.Tank))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
