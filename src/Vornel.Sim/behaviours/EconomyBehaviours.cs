namespace Vornel.Sim;

/// <summary>Heals its entity by a fixed amount once per interval while it is hurt.</summary>
public sealed class RegenerateHealthPoints : Behaviour
{
    public const string CODE = "RHP";

    public int hp;
    public int intervalMs;
    public int hpPerLvl;

    public override int Priority => 1;

    public static RegenerateHealthPoints Create(int id, Entity entity, int hp, int intervalMs, int hpPerLvl)
    {
        RegenerateHealthPoints b = AllocBehaviour<RegenerateHealthPoints>(CODE);
        b.Bind(id, entity, null);
        b.hp = hp;
        b.intervalMs = intervalMs;
        b.hpPerLvl = hpPerLvl;
        b.Start(b.NextFull(), true);
        return b;
    }

    // Kept with the behaviour object across its uses and filled on entry as new ones; Regen follows itself, so
    // there are two of it, and one that is still the current state is never refilled (a new one is made instead).
    private readonly Full _full = new Full();
    private readonly Regen _regenA = new Regen();
    private readonly Regen _regenB = new Regen();

    private State NextFull() => IsCurrent(_full) ? new Full() : _full;

    private State NextRegen() => (IsCurrent(_regenA) ? _regenB : _regenA).Fill();

    public sealed class Full : DisableUponDeathState
    {
        public override string Name => "Full";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ent.hp < Ent.maxHp)
            {
                return UpdateResult.TransitionTo(((RegenerateHealthPoints)Bhvr!).NextRegen());
            }
            return UpdateResult.Continue;
        }
    }

    public sealed class Regen : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Regen";

        internal Regen Fill()
        {
            _completedAtTick = 0;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            RegenerateHealthPoints b = (RegenerateHealthPoints)Bhvr!;
            _completedAtTick = Ctx.ticks + Ctx.MillisecondsToTicks(b.intervalMs);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ctx.ticks < _completedAtTick)
            {
                return UpdateResult.Continue;
            }
            Entity e = Ent;
            // Tested before healing: the heal that fills the entity is followed by one more interval here.
            if (e.hp < e.maxHp)
            {
                RegenerateHealthPoints b = (RegenerateHealthPoints)Bhvr!;
                e.ChangeHealth(b.hp + b.hpPerLvl * (e.level - 1), e, null, FixedV3.ZERO, false, true, false);
                return UpdateResult.TransitionTo(b.NextRegen());
            }
            return UpdateResult.TransitionTo(((RegenerateHealthPoints)Bhvr!).NextFull());
        }
    }
}

/// <summary>Gives its entity's player a fixed amount of manpower once per interval.</summary>
public sealed class GenerateManpower : Behaviour
{
    public const string CODE = "GMP";

    public int mp;
    public int intervalSec;

    public override int Priority => 1;

    public static GenerateManpower Create(int id, Entity entity, int mp, int intervalSec)
    {
        GenerateManpower b = AllocBehaviour<GenerateManpower>(CODE);
        b.Bind(id, entity, null);
        b.mp = mp;
        b.intervalSec = intervalSec;
        b.Start(b.NextAccumulate(), true);
        return b;
    }

    // Kept with the behaviour object across its uses and filled on entry as new ones; one that is still the
    // current state is never refilled (a new one is made instead).
    private readonly Accumulate _accumulate = new Accumulate();
    private readonly Generate _generate = new Generate();

    private State NextAccumulate() => IsCurrent(_accumulate) ? new Accumulate() : _accumulate.Fill();

    private State NextGenerate() => IsCurrent(_generate) ? new Generate() : _generate;

    public sealed class Accumulate : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Accumulate";

        internal Accumulate Fill()
        {
            _completedAtTick = 0;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            GenerateManpower b = (GenerateManpower)Bhvr!;
            _completedAtTick = Ctx.ticks + Ctx.SecondsToTicks(b.intervalSec);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ctx.ticks >= _completedAtTick)
            {
                return UpdateResult.TransitionTo(((GenerateManpower)Bhvr!).NextGenerate());
            }
            return UpdateResult.Continue;
        }
    }

    public sealed class Generate : DisableUponDeathState
    {
        public override string Name => "Generate";

        public override void TransitionIn()
        {
            base.TransitionIn();
            GenerateManpower b = (GenerateManpower)Bhvr!;
            Entity e = Ent;
            // A neutral generator has nobody to pay.
            Player? p = e.player;
            if (p == null)
            {
                return;
            }
            p.ChangeManpower(b.mp, false);
            // The amount is reported even when the player was already at the cap.
            e.context.AddSimEvent(GenerateManpowerEvent.Create(e.Id, e.uid, b.mp, p.id));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return UpdateResult.TransitionTo(((GenerateManpower)Bhvr!).NextAccumulate());
        }
    }
}

/// <summary>A short-lived damage area: its attack hits what is around it every tick until its time is up.</summary>
public sealed class DamageOverTime : Behaviour
{
    public const string CODE = "DOT";

    public override int Priority => 1;

    public static DamageOverTime Create(int id, Entity entity, Attack? attack)
    {
        DamageOverTime b = AllocBehaviour<DamageOverTime>(CODE);
        b.Bind(id, entity, attack);
        b.Start(b._dealDamage.Fill(), true);
        return b;
    }

    // The one state, kept with the behaviour object across its uses and filled as a new one when taken.
    private readonly DealDamage _dealDamage = new DealDamage();

    public sealed class DealDamage : DisableUponDeathState
    {
        private int _expireAtTick;

        public override string Name => "DealDamage";

        internal DealDamage Fill()
        {
            _expireAtTick = 0;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            _expireAtTick = Ctx.ticks + Ctx.MillisecondsToTicks(Ent.ttl);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ctx.ticks >= _expireAtTick)
            {
                return UpdateResult.Stop;
            }
            // An area made without any attack to copy only lives out its time.
            Atk?.DealDamageTo(Ent, null);
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            // The area dies when its time is up (or with its entity).
            Ent.hp = 0;
            base.TransitionOut();
        }
    }
}
