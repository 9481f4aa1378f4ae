namespace Vornel;

// Stand-ins for members of the root object that the server protocol owns; the lead drops them when it lands.
public static partial class Game
{
    private static readonly HashSet<string> MatchCommands = new(StringComparer.Ordinal)
    {
        "MatchAuth", "MatchInit", "MatchAction", "MatchAck",
    };

    /// <summary>Stand-in: the server-address override, set at start from the build's properties.</summary>
    public static string OverrideServer { get; set; } = "";

    /// <summary>Stand-in: the HTTP base address: the override, else the local server.</summary>
    public static string HttpServerURL => Scheme("http") + Host();

    public static string WebSocketServerURL => Scheme("ws") + Host();

    public static string MatchWebSocketServerURL => Scheme("ws") + Host() + ":8888";

    /// <summary>Stand-in: sends a request on the socket its name belongs to; -1 without a game socket.</summary>
    public static long ServerCommand(string command, Dictionary<string, object?>? arguments = null)
    {
        if (Socket == null)
            return -1;
        arguments ??= new Dictionary<string, object?>();
        arguments["command"] = command;
        if (MatchCommands.Contains(command))
            return MatchSocket?.Send(arguments) ?? -1;
        return Socket.Send(arguments);
    }

    private static string Scheme(string plain) => GlobalProperties?.enableSSL == true ? plain + "s://" : plain + "://";

    private static string Host() => string.IsNullOrEmpty(OverrideServer) ? "localhost" : OverrideServer;
}
