using Vornel.Engine;
using Vornel.Server.Matches;
using Vornel.Server.Net;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

/// <summary>A match clock the test moves: the server emits a record only when the test lets time pass.</summary>
internal sealed class DrivenClock : IMatchClock
{
    private long _now = 1_000;

    public long NowMs => Interlocked.Read(ref _now);

    public event Action? Advanced;

    public int RealWaitMs(long dueMs) => dueMs <= NowMs ? 0 : -1;

    public void Advance(long ms)
    {
        Interlocked.Add(ref _now, ms);
        Advanced?.Invoke();
    }
}

/// <summary>
/// A battle between the whole client and the real local server: the client signed in over both sockets through its
/// connection machine, a match formed on the server from a given setup (the account on seat 1) and announced to the
/// client as matchmaking would; the server's clock moves a record at a time to keep it a few records ahead of the
/// client.
/// </summary>
internal sealed class LiveBattle : IAsyncDisposable
{
    public readonly DrivenClock Clock = new();
    public SignInServer Server { get; private set; } = null!;
    public PlayWorld World { get; private set; } = null!;
    public Vornel.Server.Matches.Match? ServerMatch { get; private set; }

    public static async Task<LiveBattle> StartAsync()
    {
        var battle = new LiveBattle();
        battle.Server = await SignInServer.StartAsync(configure: o => o.MatchClock = battle.Clock);
        try
        {
            battle.World = await PlayWorld.SignedInAsync(battle.Server);
        }
        catch
        {
            await battle.Server.DisposeAsync();
            throw;
        }
        return battle;
    }

    public string Account => World.User.id!;
    public MatchService Matches => Server.Host.Context.Matches;
    public long RecordPeriodMs => (long)Matches.Data.TicksPerRecord * Matches.Data.TickIntervalMs;

    /// <summary>A 1v1 setup on forest: the account on seat 1 (played by the AI unless the skill is -1), an AI on seat 2
    /// (idle at -1).</summary>
    public MatchSetup Setup(int seed, int accountSkill, int enemySkill = 3) => new()
    {
        Id = "m-live-" + seed, Channel = "ch-live-" + seed, Map = "forest", Mode = "1v1", Seed = seed, Ranked = true,
        Seats = new List<SeatSetup>
        {
            new()
            {
                Id = 1, Team = 1, AccountId = Account, Name = "Tester#0001", Faction = "blue", Skill = accountSkill,
                Emote = 268435455, League = 1, Deck = Deck("blue"),
            },
            new()
            {
                Id = 2, Team = 2, Name = "enemy", Faction = "red", Skill = enemySkill, Emote = 268435455, League = 1,
                Deck = Deck("red"),
            },
        },
    };

    private static List<DeckEntry> Deck(string faction) => MatchRecords.Deck(faction)
        .Cast<Dictionary<string, object?>>()
        .Select(d => new DeckEntry((string)d["uid"]!, (int)(long)d["level"]!, null, (int)(long)d["index"]!))
        .ToList();

    /// <summary>Forms the match on the server and pushes its start to the client, as matchmaking does.</summary>
    public Dictionary<string, object?> Form(MatchSetup setup)
    {
        var match = Matches.Start(setup);
        ServerMatch = match;
        Server.Host.Context.Sessions.GameOf(Account)!.Send(Envelope.Push(Matchmaker.StartEvent(match, match.SeatOf(Account)!)));
        World.StepUntilReal(() => World.User.match.id == setup.Id, "the match start");
        return Json.DeserializeObject(match.Record.ToJsonString())!;
    }

    /// <summary>
    /// One frame of the battle. The server's time moves on a record when the client has received every record emitted
    /// and has simulated close to the last one, or waits for its first one (a resumed client catches up after it).
    /// </summary>
    public void Frame(double delta = 0.2)
    {
        var runner = World.Runner;
        if (ServerMatch is { } m && m.Phase != MatchPhase.Closed && runner.CurrentServerTick >= m.LastEmittedTick
            && (m.LastEmittedTick - runner.CurrentClientTick < 3 * Matches.Data.TicksPerRecord || World.Segment == "server start"))
            Clock.Advance(RecordPeriodMs);
        World.Step(1, delta);
        Thread.Yield();
    }

    private int _emittedAtAdvance = -1, _framesSinceAdvance;

    /// <summary>
    /// Moves the server's time on a record when the client has received every record emitted, has simulated close to
    /// the last one, and the server has emitted the record of the last move. A server thread held back on a loaded
    /// machine would otherwise be moved on frame after frame and then send all those records at once, a burst no
    /// steady battle meets; a move that brings no record within sixty frames is made again.
    /// </summary>
    public void KeepRecordsAhead()
    {
        var runner = World.Runner;
        var m = ServerMatch!;
        if (m.LastEmittedTick == _emittedAtAdvance && ++_framesSinceAdvance < 60)
            return;
        if (runner.CurrentServerTick >= m.LastEmittedTick
            && m.LastEmittedTick - runner.CurrentClientTick < 3 * Matches.Data.TicksPerRecord)
        {
            (_emittedAtAdvance, _framesSinceAdvance) = (m.LastEmittedTick, 0);
            Clock.Advance(RecordPeriodMs);
        }
    }

    /// <summary>Plays frames until the condition holds, up to a wall-clock limit.</summary>
    public void PlayUntil(Func<bool> condition, string what, int seconds = 120)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, what + " did not happen\n" + string.Join('\n', Server.Lines));
            Frame();
        }
    }

    /// <summary>Ends the account's match connection on the server's side without a close handshake, as a lost network does.</summary>
    public void DropMatchConnection() => Server.Host.Context.Sessions.MatchOf(Account)!.Abort();

    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        await Server.DisposeAsync();
    }
}
