/*
 * Drives the message envelope over real WebSockets: numbered requests are answered in cmdId order,
 * and a frame that breaks the format or the limits must close only the connection that sent it.
 * Each test starts its own server and speaks through TestClient, which numbers requests from 1 on
 * each connection; SendAsync only sends, RequestAsync also waits for the reply, and SendRawAsync
 * sends its text without using up a number. BadFrames and JustUnderTheLimits test the two sides of
 * the same size limits.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

public class EnvelopeTests
{
    [Fact]
    public async Task RepliesComeBackInCmdIdOrderWhenRequestsArriveFasterThanTheyAreHandled()
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        // A sign-in (database work) followed at once by a burst of cheap and unknown requests.
        await client.SendAsync("Authenticate", new JsonObject
        {
            ["id"] = "burst-device", ["name"] = "Burst", ["authType"] = "DeviceIdentifier", ["platform"] = "android",
        });
        var names = new[] { "PingServer", "NoSuchRequest", "SaveAdvertisingId", "PostEvent", "FetchRankings" };
        const int count = 200;
        for (var i = 0; i < count; i++)
            await client.SendAsync(names[i % names.Length], new JsonObject { ["id"] = "a" + i, ["type"] = "T" });

        var ids = new List<long>();
        // There is one more reply than count, because the sign-in took cmdId 1. Reply i therefore
        // belongs to names[(i - 1) % 5]: replies 5, 10 and so on answer FetchRankings, the one
        // name in the burst whose reply carries an event.
        for (var i = 0; i <= count; i++)
        {
            var reply = await client.ReceiveMessageAsync();
            ids.Add((long)reply["cmdId"]!);
            if (i == 0)
                Assert.Equal("SignInEvent", TestClient.EventNames(reply)[0]);
            else if (names[(i - 1) % names.Length] == "FetchRankings")
                Assert.Equal(["FetchRankingsEvent"], TestClient.EventNames(reply));
            else
                Assert.Empty(reply["events"]!.AsArray());
        }
        Assert.Equal(Enumerable.Range(1, count + 1).Select(i => (long)i), ids);
    }

    /// <summary>
    /// Three requests with the same unknown name each get an empty reply, but Single demands that
    /// exactly one log line mention it.
    /// </summary>
    [Fact]
    public async Task AnUnknownRequestIsAnsweredAndLoggedOnce()
    {
        await using var server = await TestServer.StartAsync();
        var (client, _) = await server.SignInAsync("unknown-device");
        // A deconstructed variable cannot itself be declared with await using, so a second
        // variable takes over its disposal.
        await using var _c = client;
        for (var i = 0; i < 3; i++)
        {
            var reply = await client.RequestAsync("TotallyUnknownRequest", new JsonObject { ["x"] = i });
            Assert.Empty(reply["events"]!.AsArray());
        }
        Assert.Single(server.Log.Lines, l => l.Contains("TotallyUnknownRequest"));
    }

    [Fact]
    public async Task AHoleInTheNumberingIsFilledAndStaleIdsAreNotAnsweredTwice()
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        await client.RequestAsync("PingServer"); // 1
        client.SkipCmdIds(2); // 2 and 3 are never delivered
        await client.SendAsync("PingServer"); // 4
        // One request brings three messages: the server replies for 2 and 3 itself before it
        // answers 4.
        var filled = await ReceiveIds(client, 3);
        Assert.Equal(new[] { 2L, 3L, 4L }, filled);
        // A repeated id is dropped; the next one is still answered.
        await client.SendRawAsync("{\"command\":\"PingServer\",\"cmdId\":4}");
        // A message without a cmdId gets no reply either. Were one sent for this or for the
        // repeated 4, it would be read before the 5 and fail the check.
        await client.SendRawAsync("{\"command\":\"PingServer\"}");
        await client.SendAsync("PingServer"); // 5
        var next = await ReceiveIds(client, 1);
        Assert.Equal(new[] { 5L }, next);
    }

    /// <summary>
    /// Keeps the order of arrival, so comparing the result checks the order as well as the ids. It
    /// reads exactly count messages and leaves later ones unread.
    /// </summary>
    private static async Task<long[]> ReceiveIds(TestClient client, int count)
    {
        var ids = new long[count];
        for (var i = 0; i < count; i++)
            ids[i] = (long)(await client.ReceiveMessageAsync())["cmdId"]!;
        return ids;
    }

    /// <summary>
    /// The frames "binary" and "oversized" are markers that the test replaces with real content;
    /// the others are sent as they stand. Malformed covers more than broken syntax: a key given
    /// twice, at the top or inside d1, a hundred nested arrays, and a key with an unpaired
    /// surrogate escape. The rows of 1,100 items stay under 4,096 bytes, with about 2,200 for the
    /// zeros and 3,300 for the empty objects, so it is their count of parts that gets them refused.
    /// </summary>
    public static TheoryData<string, WebSocketCloseStatus, string> BadFrames => new()
    {
        { "not json at all", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "[1,2,3]", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "42", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "{\"command\":\"PingServer\",\"cmdId\":1", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "binary", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "{\"command\":\"PingServer\",\"cmdId\":1,\"cmdId\":2}", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "{\"command\":\"PostEvent\",\"cmdId\":1,\"d1\":[{\"a\":1,\"a\":2}]}", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "{\"command\":\"PostEvent\",\"cmdId\":1,\"d1\":" + new string('[', 100) + new string(']', 100) + "}", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "{\"command\":\"PostEvent\",\"cmdId\":1,\"d\\ud8001\":1}", WebSocketCloseStatus.InvalidPayloadData, "malformed_message" },
        { "oversized", WebSocketCloseStatus.MessageTooBig, "message_too_large" },
        // Under the byte limit, but more parts than any client's message.
        { "{\"command\":\"PostEvent\",\"cmdId\":1,\"d1\":[" + string.Join(',', Enumerable.Repeat("0", 1100)) + "]}", WebSocketCloseStatus.MessageTooBig, "message_too_large" },
        { "{\"command\":\"PostEvent\",\"cmdId\":1,\"d1\":[" + string.Join(',', Enumerable.Repeat("{}", 1100)) + "]}", WebSocketCloseStatus.MessageTooBig, "message_too_large" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task ABadFrameClosesOnlyItsOwnConnection(string frame, WebSocketCloseStatus status, string reason)
    {
        await using var server = await TestServer.StartAsync();
        var (bystander, _) = await server.SignInAsync("bystander");
        await using var _b = bystander;
        await using var bystanderMatch = await server.ConnectMatchAsync();

        // Each endpoint gets the frame on a new connection, since the frame ends the connection it
        // arrives on.
        foreach (var connect in new Func<Task<TestClient>>[] { server.ConnectGameAsync, server.ConnectMatchAsync })
        {
            await using var offender = await connect();
            switch (frame)
            {
                case "binary":
                    await offender.SendBytesAsync([1, 2, 3], WebSocketMessageType.Binary);
                    break;
                case "oversized":
                    // Over the 4096-byte limit the tests set.
                    var big = "{\"command\":\"PostEvent\",\"d1\":\"" + new string('x', 5000) + "\"}";
                    await offender.SendBytesAsync(Encoding.UTF8.GetBytes(big), WebSocketMessageType.Text);
                    break;
                default:
                    await offender.SendRawAsync(frame);
                    break;
            }
            var (closeStatus, closeReason) = await offender.WaitForCloseAsync();
            Assert.Equal(status, closeStatus);
            Assert.Equal(reason, closeReason);
        }

        // The other connections and the server go on.
        Assert.Empty((await bystander.RequestAsync("PingServer"))["events"]!.AsArray());
        var (fresh, reply) = await server.SignInAsync("after-bad-frame");
        await using var _f = fresh;
        Assert.Equal("SignInEvent", TestClient.EventNames(reply)[0]);
    }

    /// <summary>
    /// The text case stays under the 4,096-byte limit because the envelope adds only some 50 bytes
    /// to its 4,000 letters.
    /// </summary>
    public static TheoryData<JsonNode> JustUnderTheLimits => new()
    {
        new string('y', 4000),
        // With the request's own nine parts (the object, four keys, three values and the array): 1,024.
        new JsonArray(Enumerable.Range(0, 1015).Select(_ => (JsonNode?)0).ToArray()),
    };

    [Theory]
    [MemberData(nameof(JustUnderTheLimits))]
    public async Task AMessageJustUnderTheLimitsIsAccepted(JsonNode d1)
    {
        await using var server = await TestServer.StartAsync();
        await using var client = await server.ConnectGameAsync();
        var reply = await client.RequestAsync("PostEvent", new JsonObject { ["type"] = "Big", ["d1"] = d1 });
        Assert.Empty(reply["events"]!.AsArray());
    }
}
