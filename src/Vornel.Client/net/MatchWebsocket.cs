using System.Globalization;

namespace Vornel;

/// <summary>
/// The match socket: the battle requests and the battle's messages. It numbers nothing and keeps no reply order:
/// every message goes into one queue, dispatched in arrival order once per frame after the game socket's. The two
/// requests answered by one event ("MatchAuth", "MatchInit") end the connection as lost when their event does not
/// come within the reply time-out. A frame of one "TickEvent" exactly as the server writes it skips the JSON reader:
/// its record is decoded in place into one reused event, so the battle's steady stream allocates nothing here.
/// </summary>
public sealed class MatchWebsocket : WebsocketProxy
{
    private Queue<Received> _serverEventsToProcess = new();
    private readonly TickEvent _tick = new();

    // A parsed message, or a tick frame with where its Base64 record lies in the text.
    private readonly record struct Received(Dictionary<string, object?>? Message, string? TickFrame, int Start, int Length);

    private const string TickFramePrefix = "{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"";
    private const string TickFrameSuffix = "\"}}]}";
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

    /// <summary>"MatchAck" for the tick, written straight as its text: the text the transport sends is all it makes.</summary>
    public void SendAck(int tick)
    {
        if (Transport != null)
            Send(string.Create(CultureInfo.InvariantCulture, $"{{\"tick\":{tick},\"command\":\"MatchAck\"}}"));
    }

    protected override void OnMessage(string text)
    {
        if (IsTickFrame(text) && ServerEvent.IsRegistered(TickEvent.NAME))
        {
            var start = TickFramePrefix.Length;
            _serverEventsToProcess.Enqueue(new Received(null, text, start, text.Length - TickFrameSuffix.Length - start));
        }
        else if (ServerMessages.Parse(text, Name) is { } message)
        {
            _serverEventsToProcess.Enqueue(new Received(message, null, 0, 0));
        }
    }

    /// <summary>The server's own form of a frame of one tick record; anything else (another spacing, a second
    /// event, an escape) goes through the JSON reader.</summary>
    internal static bool IsTickFrame(string text) =>
        text.Length >= TickFramePrefix.Length + TickFrameSuffix.Length
        && text.StartsWith(TickFramePrefix, StringComparison.Ordinal)
        && text.EndsWith(TickFrameSuffix, StringComparison.Ordinal)
        && text.AsSpan(TickFramePrefix.Length, text.Length - TickFramePrefix.Length - TickFrameSuffix.Length)
            .IndexOfAny('"', '\\') < 0;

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
        while (_serverEventsToProcess.TryDequeue(out var received))
        {
            if (received.TickFrame is { } frame)
            {
                _tick.Receive(frame, received.Start, received.Length);
                ServerMessages.Apply(_tick, TickEvent.NAME, Name);
                continue;
            }
            var message = received.Message!;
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
