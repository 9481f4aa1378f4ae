/*
 * Measures a server running as a child process and returns the figures as one line of JSON.
 * RunAsync has PrepareAsync fill a temporary data folder through a server inside this process,
 * then Start launches the child on that folder and hands back its port. The clients run through a
 * warm-up and a measured span while a background task samples memory and a Stretch accounts for
 * processor time. Readings come from /proc by process id, so they must be taken before the child
 * is killed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Vornel.Server;

namespace Vornel.HubBench;

/// <summary>
/// The mix against the server in a process of its own, as it is run: the built server with its own runtime settings
/// (the collector's among them), on a data folder whose accounts this process has made and stocked beforehand. Its
/// resident memory and its processor time are read from /proc once a second: at start, with the clients signed in,
/// the highest and at the end of the stretch, and after the clients have left and the server has stood idle for the
/// linger time.
/// </summary>
internal static partial class ServerProcessRun
{
    /// <summary>
    /// Start learns the port only from this output line, so other wording in the server would end
    /// in its timeout.
    /// </summary>
    [GeneratedRegex(@"HTTP and game socket on port (\d+)")]
    private static partial Regex Port();

    public static async Task<string> RunAsync(int count, int warmup, int seconds, int linger, string? content, string[]? only,
        Goal? goal)
    {
        var loadBefore = Stretch.LoadAverage();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-hub-bench", Guid.NewGuid().ToString("N"));
        try
        {
            await PrepareAsync(folder, count, content);
            using var server = Start(folder, content, out var port);
            var pid = server.Id;
            var startMb = ResidentMb(pid);
            var clients = new List<Program.Client>();
            // Uses the same indexes, 0 to count - 1, as PrepareAsync, and finishes all sign-ins
            // before any load starts.
            for (var i = 0; i < count; i++)
                clients.Add(await Program.Client.SignInAsync(port, i));
            var signedInMb = ResidentMb(pid);

            var highest = 0.0;
            using var sampling = new CancellationTokenSource();
            // Only this task writes highest, which is read after the task has been awaited, so no
            // lock is needed. Cancelling cuts the delay short; the exception is swallowed so that
            // the loop condition ends the task and awaiting it does not throw.
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    highest = Math.Max(highest, ResidentMb(pid));
                    try
                    {
                        await Task.Delay(1000, sampling.Token);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                }
            });
            var start = Stopwatch.GetTimestamp();
            // Seconds are scaled to Stopwatch ticks: at 1,000,000,000 a second, a warmup of 5 and
            // seconds of 20 put measureFrom 5e9 and stopAt 25e9 ticks after start.
            var measureFrom = start + warmup * Stopwatch.Frequency;
            var stopAt = measureFrom + seconds * Stopwatch.Frequency;
            var cpuFrom = 0.0;
            // Takes the server's processor baseline as the warm-up ends, beside the running
            // clients; it is awaited before cpuFrom is subtracted.
            var cpuAt = Task.Delay(TimeSpan.FromSeconds(warmup)).ContinueWith(_ => cpuFrom = Stretch.CpuSeconds(pid), TaskScheduler.Default);
            // Not awaited yet, since it completes only at measureFrom and the clients must start
            // before that. It covers both processes, while serverCores counts the server alone.
            var stretch = Stretch.At(measureFrom, loadBefore, pid, Environment.ProcessId);
            await Task.WhenAll(clients.Select(c => c.RunAsync(measureFrom, stopAt, only)));
            await cpuAt;
            var measured = (await stretch).End();
            var cores = (Stretch.CpuSeconds(pid) - cpuFrom) / seconds;
            var endMb = ResidentMb(pid);
            await sampling.CancelAsync();
            await sampler;
            var latencies = clients.SelectMany(c => c.Latencies).Order().ToArray();
            var failures = clients.Sum(c => c.Failures);
            foreach (var c in clients)
                await c.DisposeAsync();
            await Task.Delay(TimeSpan.FromSeconds(linger));
            var afterMb = ResidentMb(pid);
            server.Kill();
            await server.WaitForExitAsync();
            // Picks from the sorted latencies by rank: with 150 of them, 0.99 gives 148.5, cut to
            // index 148, the 149th smallest. The cap keeps a q of 1 inside the array.
            double P(double q) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
            var line = new JsonObject
            {
                ["clients"] = count, ["serverProcess"] = true, ["seconds"] = seconds, ["requests"] = latencies.Length,
                ["perSecond"] = Math.Round(latencies.Length / (double)seconds, 1), ["p50Ms"] = Math.Round(P(0.50), 2),
                ["p99Ms"] = Math.Round(P(0.99), 2), ["failures"] = failures, ["serverCores"] = Math.Round(cores, 2),
                ["startMb"] = Math.Round(startMb), ["signedInMb"] = Math.Round(signedInMb), ["highestMb"] = Math.Round(highest),
                ["endMb"] = Math.Round(endMb), ["lingerSeconds"] = linger, ["afterLeavingMb"] = Math.Round(afterMb),
            };
            measured.AddTo(line, latencies.Length, seconds, latencies.Length / (double)seconds, P(0.99), goal);
            return line.ToJsonString();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The accounts, made by a server in this process and stocked, before the measured one starts.</summary>
    private static async Task PrepareAsync(string folder, int count, string? content)
    {
        var host = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = folder, ContentFolder = content,
            RequestBurst = int.MaxValue / 2, RequestsPerSecond = int.MaxValue / 2,
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Disposed at the end of each pass, so one client at a time is connected; Stock
                // needs the store object itself, hence a server in this process.
                await using var c = await Program.Client.SignInAsync(host.HttpPort, i);
                c.Stock(host.Context.Store);
            }
        }
        finally
        {
            // The child opens the same folder next, so this server has to be stopped first, and it
            // is stopped when a sign-in throws too.
            await host.StopAsync();
        }
    }

    private static Process Start(string folder, string? content, out int port)
    {
        // Reuses the dotnet host this process runs under; when started from its own executable, it
        // leaves "dotnet" to be found on the PATH.
        var dotnet = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vornel.Server.dll"), "--http-port", "0", "--match-port", "0", "--bind", "127.0.0.1", "--data", folder },
        };
        if (content != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }
        // Runtime settings to try on the server alone: SERVER_DOTNET_X=V reaches it as DOTNET_X=V.
        foreach (var (name, value) in Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                     .Select(e => ((string)e.Key, (string?)e.Value)))
            if (name.StartsWith("SERVER_DOTNET_", StringComparison.Ordinal))
                start.Environment[name["SERVER_".Length..]] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var found = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Port().Match(e.Data) is { Success: true } m)
                found.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                Console.Error.WriteLine("server: " + e.Data);
        };
        // Both redirected streams are read for the child's whole life, because a full pipe would
        // block its writes.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Blocks because a method with an out parameter cannot be async; without a port line
        // within 60 seconds it throws TimeoutException.
        port = found.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        return process;
    }

    /// <summary>The resident memory of a process in megabytes (MiB), from /proc.</summary>
    private static double ResidentMb(int pid)
    {
        // The second field is in kB: 524288 gives 512. A status without a VmRSS line gives 0.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
