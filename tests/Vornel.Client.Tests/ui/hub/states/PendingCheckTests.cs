/*
 * Drives the hub's held-back announcements, both through HubState.RunPendingChecks and through the
 * single Game.Check methods, and looks at the popup, notification bar or server message that comes
 * out. The tests put pending values on Game, or deliver server events with HubWorld.Receive, then
 * run a check and see whether the value was used up or kept for later. Popup, Top, Shown and Close
 * let them swap in plain templates, name what is on top and clear it. Game, StoredSettings and the
 * session memory are reached through static members, so tests clear or restore what they depend
 * on.
 */
using System.Numerics;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>A popup the checks open, holding what it was given.</summary>
public class CheckPopup : ObjectControl
{
    /// <summary>
    /// Nothing is drawn from the data, so the popup accepts whatever object a check passes and its
    /// template needs no child controls.
    /// </summary>
    protected override void OnUpdateUI()
    {
    }
}

/// <summary>The announcements held back until the hub is clear: their order, their gates, and the notification bar.</summary>
[Collection(GlobalState.Name)]
public class PendingCheckTests
{
    /// <summary>A plain popup template, named so that the test can tell which check opened it.</summary>
    private static CheckPopup Popup(HubWorld w, string name)
    {
        // The registered name ends up in the scene object's name, which is what Top reads back.
        var template = w.Ui.ui.Register(name, root =>
        {
            root.RectTransform!.SizeDelta = new Vector2(400, 300);
            UiKit.Flat(root, Palette.Panel);
            root.AddComponent<CheckPopup>();
        });
        return Control.TemplateOf<CheckPopup>(template);
    }

    private static string? Top(HubWorld w) => w.Ui.Popups.current?.SceneObject.Name;

    /// <summary>
    /// The unlock popup keeps its real template in these tests, so it is recognised by its type and
    /// reported with its card.
    /// </summary>
    private static string? Shown(HubWorld w) => w.Ui.Popups.current is UnlockPopupControl unlock ? "Unlock:" + unlock.card : Top(w);

    /// <summary>
    /// The 40 frames let the closing finish. Without them the next check could still find the popup
    /// layer occupied.
    /// </summary>
    private static void Close(HubWorld w)
    {
        w.Ui.root.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        w.Step(40);
    }

    [Fact]
    public void One_popup_a_frame_in_the_fixed_order_and_the_new_season_only_after_the_season_end()
    {
        using var w = new HubWorld();
        var refs = w.Ui.root.references!;
        // Three popups get named templates. The unlock popup needs none, because Shown knows it by
        // type.
        refs.seasonEndPopupControl = Popup(w, "SeasonEnd");
        refs.newSeasonPopupControl = Popup(w, "NewSeason");
        refs.goldAddedControl = Popup(w, "Gold");
        // Only the season reward is asked for. The new season popup has to follow from the season
        // end having been shown.
        Game.ShowSeasonReward = true;
        w.Receive(nameof(DailyGoldEvent), "{\"gold\": 100, \"days\": 5}");
        w.Receive(nameof(DailyGoldEvent), "{\"gold\": 50, \"days\": 3}");
        Game.UnlockedUnits = ["bl_tank"];
        // The list of shown unlocks lives in the session memory, so it is emptied before bl_tank
        // is announced.
        ScreenContext.Root.Session.Memory.Shown.Unlocks.Clear();
        // Today's daily reward was seen already.
        StoredSettings.Current.SetString(DailyRewardPopupControl.LastSeenKey(w.User.id), Utils.NowEpochMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            // The checks run twice in each round. The second run must change nothing while the
            // first popup is open, and only Close makes room for the next one.
            HubState.RunPendingChecks(ScreenContext.Root);
            seen.Add(Shown(w));
            HubState.RunPendingChecks(ScreenContext.Root);
            Assert.Equal(seen[^1], Shown(w));
            Close(w);
        }
        // The scene object's name can carry a suffix after a dash, so only the part before it is
        // compared. The two gold grants take a single place in the order.
        Assert.Equal(["SeasonEnd", "NewSeason", "Gold", "Unlock:bl_tank"], seen.Select(s => s?.Split('-')[0]));
        // Showing an announcement uses up its source: the gold is cleared, and the unlocked unit
        // moves on to NewlyUnlockedUnits.
        Assert.Null(Game.DailyGold);
        Assert.Contains("bl_tank", Game.NewlyUnlockedUnits);
        Assert.Null(Game.UnlockedUnits);
    }

    [Fact]
    public void Daily_gold_grants_add_up_into_one_popup_with_the_days_of_the_first()
    {
        using var w = new HubWorld();
        w.Ui.root.references!.goldAddedControl = Popup(w, "Gold");
        // The open popup blocks the gold popup, so both grants arrive before either can be shown.
        w.Ui.OpenPopup();
        w.Receive(nameof(DailyGoldEvent), "{\"gold\": 100, \"days\": 5}");
        w.Receive(nameof(DailyGoldEvent), "{\"gold\": 50, \"days\": 3}");
        // A check made while blocked must keep the gold, or the grants would be lost to the
        // player's view.
        Game.CheckDailyGold();
        Assert.NotNull(Game.DailyGold);
        Close(w);
        Game.CheckDailyGold();
        // The gold is summed, 100 + 50 = 150, while the days stay at the 5 of the first grant and
        // ignore the 3 of the second.
        var data = Assert.IsType<GoldAddedPopupControl.Data>(((CheckPopup)w.Ui.Popups.current!).data);
        Assert.Equal((GoldAddedPopupControl.Mode.Gold, 150, 5), (data.mode, data.dailyGold!.Value.gold, data.dailyGold.Value.days));
    }

    [Fact]
    public void Two_levels_gained_together_give_one_level_up_popup()
    {
        using var w = new HubWorld();
        // Level 6 is the base and 7 and 8 are the two gains. All are set before the check runs, so
        // it sees them as one change.
        w.User.LevelUpdates = 0;
        w.User.level.Value = 6;
        w.User.level.Value = 7;
        w.User.level.Value = 8;
        Game.CheckPlayerLevelUp();
        var popup = Assert.IsType<LevelUpPopupControl>(w.Ui.Popups.current);
        Assert.Equal(LevelUpPopupControl.LevelUpType.Player, popup.levelUpType);
        Close(w);
        // A second check opens nothing, so the first one used the gain up. LevelUpdates reads 1
        // and not one for each level.
        Game.CheckPlayerLevelUp();
        Assert.Null(w.Ui.Popups.current);
        Assert.Equal(1, w.User.LevelUpdates);
    }

    /// <summary>
    /// The popup needs both conditions, a player who has just connected and no popup open. The
    /// other three combinations fall back to the bar.
    /// </summary>
    [Theory]
    [InlineData(true, false, "popup")]
    [InlineData(true, true, "bar")]
    [InlineData(false, true, "bar")]
    [InlineData(false, false, "bar")]
    public void A_filled_card_request_shows_the_popup_when_away_and_clear_else_the_bar(bool away, bool popupOpen, string shown)
    {
        using var w = new HubWorld();
        ScreenContext.Root.Session.Memory.Shown.Unlocks.Clear();
        if (popupOpen)
            w.Ui.OpenPopup();
        // The contributor's name holds a markup tag on purpose, to see how the bar's text treats
        // it.
        Game.CardInfo = new Game.CardAvailableInfo { uid = "bl_tank", count = 4, maxi = 4, contributorName = "Bo<b>b", justConnected = away };
        Game.CheckCardsAvailable();
        // The request is used up whichever way it is shown.
        Assert.Null(Game.CardInfo);
        if (shown == "popup")
        {
            // The popup's content is read from the session's list of shown unlocks. On this path
            // the bar is not even created.
            var popup = Assert.Single(ScreenContext.Root.Session.Memory.Shown.Unlocks);
            Assert.Equal((UnlockPopupControl.UnlockType.Request, "bl_tank", 4, true), (popup.type, popup.card, popup.cardCount, popup.cardReqCompleted));
            Assert.Null(HubNotificationControl.Of(ScreenContext.Root));
            return;
        }
        Assert.Empty(ScreenContext.Root.Session.Memory.Shown.Unlocks);
        var item = Assert.IsType<AllianceRequestNotificationControl>(HubNotificationControl.Current(ScreenContext.Root));
        Assert.True(HubNotificationControl.Busy(ScreenContext.Root));
        // Escaped brackets are removed before the search. The name escaped as
        // Bo<noparse><</noparse>b>b becomes Bob>b and passes, while a raw <b> would remain and
        // fail.
        Assert.DoesNotContain("<b>", item.detail!.text.Replace("<noparse><</noparse>", ""), StringComparison.Ordinal);
        // A second request waits for the bar.
        Game.CardInfo = new Game.CardAvailableInfo { uid = "bl_rifle", count = 1, maxi = 4 };
        Game.CheckCardsAvailable();
        // The bar is still busy, so the second request stays pending and a later check can show
        // it.
        Assert.NotNull(Game.CardInfo);
    }

    [Fact]
    public void The_bar_hides_an_achievement_by_itself_and_is_reused_for_the_next()
    {
        using var w = new HubWorld();
        var achievement = HubWorld.Data.achievements!.Values.First();
        // The same achievement listed twice makes two entries, enough to see that each check takes
        // one.
        Game.UpdatedAchievements = [achievement, achievement];
        Game.CheckUpdatedAchievements();
        var bar = HubNotificationControl.Of(ScreenContext.Root)!;
        Assert.IsType<AchievementNotificationControl>(HubNotificationControl.Current(ScreenContext.Root));
        // The bar is busy with the first entry, so this check takes nothing and one entry remains.
        Game.CheckUpdatedAchievements();
        Assert.Single(Game.UpdatedAchievements);
        w.StepUntil(() => !HubNotificationControl.Busy(ScreenContext.Root), "the bar hid itself", 600);
        Assert.Null(HubNotificationControl.Current(ScreenContext.Root));
        Game.CheckUpdatedAchievements();
        // The next achievement goes into the same bar object, and taking the last entry sets the
        // list to null instead of leaving it empty.
        Assert.Same(bar, HubNotificationControl.Of(ScreenContext.Root));
        Assert.Null(Game.UpdatedAchievements);
    }

    [Fact]
    public void A_revenge_replaces_a_shown_notification_stays_and_hides_when_aborted()
    {
        using var w = new HubWorld();
        // A card request goes up first, so the revenge has something to push aside.
        HubNotificationControl.ShowRequestNotification("bl_tank", 2, "Bob", false);
        w.Receive(nameof(RevengeEvent), "{\"key\": \"k1\"}");
        Game.CheckRevenge();
        Assert.Equal(Revenge.Status.Prompt, Revenge.status);
        Assert.IsType<RevengeNotificationControl>(HubNotificationControl.Current(ScreenContext.Root));
        // The replaced content goes away over a frame, so the count comes after a step and skips
        // children already destroyed.
        w.Step();
        Assert.Single(HubNotificationControl.Of(ScreenContext.Root)!.notificationContent!.SceneObject.Transform.Children, c => !c.SceneObject.IsDestroyed);
        // It does not hide by itself, and a second revenge does not stack.
        w.Step(400);
        // After 400 frames the revenge is still there, and asking for it again leaves it as the
        // current item.
        HubNotificationControl.ShowRevengeNotification();
        Assert.IsType<RevengeNotificationControl>(HubNotificationControl.Current(ScreenContext.Root));
        // Destroy does not remove the bar while a revenge is on it, so the prompt outlives this
        // call.
        HubNotificationControl.Destroy(ScreenContext.Root);
        Assert.NotNull(HubNotificationControl.Of(ScreenContext.Root));

        // The flag is set by hand as if the player had started the revenge, so the aborted event
        // can be seen to reset it.
        Game.RevengeInitiated = true;
        w.Receive(nameof(RevengeEvent), "{\"aborted\": true}");
        Assert.False(Game.RevengeInitiated);
        // Hiding takes some frames, so the test waits for the item to go before it asks whether
        // the bar is free.
        w.StepUntil(() => HubNotificationControl.Current(ScreenContext.Root) == null, "the revenge hidden");
        Assert.False(HubNotificationControl.Busy(ScreenContext.Root));
    }

    /// <summary>
    /// The base is 8 hours, 28,800,000 ms. VIP halves it, and the multiplier counts only while the
    /// event runs: VIP with a 0.5 event gives 8 × 0.5 × 0.5 = 2 hours, but VIP alone gives 4 hours
    /// although 0.5 is passed.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 28_800_000L)]
    [InlineData(false, true, 0.5f, 14_400_000L)]
    [InlineData(true, true, 0.5f, 7_200_000L)]
    [InlineData(true, false, 0.5f, 14_400_000L)]
    public void Strongbox_cooldowns(bool vip, bool eventRunning, float multiplier, long expected) =>
        Assert.Equal(expected, Game.StrongboxCooldownMs(vip, eventRunning, multiplier));

    [Fact]
    public void A_full_strongbox_is_opened_once_and_the_next_waits_eight_hours()
    {
        using var w = new HubWorld();
        // The opening is set up with the goal at its target, one strongbox available and the
        // request flag raised.
        w.User.goal.Value = w.User.GoldSafeTarget;
        w.User.goldSafeAvailable.Value = 1;
        Game.OpenStrongBox = true;
        Game.CheckStrongbox();
        Game.CheckStrongbox();
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("goldsafe", "SAFE"), ((string)sent["pack"]!, (string)sent["type"]!));
        // Both values drop to zero with the request, before any server answer, so the second check
        // has nothing to open.
        Assert.Equal((0, 0), (w.User.goal.Value, w.User.goldSafeAvailable.Value));
        // GoldSafeNextAt is kept in local time, so it is compared with the local clock. Eight
        // hours is the cooldown without VIP or event.
        Assert.Equal(TimeSpan.FromHours(8), w.User.GoldSafeNextAt - w.Clock.GetLocalNow().DateTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void A_faction_level_outside_the_table_announces_nothing(int level)
    {
        using var w = new HubWorld();
        ScreenContext.Root.Session.Memory.Shown.Unlocks.Clear();
        var faction = new Faction(new Dictionary<string, object?> { ["uid"] = "blue" });
        w.User.factions.Add(faction);
        faction.level.Value = level;
        faction.HasLeveledUp = true;
        Game.CheckFactionLevelUp();
        // The level-up mark is cleared even though nothing is announced, so later checks do not
        // come back to it.
        Assert.False(faction.HasLeveledUp);
        Assert.Empty(ScreenContext.Root.Session.Memory.Shown.Unlocks);
    }

    [Fact]
    public void The_policy_is_required_with_a_refuse_button_and_accepting_stores_the_version()
    {
        using var w = new HubWorld();
        Game.ShowPolicyPopup = true;
        Game.CheckPrivacyPolicy();
        var popup = Assert.IsType<PrivacyPolicyControl>(w.Ui.Popups.current);
        Assert.True(popup.refuseRect!.ActiveSelf);
        Assert.Equal("[accept]", popup.acceptButton!.buttonLayerdText!.text);
        // Accepting writes the current policy version under a key made from the user's id. The -1
        // default below keeps a missing entry from passing as accepted.
        popup.acceptButton.onClick.Invoke();
        Assert.Equal(HubWorld.Data.constants!.privacy_policy_version, StoredSettings.Current.GetInt(PrivacyPolicyControl.AcceptedKey(w.User.id), -1));
        // Opened with false, the same popup only informs: there is nothing to refuse, and the
        // button reads ok.
        var fromSettings = PrivacyPolicyControl.Show(false)!;
        Assert.False(fromSettings.refuseRect!.ActiveSelf);
        Assert.Equal("[ok]", fromSettings.acceptButton!.buttonLayerdText!.text);
    }

    // The second line sends the player to both pages: it shows only where the build names both.
    [Theory]
    [InlineData("", "", false, false, false)]
    [InlineData("https://example.org/privacy", "", true, false, false)]
    [InlineData("https://example.org/privacy", "https://example.org/terms", true, true, true)]
    public void The_policy_points_only_at_the_pages_the_build_names(string privacy, string terms, bool privacyShown, bool termsShown, bool sentenceShown)
    {
        using var w = new HubWorld();
        // GlobalProperties is static, so the old value is kept here and put back in the finally
        // block even when an assertion fails.
        var saved = Game.GlobalProperties;
        Game.GlobalProperties = new GlobalProperties { privacyPolicyUrl = privacy, termsOfUseUrl = terms };
        try
        {
            var popup = PrivacyPolicyControl.Show(true)!;
            // Each button depends on its own address, but the second line needs both. With the
            // privacy address alone, one button shows and the sentence stays hidden.
            Assert.Equal((privacyShown, termsShown, sentenceShown),
                (popup.privacyButton!.SceneObject.ActiveSelf, popup.termsButton!.SceneObject.ActiveSelf, popup.text2!.SceneObject.ActiveSelf));
            Assert.True(popup.text1!.SceneObject.ActiveSelf);
            // With nothing to open the panel closes up under its first line.
            Assert.Equal(!privacyShown && !termsShown, ((Vornel.Engine.Objects.RectTransform)popup.SceneObject.Transform).SizeDelta.Y < 400);
        }
        finally
        {
            Game.GlobalProperties = saved;
        }
    }
}
