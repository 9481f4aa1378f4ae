/*
 * Runs the server as a child process and hands tests its addresses, its memory and processor use,
 * and a way to kill it. StartAsync launches it, reads its output until the line naming both ports
 * appears, and only then builds the object, so an instance always has known ports. KillAsync and
 * DisposeAsync end the process; the data folder is left in place, so another start can be given
 * the same one.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vornel.Server.Tests;

/// <summary>The server in a process of its own on a data folder, so that a test can end it as a crash would: a
/// kill (SIGKILL), with no stop of its own.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int httpPort, int matchPort)
    {
        _process = process;
        HttpPort = httpPort;
        MatchPort = matchPort;
    }

    public int HttpPort { get; }
    public int MatchPort { get; }
    public Uri GameUri => new($"ws://127.0.0.1:{HttpPort}/");
    public Uri MatchUri => new($"ws://127.0.0.1:{MatchPort}/");

    /// <summary>
    /// Must match the line the server prints at start: the first group is the HTTP port, the second
    /// the match port. If that wording changes, StartAsync waits until its time runs out.
    /// </summary>
    [GeneratedRegex(@"HTTP and game socket on port (\d+), match socket on port (\d+)")]
    private static partial Regex Ports();

    public static async Task<ServerProcess> StartAsync(string dataFolder, string content)
    {
        // Reuses the dotnet executable running the tests when there is one; under any other host
        // process it falls back to the dotnet found on the path.
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Vornel.Server.dll"), "--http-port", "0", "--match-port", "0",
                "--bind", "127.0.0.1", "--data", dataFolder, "--content", content,
            },
        };
        // A light collector: the process is small and the machine shared.
        start.Environment["DOTNET_gcServer"] = "0";
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        // Continuations run elsewhere, so the rest of StartAsync does not run on the thread that
        // delivers the output.
        var started = new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        void Read(object? _, DataReceivedEventArgs e)
        {
            // Null data marks the end of a stream. The list is locked because the two streams can
            // deliver lines at the same time.
            if (e.Data == null)
                return;
            lock (lines)
                lines.Add(e.Data);
            if (Ports().Match(e.Data) is { Success: true } m)
                started.TrySetResult((int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        // Both redirected streams must be read, or a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // An exit before the ports are known fails the start with the output so far; after that,
        // TrySetException changes nothing.
        _ = process.WaitForExitAsync().ContinueWith(_ => started.TrySetException(
            new InvalidOperationException("the server process ended at start:\n" + string.Join('\n', lines))), TaskScheduler.Default);
        var (http, match) = await started.Task.WaitAsync(TestServer.Wait);
        return new ServerProcess(process, http, match);
    }

    /// <summary>The most memory the process has held resident so far.</summary>
    public long PeakWorkingSetBytes
    {
        get
        {
            // Process caches its figures, so each read refreshes them first.
            _process.Refresh();
            return _process.PeakWorkingSet64;
        }
    }

    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>Ends the process at once, as a crash would.</summary>
    public async Task KillAsync()
    {
        // Lets a test kill the server itself and still dispose of it afterwards.
        if (_process.HasExited)
            return;
        _process.Kill();
        await _process.WaitForExitAsync().WaitAsync(TestServer.Wait);
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
