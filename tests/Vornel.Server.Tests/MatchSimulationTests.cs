/*
 * Checks that a match is repeatable: the same seed and players must give the same result, whether
 * run twice in turn or on several threads at once over one shared set of tables. AiMatch builds
 * the input, RunOut steps a simulation to its end and reduces it to a tuple, and the tests compare
 * those tuples. The runs share the loaded content, while each builds its own match dictionary and
 * simulation.
 */
using Vornel.Server.Content;
using Vornel.Sim;

namespace Vornel.Server.Tests;

/// <summary>Simulations the server makes from a match dictionary on the shipped tables.</summary>
public class MatchSimulationTests
{
    /// <summary>
    /// Loaded at first use and then shared, so state that one match left in the tables could show
    /// up as a different result in another.
    /// </summary>
    private static readonly Lazy<GameContent> Shipped = new(() =>
        GameContent.Load(GameContent.FindDefaultFolder() ?? throw new DirectoryNotFoundException("no content/data")));

    /// <summary>A 1v1 of two AI players, blue against red, in the simulation form of a match record.</summary>
    public static Dictionary<string, object?> AiMatch(int seed) => new()
    {
        ["players"] = new Dictionary<string, object?>
        {
            ["1"] = Player(1, 1, "blue", "bl_base", "bl_rifle", "bl_hmg", "bl_mgtruck", "bl_tank", "bl_heli"),
            ["2"] = Player(2, 2, "red", "rd_base01", "rd_rifle", "rd_hmg", "rd_mgtruck", "rd_tank", "rd_drone"),
        },
        ["map"] = "forest",
        ["matchSeed"] = (long)seed,
        ["actions"] = new List<object?>(),
    };

    /// <summary>
    /// Numbers are boxed as long and lists hold object, so a plain int put here would be a
    /// different runtime type to whoever unboxes it.
    /// </summary>
    private static Dictionary<string, object?> Player(int id, int team, string faction, params string[] deck) => new()
    {
        ["deck"] = deck.Select(uid => (object?)new Dictionary<string, object?> { ["uid"] = uid }).ToList(),
        ["id"] = (long)id,
        ["userId"] = "ai" + id,
        ["faction"] = faction,
        ["emote"] = 63L,
        ["skill"] = 3L,
        ["team"] = (long)team,
    };

    /// <summary>Steps a match to its result: (ticks, winner, completion, events in the updates, their hash).</summary>
    public static (int ticks, int winner, int completion, int events, ulong hash) RunOut(Simulation sim)
    {
        var hash = new EventStreamHash();
        // The cap turns a match that never finishes into a failure instead of a hanging test.
        while (sim.Ticks < 4000)
        {
            var u = sim.Update(null);
            hash.Add(u);
            // Non-null playerStats marks the final update. Everything needed is copied out before
            // Release, after which the update is not read again.
            var end = u.playerStats is null ? null : ((int ticks, int winner, int completion)?)(sim.Ticks, u.winner, u.compState);
            u.Release();
            if (end is { } e)
            {
                sim.Destroy();
                return (e.ticks, e.winner, e.completion, hash.Count, hash.Value);
            }
        }
        throw new InvalidOperationException("the match did not end");
    }

    [Fact]
    public void A_match_built_twice_on_the_shared_tables_ends_alike_and_the_server_form_carries_no_events()
    {
        var a = RunOut(Shipped.Value.CreateSimulation(1, AiMatch(5)));
        var b = RunOut(Shipped.Value.CreateSimulation(2, AiMatch(5)));

        Assert.Equal(a, b);
        Assert.NotEqual(0, a.completion);
        // Without isServer: false the updates carry no events, so here the equal hashes add little
        // and the ticks, winner and completion do the comparing.
        Assert.Equal(0, a.events);
    }

    [Fact]
    public void Matches_made_and_stepped_at_once_on_their_own_threads_end_as_they_do_alone()
    {
        int[] seeds = { 5, 6 };
        var alone = seeds.Select(seed => RunOut(Shipped.Value.CreateSimulation(seed, AiMatch(seed), isServer: false))).ToArray();

        // Holds the threads until all have arrived, so that creating the simulations overlaps as
        // well as stepping them.
        using var start = new Barrier(seeds.Length);
        var together = new (int, int, int, int, ulong)[seeds.Length];
        var failures = new Exception?[seeds.Length];
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                together[i] = RunOut(Shipped.Value.CreateSimulation(seed, AiMatch(seed), isServer: false));
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the whole test process, so it is kept
                // for the assertion after the joins.
                failures[i] = e;
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();

        // Checked before the results, because a failed thread leaves a default tuple whose
        // mismatch would hide the cause.
        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
        // Proves the compared hashes cover real events and are not equal merely for being empty.
        Assert.All(alone, r => Assert.True(r.events > 0));
    }
}
