/*
 * Pins down the binary tick record and the JSON event frame that carries it as base64. Fixed
 * vectors and sizes hold the byte layout, while decoding through RecordReader checks edge values
 * and who sees a prediction id. The frame tests compare the direct frame builders with text put
 * together from Encode. The tests of empty frames also hold the reuse of arrays and the allocation
 * limits, so the order of their calls matters.
 */
using System.Text;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

public class TickRecordTests
{
    /// <summary>
    /// The second value, 2, is the sender and the 7 is the prediction id, which is kept only when
    /// the recipient is 2 as well.
    /// </summary>
    private static readonly RecordAction RiflePlay = new(1, 2, 120, 5, -20, 3, 7, "bl_rifle");

    [Fact]
    public void RecordsEncodeToTheGoldenVectors()
    {
        Assert.Equal("AQAJAAAA", Convert.ToBase64String(TickRecord.Encode(1, 9, false, [], [], 2)));
        var full = TickRecord.Encode(120, 4, true, [RiflePlay], [new ConnectionEvent(1001, 120, 3)], recipient: 2);
        Assert.Equal("eAAEAQEBAQJ4AAUA7P8DAAcAYmxfcmlmbGUAAAAAAAAAAAAAAADpA3gAAwA=", Convert.ToBase64String(full));
        // A 6-byte header, 32 bytes for the action and 6 for the connection event make 44.
        Assert.Equal(6 + 32 + 6, full.Length);
    }

    /// <summary>
    /// Builds the frame independently from Encode's bytes. The comparison is of exact text, so key
    /// order and spacing count too.
    /// </summary>
    private static string ExpectedFrame(byte[] record) =>
        "{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"" + Convert.ToBase64String(record) + "\"}}]}";

    /// <summary>
    /// The first three rows give records of 6, 44 and 70 bytes, which leave 0, 2 and 1 bytes over
    /// after groups of three, so each form of base64 padding is met.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] // an empty record
    [InlineData(1, 1)]
    [InlineData(2, 0)] // 2 actions: base64 padding of one byte
    [InlineData(20, 3)] // past the stack buffer
    [InlineData(255, 255)]
    public void FramesAreTheTickEventOfTheEncodedRecord(int actions, int events)
    {
        // Differing targets and alternating empty text make a swapped or repeated action show up
        // in the comparison.
        var list = Enumerable.Range(0, actions).Select(i => RiflePlay with { Target1 = i, Data = i % 2 == 0 ? "bl_rifle" : "" })
            .ToArray();
        var connections = Enumerable.Range(0, events).Select(i => new ConnectionEvent(1000 + i % 2, 120, i)).ToArray();
        var frame = TickRecord.TickEventFrame(120, 1, true, list, connections, recipient: 2);
        Assert.Equal(ExpectedFrame(TickRecord.Encode(120, 1, true, list, connections, 2)), Encoding.UTF8.GetString(frame));
    }

    [Fact]
    public void EmptyRecordsShareOneFramePerTick()
    {
        var frame = TickRecord.EmptyTickEventFrame(301, 1, false);
        Assert.Equal(ExpectedFrame(TickRecord.Encode(301, 1, false, [], [], 0)), Encoding.UTF8.GetString(frame));
        // The same array must come back, not an equal copy, so whoever receives a frame must not
        // write into it.
        Assert.Same(frame, TickRecord.EmptyTickEventFrame(301, 1, false));
        Assert.Equal(ExpectedFrame(TickRecord.Encode(301, 1, true, [], [], 0)),
            Encoding.UTF8.GetString(TickRecord.EmptyTickEventFrame(301, 1, true)));
        // The last record of the tick range has a shorter fill than the rest.
        Assert.Equal(ExpectedFrame(TickRecord.Encode(301, 0, false, [], [], 0)),
            Encoding.UTF8.GetString(TickRecord.EmptyTickEventFrame(301, 0, false)));
        // Asks for the first frame again after other ack and fill values were used for the same
        // tick; its bytes must still be right, though identity is not checked here.
        Assert.Equal(ExpectedFrame(TickRecord.Encode(301, 1, false, [], [], 0)),
            Encoding.UTF8.GetString(TickRecord.EmptyTickEventFrame(301, 1, false)));
    }

    [Fact]
    public void AnEmptyRecordAllocatesNothingOnceItsTickWasReachedAndABusyOneOnlyItsFrame()
    {
        // This call and the one for tick 779 get one-time work done first, so that the measured
        // calls below do not count it.
        TickRecord.EmptyTickEventFrame(777, 1, false);
        RecordAction[] actions = [RiflePlay];
        TickRecord.TickEventFrame(779, 1, false, actions, [], 2);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it; an await between the two readings could move to another thread and spoil the
        // difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            TickRecord.EmptyTickEventFrame(777, 1, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        before = GC.GetAllocatedBytesForCurrentThread();
        var frame = TickRecord.TickEventFrame(779, 1, false, actions, [], 2);
        // The array's header and its rounding up to whole words.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, frame.Length, frame.Length + 32);
    }

    [Theory]
    [InlineData(2, 7)] // the sender keeps its prediction id
    [InlineData(1, 0)] // everyone else gets none
    [InlineData(0, 0)] // a record for nobody in particular (a resumed client's history)
    public void OnlyTheSenderSeesItsPredictionId(int recipient, int pId)
    {
        var decoded = RecordReader.Decode(Convert.ToBase64String(
            TickRecord.Encode(120, 4, true, [RiflePlay], [], recipient)));
        Assert.Equal(pId, decoded.Actions[0].PId);
        Assert.Equal(RiflePlay with { PId = pId }, decoded.Actions[0]);
    }

    /// <summary>
    /// The texts are exactly 20 bytes, empty, and three characters that take 7 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(65535, 0, "abcdefghijklmnopqrst", -32768, 32767)]
    [InlineData(0, 255, "", -1, 0)]
    [InlineData(300, 1, "é€ü", 0, -1)]
    public void EdgeValuesRoundTrip(int tick, int fill, string data, int t1, int t2)
    {
        // The sender is 255, like the recipient passed below; otherwise the prediction id 32767
        // would decode as 0 and the whole action would not compare equal.
        var action = new RecordAction(128, 255, tick, t1, t2, 0, 32767, data);
        var decoded = RecordReader.Decode(Convert.ToBase64String(
            TickRecord.Encode(tick, fill, false, [action], [new ConnectionEvent(1000, tick, 255)], 255)));
        Assert.Equal((tick, fill, false), (decoded.Tick, decoded.Fill, decoded.Ack));
        Assert.Equal(action, decoded.Actions[0]);
        Assert.Equal(new ConnectionEvent(1000, tick, 255), decoded.Events[0]);
    }

    /// <summary>
    /// Each row goes one past a single limit: tick 65535, fill 255, 20 bytes of text, target 32767.
    /// </summary>
    [Theory]
    [InlineData(65536, 0, "x", 0)]
    [InlineData(1, 256, "x", 0)]
    [InlineData(1, 0, "abcdefghijklmnopqrstu", 0)] // 21 bytes
    [InlineData(1, 0, "x", 32768)]
    public void ValuesTheRecordCannotHoldAreRefused(int tick, int fill, string data, int target)
    {
        var action = new RecordAction(1, 1, 1, target, 0, 0, 0, data);
        Assert.ThrowsAny<ArgumentException>(() => TickRecord.Encode(tick, fill, false, [action], [], 1));
    }
}
