using Vornel.Engine.Net;

namespace Vornel.Client.Net;

/// <summary>The state of one WebSocket transport.</summary>
public enum SocketState
{
    Connecting = 0,
    Connected = 1,
    Disconnecting = 2,
    Disconnected = 3,
}

/// <summary>
/// One WebSocket connection as the sockets use it. A transport serves one connection; every callback is raised on
/// the main thread, and only when something is subscribed to it.
/// </summary>
public interface IWebsocket
{
    string URL { get; }

    SocketState State { get; }

    Action? OnOpen { get; set; }

    Action<string>? OnMessage { get; set; }

    /// <summary>
    /// The close code and reason. A connection that went away unclosed arrives as 1006
    /// (<see cref="WebsocketProxy.LOST"/>), one this side closed for a message over its limit as 1009
    /// (<see cref="WebsocketProxy.TOO_LARGE"/>), one that never opened as 1000 with the error's description.
    /// </summary>
    Action<ushort, string>? OnClose { get; set; }

    Action<string>? OnError { get; set; }

    /// <summary>
    /// Set before <see cref="Connect"/>: the text frames it takes, asked on the receiving thread, come to
    /// <see cref="OnUtf8Message"/> as their bytes, in order with the others. A transport without it hands every
    /// frame to <see cref="OnMessage"/>.
    /// </summary>
    Utf8FrameFilter? Utf8Filter { get => null; set { } }

    Utf8FrameHandler? OnUtf8Message { get => null; set { } }

    /// <summary>A binary frame received and not taken, by its length; a transport without it says nothing.</summary>
    Action<int>? OnBinary { get => null; set { } }

    void Connect();

    void Close();

    void Close(ushort code);

    void Send(string text);

    /// <summary>A text frame given as its UTF-8 bytes; a transport without its own form sends their text.</summary>
    void Send(ReadOnlySpan<byte> utf8Text) => Send(System.Text.Encoding.UTF8.GetString(utf8Text));
}
