using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

public sealed record Account(string Id, bool IsDeveloper, JsonObject Profile);

/// <summary>Accounts, sign-in identities and profiles in one SQLite file. One connection behind a lock: every
/// operation, and every change to a profile, runs alone and in its own transaction. Device identities are kept only
/// as hashes, and so is the match secret.</summary>
public sealed partial class AccountStore : IDisposable
{
    /// <summary>Schema steps; step i brings the file from version i to i + 1. Append only.</summary>
    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                secret_hash BLOB,
                is_dev INTEGER NOT NULL DEFAULT 0,
                created INTEGER NOT NULL,
                profile TEXT NOT NULL
            )
            """,
            """
            CREATE TABLE identities (
                auth_type TEXT NOT NULL,
                identity_hash BLOB NOT NULL,
                account_id TEXT NOT NULL REFERENCES accounts(id),
                PRIMARY KEY (auth_type, identity_hash)
            )
            """,
        ],
        [
            """
            CREATE TABLE matches (
                id TEXT PRIMARY KEY,
                created INTEGER NOT NULL,
                record TEXT NOT NULL
            )
            """,
            """
            CREATE TABLE match_players (
                match_id TEXT NOT NULL REFERENCES matches(id),
                account_id TEXT NOT NULL,
                PRIMARY KEY (match_id, account_id)
            )
            """,
            "CREATE INDEX match_players_by_account ON match_players (account_id)",
            "CREATE INDEX matches_by_created ON matches (created)",
        ],
        [
            """
            CREATE TABLE ledger (
                kind TEXT NOT NULL,
                key TEXT NOT NULL,
                account_id TEXT NOT NULL,
                created INTEGER NOT NULL,
                data TEXT,
                PRIMARY KEY (kind, key)
            )
            """,
            "CREATE INDEX ledger_by_account ON ledger (kind, account_id)",
            """
            CREATE TABLE standings (
                season INTEGER NOT NULL,
                account_id TEXT NOT NULL,
                name TEXT NOT NULL,
                level INTEGER NOT NULL,
                bl_score INTEGER NOT NULL,
                rd_score INTEGER NOT NULL,
                bk_score INTEGER NOT NULL,
                bl_league INTEGER NOT NULL,
                rd_league INTEGER NOT NULL,
                bk_league INTEGER NOT NULL,
                tokens INTEGER NOT NULL,
                PRIMARY KEY (season, account_id)
            )
            """,
            "CREATE INDEX standings_by_blue ON standings (season, bl_score DESC)",
            "CREATE INDEX standings_by_red ON standings (season, rd_score DESC)",
            "CREATE INDEX standings_by_black ON standings (season, bk_score DESC)",
            "CREATE INDEX standings_by_tokens ON standings (season, tokens DESC)",
            "ALTER TABLE accounts ADD COLUMN name TEXT",
            "UPDATE accounts SET name = json_extract(profile, '$.name')",
            "CREATE INDEX accounts_by_name ON accounts (name)",
        ],
        [
            """
            CREATE TABLE alliances (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                created INTEGER NOT NULL,
                state TEXT NOT NULL
            )
            """,
            """
            CREATE TABLE alliance_members (
                account_id TEXT PRIMARY KEY REFERENCES accounts(id),
                alliance_id TEXT NOT NULL REFERENCES alliances(id),
                status TEXT NOT NULL,
                joined INTEGER NOT NULL
            )
            """,
            "CREATE INDEX alliance_members_by_alliance ON alliance_members (alliance_id, joined)",
        ],
    ];

    public static int SchemaVersion => Migrations.Length;

    private readonly SqliteConnection _db;
    private readonly Lock _gate = new();

    /// <summary>The data file.</summary>
    private readonly string _path;

    public AccountStore(string path)
    {
        _path = path;
        PrepareOwnerOnly(path);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false,
        }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = NORMAL");
        Execute("PRAGMA foreign_keys = ON");
        Migrate();
        RekeyAlliances();
        StartCheckpointer();
    }

    /// <summary>An alliance stored with a key made another way than today's (an older server's) gets today's, the
    /// oldest alliance first; one whose new key an older alliance already holds keeps its own.</summary>
    private void RekeyAlliances()
    {
        var stale = new List<(string Id, string Key)>();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "SELECT id, name, name_key FROM alliances ORDER BY created, id";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                if (StoreTransaction.NameKey(reader.GetString(1)) is var key && key != reader.GetString(2))
                    stale.Add((reader.GetString(0), key));
        }
        if (stale.Count == 0)
            return;
        using var tx = _db.BeginTransaction();
        foreach (var (id, key) in stale)
        {
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "UPDATE OR IGNORE alliances SET name_key = $key WHERE id = $id";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    /// <summary>The file holds every account: it and its journal files are readable by the owner only. SQLite gives
    /// the journal files the mode of the data file, so the data file is created with that mode before SQLite opens
    /// it; a new folder is the owner's only as well.</summary>
    private static void PrepareOwnerOnly(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (OperatingSystem.IsWindows())
        {
            if (folder != null)
                Directory.CreateDirectory(folder);
            return;
        }
        if (folder != null && !Directory.Exists(folder))
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        if (!File.Exists(path))
            new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile,
            }).Dispose();
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnlyFile) != 0)
                File.SetUnixFileMode(file, OwnerOnlyFile);
    }

    public void Dispose()
    {
        StopWriter();
        Interlocked.Exchange(ref _checkpointer, null)?.Dispose();
        lock (_gate)
        {
            foreach (var cmd in _prepared.Values)
                cmd.Dispose();
            _prepared.Clear();
            while (_readers.TryTake(out var reader))
                reader.Dispose();
            _db.Dispose();
        }
    }

    /// <summary>Statements prepared once and kept, by text: preparing one costs more than running it. Used only under
    /// the store's lock.</summary>
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

    /// <summary>The transaction of the unit or batch running now, which a statement made without one joins.</summary>
    private SqliteTransaction? _current;

    /// <summary>The prepared statement of a text, its parameters cleared, in a transaction (by default the one running
    /// now, if any); the caller runs it under the store's lock and does not dispose it.</summary>
    internal SqliteCommand Prepared(string sql, SqliteTransaction? tx)
    {
        if (!_prepared.TryGetValue(sql, out var cmd))
        {
            cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            _prepared[sql] = cmd;
        }
        cmd.Parameters.Clear();
        cmd.Transaction = tx ?? _current;
        return cmd;
    }

    private void Migrate()
    {
        Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = 0;
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "SELECT MAX(version) FROM schema_version";
            if (cmd.ExecuteScalar() is long v)
                version = (int)v;
        }
        if (version > Migrations.Length)
            throw new InvalidOperationException(
                $"the data file is of schema version {version}, newer than this server's {Migrations.Length}");
        for (; version < Migrations.Length; version++)
        {
            using var tx = _db.BeginTransaction();
            foreach (var sql in Migrations[version])
                Execute(sql, tx);
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($v)";
            cmd.Parameters.AddWithValue("$v", version + 1);
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
    }

    public int ReadSchemaVersion()
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT MAX(version) FROM schema_version";
            return cmd.ExecuteScalar() is long v ? (int)v : 0;
        }
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    public bool IdentityExists(string authType, string identity)
    {
        lock (_gate)
            return FindAccountId(authType, identity, null) != null;
    }

    public Account? FindByIdentity(string authType, string identity)
    {
        lock (_gate)
        {
            var id = FindAccountId(authType, identity, null);
            return id == null ? null : Read(id, null);
        }
    }

    public Account? FindById(string id)
    {
        lock (_gate)
            return Read(id, null);
    }

    /// <summary>Creates an account for a new identity. When the identity was taken in the meantime, answers the
    /// account that holds it and creates nothing.</summary>
    public Account CreateForIdentity(string authType, string identity, string accountId, JsonObject profile, long nowMs,
        out bool created)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            var existing = FindAccountId(authType, identity, tx);
            if (existing != null)
            {
                created = false;
                return Read(existing, tx)!;
            }
            using (var cmd = _db.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText =
                    "INSERT INTO accounts (id, created, profile, name) VALUES ($id, $created, $profile, $name)";
                cmd.Parameters.AddWithValue("$id", accountId);
                cmd.Parameters.AddWithValue("$name", (object?)Content.Json.AsString(profile["name"]) ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$created", nowMs);
                cmd.Parameters.AddWithValue("$profile", profile.ToJsonString());
                cmd.ExecuteNonQuery();
            }
            using (var cmd = _db.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText =
                    "INSERT INTO identities (auth_type, identity_hash, account_id) VALUES ($type, $hash, $id)";
                cmd.Parameters.AddWithValue("$type", authType);
                cmd.Parameters.AddWithValue("$hash", Hash(identity));
                cmd.Parameters.AddWithValue("$id", accountId);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            created = true;
            return new Account(accountId, false, profile);
        }
    }

    public bool AccountExists(string id)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM accounts WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", id);
            return cmd.ExecuteScalar() != null;
        }
    }

    /// <summary>Applies one change to a profile in one transaction and answers the changed profile, or null when
    /// the account does not exist. The change may also set a new secret hash.</summary>
    public JsonObject? UpdateProfile(string id, Action<JsonObject> change, byte[]? newSecretHash = null) =>
        Transact(tx =>
        {
            var profile = tx.Profile(id);
            if (profile == null)
                return null;
            change(profile);
            if (newSecretHash != null)
                tx.SetSecretHash(id, newSecretHash);
            // The store keeps its own copy: the caller's may be read and changed after the lock is gone.
            return (JsonObject)profile.DeepClone();
        });

    /// <summary>Most profiles kept parsed between units of work.</summary>
    private const int MaxCachedProfiles = 4096;

    /// <summary>Profiles as the file holds them, parsed, by account: a unit of work starts from these rather than
    /// parsing the text again. Changed only under the store's lock; read beside it by units that work on copies.</summary>
    private readonly ConcurrentDictionary<string, CachedProfile> _cache = new(StringComparer.Ordinal);

    /// <summary>A profile as written: its object, its text, and a version that changes with the text. One unit at a
    /// time may take the object to work on it beside the writer; every other reader works on a copy of the text
    /// meanwhile, and an object a unit took and did not keep is never used again.</summary>
    internal sealed class CachedProfile(JsonObject profile, string text, bool isDeveloper, Standing? standing, long version)
    {
        private int _taken;

        public JsonObject Profile { get; } = profile;
        public string Text { get; } = text;
        public bool IsDeveloper { get; } = isDeveloper;
        public Standing? Standing { get; } = standing;
        public long Version { get; } = version;

        /// <summary>Takes the object for one unit; false when another has it.</summary>
        public bool TryTake() => Interlocked.Exchange(ref _taken, 1) == 0;
    }

    private long _version;

    /// <summary>A version no cached entry has had.</summary>
    internal long NextVersion() => Interlocked.Increment(ref _version);

    internal CachedProfile? Cached(string id) => _cache.GetValueOrDefault(id);

    internal void Cache(string id, CachedProfile entry)
    {
        if (!_cache.ContainsKey(id) && _cache.Count >= MaxCachedProfiles)
            _cache.Clear();
        _cache[id] = entry;
    }

    internal void Forget(string id) => _cache.TryRemove(id, out _);

    /// <summary>A unit took an entry's object and keeps nothing: the entry is made again from its text, under the
    /// same version (its text still is the profile), unless it has been replaced meanwhile. An object the unit did
    /// not change (most refused requests) is put back as it is rather than parsed again.</summary>
    internal void Untake(string id, CachedProfile taken)
    {
        var profile = Content.JsonText.IfChanged(taken.Profile, taken.Text) == null
            ? taken.Profile
            : StoreTransaction.ParseProfile(taken.Text, id);
        _cache.TryUpdate(id, new CachedProfile(profile, taken.Text, taken.IsDeveloper, taken.Standing, taken.Version), taken);
    }

    /// <summary>Forgets an entry unless it has been replaced meanwhile.</summary>
    internal void Forget(string id, CachedProfile entry) => _cache.TryRemove(new KeyValuePair<string, CachedProfile>(id, entry));

    /// <summary>Alliance states as the file holds them, parsed, by alliance, with their versions.</summary>
    private readonly ConcurrentDictionary<string, CachedAllianceState> _alliances = new(StringComparer.Ordinal);

    internal sealed record CachedAllianceState(JsonObject State, string Text, long Version);

    internal CachedAllianceState? CachedAlliance(string id) => _alliances.GetValueOrDefault(id);

    internal void CacheAlliance(string id, CachedAllianceState entry)
    {
        if (!_alliances.ContainsKey(id) && _alliances.Count >= MaxCachedProfiles)
            _alliances.Clear();
        _alliances[id] = entry;
    }

    internal void ForgetAlliance(string id) => _alliances.TryRemove(id, out _);

    /// <summary>An account's membership as read: its row and alliance, or none.</summary>
    internal sealed record MembershipRow(AllianceMemberRow? Row, string? AllianceId);

    /// <summary>Memberships and member lists as the writer last read them; forgotten all together whenever one
    /// changes (rarely: a join, a leave, a rank, a new name), which changes their version.</summary>
    private readonly ConcurrentDictionary<string, MembershipRow> _memberships = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, AllianceMemberRow[]> _rosters = new(StringComparer.Ordinal);
    private long _membershipsVersion;

    internal long MembershipsVersion => Interlocked.Read(ref _membershipsVersion);

    internal MembershipRow? CachedMembership(string accountId) => _memberships.GetValueOrDefault(accountId);

    /// <summary>The alliance of an account as last read, or null (none, or not read lately).</summary>
    public string? KnownAllianceOf(string accountId) => CachedMembership(accountId)?.AllianceId;

    internal AllianceMemberRow[]? CachedRoster(string allianceId) => _rosters.GetValueOrDefault(allianceId);

    internal void CacheMemberships(Dictionary<string, MembershipRow> memberships, Dictionary<string, AllianceMemberRow[]> rosters)
    {
        if (_memberships.Count + memberships.Count > MaxCachedProfiles || _rosters.Count + rosters.Count > MaxCachedProfiles)
            ForgetMemberships();
        foreach (var (id, row) in memberships)
            _memberships[id] = row;
        foreach (var (id, roster) in rosters)
            _rosters[id] = roster;
    }

    internal void ForgetMemberships()
    {
        Interlocked.Increment(ref _membershipsVersion);
        _memberships.Clear();
        _rosters.Clear();
    }

    /// <summary>Runs one unit of work alone and commits what it changed, or nothing when it throws.</summary>
    public T Transact<T>(Func<StoreTransaction, T> work)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            var unit = new StoreTransaction(this, _db, tx);
            _current = tx;
            try
            {
                var result = work(unit);
                unit.Flush();
                tx.Commit();
                LogGrew();
                unit.Committed();
                // Still under the lock: what follows a commit leaves in commit order.
                unit.RunAfterCommit();
                return result;
            }
            catch
            {
                // What the work changed in memory is not what the file holds.
                unit.Discard();
                throw;
            }
            finally
            {
                _current = null;
            }
        }
    }

    /// <summary>Compares a presented match secret with the stored hash in constant time.</summary>
    public bool CheckSecret(string id, string secret)
    {
        byte[]? stored;
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT secret_hash FROM accounts WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", id);
            stored = cmd.ExecuteScalar() as byte[];
        }
        var presented = Hash(secret);
        // Compare even when nothing is stored, so that the answer takes the same time.
        var equal = CryptographicOperations.FixedTimeEquals(presented, stored ?? new byte[presented.Length]);
        return stored != null && equal;
    }

    public bool SetDeveloper(string id, bool isDeveloper)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE accounts SET is_dev = $dev WHERE id = $id";
            cmd.Parameters.AddWithValue("$dev", isDeveloper ? 1 : 0);
            cmd.Parameters.AddWithValue("$id", id);
            _cache.TryRemove(id, out _);
            return cmd.ExecuteNonQuery() == 1;
        }
    }

    internal string? FindAccountId(string authType, string identity, SqliteTransaction? tx)
    {
        var cmd = Prepared("SELECT account_id FROM identities WHERE auth_type = $type AND identity_hash = $hash", tx);
        cmd.Parameters.AddWithValue("$type", authType);
        cmd.Parameters.AddWithValue("$hash", Hash(identity));
        return cmd.ExecuteScalar() as string;
    }

    private Account? Read(string id, SqliteTransaction? tx)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT is_dev, profile FROM accounts WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        using var reader = cmd.ExecuteReader();
        if (!reader.Read())
            return null;
        var profile = JsonNode.Parse(reader.GetString(1)) as JsonObject
                      ?? throw new InvalidDataException($"stored profile of account {id} is not a JSON object");
        return new Account(id, reader.GetInt64(0) != 0, profile);
    }
}
