using System.Diagnostics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel.Desktop.Tests;

/// <summary>A test that needs a display; skipped without one unless VORNEL_REQUIRE_DISPLAY=1 asks for it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay && Environment.GetEnvironmentVariable("VORNEL_REQUIRE_DISPLAY") != "1")
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Require() => Assert.True(HasDisplay, "A display is required (VORNEL_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
}

[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Desktop window";
}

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
        if (ok)
            Assert.Equal(new DesktopOptions(frames, shot, w, h), options);
    }
}

[Collection(WindowCollection.NAME)]
public class WindowTests
{
    private static readonly string Executable = Path.Combine(AppContext.BaseDirectory,
        OperatingSystem.IsWindows() ? "Vornel.Desktop.exe" : "Vornel.Desktop");

    private static Color32 At(Texture2D image, int x, int y, int w, int h) =>
        image.GetPixel((int)(x * image.Width / (float)w), (int)(y * image.Height / (float)h));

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
        var start = new ProcessStartInfo(Executable, ["--frames", "90", "--screenshot", shot])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment["VORNEL_CACHE_DIR"] = Path.Combine(folder, "cache");
        start.Environment["VORNEL_DATA_DIR"] = Path.Combine(folder, "data");
        try
        {
            using var process = Process.Start(start)!;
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
                Near($"bar at {x}", LoginControl.BarFill, At(image!, x, 155, w, h), failures);
            Near("bar border", LoginControl.BarBack, At(image!, 262, 155, w, h), failures);
            Near("backdrop above the bar", LoginControl.Backdrop, At(image!, 640, 200, w, h), failures);
            Near("backdrop beside the bar", LoginControl.Backdrop, At(image!, 100, 155, w, h), failures);
            // The game's name in light type across the upper middle.
            var title = Enumerable.Range(0, 60).Select(i => At(image!, 420 + i * 8, 450, w, h)).Count(c => c.R > 200 && c.G > 200);
            Assert.True(title > 5, $"only {title} light pixels across the title");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep && File.Exists(shot))
                File.Copy(shot, keep, true);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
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
            Assert.True(Math.Abs(strip.R - 41) < 24 && Math.Abs(strip.B - 71) < 24, $"panel strip {strip}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
