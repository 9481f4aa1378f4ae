/*
 * Runs an attack in a fixed cycle, with each step a state that sets its end tick on entry and
 * names its successor from Update once that tick is reached. A deployable entity passes through
 * Undeployed and Deploying first; either way a wait for regulation precedes the first Aim. Fire
 * then follows itself while the clip holds rounds, and Reload leads back to Aim. Every state runs
 * the inherited death check before its own test, so death ends the cycle at any step. State
 * objects come from the behaviour's Next methods, which must not refill the one now running.
 */
namespace Vornel.Sim;

/// <summary>
/// Fires its attack over and over from the moment the entity is ready, without choosing a target:
/// aim, a shot per fire time along the last vector (straight down at first), reload, and again.
/// </summary>
public class ContinuouslyAttack : Behaviour
{
    /// <summary>
    /// Key of this class's pool. It must differ from every other behaviour's code, because the pool
    /// found under it is cast to this class's pool type.
    /// </summary>
    public const string CODE = "CA";

    public override int Priority => 1;

    /// <summary>
    /// Bind has to come before Start, since the states reach the entity and the attack through the
    /// behaviour. The first Aim is filled here already and held by the regulation wait until that
    /// wait leads to it.
    /// </summary>
    public static ContinuouslyAttack Create(int id, Entity entity, Attack attack)
    {
        ContinuouslyAttack b = AllocBehaviour<ContinuouslyAttack>(CODE);
        b.Bind(id, entity, attack);
        State initial = entity.isDeployable ? b.NextUndeployed() : b.KeptWaitForRegulation(b.NextAim());
        b.Start(initial, true);
        return b;
    }

    // The loop enters its states over and over. Each behaviour keeps one object of each state (two of Fire,
    // which follows itself), made with the behaviour, and fills it on entry exactly as a new one is filled; an
    // object that is still the current state is never refilled (a new one is made instead).
    private readonly Undeployed _undeployed = new Undeployed();
    private readonly Deploying _deploying = new Deploying();
    private readonly Aim _aim = new Aim();
    private readonly Fire _fireA = new Fire();
    private readonly Fire _fireB = new Fire();
    private readonly Reload _reload = new Reload();


    /// <summary>
    /// Needs no Fill, as this state has no fields that could carry over from an earlier use.
    /// </summary>
    private Undeployed NextUndeployed()
    {
        if (IsCurrent(_undeployed))
        {
            return new Undeployed();
        }
        return _undeployed;
    }

    private Deploying NextDeploying()
    {
        if (IsCurrent(_deploying))
        {
            return new Deploying();
        }
        _deploying.Fill();
        return _deploying;
    }

    /// <summary>
    /// Protected because CrossMiddleAndAttack enters the cycle here, straight from its own first
    /// state.
    /// </summary>
    protected Aim NextAim()
    {
        if (IsCurrent(_aim))
        {
            return new Aim();
        }
        _aim.Fill();
        return _aim;
    }

    /// <summary>
    /// At most one of the two objects can be current, so the other is free to refill and shots
    /// alternate between them without a new object.
    /// </summary>
    private Fire NextFire()
    {
        Fire f;
        if (!IsCurrent(_fireA))
        {
            f = _fireA;
        }
        else
        {
            f = _fireB;
        }
        f.Fill();
        return f;
    }

    private Reload NextReload()
    {
        if (IsCurrent(_reload))
        {
            return new Reload();
        }
        _reload.Fill();
        return _reload;
    }

    /// <summary>Ticks of a step, halved while the entity is in its ultra period.</summary>
    private static int UltraTicks(Entity e, int ticks) => e.IsUltra ? ticks / 2 : ticks;

    // ---- states ----

    public class Undeployed : DisableUponDeathState
    {
        public override string Name => "Undeployed";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ent.isDeployed
                ? UpdateResult.TransitionTo(((ContinuouslyAttack)Bhvr!).NextDeploying())
                : UpdateResult.Continue;
        }
    }

    public class Deploying : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Deploying";

        internal void Fill()
        {
            _completedAtTick = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // Deployment time is not halved by the ultra period, unlike the aim, fire and reload
            // steps.
            _completedAtTick = e.context.ticks + e.context.MillisecondsToTicks(e.deployTime);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ctx.ticks >= _completedAtTick
                ? UpdateResult.TransitionTo(Bhvr!.KeptWaitForRegulation(((ContinuouslyAttack)Bhvr!).NextAim()))
                : UpdateResult.Continue;
        }
    }

    public class Aim : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Aim";

        internal void Fill()
        {
            _completedAtTick = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            // The ultra period is read only on entry, so a change during the step leaves its end
            // tick alone. Halving drops the remainder: 5 ticks become 2, and 1 becomes 0, which
            // ends the step at its first update.
            _completedAtTick = e.context.ticks + UltraTicks(e, a.aimTicks);
            e.context.AddSimEvent(AimEvent.Create(e.Id, e.uid, a.uid, 0, null));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ctx.ticks >= _completedAtTick
                ? UpdateResult.TransitionTo(((ContinuouslyAttack)Bhvr!).NextFire())
                : UpdateResult.Continue;
        }
    }

    public class Fire : DisableUponDeathState
    {
        private int _completedAtTick;
        private readonly Attack.FireInfo _fireInfo = new Attack.FireInfo();

        public override string Name => "Fire";

        internal void Fill()
        {
            _completedAtTick = 0;
            // The info object lives as long as this state object, so it is reset lest one shot's
            // data reach the next.
            _fireInfo.Reset();
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            _completedAtTick = e.context.ticks + UltraTicks(e, a.fireTicks);
            // The shot goes off on entry and fireTicks is the pause after it: entered at tick 100
            // with 10 ticks, the next state is chosen from tick 110 on.
            a.Fire(e, null, _fireInfo);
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
            ContinuouslyAttack b = (ContinuouslyAttack)Bhvr!;
            return Atk!.clip > 0 ? UpdateResult.TransitionTo(b.NextFire()) : UpdateResult.TransitionTo(b.NextReload());
        }
    }

    public class Reload : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Reload";

        internal void Fill()
        {
            _completedAtTick = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            // Marks this behaviour's slot as reloading; TransitionOut removes the same key, so the
            // mark lasts just as long as the state.
            e.reloadingBehaviours[Bhvr!.id] = true;
            _completedAtTick = e.context.ticks + UltraTicks(e, a.reloadTicks);
            e.context.AddSimEvent(ReloadEvent.Create(e.Id, e.uid, a.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ctx.ticks >= _completedAtTick
                ? UpdateResult.TransitionTo(((ContinuouslyAttack)Bhvr!).NextAim())
                : UpdateResult.Continue;
        }

        /// <summary>
        /// The clip is refilled on leaving, not when the time is up, so an exit through death fills
        /// it too. The behaviour must be read before the base call, which clears the reference to
        /// it.
        /// </summary>
        public override void TransitionOut()
        {
            Behaviour b = Bhvr!;
            b.entity!.reloadingBehaviours.Remove(b.id);
            b.attack!.clip = b.attack.clipSize;
            base.TransitionOut();
        }
    }
}
