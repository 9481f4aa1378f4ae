using System.Buffers.Binary;
using System.Text;

namespace Vornel.Server.Matches;

/// <summary>One action as a record carries it. <see cref="Data"/> is at most 20 bytes of UTF-8.</summary>
public readonly record struct RecordAction(int Type, int Player, int Tick, int Target1, int Target2, int Target3,
    int PId, string Data);

/// <summary>A player who connected (1000) or disconnected (1001).</summary>
public readonly record struct ConnectionEvent(int Type, int Tick, int PlayerId)
{
    public const int Connected = 1000;
    public const int Disconnected = 1001;
}

/// <summary>The binary tick record of "TickEvent": a 6-byte header (u16 tick, u8 fill, u8 ack, u8 action count,
/// u8 event count), 32 bytes per action (u8 type, u8 player, u16 tick, i16 targets 1-3, i16 prediction id, 20 bytes
/// of zero-padded UTF-8 data), 6 bytes per connection event (u16 type, u16 tick, u16 player); little-endian.</summary>
public static class TickRecord
{
    public const int HeaderBytes = 6;
    public const int ActionBytes = 32;
    public const int EventBytes = 6;
    public const int DataBytes = 20;
    public const int MaxTick = ushort.MaxValue;
    public const int MaxEntries = byte.MaxValue;

    /// <summary>Writes one record. Only the actions of <paramref name="recipient"/> keep their prediction id: the
    /// client drops its prediction whose id matches that of any action of the tick, so other players' ids must not
    /// reach it. Recipient 0 zeroes every id.</summary>
    public static byte[] Encode(int tick, int fill, bool ack, IReadOnlyList<RecordAction> actions,
        IReadOnlyList<ConnectionEvent> events, int recipient)
    {
        if (tick is < 0 or > MaxTick)
            throw new ArgumentOutOfRangeException(nameof(tick), tick, "a record's tick fits 16 bits");
        if (fill is < 0 or > byte.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(fill), fill, "a record's fill fits 8 bits");
        if (actions.Count > MaxEntries || events.Count > MaxEntries)
            throw new ArgumentException("a record holds at most 255 actions and 255 events");
        var bytes = new byte[HeaderBytes + ActionBytes * actions.Count + EventBytes * events.Count];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)tick);
        span[2] = (byte)fill;
        span[3] = ack ? (byte)1 : (byte)0;
        span[4] = (byte)actions.Count;
        span[5] = (byte)events.Count;
        var at = HeaderBytes;
        foreach (var a in actions)
        {
            var r = span.Slice(at, ActionBytes);
            r[0] = (byte)Fit(a.Type, 0, byte.MaxValue, "type");
            r[1] = (byte)Fit(a.Player, 0, byte.MaxValue, "player");
            BinaryPrimitives.WriteUInt16LittleEndian(r[2..], (ushort)Fit(a.Tick, 0, ushort.MaxValue, "tick"));
            BinaryPrimitives.WriteInt16LittleEndian(r[4..], (short)Fit(a.Target1, short.MinValue, short.MaxValue, "target1"));
            BinaryPrimitives.WriteInt16LittleEndian(r[6..], (short)Fit(a.Target2, short.MinValue, short.MaxValue, "target2"));
            BinaryPrimitives.WriteInt16LittleEndian(r[8..], (short)Fit(a.Target3, short.MinValue, short.MaxValue, "target3"));
            BinaryPrimitives.WriteInt16LittleEndian(r[10..],
                a.Player == recipient ? (short)Fit(a.PId, 0, short.MaxValue, "pId") : (short)0);
            if (Encoding.UTF8.GetByteCount(a.Data) > DataBytes)
                throw new ArgumentException($"action data \"{a.Data}\" is longer than {DataBytes} bytes");
            Encoding.UTF8.GetBytes(a.Data, r[12..]);
            at += ActionBytes;
        }
        foreach (var e in events)
        {
            var r = span.Slice(at, EventBytes);
            BinaryPrimitives.WriteUInt16LittleEndian(r, (ushort)Fit(e.Type, 0, ushort.MaxValue, "event type"));
            BinaryPrimitives.WriteUInt16LittleEndian(r[2..], (ushort)Fit(e.Tick, 0, ushort.MaxValue, "event tick"));
            BinaryPrimitives.WriteUInt16LittleEndian(r[4..], (ushort)Fit(e.PlayerId, 0, ushort.MaxValue, "event player"));
            at += EventBytes;
        }
        return bytes;
    }

    private static int Fit(int value, int min, int max, string field) =>
        value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(field, value, $"a record's {field} lies in {min}..{max}");

    /// <summary>The "TickEvent" push of one record, as the UTF-8 text of the frame.</summary>
    public static byte[] TickEventFrame(byte[] record) =>
        Encoding.UTF8.GetBytes("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"" +
                               Convert.ToBase64String(record) + "\"}}]}");
}
