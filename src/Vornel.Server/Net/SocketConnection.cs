using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Server.Net;

/// <summary>One WebSocket of either kind: framed receive with a size limit, and sends through a bounded outgoing
/// queue that one writer at a time drains, in order. Nothing that sends ever waits on the peer: a peer that falls
/// behind past the bound is closed, and a close never waits on a send in progress.</summary>
public abstract class SocketConnection
{
    // Under its own lock: a concurrent queue's first segment alone is a kilobyte, held by every connection.
    private readonly Queue<Outgoing> _outgoing = new(4);
    /// <summary>Held by whoever drains the queue: a sender that finds it free sends on its own thread, as long as
    /// the socket takes each frame at once; the first send that would wait goes on off that thread, and the
    /// senders meanwhile only queue. Once the connection has ended its last drain keeps it.</summary>
    private readonly SemaphoreSlim _writing = new(1, 1);
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private const int ReceiveChunkBytes = 2048;
    private long _queuedBytes;
    private int _queuedFrames;
    private int _closing;
    private volatile bool _dropQueued;

    protected SocketConnection(WebSocket socket, ServerContext server, string kind, System.Net.IPAddress? remote)
    {
        Socket = socket;
        Server = server;
        Kind = kind;
        Source = AuthThrottle.SourceKey(remote);
        ConnectionId = Interlocked.Increment(ref _nextId);
        _received = new ReceiveBudget(server.Options.ReceiveWeightPerSecond);
    }

    private static long _nextId;

    protected WebSocket Socket { get; }
    protected ServerContext Server { get; }
    public string Kind { get; }
    public long ConnectionId { get; }
    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    /// <summary>The source address as guesses and unsigned reading are counted by it (<see cref="AuthThrottle.SourceKey"/>).</summary>
    internal string Source { get; }

    /// <summary>Whether the connection speaks for an account; until then its address's budget is read from too.</summary>
    protected abstract bool IsSignedIn { get; }

    private readonly ReceiveBudget _received;

    /// <summary>Most parts (objects, arrays, keys and values) of one message. A client's largest has a few dozen;
    /// each part costs the parsed tree a hundred bytes or so, whatever its text.</summary>
    public const int MaxMessageParts = 1024;

    /// <summary>What one part weighs beside the message's bytes, in the backlog and the receive budgets.</summary>
    public const int PartWeight = 64;

    /// <summary>Done once the connection's receive loop has ended and its socket is gone.</summary>
    public Task Closed => _closed.Task;

    /// <summary>Bytes waiting in the outgoing queue (sent frames leave it).</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    private readonly record struct Outgoing(byte[]? Payload, WebSocketCloseStatus Status, string? Reason);

    protected enum FrameKind { Message, Closed, TooLarge, Malformed }

    /// <summary>A received message; <paramref name="Weight"/> is its bytes and its parts' weight, or what was read
    /// of a refused one.</summary>
    protected readonly record struct Frame(FrameKind Kind, JsonObject? Message, long Weight = 0);

    /// <summary>What a message of so many bytes and parts weighs.</summary>
    public static long WeightOf(int bytes, int parts) => bytes + (long)parts * PartWeight;

    /// <summary>Runs the receive loop of a concrete connection with the writer beside it; always completes
    /// <see cref="Closed"/>.</summary>
    protected async Task RunConnectionAsync(Func<Task> receiveLoop)
    {
        Server.Sessions.Opened(this);
        try
        {
            await receiveLoop();
        }
        finally
        {
            Interlocked.Exchange(ref _closing, 1);
            // What is queued still goes, a close frame with it; a writer stuck on a stalled peer is cut off.
            var writer = FinishWritingAsync();
            if (await Task.WhenAny(writer, Task.Delay(Server.Options.CloseGrace)) != writer ||
                Socket.State is not (WebSocketState.Closed or WebSocketState.Aborted))
                Abort();
            await writer;
            Server.Sessions.Closed(this);
            try
            {
                OnClosed();
            }
            finally
            {
                _closed.TrySetResult();
            }
        }
    }

    /// <summary>Runs once the connection is gone, before <see cref="Closed"/> completes.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>The next message of the receive loop, or null when the loop ends: the peer closed (its close is
    /// answered), or it broke the rules (the connection is closed with the reason).</summary>
    protected async Task<Frame?> NextMessageAsync(CancellationToken ct)
    {
        var frame = await PaceAsync(ct) ? await ReceiveAsync(ct) : new Frame(FrameKind.Closed, null);
        // A refused message costs what it was read for too.
        _received.Charge(frame.Weight);
        if (frame.Kind == FrameKind.Message)
            return frame;
        if (frame.Kind == FrameKind.Closed)
            FinishPeerClose();
        else
        {
            RefuseFrame(frame.Kind);
            await DrainAsync();
        }
        return null;
    }

    /// <summary>Waits until the connection may read again; false once the connection or the server stops.</summary>
    private async Task<bool> PaceAsync(CancellationToken ct)
    {
        if (_received.WaitMs() == 0)
            return true;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct, _abort.Token);
        return await _received.PaidAsync(stop.Token);
    }

    /// <summary>The parts of a JSON text (<see cref="MaxMessageParts"/>), or -1 once past the most allowed; a
    /// malformed text throws <see cref="JsonException"/>. Read before the text is parsed into a tree, which costs
    /// far more.</summary>
    internal static int CountParts(ReadOnlySpan<byte> text)
    {
        var reader = new Utf8JsonReader(text);
        var parts = 0;
        while (reader.Read())
            if (reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray) && ++parts > MaxMessageParts)
                return -1;
        return parts;
    }

    /// <summary>The budget of the address this connection's message is read under, until it is charged.</summary>
    private AddressBudget? _entered;

    /// <summary>Reads one whole message. Anything but a JSON object in a text frame counts as malformed; a message
    /// of more parts than allowed, as too large. Before sign-in, a message that has begun is read under its
    /// address's budget (<see cref="AddressBudget"/>), which it is charged to, refused or not.</summary>
    protected async Task<Frame> ReceiveAsync(CancellationToken ct)
    {
        var frame = new Frame(FrameKind.Closed, null);
        try
        {
            return frame = await ReadMessageAsync(ct);
        }
        finally
        {
            _entered?.Leave(frame.Weight);
            _entered = null;
        }
    }

    private async Task<Frame> ReadMessageAsync(CancellationToken ct)
    {
        var limit = Server.Options.MaxFrameBytes;
        // Clients' messages are small, and a larger one is read in several pieces. The buffer is borrowed once a
        // message has begun: a connection waiting for its next message holds none.
        var chunk = Math.Min(limit + 1, ReceiveChunkBytes);
        byte[]? buffer = null;
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                ValueWebSocketReceiveResult result;
                try
                {
                    if (buffer == null)
                    {
                        result = await Socket.ReceiveAsync(Memory<byte>.Empty, ct);
                        if (result.MessageType != WebSocketMessageType.Close && !result.EndOfMessage)
                        {
                            if (!IsSignedIn)
                            {
                                var address = Server.UnsignedBudgets.Of(Source);
                                using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct, _abort.Token);
                                if (!await address.EnterAsync(stop.Token))
                                {
                                    if (!stop.IsCancellationRequested)
                                        Server.LogOnce("crowded:" + Source, "{Kind} connections of {Source} that have not signed in "
                                            + "wait on more than they may read; dropping those past {Most}", Kind, Source,
                                            AddressBudget.MostWaiting);
                                    return new Frame(FrameKind.Closed, null);
                                }
                                _entered = address;
                            }
                            buffer = ArrayPool<byte>.Shared.Rent(chunk);
                            result = await Socket.ReceiveAsync(buffer.AsMemory(0, chunk), ct);
                        }
                    }
                    else
                        result = await Socket.ReceiveAsync(buffer.AsMemory(0, chunk), ct);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                              or ObjectDisposedException)
                {
                    return new Frame(FrameKind.Closed, null, message.Length);
                }
                if (result.MessageType == WebSocketMessageType.Close)
                    return new Frame(FrameKind.Closed, null, message.Length);
                if (message.Length + result.Count > limit)
                    return new Frame(FrameKind.TooLarge, null, message.Length + result.Count);
                if (result.Count > 0)
                    message.Write(buffer!, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType != WebSocketMessageType.Text)
                    return new Frame(FrameKind.Malformed, null, message.Length);
                try
                {
                    var text = message.GetBuffer().AsSpan(0, (int)message.Length);
                    var parts = CountParts(text);
                    if (parts < 0)
                        return new Frame(FrameKind.TooLarge, null, WeightOf(text.Length, MaxMessageParts));
                    var node = JsonNode.Parse(text);
                    if (node is not JsonObject o)
                        return new Frame(FrameKind.Malformed, null, WeightOf(text.Length, parts));
                    Materialise(o);
                    return new Frame(FrameKind.Message, o, WeightOf(text.Length, parts));
                }
                catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
                {
                    // ArgumentException: a key given twice, found when the object is first read;
                    // InvalidOperationException: a key no string can hold.
                    return new Frame(FrameKind.Malformed, null, message.Length);
                }
            }
        }
        finally
        {
            if (buffer != null)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads the parsed tree once, so that a repeated key fails here rather than inside a handler; a text
    /// that no string can hold (a lone surrogate escape) becomes null, as an absent value would. What it would read
    /// without its lone units is kept aside for the requests that take free text (<see cref="RequestArguments.Text"/>).
    /// </summary>
    private static void Materialise(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                List<(string Key, string Text)>? unreadable = null;
                foreach (var (key, child) in o)
                {
                    if (IsUnreadableText(child))
                        (unreadable ??= []).Add((key, RequestArguments.WithoutLoneSurrogates(((JsonValue)child!).GetValue<JsonElement>().GetRawText())));
                    else
                        Materialise(child);
                }
                if (unreadable != null)
                    foreach (var (key, text) in unreadable)
                    {
                        o[key] = null;
                        RequestArguments.KeepRepaired(o, key, text);
                    }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (IsUnreadableText(a[i]))
                        a[i] = null;
                    else
                        Materialise(a[i]);
                }
                break;
        }
    }

    private static bool IsUnreadableText(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            return false;
        try
        {
            v.GetValue<string>();
            return false;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>Queues one message; dropped once the connection is closing. A peer whose queue passes the bound
    /// is closed instead.</summary>
    public void Send(JsonObject message) => SendBytes(Content.JsonText.Utf8(message));

    /// <summary>Queues one UTF-8 text frame (see <see cref="Send"/>).</summary>
    public void SendBytes(byte[] text)
    {
        if (IsClosing)
            return;
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, text.Length);
        if (frames > Server.Options.MaxQueuedFrames || bytes > Server.Options.MaxQueuedBytes)
        {
            Interlocked.Decrement(ref _queuedFrames);
            Interlocked.Add(ref _queuedBytes, -text.Length);
            Server.Log.LogWarning("{Kind} connection {Id} falls behind ({Frames} messages, {Bytes} bytes unsent); closing it",
                Kind, ConnectionId, frames - 1, bytes - text.Length);
            Close((WebSocketCloseStatus)4001, CloseReasons.TooSlow, dropQueued: true);
            return;
        }
        Queue(new Outgoing(text, 0, null));
    }

    private void Queue(Outgoing item)
    {
        lock (_outgoing)
            _outgoing.Enqueue(item);
        if (_writing.Wait(0))
            _ = WriteQueuedAsync();
    }

    private bool TryTakeQueued(out Outgoing item)
    {
        lock (_outgoing)
            return _outgoing.TryDequeue(out item);
    }

    private bool NothingQueued
    {
        get
        {
            lock (_outgoing)
                return _outgoing.Count == 0;
        }
    }

    /// <summary>Sends what is queued, with <see cref="_writing"/> held, and lets it go once the queue is empty. A
    /// frame queued after the last look but before the release is taken by its own sender or by the look after
    /// the release, whichever gets the hold.</summary>
    private async Task WriteQueuedAsync()
    {
        while (true)
        {
            while (TryTakeQueued(out var item))
                await SendAsync(item);
            _writing.Release();
            if (NothingQueued || !_writing.Wait(0))
                return;
        }
    }

    /// <summary>Once the connection has ended: waits for the writer, sends what is still queued and keeps the
    /// hold, so that nothing is sent after.</summary>
    private async Task FinishWritingAsync()
    {
        await _writing.WaitAsync();
        while (TryTakeQueued(out var item))
            await SendAsync(item);
    }

    private async ValueTask SendAsync(Outgoing item)
    {
        if (item.Payload == null)
        {
            await SendCloseAsync(item.Status, item.Reason ?? "");
            return;
        }
        try
        {
            // A peer that fell behind gets the close frame next; the rest of what is queued goes out before the
            // close. No token: a send that a token could cancel takes the socket's slow path, and Abort ends a
            // send in progress by aborting the socket anyway.
            if (!_dropQueued && Socket.State == WebSocketState.Open)
                await Socket.SendAsync(item.Payload.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException
                                      or OperationCanceledException)
        {
            Server.Log.LogDebug("{Kind} connection {Id}: send failed: {Error}", Kind, ConnectionId, e.Message);
            Abort();
        }
        finally
        {
            Interlocked.Decrement(ref _queuedFrames);
            Interlocked.Add(ref _queuedBytes, -item.Payload.Length);
        }
    }

    private async Task SendCloseAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await Socket.CloseOutputAsync(status, reason, _abort.Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException
                                      or OperationCanceledException)
        {
            Abort();
        }
    }

    /// <summary>Starts the closing handshake with a reason the client can show, and returns at once. The close
    /// frame follows what is already queued, or goes before it when <paramref name="dropQueued"/>; a peer that
    /// neither takes it nor answers is cut off after a short grace.</summary>
    public void Close(WebSocketCloseStatus status, string reason, bool dropQueued = false)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        _dropQueued = dropQueued;
        Queue(new Outgoing(null, status, reason));
        _ = Task.Delay(Server.Options.CloseGrace).ContinueWith(_ =>
        {
            if (Socket.State != WebSocketState.Closed)
                Abort();
        }, TaskScheduler.Default);
    }

    /// <summary>Drops the connection without a handshake; any send or receive in progress ends.</summary>
    public void Abort()
    {
        Interlocked.Exchange(ref _closing, 1);
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        Socket.Abort();
    }

    /// <summary>Answers a close the peer started, so that its handshake completes.</summary>
    protected void FinishPeerClose()
    {
        if (Socket.State == WebSocketState.CloseReceived)
            Close(WebSocketCloseStatus.NormalClosure, "");
    }

    /// <summary>Closes for a frame that broke the rules; the server itself goes on.</summary>
    protected void RefuseFrame(FrameKind kind)
    {
        var tooLarge = kind == FrameKind.TooLarge;
        Server.Log.LogWarning("{Kind} connection {Id}: {Problem}; closing it", Kind, ConnectionId,
            tooLarge ? $"message larger than {Server.Options.MaxFrameBytes} bytes or {MaxMessageParts} parts"
                : "message is not a JSON object");
        if (tooLarge)
            Close(WebSocketCloseStatus.MessageTooBig, CloseReasons.MessageTooLarge);
        else
            Close(WebSocketCloseStatus.InvalidPayloadData, CloseReasons.MalformedMessage);
    }

    /// <summary>Waits for the peer's answer to our close, so that the handshake completes cleanly. A peer that
    /// sends on instead is cut off after one largest message's worth.</summary>
    protected async Task DrainAsync()
    {
        var buffer = new byte[1024];
        using var cts = new CancellationTokenSource(Server.Options.CloseGrace);
        long drained = 0;
        try
        {
            while (Socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var r = await Socket.ReceiveAsync(buffer, cts.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                    break;
                if ((drained += r.Count) > Server.Options.MaxFrameBytes)
                {
                    Abort();
                    break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException
                                      or ObjectDisposedException)
        {
        }
    }
}
