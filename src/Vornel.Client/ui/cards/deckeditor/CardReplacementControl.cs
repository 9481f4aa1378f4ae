/*
 * Swaps one card of a deck for another through a popup. Open clones the template, hands it the
 * card and deck as data and adds it to the Popup layer. OnUpdateUI then shows the new card and
 * clones one cell for each deck card of the same kind. A selection in cardsGroup reaches
 * OnDeckCardSelected, which writes the new uid into the deck and leaves through Exit, as both back
 * buttons do. Initialize and Shutdown must stay paired, since one raises the hub overlay's Hide
 * counter and the other lowers it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;

/// <summary>
/// Opened from the card detail window when the deck has no free slot for the card (and always for a building): the
/// new card on top, the deck's cards of its kind below; the one chosen makes room for it.
/// </summary>
public partial class CardReplacementControl : ObjectControl
{
    public RectTransform? collectionCardContent;
    public LayeredTextControl? selectUnitText;
    public ButtonController? backButton;
    public ButtonController? backgroundButton;
    public RectTransform? cardsContent;
    public SelectableObjectControlGroup? cardsGroup;
    public DeckEditorCardControl? cellTemplate;
    public DeckEditorCollectionCardControl? collectionCellTemplate;
    public Image? background;
    public Color normalBg = Palette.Panel;
    public Color vipBg = Palette.Shade(Palette.Gold, 0.35f);

    /// <summary>
    /// Run by Exit at most once, then dropped; Shutdown clears it without running it.
    /// </summary>
    public Action? OnExit;

    private DeckEditorCollectionCardControl? _collectionCard;
    private readonly List<DeckEditorCardControl> _cells = new();
    /// <summary>
    /// True only while this popup holds one count on the overlay's Hide, so Shutdown never lowers a
    /// counter it did not raise.
    /// </summary>
    private bool _hidOverlay;

    private DetailCardControl.CardInfo? _cardInfo => data as DetailCardControl.CardInfo;

    public IReadOnlyList<DeckEditorCardControl> cells => _cells;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(backButton, Exit);
        bindings.Click(backgroundButton, Exit);
        if (cardsGroup != null)
            cardsGroup.onSelection += OnDeckCardSelected;
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        // Called directly as well, so the background gets its colour even when there is no user to
        // observe.
        OnVipChanged();
        if (context.Screens.HubOverlay is { } bar)
        {
            bar.Hide++;
            _hidOverlay = true;
        }
    }

    protected override void Shutdown()
    {
        if (cardsGroup != null)
            cardsGroup.onSelection -= OnDeckCardSelected;
        // Cells leave cardsGroup before they are destroyed, so the group keeps no reference to a
        // dead cell.
        ClearCells();
        if (_collectionCard != null)
            Destroy(_collectionCard);
        _collectionCard = null;
        if (_hidOverlay && context.Screens.HubOverlay is { } bar)
            bar.Hide--;
        _hidOverlay = false;
        OnExit = null;
        base.Shutdown();
    }

    private void OnVipChanged()
    {
        if (background != null)
            background.Color = context.Player.User?.vip.Value == true ? vipBg : normalBg;
    }

    private void ClearCells()
    {
        foreach (var cell in _cells)
        {
            cardsGroup?.RemoveControl(cell);
            Destroy(cell);
        }
        _cells.Clear();
    }

    protected override void OnUpdateUI()
    {
        if (_cardInfo is not { } info)
            return;
        // The top card is cloned once and kept across refreshes; only its data is set again below.
        if (_collectionCard == null && collectionCellTemplate != null)
        {
            _collectionCard = Clone(collectionCellTemplate, usePool: true);
            _collectionCard.Transform.SetParent(collectionCardContent?.Transform ?? Transform, false);
            var rt = _collectionCard.rectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
        if (_collectionCard != null)
        {
            _collectionCard.data = info;
            // The new card is only on display here, so a tap on it must not count as a choice.
            if (_collectionCard.selectionButton != null)
                _collectionCard.selectionButton.interactable = false;
        }
        if (selectUnitText != null)
            selectUnitText.text = context.Texts.Text("unit_message_replace");
        // The cells are rebuilt on each refresh. Clearing comes before the early return, so a
        // missing deck leaves an empty list and not the old cells.
        ClearCells();
        if (info.deck is not { } deck || cellTemplate == null)
            return;
        var kind = DeckEditorCardControl.GetCardType(info.cardProxy.data.type);
        foreach (var position in deck.cards)
        {
            var uid = position.uid.Value;
            // Skips empty positions, uids the user has no card for, and the other kind: a new
            // building lists only the deck's buildings, a new unit only its units.
            if (string.IsNullOrEmpty(uid) || context.Player.User?.FindCardByUid(uid) is not { data: { } cd } owned ||
                DeckEditorCardControl.GetCardType(cd.type) != kind)
                continue;
            var cell = Clone(cellTemplate);
            // Set before data, because the cell's data setter reads it to decide whether the
            // separator shows.
            cell.isReplacementCard = true;
            cardsGroup?.AddControl(cell);
            cell.data = new DeckEditorCardControl.Data(deck, owned, (int)position.index);
            cell.Transform.SetParent(cardsContent?.Transform ?? Transform, false);
            _cells.Add(cell);
        }
    }

    private void OnDeckCardSelected(object selected)
    {
        // A cell without a card gives nothing to replace and is ignored.
        if (selected is not DeckEditorCardControl.Data { card: { } chosen } d || _cardInfo is not { } info)
            return;
        UI.PlayUISound(static s => s.menuUIClickReturn);
        // Bounded by both the deck's length and the card limit; without constants, the deck's
        // length alone counts.
        var n = Math.Min(d.deck.cards.Count, context.Player.Data?.constants?.maxCardInDeck ?? d.deck.cards.Count);
        for (var i = 0; i < n; i++)
        {
            var uid = d.deck.cards[i].uid.Value;
            // Compares by uid and does not stop at the first match, so each position holding the
            // chosen card gets the new one. The chosen card stays in a local, which keeps the
            // comparison on the old uid even if a cell rebinds meanwhile.
            if (!string.IsNullOrEmpty(uid) && uid == chosen.uid)
                d.deck.ChangeDeck(i, info.cardProxy.data.uid);
        }
        Exit();
    }

    public void Exit()
    {
        // Taken and cleared before the call, so a callback that leads back into Exit does not run
        // twice.
        var exit = OnExit;
        OnExit = null;
        exit?.Invoke();
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    /// <summary>Opens the overlay over the detail window for the card and the deck it was opened with.</summary>
    public static CardReplacementControl? Open(DetailCardControl.CardInfo info, Action? onExit, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        // Without a template no window is added, null is returned and onExit is not called.
        if (context.Screens.Template<CardReplacementControl>() is not { } template)
            return null;
        var overlay = Clone(template, context);
        overlay.data = info;
        overlay.OnExit += onExit;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, overlay, false, false);
        return overlay;
    }
}
