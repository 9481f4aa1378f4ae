/*
 * Covers the achievements and daily goals at two levels: the popup, which picks, sorts and marks
 * its rows, and the single row, which shows texts, progress and the claim. The popup tests fill
 * the user's stats, achievement records or goals first, then open the popup and read the data
 * behind its lists or the row controls. The row tests clone the row template and assign its data
 * directly, with no popup around it. Claims are checked twice, by the message sent and by the mark
 * left on the local user. The expected numbers lean on the real tiers and goals in Game.Data.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The achievements and daily goals popup and its rows.</summary>
[Collection(GlobalState.Name)]
public class GoalsPopupTests : System.IDisposable
{
    private readonly HubWorld _world = new();

    public GoalsPopupTests() => _world.User.id = HubWorld.ACCOUNT;

    public void Dispose() => _world.Dispose();

    private AchievementsDailyGoalsControl Open()
    {
        var popup = (AchievementsDailyGoalsControl)HubPopups.Open(Game.UI!.references!.achievementsDailyGoalsControl, WindowsManager.MenuLayer.Popup)!;
        _world.Step(2);
        return popup;
    }

    private static List<AchievementDailyGoalControl.Data> Rows(ListView? list) => list!.ItemsData.Cast<AchievementDailyGoalControl.Data>().ToList();

    /// <summary>
    /// Call it before Open: the popup chooses each family's tier from these records.
    /// </summary>
    private void Have(params (string uid, bool claimed, bool seen)[] achievements)
    {
        foreach (var (uid, claimed, seen) in achievements)
            _world.User.achievements.Add(new Achievement(new Dictionary<string, object?> { ["uid"] = uid, ["claimed"] = claimed, ["seenByUser"] = seen }));
    }

    private void Goals(string json) => _world.User.dailygoals.Deserialize(Json.DeserializeObject(json));

    [Fact]
    public void Each_family_gives_the_tier_worked_on_sorted_by_progress_and_the_completed_families_follow()
    {
        // The families stand in different states: Blue wins at 7 with nothing claimed, two red
        // tiers claimed so that the third is up, join finished, and upgr01 earned but neither
        // claimed nor seen.
        _world.User.stats.bl_wins.Value = 7;
        Have(("rd_wins01", true, true), ("rd_wins02", true, true), ("join01", true, true), ("upgr01", false, false));
        var popup = Open();
        var rows = Rows(popup.achievementsListView);
        var families = Game.Data!.achievements!.Values.Select(a => a.Family).Distinct().Count();
        // Blue wins at 7 of 5 first, then the earned tier (its progress is its threshold).
        Assert.Equal("bl_wins01", rows[0].achData!.uid);
        Assert.Equal("upgr01", rows[1].achData!.uid);
        Assert.Contains(rows, r => r.achData!.uid == "rd_wins03" && !r.claimed);
        // Every family but "join", whose one tier is claimed.
        Assert.Equal(families - 1, rows.Count(r => !r.claimed));
        var last = rows[^1];
        Assert.True(last.claimed && last.achData!.uid == "join01");
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.index));
        Assert.True(popup.achievementTabAlertIcon!.SceneObject.ActiveSelf);
        Assert.Equal("upgr01", Assert.Single(_world.Sent("SetAchievementAsSeen"))["achUid"]);
        // A claimed flag that changes under the open popup must not report upgr01 as seen a second
        // time.
        _world.User.achievements[0].claimed.Value = false;
        Assert.Single(_world.Sent("SetAchievementAsSeen"));
    }

    [Fact]
    public void Before_team_modes_open_the_2v2_row_leads_and_nothing_complete_lights_the_alert()
    {
        // The step goes in before opening, because the list is built then and the 2v2 row depends
        // on it.
        Game.NewUserStep = 0;
        var popup = Open();
        var rows = Rows(popup.achievementsListView);
        Assert.True(rows[0].is2V2Unlock);
        Assert.False(popup.achievementTabAlertIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_list_puts_claimed_goals_last_and_marks_the_period_seen_once()
    {
        Goals("{\"secondsEndsIn\":3600,\"goals\":[{\"uid\":\"play_common\",\"current\":2},{\"uid\":\"play_rare\",\"current\":10,\"claimed\":true},{\"uid\":\"play_epic\",\"current\":4}]}");
        var told = 0;
        // Subscribed before Open, because opening the popup is what stores the seen mark and
        // raises the event.
        _world.Bus.onSetDailyGoalPlayerPref += () => told++;
        var popup = Open();
        Assert.Equal(["play_epic", "play_common", "play_rare"], Rows(popup.dailyGoalsListView).Select(r => r.dailyGoal!.uid));
        // The index keeps the goal's place in the deserialized list, not its row: play_epic came
        // third there and carries 2 although it leads here.
        Assert.Equal([2, 0, 1], Rows(popup.dailyGoalsListView).Select(r => r.index));
        Assert.Equal(1, StoredSettings.Current.GetInt(AchievementsDailyGoalsControl.SeenKey(_world.User), 0));
        // The stored mark is already 1, so a second update must not raise the event again.
        popup.UpdateDailyGoals();
        Assert.Equal(1, told);
    }

    // A new player's first goals: one under way, one reached, one claimed.
    [Fact]
    public void A_goal_under_way_shows_its_count_clear_of_its_reward_and_no_claim_button_and_the_milestones_title_is_its_tab()
    {
        // Loads the wording from the English text file, so the title and its tab are compared as
        // real labels and not as bracketed keys.
        var english = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Data.GameDataTests.Folder, "texts_en.json")))!["texts"]!;
        foreach (var key in new[] { "milestones", "achievements", "your_goals", "daily_goals" })
            _world.Text((key, (string)english[key]!));
        // One goal for each state of the claim button: 3 of 10 rare cards is under way, the medium
        // missions are reached, and the helicopter goal is claimed.
        Goals("{\"secondsEndsIn\":3600,\"goals\":[{\"uid\":\"play_rare\",\"current\":3},{\"uid\":\"mission_medium\",\"current\":3},{\"uid\":\"play_heli\",\"current\":6,\"claimed\":true}]}");
        var popup = Open();
        _world.Step(5);
        var rows = popup.dailyGoalsListView!.ItemsControl.OfType<AchievementDailyGoalControl>().ToDictionary(r => r.dailyGoal!.uid!);
        var going = rows["play_rare"];
        Assert.Equal("3/10", going.progressText!.text);
        // ActiveInHierarchy also fails when a parent is off, which ActiveSelf would miss.
        Assert.True(going.progressText.SceneObject.ActiveInHierarchy && going.rewardImage!.SceneObject.ActiveInHierarchy);
        var count = going.progressSlider!.SceneObject.RectTransform!.ScreenRect();
        foreach (var other in new Component[] { going.rewardImage, going.rewardText!, going.achievementName!, going.achievementDesc! })
            Assert.False(count.Overlaps(other.SceneObject.RectTransform!.ScreenRect()), other.SceneObject.Name + " lies on the progress bar");
        // The button is hidden while the goal is under way, clickable once it is reached, and
        // visible but dead after the claim.
        Assert.False(going.claimButton!.SceneObject.ActiveSelf);
        Assert.True(rows["mission_medium"].claimButton!.SceneObject.ActiveSelf && rows["mission_medium"].claimButton!.canBeClicked);
        Assert.True(rows["play_heli"].claimButton!.SceneObject.ActiveSelf && !rows["play_heli"].claimButton!.canBeClicked);
        // Every goal row shows an icon in the icon place.
        Assert.All(rows.Values, r => Assert.True(r.achievementImg!.SceneObject.ActiveInHierarchy));
        popup.OnToggleChanged(1);
        Assert.Equal(popup.achievementToggleText!.text, popup.title!.text);
    }

    [Fact]
    public void A_tier_without_threshold_sorts_as_nothing_done()
    {
        // With a threshold of 0 a plain division would give NaN for 0/0 or infinity for anything
        // above it, and neither fits a sort by progress. Both families have to come out as 0.
        var data = new AchievementData(Json.DeserializeObject("{\"uid\":\"odd01\",\"family\":\"league\",\"level\":1,\"threshold\":0}"), Game.Data);
        Assert.Equal(0, AchievementsDailyGoalsControl.Progress(data));
        Assert.Equal(0f, AchievementsDailyGoalsControl.Ratio(data));
        Assert.Equal(0f, AchievementsDailyGoalsControl.Ratio(new AchievementData(Json.DeserializeObject("{\"uid\":\"x01\",\"family\":\"bl_wins\",\"threshold\":0}"), Game.Data)));
    }
}

/// <summary>One row: its texts, its state and its claim.</summary>
[Collection(GlobalState.Name)]
public class GoalRowTests : System.IDisposable
{
    private readonly HubWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Assigning data fills the row at once, so its texts and states are read without a window or a
    /// frame.
    /// </summary>
    private AchievementDailyGoalControl Row(AchievementDailyGoalControl.Data data)
    {
        var row = Control.Clone(Control.TemplateOf<AchievementDailyGoalControl>(Templates.Find(AchievementDailyGoalControl.TemplatePath)!));
        row.data = data;
        return row;
    }

    private static AchievementData Tier(string uid) => Game.Data!.achievements![uid];

    /// <summary>
    /// A text that is not set comes back as its key in brackets. That is how upgr01 shows that it
    /// asks for a separate key, upgr_desc_s, while upgr02 fills its 10 into upgr_desc. The league
    /// tiers fill in a league's name, taken from league_2 and league_11, instead of a number.
    /// </summary>
    [Theory]
    [InlineData("upgr01", "[upgr_desc_s]")]
    [InlineData("upgr02", "Upgrade 10 cards")]
    [InlineData("league01", "Reach Bronze 2")]
    [InlineData("league03", "Reach Silver 11")]
    public void The_description_fills_the_threshold_or_the_league(string uid, string desc)
    {
        _world.Text(("upgr_desc", "Upgrade {0} cards"), ("league_desc", "Reach {0}"), ("league_2", "Bronze 2"), ("league_11", "Silver 11"));
        Assert.Equal(desc, Row(new() { achData = Tier(uid) }).achievementDesc!.text);
    }

    [Fact]
    public void A_tier_past_its_threshold_is_claimable_and_its_claim_pays_once_locally()
    {
        // The tier asks for 5 wins, so 9 is past it, and the progress bar gives way to a live
        // claim button.
        _world.User.stats.bl_wins.Value = 9;
        var row = Row(new() { achData = Tier("bl_wins01") });
        Assert.True(row.claimButton!.canBeClicked);
        Assert.False(row.progressSlider!.SceneObject.ActiveSelf);
        Assert.Equal("100", row.rewardText!.text);
        row.OnClaim();
        Assert.Equal("bl_wins01", Assert.Single(_world.Sent("AchievementClaim"))["uid"]);
        // The claim is written into the user's own records at once, with no answer from a server.
        // Single also fails if it leaves two records for the tier.
        Assert.True(_world.User.achievements.Single(a => a.uid == "bl_wins01").claimed.Value);

        var done = Row(new() { achData = Tier("join01"), claimed = true });
        Assert.False(done.claimButton!.canBeClicked);
        Assert.True(done.rewardClaimedCheckmark!.SceneObject.ActiveSelf);
        Assert.False(done.rewardText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tier_in_progress_shows_its_count_and_cannot_be_claimed()
    {
        _world.User.stats.bl_wins.Value = 2;
        var row = Row(new() { achData = Tier("bl_wins01") });
        Assert.False(row.claimButton!.canBeClicked);
        Assert.Equal("2/5", row.progressText!.text);
    }

    [Fact]
    public void A_goal_done_shows_its_reward_and_its_claim_marks_it_without_a_rebuild()
    {
        _world.User.dailygoals.Deserialize(Json.DeserializeObject("{\"goals\":[{\"uid\":\"mission_medium\",\"current\":3}]}"));
        // The row gets the user's own goal object, so a claim made on the row has to show on this
        // same instance.
        var goal = _world.User.dailygoals.goals[0];
        var row = Row(new() { dailyGoal = goal });
        Assert.False(row.progressSlider!.SceneObject.ActiveSelf);
        Assert.True(row.claimButton!.canBeClicked);
        Assert.Equal("x200", row.rewardText!.text);
        row.OnClaim();
        Assert.Equal("mission_medium", Assert.Single(_world.Sent("ClaimDailyGoalReward"))["uid"]);
        Assert.True(goal.claimed.Value);
        // The same row is read again after the claim, so it must have refreshed itself.
        Assert.False(row.claimButton.canBeClicked);
        Assert.True(row.rewardClaimedCheckmark!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("play_rare", "Play 10 [card_rarity_rare]")]
    [InlineData("mission_easy", "Play 2 [difficulty_easy]")]
    [InlineData("play_heli", "Play 6 [type_name_helicopter]")]
    [InlineData("play_2v2", "Play 2 [mode_M2v2]")]
    [InlineData("play_blue", "Play 3 [blue_faction_name]")]
    public void A_goal_is_described_by_its_family(string uid, string desc)
    {
        // The families share one pattern, so the results differ only in what fills it: the goal's
        // count and a name key chosen by its family. For play_heli these are 6 and
        // type_name_helicopter, bracketed because it has no text here.
        foreach (var family in new[] { "play_rarity", "complete_mission", "play_unit", "play_mode", "play_faction" })
            _world.Text(("daily_" + family + "_desc", "Play {0} {1}"));
        Assert.Equal(desc, AchievementDailyGoalControl.Description(ScreenContext.Root.Texts, Game.Data!.FindDailyGoal(uid)!));
    }
}
