using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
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
        var bytes = new byte[Length(tick, fill, actions, events)];
        Write(bytes, tick, fill, ack, actions, events, recipient);
        return bytes;
    }

    private static int Length(int tick, int fill, IReadOnlyList<RecordAction> actions,
        IReadOnlyList<ConnectionEvent> events)
    {
        if (tick is < 0 or > MaxTick)
            throw new ArgumentOutOfRangeException(nameof(tick), tick, "a record's tick fits 16 bits");
        if (fill is < 0 or > byte.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(fill), fill, "a record's fill fits 8 bits");
        if (actions.Count > MaxEntries || events.Count > MaxEntries)
            throw new ArgumentException("a record holds at most 255 actions and 255 events");
        return HeaderBytes + ActionBytes * actions.Count + EventBytes * events.Count;
    }

    private static void Write(Span<byte> span, int tick, int fill, bool ack, IReadOnlyList<RecordAction> actions,
        IReadOnlyList<ConnectionEvent> events, int recipient)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)tick);
        span[2] = (byte)fill;
        span[3] = ack ? (byte)1 : (byte)0;
        span[4] = (byte)actions.Count;
        span[5] = (byte)events.Count;
        var at = HeaderBytes;
        for (var i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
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
            var data = r[12..];
            data.Clear();
            Encoding.UTF8.GetBytes(a.Data, data);
            at += ActionBytes;
        }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var r = span.Slice(at, EventBytes);
            BinaryPrimitives.WriteUInt16LittleEndian(r, (ushort)Fit(e.Type, 0, ushort.MaxValue, "event type"));
            BinaryPrimitives.WriteUInt16LittleEndian(r[2..], (ushort)Fit(e.Tick, 0, ushort.MaxValue, "event tick"));
            BinaryPrimitives.WriteUInt16LittleEndian(r[4..], (ushort)Fit(e.PlayerId, 0, ushort.MaxValue, "event player"));
            at += EventBytes;
        }
    }

    private static int Fit(int value, int min, int max, string field) =>
        value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(field, value, $"a record's {field} lies in {min}..{max}");

    private static ReadOnlySpan<byte> FramePrefix => "{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\""u8;
    private static ReadOnlySpan<byte> FrameSuffix => "\"}}]}"u8;

    /// <summary>The "TickEvent" push of one record for <paramref name="recipient"/>, written straight into the
    /// frame's text: the one allocation is the frame, which the recipients' queues hold until it is sent.</summary>
    public static byte[] TickEventFrame(int tick, int fill, bool ack, IReadOnlyList<RecordAction> actions,
        IReadOnlyList<ConnectionEvent> events, int recipient)
    {
        var length = Length(tick, fill, actions, events);
        var rented = length > 512 ? ArrayPool<byte>.Shared.Rent(length) : null;
        var record = rented != null ? rented.AsSpan(0, length) : stackalloc byte[length];
        Write(record, tick, fill, ack, actions, events, recipient);
        var frame = new byte[FrameLength(length)];
        WriteFrame(frame, record);
        if (rented != null)
            ArrayPool<byte>.Shared.Return(rented);
        return frame;
    }

    /// <summary>The frame of a record with no action and no event. Those make up nearly every record and carry
    /// nothing of their match, so every match shares one frame per tick: sending them allocates nothing.</summary>
    public static byte[] EmptyTickEventFrame(int tick, int fill, bool ack)
    {
        var slot = tick * 2 + (ack ? 1 : 0);
        if (tick is >= 0 and <= MaxTick && Volatile.Read(ref EmptyFrames[slot]) is { } cached && cached.Fill == fill)
            return cached.Bytes;
        var bytes = TickEventFrame(tick, fill, ack, [], [], 0);
        Volatile.Write(ref EmptyFrames[slot], new EmptyFrame(fill, bytes));
        return bytes;
    }

    private sealed record EmptyFrame(int Fill, byte[] Bytes);

    /// <summary>Made as ticks are first reached; a frame once made is never changed (a race makes it twice).</summary>
    private static readonly EmptyFrame?[] EmptyFrames = new EmptyFrame?[(MaxTick + 1) * 2];

    private static int FrameLength(int recordLength) =>
        FramePrefix.Length + Base64.GetMaxEncodedToUtf8Length(recordLength) + FrameSuffix.Length;

    private static void WriteFrame(Span<byte> frame, ReadOnlySpan<byte> record)
    {
        FramePrefix.CopyTo(frame);
        var at = FramePrefix.Length;
        Base64.EncodeToUtf8(record, frame[at..], out _, out var written);
        FrameSuffix.CopyTo(frame[(at + written)..]);
    }
}
