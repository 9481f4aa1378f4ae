using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The output of one tick: its number, the actions performed, the events raised and, in the deciding
/// tick, the result. Pooled: the receiver releases it once it has read it, and its events with it.
/// </summary>
public class SimulationUpdate : Pooled
{
    public int ticks;
    /// <summary>True when taken from the pool; the client's runner overwrites it, the simulation never reads it.</summary>
    public bool ack;
    public Dictionary<string, object?>? playerStats;
    public int compState;
    public int winner;
    public int qualifier;

    private List<SimulationEvent>? _events;
    private List<PlayerAction>? _actions;
    private int _actionCapacity;
    private int _eventCapacity;

    /// <summary>A busy tick of a crowded battle (the start of overtime) raises more than 300 events.</summary>
    private const int BUSY_TICK_EVENTS = 512;
    /// <summary>Every player of a 4v4 match acting in one tick, twice over.</summary>
    private const int BUSY_TICK_ACTIONS = 16;

    /// <summary>
    /// Gives the updates a new pool made up front their lists now, with room for a busy tick, so that such a tick
    /// does not grow a list in the middle of a battle. Updates made later start as usual.
    /// </summary>
    internal static void MakeRoom(Pool<SimulationUpdate> pool)
    {
        // Taken and released in the same order: the free list keeps its order.
        int n = pool.FreeCount;
        for (int i = 0; i < n; i++)
        {
            SimulationUpdate u = pool.Alloc(false);
            u._actions ??= new List<PlayerAction>(BUSY_TICK_ACTIONS);
            u._actions.Capacity = Math.Max(u._actions.Capacity, BUSY_TICK_ACTIONS);
            u._events ??= new List<SimulationEvent>(BUSY_TICK_EVENTS);
            u._events.Capacity = Math.Max(u._events.Capacity, BUSY_TICK_EVENTS);
            u.Release();
        }
    }

    public static SimulationUpdate Create(int actionCapacity, int eventCapacity) =>
        Create(SimulationScratch.Current, actionCapacity, eventCapacity);

    internal static SimulationUpdate Create(SimulationScratch scratch, int actionCapacity, int eventCapacity)
    {
        SimulationUpdate u = scratch.updates.Alloc(false);
        u.ticks = 0;
        u.ack = true;
        u.playerStats = null;
        u.compState = 0;
        u.winner = 0;
        u.qualifier = 0;
        u._actionCapacity = actionCapacity;
        u._eventCapacity = eventCapacity;
        // Made when an update is first taken, not when its first action or event comes mid-tick; kept after that.
        u._actions ??= new List<PlayerAction>(actionCapacity);
        u._events ??= new List<SimulationEvent>(eventCapacity);
        return u;
    }

    public void AddEvent(SimulationEvent se)
    {
        if (_events == null)
        {
            _events = new List<SimulationEvent>(_eventCapacity);
        }
        se.tick = ticks;
        _events.Add(se);
    }

    public void AddEvents(List<SimulationEvent> ses)
    {
        for (int i = 0; i < ses.Count; i++)
        {
            AddEvent(ses[i]);
        }
    }

    /// <summary>Read the events before releasing the update: releasing it releases them.</summary>
    public List<SimulationEvent> GetEvents()
    {
        if (_events == null)
        {
            _events = new List<SimulationEvent>(_eventCapacity);
        }
        return _events;
    }

    /// <summary>Lists a performed action; a pooled one now belongs to this update and is released with it.</summary>
    public void AddAction(PlayerAction pa)
    {
        if (_actions == null)
        {
            _actions = new List<PlayerAction>(_actionCapacity);
        }
        if (pa.IsPooled)
        {
            pa.MarkListed();
        }
        _actions.Add(pa);
    }

    /// <summary>Read the actions before releasing the update: the pooled ones (the AI's) go back to their pool with it.</summary>
    public List<PlayerAction> GetActions()
    {
        if (_actions == null)
        {
            _actions = new List<PlayerAction>(_actionCapacity);
        }
        return _actions;
    }

    public override void PreRelease()
    {
        playerStats = null;
        if (_actions != null)
        {
            for (int i = 0; i < _actions.Count; i++)
            {
                if (_actions[i].IsPooled)
                {
                    _actions[i].Release();
                }
            }
            _actions.Clear();
        }
        if (_events != null)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                _events[i].Release();
            }
            _events.Clear();
        }
    }

    /// <summary>
    /// The per-player statistics of the deciding tick, one entry per human player keyed by player id;
    /// kept in the context as well.
    /// </summary>
    public void SetPlayerStats(Simulation sim)
    {
        SetPlayerStats(sim, new Dictionary<string, object?>());
    }

    /// <summary>The same, written into stats (emptied first): the match makes its dictionary up front.</summary>
    internal void SetPlayerStats(Simulation sim, Dictionary<string, object?> stats)
    {
        SimulationContext ctx = sim.context;
        stats.Clear();
        List<Player>? players = sim.Players;
        int seconds = ctx.TicksToSeconds(sim.Ticks).ToInt();
        if (players != null)
        {
            for (int i = 0; i < players.Count; i++)
            {
                Player p = players[i];
                if (p.IsAI)
                {
                    continue;
                }
                stats[p.id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["inf"] = p.infantryKills,
                    ["mech"] = p.mechKills,
                    ["air"] = p.airKills,
                    ["world"] = p.worldKills,
                    ["dmg"] = p.damage,
                    ["time"] = seconds,
                    ["flags"] = 0,
                    ["cards"] = string.Join(",", p.GetCardUsageByIndexAsStrings()),
                };
            }
        }
        playerStats = stats;
        ctx.playerStats = stats;
    }

    /// <summary>The result of the deciding tick, as sent to the services.</summary>
    public Dictionary<string, object?> Marshal()
    {
        if (playerStats == null)
        {
            throw new ArgumentException("update has no player statistics");
        }
        return new Dictionary<string, object?>
        {
            ["version"] = Simulation.Version,
            ["ticks"] = ticks,
            ["winner"] = winner,
            ["compState"] = compState,
            ["playerStats"] = new Dictionary<string, object?>(playerStats),
            ["qualifier"] = qualifier,
        };
    }
}
