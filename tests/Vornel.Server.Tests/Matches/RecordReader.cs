using System.Buffers.Binary;
using System.Text;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>A tick record read as the client reads it: little-endian, data trimmed of zero characters at both ends.</summary>
public sealed record DecodedRecord(int Tick, int Fill, bool Ack, RecordAction[] Actions, ConnectionEvent[] Events);

public static class RecordReader
{
    public static DecodedRecord Decode(string raw)
    {
        var b = Convert.FromBase64String(raw);
        int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
        int actions = b[4], events = b[5];
        Assert.Equal(6 + 32 * actions + 6 * events, b.Length);
        var a = new RecordAction[actions];
        for (var i = 0; i < actions; i++)
        {
            var o = 6 + 32 * i;
            var data = Encoding.UTF8.GetString(b, o + 12, 20).Trim('\0');
            a[i] = new RecordAction(b[o], b[o + 1], U16(o + 2), I16(o + 4), I16(o + 6), I16(o + 8), I16(o + 10), data);
        }
        var e = new ConnectionEvent[events];
        for (var i = 0; i < events; i++)
        {
            var o = 6 + 32 * actions + 6 * i;
            e[i] = new ConnectionEvent(U16(o), U16(o + 2), U16(o + 4));
        }
        return new DecodedRecord(U16(0), b[2], b[3] != 0, a, e);
    }
}

/// <summary>A match clock the test moves: loops wake when it moves, and wait for it otherwise.</summary>
public sealed class ManualClock(long startMs = 1_000) : IMatchClock
{
    private long _now = startMs;

    public long NowMs => Interlocked.Read(ref _now);

    public event Action? Advanced;

    public int RealWaitMs(long dueMs) => dueMs <= NowMs ? 0 : -1;

    public void Advance(long ms)
    {
        Interlocked.Add(ref _now, ms);
        Advanced?.Invoke();
    }
}
