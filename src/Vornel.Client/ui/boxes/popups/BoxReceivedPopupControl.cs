/*
 * Drives the popup for a won box, whose uid arrives as the control's data. Initialize binds the
 * buttons and starts a state machine; OnUpdateUI then fills the texts, picks the buttons by
 * whether a slot is set and lets CheckTimer begin counting through UpdateTimer. An action for the
 * server sends its request first, and only when that went out marks _sent and closes the popup.
 * The popup also closes when a pending box expires, or when the player's boxNext is found empty
 * while it is on top. Slot must be set before the data, because OnUpdateUI reads it.
 */
using System.Globalization;
using Vornel.Engine.Effects;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// A box won in a match. Without a slot it is the pending won box, kept by the server until it expires: the
/// player puts it in a free slot, discards it or opens it now for gems. With a slot the server has placed it
/// there: the popup tells when it opens and offers a VIP drop, a video that shortens the wait, and a confirm.
/// </summary>
public partial class BoxReceivedPopupControl : ObjectControl
{
    public Image? mainImage;
    public LayeredTextControl? title;
    public LayeredTextControl? boxNameText;
    public TweenerButtonController? discardButton;
    public LayeredTextControl? discardText;
    public TweenerButtonController? assignButton;
    public LayeredTextControl? assignText;
    public TweenerButtonController? openNowButton;
    public LayeredTextControl? openNowText;
    public LayeredTextControl? normalCost;
    public LayeredTextControl? timerText;
    public LayeredTextControl? packTimerText;
    public ParticleEffect? ps;
    public TweenerButtonController? discardVipButton;
    public LayeredTextControl? discardVipText;
    public TweenerButtonController? watchAdButton;
    public LayeredTextControl? watchAdText;
    public LayeredTextControl? watchAdSavedTime;
    public TweenerButtonController? acknowledgeBoxButton;
    public LayeredTextControl? acknowledgeText;

    private Slot? _slot;
    private ContextScheduledMachine<BoxReceivedPopupControl>? _boxReceivedMachine;
    private UnavailableSlotPopupControl? _unavailableSlotPopup;
    private Control? _addGoldPopup;
    /// <summary>
    /// The hub bar this popup raised, kept so that Shutdown lowers the same one, and only once.
    /// </summary>
    private HubOverlayControl? _overlay;
    /// <summary>
    /// False until OnUpdateUI has a uid. The machine already starts in Initialize, when slot and
    /// expiry may not be known; without this flag a popup still waiting for its data could be taken
    /// for an expired box and close.
    /// </summary>
    private bool _enableMachine;
    /// <summary>
    /// Set once a request has gone out, so a second tap while the popup closes sends nothing more;
    /// Initialize resets it.
    /// </summary>
    private bool _sent;
    private readonly CountdownText _countdown = new();
    /// <summary>
    /// Created once and reused, so the handlers removed in ForgetUnavailable are the very ones that
    /// OnAssign added.
    /// </summary>
    private Action? _onUnavailableClose;
    private Action? _onUnavailableChangeMenu;

    /// <summary>The slot of slot mode; set by the creator before the data.</summary>
    public Slot? Slot
    {
        get => _slot;
        set => _slot = value;
    }

    public string? BoxId => data as string;

    /// <summary>
    /// Null when the data is no string, the tables are not loaded or they lack this uid; callers
    /// must allow for that.
    /// </summary>
    public PackData? packData => BoxId is { } uid ? context.Player.Data?.packs?.GetValueOrDefault(uid) : null;

    public UnavailableSlotPopupControl? unavailableSlotPopup => _unavailableSlotPopup;

    /// <summary>
    /// Refuses to go back, so the popup leaves through its buttons, the expiry or an emptied
    /// boxNext.
    /// </summary>
    public override bool CanGoBack() => false;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(discardButton, OnDiscard);
        bindings.Tap(openNowButton, OnOpenNow);
        bindings.Tap(assignButton, OnAssign);
        bindings.Tap(discardVipButton, OnDiscardVip);
        bindings.Tap(watchAdButton, OnWatchAd);
        bindings.Tap(acknowledgeBoxButton, OnAcknowledge);
        if (context.Player.User is { } user)
            bindings.Observe(user.boxNext, OnBoxNextChanged);
        ps?.SceneObject.SetActive(false);
        _overlay = BoxPopupKit.RaiseCurrencyMenu(context);
        _sent = false;
        _boxReceivedMachine = new ContextScheduledMachine<BoxReceivedPopupControl>(this);
        _boxReceivedMachine.Start(new CheckTimer(), true);
        SetText(discardText, context.Texts.Text("discard"));
    }

    protected override void Shutdown()
    {
        BoxPopupKit.LowerCurrencyMenu(ref _overlay);
        _boxReceivedMachine?.Stop();
        _boxReceivedMachine = null;
        ForgetUnavailable();
        _addGoldPopup = null;
        _slot = null;
        _enableMachine = false;
        base.Shutdown();
    }

    // Shown again (the window over it closed): the box may have gone meanwhile.
    protected override void OnEnable()
    {
        base.OnEnable();
        OnBoxNextChanged(null, context.Player.User?.boxNext.Value);
    }

    /// <summary>
    /// Ignores its arguments and reads the current value, which lets OnEnable call it too. A popup
    /// covered by another window stays, and the check runs again when it is enabled.
    /// </summary>
    private void OnBoxNextChanged(string? previous, string? next)
    {
        if (string.IsNullOrEmpty(context.Player.User?.boxNext.Value) && BoxWindows.IsTopPopup(this))
            Close();
    }

    /// <summary>Closes this popup and the need-gems popup it opened, never another window on top.</summary>
    public void Close()
    {
        if (_addGoldPopup is { IsDestroyed: false } gems)
            BoxWindows.Close(gems);
        _addGoldPopup = null;
        BoxWindows.Close(this);
    }

    protected override void OnUpdateUI()
    {
        if (BoxId is not { } uid)
            return;
        _enableMachine = true;
        // Both formats keep a {0} for the countdown to fill. The slot text gets one appended,
        // while the expiry text has its own: "Ends {0}" would become "Ends", the time sprite, then
        // {0}.
        _countdown.Reset(_slot != null ? context.Texts.Text("opens_in") + " {0}"
            : context.Texts.Text("expires_in").Replace("{0}", "<sprite name=Time> {0}", StringComparison.Ordinal));
        UI.PlayUISound(static s => s.menuUIMatchReward);
        var pack = packData;
        // A box the tables do not know keeps its actions; its picture, unlock time and price are left out.
        Show(mainImage, pack != null);
        if (pack != null && mainImage != null)
            BoxPopupKit.Picture(mainImage, uid);
        SetText(boxNameText, context.Texts.Text(BoxPopupKit.BoxNameKey(uid)));
        if (ps != null)
        {
            ps.Clear(true);
            ps.SceneObject.SetActive(true);
            ps.Play(true);
        }
        SetText(title, context.Texts.Text("match_reward"));
        SetText(assignText, context.Texts.Text("assign_to_slot"));
        SetText(openNowText, context.Texts.Text("open_now"));
        Show(normalCost, pack != null);
        Show(timerText, pack != null);
        if (pack != null)
        {
            SetText(normalCost, "<sprite=29>" + Utils.FormatNumber(pack.UnlockCost, ','));
            SetText(timerText, "<sprite name=Time> " + Utils.FormatTimeSpan(TimeSpan.FromHours(pack.UnlockHours), false));
        }
        var slotMode = _slot != null;
        Show(discardButton, !slotMode);
        Show(assignButton, !slotMode);
        Show(openNowButton, !slotMode);
        Show(discardVipButton, slotMode);
        // Availability is read only at this update; WatchVideo checks it again at the tap, as the
        // video may be gone by then.
        Show(watchAdButton, slotMode && BoxPopupKit.VideoOffered(context));
        Show(acknowledgeBoxButton, slotMode);
        if (_slot is { } s)
        {
            SetText(discardVipText, context.Texts.Text("discard"));
            SetText(watchAdText, context.Texts.Text("watch_video"));
            // The saving shown is the one WatchVideo stores for the confirmation: a slot of 10800
            // seconds with a share of 0.25 gives 2700 seconds, or 45 minutes.
            SetText(watchAdSavedTime, string.Format(CultureInfo.InvariantCulture, context.Texts.Text("skip_ad"),
                "<sprite=14>" + Utils.FormatTimeSpan(BoxPopupKit.VideoSaving(s, context.Player.Data), true)));
            SetText(acknowledgeText, context.Texts.Text("confirm"));
        }
    }

    // ---- the timer

    /// <summary>Writes the countdown when its second changes; true once a pending box has expired.</summary>
    public bool UpdateTimer()
    {
        if (!_enableMachine)
            return false;
        if (_slot is { } s)
        {
            // Slot mode never reports expiry: SecondsUntil stops at 0 and the method returns
            // false, so the timer alone does not close the popup.
            var left = BoxPopupKit.SecondsUntil(s.localCompletesAt);
            if (_countdown.Changed(left) && packTimerText != null)
                _countdown.Write(packTimerText, left);
            return false;
        }
        // Without a user this is the default date, long past, so the box counts as expired.
        var expireAt = context.Player.User?.boxNextExpireAt ?? default;
        // Tested on the exact time, before rounding: with 400 ms left the popup shows 1 second,
        // and at 0 or less it reports expiry without writing 0.
        if ((expireAt - BoxPopupKit.Now).TotalMilliseconds <= 0)
            return true;
        var seconds = BoxPopupKit.SecondsUntil(expireAt);
        if (_countdown.Changed(seconds) && packTimerText != null)
            _countdown.Write(packTimerText, seconds);
        return false;
    }

    public class CheckTimer : ContextState<BoxReceivedPopupControl>
    {
        public override Result Update() => Context.UpdateTimer() ? Result.TransitionTo(new BoxExpired()) : Result.Continue;
    }

    /// <summary>The pending box expired: the popup goes, with the need-gems popup it may have opened over it.</summary>
    public class BoxExpired : ContextState<BoxReceivedPopupControl>
    {
        public override Result Update() => Result.Stop;

        public override void TransitionOut()
        {
            Context.Close();
            base.TransitionOut();
        }
    }

    // ---- choice mode

    public void OnDiscard()
    {
        // A failed send returns -1 and leaves _sent false, so the player can tap again.
        if (_sent || context.Requests.Send(new ProcessBox(false)) == -1)
            return;
        _sent = true;
        Close();
        // The current box is held both in Due and on the user, and the two are emptied together.
        if (!string.IsNullOrEmpty(context.Due.BoxCurrent))
        {
            context.Due.BoxCurrent = "";
            if (context.Player.User is { } user)
                user.boxCurr.Value = "";
        }
    }

    public void OnAssign()
    {
        if (_sent || context.Player.User is not { } user)
            return;
        if (user.HasFreeSlot)
        {
            if (context.Requests.Send(new ProcessBox(true)) == -1)
                return;
            _sent = true;
            Close();
            return;
        }
        // No free slot: nothing is sent yet and _sent stays false, as the choice moves to the
        // popup opened below.
        var screens = context.Screens;
        if (screens.Template<UnavailableSlotPopupControl>() is not { } template)
            return;
        var popup = Control.Clone(template, context, usePool: false);
        // Must run before the new popup is stored, since it clears the field; it also unhooks an
        // earlier popup.
        ForgetUnavailable();
        _unavailableSlotPopup = popup;
        popup.boxControl = this;
        popup.data = user.slots;
        _onUnavailableClose ??= OnUnavailablePopupClose;
        _onUnavailableChangeMenu ??= OnUnavailablePopupChangeMenu;
        popup.onExitPopup += _onUnavailableClose;
        popup.onChangeMenu += _onUnavailableChangeMenu;
        popup.onAssignToSlot += _onUnavailableChangeMenu;
        screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, false, false);
    }

    private void ForgetUnavailable()
    {
        if (_unavailableSlotPopup is { } popup)
        {
            popup.onExitPopup -= _onUnavailableClose;
            popup.onChangeMenu -= _onUnavailableChangeMenu;
            popup.onAssignToSlot -= _onUnavailableChangeMenu;
            // Clears the link only while it still points here, so another control's claim is left
            // alone.
            if (popup.boxControl == this)
                popup.boxControl = null;
        }
        _unavailableSlotPopup = null;
    }

    public void OnUnavailablePopupClose() => ForgetUnavailable();

    public void OnUnavailablePopupChangeMenu()
    {
        ForgetUnavailable();
        if (BoxWindows.IsTopPopup(this))
            Close();
    }

    public void OnOpenNow()
    {
        if (_sent || context.Player.User is not { } user || BoxId is not { } uid)
            return;
        var cost = packData?.UnlockCost ?? 0;
        if (user.gems.Value < cost)
        {
            _addGoldPopup = BoxPopupKit.NeedCurrency(GoldAddedPopupControl.Mode.Gems, context);
            return;
        }
        // Set before the send so it is in place when the answer comes, and put back to false if
        // nothing went out.
        context.Session.Memory.Boxes.FromSlot = true;
        if (context.Requests.Send(new OpenPack(Pack: uid, Slot: null, Type: "BOX", Cost: cost)) == -1)
        {
            context.Session.Memory.Boxes.FromSlot = false;
            return;
        }
        _sent = true;
        Close();
        context.Screens.FadeToOpaque(BoxPopupKit.PACK_FADE_SECONDS);
    }

    // ---- slot mode

    public void OnDiscardVip()
    {
        if (_sent)
            return;
        // A missing user counts as no VIP; the offer opens and _sent stays false, so this popup
        // can still be used afterwards.
        if (context.Player.User?.vip.Value != true)
        {
            context.Open<StoreFeaturedVipControl>(WindowsManager.MenuLayer.Popup);
            return;
        }
        if (context.Requests.Send(new SkipPack(_slot?.index ?? 0)) == -1)
            return;
        _sent = true;
        Close();
    }

    public void OnWatchAd()
    {
        // WatchVideo itself names the slot to the server and records the saving; when it returns
        // false this popup stays open for another try.
        if (_sent || !BoxPopupKit.WatchVideo(_slot, context))
            return;
        _sent = true;
        Close();
    }

    public void OnAcknowledge() => Close();

    private static void Show(Component? c, bool on)
    {
        if (c is { IsDestroyed: false })
            c.SceneObject.SetActive(on);
    }

    private static void SetText(LayeredTextControl? t, string value)
    {
        if (t != null)
            t.text = value;
    }
}
