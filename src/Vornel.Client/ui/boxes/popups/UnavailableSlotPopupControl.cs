/*
 * Follows the player's slot list and hands a pending job to a slot that comes free. OnUpdateUI
 * draws the whole list, OnSlotUpdate redraws the slot that changed and calls OnSlotFreed when it
 * is open and empty, and the Init state refreshes the timers of visible rows. Rows have a life of
 * their own: ShowRow initializes each once, _started remembers which, and Shutdown ends just
 * those. List positions start at 0 while the purchase popup takes slot numbers, so position 1 is
 * slot 2.
 */
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// Every slot is busy: the slots with their progress rows, the unlock of slots 2 to 4, the VIP slot's advert; as
/// soon as a slot frees while it is open it starts the pending job there, the won box first, else the upgrade.
/// </summary>
public partial class UnavailableSlotPopupControl : ObjectControl
{
    public LayeredTextControl? title;
    public SlotProgressControl?[] slotProgress = [];
    public SceneObject?[] slotsRects = [];
    public TweenerButtonController? unlockSlot1, unlockSlot2, unlockSlot3;
    public LayeredTextControl? unlockSlotText1, unlockSlotText2, unlockSlotText3;
    public SceneObject? vipContent;
    public LayeredTextControl? vipDesc;
    public TweenerButtonController? shopButton;
    public LayeredTextControl? shopButtonText;
    public TweenerButtonController? closeButton;
    public ClickCatcher? bkgButton;

    /// <summary>
    /// Fired from OnClose, therefore also after a job was assigned or the shop was chosen, not only
    /// when the player backs out.
    /// </summary>
    public event Action? onExitPopup;
    public event Action? onChangeMenu;
    /// <summary>
    /// Fired once the request for the box or the upgrade was accepted, and before onExitPopup when
    /// the popup then closes.
    /// </summary>
    public event Action? onAssignToSlot;
    public event Action? onCompleteUpgrade;

    /// <summary>The card whose upgrade waits for a slot; empty when none.</summary>
    public string upgradableCardUid = "";

    /// <summary>The won-box popup that opened this one, when one did.</summary>
    public BoxReceivedPopupControl? boxControl;

    /// <summary>A box request of one of its rows is under way: further presses wait for the popup to open again.</summary>
    public bool blocked;

    private ContextScheduledMachine<UnavailableSlotPopupControl>? _machine;
    private HubOverlayControl? _overlay;
    /// <summary>
    /// Rows that have had ManualInitialize and still need ManualShutdown.
    /// </summary>
    private readonly HashSet<SlotProgressControl> _started = new();
    /// <summary>
    /// Kept across openings, so the same delegate is added to and removed from the background
    /// button.
    /// </summary>
    private Action? _onClose;
    /// <summary>
    /// Allows one ProcessBox request per opening; only Initialize clears it.
    /// </summary>
    private bool _processSent;

    /// <summary>
    /// Null when data holds anything else, and the drawing methods then do nothing.
    /// </summary>
    public ObservableList<Slot>? slots => data as ObservableList<Slot>;

    protected override void Initialize()
    {
        base.Initialize();
        // Both flags belong to one opening; left set, they would keep a reopened popup from
        // acting.
        blocked = false;
        _processSent = false;
        _onClose ??= OnClose;
        bindings.Tap(closeButton, OnClose);
        if (bkgButton != null)
            bindings.Add(() => bkgButton.OnClick += _onClose, () => bkgButton.OnClick -= _onClose);
        bindings.Tap(shopButton, OnExitToShopVIP);
        bindings.Tap(unlockSlot1, OnBuySlot2);
        bindings.Tap(unlockSlot2, OnBuySlot3);
        bindings.Tap(unlockSlot3, OnBuySlot4);
        if (context.Player.User is { } user)
            bindings.Add(() => user.slots.Changed += OnSlotUpdate, () => user.slots.Changed -= OnSlotUpdate);
        _overlay = BoxPopupKit.RaiseCurrencyMenu(context);
        SetText(title, context.Texts.Text("upgrade_slot_unavailable"));
        SetText(unlockSlotText1, context.Texts.Text("unlock_new_slot"));
        SetText(unlockSlotText2, context.Texts.Text("unlock_new_slot"));
        SetText(unlockSlotText3, context.Texts.Text("unlock_new_slot"));
        SetText(vipDesc, context.Texts.Text("upgrade_slot_vip_desc"));
        SetText(shopButtonText, context.Texts.Text("go_shop", "Go to Shop"));
        foreach (var row in slotProgress)
            if (row != null)
                row.control = this;
        _machine = new ContextScheduledMachine<UnavailableSlotPopupControl>(this);
        _machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        // Cleared so that an upgrade left pending does not start in a later opening that was not
        // given a card.
        upgradableCardUid = "";
        BoxPopupKit.LowerCurrencyMenu(ref _overlay);
        // Only the rows that were started are shut down.
        foreach (var row in _started)
            if (row is { IsDestroyed: false })
                row.ManualShutdown();
        // Emptied so that Add succeeds again at the next opening and the rows are initialized
        // anew.
        _started.Clear();
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    /// <summary>A row is started the first time it shows.</summary>
    private void ShowRow(int p, Slot slot)
    {
        if (p >= slotProgress.Length || slotProgress[p] is not { } row)
            return;
        // Add returns true only for a row not yet in the set. Initialization has to come before
        // the row receives its slot and draws it.
        if (_started.Add(row))
            row.ManualInitialize();
        row.SceneObject.SetActive(true);
        row.data = slot;
        row.UpdateUpgrade();
    }

    private void HideRow(int p)
    {
        // Only hides: the row stays in _started and is shut down with the popup.
        if (p < slotProgress.Length && slotProgress[p] is { } row)
            row.SceneObject.SetActive(false);
    }

    private static bool HasContent(Slot s) => !string.IsNullOrEmpty(s.content.Value);

    protected override void OnUpdateUI()
    {
        if (slots is not { } list)
            return;
        // Covers positions 2 and 3 only, and only ever shows. A rect appears when its own slot or
        // the one before it is open: with slots 1 and 2 open and 3 and 4 locked, slot 3's rect
        // shows and slot 4's stays hidden.
        for (var p = 2; p < list.Count && p != 4 && p < slotsRects.Length; p++)
            if (slotsRects[p] is { } rect && (!list[p - 1].locked.Value || !list[p].locked.Value))
                rect.SetActive(true);
        ShowVip(list);
        Show(unlockSlot1, list.Count > 1 && list[1].locked.Value);
        Show(unlockSlot2, list.Count > 2 && list[2].locked.Value);
        Show(unlockSlot3, list.Count > 3 && list[3].locked.Value);
        for (var p = 0; p < list.Count; p++)
        {
            var s = list[p];
            // A locked slot's content is not drawn, except for the VIP slot, which keeps its row
            // even while locked.
            if (HasContent(s) && (!s.locked.Value || s.IsVIPSlot))
                ShowRow(p, s);
            else
                HideRow(p);
        }
    }

    /// <summary>
    /// The advert needs a device with subscriptions, a player who is not VIP, and a fifth slot that
    /// is missing or whose content is null.
    /// </summary>
    private void ShowVip(ObservableList<Slot> list) =>
        Show(vipContent, context.Device.HasSubscription && context.Player.User?.vip.Value != true && (list.Count <= 4 || list[4].content.Value == null));

    /// <summary>The rows' timers follow the clock.</summary>
    public class Init : ContextState<UnavailableSlotPopupControl>
    {
        public override Result Update()
        {
            var popup = Context;
            // A row becomes active only through ShowRow, so the ActiveSelf test also keeps rows
            // that were never initialized from being updated.
            if (popup.slots is { } list)
                for (var p = 0; p < list.Count && p < popup.slotProgress.Length; p++)
                    if (HasContent(list[p]) && popup.slotProgress[p] is { } row && row.SceneObject.ActiveSelf)
                        row.UpdateUpgrade();
            return Result.Continue;
        }
    }

    private void OnSlotUpdate(ObservableListChangeType type, int index)
    {
        if (slots is not { } list || context.Player.User is not { } user)
            return;
        // An index outside the list means all slots are redrawn. In a list of five, index 2
        // redraws only position 2, while -1 or 7 redraws every position.
        var changed = index >= 0 && index < list.Count ? index : -1;
        for (var p = 0; p < list.Count; p++)
        {
            if (changed >= 0 && p != changed)
                continue;
            var s = list[p];
            if (p is >= 1 and <= 3)
            {
                // The unlock button and the progress row take turns: the button shows while the
                // slot is locked, the row once it is open and filled.
                Show(p == 1 ? unlockSlot1 : p == 2 ? unlockSlot2 : unlockSlot3, s.locked.Value);
                if (!s.locked.Value && HasContent(s))
                    ShowRow(p, s);
                else
                    HideRow(p);
            }
            else if (p == 4)
            {
                ShowVip(list);
                if (user.vip.Value && HasContent(s))
                    ShowRow(p, s);
                else
                    HideRow(p);
            }
            else if (HasContent(s))
            {
                ShowRow(p, s);
            }
            // A pass over the whole list can reach this for several slots; _processSent and the
            // emptied upgradableCardUid keep each job from being sent twice.
            if (s.IsUnlocked && !HasContent(s))
                OnSlotFreed();
        }
    }

    /// <summary>A slot has just become free: the pending won box takes it, else the pending upgrade.</summary>
    private void OnSlotFreed()
    {
        // The only caller has already checked that there is a user.
        var user = context.Player.User!;
        if (!string.IsNullOrEmpty(user.boxNext.Value))
        {
            // While the won box cannot be sent, the pending upgrade waits too, since the box goes
            // first.
            if (_processSent || context.Requests.Send(new ProcessBox(true)) == -1)
                return;
            _processSent = true;
            // Emptied locally at once, so the next free slot does not find the same box still
            // pending.
            user.boxNext.Value = "";
            Utils.Fire(onAssignToSlot);
            // With another popup on top, this one stays open beneath it.
            if (BoxWindows.IsTopPopup(this))
                OnClose();
            return;
        }
        if (!string.IsNullOrEmpty(upgradableCardUid))
            StartNextUpgrade();
    }

    /// <summary>Starts the pending upgrade when the player still has every copy it needs.</summary>
    public void StartNextUpgrade()
    {
        if (string.IsNullOrEmpty(upgradableCardUid) || context.Player.User is not { } user || user.FindCardByUid(upgradableCardUid) is not { } card)
            return;
        // A card without an upgrade list needs no copies and goes straight to the request.
        if (card.upgrade is { } needs)
            foreach (var (uid, count) in needs)
            {
                var owned = user.cards.FirstOrDefault(c => c.uid == uid);
                // The need is rounded down before it is compared, so a need of 2.7 would be met by
                // 2 copies. One card missing or short stops the upgrade, and its uid stays
                // pending.
                if (owned == null || owned.count.Value < Math.Floor((double)count))
                    return;
            }
        // On -1 the uid is kept, so the next slot that comes free tries again.
        if (context.Requests.Send(new UpgradeCard(card.uid)) == -1)
            return;
        upgradableCardUid = "";
        Utils.Fire(onAssignToSlot);
        OnClose();
    }

    public void OnClose()
    {
        // Listeners are told before the window closes.
        Utils.Fire(onExitPopup);
        BoxWindows.Close(this);
    }

    public void OnBuySlot2() => BuySlot(2);

    public void OnBuySlot3() => BuySlot(3);

    public void OnBuySlot4() => BuySlot(4);

    /// <summary>
    /// Takes the slot number, 2 to 4, not the list position; the opened popup reads it back as
    /// slotIndex and prices the slot by it. Nothing happens when the popup does not open.
    /// </summary>
    private void BuySlot(int index)
    {
        if (context.Open<UnlockSlotPopupControl>(WindowsManager.MenuLayer.Popup, true, true) is { } popup)
            popup.data = index;
    }

    public void OnExitToShopVIP()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The store is asked for its section first, then the menu change is announced, and only
        // then does this popup close, which fires onExitPopup as well.
        Utils.Fire(context.Session.Events?.onGotoStore, HubStoreControl.Section.Features);
        Utils.Fire(onChangeMenu);
        OnClose();
    }

    /// <summary>Declared for the card window, which listens; this popup never raises it.</summary>
    internal void RaiseCompleteUpgrade() => Utils.Fire(onCompleteUpgrade);

    private static void Show(Component? c, bool on)
    {
        if (c is { IsDestroyed: false })
            c.SceneObject.SetActive(on);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false })
            o.SetActive(on);
    }

    private static void SetText(LayeredTextControl? t, string value)
    {
        if (t != null)
            t.text = value;
    }
}
