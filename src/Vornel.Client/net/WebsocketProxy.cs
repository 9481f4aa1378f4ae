namespace Vornel;

/// <summary>
/// Stand-in until the server protocol lands: a socket that never reaches a server. It keeps what it was asked to
/// send, and tests may raise its connection events.
/// </summary>
public class WebsocketProxy : Disposable
{
    private bool _disposed;

    protected WebsocketProxy()
    {
        Scheduler.Instance?.Register(Scheduler.Priority.ServerEvent, UpdateSocket);
        StandInLog.Record(GetType().Name);
    }

    public event Action? OnConnected;
    public event Action<int, string>? OnDisconnected;

    public bool IsConnected { get; private set; }

    /// <summary>Everything sent, in order.</summary>
    public readonly List<Dictionary<string, object?>> sent = new();

    public string? address;

    public virtual void Connect(string address) => this.address = address;

    public void Disconnect()
    {
        StandInLog.Record(GetType().Name + ".Disconnect");
        if (!IsConnected)
            return;
        IsConnected = false;
        OnDisconnected?.Invoke(1000, "");
    }

    public long Send(Dictionary<string, object?> message)
    {
        sent.Add(message);
        return sent.Count;
    }

    /// <summary>As the transport would report an open connection.</summary>
    public void RaiseConnected()
    {
        IsConnected = true;
        OnConnected?.Invoke();
    }

    /// <summary>As the transport would report a closed connection.</summary>
    public void RaiseDisconnected(int code, string reason)
    {
        IsConnected = false;
        OnDisconnected?.Invoke(code, reason);
    }

    protected virtual void UpdateSocket()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed || !disposing)
            return;
        _disposed = true;
        Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, UpdateSocket);
    }
}

/// <summary>Stand-in: the game socket.</summary>
public sealed class GameWebsocket : WebsocketProxy
{
}

/// <summary>Stand-in: the match socket.</summary>
public sealed class MatchWebsocket : WebsocketProxy
{
}
