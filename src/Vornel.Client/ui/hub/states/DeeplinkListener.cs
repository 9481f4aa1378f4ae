namespace Vornel;

/// <summary>Stand-in until the deep links land: the listener of the deep-link service, which never holds a link here.</summary>
public class DeeplinkListener
{
    public enum CommandType
    {
        Join = 0,
        Challenge = 1,
    }

    /// <summary>A link received: its command and its query values.</summary>
    public sealed class LinkData
    {
        public CommandType type;
        public Dictionary<string, object?> data = new(StringComparer.Ordinal);
    }

    public static DeeplinkListener? Instance { get; set; } = new();

    public LinkData? deeplinkData;
}

/// <summary>Stand-in: a match invitation read from a challenge link.</summary>
public class DeeplinkMatch
{
    public string? mode;
    public MatchmakingType type;
    public string? feedId;
    public string? joinKey;

    /// <summary>None without a join key.</summary>
    public static DeeplinkMatch? Create(Dictionary<string, object?> data)
    {
        if (data.GetValueOrDefault("joinKey") is not string key || key.Length == 0)
            return null;
        return new DeeplinkMatch
        {
            joinKey = key,
            feedId = data.GetValueOrDefault("feedId") as string,
            mode = data.GetValueOrDefault("mode") as string,
            type = Enum.TryParse<MatchmakingType>(data.GetValueOrDefault("type") as string, out var t) ? t : MatchmakingType.Ranked,
        };
    }
}
