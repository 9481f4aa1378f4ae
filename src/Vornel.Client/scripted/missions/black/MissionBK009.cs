using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk009, without dialogue: red railgun trucks at the start; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
/// <remarks>As the campaign was balanced, the third truck and the missile defence come on Medium only (Hard has its time limit).</remarks>
public class MissionBK009 : MissionSequence
{
    private static readonly SpawnAt[] Trucks =
    {
        new("rd_railguntruck", Common, -200, 0, -60),
        new("rd_railguntruck", Common, -200, 0, 60),
    };

    private static readonly SpawnAt[] MediumOnly =
    {
        new("rd_railguntruck", Common, 0, 0, 0),
        new("rd_missiledef", Common, -300, 0, 0),
    };

    public MissionBK009(MissionContext context)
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
        Spawn(Trucks);
        if (Difficulty == Medium)
            Spawn(MediumOnly);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
