using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Net;

namespace Vornel.Server.Tests;

/// <summary>Connections that send largest messages as fast as the socket takes them, beside a signed-in player: the
/// server in its own process must keep its memory and its time bounded, and the player's replies quick.</summary>
[Collection(LoadCollection.Name)]
public class FloodTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Flooders = 6;
    private static readonly TimeSpan FloodTime = TimeSpan.FromSeconds(8);
    private const int Frame = 1 << 20;
    private const int CmdIdDigits = 10;

    /// <summary>A message of the largest size the server takes: many small objects, or one long text.</summary>
    private static byte[] FloodFrame(bool objects, out int cmdIdAt)
    {
        var head = "{\"command\":\"PostEvent\",\"cmdId\":";
        cmdIdAt = head.Length;
        var text = new StringBuilder(Frame).Append(head).Append(' ', CmdIdDigits).Append(",\"type\":\"flood\",\"d1\":");
        const string tail = "]}";
        if (objects)
        {
            text.Append("[{\"a\":[1,2,{\"b\":\"c\"}]}");
            while (text.Length + 22 + tail.Length <= Frame - 64)
                text.Append(",{\"a\":[1,2,{\"b\":\"c\"}]}");
            text.Append(tail);
        }
        else
            text.Append('"').Append('x', Frame - 64 - text.Length).Append("\"}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Connects, signs in when asked, and sends the frame with a new "cmdId" each time until the end; a
    /// connection the server closes, or whose send it holds back past a second, is replaced. Answers the bytes
    /// sent.</summary>
    private static async Task<long> FloodAsync(Uri uri, bool objects, string? device, DateTime end)
    {
        var frame = FloodFrame(objects, out var cmdIdAt);
        long sent = 0;
        while (DateTime.UtcNow < end)
        {
            using var socket = new ClientWebSocket();
            using var connecting = new CancellationTokenSource(TestServer.Wait);
            try
            {
                await socket.ConnectAsync(uri, connecting.Token);
                var drain = DrainAsync(socket);
                long cmdId = 0;
                if (device != null)
                {
                    var signIn = new JsonObject
                    {
                        ["id"] = device, ["name"] = "Flooder", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
                        ["command"] = "Authenticate", ["cmdId"] = ++cmdId,
                    };
                    await socket.SendAsync(Encoding.UTF8.GetBytes(signIn.ToJsonString()), WebSocketMessageType.Text, true,
                        CancellationToken.None);
                }
                while (DateTime.UtcNow < end && socket.State == WebSocketState.Open)
                {
                    Encoding.ASCII.GetBytes((++cmdId).ToString().PadLeft(CmdIdDigits), frame.AsSpan(cmdIdAt));
                    using var held = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    await socket.SendAsync(frame, WebSocketMessageType.Text, true, held.Token);
                    sent += frame.Length;
                }
                socket.Abort();
                await drain;
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
            }
        }
        return sent;
    }

    private static async Task DrainAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while ((await socket.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    [Theory]
    [InlineData(true, false)] // many small objects before sign-in: each parsed into a tree of hundreds of thousands
    [InlineData(false, true)] // one long text after sign-in: few parts, but a megabyte parsed at each
    public async Task FloodingConnectionsKeepTheServerSmallAndAPlayerQuick(bool objects, bool signedIn)
    {
        var folder = TestServer.NewDataFolder();
        var server = await ServerProcess.StartAsync(folder, TestServer.FixtureContent);
        try
        {
            await FloodBesideAPlayerAsync(server, objects, signedIn);
        }
        finally
        {
            await server.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private async Task FloodBesideAPlayerAsync(ServerProcess server, bool objects, bool signedIn)
    {
        var player = await TestClient.ConnectAsync(server.GameUri, numbered: true);
        await using var _p = player;
        await player.RequestAsync("Authenticate", new JsonObject
        {
            ["id"] = "victim", ["name"] = "Victim", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
        });
        var cpuBefore = server.ProcessorTime;
        var end = DateTime.UtcNow + FloodTime;
        var flooders = Enumerable.Range(0, Flooders)
            .Select(i => Task.Run(() => FloodAsync(server.GameUri, objects, signedIn ? "flooder-" + i : null, end)))
            .ToArray();

        var replies = new List<double>();
        while (DateTime.UtcNow < end)
        {
            var watch = Stopwatch.StartNew();
            await player.RequestAsync(replies.Count % 2 == 0 ? "PingServer" : "GetRecentMatches");
            replies.Add(watch.Elapsed.TotalMilliseconds);
            await Task.Delay(50);
        }
        var sent = (await Task.WhenAll(flooders)).Sum();
        var cpu = server.ProcessorTime - cpuBefore;
        var peakMb = server.PeakWorkingSetBytes >> 20;
        replies.Sort();
        var p99 = replies[(int)(replies.Count * 0.99)];
        var figures = $"{sent >> 20} MiB sent, server peak {peakMb} MB, {cpu.TotalSeconds:F1} s of processor time, " +
                      $"{replies.Count} replies, p99 {p99:F0} ms";
        output.WriteLine(figures);

        // The flooders did send; much of it waits in their sockets.
        Assert.True(sent > 8 * Frame, figures);
        Assert.True(peakMb < 500, figures);
        // Under one core on average; the unbounded reading took three or more.
        Assert.True(cpu < FloodTime, figures);
        // The aim is 100 ms; the margin is for a loaded machine.
        Assert.True(p99 < 250, figures);
    }

    [Fact]
    public async Task ConnectionsOfOneAddressShareWhatTheyReadBeforeSignIn()
    {
        await using var server = await TestServer.StartAsync(configure: o => o.UnsignedWeightPerSecond = 16 * 1024);
        var (player, _) = await server.SignInAsync("paced-player");
        await using var _p = player;
        // A thousand parts weigh some 64 KB: four seconds of what the address may read.
        await using var heavy = await server.ConnectGameAsync();
        await heavy.RequestAsync("PostEvent", new JsonObject
        {
            ["type"] = "Heavy", ["d1"] = new JsonArray(Enumerable.Range(0, 1000).Select(_ => (JsonNode?)0).ToArray()),
        });

        async Task<TimeSpan> PingAsync(TestClient client)
        {
            var watch = Stopwatch.StartNew();
            await client.RequestAsync("PingServer");
            return watch.Elapsed;
        }

        await using var sameAddress = await server.ConnectGameAsync();
        var waited = PingAsync(sameAddress);
        await using var otherAddress = await TestClient.ConnectAsync(server.GameUri, numbered: true,
            from: System.Net.IPAddress.Parse("127.0.0.2"));
        Assert.InRange(await PingAsync(otherAddress), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(await PingAsync(player), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(await waited, TimeSpan.FromSeconds(2), TestServer.Wait);
    }

    [Fact]
    public async Task ConnectionsPastTheMostThatWaitOnADebtAreDropped()
    {
        await using var server = await TestServer.StartAsync(configure: o => o.UnsignedWeightPerSecond = 1024);
        // A debt of a minute.
        await using var heavy = await server.ConnectGameAsync();
        await heavy.RequestAsync("PostEvent", new JsonObject
        {
            ["type"] = "Heavy", ["d1"] = new JsonArray(Enumerable.Range(0, 1000).Select(_ => (JsonNode?)0).ToArray()),
        });
        var waiting = new List<TestClient>();
        try
        {
            for (var i = 0; i < AddressBudget.MostWaiting + 8; i++)
            {
                var client = await server.ConnectGameAsync();
                waiting.Add(client);
                await client.SendAsync("PingServer");
            }
            // The first ones wait on; those past the most are cut off at once.
            var ended = await Task.WhenAll(waiting.Select(async c =>
            {
                try
                {
                    return await c.ReceiveAsync(TimeSpan.FromSeconds(3)) == null;
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                    return e is WebSocketException;
                }
            }));
            Assert.InRange(ended.Count(e => e), 1, 8);
            Assert.All(ended.Take(AddressBudget.MostWaiting - 2), Assert.False);
            Assert.Single(server.Log.Lines, l => l.Contains("wait on more than they may read"));
        }
        finally
        {
            foreach (var c in waiting)
                await c.DisposeAsync();
        }
    }
}
