using Vornel.Engine.Platform;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Buying an offer sold for real money. Where the platform sells nothing a tap says so; in local play the sandbox
/// window confirms it and the launcher's server grants it, then tells the game (nothing is credited before that).
/// </summary>
public static class StorePurchases
{
    /// <summary>The price shown for an offer: its dollar price in local play, a dash elsewhere.</summary>
    public static string PriceText(PurchaseData? offer) => offer == null ? "\u2014" : PlatformServices.Store.PriceText(offer.USDCents);

    /// <summary>The offer's price where the store sells it; null where none is known (no store, no record).</summary>
    public static string? KnownPriceText(PurchaseData? offer) =>
        offer != null && PlatformServices.Store.IsAvailable ? PlatformServices.Store.PriceText(offer.USDCents) : null;

    /// <summary>The VIP buy label: "shop_vip_price" with the price, else the plain "subscribe" (never a dash).</summary>
    public static string VipPriceText(ScreenContext.ITexts texts, PurchaseData? offer) => KnownPriceText(offer) is { } price
        ? StoreKit.Format(texts, "shop_vip_price", price)
        : StoreKit.Text(texts, "subscribe");

    /// <summary>The sandbox tag is shown beside prices.</summary>
    public static bool ShowsSandboxTag => PlatformServices.Store.IsSandbox;

    /// <summary>Starts the purchase of the offer; the sandbox window, or a message that nothing is sold.</summary>
    public static void Buy(ScreenContext context, PurchaseData? offer)
    {
        if (offer?.uid is not { } uid)
            return;
        var store = PlatformServices.Store;
        if (!store.IsAvailable)
        {
            context.Screens.PushMessage(StoreKit.Text(context.Texts, "purchase_unavailable"), false);
            return;
        }
        if (store.IsSandbox)
            SandboxPopupControl.Open(context, SandboxPopupControl.Kind.Purchase, uid, PriceText(offer), Title(context, offer));
    }

    /// <summary>
    /// The offer's name as the player reads it: the text its record names, a starter kit's by its faction, else
    /// "{uid}_name".
    /// </summary>
    public static string Title(ScreenContext context, PurchaseData offer)
    {
        var uid = offer.uid ?? "";
        const string STARTER = "starterkit_";
        var key = !string.IsNullOrEmpty(offer.NameOverride) ? offer.NameOverride
            : uid.StartsWith(STARTER, StringComparison.Ordinal) ? "purchase_starter_" + uid[STARTER.Length..] + "_name"
            : uid + "_name";
        return StoreKit.Text(context.Texts, key);
    }

    /// <summary>The signed-in account, for the store service; none before sign-in.</summary>
    public static StoreAccount? Account(ScreenContext context) => context.Player.User is { id: { Length: > 0 } id, secret: { Length: > 0 } secret }
        ? new StoreAccount(id, secret)
        : null;
}
