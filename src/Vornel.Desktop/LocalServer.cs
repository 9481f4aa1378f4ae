using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Server;

namespace Vornel.Desktop;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// Where the game's server is, decided before the window opens: the one the command line names, the one the build
/// names, or else the local server started in this process on free loopback ports, its file in the user's data
/// folder. The data folder is held for the life of the process: a second game on it would be a second authority
/// over one file.
/// </summary>
public sealed class LocalServer : System.IDisposable
{
    public const string LockFileName = "instance.lock";
    public const string ServerFolderName = "server";

    private readonly FileStream _lock;
    private ServerHost? _host;
    private Task<int>? _warmUp;
    // The local server's settings and the listening sockets of its two ports, from Prepare until it has stopped.
    private ServerOptions? _settings;
    private readonly List<Socket> _listeners = new();

    private LocalServer(FileStream held) => _lock = held;

    /// <summary>The in-process server, or null when another one is used.</summary>
    public ServerHost? Host => _host;

    /// <summary>The local server's first request, once <see cref="StartWarmUp"/> sent it: its HTTP status, 0 when it
    /// got none.</summary>
    public Task<int>? WarmUp => _warmUp;

    /// <summary>
    /// Sends the local server's first request, off the main thread, then opens and closes a game socket and a match
    /// socket; nothing without a local server. A new server's first request pays for its routing and for the HTTP
    /// code of both sides, most of the sign-in's first answer (0.15-0.3 s), and the first socket of each kind for
    /// the socket code of both sides (about 60 ms); done while the game's root and loading steps run, the sign-in
    /// finds them ready. The new-user check without an identity and a socket that signs nothing in change nothing.
    /// </summary>
    public void StartWarmUp()
    {
        if (_host != null && _warmUp == null)
        {
            var (port, matchPort) = (_host.HttpPort, _host.MatchPort);
            _warmUp = Task.Run(() => WarmUpAsync(port, matchPort));
        }
    }

    /// <summary>Takes the data folder; null when another game holds it.</summary>
    public static LocalServer? HoldDataFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            return new LocalServer(new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Points the client at its server; starts the local one when nothing names another. Returns an error
    /// text, or null (<see cref="Prepare"/>, then <see cref="Start"/>).</summary>
    public string? Choose(DesktopOptions options, GlobalProperties? build, Func<string, string?>? environment = null) =>
        Prepare(options, build, environment) ?? Start();

    /// <summary>
    /// Points the client at its server, at once: the one the command line or the build names, or else the local
    /// server, whose two free loopback ports are bound here, so that the game knows its addresses before the server
    /// has started (<see cref="Start"/>); what connects meanwhile waits in the sockets' queues. The local server's
    /// other options follow the standalone server's environment variables (<paramref name="environment"/>, the
    /// process's by default), except the secure transport, which the client's local address does not speak. Returns
    /// an error text, or null.
    /// </summary>
    public string? Prepare(DesktopOptions options, GlobalProperties? build, Func<string, string?>? environment = null)
    {
        if (options.Server != null)
        {
            if (!string.IsNullOrEmpty(build?.overrideServer))
                return $"The build names its server ({build.overrideServer}); --server cannot replace it.";
            Game.DefaultServer = options.Server;
            Game.MatchServerPort = options.MatchPort;
            return null;
        }
        if (build != null && Game.BuildNamesServer(build))
            return null;
        ServerOptions settings;
        try
        {
            settings = ServerOptions.Parse([], environment ?? Environment.GetEnvironmentVariable, out _);
            settings.BindAddress = "127.0.0.1";
            settings.HttpPort = Listen();
            settings.MatchPort = Listen();
            settings.Listeners = _listeners;
            settings.DataFolder = Path.Combine(Path.GetDirectoryName(_lock.Name)!, ServerFolderName);
            settings.ContentFolder ??= Path.Combine(Assets.ContentRoot, "data");
            settings.TlsCertificatePath = null;
            settings.TlsKeyPath = null;
            settings.SandboxPayments |= options.SandboxPayments;
        }
        catch (Exception e) when (e is ArgumentException or SocketException or IOException or InvalidOperationException
                                      or UnauthorizedAccessException)
        {
            CloseListeners();
            return "The local server cannot start: " + e.Message;
        }
        _settings = settings;
        Game.DefaultServer = "127.0.0.1:" + settings.HttpPort;
        Game.MatchServerPort = settings.MatchPort;
        // The news feed, the challenge pictures and the downloads come from the local server too.
        Game.DefaultDownloadAddress = $"http://127.0.0.1:{settings.HttpPort}/download";
        if (settings.SandboxPayments)
            Game.UseSandboxStore(settings.HttpPort);
        return null;
    }

    /// <summary>
    /// Starts the local server <see cref="Prepare"/> set up (nothing when another server is used) and waits for it:
    /// a second or less, run beside the window and the loading. Returns an error text, or null; a refused start
    /// closes the ports, so that what waits on them fails.
    /// </summary>
    public string? Start()
    {
        if (_settings is not { } settings || _host != null)
            return null;
        try
        {
            _host = ServerHost.StartAsync(settings, new EngineLogging()).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
                                      or ArgumentException or Vornel.Server.Content.ContentException)
        {
            _settings = null;
            CloseListeners();
            return "The local server cannot start: " + e.Message;
        }
        return null;
    }

    // A listening socket on a free loopback port, kept for the server; answers its port.
    private int Listen()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _listeners.Add(socket);
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private void CloseListeners()
    {
        foreach (var socket in _listeners)
            socket.Dispose();
        _listeners.Clear();
    }

    private static async Task<int> WarmUpAsync(int port, int matchPort)
    {
        int status;
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var answer = await client.GetAsync($"http://127.0.0.1:{port}/checkuser").ConfigureAwait(false);
            status = (int)answer.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
        await OpenAndCloseAsync(port).ConfigureAwait(false);
        await OpenAndCloseAsync(matchPort).ConfigureAwait(false);
        return status;
    }

    private static async Task OpenAndCloseAsync(int port)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), timeout.Token).ConfigureAwait(false);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
        }
    }

    public void Dispose()
    {
        // Never stopped under its first request.
        _warmUp?.Wait();
        _host?.StopAsync().GetAwaiter().GetResult();
        _host = null;
        CloseListeners();
        _lock.Dispose();
    }

    /// <summary>The server's warnings and errors go to the engine's log, beside the game's. A factory of its own:
    /// the framework's builds a service container for it, a good part of the server's start.</summary>
    private sealed class EngineLogging : ILoggerFactory
    {
        private static readonly Logger Shared = new();

        public ILogger CreateLogger(string categoryName) => Shared;

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose()
        {
        }

        private sealed class Logger : ILogger
        {
            public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and < LogLevel.None;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter)
            {
                if (IsEnabled(logLevel))
                    EngineLog.Log(logLevel >= LogLevel.Error ? LogType.Error : LogType.Warning, "Server: " + formatter(state, exception));
            }
        }
    }
}
