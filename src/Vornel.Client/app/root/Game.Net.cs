using System.Globalization;
using System.Net;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

// The request entry and the server addresses: every request goes through ServerCommand, and the three endpoints
// (HTTP, game socket, match socket) are built again at each read from the build's switch, the overrides and the
// target stack.
public static partial class Game
{
    /// <summary>The three endpoints of a game server.</summary>
    public enum ConnectionType
    {
        Http = 0,
        Websocket = 1,
        MatchWebsocket = 2,
    }

    /// <summary>The port the match socket listens on beside a local or developer game host.</summary>
    public const int DefaultMatchPort = 8888;

    private static readonly HashSet<string> MatchCommands = new(StringComparer.Ordinal)
    {
        "MatchAuth", "MatchInit", "MatchAction", "MatchAck",
    };

    private static string? _lastRefusedAddress;

    /// <summary>
    /// The server-address override: empty, a bare host, a host with a port, or a URL with a scheme. Set at start
    /// from the build's properties and by the developer login.
    /// </summary>
    public static string OverrideServer { get; set; } = "";

    /// <summary>
    /// The server the launcher names when neither the build nor the developer login overrides the address: the
    /// command line's, or the local server it started itself. Empty: the stack's server, else the local server at
    /// its standard ports.
    /// </summary>
    public static string DefaultServer { get; set; } = "";

    /// <summary>The download address the launcher names for a build whose properties name none: its local server's
    /// "/download/"; empty when it names none.</summary>
    public static string DefaultDownloadAddress { get; set; } = "";

    /// <summary>The launcher's own server takes sandbox purchases and rewarded videos (local play only).</summary>
    public static bool SandboxPayments { get; set; }

    /// <summary>The match socket's port, replacing ":8888" and the "-pm" host; 0 when not set.</summary>
    public static int MatchServerPort { get; set; }

    /// <summary>Domain of the game servers of the stacks.</summary>
    public static string ServerDomain { get; set; } = "vornel.example";

    /// <summary>The fixed word after the stack in the first label of a stack's host.</summary>
    public static string ProductLabel { get; set; } = "vornel";

    /// <summary>The fixed first label of the regional edition's servers.</summary>
    public static string RegionalServerLabel { get; set; } = "zorv";

    public static string HttpServerURL => GetServerUrl(ConnectionType.Http);

    public static string WebSocketServerURL => GetServerUrl(ConnectionType.Websocket);

    public static string MatchWebSocketServerURL => GetServerUrl(ConnectionType.MatchWebsocket);

    /// <summary>
    /// Sends a request: the four battle requests on the match socket (no "cmdId", result 0), every other on the
    /// game socket, which numbers it and returns its "cmdId"; -1 without a game socket. "command" is written into
    /// the caller's dictionary. Nothing waits: callers listen to the answering event before they send.
    /// </summary>
    public static long ServerCommand(string command, Dictionary<string, object?>? data = null)
    {
        if (Socket == null)
            return -1;
        data ??= new Dictionary<string, object?>();
        data["command"] = command;
        if (MatchCommands.Contains(command))
            return MatchSocket?.Send(data) ?? 0;
        return Socket.Send(data);
    }

    /// <summary>Sends a hub request on the game socket: its fields in their order, then "command" and "cmdId"; the
    /// "cmdId", or -1 without a game socket.</summary>
    public static long Send<T>(T request) where T : Vornel.Protocol.IHubRequest =>
        ServerCommand(T.Name, WireFields.Of(request));

    /// <summary>Sends a request on the match socket (no "cmdId"); 0, or -1 without a game socket.</summary>
    public static long SendMatch<T>(T request) where T : Vornel.Protocol.IMatchRequest =>
        ServerCommand(T.Name, WireFields.Of(request));

    /// <summary>Sends a battle action on the match socket as "MatchAction": its "type", its fields, the command.</summary>
    public static long SendMatchAction(MatchAction action)
    {
        if (Socket == null)
            return -1;
        var fields = WireFields.OfAction(action);
        fields["command"] = "MatchAction";
        return MatchSocket?.Send(fields) ?? 0;
    }

    public static string? ProtocolToString(ConnectionType type) => type switch
    {
        ConnectionType.Http => "http",
        ConnectionType.Websocket or ConnectionType.MatchWebsocket => "ws",
        _ => null,
    };

    /// <summary>
    /// The endpoint's URL, "{scheme}://{host}" without a path. The override wins, then the launcher's server,
    /// then the stack's host, then the local server. Plain ws and http go to loopback hosts only: every other
    /// host is reached over TLS whatever the build's switch or the override's scheme says, since the sign-in's
    /// secret travels on these connections. An override that yields no valid URL is logged and passed over.
    /// </summary>
    public static string GetServerUrl(ConnectionType type)
    {
        foreach (var named in new[] { OverrideServer, DefaultServer })
        {
            if (string.IsNullOrEmpty(named))
                continue;
            if (UrlOfNamedServer(type, named) is { } url)
                return url;
            if (_lastRefusedAddress != named)
            {
                _lastRefusedAddress = named;
                Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error,
                    "The server address \"{0}\" gives no valid URL; it is not used", named);
            }
        }
        return UrlOfStackOrLocal(type);
    }

    private static string? UrlOfNamedServer(ConnectionType type, string named)
    {
        var secure = GlobalProperties?.enableSSL == true;
        if (named.StartsWith("https://", StringComparison.Ordinal) || named.StartsWith("wss://", StringComparison.Ordinal))
            secure = true;
        else if (named.StartsWith("http://", StringComparison.Ordinal) || named.StartsWith("ws://", StringComparison.Ordinal))
            secure = false;

        var scheme = named.IndexOf("://", StringComparison.Ordinal);
        var rest = scheme >= 1 ? named[(scheme + 3)..] : named;
        if (!SplitPort(rest, out var host, out var port))
            return null;
        if (type == ConnectionType.MatchWebsocket)
        {
            if (MatchServerPort > 0)
                port = MatchServerPort;
            else if (host == "localhost" || host.StartsWith("dev", StringComparison.Ordinal) || IsAddress(host))
                port = DefaultMatchPort;
            else
            {
                var labels = host.Split('.');
                labels[0] += "-pm";
                host = string.Join(".", labels);
                port = 0;
            }
        }
        return Compose(type, secure, host, port);
    }

    private static string UrlOfStackOrLocal(ConnectionType type)
    {
        var secure = GlobalProperties?.enableSSL == true;
        var stack = TargetStack;
        var match = type == ConnectionType.MatchWebsocket;
        string host;
        var port = 0;
        if (!string.IsNullOrEmpty(stack))
        {
            var suffix = match && MatchServerPort <= 0 ? "-pm" : "";
            var first = IsChinaZorv && stack is "live" or "staging"
                ? RegionalServerLabel + "-" + stack + suffix
                : stack + "-" + ProductLabel + suffix;
            host = first + "." + ServerDomain;
        }
        else
        {
            host = "localhost";
        }
        if (match)
            port = MatchServerPort > 0 ? MatchServerPort : string.IsNullOrEmpty(stack) ? DefaultMatchPort : 0;
        return Compose(type, secure, host, port) ?? ProtocolToString(type) + "://localhost";
    }

    private static string? Compose(ConnectionType type, bool secure, string host, int port)
    {
        if (Uri.CheckHostName(host.Trim('[', ']')) == UriHostNameType.Unknown)
            return null;
        if (!IsLoopback(host))
            secure = true;
        var scheme = ProtocolToString(type) + (secure ? "s" : "");
        var url = string.Format(CultureInfo.InvariantCulture, "{0}://{1}", scheme,
            port > 0 ? host + ":" + port.ToString(CultureInfo.InvariantCulture) : host);
        return Uri.TryCreate(url, UriKind.Absolute, out var parsed) && parsed.AbsolutePath == "/" && parsed.Query.Length == 0
               && parsed.UserInfo.Length == 0
            ? url
            : null;
    }

    /// <summary>Splits "host:port" (a bracketed IPv6 address may carry one too); false for a bad port or an empty host.</summary>
    private static bool SplitPort(string text, out string host, out int port)
    {
        host = text;
        port = 0;
        var colon = text.LastIndexOf(':');
        var bracket = text.LastIndexOf(']');
        if (colon > bracket && (bracket >= 0 || text.IndexOf(':') == colon))
        {
            var digits = text[(colon + 1)..];
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return false;
            host = text[..colon];
        }
        return host.Length > 0;
    }

    private static bool IsAddress(string host) =>
        host.Length > 0 && (char.IsAsciiDigit(host[0]) || (host[0] == '[' && IPAddress.TryParse(host.Trim('[', ']'), out _)));

    /// <summary>"localhost", 127.0.0.0/8 and ::1: the only hosts spoken to without TLS.</summary>
    public static bool IsLoopback(string host) =>
        host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    /// <summary>True when the build names a server itself (an override or a branch with a stack), so that a
    /// launcher starts no local server.</summary>
    public static bool BuildNamesServer(GlobalProperties properties) =>
        !string.IsNullOrEmpty(properties.overrideServer) || StackOfBranch(properties.buildBranch ?? "").Length > 0;

    /// <summary>
    /// Local play on the launcher's own server with sandbox payments: offers are sold, and videos shown, through
    /// its sandbox, confirmed in the game's window.
    /// </summary>
    public static void UseSandboxStore(int httpPort)
    {
        SandboxPayments = true;
        Vornel.Engine.Platform.PlatformServices.Store = new Vornel.Engine.Platform.SandboxStore(new Uri($"http://127.0.0.1:{httpPort}/"));
        Vornel.Engine.Platform.PlatformServices.Ads = new Vornel.Engine.Platform.SandboxRewardedVideoAds();
    }

    private static void ResetNet()
    {
        BlackVipAccess = false;
        OverrideServer = "";
        DefaultServer = "";
        DefaultDownloadAddress = "";
        SandboxPayments = false;
        if (Vornel.Engine.Platform.PlatformServices.Store is Vornel.Engine.Platform.SandboxStore)
            Vornel.Engine.Platform.PlatformServices.Store = new Vornel.Engine.Platform.DesktopStore();
        if (Vornel.Engine.Platform.PlatformServices.Ads is Vornel.Engine.Platform.SandboxRewardedVideoAds)
            Vornel.Engine.Platform.PlatformServices.Ads = new Vornel.Engine.Platform.DesktopRewardedVideoAds();
        MatchServerPort = 0;
        _lastRefusedAddress = null;
    }
}
