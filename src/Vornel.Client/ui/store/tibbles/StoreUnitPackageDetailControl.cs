/*
 * Shows one offer of the shop and sends its purchases. OnUpdateUI fills in the card's art, texts
 * and owned record, then UpdatePriceAndQty computes the two prices that Buy later charges. Buy
 * does not wait for the server: it sends the request, records the gold as spent in the session's
 * store memory, raises the offer's quantity and redraws with counting labels. When the user's gold
 * value changes, the observer set up in Initialize redraws from the player's data and ends the
 * counting. Shutdown undoes what Initialize raised and releases the tweeners and the figurine.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The card purchase popup of the daily card shop: one copy or ten for gold, priced by the copies already bought
/// today, which it raises at once so that the next prices follow.
/// </summary>
public partial class StoreUnitPackageDetailControl : ObjectControl
{
    public Image? unitImage;
    public RawImage? unitAnimateImage;
    public LayeredTextControl? unitName, unitRarity, mpCost, unitDesc, youHaveText, currentCardCount, youNeedText, neededCardCount;
    public SceneObject? mpPanel, neededCardRect;
    public ButtonController? backButton;
    public LayeredTextControl? cost1, cost10, buy1ButtonText, buy10ButtonText;
    public TweenerButtonController? buy1ButtonTweener, buy10ButtonTweener;

    private AddGoldPopupControl? _addGoldPopup;
    private Card? _currentCard;
    /// <summary>
    /// The two costs are what Buy charges, so they are only as fresh as the last UpdatePriceAndQty.
    /// The previous values are where the labels stand or are counting to, and the next count starts
    /// from them.
    /// </summary>
    private long _singleCardCost, _tenCardCost, _previousOwnedValue, _previousCost1Value, _previousCost10Value;
    private LayerdTextTweener? _tweener1, _tweener10, _ownedCardsTweener;
    /// <summary>
    /// Set only when this popup raised the overlay's CurrencyMenu, so that Shutdown lowers it
    /// exactly as often as it was raised.
    /// </summary>
    private bool _overlayRaised;
    private OffscreenRenderer.OnLoadFinished? _onRender;
    private OffscreenAnimRenderer.OnAnimStart? _onAnimStart;
    private SceneObject? _unitFigurine;

    public ShopCard? shopCard => data as ShopCard;
    /// <summary>
    /// Looked up anew at each read; null when there is no offer, no uid or no player data, and
    /// callers then leave the popup as it is.
    /// </summary>
    public CardData? cardData => shopCard?.uid is { } uid ? context.Player.Data?.FindCardByUid(uid) : null;
    public long singleCardCost => _singleCardCost;
    public long tenCardCost => _tenCardCost;

    /// <summary>The gold to buy with: the balance, less the gold sent since it last changed.</summary>
    public static long AvailableGold(ScreenContext context)
    {
        var gold = context.Player.User?.gold.Value ?? 0;
        // Gold sent with purchases that the server has not taken yet, in the session's memory.
        var store = context.Session.Memory.Store;
        // With a balance of 1000 and a purchase of 300 on its way, GoldAtSend is 1000 and SentGold
        // 300, so 700 is left. Once the balance reads 700 it no longer equals GoldAtSend, and it
        // is used whole, so the 300 is not taken off twice.
        return gold == store.GoldAtSend ? gold - store.SentGold : gold;
    }

    protected override void Initialize()
    {
        base.Initialize();
        StoreKit.Set(buy1ButtonText, StoreKit.Text(context.Texts, "shop_unit_buy_single"));
        StoreKit.Set(buy10ButtonText, StoreKit.Format(context.Texts, "shop_unit_buy_bundle", 10));
        StoreKit.Set(youNeedText, StoreKit.Text(context.Texts, "you_need"));
        StoreKit.Set(youHaveText, StoreKit.Text(context.Texts, "shop_unit_count"));
        bindings.Tap(buy1ButtonTweener, OnBuyOne);
        bindings.Tap(buy10ButtonTweener, OnBuyTen);
        bindings.Click(backButton, OnExit);
        if (context.Player.User is { } user)
            bindings.Observe(user.gold, () => UpdatePriceAndQty(false, false));
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.CurrencyMenu += 1;
            _overlayRaised = true;
        }
    }

    protected override void Shutdown()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        if (_overlayRaised && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _overlayRaised = false;
        _addGoldPopup = null;
        // The counters run on the scheduler: a closed popup takes them off it.
        _tweener1?.Stop();
        _tweener10?.Stop();
        _ownedCardsTweener?.Stop();
        // Cleared because UpdatePriceAndQty creates them with ??= and would otherwise go on using
        // stopped ones.
        _tweener1 = _tweener10 = _ownedCardsTweener = null;
        // shopCard reads this, so a late call of UpdatePriceAndQty or Buy finds no offer and
        // returns.
        base.data = null;
        base.Shutdown();
        if (_unitFigurine is { IsDestroyed: false } figurine)
            SceneObject.Destroy(figurine);
        _unitFigurine = null;
    }

    /// <summary>The animated figurine is on the screen: the still picture under it is hidden.</summary>
    public void StartAnimate()
    {
        if (unitImage != null)
            unitImage.Enabled = false;
        // Kept for two uses: OnOffscreenRenderFinished ignores a still picture that arrives after
        // this, and Shutdown destroys the figurine.
        _unitFigurine = context.Effects.Renderers?.uiCardFigurineOffcreenRenderer?.GetFigurine();
    }

    protected override void OnUpdateUI()
    {
        if (shopCard == null || cardData is not { } record)
            return;
        // Hidden until OnOffscreenRenderFinished brings this card's picture, so that the sprite of
        // an earlier one does not show meanwhile.
        if (unitImage != null)
            unitImage.Enabled = false;
        if (record.uid is { } entityUid && context.Player.Data?.entities?.GetValueOrDefault(entityUid) is { } entity)
        {
            _onRender ??= OnOffscreenRenderFinished;
            CardArt.EnsureFigurines();
            context.Effects.Renderers?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
            if (unitAnimateImage != null && context.Effects.Renderers?.uiCardFigurineOffcreenRenderer is { } animated)
            {
                unitAnimateImage.SceneObject.SetActive(false);
                _onAnimStart ??= StartAnimate;
                animated.AnimateFigurine(entity, unitAnimateImage, _onAnimStart, null, null);
            }
        }
        StoreKit.Set(unitName, Utils.FormatTitle(StoreKit.Text(context.Texts, record.uid + "_name")));
        StoreKit.Show(mpPanel, record.mp > 0);
        StoreKit.Set(mpCost, record.mp.ToString(CultureInfo.InvariantCulture));
        if (unitRarity != null)
        {
            unitRarity.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", record.type,
                StoreKit.Text(context.Texts, "card_rarity_" + record.rarity.ToString().ToLowerInvariant()));
            unitRarity.topColor = CardArt.RarityColor(record.rarity);
        }
        StoreKit.Set(unitDesc, StoreKit.Text(context.Texts, record.uid + "_desc"));
        // Null when the player does not own the card. It must be set before UpdatePriceAndQty,
        // which takes the owned and needed counts from it.
        _currentCard = context.Player.User?.FindCardByUid(record.uid);
        // Hidden only for an owned card at its top level, which needs no more copies.
        StoreKit.Show(neededCardRect, _currentCard == null || !_currentCard.isLevelMaxed());
        UpdatePriceAndQty(false, false);
    }

    /// <summary>Copies the next level needs: those of level 2 for a card not owned, none at the top level.</summary>
    public static long NeededCopies(ScreenContext context, Card? card, CardData record)
    {
        // A missing table or upgrade row gives 0 rather than an error.
        if (card == null)
            return context.Player.Data is { } data ? UpgradeData.FindUpgradeData(data, record.rarity, 2)?.count ?? 0 : 0;
        return card.isLevelMaxed() ? 0 : (long)card.GetUpgradeRequirement();
    }

    /// <summary>The prices of the next copy and the next ten, the copies owned and needed, and the price looks.</summary>
    public void UpdatePriceAndQty(bool justBought, bool bought10)
    {
        if (shopCard is not { } offer || cardData is not { } record)
            return;
        // Cost is asked again on each call because Buy changes the offer's qty; the results are
        // stored so that a purchase sends the same price the labels were given.
        _singleCardCost = offer.Cost(1);
        _tenCardCost = offer.Cost(10);
        StoreKit.Set(neededCardCount, Utils.FormatNumber(NeededCopies(context, _currentCard, record), ','));
        if (justBought)
        {
            // The new prices and the owned count count up from what the labels showed.
            _tweener1 ??= new LayerdTextTweener(cost1, _previousCost1Value);
            _tweener10 ??= new LayerdTextTweener(cost10, _previousCost10Value);
            _ownedCardsTweener ??= new LayerdTextTweener(currentCardCount, _previousOwnedValue);
            CountUp(_tweener1, _previousCost1Value, _singleCardCost, 1);
            CountUp(_tweener10, _previousCost10Value, _tenCardCost, 1);
            _previousCost1Value = _singleCardCost;
            _previousCost10Value = _tenCardCost;
            var bought = bought10 ? 10 : 1;
            CountUp(_ownedCardsTweener, _previousOwnedValue, _previousOwnedValue + bought, 0.5);
            // Counted on locally, since the card's own count is not read on this path: with 4
            // owned, buying ten counts from 4 to 14, and a second ten then starts at 14.
            _previousOwnedValue += bought;
        }
        else
        {
            StopCounting();
            _previousCost1Value = _singleCardCost;
            _previousCost10Value = _tenCardCost;
            StoreKit.Set(cost1, Utils.FormatNumber(_singleCardCost, ','));
            StoreKit.Set(cost10, Utils.FormatNumber(_tenCardCost, ','));
            _previousOwnedValue = _currentCard?.count.Value ?? 0;
            StoreKit.Set(currentCardCount, Utils.FormatNumber(_previousOwnedValue, ','));
        }
        // Buy adds to SentGold before calling here, so the looks already allow for the purchase
        // just made. Gold equal to the price is enough, as in Buy.
        var gold = AvailableGold(context);
        StoreKit.PriceLooks(context.Effects, cost1, gems: false, gold >= _singleCardCost);
        StoreKit.PriceLooks(context.Effects, cost10, gems: false, gold >= _tenCardCost);
    }

    private static void CountUp(LayerdTextTweener tweener, long from, long to, double seconds)
    {
        tweener.Reset();
        tweener.Init(from);
        tweener.TweenTo(to, seconds, TweenerEasing.Linear, follow: true);
    }

    // A redraw from the server's values ends the counting, which would write its older targets after them.
    private void StopCounting()
    {
        // Reset and kept for the next purchase, unlike in Shutdown; they are null until the first
        // one.
        _tweener1?.Reset();
        _tweener10?.Reset();
        _ownedCardsTweener?.Reset();
    }

    public void OnBuyOne() => Buy(1);

    public void OnBuyTen() => Buy(10);

    private void Buy(int amount)
    {
        if (shopCard is not { uid: { } uid } offer || context.Screens is not { } ui || context.Player.User is not { } user)
            return;
        // Any amount but 10 is charged as a single copy, so a new bundle size needs its own price
        // here.
        var price = amount == 10 ? _tenCardCost : _singleCardCost;
        if (AvailableGold(context) < price)
        {
            if (ui.Template<AddGoldPopupControl>() is not { } template)
                return;
            var popup = Control.Clone(template, context);
            if (amount == 10)
            {
                // Remembered so that OnExit can unsubscribe. For the bundle, opening the shop from
                // the gold popup closes this one too.
                _addGoldPopup = popup;
                popup.onOpenShop += OnExit;
            }
            ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Requests.Send(new PurchaseCards(Card: uid, Gold: price, Amount: amount));
        var store = context.Session.Memory.Store;
        // A balance that differs from GoldAtSend starts a new tally. While it is unchanged,
        // purchases add up: 300 and then 350 make 650 sent. The reset must come before the price
        // is added, or this purchase would be lost from the sum.
        if (user.gold.Value != store.GoldAtSend)
        {
            store.GoldAtSend = user.gold.Value;
            store.SentGold = 0;
        }
        store.SentGold += price;
        // Raised before the redraw, which prices the next copies from the offer.
        offer.qty += amount;
        UpdatePriceAndQty(true, amount == 10);
        // Missing connection properties count as analytics being off.
        if (context.Connection.Properties?.enableAnalytics == true)
            PlatformServices.Analytics.CustomEvent("PurchaseCards", new Dictionary<string, object?> { ["id"] = uid, ["bulk"] = amount == 10 });
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The still picture stands in only until the animated figurine plays.
        if (unitImage == null || unitImage.IsDestroyed || _unitFigurine != null)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }

    public void OnExit()
    {
        // Unsubscribed first, so that the gold popup cannot call OnExit again for a window already
        // removed.
        if (_addGoldPopup != null)
            _addGoldPopup.onOpenShop -= OnExit;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);
    }
}
