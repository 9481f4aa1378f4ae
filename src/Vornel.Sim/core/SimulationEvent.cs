using System.Collections.Generic;

namespace Vornel.Sim;

public enum SimEventType
{
    Spawn = 0,
    Destroy = 1,
    Damage = 2,
    ChangeMaxHP = 3,
    Heal = 4,
    Move = 5,
    Direction = 6,
    Search = 7,
    Aim = 8,
    Fire = 9,
    Reload = 10,
    Idle = 11,
    Fall = 12,
    Die = 13,
    Explosion = 14,
    GenerateManpower = 15,
    EntityGenerateMP = 16,
    OvertimeStarted = 17,
    MatchStarted = 18,
    MatchRegulation = 19,
    MatchOvertime = 20,
    MatchVictory = 21,
    MatchSummary = 22,
    MatchEnded = 23,
    ManpowerChange = 24,
    UltraUpdate = 25,
    PopulationChange = 26,
    CaptureStateChange = 27,
    CaptureStateUpdate = 28,
    PlayCard = 29,
    Ultra = 30,
    Deploy = 31,
    Engage = 32,
    Message = 33,
    PingEvent = 34,
    HintEvent = 35,
    WorldCheat = 36,
    PlayerCheat = 37,
    Surrender = 38,
    PlayerConnect = 1000,
    PlayerDisconnect = 1001,
    None = 1002,
}

/// <summary>
/// What happened in a tick, for the readers outside the simulation. Events are pooled per type;
/// every Create writes every field, so a reused event carries nothing of its previous use.
/// </summary>
public class SimulationEvent : IPoolable
{
    public int tick;
    public SimEventType type;

    public virtual void PreRelease()
    {
    }

    public virtual PoolFree Release { get; set; } = null!;

    public virtual bool IsFree { get; set; }
}

public class EntityEvent : SimulationEvent
{
    public int id;
}

public class MatchEvent : SimulationEvent
{
    /// <summary>The id of the simulation.</summary>
    public int id;
}

public class PlayerEvent : SimulationEvent
{
    public int playerId;
}

public static class SimEventUtils
{
    // Above the most events of one kind in one tick, so that steady ticks never discard and re-create them;
    // made up front with room for the busiest ticks of a crowded battle (near 90 damage or death events).
    private const int POOL_MAXIMUM = 256;
    private const int POOL_INITIAL = 128;

    /// <summary>One pool per event type, made on first use. Looked up by key only.</summary>
    public static readonly Dictionary<int, object> eventPools = new Dictionary<int, object>();

    public static T AllocEvent<T>(SimEventType et) where T : SimulationEvent, new()
    {
        T ev = PoolOf<T>(et).Alloc(false);
        ev.type = et;
        return ev;
    }

    private static Pool<T> PoolOf<T>(SimEventType et) where T : SimulationEvent, new()
    {
        if (eventPools.TryGetValue((int)et, out object? found))
        {
            return (Pool<T>)found;
        }
        Pool<T> pool = new Pool<T>(POOL_MAXIMUM, POOL_INITIAL);
        eventPools[(int)et] = pool;
        return pool;
    }

    private static bool _poolsMade;

    /// <summary>
    /// Makes the pool of every event kind at once (once per process), so that a kind's first event in a battle
    /// does not fill its pool in the middle of a tick. Pools hand out fully reset objects: no result changes.
    /// </summary>
    public static void MakeAllPools()
    {
        if (_poolsMade)
        {
            return;
        }
        _poolsMade = true;
        PoolOf<AimEvent>(SimEventType.Aim);
        PoolOf<CaptureStateChangeEvent>(SimEventType.CaptureStateChange);
        PoolOf<ChangeMaxHPEvent>(SimEventType.ChangeMaxHP);
        PoolOf<DamageEvent>(SimEventType.Damage);
        PoolOf<DeployEvent>(SimEventType.Deploy);
        PoolOf<DestroyEvent>(SimEventType.Destroy);
        PoolOf<DieEvent>(SimEventType.Die);
        PoolOf<DirectionEvent>(SimEventType.Direction);
        PoolOf<EngageEvent>(SimEventType.Engage);
        PoolOf<ExplosionEvent>(SimEventType.Explosion);
        PoolOf<FallEvent>(SimEventType.Fall);
        PoolOf<FireEvent>(SimEventType.Fire);
        PoolOf<GenerateManpowerEvent>(SimEventType.GenerateManpower);
        PoolOf<HealEvent>(SimEventType.Heal);
        PoolOf<IdleEvent>(SimEventType.Idle);
        PoolOf<ManpowerChangeEvent>(SimEventType.ManpowerChange);
        PoolOf<MatchOvertimeEvent>(SimEventType.MatchOvertime);
        PoolOf<MatchVictoryEvent>(SimEventType.MatchVictory);
        PoolOf<MessageEvent>(SimEventType.Message);
        PoolOf<MoveEvent>(SimEventType.Move);
        PoolOf<OvertimeStartedEvent>(SimEventType.OvertimeStarted);
        PoolOf<PlayCardEvent>(SimEventType.PlayCard);
        PoolOf<PopulationChangeEvent>(SimEventType.PopulationChange);
        PoolOf<ReloadEvent>(SimEventType.Reload);
        PoolOf<SearchEvent>(SimEventType.Search);
        PoolOf<SpawnEvent>(SimEventType.Spawn);
        PoolOf<UltraEvent>(SimEventType.Ultra);
        PoolOf<UltraUpdateEvent>(SimEventType.UltraUpdate);
    }

    public static string EventToString(SimulationEvent ev)
    {
        return Utils.Format("{0}", ev.type);
    }

    public static string FormatEntityName(int id, string? uid)
    {
        return Utils.Format("{0}({1})", uid, id);
    }
}
