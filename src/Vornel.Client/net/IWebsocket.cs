using Vornel.Engine.Net;

namespace Vornel;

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

    /// <summary>The close code and reason; a transport error arrives here as code 1000 with its description.</summary>
    Action<ushort, string>? OnClose { get; set; }

    Action<string>? OnError { get; set; }

    /// <summary>
    /// Set before <see cref="Connect"/>: the text frames it takes, asked on the receiving thread, come to
    /// <see cref="OnUtf8Message"/> as their bytes, in order with the others. A transport without it hands every
    /// frame to <see cref="OnMessage"/>.
    /// </summary>
    Utf8FrameFilter? Utf8Filter { get => null; set { } }

    Utf8FrameHandler? OnUtf8Message { get => null; set { } }

    void Connect();

    void Close();

    void Close(ushort code);

    void Send(string text);

    /// <summary>A text frame given as its UTF-8 bytes; a transport without its own form sends their text.</summary>
    void Send(ReadOnlySpan<byte> utf8Text) => Send(System.Text.Encoding.UTF8.GetString(utf8Text));
}
