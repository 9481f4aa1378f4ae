using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Vornel.Server.Net;

/// <summary>One WebSocket of either kind: framed receive with a size limit, serialised sends, and a close that
/// gives up on a silent peer.</summary>
public abstract class SocketConnection
{
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private byte[]? _receiveBuffer;
    private int _closing;

    protected SocketConnection(WebSocket socket, ServerContext server, string kind)
    {
        Socket = socket;
        Server = server;
        Kind = kind;
        ConnectionId = Interlocked.Increment(ref _nextId);
    }

    private static long _nextId;

    protected WebSocket Socket { get; }
    protected ServerContext Server { get; }
    public string Kind { get; }
    public long ConnectionId { get; }
    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    protected enum FrameKind { Message, Closed, TooLarge, Malformed }

    protected readonly record struct Frame(FrameKind Kind, JsonObject? Message);

    /// <summary>Reads one whole message. Anything but a JSON object in a text frame counts as malformed.</summary>
    protected async Task<Frame> ReceiveAsync(CancellationToken ct)
    {
        var limit = Server.Options.MaxFrameBytes;
        var buffer = _receiveBuffer ??= new byte[Math.Min(limit + 1, 16 * 1024)];
        using var message = new MemoryStream();
        while (true)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await Socket.ReceiveAsync(buffer, ct);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                return new Frame(FrameKind.Closed, null);
            }
            if (result.MessageType == WebSocketMessageType.Close)
                return new Frame(FrameKind.Closed, null);
            if (message.Length + result.Count > limit)
                return new Frame(FrameKind.TooLarge, null);
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage)
                continue;
            if (result.MessageType != WebSocketMessageType.Text)
                return new Frame(FrameKind.Malformed, null);
            try
            {
                var node = JsonNode.Parse(message.GetBuffer().AsSpan(0, (int)message.Length));
                if (node is not JsonObject o)
                    return new Frame(FrameKind.Malformed, null);
                Materialise(o);
                return new Frame(FrameKind.Message, o);
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                // ArgumentException: a key given twice, found when the object is first read.
                return new Frame(FrameKind.Malformed, null);
            }
        }
    }

    /// <summary>Reads the parsed tree once, so that a repeated key fails here rather than inside a handler.</summary>
    private static void Materialise(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                    Materialise(child);
                break;
            case JsonArray a:
                foreach (var child in a)
                    Materialise(child);
                break;
        }
    }

    /// <summary>Sends one message; silently dropped once the connection is closing or gone.</summary>
    public async Task SendAsync(JsonObject message)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sendGate.WaitAsync();
        try
        {
            if (IsClosing || Socket.State != WebSocketState.Open)
                return;
            await Socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
            Server.Log.LogDebug("{Kind} connection {Id}: send failed: {Error}", Kind, ConnectionId, e.Message);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>Starts the closing handshake with a reason the client can show. The receive loop ends when the
    /// peer answers; a peer that does not is cut off after a short grace.</summary>
    public async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        await _sendGate.WaitAsync();
        try
        {
            if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await Socket.CloseOutputAsync(status, reason, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            _sendGate.Release();
        }
        _ = Task.Delay(CloseGrace).ContinueWith(_ =>
        {
            if (Socket.State != WebSocketState.Closed)
                Socket.Abort();
        }, TaskScheduler.Default);
    }

    /// <summary>Answers a close the peer started, so that its handshake completes.</summary>
    protected async Task FinishPeerCloseAsync()
    {
        if (Socket.State == WebSocketState.CloseReceived)
            await CloseAsync(WebSocketCloseStatus.NormalClosure, "");
    }

    /// <summary>Closes for a frame that broke the rules; the server itself goes on.</summary>
    protected Task RefuseFrameAsync(FrameKind kind)
    {
        var tooLarge = kind == FrameKind.TooLarge;
        Server.Log.LogWarning("{Kind} connection {Id}: {Problem}; closing it", Kind, ConnectionId,
            tooLarge ? $"message larger than {Server.Options.MaxFrameBytes} bytes" : "message is not a JSON object");
        return tooLarge
            ? CloseAsync(WebSocketCloseStatus.MessageTooBig, CloseReasons.MessageTooLarge)
            : CloseAsync(WebSocketCloseStatus.InvalidPayloadData, CloseReasons.MalformedMessage);
    }

    /// <summary>Waits for the peer's answer to our close, so that the handshake completes cleanly.</summary>
    protected async Task DrainAsync()
    {
        var buffer = new byte[1024];
        using var cts = new CancellationTokenSource(CloseGrace);
        try
        {
            while (Socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var r = await Socket.ReceiveAsync(buffer, cts.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                    break;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }
}
