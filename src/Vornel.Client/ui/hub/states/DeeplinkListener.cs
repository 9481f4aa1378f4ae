using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;

/// <summary>
/// Receives the links that open the game (an alliance to look at, a friendly match to join) from the platform's
/// link service and keeps the last one read until the hub acts on it. One lives from start-up on.
/// </summary>
public class DeeplinkListener : Component
{
    /// <summary>Longest link read; links are outside input.</summary>
    public const int MaxLinkLength = 2048;

    public enum CommandType
    {
        Join = 0,
        Challenge = 1,
    }

    /// <summary>A link read: its command and its query parameters (a parameter without "=" has no value).</summary>
    public sealed class DeeplinkData(CommandType commandType, Dictionary<string, string?> data)
    {
        public readonly CommandType commandType = commandType;
        public readonly Dictionary<string, string?> data = data;

        /// <summary>The link's record, or null (logged) when it is malformed.</summary>
        public static DeeplinkData? ParseDeeplink(string? deeplink)
        {
            try
            {
                return Parse(deeplink);
            }
            catch (FormatException e)
            {
                Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error, "Error parsing deeplink: '{0}', e: '{1}'",
                    ForLog(deeplink), e.Message);
                return null;
            }
        }

        private static DeeplinkData Parse(string? deeplink)
        {
            if (string.IsNullOrEmpty(deeplink))
                throw new FormatException("Empty link.");
            if (deeplink.Length > MaxLinkLength)
                throw new FormatException($"Longer than {MaxLinkLength} characters.");
            // A bare path would read as a local file here: a link names its scheme.
            if (!Uri.TryCreate(deeplink, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
                throw new FormatException("Not an absolute URI.");
            var query = uri.Query;
            if (query.Length <= 1)
                throw new FormatException("No query.");
            var data = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var parameter in query[1..].Split('&'))
            {
                var parts = parameter.Split('=');
                var key = parts[0];
                if (!data.TryAdd(key, parts.Length > 1 ? parts[1] : null))
                    throw new FormatException("Repeated key " + key + ".");
            }
            var segments = uri.Segments;
            if (segments.Length < 2)
                throw new FormatException("Less than 2 segments.");
            var command = segments[1] switch
            {
                "join" => CommandType.Join,
                "challenge" => CommandType.Challenge,
                var other => throw new FormatException("Unrecognized command " + other),
            };
            return new DeeplinkData(command, data);
        }
    }

    /// <summary>The last link read and not yet acted on.</summary>
    public DeeplinkData? deeplinkData;

    private DeepLinkHandler? _onLinkSession;

    protected override void Start()
    {
        _onLinkSession = OnLinkSession;
        PlatformServices.DeepLinks.Start(_onLinkSession);
    }

    /// <summary>The link service's callback: the opening link sits in the metadata under "~referring_link".</summary>
    public void OnLinkSession(DeepLinkSession? session, string? error)
    {
        if (error != null)
        {
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error, "Deep link: {0}", ForLog(error));
            return;
        }
        if (session == null)
            return;
        Debug.Log("Deep link session: {0} {1}", ForLog(Json.Serialize(session.Metadata)), ForLog(Json.Serialize(session.Properties)));
        if (session.Metadata.GetValueOrDefault(DeepLinkSession.ReferringLinkKey) is string link)
            onDeeplink(link);
    }

    /// <summary>Reads a link: it replaces a pending one, and a malformed one clears it.</summary>
    public void onDeeplink(string deeplink)
    {
        Debug.Log("onDeeplink {0}", ForLog(deeplink));
        deeplinkData = DeeplinkData.ParseDeeplink(deeplink);
    }

    /// <summary>Outside text for a log line: cut to the longest link, control characters escaped.</summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var cut = text.Length > MaxLinkLength;
        var sb = new StringBuilder(Math.Min(text.Length, MaxLinkLength) + 8);
        foreach (var c in cut ? text.AsSpan(0, MaxLinkLength) : text.AsSpan())
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (cut)
            sb.Append('…');
        return sb.ToString();
    }
}

/// <summary>A match invitation read from a challenge link.</summary>
public class DeeplinkMatch(string mode, string? feedId, string joinKey, MatchmakingType type)
{
    public readonly string mode = mode;
    public readonly string? feedId = feedId;
    public readonly string joinKey = joinKey;
    public readonly MatchmakingType type = type;

    /// <summary>None without a join key.</summary>
    public static DeeplinkMatch? Create(Dictionary<string, string?> dict)
    {
        if (dict.GetValueOrDefault("joinKey") is not { } joinKey)
            return null;
        return new DeeplinkMatch(dict.GetValueOrDefault("mode") ?? MatchmakingInfo.DEFAULT_MODE, dict.GetValueOrDefault("feedId"),
            joinKey, ReadType(dict.GetValueOrDefault("type")));
    }

    /// <summary>A defined type by its exact name or number; anything else (a list, an unknown number) is Friendly.</summary>
    public static MatchmakingType ReadType(string? value)
    {
        if (value == null)
            return MatchmakingType.Friendly;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return Enum.IsDefined(typeof(MatchmakingType), number) ? (MatchmakingType)number : MatchmakingType.Friendly;
        foreach (var name in Enum.GetNames<MatchmakingType>())
            if (name == value)
                return Enum.Parse<MatchmakingType>(name);
        return MatchmakingType.Friendly;
    }
}
