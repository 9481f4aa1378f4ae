namespace Vornel.Sim.Tests;

/// <summary>
/// A fixed battle data set for pinning whole battles: the AI data set with shells in flight (a straight rocket
/// with a blast, a falling cannon shell), aimed fire that needs a clear line of sight, two supply points to
/// capture and two rocks that block sight and movement. It lives here, apart from content/data, so that tuning
/// the game's data never moves the pinned results.
/// </summary>
internal static class PinnedTestData
{
    public static Dictionary<string, object?> StaticData()
    {
        Dictionary<string, object?> data = AITestData.StaticData();
        Dictionary<string, object?> attacks = (Dictionary<string, object?>)data["attacks"]!;
        Dictionary<string, object?> entities = (Dictionary<string, object?>)data["entities"]!;

        Dictionary<string, object?> rocket = (Dictionary<string, object?>)attacks["rocket"]!;
        rocket["type"] = "projectile";
        rocket["radius"] = 6;
        rocket["projectile"] = new Dictionary<string, object?> { ["uid"] = "rocket_shell", ["level"] = 1 };
        rocket["projectileLevelPerLvl"] = 0;
        Dictionary<string, object?> cannon = (Dictionary<string, object?>)attacks["cannon"]!;
        cannon["type"] = "projectile";
        cannon["radius"] = 4;
        cannon["projectile"] = new Dictionary<string, object?> { ["uid"] = "cannon_shell", ["level"] = 1 };
        cannon["projectileLevelPerLvl"] = 0;
        ((Dictionary<string, object?>)attacks["rifle_gun"]!)["isLOS"] = true;
        ((Dictionary<string, object?>)attacks["mg"]!)["isLOS"] = true;

        entities["rocket_shell"] = Shell("TP", "TE", ("speed", 40));
        entities["cannon_shell"] = Shell("TG", "EG", ("speed", 50), ("gravRatio", 20));

        Dictionary<string, object?> supply = WorldTestData.EntityRecord("world", 10, 2, mass: 0);
        supply["behaviour1"] = BehaviourScene.BehaviourSlot("WFC", 12, 100, 1000);
        supply["size"] = WorldTestData.Size(10, 2, 10);
        entities["supply"] = supply;
        entities["obj_rock"] = WorldTestData.EntityRecord("world", 20, 16, mass: 0);

        Dictionary<string, object?> field = (Dictionary<string, object?>)((Dictionary<string, object?>)data["maps"]!)["field"]!;
        field["entities"] = new List<object?>
        {
            MapObject("flag", "supply", 0, 0, -60, 0, 24, 2, 24),
            MapObject("flag", "supply", 0, 0, 60, 0, 24, 2, 24),
            MapObject("static", "obj_rock", 120, 8, -30, 3, 20, 16, 20),
            MapObject("static", "obj_rock", -120, 8, 30, 3, 20, 16, 20),
        };
        return data;
    }

    private static Dictionary<string, object?> Shell(string flight, string explosion, params (string key, object? value)[] overrides)
    {
        Dictionary<string, object?> r = WorldTestData.EntityRecord("projectile", 1, 1);
        r["behaviour1"] = BehaviourScene.BehaviourSlot(flight);
        r["behaviour2"] = BehaviourScene.BehaviourSlot(explosion);
        r["ttl"] = 5000;
        r["size"] = WorldTestData.Size(1, 1, 1);
        foreach ((string key, object? value) in overrides)
        {
            r[key] = value;
        }
        return r;
    }

    private static Dictionary<string, object?> MapObject(string type, string uid, int x, int y, int z, int col,
        int sx, int sy, int sz)
    {
        Dictionary<string, object?> r = new Dictionary<string, object?>
        {
            ["type"] = type, ["entity"] = uid, ["x"] = x, ["y"] = y, ["z"] = z,
            ["sizeX"] = sx, ["sizeY"] = sy, ["sizeZ"] = sz,
        };
        foreach (string t in new[] { "infantry", "heavy", "truck", "tank", "heli", "plane", "base", "projectile" })
        {
            r["col_" + t] = t == "heli" || t == "plane" || t == "base" ? 0 : col;
        }
        return r;
    }
}

/// <summary>
/// Whole AI battles on a fixed data set, pinned to the event-stream hash, the length and the winner computed
/// before any tuning of the hot paths: a faster simulation must still play exactly the same battles.
/// </summary>
public class PinnedHashTests
{
    /// <summary>Plays a battle out; <paramref name="afterTick"/> runs after every tick.</summary>
    private static (string hash, int ticks, int winner, int completion, int events) Play(int perSide, int seed, int skill,
        System.Action? afterTick = null)
    {
        Simulation sim = new Simulation(1, PinnedTestData.StaticData());
        sim.InitializeMatch(AITestData.Match(perSide, seed, skill), false, false, null);
        EventStreamHash hash = new EventStreamHash();
        int winner = -1;
        int completion = -1;
        while (winner < 0 && sim.Ticks < AITestData.TickBound)
        {
            SimulationUpdate u = sim.Update(null);
            hash.Add(u);
            if (u.playerStats != null)
            {
                winner = u.winner;
                completion = u.compState;
            }
            u.Release();
            afterTick?.Invoke();
        }
        int ticks = sim.Ticks;
        sim.Destroy();
        return (hash.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture), ticks, winner, completion, hash.Count);
    }

    /// <summary>(per side, seed, skill) and what the battle gives: hash, ticks, winner, completion, events.</summary>
    private static readonly ((int perSide, int seed, int skill) battle, (string, int, int, int, int) result)[] Pinned =
    {
        ((1, 1, 3), ("7426a5c6f0d45bee", 1428, 1, 1, 99110)),
        ((1, 7, 4), ("e564bc9c915b58b6", 2131, 0, 3, 498218)),
        ((2, 3, 2), ("c31a1935314c93e6", 2131, 0, 3, 236067)),
        ((3, 11, 3), ("0505cc246c26a78c", 2131, 0, 3, 165363)),
        ((3, 20, 1), ("a0787f58f59ee8a0", 2131, 0, 3, 149690)),
    };

    public static TheoryData<int, int, int, string, int, int, int, int> PinnedBattles()
    {
        var rows = new TheoryData<int, int, int, string, int, int, int, int>();
        foreach (((int p, int s, int k), (string h, int t, int w, int c, int n)) in Pinned)
        {
            rows.Add(p, s, k, h, t, w, c, n);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(PinnedBattles))]
    public void Battle_plays_exactly_as_pinned(int perSide, int seed, int skill, string hash, int ticks, int winner,
        int completion, int events)
    {
        (string h, int t, int w, int c, int n) = Play(perSide, seed, skill);
        Assert.Equal((hash, ticks, winner, completion, events), (h, t, w, c, n));
    }

    [Fact]
    public void Battles_stepping_at_once_on_their_own_threads_play_exactly_as_pinned()
    {
        // A 1v1, a 2v2 and a 3v3, each played alone by the theory above.
        int[] picked = { 0, 2, 4 };
        var battles = new (int perSide, int seed, int skill)[picked.Length];
        var alone = new (string, int, int, int, int)[picked.Length];
        for (int i = 0; i < picked.Length; i++)
        {
            (battles[i], alone[i]) = Pinned[picked[i]];
        }

        // Every thread waits for the others after each tick, so that the battles really step side by side.
        var together = new (string, int, int, int, int)[battles.Length];
        var failures = new System.Exception?[battles.Length];
        using var lockstep = new System.Threading.Barrier(battles.Length);
        var threads = new System.Threading.Thread[battles.Length];
        for (int i = 0; i < battles.Length; i++)
        {
            int k = i;
            threads[k] = new System.Threading.Thread(() =>
            {
                try
                {
                    together[k] = Play(battles[k].perSide, battles[k].seed, battles[k].skill, () => lockstep.SignalAndWait());
                }
                catch (System.Exception e)
                {
                    failures[k] = e;
                }
                finally
                {
                    lockstep.RemoveParticipant();
                }
            });
            threads[k].Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
    }

    [Fact]
    public void A_simulation_refuses_to_step_on_another_thread_than_the_one_that_made_it()
    {
        Simulation sim = new Simulation(1, PinnedTestData.StaticData());
        sim.InitializeMatch(AITestData.Match(1, 1, 3), false, false, null);
        System.Exception? refused = null;
        var other = new System.Threading.Thread(() => refused = Record.Exception(() => sim.Update(null)));
        other.Start();
        other.Join();

        Assert.IsType<System.InvalidOperationException>(refused);
        sim.Update(null).Release();
        sim.Destroy();
    }
}
