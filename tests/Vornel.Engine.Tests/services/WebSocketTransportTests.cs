/*
 * Runs a `WebSocketTransport` against a local server and checks what it reports, in which order,
 * and in which state it ends. Most tests go through `Connect`, which attaches a `Log`, opens the
 * transport and waits for the open event; the rest build the transport themselves because they
 * need it before or without a connection. Notifications are only expected while `Pump` drains, so
 * a test sends, pumps until a condition holds, then compares the lists. Texts such as "burst:200",
 * "binary:300", "close:..." and "drop" make the server act, while other text comes back with
 * "echo:" in front.
 */
using Vornel.Engine.Net;

namespace Vornel.Engine.Tests.Services;

public sealed class WebSocketTransportTests
{
    /// <summary>Everything a transport reported, checked to arrive inside the main-thread drain.</summary>
    private sealed class Log
    {
        /// <summary>
        /// Holds only open, closed and error entries, so a test can compare the whole life of a
        /// connection exactly, however many messages passed.
        /// </summary>
        public readonly List<string> Events = [];
        public readonly List<string> Messages = [];

        /// <summary>
        /// Subscribes before the caller runs `Open`, so the first notification cannot be missed.
        /// Binary and filtered UTF-8 messages are not covered here; tests that want them add their
        /// own handlers.
        /// </summary>
        public Log(WebSocketTransport t)
        {
            t.OnOpen += () => Add("open");
            t.OnMessage += m => { Assert.True(Pump.Draining); Messages.Add(m); };
            t.OnClosed += (code, reason) => Add($"closed {code} {reason}");
            t.OnError += e => Add("error");
        }

        private void Add(string e)
        {
            Assert.True(Pump.Draining, "notification outside the main-thread drain");
            Events.Add(e);
        }
    }

    /// <summary>
    /// The wait ends on any event, not just "open", so a failed connection shows as a list mismatch
    /// on "error" instead of a wait that runs out. The caller receives the transport still open and
    /// has to end it.
    /// </summary>
    private static (WebSocketTransport, Log) Connect(LocalWebSocketServer server)
    {
        var t = new WebSocketTransport(server.Url);
        var log = new Log(t);
        t.Open();
        // Still Connecting even if the server has already answered, because the open notification
        // needs a drain and nothing has pumped yet.
        Assert.Equal(WebSocketTransportState.Connecting, t.State);
        Pump.Until(() => log.Events.Count > 0);
        Assert.Equal(["open"], log.Events);
        Assert.Equal(WebSocketTransportState.Open, t.State);
        return (t, log);
    }

    [Fact]
    public void SendsAndReceivesTextInOrder()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        using var _ = t;
        // 'é' takes two bytes in UTF-8, so this is 200,000 bytes on the wire and a mix-up of
        // characters and bytes would show.
        var big = new string('é', 100_000);
        Assert.True(t.Send("hello"));
        Assert.True(t.Send("burst:200"));
        Assert.True(t.Send(big));
        // One echo, 200 burst messages and the large echo: 1 + 200 + 1 = 202.
        Pump.Until(() => log.Messages.Count == 202);
        Assert.Equal("echo:hello", log.Messages[0]);
        // Burst messages are bare numbers without "echo:", filling indexes 1 to 200 and leaving
        // 201 for the large echo.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i.ToString()), log.Messages.Skip(1).Take(200));
        Assert.Equal("echo:" + big, log.Messages[201]);
    }

    [Fact]
    public void FramesSentAsBytesGoInOrderWithTextOnesAsTheyWereGivenAndAllocateNothingOnceTheirBuffersAreBack()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        using var _ = t;
        // One buffer serves every send and is overwritten after each, so a transport that kept a
        // reference to it would send 'x' bytes and fail the echo comparison.
        var mine = new byte[64];
        long sending = 0;
        void SendBytes(string text)
        {
            var n = System.Text.Encoding.UTF8.GetBytes(text, mine);
            // Read after the encoding, so `GetBytes` is not counted, and for this thread only:
            // work done on other threads does not enter the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(t.Send(mine.AsSpan(0, n)));
            sending += GC.GetAllocatedBytesForCurrentThread() - before;
            // The caller's buffer is its own again at once: what was given is what goes.
            mine.AsSpan().Fill((byte)'x');
        }
        SendBytes("hello");
        Assert.True(t.Send("middle"));
        SendBytes("é-last");
        Pump.Until(() => log.Messages.Count == 3);
        Assert.Equal(["echo:hello", "echo:middle", "echo:é-last"], log.Messages);

        // The three sends above may have created buffers, so the count starts again here. Each
        // later send waits for its echo first, which gives the previous buffer time to come back.
        sending = 0;
        for (var i = 0; i < 20; i++)
        {
            SendBytes("again " + i);
            // Three messages are already logged, so the echo of round 0 makes four.
            Pump.Until(() => log.Messages.Count == 4 + i);
        }
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "echo:again " + i), log.Messages.Skip(3));
        Assert.Equal(0, sending);
    }

    [Fact]
    public void FramesTheFilterTakesComeAsBytesInOrderWithTheOthersAndNoneIsLost()
    {
        using var server = new LocalWebSocketServer();
        // `Connect` is not used because the filter and its handler are to be in place before the
        // connection opens.
        var t = new WebSocketTransport(server.Url);
        var log = new Log(t);
        // Even numbers and the large echo as bytes, the rest as text; both land in the one list to show the order.
        t.Utf8Filter = static b => b.Length > 1000 || (b.Length > 0 && b[^1] is >= (byte)'0' and <= (byte)'9' && b[^1] % 2 == 0);
        t.OnUtf8Message += b =>
        {
            Assert.True(Pump.Draining);
            log.Messages.Add("bytes:" + System.Text.Encoding.UTF8.GetString(b));
        };
        t.Open();
        Pump.Until(() => log.Events.Count > 0);
        using var _ = t;
        // The echo ends in 'é', not in a digit, so only the length part of the filter can take it.
        var big = new string('é', 200_000);
        Assert.True(t.Send("burst:100"));
        Assert.True(t.Send(big));
        Assert.True(t.Send("burst:100"));
        Pump.Until(() => log.Messages.Count == 201);
        // The filter looks at the last byte: '0' is 48, so a digit's code is even exactly when the
        // digit is. 12 ends in '2' (50) and comes as bytes, 13 ends in '3' (51) and comes as text.
        var burst = Enumerable.Range(0, 100).Select(i => (i % 2 == 0 ? "bytes:" : "") + i).ToList();
        Assert.Equal(burst, log.Messages.Take(100));
        Assert.Equal("bytes:echo:" + big, log.Messages[100]);
        Assert.Equal(burst, log.Messages.Skip(101));
    }

    [Fact]
    public void AMessageAboveTheLimitEndsTheConnectionAsAnError()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        using var _ = t;
        // Applies to a connection that is already open, and to what arrives: the echo adds 5
        // bytes, so 99,005 passes and 150,005 does not, while sending 150,000 is still accepted.
        t.MaxMessageBytes = 100_000;
        var fits = new string('a', 99_000);
        Assert.True(t.Send(fits));
        Pump.Until(() => log.Messages.Count == 1);
        Assert.Equal("echo:" + fits, log.Messages[0]);
        Assert.True(t.Send(new string('b', 150_000)));
        Pump.Until(() => log.Events.Count > 1);
        Assert.Equal(["open", "error"], log.Events);
        Assert.Single(log.Messages);
        Assert.Equal(WebSocketTransportState.Closed, t.State);
        // This side ended it, and told the peer why.
        Assert.Equal(WebSocketFailure.MessageTooLarge, t.Failure);
        // Waited for separately, since the error may be reported here before the server has read
        // the close frame. 1009 is the protocol's code for a message that is too big.
        Pump.Until(() => server.ClosesReceived.Count > 0);
        Assert.Equal([(1009, "message too large")], server.ClosesReceived);
    }

    [Fact]
    public void ABinaryFrameIsReportedByItsLengthInOrderAndNotTaken()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        using var _ = t;
        // Writes into the message list, so the frame's place between the two echoes can be
        // checked.
        t.OnBinaryMessage += n => log.Messages.Add("binary " + n);
        Assert.True(t.Send("before"));
        Assert.True(t.Send("binary:300"));
        Assert.True(t.Send("after"));
        Pump.Until(() => log.Messages.Count == 3);
        Assert.Equal(["echo:before", "binary 300", "echo:after"], log.Messages);
        Assert.Equal(["open"], log.Events);
    }

    [Fact]
    public void ServerCloseReportsItsCodeAndReasonOnce()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        t.Send("close:4001:server_shutdown");
        Pump.Until(() => t.State == WebSocketTransportState.Closed);
        // Keeps draining after the close so that a second notification, if there were one, would
        // land in the list.
        Pump.For(100);
        Assert.Equal(["open", "closed 4001 server_shutdown"], log.Events);
        Assert.False(t.Send("late"));
    }

    [Fact]
    public void ClientCloseSendsCodeAndReasonAfterQueuedFrames()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        t.Send("last words");
        t.Close(4000, "leaving");
        // Closing takes effect within the call: the state changes and further sends are refused
        // before anything is pumped.
        Assert.Equal(WebSocketTransportState.Closing, t.State);
        Assert.False(t.Send("after close"));
        Pump.Until(() => t.State == WebSocketTransportState.Closed);
        Assert.Equal(["open", "closed 4000 leaving"], log.Events);
        Assert.Equal([(4000, "leaving")], server.ClosesReceived);
    }

    [Fact]
    public void SilentPeerDuringCloseStillEnds()
    {
        // The server never answers the close frame, so the transport has to finish by itself, and
        // reports an ordinary close instead of an error.
        using var server = new LocalWebSocketServer { AnswerCloses = false };
        var (t, log) = Connect(server);
        t.Close();
        Pump.Until(() => t.State == WebSocketTransportState.Closed, 10_000);
        // Without arguments the code is 1000 and the reason empty, which leaves the trailing
        // space.
        Assert.Equal(["open", "closed 1000 "], log.Events);
    }

    [Fact]
    public void RefusedConnectionIsOneError()
    {
        var t = new WebSocketTransport($"ws://127.0.0.1:{LocalHttpServer.FreePort()}/");
        var log = new Log(t);
        string? description = null;
        // A second handler beside the one in `Log`, which records only that an error came and not
        // its text.
        t.OnError += e => description = e;
        t.Open();
        Pump.Until(() => t.State == WebSocketTransportState.Closed);
        Pump.For(100);
        Assert.Equal(["error"], log.Events);
        Assert.False(string.IsNullOrEmpty(description));
        Assert.Equal(WebSocketFailure.NotOpened, t.Failure);
    }

    [Fact]
    public void RejectedHandshakeIsAnError()
    {
        // The server is reachable here but turns the upgrade down; that gives a lone "error", with
        // no "open" before it or "closed" after it.
        using var server = new LocalWebSocketServer(refuseHandshake: true);
        var t = new WebSocketTransport(server.Url);
        var log = new Log(t);
        t.Open();
        Pump.Until(() => t.State == WebSocketTransportState.Closed);
        Assert.Equal(["error"], log.Events);
    }

    [Fact]
    public void LostConnectionIsAnError()
    {
        using var server = new LocalWebSocketServer();
        var (t, log) = Connect(server);
        // The server goes away without a close frame, so there is no code to report: an error
        // follows, with `Lost` where a connection that never opened gives `NotOpened`.
        t.Send("drop");
        Pump.Until(() => t.State == WebSocketTransportState.Closed);
        Pump.For(100);
        Assert.Equal(["open", "error"], log.Events);
        Assert.Equal(WebSocketFailure.Lost, t.Failure);
    }

    [Fact]
    public void SendBeforeOpenIsDroppedAndDisposeSilencesEverything()
    {
        using var server = new LocalWebSocketServer();
        var t = new WebSocketTransport(server.Url);
        var log = new Log(t);
        // Sends are refused, not queued, both before `Open` and while connecting.
        Assert.False(t.Send("too early"));
        t.Open();
        Assert.False(t.Send("still connecting"));
        // Disposed in the middle of connecting. The pumping afterwards gives a late result of that
        // attempt the chance to show up, and none may.
        t.Dispose();
        Pump.For(300);
        Assert.Empty(log.Events);
        Assert.Equal(WebSocketTransportState.Closed, t.State);
    }

    [Fact]
    public void MisuseFailsClearly()
    {
        Assert.Throws<ArgumentException>(() => new WebSocketTransport("http://127.0.0.1/"));
        using var t = new WebSocketTransport("ws://127.0.0.1:1/");
        // Closing a transport that was never opened goes straight to Closed, and from there `Open`
        // throws: a transport is good for one connection.
        t.Close();
        Assert.Equal(WebSocketTransportState.Closed, t.State);
        Assert.Throws<InvalidOperationException>(() => t.Open());
    }
}
