namespace Vornel;

/// <summary>
/// The match socket: the battle requests and the battle's messages. It numbers nothing and keeps no reply order:
/// every message goes into one queue, dispatched in arrival order once per frame after the game socket's. The two
/// requests answered by one event ("MatchAuth", "MatchInit") end the connection as lost when their event does not
/// come within the reply time-out.
/// </summary>
public sealed class MatchWebsocket : WebsocketProxy
{
    private Queue<Dictionary<string, object?>> _serverEventsToProcess = new();
    private readonly Scheduler.Callback _update;
    private string? _awaited;
    private long _awaitedSince;

    public MatchWebsocket()
        : base("Match")
    {
        _update = UpdateSocket;
        Scheduler.Instance?.Register(Scheduler.Priority.ServerEvent, _update);
    }

    /// <summary>Opens a new connection, forgetting what was not dispatched.</summary>
    public override void Connect(string url)
    {
        base.Connect(url);
        _serverEventsToProcess.Clear();
        _awaited = null;
    }

    public override long Send(Dictionary<string, object?> data)
    {
        var answer = data.GetValueOrDefault("command") switch
        {
            "MatchAuth" => nameof(MatchSocketAuthEvent),
            "MatchInit" => nameof(MatchSocketInitEvent),
            _ => null,
        };
        if (answer != null && IsConnected)
        {
            _awaited = answer;
            _awaitedSince = Utils.NowEpochMs;
        }
        return base.Send(data);
    }

    protected override void OnMessage(string text)
    {
        if (ServerMessages.Parse(text, Name) is { } message)
            _serverEventsToProcess.Enqueue(message);
    }

    private void UpdateSocket()
    {
        ProcessEvents();
        if (_awaited == null)
            return;
        if (!IsConnected)
            _awaited = null;
        else if (Utils.NowEpochMs - _awaitedSince > ReplyTimeoutMs)
        {
            _awaited = null;
            Lose(0, TIMEOUT);
        }
    }

    public void ProcessEvents()
    {
        while (_serverEventsToProcess.TryDequeue(out var message))
        {
            if (_awaited != null && Names(message, _awaited))
                _awaited = null;
            ServerMessages.DispatchEvents(message, Name);
        }
    }

    private static bool Names(Dictionary<string, object?> message, string eventName)
    {
        if (message.GetValueOrDefault("events") is List<object?> events)
            foreach (var e in events)
                if (e is Dictionary<string, object?> item && item.GetValueOrDefault("event") as string == eventName)
                    return true;
        return false;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing)
            return;
        _serverEventsToProcess = new();
        Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, _update);
    }
}
