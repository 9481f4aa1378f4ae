using Vornel.Engine.Net;
using Vornel.Engine.Core;

namespace Vornel.Client.Net;

/// <summary>
/// The transport the sockets use: the HTTP client's WebSocket (<see cref="WebSocketTransport"/>), which sends and
/// receives on its own threads and hands every notification to the main thread.
/// </summary>
public sealed class WebsocketHttpClient : IWebsocket
{
    private SocketState _state;
    private readonly string _url;
    private WebSocketTransport? _webSocket;

    public WebsocketHttpClient(string url)
    {
        _url = url;
        _state = SocketState.Disconnected;
        try
        {
            _webSocket = new WebSocketTransport(url)
            {
                MaxMessageBytes = WebsocketProxy.MaxMessageBytes() ?? WebSocketTransport.DefaultMaxMessageBytes,
            };
            _webSocket.OnOpen += Opened;
            _webSocket.OnMessage += Received;
            _webSocket.OnUtf8Message += ReceivedUtf8;
            _webSocket.OnClosed += Closed;
            _webSocket.OnError += Failed;
            _webSocket.OnBinaryMessage += ReceivedBinary;
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            // Reported when the connection is asked for, as any other failure to connect.
            _webSocket = null;
            _invalidUrl = e.Message;
        }
    }

    private readonly string? _invalidUrl;

    public string URL => _url;

    public SocketState State => _state;

    public Action? OnOpen { get; set; }

    public Action<string>? OnMessage { get; set; }

    public Action<ushort, string>? OnClose { get; set; }

    public Action<string>? OnError { get; set; }

    public Utf8FrameFilter? Utf8Filter { get; set; }

    public Utf8FrameHandler? OnUtf8Message { get; set; }

    public Action<int>? OnBinary { get; set; }

    public void Connect()
    {
        _state = SocketState.Connecting;
        if (_webSocket != null)
        {
            _webSocket.Utf8Filter = Utf8Filter;
            _webSocket.Open();
            return;
        }
        var description = _invalidUrl ?? "no connection";
        MainThread.Post(() =>
        {
            if (_state == SocketState.Connecting)
                Failed(description);
        });
    }

    public void Close()
    {
        _state = SocketState.Disconnected;
        Forget();
    }

    /// <summary>The code is not passed on: the connection closes normally.</summary>
    public void Close(ushort code)
    {
        _state = SocketState.Disconnecting;
        Forget();
    }

    /// <summary>Dropped when the connection is not open.</summary>
    public void Send(string text) => _webSocket?.Send(text);

    /// <summary>Dropped when the connection is not open; the bytes are copied, so the caller may reuse them.</summary>
    public void Send(ReadOnlySpan<byte> utf8Text) => _webSocket?.Send(utf8Text);

    private void Forget()
    {
        var socket = _webSocket;
        _webSocket = null;
        if (socket == null)
            return;
        socket.OnOpen -= Opened;
        socket.OnMessage -= Received;
        socket.OnUtf8Message -= ReceivedUtf8;
        socket.OnClosed -= Closed;
        socket.OnError -= Failed;
        socket.OnBinaryMessage -= ReceivedBinary;
        socket.Close();
    }

    private void Opened()
    {
        _state = SocketState.Connected;
        OnOpen?.Invoke();
    }

    private void Received(string text) => OnMessage?.Invoke(text);

    private void ReceivedUtf8(ReadOnlySpan<byte> text) => OnUtf8Message?.Invoke(text);

    private void ReceivedBinary(int length) => OnBinary?.Invoke(length);

    private void Closed(ushort code, string reason)
    {
        _state = SocketState.Disconnected;
        OnClose?.Invoke(code, reason);
    }

    // The close says what happened: the connection lost, or closed here for a message over the limit.
    private void Failed(string description)
    {
        _state = SocketState.Disconnected;
        var (code, reason) = _webSocket?.Failure switch
        {
            WebSocketFailure.Lost => ((ushort)1006, WebsocketProxy.LOST),
            WebSocketFailure.MessageTooLarge => ((ushort)1009, WebsocketProxy.TOO_LARGE),
            _ => ((ushort)1000, description),
        };
        OnClose?.Invoke(code, reason);
        OnError?.Invoke(description);
    }
}
