/*
 * Runs the daily reward calendar and its day tiles. The popup clones one tile per day up to the
 * constants' dailyMaxReward, and each tile compares its zero-based day with the player's streak:
 * lower is claimed, equal is today, higher is still to come. Popup and tiles observe the same
 * Daily values, so a change of claimable or streak redraws them without the popup calling its
 * tiles. A claim reads the reward at the streak's index, shows the notification and sends
 * ClaimDailyReward, directly for currency or from the card selector's callback for cards.
 */
using System.Globalization;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The daily reward calendar: a tile per day of the constants' rewards and the claim of today's, in currency at
/// once or, for cards, after the player picks the card. The hub's checks open it by themselves.
/// </summary>
public partial class DailyRewardPopupControl : Control
{
    public LayeredTextControl? title, description, claimButtonText;
    public ButtonController? exitButton;
    public DailyRewardDayPopupControl? dayTemplate;
    public Transform? dayContent;
    public TweenerButtonController? claimButton;
    public StateAnimator? animator;

    /// <summary>
    /// The clones this popup made and must destroy itself; Shutdown empties the list.
    /// </summary>
    private readonly List<DailyRewardDayPopupControl> _days = new();

    private Daily? Daily => context.Player.User?.daily;

    public IReadOnlyList<DailyRewardDayPopupControl> Days => _days;

    /// <summary>
    /// One key per user, so accounts on the same device keep separate times. A null id gives the
    /// bare prefix.
    /// </summary>
    public static string LastSeenKey(string? userId) => "DailyRewardLastSeen:" + userId;

    protected override void Initialize()
    {
        base.Initialize();
        if (Daily is { } daily)
            bindings.Observe(daily.claimable, OnClaimableChanged);
        // Without constants the count is 0 and the calendar opens with no tiles.
        var count = context.Player.Data?.constants?.dailyMaxReward ?? 0;
        for (var i = 0; i < count && dayTemplate != null && dayContent != null; i++)
        {
            var day = Control.Clone(dayTemplate, usePool: false);
            // The tile's day must be set before it can draw, because OnUpdateUI returns early
            // while data is not a Data.
            day.data = new DailyRewardDayPopupControl.Data(i);
            day.SetParent(dayContent);
            Place(day, i, count);
            day.SceneObject.SetActive(true);
            _days.Add(day);
        }
        bindings.Tap(claimButton, OnClaim);
        bindings.Click(exitButton, OnExit);
        animator?.Play("TransitionIn");
        UpdateUI();
        // Opening the calendar counts as seeing it, whether or not anything is claimed. The time
        // is stored as epoch milliseconds in invariant text, so a reader must parse it the same
        // way.
        StoredSettings.Current.SetString(LastSeenKey(context.Player.User?.id), Utils.NowEpochMs.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Shutdown()
    {
        foreach (var day in _days)
            Destroy(day);
        _days.Clear();
        base.Shutdown();
    }

    public void UpdateUI()
    {
        if (title != null)
            title.text = HomeText.Get(context.Texts, "daily_reward_title");
        if (description != null)
            description.text = HomeText.Get(context.Texts, "daily_reward_description");
        if (claimButtonText != null)
            claimButtonText.text = HomeText.Get(context.Texts, "daily_reward_claim");
        // Comparing with true also turns the button off when there is no user or daily record.
        if (claimButton != null)
            claimButton.canBeClicked = Daily?.claimable.Value == true;
    }

    public void OnClaimableChanged(bool old, bool value) => UpdateUI();

    /// <summary>The reward of a day: "type:qty"; null past the calendar or for a value that does not parse.</summary>
    public static (string type, int qty)? Reward(StaticData? data, long day)
    {
        // The range is checked on the long before the cast, so the cast to int cannot overflow. A
        // null entry in the list also gives null.
        var rewards = data?.constants?.dailyRewards;
        if (rewards == null || day < 0 || day >= rewards.Count || rewards[(int)day] is not { } text)
            return null;
        // Splits at the first colon: "gold:100" has it at 4 and gives ("gold", 100). "gold" (-1)
        // and ":5" (0) have no type before a colon and give null, as does "rare:x", whose quantity
        // is not a number.
        var colon = text.IndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var qty))
            return null;
        return (text[..colon], qty);
    }

    /// <summary>
    /// Decides whether a claim pays at once or opens the card selector. Matching is case-sensitive,
    /// and "gem" is a prefix, so "gem" and "gems" both count; Picture uses the same prefix for its
    /// icon.
    /// </summary>
    public static bool IsCurrency(string type) => type == "gold" || type.StartsWith("gem", StringComparison.Ordinal);

    public void OnClaim()
    {
        // The streak doubles as the index of today's reward. The positional pattern does not match
        // a null reward, so an unparsable or missing entry stops here before any sound or request.
        if (Daily is not { claimable.Value: true } daily || Reward(context.Player.Data, daily.streak.Value) is not var (type, qty))
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (IsCurrency(type))
        {
            HubNotificationControl.ShowDailyRewardNotification(type, qty, null);
            var at = AchievementDailyGoalControl.Start(context.Screens.Windows, claimButton);
            // IsCurrency has let through only gold and the gem types, so the else branch means
            // gems. A further currency would need its own branch here.
            if (type == "gold")
                context.Effects.Fx?.ReceivedGold(qty, at);
            else
                context.Effects.Fx?.ReceivedGems(qty, at);
            Claimed(null);
            return;
        }
        // Nothing is claimed yet: the request goes out only when the selector calls OnCardSelected
        // with a card.
        CardSelectorPopupControl.Open(type, qty, OnCardSelected);
    }

    /// <summary>The card picked for a card reward.</summary>
    public void OnCardSelected(string uid)
    {
        // The reward is looked up again when the card is picked, so type and quantity follow the
        // streak at that moment rather than when the selector opened.
        if (Daily is not { } daily || Reward(context.Player.Data, daily.streak.Value) is not var (type, qty))
            return;
        HubNotificationControl.ShowDailyRewardNotification(type, qty, uid);
        Claimed(uid);
    }

    /// <summary>
    /// The shared end of both claim paths; card is null for currency and the picked uid for cards.
    /// </summary>
    private void Claimed(string? card)
    {
        context.Requests.Send(new ClaimDailyReward(card));
        // Turned off right after sending, without relying on claimable having changed by then, so
        // a second tap does not send another request.
        if (claimButton != null)
            claimButton.canBeClicked = false;
        context.Player.User?.UpdateLocalNotifications();
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}

/// <summary>One day of the calendar: past (claimed, darkened), today (claimable or counting down) or to come.</summary>
public partial class DailyRewardDayPopupControl : ObjectControl
{
    public sealed class Data(int day)
    {
        public readonly int day = day;
    }

    public SceneObject? backgroundLow, backgroundHigh;
    public LayeredTextControl? dayTextLow, dayTextHigh, dayTextYellow, rewardCountLow, rewardCountHigh;
    public Image? rewardImage, checkmark;
    public Material? rewardDarkened;
    public SceneObject? currentDayTimerContent, currentDayContent;
    public TextLabel? currentDayTimer, currentDayToday;

    /// <summary>
    /// True only while this tile is today's and not yet claimable. OnUpdateUI sets it and the
    /// Countdown state reads it to decide whether to write the time.
    /// </summary>
    private bool _updateTime;
    private ContextScheduledMachine<DailyRewardDayPopupControl>? _machine;
    private readonly HomeCountdown _countdown = new();

    /// <summary>
    /// Falls back to 0 without data, which looks like the first day; OnUpdateUI therefore checks
    /// data itself before using it.
    /// </summary>
    public int day => (data as Data)?.day ?? 0;

    public bool Counting => _updateTime;

    protected override void Initialize()
    {
        base.Initialize();
        _updateTime = false;
        if (context.Player.User?.daily is { } daily)
        {
            bindings.Observe(daily.streak, OnStreakChanged);
            bindings.Observe(daily.claimable, OnClaimableChanged);
        }
        _countdown.Reset();
        _machine = new ContextScheduledMachine<DailyRewardDayPopupControl>(this);
        // The state runs for the tile's whole life, since the tile may become today's while the
        // popup is open; on other tiles its Update does nothing.
        _machine.Start(new Countdown(), false);
    }

    protected override void Shutdown()
    {
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    public void OnStreakChanged(long old, long value) => UpdateUI();

    public void OnClaimableChanged(bool old, bool value) => UpdateUI();

    public static string? Picture(string type) => type switch
    {
        "gold" => "ICN_global_Currency",
        "common" => "icon_unit_Common",
        "rare" => "icon_unit_Rare",
        "epic" => "icon_unit_Epic",
        _ when type.StartsWith("gem", StringComparison.Ordinal) => "ICN_global_Gem",
        _ => null,
    };

    private static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    /// <summary>
    /// Redraws the tile from scratch. A change of streak can move it from one state to another
    /// while it is visible, so each branch must switch off what another may have left on.
    /// </summary>
    protected override void OnUpdateUI()
    {
        if (data is not Data)
            return;
        _updateTime = false;
        var reward = DailyRewardPopupControl.Reward(context.Player.Data, day);
        var label = HomeText.Format(context.Texts, "daily_reward_day", day + 1);
        var streak = context.Player.User?.daily.streak.Value ?? 0;
        var claimable = context.Player.User?.daily.claimable.Value == true;
        // The pattern fails on a null reward, which leaves the amount blank.
        var amount = reward is var (_, q) ? HomeText.Times(q) : "";
        if (rewardImage != null)
        {
            // A reward that does not parse shows its day without a picture.
            if (reward is var (type, _) && Picture(type) is { } sprite)
                UI.GetSpriteAsync(sprite, UI.SpriteCategory.Icon, rewardImage);
            else
                rewardImage.Enabled = false;
        }
        // With a streak of 2, days 0 and 1 are past and take this branch, day 2 is today, and day
        // 3 onwards is still to come.
        if (streak > day)
        {
            backgroundLow?.SetActive(true);
            backgroundHigh?.SetActive(false);
            Show(checkmark, true);
            Text(dayTextLow, label);
            Show(dayTextHigh, false);
            Show(dayTextYellow, false);
            currentDayTimerContent?.SetActive(false);
            currentDayContent?.SetActive(false);
            Text(rewardCountLow, amount);
            Show(rewardCountHigh, false);
            if (rewardImage != null)
                rewardImage.Material = rewardDarkened!;
            return;
        }
        Show(checkmark, false);
        Show(dayTextLow, false);
        currentDayTimerContent?.SetActive(false);
        currentDayContent?.SetActive(false);
        if (streak < day)
        {
            backgroundLow?.SetActive(false);
            backgroundHigh?.SetActive(true);
            Text(dayTextHigh, label);
            Show(dayTextYellow, false);
        }
        else
        {
            // Hiding both backgrounds uncovers the gold frame that marks today.
            backgroundLow?.SetActive(false);
            backgroundHigh?.SetActive(false);
            if (claimable)
            {
                Text(dayTextYellow, label);
                Show(dayTextHigh, false);
                currentDayContent?.SetActive(true);
                if (currentDayToday != null)
                    currentDayToday.Text = HomeText.Get(context.Texts, "daily_reward_today");
            }
            else
            {
                Show(dayTextYellow, false);
                Text(dayTextHigh, label);
                currentDayTimerContent?.SetActive(true);
                // Lets the Countdown state start writing. The countdown is reset along with it so
                // that it starts afresh for this showing.
                _updateTime = true;
                _countdown.Reset();
            }
        }
        Show(rewardCountLow, false);
        Text(rewardCountHigh, amount);
        // Past days returned earlier, so this removes the darkened material if the tile had it
        // before.
        if (rewardImage != null)
            rewardImage.Material = null!;
    }

    private static void Text(LayeredTextControl? label, string text)
    {
        if (label == null)
            return;
        label.SceneObject.SetActive(true);
        label.text = text;
    }

    /// <summary>Today's countdown to the next reward, from the last claim.</summary>
    private sealed class Countdown : ContextState<DailyRewardDayPopupControl>
    {
        public override Result Update()
        {
            var tile = Context;
            if (!tile._updateTime || tile.data == null || tile.context.Player.User?.daily is not { } daily || tile.context.Player.Data?.constants is not { } constants)
                return Result.Continue;
            // dailyWindowStart is multiplied by 1000 to reach the unit of last. With last at
            // 1,000,000 and a window start of 72,000, the moment converted is 73,000,000. The
            // difference is then taken in UTC.
            var next = Utils.FromUnixTime(daily.last.Value + constants.dailyWindowStart * 1000);
            tile._countdown.Write(tile.currentDayTimer, "{0}", next - Utils.Clock.GetUtcNow().UtcDateTime, false);
            return Result.Continue;
        }
    }
}
