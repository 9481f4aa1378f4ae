/*
 * Draws the pages of the featured offers and starts their purchases. The page control picks a cell
 * template by the kind of its data, clones it and hands the data on. The base cell runs a fixed
 * sequence: find the purchase record, reset the shared widgets, let the subclass's Draw fill them,
 * then settle the countdown bar; Update keeps the time of the timed kinds. Sold ties the price
 * shown to the record bought, while faction and rarity boxes replace that path with gold or gems.
 * Draw relies on data of the kind its template was chosen for.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Data = Vornel.Data;

/// <summary>One page of the carousel: the cell that shows its offer, chosen by the offer's kind and uid.</summary>
public partial class HubStoreFeatureControl : SelectableObjectControl
{
    /// <summary>
    /// TemplateFor picks among these; one left null has the same effect as an unknown offer, an
    /// empty page.
    /// </summary>
    public HubStoreFeatureCellControl? vipTemplate, supplyTemplate, starterTemplate, factionTemplate, emotesTemplate,
        leaguesTemplate, rarityTemplate, monthlyTemplate, customBoxTemplate;

    /// <summary>
    /// The pooled clone this page owns. It must be destroyed before another takes its place and
    /// when the page shuts down.
    /// </summary>
    private HubStoreFeatureCellControl? _current;

    public HubStoreFeatureCellControl? current => _current;
    public ShopFeature? Feature => data as ShopFeature;
    public PurchaseData? Purchase => data as PurchaseData;
    public CustomBox? CustomBox => data as CustomBox;

    protected override void Shutdown()
    {
        Control.Destroy(_current);
        _current = null;
        base.data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Uids must match exactly, case included; a feature with another uid gives null. Purchases and
    /// custom boxes are chosen by type alone, whatever their uid.
    /// </summary>
    public HubStoreFeatureCellControl? TemplateFor(object item) => item switch
    {
        ShopFeature { uid: "bronze_a_bl" or "bronze_b_bl" or "bronze_a_rd" or "bronze_b_rd" or "bronze_a_bk" or "bronze_b_bk" } => leaguesTemplate,
        ShopFeature { uid: "emojis_bl" or "emojis_rd" or "emojis_bk" } => emotesTemplate,
        ShopFeature { uid: "rare" or "epic" or "legendary" } => rarityTemplate,
        ShopFeature { uid: HubStoreControl.VIP_FEATURE_UID } => vipTemplate,
        ShopFeature { uid: HubStoreControl.SUPPLY_FEATURE_UID } => supplyTemplate,
        ShopFeature { uid: "starterkit_bl" or "starterkit_rd" or "starterkit_bk" } => starterTemplate,
        ShopFeature { uid: "factpack_bl" or "factpack_rd" or "factpack_bk" } => factionTemplate,
        PurchaseData => monthlyTemplate,
        Vornel.Client.Data.CustomBox => customBoxTemplate,
        _ => null,
    };

    protected override void OnUpdateUI()
    {
        // Comes before the data check, so setting the data to null also clears the page.
        Control.Destroy(_current);
        _current = null;
        if (data is not { } item)
            return;
        if (TemplateFor(item) is not { } template)
        {
            // Logged in debug builds only, and not for uids containing "campaign". A null uid does
            // pass the test and is logged as an empty name.
            if (item is ShopFeature { uid: var uid } && uid?.Contains("campaign", StringComparison.Ordinal) != true && context.Device.DebugBuild)
                Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Warning, "No featured cell for \"{0}\"", ServerMessages.Printable(uid ?? ""));
            return;
        }
        _current = Control.Clone(template, usePool: true);
        // The cell's Draw methods read their data without a null check, so it has to be of the
        // type TemplateFor matched.
        _current.data = item;
        _current.SetParent(this);
    }
}

/// <summary>
/// A featured offer's cell: its banner, title, description, countdown, price and buy button, and the grid of what
/// it holds. The kinds below fill it in their own way.
/// </summary>
public abstract partial class HubStoreFeatureCellControl : ObjectControl
{
    public Image? background;

    /// <summary>The cell's backgrounds by faction, and by rarity for the rarity packs; one shows at a time.</summary>
    public Image? backgroundBlue, backgroundRed, backgroundBlack, backgroundRare, backgroundEpic, backgroundLegendary;

    /// <summary>The faction's emblem (faction packs, starter kits); the league badge on its banner (league offers).</summary>
    public Image? factionBlue, factionRed, factionBlack, rankImage, rankBannerImage;

    /// <summary>The rarity packs' figurines, one per rarity.</summary>
    public Image? rareFigurine, epicFigurine, legendaryFigurine;

    public LayeredTextControl? title, description, expireText, buyText;
    /// <summary>The bar behind <see cref="expireText"/>: shown for a countdown, or for what a cell writes there.</summary>
    public SceneObject? expireBar;
    public TweenerButtonController? buyButton;
    public ButtonController? infoButton;
    public RectTransform? grid;
    public HubStoreFigurineControl? slotTemplate;
    public SceneObject? sandboxTag;

    /// <summary>
    /// The table's record under the feature's uid, looked up afresh on each redraw. It stays null
    /// for cells whose data is not a ShopFeature; those override Sold instead.
    /// </summary>
    protected PurchaseData? _purchaseData;
    /// <summary>
    /// Second last written by Update. No real countdown reaches the minimum value, so the first
    /// update after Initialize is sure to write.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    public ShopFeature? feature => data as ShopFeature;

    /// <summary>Whether the cell counts down (the timed kinds).</summary>
    protected virtual bool Timed => false;

    /// <summary>Whether the cell's info button opens something; the button shows only then.</summary>
    protected virtual bool HasInfo => false;

    protected override void Initialize()
    {
        base.Initialize();
        // Both handlers are virtual, so a subclass changes what a button does by overriding and
        // must not bind it a second time.
        bindings.Tap(buyButton, OnBuy);
        bindings.Click(infoButton, OnInfo);
        _shownSeconds = long.MinValue;
    }

    protected override void Shutdown()
    {
        _purchaseData = null;
        base.data = null;
        // The grid's slots are clones made by this cell, so they go with it and a reused cell
        // starts with an empty grid.
        if (grid != null)
            Utils.DestroyChildren(grid.SceneObject);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        // Comes before Sold is read and before Draw, as both may depend on the record.
        _purchaseData = feature?.uid is { } uid ? context.Player.Data?.purchases?.GetValueOrDefault(uid) : null;
        StoreKit.Show(sandboxTag, StorePurchases.ShowsSandboxTag && Sold != null);
        StoreKit.Show(infoButton, HasInfo);
        // Cleared ahead of Draw so that a text from an earlier draw cannot keep the bar visible;
        // Draw may write its own.
        StoreKit.Set(expireText, "");
        Draw();
        // Has to follow Draw, since it looks at what Draw left in the text. Timed cells show the
        // bar even while the text is empty, because Update fills it.
        StoreKit.Show(expireBar, Timed || !string.IsNullOrEmpty(expireText?.text));
    }

    /// <summary>The offer sold for real money behind the cell; none for the boxes sold for gold or gems.</summary>
    protected virtual PurchaseData? Sold => _purchaseData;

    protected abstract void Draw();

    public virtual void OnBuy()
    {
        // A feature already bought is not bought again. Cells without a feature pass this test and
        // go on to Buy.
        if (feature is { purchased.Value: true })
            return;
        StorePurchases.Buy(context, Sold);
    }

    public virtual void OnInfo()
    {
    }

    /// <summary>The time left: the server's expiry, else the offer's own window, else the shop's next renewal.</summary>
    protected virtual TimeSpan TimeLeft()
    {
        // The default date, like any up to the Unix epoch, means that the server gave no expiry.
        if (feature is { } f && f.expiresAt > DateTime.UnixEpoch)
            return Utils.ToTimeSpan(f.expiresAt);
        // A missing record and a record without a window both give null here and fall through to
        // the shop's renewal.
        if (_purchaseData?.TimeLeft(Utils.Clock.GetUtcNow().UtcDateTime) is { } left)
            return left;
        return Utils.ToTimeSpan(context.Player.User?.shop.secondsEndsIn ?? default);
    }

    protected override void Update()
    {
        // Cells that are not timed keep whatever Draw wrote in this text.
        if (!Timed || data == null || expireText == null)
            return;
        var left = TimeLeft();
        var seconds = (long)Math.Floor(left.TotalSeconds);
        // The text is formatted again only when the whole second changes: 12.9 and 12.1 seconds
        // left both count as 12.
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        expireText.text = StoreKit.Format(context.Texts, "event_timer", Utils.FormatTimeSpan(left, true));
    }

    /// <summary>Shows the one of three images whose faction is the offer's; none for another faction.</summary>
    protected static void ByFaction(string? faction, Image? blue, Image? red, Image? black)
    {
        // Compares with the full lower-case names; a null faction hides all three images.
        StoreKit.Show(blue, faction == "blue");
        StoreKit.Show(red, faction == "red");
        StoreKit.Show(black, faction == "black");
    }

    protected void Banner(string name)
    {
        if (background != null)
            UI.GetSpriteAsync(name, UI.SpriteCategory.Image, background);
    }

    /// <summary>
    /// Turns "blue" into "Blue" for the image names; null or empty gives an empty string, which
    /// also avoids indexing into nothing.
    /// </summary>
    protected static string Capital(string? faction) =>
        string.IsNullOrEmpty(faction) ? "" : char.ToUpperInvariant(faction[0]) + faction[1..];

    /// <summary>Rebuilds the grid of contents: units, then skins, then gold, then gems.</summary>
    protected void Grid(IEnumerable<Dictionary<string, object?>> slots)
    {
        if (grid == null)
            return;
        // The old slots go even when there is no template to make new ones from.
        Utils.DestroyChildren(grid.SceneObject);
        if (slotTemplate == null)
            return;
        // Contents is an iterator, so its body runs during this loop, after the old slots were
        // removed.
        foreach (var slot in slots)
        {
            var control = Control.Clone(slotTemplate, usePool: true);
            control.data = slot;
            control.SetParent(grid);
        }
    }

    /// <summary>
    /// Yields cards, then gold, then gems, with the base amounts and not the VIP ones; skins are
    /// left out. A null offer yields nothing, which leaves the grid empty.
    /// </summary>
    protected static IEnumerable<Dictionary<string, object?>> Contents(PurchaseData? offer, string? faction)
    {
        if (offer == null)
            yield break;
        if (offer.Cards is { } cards)
            foreach (var (uid, count) in cards)
                yield return new Dictionary<string, object?> { ["type"] = "unit", ["unitUid"] = uid, ["amount"] = count, ["faction"] = faction ?? "" };
        if (offer.Gold != 0)
            yield return new Dictionary<string, object?> { ["type"] = "gold", ["amount"] = offer.Gold, ["faction"] = faction ?? "" };
        if (offer.Gems != 0)
            yield return new Dictionary<string, object?> { ["type"] = "gems", ["amount"] = offer.Gems, ["faction"] = faction ?? "" };
    }

    /// <summary>
    /// Goes through Sold, as OnBuy does, so a subclass that overrides it changes the price and the
    /// purchase together.
    /// </summary>
    protected void Price() => StoreKit.Set(buyText, StorePurchases.PriceText(Sold));

    /// <summary>The box content popup of the offer (league offers and starter kits).</summary>
    protected void BoxContent()
    {
        // The popup's heading is taken from the title widget, so Draw must have filled it before.
        if (context.Screens is not { } ui || ui.Template<HubStoreBoxContentControl>() is not { } template || feature is not { } f)
            return;
        var popup = Control.Clone(template, context);
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
        // The data follows after the window is added; until then the popup's draw and countdown
        // return early. Only the feature is passed, so the popup lists the cards of its
        // purchaseData, not of _purchaseData.
        popup.data = new Dictionary<string, object?>
        {
            ["boxName"] = title?.text ?? "",
            ["boxImageId"] = "img_global_Shop_Pack" + Capital(f.faction),
            ["feature"] = f,
        };
    }
}

/// <summary>A box sold for gold or gems from the featured offers (faction and rarity boxes).</summary>
public abstract class HubStoreFeaturePackCellControl : HubStoreFeatureCellControl
{
    protected override bool Timed => true;
    /// <summary>
    /// Nothing here is sold for real money: a null keeps the sandbox tag hidden, and OnBuy is
    /// overridden so that it never asks for Sold.
    /// </summary>
    protected override PurchaseData? Sold => null;

    protected void PackPrice()
    {
        if (feature?.packData is not { } pack)
            return;
        // OnBuy works its price out with the same call, so the amount shown and the amount sent
        // agree.
        var (price, gems) = Data.BoxPrice.Of(pack.cost, pack.GemCost);
        StoreKit.Set(buyText, string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", gems ? 29 : 59, price));
    }

    /// <summary>Buys the box for its price, which must be at hand; the gift box then goes for nothing.</summary>
    public override void OnBuy()
    {
        // If any of these is missing, the box is already bought or Pending holds, the tap does
        // nothing, not even play the sound.
        if (feature is not { } f || f.purchased.Value || f.packData is not { uid: { } uid } pack || context.Player.User is not { } user
            || StorePackageDetailControl.Pending(context))
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var (price, gems) = Data.BoxPrice.Of(pack.cost, pack.GemCost);
        // Having exactly the price is enough. The test also stands before the free box, which
        // needs the balance though it is sent with a price of 0.
        if ((gems ? user.gems.Value : user.gold.Value) >= price)
        {
            if (user.shop.freePack == uid)
            {
                // Cleared before sending, so the box cannot be taken free a second time; the
                // callback given to Send puts it back along with the purchased flag.
                user.shop.freePack = "";
                StorePackageDetailControl.Send(context, uid, "TUTORIAL", 0, null, () => { user.shop.freePack = uid; f.purchased.Value = false; });
            }
            else
                StorePackageDetailControl.Send(context, uid, "FEATURE", price, null, () => f.purchased.Value = false);
            // Set without waiting for the result, so a further tap stops at the first check; the
            // callback passed to Send resets it.
            f.purchased.Value = true;
            context.Screens.FadeToOpaque(0.2f);
            return;
        }
        if (context.Screens.Template<AddGoldPopupControl>() is not { } template)
            return;
        var popup = Control.Clone(template, usePool: true);
        // Tells the popup which currency fell short.
        popup.data = gems ? GoldAddedPopupControl.Mode.Gems : GoldAddedPopupControl.Mode.Gold;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }
}

public partial class HubStoreFeatureFactionControl : HubStoreFeaturePackCellControl
{
    protected override void Draw()
    {
        // Not null here: this cell is chosen only for a ShopFeature, and the base skips Draw
        // without data.
        var f = feature!;
        ByFaction(f.faction, backgroundBlue, backgroundRed, backgroundBlack);
        ByFaction(f.faction, factionBlue, factionRed, factionBlack);
        StoreKit.Set(title, StoreKit.Text(context.Texts, f.faction + "_pack"));
        // The text is a format string; its two placeholders are filled with empty strings so that
        // they do not show.
        StoreKit.Set(description, string.Format(CultureInfo.InvariantCulture, StoreKit.Text(context.Texts, "starter_pack_desc_" + f.faction), "", ""));
        Banner("img_global_Shop_Pack" + Capital(f.faction));
        PackPrice();
    }
}

public partial class HubStoreFeatureRarityControl : HubStoreFeaturePackCellControl
{
    protected override void Draw()
    {
        var f = feature!;
        StoreKit.Set(title, StoreKit.Text(context.Texts, f.uid + "_pack"));
        // This kind has three backgrounds of its own, so the shared banner image is hidden and no
        // banner is loaded.
        StoreKit.Show(background, false);
        ByRarity(f.uid, backgroundRare, backgroundEpic, backgroundLegendary);
        ByRarity(f.uid, rareFigurine, epicFigurine, legendaryFigurine);
        if (f.packData is { } pack && f.uid is "rare" or "epic" or "legendary")
        {
            // The condition above lets in three uids, so the last arm can only be "legendary". For
            // "epic" the text's first placeholder becomes minEpic.
            var min = f.uid switch { "rare" => pack.minRare, "epic" => pack.minEpic, _ => pack.minLegendary };
            StoreKit.Set(description, string.Format(CultureInfo.InvariantCulture, StoreKit.Text(context.Texts, "pack_desc_" + f.uid), min, "", ""));
        }
        PackPrice();
    }

    private static void ByRarity(string? uid, Image? rare, Image? epic, Image? legendary)
    {
        StoreKit.Show(rare, uid == "rare");
        StoreKit.Show(epic, uid == "epic");
        StoreKit.Show(legendary, uid == "legendary");
    }
}

public partial class HubStoreFeatureLeagueOfferControl : HubStoreFeatureCellControl
{
    protected override bool Timed => true;
    protected override bool HasInfo => true;

    /// <summary>
    /// Looks at the part before the first underscore: "bronze_a_bl" gives "bronze" and so
    /// icon_badge_6. A null or unknown league takes the last badge.
    /// </summary>
    public static string BadgeOf(string? uid) => (uid?.Split('_')[0]) switch
    {
        "bronze" => "icon_badge_6",
        "silver" => "icon_badge_11",
        "gold" => "icon_badge_16",
        _ => "icon_badge_25",
    };

    protected override void Draw()
    {
        var f = feature!;
        Banner("img_global_Shop_Pack" + Capital(f.faction));
        ByFaction(f.faction, backgroundBlue, backgroundRed, backgroundBlack);
        if (rankImage != null)
            UI.GetSpriteAsync(BadgeOf(f.uid), UI.SpriteCategory.Icon, rankImage);
        if (rankBannerImage != null)
            UI.GetSpriteAsync("icon_global_badge_banner_" + f.faction, UI.SpriteCategory.Icon, rankBannerImage);
        StoreKit.Set(title, StoreKit.Text(context.Texts, f.uid + "_name"));
        StoreKit.Set(description, StoreKit.Text(context.Texts, f.uid + "_desc"));
        Price();
        // When the purchases table has no record under the feature's uid, the grid is emptied and
        // stays so.
        Grid(Contents(_purchaseData, f.faction));
    }

    public override void OnInfo() => BoxContent();
}

public partial class HubStoreFeatureStarterControl : HubStoreFeatureCellControl
{
    protected override bool Timed => true;
    protected override bool HasInfo => true;

    protected override void Draw()
    {
        var f = feature!;
        ByFaction(f.faction, backgroundBlue, backgroundRed, backgroundBlack);
        ByFaction(f.faction, factionBlue, factionRed, factionBlack);
        // The text keys use the short code, so "blue" reads purchase_starter_bl_name. An unknown
        // faction blanks both texts and loads no banner.
        var code = f.faction switch { "blue" => "bl", "red" => "rd", "black" => "bk", _ => null };
        StoreKit.Set(title, code == null ? "" : StoreKit.Text(context.Texts, "purchase_starter_" + code + "_name"));
        StoreKit.Set(description, code == null ? "" : StoreKit.Text(context.Texts, "purchase_starter_" + code + "_desc"));
        if (code != null)
            Banner("img_global_Shop_Pack" + Capital(f.faction));
        Price();
        Grid(Contents(_purchaseData, f.faction));
    }

    public override void OnInfo() => BoxContent();
}

public partial class HubStoreFeatureEmotesControl : HubStoreFeatureCellControl
{
    /// <summary>
    /// This kind is neither timed nor has info, and Draw writes no expiry text, so the bar and the
    /// info button stay hidden.
    /// </summary>
    protected override void Draw()
    {
        var f = feature!;
        // The texts name the faction by its short code, whichever form the feature gives.
        var code = StoreFeaturedPackageControl.FactionCode(f.faction);
        ByFaction(f.faction, backgroundBlue, backgroundRed, backgroundBlack);
        StoreKit.Set(title, StoreKit.Text(context.Texts, "shop_featured_emotes_title_" + code));
        StoreKit.Set(description, StoreKit.Text(context.Texts, "shop_featured_emotes_desc_" + code));
        Banner("img_Shop_Emotes_" + Capital(f.faction) + "_Button");
        Price();
    }
}

public partial class HubStoreFeatureSupplyControl : HubStoreFeatureCellControl
{
    protected override void Draw()
    {
        StoreKit.Set(title, StoreKit.Text(context.Texts, "purchase_fountain_name"));
        StoreKit.Set(description, StoreKit.Text(context.Texts, "featured_supply_gems_stipulation"));
        Banner(HubStoreControl.supplyImgName);
        // The texts and banner are fixed; the price alone comes from the record found under the
        // feature's uid.
        Price();
    }
}

public partial class HubStoreFeatureVipControl : HubStoreFeatureCellControl
{
    protected override void Draw()
    {
        StoreKit.Set(title, StoreKit.Text(context.Texts, "vip_subscription_title"));
        StoreKit.Set(description, StoreKit.Text(context.Texts, "vip_desc"));
        StoreKit.Set(buyText, StoreKit.Text(context.Texts, "vip_subscription_desc_short"));
        // The price the store has, in the bar a timed offer counts down in; no bar where none is known.
        StoreKit.Set(expireText, StorePurchases.KnownPriceText(Sold) ?? "");
        StoreKit.Show(infoButton, false);
        Banner(HubStoreControl.vipImgName);
    }

    /// <summary>The VIP offer popup; a player already VIP gets nothing here.</summary>
    public override void OnBuy()
    {
        if (context.Player.User?.vip.Value == true)
            return;
        // Nothing is bought from the cell itself; the tap only opens the popup for this feature.
        StoreFeaturedVipControl.ShowVipPopup(context, feature);
    }
}

public partial class HubStoreFeatureMonthlyControl : HubStoreFeatureCellControl
{
    protected override bool Timed => true;
    protected override bool HasInfo => true;
    public PurchaseData? purchase => data as PurchaseData;
    /// <summary>
    /// The data is the offer itself, so the feature and _purchaseData are null here and the base's
    /// Sold would find nothing.
    /// </summary>
    protected override PurchaseData? Sold => purchase;

    /// <summary>
    /// There is no feature, so the server's expiry is left out: the offer's own window comes first,
    /// then the shop's renewal.
    /// </summary>
    protected override TimeSpan TimeLeft() =>
        purchase?.TimeLeft(Utils.Clock.GetUtcNow().UtcDateTime) ?? Utils.ToTimeSpan(context.Player.User?.shop.secondsEndsIn ?? default);

    protected override void Draw()
    {
        var p = purchase!;
        // Without a name override the second part of the uid forms the key: "a_b_c" reads
        // "b_offer". A uid with no underscore is used whole.
        var parts = (p.uid ?? "").Split('_');
        StoreKit.Set(title, !string.IsNullOrEmpty(p.NameOverride) ? StoreKit.Text(context.Texts, p.NameOverride)
            : StoreKit.Text(context.Texts, (parts.Length > 1 ? parts[1] : p.uid) + "_offer"));
        // Counts the entries, not the copies: two cards of ten copies each read as 2.
        var cards = p.Cards?.Count ?? 0;
        StoreKit.Set(description, cards > 0 ? cards.ToString(CultureInfo.InvariantCulture) + " " + StoreKit.Text(context.Texts, "shop_section_units") + "!" : "");
        // Written here because the base has just blanked the text and Update writes only when the
        // second changes.
        StoreKit.Set(expireText, StoreKit.Format(context.Texts, "event_timer", Utils.FormatTimeSpan(TimeLeft(), true)));
        Banner("img_Featured_Monthly");
        Price();
        var vip = context.Player.User?.vip.Value ?? false;
        var slots = new List<Dictionary<string, object?>>();
        // Built by hand instead of through Contents, because these slots add skins, VIP amounts
        // and the monthly mark.
        if (p.Cards is { } list)
            foreach (var (uid, count) in list)
                slots.Add(new() { ["type"] = "unit", ["unitUid"] = uid, ["amount"] = (int)count, ["faction"] = "", ["monthly"] = true });
        foreach (var skin in p.Skins ?? new List<string>())
            slots.Add(new() { ["type"] = "skin", ["skinUid"] = skin, ["amount"] = 0, ["faction"] = "", ["monthly"] = true });
        // The base amount decides whether there is a slot, and VIP decides the figure in it: 100
        // gold with a VIP figure of 120 shows 120 to a VIP player. Gems work the same way.
        if (p.Gold > 0)
            slots.Add(new() { ["type"] = "gold", ["amount"] = vip ? p.VipGold : p.Gold, ["faction"] = "", ["monthly"] = true });
        if (p.Gems > 0)
            slots.Add(new() { ["type"] = "gems", ["amount"] = vip ? p.VipGems : p.Gems, ["faction"] = "", ["monthly"] = true });
        Grid(slots);
    }

    public override void OnBuy()
    {
        // Buys only while the player's table still holds this uid; the record passed on is the
        // cell's own, not the table's.
        if (purchase?.uid is { } uid && context.Player.Data?.purchases?.ContainsKey(uid) == true)
            StorePurchases.Buy(context, purchase);
    }

    /// <summary>The monthly offer popup of the cell's offer.</summary>
    public override void OnInfo()
    {
        if (purchase is not { } offer || context.Screens is not { } ui || ui.Template<MonthlyOfferPopupControl>() is not { } template)
            return;
        var popup = Control.Clone(template, usePool: false);
        // Given before the window is added, so the popup has its offer from the start.
        popup.data = new MonthlyOfferPopupControl.Data(offer, false);
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
    }
}

public partial class HubStoreFeatureCustomBoxControl : HubStoreFeatureCellControl
{
    public CustomBox? customBox => data as CustomBox;
    /// <summary>
    /// The box carries its own purchase record, which then serves the price, the sandbox tag and
    /// OnBuy.
    /// </summary>
    protected override PurchaseData? Sold => customBox?.PurchaseData;

    protected override void Draw()
    {
        var box = customBox!;
        // The name comes with the box and is not a text key, so it goes through Escaped instead of
        // the text lookup.
        StoreKit.Set(title, StoreKit.Escaped(box.name ?? ""));
        StoreKit.Set(description, StoreKit.Text(context.Texts, "limited_offer"));
        // This cell is not timed, so the remaining time is worked out once per draw and does not
        // tick on its own.
        StoreKit.Set(expireText, StoreKit.Format(context.Texts, "expires_in", Utils.FormatTimeSpan(box.endsAt - ServerObject.LocalNow, true)));
        Banner("img_Featured_Custom");
        Price();
        var vip = context.Player.User?.vip.Value ?? false;
        var slots = new List<Dictionary<string, object?>>();
        // These slots carry no faction or monthly entry, so the code that draws a slot has to cope
        // without either key.
        foreach (var (uid, count) in box.cards)
            slots.Add(new() { ["type"] = "unit", ["unitUid"] = uid, ["amount"] = count });
        if (box.gold > 0)
            slots.Add(new() { ["type"] = "gold", ["amount"] = vip ? box.vipGold : box.gold });
        if (box.gems > 0)
            slots.Add(new() { ["type"] = "gems", ["amount"] = vip ? box.vipGems : box.gems });
        Grid(slots);
    }

    public override void OnBuy()
    {
        // A box already purchased, or no box at all, ignores the tap.
        if (customBox is { IsPurchased: false })
            StorePurchases.Buy(context, Sold);
    }
}
