using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The base of a featured offer card: a picture, texts, a price and a buy button for one <see cref="ShopFeature"/>
/// (or an offer given another way by the subclass); a tap on its click catcher is the subclass's selection.
/// </summary>
public class StoreFeaturedPackageControl : ObjectControl
{
    public Image? background, mainImage;
    public LayeredTextControl? featureTitle, featureSubtitle, featureDesc, detailsText, price;
    public TweenerButtonController? buyButton;
    public ClickCatcher? clickCatcher;

    public ShopFeature? shopFeature => data as ShopFeature;

    protected override void Initialize()
    {
        base.Initialize();
        if (clickCatcher != null)
            bindings.Add(() => clickCatcher.OnClick += OnSelection, () => clickCatcher.OnClick -= OnSelection);
    }

    protected override void OnUpdateUI()
    {
    }

    public virtual void OnSelection()
    {
    }

    /// <summary>The short code the texts use for a faction ("bl", "rd", "bk"), whichever form the record gives.</summary>
    public static string FactionCode(string? faction) => faction switch
    {
        "blue" => "bl",
        "red" => "rd",
        "black" => "bk",
        _ => faction ?? "",
    };
}

/// <summary>
/// One faction's emote pack, sold for real money: opened by the faction screens with its purchase record, or with a
/// featured offer as its data. It stays open when the purchase completes.
/// </summary>
public partial class StoreFeaturedEmotesControl : StoreFeaturedPackageControl
{
    public ButtonController? closeButton, bkgButton;
    public SceneObject? sandboxTag;

    private PurchaseData? _pData;

    public PurchaseData? pData
    {
        get => _pData;
        set
        {
            _pData = value;
            UpdateUI();
        }
    }

    public static StoreFeaturedEmotesControl? ShowPopup(ScreenContext context)
    {
        if (context.Screens is not { } ui || ui.Template<StoreFeaturedEmotesControl>() is not { } template)
            return null;
        var popup = Control.Clone(template, context);
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, showBackground: true, keepCurrent: false);
        StoreKit.Show(popup.closeButton, true);
        StoreKit.Show(popup.bkgButton, true);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(buyButton, OnBuy);
        bindings.Click(closeButton, OnClose);
        bindings.Click(bkgButton, OnClose);
    }

    protected override void Shutdown()
    {
        _pData = null;
        base.data = null;
        base.Shutdown();
    }

    /// <summary>The offer shown: the feature's record when the data is a feature, else the record given.</summary>
    public PurchaseData? Offer => shopFeature is { } f ? f.purchaseData : _pData;

    protected override void OnUpdateUI()
    {
        string faction;
        if (shopFeature is { } f)
            faction = FactionCode(f.faction ?? f.purchaseData?.Faction);
        else if (_pData != null)
            faction = FactionCode(_pData.Faction);
        else
            return;
        StoreKit.Set(featureTitle, StoreKit.Text(context.Texts, "shop_featured_emotes_title_" + faction));
        StoreKit.Set(featureDesc, StoreKit.Text(context.Texts, "shop_featured_emotes_desc_" + faction));
        if (background != null && faction.Length > 0)
            UI.GetSpriteAsync("img_Featured_Emo_" + char.ToUpperInvariant(faction[0]) + faction[1..] + "_ART", UI.SpriteCategory.Image, background);
        StoreKit.Set(price, StorePurchases.PriceText(Offer));
        StoreKit.Show(sandboxTag, StorePurchases.ShowsSandboxTag);
    }

    public void OnBuy()
    {
        if (shopFeature is { } f)
        {
            if (!f.purchased.Value)
                StorePurchases.Buy(context, f.purchaseData);
            return;
        }
        if (_pData != null)
            StorePurchases.Buy(context, _pData);
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
}

/// <summary>
/// A panel of the shop's featured offers browsed sideways with arrows and page dots, without what the player should
/// no longer see; the right arrow on the last offer moves the store on to its boxes.
/// </summary>
public partial class StoreObjectsFeaturedControl : SelectableObjectControl
{
    public RectTransform? content;
    public ListView? listView;
    public ListViewDots? listViewDots;
    public ButtonController? leftArrow, rightArrow;

    private HubStoreControl? _hubStoreControl;
    private int _currentIndex;
    private readonly List<object?> _featuredList = new();

    public HubStoreControl? HubStoreControl
    {
        get => _hubStoreControl;
        set => _hubStoreControl = value;
    }

    public IReadOnlyList<object?> featuredList => _featuredList;
    public int currentIndex => _currentIndex;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(leftArrow, OnLeftArrow);
        bindings.Click(rightArrow, OnRightArrow);
        if (listView != null)
        {
            var list = listView;
            list.Enabled = true;
            bindings.Add(() => list.onFocusItem += OnListFocused, () => list.onFocusItem -= OnListFocused);
            bindings.Add(() => list.onDrag += OnListDrag, () => list.onDrag -= OnListDrag);
            bindings.Add(() => list.onEndDrag += OnListEndDrag, () => list.onEndDrag -= OnListEndDrag);
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        if (listView != null)
            listView.Enabled = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (listView is { ItemCount: > 0 } list)
            list.FocusOnItemIndex(0, true);
    }

    protected override void OnUpdateUI()
    {
        if (data is not IEnumerable<ShopFeature> features)
            return;
        _featuredList.Clear();
        listView?.DeleteItems();
        if (context.Player.User is { } user)
            foreach (var f in features)
                // What the carousel leaves out, the panel does too.
                if (HubStoreFeaturesListControl.IsShown(f, user))
                    _featuredList.Add(f);
        if (listView != null)
        {
            listView.SwapItems(_featuredList);
            if (_featuredList.Count > 0)
                listView.FocusOnItemIndex(0, false);
            listView.SceneObject.SetActive(_featuredList.Count > 0);
        }
        SetListViewDots(_featuredList.Count);
        StoreKit.Show(listViewDots, _featuredList.Count >= 2);
        StoreKit.Show(leftArrow, _currentIndex != 0);
    }

    /// <summary>Hides the dots from toSet on and cuts the group to the first toSet (it never grows back).</summary>
    public void SetListViewDots(int toSet)
    {
        if (listViewDots?.dotsGroup is not { toggles: { } toggles } group)
            return;
        if (toSet >= toggles.Length)
            return;
        toSet = Math.Max(0, toSet);
        for (var i = toSet; i < toggles.Length; i++)
            toggles[i]?.SceneObject.SetActive(false);
        group.toggles = toggles[..toSet];
    }

    public void OnListFocused(int index)
    {
        _currentIndex = index;
        StoreKit.Show(leftArrow, index != 0);
        // The first focus comes before the dots have started listening.
        listViewDots?.OnFocusItem(index);
    }

    public void OnLeftArrow()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (listView is { ItemCount: > 0 } list && _currentIndex > 0)
            list.FocusOnItemIndex(_currentIndex - 1, false);
    }

    public void OnRightArrow()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (listView is not { ItemCount: > 0 } list)
            return;
        if (_currentIndex < list.ItemCount - 1)
            list.FocusOnItemIndex(_currentIndex + 1, false);
        else
            _hubStoreControl?.ChangeSection(HubStoreControl.Section.Packs);
    }

    /// <summary>A tap on an offer the panel does not open itself: whoever holds the panel shows it.</summary>
    public event Action<string>? onShowFeature;

    public void ShowFeature(string uid) => onShowFeature?.Invoke(uid);

    public void OnListDrag() => context.Session.Memory.Store.Dragging = true;

    public void OnListEndDrag() => context.Session.Memory.Store.Dragging = false;
}

/// <summary>
/// One offer of the featured objects panel: its picture, name and price. A tap opens the offer: the emote pack's and
/// the VIP popups, else the carousel's page of that offer.
/// </summary>
public partial class StoreFeaturedObjectItemControl : SelectableObjectControl
{
    public Image? picture;
    public LayeredTextControl? title, price;
    public ButtonController? button;

    public ShopFeature? feature => data as ShopFeature;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnTap);
    }

    protected override void Shutdown()
    {
        base.data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (feature is not { uid: { } uid } f)
            return;
        var code = StoreFeaturedPackageControl.FactionCode(f.faction);
        var (image, name) = uid switch
        {
            HubStoreControl.VIP_FEATURE_UID => (HubStoreControl.vipImgName, "vip_subscription_title"),
            HubStoreControl.SUPPLY_FEATURE_UID => (HubStoreControl.supplyImgName, "purchase_fountain_name"),
            "emojis_bl" or "emojis_rd" or "emojis_bk" => ("img_Shop_Emotes_" + Capital(f.faction) + "_Button", "shop_featured_emotes_title_" + code),
            "starterkit_bl" or "starterkit_rd" or "starterkit_bk" => (FactionBox(code), "purchase_starter_" + code + "_name"),
            "factpack_bl" or "factpack_rd" or "factpack_bk" => (HubStoreControl.GetBoxImagePathFromUid(uid), code switch
            {
                "rd" => "red_pack", "bk" => "black_pack", _ => "blue_pack",
            }),
            "rare" or "epic" or "legendary" => (HubStoreControl.GetBoxImagePathFromUid(uid), uid + "_pack"),
            _ => (FactionBox(code), uid + "_name"),
        };
        if (picture != null)
            UI.GetSpriteAsync(image, UI.SpriteCategory.Image, picture);
        StoreKit.Set(title, StoreKit.Text(context.Texts, name));
        StoreKit.Set(price, f.purchaseData is { } offer ? StorePurchases.PriceText(offer) : "");
    }

    private static string FactionBox(string code) => code switch
    {
        "rd" => HubStoreControl.starterRedImgName,
        "bk" => HubStoreControl.starterBlackImgName,
        _ => HubStoreControl.starterBlueImgName,
    };

    private static string Capital(string? faction) =>
        string.IsNullOrEmpty(faction) ? "" : char.ToUpperInvariant(faction[0]) + faction[1..];

    public void OnTap()
    {
        if (context.Session.Memory.Store.Dragging || feature is not { uid: { } uid } f)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        switch (uid)
        {
            case HubStoreControl.VIP_FEATURE_UID:
                StoreFeaturedVipControl.ShowVipPopup(context, f);
                break;
            case "emojis_bl" or "emojis_rd" or "emojis_bk":
                if (StoreFeaturedEmotesControl.ShowPopup(context) is { } popup)
                    popup.data = f;
                break;
            default:
                SceneObject.GetComponentInParent<StoreObjectsFeaturedControl>()?.ShowFeature(uid);
                break;
        }
    }
}
