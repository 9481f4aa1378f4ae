using System;
using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>
/// One thing a player does in a battle. Actions are the only input that changes a running match; the
/// dictionary form is what match records, tick messages, the AI and mission scripts carry.
/// </summary>
/// <remarks>
/// Actions built with the constructor belong to whoever built them. The simulation takes the AI players'
/// actions from a pool instead (<see cref="Create"/>): such an action lives until the update that lists it is
/// released, or until it is performed when no update lists it. Read the actions of an update before releasing
/// it, and keep a copy (<see cref="ToDictionary"/>) of any action needed later.
/// </remarks>
public class PlayerAction : Pooled
{
    public enum Type
    {
        Play = 1,
        Ultra = 2,
        Message = 4,
        Surrender = 8,
        Ping = 16,
        Hint = 32,
        WorldCheat = 64,
        PlayerCheat = 128,
    }

    public enum PingType
    {
        Defend = 0,
        Attack = 1,
    }

    public const int TYPE_ALL = 255;
    public const int TYPE_MESSAGE_ONLY = (int)Type.Message + (int)Type.WorldCheat + (int)Type.PlayerCheat;

    public int player;
    public int type;
    public string? data;
    public int target1;
    public int target2;
    public int target3;
    /// <summary>0 means "the next tick"; stamped with the real tick when performed.</summary>
    public int tick;
    /// <summary>The sender's prediction id, carried unchanged so the sender can match its prediction.</summary>
    public int pId;

    private bool _isListed;

    public PlayerAction(int player, int type, string? data, int target1, int target2, int target3, int pId, int tick)
    {
        Fill(player, type, data, target1, target2, target3, pId, tick);
    }

    /// <summary>For the pool only; a pooled action is filled by <see cref="Create"/>.</summary>
    public PlayerAction()
    {
    }

    /// <summary>A pooled action listed in an update goes back to the pool with that update.</summary>
    internal bool IsListed => _isListed;

    /// <summary>An action from the pool, filled as the constructor fills a new one.</summary>
    public static PlayerAction Create(int player, int type, string? data, int target1, int target2, int target3, int pId,
        int tick)
    {
        PlayerAction pa = SimulationScratch.Current.actions.Alloc(false);
        pa.Fill(player, type, data, target1, target2, target3, pId, tick);
        return pa;
    }

    private void Fill(int player, int type, string? data, int target1, int target2, int target3, int pId, int tick)
    {
        this.player = player;
        this.type = type;
        this.data = data;
        this.target1 = target1;
        this.target2 = target2;
        this.target3 = target3;
        this.pId = pId;
        this.tick = tick;
        _isListed = false;
    }

    internal void MarkListed()
    {
        _isListed = true;
    }

    public override void PreRelease()
    {
        data = null;
        _isListed = false;
    }

    public static PlayerAction FromDictionary(IDictionary<string, object?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int player = ReadInt(source, "player");
        int type = ReadInt(source, "type");
        string data = "";
        if (source.TryGetValue("data", out object? d) && d != null)
        {
            data = Convert.ToString(d, CultureInfo.InvariantCulture) ?? "";
        }
        int target1 = ReadInt(source, "target1");
        int target2 = ReadInt(source, "target2");
        int target3 = ReadInt(source, "target3");
        int pId = ReadInt(source, "pId");
        int tick = ReadInt(source, "tick");
        return new PlayerAction(player, type, data, target1, target2, target3, pId, tick);
    }

    private static int ReadInt(IDictionary<string, object?> source, string key)
    {
        return source.TryGetValue(key, out object? v) ? Utils.ToInt(v) : 0;
    }

    public Dictionary<string, object?> ToDictionary()
    {
        return new Dictionary<string, object?>(8)
        {
            ["player"] = player,
            ["type"] = type,
            ["data"] = data,
            ["target1"] = target1,
            ["target2"] = target2,
            ["target3"] = target3,
            ["pId"] = pId,
            ["tick"] = tick,
        };
    }

    public override string ToString()
    {
        return Utils.Format("player: {0} type: {1} data: {2}", player, (Type)type, data);
    }
}
