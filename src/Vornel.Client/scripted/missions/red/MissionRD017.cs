using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd017, without dialogue: the AI plays no card; a blue rifle at the start, and each blue rifle or anti-tank death
/// brings a fresh pair up to a cap; no tanks, trucks, infantry or heavy from Medium on; no own tower lost.
/// </summary>
/// <remarks>
/// As the campaign was written, the refill count starts at 0 with one rifle standing (it runs one below what stands)
/// and reacts to a death of either kind whoever owns it.
/// </remarks>
public class MissionRD017 : MissionSequence
{
    private const int REFILL_CAP = 50;

    private static readonly SpawnAt Rifle = new("bl_rifle", Common, -300, 0, 0);

    private static readonly SpawnAt[] Refill =
    {
        new("bl_rifle", Common, -300, 0, 0),
        new("bl_atinfantry", Common, -325, 0, 0),
    };

    private int enemyAlive;

    public MissionRD017(MissionContext context)
        : base(context)
    {
        DisableAI();
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        if (ev.uid is "bl_rifle" or "bl_atinfantry")
        {
            enemyAlive--;
            if (enemyAlive <= REFILL_CAP)
            {
                Spawn(Refill);
                enemyAlive += 2;
            }
        }
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank, Entity.Type.Truck, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(in Rifle);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
