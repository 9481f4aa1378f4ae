using System.Collections.Generic;
using Vornel.Sim;

namespace Vornel.Sim.Tests;

public class PlayerActionTests
{
    private static readonly string[] KeyOrder = { "player", "type", "data", "target1", "target2", "target3", "pId", "tick" };

    [Fact]
    public void MissingKeysReadAsZeroAndEmptyData()
    {
        PlayerAction a = PlayerAction.FromDictionary(new Dictionary<string, object?> { ["type"] = 1L, ["data"] = "x" });
        Assert.Equal((0, 1, "x", 0, 0, 0, 0, 0), (a.player, a.type, a.data, a.target1, a.target2, a.target3, a.pId, a.tick));
        PlayerAction n = PlayerAction.FromDictionary(new Dictionary<string, object?> { ["data"] = null });
        Assert.Equal("", n.data);
        Assert.Equal("", PlayerAction.FromDictionary(new Dictionary<string, object?>()).data);
    }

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

    [Fact]
    public void TypeMasksCoverTheirTypes()
    {
        Assert.Equal(255, PlayerAction.TYPE_ALL);
        Assert.Equal(196, PlayerAction.TYPE_MESSAGE_ONLY);
    }
}
