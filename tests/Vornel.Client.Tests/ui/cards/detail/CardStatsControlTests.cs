/*
 * Feeds made-up unit figures to a single stat row and reads back the text, the whole number it
 * keeps and its upgrade label. The order matters: a CardWorld must exist before Row can run, since
 * the row hangs under the main window's content in Game.UI, and the localised texts must be in
 * place before data is assigned, which is what fills the row. Entity supplies the figures and the
 * profile supplies the card's level. The tests share one xUnit collection, so they never run in
 * parallel over that global state.
 */
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;

/// <summary>A stat row: its value at the card's level, the next level's gain, and the level-up count.</summary>
[Collection(GlobalState.Name)]
public class CardStatsControlTests
{
    private static CardStatsControl Row() =>
        CardStatsControl.Build(Game.UI!.windows!.main!.content!.SceneObject.Transform, "Row", System.Numerics.Vector2.Zero, new(340, 56), null);

    /// <summary>
    /// Starts from 100 hit points with 10 more per level, then writes the given fields over them,
    /// so a repeated key such as hp replaces the default instead of failing.
    /// </summary>
    private static EntityData Entity(params (string key, object value)[] fields)
    {
        var data = new Dictionary<string, object?> { ["uid"] = "bl_rifle", ["type"] = "infantry", ["hp"] = 100L, ["hpPerLvl"] = 10L };
        foreach (var (key, value) in fields)
            data[key] = value;
        return new EntityData(data, HubWorld.Data);
    }

    /// <summary>
    /// The text and the kept number can differ: a deployTime of 1500 reads 1.5s but keeps 1, the
    /// fraction dropped. A speed of 7 gives 0, not the 3 that plain scaling from 100 to 43 would
    /// give, and a negative speed shows 0 too.
    /// </summary>
    [Theory]
    [InlineData(CardStatsControl.Stat.Speed, "speed", 100L, "43 m/h", 43L)]
    [InlineData(CardStatsControl.Stat.Speed, "speed", 7L, "0 m/h", 0L)]
    [InlineData(CardStatsControl.Stat.Speed, "speed", -7L, "0 m/h", 0L)]
    [InlineData(CardStatsControl.Stat.RunSpeed, "runSpeed", 100L, "43 m/h", 43L)]
    [InlineData(CardStatsControl.Stat.Deploy, "deployTime", 1500L, "1.5s", 1L)]
    [InlineData(CardStatsControl.Stat.Upkeep, "population", 3L, "3%", 3L)]
    public void A_row_writes_its_stat_in_its_unit_and_keeps_its_whole_value(CardStatsControl.Stat stat, string field, long value, string shown, long kept)
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        w.Hub.Text(("speed_abv", "m/h"), ("second_abv", "s"));
        var row = Row();
        row.data = new CardStatsControl.StatData(new CardProxy(CardWorld.Card("bl_rifle"), Game.User), stat, Entity((field, value)), null, true);
        Assert.Equal(shown, row.statValue!.text);
        Assert.Equal(kept, row._currentValue);
        // Only hit points and attacks have a next level's gain.
        Assert.False(row.HasUpgrade());
        Assert.Equal("", row.upgrade!.text);
    }

    /// <summary>
    /// An unowned card counts as level 1 and still shows its gain on a level-up row, so no copies
    /// are needed for it. At level 13 the value is 100 + 10 * 12 = 220 and the gain is blank.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, "<sprite=0> +10")]
    [InlineData(1, false, false, "")]
    [InlineData(13, true, true, "")]
    public void Hit_points_show_the_next_levels_gain_below_the_maximum_level(int level, bool owned, bool levelUpRow, string gain)
    {
        var card = DetailWindow.Rifle.Replace("\"level\":1", "\"level\":" + level).Replace("\"count\":3", "\"count\":0");
        using var w = new CardWorld(DetailWindow.Profile(owned ? card : ""));
        var row = Row();
        var entity = Entity();
        row.data = new CardStatsControl.StatData(new CardProxy(CardWorld.Card("bl_rifle"), Game.User), CardStatsControl.Stat.Hp, entity, null, levelUpRow);
        Assert.Equal(gain, row.upgrade!.text);
        Assert.Equal((100 + 10 * (owned ? level - 1 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), row.statValue!.text);
    }

    /// <summary>
    /// The count runs from 1200 to 1200 + 50 = 1250. Right after the call the old value still
    /// stands, and 200 frames are enough for it to finish.
    /// </summary>
    [Fact]
    public void The_level_up_count_ends_on_the_next_value_grouped_and_writes_only_when_its_number_changes()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        var row = Row();
        var entity = Entity(("hp", 1200L), ("hpPerLvl", 50L));
        row.data = new CardStatsControl.StatData(new CardProxy(CardWorld.Card("bl_rifle"), Game.User), CardStatsControl.Stat.Hp, entity, null, true);
        Assert.True(row.HasUpgrade());
        row.OnUnitLevelUp();
        Assert.Equal("1,200", row.statValue!.text);
        w.Step(200);
        Assert.False(row.IsCounting);
        Assert.Equal("1,250", row.statValue.text);
        var text = row.statValue.text;
        w.Step(5);
        // Compares the reference, not the characters: formatting 1,250 again on an idle frame
        // would make a new string and fail here.
        Assert.Same(text, row.statValue.text);
    }

    [Fact]
    public void An_attack_row_numbers_the_weapon_only_for_a_unit_with_two()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        w.Hub.Text(("stats_dps", "Damage per second {0}"));
        var entities = HubWorld.Data.entities!.Values;
        var one = entities.First(e => e.attacks.Count == 1);
        var two = entities.First(e => e.attacks.Count >= 2);
        var row = Row();
        // Reuses one row for all three titles, so each assignment of data must fully replace the
        // title before it.
        string Title(EntityData entity, CardStatsControl.Stat stat, AttackData attack)
        {
            row.data = new CardStatsControl.StatData(new CardProxy(CardWorld.Card("bl_rifle"), Game.User), stat, entity, attack, false);
            return row.title!.text;
        }
        // With one attack the {0} is filled with nothing and no trailing space may remain.
        Assert.Equal("Damage per second", Title(one, CardStatsControl.Stat.Attack, one.attacks[0]));
        Assert.Equal("Damage per second I", Title(two, CardStatsControl.Stat.Attack, two.attacks[0]));
        Assert.Equal("Damage per second II", Title(two, CardStatsControl.Stat.Attack2, two.attacks[1]));
    }

    [Fact]
    public void An_attack_with_no_aim_or_fire_time_has_no_rate()
    {
        // Both times are zero, so there is no duration to divide the damage by; the expected
        // answer is 0, not an exception or infinity.
        var attack = new AttackData(new Dictionary<string, object?> { ["uid"] = "a", ["damage"] = 10L, ["damagePerLvl"] = 1L, ["clip"] = 2L,
            ["aimTime"] = 0L, ["fireTime"] = 0L });
        Assert.Equal(0, attack.GetClipDPS(1));
    }
}
