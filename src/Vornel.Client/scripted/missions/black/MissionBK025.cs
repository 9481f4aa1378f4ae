using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk025, without dialogue: five blue carriers at the start; no heavy or helicopters from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBK025 : MissionSequence
{
    private static readonly SpawnAt[] Carriers =
    {
        new("bl_apc", Rare, -225, 0, 0),
        new("bl_apc", Rare, -75, 0, 160),
        new("bl_apc", Rare, -75, 0, -160),
        new("bl_apc", Rare, -160, 0, 50),
        new("bl_apc", Rare, -160, 0, -50),
    };

    public MissionBK025(MissionContext context)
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
        Restrict(Medium, Entity.Type.Heavy, Entity.Type.Helicopter);
        Spawn(Carriers);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
