using System;

namespace Vornel.Sim;

/// <summary>Explodes on time out, on touching the terrain, or on hitting an enemy (which takes the full damage).</summary>
public class ExplodeCollision : ExplodeGround
{
    public new const string CODE = "EC";

    public static new ExplodeCollision Create(int id, Entity e, Attack? attack)
    {
        ExplodeCollision b = AllocBehaviour<ExplodeCollision>(CODE);
        b._keptCollisionWait.Fill();
        b.BindAndStart(id, e, attack, b._keptCollisionWait);
        return b;
    }

    private readonly WaitUntilCollision _keptCollisionWait = new WaitUntilCollision();

    public class WaitUntilCollision : WaitUntilGround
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

/// <summary>Notes the first enemy a projectile touches, listening on its entity's collisions while armed.</summary>
internal sealed class CollisionWatch
{
    private Entity? _owner;
    private readonly Action<Entity> _onCollide;
    public bool hasCollided;
    public EntityReference? other;

    public CollisionWatch()
    {
        _onCollide = OnCollideWith;
    }

    /// <summary>Back to what a new watch holds (it is ended already).</summary>
    public void Reset()
    {
        _owner = null;
        hasCollided = false;
        other = null;
    }

    public void Begin(Entity owner)
    {
        _owner = owner;
        owner.OnCollision += _onCollide;
    }

    /// <summary>Only the first enemy hit counts; friends are ignored.</summary>
    public void OnCollideWith(Entity hit)
    {
        Entity? self = _owner;
        if (self == null || hit.team.id == self.team.id)
        {
            return;
        }
        other = new EntityReference(hit);
        hasCollided = true;
        self.OnCollision -= _onCollide;
    }

    public void End()
    {
        if (_owner != null)
        {
            _owner.OnCollision -= _onCollide;
            _owner = null;
        }
    }
}
