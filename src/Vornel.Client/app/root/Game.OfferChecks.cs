using System.Globalization;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

// The special offers announced in the hub: the first due one in priority order, at most once per repop window,
// first while it runs and a last time once it has ended.
public static partial class Game
{
    public const int LAST_SHOWING_DAYS = 14;

    private static string? _offerSeenUser;
    private static string _offerSeenKey = "";

    private static bool ValidFlag(int flag) => flag is >= 1 and <= 254;

    public static void CheckOffers()
    {
        if (!Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || User is not { } user || Data?.constants is not { } constants)
            return;
        if (user.stats.playCount.Value < 5 && user.stats.missionsCompleted.Value < 5)
            return;
        if (_offerSeenUser != user.id)
        {
            _offerSeenUser = user.id;
            _offerSeenKey = "OfferLastSeen:" + user.id;
        }
        if (!long.TryParse(StoredSettings.Current.GetString(_offerSeenKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lastSeen))
            lastSeen = 0;
        var nowMs = Utils.NowEpochMs;
        if (lastSeen + 1000L * constants.offer_window_repop_min >= nowMs || Data.priorityPurchases is not { } offers)
            return;
        var now = Utils.Clock.GetUtcNow().UtcDateTime;
        foreach (var offer in offers)
        {
            if (Showing(offer, user, now) is not { } last)
                continue;
            var timed = offer.StartsAt != null;
            if (timed)
                Open(UI?.references?.monthlyOfferPopupControl, true, new MonthlyOfferPopupControl.Data(offer, last));
            else
                Open(UI?.references?.purchaseOfferPopupControl, false, new PurchaseOfferPopupControl.Data(offer, last));
            Utils.PostEvent(timed ? "MonthlyOffer" : "PurchaseOffer", offer.uid, last ? "last" : "popup");
            var flag = last ? offer.LFlag : offer.PFlag;
            Send(new SetFlag(flag));
            user.flags.SetFlag(flag, true);
            StoredSettings.Current.SetString(_offerSeenKey, nowMs.ToString(CultureInfo.InvariantCulture));
            return;
        }
    }

    private static void Open(Control? template, bool showBackground, object data)
    {
        if (HubPopups.Open(template, WindowsManager.MenuLayer.Fullscreen, showBackground, false) is ObjectControl popup)
            popup.data = data;
    }

    /// <summary>Whether the offer is due now: false for its first showing, true for its last, none when not due. An
    /// offer whose flags or start date are malformed is never due.</summary>
    public static bool? Showing(PurchaseData offer, User user, DateTime utcNow)
    {
        int flag = offer.Flag, pflag = offer.PFlag, lflag = offer.LFlag;
        if (!ValidFlag(flag) || (pflag != 0 && !ValidFlag(pflag)) || (lflag != 0 && !ValidFlag(lflag)) || offer.StartMalformed)
            return null;
        if (user.flags.HasFlag(flag))
            return null;
        var start = offer.StartsAt;
        var end = start?.AddDays(offer.ExpiresAt);
        var featured = user.shop.GetFeatureByUid(offer.uid) != null;
        var finished = NewUserStep > LastTutoStep;
        var first = pflag != 0 && !user.flags.HasFlag(pflag) &&
                    (start != null ? finished && start <= utcNow && utcNow < end : featured);
        if (lflag != 0 && !user.flags.HasFlag(lflag) && finished)
        {
            var lastDue = start != null
                ? start <= utcNow && end <= utcNow && utcNow < end!.Value.AddDays(LAST_SHOWING_DAYS)
                : !featured && pflag != 0 && user.flags.HasFlag(pflag);
            if (lastDue)
                return true;
        }
        return first ? false : null;
    }

    /// <summary>The live monthly pack not yet bought; none when there is none.</summary>
    public static PurchaseData? CheckMonthlyPack() => MonthlyPack(bought: false);

    /// <summary>The live monthly pack, bought or not.</summary>
    public static PurchaseData? CheckMonthlyPackEvenIfBought() => MonthlyPack(bought: true);

    private static PurchaseData? MonthlyPack(bool bought)
    {
        if (Data?.purchases is not { } purchases)
            return null;
        var now = Utils.Clock.GetUtcNow().UtcDateTime;
        foreach (var offer in purchases.Values)
            // By index: the list's enumerator is an object, and screens ask for the offer every frame.
            for (var m = 0; m < MonthStrings.Count; m++)
            {
                var month = MonthStrings[m];
                if (offer.uid?.Contains(month, StringComparison.Ordinal) != true || offer.StartsAt is not { } start ||
                    start > now || start.AddDays(offer.ExpiresAt) <= now)
                    continue;
                if (bought || !ValidFlag(offer.Flag) || User?.flags.HasFlag(offer.Flag) != true)
                    return offer;
            }
        return null;
    }
}
