namespace Vornel;

/// <summary>
/// The match socket: the battle requests and the battle's messages. It numbers nothing and keeps no reply order:
/// every message goes into one queue, dispatched in arrival order once per frame after the game socket's.
/// </summary>
public sealed class MatchWebsocket : WebsocketProxy
{
    private Queue<Dictionary<string, object?>> _serverEventsToProcess = new();
    private readonly Scheduler.Callback _update;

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
    }

    protected override void OnMessage(string text)
    {
        if (ServerMessages.Parse(text, Name) is { } message)
            _serverEventsToProcess.Enqueue(message);
    }

    private void UpdateSocket() => ProcessEvents();

    public void ProcessEvents()
    {
        while (_serverEventsToProcess.TryDequeue(out var message))
            ServerMessages.DispatchEvents(message, Name);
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
