/*
 * Runs the dialog that offers a rematch for gems after a lost ranked duel. Open clones the
 * template, attaches a Data object and adds the clone as a popup window; Initialize wires the
 * buttons and applies the VIP state, and OnUpdateUI fills labels, images and cards. The deck index
 * is the shared state: the first update reads it from the faction, and OnDeckToggle changes it,
 * redraws and passes it to SetActiveDeck. OnChallenge either opens the need-more-gems popup or
 * sets the revenge flag and raises the session event. Cancel, challenge and the store route end in
 * Close.
 */
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// After a lost ranked duel: the opponent, the price in gems and the player's army; a VIP player picks which of the
/// faction's decks to fight with. "Challenge" starts the revenge search, which the play state runs.
/// </summary>
public partial class RevengeRequestPopupControl : ObjectControl
{
    /// <summary>
    /// What the opener hands over through the inherited data property. The fields are readonly but
    /// refer to live objects: SetActiveDeck writes the chosen deck through userFaction, so the
    /// caller's faction changes too.
    /// </summary>
    public sealed class Data
    {
        public readonly Player? opponent;
        public readonly Faction? userFaction;

        public Data(Player? opponent, Faction? userFaction)
        {
            this.opponent = opponent;
            this.userFaction = userFaction;
        }
    }

    public HubOverlayGemsControl? gemsControl;
    public LayeredTextControl? askRevengeTitle, askRevengeText, opponentName, revengeCost, cancelButtonText, challengeButtonText;
    public PlainText? asianName;
    public Image? opponentFactionBanner, opponentBadge, factionIcon;
    public TweenerButtonController? cancelButton, challengeButton;
    public LayeredTextControl? yourArmyText, normalizeText, revengeTooltipDesc;
    public ButtonsToggleController? deckToggles;
    public ButtonToggleController? deck1Toggle, deck2Toggle, deck3Toggle;
    /// <summary>
    /// Indexed like Toggles, so entry 0 belongs to deck1Toggle. The loops over Toggles check this
    /// length before reading, so a shorter array is tolerated.
    /// </summary>
    public Image?[] deckTogglesImages = new Image?[3];
    /// <summary>One per toggle, each with the state "Toggled".</summary>
    public Vornel.Engine.Animation.StateAnimator?[] deckTogglesAnimators = new Vornel.Engine.Animation.StateAnimator?[3];
    public Image? deckToggleBackground;
    public Material? desaturateMat;
    public SceneObject?[] vipImages = Array.Empty<SceneObject?>();
    public CardControl?[] cardControls = Array.Empty<CardControl?>();
    public ButtonController? infoButton;
    public ClickCatcher? clickCatcher;
    public SceneObject? revengeTooltip;

    /// <summary>Raised when the popup closes by cancel or challenge (false) or for the store (true); not by the back key.</summary>
    public event Action<bool>? onClose;

    /// <summary>
    /// Lets OnUpdateUI take the faction's active deck once; later refreshes leave the index to
    /// OnDeckToggle. Nothing sets it back to true, which fits Open cloning with usePool false: a
    /// new popup starts with it set.
    /// </summary>
    private bool _firstUpdate = true;
    private int _currentDeckIndex;
    private AddGoldPopupControl? _addGemsPopup;
    private Action? _onGotoShop;
    private Action<ButtonToggleController>? _onDeckToggle;

    /// <summary>
    /// Null when data is missing or of another type. The shorthands below then fall back to null,
    /// an empty name or 0, and OnUpdateUI returns early.
    /// </summary>
    private Data? Info => data as Data;
    private Player? _opponent => Info?.opponent;
    private Faction? _userFaction => Info?.userFaction;
    private string _opponentName => _opponent?.NiceName ?? "";
    private string? _opponentFaction => _opponent?.faction;
    private long _opponentScore => _opponent?.score ?? 0;
    private long _opponentLeague => _opponent?.league ?? 0;

    public int currentDeckIndex => _currentDeckIndex;
    public Control? addGemsPopup => _addGemsPopup;

    private ButtonToggleController?[]? _toggles;

    /// <summary>
    /// Built on first use, during Initialize, and then kept, so a toggle field assigned later is
    /// not seen. The position is the deck index, and an unassigned toggle stays in place as a null
    /// entry.
    /// </summary>
    private ButtonToggleController?[] Toggles => _toggles ??= new[] { deck1Toggle, deck2Toggle, deck3Toggle };

    /// <summary>Opens it over the results for the opponent of the match just played and the player's faction.</summary>
    public static RevengeRequestPopupControl? Open(Data data, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        if (context.Screens.Template<RevengeRequestPopupControl>() is not { } template)
            return null;
        var popup = Clone(template, context, usePool: false);
        // Attached before AddWindow, so the opponent and faction are there by the time the window
        // is first updated.
        popup.data = data;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(cancelButton, OnCancel);
        bindings.Tap(challengeButton, OnChallenge);
        _onDeckToggle ??= OnDeckToggle;
        foreach (var toggle in Toggles)
        {
            if (toggle is { } t)
                bindings.Add(() => t.onToggle += _onDeckToggle, () => t.onToggle -= _onDeckToggle);
        }
        bindings.Click(infoButton, OnInfo);
        if (clickCatcher is { } catcher)
            bindings.Add(() => catcher.OnClick += OnInfo, () => catcher.OnClick -= OnInfo);
        // The gems counter is started by hand here and stopped by hand in Shutdown; the two calls
        // must stay paired.
        gemsControl?.ManualInitialize();
        SetVIP();
    }

    protected override void Shutdown()
    {
        // Undoes the subscriptions registered through bindings, including the one OnChallenge puts
        // on the gems popup.
        bindings.Clear();
        gemsControl?.ManualShutdown();
        _addGemsPopup = null;
        base.Shutdown();
    }

    /// <summary>
    /// Called once, from Initialize, so a VIP change while the popup is open does not unlock the
    /// toggles; OnDeckToggle reads the status again for itself. Without VIP the toggles are not
    /// interactable, the background takes the desaturating material, the vipImages show, and the
    /// labels of decks 2 and 3 are hidden.
    /// </summary>
    private void SetVIP()
    {
        var vip = context.Player.User?.vip.Value == true;
        if (deckTogglesImages.Length > 0 && deckTogglesImages[0] is { } first)
            UI.GetSpriteAsync("button_deck_slot_1", UI.SpriteCategory.Button, first);
        if (deckToggleBackground != null)
            deckToggleBackground.Material = vip ? null! : desaturateMat!;
        foreach (var mark in vipImages)
            mark?.SetActive(!vip);
        foreach (var toggle in Toggles)
        {
            if (toggle != null)
                toggle.interactable = vip;
        }
        deck2Toggle?.buttonLayerdText?.SceneObject.SetActive(vip);
        deck3Toggle?.buttonLayerdText?.SceneObject.SetActive(vip);
    }

    protected override void OnUpdateUI()
    {
        if (Info == null)
            return;
        if (_firstUpdate)
        {
            // Set before the toggle group is touched: should the assignment below raise onToggle,
            // OnDeckToggle finds the index already current and stops before sending a request.
            _currentDeckIndex = _userFaction?.activeDeck.Value ?? 0;
            // There are three toggles, so an index such as 3 selects none of them. The index
            // itself is kept, and SetCardControls checks it separately against the number of
            // decks.
            if (deckToggles != null && _currentDeckIndex >= 0 && _currentDeckIndex < 3)
                deckToggles.selected = Toggles[_currentDeckIndex];
            UpdateDeckToggles();
            SetCardControls();
            _firstUpdate = false;
        }
        Set(askRevengeTitle, "revenge_ask_title");
        Set(askRevengeText, "revenge_ask_text");
        if (opponentName != null && asianName != null)
            TextDisplay.Set(opponentName, asianName, _opponentName, HubText.Escape(_opponentName));
        if (opponentBadge != null)
            UI.GetSpriteAsync(Faction.GetBadgeImageName(_opponentLeague, _opponentScore, context.Player.Data), UI.SpriteCategory.Icon, opponentBadge);
        if (opponentFactionBanner != null)
            UI.GetSpriteAsync(Faction.GetBannerImageName(_opponentFaction), UI.SpriteCategory.Icon, opponentFactionBanner);
        // While the constants are missing the price reads 0, the same fallback OnChallenge
        // compares with.
        if (revengeCost != null)
            revengeCost.text = "<sprite=29>" + CompetitivePopups.Number(context.Player.Data?.constants?.revenge_cost ?? 0);
        Set(cancelButtonText, "cancel");
        Set(challengeButtonText, "challenge");
        if (factionIcon != null && _userFaction?.uid is { } uid)
            UI.GetSpriteAsync("icon_global_faction_" + uid, UI.SpriteCategory.Icon, factionIcon);
        Set(yourArmyText, "your_army");
        Set(revengeTooltipDesc, "revenge_desc");
        Set(normalizeText, "normalize_desc");
    }

    private void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = context.Texts.Text(key);
    }

    /// <summary>One widget per position of the deck shown: hidden when empty, the skin's figurine where the card wears one.</summary>
    private void SetCardControls()
    {
        var decks = _userFaction?.decks;
        // A missing faction or an index outside the deck list gives no deck, and the loop then
        // hides the widgets.
        var deck = decks != null && _currentDeckIndex >= 0 && _currentDeckIndex < decks.Count ? decks[_currentDeckIndex] : null;
        for (var i = 0; i < cardControls.Length; i++)
        {
            if (cardControls[i] is not { } widget)
                continue;
            // Positions past the end of the deck count as empty: with 8 widgets and 6 cards,
            // widgets 6 and 7 are hidden.
            var uid = deck != null && i < deck.cards.Count ? deck.cards[i].uid.Value : null;
            widget.SceneObject.SetActive(!string.IsNullOrEmpty(uid));
            if (string.IsNullOrEmpty(uid))
                continue;
            // A card the player does not own shows its record: a reused widget must not keep the last deck's.
            var skin = context.Player.User?.FindCardByUid(uid)?.skin.Value;
            // A skin id that is not in the skin table falls back to the card's own record, and a
            // card id that is in neither gives null.
            widget.data = !string.IsNullOrEmpty(skin) && context.Player.Data?.skins?.GetValueOrDefault(skin) is { } skinData
                ? skinData
                : context.Player.Data?.cards?.GetValueOrDefault(uid);
        }
    }

    /// <summary>
    /// Derives toggles and selection images from _currentDeckIndex, so the index must be set before
    /// the call. An index outside 0 to 2 leaves none of them on.
    /// </summary>
    private void UpdateDeckToggles()
    {
        var toggles = Toggles;
        for (var i = 0; i < toggles.Length; i++)
        {
            var on = i == _currentDeckIndex;
            if (i < deckTogglesImages.Length)
                deckTogglesImages[i]?.SceneObject.SetActive(on);
            if (toggles[i] != null)
                toggles[i]!.isToggled = on;
        }
    }

    /// <summary>
    /// Finds the deck by the toggle's position in Toggles. With deck 0 current, choosing
    /// deck3Toggle hides images 0 and 1, shows image 2, plays its animation, refills the cards and
    /// sends index 2. Choosing the current deck again reaches the break, so no request goes out.
    /// </summary>
    public void OnDeckToggle(ButtonToggleController toggle)
    {
        if (context.Player.User?.vip.Value != true)
            return;
        var toggles = Toggles;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle))
            {
                if (i < deckTogglesImages.Length)
                    deckTogglesImages[i]?.SceneObject.SetActive(false);
                continue;
            }
            if (i == _currentDeckIndex)
                break;
            if (i < deckTogglesImages.Length)
                deckTogglesImages[i]?.SceneObject.SetActive(true);
            DeckToggleAnimation.Play(deckTogglesAnimators, i);
            // Must come before the calls below: SetCardControls and UpdateDeckToggles read the
            // field, and a toggle event raised by them would then count as the current deck.
            _currentDeckIndex = i;
            SetCardControls();
            UpdateDeckToggles();
            SetActiveDeck(i);
            break;
        }
    }

    /// <summary>The choice is the faction's active deck at once; the server is told and not waited for.</summary>
    private void SetActiveDeck(int index)
    {
        // Without a faction the choice stays local to this popup: nothing is stored or sent.
        if (_userFaction is not { } faction)
            return;
        faction.activeDeck.Value = index;
        context.Requests.Send(new SetActiveDeck(index, faction.uid));
    }

    public void OnChallenge()
    {
        var gems = context.Player.User?.gems.Value ?? 0;
        // An equal amount is enough: at a price of 50, 49 gems open the gems popup and 50 go on to
        // the challenge. A missing user counts as 0 gems.
        if (gems < (long)(context.Player.Data?.constants?.revenge_cost ?? 0))
        {
            _addGemsPopup = context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false);
            // Its shop button takes the player to the store: the results leave with this popup.
            if (_addGemsPopup is { } add)
            {
                add.data = GoldAddedPopupControl.Mode.Gems;
                var onGotoShop = _onGotoShop ??= OnGotoShop;
                // Registered with bindings so that Shutdown detaches it too. OnGotoShop detaches
                // it earlier on the store route; removing a handler a second time has no effect.
                bindings.Add(() => add.onOpenShop += onGotoShop, () => add.onOpenShop -= onGotoShop);
            }
            return;
        }
        Utils.PostEvent("RevengeInit", context.Player.User?.gold.Value ?? 0L);
        // Set before the event is raised, so that its listeners already see the flag.
        context.Flow.RevengeInitiated = true;
        context.Session.Events?.onRevenge?.Invoke();
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Close(false);
    }

    public void OnCancel()
    {
        Utils.PostEvent("RevengeAbort", context.Player.User?.gold.Value ?? 0L);
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Close(false);
    }

    /// <summary>The need-more-gems popup sent the player to the store: the results leave with this popup.</summary>
    public void OnGotoShop()
    {
        if (_addGemsPopup is { } add && _onGotoShop != null)
            add.onOpenShop -= _onGotoShop;
        _addGemsPopup = null;
        Close(true);
    }

    private void Close(bool openShop)
    {
        // Listeners are told before the popup is closed, so they run while it is still on screen.
        Utils.Fire(onClose, openShop);
        CompetitivePopups.Close(this);
    }

    /// <summary>
    /// Bound to the info button and to the click catcher alike, so the tap that opens the tooltip
    /// and the one that dismisses it run the same toggle.
    /// </summary>
    public void OnInfo()
    {
        if (revengeTooltip != null)
            revengeTooltip.SetActive(!revengeTooltip.ActiveSelf);
    }
}
