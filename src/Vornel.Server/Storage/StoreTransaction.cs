using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

/// <summary>
/// One unit of work on the store: any number of profiles, of any accounts, and ledger rows (granted orders,
/// redeemed codes, link codes), read and changed together and committed as one. A profile is written back only when
/// its text changed; its rankings row follows it. Made by the store only. A unit run by the writer (or under the
/// store's lock) runs its statements in the open transaction. A unit run beside the writer reads only the profiles and
/// alliances the store holds, the cached memberships and the rankings, and writes nothing until the writer has checked
/// that none of what it read changed meanwhile; any other statement stops it (<see cref="NeedsWriter"/>), and the
/// writer runs the work again itself. Either works on a profile object of the store's that it takes, or on a copy of
/// its text when another unit has it, and on copies of the alliances beside the writer.
/// </summary>
public sealed partial class StoreTransaction
{
    private readonly AccountStore _store;
    private readonly SqliteConnection? _db;
    private readonly SqliteTransaction? _tx;
    private readonly Dictionary<string, Loaded> _loaded = new(StringComparer.Ordinal);

    private sealed record Loaded(JsonObject Profile, string Text, bool IsDeveloper, Standing? Standing, long Version)
    {
        /// <summary>The text written at the flush; the loaded one when nothing changed.</summary>
        public string Written { get; set; } = Text;

        /// <summary>The rankings rows as written at the flush.</summary>
        public Standing? WrittenStanding { get; set; } = Standing;
    }

    internal StoreTransaction(AccountStore store, SqliteConnection db, SqliteTransaction tx)
    {
        _store = store;
        _db = db;
        _tx = tx;
    }

    /// <summary>A unit beside the writer: on copies, with no statement of its own.</summary>
    private StoreTransaction(AccountStore store) => _store = store;

    internal static StoreTransaction Beside(AccountStore store) => new(store);

    /// <summary>Whether this unit works on copies beside the writer.</summary>
    internal bool IsBeside => _tx == null;

    /// <summary>Thrown by a unit beside the writer that needs what only the writer may do.</summary>
    internal sealed class NeedsWriter() : Exception("this unit of work needs the store's writer");

    /// <summary>The stored profile of an account, the same object for every call of this work; null when there is
    /// no such account. Changes to it are written at the commit.</summary>
    public JsonObject? Profile(string accountId) => Load(accountId)?.Profile;

    public bool IsDeveloper(string accountId) => Load(accountId)?.IsDeveloper ?? false;

    private Loaded? Load(string accountId)
    {
        if (_loaded.TryGetValue(accountId, out var held))
            return held;
        if (_store.Cached(accountId) is { } cached)
        {
            // The store's object, unless another unit works on it: then a copy of its text.
            JsonObject profile;
            if (cached.TryTake())
            {
                profile = cached.Profile;
                if (IsBeside)
                    _taken.Add((accountId, cached));
            }
            else
                profile = ParseProfile(cached.Text, accountId);
            held = new Loaded(profile, cached.Text, cached.IsDeveloper, cached.Standing, cached.Version);
            _loaded[accountId] = held;
            return held;
        }
        var cmd = Command("SELECT is_dev, profile FROM accounts WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", accountId);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
            return null;
        var text = reader.GetString(1);
        var parsed = ParseProfile(text, accountId);
        var loaded = new Loaded(parsed, text, reader.GetInt64(0) != 0, Standing.Of(parsed), _store.NextVersion());
        _loaded[accountId] = loaded;
        return loaded;
    }

    internal static JsonObject ParseProfile(string text, string accountId) =>
        JsonNode.Parse(text) as JsonObject
        ?? throw new InvalidDataException($"stored profile of account {accountId} is not a JSON object");

    /// <summary>The store's entries whose objects this unit took beside the writer.</summary>
    private readonly List<(string Id, AccountStore.CachedProfile Entry)> _taken = [];

    /// <summary>This unit beside the writer keeps nothing: what it took is made again from the texts (on the unit's
    /// own thread, as the writer has not checked it yet), or forgotten (by the writer, about to run the work itself).</summary>
    internal void Untake(bool forget)
    {
        foreach (var (id, entry) in _taken)
            if (forget)
                _store.Forget(id, entry);
            else
                _store.Untake(id, entry);
        _taken.Clear();
    }

    /// <summary>Adds a ledger row; false when a row of that kind and key exists already (nothing is changed).</summary>
    public bool AddLedger(string kind, string key, string accountId, long nowMs, string? data = null)
    {
        var cmd = Command(
            "INSERT OR IGNORE INTO ledger (kind, key, account_id, created, data) VALUES ($kind, $key, $account, $created, $data)");
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$account", accountId);
        cmd.Parameters.AddWithValue("$created", nowMs);
        cmd.Parameters.AddWithValue("$data", (object?)data ?? DBNull.Value);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>The account and data of a ledger row, or null.</summary>
    public (string AccountId, long Created, string? Data)? Ledger(string kind, string key)
    {
        var cmd = Command("SELECT account_id, created, data FROM ledger WHERE kind = $kind AND key = $key");
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$key", key);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
            return null;
        return (reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2));
    }

    /// <summary>Removes a ledger row; false when there was none.</summary>
    public bool RemoveLedger(string kind, string key)
    {
        var cmd = Command("DELETE FROM ledger WHERE kind = $kind AND key = $key");
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>Every ledger row of a kind: its key, account and data, oldest first.</summary>
    public List<(string Key, string AccountId, string? Data)> LedgerRows(string kind)
    {
        var cmd = Command("SELECT key, account_id, data FROM ledger WHERE kind = $kind ORDER BY created, key");
        cmd.Parameters.AddWithValue("$kind", kind);
        using var reader = cmd.ExecuteReader();
        var rows = new List<(string, string, string?)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return rows;
    }

    /// <summary>Removes the rows of a kind made before a time, and those of one account when given.</summary>
    public void RemoveLedgerBefore(string kind, long beforeMs, string? accountId = null)
    {
        var cmd = Command(accountId == null
            ? "DELETE FROM ledger WHERE kind = $kind AND created < $before"
            : "DELETE FROM ledger WHERE kind = $kind AND (created < $before OR account_id = $account)");
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$before", beforeMs);
        if (accountId != null)
            cmd.Parameters.AddWithValue("$account", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Replaces an account's match secret hash.</summary>
    public void SetSecretHash(string accountId, byte[] secretHash)
    {
        var cmd = Command("UPDATE accounts SET secret_hash = $secret WHERE id = $id");
        cmd.Parameters.AddWithValue("$secret", secretHash);
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs a statement of the store's own inside this unit of work; the caller disposes it.</summary>
    internal SqliteCommand Raw(string sql)
    {
        if (_db == null)
            throw new NeedsWriter();
        var cmd = _db.CreateCommand();
        cmd.Transaction = _tx;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>Binds a sign-in identity to an account, replacing the account it belonged to.</summary>
    public void BindIdentity(string authType, string identity, string accountId)
    {
        var cmd = Command("""
            INSERT INTO identities (auth_type, identity_hash, account_id) VALUES ($type, $hash, $id)
            ON CONFLICT (auth_type, identity_hash) DO UPDATE SET account_id = excluded.account_id
            """);
        cmd.Parameters.AddWithValue("$type", authType);
        cmd.Parameters.AddWithValue("$hash", AccountStore.Hash(identity));
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The top rankings rows of a season by one column, highest first; beside the writer, as committed.</summary>
    public List<AccountStore.StandingRow> Standings(int season, AccountStore.StandingOrder order, int limit) =>
        IsBeside ? _store.CommittedStandings(season, order, limit) : _store.Standings(season, order, limit);

    /// <summary>The account of a display name ("Name#1234"), or null.</summary>
    public string? AccountOfName(string name)
    {
        var cmd = Command("SELECT id FROM accounts WHERE name = $name LIMIT 1");
        cmd.Parameters.AddWithValue("$name", name);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The store's prepared statement of a text, bound to this unit's transaction; not disposed by the caller.
    /// Beside the writer there is none: the writer runs the work instead.</summary>
    private SqliteCommand Command(string sql) => _tx == null ? throw new NeedsWriter() : _store.Prepared(sql, _tx);

    /// <summary>The work is in the file (or in the batch's transaction): the store keeps its profiles as written, a
    /// profile whose text changed under a new version.</summary>
    internal void Committed()
    {
        foreach (var (id, loaded) in _loaded)
        {
            var version = loaded.Written == loaded.Text ? loaded.Version : _store.NextVersion();
            _store.Cache(id, new AccountStore.CachedProfile(loaded.Profile, loaded.Written, loaded.IsDeveloper,
                loaded.WrittenStanding, version));
        }
        AlliancesCommitted();
    }

    /// <summary>The work failed: its profiles, changed in memory, are read again from the file next time.</summary>
    internal void Discard()
    {
        foreach (var id in _loaded.Keys)
            _store.Forget(id);
        foreach (var id in _alliances.Keys)
            _store.ForgetAlliance(id);
        MembershipsDiscarded();
    }

    /// <summary>Whether everything this unit read beside the writer is still what the store holds.</summary>
    internal bool StillCurrent()
    {
        foreach (var (id, loaded) in _loaded)
            if (_store.Cached(id)?.Version != loaded.Version)
                return false;
        return AlliancesStillCurrent();
    }

    /// <summary>Writes every profile whose text changed, and its rankings rows when they changed. Beside the writer
    /// this only makes the texts; <see cref="Write"/> writes them.</summary>
    internal void Flush()
    {
        FlushAlliances();
        foreach (var (_, loaded) in _loaded)
        {
            var text = Content.JsonText.IfChanged(loaded.Profile, loaded.Text);
            loaded.Written = text ?? loaded.Text;
            if (text != null)
                loaded.WrittenStanding = Standing.Of(loaded.Profile);
        }
        if (!IsBeside)
            Write(_tx!);
    }

    /// <summary>Writes what the flush made, in a transaction.</summary>
    internal void Write(SqliteTransaction tx)
    {
        WriteAlliances(tx);
        foreach (var (id, loaded) in _loaded)
        {
            if (loaded.Written == loaded.Text)
                continue;
            var name = Content.Json.AsString(loaded.Profile["name"]);
            var cmd = _store.Prepared("UPDATE accounts SET profile = $profile, name = $name WHERE id = $id", tx);
            cmd.Parameters.AddWithValue("$profile", loaded.Written);
            cmd.Parameters.AddWithValue("$name", (object?)name ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
            if (name != loaded.Standing?.Name)
                NameChanged();
            if (loaded.WrittenStanding is { } standing && standing != loaded.Standing)
                standing.Write(_store, tx, id);
        }
    }
}

/// <summary>What the rankings show of one account: its row of the current season and its all-time row.</summary>
internal sealed record Standing(int Season, string Name, int Level, int Blue, int Red, int Black, int BlueLeague,
    int RedLeague, int BlackLeague, long Tokens, int BlueBest, int RedBest, int BlackBest, long TokensEver)
{
    /// <summary>The season of the all-time rows.</summary>
    public const int AllTime = -1;

    public static Standing? Of(JsonObject profile)
    {
        static JsonObject? Faction(JsonObject p, string uid) => (p["factions"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(f => Content.Json.AsString(f["uid"]) == uid);
        static int Int(JsonObject? o, string key) => o == null ? 0 : Content.Json.Int32(o, key, 0);
        var name = Content.Json.AsString(profile["name"]);
        if (name == null)
            return null;
        var season = (profile[Accounts.ProfileWire.ServerOnlyKey] as JsonObject)?["season"] is { } s
            ? (int)(Content.Json.AsLong(s) ?? 0) : 0;
        JsonObject? blue = Faction(profile, "blue"), red = Faction(profile, "red"), black = Faction(profile, "black");
        return new Standing(season, name, Int(profile, "level"), Int(blue, "score"), Int(red, "score"), Int(black, "score"),
            Int(blue, "league"), Int(red, "league"), Int(black, "league"), Content.Json.AsLong(profile["legendTokens"]) ?? 0,
            Int(blue, "hScore"), Int(red, "hScore"), Int(black, "hScore"),
            Content.Json.AsLong((profile["stats"] as JsonObject)?["legends"]) ?? 0);
    }

    public void Write(AccountStore store, SqliteTransaction tx, string accountId)
    {
        Upsert(store, tx, accountId, Season, Blue, Red, Black, Tokens);
        Upsert(store, tx, accountId, AllTime, BlueBest, RedBest, BlackBest, TokensEver);
    }

    private void Upsert(AccountStore store, SqliteTransaction tx, string accountId, int season, int blue, int red,
        int black, long tokens)
    {
        var cmd = store.Prepared("""
            INSERT INTO standings (season, account_id, name, level, bl_score, rd_score, bk_score, bl_league, rd_league,
                                   bk_league, tokens)
            VALUES ($season, $account, $name, $level, $bl, $rd, $bk, $bll, $rdl, $bkl, $tokens)
            ON CONFLICT (season, account_id) DO UPDATE SET name = excluded.name, level = excluded.level,
                bl_score = excluded.bl_score, rd_score = excluded.rd_score, bk_score = excluded.bk_score,
                bl_league = excluded.bl_league, rd_league = excluded.rd_league, bk_league = excluded.bk_league,
                tokens = excluded.tokens
            """, tx);
        cmd.Parameters.AddWithValue("$season", season);
        cmd.Parameters.AddWithValue("$account", accountId);
        cmd.Parameters.AddWithValue("$name", Name);
        cmd.Parameters.AddWithValue("$level", Level);
        cmd.Parameters.AddWithValue("$bl", blue);
        cmd.Parameters.AddWithValue("$rd", red);
        cmd.Parameters.AddWithValue("$bk", black);
        cmd.Parameters.AddWithValue("$bll", BlueLeague);
        cmd.Parameters.AddWithValue("$rdl", RedLeague);
        cmd.Parameters.AddWithValue("$bkl", BlackLeague);
        cmd.Parameters.AddWithValue("$tokens", tokens);
        cmd.ExecuteNonQuery();
    }
}
