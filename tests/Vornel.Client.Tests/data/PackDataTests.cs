/*
 * Checks the values PackData derives from its raw row, with rows either parsed inline through P or
 * taken from the built fixtures.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class PackDataTests
{
    private static PackData P(string json) => new(DataFixtures.Row(json));

    [Fact]
    public void Card_totals_sum_the_four_rarities()
    {
        var pack = DataFixtures.Built().packs!["factpack_rd"]; // min 3+1+0+0, max 5+2+1+0
        Assert.Equal(4, pack.TotalCardMin);
        Assert.Equal(8, pack.TotalCardMax);
    }

    [Fact]
    public void A_missing_bound_fails_the_total()
    {
        // Only three of the four rarities have a minimum here, and the sum fails on the absent key
        // instead of counting it as zero.
        Assert.Throws<KeyNotFoundException>(() => P("{\"min_common\": 3, \"min_rare\": 1, \"min_epic\": 0}").TotalCardMin);
    }

    [Theory]
    [InlineData("0.05", 5.0)]
    [InlineData("null", 0.0)]
    public void Skin_chance_is_a_percentage(string json, double expected) =>
        Assert.Equal(expected, P("{\"skinsOdd\": " + json + "}").skinsOddPercentage, 9);

    [Fact]
    public void Fixture_free_box_reads_nulls_as_zero_and_rounds_half_to_even()
    {
        var free = DataFixtures.Built().packs!["free"];
        Assert.Equal(0, free.GemCost); // null: priced in gold
        Assert.Equal(4, free.UnlockHours); // 3.5
        // 2.5 lies midway and goes down to the even 2, while 3.5 above goes up to 4.
        Assert.Equal(2, P("{\"unlock\": 2.5}").UnlockHours);
        Assert.Equal(0.0, free.skinsOddPercentage);
        Assert.False(free.mayContainSkins);
    }
}
