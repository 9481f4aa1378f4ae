using System.Runtime.CompilerServices;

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
public class SimulationEvent : Pooled
{
    public int tick;
    public SimEventType type;

    public override void PreRelease()
    {
    }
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

    /// <summary>The calling thread's event pools, one per event type (null for a type not made yet).</summary>
    internal static object?[] eventPools => SimulationScratch.Current.eventPools;

    // Inlined into each event's Create, where T is exact: the shared generic form looks its pool's type up at
    // run time, twice per event.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T AllocEvent<T>(SimEventType et) where T : SimulationEvent, new()
    {
        T ev = PoolOf<T>(SimulationScratch.Current, et).Alloc(false);
        ev.type = et;
        return ev;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Pool<T> PoolOf<T>(SimulationScratch s, SimEventType et) where T : SimulationEvent, new()
    {
        object? found = s.eventPools[(int)et];
        return found != null ? (Pool<T>)found : MakePool<T>(s, et);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Pool<T> MakePool<T>(SimulationScratch s, SimEventType et) where T : SimulationEvent, new()
    {
        Pool<T> pool = new Pool<T>(POOL_MAXIMUM, POOL_INITIAL);
        s.eventPools[(int)et] = pool;
        return pool;
    }

    /// <summary>
    /// Makes the pool of every event kind of a new scratch at once, so that a kind's first event in a battle does
    /// not fill its pool in the middle of a tick. Pools hand out fully reset objects: no result changes.
    /// </summary>
    internal static void MakeAllPools(SimulationScratch s)
    {
        PoolOf<AimEvent>(s, SimEventType.Aim);
        PoolOf<CaptureStateChangeEvent>(s, SimEventType.CaptureStateChange);
        PoolOf<ChangeMaxHPEvent>(s, SimEventType.ChangeMaxHP);
        PoolOf<DamageEvent>(s, SimEventType.Damage);
        PoolOf<DeployEvent>(s, SimEventType.Deploy);
        PoolOf<DestroyEvent>(s, SimEventType.Destroy);
        PoolOf<DieEvent>(s, SimEventType.Die);
        PoolOf<DirectionEvent>(s, SimEventType.Direction);
        PoolOf<EngageEvent>(s, SimEventType.Engage);
        PoolOf<ExplosionEvent>(s, SimEventType.Explosion);
        PoolOf<FallEvent>(s, SimEventType.Fall);
        PoolOf<FireEvent>(s, SimEventType.Fire);
        PoolOf<GenerateManpowerEvent>(s, SimEventType.GenerateManpower);
        PoolOf<HealEvent>(s, SimEventType.Heal);
        PoolOf<IdleEvent>(s, SimEventType.Idle);
        PoolOf<ManpowerChangeEvent>(s, SimEventType.ManpowerChange);
        PoolOf<MatchOvertimeEvent>(s, SimEventType.MatchOvertime);
        PoolOf<MatchVictoryEvent>(s, SimEventType.MatchVictory);
        PoolOf<MessageEvent>(s, SimEventType.Message);
        PoolOf<MoveEvent>(s, SimEventType.Move);
        PoolOf<OvertimeStartedEvent>(s, SimEventType.OvertimeStarted);
        PoolOf<PlayCardEvent>(s, SimEventType.PlayCard);
        PoolOf<PopulationChangeEvent>(s, SimEventType.PopulationChange);
        PoolOf<ReloadEvent>(s, SimEventType.Reload);
        PoolOf<SearchEvent>(s, SimEventType.Search);
        PoolOf<SpawnEvent>(s, SimEventType.Spawn);
        PoolOf<UltraEvent>(s, SimEventType.Ultra);
        PoolOf<UltraUpdateEvent>(s, SimEventType.UltraUpdate);
        // The kinds a battle raises once or seldom: the start, the end, cheats, pings, hints, connections.
        PoolOf<HintEvent>(s, SimEventType.HintEvent);
        PoolOf<MatchEndedEvent>(s, SimEventType.MatchEnded);
        PoolOf<MatchRegulationEvent>(s, SimEventType.MatchRegulation);
        PoolOf<MatchStartedEvent>(s, SimEventType.MatchStarted);
        PoolOf<MatchSummaryEvent>(s, SimEventType.MatchSummary);
        PoolOf<PingEvent>(s, SimEventType.PingEvent);
        PoolOf<PlayerCheatEvent>(s, SimEventType.PlayerCheat);
        PoolOf<PlayerConnectEvent>(s, SimEventType.PlayerConnect);
        PoolOf<PlayerDisconnectEvent>(s, SimEventType.PlayerDisconnect);
        PoolOf<SurrenderEvent>(s, SimEventType.Surrender);
        PoolOf<WorldCheatEvent>(s, SimEventType.WorldCheat);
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
