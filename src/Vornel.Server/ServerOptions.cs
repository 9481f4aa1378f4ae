using System.Globalization;
using System.Net;

namespace Vornel.Server;

/// <summary>Settings of one server instance. Ports 0 mean "pick a free one"; the bound ports are reported by
/// <see cref="ServerHost"/>.</summary>
public sealed partial class ServerOptions
{
    /// <summary>HTTP and game socket. The client dials port 80 of its host.</summary>
    public int HttpPort { get; set; } = 80;

    /// <summary>Match socket. The client dials port 8888 of its host.</summary>
    public int MatchPort { get; set; } = 8888;

    /// <summary>"localhost" (both loopback addresses), or an IP address such as "127.0.0.1" or "0.0.0.0".</summary>
    public string BindAddress { get; set; } = "localhost";

    /// <summary>Folder of the SQLite file; created when missing.</summary>
    public string DataFolder { get; set; } = "server-data";

    /// <summary>Folder of the static data tables; null = the repository's content/data, searched from the
    /// executable's folder and from the working directory upwards.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Largest accepted message, in bytes. A bigger one closes its connection.</summary>
    public int MaxFrameBytes { get; set; } = 1024 * 1024;

    /// <summary>PEM certificate of both listeners; null serves plain HTTP and WebSockets.</summary>
    public string? TlsCertificatePath { get; set; }

    /// <summary>PEM private key of that certificate; null when the certificate file holds it.</summary>
    public string? TlsKeyPath { get; set; }

    /// <summary>
    /// Listening sockets the embedding program made and keeps open until the server has stopped: a listener whose
    /// port is <see cref="HttpPort"/> or <see cref="MatchPort"/> serves that port in place of a new one. A program
    /// that must hand the ports out before the server has started (the game's local server) binds them itself;
    /// connections made meanwhile wait in the socket's queue.
    /// </summary>
    public IReadOnlyList<System.Net.Sockets.Socket> Listeners { get; set; } = [];
    /// <summary>Most messages waiting to be sent to one connection; a peer that falls further behind is closed.</summary>
    public int MaxQueuedFrames { get; set; } = 2048;

    /// <summary>Most bytes waiting to be sent to one connection.</summary>
    public long MaxQueuedBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Threads that step the matches, one per core by default; each match stays on one of them.</summary>
    public int MatchThreads { get; set; } = Environment.ProcessorCount;

    /// <summary>How long a formed match waits for every human's "MatchStart" before it starts without the missing.</summary>
    public long StartGraceMs { get; set; } = 20_000;

    /// <summary>How long a human seat may be without its match socket before it surrenders.</summary>
    public long SeatAwayLimitMs { get; set; } = 60_000;

    /// <summary>After the victory and the summary, how long records still go to players who have not stopped.</summary>
    public long EndGraceMs { get; set; } = 30_000;

    /// <summary>A match that is still undecided at this tick is stopped (ticks are 16 bits on the wire).</summary>
    public int MaxMatchTicks { get; set; } = 60_000;

    /// <summary>How long a search waits for other players before AI players take the empty seats.</summary>
    public long AiFillMs { get; set; } = 5_000;

    /// <summary>A search that has found no match by then is stopped.</summary>
    public long SearchTimeoutMs { get; set; } = 300_000;

    /// <summary>Most matches a match list answers with.</summary>
    public int MatchListLimit { get; set; } = 20;

    /// <summary>The clock that paces matches; null = the system's.</summary>
    public Matches.IMatchClock? MatchClock { get; set; }

    /// <summary>Length of one map of the rotation.</summary>
    public int MapRotationSeconds { get; set; } = 3600;

    public const string DatabaseFileName = "vornel.db";

    public string DatabasePath => Path.Combine(DataFolder, DatabaseFileName);

    public static readonly string[] EnvironmentNames =
    [
        "VORNEL_HTTP_PORT", "VORNEL_MATCH_PORT", "VORNEL_BIND", "VORNEL_DATA", "VORNEL_CONTENT", "VORNEL_MAX_FRAME_BYTES",
        "VORNEL_DOWNLOADS", "VORNEL_DATA_VERSION",
        "VORNEL_TLS_CERT", "VORNEL_TLS_KEY",
        "VORNEL_MATCH_THREADS", "VORNEL_SANDBOX_PAYMENTS",
    ];

    /// <summary>Reads environment variables first, then command-line options, which win.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment,
        out List<string> rest)
    {
        var o = new ServerOptions();
        o.Apply("--http-port", environment("VORNEL_HTTP_PORT"));
        o.Apply("--match-port", environment("VORNEL_MATCH_PORT"));
        o.Apply("--bind", environment("VORNEL_BIND"));
        o.Apply("--data", environment("VORNEL_DATA"));
        o.Apply("--content", environment("VORNEL_CONTENT"));
        o.Apply("--max-frame-bytes", environment("VORNEL_MAX_FRAME_BYTES"));
        o.ApplyDownloadEnvironment(environment);
        o.Apply("--tls-cert", environment("VORNEL_TLS_CERT"));
        o.Apply("--tls-key", environment("VORNEL_TLS_KEY"));
        o.Apply("--match-threads", environment("VORNEL_MATCH_THREADS"));
        o.ApplyHubEnvironment(environment);
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (IsFlag(a))
            {
                o.ApplyFlag(a);
                continue;
            }
            if (!IsOption(a))
            {
                rest.Add(a);
                continue;
            }
            if (i + 1 >= args.Count)
                throw new ArgumentException($"option {a} needs a value");
            o.Apply(a, args[++i]);
        }
        return o;
    }

    private static bool IsOption(string a) =>
        a is "--http-port" or "--match-port" or "--bind" or "--data" or "--content" or "--max-frame-bytes"
            or "--tls-cert" or "--tls-key" or "--match-threads" || IsDownloadOption(a);

    private void Apply(string option, string? value)
    {
        if (value == null)
            return;
        switch (option)
        {
            case "--http-port": HttpPort = ParsePort(option, value); break;
            case "--match-port": MatchPort = ParsePort(option, value); break;
            case "--bind":
                if (value != "localhost" && !IPAddress.TryParse(value, out _))
                    throw new ArgumentException($"{option}: \"{value}\" is neither \"localhost\" nor an IP address");
                BindAddress = value;
                break;
            case "--data": DataFolder = value; break;
            case "--tls-cert": TlsCertificatePath = value; break;
            case "--tls-key": TlsKeyPath = value; break;
            case "--content": ContentFolder = value; break;
            case "--max-frame-bytes":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var max) || max < 1024)
                    throw new ArgumentException($"{option}: \"{value}\" is not a size of at least 1024 bytes");
                MaxFrameBytes = max;
                break;
            case "--match-threads":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var threads) ||
                    threads is < 1 or > 1024)
                    throw new ArgumentException($"{option}: \"{value}\" is not a thread count of 1 to 1024");
                MatchThreads = threads;
                break;
            default:
                ApplyDownloadOption(option, value);
                break;
        }
    }

    private static int ParsePort(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new ArgumentException($"{option}: \"{value}\" is not a port number (0 = any free port)");
        return port;
    }

    internal void Validate()
    {
        if (HttpPort is < 0 or > 65535 || MatchPort is < 0 or > 65535)
            throw new ArgumentException("ports must lie in 0..65535");
        if (HttpPort != 0 && HttpPort == MatchPort)
            throw new ArgumentException("the HTTP and match ports must differ");
        if (MaxFrameBytes < 1024)
            throw new ArgumentException("the frame size limit must be at least 1024 bytes");
        if (TlsKeyPath != null && TlsCertificatePath == null)
            throw new ArgumentException("a TLS key needs its certificate (--tls-cert)");
        if (MaxQueuedFrames < 16 || MaxQueuedBytes < MaxFrameBytes)
            throw new ArgumentException("the outgoing queue must hold at least 16 messages and one largest message");
        if (MatchThreads < 1)
            throw new ArgumentException("at least one match thread");
        if (MaxMatchTicks is < 1 or > 65_000)
            throw new ArgumentException("the longest match must lie in 1..65000 ticks");
        if (MapRotationSeconds < 1)
            throw new ArgumentException("the map rotation must last at least one second");
        ValidateHub();
        ValidateNet();
    }
}
