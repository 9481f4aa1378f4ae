using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk020, without dialogue: a battery of nine red howitzers at the start; no aircraft, trucks or tanks from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBK020 : MissionSequence
{
    private static readonly SpawnAt[] Battery =
    {
        new("rd_howitzer", Rare, -250, 0, 0), new("rd_howitzer", Rare, -250, 0, 50), new("rd_howitzer", Rare, -250, 0, -50),
        new("rd_howitzer", Rare, -250, 0, 150), new("rd_howitzer", Rare, -250, 0, -150), new("rd_howitzer", Rare, -300, 0, 200),
        new("rd_howitzer", Rare, -300, 0, -200), new("rd_howitzer", Rare, -300, 0, 100), new("rd_howitzer", Rare, -300, 0, -100),
    };

    public MissionBK020(MissionContext context)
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
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        Spawn(Battery);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
