/*
 * Drives a MatchSession over a real WebSocket whose stream is a RecordingStream, an in-memory peer
 * that notes the text and thread of the frames written to it. A test calls Connect, starts
 * RunAsync without awaiting it, sends with SendBytes and compares what the stream recorded. The
 * stream decides whether a write finishes at once, waits or fails, which is how a test picks the
 * path through the session's queue. RunAsync stays pending until the stream ends or a send fails,
 * so the tests await it last, with a time limit.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Vornel.Server.Content;
using Vornel.Server.Net;
using Vornel.Server.Storage;
using Vornel.Tests.Shared;

namespace Vornel.Server.Tests;

/// <summary>The outgoing side of a connection: a frame the socket takes at once leaves on the sender's own thread;
/// one the socket makes wait goes on elsewhere while later frames queue behind it, in order, and none is lost or
/// sent twice whoever sends.</summary>
public class SocketWriterTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; the content is loaded
    /// once and shared.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(TestServer.FixtureContent);

    /// <summary>
    /// The session isn't running yet: the caller starts RunAsync, and it also has to dispose the
    /// returned store.
    /// </summary>
    private static (MatchSession Session, AccountStore Store) Connect(WebSocket socket)
    {
        var folder = TestServer.NewDataFolder();
        var options = TestServer.Options(folder);
        options.MaxQueuedFrames = 1_000_000; // what is tested here is order, not the bound
        var store = new AccountStore(options.DatabasePath);
        var server = new ServerContext(options, Content, store, NullLogger.Instance);
        return (new MatchSession(socket, server), store);
    }

    [Fact]
    public async Task A_frame_the_socket_takes_at_once_leaves_on_the_senders_thread_and_frames_behind_a_waiting_send_follow_it_in_order()
    {
        var stream = new RecordingStream();
        // RecordingStream reads one unmasked frame per write. IsServer leaves out the mask, and a
        // zero interval turns keep-alive off, so that no ping is recorded among the frames.
        var (session, store) = Connect(WebSocket.CreateFromStream(stream,
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero }));
        using var _ = store;
        var run = session.RunAsync(CancellationToken.None);

        session.SendBytes("a"u8.ToArray());
        // Checked without waiting: the frame has to be in the stream by the time SendBytes
        // returns.
        Assert.Equal(["a"], stream.Texts);
        // No await lies between the send and this line, so the current thread is still the
        // sender's. Single also fails if a second frame was written.
        Assert.Equal(Environment.CurrentManagedThreadId, stream.Threads.Single());

        var gate = stream.HoldNextWrite();
        session.SendBytes("b"u8.ToArray()); // the socket makes this one wait: the sender does not
        session.SendBytes("c"u8.ToArray());
        session.SendBytes("d"u8.ToArray());
        // The stream records a frame before it makes the write wait, so "b" shows up here while
        // "c" and "d" are still held in the session.
        Assert.Equal(["a", "b"], stream.Texts);
        Assert.True(session.QueuedBytes > 0);

        gate.SetResult();
        // The gate runs its continuations on another thread, so the rest of the queue drains in
        // the background and has to be waited for.
        Waits.For(() => stream.Texts.Count == 4, "the frames behind the waiting send");
        Assert.Equal(["a", "b", "c", "d"], stream.Texts);
        Assert.Equal(0, session.QueuedBytes);

        stream.End();
        await run.WaitAsync(TestServer.Wait);
        // Sending on an ended connection neither throws nor writes: the count stays at 4.
        session.SendBytes("e"u8.ToArray());
        Assert.Equal(4, stream.Texts.Count);
    }

    [Fact]
    public async Task Frames_from_many_threads_each_arrive_once_and_in_each_senders_order_while_the_socket_sometimes_waits()
    {
        // With 8000 frames, every seventh write waiting makes 1142 waits, so the senders keep
        // switching between writing directly and queueing.
        var stream = new RecordingStream { WaitEvery = 7 };
        var (session, store) = Connect(WebSocket.CreateFromStream(stream,
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero }));
        using var _ = store;
        var run = session.RunAsync(CancellationToken.None);
        const int senders = 4, each = 2000;

        var threads = Enumerable.Range(0, senders).Select(s => new Thread(() =>
        {
            for (var i = 0; i < each; i++)
                session.SendBytes(Encoding.UTF8.GetBytes($"{s}:{i}"));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joined threads have handed over all their frames, but some may still be queued, hence
        // the wait below.
        threads.ForEach(t => t.Join());
        // The wait ends at "at least" the expected count, so that a frame sent twice shows up in
        // the exact comparison below and not as a timeout.
        Waits.For(() => stream.Texts.Count >= senders * each, "every frame");

        var texts = stream.Texts;
        Assert.Equal(senders * each, texts.Count);
        for (var s = 0; s < senders; s++)
        {
            // Only the order within one sender is promised. Sender 0 must give 0:0, 0:1, 0:2 and
            // so on, with other senders' frames anywhere in between.
            var mine = texts.Where(t => t.StartsWith(s + ":", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"{s}:{i}"), mine);
        }
        Assert.Equal(0, session.QueuedBytes);
        stream.End();
        await run.WaitAsync(TestServer.Wait);
    }

    [Fact]
    public async Task A_send_that_fails_ends_the_connection_and_what_was_queued_behind_it_is_let_go()
    {
        var stream = new RecordingStream { Fails = true };
        var (session, store) = Connect(WebSocket.CreateFromStream(stream,
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero }));
        using var _ = store;
        var run = session.RunAsync(CancellationToken.None);

        // The write throws inside the stream, yet SendBytes must not pass that on to its caller.
        session.SendBytes("a"u8.ToArray());
        session.SendBytes("b"u8.ToArray());

        // The test doesn't call End, so the read would stay pending; RunAsync can finish here only
        // because the failed send brought the connection down.
        await run.WaitAsync(TestServer.Wait);
        Assert.True(session.IsClosing);
        Assert.Equal(0, session.QueuedBytes);
    }

    /// <summary>A peer that never speaks and takes every frame at once, unless told to make one wait: by a gate,
    /// or every n-th write for a moment on another thread; or one whose every write fails.</summary>
    private sealed class RecordingStream : Stream
    {
        /// <summary>
        /// Shared by all reads. Its result of 0 bytes means end of stream, and the option keeps the
        /// session's closing work off the thread that calls End.
        /// </summary>
        private readonly TaskCompletionSource<int> _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Concurrent because sender threads and background sends write here while the test reads.
        /// </summary>
        private readonly ConcurrentQueue<(string Text, int Thread)> _frames = new();
        private TaskCompletionSource? _hold;
        private int _writes;

        public int WaitEvery { get; init; }
        public bool Fails { get; init; }
        public List<string> Texts => _frames.Select(f => f.Text).ToList();
        public List<int> Threads => _frames.Select(f => f.Thread).ToList();

        /// <summary>
        /// Call it before the send that should wait. It holds one write, and the caller must
        /// complete the returned source to let that write finish.
        /// </summary>
        public TaskCompletionSource HoldNextWrite() =>
            _hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void End() => _ended.TrySetResult(0);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (Fails)
                throw new InvalidOperationException("the peer's stream broke");
            // One write is one whole server frame: FIN and text, a length of 7 or 16 bits, no mask.
            var span = buffer.Span;
            // A second byte of 126 says that the length follows in two bytes, high byte first: 1
            // and 44 give 1 * 256 + 44 = 300, with the text at 4. For "a" the second byte is 1 and
            // the text starts at 2.
            var (length, at) = span[1] == 126 ? (span[2] << 8 | span[3], 4) : (span[1], 2);
            _frames.Enqueue((Encoding.UTF8.GetString(span.Slice(at, length)), Environment.CurrentManagedThreadId));
            // Exchange takes the gate and clears it in one step, so that no second write can wait
            // on it.
            if (Interlocked.Exchange(ref _hold, null) is { } hold)
                return new ValueTask(hold.Task);
            if (WaitEvery > 0 && Interlocked.Increment(ref _writes) % WaitEvery == 0)
                return new ValueTask(Task.Delay(1, cancellationToken));
            return ValueTask.CompletedTask;
        }

        /// <summary>
        /// Pending until End, so the session sees a peer that is connected but silent.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            new(_ended.Task);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _ended.Task.GetAwaiter().GetResult();
        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().Wait();
        public override void Flush()
        {
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Ends the pending read as well, so a socket that disposes its stream doesn't leave a
        /// reader waiting.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            End();
            base.Dispose(disposing);
        }
    }
}
