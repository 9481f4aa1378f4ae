using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Vornel.Server.Storage;

// Finished matches: the stored record of each (its replay) and who played it.
public sealed partial class AccountStore
{
    /// <summary>Stores a finished match and applies every player's profile change, all in one transaction: either
    /// the whole end of the match is kept, or none of it.</summary>
    public void FinishMatch(string matchId, long createdMs, JsonObject record,
        IReadOnlyDictionary<string, Action<StoreTransaction, JsonObject>> profileChanges) =>
        Transact(tx =>
        {
            using (var cmd = tx.Raw("INSERT INTO matches (id, created, record) VALUES ($id, $created, $record)"))
            {
                cmd.Parameters.AddWithValue("$id", matchId);
                cmd.Parameters.AddWithValue("$created", createdMs);
                cmd.Parameters.AddWithValue("$record", record.ToJsonString());
                cmd.ExecuteNonQuery();
            }
            foreach (var (accountId, change) in profileChanges)
            {
                using (var cmd = tx.Raw("INSERT INTO match_players (match_id, account_id) VALUES ($match, $account)"))
                {
                    cmd.Parameters.AddWithValue("$match", matchId);
                    cmd.Parameters.AddWithValue("$account", accountId);
                    cmd.ExecuteNonQuery();
                }
                if (tx.Profile(accountId) is { } profile)
                    change(tx, profile);
            }
            return 0;
        });

    /// <summary>The newest stored matches of the members of an account's alliance, newest first; none without one.</summary>
    public List<JsonObject> AllianceMatches(string accountId, int limit)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                SELECT m.record FROM matches m WHERE m.id IN (
                    SELECT p.match_id FROM match_players p JOIN alliance_members a ON a.account_id = p.account_id
                    WHERE a.alliance_id = (SELECT alliance_id FROM alliance_members WHERE account_id = $account))
                ORDER BY m.created DESC, m.id LIMIT $limit
                """;
            cmd.Parameters.AddWithValue("$account", accountId);
            cmd.Parameters.AddWithValue("$limit", limit);
            var records = new List<JsonObject>();
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                if (JsonNode.Parse(reader.GetString(0)) is JsonObject o)
                    records.Add(o);
            return records;
        }
    }

    /// <summary>The stored record of a match, or null.</summary>
    public JsonObject? FindMatch(string matchId)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT record FROM matches WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", matchId);
            return cmd.ExecuteScalar() is string text ? JsonNode.Parse(text) as JsonObject : null;
        }
    }

    /// <summary>The newest stored matches, of one account or of everyone, newest first.</summary>
    public List<JsonObject> RecentMatches(string? accountId, int limit)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = accountId == null
                ? "SELECT record FROM matches ORDER BY created DESC, id LIMIT $limit"
                : """
                  SELECT m.record FROM matches m JOIN match_players p ON p.match_id = m.id
                  WHERE p.account_id = $account ORDER BY m.created DESC, m.id LIMIT $limit
                  """;
            cmd.Parameters.AddWithValue("$limit", limit);
            if (accountId != null)
                cmd.Parameters.AddWithValue("$account", accountId);
            var records = new List<JsonObject>();
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                if (JsonNode.Parse(reader.GetString(0)) is JsonObject o)
                    records.Add(o);
            return records;
        }
    }
}

// The rankings: rows of one season (or of all time), read through their indexes.
public sealed partial class AccountStore
{
    /// <summary>What a rankings row is sorted by.</summary>
    public enum StandingOrder { Blue, Red, Black, Tokens }

    public sealed record StandingRow(string AccountId, string Name, int Level, int Score, int League, long Tokens);

    /// <summary>The top rows of a season by one column, highest first, read along its index: never a scan of the
    /// accounts.</summary>
    public List<StandingRow> Standings(int season, StandingOrder order, int limit)
    {
        lock (_gate)
            return ReadStandings(Prepared(StandingsQuery(order), null), season, limit);
    }

    /// <summary>The same rows as committed, read on a connection of their own beside the writer.</summary>
    internal List<StandingRow> CommittedStandings(int season, StandingOrder order, int limit)
    {
        var reader = _readers.TryTake(out var idle) ? idle : new ReadConnection(_path);
        try
        {
            return ReadStandings(reader.Prepared(StandingsQuery(order)), season, limit);
        }
        finally
        {
            if (_closing)
                reader.Dispose();
            else
                _readers.Add(reader);
        }
    }

    private static string StandingsQuery(StandingOrder order)
    {
        var (score, league) = order switch
        {
            StandingOrder.Blue => ("bl_score", "bl_league"),
            StandingOrder.Red => ("rd_score", "rd_league"),
            StandingOrder.Black => ("bk_score", "bk_league"),
            _ => ("tokens", "bl_league"),
        };
        return $"""
            SELECT account_id, name, level, {score}, {league}, tokens FROM standings
            WHERE season = $season ORDER BY {score} DESC LIMIT $limit
            """;
    }

    private static List<StandingRow> ReadStandings(SqliteCommand cmd, int season, int limit)
    {
        cmd.Parameters.AddWithValue("$season", season);
        cmd.Parameters.AddWithValue("$limit", limit);
        var rows = new List<StandingRow>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            rows.Add(new StandingRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2),
                (int)Math.Min(int.MaxValue, reader.GetInt64(3)), reader.GetInt32(4), reader.GetInt64(5)));
        return rows;
    }

    /// <summary>Read-only connections for reads beside the writer, each used by one reader at a time.</summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<ReadConnection> _readers = [];

    private sealed class ReadConnection : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

        public ReadConnection(string path)
        {
            _db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
            }.ToString());
            _db.Open();
        }

        public SqliteCommand Prepared(string sql)
        {
            if (!_prepared.TryGetValue(sql, out var cmd))
            {
                cmd = _db.CreateCommand();
                cmd.CommandText = sql;
                _prepared[sql] = cmd;
            }
            cmd.Parameters.Clear();
            return cmd;
        }

        public void Dispose()
        {
            foreach (var cmd in _prepared.Values)
                cmd.Dispose();
            _db.Dispose();
        }
    }

    /// <summary>The account of a display name, or null.</summary>
    public string? AccountOfName(string name) => Transact(tx => tx.AccountOfName(name));
}
