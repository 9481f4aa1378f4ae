using Vornel.Engine;

namespace Vornel.Tests.Net;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// A transport the test drives: it opens, delivers frames, closes and fails when told, and keeps the frames the
/// client sent while it was open. Like the real one, it drops what is sent when it is not open.
/// </summary>
internal sealed class ScriptedTransport : IWebsocket
{
    public ScriptedTransport(string url) => URL = url;

    public string URL { get; }
    public SocketState State { get; private set; } = SocketState.Disconnected;
    public Action? OnOpen { get; set; }
    public Action<string>? OnMessage { get; set; }
    public Action<ushort, string>? OnClose { get; set; }
    public Action<string>? OnError { get; set; }
    public Action<int>? OnBinary { get; set; }

    public readonly List<string> Sent = new();
    public int Closes;

    /// <summary>The frames sent, read back as JSON objects.</summary>
    public List<Dictionary<string, object?>> SentMessages => Sent.Select(t => Json.DeserializeObject(t)!).ToList();

    public void Connect() => State = SocketState.Connecting;

    public void Close()
    {
        State = SocketState.Disconnected;
        Closes++;
        StandInLog.Record(URL + " closed");
    }

    public void Close(ushort code)
    {
        State = SocketState.Disconnecting;
        Closes++;
    }

    public void Send(string text)
    {
        if (State == SocketState.Connected)
            Sent.Add(text);
    }

    public void Open()
    {
        State = SocketState.Connected;
        OnOpen?.Invoke();
    }

    public void Receive(string text) => OnMessage?.Invoke(text);

    public void ReceiveBinary(int length) => OnBinary?.Invoke(length);

    public void Drop(ushort code, string reason)
    {
        State = SocketState.Disconnected;
        OnClose?.Invoke(code, reason);
    }

    public void Fail(string description)
    {
        State = SocketState.Disconnected;
        OnClose?.Invoke(1000, description);
        OnError?.Invoke(description);
    }
}

/// <summary>Makes every socket connect through scripted transports until disposed; keeps them in order.</summary>
internal sealed class ScriptedTransports : System.IDisposable
{
    private readonly Func<string, IWebsocket> _previous = WebsocketProxy.CreateTransport;
    public readonly List<ScriptedTransport> Made = new();

    public ScriptedTransports()
    {
        WebsocketProxy.CreateTransport = url =>
        {
            var t = new ScriptedTransport(url);
            Made.Add(t);
            return t;
        };
    }

    public void Dispose() => WebsocketProxy.CreateTransport = _previous;
}

/// <summary>What a test does to a socket through its scripted transport.</summary>
internal static class ScriptedSockets
{
    /// <summary>The socket's current transport, connecting it to a scripted one first when it has none.</summary>
    public static ScriptedTransport Scripted(this WebsocketProxy socket)
    {
        if (socket.Transport == null)
            socket.Connect("ws://scripted/" + socket.Name);
        return (ScriptedTransport)socket.Transport!;
    }

    public static void RaiseConnected(this WebsocketProxy socket) => socket.Scripted().Open();

    public static void RaiseDisconnected(this WebsocketProxy socket, ushort code, string reason) =>
        socket.Scripted().Drop(code, reason);

    /// <summary>What the socket's current transport sent, as JSON objects; none without a transport.</summary>
    public static List<Dictionary<string, object?>> Sent(this WebsocketProxy socket) =>
        (socket.Transport as ScriptedTransport)?.SentMessages ?? new();
}
