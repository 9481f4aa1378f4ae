/*
 * Plays an attack on three blue guns that appear after a long briefing. Objective setup puts a
 * 120-second timer on the tertiary objective. Content then runs in strict order: restriction,
 * briefing, guns, standard ending, each stage starting when the sequence before it has been used
 * up.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd021: blue machine guns once the briefing ends; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionRD021 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_MISSIONGIVER, "missions_rd021_intro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd021_intro02", THINKING),
        new(RED_MISSIONGIVER, "missions_rd021_intro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd021_intro04", ANGRY),
        new(RED_ADMIRAL, "missions_rd021_intro05", ANGRY),
        new(RED_MISSIONGIVER, "missions_rd021_intro06", THINKING),
        new(RED_MISSIONGIVER, "missions_rd021_intro07", HAPPY),
        new(RED_ADMIRAL, "missions_rd021_intro08", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd021_intro09", HAPPY),
        new(RED_ADMIRAL, "missions_rd021_intro10", ANGRY),
    };

    /// <summary>
    /// No entry has a From, so the same three guns come at every difficulty, one in the centre and
    /// two mirrored at z 160 and -160.
    /// </summary>
    private static readonly SpawnAt[] Guns =
    {
        new("bl_hmg", Rare, 0, 0, 0),
        new("bl_hmg", Rare, -75, 0, 160),
        new("bl_hmg", Rare, -75, 0, -160),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_rd021_outro01", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd021_outro02", ANGRY),
        new(RED_ADMIRAL, "missions_rd021_outro03", HAPPY),
        new(RED_MISSIONGIVER, "missions_rd021_outro04", ANGRY),
        new(RED_MISSIONGIVER, "missions_rd021_outro05", ANGRY),
        new(RED_ADMIRAL, "missions_rd021_outro06", ANGRY),
    };

    public MissionRD021(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // isTimer makes 120 a time in seconds instead of a number of events, which is why nothing
        // in this class calls Count for it.
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter);
        foreach (var s in Dialogue(Intro))
            yield return s;
        // Placed after the briefing loop, so the guns stay off the field until its last status has
        // been yielded; moving this above the loop would have them standing during the talk.
        Spawn(Guns);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
