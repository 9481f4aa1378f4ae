using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Vornel.Engine.Core;

namespace Vornel.Engine.Net;

/// <summary>Asked on the receiving thread whether a text frame, as its UTF-8 bytes, is handed over as those bytes.</summary>
public delegate bool Utf8FrameFilter(ReadOnlySpan<byte> text);

/// <summary>A text frame handed over as its UTF-8 bytes, valid only for the call.</summary>
public delegate void Utf8FrameHandler(ReadOnlySpan<byte> text);

public enum WebSocketTransportState
{
    Initial,
    Connecting,
    Open,
    Closing,
    Closed,
}

/// <summary>What ended a connection reported by <see cref="WebSocketTransport.OnError"/>.</summary>
public enum WebSocketFailure
{
    None,
    /// <summary>It never opened: refused, unreachable, or a failed handshake.</summary>
    NotOpened,
    /// <summary>It was open and went away without a close handshake.</summary>
    Lost,
    /// <summary>The peer sent a message above <see cref="WebSocketTransport.MaxMessageBytes"/>: this side closed it.</summary>
    MessageTooLarge,
}

/// <summary>
/// One WebSocket connection over <see cref="ClientWebSocket"/>, for text frames. It sends and receives on its own
/// tasks; every notification (open, message, close, error) is queued to <see cref="MainThread"/> and raised there
/// in arrival order. A connection ends with exactly one of <see cref="OnClosed"/> (a close handshake, with the
/// peer's code and reason) or <see cref="OnError"/> (refused, failed handshake, lost connection, or a message larger
/// than <see cref="MaxMessageBytes"/>, which this side closes with 1009), <see cref="Failure"/> telling which.
/// Binary frames are not taken: each is reported by its length (<see cref="OnBinaryMessage"/>).
/// </summary>
public sealed class WebSocketTransport : IDisposable
{
    private static readonly TimeSpan CloseHandshakeLimit = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource _cancel = new();
    // A frame to send: its text, or its UTF-8 bytes in a buffer of the pool below.
    private readonly record struct Outgoing(string? Text, byte[]? Bytes, int Length);
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    // The buffers of the frames sent as bytes come back here once sent, so a steady stream of them allocates nothing.
    private readonly ConcurrentQueue<byte[]> _sendBuffers = new();
    private const int SendBufferBytes = 256;
    private ClientWebSocket? _socket;
    private volatile WebSocketTransportState _state = WebSocketTransportState.Initial;
    private volatile bool _disposed;
    private volatile bool _closeRequested;
    private int _ended;
    private ushort _closeCode = (ushort)WebSocketCloseStatus.NormalClosure;
    private string _closeReason = "";

    public WebSocketTransport(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != "ws" && url.Scheme != "wss"))
            throw new ArgumentException($"A WebSocket address must be absolute ws or wss: {url}", nameof(url));
        Url = url;
        _deliverUtf8 = DeliverUtf8;
    }

    public WebSocketTransport(string url) : this(new Uri(url, UriKind.Absolute))
    {
    }

    public Uri Url { get; }

    /// <summary>The largest message taken; a larger one ends the connection as an error.</summary>
    public int MaxMessageBytes { get; set; } = DefaultMaxMessageBytes;

    public const int DefaultMaxMessageBytes = 8 * 1024 * 1024;

    // A buffer grown past this by a large message is let go after it, so that one message does not hold it.
    private const int KeptBufferBytes = 256 * 1024;

    /// <summary>The state as the main thread has been told it.</summary>
    public WebSocketTransportState State => _state;

    public bool IsOpen => _state == WebSocketTransportState.Open;

    /// <summary>What ended the connection, once <see cref="OnError"/> is raised; None before.</summary>
    public WebSocketFailure Failure { get; private set; }

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<ushort, string>? OnClosed;
    public event Action<string>? OnError;

    /// <summary>A binary frame was received and dropped; its length in bytes.</summary>
    public event Action<int>? OnBinaryMessage;

    /// <summary>
    /// Set before <see cref="Open"/>: the text frames it takes reach <see cref="OnUtf8Message"/> as their bytes,
    /// with no string made; every other frame reaches <see cref="OnMessage"/>. Both keep arrival order.
    /// </summary>
    public Utf8FrameFilter? Utf8Filter { get; set; }

    public event Utf8FrameHandler? OnUtf8Message;

    // The frames taken as bytes, in arrival order, each with one hand-over of the same delegate; their buffers come
    // back to be filled again, so a steady stream of them allocates nothing.
    private readonly ConcurrentQueue<(byte[] bytes, int length)> _utf8Frames = new();
    private readonly ConcurrentQueue<byte[]> _utf8Buffers = new();
    private readonly Action _deliverUtf8;

    /// <summary>Starts connecting; <see cref="OnOpen"/> or <see cref="OnError"/> follows on a later frame.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_state != WebSocketTransportState.Initial)
            throw new InvalidOperationException("A transport connects once; make a new one to connect again.");
        _state = WebSocketTransportState.Connecting;
        _socket = new ClientWebSocket();
        _socket.Options.RemoteCertificateValidationCallback = TlsTrust.Validate;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues a text frame. Returns false, sending nothing, when the connection is not open.</summary>
    public bool Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_state != WebSocketTransportState.Open || _closeRequested)
            return false;
        return _outgoing.Writer.TryWrite(new Outgoing(text, null, 0));
    }

    /// <summary>Queues a text frame given as its UTF-8 bytes, copied to a reused buffer. Returns false, sending
    /// nothing, when the connection is not open.</summary>
    public bool Send(ReadOnlySpan<byte> utf8Text)
    {
        if (_state != WebSocketTransportState.Open || _closeRequested)
            return false;
        if (!_sendBuffers.TryDequeue(out var buffer) || buffer.Length < utf8Text.Length)
            buffer = new byte[Math.Max(utf8Text.Length, SendBufferBytes)];
        utf8Text.CopyTo(buffer);
        return _outgoing.Writer.TryWrite(new Outgoing(null, buffer, utf8Text.Length));
    }

    /// <summary>Closes with a normal closure.</summary>
    public void Close() => Close((ushort)WebSocketCloseStatus.NormalClosure, "");

    /// <summary>Starts the close handshake with this code and reason; the end is reported by <see cref="OnClosed"/>.</summary>
    public void Close(ushort code, string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (_state is WebSocketTransportState.Closing or WebSocketTransportState.Closed)
            return;
        if (_state == WebSocketTransportState.Initial)
        {
            _state = WebSocketTransportState.Closed;
            return;
        }
        _closeCode = code;
        _closeReason = reason;
        _closeRequested = true;
        _state = WebSocketTransportState.Closing;
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Drops the connection at once; nothing is reported afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        OnOpen = null;
        OnMessage = null;
        OnClosed = null;
        OnError = null;
        OnUtf8Message = null;
        OnBinaryMessage = null;
        _state = WebSocketTransportState.Closed;
        _outgoing.Writer.TryComplete();
        _cancel.Cancel();
        _socket?.Abort();
    }

    private async Task RunAsync()
    {
        var socket = _socket!;
        try
        {
            await socket.ConnectAsync(Url, _cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (_closeRequested)
                PostClosed(_closeCode, _closeReason);
            else
                PostError(Describe(e), WebSocketFailure.NotOpened);
            socket.Dispose();
            return;
        }

        MainThread.Post(() =>
        {
            if (_disposed || _state != WebSocketTransportState.Connecting)
                return;
            _state = WebSocketTransportState.Open;
            OnOpen?.Invoke();
        });

        var sending = SendLoopAsync(socket);
        try
        {
            await ReceiveLoopAsync(socket).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (_closeRequested && socket.State is WebSocketState.Closed or WebSocketState.Aborted)
                PostClosed(_closeCode, _closeReason);
            else
                PostError(Describe(e), e is MessageTooLargeException ? WebSocketFailure.MessageTooLarge : WebSocketFailure.Lost);
        }
        finally
        {
            _outgoing.Writer.TryComplete();
            _cancel.Cancel();
            try
            {
                await sending.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The receive side has already reported the end.
            }
            socket.Dispose();
        }
    }

    private async Task SendLoopAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_cancel.Token).ConfigureAwait(false))
            {
                if (frame.Bytes is { } bytes)
                {
                    await socket.SendAsync(bytes.AsMemory(0, frame.Length), WebSocketMessageType.Text, endOfMessage: true, _cancel.Token).ConfigureAwait(false);
                    if (bytes.Length <= KeptBufferBytes)
                        _sendBuffers.Enqueue(bytes);
                }
                else
                {
                    await socket.SendAsync(Encoding.UTF8.GetBytes(frame.Text!), WebSocketMessageType.Text, endOfMessage: true, _cancel.Token).ConfigureAwait(false);
                }
            }

            if (_closeRequested && socket.State == WebSocketState.Open)
            {
                // Queued frames went out first; now the close frame. The receive loop sees the peer's answer.
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
                limit.CancelAfter(CloseHandshakeLimit);
                await socket.CloseOutputAsync((WebSocketCloseStatus)_closeCode, _closeReason, limit.Token).ConfigureAwait(false);
                _ = AbortIfPeerSilentAsync(socket);
            }
        }
        catch (Exception) when (_cancel.IsCancellationRequested)
        {
        }
        catch (Exception)
        {
            // A failed send means the connection is gone; stopping the socket makes the receive loop report it.
            socket.Abort();
        }
    }

    private async Task AbortIfPeerSilentAsync(ClientWebSocket socket)
    {
        try
        {
            await Task.Delay(CloseHandshakeLimit, _cancel.Token).ConfigureAwait(false);
            socket.Abort();
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            // The memory form of the call: no task and no result object per frame.
            var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                var code = (ushort)(socket.CloseStatus ?? WebSocketCloseStatus.Empty);
                var reason = socket.CloseStatusDescription ?? "";
                if (socket.State == WebSocketState.CloseReceived)
                {
                    // The peer started the close: answer it before reporting.
                    try
                    {
                        using var limit = new CancellationTokenSource(CloseHandshakeLimit);
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", limit.Token).ConfigureAwait(false);
                    }
                    catch (Exception)
                    {
                        // The peer's close was received; an unanswered handshake changes nothing for us.
                    }
                }
                PostClosed(code, reason);
                return;
            }
            if (message.Length + result.Count > MaxMessageBytes)
            {
                await TryCloseAsync(socket, WebSocketCloseStatus.MessageTooBig, "message too large").ConfigureAwait(false);
                throw new MessageTooLargeException($"a message of more than {MaxMessageBytes} bytes");
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage)
                continue;
            if (result.MessageType == WebSocketMessageType.Text && Utf8Filter is { } filter &&
                filter(new ReadOnlySpan<byte>(message.GetBuffer(), 0, (int)message.Length)))
            {
                PostUtf8(message.GetBuffer(), (int)message.Length);
            }
            else if (result.MessageType == WebSocketMessageType.Text)
            {
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                MainThread.Post(() =>
                {
                    if (!_disposed)
                        OnMessage?.Invoke(text);
                });
            }
            else
            {
                var length = (int)message.Length;
                MainThread.Post(() =>
                {
                    if (!_disposed)
                        OnBinaryMessage?.Invoke(length);
                });
            }
            if (message.Capacity > KeptBufferBytes)
                message = new MemoryStream();
            else
                message.SetLength(0);
        }
    }

    // Tells the peer why this side ends the connection; a peer that does not take it changes nothing.
    private static async Task TryCloseAsync(ClientWebSocket socket, WebSocketCloseStatus code, string reason)
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await socket.CloseOutputAsync(code, reason, limit.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
        }
    }

    private sealed class MessageTooLargeException(string message) : IOException(message);

    private void PostUtf8(byte[] source, int length)
    {
        if (!_utf8Buffers.TryDequeue(out var bytes) || bytes.Length < length)
            bytes = new byte[Math.Max(length, 256)];
        source.AsSpan(0, length).CopyTo(bytes);
        _utf8Frames.Enqueue((bytes, length));
        MainThread.Post(_deliverUtf8);
    }

    // One hand-over per frame taken as bytes: the oldest waiting is this hand-over's, as both keep arrival order.
    private void DeliverUtf8()
    {
        if (!_utf8Frames.TryDequeue(out var frame))
            return;
        try
        {
            if (!_disposed)
                OnUtf8Message?.Invoke(new ReadOnlySpan<byte>(frame.bytes, 0, frame.length));
        }
        finally
        {
            if (frame.bytes.Length <= KeptBufferBytes)
                _utf8Buffers.Enqueue(frame.bytes);
        }
    }

    private void PostClosed(ushort code, string reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;
        MainThread.Post(() =>
        {
            if (_disposed)
                return;
            _state = WebSocketTransportState.Closed;
            OnClosed?.Invoke(code, reason);
        });
    }

    private void PostError(string description, WebSocketFailure failure)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;
        MainThread.Post(() =>
        {
            if (_disposed)
                return;
            _state = WebSocketTransportState.Closed;
            Failure = failure;
            OnError?.Invoke(description);
        });
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message, StringComparison.Ordinal))
                text += " (" + inner.Message + ")";
        return text;
    }
}
