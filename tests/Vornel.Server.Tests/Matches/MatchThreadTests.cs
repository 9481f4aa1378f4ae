using Vornel.Server.Matches;

namespace Vornel.Server.Tests;

/// <summary>A match thread pumps each of its matches at that match's own due times.</summary>
public class MatchThreadTests
{
    private static MatchSetup AiDuel(string id) => new()
    {
        Id = id, Channel = id, Map = "forest", Mode = "1v1", Seed = 7,
        Seats =
        [
            new SeatSetup { Id = 1, Team = 1, Name = "a", Faction = "blue", Skill = 3, Deck = Deck("bl_base", "bl_rifle", "bl_tank") },
            new SeatSetup { Id = 2, Team = 2, Name = "b", Faction = "red", Skill = 3, Deck = Deck("rd_base01", "rd_rifle", "rd_tank") },
        ],
    };

    private static List<DeckEntry> Deck(params string[] uids) => uids.Select((u, i) => new DeckEntry(u, 1, null, i)).ToList();

    private static async Task WaitForAsync(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
            await Task.Delay(10);
        Assert.True(done());
    }

    [Fact]
    public async Task MatchesStartedAtDifferentTimesEachEmitOnTheirOwnPeriod()
    {
        await using var h = await MatchHarness.StartAsync(o => o.MatchThreads = 1);
        var period = h.RecordPeriodMs;
        var startedAt = new List<long>();
        var matches = new List<Match>();
        foreach (var gap in new[] { 0L, 50, 70 })
        {
            h.Clock.Advance(gap);
            startedAt.Add(h.Clock.NowMs);
            var m = h.Matches.Start(AiDuel("thread-" + startedAt.Count));
            matches.Add(m);
            // Without players a match streams at once: its first record leaves when it is added.
            await WaitForAsync(() => m.RecordsEmitted == 1);
        }

        // Small steps over several periods: after each, every match has exactly the records due by then.
        var end = startedAt[0] + 3 * period + 60;
        while (h.Clock.NowMs < end)
        {
            h.Clock.Advance(10);
            var now = h.Clock.NowMs;
            for (var i = 0; i < matches.Count; i++)
            {
                var expected = 1 + (int)((now - startedAt[i]) / period);
                var m = matches[i];
                await WaitForAsync(() => m.RecordsEmitted >= expected);
                Assert.Equal(expected, m.RecordsEmitted);
            }
        }
        Assert.All(matches, m => Assert.Equal(0, m.MaxLatenessMs));
    }
}
