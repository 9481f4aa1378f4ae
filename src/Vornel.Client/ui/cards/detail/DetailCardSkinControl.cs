/*
 * Runs the skin picker of a card's detail panel. Binding a CardProxy makes the panel observe the
 * equipped skin of the card, or of the faction for a building, and OnUpdateUI rebuilds the cells
 * from it, a null skin standing for the default look. A click starts in the cell's OnSelect, which
 * sends ChangeSkin for a usable skin and then raises onSelect; the panel's OnSkinSelected writes
 * the equipped skin locally and refreshes preview, price and availability. Closing the menu goes
 * through a short countdown in Update, after which WaitForSkinHide decides what shows under it.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The skins of the detail window: a menu of skin cells (the default look first), the preview of the chosen one,
/// and under the closed menu its price and purchase button, or where it can be found. A building's skins are its
/// faction's. It follows the equipped skin and rebuilds when it changes.
/// </summary>
public partial class DetailCardSkinControl : ObjectControl
{
    public ButtonController? skinButton;
    public SceneObject? skinMenuRect;
    public RectTransform? skinContent;
    public SceneObject? skinMenuArrowRect;
    public ButtonController? skinCloseButton;
    public ClickCatcher? skinClickCatcher;
    public Image? currentSkinImg;
    public Image? lockedIcon;
    public SceneObject? lockedSkinInfosRect;
    public SceneObject? availableInPackContent;
    public LayeredTextControl? availabilityText;
    public TweenerButtonController? availableButton;
    public SceneObject? purchaseContent;
    public TweenerButtonController? purchaseButton;
    public SkinSelectControl? cellTemplate;

    public event Action<SkinData?>? onSkinChange;
    public event Action? onMenuVisibilityChange;

    /// <summary>
    /// Null stands for the default look. It can differ from the equipped skin, since a locked skin
    /// can be chosen just to look at it.
    /// </summary>
    private SkinData? _currentSelectedSkin;
    private bool _currentIsLocked;
    private readonly List<SkinSelectControl> _skinSelectors = new();
    private ObservableProperty<string?>? _followed;
    private Action<string?, string?>? _onCurrent;
    // The shown card's skin, followed until other data is bound.
    private readonly Bindings _followBinding = new();
    /// <summary>
    /// Created by the first AddCell and reused for later cells; ClearCells takes null to mean that
    /// nothing was subscribed.
    /// </summary>
    private Action<SkinSelectControl, bool>? _onSelected;
    private OffscreenRenderer.OnLoadFinished? _onPreview;
    /// <summary>
    /// Seconds left until the menu closes, not a point in time; a negative value means no close is
    /// pending.
    /// </summary>
    private float _closeAt = -1;

    public CardProxy? _cardProxy => data as CardProxy;
    public Card? _card => _cardProxy?.card;
    public CardData? _cardData => _cardProxy?.data;
    public SkinData? currentSelectedSkin => _currentSelectedSkin;
    public bool currentIsLocked => _currentIsLocked;
    public IReadOnlyList<SkinSelectControl> cells => _skinSelectors;
    public bool isMenuOpen => skinMenuRect?.ActiveSelf == true;

    /// <summary>
    /// The open menu is tested as well, because purchaseContent is refreshed only once the menu has
    /// closed and may still be active from an earlier choice.
    /// </summary>
    public bool PurchaseButtonVisible => purchaseContent?.ActiveInHierarchy == true && !isMenuOpen;

    private bool IsBuilding => _cardData?.type == Entity.Type.Building;

    private string Text(string key) => context.Texts.Text(key);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(skinButton, OnSkin);
        bindings.Click(skinCloseButton, OnCloseSkin);
        // Both halves of the subscription are handed over together, so that bindings.Clear() in
        // Shutdown can undo it.
        if (skinClickCatcher != null)
            bindings.Add(() => skinClickCatcher.OnClick += OnCloseSkin, () => skinClickCatcher.OnClick -= OnCloseSkin);
        if (availableButton != null)
            bindings.Add(() => availableButton.onClick += OnAvailability, () => availableButton.onClick -= OnAvailability);
        if (purchaseButton != null)
            bindings.Add(() => purchaseButton.onClick += OnPurchaseSkin, () => purchaseButton.onClick -= OnPurchaseSkin);
        skinClickCatcher?.SceneObject.SetActive(false);
    }

    protected override void Shutdown()
    {
        // Goes through the setter below, which stops following the equipped skin before the cells
        // are torn down.
        data = null;
        lockedSkinInfosRect?.SetActive(false);
        ClearCells();
        bindings.Clear();
        // Drops a pending close, so that Update does not run WaitForSkinHide on a panel that was
        // shut down meanwhile.
        _closeAt = -1;
        base.Shutdown();
    }

    public override object? data
    {
        get => base.data;
        set
        {
            Unfollow();
            // Has to precede the lookup below: _card and IsBuilding read the data, and would
            // otherwise pick the property of the previous card. A proxy without a card follows
            // nothing, even for a building.
            base.data = value;
            if (_card is { } c && SkinProperty(c) is { } skin)
            {
                _onCurrent ??= OnCurrentSkinChanged;
                _followed = skin;
                _followBinding.Observe(skin, _onCurrent);
            }
        }
    }

    /// <summary>
    /// Null when the user or the building's faction can't be found; the panel then shows its data
    /// without following changes.
    /// </summary>
    private ObservableProperty<string?>? SkinProperty(Card c) =>
        IsBuilding ? context.Player.User?.FindFactionByUid(_cardData?.faction)?.skin : c.skin;

    private void Unfollow()
    {
        _followBinding.Clear();
        _followed = null;
    }

    private void OnCurrentSkinChanged(string? oldSkin, string? newSkin) => OnUpdateUI();

    private void ClearCells()
    {
        // Handlers come off before Destroy because cells are cloned from a pool, and one that
        // returns for another skin must not carry an old subscription.
        foreach (var cell in _skinSelectors)
        {
            if (_onSelected != null)
                cell.onSelect -= _onSelected;
            if (!cell.IsDestroyed)
                Control.Destroy(cell);
        }
        _skinSelectors.Clear();
    }

    protected override void OnUpdateUI()
    {
        // Without a card proxy just the cells go; preview, icons and selection stay as they were.
        if (_cardProxy is not { } proxy)
        {
            ClearCells();
            return;
        }
        // A rebuild puts the selection back to the equipped skin, so a locked skin that was merely
        // being looked at is dropped here.
        _currentSelectedSkin = null;
        _currentIsLocked = false;
        lockedSkinInfosRect?.SetActive(false);
        ClearCells();
        // An empty string means the default look, also when the card isn't owned or the faction
        // isn't found.
        var equipped = "";
        var listed = new List<SkinData>();
        var skins = context.Player.Data?.skins;
        var faction = IsBuilding ? context.Player.User?.FindFactionByUid(proxy.data.faction) : null;
        if (IsBuilding)
            equipped = faction?.skin.Value ?? "";
        else if (proxy.card is { } owned)
            equipped = owned.skin.Value ?? "";
        if (skins != null)
            foreach (var skin in skins.Values)
            {
                // A building takes the skins that name its faction; with no faction found, none
                // match and the default cell stands alone. Other cards match on the card uid, and
                // for an owned card an empty skin.card is refused too.
                var belongs = IsBuilding
                    ? !string.IsNullOrEmpty(skin.faction) && skin.faction == faction?.uid
                    : proxy.card != null ? !string.IsNullOrEmpty(skin.card) && skin.card == proxy.data.uid : skin.card == proxy.data.uid;
                if (!belongs)
                    continue;
                listed.Add(skin);
                if (skin.uid == equipped && !string.IsNullOrEmpty(equipped))
                    _currentSelectedSkin = skin;
            }
        Preview(equipped);
        if (lockedIcon != null)
            lockedIcon.Enabled = false;
        var first = AddCell(null, string.IsNullOrEmpty(equipped));
        foreach (var skin in listed)
            AddCell(skin, skin.uid == equipped);
        if (skinMenuArrowRect != null && skinContent != null)
            skinMenuArrowRect.Transform.SetAsLastSibling();
        // With the default look as the single entry there is nothing to choose, so its button is
        // disabled.
        if (_skinSelectors.Count == 1 && first?.button != null)
            first.button.interactable = false;
    }

    private SkinSelectControl? AddCell(SkinData? skin, bool selected)
    {
        if (cellTemplate == null || skinContent == null || _cardData == null)
            return null;
        var cell = Control.Clone(cellTemplate, usePool: true);
        // Set on each use, since the cell's Shutdown clears it.
        cell.detailCardSkinControl = this;
        // Data goes in before selected, whose setter works out the lock state from the card and
        // skin held there.
        cell.data = new SkinSelectControl.Data(_cardData, skin);
        cell.selected = selected;
        cell.SceneObject.Transform.SetParent(skinContent, keepWorldPose: false);
        cell.SceneObject.SetActive(true);
        _onSelected ??= OnSkinSelected;
        cell.onSelect += _onSelected;
        // A reused cell may still have the button that OnUpdateUI disabled for a menu of one.
        if (cell.button != null)
            cell.button.interactable = true;
        _skinSelectors.Add(cell);
        return cell;
    }

    /// <summary>
    /// Requests the large figurine; the sprite arrives through OnOffscreenRenderFinished. An empty
    /// skin is passed as null, the form used for the default look.
    /// </summary>
    private void Preview(string? skin)
    {
        if (_cardProxy?.GetEntity() is not { } entity)
            return;
        _onPreview ??= OnOffscreenRenderFinished;
        CardArt.EnsureFigurines(context.Player.Data);
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onPreview, string.IsNullOrEmpty(skin) ? null : skin, false);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // Drops a result that arrives after the panel moved to another card. The panel compares
        // with the card's uid, whereas a cell compares with its skin's uid first.
        if (currentSkinImg == null || uid != _cardData?.uid)
            return;
        currentSkinImg.Enabled = true;
        currentSkinImg.Sprite = sprite;
    }

    public void OnSkinSelected(SkinSelectControl cell, bool isLockedSkin)
    {
        _currentSelectedSkin = cell.skinData;
        var skin = _currentSelectedSkin;
        // The equip may rebuild the panel (a pooled cell comes back for another skin): read all first.
        if (_card is { } owned && context.Player.User is { } user)
        {
            // A building's skin lives on the faction, so equipping it here changes the look for
            // that whole faction.
            var property = IsBuilding ? user.FindFactionByUid(_cardData?.faction)?.skin : owned.skin;
            var list = IsBuilding ? user.FindFactionByUid(_cardData?.faction)?.skins : owned.skins;
            if (property != null)
            {
                // The default look can always be equipped; a skin must be in the owned list. A
                // locked one leaves the property alone and is just previewed.
                if (skin == null)
                    property.Value = "";
                else if (list?.Contains(skin.uid) == true)
                    property.Value = skin.uid;
            }
        }
        // Writing the property can run OnUpdateUI, which resets this field, so the choice is
        // stored again. The lock flag is set at the end for the same reason.
        _currentSelectedSkin = skin;
        Utils.Fire(onSkinChange, skin);
        // Walks the current list rather than using the cell passed in, as a rebuild may have
        // replaced the cells.
        foreach (var c in _skinSelectors)
            c.selected = c.skinData == skin;
        if (skin != null)
        {
            if (purchaseButton?.layeredText is { } price)
            {
                price.text = "<sprite=29>" + Utils.FormatNumber(skin.price, ',');
                // A missing user counts as 0 gems: a price of 500 is then shown in the danger
                // colour, a price of 0 in white.
                price.topColor = (context.Player.User?.gems.Value ?? 0) < skin.price ? Palette.Danger : Color.White;
            }
            SetAvailability(skin);
        }
        Preview(skin?.uid);
        if (lockedIcon != null)
            lockedIcon.Enabled = isLockedSkin;
        _currentIsLocked = isLockedSkin;
    }

    /// <summary>
    /// Measured against UTC. At the very moment of the date the difference is 0 and the skin no
    /// longer counts as exclusive.
    /// </summary>
    private static bool Exclusive(SkinData skin) => (skin.exclusiveUntilDate - DateTime.UtcNow).TotalSeconds > 0;

    private void SetAvailability(SkinData skin)
    {
        if (availabilityText == null)
            return;
        // A running exclusive period wins over the uid test and over the packs, the same
        // precedence OnAvailability uses.
        if (Exclusive(skin))
            availabilityText.text = Text("skin_available_monthly");
        else if (skin.uid?.Contains("sony", StringComparison.Ordinal) == true)
            availabilityText.text = Text("sony_skin_exclusive");
        else
        {
            var names = new List<string>();
            if (context.Player.Data?.packs is { } packs)
                foreach (var pack in packs.Values)
                    if (pack.mayContainSkins && names.Count < 2)
                        names.Add(Text("pack_" + pack.uid + "_name"));
            // The text takes two names, so a shorter list is padded: one matching pack gives its
            // name and "". Without this, names[1] would throw.
            while (names.Count < 2)
                names.Add("");
            availabilityText.text = string.Format(CultureInfo.InvariantCulture, Text("skin_available_pack"), names[0], names[1]);
        }
    }

    public void OnSkin()
    {
        skinMenuRect?.SetActive(true);
        skinButton?.SceneObject.SetActive(false);
        skinClickCatcher?.SceneObject.SetActive(true);
        lockedSkinInfosRect?.SetActive(false);
        Utils.Fire(onMenuVisibilityChange);
    }

    public void OnCloseSkin()
    {
        skinClickCatcher?.SceneObject.SetActive(false);
        // The menu stays open for 0.05 seconds more. A cell chosen in that time still counts,
        // because WaitForSkinHide reads the selection when the countdown ends.
        _closeAt = 0.05f;
    }

    protected override void Update()
    {
        if (_closeAt < 0)
            return;
        // With frames of 0.02 s the value goes 0.05, 0.03, 0.01, -0.01 and the menu closes on the
        // third. It then stays negative, so the close runs once.
        _closeAt -= EngineTime.DeltaTime;
        if (_closeAt < 0)
            WaitForSkinHide();
    }

    private void WaitForSkinHide()
    {
        skinMenuRect?.SetActive(false);
        skinButton?.SceneObject.SetActive(true);
        // The block appears for a locked choice only; an equipped or owned skin needs neither
        // price nor source.
        lockedSkinInfosRect?.SetActive(_currentIsLocked);
        if (_currentSelectedSkin is { } skin)
        {
            availableButton?.SceneObject.SetActive(skin.uid?.Contains("sony", StringComparison.Ordinal) != true);
            // Price picks the block: 0 shows where the skin can be found, 300 shows the purchase
            // button. For the default look both keep their last state.
            availableInPackContent?.SetActive(skin.price < 1);
            purchaseContent?.SetActive(skin.price > 0);
        }
        Utils.Fire(onMenuVisibilityChange);
    }

    public void OnAvailability()
    {
        if (_currentSelectedSkin is not { } skin)
            return;
        if (Exclusive(skin))
        {
            // The monthly offer is a real-money purchase of the store's; without a running offer there is nothing to show.
            if (context.Player.MonthlyPack is { } monthly
                && context.Open<MonthlyOfferPopupControl>(WindowsManager.MenuLayer.Popup, false, true) is { } popup)
                popup.data = new MonthlyOfferPopupControl.Data(monthly, false);
            // Returns even if no offer was opened, so an exclusive skin never leads on to the
            // packs section.
            return;
        }
        if (skin.packDrop)
            context.Session.Events?.onGotoStore?.Invoke(HubStoreControl.Section.Packs);
    }

    public void OnPurchaseSkin()
    {
        if (_currentSelectedSkin is not { } skin || context.Player.User is not { } user)
            return;
        // Having exactly the price is enough: 500 gems buy a skin of 500. With fewer, the gem
        // popup opens and no request is sent.
        if (user.gems.Value < skin.price)
        {
            if (context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false, usePool: true) is { } gems)
                gems.data = GoldAddedPopupControl.Mode.Gems;
            return;
        }
        // Neither the gems nor the owned skins are changed here; this method just sends the
        // request.
        context.Requests.Send(new PurchaseSkin(skin.uid));
    }
}

/// <summary>One cell of the skin menu: the figurine of one skin (or of the default look), a lock or gem, a check mark.</summary>
public partial class SkinSelectControl : ObjectControl
{
    /// <summary>
    /// What one cell shows. A null skinData makes it the default look of the card.
    /// </summary>
    public sealed class Data(CardData? cardData, SkinData? skinData)
    {
        public readonly CardData? cardData = cardData;
        public readonly SkinData? skinData = skinData;
    }

    public const string UNSELECTED_BG = "img_box_currentnext_seasonreward_passed";
    public const string SELECTED_BG = "img_box_outdent_selected";

    public ButtonController? button;
    public Image? unitImage;
    public Image? background;
    public Image? lockIcon;
    public Image? checkmarkIcon;
    public DetailCardSkinControl? detailCardSkinControl;

    /// <summary>
    /// The flag tells whether the skin is locked; locked cells raise the event too, so the panel
    /// can preview them and show their price.
    /// </summary>
    public event Action<SkinSelectControl, bool>? onSelect;

    private bool _selected;
    private Action? _onClick;
    private OffscreenRenderer.OnLoadFinished? _onRender;

    public CardData? _cardData => (data as Data)?.cardData;
    public SkinData? _skinData => (data as Data)?.skinData;
    public SkinData? skinData => _skinData;

    public bool selected
    {
        get => _selected;
        set
        {
            _selected = value;
            // The raw flag is kept even for a locked skin, but the check mark and selected
            // background appear only when it is unlocked.
            Look(_selected && !_locked);
        }
    }

    private bool IsBuilding => _cardData?.type == Entity.Type.Building;

    /// <summary>
    /// Worked out anew on each read. With owned skins [a] and b equipped, a and b are unlocked and
    /// c is locked; the default look is unlocked whenever the card is known.
    /// </summary>
    public bool _locked
    {
        get
        {
            if (_cardData is not { } card)
                return true;
            if (_skinData is not { } skin)
                return false;
            var user = context.Player.User;
            var owner = IsBuilding ? (skin.faction is { } f ? user?.FindFactionByUid(f) is { } fa ? (fa.skins, fa.skin.Value) : default : default)
                : user?.FindCardByUid(card.uid) is { } c ? (c.skins, c.skin.Value) : default;
            // The list is null when the user, the faction or the owned card wasn't found, which
            // makes each real skin locked.
            if (owner.Item1 == null)
                return true;
            if (owner.Item1.Contains(skin.uid))
                return false;
            return owner.Item2 != skin.uid;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _onClick ??= OnSelect;
        if (button != null)
            button.onClick.AddListener(_onClick);
    }

    protected override void Shutdown()
    {
        detailCardSkinControl = null;
        // Drops the subscribers, so that a cell reused from the pool can't report to its former
        // panel.
        onSelect = null;
        if (button != null && _onClick != null)
            button.onClick.RemoveListener(_onClick);
        base.Shutdown();
    }

    private void Look(bool on)
    {
        if (checkmarkIcon != null)
            checkmarkIcon.Enabled = on;
        if (background != null)
            UI.GetSpriteAsync(on ? SELECTED_BG : UNSELECTED_BG, UI.SpriteCategory.Image, background);
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data)
            return;
        var locked = _locked;
        if (lockIcon != null)
        {
            // The default look gets no icon, even when _locked is true for want of a card.
            lockIcon.Enabled = locked && _skinData != null;
            if (_skinData != null)
                UI.GetSpriteAsync(_skinData.price < 1 ? "icon_global_lock" : "ICN_global_Gem_bar", UI.SpriteCategory.Icon, lockIcon);
        }
        Look(!locked && _selected);
        // Hidden until the figurine arrives, so a reused cell doesn't show the previous skin; it
        // stays hidden if the card has no entity.
        if (unitImage != null)
            unitImage.Enabled = false;
        if (_cardData is not { } card || card.uid == null || context.Player.Data?.entities?.GetValueOrDefault(card.uid) is not { } entity)
            return;
        _onRender ??= OnOffscreenRenderFinished;
        CardArt.EnsureFigurines(context.Player.Data);
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, _skinData?.uid, true);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // A cell for skin s accepts a result marked s, the default cell one marked with the card's
        // uid. Late results for the cell's earlier content fail this test.
        var expected = _skinData?.uid ?? _cardData?.uid;
        if (unitImage == null || uid != expected)
            return;
        unitImage.Enabled = true;
        unitImage.Sprite = sprite;
    }

    /// <summary>
    /// A chosen cell: sends first, then tells the panel, whose local equip rebuilds the menu and may give
    /// this cell back to the pool; after raising it touches nothing of its own.
    /// </summary>
    public void OnSelect()
    {
        // Null and the default look both become "", so clicking the skin the panel already has
        // selected ends here without a request or event.
        var panelSkin = detailCardSkinControl?.currentSelectedSkin?.uid ?? "";
        var mine = _skinData?.uid ?? "";
        if (panelSkin == mine)
            return;
        _selected = !_selected;
        var locked = _locked;
        Look(_selected && !locked);
        var card = _cardData;
        // A locked skin is not sent, but the event below is still raised for it. The values are
        // taken before raising, as the cell's data may change during it.
        var send = _selected && !locked && card != null;
        var building = IsBuilding;
        // For a building the request targets the faction, matching where the panel writes the
        // skin.
        var target = building ? card?.faction : card?.uid;
        if (send)
            context.Requests.Send(new ChangeSkin(Target: target, Type: building ? "faction" : "card", Skin: mine));
        Utils.Fire(onSelect, this, locked);
    }
}
