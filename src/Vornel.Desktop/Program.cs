using System.Runtime.InteropServices;
using Vornel.Engine.Audio;
using Vornel.Engine.Platform;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Desktop;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;

public static class Program
{
    public const string USAGE =
        "usage: Vornel.Desktop [--frames N] [--screenshot PATH] [--size WIDTHxHEIGHT] [--server ADDRESS [--match-port N]] [--virtual-table]\n" +
        "                      [--sandbox-payments] [--deeplink URL] [--timings] [--frame-times]\n" +
        "  --frames N         run N frames, then quit (smoke tests)\n" +
        "  --screenshot PATH  save a PNG of the last frame (of the first one without --frames)\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --server ADDRESS   play on that server (host, host:port or URL) instead of the local one started here\n" +
        "  --match-port N     the match socket's port on that server (default: its standard one)\n" +
        "  --virtual-table    offer the AR table mode on a virtual table in a generated room (developers)\n" +
        "  --sandbox-payments let the local server take sandbox purchases and rewarded videos (no payment)\n" +
        "  --deeplink URL     open a game link (vornel://open/join?id=ID, vornel://open/challenge?joinKey=KEY); with a game\n" +
        "                     already running on this data folder, that game takes the link and this one exits\n" +
        "  --timings          print where the start-up spent its time, once the hub or the first battle is drawn\n" +
        "  --frame-times      print each battle's frame times and allocations when it ends (frame rate uncapped)";

    /// <summary>The exit code when another game holds the data folder.</summary>
    public const int DATA_FOLDER_IN_USE = 3;

    /// <summary>The file in the cache folder that records the methods a start compiled, for the next one.</summary>
    public const string JitProfileName = "startup.jitprofile";

    public static int Main(string[] args)
    {
        // A terminate or interrupt closes the game as its window's close does, from the first line on; without this
        // the embedded server's host takes the signal for itself and the window runs on with no server.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(USAGE);
            return 0;
        }
        if (options.Timings)
        {
            StartupTimings.Output = static line => Console.WriteLine(line);
            StartupTimings.Mark("runtime");
        }
        using var server = LocalServer.HoldDataFolder(AppPaths.PersistentFolder);
        if (server == null)
        {
            if (options.Deeplink is { } link)
            {
                new DeepLinkInbox(AppPaths.PersistentFolder).Drop(link);
                Console.WriteLine("The running game takes the link.");
                return DATA_FOLDER_IN_USE;
            }
            Console.Error.WriteLine($"Another Vornel is running with the data folder {AppPaths.PersistentFolder}; close it first.");
            return DATA_FOLDER_IN_USE;
        }
        // The methods a start compiles are recorded in the cache folder, and the next start compiles them on another
        // core ahead of their first call: the generic code that the native images cannot hold (100-150 ms of a
        // known player's start, on the main thread and the server's).
        System.Runtime.ProfileOptimization.SetProfileRoot(AppPaths.CacheFolder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        if (options.VirtualTable)
            Engine.Platform.PlatformServices.Ar = new Engine.Platform.DesktopArSupport(virtualTable: true);
        var build = GlobalProperties.Load();
        Task<string?>? serverStart = null;
        if (build?.enableAutomatedTests == true)
        {
            // The performance test of a test build talks to no server; its log lines are its result.
            EngineLog.MessageReceivedThreaded += static (line, _, _) => Console.WriteLine(line);
        }
        else
        {
            if (server.Prepare(options, build) is { } refused)
            {
                Console.Error.WriteLine(refused);
                return 1;
            }
            // The addresses are known and the ports open: the server starts beside the window, the sound output, the
            // game's root and its loading, and answers what waited for it once it is up.
            serverStart = Task.Run(() => StartServer(server));
        }
        // After the server's start, the longest of the works beside the window, so that it begins first.
        ClientAssets.Prepare();
        DeveloperTools.Install();
        // A later launch drops its link into the data folder's inbox.
        using var links = PlatformServices.DeepLinks as DesktopDeepLinks;
        links?.WatchInbox(new DeepLinkInbox(AppPaths.PersistentFolder));
        try
        {
            return Run(options, static () => FirstScene.Build(), serverStart == null ? null : () => ServerNotRefused(serverStart));
        }
        finally
        {
            // Never disposed while it is still starting.
            try { serverStart?.Wait(); }
            catch (AggregateException) { }
        }
    }

    // On a worker: the local server's start, its first request and its announcement.
    private static string? StartServer(LocalServer server)
    {
        if (server.Start() is { } refused)
            return refused;
        server.StartWarmUp();
        if (server.Host is { } local)
            Console.WriteLine($"Local server on http://127.0.0.1:{local.HttpPort} (match socket port {local.MatchPort})");
        return null;
    }

    // False (the error told) once the server's start has ended refused.
    private static bool ServerNotRefused(Task<string?> start)
    {
        if (!start.IsCompleted || start.GetAwaiter().GetResult() is not { } refused)
            return true;
        Console.Error.WriteLine(refused);
        return false;
    }

    /// <summary>
    /// Opens the window and the sound output (silent where there is none), creates the root through
    /// <paramref name="createRoot"/> and runs until quit. <paramref name="ready"/>, when given, is asked once the root
    /// is created and after every frame: false ends the run with code 1, before the first frame or after that one.
    /// </summary>
    public static int Run(DesktopOptions options, Action createRoot, Func<bool>? ready = null)
    {
        EngineHost host;
        var window = new RaylibBackend(options.Width, options.Height, "Vornel");
        try
        {
            host = new EngineHost(window);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var sound = RaylibAudioDevice.TryOpen();
        AudioSystem.Device = sound ?? (IAudioDevice)new SilentAudioDevice();
        // The game chooses 30 or 60 frames per second with its quality; the window paces itself to it, except while
        // frame times are measured.
        using var frameLog = options.FrameTimes ? new BattleFrameLog(static line => Console.WriteLine(line)) : null;
        if (frameLog != null)
            window.TargetFps = 0;
        Action<int> applyFrameRate = fps =>
        {
            if (fps > 0 && frameLog == null)
                window.TargetFps = fps;
        };
        QualitySettings.TargetFrameRateChanged += applyFrameRate;
        StartupTimings.Mark("window");
        host.FrameEnded += StartupTimings.FrameEnded;
        if (frameLog != null)
            host.FrameEnded += frameLog.FrameEnded;
        _running = host;
        if (_quitSignalled)
            host.Quit();
        try
        {
            using (host)
            {
                if (options.ScreenshotPath is { } shot)
                {
                    var frame = Math.Max(1, options.Frames);
                    if (frame == 1)
                        host.RequestScreenshot(shot);
                    else
                        host.FrameEnded += () =>
                        {
                            if (EngineTime.FrameCount == frame - 1)
                                host.RequestScreenshot(shot);
                        };
                }
                createRoot();
                if (ready != null && !ready())
                    return 1;
                var refused = false;
                if (ready != null)
                    host.FrameEnded += () =>
                    {
                        if (!refused && !ready())
                        {
                            refused = true;
                            host.Quit();
                        }
                    };
                host.Run(options.Frames);
                if (refused)
                    return 1;
            }
        }
        finally
        {
            QualitySettings.TargetFrameRateChanged -= applyFrameRate;
            AudioSystem.Device = new RecordingAudioDevice();
            sound?.Dispose();
        }
        return 0;
    }

    private static volatile EngineHost? _running;
    private static volatile bool _quitSignalled;

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitSignalled = true;
        _running?.Quit();
    }
}

public sealed record DesktopOptions(int Frames = 0, string? ScreenshotPath = null, int Width = 1280, int Height = 720, bool ShowHelp = false,
    string? Server = null, int MatchPort = 0, bool VirtualTable = false, bool SandboxPayments = false, string? Deeplink = null,
    bool Timings = false, bool FrameTimes = false)
{
    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (arg == "--virtual-table")
            {
                options = options with { VirtualTable = true };
                continue;
            }
            if (arg == "--sandbox-payments")
            {
                options = options with { SandboxPayments = true };
                continue;
            }
            if (arg == "--timings")
            {
                options = options with { Timings = true };
                continue;
            }
            if (arg == "--frame-times")
            {
                options = options with { FrameTimes = true };
                continue;
            }
            if (arg.StartsWith(DesktopDeepLinks.Argument + "=", StringComparison.Ordinal))
            {
                if (!TakeLink(arg[(DesktopDeepLinks.Argument.Length + 1)..], ref options, out error))
                    return false;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = arg.StartsWith("--", StringComparison.Ordinal) ? $"{arg} needs a value." : $"Unknown argument \"{arg}\".";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--frames" when int.TryParse(value, out var n) && n > 0:
                    options = options with { Frames = n };
                    break;
                case "--frames":
                    error = $"--frames needs a positive whole number, not \"{value}\".";
                    return false;
                case "--screenshot" when value.Length > 0:
                    options = options with { ScreenshotPath = value };
                    break;
                case "--size" when TryParseSize(value, out var w, out var h):
                    options = options with { Width = w, Height = h };
                    break;
                case "--size":
                    error = $"--size needs WIDTHxHEIGHT, not \"{value}\".";
                    return false;
                case "--server" when value.Trim().Length > 0:
                    options = options with { Server = value.Trim() };
                    break;
                case "--server":
                    error = "--server needs an address.";
                    return false;
                case "--match-port" when int.TryParse(value, out var port) && port is > 0 and <= 65535:
                    options = options with { MatchPort = port };
                    break;
                case "--match-port":
                    error = $"--match-port needs a port from 1 to 65535, not \"{value}\".";
                    return false;
                case DesktopDeepLinks.Argument:
                    if (!TakeLink(value, ref options, out error))
                        return false;
                    break;
                default:
                    error = $"Unknown argument \"{arg}\".";
                    return false;
            }
        }
        if (options.MatchPort > 0 && options.Server == null)
        {
            error = "--match-port needs --server.";
            return false;
        }
        if (options.SandboxPayments && options.Server != null)
        {
            error = "--sandbox-payments is for the local server only, not with --server.";
            return false;
        }
        return true;
    }

    private static bool TakeLink(string link, ref DesktopOptions options, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(link))
        {
            error = "--deeplink needs a link.";
            return false;
        }
        if (link.Length > DeepLinkInbox.MaxLinkLength)
        {
            error = $"--deeplink takes a link of at most {DeepLinkInbox.MaxLinkLength} characters.";
            return false;
        }
        options = options with { Deeplink = link };
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) &&
               width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }
}
