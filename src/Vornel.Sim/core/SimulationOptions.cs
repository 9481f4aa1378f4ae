using System;
using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>Per-match switches that are not part of the match record (offline battles, tutorials, missions).</summary>
public class SimulationOptions
{
    /// <summary>Replaces the match record's seed when 0 or more.</summary>
    public int Seed = -1;
    public bool HasFlags = true;
    public bool HasTimer = true;
    public bool AIDisabled;
    public bool AIWait;
    /// <summary>When 0 or more, every AI player's skill field (the skill settings still follow the player entry).</summary>
    public int AISkill = -1;
    public bool AIDisableBase;
    /// <summary>Regulation length in seconds when 1 or more.</summary>
    public int TimelimitRegulationSecs;
    /// <summary>Income multiplier of human players; negative means none.</summary>
    public Fixed RateMultiplier = Fixed.MINUS_ONE;
    /// <summary>Income multiplier of AI players; negative means none.</summary>
    public Fixed AIRateMultiplier = Fixed.MINUS_ONE;
    public Dictionary<Team.TeamId, int> BaseMaxHp = new Dictionary<Team.TeamId, int>();
    public Dictionary<Team.TeamId, int> TowerMaxHp = new Dictionary<Team.TeamId, int>();
    /// <summary>Actions filed under the tick they are performed at.</summary>
    public Dictionary<int, List<PlayerAction>> ScriptedActions = new Dictionary<int, List<PlayerAction>>();
    /// <summary>Set by the first accepted play or ultra of a human player; lets a waiting AI start.</summary>
    internal bool _playerActed;

    public SimulationOptions() : this(null)
    {
    }

    public SimulationOptions(IDictionary<string, object?>? data)
    {
        if (data == null)
        {
            return;
        }
        object? v;
        if (data.TryGetValue("Seed", out v))
        {
            Seed = Utils.ToInt(v);
        }
        if (data.TryGetValue("HasFlags", out v))
        {
            HasFlags = Utils.ToBool(v);
        }
        if (data.TryGetValue("HasTimer", out v))
        {
            HasTimer = Utils.ToBool(v);
        }
        if (data.TryGetValue("AIDisabled", out v))
        {
            AIDisabled = Utils.ToBool(v);
        }
        if (data.TryGetValue("AIWait", out v))
        {
            AIWait = Utils.ToBool(v);
        }
        if (data.TryGetValue("AISkill", out v))
        {
            AISkill = Utils.ToInt(v);
        }
        if (data.TryGetValue("AIDisableBase", out v))
        {
            AIDisableBase = Utils.ToBool(v);
        }
        if (data.TryGetValue("TimelimitRegulationSecs", out v))
        {
            TimelimitRegulationSecs = Utils.ToInt(v);
        }
        if (data.TryGetValue("RateMultiplier", out v))
        {
            RateMultiplier = Fixed.Create(Utils.ToInt(v)) / 100;
        }
        if (data.TryGetValue("AIRateMultiplier", out v))
        {
            AIRateMultiplier = Fixed.Create(Utils.ToInt(v)) / 100;
        }
        if (data.TryGetValue("BaseMaxHP", out v))
        {
            ReadTeamValues(v, "BaseMaxHP", BaseMaxHp);
        }
        if (data.TryGetValue("TowerMaxHP", out v))
        {
            ReadTeamValues(v, "TowerMaxHP", TowerMaxHp);
        }
        if (data.TryGetValue("ScriptedActions", out v))
        {
            ReadScriptedActions(v);
        }
    }

    private static void ReadTeamValues(object? value, string key, Dictionary<Team.TeamId, int> into)
    {
        Dictionary<string, object?> teams = Utils.TryGetDict(value)
            ?? throw new ArgumentException(Utils.Format("option \"{0}\" is not a dictionary", key));
        foreach (KeyValuePair<string, object?> kv in teams)
        {
            // Add, not the indexer: the same team named twice in different case is an error.
            into.Add(Enum.Parse<Team.TeamId>(kv.Key, true), Utils.ToInt(kv.Value));
        }
    }

    private void ReadScriptedActions(object? value)
    {
        List<object>? list = Utils.TryGetList(value)
            ?? throw new ArgumentException("option \"ScriptedActions\" is not a list");
        for (int i = 0; i < list.Count; i++)
        {
            Dictionary<string, object?> action = Utils.TryGetDict(list[i])
                ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                    "option \"ScriptedActions\": entry {0} is not a dictionary", i));
            int tick = Utils.RequireInt(action, "tick", "ScriptedActions", null);
            if (!ScriptedActions.TryGetValue(tick, out List<PlayerAction>? atTick))
            {
                atTick = new List<PlayerAction>();
                ScriptedActions[tick] = atTick;
            }
            atTick.Add(PlayerAction.FromDictionary(action));
        }
    }
}
