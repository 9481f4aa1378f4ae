using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;

namespace Vornel.Desktop.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The desktop executable with a data folder whose device the local server already knows: it starts its own server
/// on that folder, signs in and shows the hub, whose screenshot shows the tab bar with the home tab lit, the overlay
/// strip and the home tab's empty host.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public class HubWindowTests
{
        private static readonly string Executable = Path.Combine(AppContext.BaseDirectory,
        OperatingSystem.IsWindows() ? "Vornel.Desktop.exe" : "Vornel.Desktop");

    /// <summary>The device of the data folder signs in once, as an earlier run of the game would have.</summary>
    private static async Task KnownDeviceAsync(string data)
    {
        const string device = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
        var server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(data, LocalServer.ServerFolderName),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"),
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
        try
        {
            await KnownDevice.SignInOnceAsync(data, server, device);
        }
        finally
        {
            await server.StopAsync();
        }
    }


    [DisplayFact]
    public async Task A_known_device_opens_on_the_hub_with_the_home_tab_lit_under_the_overlay_strip()
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-hub-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "hub.png");
        try
        {
            await KnownDeviceAsync(Path.Combine(folder, "data"));
            var start = new ProcessStartInfo(Executable, ["--frames", "900", "--screenshot", shot])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.Environment["VORNEL_CACHE_DIR"] = Path.Combine(folder, "cache");
            start.Environment["VORNEL_DATA_DIR"] = Path.Combine(folder, "data");
            using (var process = Process.Start(start)!)
            {
                var output = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();
                Assert.True(process.WaitForExit(180_000), "the executable did not quit after its frames");
                Assert.Equal((0, ""), (process.ExitCode, await errors));
                Assert.StartsWith("Local server on http://127.0.0.1:", await output);
            }

            var image = Load(shot);
            var failures = new List<string>();
            // The tab bar along the bottom: six tabs 196 wide from x 27, the home tab first and lit, the others idle.
            Near("home tab", Palette.TabActive, At(image, 60, 676), failures);
            foreach (var (x, tab) in new[] { (266, "campaign"), (678, "alliance"), (1090, "store") })
                Near(tab + " tab", Palette.TabIdle, At(image, x, 676), failures);
            Near("tab bar between two tabs", Palette.Strip, At(image, 228, 700), failures);
            // The overlay strip across the top, beside and between its counters.
            foreach (var x in new[] { 420, 640, 1150 })
                Near($"overlay strip at {x}", Palette.Strip, At(image, x, 40), failures);
            // The home tab's tiles in its host: quick match over the campaign's story tile, in the middle column.
            Near("quick-match tile", Palette.Play, At(image, 570, 230), failures);
            // The story tile shows its mission's map through the tile's blue.
            if (At(image, 820, 450) is var story && story.B < story.R + 25)
                failures.Add($"story tile: {story} is not the tile's blue over its map");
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
}
