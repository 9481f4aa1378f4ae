using System.Buffers.Binary;
using System.Text;

namespace Vornel.Client.Match;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>
/// The server's message for one tick of an online battle. Its "raw" payload is a little-endian record: a 6-byte
/// header (u16 tick, u8 fill, u8 ack, u8 action count A, u8 event count E), A action records of 32 bytes and
/// E connection-event records of 6 bytes. Executing it hands the runner one server update for the tick and an
/// empty one for each of the fill ticks that follow. Offline battles fill one in memory instead (raw null).
/// </summary>
public class TickEvent : ServerEvent, IFrameRecordEvent
{
    public const string NAME = "TickEvent";
    public const int HEADER_BYTES = 6;
    public const int ACTION_BYTES = 32;
    public const int EVENT_BYTES = 6;
    public const int DATA_BYTES = 20;
    public const int PLAYER_CONNECT = 1000;
    public const int PLAYER_DISCONNECT = 1001;

    private const int MAX_RECORD_BYTES = HEADER_BYTES + 255 * ACTION_BYTES + 255 * EVENT_BYTES;

    /// <summary>
    /// Server updates share the simulation's pool: a fresh one is made with the room the simulation gives its own
    /// updates, so that it does not hand the simulation short lists to grow in the middle of a later tick.
    /// </summary>
    internal const int UPDATE_ACTION_ROOM = 4;
    internal const int UPDATE_EVENT_ROOM = 128;

    // Records are decoded one at a time on the main thread: one buffer serves them all.
    private static readonly byte[] _buffer = new byte[MAX_RECORD_BYTES];

    // An action's data (a card's uid, a message's number) comes again and again: each text is made once.
    private static readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _textsBySpan =
        _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    private const int MAX_TEXTS = 1024;

    internal readonly record struct RecordAction(int Type, int Player, int Tick, int Target1, int Target2, int Target3,
        int PId, string Data);

    private readonly record struct RecordEvent(int Type, int Player);

    public string? raw;
    public long tick;
    public bool ack;
    public long fill;
    public List<Dictionary<string, object?>>? actions;
    public List<Dictionary<string, object?>>? events;

    // Read from a server message: such a record must carry a payload, decoded into these (the lists above are the
    // local battle's, filled in memory).
    private bool _received;
    private readonly List<RecordAction> _recordActions = new(4);
    private readonly List<RecordEvent> _recordEvents = new(4);

    // Or the payload lies in the text of the frame it came in (see Receive), read in place.
    private ReadOnlyMemory<char> _frame;
    private bool _inFrame;

    public TickEvent()
    {
        name = NAME;
    }

    public TickEvent(Dictionary<string, object?>? data)
        : this()
    {
        Deserialize(data);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        _received = true;
        _frame = default;
        _inFrame = false;
        _recordActions.Clear();
        _recordEvents.Clear();
        UpdateFromSource(source, "raw", ref raw);
    }

    /// <summary>
    /// Makes this event the record whose Base64 payload is the given stretch of a received frame's text: the match
    /// socket reuses one event for all its records, so receiving one makes neither a payload string nor an event.
    /// </summary>
    public void Receive(ReadOnlyMemory<char> payload)
    {
        _received = true;
        raw = null;
        _frame = payload;
        _inFrame = true;
        tick = 0;
        fill = 0;
        ack = false;
        actions?.Clear();
        events?.Clear();
        _recordActions.Clear();
        _recordEvents.Clear();
    }

    /// <summary>An action of the local battle into this tick's update, taken as a received record's are.</summary>
    internal void AddLocalAction(RecordAction action) => _recordActions.Add(action);

    /// <summary>The local battle's actions of this tick so far.</summary>
    internal IReadOnlyList<RecordAction> LocalActions => _recordActions;

    internal void ClearLocalActions() => _recordActions.Clear();

    private ReadOnlySpan<char> Payload => raw != null ? raw.AsSpan() : _frame.Span;

    /// <summary>
    /// Decodes <see cref="raw"/> into the record's actions and events, read by <see cref="Execute"/>. Throws
    /// <see cref="FormatException"/> when the text is not Base64 or the record's length is not the one its counts
    /// announce.
    /// </summary>
    public void ParseRaw()
    {
        _recordActions.Clear();
        _recordEvents.Clear();
        if ((raw == null && !_inFrame) || !Convert.TryFromBase64Chars(Payload, _buffer, out var length))
            throw new FormatException("tick record: not Base64, or longer than any record");
        var bytes = new ReadOnlySpan<byte>(_buffer, 0, length);
        if (length < HEADER_BYTES)
            throw new FormatException($"tick record: {length} bytes, shorter than its header");
        int a = bytes[4], e = bytes[5];
        var expected = HEADER_BYTES + ACTION_BYTES * a + EVENT_BYTES * e;
        if (length != expected)
            throw new FormatException($"tick record: {length} bytes where its counts make {expected}");

        tick = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        fill = bytes[2];
        ack = bytes[3] != 0;
        var offset = HEADER_BYTES;
        for (var i = 0; i < a; i++, offset += ACTION_BYTES)
        {
            var r = bytes.Slice(offset, ACTION_BYTES);
            _recordActions.Add(new RecordAction(r[0], r[1], BinaryPrimitives.ReadUInt16LittleEndian(r[2..]),
                BinaryPrimitives.ReadInt16LittleEndian(r[4..]), BinaryPrimitives.ReadInt16LittleEndian(r[6..]),
                BinaryPrimitives.ReadInt16LittleEndian(r[8..]), BinaryPrimitives.ReadInt16LittleEndian(r[10..]),
                Text(r.Slice(12, DATA_BYTES))));
        }
        for (var i = 0; i < e; i++, offset += EVENT_BYTES)
        {
            var r = bytes.Slice(offset, EVENT_BYTES);
            _recordEvents.Add(new RecordEvent(BinaryPrimitives.ReadUInt16LittleEndian(r),
                BinaryPrimitives.ReadUInt16LittleEndian(r[4..])));
        }
    }

    // The data bytes as UTF-8 without the zeros around them, the text made once.
    private static string Text(ReadOnlySpan<byte> data)
    {
        Span<char> chars = stackalloc char[DATA_BYTES];
        var text = chars[..Encoding.UTF8.GetChars(data, chars)].Trim('\0');
        if (_textsBySpan.TryGetValue(text, out var made))
            return made;
        made = text.ToString();
        if (_texts.Count < MAX_TEXTS)
            _texts[made] = made;
        return made;
    }

    /// <summary>A record with no battle to go to: its updates are let go, and the listeners told.</summary>
    public override void Execute() => Execute(null);

    /// <summary>
    /// Hands the runner the tick's update and the empty updates of the fill ticks, then tells the listeners. A
    /// received record that cannot be read, or that the running battle's schedule does not allow, is logged and
    /// dropped whole (no update, no listener), and the runner is told.
    /// </summary>
    public void Execute(SimulationManager? runner)
    {
        if (!Payload.IsEmpty)
        {
            try
            {
                ParseRaw();
            }
            catch (FormatException e)
            {
                Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "TickEvent dropped: {0}", e.Message);
                runner?.RefuseRecord("unreadable");
                return;
            }
        }
        else if (_received)
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "TickEvent dropped: no record");
            runner?.RefuseRecord("no record");
            return;
        }
        if (_received && runner?.RefusalOf((int)tick, (int)fill) is { } refusal)
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "TickEvent dropped: {0}", refusal);
            runner.RefuseRecord(refusal);
            return;
        }

        var su = Sim.SimulationUpdate.Create(UPDATE_ACTION_ROOM, UPDATE_EVENT_ROOM);
        su.ticks = (int)tick;
        su.ack = ack;
        if (actions != null)
        {
            for (var i = 0; i < actions.Count; i++)
                su.AddAction(Sim.PlayerAction.FromDictionary(actions[i]));
        }
        // A received record's actions come from the simulation's pool and go back to it with their update.
        foreach (var ra in _recordActions)
            su.AddAction(Sim.PlayerAction.Create(ra.Player, ra.Type, ra.Data, ra.Target1, ra.Target2, ra.Target3, ra.PId,
                ra.Tick));
        if (events != null)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                AddConnectionEvent(su, Convert.ToInt32(ev["type"], System.Globalization.CultureInfo.InvariantCulture),
                    Convert.ToInt32(ev["playerId"], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        foreach (var re in _recordEvents)
            AddConnectionEvent(su, re.Type, re.Player);
        Hand(runner, su);
        for (var i = 1; i <= fill; i++)
        {
            var empty = Sim.SimulationUpdate.Create(UPDATE_ACTION_ROOM, UPDATE_EVENT_ROOM);
            empty.ticks = (int)(tick + i);
            empty.ack = false;
            Hand(runner, empty);
        }
        base.Execute();
    }

    private static void AddConnectionEvent(Sim.SimulationUpdate su, int type, int player)
    {
        if (type == PLAYER_DISCONNECT)
            su.AddEvent(Sim.PlayerDisconnectEvent.Create(player));
        else if (type == PLAYER_CONNECT)
            su.AddEvent(Sim.PlayerConnectEvent.Create(player));
    }

    private static void Hand(SimulationManager? runner, Sim.SimulationUpdate su)
    {
        if (runner != null)
            runner.AddServerUpdate(su, false);
        else
            su.Release();
    }
}
