/*
 * Checks PlayerAction as data and as a pooled object. The first class covers the dictionary form
 * in both directions, the conversions applied on reading, the text form and the type masks. The
 * second follows ownership: an action taken with Create belongs to the update that lists it and
 * returns to the pool when that update is released, while one built with new is never pooled.
 */
namespace Vornel.Sim.Tests;

public class PlayerActionTests
{
    /// <summary>
    /// The order matters as well as the names, because the test compares this array with the
    /// written keys position by position.
    /// </summary>
    private static readonly string[] KeyOrder = { "player", "type", "data", "target1", "target2", "target3", "pId", "tick" };

    /// <summary>
    /// An absent data key and one holding null both read as the empty string, so callers of
    /// FromDictionary get no null there.
    /// </summary>
    [Fact]
    public void MissingKeysReadAsZeroAndEmptyData()
    {
        PlayerAction a = PlayerAction.FromDictionary(new Dictionary<string, object?> { ["type"] = 1L, ["data"] = "x" });
        Assert.Equal((0, 1, "x", 0, 0, 0, 0, 0), (a.player, a.type, a.data, a.target1, a.target2, a.target3, a.pId, a.tick));
        PlayerAction n = PlayerAction.FromDictionary(new Dictionary<string, object?> { ["data"] = null });
        Assert.Equal("", n.data);
        Assert.Equal("", PlayerAction.FromDictionary(new Dictionary<string, object?>()).data);
    }

    /// <summary>
    /// Halves round to the even neighbour, as Convert.ToInt32 does: 2.5 becomes 2 and -3.5 becomes
    /// -4. Numeric text, doubles and longs are accepted for the integer fields.
    /// </summary>
    [Fact]
    public void ValuesUseTheStandardConversions()
    {
        PlayerAction a = PlayerAction.FromDictionary(new Dictionary<string, object?>
        {
            ["player"] = "2",
            ["type"] = 16.0,
            ["data"] = 1.5,
            ["target1"] = 2.5,
            ["target2"] = -3.5,
            ["target3"] = (int)PlayerAction.PingType.Attack,
            ["tick"] = 42L,
        });
        Assert.Equal(2, a.player);
        Assert.Equal((int)PlayerAction.Type.Ping, a.type);
        // Any data value is turned into its invariant text.
        Assert.Equal("1.5", a.data);
        Assert.Equal(2, a.target1);
        Assert.Equal(-4, a.target2);
        Assert.Equal(1, a.target3);
        Assert.Equal(42, a.tick);
    }

    [Fact]
    public void TheDictionaryFormWritesAllEightKeysInOrderAndReadsBack()
    {
        PlayerAction a = new PlayerAction(3, (int)PlayerAction.Type.Hint, "rd_tank", 10, -20, 2, 77, 150);
        Dictionary<string, object?> d = a.ToDictionary();
        Assert.Equal(KeyOrder, new List<string>(d.Keys));
        Assert.IsType<int>(d["target2"]);
        PlayerAction b = PlayerAction.FromDictionary(d);
        Assert.Equal((a.player, a.type, a.data, a.target1, a.target2, a.target3, a.pId, a.tick),
            (b.player, b.type, b.data, b.target1, b.target2, b.target3, b.pId, b.tick));

        // Writing keeps the key and stores null. Reading such a dictionary gives "" instead, so
        // null data does not survive the round trip.
        Dictionary<string, object?> nullData = new PlayerAction(1, 4, null, 0, 0, 0, 0, 0).ToDictionary();
        Assert.True(nullData.ContainsKey("data"));
        Assert.Null(nullData["data"]);
    }

    [Theory]
    [InlineData(2, 1, "bl_tank", "player: 2 type: Play data: bl_tank")]
    [InlineData(1, 8, "", "player: 1 type: Surrender data: ")]
    public void TextFormNamesTheType(int player, int type, string data, string text)
    {
        Assert.Equal(text, new PlayerAction(player, type, data, 0, 0, 0, 0, 0).ToString());
    }

    /// <summary>
    /// 196 is 128 + 64 + 4, so the message mask leaves out Play (1), Surrender (8) and Ping (16).
    /// </summary>
    [Fact]
    public void TypeMasksCoverTheirTypes()
    {
        Assert.Equal(255, PlayerAction.TYPE_ALL);
        Assert.Equal(196, PlayerAction.TYPE_MESSAGE_ONLY);
    }
}

/// <summary>Actions the simulation takes from the pool live as long as the update that lists them.</summary>
public class PooledPlayerActionTests
{
    /// <summary>
    /// Release frees the pooled action and clears its data, so nothing may read it afterwards. The
    /// built one keeps its values, although the same update listed it.
    /// </summary>
    [Fact]
    public void AnUpdateReleasesThePooledActionsItListsAndLeavesBuiltOnesAlone()
    {
        PlayerAction pooled = PlayerAction.Create(1, (int)PlayerAction.Type.Play, "rifle", 5, -5, 1, 0, 0);
        PlayerAction built = new PlayerAction(2, (int)PlayerAction.Type.Ping, "x", 1, 2, 0, 7, 0);
        Assert.True(pooled.IsPooled);
        Assert.False(built.IsPooled);
        SimulationUpdate u = SimulationUpdate.Create(4, 8);
        u.AddAction(pooled);
        u.AddAction(built);
        Assert.False(pooled.IsFree);
        u.Release();
        Assert.True(pooled.IsFree);
        Assert.Null(pooled.data);
        Assert.False(built.IsFree);
        Assert.Equal(("x", 7), (built.data, built.pId));

        // Taken again, it is filled as a new one, whatever it held.
        PlayerAction again = PlayerAction.Create(3, (int)PlayerAction.Type.Message, null, 4, 0, 0, 0, 9);
        Assert.Equal((3, (int)PlayerAction.Type.Message, (string?)null, 4, 0, 0, 0, 9),
            (again.player, again.type, again.data, again.target1, again.target2, again.target3, again.pId, again.tick));
        // No update lists this one, so the test has to give it back itself.
        again.Release();
    }

    /// <summary>
    /// In both rows the simulation takes over the action, and the test never releases it directly.
    /// A listed one stays readable until the update is released; a refused one is free as soon as
    /// Update returns.
    /// </summary>
    [Theory]
    [InlineData("rifle", true)]
    [InlineData("no_such_card", false)]
    public void APooledActionStaysWithItsUpdateWhenListedAndGoesBackAtOnceWhenRefused(string card, bool listed)
    {
        Simulation sim = SimulationTestData.NewMatch();
        SimulationTestData.RunTo(sim, SimulationTestData.Warmup + 4);
        PlayerAction pa = PlayerAction.Create(1, (int)PlayerAction.Type.Play, card, 7, -7, 1, 0, 0);
        // Created with tick 0 and targets 7 and -7; the listed action carries the update's tick
        // and the targets 5 and -5, changed on the same object.
        sim.LocalAddAction(pa);
        SimulationUpdate u = sim.Update(null);
        if (listed)
        {
            // Read while the update is held: stamped, snapped, and still out of the pool.
            PlayerAction l = Assert.Single(u.GetActions());
            Assert.Same(pa, l);
            Assert.Equal((u.ticks, 5, -5), (l.tick, l.target1, l.target2));
            Assert.False(pa.IsFree);
        }
        else
        {
            Assert.Empty(u.GetActions());
            Assert.True(pa.IsFree);
        }
        u.Release();
        Assert.True(pa.IsFree);
        sim.Destroy();
    }
}
