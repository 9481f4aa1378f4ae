/*
 * Edits the decks of one faction. Presses and drags end in CardSwap or RemoveCard, which write to
 * the shown deck through ChangeDeck; the onEditDeck event is answered by OnDeckEdited, which marks
 * the deck as edited, checks its size and sets the training button. UpdateDeck puts the deck at
 * the current index on show in the slots, the collection and the marks. SaveDeck reads the faction
 * from data and the deck from the index, so it has to run before either changes. While the
 * connection is down, requests wait in session memory for the next sign-in.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The army tab: the deck editor of one faction (its data). The edited deck's slots over the faction's collection;
/// cards move between them by drag and drop; the deck is saved with "EditDeck" when the tab closes, before a deck
/// switch and before a training battle.
/// </summary>
public partial class HubArmyControl : HubTabHostControl
{
    public DeckEditorCardsGroupControl? allGroup;
    public DragableObjectControlGroup? group;
    public DeckEditorCollectionControl? collection;
    public DeckEditorOverlayControl? overlayTemplate;
    public DeckEditorCardDragControl? dragTemplate;

    public ButtonController? clearButton;
    public SceneObject? clearPopupContent;
    public LayeredTextControl? clearMessage;
    public ButtonController? confirmButton;
    public ButtonController? goBackButton;
    public ButtonController? clickCatcherButton;

    public ButtonController? armyDetailsButton;
    public SceneObject? armyDetailContent;
    public LayeredTextControl? averageCostTitle;
    public LayeredTextControl? averageCost;
    public LayeredTextControl? targetsTitle;
    public Image? buildingIcon, infantryIcon, heavyIcon, lMechIcon, hMechIcon, airIcon, heliIcon;

    public ButtonController? trainingButton;
    public LayeredTextControl? countText;
    public ButtonController?[] deckToggles = Array.Empty<ButtonController?>();
    public SceneObject?[] deckTogglesImages = Array.Empty<SceneObject?>();
    /// <summary>The deck icons' animations, one per toggle, each with the state "Toggled".</summary>
    public Vornel.Engine.Animation.StateAnimator?[] deckTogglesAnimators = Array.Empty<Vornel.Engine.Animation.StateAnimator?>();
    public ButtonController? deckVipButton;
    /// <summary>Shown only to players without VIP, over the decks only VIP opens.</summary>
    public Image?[] vipImages = Array.Empty<Image?>();
    /// <summary>Over the second and third deck buttons without VIP: a press there opens the VIP offer.</summary>
    public ButtonController?[] lockedDeckButtons = Array.Empty<ButtonController?>();

    public Action<string>? onTraining;

    /// <summary>
    /// The deck on show, set by UpdateDeck and null again after Shutdown; the card moves do nothing
    /// while it is null.
    /// </summary>
    private Deck? _deck;
    /// <summary>
    /// Index into the faction's decks. OnUpdateUI and OnDeckToggle check its range before
    /// UpdateDeck uses it.
    /// </summary>
    private int _currentDeckIndex;
    /// <summary>
    /// Set by OnDeckEdited and cleared by a save. A deck switch or a training start saves only when
    /// it is set; Shutdown saves regardless.
    /// </summary>
    private bool _hasEditedDeck;
    private bool _hasValidDeck;
    /// <summary>
    /// Read once, in Initialize. While true, deck switches, the VIP offer and training are refused.
    /// </summary>
    private bool _isDeckEditTutorial;
    private DeckEditorOverlayControl? _overlay;
    private DeckEditorCardDragControl? _cardDragControl;
    /// <summary>
    /// Kept between drops so that each one need not make a new list.
    /// </summary>
    private readonly List<UiRaycastHit> _hits = new();

    private static readonly Color White = new(1, 1, 1, 1);
    /// <summary>
    /// An alpha of 133/255, for the target kinds the deck does not cover.
    /// </summary>
    private static readonly Color ReducedOpacity = new(1, 1, 1, 0.52156866f);

    public Faction? faction => data as Faction;

    public string CurrentFaction => faction?.uid ?? "";

    public bool hasEditedDeck => _hasEditedDeck;

    public bool hasValidDeck => _hasValidDeck;

    public int currentDeckIndex => _currentDeckIndex;

    public Deck? editedDeck => _deck;

    public DeckEditorOverlayControl? overlay => _overlay;

    public DeckEditorCardDragControl? cardDragControl => _cardDragControl;

    protected override void Initialize()
    {
        base.Initialize();
        collection?.ManualInitialize();
        if (overlayTemplate != null)
        {
            _overlay = Clone(overlayTemplate, context);
            // The overlay lives in the HUD layer and not under this tab, so Shutdown has to remove
            // and destroy it itself.
            context.Screens.AddHud(WindowsManager.HudLayer.Overlay, _overlay);
        }
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, SetVIP);
        if (collection != null)
        {
            // Subscribed directly and not through bindings, so each of these needs its matching -=
            // in Shutdown. The same goes for the group's events below.
            collection.onSwapCards += CardSwap;
            collection.onShowDisabled += OnShowDisable;
        }
        bindings.Click(trainingButton, OnTrainingMatch);
        bindings.Click(clearButton, OnClear);
        bindings.Click(confirmButton, OnClearDeck);
        bindings.Click(goBackButton, OnCloseClear);
        bindings.Click(clickCatcherButton, OnCloseClear);
        bindings.Click(armyDetailsButton, OnArmyDetails);
        _isDeckEditTutorial = context.Player.NewUserStep == TutorialStep.EditArmy;
        for (var i = 0; i < deckToggles.Length; i++)
        {
            // Each handler needs a copy of its own: the loop variable is shared by all the lambdas
            // and would hold the array's length by the time of a press.
            var at = i;
            bindings.Click(deckToggles[i], () => OnDeckToggle(at));
        }
        bindings.Click(deckVipButton, OnVIPPopup);
        foreach (var locked in lockedDeckButtons)
            bindings.Click(locked, OnVIPPopup);
        // Called by hand as well, so that the buttons have a definite state even when there is no
        // user to observe.
        SetVIP();
        SetText(clearMessage, "deck_clear_message");
        SetText(averageCostTitle, "deck_average_cost");
        SetText(targetsTitle, "attack_targets");
        if (trainingButton != null)
            trainingButton.text = Text("deck_training_button");
        if (confirmButton != null)
            confirmButton.text = Text("confirm_yes");
        if (goBackButton != null)
            goBackButton.text = Text("confirm_no");
        if (group != null)
        {
            group.onSelection += OnCardSelection;
            group.onItemBeginDrag += OnCardBeginDrag;
            group.onItemDrag += OnCardDrag;
            group.onItemEndDrag += OnCardEndDrag;
        }
        Utils.Fire(context.Session.Events?.onFactionChange);
        bindings.On(static e => ref e.onEditDeck, OnDeckEdited);
        if (context.Player.User?.id is { } id)
        {
            // User 42 gets the key "42:Faction". "blue" is written when nothing is stored yet, so
            // an earlier choice is kept.
            var key = string.Format("{0}:Faction", id);
            if (!StoredSettings.Current.HasKey(key))
                StoredSettings.Current.SetString(key, "blue");
        }
        ListenToCardList();
        // The deck counts as valid until the first edit, because ValidateDeck runs from
        // OnDeckEdited and not on opening.
        _hasValidDeck = true;
        UpdateTrainingButton();
        if (context.Effects.AspectRatio is { } aspect)
        {
            // The delegate is kept in a field so that the very same instance is added and removed.
            _onRatioChange ??= OnRatioChange;
            bindings.Add(() => aspect.onAspectRatioChange += _onRatioChange, () => aspect.onAspectRatioChange -= _onRatioChange);
        }
        // Gives the collection its first scale and row length without waiting for the ratio to
        // change.
        OnRatioChange(0);
    }

    private Action<float>? _onRatioChange;

    protected override void Shutdown()
    {
        // Has to come first: the save reads the faction from data, which is cleared further down.
        SaveDeck();
        EndIdleFigurine(context.Effects.Offscreen?.uiCardAnimOffcreenRenderer);
        if (collection != null)
        {
            collection.onSwapCards -= CardSwap;
            collection.onShowDisabled -= OnShowDisable;
        }
        if (group != null)
        {
            group.onSelection -= OnCardSelection;
            group.onItemBeginDrag -= OnCardBeginDrag;
            group.onItemDrag -= OnCardDrag;
            group.onItemEndDrag -= OnCardEndDrag;
        }
        collection?.ManualShutdown();
        DestroyGhost();
        if (_overlay != null)
        {
            context.Screens.RemoveHud(WindowsManager.HudLayer.Overlay, _overlay);
            Destroy(_overlay);
            _overlay = null;
        }
        _isDeckEditTutorial = false;
        armyDetailContent?.SetActive(false);
        clearPopupContent?.SetActive(false);
        _deck = null;
        _hasEditedDeck = false;
        allGroup?.ManualShutdown();
        group?.RemoveAll();
        // Cleared after everything that reads the faction has run.
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (faction is not { } f)
            return;
        if (subtitle != null)
            subtitle.text = Text(f.uid + "_faction_name");
        // An active index outside the list falls back on the first deck: with three decks, both -1
        // and 3 give 0.
        _currentDeckIndex = f.activeDeck.Value >= 0 && f.activeDeck.Value < f.decks.Count ? f.activeDeck.Value : 0;
        UpdateDeck();
    }

    public void UpdateDeck()
    {
        // Expects the current index to be in range; an empty deck list is the one case it checks
        // itself.
        if (faction is not { } f || f.decks.Count == 0)
            return;
        _deck = f.decks[_currentDeckIndex];
        if (allGroup != null)
        {
            // Positions the server changed have new value holders: every slot is bound again.
            allGroup.data = _deck;
            allGroup.UpdateUI();
        }
        if (collection != null && context.Player.Data?.factions is { } factions && f.uid != null &&
            factions.TryGetValue(f.uid, out var factionData))
        {
            // Handed over before the data, so that the collection has the overlay when it takes up
            // the new deck.
            collection.overlay = _overlay;
            collection.data = new DeckEditorCollectionControl.Data(factionData, _deck);
        }
        if (countText != null)
            countText.text = CollectionCount(f.uid ?? "", context.Player);
        for (var i = 0; i < deckTogglesImages.Length; i++)
            deckTogglesImages[i]?.SetActive(i == _currentDeckIndex);
    }

    /// <summary>
    /// The collection's scale for a screen ratio (width over height): 1.55 at the narrowest ratio, 0.65 at the
    /// widest, in a straight line between.
    /// </summary>
    public static float CollectionScale(float ratio)
    {
        // Clamped first, so a ratio of 2.4 gives the same 0.65 as 1.878. The divisor is the width
        // of the ratio range and 0.9 the drop in scale over it: for 16:9, 0.5444 / 0.6444 * 0.9 is
        // about 0.76, and 1.55 - 0.76 gives about 0.79.
        var r = Math.Clamp(ratio, 1.2333333f, 1.8777778f);
        return (r - 1.2333333f) / -0.6444444f * 0.9f + 1.55f;
    }

    /// <summary>Between the collection's cells, in its own units (6 at a 16:9 screen).</summary>
    public static System.Numerics.Vector2 CollectionSpacing => new System.Numerics.Vector2(6, 6) / DeckEditorCollectionCardControl.AuthoredScale;

    /// <summary>
    /// Scales the collection for the screen's shape, read from the screen (the argument is the cameras' target, not
    /// used); the rows then hold as many cells as the view's width takes at that scale.
    /// </summary>
    public void OnRatioChange(float ratio)
    {
        // A height of zero would break the division, so the scale is then 1.
        var scale = Screen.Height > 0 ? CollectionScale(Screen.Width / (float)Screen.Height) : 1f;
        if (collection?.listView?.scrollRect?.Content is { } content)
            content.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        // Forces a new fit: the view's width may be the same as before while the scale has
        // changed.
        _fittedWidth = -1;
        FitCollectionRows();
    }

    /// <summary>
    /// The width last fitted; -1 matches no real width.
    /// </summary>
    private float _fittedWidth = -1;

    /// <summary>Cells per row for the view's width and the content's scale; again whenever that width changes.</summary>
    private void FitCollectionRows()
    {
        if (collection?.listView is not { } list || list.scrollRect?.Content is not { } content)
            return;
        // Update calls this each frame, so an unchanged width returns early. A width of zero or
        // less is not remembered, so the fit is tried again on a later frame.
        var width = list.ViewportWidth;
        if (width <= 0 || width == _fittedWidth)
            return;
        _fittedWidth = width;
        var step = list.itemSize.X + list.spacing.X;
        // The width is turned into the content's own units, less one gap, and divided by cell plus
        // gap. With cells of 100, gaps of 10, a scale of 0.8 and a width of 536: 670 - 10 = 660,
        // and 660 / 110 = 6 cells. The 0.001 keeps a rounding error from cutting an exact 6 to 5,
        // and a row never has fewer than one.
        var perRow = Math.Max(1, (int)((width / content.LocalScale.X - list.spacing.X) / step + 0.001f));
        if (perRow == list.itemsPerRow)
            return;
        list.itemsPerRow = perRow;
        list.Relayout();
    }

    /// <summary>"{owned or open}/{all}" over the faction's cards, leaving the mission cards out.</summary>
    public static string CollectionCount(string factionUid, ScreenContext.IPlayer player)
    {
        // A card counts as shown when it has no unlock data or the player has it. With 40 cards in
        // the faction, 30 of them without unlock data and 4 of the others owned, the result is
        // "34/40". Cards without a uid are left out of both numbers, since null is not equal to
        // false.
        var shown = 0;
        var all = 0;
        if (player.User is { } user)
            foreach (var p in user.cardProxies)
                if (p.data.uid?.Contains("Mission", StringComparison.Ordinal) == false && p.data.faction == factionUid &&
                    (p.data.UnlockData is not { Count: > 0 } || p.HaveCard()))
                    shown++;
        if (player.Data?.cards is { } cards)
            foreach (var c in cards.Values)
                if (c.uid?.Contains("Mission", StringComparison.Ordinal) == false && c.faction == factionUid)
                    all++;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, all);
    }

    private void SetVIP()
    {
        // No user counts as no VIP. The first deck's button is disabled then too, but it has no
        // lock over it.
        var vip = context.Player.User?.vip.Value == true;
        deckVipButton?.SceneObject.SetActive(!vip);
        foreach (var toggle in deckToggles)
            if (toggle != null)
                toggle.interactable = vip;
        foreach (var image in vipImages)
            image?.SceneObject.SetActive(!vip);
        foreach (var locked in lockedDeckButtons)
            locked?.SceneObject.SetActive(!vip);
        // The second and third decks' numbers show with VIP only.
        for (var i = 1; i < deckToggles.Length; i++)
            deckToggles[i]?.buttonLayerdText?.SceneObject.SetActive(vip);
    }

    private bool PopupOpen => context.Screens.Windows?.popup?.current != null;

    public void OnDeckToggle(int i)
    {
        // Checked here as well as through the buttons' state, because the method is public.
        if (context.Player.User?.vip.Value != true || PopupOpen || _isDeckEditTutorial || faction is not { } f)
            return;
        if (i == _currentDeckIndex || i < 0 || i >= f.decks.Count)
            return;
        DeckToggleAnimation.Play(deckTogglesAnimators, i);
        // The save must come before the index moves on: SaveDeck sends the deck at the current
        // index.
        if (_hasEditedDeck)
            SaveDeck();
        _currentDeckIndex = i;
        UpdateDeck();
        SetActiveDeck();
        // Open details still show the previous deck's numbers, so they are worked out again.
        if (armyDetailContent?.ActiveSelf == true)
            SetArmyDetails();
    }

    public void SetActiveDeck()
    {
        if (faction is not { } f)
            return;
        // The local value changes at once, without waiting for an answer to the request.
        f.activeDeck.Value = _currentDeckIndex;
        context.Requests.Send(new SetActiveDeck(_currentDeckIndex, f.uid));
    }

    public void SaveDeck()
    {
        if (faction is not { } f || _currentDeckIndex < 0 || _currentDeckIndex >= f.decks.Count)
            return;
        // The deck is taken from the faction by index and not from _deck, and it is sent whether
        // or not it was edited.
        SendEditDeck(EditDeckRequest(f.decks[_currentDeckIndex], context.Player.User), context);
        _hasEditedDeck = false;
    }

    // Saves made while the game socket was down (the tab shuts because the connection dropped) are kept in the
    // session's memory, the last one per faction and deck: the next sign-in reloads the server's decks, so they are
    // sent again once it has.

    private static void SendEditDeck(EditDeck request, ScreenContext context)
    {
        if (context.Connection.Connected)
        {
            context.Requests.Send(request);
            return;
        }
        var army = context.Session.Memory.Army;
        // Keyed by faction and deck index, so a later save of the same deck replaces the earlier
        // one. The index is null-forgiven because EditDeckRequest fills it in.
        army.Unsent[(request.Faction ?? "", (int)request.Index!)] = request;
        army.ResendThrough = context;
        // One subscription serves all waiting requests; if it is already there, storing the
        // request is enough.
        if (army.Resend.Count > 0)
            return;
        // The handler holds the army memory and not the tab, so it still works once the tab has
        // shut.
        Action<ServerEvent> onExecuted = e => OnEventExecuted(e, army);
        army.Resend.Add(() => ServerEvent.OnExecuted += onExecuted, () => ServerEvent.OnExecuted -= onExecuted);
    }

    private static void OnEventExecuted(ServerEvent e, ScreenMemory.ArmyMemory army)
    {
        // Any other event, or a sign-in without a live connection, leaves the requests and the
        // subscription in place for the next one.
        if (e is not SignInEvent || army.ResendThrough is not { Connection.Connected: true } context)
            return;
        army.Resend.Clear();
        army.ResendThrough = null;
        // Copied to a list first, because clearing the dictionary would empty the values as well.
        var pending = army.Unsent.Values.ToList();
        army.Unsent.Clear();
        foreach (var request in pending)
            context.Requests.Send(request);
    }

    /// <summary>The "EditDeck" body of a deck: its filled positions whose card the player owns.</summary>
    public static EditDeck EditDeckRequest(Deck deck, User? user)
    {
        // Empty slots are skipped, not sent as blanks, so each entry carries its own index: a deck
        // filled at 0 and 2 gives two entries with those indexes.
        var cards = new List<DeckPosition?>();
        foreach (var position in deck.cards)
        {
            var uid = position.uid.Value;
            if (string.IsNullOrEmpty(uid) || user?.FindCardByUid(uid) is not { } owned)
                continue;
            cards.Add(new DeckPosition(Index: position.index, Uid: uid, Level: owned.level.Value.ToString(CultureInfo.InvariantCulture)));
        }
        return new EditDeck(Name: "deck" + deck.index.ToString(CultureInfo.InvariantCulture), Index: deck.index, Faction: deck.faction, Cards: cards);
    }

    /// <summary>
    /// The arguments are not needed: whatever changed, the list, the details and the validity are
    /// worked out afresh.
    /// </summary>
    private void OnDeckEdited(int index, string uid)
    {
        collection?.UpdateCardList();
        _hasEditedDeck = true;
        if (armyDetailContent?.ActiveSelf == true)
            SetArmyDetails();
        // Has to run before the button is updated, which reads the result.
        ValidateDeck();
        UpdateTrainingButton();
    }

    public void ValidateDeck()
    {
        // Valid means from 2 filled slots up to the constant's limit, both included. Without
        // constants there is no upper limit, and without a deck the count stays 0 and fails.
        var n = 0;
        if (_deck != null)
            foreach (var position in _deck.cards)
                if (!string.IsNullOrEmpty(position.uid.Value))
                    n++;
        var max = context.Player.Data?.constants?.maxCardInDeck ?? int.MaxValue;
        _hasValidDeck = n >= 2 && n <= max;
    }

    private void UpdateTrainingButton()
    {
        if (trainingButton != null)
            trainingButton.interactable = _hasValidDeck && !_isDeckEditTutorial;
    }

    public void OnTrainingMatch()
    {
        if (!_hasValidDeck || _isDeckEditTutorial)
            return;
        // Saved before the battle is asked for, so that the edits are sent ahead of it.
        if (_hasEditedDeck)
            SaveDeck();
        UI.PlayUISound(static s => s.menuUIStartBattle);
        onTraining?.Invoke(CurrentFaction);
        Utils.Fire(context.Session.Events?.onLocalPlay, new LocalPlayInfo
        {
            mode = Simulation.Mode.M1v1,
            faction = CurrentFaction,
            isTraining = true,
        });
    }

    private void OnVIPPopup()
    {
        if (PopupOpen || _isDeckEditTutorial)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<StoreFeaturedVipControl>(WindowsManager.MenuLayer.Popup);
    }

    public void OnClear()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        armyDetailContent?.SetActive(false);
        clearPopupContent?.SetActive(true);
    }

    public void OnCloseClear()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        clearPopupContent?.SetActive(false);
    }

    public void OnClearDeck()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        clearPopupContent?.SetActive(false);
        // The loop runs over a copy, since removing a card can change the group while it is being
        // walked, and cells destroyed on the way are skipped. The base stays, because RemoveCard
        // refuses buildings.
        if (allGroup != null)
            foreach (var cell in allGroup.cardGroup.ToArray())
                if (!cell.IsDestroyed)
                    RemoveCard(cell);
        // The base alone is fewer than the two cards ValidateDeck asks for, so the result is set
        // without counting.
        _hasValidDeck = false;
        UpdateTrainingButton();
    }

    public void OnArmyDetails()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var show = armyDetailContent?.ActiveSelf != true;
        armyDetailContent?.SetActive(show);
        if (show)
            SetArmyDetails();
    }

    /// <summary>The average cost of the deck's units and the kinds of target the deck covers.</summary>
    public void SetArmyDetails()
    {
        if (faction is not { } f || _currentDeckIndex >= f.decks.Count)
            return;
        var (cost, targets) = ArmyDetails(f.decks[_currentDeckIndex], context.Player.User);
        if (averageCost != null)
            averageCost.text = cost;
        Tint(buildingIcon, targets.building);
        Tint(infantryIcon, targets.infantry);
        Tint(heavyIcon, targets.heavy);
        Tint(lMechIcon, targets.truck);
        Tint(hMechIcon, targets.tank);
        Tint(airIcon, targets.plane);
        Tint(heliIcon, targets.heli);
    }

    private static void Tint(Image? icon, bool on)
    {
        if (icon != null)
            icon.Color = on ? White : ReducedOpacity;
    }

    public readonly record struct Targets(bool building, bool infantry, bool heavy, bool truck, bool tank, bool plane, bool heli);

    public static (string averageCost, Targets targets) ArmyDetails(Deck deck, User? user)
    {
        // Counts the owned cards, the building included, while the sum below leaves buildings out.
        // The target flags are joined with "or", so a kind is covered as soon as one card can hit
        // it.
        var n = 0;
        var sum = 0f;
        bool b = false, i = false, h = false, tr = false, ta = false, p = false, he = false;
        foreach (var position in deck.cards)
        {
            var uid = position.uid.Value;
            if (string.IsNullOrEmpty(uid) || user?.FindCardByUid(uid) is not { } owned)
                continue;
            n++;
            if (owned.entity is { } e)
            {
                b |= e.TargetsBase;
                i |= e.TargetsInfantry;
                h |= e.TargetsHeavy;
                tr |= e.TargetsTruck;
                ta |= e.TargetsTank;
                p |= e.TargetsPlane;
                he |= e.TargetsHeli;
            }
            if (owned.data is { } cd && cd.type != Entity.Type.Building)
                sum += cd.mp;
        }
        // n - 1 takes the base out of the count: a base and four units costing 17 in all give 17 /
        // 4 = 4.25, shown as 4.2 because halves round to the even digit. Fewer than two cards give
        // "0", which also avoids dividing by zero.
        var cost = n < 2 ? "0" : Math.Round(sum / (n - 1), 1, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);
        return (cost, new Targets(b, i, h, tr, ta, p, he));
    }

    private void OnCardSelection(object selected)
    {
        // While a selected slot is marked as a replacement card, the press is left alone: no
        // details open and the selection stays.
        if (group?.Controls is { } controls)
            foreach (var c in controls)
                if (c is DeckEditorCardControl { selected: true, isReplacementCard: true })
                    return;
        if (context.Player.NewUserStep == TutorialStep.EditArmy || _deck == null)
        {
            group?.ResetSelection();
            return;
        }
        // An empty slot has no card and so no uid; its selection is simply undone.
        var uid = (selected as DeckEditorCardControl.Data)?.card?.uid;
        if (string.IsNullOrEmpty(uid))
        {
            group?.ResetSelection();
            return;
        }
        // The detail view gets the deck's owned cards in slot order along with the pressed one. If
        // the pressed card is not among them, nothing opens.
        var list = new List<CardProxy>();
        CardProxy? chosen = null;
        foreach (var position in _deck.cards)
            if (context.Player.User?.FindCardByUid(position.uid.Value) is { data: { } cd } owned)
            {
                var proxy = new CardProxy(cd, context.Player.User);
                list.Add(proxy);
                if (owned.uid == uid)
                    chosen = proxy;
            }
        if (chosen != null)
            DetailCardControl.Open(chosen, list, _deck, context);
        group?.ResetSelection();
    }

    // ---- moving cards

    private void OnCardBeginDrag(PointerEvent e, object? itemData)
    {
        if (TutorialManager.BlockDrag || itemData is not DeckEditorCardControl.Data { card: { } card })
            return;
        // Clears away a ghost left by a drag that never reached its end.
        DestroyGhost();
        if (dragTemplate != null)
        {
            _cardDragControl = Clone(dragTemplate, context);
            _cardDragControl.data = card;
            _overlay?.AddDragControl(_cardDragControl);
            DeckEditorCollectionControl.MoveGhost(_cardDragControl, e.Position);
        }
        // Tells the slots which type is being carried; OnCardEndDrag switches this off again.
        if (card.data is { } cd)
            allGroup?.ShowDisabled(true, cd.type);
    }

    private void OnCardDrag(PointerEvent e)
    {
        if (TutorialManager.BlockDrag || _cardDragControl == null)
            return;
        DeckEditorCollectionControl.MoveGhost(_cardDragControl, e.Position);
    }

    private void OnCardEndDrag(PointerEvent e, object? itemData)
    {
        // No ghost means no drag was started here, for instance from an empty slot, so the drop
        // changes nothing.
        if (_cardDragControl == null)
            return;
        if (EventSystem.Current is { } system)
        {
            system.HitsUnder(e, _hits);
            // The first hit that belongs to a list or a slot decides, and other objects are passed
            // over. On the collection the card leaves the deck, on a slot the two exchange, and
            // anywhere else the deck stays as it is.
            foreach (var hit in _hits)
            {
                if (hit.Object is not { } obj)
                    continue;
                if (obj.GetComponentInParent<ListView>() != null)
                {
                    if (group?.currentDrag is DeckEditorCardControl dragged)
                        RemoveCard(dragged);
                    break;
                }
                if (obj.GetComponentInParent<DeckEditorCardControl>() is { } target)
                {
                    if (group?.currentDrag is DeckEditorCardControl dragged)
                        CardSwap(dragged, target);
                    break;
                }
            }
        }
        DestroyGhost();
        // The type is a mere filler when the item has no card, as the call only switches the
        // marking off.
        var type = (itemData as DeckEditorCardControl.Data)?.card?.data?.type ?? Entity.Type.Infantry;
        allGroup?.ShowDisabled(false, type);
    }

    /// <summary>Two deck slots exchange their cards; a building stays on the base's slot.</summary>
    public void CardSwap(DeckEditorCardControl card1, DeckEditorCardControl card2)
    {
        if (_deck == null)
            return;
        // A building may change places with another building and nothing else: dropped on an empty
        // slot or on infantry, it is refused. Other cards may go to an empty slot, which leaves
        // their old slot empty.
        var type1 = card1.card?.data?.type;
        var type2 = card2.card?.data?.type;
        if (type1 == Entity.Type.Building || type2 == Entity.Type.Building)
            if (card2.card == null || type1 != type2)
                return;
        // Both uids are read before either slot is written; otherwise the second write would copy
        // back what the first had just put there.
        var a = _deck.cards[card1.index].uid.Value;
        var b = _deck.cards[card2.index].uid.Value;
        _deck.ChangeDeck(card1.index, b);
        _deck.ChangeDeck(card2.index, a);
        UI.PlayUISound(static s => s.armyEditorUnitAdded);
    }

    /// <summary>A collection card dropped on a slot of its kind takes it.</summary>
    public void CardSwap(DeckEditorCardControl deckCard, DeckEditorCollectionCardControl collectionCard)
    {
        if (_deck == null || collectionCard.proxy?.data is not { } cd)
            return;
        var kind = DeckEditorCardControl.GetCardType(cd.type);
        var inSlot = deckCard.card?.data?.type;
        // Three ways in: an empty slot of the card's kind, a unit over another unit of whatever
        // type, or a card over one of exactly its type, which is how a building replaces a
        // building.
        var allowed = (deckCard.card == null && deckCard.cardType == kind)
            || (cd.type != Entity.Type.Building && inSlot is { } t && t != Entity.Type.Building)
            || (inSlot is { } s && s == cd.type);
        UI.PlayUISound(static s => s.armyEditorUnitAdded);
        if (!allowed)
            return;
        if (_deck.Contains(cd.uid))
        {
            // The list was out of date: the card is in the deck already, so the two slots exchange.
            if (allGroup != null)
                foreach (var cell in allGroup.cardGroup)
                    if (cell.card?.uid == cd.uid)
                    {
                        CardSwap(deckCard, cell);
                        return;
                    }
            return;
        }
        // The card that was in the slot is overwritten and so leaves the deck.
        _deck.ChangeDeck(deckCard.index, cd.uid);
    }

    /// <summary>Empties a slot; the base never leaves the deck.</summary>
    public void RemoveCard(DeckEditorCardControl deckCard)
    {
        if (_deck == null || deckCard.card?.data?.type == Entity.Type.Building || deckCard.index < 0 ||
            deckCard.index >= _deck.cards.Count)
            return;
        // A null uid marks the slot as empty; EditDeckRequest and ValidateDeck skip such slots.
        _deck.ChangeDeck(deckCard.index, null);
        UI.PlayUISound(static s => s.armyEditorUnitRemoved);
    }

    private void OnShowDisable(bool isDisabled, Entity.Type type) => allGroup?.ShowDisabled(isDisabled, type);

    private void DestroyGhost()
    {
        if (_cardDragControl != null && !_cardDragControl.IsDestroyed)
            Destroy(_cardDragControl);
        // Cleared even if the ghost was already destroyed elsewhere, since a null here is how the
        // drag handlers know that nothing is being carried.
        _cardDragControl = null;
    }

    private string Text(string key) => context.Texts.Text(key);

    private void SetText(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = Text(key);
    }
}
