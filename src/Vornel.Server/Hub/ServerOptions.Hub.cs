using System.Net;

namespace Vornel.Server;

// The hub requests: the time players' timers run on, the request budget of a connection and the sandbox store.
public sealed partial class ServerOptions
{
    /// <summary>The time of the players' timers, epoch milliseconds; null = the system's. Tests move it.</summary>
    public Matches.IMatchClock? WallClock { get; set; }

    /// <summary>Requests a game connection may make at once before its budget runs out.</summary>
    public int RequestBurst { get; set; } = 60;

    /// <summary>Alliance chat lines (and shared replays) a member may send at once, and per second after that.</summary>
    public int ChatBurst { get; set; } = 5;

    public int ChatPerSecond { get; set; } = 1;

    /// <summary>Join requests a player may send to alliances in an hour.</summary>
    public int JoinRequestsPerHour { get; set; } = 3;

    /// <summary>Requests per second a game connection's budget gains back.</summary>
    public int RequestsPerSecond { get; set; } = 20;

    /// <summary>Sandbox purchases and rewarded videos of local play, posted by the launcher's client: off unless
    /// asked for, and only on a loopback listener.</summary>
    public bool SandboxPayments { get; set; }

    /// <summary>Gems one rewarded video of the default placement grants.</summary>
    public int VideoGems { get; set; } = 2;

    /// <summary>Rewarded videos of the default placement that pay per UTC day.</summary>
    public int VideoGemsPerDay { get; set; } = 5;

    /// <summary>Failed attempts at a guessable code (redeem and link codes, each kind apart) one account, and one
    /// device, may make in <see cref="CodeAttemptWindowMs"/>.</summary>
    public int CodeAttempts { get; set; } = 5;

    /// <summary>Failed attempts at one kind of code from one source address (an IPv6 address by its /64) in the window.</summary>
    public int CodeAttemptsPerSource { get; set; } = 20;

    /// <summary>Failed attempts at one kind of code from everyone in the window; past them, one failure locks a
    /// guesser out for the rest of the window.</summary>
    public int CodeAttemptsOverall { get; set; } = 100;

    public long CodeAttemptWindowMs { get; set; } = 10 * 60 * 1000;

    /// <summary>Give memory back once a busy spell is over (<see cref="MemoryTrim"/>): the server's own process does;
    /// a server inside another program's process (the game's) leaves that program's collector alone.</summary>
    public bool TrimWhenIdle { get; set; }

    /// <summary>Flags of the command line: options without a value.</summary>
    private static bool IsFlag(string a) => a is "--sandbox-payments";

    private void ApplyFlag(string flag)
    {
        if (flag == "--sandbox-payments")
            SandboxPayments = true;
    }

    private void ApplyHubEnvironment(Func<string, string?> environment)
    {
        if (environment("VORNEL_SANDBOX_PAYMENTS") is { } sandbox)
            SandboxPayments = sandbox is "1" or "true" or "yes";
    }

    /// <summary>Whether the listeners are reachable from this machine only.</summary>
    public bool BindsLoopbackOnly =>
        BindAddress == "localhost" || (IPAddress.TryParse(BindAddress, out var a) && IPAddress.IsLoopback(a));

    private void ValidateHub()
    {
        if (SandboxPayments && !BindsLoopbackOnly)
            throw new ArgumentException(
                $"--sandbox-payments grants purchases without payment and is refused with --bind {BindAddress}: use a loopback address");
        if (RequestBurst < 1 || RequestsPerSecond < 1)
            throw new ArgumentException("the request budget must allow at least one request");
    }
}
