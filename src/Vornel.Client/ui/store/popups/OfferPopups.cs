/*
 * Shows offers for purchases that run out and starts their purchase. OfferPopupControl carries the
 * common part: it hides the hub overlay while open, rewrites the countdown from Update, prints the
 * price and builds the buttons. The monthly, faction and starter combo popups supply Offer,
 * Expired, Timer and TimeLeft, and fill their slots in OnUpdateUI once data holds an offer.
 * Figurine pictures arrive later through callbacks, which check the uid against the current data
 * before they touch a slot. The Build methods fix how many slots there are, and contents beyond
 * them are not shown.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>What the offer popups share: their countdown written when its second changes, the price and the buy.</summary>
public abstract class OfferPopupControl : ObjectControl
{
    public ButtonController? buyButton, cancelButton, bkgButton;
    public LayeredTextControl? buyButtonText;
    public SceneObject? sandboxTag;

    /// <summary>
    /// The whole seconds last written to the timer. MinValue means nothing has been written yet, so
    /// the first Update writes whatever is left.
    /// </summary>
    private long _shownSeconds = long.MinValue;
    /// <summary>
    /// True while this popup has a count on the overlay's Hide, so Shutdown takes back only its
    /// own.
    /// </summary>
    private bool _overlayHidden;

    /// <summary>
    /// Null when data is missing or of another type; the price, the countdown and the buy all read
    /// the offer through here.
    /// </summary>
    protected abstract PurchaseData? Offer { get; }
    protected abstract bool Expired { get; }
    /// <summary>
    /// Read only in Initialize; Shutdown goes by _overlayHidden instead, so both ends of the count
    /// agree.
    /// </summary>
    protected virtual bool HidesOverlay => true;

    /// <summary>
    /// An expired offer cannot be left by going back: the player has to buy or decline with a
    /// button.
    /// </summary>
    public override bool CanGoBack() => !Expired;

    protected override void Initialize()
    {
        base.Initialize();
        // Reset so that the countdown is written again even if it starts at the second shown last
        // time.
        _shownSeconds = long.MinValue;
        if (HidesOverlay && context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _overlayHidden = true;
        }
    }

    protected override void Shutdown()
    {
        if (_overlayHidden && context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= 1;
        _overlayHidden = false;
        // Dropping the data makes Offer null and stops Update at its first check.
        base.data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Reads Offer, so it belongs at the end of an OnUpdateUI that has found its data.
    /// </summary>
    protected void Price()
    {
        StoreKit.Set(buyButtonText, StorePurchases.PriceText(Offer));
        StoreKit.Show(sandboxTag, StorePurchases.ShowsSandboxTag);
    }

    /// <summary>The time left to show; none for an empty text.</summary>
    protected abstract TimeSpan? TimeLeft();

    protected abstract LayeredTextControl? Timer { get; }

    protected override void Update()
    {
        // Expired offers stop here, which keeps the last chance text that OnUpdateUI put into the
        // same timer.
        if (data == null || Expired || Timer is not { } timer)
            return;
        var left = TimeLeft();
        // Rounded down, so 59.9 seconds count as 59 and the text changes once a second. No time
        // limit maps to MaxValue, which differs from the MinValue start, so the empty text is
        // written once and then left alone.
        var seconds = left is { } l ? (long)Math.Floor(l.TotalSeconds) : long.MaxValue;
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        timer.text = left is { } span ? StoreKit.Format(context.Texts, "event_timer", Utils.FormatTimeSpan(span, true)) : "";
    }

    protected static DateTime UtcNow => Utils.Clock.GetUtcNow().UtcDateTime;

    /// <summary>"estimated_value" with the share of the worth the price saves, halves to even; empty without a worth.</summary>
    public static string EstimatedValue(ScreenContext context, PurchaseData offer)
    {
        var worth = offer.USDValue;
        // Also keeps the division below from meeting a zero worth.
        if (worth < 1)
            return "";
        // Worth and price are in the same unit. A worth of 2000 and a price of 750 save 1250, or
        // 62.5 percent, which rounds to the even 62.
        var saved = (float)(worth - offer.USDCents) * 100f / worth;
        return StoreKit.Format(context.Texts, "estimated_value", ((int)MathF.Round(saved, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture));
    }

    protected static void Line(Transform parent, string name, Vector2 position, Vector2 size, float font, Color color, out LayeredTextControl text) =>
        text = StoreKit.Line(parent, name, UiKit.Center, position, size, font, color);

    /// <summary>Closes the popup, then buys its offer, when the purchases table sells it.</summary>
    protected void CloseAndBuy(Action close)
    {
        // An offer without a uid or missing from the table does nothing at all, not even close;
        // comparing with true also covers a player whose data or table is not there.
        if (Offer is not { uid: { } uid } offer || context.Player.Data?.purchases?.ContainsKey(uid) != true)
            return;
        // The offer is already held in a local, because closing can clear data and Offer would
        // then be null for the purchase.
        close();
        StorePurchases.Buy(context, offer);
    }

    /// <summary>A popup's root: named after its kind, its size, its buttons and its panel.</summary>
    protected static T Frame<T>(SceneObject root, Vector2 size) where T : OfferPopupControl, new()
    {
        root.Name = typeof(T).Name;
        var popup = root.AddComponent<T>();
        root.RectTransform!.SizeDelta = size;
        Buttons(popup, root.Transform, size);
        var panel = UiKit.Fill(root.Transform, "Panel");
        UiKit.Panel(panel, Palette.PopupBack).RaycastTarget = true;
        // Siblings are drawn in order. The veil is at 0 and the panel, made last, would otherwise
        // cover the buttons and take their clicks.
        panel.Transform.SetSiblingIndex(1);
        return popup;
    }

    protected static void Buttons(OfferPopupControl popup, Transform root, Vector2 size)
    {
        // Larger than the popup itself, so that a click beside it lands here and reaches
        // bkgButton.
        var veil = UiKit.Centered(root, "Background", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Flat(veil, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        veil.AddComponent<Engine.UI.Button>();
        popup.bkgButton = veil.AddComponent<ButtonController>();
        // Behind everything else under the root, or it would catch the clicks meant for the
        // buttons.
        veil.Transform.SetSiblingIndex(0);
        popup.buyButton = UiKit.Button(root, "Buy", UiKit.Bottom, new Vector2(110, 50), new Vector2(240, 66), Palette.Play, "", 28);
        popup.buyButtonText = popup.buyButton.buttonLayerdText;
        popup.cancelButton = UiKit.Button(root, "Cancel", UiKit.Bottom, new Vector2(-150, 50), new Vector2(200, 60), Palette.TabIdle, "", 22);
        var sandbox = UiKit.Centered(root, "Sandbox", UiKit.Bottom, new Vector2(110, 98), new Vector2(110, 24));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "SANDBOX", 15, Color.White);
        popup.sandboxTag = sandbox;
        // Stays hidden until Price decides whether to show it.
        sandbox.SetActive(false);
    }
}

/// <summary>The monthly offer: its skins, cards, gold and gems, what it is worth, its countdown, or its last chance.</summary>
public partial class MonthlyOfferPopupControl : OfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool isExpired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        /// <summary>
        /// Fixed when the data is made: a popup whose countdown reaches zero does not turn into the
        /// last chance form by itself, it needs new data.
        /// </summary>
        public readonly bool isExpired = isExpired;
    }

    public LayeredTextControl? offerTitle, limitedTimeOffer, offerTimer, valueText;

    // The skins: their section's title, a picture and a name per skin slot.
    public LayeredTextControl? skinSectionTitle;
    public Image?[] skinsImages = [];
    public LayeredTextControl?[] skinsNameTexts = [];

    // The cards: their section, its title, a slot per card with the card widget, its name and its rarity.
    public SceneObject? tibblesRect;
    public LayeredTextControl? tibbleSectionTitle;
    public SceneObject?[] tibblesContent = [];
    public CardControl?[] tibbles = [];
    public LayeredTextControl?[] tibblesRarity = [];
    public LayeredTextControl?[] tibblesName = [];

    // The gold and gems.
    public SceneObject? goldGemsRect, goldRect, gemsRect;
    public LayeredTextControl? goldAndGemsTitle, goldTitle, gemsTitle, goldQty, gemsQty;

    /// <summary>
    /// One delegate made on first use and handed to each picture request, so redrawing does not
    /// allocate another.
    /// </summary>
    private OffscreenRenderer.OnLoadFinished? _onSkinPicture;

    public PurchaseData? purchaseData => (data as Data)?.purchaseData;
    public bool isExpired => (data as Data)?.isExpired ?? false;
    protected override PurchaseData? Offer => purchaseData;
    protected override bool Expired => isExpired;
    protected override LayeredTextControl? Timer => offerTimer;
    /// <summary>
    /// Null without an offer, in which case the timer gets an empty text.
    /// </summary>
    protected override TimeSpan? TimeLeft() => purchaseData?.TimeLeft(UtcNow);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(cancelButton, OnClose);
        bindings.Click(bkgButton, OnClose);
        bindings.Click(buyButton, OnBuy);
    }

    protected override void Shutdown()
    {
        // Hides the figurines so that a later opening does not begin with those of this offer.
        foreach (var image in skinsImages)
            StoreKit.Show(image, false);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (purchaseData is not { } offer)
            return;
        // Written here because Update leaves the timer alone once the offer has expired.
        if (isExpired)
            StoreKit.Set(offerTimer, StoreKit.Text(context.Texts, "last_chance"));
        // A running offer is closed through the background and has no cancel button. An expired
        // one swaps the two: the button appears and the background stops responding, in line with
        // CanGoBack.
        StoreKit.Show(cancelButton, isExpired);
        StoreKit.Set(cancelButton?.buttonLayerdText, StoreKit.Text(context.Texts, "no_thanks"));
        if (bkgButton != null)
            bkgButton.interactable = !isExpired;
        // The second part of the uid names the text: monthly_june gives june_offer. A uid without
        // an underscore is used whole, and NameOverride, when set, replaces the key altogether.
        var parts = (offer.uid ?? "").Split('_');
        StoreKit.Set(offerTitle, string.IsNullOrEmpty(offer.NameOverride)
            ? StoreKit.Text(context.Texts, (parts.Length > 1 ? parts[1] : offer.uid) + "_offer")
            : StoreKit.Text(context.Texts, offer.NameOverride));
        StoreKit.Set(limitedTimeOffer, StoreKit.Text(context.Texts, "limited_offer"));
        Skins(offer);
        Cards(offer);
        Currencies(offer);
        StoreKit.Show(valueText, !isExpired);
        if (!isExpired)
            StoreKit.Set(valueText, EstimatedValue(context, offer));
        Price();
    }

    private void Skins(PurchaseData offer)
    {
        // Pictures come in later by callback, so all slots are cleared first; otherwise a slot
        // could show the last offer's figurine beside the new name.
        foreach (var image in skinsImages)
            StoreKit.Show(image, false);
        if (offer.Skins is not { } skins)
            return;
        StoreKit.Set(skinSectionTitle, StoreKit.Format(context.Texts, "unique_tibble_skins", skins.Count));
        _onSkinPicture ??= OnSkinPicture;
        // Stops at the shorter of the two, so skins beyond the slots get neither a name nor a
        // picture, although the title counts all of them.
        for (var i = 0; i < skins.Count && i < skinsImages.Length; i++)
        {
            StoreKit.Set(i < skinsNameTexts.Length ? skinsNameTexts[i] : null, StoreKit.Text(context.Texts, skins[i] + "_name"));
            // A picture needs the whole chain from skin to card to entity. If a link is missing,
            // the slot keeps its name and no picture is requested. The callback is asked to carry
            // the skin's uid, because OnSkinPicture finds the slot by it.
            if (context.Player.Data?.FindSkinByUid(skins[i]) is { } skin && CardControl.CardOfSkin(skin) is { uid: { } card } &&
                context.Player.Data.entities?.GetValueOrDefault(card) is { } entity)
                context.Effects.Renderers?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onSkinPicture, skin.uid, callbackSkinUid: true);
        }
    }

    /// <summary>A skin's picture: into the slot of the first skin of that uid, when there is one.</summary>
    public void OnSkinPicture(string uid, Sprite sprite)
    {
        // With skins a and b, a picture for b goes to slot 1. A picture that arrives after the
        // data has changed or gone is not in the list, gives -1 and is dropped.
        var i = purchaseData?.Skins?.IndexOf(uid) ?? -1;
        if (i < 0 || i >= skinsImages.Length || skinsImages[i] is not { } image)
            return;
        image.Sprite = sprite;
        image.Enabled = true;
        // Build leaves the slot's object inactive, so enabling the image alone would not show it.
        image.SceneObject.SetActive(true);
    }

    private void Cards(PurchaseData offer)
    {
        StoreKit.Show(tibblesRect, offer.Cards != null);
        // Cleared first, so an offer with fewer cards does not keep slots of the one before.
        foreach (var slot in tibblesContent)
            StoreKit.Show(slot, false);
        if (offer.Cards is not { } cards)
            return;
        StoreKit.Set(tibbleSectionTitle, StoreKit.Format(context.Texts, context.Texts.CountKey("included_tibbles", cards.Count), cards.Count.ToString(CultureInfo.InvariantCulture)));
        // Counts filled slots, not cards. A uid that is not known is skipped without a gap: of
        // three cards with the second unknown, the first and third take slots 0 and 1.
        var i = 0;
        foreach (var (uid, count) in cards)
        {
            if (i >= tibblesContent.Length)
                break;
            if (context.Player.Data?.FindCardByUid(uid) is not { } card)
                continue;
            StoreKit.Show(tibblesContent[i], true);
            // The arrays are separate fields, so each is checked against its own length before the
            // slot's index is used on it.
            if (i < tibbles.Length && tibbles[i] is { } widget)
            {
                widget.data = card;
                StoreKit.Set(widget.unitAmount, "x" + count.ToString(CultureInfo.InvariantCulture));
            }
            StoreKit.Set(i < tibblesName.Length ? tibblesName[i] : null, card.name);
            if (i < tibblesRarity.Length && tibblesRarity[i] is { } rarity)
            {
                rarity.topColor = CardArt.RarityColor(card.rarity);
                rarity.text = CardArt.RarityLine(card);
            }
            i++;
        }
    }

    private void Currencies(PurchaseData offer)
    {
        // The frame shows for either currency and each row for its own. The plain amounts decide
        // this, also for a vip user.
        StoreKit.Show(goldGemsRect, offer.Gold > 0 || offer.Gems > 0);
        StoreKit.Show(goldRect, offer.Gold > 0);
        StoreKit.Show(gemsRect, offer.Gems > 0);
        if (offer.Gold <= 0 || offer.Gems <= 0)
            return;
        // A vip user sees the vip amounts in place of the plain ones, not added to them.
        var vip = context.Player.User?.vip.Value ?? false;
        StoreKit.Set(goldAndGemsTitle, StoreKit.Text(context.Texts, "gold_and_gems"));
        StoreKit.Set(gemsTitle, StoreKit.Text(context.Texts, "gems"));
        StoreKit.Set(goldTitle, StoreKit.Text(context.Texts, "gold"));
        StoreKit.Set(goldQty, "x" + Utils.FormatNumber(vip ? offer.VipGold : offer.Gold, ','));
        StoreKit.Set(gemsQty, "x" + Utils.FormatNumber(vip ? offer.VipGems : offer.Gems, ','));
    }

    /// <summary>Closes on whichever layer it was opened.</summary>
    public void OnClose()
    {
        var ui = context.Screens;
        if (ui == null)
            return;
        // The layer and the name of its current window are both checked, so that a different
        // window lying on top is not removed by mistake. The prefix must match the root's name set
        // in Build.
        if (ui.CurrentLayer == WindowsManager.MenuLayer.Fullscreen && ui.Windows?.fullscreen?.current?.Name.StartsWith("Monthly", StringComparison.Ordinal) == true)
            ui.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, null);
        // A separate test, not an else: if removing the fullscreen window leaves a monthly popup
        // on top, that one is closed as well.
        if (ui.CurrentLayer == WindowsManager.MenuLayer.Popup && ui.Windows?.popup?.current?.Name.StartsWith("Monthly", StringComparison.Ordinal) == true)
            ui.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
    }

    public void OnBuy() => CloseAndBuy(OnClose);

    public const string TemplatePath = StoreKit.FOLDER + "MonthlyOfferPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.monthlyOfferPopupControl))]
    private static void Build(SceneObject root)
    {
        // OnClose recognises its window by the start of this name, so renaming it would leave the
        // popup unable to close.
        root.Name = nameof(MonthlyOfferPopupControl);
        var popup = root.AddComponent<MonthlyOfferPopupControl>();
        root.RectTransform!.SizeDelta = new Vector2(900, 520);
        Buttons(popup, root.Transform, root.RectTransform.SizeDelta);
        var panel = UiKit.Fill(root.Transform, "Panel");
        UiKit.Panel(panel, Palette.PopupBack).RaycastTarget = true;
        // Puts the panel behind the buttons that Buttons has just made but in front of the veil.
        panel.Transform.SetSiblingIndex(1);
        UiKit.Icon(UiKit.Centered(root.Transform, "Banner", UiKit.TopLeft, new Vector2(90, -90), new Vector2(120, 120)),
            UiSprites.Disc(64), Palette.Epic.WithAlpha(0.35f));
        popup.offerTitle = StoreKit.Line(root.Transform, "Title", UiKit.Top, new Vector2(60, -44), new Vector2(620, 52), 36, Palette.Gold);
        popup.limitedTimeOffer = StoreKit.Line(root.Transform, "Limited", UiKit.Top, new Vector2(60, -92), new Vector2(620, 30), 20, Palette.Text);
        popup.offerTimer = StoreKit.Line(root.Transform, "Timer", UiKit.Top, new Vector2(60, -128), new Vector2(400, 30), 22, Palette.Gold);
        // Three columns under the countdown: the skins, the cards, the gold and gems.
        popup.skinSectionTitle = StoreKit.Line(root.Transform, "SkinSectionTitle", UiKit.Top, new Vector2(-320, -176), new Vector2(220, 28), 19, Palette.DimText);
        popup.skinsImages = new Image?[2];
        popup.skinsNameTexts = new LayeredTextControl?[2];
        for (var i = 0; i < 2; i++)
        {
            // The two pictures are centred at -375 and -265, which puts their middle at -320,
            // under the section's title.
            var x = -375 + i * 110;
            popup.skinsImages[i] = StoreKit.Picture(root.Transform, "SkinImage" + i, UiKit.Top, new Vector2(x, -254), new Vector2(100, 100));
            // Hidden until OnSkinPicture brings a sprite.
            popup.skinsImages[i]!.SceneObject.SetActive(false);
            popup.skinsNameTexts[i] = StoreKit.Line(root.Transform, "SkinName" + i, UiKit.Top, new Vector2(x, -318), new Vector2(104, 24), 14, Color.White);
        }
        var cards = UiKit.Centered(root.Transform, "TibblesRect", UiKit.Top, new Vector2(20, -266), new Vector2(360, 210));
        popup.tibblesRect = cards;
        popup.tibbleSectionTitle = StoreKit.Line(cards.Transform, "TibbleSectionTitle", UiKit.Top, new Vector2(0, -15), new Vector2(360, 28), 19, Palette.DimText);
        popup.tibblesContent = new SceneObject?[3];
        popup.tibbles = new CardControl?[3];
        popup.tibblesName = new LayeredTextControl?[3];
        popup.tibblesRarity = new LayeredTextControl?[3];
        for (var i = 0; i < 3; i++)
        {
            // Slots at -120, 0 and 120 from the middle; with a width of 116 they leave a gap of 4.
            var slot = UiKit.Centered(cards.Transform, "Tibble" + i, UiKit.Top, new Vector2(-120 + i * 120, -120), new Vector2(116, 180));
            popup.tibblesContent[i] = slot;
            popup.tibbles[i] = CardControl.Build(slot.Transform, "Card", UiKit.Top, new Vector2(0, -56), new Vector2(84, 112));
            popup.tibblesName[i] = StoreKit.Line(slot.Transform, "Name", UiKit.Top, new Vector2(0, -126), new Vector2(116, 22), 14, Color.White);
            popup.tibblesRarity[i] = StoreKit.Line(slot.Transform, "Rarity", UiKit.Top, new Vector2(0, -148), new Vector2(116, 22), 14, Color.White);
            popup.tibblesRarity[i]!.enableRichText = true;
            // Cards switches on only the slots it fills.
            slot.SetActive(false);
        }
        var currencies = UiKit.Centered(root.Transform, "GoldGemsRect", UiKit.Top, new Vector2(320, -250), new Vector2(220, 170));
        popup.goldGemsRect = currencies;
        popup.goldAndGemsTitle = StoreKit.Line(currencies.Transform, "GoldAndGemsTitle", UiKit.Top, new Vector2(0, -15), new Vector2(220, 28), 19, Palette.DimText);
        (popup.goldRect, popup.goldTitle, popup.goldQty) = Currency(currencies.Transform, "Gold", -62, HubArt.Coin, Palette.Gold);
        (popup.gemsRect, popup.gemsTitle, popup.gemsQty) = Currency(currencies.Transform, "Gems", -124, HubArt.Gem, Palette.GemBlue);
        popup.valueText = StoreKit.Line(root.Transform, "Value", UiKit.Bottom, new Vector2(0, 124), new Vector2(500, 30), 22, Palette.Play);
        // The columns were added after the buttons and would lie over them, so the buttons move to
        // the end; the sandbox tag goes last to stay in front of the buy button.
        popup.buyButton!.SceneObject.Transform.SetAsLastSibling();
        popup.cancelButton!.SceneObject.Transform.SetAsLastSibling();
        popup.sandboxTag!.Transform.SetAsLastSibling();
    }

    /// <summary>A currency's row: its coin or gem, its name and its amount.</summary>
    private static (SceneObject, LayeredTextControl, LayeredTextControl) Currency(Transform parent, string name, float y, Sprite icon, Color color)
    {
        // Rows are 56 high and the callers place them 62 apart, at -62 and -124, which leaves 6
        // between them.
        var row = UiKit.Centered(parent, name + "Rect", UiKit.Top, new Vector2(0, y), new Vector2(220, 56));
        UiKit.Panel(row, Palette.PanelDark.WithAlpha(0.8f));
        UiKit.Icon(UiKit.Centered(row.Transform, "Icon", UiKit.Left, new Vector2(30, 0), new Vector2(44, 44)), icon);
        var title = StoreKit.Line(row.Transform, "Title", UiKit.Left, new Vector2(104, 12), new Vector2(110, 24), 16, Palette.Text, TextAlignment.MiddleLeft);
        var qty = StoreKit.Line(row.Transform, "Qty", UiKit.Left, new Vector2(104, -12), new Vector2(110, 26), 20, color, TextAlignment.MiddleLeft);
        return (row, title, qty);
    }
}

/// <summary>A timed offer of a faction (starter and bronze packs): its name, picture, contents and countdown.</summary>
public partial class PurchaseOfferPopupControl : OfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool expired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        /// <summary>
        /// Set by whoever opens the popup; it is not worked out again when the countdown ends.
        /// </summary>
        public readonly bool expired = expired;
    }

    public LayeredTextControl? subtitle, purchaseName, timeText;
    public Image? packImage;
    public ButtonController? infoButton;
    public PurchaseOfferElementControl[] elementControls = Array.Empty<PurchaseOfferElementControl>();

    /// <summary>
    /// The user's shop entry for the offer's uid, looked up at each OnUpdateUI. It is null before
    /// that, after Shutdown, and when the shop has no such entry; TimeLeft and OnInfo both allow
    /// for this.
    /// </summary>
    private ShopFeature? _shopFeature;

    public PurchaseData? purchaseData => (data as Data)?.purchaseData;
    public bool expired => (data as Data)?.expired ?? false;
    protected override PurchaseData? Offer => purchaseData;
    protected override bool Expired => expired;
    protected override LayeredTextControl? Timer => timeText;

    protected override TimeSpan? TimeLeft()
    {
        // The shop entry's own end goes before the offer's. An end at the Unix epoch or earlier
        // counts as not set, and the offer's time is used instead.
        if (_shopFeature is { } f && f.expiresAt > DateTime.UnixEpoch)
            return Utils.ToTimeSpan(f.expiresAt);
        return purchaseData?.TimeLeft(UtcNow);
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(buyButton, OnBuy);
        bindings.Click(infoButton, OnInfo);
        bindings.Click(cancelButton, OnCancel);
        bindings.Click(bkgButton, OnCancel);
        // Build leaves the cells active, so they are hidden here until OnUpdateUI fills them.
        foreach (var element in elementControls)
            element.SceneObject.SetActive(false);
    }

    protected override void Shutdown()
    {
        _shopFeature = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (purchaseData is not { uid: { } uid } offer)
            return;
        _shopFeature = context.Player.User?.shop.GetFeatureByUid(uid);
        // As long as the offer runs, a click on the background closes it; once expired, only the
        // buttons answer.
        if (bkgButton != null)
            bkgButton.interactable = !expired;
        StoreKit.Show(cancelButton, expired);
        StoreKit.Set(cancelButton?.buttonLayerdText, StoreKit.Text(context.Texts, "no_thanks"));
        StoreKit.Set(subtitle, StoreKit.Text(context.Texts, "limited_offer"));
        var faction = offer.Faction ?? "";
        // An inline sprite tag for the rich text: faction red gives the sprite icon_faction_red in
        // front of the name.
        var icon = "<sprite name=icon_faction_" + faction + ">";
        // Bronze is tested first and wins for a uid that holds both words. Its text key comes from
        // the uid, the starter's from the faction's prefix. For any other uid the name keeps the
        // text it had.
        if (uid.Contains("bronze", StringComparison.Ordinal))
            StoreKit.Set(purchaseName, icon + " " + StoreKit.Text(context.Texts, uid + "_name"));
        else if (uid.Contains("starter", StringComparison.Ordinal))
            StoreKit.Set(purchaseName, icon + " " + StoreKit.Text(context.Texts, "purchase_starter_" + Sim.Player.GetFactionPrefix(faction) + "_name"));
        if (expired)
            StoreKit.Set(timeText, StoreKit.Text(context.Texts, "last_chance"));
        if (packImage != null)
            UI.GetSpriteAsync("img_global_Shop_Pack" + Capital(faction), UI.SpriteCategory.Image, packImage);
        Price();
        // Index of the next free cell, shared with Fill, so cards, skins, gold and gems take cells
        // in that order without gaps.
        var slot = 0;
        void Fill(PurchaseOfferElementControl.Data cell)
        {
            // Contents beyond the cells are dropped, the last kinds first: four cards, a skin,
            // gold and gems make seven, so with six cells the gems are left out.
            if (slot >= elementControls.Length)
                return;
            elementControls[slot].SceneObject.SetActive(true);
            elementControls[slot++].data = cell;
        }
        // A card missing from the data tables uses up no cell; the skins below follow the same
        // rule.
        if (offer.Cards is { } cards)
            foreach (var (card, count) in cards)
                if (context.Player.Data?.cards?.GetValueOrDefault(card) is { } record)
                    Fill(new PurchaseOfferElementControl.Data(record, null, false, false, (int)count));
        if (offer.Skins is { Count: > 0 } skins)
            foreach (var skin in skins)
                if (context.Player.Data?.skins?.GetValueOrDefault(skin) is { } record)
                    Fill(new PurchaseOfferElementControl.Data(null, record, false, false, 1));
        // Gold and gems cells get the plain amounts; the vip amounts are not used here.
        if (offer.Gold > 0)
            Fill(new PurchaseOfferElementControl.Data(null, null, true, false, offer.Gold));
        if (offer.Gems > 0)
            Fill(new PurchaseOfferElementControl.Data(null, null, false, true, offer.Gems));
    }

    /// <summary>
    /// Only the first letter changes, so red makes img_global_Shop_PackRed. The test for an empty
    /// name is needed because reading its first letter would throw.
    /// </summary>
    private static string Capital(string faction) => faction.Length == 0 ? "" : char.ToUpperInvariant(faction[0]) + faction[1..];

    public void OnBuy()
    {
        // Calls Buy directly and leaves the window open, unlike the popups that go through
        // CloseAndBuy.
        if (purchaseData is { } offer)
            StorePurchases.Buy(context, offer);
    }

    /// <summary>
    /// Bound to both the cancel button and the background, so this offer has to be opened on the
    /// Fullscreen layer for them to close it.
    /// </summary>
    public void OnCancel() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, null);

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    public void OnInfo()
    {
        // Does nothing unless the screens, the template and the offer are all there.
        if (context.Screens is not { } ui || ui.Template<HubStoreBoxContentControl>() is not { } template || purchaseData is not { } offer)
            return;
        // The contents popup gets loose keys instead of a typed object, so a key renamed here must
        // be renamed where it is read, and the compiler will not point it out.
        var box = new Dictionary<string, object?>
        {
            ["boxName"] = purchaseName?.text ?? "",
            ["purchase"] = offer,
            ["expired"] = expired,
            ["boxImageId"] = "img_global_Shop_Pack" + Capital(offer.Faction ?? ""),
        };
        // The key is left out entirely when there is no shop entry, rather than set to null.
        if (_shopFeature != null)
            box["feature"] = _shopFeature;
        var popup = Control.Clone(template, context);
        popup.data = box;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }

    public const string TemplatePath = StoreKit.FOLDER + "PurchaseOfferPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.purchaseOfferPopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<PurchaseOfferPopupControl>();
        root.RectTransform!.SizeDelta = new Vector2(900, 520);
        Buttons(popup, root.Transform, root.RectTransform.SizeDelta);
        var panel = UiKit.Fill(root.Transform, "Panel");
        UiKit.Panel(panel, Palette.PopupBack).RaycastTarget = true;
        panel.Transform.SetSiblingIndex(1);
        popup.purchaseName = StoreKit.Line(root.Transform, "Name", UiKit.Top, new Vector2(80, -44), new Vector2(600, 52), 34, Palette.Gold);
        popup.subtitle = StoreKit.Line(root.Transform, "Subtitle", UiKit.Top, new Vector2(80, -92), new Vector2(600, 30), 20, Palette.Text);
        popup.timeText = StoreKit.Line(root.Transform, "Timer", UiKit.Top, new Vector2(80, -128), new Vector2(400, 30), 22, Palette.Gold);
        popup.packImage = StoreKit.Picture(root.Transform, "Pack", UiKit.TopLeft, new Vector2(130, -130), new Vector2(200, 190));
        popup.infoButton = UiKit.Button(root.Transform, "Info", UiKit.TopRight, new Vector2(-44, -44), new Vector2(44, 44), Palette.TabIdle, "i", 24);
        var grid = UiKit.Centered(root.Transform, "Elements", UiKit.Center, new Vector2(0, -50), new Vector2(820, 130));
        var layout = grid.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 10;
        // The cells are copies of another template, which Find has to be able to deliver when this
        // Build runs.
        var template = Control.TemplateOf<PurchaseOfferElementControl>(Templates.Find(PurchaseOfferElementControl.TemplatePath)!);
        // Six cells are the limit for one offer's contents. ToArray makes the copies now, one
        // time, since the query alone would be lazy.
        popup.elementControls = Enumerable.Range(0, 6).Select(_ => Control.Instantiate(template, grid.Transform)).ToArray();
        // Brought in front of the grid and texts added after them.
        popup.buyButton!.SceneObject.Transform.SetAsLastSibling();
        popup.cancelButton!.SceneObject.Transform.SetAsLastSibling();
        popup.sandboxTag!.Transform.SetAsLastSibling();
    }
}

/// <summary>One content cell of a timed offer: a card's or a skin's figurine, or gold or gems, with its amount.</summary>
public partial class PurchaseOfferElementControl : ObjectControl
{
    /// <summary>
    /// One cell stands for one kind of content. OnUpdateUI looks at the currency flags first, so a
    /// card passed along with one of them would not be drawn.
    /// </summary>
    public sealed class Data(CardData? cardData, SkinData? skinData, bool isGold, bool isGems, int amount)
    {
        public readonly CardData? cardData = cardData;
        public readonly SkinData? skinData = skinData;
        public readonly bool isGold = isGold;
        public readonly bool isGems = isGems;
        public readonly int amount = amount;
    }

    public Image? unitImage, currencyImage, skinIcon;
    public LayeredTextControl? amountText;

    private OffscreenRenderer.OnLoadFinished? _onRender;

    public Data? cell => data as Data;

    protected override void OnUpdateUI()
    {
        if (cell is not { } d)
            return;
        // A skin shows the star in place of an amount; the other kinds show the amount and no
        // star.
        StoreKit.Show(skinIcon, d.skinData != null);
        StoreKit.Show(amountText, d.skinData == null);
        StoreKit.Show(currencyImage, d.isGold || d.isGems);
        StoreKit.Set(amountText, "x" + Utils.FormatNumber(d.amount, ','));
        // Hidden until a render arrives, so a cell given new data does not go on showing the
        // former card.
        if (unitImage != null)
            unitImage.Enabled = false;
        if (d.isGold || d.isGems)
        {
            // Gems win if both flags are set.
            if (currencyImage != null)
                currencyImage.Sprite = d.isGems ? HubArt.Gem : HubArt.Coin;
            return;
        }
        _onRender ??= OnRendered;
        CardArt.EnsureFigurines();
        // The picture comes through OnRendered, maybe after the data has changed. No skin is named
        // and the last argument is false, so the callback is matched there against the card's uid.
        if (d.cardData?.uid is { } uid && context.Player.Data?.entities?.GetValueOrDefault(uid) is { } entity)
            context.Effects.Renderers?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
    }

    private void OnRendered(string uid, Sprite sprite)
    {
        // Drops a render that arrives after the image is destroyed or after the cell was given a
        // different card.
        if (unitImage == null || unitImage.IsDestroyed || cell?.cardData?.uid != uid)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }

    public const string TemplatePath = StoreKit.FOLDER + "PurchaseOfferElementControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(120, 130);
        var cell = root.AddComponent<PurchaseOfferElementControl>();
        UiKit.Panel(UiKit.Fill(root.Transform, "Back"), Palette.PanelDark);
        cell.unitImage = StoreKit.Picture(root.Transform, "Unit", UiKit.Center, new Vector2(0, 14), new Vector2(100, 90));
        cell.currencyImage = StoreKit.Picture(root.Transform, "Currency", UiKit.Center, new Vector2(0, 14), new Vector2(70, 70));
        cell.skinIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Skin", UiKit.TopRight, new Vector2(-16, -16), new Vector2(26, 26)), HubArt.Star);
        cell.amountText = StoreKit.Line(root.Transform, "Amount", UiKit.Bottom, new Vector2(0, 16), new Vector2(110, 26), 20, Color.White);
    }
}

/// <summary>
/// The starter combo, for the first day after the account was made: its title, highlights, gems and the cards of
/// two groups, counting down to the end of that day. Nothing opens it yet.
/// </summary>
public partial class TempOfferPopupControl : OfferPopupControl
{
    public LayeredTextControl? offerTitle, offerTimer, highlight01, highlight02, gemsAmount;
    public CardControl?[] firstCardGroup = [];
    public CardControl?[] secondCardGroup = [];

    /// <summary>
    /// The data is the offer itself here, not a wrapper with an expired flag as in the other two
    /// popups.
    /// </summary>
    public PurchaseData? purchaseData => data as PurchaseData;
    protected override PurchaseData? Offer => purchaseData;
    /// <summary>
    /// Has no last chance form, so going back is always allowed and Update keeps the countdown
    /// running.
    /// </summary>
    protected override bool Expired => false;
    protected override bool HidesOverlay => false;
    protected override LayeredTextControl? Timer => offerTimer;

    /// <summary>A day after the account was made, counted in whole seconds of its creation time.</summary>
    public static DateTime EndsAt(long createdMs) => Utils.EpochTime.AddSeconds(createdMs / 1000).AddHours(24);

    protected override TimeSpan? TimeLeft() => EndsAt(context.Player.User?.created ?? 0) - UtcNow;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(buyButton, OnBuyButton);
        bindings.Click(bkgButton, OnClose);
    }

    protected override void OnUpdateUI()
    {
        if (purchaseData is not { } offer)
            return;
        StoreKit.Set(offerTitle, StoreKit.Text(context.Texts, "temp_offer_startercombo_title"));
        StoreKit.Set(highlight01, StoreKit.Text(context.Texts, "temp_offer_startercombo_highlight01"));
        StoreKit.Set(highlight02, StoreKit.Text(context.Texts, "temp_offer_startercombo_highlight02"));
        StoreKit.Set(gemsAmount, Utils.FormatNumber(context.Player.User?.vip.Value == true ? offer.VipGems : offer.Gems, ','));
        // All cards are hidden first, because the loop below only switches on those it fills.
        foreach (var widget in firstCardGroup.Concat(secondCardGroup))
            StoreKit.Show(widget, false);
        // The next free place in each group; a place is used up only when a card goes into it.
        int first = 0, second = 0;
        if (offer.Cards is { } cards)
            foreach (var (uid, count) in cards)
            {
                if (context.Player.Data?.FindCardByUid(uid) is not { } card)
                    continue;
                CardControl? slot = null;
                // Without a faction the uid's prefix decides: rd goes to the first group, bl to
                // the second, and other cards or those beyond a full group are left out. With a
                // faction the first group fills up before the second, so of four cards the fourth
                // opens the second group.
                if (string.IsNullOrEmpty(offer.Faction))
                {
                    if (uid.StartsWith("rd", StringComparison.Ordinal) && first < firstCardGroup.Length)
                        slot = firstCardGroup[first++];
                    else if (uid.StartsWith("bl", StringComparison.Ordinal) && second < secondCardGroup.Length)
                        slot = secondCardGroup[second++];
                }
                else if (first < firstCardGroup.Length)
                    slot = firstCardGroup[first++];
                else if (second < secondCardGroup.Length)
                    slot = secondCardGroup[second++];
                // No group had a place for this card, or the place holds no widget.
                if (slot == null)
                    continue;
                StoreKit.Show(slot, true);
                slot.data = card;
                StoreKit.Set(slot.unitAmount, "x" + count.ToString(CultureInfo.InvariantCulture));
            }
        Price();
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    /// <summary>
    /// Closes first and buys after, and does neither when the purchases table lacks the offer.
    /// </summary>
    public void OnBuyButton() => CloseAndBuy(OnClose);

    public const string TemplatePath = StoreKit.FOLDER + "TempOfferPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.tempOfferPopupControl))]
    private static void Build(SceneObject root)
    {
        // Has to come first: it makes the component, the veil, the buttons and the panel, which
        // the rest of this method fills in or moves.
        var popup = Frame<TempOfferPopupControl>(root, new Vector2(860, 500));
        popup.offerTitle = StoreKit.Line(root.Transform, "Title", UiKit.Top, new Vector2(0, -44), new Vector2(760, 52), 34, Palette.Gold);
        popup.offerTimer = StoreKit.Line(root.Transform, "Timer", UiKit.Top, new Vector2(0, -90), new Vector2(400, 30), 22, Palette.Gold);
        popup.highlight01 = StoreKit.Line(root.Transform, "Highlight01", UiKit.Top, new Vector2(-200, -130), new Vector2(380, 30), 19, Palette.Text);
        popup.highlight02 = StoreKit.Line(root.Transform, "Highlight02", UiKit.Top, new Vector2(200, -130), new Vector2(380, 30), 19, Palette.Text);
        CardControl?[] Group(string name, float x)
        {
            var group = new CardControl?[3];
            for (var i = 0; i < 3; i++)
            {
                // The middle card sits at x and the others 96 to either side, so the first group,
                // at -200, has its cards at -296, -200 and -104.
                group[i] = CardControl.Build(root.Transform, name + i, UiKit.Top, new Vector2(x + (i - 1) * 96, -232), new Vector2(84, 112));
                group[i]!.SceneObject.SetActive(false);
            }
            return group;
        }
        popup.firstCardGroup = Group("FirstCard", -200);
        popup.secondCardGroup = Group("SecondCard", 200);
        var gems = UiKit.Centered(root.Transform, "Gems", UiKit.Top, new Vector2(0, -340), new Vector2(200, 50));
        UiKit.Icon(UiKit.Centered(gems.Transform, "Icon", UiKit.Left, new Vector2(26, 0), new Vector2(44, 44)), HubArt.Gem);
        popup.gemsAmount = StoreKit.Line(gems.Transform, "Amount", UiKit.Left, new Vector2(120, 0), new Vector2(130, 40), 28, Palette.GemBlue, TextAlignment.MiddleLeft);
        // The offer is declined through the background, so the cancel button is switched off and
        // the buy button moves from the right to the middle, with its sandbox tag above it.
        popup.cancelButton!.SceneObject.SetActive(false);
        popup.buyButton!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 50);
        popup.sandboxTag!.RectTransform!.AnchoredPosition = new Vector2(0, 98);
        // The cards and texts were added after the button, so it goes back to the front, and the
        // tag in front of it.
        popup.buyButton.SceneObject.Transform.SetAsLastSibling();
        popup.sandboxTag!.Transform.SetAsLastSibling();
    }
}
