using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Vornel.Server.Net;

namespace Vornel.Server.Tests;

/// <summary>Clients that send without reading: the server must neither buffer for them without bound nor wait on
/// them when it closes them.</summary>
public class SlowPeerTests
{
    private static string AccountOf(JsonObject signIn) => (string)TestClient.Event(signIn, 0)["data"]!["user"]!["id"]!;

    /// <summary>Replies piling up on the server's side: far more than a socket that is read takes to send.</summary>
    private const long StalledBytes = 16 * 1024;

    /// <summary>Requests are read as fast as they come: what stalls is the server's sending.</summary>
    private const long Unpaced = 1L << 40;

    /// <summary>Sends requests and reads nothing until the server's side of the connection has replies it cannot
    /// hand to the socket, or the server stopped taking them (looked at after every send, so that a closed client
    /// starts reading at once).</summary>
    private static async Task StallAsync(TestServer server, TestClient client, string account)
    {
        for (var sent = 0; sent < 400_000; sent++)
        {
            try
            {
                await client.SendAsync("PingServer");
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                return;
            }
            if (server.Host.Context.Sessions.GameOf(account) is not { IsClosing: false, QueuedBytes: < StalledBytes })
                return;
        }
        Assert.Fail("the server's sends never stalled");
    }

    [Fact]
    public async Task AClientThatFallsBehindIsClosedWithAReason()
    {
        await using var server = await TestServer.StartAsync(configure: o =>
        {
            o.MaxQueuedFrames = 64;
            o.ReceiveWeightPerSecond = Unpaced;
            // Megabytes of replies lie in the sockets before the close, read one small frame at a time: a
            // quarter of a second on an idle machine, more than the usual grace on a loaded one.
            o.CloseGraceMs = 30_000;
        });
        var (slow, signIn) = await server.SignInAsync("slow-device", tinyReceiveBuffer: true);
        await using var _s = slow;
        var (bystander, _) = await server.SignInAsync("bystander-device");
        await using var _b = bystander;

        await StallAsync(server, slow, AccountOf(signIn));

        Assert.Contains(server.Log.Lines, l => l.Contains("falls behind"));
        var (_, reason) = await slow.WaitForCloseAsync();
        Assert.Equal(CloseReasons.TooSlow, reason);
        Assert.Empty((await bystander.RequestAsync("PingServer"))["events"]!.AsArray());
    }

    [Fact]
    public async Task SigningInAgainDoesNotWaitOnAStalledFirstConnection()
    {
        await using var server = await TestServer.StartAsync(configure: o =>
        {
            o.MaxQueuedFrames = 1_000_000;
            o.ReceiveWeightPerSecond = Unpaced;
        });
        var (stalled, signIn) = await server.SignInAsync("stalled-device", tinyReceiveBuffer: true);
        await using var _s = stalled;
        await StallAsync(server, stalled, AccountOf(signIn));
        var old = server.Host.Context.Sessions.GameOf(AccountOf(signIn))!;

        var (again, reply) = await server.SignInAsync("stalled-device");
        await using var _a = again;
        Assert.Equal("SignInEvent", TestClient.EventNames(reply)[0]);
        Assert.Equal(AccountOf(signIn), AccountOf(reply));
        // The old connection is cut off, not waited on.
        await old.Closed.WaitAsync(TestServer.Wait);
    }

    [Fact]
    public async Task StoppingTheServerDoesNotWaitOnAStalledClient()
    {
        var server = await TestServer.StartAsync(configure: o =>
        {
            o.MaxQueuedFrames = 1_000_000;
            o.ReceiveWeightPerSecond = Unpaced;
        });
        var (stalled, signIn) = await server.SignInAsync("stop-stalled-device", tinyReceiveBuffer: true);
        try
        {
            await StallAsync(server, stalled, AccountOf(signIn));
            var watch = Stopwatch.StartNew();
            await server.Host.StopAsync().WaitAsync(TimeSpan.FromSeconds(8));
            Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(6));
        }
        finally
        {
            await stalled.DisposeAsync();
            await server.DisposeAsync();
        }
    }
}
