using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl007, without a briefing: the AI gains manpower twice as fast; no own tower lost; no aircraft, trucks or tanks
/// on Hard.
/// </summary>
public class MissionBL007 : MissionSequence
{
    public MissionBL007(MissionContext context)
        : base(context)
    {
        SetAIRate(Fixed.TWO);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Truck, Entity.Type.Tank);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
