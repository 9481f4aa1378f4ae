/*
 * Checks the daily reward popup from three sides: the look of its days, the messages its claim
 * sends, and the moments when the hub opens it unasked. The tests write the user's daily state
 * into a fresh HubWorld, open the popup, run frames, then read its controls or the recorded
 * messages. Game and StoredSettings are static, so the logic tests sit in one xUnit collection and
 * do not run side by side. The window test draws the same calendar in a real scene and compares
 * pixels.
 */
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The daily reward calendar: its days, its claim and when the hub opens it.</summary>
[Collection(GlobalState.Name)]
public class DailyRewardTests : System.IDisposable
{
    private readonly HubWorld _world = new();

    public DailyRewardTests() => _world.User.id = HubWorld.ACCOUNT;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The streak and the flag go in before the popup opens, so its first build already sees them.
    /// </summary>
    private DailyRewardPopupControl Open(long streak, bool claimable)
    {
        _world.User.daily.streak.Value = streak;
        _world.User.daily.claimable.Value = claimable;
        var popup = (DailyRewardPopupControl)HubPopups.Open(Game.UI!.references!.dailyRewardPopupControl, WindowsManager.MenuLayer.Popup)!;
        _world.Step(2);
        return popup;
    }

    /// <summary>
    /// The order of the checks decides: a checkmark wins over the current-day content, and that
    /// over a running countdown.
    /// </summary>
    private static string Look(DailyRewardDayPopupControl d) =>
        d.checkmark!.SceneObject.ActiveSelf ? "past" : d.currentDayContent!.ActiveSelf ? "today" : d.Counting ? "counting" : "future";

    [Fact]
    public void Streak_zero_and_claimable_marks_the_first_day_today()
    {
        var popup = Open(0, true);
        Assert.Equal(["today", "future", "future", "future", "future", "future", "future"], popup.Days.Select(Look));
        Assert.True(popup.claimButton!.canBeClicked);
    }

    [Fact]
    public void Streak_three_waiting_shows_three_past_days_and_counts_down_on_the_fourth()
    {
        // The last claim lies 3,600,000 ms, one hour, back. Of a 24-hour wait 23 hours are left,
        // and the moments that pass before the text is read bring it to 22h 59m; the seconds vary,
        // so they are not compared.
        _world.User.daily.last.Value = Utils.NowEpochMs - 3_600_000;
        var popup = Open(3, false);
        Assert.Equal(["past", "past", "past", "counting", "future", "future", "future"], popup.Days.Select(Look));
        Assert.Same(popup.Days[0].rewardDarkened, popup.Days[0].rewardImage!.Material);
        Assert.NotSame(popup.Days[4].rewardDarkened, popup.Days[4].rewardImage!.Material);
        _world.Step();
        Assert.StartsWith("22h 59m", popup.Days[3].currentDayTimer!.Text);
        Assert.False(popup.claimButton!.canBeClicked);
    }

    [Fact]
    public void A_currency_claim_is_sent_at_once_and_a_card_claim_after_the_card_is_picked()
    {
        var popup = Open(0, true);
        var live = popup.claimButton!.topImage!.Sprite;
        popup.OnClaim();
        var sent = Assert.Single(_world.Sent("ClaimDailyReward"));
        Assert.False(sent.ContainsKey("card"));
        Assert.False(popup.claimButton.canBeClicked);
        // A spent claim looks spent.
        Assert.Same(popup.claimButton.disabledTopSprite, popup.claimButton.topImage.Sprite);
        Assert.NotSame(live, popup.claimButton.topImage.Sprite);

        // At streak 1 the second day is up, whose reward is a card. Writing false first makes the
        // following true a change, whatever the claim left in the flag.
        _world.User.daily.streak.Value = 1;
        _world.User.daily.claimable.Value = false;
        _world.User.daily.claimable.Value = true;
        popup.OnClaim();
        _world.Step();
        Assert.IsType<CardSelectorPopupControl>(Game.UI!.windows!.popup!.current);
        // Still the one message of the first claim: opening the card selector sends nothing.
        Assert.Single(_world.Sent("ClaimDailyReward"));
        popup.OnCardSelected("bl_rifle");
        Assert.Equal("bl_rifle", _world.Sent("ClaimDailyReward")[1]["card"]);
    }

    /// <summary>
    /// A streak of 9 lies beyond the seven days, so there is no day left to claim even though the
    /// flag is true.
    /// </summary>
    [Fact]
    public void A_streak_past_the_calendar_shows_every_day_past_and_claims_nothing()
    {
        var popup = Open(9, true);
        Assert.All(popup.Days, d => Assert.Equal("past", Look(d)));
        popup.OnClaim();
        Assert.Empty(_world.Sent("ClaimDailyReward"));
    }

    /// <summary>
    /// The rows test two limits in seconds, 3600 and 86400. A claimable reward stays closed at 3599
    /// and opens at 3601; without one nothing opens at 3601, but at 86401 the flag no longer
    /// matters.
    /// </summary>
    [Theory]
    [InlineData(3599, true, false)]
    [InlineData(3601, true, true)]
    [InlineData(3601, false, false)]
    [InlineData(86401, false, true)]
    public void The_hub_opens_it_again_after_the_repop_time_while_claimable_and_after_the_window_in_any_case(int secondsAgo, bool claimable, bool opens)
    {
        StoredSettings.Current.SetString(DailyRewardPopupControl.LastSeenKey(HubWorld.ACCOUNT), (Utils.NowEpochMs - secondsAgo * 1000L).ToString());
        _world.User.daily.claimable.Value = claimable;
        Game.CheckDaily();
        _world.Step();
        Assert.Equal(opens, Game.UI!.windows!.popup!.current is DailyRewardPopupControl);
        if (!opens)
            return;
        // Opening records the time: the check stays quiet.
        Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        Game.CheckDaily();
        Assert.Null(Game.UI.windows.popup.current);
    }

    [Fact]
    public void The_toast_names_the_currency_or_the_card_and_an_unknown_card_by_its_uid()
    {
        _world.Text(("gold", "Gold"));
        var toast = Control.Clone(Control.TemplateOf<DailyRewardNotificationControl>(Templates.Find(DailyRewardNotificationControl.TemplatePath)!));
        toast.data = new DailyRewardNotificationControl.Data { type = "gold", qty = 100 };
        Assert.Equal("x100 Gold", toast.detail!.text);
        // No card has the uid "nobody", so the text falls back to the uid and the unit image is
        // switched off.
        toast.data = new DailyRewardNotificationControl.Data { type = "common", qty = 10, unitUid = "nobody" };
        Assert.Equal("x10 nobody", toast.detail.text);
        Assert.False(toast.rewardImageUnit!.SceneObject.ActiveSelf);
    }
}

/// <summary>The calendar in the window.</summary>
[Trait("Category", "Window")]
[Collection(Engine.Tests.RaylibCollection.NAME)]
public class DailyRewardScreenshotTests
{
    [ScreenshotFact]
    public void The_calendar_shows_past_today_and_coming_days()
    {
        using var scene = new ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        scene.World!.Text(("daily_reward_title", "Daily Reward"), ("daily_reward_description", "Come back every day for a bigger reward."),
            ("daily_reward_claim", "Claim"), ("daily_reward_day", "Day {0}"), ("daily_reward_today", "Today"));
        // Days lie 150 pixels apart with the fourth at x 640. With a streak of 2, x 190 falls on
        // the first day and x 490 on the third.
        scene.World.User.daily.streak.Value = 2;
        scene.World.User.daily.claimable.Value = true;
        HubPopups.Open(Game.UI!.references!.dailyRewardPopupControl, WindowsManager.MenuLayer.Popup);
        bundles.Step(scene, 60);
        var shot = scene.Screenshot("daily-reward");
        // The first day is a past one, the third today's on its gold frame.
        Assert.True(HubHomeScreenshotTests.Near(shot.GetPixel(640 - 3 * 150, 262), Palette.PanelDark, 30), "a past day: " + shot.GetPixel(640 - 3 * 150, 262));
        Assert.False(HubHomeScreenshotTests.Near(shot.GetPixel(640 - 150, 262), Palette.PanelDark, 30), "today: " + shot.GetPixel(640 - 150, 262));
    }
}
