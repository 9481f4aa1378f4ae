using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Vornel.Server.Content;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server;

/// <summary>What every connection of one server instance shares.</summary>
public sealed class ServerContext
{
    private readonly ConcurrentDictionary<string, byte> _loggedOnce = new();

    public ServerContext(ServerOptions options, GameContent content, AccountStore store, ILogger log,
        Func<long>? clock = null)
    {
        Options = options;
        Content = content;
        Store = store;
        Log = log;
        WallClock = options.WallClock ?? new Matches.SystemWallClock();
        var wall = WallClock;
        Clock = clock ?? (() => wall.NowMs);
        Sessions = new SessionRegistry();
        AuthThrottle = new AuthThrottle(this);
        UnsignedBudgets = new AddressBudgets(options.UnsignedWeightPerSecond);
    }

    public ServerOptions Options { get; }
    public GameContent Content { get; }
    public AccountStore Store { get; }
    public ILogger Log { get; }
    public SessionRegistry Sessions { get; }
    public AuthThrottle AuthThrottle { get; }

    /// <summary>What the connections of one address that have not signed in may read, together.</summary>
    public AddressBudgets UnsignedBudgets { get; }

    /// <summary>The live matches; set once at start.</summary>
    public Matches.MatchService Matches { get; internal set; } = null!;

    public Matches.Matchmaker Matchmaker { get; internal set; } = null!;

    /// <summary>The hub requests' rules and timers; set once at start.</summary>
    public Hub.HubService Hub { get; internal set; } = null!;

    /// <summary>Now, in epoch milliseconds.</summary>
    public Func<long> Clock { get; }

    /// <summary>The clock of the players' timers (epoch milliseconds), which loops that push at due times wait on.</summary>
    public Matches.IMatchClock WallClock { get; }

    /// <summary>Most distinct notices kept; keys carry client text, so the set must not grow without end.</summary>
    private const int MaxLoggedOnce = 1024;

    /// <summary>Logs a notice the first time its key is seen, so that a chatty client cannot flood the log.</summary>
    public void LogOnce(string key, string message, params object?[] args)
    {
        if (_loggedOnce.Count < MaxLoggedOnce && _loggedOnce.TryAdd(key, 0))
#pragma warning disable CA2254 // the templates are this program's own constants
            Log.LogInformation(message, args);
#pragma warning restore CA2254
    }

    /// <summary>Refused requests of one connection that are logged line by line; the rest are counted only.</summary>
    public const int RefusalsLoggedPerConnection = 8;

    private readonly ConditionalWeakTable<SocketConnection, StrongBox<int>> _refusalsLogged = new();

    /// <summary>Logs a refused request of a connection, for its first <see cref="RefusalsLoggedPerConnection"/>
    /// refusals; the next one says that no more are logged, so that one client cannot write a line per request.</summary>
    public void LogRefused(SocketConnection connection, LogLevel level, string message, params object?[] args)
    {
        var count = Interlocked.Increment(ref _refusalsLogged.GetOrCreateValue(connection).Value);
        if (count <= RefusalsLoggedPerConnection)
#pragma warning disable CA2254 // the templates are this program's own constants
            Log.Log(level, message, args);
#pragma warning restore CA2254
        else if (count == RefusalsLoggedPerConnection + 1)
            Log.Log(level, "{Kind} connection {Id}: more requests refused; no more are logged for it",
                connection.Kind, connection.ConnectionId);
    }

    /// <summary>Client text made safe for one log line: control, format (direction, zero-width) and separator
    /// characters and unpaired surrogates written as \u escapes, and the text cut after <paramref name="max"/>
    /// characters.</summary>
    public static string Printable(string? text, int max = 64)
    {
        if (text == null)
            return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length; i++, shown++)
        {
            if (shown == max)
                return sb.Append('…').ToString();
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var pair = text.Substring(i++, 2);
                if (Rune.GetUnicodeCategory(Rune.GetRuneAt(pair, 0)) == UnicodeCategory.Format)
                    sb.Append(CultureInfo.InvariantCulture, $"\\U{char.ConvertToUtf32(pair, 0):X8}");
                else
                    sb.Append(pair);
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            // A backslash is doubled, so that an escape cannot be written as text.
            if (c == '\\')
                sb.Append("\\\\");
            else if (char.IsSurrogate(c) || category is UnicodeCategory.Control or UnicodeCategory.Format
                     or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
