using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Hub;

/// <summary>
/// The server's calendar (content/server/schedule.json): one challenge that rotates through a list, each running for
/// a fixed number of days from a fixed UTC date, and one weekly window per live-event kind. A missing file schedules
/// nothing.
/// </summary>
public sealed class Schedule
{
    public static readonly string[] LiveEventKinds = ["honor", "victory_reward", "strongbox_cooldown", "free_pack_tibbles", "request_gold"];

    private const long DayMs = 86_400_000;
    private const long WeekMs = 7 * DayMs;

    /// <summary>1970-01-01 was a Thursday: the first Monday after it starts the weeks.</summary>
    private const long FirstMondayMs = 4 * DayMs;

    private readonly List<JsonObject> _challenges = [];
    private readonly Dictionary<string, (long OffsetMs, long LengthMs)> _events = new();
    private long _epochMs;
    private long _periodMs = WeekMs;

    public static Schedule Empty => new();

    public static Schedule Load(string path, List<string>? warnings)
    {
        var schedule = new Schedule();
        if (!File.Exists(path))
        {
            warnings?.Add($"{path}: missing; no challenge and no live events are scheduled");
            return schedule;
        }
        JsonObject root;
        try
        {
            root = Json.Built(JsonNode.Parse(File.ReadAllText(path))) as JsonObject
                   ?? throw new ContentException($"{path}: must hold a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path} is not valid JSON: {e.Message}");
        }
        if (Json.AsString(root["challengeStart"]) is { } start)
        {
            if (!DateTime.TryParseExact(start, "yyyy-MM-dd", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var day))
                throw new ContentException($"{path}: \"challengeStart\" must be a date written yyyy-MM-dd");
            schedule._epochMs = new DateTimeOffset(day, TimeSpan.Zero).ToUnixTimeMilliseconds();
        }
        var days = Json.AsLong(root["challengeDays"]) ?? 7;
        if (days is < 1 or > 365)
            throw new ContentException($"{path}: \"challengeDays\" must lie in 1..365");
        schedule._periodMs = days * DayMs;
        foreach (var c in (root["challenges"] as JsonArray)?.OfType<JsonObject>() ?? [])
        {
            if ((Json.AsLong(c["reqWins"]) ?? 0) < 1 || (Json.AsLong(c["maxLoss"]) ?? 0) < 1)
                throw new ContentException($"{path}: every challenge needs \"reqWins\" and \"maxLoss\" of at least 1");
            if (Json.AsString(c["rwdType"]) is not ("gold" or "gems" or "cards" or "skins"))
                throw new ContentException($"{path}: a challenge's \"rwdType\" is gold, gems, cards or skins");
            schedule._challenges.Add(c);
        }
        if (root["liveEvents"] is JsonObject events)
            foreach (var (kind, node) in events)
            {
                if (!LiveEventKinds.Contains(kind) || node is not JsonObject w)
                    throw new ContentException($"{path}: unknown live event \"{kind}\"");
                var weekday = Json.AsString(w["weekday"]);
                if (!Enum.TryParse<DayOfWeek>(weekday, out var dayOfWeek))
                    throw new ContentException($"{path}: live event \"{kind}\" needs a \"weekday\" such as \"Friday\"");
                var hour = Json.AsLong(w["startHour"]) ?? 0;
                var hours = Json.AsLong(w["hours"]) ?? 0;
                if (hour is < 0 or > 23 || hours is < 1 or > 168)
                    throw new ContentException($"{path}: live event \"{kind}\" needs \"startHour\" 0..23 and \"hours\" 1..168");
                var fromMonday = ((int)dayOfWeek + 6) % 7;
                schedule._events[kind] = (fromMonday * DayMs + hour * 3_600_000, hours * 3_600_000);
            }
        return schedule;
    }

    public bool HasChallenges => _challenges.Count > 0;

    /// <summary>The occurrence of the rotating challenge that runs at a time: its number (from 1, which is its id),
    /// its window and its definition; null before the first one starts or without challenges.</summary>
    public (long Id, long BeginsMs, long EndsMs, JsonObject Definition)? ChallengeAt(long nowMs)
    {
        if (_challenges.Count == 0 || nowMs < _epochMs)
            return null;
        var k = (nowMs - _epochMs) / _periodMs;
        var begins = _epochMs + k * _periodMs;
        return (k + 1, begins, begins + _periodMs, _challenges[(int)(k % _challenges.Count)]);
    }

    /// <summary>The window of a live-event kind that runs at a time, or the next one; null when the kind is not
    /// scheduled.</summary>
    public (long BeginsMs, long EndsMs)? LiveEventAt(string kind, long nowMs)
    {
        if (!_events.TryGetValue(kind, out var w))
            return null;
        var week = FirstMondayMs + Math.DivRem(nowMs - FirstMondayMs, WeekMs, out var into) * WeekMs;
        if (into < 0)
            week -= WeekMs;
        var begins = week + w.OffsetMs;
        // The window of the week before may still run (one that crosses Monday).
        if (begins - WeekMs + w.LengthMs > nowMs)
            begins -= WeekMs;
        else if (begins + w.LengthMs <= nowMs)
            begins += WeekMs;
        return (begins, begins + w.LengthMs);
    }

    public IEnumerable<string> ScheduledEvents => _events.Keys;
}
