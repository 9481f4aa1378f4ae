using System.Collections.Generic;
using Vornel.Sim;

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
    private static (string hash, int ticks, int winner, int completion, int events) Play(int perSide, int seed, int skill)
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
        }
        int ticks = sim.Ticks;
        sim.Destroy();
        return (hash.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture), ticks, winner, completion, hash.Count);
    }

    [Theory]
    [InlineData(1, 1, 3, "7426a5c6f0d45bee", 1428, 1, 1, 99110)]
    [InlineData(1, 7, 4, "e564bc9c915b58b6", 2131, 0, 3, 498218)]
    [InlineData(2, 3, 2, "c31a1935314c93e6", 2131, 0, 3, 236067)]
    [InlineData(3, 11, 3, "0505cc246c26a78c", 2131, 0, 3, 165363)]
    [InlineData(3, 20, 1, "a0787f58f59ee8a0", 2131, 0, 3, 149690)]
    public void Battle_plays_exactly_as_pinned(int perSide, int seed, int skill, string hash, int ticks, int winner,
        int completion, int events)
    {
        (string h, int t, int w, int c, int n) = Play(perSide, seed, skill);
        Assert.Equal((hash, ticks, winner, completion, events), (h, t, w, c, n));
    }
}
