using System.Text.Json.Nodes;
using System.Threading.Channels;
using Vornel.Server.Content;
using Vornel.Sim;
using Vornel.Tests.Shared;

namespace Vornel.Server.Tests;

/// <summary>What a client's own simulation ends with.</summary>
public sealed record ClientOutcome(int Ticks, int Winner, int CompletionState, int Qualifier, string Stats);

/// <summary>A headless client of both sockets: it signs in, searches, joins the match it is given, stores every
/// tick record and steps its own simulation through them in lockstep, sends the actions of its script, asks for
/// the result at the summary and stops at the end, as the game's online play does.</summary>
public sealed class ScriptedPlayer : IAsyncDisposable
{
    private static readonly TimeSpan Wait = Waits.Limit;

    private readonly TestServer _server;
    private readonly GameContent _content;
    private Channel<JsonObject> _game = null!, _match = null!;
    private readonly Dictionary<int, (List<Dictionary<string, object?>> Actions, bool Ack)> _updates = [];
    private int _nextPId = 1;

    /// <summary>The client's simulation is made, stepped and destroyed on this thread only.</summary>
    private SimulationThread? _thread;
    private SimulationThread _simThread => _thread ??= new SimulationThread();

    private ScriptedPlayer(TestServer server, string device)
    {
        _server = server;
        _content = server.Host.Context.Content;
        Device = device;
    }

    public string Device { get; }
    public string AccountId { get; private set; } = "";
    public string Secret { get; private set; } = "";
    public TestClient Game { get; private set; } = null!;
    public TestClient MatchSocket { get; private set; } = null!;

    /// <summary>Pushes of the game socket and match-socket messages that are not tick records, in arrival order.</summary>
    public List<JsonObject> Pushes { get; } = [];

    public List<DecodedRecord> Records { get; } = [];
    public JsonObject? MatchData { get; private set; }
    public string? Channel { get; private set; }
    public int SeatId { get; private set; }
    public int TeamId { get; private set; }

    public Simulation? Sim { get; private set; }
    public EventStreamHash Hash { get; } = new();
    public ClientOutcome? Outcome { get; private set; }
    public JsonObject? ResultReply { get; private set; }
    public bool Stopped { get; private set; }
    public int LastRecordEnd { get; private set; }

    /// <summary>Called after each simulated tick; an action it returns is sent as "MatchAction".</summary>
    public Func<int, ScriptedPlayer, JsonObject?>? Script { get; set; }

    /// <summary>Actions sent, with the tick the client had simulated then.</summary>
    public List<(int Tick, JsonObject Action)> Sent { get; } = [];

    public static async Task<ScriptedPlayer> SignInAsync(TestServer server, string device, int level = 5,
        bool developer = false)
    {
        var p = new ScriptedPlayer(server, device);
        await p.ConnectAsync();
        server.Host.Context.Store.UpdateProfile(p.AccountId, profile => profile["level"] = level);
        if (developer)
            server.Host.Context.Store.SetDeveloper(p.AccountId, true);
        if (developer)
        {
            // The flag is read at sign-in.
            await p.DisconnectAsync();
            await p.ConnectAsync();
        }
        return p;
    }

    /// <summary>Signs in on new sockets (the sign-in chain of a client that lost its connection).</summary>
    public async Task<JsonObject> ConnectAsync()
    {
        var (game, reply) = await _server.SignInAsync(Device);
        Game = game;
        var user = (JsonObject)TestClient.Event(reply, 0)["data"]!["user"]!;
        AccountId = (string)user["id"]!;
        Secret = (string)user["secret"]!;
        _game = StartReader(Game);
        await ConnectMatchSocketAsync();
        return user;
    }

    /// <summary>A new match socket, signed in with the account's secret.</summary>
    public async Task ConnectMatchSocketAsync()
    {
        MatchSocket = await _server.ConnectMatchAsync();
        _match = StartReader(MatchSocket);
        await MatchSocket.SendAsync("MatchAuth", new JsonObject { ["userId"] = AccountId, ["secret"] = Secret });
        var auth = await NextMatchMessageAsync("MatchSocketAuthEvent");
        Assert.True((bool)auth["success"]!);
    }

    public async Task DisconnectAsync()
    {
        await MatchSocket.DisposeAsync();
        await Game.DisposeAsync();
    }

    private static Channel<JsonObject> StartReader(TestClient client)
    {
        var channel = System.Threading.Channels.Channel.CreateUnbounded<JsonObject>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (await client.ReceiveAsync(Timeout.InfiniteTimeSpan) is { } message)
                    channel.Writer.TryWrite(message);
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException
                                          or ObjectDisposedException)
            {
            }
            channel.Writer.TryComplete();
        });
        return channel;
    }

    private static async Task<JsonObject> ReadAsync(Channel<JsonObject> channel)
    {
        using var cts = new CancellationTokenSource(Wait);
        try
        {
            return await channel.Reader.ReadAsync(cts.Token);
        }
        catch (ChannelClosedException)
        {
            throw new Xunit.Sdk.XunitException("connection closed");
        }
    }

    /// <summary>Waits until the server closes the game socket; answers the close reason.</summary>
    public async Task<string?> GameClosedAsync()
    {
        using var cts = new CancellationTokenSource(Wait);
        await foreach (var message in _game.Reader.ReadAllAsync(cts.Token))
            Pushes.Add(message);
        return Game.CloseReason;
    }

    /// <summary>The next reply on the game socket; pushes that come first are kept.</summary>
    public async Task<JsonObject> NextReplyAsync()
    {
        while (true)
        {
            var message = await ReadAsync(_game);
            if (message.ContainsKey("cmdId"))
                return message;
            Pushes.Add(message);
        }
    }

    /// <summary>Sends a game-socket request and answers its reply; pushes that come first are kept.</summary>
    public async Task<JsonObject> RequestAsync(string command, JsonObject? arguments = null)
    {
        var id = await Game.SendAsync(command, arguments);
        var reply = await NextReplyAsync();
        Assert.Equal(id, (long)reply["cmdId"]!);
        return reply;
    }

    public static JsonObject? EventData(JsonObject message, string name) =>
        message["events"]!.AsArray().FirstOrDefault(e => (string)e!["event"]! == name)?["data"]?.AsObject();

    /// <summary>The data of the next game-socket push event of that name, kept pushes first; the other events of
    /// its message stay kept.</summary>
    public async Task<JsonObject> PushAsync(string name)
    {
        while (true)
        {
            foreach (var kept in Pushes)
            {
                var events = kept["events"]!.AsArray();
                if (events.FirstOrDefault(e => (string)e!["event"]! == name) is { } found)
                {
                    events.Remove(found);
                    if (events.Count == 0)
                        Pushes.Remove(kept);
                    return found["data"]?.AsObject() ?? new JsonObject();
                }
            }
            Pushes.Add(await ReadAsync(_game));
        }
    }

    private async Task<JsonObject> NextMatchMessageAsync(string name, bool keepRecords = true)
    {
        while (true)
        {
            var message = await ReadAsync(_match);
            if (EventData(message, name) is { } data)
                return data;
            if (EventData(message, "TickEvent") is { } tick)
            {
                if (keepRecords)
                    Store(RecordReader.Decode((string)tick["raw"]!));
            }
            else
                Pushes.Add(message);
        }
    }

    // ---- a match ----

    public async Task<JsonObject> SearchAsync(string modes = "1v1", bool ai = false, string? faction = null,
        bool friendly = false)
    {
        var reply = await RequestAsync("MatchmakingRegister", new JsonObject
        {
            ["modes"] = modes, ["revenge"] = false, ["friendly"] = friendly, ["faction"] = faction, ["solo"] = true,
            ["map"] = "", ["nrmz"] = false, ["ai"] = ai, ["teamBattle"] = false,
        });
        return EventData(reply, "MatchmakingEvent")!;
    }

    /// <summary>Waits for the found match, joins its channel and says it is ready.</summary>
    public async Task JoinAsync()
    {
        var found = await PushAsync("MatchmakingEvent");
        Assert.True((bool?)found["found"]);
        TakeStart(await PushAsync("MatchStartEvent"));
        await InitAsync();
        await RequestAsync("MatchStart", new JsonObject { ["tick"] = 0 });
    }

    /// <summary>Keeps the match of a "MatchStartEvent".</summary>
    public void TakeStart(JsonObject start)
    {
        MatchData = start["matchData"]!.AsObject();
        Channel = (string)start["channel"]!;
        SeatId = (int)start["simPlayerId"]!;
        TeamId = (int)start["simTeamId"]!;
    }

    /// <summary>Joins the match socket to the match. A joined match sends nothing before "MatchStart", so a record
    /// that comes before the answer left before the join: from the match the socket served before, which the game
    /// no longer listens to, or, on a resume, one that "MatchStart" sends again.</summary>
    public async Task InitAsync()
    {
        await MatchSocket.SendAsync("MatchInit", new JsonObject
        {
            ["channel"] = Channel, ["simPlayerId"] = SeatId, ["simTeamId"] = TeamId,
        });
        Assert.True((bool)(await NextMatchMessageAsync("MatchSocketInitEvent", keepRecords: false))["success"]!);
    }

    /// <summary>After a reconnection: the resume record, the catch-up to its tick, then the match socket again.</summary>
    public async Task<JsonObject> ResumeAsync()
    {
        var reply = EventData(await RequestAsync("MatchResume"), "MatchResumeEvent")!;
        if ((bool)reply["aborted"]!)
            return reply;
        MatchData = reply["match"]!.AsObject();
        Channel = (string)reply["channel"]!;
        SeatId = (int)reply["simPlayerId"]!;
        TeamId = (int)reply["simTeamId"]!;
        _updates.Clear();
        Records.Clear();
        _simThread.Run(() => Sim?.Destroy());
        Hash.Reset();
        Outcome = null;
        Sim = null;
        var r = (int)MatchData["ticks"]!;
        CreateSimulation();
        _simThread.Run(() =>
        {
            foreach (var u in Sim!.TickUpTo(r))
                Observe(u);
        });
        LastRecordEnd = r;
        await InitAsync();
        await RequestAsync("MatchStart", new JsonObject { ["tick"] = r });
        return reply;
    }

    /// <summary>Forgets the match that is over, as the game does on its way back to the hub; the sockets stay.</summary>
    public void ForgetMatch()
    {
        _simThread.Run(() => Sim?.Destroy());
        Sim = null;
        _updates.Clear();
        Records.Clear();
        Hash.Reset();
        Outcome = null;
        ResultReply = null;
        Stopped = false;
        LastRecordEnd = 0;
        MatchData = null;
    }

    private void CreateSimulation() => _simThread.Run(() =>
        // Id 0, as the game's runner makes its simulations: the id is part of some events.
        Sim = _content.CreateSimulation(0, ClientMatch.Read(MatchData!.ToJsonString()).ToSimulationForm(),
            isServer: false));

    private void Store(DecodedRecord record)
    {
        Records.Add(record);
        // The first update received for a tick wins.
        _updates.TryAdd(record.Tick, (record.Actions.Select(a => Vornel.Sim.PlayerAction.FromDictionary(new Dictionary<string, object?>
        {
            ["type"] = a.Type, ["player"] = a.Player, ["tick"] = a.Tick, ["target1"] = a.Target1, ["target2"] = a.Target2,
            ["target3"] = a.Target3, ["pId"] = a.PId, ["data"] = a.Data,
        }).ToDictionary()).ToList(), record.Ack));
        for (var t = record.Tick + 1; t <= record.Tick + record.Fill; t++)
            _updates.TryAdd(t, ([], false));
        LastRecordEnd = Math.Max(LastRecordEnd, record.Tick + record.Fill);
    }

    /// <summary>Returns once the server has handled everything sent so far on the match socket: it handles a
    /// socket's messages in order, and a sign-in is answered.</summary>
    public async Task SyncAsync()
    {
        await MatchSocket.SendAsync("MatchAuth", new JsonObject { ["userId"] = AccountId, ["secret"] = Secret });
        Assert.True((bool)(await NextMatchMessageAsync("MatchSocketAuthEvent"))["success"]!);
    }

    /// <summary>The next tick record on the match socket.</summary>
    public async Task<DecodedRecord> NextRecordAsync()
    {
        var count = Records.Count;
        while (Records.Count == count)
        {
            var message = await ReadAsync(_match);
            if (EventData(message, "TickEvent") is { } data)
                Store(RecordReader.Decode((string)data["raw"]!));
            else
                Pushes.Add(message);
        }
        return Records[^1];
    }

    /// <summary>Reads records until one reaching <paramref name="tick"/> is stored.</summary>
    public async Task ReceiveThroughAsync(int tick)
    {
        while (LastRecordEnd < tick)
        {
            var message = await ReadAsync(_match);
            if (EventData(message, "TickEvent") is { } data)
                Store(RecordReader.Decode((string)data["raw"]!));
            else
                Pushes.Add(message);
        }
    }

    /// <summary>Steps every tick whose update is stored, in order; sends what the script asks, the result
    /// request at the summary and the stop at the end.</summary>
    public async Task StepAsync()
    {
        if (Records.Count == 0 || Stopped)
            return;
        if (Sim == null)
            CreateSimulation();
        var sim = Sim!;
        while (_updates.Remove(sim.Ticks + 1, out var update))
        {
            var input = update.Actions.Count > 0 ? update.Actions.Cast<IDictionary<string, object?>?>().ToList() : null;
            _simThread.Run(() => Observe(sim.Update(input)));
            if (update.Ack && sim.CurrentStateName != "SummaryState")
                await MatchSocket.SendAsync("MatchAck", new JsonObject { ["tick"] = sim.Ticks });
            if (Script?.Invoke(sim.Ticks, this) is { } action)
                await SendActionAsync(action);
            if (sim.CurrentStateName == "SummaryState" && ResultReply == null)
                ResultReply = await RequestAsync("MatchResult");
            if (sim.CurrentStateName == null)
            {
                await RequestAsync("MatchStop");
                Stopped = true;
                return;
            }
        }
    }

    private void Observe(SimulationUpdate u)
    {
        Hash.Add(u);
        if (u.compState > 0 && Outcome == null)
            Outcome = new ClientOutcome(u.ticks, u.winner, u.compState, u.qualifier, StatsText(u.playerStats));
        u.Release();
    }

    public static string StatsText(Dictionary<string, object?>? stats) =>
        string.Join(";", (stats ?? []).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p =>
        {
            var s = (Dictionary<string, object?>)p.Value!;
            return $"{p.Key}:{s["inf"]},{s["mech"]},{s["air"]},{s["world"]},{s["dmg"]}";
        }));

    /// <summary>Sends an action as the game does: no player, no tick; card plays carry the next prediction id.</summary>
    public async Task SendActionAsync(JsonObject action)
    {
        if (action["type"] is JsonValue t && t.TryGetValue<int>(out var type) && type == 1 && !action.ContainsKey("pId"))
            action["pId"] = _nextPId++;
        Sent.Add((Sim?.Ticks ?? 0, (JsonObject)action.DeepClone()));
        await MatchSocket.SendAsync("MatchAction", action);
    }

    /// <summary>The cards of this player's deck in the match record.</summary>
    public IEnumerable<string> DeckCards() =>
        MatchData!["players"]!.AsArray().Single(p => (int)p!["id"]! == SeatId)!["deck"]!.AsArray()
            .Select(c => (string)c!["uid"]!);

    public async ValueTask DisposeAsync()
    {
        if (_thread != null)
        {
            _thread.Run(() => Sim?.Destroy());
            _thread.Dispose();
        }
        await DisconnectAsync();
    }
}

/// <summary>One thread that runs the work given to it, one piece at a time, while the caller waits.</summary>
public sealed class SimulationThread : System.IDisposable
{
    private readonly System.Collections.Concurrent.BlockingCollection<(Action Work, TaskCompletionSource Done)> _work = new();
    private readonly Thread _thread;

    public SimulationThread()
    {
        _thread = new Thread(() =>
        {
            foreach (var (work, done) in _work.GetConsumingEnumerable())
                try
                {
                    work();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
        }) { IsBackground = true, Name = "client simulation" };
        _thread.Start();
    }

    public void Run(Action work)
    {
        var done = new TaskCompletionSource();
        _work.Add((work, done));
        done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
    }
}
