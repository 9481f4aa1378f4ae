using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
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

    /// <summary>Client text made safe for one log line.</summary>
    public static string Printable(string? text, int max = 64)
    {
        if (text == null)
            return "(none)";
        var chars = text.Take(max).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return new string(chars) + (text.Length > max ? "…" : "");
    }
}
