using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Hub;

/// <summary>Rows of the purchases table as offers to one player.</summary>
public static class Purchases
{
    /// <summary>A one-time offer whose flag is set: bought for good.</summary>
    public static bool IsBoughtForGood(JsonObject profile, JsonObject purchase) =>
        Json.Int32(purchase, "flag", 0) is > 0 and var flag && Flags.Has(profile, flag);
}
