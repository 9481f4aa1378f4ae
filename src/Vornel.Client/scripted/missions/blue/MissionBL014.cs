using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl014, without briefing or debriefing: two engineers for the enemy at the start, special ops joining the player
/// every 1000 ticks; from Medium on no airplanes, infantry, heavy or tanks; on Hard, won within 120 seconds.
/// </summary>
public class MissionBL014 : MissionSequence
{
    private static readonly SpawnAt[] Engineers =
    {
        new("rd_engineerMission", Epic, -400, 0, 50, Visual: "rd_engineer"),
        new("rd_engineerMission", Epic, -400, 0, -50, Visual: "rd_engineer"),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[]
        {
            new("bl_specialops", Epic, 350, 0, 0, Player: 1, CustomId: "specops", PlayAt: new Vector3(-350, 0, 0), LevelFactor: 2),
        }),
    };

    public MissionBL014(MissionContext context)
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
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Infantry, Entity.Type.Heavy, Entity.Type.Tank);
        Spawn(Engineers);
        foreach (var s in WaveLoop(1000, 1000, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
