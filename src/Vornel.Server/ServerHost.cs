/*
 * Starts, wires together and stops a complete server inside one process. StartAsync checks the
 * options, loads the content tables, opens the account store, builds the services around one
 * shared ServerContext and opens two web applications: one for the HTTP routes and the game
 * socket, one for the match socket. Each accepted socket becomes a session that runs inside its
 * request and holds the token of _stopping. StopAsync takes things down in a fixed order:
 * sessions, services, listeners, then the store they work on. A start that fails once the host
 * object exists goes through that same teardown.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Matches;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server;

/// <summary>A running server: HTTP and the game socket on one listener, the match socket on a second.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(30);

    private readonly WebApplication _http;
    private readonly WebApplication _match;
    private readonly ILoggerFactory _logging;
    /// <summary>
    /// True only when StartAsync made the logger factory itself; a factory passed in stays the
    /// caller's to dispose.
    /// </summary>
    private readonly bool _ownsLogging;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// 0 until a stop begins, then 1. An int because Interlocked.Exchange on it picks the one
    /// caller that does the teardown.
    /// </summary>
    private int _stopped;
    /// <summary>
    /// Set once both listeners are open, so tearing down a failed start does not log "server
    /// stopped".
    /// </summary>
    private bool _started;
    private MemoryTrim? _trim;

    private ServerHost(ServerContext context, WebApplication http, WebApplication match, ILoggerFactory logging,
        bool ownsLogging)
    {
        Context = context;
        _http = http;
        _match = match;
        _logging = logging;
        _ownsLogging = ownsLogging;
    }

    public ServerContext Context { get; }

    /// <summary>The game socket's requests and their handlers.</summary>
    public GameRequests Requests { get; private init; } = null!;

    /// <summary>The bound port of HTTP and the game socket.</summary>
    public int HttpPort { get; private set; }

    /// <summary>The bound port of the match socket.</summary>
    public int MatchPort { get; private set; }

    /// <summary>Loads the tables, opens the data file and starts both listeners. Pass a logger factory to collect
    /// the log elsewhere than the console.</summary>
    public static async Task<ServerHost> StartAsync(ServerOptions options, ILoggerFactory? logging = null)
    {
        options.Validate();
        // Must be read before the next statement fills logging in; after that, a caller's factory
        // and our own look the same.
        var ownsLogging = logging == null;
        logging ??= LoggerFactory.Create(b => b
            .AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; })
            .SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning));
        var log = logging.CreateLogger("Vornel.Server");

        var folder = options.ContentFolder ?? GameContent.FindDefaultFolder()
                     ?? throw new ContentException(
                         "content folder not found: no content/data above the program's or the working folder; set --content");
        var content = GameContent.Load(folder);
        foreach (var warning in NewPlayerProfile.Validate(content))
            log.LogWarning("{Warning}", warning);

        // Opened before the try: if this throws there is nothing to undo yet. From here on every
        // failure has to dispose the store, which the catch below does.
        var store = new AccountStore(options.DatabasePath);
        ServerHost? host = null;
        ServerContext? context = null;
        try
        {
            context = new ServerContext(options, content, store, log);
            var requests = new GameRequests(context);
            var matchData = new MatchData(content);
            // The order follows the constructors: the matchmaker is handed context.Matches, and
            // the hub's tables are built from the same matchData as the match service.
            context.Matches = new MatchService(context, matchData);
            context.Matchmaker = new Matchmaker(context.Matches);
            var hubWarnings = new List<string>();
            context.Hub = new Hub.HubService(context, new Hub.HubData(content, matchData, hubWarnings));
            foreach (var warning in hubWarnings)
                log.LogWarning("{Warning}", warning);
            // The object is dropped because only its constructor's work is wanted. This and the
            // hub's registration run before a listener opens, so the first session already gets
            // the finished requests object.
            _ = new MatchRequests(context, requests);
            Hub.HubRequests.RegisterAll(context.Hub, requests);
            context.Matchmaker.UndoLostSearches();
            var certificate = ServerTls.Load(options);
            var httpApp = Build(options, options.HttpPort, logging, certificate);
            var matchApp = Build(options, options.MatchPort, logging, certificate);
            host = new ServerHost(context, httpApp, matchApp, logging, ownsLogging) { Requests = requests };
            host.MapHttp(httpApp, requests);
            host.MapMatch(matchApp);
            // If the second listener fails, the first is already serving: with port 80 bound and
            // 8888 taken, the next call throws and the catch stops port 80 again through
            // DisposeAsync.
            await StartListenerAsync(httpApp, options.HttpPort, "HTTP and game socket", "--http-port");
            await StartListenerAsync(matchApp, options.MatchPort, "match socket", "--match-port");
            host._started = true;
            if (options.TrimWhenIdle)
                host._trim = new MemoryTrim(context);
            // Read only after the start, since a configured port 0 becomes a real number when the
            // socket is bound.
            host.HttpPort = BoundPort(httpApp);
            host.MatchPort = BoundPort(matchApp);
            log.LogInformation("HTTP and game socket on port {Http}, match socket on port {Match} ({Bind}{Tls}); data {Data}; content {Content}",
                host.HttpPort, host.MatchPort, options.BindAddress, certificate != null ? ", TLS" : "", Path.GetFullPath(options.DatabasePath), Path.GetFullPath(folder));
            return host;
        }
        catch
        {
            // Once the host exists it owns the context, both applications and the store, so
            // disposing it covers them all. Before that, only the services created so far are
            // disposed, in reverse order of creation; the null checks skip those the failure came
            // ahead of.
            if (host != null)
                await host.DisposeAsync();
            else
            {
                context?.Hub?.Dispose();
                context?.Matchmaker?.Dispose();
                context?.Matches?.Dispose();
                store.Dispose();
            }
            throw;
        }
    }

    /// <summary>Starts one listener; a port that cannot be bound fails with one line that says why.</summary>
    private static async Task StartListenerAsync(WebApplication app, int port, string what, string option)
    {
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            // The socket error sits somewhere down the chain of inner exceptions. When there is
            // none, socket is null, the switch falls to its last arm and the message uses the text
            // of e itself.
            var socket = FindInner<System.Net.Sockets.SocketException>(e);
            var message = socket?.SocketErrorCode switch
            {
                System.Net.Sockets.SocketError.AddressAlreadyInUse =>
                    $"port {port} ({what}) is already in use; stop the program that holds it or choose another port with {option}",
                System.Net.Sockets.SocketError.AccessDenied =>
                    $"port {port} ({what}) needs root: ports below 1024 need root or CAP_NET_BIND_SERVICE; or choose another port with {option}",
                _ => $"port {port} ({what}) cannot be opened: {socket?.Message ?? e.Message}",
            };
            throw new IOException(message, e);
        }
    }

    private static T? FindInner<T>(Exception? e) where T : Exception
    {
        // Tests e itself first and then each inner exception, so the outermost match is the one
        // returned.
        for (; e != null; e = e.InnerException)
            if (e is T found)
                return found;
        return null;
    }

    private static WebApplication Build(ServerOptions options, int port, ILoggerFactory logging,
        System.Security.Cryptography.X509Certificates.X509Certificate2? certificate)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [], ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        // Both applications log through the one shared factory. The container does not dispose an
        // instance it was handed, so that factory outlives them.
        builder.Services.AddSingleton<ILoggerFactory>(new QuietFrameworkLogging(logging));
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(3));
        // What the transport reads ahead of a connection: one whose reading waits for its budget
        // (SocketConnection) holds this much until it is its turn.
        builder.WebHost.UseSockets(t => t.MaxReadBufferSize = 64 * 1024);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The first case that fits wins. A socket supplied for this very port is used as it
            // is; port 0 skips that check. "localhost" with a fixed port listens on both loopback
            // addresses, but Kestrel refuses port 0 there, so "localhost" with port 0 takes a free
            // port on the IPv4 loopback only. Anything else must parse as an IP address.
            if (port != 0 && options.Listeners.FirstOrDefault(s => s.LocalEndPoint is IPEndPoint e && e.Port == port) is { } listener)
                k.ListenHandle((ulong)listener.Handle, l => ServerTls.Use(l, certificate));
            else if (options.BindAddress == "localhost" && port != 0)
                k.ListenLocalhost(port, l => ServerTls.Use(l, certificate));
            else if (options.BindAddress == "localhost")
                k.Listen(IPAddress.Loopback, 0, l => ServerTls.Use(l, certificate));
            else
                k.Listen(IPAddress.Parse(options.BindAddress), port, l => ServerTls.Use(l, certificate));
        });
        return builder.Build();
    }

    private static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First()).Port;
    }

    private void MapHttp(WebApplication app, GameRequests requests)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = KeepAlive });
        app.Use(async (http, next) =>
        {
            // Plain requests go on to the routes mapped below; a WebSocket request never reaches
            // them and is accepted at "/" only.
            if (!http.WebSockets.IsWebSocketRequest)
            {
                await next(http);
                return;
            }
            if (http.Request.Path != "/")
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            // Has to be awaited here: when this delegate returns, the request ends and the socket
            // is disposed.
            await new GameSession(socket, Context, requests, http.Connection.RemoteIpAddress).RunAsync(_stopping.Token);
        });
        CrashReports.Map(app, Context);
        Hub.Sandbox.Map(app, Context);
        Downloads.DownloadRoute.Map(app, Context);
        app.MapGet("/checkuser", (HttpRequest request) =>
        {
            string? type = request.Query["p"], id = request.Query["v"];
            // A missing or empty p or v gives the same 404 as an unknown identity, without a
            // lookup in the store.
            var known = type is { Length: > 0 } && id is { Length: > 0 } && Context.Store.IdentityExists(type, id);
            return known ? Results.Text("") : Results.NotFound();
        });
        app.MapGet("/event", (HttpRequest request) =>
        {
            LogAnalytics(request.Query["data"]);
            return Results.Text("");
        });
    }

    /// <summary>Analytics posted before sign-in: only the event's type is logged, never the device's ids.</summary>
    private void LogAnalytics(string? data)
    {
        string? type = null;
        try
        {
            // Expects base64 of UTF-8 JSON with an object at the top, such as {"type":"x"}. Bad
            // base64, bad JSON or another kind of JSON value leaves type null, and the event is
            // still logged.
            if (data != null && JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(data))) is JsonObject o)
                type = Json.AsString(o["type"]);
        }
        catch (Exception e) when (e is FormatException or JsonException or DecoderFallbackException)
        {
        }
        Context.Log.LogDebug("analytics {Type} over HTTP", ServerContext.Printable(type));
    }

    private void MapMatch(WebApplication app)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = KeepAlive });
        app.Run(async http =>
        {
            // This application has no routes, so whatever is not a WebSocket request for "/" ends
            // here with 404.
            if (!http.WebSockets.IsWebSocketRequest || http.Request.Path != "/")
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await new MatchSession(socket, Context, http.Connection.RemoteIpAddress).RunAsync(_stopping.Token);
        });
    }

    /// <summary>Closes every connection with "server_shutdown", stops both listeners and closes the data file.
    /// Takes a few seconds at most, whatever the clients do: a peer that does not answer its close is cut off.</summary>
    public async Task StopAsync()
    {
        // Only the first call does the work; a later one returns at once, without waiting for the
        // first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        _trim?.Dispose();
        var open = Context.Sessions.All();
        foreach (var c in open)
            c.Close(WebSocketCloseStatus.EndpointUnavailable, CloseReasons.ServerShutdown);
        // Waits until every connection has closed or CloseGrace has passed, whichever comes first.
        // The sessions still listed after that are aborted.
        await Task.WhenAny(Task.WhenAll(open.Select(c => c.Closed)), Task.Delay(Context.Options.CloseGrace));
        foreach (var c in Context.Sessions.All())
            c.Abort();
        // Comes after the grace period, because the sessions run on this token and cancelling it
        // sooner could cut short the closes just asked for.
        _stopping.Cancel();
        Context.Hub?.Dispose();
        Context.Matchmaker?.Dispose();
        Context.Matches?.Dispose();
        // Stopped side by side, so the shutdown timeouts of three seconds overlap instead of
        // adding up.
        await Task.WhenAll(StopQuietly(_http), StopQuietly(_match));
        // Results being stored finish before the file closes.
        await Task.WhenAny(Task.WhenAll(Context.Matches?.Pending ?? []), Task.Delay(TimeSpan.FromSeconds(2)));
        await _http.DisposeAsync();
        await _match.DisposeAsync();
        Context.Store.Dispose();
        if (_started)
            Context.Log.LogInformation("server stopped");
        // Comes after the last log line and after both applications are disposed, since they log
        // through this factory too.
        if (_ownsLogging)
            _logging.Dispose();
        _stopping.Dispose();
    }

    private static async Task StopQuietly(WebApplication app)
    {
        try
        {
            await app.StopAsync();
        }
        catch (OperationCanceledException)
        {
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
