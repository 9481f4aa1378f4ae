using System;
using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>
/// One thing a player does in a battle. Actions are the only input that changes a running match; the
/// dictionary form is what match records, tick messages, the AI and mission scripts carry.
/// </summary>
public class PlayerAction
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

    public PlayerAction(int player, int type, string? data, int target1, int target2, int target3, int pId, int tick)
    {
        this.player = player;
        this.type = type;
        this.data = data;
        this.target1 = target1;
        this.target2 = target2;
        this.target3 = target3;
        this.pId = pId;
        this.tick = tick;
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
