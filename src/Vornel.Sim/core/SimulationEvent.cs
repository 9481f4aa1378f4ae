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
    // Above the most events of one kind in one tick, so that steady ticks never discard and re-create them.
    private const int POOL_MAXIMUM = 256;
    private const int POOL_INITIAL = 64;

    /// <summary>One pool per event type, made on first use. Looked up by key only.</summary>
    public static readonly Dictionary<int, object> eventPools = new Dictionary<int, object>();

    public static T AllocEvent<T>(SimEventType et) where T : SimulationEvent, new()
    {
        Pool<T> pool;
        if (eventPools.TryGetValue((int)et, out object? found))
        {
            pool = (Pool<T>)found;
        }
        else
        {
            pool = new Pool<T>(POOL_MAXIMUM, POOL_INITIAL);
            eventPools[(int)et] = pool;
        }
        T ev = pool.Alloc(false);
        ev.type = et;
        return ev;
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
