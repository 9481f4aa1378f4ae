using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Vornel.Server;

namespace Vornel.StartBench;

/// <summary>
/// From the command to the first screen: starts built games (BUILD/Vornel.Desktop --timings, the embedded server)
/// for a new player (fresh data and cache folders: the first tutorial battle is the first screen) and a known player
/// (a copy of a folder whose device the server knows, past the tutorials, started once before), several rounds, the
/// builds in turns and their order swapped every round. Prints every run and, per build and player, the median of
/// the wall time from the command to the line and of each phase the game reports, with the machine's cores and load
/// average; with several builds, each one's median beside the first's; and a note when the load average rose above
/// the cores a start leaves free, since the wall times then compare the builds of the run with each other only.
/// </summary>
public static partial class Program
{
    private const string Usage =
        "usage: Vornel.StartBench BUILD_DIR [BUILD_DIR ...] [--rounds N] [--players new,known] [--timeout SECONDS]\n" +
        "       Vornel.StartBench BUILD_DIR --known-folder DIR\n" +
        "  BUILD_DIR holds a built Vornel.Desktop (its content folder beside it); the game needs a display\n" +
        "  --known-folder DIR  only makes a known player's folder in DIR (its data and cache folders), to profile one start";

    public static async Task<int> Main(string[] args)
    {
        var builds = new List<string>();
        var rounds = 5;
        string[] players = ["new", "known"];
        var timeout = TimeSpan.FromSeconds(120);
        string? knownOnly = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--players": players = Next().Split(','); break;
                    case "--timeout": timeout = TimeSpan.FromSeconds(int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--known-folder": knownOnly = Path.GetFullPath(Next()); break;
                    case var a when a.StartsWith("--", StringComparison.Ordinal): throw new ArgumentException($"unknown option {a}");
                    default: builds.Add(Path.GetFullPath(args[i])); break;
                }
            }
            if (builds.Count == 0 || rounds < 1 || players.Any(p => p is not ("new" or "known")) || (knownOnly != null && builds.Count != 1))
                throw new ArgumentException("nothing to measure");
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (knownOnly != null)
        {
            Delete(knownOnly);
            await KnownFolderAsync(builds[0], knownOnly, timeout);
            Console.WriteLine($"{knownOnly}: VORNEL_DATA_DIR={Path.Combine(knownOnly, "data")} VORNEL_CACHE_DIR={Path.Combine(knownOnly, "cache")}");
            return 0;
        }
        var work = Directory.CreateTempSubdirectory("startbench-").FullName;
        try
        {
            var known = new Dictionary<string, string>();
            if (players.Contains("known"))
                for (var b = 0; b < builds.Count; b++)
                    known[builds[b]] = await KnownFolderAsync(builds[b], Path.Combine(work, "known" + b), timeout);
            var runs = new Dictionary<(string build, string player), List<Run>>();
            Console.WriteLine($"{Environment.ProcessorCount} cores; load average at the start: {Load()}");
            for (var r = 0; r < rounds; r++)
            {
                var order = r % 2 == 0 ? builds : Enumerable.Reverse(builds).ToList();
                foreach (var player in players)
                    foreach (var build in order)
                    {
                        var folder = Path.Combine(work, "run");
                        Delete(folder);
                        if (player == "known")
                            Copy(known[build], folder);
                        var run = await StartAsync(build, folder, timeout);
                        Delete(folder);
                        (runs.TryGetValue((build, player), out var list) ? list : runs[(build, player)] = new()).Add(run);
                        Console.WriteLine($"round {r + 1} {player,-5} {build}: {run.WallMs:0} ms | {run.Line ?? "no screen"} | load {Load()}");
                    }
            }
            Console.WriteLine($"load average at the end: {Load()}");
            foreach (var player in players)
                foreach (var build in builds)
                    Console.WriteLine(Summary(build, player, runs[(build, player)]));
            if (builds.Count > 1)
                foreach (var player in players)
                    Console.WriteLine(SideBySide(player, builds, runs));
            if (_highestLoad > Environment.ProcessorCount - CORES_A_START_USES)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"not a quiet machine: the load average reached {_highestLoad:0.0}, above the {Environment.ProcessorCount - CORES_A_START_USES} of {Environment.ProcessorCount} cores a start leaves free; these wall times compare the builds of this run with each other only"));
            return 0;
        }
        finally
        {
            Delete(work);
        }
    }

    private sealed record Run(double WallMs, string? Line, Dictionary<string, double> Phases);

    /// <summary>A start keeps about one core busy: the main thread (the server's start and the workers are short).</summary>
    private const int CORES_A_START_USES = 1;

    // The highest one-minute load average read during the run.
    private static double _highestLoad;

    /// <summary>"side by side, known: A 1410 ms, B 880 ms (0.62)": each build's median wall time, as a share of the first's.</summary>
    private static string SideBySide(string player, List<string> builds, Dictionary<(string build, string player), List<Run>> runs)
    {
        var medians = builds.Select(b => Median(runs[(b, player)].Where(r => r.Line != null).Select(r => r.WallMs))).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"side by side, {player,-5}: ") + string.Join(", ", builds.Select((b, i) =>
            string.Create(CultureInfo.InvariantCulture, $"{b} {medians[i]:0} ms") +
            (i == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({medians[i] / medians[0]:0.00})"))));
    }

    private static string Summary(string build, string player, List<Run> runs)
    {
        var reached = runs.Where(r => r.Line != null).ToList();
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"median {player,-5} {build}: {Median(reached.Select(r => r.WallMs)):0} ms wall over {reached.Count} of {runs.Count} runs ("));
        if (reached.Count > 0)
            text.AppendJoin(", ", reached[0].Phases.Keys.Select(k =>
                string.Create(CultureInfo.InvariantCulture, $"{k} {Median(reached.Select(r => r.Phases.GetValueOrDefault(k))):0}")));
        return text.Append(')').ToString();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN
            : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"(?<name>[a-zA-Z][a-zA-Z -]*?) (?<ms>\d+)(?:,|\))")]
    private static partial Regex PhaseRegex();

    /// <summary>Starts the game on that folder and waits for its start-up line; then terminates it as a signal does.</summary>
    private static async Task<Run> StartAsync(string build, string folder, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(Path.Combine(build, "Vornel.Desktop"), "--timings")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["VORNEL_DATA_DIR"] = Path.Combine(folder, "data");
        info.Environment["VORNEL_CACHE_DIR"] = Path.Combine(folder, "cache");
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        game.ErrorDataReceived += static (_, _) => { };
        game.BeginErrorReadLine();
        string? line = null;
        using (var cancel = new CancellationTokenSource(timeout))
        {
            try
            {
                while (await game.StandardOutput.ReadLineAsync(cancel.Token) is { } read)
                    if (read.StartsWith("Start-up:", StringComparison.Ordinal))
                    {
                        line = read;
                        break;
                    }
            }
            catch (OperationCanceledException)
            {
            }
        }
        var wall = clock.Elapsed.TotalMilliseconds;
        if (!game.HasExited)
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
                await term.WaitForExitAsync();
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            try
            {
                // Drained, so that the game never blocks on a full pipe while it shuts down.
                var rest = game.StandardOutput.ReadToEndAsync(stop.Token);
                await game.WaitForExitAsync(stop.Token);
                await rest;
            }
            catch (OperationCanceledException)
            {
                game.Kill(true);
            }
        }
        var phases = new Dictionary<string, double>();
        if (line != null && line.IndexOf('(') is var open and >= 0)
            foreach (Match m in PhaseRegex().Matches(line[(open + 1)..]))
                phases[m.Groups["name"].Value.Trim()] = double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture);
        return new Run(wall, line, phases);
    }

    /// <summary>A data folder whose device the game's server knows by its name, past the tutorials, started once.</summary>
    private static async Task<string> KnownFolderAsync(string build, string root, TimeSpan timeout)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var device = Guid.NewGuid().ToString("N");
        File.WriteAllText(Path.Combine(data, "device-id"), device);
        var content = Path.Combine(build, "content", "data");
        var server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(data, "server"), ContentFolder = content,
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
        try
        {
            using var socket = new ClientWebSocket();
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{server.HttpPort}/"), cancel.Token);
            var request = new JsonObject
            {
                ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = device, ["name"] = "Known", ["authType"] = "DeviceIdentifier",
            };
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, cancel.Token);
            await socket.ReceiveAsync(new byte[64 * 1024], cancel.Token);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", cancel.Token);
            var id = server.Context.Store.FindByIdentity("DeviceIdentifier", device)!.Id;
            var constants = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "constants.json")))!;
            // Past the tutorials, the current privacy policy accepted, as a player who came back.
            var settings = new JsonObject
            {
                ["NewUserStep"] = "Finished",
                [id + "_AcceptedPolicy"] = (int)constants["privacy_policy_version"]!,
            };
            File.WriteAllText(Path.Combine(data, "settings.json"), settings.ToJsonString());
        }
        finally
        {
            await server.StopAsync();
        }
        // The first start of the device does its first-time work (generated images in the cache); not measured.
        var first = await StartAsync(build, root, timeout);
        if (first.Line == null || !first.Line.Contains("to the hub", StringComparison.Ordinal))
            throw new InvalidOperationException($"{build}: the known player's first start did not reach the hub ({first.Line ?? "no screen"})");
        return root;
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(file) != "instance.lock")
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (DirectoryNotFoundException) { }
    }

    private static string Load()
    {
        try
        {
            var averages = File.ReadAllText("/proc/loadavg").Split(' ').Take(3).ToArray();
            if (double.TryParse(averages[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var minute))
                _highestLoad = Math.Max(_highestLoad, minute);
            return string.Join(' ', averages);
        }
        catch (IOException) { return "?"; }
    }
}
