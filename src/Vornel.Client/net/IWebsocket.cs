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

    void Connect();

    void Close();

    void Close(ushort code);

    void Send(string text);
}
