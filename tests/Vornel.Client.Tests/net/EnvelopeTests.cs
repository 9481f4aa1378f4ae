/*
 * Feeds text frames to the transports of a SocketRig, dispatches them, and compares which probe
 * events were applied, what was logged and what went out. A received frame waits for Dispatch:
 * there the game socket puts replies in cmdId order behind the pushes, while the match socket
 * keeps the order of arrival. Run plays scripts of such steps; the other tests build their input
 * by hand. Sockets, listeners and developer mode are process-wide, so the class belongs to the
 * GlobalState collection and tests put back what they replace in finally blocks.
 */
using Vornel.Engine;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>The message envelope of both sockets: numbering, reply order, pushes, and what bad frames do.</summary>
[Collection(GlobalState.Name)]
public sealed class EnvelopeTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so numbering, log and applied events start
    /// afresh every time.
    /// </summary>
    private readonly SocketRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // A script of steps: "send N" requests, "reply ID V…" / "push V…" frames of probe events, "bare ID" (a reply
    // without "events"), "none ID" (an empty list), "dispatch", "connect" (a new connection), "expect A,B".
    private void Run(string script)
    {
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            // The argument of "expect" is a comma list such as "1,2", which int.Parse would
            // refuse, so it is left as text.
            var numbers = w[0] == "expect" ? [] : w.Skip(1).Select(int.Parse).ToArray();
            switch (w[0])
            {
                case "send":
                    for (var i = 0; i < numbers[0]; i++)
                        _rig.Request();
                    break;
                // The first number is the cmdId and the rest are probe values: "reply 1 4 5"
                // answers request 1 with two events.
                case "reply": _rig.GameTransport.Receive(SocketRig.Reply(numbers[0], numbers[1..])); break;
                case "push": _rig.GameTransport.Receive(SocketRig.Push(numbers)); break;
                case "bare": _rig.GameTransport.Receive("{\"cmdId\": " + numbers[0] + "}"); break;
                case "none": _rig.GameTransport.Receive("{\"cmdId\": " + numbers[0] + ", \"events\": []}"); break;
                case "dispatch": _rig.Dispatch(); break;
                case "connect":
                    _rig.Socket.Connect("ws://127.0.0.1:3");
                    _rig.GameTransport.Open();
                    break;
                case "expect":
                    // A script never clears Applied, so an "expect" names all events since its
                    // start: "expect 1" is followed by "expect 1,2,3", not by "expect 2,3".
                    Assert.Equal(w.Length > 1 ? w[1].Split(',').Select(v => "applied " + v) : [], _rig.Applied);
                    break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// In the second case reply 3 is held back until 2 arrives, so the first dispatch applies 1
    /// alone. In the fourth, replies without events still move AckId to 2, while request 3 stays
    /// unanswered. In the fifth, the waiting reply 2 is lost with its connection and the next
    /// request is number 1 again.
    /// </summary>
    [Theory]
    [InlineData("send 2; reply 2 2; reply 1 1; dispatch; expect 1,2", 2, 2)]
    [InlineData("send 3; reply 1 1; reply 3 3; dispatch; expect 1; reply 2 2; dispatch; expect 1,2,3", 3, 3)]
    [InlineData("send 1; reply 1 1; push 9; dispatch; expect 9,1", 1, 1)]
    [InlineData("send 3; bare 1; none 2; dispatch; expect", 3, 2)]
    [InlineData("send 2; reply 2 2; connect; dispatch; expect; send 1; reply 1 1; dispatch; expect 1", 1, 1)]
    [InlineData("send 1; dispatch; reply 1 4 5; push 6; push 7; dispatch; expect 6,7,4,5", 1, 1)]
    public void Replies_go_in_cmdId_order_after_the_pushes_and_a_connection_numbers_afresh(string script, long sendId, long ackId)
    {
        Run(script);
        Assert.Equal((sendId, ackId), (_rig.Socket.SendId, _rig.Socket.AckId));
    }

    /// <summary>
    /// ServerCommand returns the number a request got: 1 and 2 on the game socket, 0 for a match
    /// request, which uses up no number, and -1 when there is no game socket.
    /// </summary>
    [Fact]
    public void The_first_request_of_a_connection_is_1_and_battle_requests_go_to_the_match_socket_unnumbered()
    {
        Assert.Equal(1, Game.ServerCommand("PingServer"));
        Assert.Equal(0, Game.ServerCommand("MatchAck", new Dictionary<string, object?> { ["tick"] = 121L }));
        var action = new Dictionary<string, object?> { ["type"] = 1L, ["cmdId"] = 99L };
        Assert.Equal(0, Game.ServerCommand("MatchAction", action));
        // The caller's own "command" and "cmdId" are overwritten on the game socket: this goes out
        // as FetchRankings with number 2, not as "x" with 50.
        Assert.Equal(2, Game.ServerCommand("FetchRankings", new Dictionary<string, object?> { ["command"] = "x", ["cmdId"] = 50L }));

        Assert.Equal([("PingServer", 1L), ("FetchRankings", 2L)],
            _rig.GameTransport.SentMessages.Select(m => ((string)m["command"]!, (long)m["cmdId"]!)));
        var battle = _rig.MatchTransport.SentMessages;
        Assert.Equal(new Dictionary<string, object?> { ["tick"] = 121L, ["command"] = "MatchAck" }, battle[0]);
        // The caller's own "cmdId" stays in a battle request, since only the game socket numbers.
        Assert.Equal("MatchAction", battle[1]["command"]);
        Assert.Equal((2L, 0L), (_rig.Socket.SendId, _rig.Socket.AckId));

        Game.Socket = null;
        Assert.Equal(-1, Game.ServerCommand("PingServer"));
    }

    /// <summary>Keeps the bytes of the last frame sent in its own buffer, as the real transport copies them.</summary>
    private sealed class BytesTransport : IWebsocket
    {
        /// <summary>
        /// One buffer serves all sends, so the transport itself adds nothing to the allocations
        /// measured below. A frame longer than 1024 bytes would make CopyTo throw.
        /// </summary>
        private readonly byte[] _last = new byte[1024];
        private int _length;

        public string URL => "ws://127.0.0.1:4";
        public SocketState State => SocketState.Connected;
        public Action? OnOpen { get; set; }
        public Action<string>? OnMessage { get; set; }
        public Action<ushort, string>? OnClose { get; set; }
        public Action<string>? OnError { get; set; }
        public string Last => System.Text.Encoding.UTF8.GetString(_last, 0, _length);
        /// <summary>
        /// The range makes a new array, so the result outlives the next Send, but reading it
        /// allocates and must stay outside a measured stretch.
        /// </summary>
        public byte[] LastBytes => _last[.._length];
        public void Connect() { }
        public void Close() { }
        public void Close(ushort code) { }
        public void Send(string text) => Send(System.Text.Encoding.UTF8.GetBytes(text));

        public void Send(ReadOnlySpan<byte> utf8Text)
        {
            utf8Text.CopyTo(_last);
            _length = utf8Text.Length;
        }
    }

    // The card, a number, and how the serializer has always written them (é and 🙂 as their UTF-8).
    public static TheoryData<string, object, string, string> ActionValues => new()
    {
        { "bl_rifle", -41, "\"bl_rifle\"", "-41" },
        { "quote \" and \\ and\ttab, é, 🙂 and \u0001", long.MinValue,
            "\"quote \\\" and \\\\ and\\ttab, é, 🙂 and \\u0001\"", "-9223372036854775808" },
        { "", int.MaxValue, "\"\"", "2147483647" },
    };

    [Theory]
    [MemberData(nameof(ActionValues))]
    public void A_battle_request_goes_out_as_the_serializer_writes_it_and_a_second_play_makes_nothing(string data, object number,
        string dataJson, string numberText)
    {
        // Both are static and outlive the test, so they are kept here and restored in the finally
        // block.
        var make = WebsocketProxy.CreateTransport;
        var devMode = Debug.IsDevMode;
        var transport = new BytesTransport();
        WebsocketProxy.CreateTransport = _ => transport;
        // Out of developer mode, as a player's game runs: the developer's log line of each request is text.
        Debug.IsDevMode = static () => false;
        try
        {
            using var match = new MatchWebsocket();
            match.Connect("ws://127.0.0.1:4");
            Dictionary<string, object?> Action(long pId) => new(8)
            {
                ["type"] = 1, ["data"] = data, ["target1"] = number, ["target2"] = 0, ["target3"] = 3, ["pId"] = pId,
                ["command"] = "MatchAction",
            };
            // The keys stand in the order in which Action adds them, so changing one of the two
            // means changing the other.
            string Wire(long pId) => "{\"type\":1,\"data\":" + dataJson + ",\"target1\":" + numberText +
                ",\"target2\":0,\"target3\":3,\"pId\":" + pId + ",\"command\":\"MatchAction\"}";
            var first = Action(7);
            match.Send(first);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Wire(7)), transport.LastBytes);
            Assert.Equal(Json.Serialize(first), transport.Last);
            // The second request, with its dictionary and boxed numbers, is built before the
            // counter is read, so the difference holds the cost of Send alone. The first Send has
            // already paid for anything made once.
            var second = Action(8);
            var before = GC.GetAllocatedBytesForCurrentThread();
            match.Send(second);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Wire(8)), transport.LastBytes);
            Assert.Equal(0, bytes);
        }
        finally
        {
            WebsocketProxy.CreateTransport = make;
            Debug.IsDevMode = devMode;
        }
    }

    [Fact]
    public void A_frame_with_nothing_received_allocates_nothing()
    {
        _rig.Request();
        _rig.GameTransport.Receive(SocketRig.Reply(1, 1));
        _rig.Dispatch();
        // One reply has gone through by now, so the thousand empty dispatches are measured on a
        // socket already in use.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            _rig.Dispatch();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// No request was sent, so the game socket would refuse these ids as invalid. The match socket
    /// pays them no heed and applies 3, 1, 2 as they came; the bare {"cmdId": 1} carries no events
    /// and adds nothing.
    /// </summary>
    [Fact]
    public void The_match_socket_dispatches_in_arrival_order_whatever_cmdId_a_message_carries()
    {
        _rig.MatchTransport.Receive(SocketRig.Reply(3, 3));
        _rig.MatchTransport.Receive(SocketRig.Push(1));
        _rig.MatchTransport.Receive("{\"cmdId\": 1}");
        _rig.MatchTransport.Receive(SocketRig.Reply(2, 2));
        _rig.Dispatch();
        Assert.Equal(["applied 3", "applied 1", "applied 2"], _rig.Applied);
        _rig.Match.Connect("ws://127.0.0.1:4");
        Assert.Empty(_rig.MatchTransport.Sent);
    }

    /// <summary>
    /// On the match socket the stop is dropped with one log line, yet the probe behind it in the
    /// same frame applies on both sockets: the event is refused, not the frame.
    /// </summary>
    [Theory]
    [InlineData("game", 1, 0)]
    [InlineData("match", 0, 1)]
    public void A_match_stop_is_taken_only_on_the_game_socket_where_the_server_sends_it(string socket, int heard, int logged)
    {
        var stops = 0;
        ServerEvent.Callback listener = _ => stops++;
        ServerEvent.AddListener("MatchStopEvent", listener);
        try
        {
            var transport = socket == "game" ? _rig.GameTransport : _rig.MatchTransport;
            transport.Receive("{\"events\": [{\"event\": \"MatchStopEvent\", \"data\": {}}, " + SocketRig.Probe(1) + "]}");
            _rig.Dispatch();
        }
        finally
        {
            ServerEvent.RemoveListener("MatchStopEvent", listener);
        }
        Assert.Equal((heard, logged), (stops, _rig.Log.Count(l => l.Contains("MatchStopEvent", StringComparison.Ordinal))));
        Assert.Equal(["applied 1"], _rig.Applied);
    }

    /// <summary>
    /// Stands in the content of bad frames, so that a log line quoting that content would be found.
    /// </summary>
    private const string Secret = "s3cr3t-never-logged";

    /// <summary>
    /// The second column holds what still applies from the bad frame itself. A fault in the frame
    /// or its cmdId loses all of it, so {P3} never shows; a fault in one element loses that
    /// element, and {P2} behind it applies. Among the cmdIds, 9223372036854775808 is one more than
    /// a long can hold, and 99 was never sent. The value 1099511627776 is 2 to the power of 40,
    /// hence the OverflowException.
    /// </summary>
    [Theory]
    [InlineData("{not json \"" + Secret + "\"", "", "invalid server message")]
    [InlineData("[1, 2]", "", "invalid server message")]
    [InlineData("{\"events\": {\"event\": \"ProbeEvent\"}}", "", "\"events\" is not a list")]
    [InlineData("{\"events\": [42, {P2}]}", "2", "an event that is not an object")]
    [InlineData("{\"events\": [{\"data\": {\"value\": 5}}, {P2}]}", "2", "an event without a name")]
    [InlineData("{\"events\": [{\"event\": \"NoSuchEvent\"}, {P2}]}", "2", "the unknown event \"NoSuchEvent\"")]
    [InlineData("{\"events\": [{\"event\": \"ProbeEvent\", \"data\": \"" + Secret + "\"}, {P2}]}", "2", "whose data is not an object")]
    [InlineData("{\"cmdId\": \"1\", \"events\": [{P3}]}", "", "a reply with an invalid cmdId")]
    [InlineData("{\"cmdId\": 1.5, \"events\": [{P3}]}", "", "a reply with an invalid cmdId")]
    [InlineData("{\"cmdId\": -1, \"events\": [{P3}]}", "", "a reply with an invalid cmdId")]
    [InlineData("{\"cmdId\": 9223372036854775808, \"events\": [{P3}]}", "", "a reply with an invalid cmdId")]
    [InlineData("{\"cmdId\": 99, \"events\": [{P3}]}", "", "a reply with an invalid cmdId")]
    [InlineData("{\"events\": [{\"event\": \"ProbeEvent\", \"data\": {\"value\": 1099511627776, \"s\": \"" + Secret + "\"}}, {P2}]}", "2",
        "server event ProbeEvent dropped (OverflowException)")]
    [InlineData("{\"events\": [{\"event\": \"ProbeEvent\", \"data\": {\"value\": \"12x\"}}, {P2}]}", "2",
        "server event ProbeEvent dropped (FormatException)")]
    public void A_bad_frame_or_element_is_logged_and_dropped_and_what_follows_still_applies(string frame, string applied, string logged)
    {
        // Makes the later reply to cmdId 1 valid; if the bad frame had used up that number, the
        // reply would be refused.
        _rig.Request();
        frame = frame.Replace("{P2}", SocketRig.Probe(2)).Replace("{P3}", SocketRig.Probe(3));
        _rig.GameTransport.Receive(frame);
        _rig.GameTransport.Receive(SocketRig.Reply(1, 1));
        _rig.Dispatch();

        // The bad frame is a push or a refused reply, so what is left of it goes ahead of reply 1:
        // "2" becomes "2,1", and an empty text just "1".
        Assert.Equal((applied.Length > 0 ? applied + ",1" : "1").Split(',').Select(v => "applied " + v), _rig.Applied);
        Assert.Single(_rig.Log, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.Log, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_reply_to_one_cmdId_and_nesting_past_the_readers_limit_are_refused()
    {
        _rig.Request();
        _rig.Request();
        // The first repeat comes while the original still waits for dispatch, the second after it
        // was applied. Both are refused, which makes the two log lines counted below.
        _rig.GameTransport.Receive(SocketRig.Reply(1, 1));
        _rig.GameTransport.Receive(SocketRig.Reply(1, 9));
        _rig.Dispatch();
        _rig.GameTransport.Receive(SocketRig.Reply(1, 8));
        // The brackets are balanced, so the depth alone is wrong with this frame. Reply 2 after it
        // shows that the socket goes on.
        var deep = new string('[', Json.MaxDepth + 10) + new string(']', Json.MaxDepth + 10);
        _rig.GameTransport.Receive("{\"events\": [{\"event\": \"ProbeEvent\", \"data\": {\"x\": " + deep + "}}]}");
        _rig.GameTransport.Receive(SocketRig.Reply(2, 2));
        _rig.Dispatch();

        Assert.Equal(["applied 1", "applied 2"], _rig.Applied);
        Assert.Equal(2, _rig.Log.Count(l => l.Contains("a second reply to cmdId 1", StringComparison.Ordinal)));
        Assert.Single(_rig.Log, l => l.Contains("invalid server message", StringComparison.Ordinal));
    }

    /// <summary>
    /// An event is dropped for one of three reasons here: its data lacks a required key or is
    /// missing altogether, a number is too large (gold of 2 to the power of 40), or it names
    /// something the profile below does not have, such as the faction "purple" or deck 7.
    /// </summary>
    [Theory]
    [InlineData("FetchRankingsEvent", "{\"kind\": \"global\"}")]
    [InlineData("FetchAllianceRankingsEvent", "{\"r\": 5}")]
    [InlineData("SlotUpdateEvent", "{\"isVideoAd\": true}")]
    [InlineData("DailyGoalUpdateEvent", "{\"current\": 1}")]
    [InlineData("CardUpdateEvent", "{\"count\": 3}")]
    [InlineData("FactionUpdateEvent", "{\"uid\": \"purple\", \"score\": 5}")]
    [InlineData("DeckUpdateEvent", "{\"faction\": \"blue\", \"index\": 7}")]
    [InlineData("DeckUpdateEvent", "{\"faction\": \"purple\", \"index\": 0}")]
    [InlineData("DailyGoldEvent", "{\"gold\": 1099511627776, \"days\": 1}")]
    [InlineData("UserUpdateEvent", null)]
    [InlineData("ShopFeatureUpdateEvent", null)]
    public void An_event_missing_a_required_key_or_naming_what_the_player_lacks_is_dropped(string name, string? data)
    {
        _rig.Profile.Apply("{\"factions\": [{\"uid\": \"blue\", \"decks\": [{\"index\": 0}]}]}");
        var heard = 0;
        var failed = new List<string>();
        ServerEvent.Callback listener = _ => heard++;
        Action<string> onFailed = failed.Add;
        ServerEvent.AddListener(name, listener);
        ServerEvent.OnFailed += onFailed;
        try
        {
            var element = "{\"event\": \"" + name + "\"" + (data == null ? "" : ", \"data\": " + data) + "}";
            _rig.GameTransport.Receive("{\"events\": [" + element + ", " + SocketRig.Probe(1) + "]}");
            _rig.Dispatch();
        }
        finally
        {
            ServerEvent.RemoveListener(name, listener);
            ServerEvent.OnFailed -= onFailed;
        }

        // A dropped event never reaches its listeners; OnFailed gets its name instead, once, and
        // the probe behind it still applies.
        Assert.Equal(0, heard);
        Assert.Equal(["applied 1"], _rig.Applied);
        Assert.Equal([name], failed);
        Assert.Single(_rig.Log, l => l.Contains("server event " + name + " dropped", StringComparison.Ordinal));
        // Nothing of a dropped event may stay behind: no daily grant from the overflowing gold,
        // and no score of 5 on the blue faction from the update meant for "purple".
        Assert.Null(Game.DailyGold);
        Assert.Equal(0, _rig.Profile.User.factions[0].score.Value);
    }
}
