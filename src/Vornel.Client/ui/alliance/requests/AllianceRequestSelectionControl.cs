using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

public partial class AllianceRequestControl
{
    /// <summary>The picker's type filter, in cycling order.</summary>
    public enum ShowType
    {
        all = 0,
        buildings = 1,
        infantries = 2,
        vehicles = 3,
        aircrafts = 4,
    }

    /// <summary>The picker's sort orders, in cycling order.</summary>
    public enum SortType
    {
        rarity = 0,
        type = 1,
        need = 2,
    }
}

/// <summary>
/// The card picker of a card request: a grid of the player's cards that may be asked for, filtered by type and
/// sorted three ways; a tapped tile gets the details and confirm buttons over it. Confirming sets the local
/// cooldown and sends "AllianceRequestCard"; a refused request answers the server's own cooldown, which corrects
/// the local one.
/// </summary>
public partial class AllianceRequestSelectionControl : ObjectControl
{
    public LayeredTextControl? title, infos, showButtonText, sortButtonText, detailButtonText, confirmButtonText, cardNeeded;
    public ListView? cardListView;
    public ButtonController? clickCatcher, closeButton, showButton, sortButton, detailButton, confirmButton;
    public SceneObject? buttonsContent;

    private AllianceRequestControl.ShowType _showValue;
    private AllianceRequestControl.SortType _sortValue;
    private readonly List<Card> _userCards = new();
    private readonly List<object?> _shown = new();
    private readonly Action<Vector2> _onListViewMove;
    private double _closeAt = -1;
    private int _hidden;

    public AllianceRequestSelectionControl() => _onListViewMove = OnListViewMove;

    public AllianceRequestControl.ShowType ShowValue => _showValue;
    public AllianceRequestControl.SortType SortValue => _sortValue;

    /// <summary>The tiles' data in grid order (<see cref="AllianceRequestCardControl.Data"/>).</summary>
    public IReadOnlyList<object?> Cards => _shown;

    /// <summary>The selected card's uid; none while no tile is selected.</summary>
    public string? Chosen => (cardListView?.selectedItem as AllianceRequestCardControl.Data)?.cardData.uid;

    /// <summary>
    /// The highest rarity the alliance's perks open: epic with an epic limit, else rare with a rare limit, else
    /// common. Legendaries never.
    /// </summary>
    public static CardData.Rarity HighestRarity(Alliance? alliance) =>
        alliance?.maxTradeEpics.Value > 0 ? CardData.Rarity.Epic : alliance?.maxTradeRares.Value > 0 ? CardData.Rarity.Rare : CardData.Rarity.Common;

    /// <summary>How many copies one request of the rarity may ask for; 0 where no perk opened it.</summary>
    public int Limit(CardData.Rarity rarity) => context.Player.Alliance is not { } a ? 0 : rarity switch
    {
        CardData.Rarity.Common => a.maxTradeCommons.Value,
        CardData.Rarity.Rare => a.maxTradeRares.Value,
        CardData.Rarity.Epic => a.maxTradeEpics.Value,
        _ => 0,
    };

    /// <summary>
    /// A card the player may ask for: playable, of an unlocked faction, with a level still ahead, of a rarity up to
    /// the highest the perks open and whose own limit is open (the server takes no request of a rarity without one).
    /// </summary>
    public bool Requestable(Card card)
    {
        if (card.data is not { } data || !card.isPlayable.Value || context.Player.User?.FindFactionByUid(data.faction) is not { locked.Value: false })
            return false;
        if (data.rarity > HighestRarity(context.Player.Alliance) || Limit(data.rarity) <= 0)
            return false;
        return card.NextUpgrade() != null;
    }

    /// <summary>Whether the type filter keeps a card of that entity type.</summary>
    public static bool Shows(AllianceRequestControl.ShowType show, Entity.Type type) => show switch
    {
        AllianceRequestControl.ShowType.buildings => type == Entity.Type.Building,
        AllianceRequestControl.ShowType.infantries => type is Entity.Type.Infantry or Entity.Type.Heavy,
        AllianceRequestControl.ShowType.vehicles => type is Entity.Type.Truck or Entity.Type.Tank,
        AllianceRequestControl.ShowType.aircrafts => type is Entity.Type.Helicopter or Entity.Type.Airplane,
        _ => true,
    };

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _hidden = 1;
        }
        Active(buttonsContent, false);
        bindings.Click(clickCatcher, OnClose);
        bindings.Click(closeButton, OnClose);
        bindings.Click(showButton, ChangeShowType);
        bindings.Click(sortButton, ChangeSortType);
        bindings.Click(detailButton, OnDetail);
        bindings.Click(confirmButton, OnRequest);
        if (cardListView != null)
        {
            var list = cardListView;
            bindings.Add(() => list.onItemSelected += OnSelected, () => list.onItemSelected -= OnSelected);
            bindings.Add(() => list.onBeginDrag += ResetSelectedItem, () => list.onBeginDrag -= ResetSelectedItem);
            if (list.scrollRect is { } scroll)
                bindings.Add(() => scroll.OnValueChanged.AddListener(_onListViewMove), () => scroll.OnValueChanged.RemoveListener(_onListViewMove));
        }
        _userCards.Clear();
        if (context.Player.User is { } user)
            foreach (var card in user.cards)
                if (Requestable(card))
                    _userCards.Add(card);
        _showValue = AllianceRequestControl.ShowType.all;
        _sortValue = AllianceRequestControl.SortType.need;
        _closeAt = -1;
        SetText(detailButtonText, context.T("details"));
        SetText(confirmButtonText, context.T("confirm"));
        SetText(title, context.T("request_title"));
        SetText(infos, LimitsText(context.Player.Alliance));
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        Active(buttonsContent, false);
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        bindings.Clear();
        cardListView?.DeleteItems();
        _shown.Clear();
        _userCards.Clear();
        base.Shutdown();
    }

    /// <summary>The alliance's limits per rarity, each part only where its perk opened it.</summary>
    public string LimitsText(Alliance? alliance)
    {
        var text = context.T("request_total") + string.Format(CultureInfo.InvariantCulture, " {0} {1}", alliance?.maxTradeCommons.Value, context.T("card_rarity_common"));
        if (alliance?.maxTradeRares.Value > 0)
            text += string.Format(CultureInfo.InvariantCulture, " {0} <color=green> {1} {2}", context.T("or"), alliance.maxTradeRares.Value, context.T("card_rarity_rare"));
        if (alliance?.maxTradeEpics.Value > 0)
            text += string.Format(CultureInfo.InvariantCulture, "</color> {0} <color=purple> {1} {2} </color>", context.T("or"), alliance.maxTradeEpics.Value,
                context.T("card_rarity_epic"));
        return text;
    }

    protected override void OnUpdateUI()
    {
        var cards = new List<Card>(_userCards.Count);
        var highest = HighestRarity(context.Player.Alliance);
        foreach (var card in _userCards)
            if (card.data is { } d && d.rarity <= highest && card.entity is { } e && Shows(_showValue, e.type))
                cards.Add(card);
        cards.Sort(Comparison(_sortValue));
        _shown.Clear();
        foreach (var card in cards)
            _shown.Add(new AllianceRequestCardControl.Data(card.data!, _sortValue));
        cardListView?.SwapItems(_shown, true);
        SetText(showButtonText, context.T("show_" + _showValue));
        SetText(sortButtonText, context.T("sort_" + _sortValue));
    }

    // ---- the orders

    public Comparison<Card> Comparison(AllianceRequestControl.SortType sort) => sort switch
    {
        AllianceRequestControl.SortType.rarity => static (x, y) => Chain(SortByRarity(x.data!, y.data!), SortByType(x.data!, y.data!), SortByLevel(x, y)),
        AllianceRequestControl.SortType.type => static (x, y) => Chain(SortByType(x.data!, y.data!), SortByRarity(y.data!, x.data!)),
        _ => (x, y) => Chain(SortByNeed(x, y), SortByUsage(x, y)),
    };

    private static int Chain(int first, int second, int third = 0) => first != 0 ? first : second != 0 ? second : third;

    /// <summary>Higher rarity first.</summary>
    public static int SortByRarity(CardData x, CardData y) => ((int)y.rarity).CompareTo((int)x.rarity);

    /// <summary>By type, buildings counted last.</summary>
    public static int SortByType(CardData x, CardData y) => TypeRank(x.type).CompareTo(TypeRank(y.type));

    private static int TypeRank(Entity.Type type) => type == Entity.Type.Building ? (int)Entity.Type.World : (int)type;

    /// <summary>Higher level first.</summary>
    public static int SortByLevel(Card? x, Card? y) => (y?.level.Value ?? 0).CompareTo(x?.level.Value ?? 0);

    /// <summary>Cards still missing copies first, the fewest missing first; then the most surplus first.</summary>
    public static int SortByNeed(Card? x, Card? y)
    {
        var nx = x?.QuantityRequiredForUpgrade ?? 0;
        var ny = y?.QuantityRequiredForUpgrade ?? 0;
        var gx = nx > 0 ? 0 : 1;
        var gy = ny > 0 ? 0 : 1;
        return gx != gy ? gx.CompareTo(gy) : nx.CompareTo(ny);
    }

    /// <summary>A card in a deck of its faction first.</summary>
    public int SortByUsage(Card x, Card y) => InDeck(y).CompareTo(InDeck(x));

    private int InDeck(Card card) => context.Player.User?.FindFactionByUid(card.data?.faction) is { } f && f.IsCardInDecks(card.uid) ? 1 : 0;

    // ---- the selection and its buttons

    private AllianceRequestCardControl? SelectedTile => cardListView?.selectedItemRectTransform?.SceneObject.GetComponent<AllianceRequestCardControl>();

    /// <summary>Selects the tile of a card, as a tap on it does.</summary>
    public void Pick(string uid)
    {
        if (cardListView == null)
            return;
        var i = _shown.FindIndex(d => d is AllianceRequestCardControl.Data t && t.cardData.uid == uid);
        if (i < 0)
            return;
        if (cardListView.ItemAt(i).control is { } tile)
            tile.selected = true;
        else
            cardListView.SetSelectedItemByIndex(i);
    }

    public void OnSelected()
    {
        if (cardListView?.selectedItem is not AllianceRequestCardControl.Data chosen)
        {
            Active(buttonsContent, false);
            return;
        }
        var i = cardListView.selectedItemIndex;
        cardListView.FocusOnItemIndex(FocusIndex(i));
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Active(buttonsContent, true);
        FollowTile();
        var need = context.Player.User?.FindCardByUid(chosen.cardData.uid)?.QuantityRequiredForUpgrade ?? 0;
        if (need > 0)
            SetText(cardNeeded, context.Format("cards_needed", Number(need)));
        Active(cardNeeded, need > 0);
    }

    /// <summary>The index the grid focuses on when the tile at <paramref name="selected"/> is chosen.</summary>
    public static int FocusIndex(int selected) => selected <= 5 ? 0 : selected <= 10 ? selected - 5 : selected - 10;

    private void FollowTile()
    {
        if (buttonsContent != null && SelectedTile is { } tile)
            buttonsContent.Transform.Position = tile.Centre;
    }

    public void OnListViewMove(Vector2 position)
    {
        if (cardListView == null || cardListView.selectedItemIndex is var i && (i < 0 || i >= cardListView.ItemCount))
            return;
        FollowTile();
    }

    public void ResetSelectedItem()
    {
        if (cardListView != null)
            cardListView.selectedItem = null;
        Active(buttonsContent, false);
    }

    public void ChangeShowType()
    {
        ResetSelectedItem();
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Active(buttonsContent, false);
        _showValue = _showValue == AllianceRequestControl.ShowType.aircrafts ? AllianceRequestControl.ShowType.all : _showValue + 1;
        OnUpdateUI();
    }

    public void ChangeSortType()
    {
        ResetSelectedItem();
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Active(buttonsContent, false);
        _sortValue = _sortValue == AllianceRequestControl.SortType.need ? AllianceRequestControl.SortType.rarity : _sortValue + 1;
        OnUpdateUI();
    }

    public void OnRequest()
    {
        if (Chosen is not { } uid || context.Player.User is not { } user || context.Player.Alliance is not { IsNull: false } alliance)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        user.CardRequestNextAt = ServerObject.LocalNow.AddSeconds(alliance.RequestCooldownSeconds);
        context.Requests.Send(new AllianceRequestCard(uid));
        context.Screens.PushMessage(context.Format("request_confirm_message", context.Player.Data?.FindCardByUid(uid)?.name ?? ""), true);
        OnClose();
    }

    public void OnDetail()
    {
        if (cardListView?.selectedItem is not AllianceRequestCardControl.Data chosen)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        DetailCardControl.OpenAlone(chosen.cardData, WindowsManager.MenuLayer.Popup, keepCurrent: false);
    }

    public void OnClose() => context.ClosePopup(this);

    protected override void Update()
    {
        // The grid may still glide to the row it focused on: the buttons stay over their tile.
        if (buttonsContent is { ActiveSelf: true })
            FollowTile();
        if (_closeAt < 0 || EngineTime.TimeAsDouble < _closeAt)
            return;
        _closeAt = -1;
        ResetSelectedItem();
        OnClose();
    }
}

/// <summary>One card of the picker's grid: the card, its level and its copies toward the next level, or the copies it still needs.</summary>
public partial class AllianceRequestCardControl : SelectableObjectControl
{
    public sealed class Data(CardData cardData, AllianceRequestControl.SortType sortType)
    {
        public readonly CardData cardData = cardData;
        public readonly AllianceRequestControl.SortType sortType = sortType;
    }

    public CardControl? cardControl;
    public Image? selectedBg, cardBkg;
    public ButtonController? selectionButton;
    public Sprite? selectedBkg, unselectedBkg;
    public SceneObject? sliderRect, content;
    public LayeredTextControl? levelText, cardNeeded;
    public MinValueSlider? slider;

    public Vector2 _defaultSize = new(275, 275);
    public Vector2 _baseSize = new(205, 205);
    public float _defaultYPos = 2.4f;
    public float _baseYPos = -13.6f;

    /// <summary>The scale of the tile's art, laid out larger than the grid's cell.</summary>
    public float ContentScale = 1;

    private Data? _shownData;

    public Data? tileData => data as Data;

    /// <summary>The tile's middle in world space, where the picker puts its buttons.</summary>
    public Vector3 Centre
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rectTransform.GetWorldCorners(corners);
            return (corners[0] + corners[2]) / 2;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnSelection);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _shownData = null;
        base.Shutdown();
    }

    public void OnSelection() => selected = !selected;

    /// <summary>The copies a card still needs as its tile writes them: "+1K" from a thousand, "0" when none.</summary>
    public static string NeedText(int need) =>
        need >= 1000 ? "+1K" : need < 1 ? "0" : Number(need);

    protected override void OnUpdateUI()
    {
        SelectionLook();
        if (tileData is not { } d)
            return;
        if (!ReferenceEquals(_shownData, d) && cardControl != null)
            cardControl.data = d.cardData;
        _shownData = d;
        if (cardControl is not { cardUid.Length: > 0 })
            return;
        var card = context.Player.User?.FindCardByUid(d.cardData.uid);
        SetText(levelText, Number(card?.level.Value ?? 0));
        var need = card?.QuantityRequiredForUpgrade ?? 0;
        SetText(cardNeeded, context.Format("cards_needed", NeedText(need)));
        Active(cardNeeded, d.sortType == AllianceRequestControl.SortType.need && need > 0);
        Active(sliderRect, d.sortType != AllianceRequestControl.SortType.need);
        if (cardControl.unitImage?.SceneObject.RectTransform is { } picture)
        {
            var building = d.cardData.type == Entity.Type.Building;
            picture.SizeDelta = building ? _baseSize : _defaultSize;
            picture.AnchoredPosition = new Vector2(picture.AnchoredPosition.X, building ? _baseYPos : _defaultYPos);
        }
        if (slider != null)
            slider.value = Progress(card);
    }

    /// <summary>Owned copies over the copies the next level asks for.</summary>
    public static float Progress(Card? card)
    {
        if (card == null)
            return 0;
        long divisor = card.upgrade is { Count: > 0 } ? card.upgradeTotalCount : card.NextUpgrade()?.count ?? 0;
        return divisor > 0 ? Math.Clamp(card.count.Value / (float)divisor, 0, 1) : 1;
    }

    private void SelectionLook()
    {
        Active(selectedBg, false);
        // The two sprites' names are the template's: the one called "selected" is the tile at rest.
        if (cardBkg != null)
            cardBkg.Sprite = selected ? unselectedBkg : selectedBkg;
        var scale = selected ? 1.08f : 1f;
        if (content != null)
            content.Transform.LocalScale = new Vector3(scale * ContentScale, scale * ContentScale, 1);
    }
}
