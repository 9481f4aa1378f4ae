/*
 * Provides the two servers that the network tests run against: the game's server in process, and a
 * bare HTTP listener with a fixed answer. SignInServer registers itself as the log provider of the
 * host it starts, so server output lands in a queue that tests search; Use then writes the host's
 * ports into the static Game settings, which is why it must follow StartAsync. HttpStub starts
 * answering in its constructor on a background task and stops when disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vornel.Server;
using Vornel.Tests.Profile;

namespace Vornel.Tests.Net;

using Vornel.Client.App;

/// <summary>
/// The real local server on free loopback ports with a data folder of its own and every log line captured; TLS
/// from a PEM certificate when given one. The client is pointed at it through the launcher's address settings.
/// </summary>
public sealed class SignInServer : IAsyncDisposable, ILoggerProvider
{
    /// <summary>
    /// Shared by the loggers CreateLogger hands out, whatever their category; concurrent because
    /// the server logs from its own threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ILoggerFactory _logging;

    private SignInServer(string folder)
    {
        Folder = folder;
        _logging = LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Debug));
    }

    public string Folder { get; }
    public ServerHost Host { get; private set; } = null!;
    public bool Secure { get; private set; }

    public IReadOnlyCollection<string> Lines => _lines;

    /// <param name="configure">Changes to the server's options before it starts (its match clock, say).</param>
    public static async Task<SignInServer> StartAsync(string? certificate = null, string? key = null,
        Action<ServerOptions>? configure = null)
    {
        // A new GUID in the folder name gives each server an empty store, so accounts from one
        // test are not found by another.
        var server = new SignInServer(Path.Combine(Path.GetTempPath(), "vornel-signin-" + Guid.NewGuid().ToString("N")));
        server.Secure = certificate != null;
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = server.Folder,
            ContentFolder = LocalServer.ContentData, TlsCertificatePath = certificate, TlsKeyPath = key,
        };
        // Runs after the defaults are filled in, so a caller can override any of them, and before
        // the host reads them.
        configure?.Invoke(options);
        server.Host = await ServerHost.StartAsync(options, server._logging);
        return server;
    }

    /// <summary>Points the client at this server: the launcher's server and its match port.</summary>
    public void Use(string host = "127.0.0.1")
    {
        Game.DefaultServer = (Secure ? "wss://" : "") + host + ":" + Host.HttpPort;
        Game.MatchServerPort = Host.MatchPort;
    }

    public bool Logged(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(_lines);

    /// <summary>
    /// Required by ILoggerProvider and left empty; the teardown has to await the host and lives in
    /// DisposeAsync.
    /// </summary>
    void System.IDisposable.Dispose()
    {
    }

    public async ValueTask DisposeAsync()
    {
        // The host stops before its folder is deleted, as it works in that folder. An IOException,
        // which also covers a folder that does not exist, does not fail the test.
        await Host.StopAsync();
        _logging.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A formatter usually leaves the exception out, so its text is appended; otherwise a
        /// credential inside an exception would escape the log checks.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}

/// <summary>A loopback HTTP endpoint that answers every request with one status and counts the requests.</summary>
public sealed class HttpStub : System.IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public HttpStub(int status)
    {
        _listener.Start();
        // Serves one connection at a time until the accept is cancelled or the listener stops;
        // either one throws and ends the loop.
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    var seen = new StringBuilder();
                    // Reads up to the blank line that ends the headers. The whole text so far is
                    // searched, since the marker may be split between two reads; a body is not
                    // waited for.
                    while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var n = await stream.ReadAsync(buffer);
                        if (n == 0)
                            break;
                        seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // Counted before the answer is written, so a client that has its answer
                    // already finds itself in Requests.
                    Interlocked.Increment(ref _requests);
                    var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(answer);
                }
            }
        });
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int RefusedPort()
    {
        // Port 0 makes the system pick a free port. The number is read before the using closes the
        // probe, so the port is no longer listened on when the caller gets it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
