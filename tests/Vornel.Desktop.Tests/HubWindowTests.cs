using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;

namespace Vornel.Desktop.Tests;

/// <summary>
/// The desktop executable with a data folder whose device the local server already knows: it starts its own server
/// on that folder, signs in and shows the hub, whose screenshot shows the tab bar with the home tab lit, the overlay
/// strip and the home tab's empty host.
/// </summary>
[Collection(WindowCollection.NAME)]
public class HubWindowTests
{
        private static readonly string Executable = Path.Combine(AppContext.BaseDirectory,
        OperatingSystem.IsWindows() ? "Vornel.Desktop.exe" : "Vornel.Desktop");

    /// <summary>The device of the data folder signs in once, as an earlier run of the game would have.</summary>
    private static async Task KnownDeviceAsync(string data)
    {
        const string device = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DeviceInfo.DeviceIdFileName), device);
        var settings = new StoredSettings(Path.Combine(data, StoredSettings.DefaultFileName));
        settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        settings.Save();
        var server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(data, LocalServer.ServerFolderName),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"),
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
        try
        {
            using var socket = new ClientWebSocket();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{server.HttpPort}/"), timeout.Token);
            var request = new JsonObject
            {
                ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = device, ["name"] = "Known", ["authType"] = "DeviceIdentifier",
            };
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
            await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            var id = server.Context.Store.FindByIdentity("DeviceIdentifier", device)!.Id;
            // The device has accepted the current privacy policy before.
            var constants = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "constants.json")))!;
            settings.SetInt(id + "_AcceptedPolicy", (int)constants["privacy_policy_version"]!);
            settings.Save();
            server.Context.Store.UpdateProfile(id, p =>
            {
                p["gold"] = 12450;
                p["gems"] = 85;
                // Past level 1: the hub asks no lift, so no level-up is announced over the tabs.
                p["level"] = 2;
            });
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
            Near("quick-match tile", Palette.Play, At(image, 580, 130), failures);
            Near("story tile", Palette.BlueBackground, At(image, 580, 400), failures);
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
