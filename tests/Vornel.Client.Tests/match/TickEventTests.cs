/*
 * Checks how a tick event's Base64 record is decoded into server updates held by the match runner.
 * Record builds the bytes, Receive passes them through the same create, deserialize and execute
 * steps as an event from the server, and Describe turns the resulting update into text to compare.
 * No match is started, so the updates stay in the runner and can be read back by tick. A record
 * that does not fit its own counts must leave no update behind and must not block later ones.
 */
using System.Buffers.Binary;
using System.Text;
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Match;
using Vornel.Client.Net;

/// <summary>
/// Receive works on the static Game.SimulationMgr and the listeners are static too, so these tests
/// may not run beside others that use them.
/// </summary>
[Collection(GlobalState.Name)]
public class TickEventTests
{
    /// <summary>A tick record written field by field, as the server writes one.</summary>
    private static string Record(int tick, int fill, bool ack, (int type, int player, int tick, short t1, short t2,
        short t3, short pId, byte[] data)[]? actions = null, (int type, int tick, int player)[]? events = null)
    {
        actions ??= Array.Empty<(int, int, int, short, short, short, short, byte[])>();
        events ??= Array.Empty<(int, int, int)>();
        // A header of 6 bytes, then 32 for each action and 6 for each event, with no padding. One
        // action and one event make 44 bytes.
        var bytes = new byte[6 + 32 * actions.Length + 6 * events.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)tick);
        bytes[2] = (byte)fill;
        bytes[3] = (byte)(ack ? 1 : 0);
        // Each count is a single byte, so a record built here can announce at most 255 actions and
        // 255 events.
        bytes[4] = (byte)actions.Length;
        bytes[5] = (byte)events.Length;
        var o = 6;
        foreach (var a in actions)
        {
            bytes[o] = (byte)a.type;
            bytes[o + 1] = (byte)a.player;
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(o + 2), (ushort)a.tick);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 4), a.t1);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 6), a.t2);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 8), a.t3);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(o + 10), a.pId);
            // The data must not exceed 20 bytes, the room left after the 12 bytes of fields.
            // Longer data would run into the next entry or past the end of the array.
            a.data.CopyTo(bytes, o + 12);
            o += 32;
        }
        foreach (var e in events)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(o), (ushort)e.type);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(o + 2), (ushort)e.tick);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(o + 4), (ushort)e.player);
            o += 6;
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Pads the text with zeros up to the field's size: "bl_rifle" has 8 bytes and takes 12 zeros
    /// to fill 20.
    /// </summary>
    private static byte[] Data(string text, int zeros) =>
        Encoding.UTF8.GetBytes(text).Concat(new byte[zeros]).ToArray();

    /// <summary>
    /// A null leaves the "raw" key out altogether, which is a different case from an empty string.
    /// </summary>
    private static void Receive(string? raw)
    {
        var data = new Dictionary<string, object?>();
        if (raw != null)
            data["raw"] = raw;
        var e = (TickEvent)ServerEvent.Instantiate("TickEvent");
        e.Deserialize(data);
        e.Execute(Game.SimulationMgr);
    }

    /// <summary>
    /// Puts the whole content of an update into one line, so a stray action or event shows up as a
    /// difference. The cast expects player events and would throw on any other kind.
    /// </summary>
    private static string Describe(SimulationUpdate? u)
    {
        if (u == null)
            return "none";
        var parts = new List<string> { "tick " + u.ticks, u.ack ? "ack" : "no ack" };
        foreach (var a in u.GetActions())
            parts.Add($"action type {a.type} player {a.player} tick {a.tick} targets {a.target1},{a.target2},{a.target3} pId {a.pId} \"{a.data}\"");
        foreach (var ev in u.GetEvents())
            parts.Add($"{ev.type} player {((PlayerEvent)ev).playerId}");
        return string.Join("; ", parts);
    }

    /// <summary>
    /// Each row names the ticks to read back and the text expected for each of them. The two rows
    /// called vectors give fixed strings, so the decoding is also checked without relying on
    /// Record, whose layout could be wrong in the same way.
    /// </summary>
    public static TheoryData<string, string, int[], string[]> Records => new()
    {
        {
            "header only: one empty update",
            Record(5, 0, false), new[] { 5 }, new[] { "tick 5; no ack" }
        },
        {
            "tick 120 fill 4 ack: 120 to 124, only the first carries anything",
            Record(120, 4, true, new[] { (1, 2, 120, (short)5, (short)-20, (short)3, (short)7, Data("bl_rifle", 12)) },
                new[] { (1001, 120, 3) }),
            new[] { 120, 121, 122, 123, 124 },
            new[]
            {
                "tick 120; ack; action type 1 player 2 tick 120 targets 5,-20,3 pId 7 \"bl_rifle\"; PlayerDisconnect player 3",
                "tick 121; no ack", "tick 122; no ack", "tick 123; no ack", "tick 124; no ack",
            }
        },
        {
            "20 data bytes without a terminating zero are taken whole",
            Record(9, 0, false, new[] { (4, 1, 9, (short)0, (short)0, (short)0, (short)0, Data("abcdefghijklmnopqrst", 0)) }),
            new[] { 9 }, new[] { "tick 9; no ack; action type 4 player 1 tick 9 targets 0,0,0 pId 0 \"abcdefghijklmnopqrst\"" }
        },
        {
            "FF FF reads -1 as a target and 65535 as a tick",
            Record(65535, 0, false, new[] { (8, 2, 65535, (short)-1, (short)0, (short)0, (short)0, new byte[20]) }),
            new[] { 65535 }, new[] { "tick 65535; no ack; action type 8 player 2 tick 65535 targets -1,0,0 pId 0 \"\"" }
        },
        {
            "a connect event for player 3 lands on the record's tick whatever tick it names",
            Record(40, 1, false, events: new[] { (1000, 7, 3) }),
            new[] { 40, 41 }, new[] { "tick 40; no ack; PlayerConnect player 3", "tick 41; no ack" }
        },
        {
            "an unknown event type is skipped",
            Record(12, 0, true, events: new[] { (999, 12, 2), (1001, 12, 1) }),
            new[] { 12 }, new[] { "tick 12; ack; PlayerDisconnect player 1" }
        },
        {
            "the empty-record vector: tick 1 fill 9",
            "AQAJAAAA", new[] { 1, 10 }, new[] { "tick 1; no ack", "tick 10; no ack" }
        },
        {
            "the play-and-disconnect vector",
            "eAAEAQEBAQJ4AAUA7P8DAAcAYmxfcmlmbGUAAAAAAAAAAAAAAADpA3gAAwA=",
            new[] { 120, 124 },
            new[]
            {
                "tick 120; ack; action type 1 player 2 tick 120 targets 5,-20,3 pId 7 \"bl_rifle\"; PlayerDisconnect player 3",
                "tick 124; no ack",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_becomes_server_updates(string name, string raw, int[] ticks, string[] expected)
    {
        using var world = new MatchWorld();
        Receive(raw);
        var got = ticks.Select(t => Describe(world.Runner.GetServerUpdate(t))).ToArray();
        // Assert.True is used so that the message can carry the row's name and the texts that were
        // read.
        Assert.True(expected.SequenceEqual(got), name + ":\n" + string.Join("\n", got));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The first record for a tick wins as a whole. The second has no acknowledgement and no
    /// action, so any overwriting or merging of the flag would show in the text.
    /// </summary>
    [Fact]
    public void A_second_record_for_a_held_tick_changes_nothing()
    {
        using var world = new MatchWorld();
        Receive(Record(30, 0, true, new[] { (1, 1, 30, (short)1, (short)2, (short)3, (short)4, Data("bl_rifle", 12)) }));
        Receive(Record(30, 0, false));
        Assert.Equal("tick 30; ack; action type 1 player 1 tick 30 targets 1,2,3 pId 4 \"bl_rifle\"",
            Describe(world.Runner.GetServerUpdate(30)));
        Assert.Equal(30, world.Runner.CurrentServerTick);
    }

    /// <summary>
    /// The byte arrays name tick 50, which is where the test looks for a leftover. The first
    /// announces one action and would need 38 bytes but has 6; the second has 7 where its counts
    /// allow 6.
    /// </summary>
    public static TheoryData<string, string?> Malformed => new()
    {
        { "truncated: counts announce an action that is not there", Convert.ToBase64String(new byte[] { 50, 0, 0, 0, 1, 0 }) },
        { "over-long: a byte beyond what the counts announce", Convert.ToBase64String(new byte[] { 50, 0, 0, 0, 0, 0, 0 }) },
        { "shorter than a header", Convert.ToBase64String(new byte[] { 50, 0 }) },
        { "not Base64", "eAAE*QEB" },
        { "empty", "" },
        { "absent", null },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_record_is_logged_and_dropped_whole_and_later_ones_still_apply(string name, string? raw)
    {
        using var world = new MatchWorld();
        var heard = 0;
        ServerEvent.Callback listener = _ => heard++;
        ServerEvent.AddListener("TickEvent", listener);
        try
        {
            Receive(raw);
            // Exactly one error: the failure is reported, and only once.
            Assert.True(world.Errors.Count == 1, name);
            Assert.Null(world.Runner.GetServerUpdate(50));
            // Tick 0 is checked as well, because an event left at its default values could
            // otherwise be filed there.
            Assert.Null(world.Runner.GetServerUpdate(0));
            // Listeners are not told of a dropped record, so they never see an event that is only
            // partly decoded.
            Assert.Equal(0, heard);

            Receive(Record(51, 0, false));
            Assert.NotNull(world.Runner.GetServerUpdate(51));
            Assert.Equal(1, heard);
        }
        finally
        {
            // Listeners are registered statically and would go on counting in later tests.
            ServerEvent.RemoveListener("TickEvent", listener);
        }
    }
}
