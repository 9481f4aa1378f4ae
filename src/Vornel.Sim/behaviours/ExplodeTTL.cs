namespace Vornel.Sim;

/// <summary>Explodes its projectile when its time to live runs out, dealing the source attack's damage.</summary>
public class ExplodeTTL : Behaviour
{
    public const string CODE = "ETTL";

    public override int Priority => 1;

    public static ExplodeTTL Create(int id, Entity e, Attack? attack)
    {
        ExplodeTTL b = AllocBehaviour<ExplodeTTL>(CODE);
        b.BindAndStart(id, e, attack, new Idle());
        return b;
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
                return UpdateResult.TransitionTo(new Explode(null));
            }
            return UpdateResult.Continue;
        }
    }

    public class Explode : DisableUponDeathState
    {
        private readonly EntityReference? _other;

        public Explode(EntityReference? other)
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
