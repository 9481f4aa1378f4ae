namespace Vornel.Sim;

/// <summary>
/// A state machine that gives an entity one piece of conduct. Entities run their behaviours in
/// ascending priority, ties by slot id. Behaviours are pooled per class under their short code; a
/// behaviour taken from its pool is filled completely by its class's Create.
/// </summary>
public abstract partial class Behaviour : Machine
{
    private const int POOL_MAXIMUM = 512;
    // Made up front: room for every behaviour of a class that a crowded 3v3 battle has alive at once, so that
    // a battle does not make new ones mid-tick. The universal behaviour and the target search serve nearly
    // every unit and building.
    private const int POOL_INITIAL = 64;
    private const int POOL_INITIAL_COMMON = 192;

    /// <summary>The slot in the entity: 0 for the universal behaviour, 1 to 3 from the entity's record.</summary>
    public int id;
    public Entity? entity;
    /// <summary>The weapon this behaviour fires; owned, and returned to its pool with the behaviour.</summary>
    public Attack? attack;

    /// <summary>Whether a kept state object is the one running now, and so must not be refilled.</summary>
    protected bool IsCurrent(State? s) => s != null && ReferenceEquals(currentState, s);

    protected Behaviour() : base(null)
    {
    }

    /// <summary>An object of class T from the calling thread's pool kept under code; the pool is made on first use.</summary>
    protected static T AllocBehaviour<T>(string code) where T : Behaviour, new()
    {
        return PoolOf<T>(SimulationScratch.Current, code).Alloc(false);
    }

    private static Pool<T> PoolOf<T>(SimulationScratch s, string code, int initialSize = POOL_INITIAL)
        where T : Behaviour, new()
    {
        if (!s.behaviourPools.TryGetValue(code, out object? pool))
        {
            pool = new Pool<T>(POOL_MAXIMUM, initialSize);
            s.behaviourPools[code] = pool;
        }
        return (Pool<T>)pool;
    }

    /// <summary>
    /// Makes the pool of every behaviour class of a new scratch at once, so that a class's first use in a battle
    /// does not fill its pool in the middle of a tick. Taken behaviours are filled anew: no result changes.
    /// </summary>
    internal static void MakeAllPools(SimulationScratch s)
    {
        PoolOf<UniversalEntityBehaviour>(s, UniversalEntityBehaviour.CODE, POOL_INITIAL_COMMON);
        PoolOf<ContinuouslyAttack>(s, ContinuouslyAttack.CODE);
        PoolOf<CrossMiddleAndAttack>(s, CrossMiddleAndAttack.CODE);
        PoolOf<DamageOverTime>(s, DamageOverTime.CODE);
        PoolOf<ExplodeCollision>(s, ExplodeCollision.CODE);
        PoolOf<ExplodeCollisionNoGround>(s, ExplodeCollisionNoGround.CODE);
        PoolOf<ExplodeGround>(s, ExplodeGround.CODE);
        PoolOf<ExplodeTTL>(s, ExplodeTTL.CODE);
        PoolOf<FallToGround>(s, FallToGround.CODE);
        PoolOf<GenerateManpower>(s, GenerateManpower.CODE);
        PoolOf<MoveStopInMeleeRange>(s, MoveStopInMeleeRange.CODE);
        PoolOf<MoveStopToAttack>(s, MoveStopToAttack.CODE);
        PoolOf<MoveStopToAttackBase>(s, MoveStopToAttackBase.CODE);
        PoolOf<MoveStopToPrimaryAttack>(s, MoveStopToPrimaryAttack.CODE);
        PoolOf<MoveStopToReload>(s, MoveStopToReload.CODE);
        PoolOf<MoveTowardsBase>(s, MoveTowardsBase.CODE);
        PoolOf<MoveTowardsEnemy>(s, MoveTowardsEnemy.CODE);
        PoolOf<ReachAndAttackLocation>(s, ReachAndAttackLocation.CODE);
        PoolOf<RegenerateHealthPoints>(s, RegenerateHealthPoints.CODE);
        PoolOf<SearchForTargetAndAttack>(s, SearchForTargetAndAttack.CODE, POOL_INITIAL_COMMON);
        PoolOf<TrackEntity>(s, TrackEntity.CODE);
        PoolOf<TrackGravity>(s, TrackGravity.CODE);
        PoolOf<TrackPoint>(s, TrackPoint.CODE);
        PoolOf<WaitForCapture>(s, WaitForCapture.CODE);
    }

    // Per battle, as the scratch's other pools: the smallest peak of a 1v1 battle for the behaviours every battle
    // uses; for the moves that depend on the deck, what a battle holds at 90 s (the median), since a thread's
    // battles that hold none are made up for by those that hold more.
    private const int BATTLE_UNIVERSAL = 32;
    private const int BATTLE_SEARCHES = 28;
    private const int BATTLE_MOVES_TO_ATTACK = 4;
    private const int BATTLE_CAPTURE_WAITS = 2;
    private const int BATTLE_MOVES_TO_ENEMY = 3;
    private const int BATTLE_MOVES_TO_PRIMARY = 2;

    /// <summary>Sizes the pools of the behaviours that grow with the armies for that many battles at once.</summary>
    internal static void ReservePools(SimulationScratch s, int battles)
    {
        PoolOf<UniversalEntityBehaviour>(s, UniversalEntityBehaviour.CODE).Reserve(battles * BATTLE_UNIVERSAL);
        PoolOf<SearchForTargetAndAttack>(s, SearchForTargetAndAttack.CODE).Reserve(battles * BATTLE_SEARCHES);
        PoolOf<MoveStopToAttack>(s, MoveStopToAttack.CODE).Reserve(battles * BATTLE_MOVES_TO_ATTACK);
        PoolOf<WaitForCapture>(s, WaitForCapture.CODE).Reserve(battles * BATTLE_CAPTURE_WAITS);
        PoolOf<MoveTowardsEnemy>(s, MoveTowardsEnemy.CODE).Reserve(battles * BATTLE_MOVES_TO_ENEMY);
        PoolOf<MoveStopToPrimaryAttack>(s, MoveStopToPrimaryAttack.CODE).Reserve(battles * BATTLE_MOVES_TO_PRIMARY);
    }

    /// <summary>Fills the common fields of a freshly taken behaviour.</summary>
    protected void Bind(int slot, Entity owner, Attack? weapon)
    {
        id = slot;
        entity = owner;
        attack = weapon;
    }

    public abstract int Priority { get; }

    public override void PreRelease()
    {
        Stop();
        id = 0;
        entity = null;
        if (attack != null)
        {
            attack.Release();
            attack = null;
        }
        // Whoever listened to this use must not hear the next one.
        OnStarted = null;
        OnStopped = null;
        OnTransitioned = null;
    }

    // States every behaviour may enter, kept by the behaviour object across its uses and made with it. They
    // hold nothing but the state they lead to, refilled on entry; one that is still the current state is never
    // reused (a new one is made instead).
    private readonly Disabled _keptDisabled = new Disabled();
    private readonly Die _keptDie = new Die();
    private readonly Destroy _keptDestroy = new Destroy();
    private readonly DestroyUponDeathState _keptDeathCheck = new DestroyUponDeathState();
    private readonly WaitForRegulation _keptWaitForRegulation = new WaitForRegulation(null!);

    private T Kept<T>(T kept) where T : State, new()
    {
        return ReferenceEquals(currentState, kept) ? new T() : kept;
    }

    internal State KeptDisabled() => Kept(_keptDisabled);

    internal State KeptDie() => Kept(_keptDie);

    internal State KeptDestroy() => Kept(_keptDestroy);

    internal State KeptDeathCheck() => Kept(_keptDeathCheck);

    internal State KeptWaitForRegulation(State next)
    {
        if (ReferenceEquals(currentState, _keptWaitForRegulation))
        {
            return new WaitForRegulation(next);
        }
        _keptWaitForRegulation.Fill(next);
        return _keptWaitForRegulation;
    }
}

/// <summary>A state of a behaviour, with short ways to what it acts on.</summary>
public abstract class BehaviourState : State
{
    // The machine as a behaviour, kept beside it: the states read it many times an update, and through the virtual
    // property and the cast each read was a stub call and a walk up the class chain.
    private Behaviour? _behaviour;

    public override Machine? machine
    {
        get => _machine;
        set
        {
            base.machine = value;
            _behaviour = value as Behaviour;
        }
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        _behaviour = null;
    }

    /// <summary>The machine as a behaviour; null when the machine is something else or the state has been left.</summary>
    public Behaviour? Bhvr => _behaviour;

    public Entity Ent => Bhvr!.entity!;

    public Attack? Atk => Bhvr!.attack;

    public SimulationContext Ctx => Bhvr!.entity!.context;

    public World Wld => Ctx.world;

    public SimulationUpdate? SimUpdt => Bhvr!.entity!.context.simUpdate;
}

/// <summary>The base of nearly every behaviour state: a dead entity's behaviour has nothing more to do.</summary>
public class DisableUponDeathState : BehaviourState
{
    public override string Name => "DisableUponDeathState";

    public override UpdateResult Update()
    {
        if (Ent.hp < 1)
        {
            Behaviour? b = Bhvr;
            return UpdateResult.TransitionTo(b != null ? b.KeptDisabled() : new Disabled());
        }
        return UpdateResult.Continue;
    }
}

/// <summary>
/// The death and bounds check of every entity: death leads to its removal with a death event; leaving
/// the battlefield uses up an extra pass (back to the spawn point) or removes it without one.
/// </summary>
public class DestroyUponDeathState : BehaviourState
{
    public override string Name => "DeathCheckState";

    public override UpdateResult Update()
    {
        Entity e = Ent;
        e.isTeleporting = false;
        if (e.hp <= 0)
        {
            return UpdateResult.TransitionTo(Bhvr!.KeptDie());
        }
        if (!e.IsOutOfBounds)
        {
            return UpdateResult.Continue;
        }
        if (e.passes >= 1)
        {
            e.passes--;
            e.isTeleporting = true;
            FixedV3 old = e.body.RootPosition;
            e.Translate(e.spawnLocation - old);
            e.context.AddSimEvent(MoveEvent.Create(e.Id, e.uid, old, e.spawnLocation, e.body.CenterPosition, false, true));
            return UpdateResult.Continue;
        }
        return UpdateResult.TransitionTo(Bhvr!.KeptDestroy());
    }
}

/// <summary>Slot 0 of every entity: watches for death and for leaving the battlefield.</summary>
public sealed class UniversalEntityBehaviour : Behaviour
{
    public const string CODE = "UEB";

    public override int Priority => 0;

    public static UniversalEntityBehaviour Create(int id, Entity entity)
    {
        UniversalEntityBehaviour b = AllocBehaviour<UniversalEntityBehaviour>(CODE);
        b.Bind(id, entity, null);
        b.Start(b.KeptDeathCheck(), true);
        return b;
    }
}
