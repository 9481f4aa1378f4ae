using System.Globalization;
using Vornel.Engine.Platform;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

// The upgrade flow of the detail window: upgrade now for gold or, through the instant upgrade popup, for gems; the
// timed upgrade in a slot, its progress, its acknowledgement and the video that shortens it; the level-up panel.
public partial class DetailCardControl
{
    public const string IDLE_STATE = "DetailCardIdle";

    private bool _upgradeCardSent;

    public bool CanUpgrade() => context.Player.User?.HasFreeSlot == true;

    public void UpdateUpgradePanel(bool upgradeStarted)
    {
        var c = owned;
        var maxed = c?.isLevelMaxed() == true;
        Show(upgradePanelContent, c != null && !maxed);
        Show(maxLevelText, c != null && maxed);
        Show(upgradeAlertIcon, c?.IsForcedUpgradableNow == true);
        RedrawRequestButton();
        if (upgradeNowButtonTweener != null)
            upgradeNowButtonTweener.canBeClicked = c != null && (c.IsUpgradableNow || c.IsForcedUpgradableNow);
        Show(upgradeCostPanel, c?.IsUpgradableNow == true);
        if (c == null || maxed)
            SetText(maxLevelText, Text("max_level"));
        // The server takes the table's gold for every upgrade, the upgrade lesson's too: the label says so.
        else if (c.GoldUpgradeCost == 0 && c.IsUpgradableNow)
            SetText(upgradeCostText, Text("free").ToUpperInvariant());
        else
            SetText(upgradeCostText, c.IsUpgradableNow ? "<sprite=59>" + Utils.FormatNumber(c.GoldUpgradeCost, ',') : "");
        SetText(upgradeTimerText, "");
    }

    /// <summary>The window's look lets a tap through only once it has settled.</summary>
    private bool IsIdle()
    {
        if (stateAnimator == null || stateAnimator.IsDestroyed)
            return true;
        var state = stateAnimator.GetCurrentState(0);
        return state.IsName(IDLE_STATE) || state.NormalizedTime >= 1.5f;
    }

    public void OnUpgradeNowClick()
    {
        if (!IsIdle())
            return;
        UpgradeNow();
    }

    private void UpgradeNow()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (owned is not { } c || context.Player.User is not { } user)
            return;
        if (c.IsUpgradableNow)
        {
            if (user.gold.Value < c.GoldUpgradeCost)
            {
                OpenAddGold(GoldAddedPopupControl.Mode.Gold);
                return;
            }
            ShowLevelUp(true, true, true);
            context.Requests.Send(new ForceUpgrade(c.uid, c.GoldUpgradeCost));
        }
        else if (c.IsForcedUpgradableNow || _forceUpgrade)
        {
            if (!_forceUpgrade)
            {
                if (_forcedUpgradePopup is { IsDestroyed: false })
                    return;
                OpenInstantUpgrade(c);
                return;
            }
            _forceUpgrade = false;
            var cost = c.GetUpgradeFullCost();
            ShowLevelUp(true, true, true);
            context.Requests.Send(new ForceUpgrade(c.uid, cost));
        }
        else
        {
            return;
        }
        if (upgradeNowButtonTweener != null)
            upgradeNowButtonTweener.canBeClicked = c.IsUpgradableNow || c.IsForcedUpgradableNow;
    }

    private void OpenInstantUpgrade(Card c)
    {
        if (context.Screens.Template<InstantUpgradePopupControl>() is not { } template)
            return;
        var popup = Control.Clone(template);
        popup.fromDetail = true;
        popup.detailsButton?.SceneObject.SetActive(false);
        popup.onConfirmUpgrade += OnConfirmForcedUpgrade;
        popup.onClose += OnUpgradePopupClose;
        popup.data = c;
        _forcedUpgradePopup = popup;
        HideFigurine();
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, false, true);
    }

    /// <summary>
    /// The popup confirmed with enough gems: the upgrade goes at once, whatever the window's look is doing, since
    /// the popup marks the offer bought and no later tap could send it.
    /// </summary>
    public void OnConfirmForcedUpgrade()
    {
        ShowFigurine();
        _forceUpgrade = true;
        UpgradeNow();
    }

    public void OnUpgradePopupClose()
    {
        if (_forcedUpgradePopup == null)
            return;
        _forcedUpgradePopup.onConfirmUpgrade -= OnConfirmForcedUpgrade;
        _forcedUpgradePopup.onClose -= OnUpgradePopupClose;
        ShowFigurine();
        _forcedUpgradePopup = null;
    }

    public void OnUpgradeCard()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (owned is not { } c || context.Player.User is not { } user)
            return;
        if (c.upgrade != null)
            foreach (var (uid, required) in c.upgrade)
                if (user.FindCardByUid(uid) is not { } have || have.count.Value < required)
                {
                    context.Screens.PushMessage(Text("upgrade_denied"), white: false);
                    return;
                }
        // Once until the slot that holds the card arrives.
        if (c.IsUpgrading || _upgradeCardSent)
            return;
        if (CanUpgrade())
        {
            _upgradeCardSent = true;
            context.Requests.Send(new UpgradeCard(c.uid));
            OnCardUpgrade();
            return;
        }
        HideFigurine();
        levelUpControl?.fxParent?.SceneObject.SetActive(false);
        _unavailableSlotControl = context.Open<UnavailableSlotPopupControl>(WindowsManager.MenuLayer.Popup, false, true);
        // The popup starts this card's upgrade as soon as a slot frees.
        if (_unavailableSlotControl is UnavailableSlotPopupControl waiting)
            waiting.upgradableCardUid = c.uid ?? "";
        if (_unavailableSlotControl is ObjectControl slots)
            slots.data = user.slots;
    }

    public void OnCardUpgrade()
    {
        if (owned is not { } c)
            return;
        _hasUpdatedUpgradePanel = false;
        Show(upgradeNowButtonPanel, false);
        var next = c.NextUpgrade();
        SetText(ownedAmount, "x" + Math.Max(0, c.count.Value - (next?.count ?? 0)).ToString(CultureInfo.InvariantCulture));
        var duration = Utils.FormatTimeSpan(TimeSpan.FromSeconds(Math.Max(0, (next?.duration ?? 0) - 1)), false);
        SetText(upgradeTimerText, duration);
        SetText(topUpgradeTimerText, duration);
        // Until the slot arrives the price to finish is not known: the full duration's price stands in.
        var minutes = (next?.duration ?? 0) / 60.0;
        var perMinute = context.Player.Data?.constants?.slot_gems_per_minute ?? 0;
        SetText(forceAcknowledgeCostText, "<sprite=29>" + Math.Max(1, (long)Math.Round(minutes * perMinute, MidpointRounding.ToEven))
            .ToString(CultureInfo.InvariantCulture));
        SetSlider(topUpgradeSlider, 0);
        SetSlider(bottomUpgradeSlider, 0);
        Show(topActiveUpgradeContent, true);
        Show(bottomActiveUpgradeContent, true);
        Show(topUnactiveUpgradeContent, false);
        Show(bottomInactiveUpgradeContent, false);
    }

    public void OnAcknowledge()
    {
        if (owned is not { } c || context.Player.User is not { } user || c.SlotIndex < 0)
            return;
        var forced = !c.IsAcknowledgeable;
        if (forced && user.gems.Value < c.ForceAcknowledgeCost)
        {
            OpenAddGold(GoldAddedPopupControl.Mode.Gems);
            return;
        }
        ShowLevelUp(true, true, true);
        if (forced)
            context.Requests.Send(new ForceAcknowledge(c.SlotIndex));
        else
            context.Requests.Send(new AcknowledgeUpgrade(c.SlotIndex));
    }

    private void OpenAddGold(GoldAddedPopupControl.Mode mode)
    {
        _addGoldPopup = context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false, usePool: true);
        if (_addGoldPopup is ObjectControl popup)
            popup.data = mode;
        if (_addGoldPopup != null)
            HideFigurine();
    }

    /// <summary>The currency popup went (closed, or back to the pool): the figurine shows again.</summary>
    public void OnExitAddGold()
    {
        _addGoldPopup = null;
        ShowFigurine();
    }

    private void WatchAddGold()
    {
        if (_addGoldPopup != null && (_addGoldPopup.IsDestroyed || !_addGoldPopup.SceneObject.ActiveInHierarchy))
            OnExitAddGold();
    }

    /// <summary>
    /// Asks for a video for the card's slot as the box slots do: the slot is named to the server as the video is
    /// asked for (the server takes the time off once the video is rewarded) and the saving kept for the popup.
    /// </summary>
    public void OnWatchVideo()
    {
        if (!PlatformServices.Ads.IsRewardedVideoAvailable)
            return;
        BoxPopupKit.WatchVideo(owned is { SlotIndex: >= 0 } c ? context.Player.User?.FindSlotByIndex(c.SlotIndex) : null, context);
    }

    private bool VideoOffered(Card c)
    {
        if (!PlatformServices.Ads.IsRewardedVideoAvailable || context.Player.User?.FindSlotByIndex(c.SlotIndex) is not { } slot)
            return false;
        return slot.videoAds < (context.Player.Data?.constants?.video_watch_minutes_skipped_max ?? 0);
    }

    /// <summary>Per frame: the running upgrade's timer, bars, gem price and video, or the ready look.</summary>
    private void UpdateProgress()
    {
        if (owned is { } c && c.IsUpgrading && !c.isLevelMaxed())
        {
            _upgradeCardSent = false;
            // The panel's redraw empties the timer: it runs first, and the timer is written again after it.
            if (!_hasUpdatedUpgradePanel)
            {
                UpdateUpgradePanel(false);
                _hasUpdatedUpgradePanel = true;
                ForgetShown();
            }
            if (c.IsAcknowledgeable)
            {
                if (_shownTimerSeconds != long.MaxValue)
                {
                    _shownTimerSeconds = long.MaxValue;
                    SetText(upgradeTimerText, Text("upgrade_completed"));
                    SetText(topUpgradeTimerText, Text("upgrade_completed"));
                }
                SetSlider(topUpgradeSlider, 100);
                SetSlider(bottomUpgradeSlider, 100);
                if (acknowledgeButtonTweener != null && !acknowledgeButtonTweener.canBeClicked)
                    acknowledgeButtonTweener.canBeClicked = true;
                Show(upgradeInProgressText, false);
                Show(forceAcknowledgeCostContent, false);
                Show(watchVideoButton, false);
            }
            else
            {
                var left = c.CompletesAt;
                var seconds = (long)Math.Floor(left.TotalSeconds);
                if (seconds != _shownTimerSeconds)
                {
                    _shownTimerSeconds = seconds;
                    var text = Utils.FormatTimeSpan(left, false);
                    SetText(upgradeTimerText, text);
                    SetText(topUpgradeTimerText, text);
                }
                var progress = 100 - 100 * Remaining(c);
                if (Math.Abs(progress - _shownProgress) > 0.05f)
                {
                    _shownProgress = progress;
                    SetSlider(topUpgradeSlider, progress);
                    SetSlider(bottomUpgradeSlider, progress);
                }
                Show(upgradeInProgressText, true);
                Show(forceAcknowledgeCostContent, true);
                var cost = c.ForceAcknowledgeCost;
                if (cost != _shownForceCost && forceAcknowledgeCostText != null)
                {
                    _shownForceCost = cost;
                    forceAcknowledgeCostText.text = "<sprite=29>" + cost.ToString(CultureInfo.InvariantCulture);
                }
                if (forceAcknowledgeCostText != null)
                {
                    var colour = (context.Player.User?.gems.Value ?? 0) < cost ? cannotUpgradeMat : canUpgradeMat;
                    if (forceAcknowledgeCostText.topColor != colour)
                        forceAcknowledgeCostText.topColor = colour;
                }
                var video = VideoOffered(c);
                Show(watchVideoButton, video);
                if (video && context.Player.Data?.constants is { } k && context.Player.User?.FindSlotByIndex(c.SlotIndex) is { } slot)
                {
                    var skip = k.video_watch_minutes_skipped;
                    SetText(watchVideoButtonText, left.TotalMinutes > skip
                        ? string.Format(CultureInfo.InvariantCulture, Text("skip_ad"), Utils.FormatTimeSpan(TimeSpan.FromSeconds(slot.Duration * skip), true))
                        : Text("upgrade_complete_now"));
                }
            }
            return;
        }
        if (owned == null || readyIndicator == null || !readyIndicator.SceneObject.ActiveInHierarchy)
            return;
        var wanted = _isUpgradableNow ? UPGRADE_READY : UPGRADE_NOT_READY;
        if (readyIndicator.current != wanted)
            readyIndicator.Play(wanted);
    }

    private int _durationLevel = -1;
    private long _duration;

    /// <summary>The share of the upgrade still to run, as the slot has it; the level's duration is looked up once per level.</summary>
    private float Remaining(Card c)
    {
        if (c.level.Value != _durationLevel)
        {
            _durationLevel = c.level.Value;
            _duration = c.NextUpgrade()?.duration ?? 0;
        }
        return _duration > 0 ? (float)(c.CompletesAt.TotalSeconds / _duration) : 0f;
    }

    private void ForgetShown()
    {
        _shownTimerSeconds = long.MinValue;
        _shownRequestSeconds = long.MinValue;
        _shownForceCost = -1;
        _shownProgress = -1;
    }

    public void OnFinishLevelUp()
    {
        ShowLevelUp(false, true, true);
        Trigger(levelUpAnimator, "Reset", "LevelUp");
        UpdateUI(false);
        _isUpgradableNow = owned?.IsUpgradableNow == true;
        readyIndicator?.Play(_isUpgradableNow ? UPGRADE_READY : UPGRADE_NOT_READY);
        // The stat rows' own level-up look is instant here: its end follows at once.
        OnLevelUpAnimFinished(default, 0);
    }

    public void OnLevelUpAnimFinished(Engine.Animation.StateInfo state, int layer)
    {
        if (levelUpAnimator is { IsDestroyed: false } animator)
            animator.SetTrigger("Reset");
        hp?.OnUnitUpgrade();
        speed?.OnUnitUpgrade();
        atk1?.OnUnitUpgrade();
        if (secondAttackData != null)
            atk2?.OnUnitUpgrade();
    }
}
