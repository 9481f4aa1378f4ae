/*
 * Chooses the offers for the store's Features section and runs the carousel that pages through
 * them. UpdateFeatures builds the ordered list with Featured and passes it to the carousel as its
 * data; the carousel's OnUpdateUI filters it again with IsShown into _featuredList, the list that
 * page indexes refer to. Arrows, the timer and taps in the featured objects panel all change page
 * through FocusOnIndex, which sets the page's data and lets OnListFocused restart the clock and
 * handle the seen marker. The section also starts and stops its two child controls by hand, in its
 * own Initialize and Shutdown.
 */
using System.Globalization;
using System.Text;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The Features section: which offers are featured and in which order (the shop's features, the live custom boxes
/// of the player's league, the monthly offer first), the carousel that shows them, and the shortcuts to the other
/// sections.
/// </summary>
public partial class HubStoreFeaturesControl : ObjectControl
{
    public HubStoreFeaturesListControl? features;
    public StoreObjectsFeaturedControl? featuredObjects;
    public ButtonController? goldAndGemsFeature, packFeature, tibbleFeature;
    public SceneObject? tibbleAlertIcon;
    public LayeredTextControl? goldAndGemsTitle, packTitle, packDesc, tibbleTitle, tibbleDesc;

    protected override void Initialize()
    {
        base.Initialize();
        // The children are started before anything is bound or updated, so they are ready when the
        // first list is handed to them.
        features?.ManualInitialize();
        featuredObjects?.ManualInitialize();
        if (featuredObjects != null)
        {
            // The local copy makes both lambdas hold the same panel, so the handler is removed
            // from the object it was added to even if the field changes meanwhile.
            var panel = featuredObjects;
            bindings.Add(() => panel.onShowFeature += OnShowFeature, () => panel.onShowFeature -= OnShowFeature);
        }
        if (context.Player.User is { } user)
        {
            // These four values decide what Featured and IsShown let through, so a change in one
            // rebuilds the list. With no user at this point, nothing is observed.
            bindings.Observe(user.vip, UpdateFeatures);
            bindings.Observe(user.dailyGemsDaysLeft, UpdateFeatures);
            bindings.Observe(user.shop.features, UpdateFeatures);
            bindings.Observe(user.customBoxes, UpdateFeatures);
        }
        bindings.Click(goldAndGemsFeature, OnGoldOrGems);
        bindings.Click(packFeature, OnPack);
        bindings.Click(tibbleFeature, OnTibble);
        StoreKit.Set(goldAndGemsTitle, StoreKit.Text(context.Texts, "shop_currencies"));
        StoreKit.Set(packTitle, StoreKit.Text(context.Texts, "shop_packs"));
        StoreKit.Set(packDesc, StoreKit.Text(context.Texts, "shop_packs_desc"));
        StoreKit.Set(tibbleTitle, StoreKit.Text(context.Texts, "shop_tibbles"));
        StoreKit.Set(tibbleDesc, StoreKit.Text(context.Texts, "shop_tibbles_desc"));
        UpdateUI();
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        featuredObjects?.ManualShutdown();
        features?.ManualShutdown();
    }

    /// <summary>An offer tapped in the featured objects panel: its page of the carousel.</summary>
    private void OnShowFeature(string uid)
    {
        if (features == null)
            return;
        // Searches the carousel's filtered list, because FocusOnIndex counts in that one. An offer
        // that was filtered out is not found, and the tap then does nothing.
        var list = features.featuredList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ShopFeature f && f.uid == uid)
            {
                features.FocusOnIndex(i);
                return;
            }
    }

    protected override void OnUpdateUI()
    {
        UpdateFeatures();
        if (context.Player.User is not { } user)
            return;
        // A nonzero value means the Tibbles section was already seen, which hides the alert for
        // good; otherwise it waits for step 7 of the new-user steps.
        if (StoredSettings.Current.GetInt(HubStoreTibblesControl.SeenKey(user), 0) != 0)
            StoreKit.Show(tibbleAlertIcon, false);
        else
            StoreKit.Show(tibbleAlertIcon, (int)context.Player.NewUserStep > 6);
    }

    /// <summary>Past the tutorials: none running, a blue or red win, the last tutorial step done.</summary>
    public static bool PastTutorials(ScreenContext context, User user) => context.Player.TutorialsDone
        && user.stats.bl_wins.Value + user.stats.rd_wins.Value > 0;

    /// <summary>The featured items in page order.</summary>
    public static List<object> Featured(ScreenContext context, User user)
    {
        var list = new List<object>();
        // A player without a black faction entry counts as having it locked.
        var blackLocked = user.FindFactionByUid("black")?.locked.Value ?? true;
        foreach (var f in user.shop.features)
        {
            var uid = f.uid ?? "";
            // Purchased offers drop out, except those with "vip" in the uid while the player's VIP
            // is off, which may be offered again.
            if (f.purchased.Value && !(uid.Contains("vip", StringComparison.Ordinal) && !user.vip.Value))
                continue;
            if (!context.Device.HasSubscription && uid == HubStoreControl.VIP_FEATURE_UID)
                continue;
            // A starter offer goes once its faction's starter flag is true. If the faction isn't
            // found, the comparison is null == true, which is false, so the offer stays.
            if (uid.StartsWith("starter", StringComparison.Ordinal) && f.faction is "blue" or "red" or "black"
                && user.FindFactionByUid(f.faction)?.starter.Value == true)
                continue;
            // Offers for the black faction are recognised by "black" or "bk" anywhere in the uid.
            if ((uid.Contains("black", StringComparison.Ordinal) || uid.Contains("bk", StringComparison.Ordinal)) && blackLocked)
                continue;
            list.Add(f);
        }
        var past = PastTutorials(context, user);
        if (past)
        {
            // Both league bounds are inclusive: a box with minLeague 2 and maxLeague 4 is offered
            // in leagues 2, 3 and 4.
            var league = user.BestLeagueIndex;
            foreach (var box in user.customBoxes)
                if (box.IsLive && !box.IsPurchased && box.minLeague <= league && league <= box.maxLeague)
                    list.Add(box);
        }
        // Lower priority numbers come first. List.Sort is not stable, so offers with equal
        // priority have no guaranteed order between them.
        list.Sort(static (a, b) => Priority(a).CompareTo(Priority(b)));
        // Inserted after the sort, so the monthly pack takes the first page whatever the other
        // priorities are.
        if (past && context.Player.MonthlyPack is { } monthly)
            list.Insert(0, monthly);
        return list;
    }

    private static int Priority(object item) => item switch
    {
        ShopFeature f => f.priority,
        CustomBox b => b.priority,
        _ => 0,
    };

    public void UpdateFeatures()
    {
        if (context.Player.User is not { } user)
            return;
        var list = Featured(context, user);
        if (features != null)
            features.data = list;
        // This panel gets a copy of all the shop's features, without the filtering done for the
        // carousel.
        if (featuredObjects != null)
            featuredObjects.data = user.shop.features.ToList();
        var text = new StringBuilder();
        // Each item ends with a comma and the last one is cut off below, so "a,b," becomes "a,b".
        // An empty list posts an empty string.
        foreach (var item in list)
            text.Append(item switch { ShopFeature f => f.uid, PurchaseData p => p.uid, _ => "" }).Append(',');
        if (text.Length > 0)
            text.Length--;
        Utils.PostEvent("StoreFeatures", text.ToString());
    }

    /// <summary>
    /// The shortcuts only raise a session event with the target section; the switch itself is up to
    /// its listeners.
    /// </summary>
    public void OnGoldOrGems() => Utils.Fire(context.Session.Events?.onFocusStoreSection, HubStoreControl.Section.Currencies);

    public void OnPack() => Utils.Fire(context.Session.Events?.onFocusStoreSection, HubStoreControl.Section.Packs);

    public void OnTibble() => Utils.Fire(context.Session.Events?.onFocusStoreSection, HubStoreControl.Section.Tibbles);

    /// <summary>The end date of a featured offer, which names its seen marker.</summary>
    public static DateTime EndDate(ShopFeature feature, Shop shop)
    {
        // An unset date, which is not after the Unix epoch, is passed over. The purchase's own
        // expiration comes next, and the end of the whole shop is the last resort.
        if (feature.expiresAt > DateTime.UnixEpoch)
            return feature.expiresAt;
        if (feature.purchaseData?.expiration is { } end)
            return end;
        return shop.secondsEndsIn;
    }

    /// <summary>
    /// Only the day of the end date enters the key, so an offer that returns with a later end day
    /// counts as new again. The invariant culture keeps the key the same under every locale.
    /// </summary>
    public static string SeenKey(string? userId, string? uid, DateTime end) => string.Format(CultureInfo.InvariantCulture,
        "{0}_seenFeature_{1}_{2}", userId, uid, end.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
}

/// <summary>
/// The carousel of featured offers: one offer a page, turned by its arrows and every 8 seconds by itself, paused
/// while a popup covers the store; the new-item marker of the page in focus and the seen markers it writes.
/// </summary>
public partial class HubStoreFeaturesListControl : ObjectControl
{
    public const float PAGE_SECONDS = 8f;

    public HubStoreFeatureControl? page;
    public Image[] lines = Array.Empty<Image>();
    public MinValueSlider[] lineSliders = Array.Empty<MinValueSlider>();
    public ButtonController? leftArrow, rightArrow;
    public SceneObject? noFeatureContent;
    public LayeredTextControl? noFeaturesText;
    public SceneObject? alertIcon;

    public event Action? onFocused;

    /// <summary>
    /// Offers with these uids skip the seen-marker case in OnListFocused.
    /// </summary>
    private static readonly string[] _notTimedFeatures = { "vip5", "gems_supply", "emojis_bk", "emojis_rd", "emojis_bl" };

    private readonly List<object> _featuredList = new();
    private int _currentIndex;
    private bool _moreThanOneFeature;
    /// <summary>
    /// Unscaled time in seconds at which the page began; after a pause it is moved forward so that
    /// elapsed time leaves the pause out.
    /// </summary>
    private double _pageStart;
    private bool _paused;
    /// <summary>
    /// Seconds the page had already run when the popup appeared.
    /// </summary>
    private double _pausedFor;
    /// <summary>
    /// True from Initialize to Shutdown; Update does nothing outside that span.
    /// </summary>
    private bool _live;

    public IReadOnlyList<object> featuredList => _featuredList;
    public int currentIndex => _currentIndex;
    public bool paused => _paused;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(leftArrow, CycleLeft);
        bindings.Click(rightArrow, CycleRight);
        StoreKit.Set(noFeaturesText, StoreKit.Text(context.Texts, "shop_featured_soon"));
        StoreKit.Show(alertIcon, false);
        _paused = false;
        _live = true;
        _pageStart = EngineTime.UnscaledTimeAsDouble;
    }

    protected override void Shutdown()
    {
        _live = false;
        if (page != null)
            page.data = null;
        for (var i = 0; i < lines.Length; i++)
        {
            if (i < lineSliders.Length)
                lineSliders[i].value = 1;
            lines[i].SceneObject.SetActive(false);
        }
        base.Shutdown();
    }

    public static bool IsShown(ShopFeature f, User user)
    {
        var uid = f.uid ?? "";
        if (uid.Contains("campaign", StringComparison.Ordinal))
            return false;
        // As in Featured, a missing black faction counts as locked.
        if ((user.FindFactionByUid("black")?.locked.Value ?? true) && uid.Contains("bk", StringComparison.Ordinal))
            return false;
        // VIP and supply offers depend on what the player holds now, not on the purchased flag, so
        // they come back when VIP ends or the gem days run down to 0.
        return uid switch
        {
            HubStoreControl.VIP_FEATURE_UID => !user.vip.Value,
            HubStoreControl.SUPPLY_FEATURE_UID => user.dailyGemsDaysLeft.Value <= 0,
            _ => !f.purchased.Value,
        };
    }

    protected override void OnUpdateUI()
    {
        // Data of another type, or a missing user, leaves the current pages as they are.
        if (data is not List<object> items || context.Player.User is not { } user)
            return;
        _featuredList.Clear();
        var focus = 0;
        // A feature to focus first at the next rebuild; set by screens that send the player to an offer.
        var wanted = context.Session.Memory.Store.FirstFeatureToFocus;
        foreach (var item in items)
        {
            if (item is ShopFeature f)
            {
                if (!IsShown(f, user))
                    continue;
                // Count is read before the item is added, so it is the index the item will get:
                // with two items kept so far, focus becomes 2.
                if (wanted.Length > 0 && wanted == f.uid)
                    focus = _featuredList.Count;
            }
            _featuredList.Add(item);
        }
        // Cleared even when no item matched, so a request affects one rebuild only.
        context.Session.Memory.Store.FirstFeatureToFocus = "";
        var n = _featuredList.Count;
        StoreKit.Show(page, n > 0);
        StoreKit.Show(noFeatureContent, n == 0);
        StoreKit.Show(leftArrow, n > 1);
        StoreKit.Show(rightArrow, n > 1);
        _moreThanOneFeature = n > 1;
        for (var i = 0; i < lines.Length; i++)
        {
            // A single page shows no line: it has nothing to turn to, and Update doesn't advance
            // it either.
            var on = n >= 2 && i < n;
            lines[i].SceneObject.SetActive(on);
            if (i < lineSliders.Length)
                lineSliders[i].SceneObject.SetActive(on);
        }
        // Each rebuild focuses anew, which restarts the clock and returns to page 0 unless an
        // offer was requested.
        if (n > 0)
            FocusOnIndex(focus);
        else if (page != null)
            page.data = null;
    }

    public void FocusOnIndex(int index)
    {
        if (_featuredList.Count == 0)
            return;
        // Out-of-range requests land on the nearest page: index 9 among three offers becomes 2.
        _currentIndex = Math.Clamp(index, 0, _featuredList.Count - 1);
        if (page != null)
            page.data = _featuredList[_currentIndex];
        OnListFocused(_currentIndex);
    }

    /// <summary>The page in focus: its progress bar restarts, its new-item marker shows once per offer period.</summary>
    public void OnListFocused(int index)
    {
        // The index must be valid for _featuredList, since it is used below without a check;
        // FocusOnIndex clamps it first.
        _currentIndex = index;
        _pageStart = EngineTime.UnscaledTimeAsDouble;
        // If the page changes under a popup, the zero gives the new page its full time once the
        // popup closes.
        _pausedFor = 0;
        for (var i = 0; i < lineSliders.Length; i++)
            lineSliders[i].value = i == index ? 0 : 1;
        if (context.Player.User is not { } user)
            return;
        var step = (int)context.Player.NewUserStep;
        switch (_featuredList[index])
        {
            case ShopFeature f when Array.IndexOf(_notTimedFeatures, f.uid) < 0:
                Marker(HubStoreFeaturesControl.SeenKey(user.id, f.uid, HubStoreFeaturesControl.EndDate(f, user.shop)), step);
                break;
            // Matched by reference, so only the player's current monthly pack object gets a marker
            // here.
            case PurchaseData p when ReferenceEquals(p, context.Player.MonthlyPack):
                Marker(HubStoreFeaturesControl.SeenKey(user.id, p.uid, p.expiration ?? default), step);
                break;
            case PurchaseData:
                break;
            default:
                StoreKit.Show(alertIcon, false);
                break;
        }
    }

    private void Marker(string key, int step)
    {
        var seen = StoredSettings.Current.GetInt(key, 0);
        // Up to step 6 the icon stays off and nothing is stored, so the offer still counts as new
        // at step 7. From then on the first focus shows the icon and writes the key, and later
        // ones find it and hide the icon.
        StoreKit.Show(alertIcon, step > 6 && seen == 0);
        if (seen == 0 && step >= 7)
            StoredSettings.Current.SetInt(key, 1);
    }

    public void CycleLeft()
    {
        if (_featuredList.Count == 0)
            return;
        // Wraps from the first page to the last: with four offers, 0 goes to 3. Only the arrows
        // raise onFocused; the timer does not.
        FocusOnIndex(_currentIndex <= 0 ? _featuredList.Count - 1 : _currentIndex - 1);
        Utils.Fire(onFocused);
    }

    public void CycleRight()
    {
        if (_featuredList.Count == 0)
            return;
        FocusOnIndex(_currentIndex >= _featuredList.Count - 1 ? 0 : _currentIndex + 1);
        Utils.Fire(onFocused);
    }

    /// <summary>
    /// A page stays 8 seconds; while a popup covers the store the progress freezes, and once it closes the page
    /// runs out the rest of its 8 seconds.
    /// </summary>
    protected override void Update()
    {
        if (!_live)
            return;
        var now = EngineTime.UnscaledTimeAsDouble;
        var covered = context.Screens.CurrentLayer == WindowsManager.MenuLayer.Popup;
        if (covered)
        {
            // Only the first covered frame records the elapsed time; later ones must not, or the
            // pause itself would be counted.
            if (!_paused)
            {
                _paused = true;
                _pausedFor = now - _pageStart;
            }
            return;
        }
        if (_paused)
        {
            _paused = false;
            // If 3 seconds had run and the popup closes at time 100, the start becomes 97 and 5
            // seconds remain. This comes before the single-page check, so the pause also ends when
            // there is nothing to turn.
            _pageStart = now - _pausedFor;
        }
        if (!_moreThanOneFeature)
            return;
        var elapsed = now - _pageStart;
        // Pages beyond the last line have no slider to fill but still turn on time.
        if (_currentIndex < lineSliders.Length)
        {
            var fill = (float)Math.Clamp(elapsed / PAGE_SECONDS, 0, 1);
            if (lineSliders[_currentIndex].value != fill)
                lineSliders[_currentIndex].value = fill;
        }
        if (elapsed >= PAGE_SECONDS)
            FocusOnIndex(_currentIndex >= _featuredList.Count - 1 ? 0 : _currentIndex + 1);
    }

    /// <summary>The share of the page's time gone, for tests: frozen while a popup covers the store.</summary>
    public double Progress => (_paused ? _pausedFor : EngineTime.UnscaledTimeAsDouble - _pageStart) / PAGE_SECONDS;
}
