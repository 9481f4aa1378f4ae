using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Vornel.Tests.Shared;

namespace Vornel.Server.Tests;

/// <summary>A server on free loopback ports with its own data folder and a captured log.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly TimeSpan Wait = Waits.Limit;

    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "fixtures", "data");

    private readonly bool _ownsFolder;

    private TestServer(ServerHost host, string dataFolder, CapturedLog log, bool ownsFolder)
    {
        Host = host;
        DataFolder = dataFolder;
        Log = log;
        _ownsFolder = ownsFolder;
    }

    public ServerHost Host { get; private set; }
    public string DataFolder { get; }
    public CapturedLog Log { get; }

    public static string NewDataFolder() =>
        Path.Combine(Path.GetTempPath(), "vornel-server-tests", Guid.NewGuid().ToString("N"));

    public static ServerOptions Options(string dataFolder, string? content = null) => new()
    {
        HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = dataFolder,
        ContentFolder = content ?? FixtureContent, MaxFrameBytes = 4096,
    };

    public static async Task<TestServer> StartAsync(string? dataFolder = null, Action<ServerOptions>? configure = null)
    {
        var owns = dataFolder == null;
        dataFolder ??= NewDataFolder();
        var options = Options(dataFolder);
        configure?.Invoke(options);
        var log = new CapturedLog();
        var host = await ServerHost.StartAsync(options, log.Factory);
        return new TestServer(host, dataFolder, log, owns);
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        await Host.StopAsync();
        Host = await ServerHost.StartAsync(Options(DataFolder), Log.Factory);
    }

    /// <summary>Stops the server and starts a new one with these options (on the same data folder).</summary>
    public async Task RestartWithAsync(ServerOptions options)
    {
        await Host.StopAsync();
        Host = await ServerHost.StartAsync(options, Log.Factory);
    }

    public Uri GameUri => new($"ws://127.0.0.1:{Host.HttpPort}/");
    public Uri MatchUri => new($"ws://127.0.0.1:{Host.MatchPort}/");
    public Uri HttpUri(string pathAndQuery) => new($"http://127.0.0.1:{Host.HttpPort}{pathAndQuery}");

    public async Task<TestClient> ConnectGameAsync() => await TestClient.ConnectAsync(GameUri, numbered: true);
    public async Task<TestClient> ConnectMatchAsync() => await TestClient.ConnectAsync(MatchUri, numbered: false);

    /// <summary>A match socket from another loopback address than 127.0.0.1.</summary>
    public async Task<TestClient> ConnectMatchAsync(System.Net.IPAddress from) =>
        await TestClient.ConnectAsync(MatchUri, numbered: false, from: from);

    /// <summary>Signs a device in on a new game socket; answers the client and the reply.</summary>
    public async Task<(TestClient Client, JsonObject Reply)> SignInAsync(string device, string name = "Tester",
        bool tinyReceiveBuffer = false, System.Net.IPAddress? from = null)
    {
        var client = await TestClient.ConnectAsync(GameUri, numbered: true, tinyReceiveBuffer, from);
        var reply = await client.RequestAsync("Authenticate", new JsonObject
        {
            ["id"] = device, ["name"] = name, ["authType"] = "DeviceIdentifier", ["platform"] = "android",
        });
        return (client, reply);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.StopAsync();
        Log.Dispose();
        if (_ownsFolder)
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
    }
}

/// <summary>A scripted client of either socket. Every wait is bounded.</summary>
public sealed class TestClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket;
    private readonly bool _numbered;
    private readonly Queue<JsonObject> _held = new();
    private HttpMessageInvoker? _invoker;
    private long _nextCmdId = 1;

    private TestClient(ClientWebSocket socket, bool numbered)
    {
        _socket = socket;
        _numbered = numbered;
    }

    public WebSocketState State => _socket.State;
    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;
    public string? CloseReason => _socket.CloseStatusDescription;

    public static async Task<TestClient> ConnectAsync(Uri uri, bool numbered, bool tinyReceiveBuffer = false,
        System.Net.IPAddress? from = null)
    {
        var socket = new ClientWebSocket();
        using var cts = new CancellationTokenSource(TestServer.Wait);
        if (tinyReceiveBuffer || from != null)
        {
            var invoker = new HttpMessageInvoker(new SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream,
                        System.Net.Sockets.ProtocolType.Tcp);
                    // A peer that reads nothing fills a small window at once, so the server's sends stall early.
                    if (tinyReceiveBuffer)
                        s.ReceiveBufferSize = 4096;
                    if (from != null)
                        s.Bind(new System.Net.IPEndPoint(from, 0));
                    await s.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(s, ownsSocket: true);
                },
            });
            await socket.ConnectAsync(uri, invoker, cts.Token);
            return new TestClient(socket, numbered) { _invoker = invoker };
        }
        await socket.ConnectAsync(uri, cts.Token);
        return new TestClient(socket, numbered);
    }

    /// <summary>Sends a request; on the game socket it gets the next "cmdId", which is answered.</summary>
    public async Task<long> SendAsync(string command, JsonObject? arguments = null)
    {
        var message = arguments ?? new JsonObject();
        message["command"] = command;
        var id = 0L;
        if (_numbered)
        {
            id = _nextCmdId++;
            message["cmdId"] = id;
        }
        await SendRawAsync(message.ToJsonString());
        return id;
    }

    public async Task SendRawAsync(string text) => await SendBytesAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public async Task SendBytesAsync(byte[] bytes, WebSocketMessageType type)
    {
        using var cts = new CancellationTokenSource(TestServer.Wait);
        await _socket.SendAsync(bytes, type, true, cts.Token);
    }

    public void SkipCmdIds(long count) => _nextCmdId += count;

    /// <summary>The next message, or null when the server closed the connection.</summary>
    public Task<JsonObject?> ReceiveAsync() => ReceiveAsync(TestServer.Wait);

    /// <summary>The next message within the time given (infinite: until the connection ends), or null when the
    /// server closed the connection.</summary>
    public async Task<JsonObject?> ReceiveAsync(TimeSpan wait)
    {
        if (_held.TryDequeue(out var held))
            return held;
        return await ReadSocketAsync(wait);
    }

    private async Task<JsonObject?> ReadSocketAsync(TimeSpan wait)
    {
        using var cts = new CancellationTokenSource(wait);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer, cts.Token);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return (JsonObject)JsonNode.Parse(message.ToArray())!;
        }
    }

    public async Task<JsonObject> ReceiveMessageAsync() =>
        await ReceiveAsync() ?? throw new Xunit.Sdk.XunitException(
            $"connection closed: {CloseStatus} \"{CloseReason}\"");

    /// <summary>Sends a request and answers its reply, checking its "cmdId". On the game socket, pushes that arrive
    /// before the reply are kept for <see cref="ReceiveAsync()"/>.</summary>
    public async Task<JsonObject> RequestAsync(string command, JsonObject? arguments = null)
    {
        var id = await SendAsync(command, arguments);
        if (!_numbered)
            return await ReceiveMessageAsync();
        var pushes = new List<JsonObject>();
        while (true)
        {
            var message = await ReadSocketAsync(TestServer.Wait) ?? throw new Xunit.Sdk.XunitException(
                $"connection closed: {CloseStatus} \"{CloseReason}\"");
            if (message["cmdId"] == null)
            {
                pushes.Add(message);
                continue;
            }
            foreach (var p in pushes)
                _held.Enqueue(p);
            Assert.Equal(id, (long)message["cmdId"]!);
            return message;
        }
    }

    /// <summary>Waits until the server closes the connection; answers its status and reason. What comes before the
    /// close is dropped unread, in one buffer: a client that fell behind has a backlog to drain within the server's
    /// close grace, which parsing each message made too slow on a loaded machine.</summary>
    public async Task<(WebSocketCloseStatus? Status, string? Reason)> WaitForCloseAsync()
    {
        _held.Clear();
        using var cts = new CancellationTokenSource(TestServer.Wait);
        var buffer = new byte[64 * 1024];
        while ((await _socket.ReceiveAsync(buffer, cts.Token)).MessageType != WebSocketMessageType.Close)
        {
        }
        return (CloseStatus, CloseReason);
    }

    public static JsonObject Event(JsonObject message, int index) => (JsonObject)message["events"]![index]!;

    public static string[] EventNames(JsonObject message) =>
        message["events"]!.AsArray().Select(e => (string)e!["event"]!).ToArray();

    public async ValueTask DisposeAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        }
        _socket.Dispose();
        _invoker?.Dispose();
    }
}

/// <summary>Collects every log line of a server, for checks on what it writes.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public CapturedLog()
    {
        Factory = LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Trace));
    }

    public ILoggerFactory Factory { get; }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Text => string.Join('\n', _lines);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
