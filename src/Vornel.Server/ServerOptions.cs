using System.Globalization;
using System.Net;

namespace Vornel.Server;

/// <summary>Settings of one server instance. Ports 0 mean "pick a free one"; the bound ports are reported by
/// <see cref="ServerHost"/>.</summary>
public sealed class ServerOptions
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

    /// <summary>Length of one map of the rotation.</summary>
    public int MapRotationSeconds { get; set; } = 3600;

    public const string DatabaseFileName = "vornel.db";

    public string DatabasePath => Path.Combine(DataFolder, DatabaseFileName);

    public static readonly string[] EnvironmentNames =
    [
        "VORNEL_HTTP_PORT", "VORNEL_MATCH_PORT", "VORNEL_BIND", "VORNEL_DATA", "VORNEL_CONTENT", "VORNEL_MAX_FRAME_BYTES",
        "VORNEL_TLS_CERT", "VORNEL_TLS_KEY",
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
        o.Apply("--tls-cert", environment("VORNEL_TLS_CERT"));
        o.Apply("--tls-key", environment("VORNEL_TLS_KEY"));
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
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
            or "--tls-cert" or "--tls-key";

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
        if (MapRotationSeconds < 1)
            throw new ArgumentException("the map rotation must last at least one second");
    }
}
