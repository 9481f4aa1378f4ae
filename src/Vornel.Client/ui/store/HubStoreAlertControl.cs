/*
 * Decides whether the Store tab carries a badge, from two flags: one for the daily cards and one
 * for the offers. Compute and the observers on the user's shop refresh the flags against seen
 * marks in the stored settings, IsWanted combines them with the tutorial step and the open tab,
 * and Step clears them while the Store tab is open.
 */
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Hub;

/// <summary>
/// The Store tab's badge: a featured offer or the monthly offer not looked at yet, or a daily card shop not opened
/// since it was renewed. Dark during the first tutorials and while the Store tab is open, which clears it.
/// </summary>
public class HubStoreAlertControl : HubTabAlertControl
{
    /// <summary>
    /// Offers with these ids never raise the badge by themselves; OnFeaturesChanged skips them
    /// before looking at any seen mark.
    /// </summary>
    private static readonly string[] _notTimedFeatures = { "vip5", "gems_supply", "emojis_bk", "emojis_rd", "emojis_bl" };

    private bool _hasNewTibbles, _hasNewFeatures, _hasCheckedTibbles;

    public bool hasNewTibbles => _hasNewTibbles;
    public bool hasNewFeatures => _hasNewFeatures;

    public override bool IsWanted => (int)context.Player.NewUserStep >= 7 && context.Session.Memory.Hub.Tab != HubControl.Tab.Store
        && (_hasNewTibbles || _hasNewFeatures);

    protected override void Subscribe()
    {
        // Without a user there is no shop to observe, so nothing is bound.
        if (context.Player.User is not { } user)
            return;
        bindings.Observe(user.shop.features, OnFeaturesChanged);
        bindings.Observe(user.shop.cards, CheckTibbles);
        bindings.Observe(user.shop.upgrades, CheckTibbles);
    }

    protected override void Compute()
    {
        OnFeaturesChanged();
        CheckTibbles();
    }

    protected override void Shutdown()
    {
        _hasNewTibbles = _hasNewFeatures = false;
        base.Shutdown();
    }

    public void CheckTibbles()
    {
        // A missing or zero mark means the shop has not been opened yet. Without a user the flag
        // keeps its last value.
        if (context.Player.User is { } user)
            _hasNewTibbles = StoredSettings.Current.GetInt(HubStoreTibblesControl.SeenKey(user), 0) == 0;
    }

    public void OnFeaturesChanged()
    {
        if (context.Player.User is not { } user)
            return;
        // A black faction that can't be found counts as locked, which keeps its offers from
        // raising the badge.
        var blackLocked = user.FindFactionByUid("black")?.locked.Value ?? true;
        foreach (var f in user.shop.features)
        {
            var uid = f.uid ?? "";
            if (Array.IndexOf(_notTimedFeatures, uid) >= 0)
                continue;
            // A purchased offer whose id contains "vip" counts as bought only while the user's VIP
            // is active; once that ends, it is checked like an unbought one.
            var bought = f.purchased.Value && (!uid.Contains("vip", StringComparison.Ordinal) || user.vip.Value);
            if (!bought)
            {
                if (!context.Device.HasSubscription && uid == HubStoreControl.VIP_FEATURE_UID)
                    continue;
                if (uid.StartsWith("starter", StringComparison.Ordinal) && f.faction is "blue" or "red" or "black"
                    && user.FindFactionByUid(f.faction)?.starter.Value == true)
                    continue;
                if ((uid.Contains("black", StringComparison.Ordinal) || uid.Contains("bk", StringComparison.Ordinal)) && blackLocked)
                    continue;
                // The key takes the offer's end date as well as its id, so the mark is looked up
                // for this particular run of the offer.
                _hasNewFeatures = StoredSettings.Current.GetInt(
                    HubStoreFeaturesControl.SeenKey(user.id, uid, HubStoreFeaturesControl.EndDate(f, user.shop)), 0) == 0;
                // One unseen offer is enough; returning here keeps a later, already seen offer
                // from overwriting the flag.
                if (_hasNewFeatures)
                    return;
            }
            if (HubStoreFeaturesControl.PastTutorials(context, user) && context.Player.MonthlyPack is { } monthly)
                _hasNewFeatures = StoredSettings.Current.GetInt(
                    HubStoreFeaturesControl.SeenKey(user.id, monthly.uid, monthly.expiration ?? default), 0) == 0;
        }
    }

    protected override void Step()
    {
        var step = (int)context.Player.NewUserStep;
        if (step < 7 || context.Session.Memory.Hub.Tab == HubControl.Tab.Store)
        {
            if (step > 6 && context.Session.Memory.Hub.Tab == HubControl.Tab.Store)
            {
                _hasCheckedTibbles = true;
                // Only the flags are cleared, not the stored marks, so a later check can raise
                // them again while a mark is still zero.
                _hasNewTibbles = _hasNewFeatures = false;
            }
            return;
        }
        if (context.Session.Memory.Store.Section == HubStoreControl.Section.Tibbles && !_hasCheckedTibbles)
        {
            CheckTibbles();
            _hasCheckedTibbles = true;
        }
        else
            _hasCheckedTibbles = false;
    }
}
