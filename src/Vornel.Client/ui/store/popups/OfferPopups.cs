using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>What the offer popups share: their countdown written when its second changes, the price and the buy.</summary>
public abstract class OfferPopupControl : ObjectControl
{
    public ButtonController? buyButton, cancelButton, bkgButton;
    public LayeredTextControl? buyButtonText;
    public SceneObject? sandboxTag;

    private long _shownSeconds = long.MinValue;
    private bool _overlayHidden;

    protected abstract PurchaseData? Offer { get; }
    protected abstract bool Expired { get; }
    protected virtual bool HidesOverlay => true;

    public override bool CanGoBack() => !Expired;

    protected override void Initialize()
    {
        base.Initialize();
        _shownSeconds = long.MinValue;
        if (HidesOverlay && Game.UI?.hubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _overlayHidden = true;
        }
    }

    protected override void Shutdown()
    {
        if (_overlayHidden && Game.UI?.hubOverlay is { } overlay)
            overlay.Hide -= 1;
        _overlayHidden = false;
        base.data = null;
        base.Shutdown();
    }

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
        if (data == null || Expired || Timer is not { } timer)
            return;
        var left = TimeLeft();
        var seconds = left is { } l ? (long)Math.Floor(l.TotalSeconds) : long.MaxValue;
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        timer.text = left is { } span ? StoreKit.Format("event_timer", Utils.FormatTimeSpan(span, true)) : "";
    }

    protected static DateTime UtcNow => Utils.Clock.GetUtcNow().UtcDateTime;

    /// <summary>"estimated_value" with the share of the worth the price saves, halves to even; empty without a worth.</summary>
    public static string EstimatedValue(PurchaseData offer)
    {
        var worth = offer.USDValue;
        if (worth < 1)
            return "";
        var saved = (float)(worth - offer.USDCents) * 100f / worth;
        return StoreKit.Format("estimated_value", ((int)MathF.Round(saved, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture));
    }

    protected static void Line(Transform parent, string name, Vector2 position, Vector2 size, float font, Color color, out LayeredTextControl text) =>
        text = StoreKit.Line(parent, name, UiKit.Center, position, size, font, color);

    protected static void Buttons(OfferPopupControl popup, Transform root, Vector2 size)
    {
        var veil = UiKit.Centered(root, "Background", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Flat(veil, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        veil.AddComponent<Engine.UI.Button>();
        popup.bkgButton = veil.AddComponent<ButtonController>();
        veil.Transform.SetSiblingIndex(0);
        popup.buyButton = UiKit.Button(root, "Buy", UiKit.Bottom, new Vector2(110, 50), new Vector2(240, 66), Palette.Play, "", 28);
        popup.buyButtonText = popup.buyButton.buttonLayerdText;
        popup.cancelButton = UiKit.Button(root, "Cancel", UiKit.Bottom, new Vector2(-150, 50), new Vector2(200, 60), Palette.TabIdle, "", 22);
        var sandbox = UiKit.Centered(root, "Sandbox", UiKit.Bottom, new Vector2(110, 98), new Vector2(110, 24));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "SANDBOX", 15, Color.White);
        popup.sandboxTag = sandbox;
        sandbox.SetActive(false);
    }
}

/// <summary>The monthly offer: its skins, cards, gold and gems, what it is worth, its countdown, or its last chance.</summary>
public partial class MonthlyOfferPopupControl : OfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool isExpired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        public readonly bool isExpired = isExpired;
    }

    public LayeredTextControl? offerTitle, limitedTimeOffer, offerTimer, valueText, contentsText;
    public RectTransform? grid;
    public HubStoreFigurineControl? slotTemplate;

    public PurchaseData? purchaseData => (data as Data)?.purchaseData;
    public bool isExpired => (data as Data)?.isExpired ?? false;
    protected override PurchaseData? Offer => purchaseData;
    protected override bool Expired => isExpired;
    protected override LayeredTextControl? Timer => offerTimer;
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
        if (grid != null)
            Utils.DestroyChildren(grid.SceneObject);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (purchaseData is not { } offer)
            return;
        if (isExpired)
            StoreKit.Set(offerTimer, StoreKit.Text("last_chance"));
        StoreKit.Show(cancelButton, isExpired);
        StoreKit.Set(cancelButton?.buttonLayerdText, StoreKit.Text("no_thanks"));
        if (bkgButton != null)
            bkgButton.interactable = !isExpired;
        var parts = (offer.uid ?? "").Split('_');
        StoreKit.Set(offerTitle, string.IsNullOrEmpty(offer.NameOverride)
            ? StoreKit.Text((parts.Length > 1 ? parts[1] : offer.uid) + "_offer")
            : StoreKit.Text(offer.NameOverride));
        StoreKit.Set(limitedTimeOffer, StoreKit.Text("limited_offer"));
        var cards = 0;
        if (offer.Cards is { } list)
            foreach (var uid in list.Keys)
                if (Game.Data?.cards?.ContainsKey(uid) == true)
                    cards++;
        var skins = offer.Skins?.Count ?? 0;
        StoreKit.Set(contentsText, string.Join("  ", new[]
        {
            skins > 0 ? StoreKit.Format("unique_tibble_skins", skins) : "",
            offer.Cards != null ? StoreKit.Format(TextsManager.CountKey("included_tibbles", cards), cards.ToString(CultureInfo.InvariantCulture)) : "",
        }.Where(static t => t.Length > 0)));
        var vip = Game.User?.vip.Value ?? false;
        var slots = new List<Dictionary<string, object?>>();
        if (offer.Skins is { } skinList)
            foreach (var skin in skinList)
                slots.Add(new() { ["type"] = "skin", ["skinUid"] = skin, ["amount"] = 0, ["monthly"] = true });
        if (offer.Cards is { } cardList)
            foreach (var (uid, count) in cardList)
                if (Game.Data?.cards?.ContainsKey(uid) == true)
                    slots.Add(new() { ["type"] = "unit", ["unitUid"] = uid, ["amount"] = count, ["monthly"] = true });
        if (offer.Gold > 0)
            slots.Add(new() { ["type"] = "gold", ["amount"] = vip ? offer.VipGold : offer.Gold, ["monthly"] = true });
        if (offer.Gems > 0)
            slots.Add(new() { ["type"] = "gems", ["amount"] = vip ? offer.VipGems : offer.Gems, ["monthly"] = true });
        if (grid != null && slotTemplate != null)
        {
            Utils.DestroyChildren(grid.SceneObject);
            foreach (var slot in slots.Take(6))
            {
                var control = Control.Clone(slotTemplate, usePool: true);
                control.data = slot;
                control.SetParent(grid);
            }
        }
        StoreKit.Show(valueText, !isExpired);
        if (!isExpired)
            StoreKit.Set(valueText, EstimatedValue(offer));
        Price();
    }

    /// <summary>Closes on whichever layer it was opened.</summary>
    public void OnClose()
    {
        var ui = Game.UI;
        if (ui == null)
            return;
        if (ui.currentLayer == WindowsManager.MenuLayer.Fullscreen && ui.windows?.fullscreen?.current?.Name.StartsWith("Monthly", StringComparison.Ordinal) == true)
            ui.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        if (ui.currentLayer == WindowsManager.MenuLayer.Popup && ui.windows?.popup?.current?.Name.StartsWith("Monthly", StringComparison.Ordinal) == true)
            ui.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    public void OnBuy()
    {
        if (purchaseData is not { uid: { } uid } offer || Game.Data?.purchases?.ContainsKey(uid) != true)
            return;
        OnClose();
        StorePurchases.Buy(offer);
    }

    public const string TemplatePath = StoreKit.FOLDER + "MonthlyOfferPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.monthlyOfferPopupControl))]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(MonthlyOfferPopupControl);
        var popup = root.AddComponent<MonthlyOfferPopupControl>();
        root.RectTransform!.SizeDelta = new Vector2(900, 520);
        Buttons(popup, root.Transform, root.RectTransform.SizeDelta);
        var panel = UiKit.Fill(root.Transform, "Panel");
        UiKit.Panel(panel, Palette.PopupBack).RaycastTarget = true;
        panel.Transform.SetSiblingIndex(1);
        UiKit.Icon(UiKit.Centered(root.Transform, "Banner", UiKit.TopLeft, new Vector2(120, -120), new Vector2(180, 180)),
            UiSprites.Disc(64), Palette.Epic.WithAlpha(0.35f));
        popup.offerTitle = StoreKit.Line(root.Transform, "Title", UiKit.Top, new Vector2(60, -44), new Vector2(620, 52), 36, Palette.Gold);
        popup.limitedTimeOffer = StoreKit.Line(root.Transform, "Limited", UiKit.Top, new Vector2(60, -92), new Vector2(620, 30), 20, Palette.Text);
        popup.offerTimer = StoreKit.Line(root.Transform, "Timer", UiKit.Top, new Vector2(60, -128), new Vector2(400, 30), 22, Palette.Gold);
        popup.contentsText = StoreKit.Line(root.Transform, "Contents", UiKit.Top, new Vector2(0, -176), new Vector2(800, 30), 20, Palette.DimText);
        var grid = UiKit.Centered(root.Transform, "Grid", UiKit.Center, new Vector2(0, -20), new Vector2(800, 140));
        var layout = grid.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 10;
        popup.grid = grid.RectTransform;
        popup.slotTemplate = Control.TemplateOf<HubStoreFigurineControl>(Templates.Find(HubStoreFigurineControl.TemplatePath)!);
        popup.valueText = StoreKit.Line(root.Transform, "Value", UiKit.Bottom, new Vector2(0, 124), new Vector2(500, 30), 22, Palette.Play);
        popup.buyButton!.SceneObject.Transform.SetAsLastSibling();
        popup.cancelButton!.SceneObject.Transform.SetAsLastSibling();
        popup.sandboxTag!.Transform.SetAsLastSibling();
    }
}

/// <summary>A timed offer of a faction (starter and bronze packs): its name, picture, contents and countdown.</summary>
public partial class PurchaseOfferPopupControl : OfferPopupControl
{
    public sealed class Data(PurchaseData purchaseData, bool expired)
    {
        public readonly PurchaseData purchaseData = purchaseData;
        public readonly bool expired = expired;
    }

    public LayeredTextControl? subtitle, purchaseName, timeText;
    public Image? packImage;
    public ButtonController? infoButton;
    public PurchaseOfferElementControl[] elementControls = Array.Empty<PurchaseOfferElementControl>();

    private ShopFeature? _shopFeature;

    public PurchaseData? purchaseData => (data as Data)?.purchaseData;
    public bool expired => (data as Data)?.expired ?? false;
    protected override PurchaseData? Offer => purchaseData;
    protected override bool Expired => expired;
    protected override LayeredTextControl? Timer => timeText;

    protected override TimeSpan? TimeLeft()
    {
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
        _shopFeature = Game.User?.shop.GetFeatureByUid(uid);
        if (bkgButton != null)
            bkgButton.interactable = !expired;
        StoreKit.Show(cancelButton, expired);
        StoreKit.Set(cancelButton?.buttonLayerdText, StoreKit.Text("no_thanks"));
        StoreKit.Set(subtitle, StoreKit.Text("limited_offer"));
        var faction = offer.Faction ?? "";
        var icon = "<sprite name=icon_faction_" + faction + ">";
        if (uid.Contains("bronze", StringComparison.Ordinal))
            StoreKit.Set(purchaseName, icon + " " + StoreKit.Text(uid + "_name"));
        else if (uid.Contains("starter", StringComparison.Ordinal))
            StoreKit.Set(purchaseName, icon + " " + StoreKit.Text("purchase_starter_" + Sim.Player.GetFactionPrefix(faction) + "_name"));
        if (expired)
            StoreKit.Set(timeText, StoreKit.Text("last_chance"));
        if (packImage != null)
            UI.GetSpriteAsync("img_global_Shop_Pack" + Capital(faction), UI.SpriteCategory.Image, packImage);
        Price();
        var slot = 0;
        void Fill(PurchaseOfferElementControl.Data cell)
        {
            if (slot >= elementControls.Length)
                return;
            elementControls[slot].SceneObject.SetActive(true);
            elementControls[slot++].data = cell;
        }
        if (offer.Cards is { } cards)
            foreach (var (card, count) in cards)
                if (Game.Data?.cards?.GetValueOrDefault(card) is { } record)
                    Fill(new PurchaseOfferElementControl.Data(record, null, false, false, (int)count));
        if (offer.Skins is { Count: > 0 } skins)
            foreach (var skin in skins)
                if (Game.Data?.skins?.GetValueOrDefault(skin) is { } record)
                    Fill(new PurchaseOfferElementControl.Data(null, record, false, false, 1));
        if (offer.Gold > 0)
            Fill(new PurchaseOfferElementControl.Data(null, null, true, false, offer.Gold));
        if (offer.Gems > 0)
            Fill(new PurchaseOfferElementControl.Data(null, null, false, true, offer.Gems));
    }

    private static string Capital(string faction) => faction.Length == 0 ? "" : char.ToUpperInvariant(faction[0]) + faction[1..];

    public void OnBuy()
    {
        if (purchaseData is { } offer)
            StorePurchases.Buy(offer);
    }

    public void OnCancel() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);

    public void OnClose() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);

    public void OnInfo()
    {
        if (Game.UI is not { } ui || ui.references?.hubStoreBoxContentControl is not HubStoreBoxContentControl template || purchaseData is not { } offer)
            return;
        var box = new Dictionary<string, object?>
        {
            ["boxName"] = purchaseName?.text ?? "",
            ["purchase"] = offer,
            ["expired"] = expired,
            ["boxImageId"] = "img_global_Shop_Pack" + Capital(offer.Faction ?? ""),
        };
        if (_shopFeature != null)
            box["feature"] = _shopFeature;
        var popup = Control.Clone(template);
        popup.data = box;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true);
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
        var template = Control.TemplateOf<PurchaseOfferElementControl>(Templates.Find(PurchaseOfferElementControl.TemplatePath)!);
        popup.elementControls = Enumerable.Range(0, 6).Select(_ => Control.Instantiate(template, grid.Transform)).ToArray();
        popup.buyButton!.SceneObject.Transform.SetAsLastSibling();
        popup.cancelButton!.SceneObject.Transform.SetAsLastSibling();
        popup.sandboxTag!.Transform.SetAsLastSibling();
    }
}

/// <summary>One content cell of a timed offer: a card's or a skin's figurine, or gold or gems, with its amount.</summary>
public partial class PurchaseOfferElementControl : ObjectControl
{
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
        StoreKit.Show(skinIcon, d.skinData != null);
        StoreKit.Show(amountText, d.skinData == null);
        StoreKit.Show(currencyImage, d.isGold || d.isGems);
        StoreKit.Set(amountText, "x" + Utils.FormatNumber(d.amount, ','));
        if (unitImage != null)
            unitImage.Enabled = false;
        if (d.isGold || d.isGems)
        {
            if (currencyImage != null)
                currencyImage.Sprite = d.isGems ? HubArt.Gem : HubArt.Coin;
            return;
        }
        _onRender ??= OnRendered;
        CardArt.EnsureFigurines();
        if (d.cardData?.uid is { } uid && Game.Data?.entities?.GetValueOrDefault(uid) is { } entity)
            Game.OffscreenRenderers?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
    }

    private void OnRendered(string uid, Sprite sprite)
    {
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
