/*
 * Checks the desktop program from its command line to its exit. OptionsTests feeds argument lists
 * to DesktopOptions.TryParse. WindowTests mostly starts the built executable as a child process
 * with its own cache and data folders, then judges its output, exit code, files and screenshot;
 * two tests call Program.Run in this process instead. The display attributes decide whether a test
 * is skipped or fails where there is no display, and WindowCollection keeps tests that open
 * windows from running side by side.
 */
using System.Diagnostics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Desktop.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>A test that needs a display; skipped without one unless VORNEL_REQUIRE_DISPLAY=1 asks for it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip text makes xunit report the test as skipped. With VORNEL_REQUIRE_DISPLAY set to 1 it
    /// stays null, so the test runs and its call to Require fails it.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!HasDisplay && Environment.GetEnvironmentVariable("VORNEL_REQUIRE_DISPLAY") != "1")
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }

    /// <summary>
    /// Looks only at the variable, an empty one counting as none; it does not try to connect.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Require() => Assert.True(HasDisplay, "A display is required (VORNEL_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
}

/// <summary>
/// The same rule for tests with data rows, which xunit recognises by TheoryAttribute, so
/// DisplayFactAttribute cannot be used for them.
/// </summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay && Environment.GetEnvironmentVariable("VORNEL_REQUIRE_DISPLAY") != "1")
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }
}

/// <summary>
/// Tests in this collection run one at a time and not beside other collections. Those that run the
/// game in this process share static state, such as the overridden paths, and would disturb each
/// other.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Desktop window";
}

/// <summary>
/// In the rows with an error text, that text is the whole expected message, and success must go
/// with an empty message. The parsed options are compared only on success, so the other values in a
/// refused row have no effect.
/// </summary>
public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--frames", "90", "--screenshot", "a.png", "--size", "640x360" }, 90, "a.png", 640, 360, "")]
    [InlineData(new string[0], 0, null, 1280, 720, "")]
    [InlineData(new[] { "--frames", "0" }, 0, null, 1280, 720, "--frames needs a positive whole number, not \"0\".")]
    [InlineData(new[] { "--size", "big" }, 0, null, 1280, 720, "--size needs WIDTHxHEIGHT, not \"big\".")]
    [InlineData(new[] { "--screenshot" }, 0, null, 1280, 720, "--screenshot needs a value.")]
    [InlineData(new[] { "--fast", "1" }, 0, null, 1280, 720, "Unknown argument \"--fast\".")]
    public void Options_are_read_or_refused_with_a_reason(string[] args, int frames, string? shot, int w, int h, string error)
    {
        var ok = DesktopOptions.TryParse(args, out var options, out var message);
        Assert.Equal(error, message);
        Assert.Equal(error.Length == 0, ok);
        // Compares the options as a whole, so an option that was not given must also have kept its
        // default.
        if (ok)
            Assert.Equal(new DesktopOptions(frames, shot, w, h), options);
    }

    /// <summary>
    /// A port of 0 in the result means that none was given, as in the second row, which is why a
    /// typed "0" is refused. The second row also shows that blanks around the address are trimmed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "game.example.com:444", "--match-port", "9001" }, "game.example.com:444", 9001, "")]
    [InlineData(new[] { "--server", " 127.0.0.1 " }, "127.0.0.1", 0, "")]
    [InlineData(new[] { "--match-port", "9001" }, null, 0, "--match-port needs --server.")]
    [InlineData(new[] { "--server", "h", "--match-port", "0" }, null, 0, "--match-port needs a port from 1 to 65535, not \"0\".")]
    [InlineData(new[] { "--server", " " }, null, 0, "--server needs an address.")]
    public void A_server_is_named_with_its_match_port_only_beside_it(string[] args, string? server, int matchPort, string error)
    {
        var ok = DesktopOptions.TryParse(args, out var options, out var message);
        // The message and the outcome are compared as a pair, so a failure shows both at once.
        Assert.Equal((error, error.Length == 0), (message, ok));
        if (ok)
            Assert.Equal((server, matchPort), (options.Server, options.MatchPort));
    }

    [Theory]
    [InlineData(new[] { "--sandbox-payments", "--frames", "3" }, true, "")]
    [InlineData(new[] { "--frames", "3" }, false, "")]
    [InlineData(new[] { "--sandbox-payments", "--server", "h" }, false, "--sandbox-payments is for the local server only, not with --server.")]
    public void Sandbox_payments_are_a_flag_of_the_local_server_only(string[] args, bool sandbox, string error)
    {
        var ok = DesktopOptions.TryParse(args, out var options, out var message);
        Assert.Equal((error, error.Length == 0), (message, ok));
        if (ok)
            Assert.Equal(sandbox, options.SandboxPayments);
    }

    /// <summary>
    /// These flags take no value: in the first row "--timings" must leave "--frames 3" to be read
    /// as an option of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--timings", "--frames", "3" }, true, false)]
    [InlineData(new[] { "--frame-times" }, false, true)]
    [InlineData(new[] { "--frame-times", "--timings" }, true, true)]
    public void Timings_and_frame_times_are_flags(string[] args, bool timings, bool frameTimes)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out _));
        Assert.Equal((timings, frameTimes), (options.Timings, options.FrameTimes));
    }

    /// <summary>
    /// The link may follow as the next argument or after an equals sign. It is expected back
    /// exactly as typed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--deeplink", "vornel://open/join?id=1", "--frames", "3" }, "vornel://open/join?id=1", "")]
    [InlineData(new[] { "--deeplink=vornel://open/challenge?joinKey=K" }, "vornel://open/challenge?joinKey=K", "")]
    [InlineData(new[] { "--deeplink" }, null, "--deeplink needs a value.")]
    [InlineData(new[] { "--deeplink", " " }, null, "--deeplink needs a link.")]
    public void A_link_is_taken_from_the_command_line(string[] args, string? link, string error)
    {
        var ok = DesktopOptions.TryParse(args, out var options, out var message);
        Assert.Equal((error, error.Length == 0), (message, ok));
        if (ok)
            Assert.Equal(link, options.Deeplink);
        // The part before the x's has 22 characters, so the link is 2070 long and over the limit
        // of 2048.
        var tooLong = "vornel://open/join?id=" + new string('x', 2048);
        Assert.False(DesktopOptions.TryParse(["--deeplink", tooLong], out _, out message));
        Assert.Equal("--deeplink takes a link of at most 2048 characters.", message);
    }
}

/// <summary>
/// Signals, exit codes and console output can be seen only from outside, so the tests of these
/// start the executable. The launcher's check and the demo scene need their own callbacks and so
/// run in this process.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public class WindowTests
{
    /// <summary>
    /// The program is expected beside the test assembly, so the build must put it there.
    /// </summary>
    internal static readonly string Executable = Path.Combine(AppContext.BaseDirectory,
        OperatingSystem.IsWindows() ? "Vornel.Desktop.exe" : "Vornel.Desktop");

    /// <summary>
    /// Scales a point given for a w by h window to the image's real size: in an image 2560 wide, x
    /// 640 of 1280 reads column 1280.
    /// </summary>
    private static Color32 At(Texture2D image, int x, int y, int w, int h) =>
        image.GetPixel((int)(x * image.Width / (float)w), (int)(y * image.Height / (float)h));

    /// <summary>
    /// The expected colour has parts from 0 to 1, cut down to whole bytes: 0.16 becomes 40. The
    /// tolerance covers that rounding.
    /// </summary>
    private static void Near(string what, Color expected, Color32 actual, List<string> failures, int tolerance = 24)
    {
        var e = new Color32((byte)(expected.R * 255), (byte)(expected.G * 255), (byte)(expected.B * 255));
        if (Math.Abs(e.R - actual.R) > tolerance || Math.Abs(e.G - actual.G) > tolerance || Math.Abs(e.B - actual.B) > tolerance)
            failures.Add($"{what}: expected about {e}, got {actual}");
    }

    [DisplayFact]
    public void The_executable_shows_the_start_up_screen_with_a_full_bar_and_says_nothing()
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "shot.png");
        // A named server that does not answer: the game stays at "connecting".
        var start = new ProcessStartInfo(Executable, ["--frames", "90", "--screenshot", shot, "--server", "127.0.0.1:" + RefusedPort()])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // The child gets its own cache and data folders, so it neither reads nor changes those of
        // a real installation.
        start.Environment["VORNEL_CACHE_DIR"] = Path.Combine(folder, "cache");
        start.Environment["VORNEL_DATA_DIR"] = Path.Combine(folder, "data");
        try
        {
            using var process = Process.Start(start)!;
            // Both streams are read while the process runs; if nobody emptied them, a child with
            // much to say would block on a full pipe and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the executable did not quit after its frames");
            Assert.Equal(0, process.ExitCode);
            Assert.Equal("", errors.Result);
            Assert.Equal("", output.Result);

            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            const int w = 1280, h = 720;
            var failures = new List<string>();
            // The bar runs from x 264 to 1016 at y 155 (from the bottom): full at "connecting".
            foreach (var x in new[] { 280, 640, 1000 })
                Near($"bar at {x}", Palette.BarFill, At(image!, x, 155, w, h), failures);
            // x 262 lies two pixels left of where the fill begins, so it falls on the border.
            Near("bar border", Palette.BarBack, At(image!, 262, 155, w, h), failures);
            Near("backdrop above the bar", Palette.StartupBackdrop, At(image!, 640, 200, w, h), failures);
            Near("backdrop beside the bar", Palette.StartupBackdrop, At(image!, 100, 155, w, h), failures);
            // The game's name in light type across the upper middle.
            var title = Enumerable.Range(0, 60).Select(i => At(image!, 420 + i * 8, 450, w, h)).Count(c => c.R > 200 && c.G > 200);
            // Sixty points, 8 pixels apart from x 420 to 892, are sampled along one row. Letters
            // cover only some of them, so a handful of light ones is enough.
            Assert.True(title > 5, $"only {title} light pixels across the title");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // Done before the folder is deleted, and in the finally block, so the picture is kept
            // for a failed check too.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep && File.Exists(shot))
                File.Copy(shot, keep, true);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is closed on return, so nothing
    /// listens there and a connection is refused at once.
    /// </summary>
    private static int RefusedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Only prepares the start, so a caller can still change the command or environment before
    /// launching. Redirecting the output needs UseShellExecute to be off.
    /// </summary>
    internal static ProcessStartInfo Start(string folder, params string[] args)
    {
        var start = new ProcessStartInfo(Executable, args)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment["VORNEL_CACHE_DIR"] = Path.Combine(folder, "cache");
        start.Environment["VORNEL_DATA_DIR"] = Path.Combine(folder, "data");
        return start;
    }

    [DisplayFact]
    public async Task With_no_server_named_the_game_runs_the_local_server_which_answers_on_the_port_it_announces()
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var process = Process.Start(Start(folder, "--frames", "600"))!;
            var errors = process.StandardError.ReadToEndAsync();
            // Reads just the first line while the game is still running; the rest is read below. A
            // silent game ends in a time-out, and one that closes its output gives null, which
            // fails the match.
            var announced = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var match = System.Text.RegularExpressions.Regex.Match(announced ?? "", @"^Local server on (http://127\.0\.0\.1:\d+) \(match socket port \d+\)$");
            Assert.True(match.Success, $"announced \"{announced}\"");
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            // Asked while the game still has frames to run, as its server ends with it.
            var version = await http.GetAsync(match.Groups[1].Value + "/version.json");
            Assert.Equal(System.Net.HttpStatusCode.OK, version.StatusCode);
            Assert.Contains("serverVersion", await version.Content.ReadAsStringAsync());

            // Must turn out empty: the announcement is the only line the game may print.
            var rest = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(process.WaitForExit(120_000), "the executable did not quit after its frames");
            Assert.Equal((0, "", ""), (process.ExitCode, rest, await errors));
            // The database lying under the given data folder shows that the server followed
            // VORNEL_DATA_DIR.
            Assert.True(File.Exists(Path.Combine(folder, "data", LocalServer.ServerFolderName, "vornel.db")));
            // What the start compiled is kept for the next one.
            Assert.True(new FileInfo(Path.Combine(folder, "cache", Program.JitProfileName)).Length > 0);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_terminate_or_interrupt_signal_closes_the_game_and_its_local_server(string signal)
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Started as from a terminal: a run started in the background of a script has the interrupt ignored, and
            // a game started from it inherits that and rightly keeps ignoring it. env execs the game in its place.
            var start = Start(folder);
            // Both inserts go to the front, so the later one ends up first: env
            // --default-signal=INT, then the game's path. As env is replaced by the game,
            // process.Id is the game's own and the signal reaches it directly.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "--default-signal=INT");
            start.FileName = "env";
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var announced = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // Waiting for this line makes sure that the server is up before the signal is sent, so
            // its shutdown is part of the test.
            Assert.StartsWith("Local server on http://127.0.0.1:", announced);
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            await EndsWithItsServer(process, errors, folder, $"the game ran on after SIG{signal}");
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [DisplayFact]
    public async Task A_local_server_that_cannot_start_ends_the_running_game_with_code_1_and_its_reason()
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A content folder without the tables: the server's start fails after the window has opened.
            var start = Start(folder, "--frames", "3000");
            // The folder is new and empty. The 3000 frames leave the game running long enough for
            // the server's failure to be what ends it.
            start.Environment["VORNEL_CONTENT"] = Directory.CreateDirectory(Path.Combine(folder, "no-tables")).FullName;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            var exited = process.WaitForExit(60_000);
            // Killed before the check, so that a hanging game does not outlive the test or keep
            // its folder in use.
            if (!exited)
                process.Kill();
            Assert.True(exited, "the game ran on without its server");
            Assert.Equal(1, process.ExitCode);
            Assert.StartsWith("The local server cannot start: ", await errors);
            Assert.DoesNotContain("Local server on", await output);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game ends within half a minute with code 0 and no error output, and its data folder is free again:
    /// the server is gone with the window.</summary>
    internal static async Task EndsWithItsServer(Process process, Task<string> errors, string folder, string ranOn)
    {
        var exited = process.WaitForExit(30_000);
        if (!exited)
            process.Kill();
        Assert.True(exited, ranOn);
        Assert.Equal((0, ""), (process.ExitCode, await errors));
        // HoldDataFolder gives null while another holder has the folder, so a result here shows
        // that the game let go of it.
        using var again = LocalServer.HoldDataFolder(Path.Combine(folder, "data"));
        Assert.NotNull(again);
    }

    /// <summary>
    /// Needs no display, since the second game stops at the occupied data folder.
    /// </summary>
    [Fact]
    public async Task A_second_game_with_a_link_hands_it_to_the_running_one_through_the_inbox()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        try
        {
            // The test plays the first game by holding the folder. No real game is there to empty
            // the inbox, so the link is still in it for Take below.
            using var first = LocalServer.HoldDataFolder(data);
            Assert.NotNull(first);
            using var process = Process.Start(Start(folder, "--deeplink", "vornel://open/join?id=a%201"))!;
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000), "the second game did not stop");
            Assert.Equal((Program.DATA_FOLDER_IN_USE, ""), (process.ExitCode, await errors));
            // The %20 must come through undecoded: the link is handed over exactly as given.
            Assert.Equal(["vornel://open/join?id=a%201"], new Vornel.Engine.Platform.DeepLinkInbox(data).Take());
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_so_and_runs_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        try
        {
            // The inner block ends the hold, so that the folder can be taken again below; this
            // shows that the second game left no hold of its own.
            using (var first = LocalServer.HoldDataFolder(data))
            {
                Assert.NotNull(first);
                using var process = Process.Start(Start(folder, "--frames", "5"))!;
                var output = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();
                Assert.True(process.WaitForExit(60_000), "the second game did not stop");
                Assert.Equal(Program.DATA_FOLDER_IN_USE, process.ExitCode);
                Assert.Equal("", await output);
                Assert.Contains("Another Vornel is running with the data folder " + data, await errors);
                // No server folder means that the second game stopped before starting a server.
                Assert.False(Directory.Exists(Path.Combine(data, LocalServer.ServerFolderName)));
            }
            using var again = LocalServer.HoldDataFolder(data);
            Assert.NotNull(again);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// -1 accepts each check; another number is how many are accepted before a refusal. With 1, the
    /// check after the root passes, one frame runs, and the second check refuses and ends the run
    /// with code 1.
    /// </summary>
    [DisplayTheory]
    [InlineData(-1, new[] { "root", "check", "frame", "check", "frame", "check" })]
    [InlineData(0, new[] { "root", "check" })]
    [InlineData(1, new[] { "root", "check", "frame", "check" })]
    public void The_launcher_s_check_is_asked_once_the_root_is_made_then_after_every_frame_and_a_refusal_ends_the_run(
        int acceptedChecks, string[] seenInOrder)
    {
        DisplayFactAttribute.Require();
        var seen = new List<string>();
        var code = Program.Run(new DesktopOptions(2, null, 320, 240), () =>
        {
            seen.Add("root");
            new SceneObject("Probe").AddComponent<FrameProbe>().seen = seen;
        }, () =>
        {
            seen.Add("check");
            // The current call is already in the list when counted: with 1 accepted, the first
            // call counts 1 and passes, the second counts 2 and is refused.
            return acceptedChecks < 0 || seen.Count(s => s == "check") <= acceptedChecks;
        });
        Assert.Equal(acceptedChecks < 0 ? 0 : 1, code);
        Assert.Equal(seenInOrder, seen);
    }

    /// <summary>
    /// Its list is replaced by the test's own right after it is added, before the first update, so
    /// frames and checks land in one sequence.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public List<string> seen = new();

        protected override void Update() => seen.Add("frame");
    }

    [DisplayFact]
    public void The_demo_scene_runs_in_the_window_for_its_frames()
    {
        DisplayFactAttribute.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-demo-{Guid.NewGuid():N}.png");
        try
        {
            var code = Program.Run(new DesktopOptions(5, shot, 320, 240), static () => new SceneObject("DemoRoot").AddComponent<DemoRoot>());
            Assert.Equal(0, code);
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            // The panel strip along the bottom.
            var strip = At(image!, 160, 30, 320, 240);
            // The panel's red 0.16 and blue 0.28 come to about 41 and 71 out of 255. The point at
            // y 30 is the middle of the 60 high strip.
            Assert.True(Math.Abs(strip.R - 41) < 24 && Math.Abs(strip.B - 71) < 24, $"panel strip {strip}");
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that failed before its
            // screenshot keeps its own error.
            File.Delete(shot);
        }
    }
}
