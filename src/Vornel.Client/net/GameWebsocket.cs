namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>
/// The game socket: the account and every menu request. Requests are numbered per connection ("cmdId" 1, 2, …);
/// once per frame, at the scheduler's server-event priority, the pushes received since the last pass are
/// dispatched first, then the replies strictly in "cmdId" order without gaps. A request left without its reply for
/// longer than the reply time-out ends the connection as lost. Only the reply to this connection's "Authenticate"
/// may sign in; while it is awaited the server sends nothing else, so a frame that cannot be read is taken as that
/// reply, and a reply without a sign-in or its refusal fails it too (<see cref="ServerEvent.OnFailed"/>).
/// </summary>
public sealed class GameWebsocket : WebsocketProxy
{
    private Dictionary<long, Dictionary<string, object?>> _cmdEventsToProcess = new();
    private Queue<Dictionary<string, object?>> _serverEventsToProcess = new();
    private readonly Queue<(long id, long at)> _sentAt = new();
    private long _webSocketSendId;
    private long _webSocketAckdId;
    private long _signInId;
    private readonly Scheduler.Callback _update;

    public GameWebsocket()
        : base("Game")
    {
        _update = UpdateSocket;
        Scheduler.Instance?.Register(Scheduler.Priority.ServerEvent, _update);
    }

    /// <summary>The id of the last request sent on this connection.</summary>
    public long SendId => _webSocketSendId;

    /// <summary>The id of the last reply dispatched on this connection.</summary>
    public long AckId => _webSocketAckdId;

    /// <summary>Opens a new connection and starts its numbering afresh, forgetting what was not dispatched.</summary>
    public override void Connect(string url)
    {
        base.Connect(url);
        _webSocketSendId = 0;
        _webSocketAckdId = 0;
        _signInId = 0;
        _cmdEventsToProcess.Clear();
        _serverEventsToProcess.Clear();
        _sentAt.Clear();
    }

    /// <summary>Numbers the request and sends it; the id is used up even when there is no connection.</summary>
    public override long Send(Dictionary<string, object?> data)
    {
        _webSocketSendId++;
        data["cmdId"] = _webSocketSendId;
        if (data.GetValueOrDefault("command") as string == "Authenticate")
            _signInId = _webSocketSendId;
        if (IsConnected)
            _sentAt.Enqueue((_webSocketSendId, Utils.NowEpochMs));
        base.Send(data);
        return _webSocketSendId;
    }

    protected override void OnMessage(string text)
    {
        var message = ServerMessages.Parse(text, Name);
        if (message == null)
        {
            FailAwaitedSignIn();
            return;
        }
        if (!message.TryGetValue("cmdId", out var id))
        {
            _serverEventsToProcess.Enqueue(message);
            return;
        }
        // A reply names a request of this connection: a whole number from 1 to the last id sent.
        if (id is not long cmdId || cmdId < 1 || cmdId > _webSocketSendId)
        {
            Refuse("a reply with an invalid cmdId");
            return;
        }
        if (cmdId <= _webSocketAckdId || !_cmdEventsToProcess.TryAdd(cmdId, message))
            Refuse("a second reply to cmdId " + cmdId);
    }

    protected override void OnBinaryMessage(int length)
    {
        base.OnBinaryMessage(length);
        FailAwaitedSignIn();
    }

    // The sign-in's reply is neither dispatched nor waiting in turn.
    private bool AwaitsSignIn => _signInId > _webSocketAckdId && !_cmdEventsToProcess.ContainsKey(_signInId);

    private void FailAwaitedSignIn()
    {
        if (!AwaitsSignIn)
            return;
        _signInId = 0;
        ServerEvent.FireFailed(nameof(SignInEvent));
    }

    private void UpdateSocket()
    {
        ProcessEvents();
        while (_sentAt.Count > 0 && (_sentAt.Peek().id <= _webSocketAckdId || !IsConnected))
            _sentAt.Dequeue();
        if (_sentAt.Count > 0 && Utils.NowEpochMs - _sentAt.Peek().at > ReplyTimeoutMs)
        {
            _sentAt.Clear();
            Lose(0, TIMEOUT);
        }
    }

    /// <summary>Every waiting push, then the replies that follow the last dispatched id in turn.</summary>
    public void ProcessEvents()
    {
        while (true)
        {
            Dictionary<string, object?>? message;
            var signIn = false;
            if (_serverEventsToProcess.Count > 0)
                message = _serverEventsToProcess.Dequeue();
            else if (_cmdEventsToProcess.Remove(_webSocketAckdId + 1, out message))
                signIn = ++_webSocketAckdId == _signInId;
            else
                return;
            ServerMessages.DispatchEvents(message, Name, signIn);
            if (signIn && !ServerMessages.Carries(message, nameof(SignInEvent)) &&
                !ServerMessages.Carries(message, nameof(SignInErrorEvent)))
            {
                Refuse("a reply to the sign-in without a sign-in");
                ServerEvent.FireFailed(nameof(SignInEvent));
            }
        }
    }

    private void Refuse(string what) =>
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: dropped {1}", Name, what);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing)
            return;
        _cmdEventsToProcess = new();
        _serverEventsToProcess = new();
        Scheduler.Instance?.Unregister(Scheduler.Priority.ServerEvent, _update);
    }
}
