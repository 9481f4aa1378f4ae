/*
 * Runs the client's crash handler against a real server in the same process and checks what
 * arrives there. LocalServer starts the host and also acts as its logger provider, so received
 * reports are read back out of the server's own log lines. Each test that logs opens a Scope,
 * which sets the global Game fields and builds a CrashHandler on a clock the test moves by hand.
 * The test then logs, lets the handler send, awaits Sent, and only then reads Reports. One server
 * serves the whole test class, so its log is emptied before each case.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Engine.Core;
using Vornel.Server;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>The local game server on free loopback ports, with what it logs.</summary>
public sealed class LocalServer : IAsyncLifetime, ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because the server logs from its own threads while a test may be
    /// reading.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vornel-crash-server-" + Guid.NewGuid().ToString("N"));
    private ServerHost? _host;

    /// <summary>
    /// The port is requested as 0 and chosen at start, so this works only after InitializeAsync has
    /// set _host.
    /// </summary>
    public Uri Root => new($"http://127.0.0.1:{_host!.HttpPort}/");

    /// <summary>The crash reports received, as "level hash count", in arrival order.</summary>
    public List<string> Reports() => _lines.Where(l => l.StartsWith("crash report ", StringComparison.Ordinal))
        .Select(l => l["crash report ".Length..].Replace(" count ", " ", StringComparison.Ordinal)).ToList();

    public string LogText => string.Join('\n', _lines);

    public void Clear() => _lines.Clear();

    public async Task InitializeAsync()
    {
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = _data,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"),
        };
        _host = await ServerHost.StartAsync(options, LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Information)));
    }

    public async Task DisposeAsync()
    {
        // The host is null if startup threw. It is stopped before its data folder is deleted, so
        // that it no longer works in it.
        if (_host != null)
            await _host.StopAsync();
        // An IOException also covers a folder that was never created, so neither that nor a file
        // still held open fails the run.
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    void System.IDisposable.Dispose()
    {
    }

    private sealed class Logger(LocalServer owner) : ILogger
    {
        public System.IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The text is formatted at once and only that text is kept. Level and category are
        /// dropped, so Reports can rely on nothing but the line's wording.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => owner._lines.Enqueue(formatter(state, exception));
    }
}

/// <summary>
/// The tests write static fields of Game, and xUnit runs the classes of one collection one after
/// another.
/// </summary>
[Collection(GlobalState.Name)]
public class CrashReportTests : IClassFixture<LocalServer>
{
    private readonly LocalServer _server;

    /// <summary>
    /// xUnit builds a new instance for each case but shares the fixture, so clearing here keeps one
    /// case's reports out of the next.
    /// </summary>
    public CrashReportTests(LocalServer server)
    {
        _server = server;
        _server.Clear();
    }

    private sealed class Scope : System.IDisposable
    {
        public readonly GameHarness h = new();
        public double now;
        public readonly CrashHandler handler;

        /// <summary>
        /// The globals are set before the handler is built, so it sees them from the start. The
        /// clock is a closure over now, so assigning s.now moves the handler's time. Warning and
        /// Log are not among the levels passed, which is why those rows expect no report.
        /// </summary>
        public Scope(LocalServer server, string stack)
        {
            Game.TargetStack = stack;
            Game.GlobalProperties = new GlobalProperties { buildNumber = "77", buildBranch = "release/7" };
            handler = new CrashHandler([LogType.Error, LogType.Exception, LogType.Assert], server.Root, () => now);
        }

        public void Dispose()
        {
            handler.Detach();
            h.Dispose();
        }
    }

    /// <summary>
    /// Flushes without waiting for the interval. Reading the reports before Sent completes could
    /// miss one that is still on its way.
    /// </summary>
    private async Task<List<string>> Send(Scope s)
    {
        s.handler.ProcessPendingLogs();
        await s.handler.Sent;
        return _server.Reports();
    }

    public static TheoryData<string, (LogType type, string message, string stack, int times)[], string[]> Cases => new()
    {
        { "staging", [(LogType.Error, "abc", "", 1)], ["Error 418632AA 1"] },
        { "live", [(LogType.Exception, "NullReference", "at Battle.Tick()", 50)], [$"Exception {CrashHandler.HashText("at Battle.Tick()")} 50"] },
        {
            "live", [(LogType.Error, "same", "at A()", 1), (LogType.Error, "same", "at B()", 1)],
            [$"Error {CrashHandler.HashText("at A()")} 1", $"Error {CrashHandler.HashText("at B()")} 1"]
        },
        { "live", [(LogType.Assert, "Assert failed", "", 2)], [$"Assert {CrashHandler.HashText("Assert failed")} 2"] },
        { "live", [(LogType.Warning, "just a warning", "", 3), (LogType.Log, "a line", "", 1)], [] },
        { "qa", [(LogType.Error, "on qa", "at A()", 1)], [] },
        { "dev", [(LogType.Exception, "on dev", "at A()", 1)], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Reports_of_the_public_stacks_reach_the_server_folded_by_stack_or_message(string stack,
        (LogType type, string message, string stack, int times)[] logged, string[] received)
    {
        using var s = new Scope(_server, stack);
        foreach (var (type, message, trace, times) in logged)
            for (var i = 0; i < times; i++)
                EngineLog.Log(type, message, trace);
        // Both sides are sorted, since two reports may arrive in either order.
        Assert.Equal(received.OrderBy(r => r), (await Send(s)).OrderBy(r => r));
    }

    [Fact]
    public void A_report_carries_the_build_the_stack_and_an_empty_user_before_sign_in()
    {
        using var s = new Scope(_server, "staging");
        Game.User = new User();
        // The stack is empty, so the hash expected below is that of the message "boom".
        s.handler.HandleLog("boom", "", LogType.Error);
        var data = Json.DeserializeObject(System.Text.Encoding.UTF8.GetString(Assert.Single(s.handler.Pending()).RawData()))!;
        Assert.Equal(new[]
        {
            "level", "locale", "version", "branch", "target", "hash", "message", "stack", "server", "user", "device",
            "platform", "os", "cpu", "cpuMem", "gpu", "gpuMem", "count",
        }, data.Keys);
        // The count is compared as 1L because a boxed int 1 would not equal a boxed long 1.
        Assert.Equal(("Error", "77", "release/7", "staging", false, 1L), (data["level"], data["version"], data["branch"], data["target"], data["server"], data["count"]));
        Assert.True(data.ContainsKey("user"));
        Assert.Null(data["user"]);
        Assert.Equal(CrashHandler.HashText("boom"), data["hash"]);
    }

    [Fact]
    public async Task Reports_are_sent_every_ten_seconds_of_real_time()
    {
        using var s = new Scope(_server, "live");
        EngineLog.Log(LogType.Error, "every frame", "at Loop()");
        s.now = 5;
        s.handler.Update();
        EngineLog.Log(LogType.Error, "every frame", "at Loop()");
        // At 5 s nothing is sent yet, and the second identical error folds into the first, so one
        // entry waits with a count of 2.
        Assert.Equal(1, s.handler.PendingCount);
        s.now = 10.5;
        s.handler.Update();
        await s.handler.Sent;
        Assert.Equal(0, s.handler.PendingCount);
        Assert.Equal([$"Error {CrashHandler.HashText("at Loop()")} 2"], _server.Reports());
        EngineLog.Log(LogType.Error, "every frame", "at Loop()");
        // The wait runs from the last send at 10.5, not from multiples of ten: at 20 only 9.5 s
        // have passed and the report stays, at 20.6 it is 10.1 s and the report goes.
        s.now = 20;
        s.handler.Update();
        Assert.Equal(1, s.handler.PendingCount);
        s.now = 20.6;
        s.handler.Update();
        Assert.Equal(0, s.handler.PendingCount);
    }

    [Fact]
    public async Task Errors_logged_from_many_threads_at_once_are_all_counted()
    {
        using var s = new Scope(_server, "live");
        // 8 workers log 200 times each, so one folded report must count 1600; a lost update would
        // lower it.
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 200; i++)
                EngineLog.Log(LogType.Exception, "worker", "at Worker.Run()");
        });
        Assert.Equal([$"Exception {CrashHandler.HashText("at Worker.Run()")} 1600"], await Send(s));
        Assert.DoesNotContain("user", _server.LogText);
    }

    /// <summary>
    /// Fixed values pin the algorithm. string.GetHashCode would not do, as .NET seeds it anew for
    /// each process.
    /// </summary>
    [Theory]
    [InlineData("abc", "418632AA")]
    [InlineData("", "162A16FE")]
    public void The_report_hash_is_the_same_on_every_device(string text, string hash) =>
        Assert.Equal(hash, CrashHandler.HashText(text));
}
