using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd023, without dialogue: a blue gun line at the start; no infantry or heavy from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionRD023 : MissionSequence
{
    private static readonly SpawnAt[] Guns =
    {
        new("bl_hmg", Rare, 0, 0, 0),
        new("bl_atgun", Rare, -75, 0, 160),
        new("bl_atgun", Rare, -75, 0, -160),
        new("bl_howitzer", Rare, -175, 0, 0),
    };

    public MissionRD023(MissionContext context)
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
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Guns);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
