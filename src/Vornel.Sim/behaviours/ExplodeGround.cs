/*
 * Adds a terrain trigger to the timed explosion. Create starts a WaitUntilGround state, whose
 * update runs the inherited checks first and tests for ground contact only while they say
 * continue.
 */
namespace Vornel.Sim;

/// <summary>Explodes on time out or on touching the terrain.</summary>
public class ExplodeGround : ExplodeTTL
{
    public new const string CODE = "EG";

    public static new ExplodeGround Create(int id, Entity e, Attack? attack)
    {
        ExplodeGround b = AllocBehaviour<ExplodeGround>(CODE);
        b._keptWait.Fill();
        b.BindAndStart(id, e, attack, b._keptWait);
        return b;
    }

    private readonly WaitUntilGround _keptWait = new WaitUntilGround();

    public class WaitUntilGround : Idle
    {
        public override string Name => "WaitUntilGround";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            if (e.IsTouchingTerrain)
            {
                e.killerId = DieEvent.KILLER_GROUND;
                // No entity was struck, so the attack's Explode gets null as its second argument.
                // Contact on the expiry tick never reaches this line and counts as KILLER_TTL.
                return UpdateResult.TransitionTo(((ExplodeTTL)Bhvr!).KeptExplode(null));
            }
            return UpdateResult.Continue;
        }
    }
}
