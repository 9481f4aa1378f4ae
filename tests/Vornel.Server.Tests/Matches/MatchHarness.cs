using Vornel.Server.Content;
using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>A server on the shipped tables whose matches run on a clock the test moves.</summary>
public sealed class MatchHarness : IAsyncDisposable
{
    public static string ShippedContent =>
        GameContent.FindDefaultFolder() ?? throw new DirectoryNotFoundException("no content/data above the tests");

    private MatchHarness(TestServer server, ManualClock clock)
    {
        Server = server;
        Clock = clock;
    }

    public TestServer Server { get; }
    public ManualClock Clock { get; }
    public MatchService Matches => Server.Host.Context.Matches;
    public MatchData Data => Matches.Data;
    public int TicksPerRecord => Data.TicksPerRecord;
    public long RecordPeriodMs => (long)Data.TicksPerRecord * Data.TickIntervalMs;

    public static async Task<MatchHarness> StartAsync(Action<ServerOptions>? configure = null)
    {
        var clock = new ManualClock();
        var server = await TestServer.StartAsync(configure: o =>
        {
            o.ContentFolder = ShippedContent;
            o.MatchClock = clock;
            o.MaxFrameBytes = 64 * 1024;
            configure?.Invoke(o);
        });
        return new MatchHarness(server, clock);
    }

    public Task<ScriptedPlayer> PlayerAsync(string device, int level = 5, bool developer = false) =>
        ScriptedPlayer.SignInAsync(Server, device, level, developer);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // For a look at what the server did: VORNEL_TEST_LOG=folder keeps each harness's log there.
        if (Environment.GetEnvironmentVariable("VORNEL_TEST_LOG") is { Length: > 0 } folder)
            File.WriteAllText(Path.Combine(folder, $"server-{Guid.NewGuid():N}.log"), Server.Log.Text);
    }

    /// <summary>A player in a match against the AI, joined and ready; the match is waiting for nobody else.</summary>
    public async Task<(ScriptedPlayer Player, Match Match)> SoloAsync(string device, bool developer = false,
        Action<System.Text.Json.Nodes.JsonObject>? profile = null, string modes = "1v1", bool friendly = false)
    {
        var player = await PlayerAsync(device, developer: developer);
        if (profile != null)
            Server.Host.Context.Store.UpdateProfile(player.AccountId, profile);
        Assert.True((bool)(await player.SearchAsync(modes, friendly: friendly))["started"]!);
        FillWithAi();
        await player.JoinAsync();
        return (player, Matches.OfAccount(player.AccountId)!);
    }

    /// <summary>Two players matched against each other, both joined and ready.</summary>
    public async Task<(ScriptedPlayer A, ScriptedPlayer B, Match Match)> DuelAsync(string device)
    {
        var a = await PlayerAsync(device + "-a");
        var b = await PlayerAsync(device + "-b");
        await a.SearchAsync();
        await b.SearchAsync();
        await a.JoinAsync();
        await b.JoinAsync();
        return (a, b, Matches.OfAccount(a.AccountId)!);
    }

    /// <summary>Moves the clock one record on and answers the record each player then receives.</summary>
    public async Task<DecodedRecord[]> NextRecordAsync(params ScriptedPlayer[] players)
    {
        Clock.Advance(RecordPeriodMs);
        var records = new DecodedRecord[players.Length];
        for (var i = 0; i < players.Length; i++)
            records[i] = await players[i].NextRecordAsync();
        return records;
    }

    /// <summary>Moves the clock past the AI wait; the search forms its match.</summary>
    public void FillWithAi() => Clock.Advance(Server.Host.Context.Options.AiFillMs);

    /// <summary>Plays records until every player has stopped: each round the clients step what they hold, then the
    /// clock moves one record on and they wait for that record.</summary>
    public async Task PlayOutAsync(params ScriptedPlayer[] players) =>
        await PlayUntilAsync(players, () => players.All(p => p.Stopped));

    public async Task PlayUntilAsync(ScriptedPlayer[] players, Func<bool> done)
    {
        // The first record goes out once everyone is ready, without the clock; after it the server's thread is idle
        // between rounds, so what it emitted so far is settled.
        if (players.All(p => p.LastRecordEnd == 0))
            foreach (var p in players)
                await ReceiveThroughOrSayWhyAsync(p, 1);
        var last = Matches.OfAccount(players[0].AccountId)?.LastEmittedTick ?? players.Max(p => p.LastRecordEnd);
        for (var rounds = 0; !done(); rounds++)
        {
            Assert.True(rounds < 40_000, "the match never ended");
            foreach (var p in players.Where(p => !p.Stopped))
            {
                await ReceiveThroughOrSayWhyAsync(p, last);
                await p.StepAsync();
            }
            if (done())
                break;
            Clock.Advance(RecordPeriodMs);
            last += TicksPerRecord;
        }
    }

    // A record that never comes fails with what the match and the player had reached, and the server's last words:
    // a rare wait of this kind under load has so far left nothing to go on.
    private async Task ReceiveThroughOrSayWhyAsync(ScriptedPlayer p, int tick)
    {
        try
        {
            await p.ReceiveThroughAsync(tick);
        }
        catch (OperationCanceledException)
        {
            var match = Matches.OfAccount(p.AccountId);
            throw new Xunit.Sdk.XunitException(
                $"no record through tick {tick}: the player has {p.LastRecordEnd} (stopped {p.Stopped}), its match " +
                (match == null ? "none live" : $"{match.Id} {match.Phase} at {match.LastEmittedTick}") +
                ", the clock at " + Clock.NowMs + "\n" + string.Join("\n", Server.Log.Lines.TakeLast(40)));
        }
    }
}
