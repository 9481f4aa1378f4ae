namespace Vornel.Sim;

/// <summary>Explodes its projectile when its time to live runs out, dealing the source attack's damage.</summary>
public class ExplodeTTL : Behaviour
{
    public const string CODE = "ETTL";

    public override int Priority => 1;

    public static ExplodeTTL Create(int id, Entity e, Attack? attack)
    {
        ExplodeTTL b = AllocBehaviour<ExplodeTTL>(CODE);
        b._keptIdle.Fill();
        b.BindAndStart(id, e, attack, b._keptIdle);
        return b;
    }

    // States kept by the behaviour object across its uses and filled as new ones; a projectile's behaviour
    // enters its waiting state once, when it is made, and its explosion once after that.
    private readonly Idle _keptIdle = new Idle();
    private readonly Explode _keptExplode = new Explode(null);

    internal State KeptExplode(EntityReference? other)
    {
        if (ReferenceEquals(currentState, _keptExplode))
        {
            return new Explode(other);
        }
        _keptExplode.Fill(other);
        return _keptExplode;
    }

    protected void BindAndStart(int id, Entity e, Attack? weapon, State initial)
    {
        Bind(id, e, weapon);
        Start(initial, true);
    }

    public class Idle : DisableUponDeathState
    {
        private int _explodeAtTick;

        public override string Name => "Idle";

        /// <summary>Back to what a new state holds.</summary>
        internal virtual void Fill()
        {
            _explodeAtTick = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            _explodeAtTick = e.context.ticks + e.context.MillisecondsToTicks(e.ttl);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            if (e.context.ticks >= _explodeAtTick)
            {
                e.killerId = DieEvent.KILLER_TTL;
                return UpdateResult.TransitionTo(((ExplodeTTL)Bhvr!).KeptExplode(null));
            }
            return UpdateResult.Continue;
        }
    }

    public class Explode : DisableUponDeathState
    {
        private EntityReference? _other;

        public Explode(EntityReference? other)
        {
            _other = other;
        }

        internal void Fill(EntityReference? other)
        {
            _other = other;
        }

        public override string Name => "Explode";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // A projectile without a source attack has nothing to deal; it still ends here.
            Atk?.Explode(e, _other);
            e.hp = 0;
        }
    }
}
