/*
 * Plays a battle in which the blue guns already stand while the briefing runs. Objective setup
 * turns the tertiary objective into a 120-second timer. Content is a lazy iterator: restriction
 * and guns are handled ahead of its first yield, then it passes on the statuses of the briefing
 * and of the standard ending in turn.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd014: blue machine guns before the briefing, five from Medium on; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionRD014 : MissionSequence
{
    /// <summary>
    /// The gun at the centre and the pair at z 160 and -160 carry no From, so they stand below
    /// Medium too; the two at x -150 join from Medium on, giving 3 or 5 guns.
    /// </summary>
    private static readonly SpawnAt[] Guns =
    {
        new("bl_hmg", Rare, 0, 0, 0),
        new("bl_hmg", Rare, -75, 0, 160),
        new("bl_hmg", Rare, -75, 0, -160),
        new("bl_hmg", Rare, -150, 0, 50, From: Medium),
        new("bl_hmg", Rare, -150, 0, -50, From: Medium),
    };

    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd014_intro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd014_intro02", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd014_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_MISSIONGIVER, "missions_rd014_outro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd014_outro02", HAPPY),
        new(RED_ADMIRAL, "missions_rd014_outro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd014_outro04", HAPPY),
    };

    public MissionRD014(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter);
        Spawn(Guns);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
