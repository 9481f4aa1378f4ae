/*
 * Checks how SimulationOptions turns a loosely typed dictionary into typed settings. A key that is
 * absent leaves its default in place, and a key that is present is converted: percentages to
 * Fixed, team names to ids, and a list of action records to lists filed by tick. The failure tests
 * separate values of the wrong shape, which give argument exceptions, from an action without its
 * tick, which gives a key error.
 */
namespace Vornel.Sim.Tests;

public class SimulationOptionsTests
{
    [Fact]
    public void NoDataGivesTheDefaults()
    {
        // The constructor without arguments and the one given null must agree on every default.
        foreach (SimulationOptions o in new[] { new SimulationOptions(), new SimulationOptions(null) })
        {
            Assert.Equal(-1, o.Seed);
            Assert.True(o.HasFlags);
            Assert.True(o.HasTimer);
            Assert.False(o.AIDisabled);
            Assert.False(o.AIWait);
            Assert.Equal(-1, o.AISkill);
            Assert.False(o.AIDisableBase);
            Assert.Equal(0, o.TimelimitRegulationSecs);
            // Minus one marks a multiplier that was not given. Zero cannot serve for that, because
            // 0 percent is a valid input and gives raw 0.
            Assert.Equal(Fixed.MINUS_ONE, o.RateMultiplier);
            Assert.Equal(Fixed.MINUS_ONE, o.AIRateMultiplier);
            Assert.Empty(o.BaseMaxHp);
            Assert.Empty(o.TowerMaxHp);
            Assert.Empty(o.ScriptedActions);
        }
    }

    /// <summary>
    /// Each value differs from its default, so a key that was ignored would show. RateMultiplier is
    /// left out on purpose and must stay at minus one although AIRateMultiplier is set; 150 percent
    /// becomes raw 98304, which is 1.5.
    /// </summary>
    [Fact]
    public void PresentKeysSetTheirFields()
    {
        SimulationOptions o = new SimulationOptions(new Dictionary<string, object?>
        {
            ["Seed"] = 7L,
            ["HasFlags"] = false,
            ["HasTimer"] = false,
            ["AIDisabled"] = true,
            ["AIWait"] = true,
            ["AISkill"] = 3L,
            ["AIDisableBase"] = true,
            ["TimelimitRegulationSecs"] = 120L,
            ["AIRateMultiplier"] = 150L,
        });
        Assert.Equal(7, o.Seed);
        Assert.False(o.HasFlags);
        Assert.False(o.HasTimer);
        Assert.True(o.AIDisabled);
        Assert.True(o.AIWait);
        Assert.Equal(3, o.AISkill);
        Assert.True(o.AIDisableBase);
        Assert.Equal(120, o.TimelimitRegulationSecs);
        Assert.Equal(Fixed.MINUS_ONE, o.RateMultiplier);
        Assert.Equal((150L << 16) / 100, o.AIRateMultiplier.value);
    }

    /// <summary>
    /// The raw value is (percent &lt;&lt; 16) / 100 in whole numbers. 50 gives exactly one half,
    /// while 33 gives 21626.88 and is cut to 21626.
    /// </summary>
    [Theory]
    [InlineData(50L, 32768L)]
    [InlineData(0L, 0L)]
    [InlineData(33L, 21626L)]
    public void RateMultiplierIsAPercentage(long percent, long raw)
    {
        SimulationOptions o = new SimulationOptions(new Dictionary<string, object?> { ["RateMultiplier"] = percent });
        Assert.Equal(raw, o.RateMultiplier.value);
    }

    /// <summary>
    /// A key may be a team name in any case or the number of the team as text, where "2" is TeamB.
    /// A team that is not listed has no entry at all, so readers must test for the key and not
    /// expect a zero.
    /// </summary>
    [Fact]
    public void TeamHealthIsKeyedByTeamNameInAnyCaseOrNumber()
    {
        SimulationOptions o = new SimulationOptions(new Dictionary<string, object?>
        {
            ["BaseMaxHP"] = new Dictionary<string, object?> { ["TeamB"] = 1000L },
            ["TowerMaxHP"] = new Dictionary<string, object?> { ["teama"] = 300L, ["2"] = 400L },
        });
        Assert.Equal(1000, o.BaseMaxHp[Team.TeamId.TeamB]);
        Assert.False(o.BaseMaxHp.ContainsKey(Team.TeamId.TeamA));
        Assert.Equal(300, o.TowerMaxHp[Team.TeamId.TeamA]);
        Assert.Equal(400, o.TowerMaxHp[Team.TeamId.TeamB]);
    }

    /// <summary>
    /// The three cases are a plain number where a dictionary is needed, a name that is no team, and
    /// two spellings that name the same team once case is ignored.
    /// </summary>
    public static IEnumerable<object[]> BadTeamValues()
    {
        yield return new object[] { "BaseMaxHP", 1000L };
        yield return new object[] { "TowerMaxHP", new Dictionary<string, object?> { ["TeamC"] = 1L } };
        yield return new object[] { "BaseMaxHP", new Dictionary<string, object?> { ["TeamA"] = 1L, ["TEAMA"] = 2L } };
    }

    [Theory]
    [MemberData(nameof(BadTeamValues))]
    public void MalformedTeamHealthFails(string key, object value)
    {
        // ThrowsAny also accepts types derived from ArgumentException, which Throws would reject.
        Assert.ThrowsAny<ArgumentException>(() =>
            new SimulationOptions(new Dictionary<string, object?> { [key] = value }));
    }

    /// <summary>
    /// Actions are grouped by tick and keep their order in the input, so "a" stays before "b"
    /// although a record for tick 20 stands between them. That record has no data key, which is
    /// allowed.
    /// </summary>
    [Fact]
    public void ScriptedActionsAreFiledUnderTheirTick()
    {
        SimulationOptions o = new SimulationOptions(new Dictionary<string, object?>
        {
            ["ScriptedActions"] = new List<object?>
            {
                new Dictionary<string, object?> { ["tick"] = 10L, ["player"] = 1L, ["type"] = 1L, ["data"] = "a" },
                new Dictionary<string, object?> { ["tick"] = 20L, ["player"] = 2L, ["type"] = 4L },
                new Dictionary<string, object?> { ["tick"] = 10L, ["player"] = 1L, ["type"] = 1L, ["data"] = "b" },
            },
        });
        Assert.Equal(2, o.ScriptedActions.Count);
        List<PlayerAction> at10 = o.ScriptedActions[10];
        Assert.Equal(new[] { "a", "b" }, new[] { at10[0].data, at10[1].data });
        Assert.Equal(10, at10[0].tick);
        Assert.Equal(2, Assert.Single(o.ScriptedActions[20]).player);
    }

    /// <summary>
    /// Supplies an array, a Collection, and a List whose record is a SortedDictionary. The records
    /// carry only tick and type, so player and data may both be left out.
    /// </summary>
    public static IEnumerable<object[]> OtherListForms()
    {
        Dictionary<string, object?> a = new Dictionary<string, object?> { ["tick"] = 3L, ["type"] = 4L };
        yield return new object[] { new object?[] { a } };
        yield return new object[] { new System.Collections.ObjectModel.Collection<object?> { a } };
        yield return new object[] { new List<object?> { new SortedDictionary<string, object?> { ["tick"] = 3L, ["type"] = 4L } } };
    }

    [Theory]
    [MemberData(nameof(OtherListForms))]
    public void ScriptedActionsAcceptOtherListAndDictionaryForms(object list)
    {
        SimulationOptions o = new SimulationOptions(new Dictionary<string, object?> { ["ScriptedActions"] = list });
        Assert.Equal(4, Assert.Single(o.ScriptedActions[3]).type);
    }

    /// <summary>
    /// Fails at three depths: the value is not a list, an element is not a record, and a record
    /// lacks its tick. The last has its own exception type, and its message names the key.
    /// </summary>
    [Fact]
    public void MalformedScriptedActionsFail()
    {
        Assert.Throws<ArgumentException>(() =>
            new SimulationOptions(new Dictionary<string, object?> { ["ScriptedActions"] = "none" }));
        Assert.Throws<ArgumentException>(() => new SimulationOptions(new Dictionary<string, object?>
        {
            ["ScriptedActions"] = new List<object?> { 5L },
        }));
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => new SimulationOptions(
            new Dictionary<string, object?>
            {
                ["ScriptedActions"] = new List<object?> { new Dictionary<string, object?> { ["type"] = 1L } },
            }));
        Assert.Contains("\"tick\"", e.Message);
    }
}
