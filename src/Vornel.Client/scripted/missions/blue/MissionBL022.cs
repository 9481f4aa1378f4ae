using Vornel.Sim;

namespace Vornel.Client.Scripted;


/// <summary>
/// bl022, without briefing or debriefing: rifles every 100 ticks in two lanes, each lane's stream ending when the
/// enemy tower on its side falls; no own tower lost; no airplanes or tanks from Medium on.
/// </summary>
public class MissionBL022 : MissionSequence
{
    private static readonly SpawnAt LaneA = new("rd_rifle", Common, -200, 0, -200);
    private static readonly SpawnAt LaneB = new("rd_rifle", Common, -200, 0, 200);

    private readonly Action<int> _wave;
    private bool towerAdead;
    private bool towerBdead;

    public MissionBL022(MissionContext context)
        : base(context)
    {
        _wave = Wave;
    }

    /// <summary>A fallen enemy tower closes the lane on its side, known from where its view stood; no view, no lane.</summary>
    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "bl_towermg", Tertiary);
        if (ev.uid != "rd_towermg" || parts.Battle.World?.FindEntityById(ev.id) is not { } tower)
            return;
        if (tower.WorldPosition.Z < 0)
            towerAdead = true;
        else
            towerBdead = true;
    }

    private void Wave(int tick)
    {
        if (!towerAdead)
            Spawn(in LaneA);
        if (!towerBdead)
            Spawn(in LaneB);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Tank);
        foreach (var s in WaveLoop(100, _wave))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
