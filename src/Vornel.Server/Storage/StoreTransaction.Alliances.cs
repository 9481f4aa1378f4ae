using System.Text.Json.Nodes;

namespace Vornel.Server.Storage;

/// <summary>A member of an alliance as stored: rank ("prv", "lt", "cpt") and join time.</summary>
public sealed record AllianceMemberRow(string AccountId, string Name, string Status, long Joined);

/// <summary>An alliance found by a search, with its member count.</summary>
public sealed record AllianceFound(string Id, JsonObject State, int Count);

// Alliances: their stored state (settings, honor, perk progress, open feed items, recent chat) and their members.
public sealed partial class StoreTransaction
{
    private readonly Dictionary<string, (JsonObject State, string Text)?> _alliances = new(StringComparer.Ordinal);
    private readonly List<Action> _afterCommit = [];

    /// <summary>Work run once this unit has committed, still in commit order with every other unit's; skipped when
    /// the unit fails.</summary>
    public void AfterCommit(Action work) => _afterCommit.Add(work);

    internal void RunAfterCommit()
    {
        foreach (var work in _afterCommit)
            work();
    }

    /// <summary>The stored state of an alliance, the same object for every call of this work; null when there is none.
    /// Changes to it are written at the commit.</summary>
    public JsonObject? Alliance(string allianceId)
    {
        if (_alliances.TryGetValue(allianceId, out var held))
            return held?.State;
        if (_store.CachedAlliance(allianceId) is var (cachedState, cachedText))
        {
            _alliances[allianceId] = (cachedState, cachedText);
            return cachedState;
        }
        var cmd = Command("SELECT state FROM alliances WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", allianceId);
        if (cmd.ExecuteScalar() is not string text)
        {
            _alliances[allianceId] = null;
            return null;
        }
        var state = JsonNode.Parse(text) as JsonObject
                    ?? throw new InvalidDataException($"stored alliance {allianceId} is not a JSON object");
        _alliances[allianceId] = (state, text);
        return state;
    }

    /// <summary>Creates an alliance; false when its name is taken, whatever its case.</summary>
    public bool CreateAlliance(string allianceId, string name, JsonObject state, long nowMs)
    {
        var cmd = Command("""
            INSERT OR IGNORE INTO alliances (id, name, name_key, created, state) VALUES ($id, $name, $key, $created, $state)
            """);
        var text = state.ToJsonString();
        cmd.Parameters.AddWithValue("$id", allianceId);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$key", NameKey(name));
        cmd.Parameters.AddWithValue("$created", nowMs);
        cmd.Parameters.AddWithValue("$state", text);
        if (cmd.ExecuteNonQuery() != 1)
            return false;
        _alliances[allianceId] = (state, text);
        return true;
    }

    /// <summary>Names compare as they read: regardless of case, format characters and compatibility forms.</summary>
    public static string NameKey(string name) => Accounts.NameForms.Key(name);

    public void DeleteAlliance(string allianceId)
    {
        var members = Command("DELETE FROM alliance_members WHERE alliance_id = $id");
        members.Parameters.AddWithValue("$id", allianceId);
        members.ExecuteNonQuery();
        var cmd = Command("DELETE FROM alliances WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", allianceId);
        cmd.ExecuteNonQuery();
        _alliances[allianceId] = null;
    }

    /// <summary>The alliance an account belongs to, or null.</summary>
    public AllianceMemberRow? Membership(string accountId, out string? allianceId)
    {
        var cmd = Command("""
            SELECT m.alliance_id, m.status, m.joined, COALESCE(a.name, '') FROM alliance_members m
            JOIN accounts a ON a.id = m.account_id WHERE m.account_id = $id
            """);
        cmd.Parameters.AddWithValue("$id", accountId);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
        {
            allianceId = null;
            return null;
        }
        allianceId = reader.GetString(0);
        return new AllianceMemberRow(accountId, reader.GetString(3), reader.GetString(1), reader.GetInt64(2));
    }

    /// <summary>The members of an alliance, the longest-serving first.</summary>
    public List<AllianceMemberRow> Members(string allianceId)
    {
        var cmd = Command("""
            SELECT m.account_id, COALESCE(a.name, ''), m.status, m.joined FROM alliance_members m
            JOIN accounts a ON a.id = m.account_id WHERE m.alliance_id = $id ORDER BY m.joined, m.account_id
            """);
        cmd.Parameters.AddWithValue("$id", allianceId);
        using var reader = cmd.ExecuteReader();
        var members = new List<AllianceMemberRow>();
        while (reader.Read())
            members.Add(new AllianceMemberRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return members;
    }

    /// <summary>Puts an account in an alliance with a rank, or changes its rank there.</summary>
    public void SetMember(string accountId, string allianceId, string status, long joinedMs)
    {
        var cmd = Command("""
            INSERT INTO alliance_members (account_id, alliance_id, status, joined) VALUES ($account, $alliance, $status, $joined)
            ON CONFLICT (account_id) DO UPDATE SET alliance_id = excluded.alliance_id, status = excluded.status,
                joined = excluded.joined
            """);
        cmd.Parameters.AddWithValue("$account", accountId);
        cmd.Parameters.AddWithValue("$alliance", allianceId);
        cmd.Parameters.AddWithValue("$status", status);
        cmd.Parameters.AddWithValue("$joined", joinedMs);
        cmd.ExecuteNonQuery();
    }

    public void RemoveMember(string accountId)
    {
        var cmd = Command("DELETE FROM alliance_members WHERE account_id = $id");
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Alliances whose name holds a text (matched literally, regardless of case), with at least some members
    /// and perks and a join league of at least a value, the fullest first.</summary>
    public List<AllianceFound> SearchAlliances(string text, int minMembers, int minPerks, int minLeague, int limit)
    {
        var cmd = Command("""
            SELECT a.id, a.state, (SELECT COUNT(*) FROM alliance_members m WHERE m.alliance_id = a.id) AS n
            FROM alliances a
            WHERE a.name_key LIKE $pattern ESCAPE '\'
              AND COALESCE(json_extract(a.state, '$.nPerks'), 0) >= $perks
              AND COALESCE(json_extract(a.state, '$.league'), 1) >= $league
              AND n >= $members
            ORDER BY n DESC, a.name_key LIMIT $limit
            """);
        cmd.Parameters.AddWithValue("$pattern", "%" + EscapeLike(NameKey(text)) + "%");
        cmd.Parameters.AddWithValue("$perks", minPerks);
        cmd.Parameters.AddWithValue("$league", minLeague);
        cmd.Parameters.AddWithValue("$members", minMembers);
        cmd.Parameters.AddWithValue("$limit", limit);
        using var reader = cmd.ExecuteReader();
        var found = new List<AllianceFound>();
        while (reader.Read())
            if (JsonNode.Parse(reader.GetString(1)) is JsonObject state)
                found.Add(new AllianceFound(reader.GetString(0), state, reader.GetInt32(2)));
        return found;
    }

    private static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>The store keeps the alliances as written, parsed; a deleted one is forgotten.</summary>
    private void AlliancesCommitted()
    {
        foreach (var (id, held) in _alliances)
            if (held is var (state, text))
                _store.CacheAlliance(id, state, text);
            else
                _store.ForgetAlliance(id);
    }

    private void FlushAlliances()
    {
        foreach (var (id, held) in _alliances)
        {
            if (held is not var (state, text))
                continue;
            var now = state.ToJsonString();
            if (now == text)
                continue;
            var cmd = Command("UPDATE alliances SET state = $state, name = $name, name_key = $key WHERE id = $id");
            var name = Content.Json.AsString(state["name"]) ?? "";
            cmd.Parameters.AddWithValue("$state", now);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$key", NameKey(name));
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
            _alliances[id] = (state, now);
        }
    }

    /// <summary>The stored record of a finished match, or null.</summary>
    public JsonObject? MatchRecord(string matchId)
    {
        var cmd = Command("SELECT record FROM matches WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", matchId);
        return cmd.ExecuteScalar() is string text ? JsonNode.Parse(text) as JsonObject : null;
    }

    /// <summary>Every alliance id, for the season's turn.</summary>
    public List<string> AllianceIds()
    {
        var cmd = Command("SELECT id FROM alliances ORDER BY id");
        using var reader = cmd.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read())
            ids.Add(reader.GetString(0));
        return ids;
    }
}
