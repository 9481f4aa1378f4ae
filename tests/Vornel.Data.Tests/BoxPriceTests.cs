namespace Vornel.Data.Tests;

/// <summary>The one price rule of the store's boxes, which the client shows and sends and the server charges.</summary>
public class BoxPriceTests
{
    [Theory]
    [InlineData(800, 0, 0, 800, false)]
    [InlineData(0, 1200, 0, 1200, true)]
    // No shipped box has both; one that had would be sold for its gold.
    [InlineData(800, 1200, 0, 800, false)]
    [InlineData(250, 30, 25, 275, false)]
    [InlineData(0, 50, 25, 75, true)]
    [InlineData(1, 1, 0, 1, false)]
    public void A_box_costs_its_gold_when_it_has_a_gold_price_else_its_gems_and_a_fee_in_the_same_currency(
        long cost, long gemCost, long fee, long amount, bool gems) =>
        Assert.Equal((amount, gems), BoxPrice.Of(cost, gemCost, fee));
}
