using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

/// <summary>A member of an alliance as stored: rank ("prv", "lt", "cpt") and join time.</summary>
public sealed record AllianceMemberRow(string AccountId, string Name, string Status, long Joined);

/// <summary>An alliance found by a search, with its member count.</summary>
public sealed record AllianceFound(string Id, JsonObject State, int Count);

// Alliances: their stored state (settings, honor, perk progress, open feed items, recent chat) and their members.
public sealed partial class StoreTransaction
{
    /// <summary>The alliances of this work: their state, the text and version it was loaded as and the text written;
    /// null for none.</summary>
    private readonly Dictionary<string, HeldAlliance?> _alliances = new(StringComparer.Ordinal);

    private sealed class HeldAlliance(JsonObject state, string text, long version)
    {
        public JsonObject State { get; } = state;
        public string Text { get; } = text;
        public long Version { get; } = version;
        public string Written { get; set; } = text;
    }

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
        if (_store.CachedAlliance(allianceId) is { } cached)
        {
            var copy = IsBeside
                ? JsonNode.Parse(cached.Text) as JsonObject ?? throw new InvalidDataException($"stored alliance {allianceId} is not a JSON object")
                : cached.State;
            _alliances[allianceId] = new HeldAlliance(copy, cached.Text, cached.Version);
            return copy;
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
        _alliances[allianceId] = new HeldAlliance(state, text, _store.NextVersion());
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
        _alliances[allianceId] = new HeldAlliance(state, text, _store.NextVersion());
        return true;
    }

    /// <summary>Names compare as they read: regardless of case, format characters, compatibility forms and
    /// look-alike letters of other scripts.</summary>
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
        MembershipsWritten();
    }

    /// <summary>The alliance an account belongs to, or null.</summary>
    public AllianceMemberRow? Membership(string accountId, out string? allianceId)
    {
        if (IsBeside || _memberships.ContainsKey(accountId))
        {
            var known = BesideMemberships(_store.CachedMembership(accountId)) ?? _memberships[accountId];
            allianceId = known.AllianceId;
            return known.Row;
        }
        var cmd = Command("""
            SELECT m.alliance_id, m.status, m.joined, COALESCE(a.name, '') FROM alliance_members m
            JOIN accounts a ON a.id = m.account_id WHERE m.account_id = $id
            """);
        cmd.Parameters.AddWithValue("$id", accountId);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
        {
            allianceId = null;
            _memberships[accountId] = new AccountStore.MembershipRow(null, null);
            return null;
        }
        allianceId = reader.GetString(0);
        var row = new AllianceMemberRow(accountId, reader.GetString(3), reader.GetString(1), reader.GetInt64(2));
        _memberships[accountId] = new AccountStore.MembershipRow(row, allianceId);
        return row;
    }

    /// <summary>The members of an alliance, the longest-serving first.</summary>
    public List<AllianceMemberRow> Members(string allianceId)
    {
        if (IsBeside || _rosters.ContainsKey(allianceId))
            return [.. BesideMemberships(_store.CachedRoster(allianceId)) ?? _rosters[allianceId]];
        var cmd = Command("""
            SELECT m.account_id, COALESCE(a.name, ''), m.status, m.joined FROM alliance_members m
            JOIN accounts a ON a.id = m.account_id WHERE m.alliance_id = $id ORDER BY m.joined, m.account_id
            """);
        cmd.Parameters.AddWithValue("$id", allianceId);
        using var reader = cmd.ExecuteReader();
        var members = new List<AllianceMemberRow>();
        while (reader.Read())
            members.Add(new AllianceMemberRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        _rosters[allianceId] = [.. members];
        return members;
    }

    /// <summary>Memberships and member lists this work read, kept by the store once it commits unless it changed
    /// some (then the store forgets them all).</summary>
    private readonly Dictionary<string, AccountStore.MembershipRow> _memberships = new(StringComparer.Ordinal);

    private readonly Dictionary<string, AllianceMemberRow[]> _rosters = new(StringComparer.Ordinal);
    private bool _membershipsChanged;

    /// <summary>The store's memberships as they were when this unit first read one beside the writer.</summary>
    private long? _membershipsSeen;

    /// <summary>Beside the writer: what the store holds, the unit noting which memberships it saw; a membership the
    /// store does not hold stops the unit. Null for the writer's own units.</summary>
    private T? BesideMemberships<T>(T? held) where T : class
    {
        if (!IsBeside)
            return null;
        _membershipsSeen ??= _store.MembershipsVersion;
        if (held == null || _store.MembershipsVersion != _membershipsSeen)
            throw new NeedsWriter();
        return held;
    }

    /// <summary>A member's shown name lives in its account: the store's member lists are read again.</summary>
    private void NameChanged() => _membershipsChanged = true;

    /// <summary>What this work read of the memberships before it changed them is read again.</summary>
    private void MembershipsWritten()
    {
        _membershipsChanged = true;
        _memberships.Clear();
        _rosters.Clear();
    }

    /// <summary>Whether the store holds what this unit wrote (until its batch fails).</summary>
    private bool _installed;

    private void MembershipsCommitted()
    {
        _installed = true;
        if (_membershipsChanged)
            _store.ForgetMemberships();
        else if (!IsBeside)
            _store.CacheMemberships(_memberships, _rosters);
    }

    private void MembershipsDiscarded()
    {
        if (_installed)
            _store.ForgetMemberships();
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
        MembershipsWritten();
    }

    public void RemoveMember(string accountId)
    {
        var cmd = Command("DELETE FROM alliance_members WHERE account_id = $id");
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
        MembershipsWritten();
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

    /// <summary>The store keeps the alliances as written, parsed, one whose text changed under a new version; a deleted
    /// one is forgotten.</summary>
    private void AlliancesCommitted()
    {
        foreach (var (id, held) in _alliances)
            if (held != null)
                _store.CacheAlliance(id, new AccountStore.CachedAllianceState(held.State, held.Written,
                    held.Written == held.Text ? held.Version : _store.NextVersion()));
            else
                _store.ForgetAlliance(id);
        MembershipsCommitted();
    }

    private bool AlliancesStillCurrent()
    {
        foreach (var (id, held) in _alliances)
            if (held == null || _store.CachedAlliance(id)?.Version != held.Version)
                return false;
        return _membershipsSeen == null || _membershipsSeen == _store.MembershipsVersion;
    }

    private void FlushAlliances()
    {
        foreach (var (_, held) in _alliances)
            if (held != null)
                held.Written = Content.JsonText.IfChanged(held.State, held.Text) ?? held.Text;
    }

    private void WriteAlliances(SqliteTransaction tx)
    {
        foreach (var (id, held) in _alliances)
        {
            if (held == null || held.Written == held.Text)
                continue;
            // The name never changes after creation, and its key stays as stored: one an older alliance's look-alike
            // kept at start would now be taken.
            var cmd = _store.Prepared("UPDATE alliances SET state = $state WHERE id = $id", tx);
            cmd.Parameters.AddWithValue("$state", held.Written);
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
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
