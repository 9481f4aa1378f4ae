using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Match;

using Vornel.Client.Foundation;

// The runner's input and output around the simulation: the local player's actions (to the server online, into the
// next local tick offline), the offline tick schedule, the scripted hooks of offline battles and the HUD's queries.
public partial class SimulationManager
{
    private string? _overridenPlayCardUid;
    private FixedV3 _overridenPlayLocation = FixedV3.ZERO;
    private int _overridenPlayCount;
    private int _nextLocalTick;
    private TickEvent? _nextLocalTickEvent;
    /// <summary>Sends online actions to the local-network mode instead of the server; nothing sets it.</summary>
    internal bool IsLocalBluetooth { get; set; }

    /// <summary>The local player's actions sent during the current battle, in order (the developer overlay reads them).</summary>
    public readonly List<MatchAction> sentActions = new();

    /// <summary>Raised instead of sending an online action while the local-network mode is set (it never is).</summary>
    public event Action<MatchAction>? OnSendMatchActionBT;

    /// <summary>
    /// Online, sends the action as "MatchAction"; it comes back in the tick at which it takes effect. Offline, it
    /// is queued into the next local tick, stamped with the local player and that tick.
    /// </summary>
    public void SendMatchAction(MatchAction action)
    {
        sentActions.Add(action);
        if (!_isLocal)
        {
            if (IsLocalBluetooth)
                Utils.Fire(OnSendMatchActionBT, action);
            else
                Host?.SendMatchAction(action);
            return;
        }
        if (_simulation == null)
            return; // no battle to take it
        GenerateLocalTickEvent(_nextLocalTick);
        var places = action.Places;
        if (_overridenPlayCardUid != null)
        {
            places = new ActionPlaces(Data: _overridenPlayCardUid, Target1: _overridenPlayLocation.x.ToInt(),
                Target2: _overridenPlayLocation.z.ToInt(), Target3: _overridenPlayCount, PId: places.PId);
            _overridenPlayCardUid = null;
            _overridenPlayCount = 0;
            _overridenPlayLocation = FixedV3.ZERO;
        }
        // Self, not the cache alone: nothing may have asked for the local player yet.
        _nextLocalTickEvent!.AddLocalAction(new TickEvent.RecordAction(Type: (int)action.Type, Player: Self?.id ?? 1,
            Tick: (int)_nextLocalTickEvent.tick, Target1: (int)(places.Target1 ?? 0), Target2: (int)(places.Target2 ?? 0),
            Target3: (int)(places.Target3 ?? 0), PId: (int)(places.PId ?? 0), Data: places.Data ?? ""));
    }

    /// <summary>The actions queued into the next local tick, as the simulation takes them.</summary>
    internal IReadOnlyList<TickEvent.RecordAction> NextLocalActions => _nextLocalTickEvent?.LocalActions ?? [];

    /// <summary>Prepares the local tick event for a tick; an event already prepared for it keeps its actions.</summary>
    public void GenerateLocalTickEvent(int tick)
    {
        if (_nextLocalTickEvent != null && _nextLocalTickEvent.tick == tick)
            return;
        _nextLocalTick = tick;
        _nextLocalTickEvent ??= new TickEvent { actions = new List<Dictionary<string, object?>>() };
        _nextLocalTickEvent.tick = tick;
        _nextLocalTickEvent.fill = TicksFill;
        _nextLocalTickEvent.ack = false;
        _nextLocalTickEvent.actions!.Clear();
        _nextLocalTickEvent.ClearLocalActions();
    }

    /// <summary>The next offline action plays this card here instead (a tutorial's scripted play).</summary>
    public void OverrideNextPlayerPlayLocation(string cardUid, int x, int z, int count)
    {
        _overridenPlayCardUid = cardUid;
        _overridenPlayCount = count;
        _overridenPlayLocation = FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z));
    }

    // ---- direct hooks of scripted sequences (offline battles) ----

    public void LocalAddAction(Sim.PlayerAction pa) => _simulation?.LocalAddAction(pa);

    public void LocalWorldCheat(World.CheatType type, bool enabled) => _simulation?.LocalWorldCheat(type, enabled);

    public void LocalPlayerCheat(int playerId, Sim.Player.CheatType type, bool enabled) =>
        _simulation?.LocalPlayerCheat(playerId, type, enabled);

    public void LocalSpawnFlags() => _simulation?.LocalSpawnFlags();

    /// <summary>
    /// Spawns an entity at once. A direction that is not of unit length is normalised; a diagonal, cut to
    /// thousandths, may still miss unit length by a few raw units after that and is taken all the same. Only a zero
    /// direction spawns nothing.
    /// </summary>
    public Entity? LocalSpawnEntity(string name, int level, Vector3 position, Vector3 direction, Sim.Player? player,
        bool isPopulation, string? customId, Vector3? playLocation, string? attackUid, int attackLevel,
        string? overrideVisualId)
    {
        var sim = _simulation;
        if (sim == null)
            return null;
        var pos = Utils.FixedV3FromVector3(position);
        var dir = Utils.FixedV3FromVector3(direction);
        if (dir.isZero)
        {
            Debug.Log(Debug.LogCategory.Match, Debug.LogLevel.Error, "LocalSpawnEntity {0}: zero direction", name);
            return null;
        }
        if (!dir.LengthSquared().EpsilonEquals(Fixed.ONE))
            dir.Normalize();
        var attack = attackUid != null ? Attack.Create(sim.context, attackUid, attackLevel) : null;
        var e = sim.context.world.SpawnEntityAtPosition(name, level, player, pos, dir, Entity.Type.Building, -1, attack,
            isPopulation, overrideVisualId, customId);
        if (playLocation is { } at)
            e.playLocation = Utils.FixedV3FromVector3(at);
        e.InitializeBehaviours();
        return e;
    }

    /// <summary>The simulation's entity of that id, for checks of what a script spawned.</summary>
    internal Entity? FindSimEntity(int entityId) => World?.FindEntityById(entityId);

    public string? GetEntityCustomId(int entityId) =>
        _simulation?.context?.world?.FindEntityById(entityId)?.customId;

    // ---- queries ----

    public bool HasWorldCheat(World.CheatType t) => World is { } w && (w.cheats & (1 << ((int)t % 32))) != 0;

    public bool HasPlayerCheat(Sim.Player.CheatType t, int playerId) =>
        _simulation?.FindPlayerById(playerId)?.HasCheat(t) ?? false;

    public string? GetPlayerFaction(int playerId) =>
        (RequireMatch().FindPlayerById(playerId) ?? throw new ArgumentException("no player " + playerId + " in the match",
            nameof(playerId))).faction;

    public Dictionary<string, object?>? GetPlayerStats() => _simulation?.context?.playerStats;

    /// <summary>Whether the team is the local player's side.</summary>
    public bool IsGoodTeam(Team.TeamId t) =>
        t == (CurrentMatch.AreTeamsSwapped ? Team.TeamId.TeamB : Team.TeamId.TeamA);

    public FixedV3 GetSquadOffsetForRadius(int index, int count, Fixed f, Fixed z) =>
        RequireContext().GetSquadOffsetForRadius(Self?.team?.id ?? Team.TeamId.TeamA, index, count, f, z);

    public int SnapValue(int v)
    {
        var ctx = RequireContext();
        return ctx.SnapValue(v, ctx.playSnap);
    }

    public bool MapIsZFlip => World?.flipZAxis ?? true;

    public float MapLength => World is { } w ? (float)w.length.ToDouble() : 0f;

    public float MapWidth => World is { } w ? (float)w.width.ToDouble() : 0f;

    public int WarmupTimeLimitTicks => Constants.matchWarmupTicks;

    public int TimeLimitTicks
    {
        get
        {
            var limit = _simulation?.context?.options?.TimelimitRegulationSecs ?? 0;
            return limit >= 1 ? limit * Constants.ticksPerSecond : Constants.timeLimitTicks;
        }
    }

    /// <summary>The regulation time left; the whole of it during the warm-up.</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            var t = CurrentClientTick;
            var w = WarmupTimeLimitTicks;
            var l = TimeLimitTicks;
            var ticks = t > w ? l + w - t : l;
            return TimeSpan.FromMilliseconds((double)Constants.tickInterval * ticks);
        }
    }

    public TimeSpan OvertimeTimeLeft
    {
        get
        {
            var c = Constants;
            var ticks = WarmupTimeLimitTicks + TimeLimitTicks + c.OvertimeLimit * c.ticksPerSecond - CurrentClientTick;
            return TimeSpan.FromMilliseconds((double)c.tickInterval * ticks + 1000);
        }
    }

    /// <summary>A duration of real time at the current speed, in ticks (at least 1); not while paused.</summary>
    public int MillisecondsToTicks(int ms)
    {
        var divisor = (int)(TickIntervalMs * _speedMult);
        var ticks = Fixed.Round(Fixed.Create(ms) / Fixed.Create(divisor));
        return Math.Max(1, ticks.ToInt());
    }

    private World? World => _simulation?.context?.world;

    private SimulationContext RequireContext() =>
        _simulation?.context ?? throw new InvalidOperationException("no simulation");
}
