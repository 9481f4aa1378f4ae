using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Server;

namespace Vornel.Tests.MatchRuntime;

/// <summary>The real local server in process, on free loopback ports, with its own data folder and a captured log.</summary>
internal sealed class LiveServer : IAsyncDisposable, ILoggerProvider
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-live-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _log = new();

    private LiveServer()
    {
    }

    public ServerHost Host { get; private set; } = null!;

    public string Log => string.Join('\n', _log);

    public static async Task<LiveServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var server = new LiveServer();
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = server._folder,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"),
        };
        configure?.Invoke(options);
        server.Host = await ServerHost.StartAsync(options,
            LoggerFactory.Create(b => b.AddProvider(server).SetMinimumLevel(LogLevel.Information)));
        return server;
    }

    public Uri GameUri => new($"ws://127.0.0.1:{Host.HttpPort}/");
    public Uri MatchUri => new($"ws://127.0.0.1:{Host.MatchPort}/");

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    public async ValueTask DisposeAsync()
    {
        await Host.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private sealed class Logger(LiveServer owner, string category) : ILogger
    {
        public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner._log.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}

/// <summary>
/// Carries what the client's two sockets are asked to send to the real server, and the server's messages back into
/// the client's event dispatch, until the client's own sockets do: game-socket requests numbered from 1 per
/// connection, match-socket requests as they are; replies and pushes dispatched at the server-event priority, each
/// event made by name, filled, applied and announced. Sign-in applies the profile of its reply to the player, as
/// the sign-in chain does.
/// </summary>
internal sealed class LiveLink : System.IDisposable
{
    private readonly LiveServer _server;
    private readonly Scheduler.Callback _update;
    private readonly Queue<(bool match, string text)> _received = new();
    private WebSocketTransport? _game;
    private WebSocketTransport? _match;
    private int _forwardedGame;
    private int _forwardedMatch;
    private long _cmdId;
    private string? _secret;

    public LiveLink(LiveServer server)
    {
        _server = server;
        _update = Update;
        Scheduler.Instance!.Register(Scheduler.Priority.ServerEvent, _update);
    }

    /// <summary>Names of the events dispatched, in order (for the tests' own checks).</summary>
    public readonly List<string> dispatched = new();

    public bool GameOpen => _game?.IsOpen == true;
    public bool MatchOpen => _match?.IsOpen == true;

    /// <summary>Opens both connections afresh (a connection counts its request ids from 1).</summary>
    public void Connect()
    {
        _game?.Dispose();
        _match?.Dispose();
        _cmdId = 0;
        _forwardedGame = Game.Socket!.sent.Count;
        _forwardedMatch = Game.MatchSocket!.sent.Count;
        _game = Open(_server.GameUri, false);
        _match = Open(_server.MatchUri, true);
    }

    private WebSocketTransport Open(Uri uri, bool match)
    {
        var socket = new WebSocketTransport(uri);
        var proxy = match ? (WebsocketProxy)Game.MatchSocket! : Game.Socket!;
        socket.OnOpen += proxy.RaiseConnected;
        socket.OnMessage += text => _received.Enqueue((match, text));
        socket.OnClosed += (code, reason) => proxy.RaiseDisconnected(code, reason);
        socket.OnError += error => proxy.RaiseDisconnected(1000, error);
        socket.Open();
        return socket;
    }

    /// <summary>Drops the match connection without a close handshake, as a lost network does.</summary>
    public void DropMatchSocket()
    {
        _match?.Dispose();
        _match = null;
        Game.MatchSocket!.RaiseDisconnected(1006, "");
    }

    /// <summary>The sign-in of a device: "Authenticate", the profile applied, then "MatchAuth" on the match socket.</summary>
    public void SignIn(PlayWorld world, string device)
    {
        world.StepUntilReal(() => GameOpen && MatchOpen, "both connections open");
        _secret = null;
        Game.ServerCommand("Authenticate", new Dictionary<string, object?>
        {
            ["id"] = device, ["name"] = "Tester", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
        });
        world.StepUntilReal(() => _secret != null, "the sign-in");
        var authed = false;
        ServerEvent.Callback onAuth = e => authed = ((MatchSocketAuthEvent)e).isSuccess;
        ServerEvent.AddListener(nameof(MatchSocketAuthEvent), onAuth);
        Game.ServerCommand("MatchAuth", new Dictionary<string, object?> { ["userId"] = Game.User!.id, ["secret"] = _secret });
        world.StepUntilReal(() => authed, "the match socket's sign-in");
        ServerEvent.RemoveListener(nameof(MatchSocketAuthEvent), onAuth);
        Game.IsOnline = true;
    }

    private void Update()
    {
        Forward(Game.Socket!.sent, ref _forwardedGame, _game, numbered: true);
        Forward(Game.MatchSocket!.sent, ref _forwardedMatch, _match, numbered: false);
        // Game-socket messages before match-socket ones, each in arrival order.
        var batch = _received.ToArray();
        _received.Clear();
        foreach (var (match, text) in batch.Where(m => !m.match).Concat(batch.Where(m => m.match)))
            Dispatch(text);
    }

    private void Forward(List<Dictionary<string, object?>> sent, ref int forwarded, WebSocketTransport? socket, bool numbered)
    {
        while (forwarded < sent.Count)
        {
            var request = new Dictionary<string, object?>(sent[forwarded++]);
            if (numbered)
                request["cmdId"] = ++_cmdId;
            socket?.Send(Json.Serialize(request));
        }
    }

    private void Dispatch(string text)
    {
        if (Json.DeserializeObject(text)?.GetValueOrDefault("events") is not List<object?> events)
            return;
        foreach (var element in events)
        {
            if (element is not Dictionary<string, object?> ev || ev.GetValueOrDefault("event") is not string name
                || !ServerEvent.IsRegistered(name))
                continue;
            var data = ev.GetValueOrDefault("data") as Dictionary<string, object?>;
            if (name == "SignInEvent" && data?.GetValueOrDefault("user") is Dictionary<string, object?> user)
            {
                Game.User!.Deserialize(user);
                _secret = user.GetValueOrDefault("secret") as string;
            }
            var e = ServerEvent.Instantiate(name);
            e.Deserialize(data);
            e.Execute();
            ServerEvent.FireExecuted(e);
            dispatched.Add(name);
        }
    }

    public void Dispose()
    {
        Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, _update);
        _game?.Dispose();
        _match?.Dispose();
    }
}
