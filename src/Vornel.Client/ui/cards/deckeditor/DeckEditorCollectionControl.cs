/*
 * Keeps a list view filled with card proxies and turns its events into a filter change, a sort
 * change, a detail window or a drag. A rebuild runs UpdateCardList, OnUpdateUI, Filter, then Sort,
 * and the wrapped result goes to the list view; Filter and Sort are static and work only on what
 * they are given. The drag handlers share _dragCard and _cardDragControl: begin sets them, move
 * reads them, end drops the ghost. The control does not change the deck itself but raises
 * onSwapCards. Initialize and Shutdown must stay mirror images, as both handle the same four list
 * subscriptions.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The army tab's collection: the faction's cards that may go into the edited deck and are not in it yet, owned or
/// not, filtered and sorted, with the faction's next level unlock first. A tap opens the card detail window; a drag
/// of an owned playable card carries a ghost and, dropped on a deck slot, asks the host to put it there.
/// </summary>
public partial class DeckEditorCollectionControl : ObjectControl
{
    public enum ShowType
    {
        All = 0,
        Buildings = 1,
        Infantries = 2,
        Vehicles = 3,
        Aircrafts = 4,
        Upgrades = 5,
    }

    /// <summary>
    /// The numbers are written to the stored settings as integers, so renumbering a member changes
    /// what an already saved value means.
    /// </summary>
    public enum SortType
    {
        Rarity = 0,
        Type = 1,
        Level = 2,
    }

    /// <summary>
    /// The control's data must be of this type: with anything else factionData and deck read as
    /// null and OnUpdateUI returns without touching the list.
    /// </summary>
    public sealed class Data(FactionData factionData, Deck deck)
    {
        public readonly FactionData factionData = factionData;
        public readonly Deck deck = deck;
    }

    public const string SORT_SETTING = "sortType";

    public ListView? listView;
    public ButtonController? showButton;
    public ButtonController? sortButton;
    public DeckEditorCardDragControl? dragTemplate;

    /// <summary>Set by the host: the layer the drag ghost goes on.</summary>
    public DeckEditorOverlayControl? overlay;

    /// <summary>
    /// Filled by Filter and then reordered in place by Sort, so after a rebuild its order is the
    /// order of the rows.
    /// </summary>
    public readonly List<CardProxy> cards = new();

    private ShowType _showValue;
    private SortType _sortValue;
    /// <summary>
    /// Set at each drag start, even for a card that may not be dragged, and not cleared at the end;
    /// the handlers therefore test Draggable and not just null.
    /// </summary>
    private CardProxy? _dragCard;
    private DeckEditorCardDragControl? _cardDragControl;
    private readonly List<UiRaycastHit> _hits = new();
    /// <summary>
    /// Buffers reused between calls. _items is refilled on each rebuild and _scratch on each tap,
    /// so code that keeps such a list needs its own copy.
    /// </summary>
    private readonly List<object?> _items = new();
    private readonly List<CardProxy> _scratch = new();

    /// <summary>A card moved from the collection onto a deck slot.</summary>
    public event Action<DeckEditorCardControl, DeckEditorCollectionCardControl>? onSwapCards;

    /// <summary>True with the dragged card's type when a drag starts, false when it ends.</summary>
    public event Action<bool, Entity.Type>? onShowDisabled;

    public FactionData? factionData => (data as Data)?.factionData;

    public Deck? deck => (data as Data)?.deck;

    public ShowType showType => _showValue;

    public SortType sortType => _sortValue;

    /// <summary>The ghost of the drag under way, if any.</summary>
    public DeckEditorCardDragControl? cardDragControl => _cardDragControl;

    protected override void Initialize()
    {
        base.Initialize();
        if (listView != null)
        {
            listView.Enabled = true;
            listView.onItemSelected += OnItemSelected;
            listView.onItemBeginDrag += OnItemBeginDrag;
            listView.onItemDrag += OnItemDrag;
            listView.onItemEndDrag += OnItemEndDrag;
        }
        // The filter the next collection starts with, in the session's memory.
        _showValue = context.Session.Memory.DeckFilter;
        // The remembered filter serves once: after it is read it goes back to All, so a later
        // collection does not inherit it.
        context.Session.Memory.DeckFilter = ShowType.All;
        _sortValue = SortType.Rarity;
        bindings.Click(showButton, ChangeShowType);
        bindings.Click(sortButton, ChangeSortType);
        SetShowText();
        SetSortText();
        var settings = StoredSettings.Current;
        if (settings.HasKey(SORT_SETTING))
        {
            // The cast does not check the range. A stored 7 stays 7: the label key becomes
            // "sort_7", Sort applies no comparison, and the next tap on the button goes to Rarity.
            _sortValue = (SortType)settings.GetInt(SORT_SETTING);
            SetSortText();
            UpdateCardList();
        }
    }

    protected override void Shutdown()
    {
        if (listView != null)
        {
            listView.onItemSelected -= OnItemSelected;
            listView.onItemBeginDrag -= OnItemBeginDrag;
            listView.onItemDrag -= OnItemDrag;
            listView.onItemEndDrag -= OnItemEndDrag;
            listView.DeleteItems();
            listView.Enabled = false;
        }
        // The ghost was handed to the overlay layer, so it is destroyed explicitly here instead of
        // being left to the list's own clean-up.
        DestroyGhost();
        _dragCard = null;
        cards.Clear();
        base.Shutdown();
    }

    public void ChangeShowType(ShowType type)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _showValue = type;
        SetShowText();
        UpdateCardList();
    }

    /// <summary>
    /// Steps through the filters in numeric order and wraps: Aircrafts (4) goes to Upgrades (5),
    /// Upgrades goes to All (0), and a value outside the range also lands on All.
    /// </summary>
    public void ChangeShowType() =>
        ChangeShowType(_showValue >= ShowType.Upgrades || _showValue < ShowType.All ? ShowType.All : _showValue + 1);

    public void ChangeSortType()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // A stored value outside the known orders starts again at the first.
        _sortValue = _sortValue is >= SortType.Rarity and < SortType.Level ? _sortValue + 1 : SortType.Rarity;
        StoredSettings.Current.SetInt(SORT_SETTING, (int)_sortValue);
        StoredSettings.Current.SaveIfChanged();
        SetSortText();
        UpdateCardList();
    }

    private void SetShowText()
    {
        if (showButton != null)
            showButton.text = Format("show_{0}", _showValue.ToString().ToLowerInvariant());
    }

    private void SetSortText()
    {
        if (sortButton == null)
            return;
        var name = _sortValue is >= SortType.Rarity and <= SortType.Level
            ? _sortValue.ToString().ToLowerInvariant()
            : ((int)_sortValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        sortButton.text = Format("sort_{0}", name);
    }

    private string Format(string pattern, string name)
    {
        var key = string.Format(pattern, name);
        return context.Texts.Text(key);
    }

    /// <summary>Rebuilds the list and keeps the first visible card in view.</summary>
    public void UpdateCardList()
    {
        if (listView == null)
            return;
        // Read before the rebuild, because the swap replaces the items it refers to. What is
        // restored is the index: with first = 12 and 10 cards left nothing is focused, and with
        // first = 0 the list is already at its top.
        var first = listView.FirstVisibleIndex;
        OnUpdateUI();
        if (first > 0 && first < listView.ItemCount)
            listView.FocusOnItemIndex(first, instantFocus: true);
    }

    public void Focus(object obj) => listView?.FocusOnItemObject(obj, instantFocus: false);

    protected override void OnUpdateUI()
    {
        if (data is not Data d || context.Player.User is not { } user)
            return;
        // Without a matching faction, or without a unit still to unlock by level, next is null,
        // and neither the filter exception nor the move to the front applies.
        var next = user.GetFactionByUid(d.factionData.uid)?.GetNextUnlockedByLevelUnit();
        Filter(user.cardProxies, d.factionData.uid ?? "", d.deck, _showValue, next, cards);
        Sort(cards, _sortValue, next);
        if (listView == null)
            return;
        _items.Clear();
        foreach (var proxy in cards)
            _items.Add(new DetailCardControl.CardInfo(proxy, d.deck));
        listView.SwapItems(_items, forceUpdate: true);
    }

    /// <summary>The proxies the filter lists, in their order, into a cleared list.</summary>
    public static void Filter(IReadOnlyList<CardProxy> proxies, string faction, Deck? deck, ShowType show, CardData? next,
        List<CardProxy> into)
    {
        into.Clear();
        foreach (var proxy in proxies)
            if (Listed(proxy, faction, deck, show, next))
                into.Add(proxy);
    }

    /// <summary>
    /// The next unlock is matched by reference, so next must be the very CardData object the proxy
    /// holds. Under Upgrades it is listed whenever the deck lacks it, with no faction or ownership
    /// test. Under the other filters it is only excused from the type test: with Vehicles chosen, a
    /// building that is next still appears, provided BaseTests passes.
    /// </summary>
    private static bool Listed(CardProxy proxy, string faction, Deck? deck, ShowType show, CardData? next)
    {
        var card = proxy.data;
        var isNext = next != null && ReferenceEquals(card, next);
        if (show == ShowType.Upgrades)
            return proxy.card is { IsUpgradableNow: true } && BaseTests(proxy, faction, deck)
                || isNext && deck?.Contains(card.uid) != true;
        var type = card.type;
        // All, and any value without its own case, accepts every type.
        var kind = show switch
        {
            ShowType.Buildings => type == Entity.Type.Building,
            ShowType.Infantries => type is Entity.Type.Infantry or Entity.Type.Heavy,
            ShowType.Vehicles => type is Entity.Type.Truck or Entity.Type.Tank,
            ShowType.Aircrafts => type is Entity.Type.Airplane or Entity.Type.Helicopter,
            _ => true,
        };
        return (kind || isNext) && BaseTests(proxy, faction, deck);
    }

    /// <summary>
    /// Comparing with "!= true" lets a null deck pass: the call yields null, which counts as not
    /// containing the card.
    /// </summary>
    private static bool BaseTests(CardProxy proxy, string faction, Deck? deck) =>
        proxy.data.faction == faction
        && (proxy.HaveCard() || proxy.data.CanBePreviewed(faction))
        && deck?.Contains(proxy.data.uid) != true;

    /// <summary>
    /// Orders the list by the sort's keys, stably (ties keep their order, so a rebuild does not reshuffle equal
    /// cards under the pointer), then puts the next unlock first.
    /// </summary>
    public static void Sort(List<CardProxy> list, SortType sort, CardData? next)
    {
        // The keys run from strongest to weakest, and all four are computed for each pair before
        // First picks one. The Type order swaps the arguments of SortByRarity, so there lower
        // rarity comes first, and its last key puts the smaller mp first. An unknown sort leaves
        // the filter's order as it is.
        Comparison<CardProxy>? compare = sort switch
        {
            SortType.Rarity => static (x, y) => First(SortByUnlockStatus(x, y), SortByRarity(x, y), SortByType(x, y), SortByLevel(x, y)),
            SortType.Type => static (x, y) => First(SortByUnlockStatus(x, y), SortByType(x, y), SortByRarity(y, x), x.data.mp.CompareTo(y.data.mp)),
            SortType.Level => static (x, y) => First(SortByUnlockStatus(x, y), SortByLevel(x, y), SortByType(x, y), SortByCount(x, y)),
            _ => null,
        };
        if (compare != null)
            StableSort(list, compare);
        if (next == null)
            return;
        // An index of -1 means the filter left the card out and 0 means it already leads, so only
        // a positive index needs a move. It runs after the sort, which would otherwise undo it.
        var at = list.FindIndex(p => ReferenceEquals(p.data, next));
        if (at > 0)
        {
            var proxy = list[at];
            list.RemoveAt(at);
            list.Insert(0, proxy);
        }
    }

    private static void StableSort(List<CardProxy> list, Comparison<CardProxy> compare)
    {
        // Insertion sort: stable, and the collection holds a few dozen cards.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            // The strict "> 0" is what makes the sort stable: an equal item stops the shift and
            // the later one stays behind it. With ">= 0" equal cards would swap on each rebuild.
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Returns the first key that is not zero: (0, 0, -1, 1) gives -1, and four zeros mean a tie.
    /// </summary>
    private static int First(int a, int b, int c, int d) => a != 0 ? a : b != 0 ? b : c != 0 ? c : d;

    /// <summary>
    /// Ranks owned playable cards first, then owned ones that are not playable, then cards not
    /// owned without unlock data, and last those with unlock data, where greater progress leads. A
    /// negative result puts x before y.
    /// </summary>
    public static int SortByUnlockStatus(CardProxy x, CardProxy y)
    {
        var xo = x.card;
        var yo = y.card;
        if (xo != null && yo != null)
            return yo.isPlayable.Value.CompareTo(xo.isPlayable.Value);
        if (xo != null)
            return -1;
        if (yo != null)
            return 1;
        var xl = x.data.UnlockData is { Count: > 0 };
        var yl = y.data.UnlockData is { Count: > 0 };
        if (xl != yl)
            return xl ? 1 : -1;
        return xl ? y.data.UnlockProgress.CompareTo(x.data.UnlockProgress) : 0;
    }

    /// <summary>
    /// Buildings take rank 8 whatever their enum number; other types rank by their number, so those
    /// numbered below 8 come before buildings.
    /// </summary>
    private static int TypeRank(Entity.Type type) => type == Entity.Type.Building ? 8 : (int)type;

    public static int SortByType(CardProxy x, CardProxy y) => TypeRank(x.data.type).CompareTo(TypeRank(y.data.type));

    public static int SortByRarity(CardProxy x, CardProxy y) => ((int)y.data.rarity).CompareTo((int)x.data.rarity);

    /// <summary>
    /// A card that is not owned counts as level 0. The operands are reversed to put higher levels
    /// first: 7 for x against 3 for y compares 3 with 7 and gives -1.
    /// </summary>
    public static int SortByLevel(CardProxy x, CardProxy y) =>
        (y.card?.level.Value ?? 0).CompareTo(x.card?.level.Value ?? 0);

    public static int SortByCount(CardProxy x, CardProxy y) =>
        ((long)(y.card?.count.Value ?? 0)).CompareTo(x.card?.count.Value ?? 0);

    // ---- the list's events

    public void OnItemSelected()
    {
        if (listView?.selectedItem is not DetailCardControl.CardInfo info || context.Player.NewUserStep == TutorialStep.EditArmy)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Gathers the cards the detail window can page through, in list order and without those
        // that have unlock data. The tapped card is passed separately, so it may be absent from
        // that list. The window gets a copy because the next tap clears _scratch.
        _scratch.Clear();
        foreach (var item in listView.ItemsData)
            if (item is DetailCardControl.CardInfo { cardProxy: { } p } && p.data.UnlockData is not { Count: > 0 })
                _scratch.Add(p);
        DetailCardControl.Open(info.cardProxy, new List<CardProxy>(_scratch), info.deck, context);
    }

    private static bool Draggable(CardProxy? proxy) => proxy?.card is { } card && card.isPlayable.Value;

    public void OnItemBeginDrag(PointerEvent e, object? itemData)
    {
        _dragCard = (itemData as DetailCardControl.CardInfo)?.cardProxy;
        if (!Draggable(_dragCard))
            return;
        // A ghost left from an earlier drag goes first; overwriting the field would leave it on
        // the overlay with nothing pointing to it.
        DestroyGhost();
        if (dragTemplate != null)
        {
            _cardDragControl = Clone(dragTemplate);
            _cardDragControl.data = _dragCard!.card;
            overlay?.AddDragControl(_cardDragControl);
            MoveGhost(_cardDragControl, e.Position);
        }
        // Raised even when there is no template and so no ghost: listeners learn of the drag
        // either way.
        Utils.Fire(onShowDisabled, true, _dragCard!.data.type);
    }

    public void OnItemDrag(PointerEvent e)
    {
        if (!Draggable(_dragCard) || _cardDragControl == null)
            return;
        MoveGhost(_cardDragControl, e.Position);
    }

    public void OnItemEndDrag(PointerEvent e, object? itemData)
    {
        if (!Draggable(_dragCard))
            return;
        // The swap is raised before the ghost is destroyed, so a handler can still read
        // cardDragControl. A drop outside a slot skips the swap but still ends the drag below.
        var slot = SlotUnder(e, _hits);
        if (slot != null && listView?.currentDrag is DeckEditorCollectionCardControl cell)
            Utils.Fire(onSwapCards, slot, cell);
        DestroyGhost();
        var type = (itemData as DetailCardControl.CardInfo)?.cardProxy.data.type ?? _dragCard!.data.type;
        Utils.Fire(onShowDisabled, false, type);
    }

    /// <summary>The deck slot nearest the eye under the pointer, if any.</summary>
    internal static DeckEditorCardControl? SlotUnder(PointerEvent e, List<UiRaycastHit> hits)
    {
        if (EventSystem.Current is not { } system)
            return null;
        // The order of the hits decides which slot wins. A hit is usually on a child graphic,
        // hence the search through its parents, and hits that belong to no slot are passed over.
        system.HitsUnder(e, hits);
        foreach (var hit in hits)
            if (hit.Object?.GetComponentInParent<DeckEditorCardControl>() is { } slot)
                return slot;
        return null;
    }

    /// <summary>Puts a ghost under the pointer on the overlay layer, keeping its depth.</summary>
    internal static void MoveGhost(Control ghost, Vector2 screen)
    {
        var canvas = ghost.context.Screens.Windows?.overlayHud?.canvas;
        // Without a canvas camera the screen point is used directly as the world position: (300,
        // 200) puts the ghost at x 300, y 200.
        var world = canvas?.Camera is { } camera ? camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)) : new Vector3(screen, 0);
        var p = ghost.Transform.Position;
        ghost.Transform.Position = new Vector3(world.X, world.Y, p.Z);
    }

    /// <summary>
    /// Can be called at any time, with or without a ghost. The field is cleared even if the object
    /// was already destroyed, which makes OnItemDrag stop moving it.
    /// </summary>
    private void DestroyGhost()
    {
        if (_cardDragControl != null && !_cardDragControl.IsDestroyed)
            Destroy(_cardDragControl);
        _cardDragControl = null;
    }
}
