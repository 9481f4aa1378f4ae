using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.Net;

namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>
/// The match socket: the battle requests and the battle's messages. It numbers nothing and keeps no reply order:
/// every message goes into one queue, dispatched in arrival order once per frame after the game socket's. The two
/// requests answered by one event ("MatchAuth", "MatchInit") end the connection as lost when their event does not
/// come within the reply time-out. A frame of one "TickEvent" exactly as the server writes it skips the JSON reader:
/// its record is decoded in place into one reused event, so the battle's steady stream allocates nothing here. The
/// transport hands such a frame over as its bytes, whose record is copied to a reused buffer: no string either.
/// </summary>
public sealed class MatchWebsocket : WebsocketProxy
{
    // A loaded machine hands over records in bursts: room for this many waiting at once is made with the socket,
    // so that a burst finds its buffers instead of making them in the battle.
    internal const int RECORDS_HELD = 32;
    private const int RECORD_CHARS = 256;

    private Queue<Received> _serverEventsToProcess = new(RECORDS_HELD);
    internal const string TickEventName = "TickEvent";

    // Made at the first tick record, of the class registered under the name.
    private ServerEvent? _tick;

    /// <summary>The battle the tick records go to; without one a record only tells its listeners.</summary>
    public IFrameRecordRunner? Runner { get; set; }

    // A parsed message, or a tick frame's Base64 record (in its text, or in a buffer of the pool below).
    private readonly record struct Received(Dictionary<string, object?>? Message, ReadOnlyMemory<char> Record, char[]? Buffer);

    private const string TickFramePrefix = "{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"";
    private const string TickFrameSuffix = "\"}}]}";
    private static readonly byte[] TickFramePrefixBytes = Encoding.ASCII.GetBytes(TickFramePrefix);
    private static readonly byte[] TickFrameSuffixBytes = Encoding.ASCII.GetBytes(TickFrameSuffix);
    private static readonly Utf8FrameFilter TickFrameFilter = IsTickFrame;

    // The records taken as bytes wait in these; the one the reused event reads is kept until the next.
    private readonly Stack<char[]> _recordBuffers = new(RECORDS_HELD);
    private char[]? _heldBuffer;
    private readonly Scheduler.Callback _update;
    private string? _awaited;
    private long _awaitedSince;

    public MatchWebsocket()
        : base("Match")
    {
        _update = UpdateSocket;
        Scheduler.Instance?.Register(Scheduler.Priority.ServerEvent, _update);
        for (var i = 0; i < RECORDS_HELD; i++)
            _recordBuffers.Push(new char[RECORD_CHARS]);
    }

    /// <summary>Opens a new connection, forgetting what was not dispatched.</summary>
    public override void Connect(string url)
    {
        base.Connect(url);
        while (_serverEventsToProcess.TryDequeue(out var dropped))
            if (dropped.Buffer != null)
                _recordBuffers.Push(dropped.Buffer);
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
        if (Transport == null)
            return 0;
        // The same text as the base writes, made in kept buffers and sent as its bytes: a play makes no text.
        _request.Clear();
        Json.Serialize(data, _request);
        var n = _request.Length;
        if (_requestChars.Length < n)
            _requestChars = new char[Math.Max(n, 2 * _requestChars.Length)];
        _request.CopyTo(0, _requestChars, 0, n);
        var chars = _requestChars.AsSpan(0, n);
        var size = Encoding.UTF8.GetByteCount(chars);
        if (_requestBytes.Length < size)
            _requestBytes = new byte[Math.Max(size, 2 * _requestBytes.Length)];
        var written = Encoding.UTF8.GetBytes(chars, _requestBytes);
        if (Debug.IsDevMode())
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Debug, "Socket::Send() {0} {1} ({2} bytes)", Name,
                data.GetValueOrDefault("command") as string, n);
        Send(_requestBytes.AsSpan(0, written));
        return 0;
    }

    private readonly StringBuilder _request = new(REQUEST_CHARS);
    private char[] _requestChars = new char[REQUEST_CHARS];
    private byte[] _requestBytes = new byte[REQUEST_CHARS];
    private const int REQUEST_CHARS = 512;

    /// <summary>"MatchAck" for the tick, written as its bytes into a reused buffer: nothing is made.</summary>
    public void SendAck(int tick)
    {
        if (Transport == null)
            return;
        // Pieced together: the interpolated writer boxes the number.
        var at = AckPrefix.Length;
        AckPrefix.CopyTo(_ack);
        if (!tick.TryFormat(_ack.AsSpan(at), out var digits, default, CultureInfo.InvariantCulture))
            return;
        at += digits;
        AckSuffix.CopyTo(_ack.AsSpan(at));
        Send(_ack.AsSpan(0, at + AckSuffix.Length));
    }

    private static ReadOnlySpan<byte> AckPrefix => "{\"tick\":"u8;
    private static ReadOnlySpan<byte> AckSuffix => ",\"command\":\"MatchAck\"}"u8;

    private readonly byte[] _ack = new byte[64];

    protected override void OnMessage(string text)
    {
        if (IsTickFrame(text) && ServerEvent.IsRegistered(TickEventName))
        {
            var start = TickFramePrefix.Length;
            _serverEventsToProcess.Enqueue(new Received(null, text.AsMemory(start, text.Length - TickFrameSuffix.Length - start), null));
        }
        else if (ServerMessages.Parse(text, Name) is { } message)
        {
            _serverEventsToProcess.Enqueue(new Received(message, default, null));
        }
    }

    protected override Utf8FrameFilter? Utf8Filter => TickFrameFilter;

    protected override void OnUtf8Message(ReadOnlySpan<byte> text)
    {
        if (!ServerEvent.IsRegistered(TickEventName))
        {
            OnMessage(Encoding.UTF8.GetString(text));
            return;
        }
        var record = text[TickFramePrefix.Length..^TickFrameSuffix.Length];
        if (!_recordBuffers.TryPop(out var buffer) || buffer.Length < record.Length)
            buffer = new char[Math.Max(record.Length, RECORD_CHARS)];
        // Only ASCII passes the filter: each byte is its character.
        var length = Encoding.ASCII.GetChars(record, buffer);
        _serverEventsToProcess.Enqueue(new Received(null, buffer.AsMemory(0, length), buffer));
    }

    /// <summary>The server's own form of a frame of one tick record; anything else (another spacing, a second
    /// event, an escape) goes through the JSON reader.</summary>
    internal static bool IsTickFrame(string text) =>
        text.Length >= TickFramePrefix.Length + TickFrameSuffix.Length
        && text.StartsWith(TickFramePrefix, StringComparison.Ordinal)
        && text.EndsWith(TickFrameSuffix, StringComparison.Ordinal)
        && text.AsSpan(TickFramePrefix.Length, text.Length - TickFramePrefix.Length - TickFrameSuffix.Length)
            .IndexOfAny('"', '\\') < 0;

    /// <summary>The same frame as its bytes, and only ASCII in its record (any other goes as text).</summary>
    internal static bool IsTickFrame(ReadOnlySpan<byte> text) =>
        text.Length >= TickFramePrefix.Length + TickFrameSuffix.Length
        && text.StartsWith(TickFramePrefixBytes)
        && text.EndsWith(TickFrameSuffixBytes)
        && text[TickFramePrefix.Length..^TickFrameSuffix.Length] is var record
        && record.IndexOfAny((byte)'"', (byte)'\\') < 0
        && System.Text.Ascii.IsValid(record);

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
            if (received.Message == null)
            {
                _tick ??= ServerEvent.Instantiate(TickEventName);
                ((IFrameRecordEvent)_tick).Receive(received.Record);
                ServerMessages.Apply(_tick, TickEventName, Name, Runner);
                if (_heldBuffer != null)
                    _recordBuffers.Push(_heldBuffer);
                _heldBuffer = received.Buffer;
                continue;
            }
            var message = received.Message!;
            if (_awaited != null && ServerMessages.Carries(message, _awaited))
                _awaited = null;
            // The server stops a match on the game socket: one here would leave a battle that plays on.
            ServerMessages.DispatchEvents(message, Name, runner: Runner, notHere: "MatchStopEvent");
        }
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
