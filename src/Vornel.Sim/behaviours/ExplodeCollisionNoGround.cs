/*
 * Detonates a projectile when its timer runs out or when it touches an enemy. Create refills the
 * kept wait state before starting it; that state arms a CollisionWatch on entry, polls it after
 * the inherited timer check, and disarms it on exit. Deriving the state from Idle rather than
 * WaitUntilGround is what leaves terrain contact out.
 */
namespace Vornel.Sim;

/// <summary>Explodes on time out or on hitting an enemy; the terrain does not set it off.</summary>
public class ExplodeCollisionNoGround : ExplodeGround
{
    public new const string CODE = "ECNG";

    public static new ExplodeCollisionNoGround Create(int id, Entity e, Attack? attack)
    {
        ExplodeCollisionNoGround b = AllocBehaviour<ExplodeCollisionNoGround>(CODE);
        b._keptCollisionWait.Fill();
        b.BindAndStart(id, e, attack, b._keptCollisionWait);
        return b;
    }

    private readonly WaitUntilCollision _keptCollisionWait = new WaitUntilCollision();

    public class WaitUntilCollision : Idle
    {
        private readonly CollisionWatch _watch = new CollisionWatch();

        public override string Name => "WaitUntilCollision";

        internal override void Fill()
        {
            base.Fill();
            _watch.Reset();
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _watch.Begin(Ent);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            // The base result wins: if the timer expires on the tick of a hit, killerId stays
            // KILLER_TTL and the explosion is given no hit entity.
            if (!r.IsContinue || !_watch.hasCollided)
            {
                return r;
            }
            Ent.killerId = DieEvent.KILLER_COLLISION;
            return UpdateResult.TransitionTo(((ExplodeTTL)Bhvr!).KeptExplode(_watch.other));
        }

        public override void TransitionOut()
        {
            _watch.End();
            base.TransitionOut();
        }
    }
}
