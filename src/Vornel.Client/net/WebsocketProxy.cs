using Vornel.Engine;

namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>
/// The named owner of one server connection ("Game" or "Match"): a fresh transport for every connection, whose
/// notifications become <see cref="OnConnected"/>, <see cref="OnDisconnected"/> and the received frames of the
/// subclass. A disconnection the client asks for is not announced; a transport error is announced once, as a
/// close that says what happened (<see cref="IWebsocket.OnClose"/>), and releases the transport.
/// </summary>
public class WebsocketProxy : Disposable
{
    /// <summary>Makes the transport of each connection; tests put a scripted one in its place.</summary>
    internal static Func<string, IWebsocket> CreateTransport = static url => new WebsocketHttpClient(url);

    public event Action? OnConnected;

    /// <summary>The close code and reason of a connection that ended without the client asking.</summary>
    public event Action<int, string>? OnDisconnected;

    private readonly string _name;
    private IWebsocket? _ws;

    public WebsocketProxy(string name)
    {
        _name = name;
    }

    public string Name => _name;

    public bool IsConnected => _ws is { State: SocketState.Connected };

    /// <summary>The URL of the current transport, or null.</summary>
    public string? Host => _ws?.URL;

    internal IWebsocket? Transport => _ws;

    /// <summary>Opens a new connection; a transport still current is replaced without being closed.</summary>
    public virtual void Connect(string url)
    {
        // A replaced transport says nothing more: its close would read as the new connection's.
        if (_ws != null)
            Detach(_ws);
        var ws = CreateTransport(url);
        _ws = ws;
        ws.OnOpen += OnOpen;
        ws.OnClose += OnClose;
        ws.OnMessage += OnMessage;
        ws.OnError += OnError;
        ws.OnBinary += OnBinaryMessage;
        if (Utf8Filter is { } filter)
        {
            ws.Utf8Filter = filter;
            ws.OnUtf8Message += OnUtf8Message;
        }
        ws.Connect();
    }

    /// <summary>Closes and forgets the transport; nothing is announced.</summary>
    public virtual void Disconnect()
    {
        var ws = _ws;
        if (ws == null)
            return;
        if (ws.State is not (SocketState.Disconnecting or SocketState.Disconnected))
            ws.Close();
        Detach(ws);
        _ws = null;
    }

    /// <summary>Sends the dictionary as one JSON text frame, when there is a transport. The frame is logged by its
    /// command and size only: requests carry credentials.</summary>
    public virtual long Send(Dictionary<string, object?> data)
    {
        if (_ws == null)
            return 0;
        var text = Json.Serialize(data);
        if (Debug.IsDevMode())
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Debug, "Socket::Send() {0} {1} ({2} bytes)", _name,
                data.GetValueOrDefault("command") as string, text.Length);
        _ws.Send(text);
        return 0;
    }

    public virtual void Send(string text) => _ws?.Send(text);

    /// <summary>A text frame given as its UTF-8 bytes, when there is a transport.</summary>
    public void Send(ReadOnlySpan<byte> utf8Text) => _ws?.Send(utf8Text);

    /// <summary>The reason of a connection ended because the server did not answer in time.</summary>
    public const string TIMEOUT = "timeout";

    /// <summary>The reason of a connection that went away without a close (the server or the network gone).</summary>
    public const string LOST = "connection_lost";

    /// <summary>The reason of a connection the client closed because the server sent a message over its limit.</summary>
    public const string TOO_LARGE = "server_message_too_large";

    /// <summary>The reason of a connection ended because what the server sent could not be read or applied.</summary>
    public const string BAD_SERVER_DATA = "bad_server_data";

    /// <summary>How long an answer the client waits on may take.</summary>
    public static long ReplyTimeoutMs => (ReplyTimeoutSeconds() ?? 30) * 1000L;

    /// <summary>The build's reply time-out in seconds and largest message in bytes, once the app has read the
    /// build's properties (the app hands them in); null before, for the defaults.</summary>
    public static Func<int?> ReplyTimeoutSeconds { get; set; } = static () => null;

    /// <inheritdoc cref="ReplyTimeoutSeconds"/>
    public static Func<int?> MaxMessageBytes { get; set; } = static () => null;

    /// <summary>Ends the connection as if the server had closed it: closed, then announced with this code and reason.</summary>
    public void Lose(int code, string reason)
    {
        if (_ws == null)
            return;
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: connection given up ({1})", _name, reason);
        Disconnect();
        Utils.Fire(OnDisconnected, code, reason);
    }

    /// <summary>A received text frame; the sockets override it.</summary>
    protected virtual void OnMessage(string text)
    {
    }

    /// <summary>A received binary frame, by its length: the sockets take text only, so it is dropped.</summary>
    protected virtual void OnBinaryMessage(int length) =>
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: dropped a binary frame of {1} bytes", _name, length);

    /// <summary>Which received frames a socket takes as their bytes (<see cref="OnUtf8Message"/>); null: none.</summary>
    protected virtual Vornel.Engine.Net.Utf8FrameFilter? Utf8Filter => null;

    /// <summary>A received text frame its socket's filter took, as its UTF-8 bytes, valid only for the call.</summary>
    protected virtual void OnUtf8Message(ReadOnlySpan<byte> text)
    {
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || _ws == null)
            return;
        var ws = _ws;
        _ws = null;
        Detach(ws);
        ws.Close();
    }

    private void OnOpen()
    {
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Info, "Socket::OnOpen() {0}", _name);
        Utils.Fire(OnConnected);
    }

    private void OnClose(ushort code, string reason)
    {
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Info, "Socket::OnClose() {0}", _name);
        Utils.Fire(OnDisconnected, (int)code, reason);
    }

    private void OnError(string description)
    {
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Info, "Socket::OnError() {0} previous state: {1}, error: {2}",
            _name, _ws?.State.ToString() ?? "", description);
        Disconnect();
    }

    private void Detach(IWebsocket ws)
    {
        ws.OnOpen -= OnOpen;
        ws.OnClose -= OnClose;
        ws.OnMessage -= OnMessage;
        ws.OnError -= OnError;
        ws.OnBinary -= OnBinaryMessage;
        if (Utf8Filter != null)
            ws.OnUtf8Message -= OnUtf8Message;
    }
}
