namespace Vornel.Sim;

/// <summary>
/// Fires its attack over and over from the moment the entity is ready, without choosing a target:
/// aim, a shot per fire time along the last vector (straight down at first), reload, and again.
/// </summary>
public class ContinuouslyAttack : Behaviour
{
    public const string CODE = "CA";

    public override int Priority => 1;

    public static ContinuouslyAttack Create(int id, Entity entity, Attack attack)
    {
        ContinuouslyAttack b = AllocBehaviour<ContinuouslyAttack>(CODE);
        b.Bind(id, entity, attack);
        State initial = entity.isDeployable ? new Undeployed() : new WaitForRegulation(new Aim());
        b.Start(initial, true);
        return b;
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
            return Ent.isDeployed ? UpdateResult.TransitionTo(new Deploying()) : UpdateResult.Continue;
        }
    }

    public class Deploying : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Deploying";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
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
                ? UpdateResult.TransitionTo(new WaitForRegulation(new Aim()))
                : UpdateResult.Continue;
        }
    }

    public class Aim : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Aim";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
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
            return Ctx.ticks >= _completedAtTick ? UpdateResult.TransitionTo(new Fire()) : UpdateResult.Continue;
        }
    }

    public class Fire : DisableUponDeathState
    {
        private int _completedAtTick;
        private readonly Attack.FireInfo _fireInfo = new Attack.FireInfo();

        public override string Name => "Fire";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            _completedAtTick = e.context.ticks + UltraTicks(e, a.fireTicks);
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
            return Atk!.clip > 0 ? UpdateResult.TransitionTo(new Fire()) : UpdateResult.TransitionTo(new Reload());
        }
    }

    public class Reload : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Reload";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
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
            return Ctx.ticks >= _completedAtTick ? UpdateResult.TransitionTo(new Aim()) : UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            Behaviour b = Bhvr!;
            b.entity!.reloadingBehaviours.Remove(b.id);
            b.attack!.clip = b.attack.clipSize;
            base.TransitionOut();
        }
    }
}
