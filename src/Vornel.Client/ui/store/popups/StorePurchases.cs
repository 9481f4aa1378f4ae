using Vornel.Engine;
using Vornel.Engine.Platform;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// Buying an offer sold for real money. Where the platform sells nothing a tap says so; in local play the sandbox
/// window confirms it and the launcher's server grants it, then tells the game (nothing is credited before that).
/// </summary>
public static class StorePurchases
{
    /// <summary>The price shown for an offer: its dollar price in local play, a dash elsewhere.</summary>
    public static string PriceText(PurchaseData? offer) => offer == null ? "\u2014" : PlatformServices.Store.PriceText(offer.USDCents);

    /// <summary>The sandbox tag is shown beside prices.</summary>
    public static bool ShowsSandboxTag => PlatformServices.Store.IsSandbox;

    /// <summary>Starts the purchase of the offer; the sandbox window, or a message that nothing is sold.</summary>
    public static void Buy(PurchaseData? offer)
    {
        if (offer?.uid is not { } uid)
            return;
        var store = PlatformServices.Store;
        if (!store.IsAvailable)
        {
            Game.UI?.PushMessage(StoreKit.Text("purchase_unavailable"));
            return;
        }
        if (store.IsSandbox)
            SandboxPopupControl.Open(SandboxPopupControl.Kind.Purchase, uid, PriceText(offer), Title(offer));
    }

    /// <summary>
    /// The offer's name as the player reads it: the text its record names, a starter kit's by its faction, else
    /// "{uid}_name".
    /// </summary>
    public static string Title(PurchaseData offer)
    {
        var uid = offer.uid ?? "";
        const string STARTER = "starterkit_";
        var key = !string.IsNullOrEmpty(offer.NameOverride) ? offer.NameOverride
            : uid.StartsWith(STARTER, StringComparison.Ordinal) ? "purchase_starter_" + uid[STARTER.Length..] + "_name"
            : uid + "_name";
        return StoreKit.Text(key);
    }

    /// <summary>The signed-in account, for the store service; none before sign-in.</summary>
    public static StoreAccount? Account => Game.User is { id: { Length: > 0 } id, secret: { Length: > 0 } secret }
        ? new StoreAccount(id, secret)
        : null;
}
