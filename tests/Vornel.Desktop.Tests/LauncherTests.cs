/*
 * Runs LocalServer inside the test process on temporary data folders and checks what it publishes,
 * serves and leaves on disk. HoldDataFolder takes a folder, then either Choose does the whole
 * launch or Prepare opens the ports and Start brings the server up behind them. Choose and Start
 * answer null when nothing was refused and the reason as text otherwise. The outcome is read from
 * static members of Game and PlatformServices and over real HTTP. Environment variables come in as
 * a lookup function, so the process's own stay untouched. Each server is disposed before the
 * finally block deletes its folder.
 */
using Vornel.Engine.Core;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>The local server the launcher starts when nothing names one: free loopback ports, the file in the data
/// folder, its other options from the standalone server's environment variables.</summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public class LauncherTests
{
    /// <summary>
    /// Shared by the Choose and Prepare calls, so the tests differ only in their options, folder
    /// and environment lookup.
    /// </summary>
    private static readonly GlobalProperties Unnamed = new() { overrideServer = "", buildBranch = "local" };

    [Fact]
    public async Task The_local_server_takes_its_options_from_the_environment_but_keeps_loopback_free_ports_and_the_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-launcher-" + Guid.NewGuid().ToString("N"));
        var elsewhere = Path.Combine(folder, "elsewhere");
        // Z7 must come back in version.json, while 80, 8888 and the other folder must leave no
        // trace. That folder lies under the test's own, so the cleanup would remove it too.
        var environment = new Dictionary<string, string>
        {
            ["VORNEL_DATA_VERSION"] = "Z7", ["VORNEL_HTTP_PORT"] = "80", ["VORNEL_MATCH_PORT"] = "8888",
            ["VORNEL_BIND"] = "0.0.0.0", ["VORNEL_DATA"] = elsewhere, ["VORNEL_MATCH_THREADS"] = "1",
        };
        try
        {
            // A block rather than a using declaration: the server is disposed before the checks on
            // disk below.
            using (var server = LocalServer.HoldDataFolder(Path.Combine(folder, "data"))!)
            {
                var logged = new List<string>();
                // Kept in a variable so that the very same delegate can be unsubscribed. The
                // callback may run on another thread while the test reads the list, hence the lock
                // on both sides.
                EngineLog.LogCallback log = (line, _, _) => { lock (logged) logged.Add(line); };
                EngineLog.MessageReceivedThreaded += log;
                try
                {
                    Assert.Null(server.Choose(new DesktopOptions(0, null, 1280, 720), Unnamed, n => environment.GetValueOrDefault(n)));
                }
                finally
                {
                    // The event is static: without this, lines logged later would still reach this
                    // test's list, even after a failed assertion.
                    EngineLog.MessageReceivedThreaded -= log;
                }
                // The server's own log reaches the game's from its warnings up: not the line of its start.
                lock (logged)
                    Assert.DoesNotContain(logged, l => l.Contains("HTTP and game socket on port", StringComparison.Ordinal));
                var host = server.Host!;
                Assert.NotEqual(80, host.HttpPort);
                Assert.NotEqual(8888, host.MatchPort);
                Assert.Equal(("127.0.0.1:" + host.HttpPort, host.MatchPort), (Game.DefaultServer, Game.MatchServerPort));
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                Assert.Contains("\"Z7\"", await http.GetStringAsync($"http://127.0.0.1:{host.HttpPort}/version.json"));
            }
            // The database under the held folder, and no folder elsewhere, show together that
            // VORNEL_DATA was not followed.
            Assert.True(File.Exists(Path.Combine(folder, "data", LocalServer.ServerFolderName, "vornel.db")));
            Assert.False(Directory.Exists(elsewhere));
        }
        finally
        {
            Game.DefaultServer = "";
            Game.MatchServerPort = 0;
            // An IOException, which includes a folder that is not there, does not hide the test's
            // own result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_local_server_is_the_download_address_and_takes_sandbox_payments_only_when_asked(bool sandbox)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-launcher-" + Guid.NewGuid().ToString("N"));
        // Read before Choose replaces them, so that the finally block can put the same objects
        // back.
        var (store, ads) = (Vornel.Engine.Platform.PlatformServices.Store, Vornel.Engine.Platform.PlatformServices.Ads);
        try
        {
            using var server = LocalServer.HoldDataFolder(folder)!;
            Assert.Null(server.Choose(new DesktopOptions(SandboxPayments: sandbox), Unnamed, _ => null));
            Assert.Equal(sandbox, Vornel.Engine.Platform.PlatformServices.Store.IsSandbox);
            var port = server.Host!.HttpPort;
            Assert.Equal(($"http://127.0.0.1:{port}/download", sandbox), (Game.DefaultDownloadAddress, Game.SandboxPayments));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            Assert.Contains("\"GooglePlay\"", await http.GetStringAsync(Game.DefaultDownloadAddress + "/news/news.json"));
            var post = await http.PostAsync($"http://127.0.0.1:{port}/sandbox/video", new StringContent("{}"));
            // The status tells whether the route exists: with sandbox payments on, it is reached
            // and rejects the empty object with 400; otherwise the path is unknown and gives 404.
            Assert.Equal(sandbox ? System.Net.HttpStatusCode.BadRequest : System.Net.HttpStatusCode.NotFound, post.StatusCode);
        }
        finally
        {
            Game.DefaultServer = "";
            Game.DefaultDownloadAddress = "";
            Game.SandboxPayments = false;
            Game.MatchServerPort = 0;
            // The sandbox store and videos the launcher set are process-wide: later tests would sell through them.
            (Vornel.Engine.Platform.PlatformServices.Store, Vornel.Engine.Platform.PlatformServices.Ads) = (store, ads);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    // The addresses the launcher set are process-wide: later tests would connect to a stopped server.
    private static void ForgetServer(string folder)
    {
        // Leaves SandboxPayments and the platform's store and ads as they are, so it suits only
        // tests that launch without sandbox payments.
        Game.DefaultServer = "";
        Game.DefaultDownloadAddress = "";
        Game.MatchServerPort = 0;
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task The_local_server_has_its_first_request_answered_when_asked_and_a_named_server_gets_none()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-launcher-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var local = LocalServer.HoldDataFolder(Path.Combine(folder, "local"))!)
            {
                Assert.Null(local.Choose(new DesktopOptions(), Unnamed, _ => null));
                // Choose alone sends no warm-up request; the task exists only once StartWarmUp is
                // called.
                Assert.Null(local.WarmUp);
                local.StartWarmUp();
                // The new-user check without an identity: not found.
                Assert.Equal(404, await local.WarmUp!.WaitAsync(TimeSpan.FromSeconds(20)));
            }
            using var named = LocalServer.HoldDataFolder(Path.Combine(folder, "named"))!;
            // Null here means only that nothing was refused: with a server named in the options
            // there is no local one to warm up.
            Assert.Null(named.Choose(new DesktopOptions(Server: "game.example:9000"), Unnamed, _ => null));
            named.StartWarmUp();
            Assert.Null(named.WarmUp);
        }
        finally
        {
            ForgetServer(folder);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_local_server_s_ports_are_open_before_it_starts_and_what_waits_on_them_is_answered_or_refused_with_it(bool starts)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-launcher-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var local = LocalServer.HoldDataFolder(Path.Combine(folder, "data"))!;
            // An empty folder as content makes the start fail; null leaves the server its default
            // content.
            var content = starts ? null : Directory.CreateDirectory(Path.Combine(folder, "no-tables")).FullName;
            // Succeeds even with the empty content folder, because the content matters only in
            // Start.
            Assert.Null(local.Prepare(new DesktopOptions(), Unnamed, n => n == "VORNEL_CONTENT" ? content : null));
            Assert.Null(local.Host);
            var port = int.Parse(Game.DefaultServer["127.0.0.1:".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal($"http://127.0.0.1:{port}/download", Game.DefaultDownloadAddress);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            // Deliberately not awaited: the request has to be pending while the server starts.
            var early = http.GetAsync($"http://127.0.0.1:{port}/version.json");
            await Task.Delay(200);
            // On a closed port the request would have failed by now, and a failed task counts as
            // completed; still pending means connected but unanswered.
            Assert.False(early.IsCompleted);

            var refused = await Task.Run(local.Start);
            if (starts)
            {
                Assert.Null(refused);
                Assert.Equal((port, Game.MatchServerPort), (local.Host!.HttpPort, local.Host.MatchPort));
                Assert.Equal(System.Net.HttpStatusCode.OK, (await early).StatusCode);
            }
            else
            {
                Assert.StartsWith("The local server cannot start: ", refused);
                Assert.Null(local.Host);
                // The waiting request must fail with the start. Running into the client's 20
                // seconds would throw TaskCanceledException instead and fail this assertion.
                await Assert.ThrowsAsync<HttpRequestException>(() => early);
            }
        }
        finally
        {
            ForgetServer(folder);
        }
    }

    [Fact]
    public void An_environment_value_the_server_refuses_stops_the_launch_with_its_reason()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-launcher-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = LocalServer.HoldDataFolder(folder)!;
            var refused = server.Choose(new DesktopOptions(0, null, 1280, 720), Unnamed,
                n => n == "VORNEL_MATCH_THREADS" ? "none" : null);
            // The reason names the command-line option although the value came from
            // VORNEL_MATCH_THREADS; "none" is refused because it is not a number from 1 to 1024.
            Assert.Equal("The local server cannot start: --match-threads: \"none\" is not a thread count of 1 to 1024", refused);
            Assert.Null(server.Host);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
