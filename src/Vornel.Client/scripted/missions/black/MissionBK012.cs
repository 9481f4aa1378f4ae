/*
 * Opens with enemy positions already standing, then runs the briefing and the ending. Content
 * drives that order, while EntitySpawned counts own infantry towards the Secondary aim. Both aims
 * are set in SetupMissionObjectives, one as a count and one as a time limit.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk012: three blue tower-and-mortar positions before the briefing; ten own infantry; on Hard, won within 120 seconds.</summary>
public class MissionBK012 : MissionSequence
{
    /// <summary>
    /// Each mortar stands 50 units behind its tower on the same z: the tower at x 50, z 50 has its
    /// mortar at x 0, z 50.
    /// </summary>
    private static readonly SpawnAt[] Positions =
    {
        new("bl_towermg", Common, 0, 0, -120), new("bl_mortar", Common, -50, 0, -120),
        new("bl_towermg", Common, 50, 0, 50), new("bl_mortar", Common, 0, 0, 50),
        new("bl_towermg", Common, -200, 0, -60), new("bl_mortar", Common, -250, 0, -60),
    };

    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk012_intro01", THINKING),
        new(BLACK_MISSIONGIVER, "missions_bk012_intro02", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk012_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_bk012_outro01", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk012_outro02", HAPPY),
    };

    public MissionBK012(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 10);
        // With isTimer the 120 is read as seconds and not as a number of events, so no handler
        // here counts towards it.
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnDeployment(ev, Entity.Type.Infantry))
            Count(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Positions);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
