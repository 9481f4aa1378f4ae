/*
 * Runs the daily card shop on the hub's store screen. HubStoreTibblesControl watches the user's
 * shop lists, marks a change and, on the next Update, hands a fresh Data to
 * StoreObjectsUnitsControl, which destroys its cells and builds new ones. A
 * StoreUnitPackageControl cell draws one offer and, when tapped, opens the popup that carries the
 * purchase on. Of the dealings with the server, only the shop reset is sent from here; its result
 * comes back through the watched lists. Cells do not outlive a rebuild, so nothing should hold on
 * to one.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The daily card shop: up to three cards for gold and three instant upgrades for gems, the countdown to the next
/// shop, and its reset (free while free resets are left, else for gems). The shop itself is the server's.
/// </summary>
public partial class HubStoreTibblesControl : ObjectControl
{
    public StoreObjectsUnitsControl? tibblesTemplate;
    public RectTransform? content;

    private StoreObjectsUnitsControl? _unitsControl;
    /// <summary>
    /// Set by the list observers and consumed by Update, so several changes before it lead to one
    /// rebuild.
    /// </summary>
    private bool _changed;

    public StoreObjectsUnitsControl? unitsControl => _unitsControl;

    /// <summary>
    /// Copies both lists, so a later change to the shop cannot alter what is being drawn. The
    /// offers in them are still the shop's own objects, whose bought flags can be followed.
    /// </summary>
    public static StoreObjectsUnitsControl.Data CurrentData(Shop shop) => new(shop.cards.ToList(), shop.upgrades.ToList());

    /// <summary>
    /// One key per user and per day on which the shop ends: user u7 with a shop ending on 15 March
    /// 2030 gives u7_seenTibbles_20300315. The invariant culture keeps the key the same when the
    /// device's language changes.
    /// </summary>
    public static string SeenKey(User user) => string.Format(CultureInfo.InvariantCulture, "{0}_seenTibbles_{1}", user.id,
        user.shop.secondsEndsIn.ToString("yyyyMMdd", CultureInfo.InvariantCulture));

    protected override void Initialize()
    {
        base.Initialize();
        // Without a user no list is built and nothing is observed.
        if (context.Player.User is not { } user)
            return;
        if (tibblesTemplate != null && content != null)
        {
            _unitsControl = Control.Clone(tibblesTemplate, usePool: true);
            _unitsControl.data = CurrentData(user.shop);
            _unitsControl.SetParent(content);
        }
        bindings.Observe(user.shop.cards, OnCardsChanged);
        bindings.Observe(user.shop.upgrades, OnCardsChanged);
        var key = SeenKey(user);
        // Written at most once per key, and not while the player's step is 6 or lower, so a visit
        // during those steps leaves the shop unmarked.
        if (StoredSettings.Current.GetInt(key, 0) == 0 && (int)context.Player.NewUserStep > 6)
            StoredSettings.Current.SetInt(key, 1);
    }

    protected override void Shutdown()
    {
        _unitsControl = null;
        // A change noted before the shutdown must not cause a redraw if this control is used
        // again.
        _changed = false;
        if (content != null)
            Utils.DestroyChildren(content.SceneObject);
        base.Shutdown();
    }

    /// <summary>
    /// Left empty because the drawing belongs to the inner list, which Update feeds with new data.
    /// </summary>
    protected override void OnUpdateUI()
    {
    }

    public void OnCardsChanged() => _changed = true;

    // Many changes in one frame (the server refills a list item by item) make one redraw.
    protected override void Update()
    {
        if (!_changed)
            return;
        // Cleared before the redraw, so a change raised while drawing is kept for the next Update.
        _changed = false;
        if (_unitsControl != null && context.Player.User is { } user)
            _unitsControl.data = CurrentData(user.shop);
    }

    public void SetTimerAnimator(bool active) => _unitsControl?.SetTimerAnimator(active);
}

/// <summary>The card offers, the upgrade slots, the countdown and the reset of the daily card shop.</summary>
public partial class StoreObjectsUnitsControl : SelectableObjectControl
{
    /// <summary>
    /// One snapshot of the shop's offers. An upgrade's position in the list decides which slot it
    /// goes to.
    /// </summary>
    public sealed class Data(List<ShopCard> shopCards, List<ShopUpgrade> upgrades)
    {
        public readonly List<ShopCard> shopCards = shopCards;
        public readonly List<ShopUpgrade> upgrades = upgrades;
    }

    public RectTransform? content;
    public LayeredTextControl? unitsTitle, upgradesTitle, shopTimerTitle, shopTimerText, refreshButtonText, refreshPriceText;
    public StoreUnitPackageControl? cardTemplate;
    public RectTransform? aLaCarteHeader, instantUpgradesHeader;
    public SceneObject? bkg01, bkg02, bkg03;
    public RectTransform? instUpgr01Content, instUpgr02Content, instUpgr03Content;
    public Vector2 topHeaderPos, botHeaderPos;
    public RectTransform? purchasesRow;
    public Vector2 purchasesTop, purchasesMiddle;
    public TweenerButtonController? refreshButton;
    public SceneObject? gemIcon, vipTag;

    private readonly List<ShopUpgrade> _shopUpgrades = new();
    // The shown offers' bought flags, followed until the cells are rebuilt.
    private readonly Bindings _upgradeBindings = new();
    private readonly List<StorePackageControl> _cardList = new();
    /// <summary>
    /// Suffix for the next cell's name. A rebuild does not reset it: after cells 0 to 3 the next
    /// build starts at 4, so old and new cells do not share a name.
    /// </summary>
    private int _currentName;
    private bool _timerActive;
    /// <summary>
    /// The starting value matches no real countdown, so the first Update writes the text.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    public IReadOnlyList<StorePackageControl> cards => _cardList;
    public bool timerActive => _timerActive;

    /// <summary>A reset can be had: a free one is left, or the gems for one.</summary>
    public static bool CanReset(ScreenContext context) => context.Player.User is { } user &&
        (user.shop.freeReset.Value > 0 || user.gems.Value >= (long)(context.Player.Data?.constants?.ShopResetCost ?? 0));

    protected override void Initialize()
    {
        base.Initialize();
        StoreKit.Set(unitsTitle, StoreKit.Text(context.Texts, "shop_unit_tobuy"));
        StoreKit.Set(upgradesTitle, StoreKit.Text(context.Texts, "shop_unit_upgrades"));
        StoreKit.Set(shopTimerTitle, StoreKit.Format(context.Texts, "shop_unitsales_desc", ""));
        StoreKit.Set(refreshButtonText, StoreKit.Text(context.Texts, "refresh_now"));
        bindings.Tap(refreshButton, OnResetClick);
        if (context.Player.User is { } user)
        {
            // The gem balance matters as well as the free resets: it decides the colour of the
            // reset price.
            bindings.Observe(user.gems, OnFreeResetChanged);
            bindings.Observe(user.shop.freeReset, OnFreeResetChanged);
            bindings.Observe(user.vip, OnVipChanged);
        }
        _currentName = 0;
        _shownSeconds = long.MinValue;
    }

    protected override void Shutdown()
    {
        // Comes before the base shutdown so that the cells and the handlers on the offers' bought
        // flags are gone first.
        Clear();
        base.data = null;
        base.Shutdown();
    }

    public void SetTimerAnimator(bool active) => _timerActive = active;

    /// <summary>
    /// Undoes one build completely. The handlers sit on offers that belong to the shop and outlive
    /// the cells, so without this each rebuild would add another redraw per purchase.
    /// </summary>
    private void Clear()
    {
        foreach (var cell in _cardList)
            Control.Destroy(cell);
        _cardList.Clear();
        _upgradeBindings.Clear();
        _shopUpgrades.Clear();
    }

    /// <summary>Whether an upgrade offer gets a cell: for the card's level, not bought, not upgrading, still short of cards.</summary>
    public static bool ShowsUpgrade(ScreenContext context, ShopUpgrade offer)
    {
        // An upgrade of a card the player does not own is left out.
        if (context.Player.User is not { } user || user.FindCardByUid(offer.uid) is not { } card)
            return false;
        // The offer is tied to one level: made for level 4, it disappears once the card reaches 5.
        return offer.level == card.level.Value && !offer.bought.Value && !user.IsCardUpgrading(offer.uid) && !card.IsUpgradableNow;
    }

    /// <summary>
    /// Rebuilds the cells from the current Data, then arranges the headers and placeholders around
    /// what was shown. Cards fill the row in order, while upgrades keep the slot of their index.
    /// </summary>
    protected override void OnUpdateUI()
    {
        // Returns before Clear, so cells already there stay when there is nothing to draw from.
        if (data is not Data d || cardTemplate == null)
            return;
        Clear();
        // At most three cards are drawn; a shorter list gives fewer cells.
        for (var i = 0; i < 3 && i < d.shopCards.Count; i++)
        {
            var cell = NewCell();
            if (content != null)
                cell.SetParent(content);
            // The mode must be set before data, because assigning data draws the cell and the
            // drawing depends on the mode.
            cell.unitMode = StoreUnitPackageControl.ShopUnitMode.Purchase;
            cell.data = d.shopCards[i];
        }
        var slots = new[] { instUpgr01Content, instUpgr02Content, instUpgr03Content };
        var filled = new bool[3];
        var shown = 0;
        // A skipped offer does not pull the later ones forward. With the second of three already
        // bought, the first and third keep their slots, shown ends at 2 and the middle slot gets
        // its placeholder.
        for (var i = 0; i < 3 && i < d.upgrades.Count; i++)
        {
            var offer = d.upgrades[i];
            if (!ShowsUpgrade(context, offer))
                continue;
            var cell = NewCell();
            if (slots[i] is { } slot)
                cell.SetParent(slot);
            cell.unitMode = StoreUnitPackageControl.ShopUnitMode.InstantUpgrade;
            cell.data = offer;
            // Buying an offer rebuilds the list, which removes its cell and may change the layout.
            // The second action detaches the handler when the bindings are cleared.
            _upgradeBindings.Add(() => offer.bought.Changed += OnShopUpgradeChange, () => offer.bought.Changed -= OnShopUpgradeChange);
            _shopUpgrades.Add(offer);
            filled[i] = true;
            shown++;
        }
        if (aLaCarteHeader != null)
            aLaCarteHeader.AnchoredPosition = new Vector2(aLaCarteHeader.AnchoredPosition.X, (shown >= 1 ? topHeaderPos : botHeaderPos).Y);
        StoreKit.Show(instantUpgradesHeader?.SceneObject, shown > 0);
        // A placeholder needs another slot to be filled; with no upgrade at all the whole upgrade
        // area is hidden.
        StoreKit.Show(bkg01, shown > 0 && !filled[0]);
        StoreKit.Show(bkg02, shown > 0 && !filled[1]);
        StoreKit.Show(bkg03, shown > 0 && !filled[2]);
        if (purchasesRow != null)
            purchasesRow.AnchoredPosition = shown > 0 ? purchasesTop : purchasesMiddle;
        // These two also run when their values change; calling them here draws the reset price and
        // the VIP tag without waiting for a change.
        OnFreeResetChanged();
        OnVipChanged();
    }

    /// <summary>
    /// Expects cardTemplate to have been checked by the caller. Entering the cell in _cardList is
    /// what lets Clear destroy it later.
    /// </summary>
    private StoreUnitPackageControl NewCell()
    {
        var cell = Control.Clone(cardTemplate!);
        cell.Name += _currentName++;
        _cardList.Add(cell);
        return cell;
    }

    public void OnShopUpgradeChange(bool before, bool after) => OnUpdateUI();

    public void OnFreeResetChanged()
    {
        if (context.Player.User is not { } user)
            return;
        // With 2 free resets the button reads x2 and hides the gem; with none left and a cost of
        // 50 it reads 50 beside the gem, in the danger colour if the player has fewer than 50
        // gems.
        var free = user.shop.freeReset.Value;
        StoreKit.Set(refreshPriceText, free > 0
            ? "x" + Utils.FormatNumber(free, ',')
            : Utils.FormatNumber(context.Player.Data?.constants?.ShopResetCost ?? 0, ','));
        StoreKit.Show(gemIcon, free <= 0);
        if (refreshPriceText != null)
            refreshPriceText.topColor = CanReset(context) ? Color.White : Palette.Danger;
    }

    public void OnVipChanged() => StoreKit.Show(vipTag, context.Player.User?.vip.Value ?? false);

    public void OnResetClick()
    {
        // The same test that colours the price decides here between sending the request and
        // offering gems. Nothing is deducted or redrawn on the spot; the new offers arrive through
        // the observed lists.
        if (CanReset(context))
        {
            context.Requests.Send(new ResetCardShop());
            return;
        }
        if (context.Screens.Template<AddGoldPopupControl>() is not { } template)
            return;
        var popup = Control.Clone(template, context);
        // Reached when there are neither free resets nor enough gems, so the popup is opened for
        // gems.
        popup.data = GoldAddedPopupControl.Mode.Gems;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }

    // The countdown is written only when its second changes.
    protected override void Update()
    {
        if (context.Player.User is not { } user || shopTimerText == null)
            return;
        var left = Utils.ToTimeSpan(user.shop.secondsEndsIn);
        // Rounded down, so 12.9 seconds left counts as 12. Below zero, -0.5 becomes -1 and not 0,
        // so passing zero also counts as a new second.
        var seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        shopTimerText.text = StoreKit.TIME_ICON + Utils.FormatTimeSpan(left, true);
    }
}

/// <summary>One offer of the daily card shop: a card for gold, or an instant upgrade of an owned card for gems.</summary>
public partial class StoreUnitPackageControl : StorePackageControl
{
    public enum ShopUnitMode
    {
        Purchase = 0,
        InstantUpgrade = 1,
    }

    public Image? unitImage;
    public LayeredTextControl? unitName, unitRarity, curLvText, nextLvText;
    public StoreUnitPackageDetailControl? unitPackageDetailTemplate;
    public SceneObject? levelPanel;
    public Image? background;
    public Color normalBkg = Palette.Panel, upgrBkg = Palette.Shade(Palette.GemBlue, 0.35f);

    /// <summary>
    /// Says which type data holds, a ShopCard or a ShopUpgrade, and must be set before data is.
    /// </summary>
    public ShopUnitMode unitMode;
    /// <summary>
    /// The last price worked out by UpdatePrice; it stays 0 until then.
    /// </summary>
    private long _cost;
    private StoreUnitPackageDetailControl? _packageDetail;
    private OffscreenRenderer.OnLoadFinished? _onRender;

    /// <summary>
    /// The type of data makes one of these two null, so code for one mode must expect null from the
    /// other.
    /// </summary>
    public ShopCard? shopCard => data as ShopCard;
    public ShopUpgrade? shopUpgrade => data as ShopUpgrade;
    public long cost => _cost;
    public StoreUnitPackageDetailControl? packageDetail => _packageDetail;

    /// <summary>
    /// The catalogue record behind either kind of offer; null when there is no offer, no player
    /// data or no such card.
    /// </summary>
    public CardData? cardData => (shopUpgrade?.uid ?? shopCard?.uid) is { } uid ? context.Player.Data?.FindCardByUid(uid) : null;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user)
        {
            // Both balances are followed whatever the mode, and UpdatePrice then reads the one
            // that applies.
            bindings.Observe(user.gold, UpdatePrice);
            bindings.Observe(user.gems, UpdatePrice);
        }
    }

    protected override void Shutdown()
    {
        base.data = null;
        _packageDetail = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        // An offer whose card has no record leaves the cell as it was.
        if (data == null || cardData is not { } record)
            return;
        var user = context.Player.User;
        // The upgrade look needs the player's own card for its level. If that card is missing, the
        // cell falls back to the plain look even in upgrade mode.
        if (unitMode == ShopUnitMode.InstantUpgrade && user?.FindCardByUid(record.uid) is { } card)
        {
            StoreKit.Show(levelPanel, true);
            var level = card.level.Value;
            StoreKit.Set(curLvText, StoreKit.Text(context.Texts, "level_abv") + level.ToString(CultureInfo.InvariantCulture));
            // A card at level 5 shows 5 and 6; one at its highest level shows that level on both
            // sides.
            StoreKit.Set(nextLvText, StoreKit.Text(context.Texts, "level_abv") + (card.isLevelMaxed() ? level : level + 1).ToString(CultureInfo.InvariantCulture));
            if (background != null)
                background.Color = upgrBkg;
        }
        else
        {
            StoreKit.Show(levelPanel, false);
            if (background != null)
                background.Color = normalBkg;
        }
        StoreKit.Set(unitName, Utils.FormatTitle(StoreKit.Text(context.Texts, record.uid + "_name")));
        if (unitRarity != null)
        {
            unitRarity.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", record.type,
                StoreKit.Text(context.Texts, "card_rarity_" + record.rarity.ToString().ToLowerInvariant()));
            unitRarity.topColor = CardArt.RarityColor(record.rarity);
        }
        // Hidden until the rendered figurine arrives, so the cell does not show an empty or
        // outdated picture meanwhile.
        if (unitImage != null)
            unitImage.Enabled = false;
        if (record.uid is { } entityUid && context.Player.Data?.entities?.GetValueOrDefault(entityUid) is { } entity)
        {
            // Created once per cell and reused on later redraws.
            _onRender ??= OnOffscreenRenderFinished;
            CardArt.EnsureFigurines();
            // The picture comes back through OnOffscreenRenderFinished. If there is no renderer,
            // the image simply stays hidden.
            context.Effects.Renderers?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
        }
        UpdatePrice();
    }

    /// <summary>The price and its look, against the balance less what was spent and not yet taken.</summary>
    public void UpdatePrice()
    {
        if (context.Player.User is not { } user)
            return;
        if (unitMode == ShopUnitMode.InstantUpgrade)
        {
            if (cardData is not { } record || user.FindCardByUid(record.uid) is not { } card)
                return;
            // The cost comes from the player's card as it stands now, not from the offer. It is
            // compared with the plain gem balance, while gold below goes through AvailableGold.
            _cost = card.GetUpgradeFullCost();
            StoreKit.Set(packageCost, StoreKit.Price(_cost, gems: true));
            StoreKit.PriceLooks(context.Effects, packageCost, gems: true, user.gems.Value >= _cost);
            return;
        }
        if (shopCard is not { } offer)
            return;
        // The cell shows the price of a single copy.
        _cost = offer.Cost(1);
        StoreKit.Set(packageCost, StoreKit.Price(_cost, gems: false));
        StoreKit.PriceLooks(context.Effects, packageCost, gems: false, StoreUnitPackageDetailControl.AvailableGold(context) >= _cost);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The render may finish after a rebuild has destroyed this cell, so the image is tested
        // before it is touched.
        if (unitImage == null || unitImage.IsDestroyed)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }

    public override void OnSelection()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (context.Screens is not { } ui)
            return;
        if (unitMode == ShopUnitMode.InstantUpgrade)
        {
            // The offer, the player's own card and the popup's template are all needed; if one is
            // missing the tap plays its sound and opens nothing.
            if (shopUpgrade?.uid is not { } uid || context.Player.User?.FindCardByUid(uid) is not { } card
                || ui.Template<InstantUpgradePopupControl>() is not { } template)
                return;
            var popup = Control.Clone(template, context);
            popup.fromDetail = false;
            StoreKit.Show(popup.bkgButton, false);
            // The popup works on the player's card and not on the shop offer, and receives it
            // after the settings above so that its drawing can take them into account.
            popup.data = card;
            ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: true);
            return;
        }
        if (shopCard is not { } offer || unitPackageDetailTemplate == null)
            return;
        // The reference is kept so that packageDetail can give the popup this cell opened last;
        // Shutdown drops it without closing the popup.
        _packageDetail = Control.Clone(unitPackageDetailTemplate);
        _packageDetail.data = offer;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, _packageDetail, showBackground: true, keepCurrent: false);
    }
}
