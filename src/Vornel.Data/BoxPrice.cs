namespace Vornel.Data;

/// <summary>
/// What a box of the store costs, for the client that shows and asks and for the server that charges: its gold
/// price when it has one, else its gem price; a faction's fee is added in the same currency.
/// </summary>
public static class BoxPrice
{
    public static (long amount, bool gems) Of(long cost, long gemCost, long fee = 0) =>
        cost >= 1 ? (cost + fee, false) : (gemCost + fee, true);
}
