/*
 * Checks what the campaign, free-pack and daily-goals tiles of the home tab show and what a tap on
 * them does. A test sets up the player, the stored settings or the tutorial step first and then
 * calls Reopen, which replaces the tab so that the tiles start from that state. Values changed
 * after that test whether an open tile follows them. Taps are made by invoking the button's
 * onClick, and their effect is read from the requests the world recorded, the onFocus event or the
 * session memory. Texts, settings and the tutorial step sit behind static members, hence the
 * GlobalState collection.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Protocol;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The campaign, free-pack and daily-goals tiles of the home tab.</summary>
[Collection(GlobalState.Name)]
public class HubHomeTileTests() : ScreenScene<HubHomeControl>(WithFont(HubHomeControl.TemplatePath))
{
    // The free tile takes its timer's looks from the font when its template is first built, which may be here.
    private static string WithFont(string path)
    {
        // This runs while the argument for the base constructor is evaluated, so the font is there
        // before the scene builds the template. A font that is already set is kept.
        Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
        return path;
    }

    /// <summary>
    /// Null until the first Reopen. From then on Home must give the replacement, because the
    /// scene's own Screen has been destroyed.
    /// </summary>
    private HubHomeControl? _home;

    private HubHomeControl Home => _home ?? Screen;

    // Each tile reads the player and the stored settings when the tab opens.
    private HubHomeControl Reopen(ScreenContext? context = null)
    {
        // The old tab goes first, so that two home tabs do not listen to the same player at once.
        Control.Destroy(Home);
        _home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!), context);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, _home);
        Step();
        return _home;
    }

    private void Done(string mission, bool easy = true, bool medium = false, bool hard = false)
    {
        // All three flags are written, so a difficulty left out of the call is set to its default
        // and not kept from before.
        var m = World!.User.FindOrCreateMissionByUid(mission);
        m.easy.Value = easy;
        m.medium.Value = medium;
        m.hard.Value = hard;
    }

    [Fact]
    public void A_new_player_is_invited_to_the_blue_story()
    {
        World!.User.id = HubWorld.ACCOUNT;
        World.Text(("home_mission_desc", "{0} {1}-{2}"), ("blue_faction_name", "Blue"), ("story", "Story"));
        var tile = Reopen().pveButton!;
        // With no campaign stored as last seen, the tile fills "{0} {1}-{2}" with the blue
        // faction's name and 1-1.
        Assert.Equal(("Story", "Blue 1-1"), (tile.title!.text, tile.description!.text));
        Assert.Null(tile.Campaign);
    }

    [Theory]
    [InlineData(3, false, false, "bl004", "continue_story", 4)]
    [InlineData(10, true, false, "bl001", "story", 1)]
    [InlineData(10, true, true, "bl001", "story", 1)]
    public void A_seen_campaign_shows_its_first_mission_not_done_at_the_lowest_difficulty(int easyDone, bool mediumAll, bool hardAll,
        string shown, string titleKey, int n)
    {
        World!.User.id = HubWorld.ACCOUNT;
        World.Text(("home_mission_desc", "{0} {1}-{2}"), ("blue_faction_name", "Blue"));
        StoredSettings.Current.SetString(HubWorld.ACCOUNT + "_lastSeenCampaign", "bl_campaign01");
        // Three easy missions done of ten lead to the fourth on easy. With easy and medium
        // complete, hard begins at the first mission. In the third case hard is done for all but
        // the first, and that gap is still what the tile shows.
        var uids = Game.Data!.campaigns!["blue"][0].MissionsUids;
        for (var i = 0; i < easyDone; i++)
            Done(uids[i]!, medium: mediumAll, hard: hardAll && i > 0);
        var tile = Reopen().pveButton!;
        Assert.Equal(shown, tile.NextMission?.Uid);
        // This key was given no text in the test, so it comes back in square brackets and can be
        // compared as a key.
        Assert.Equal("[" + titleKey + "]", tile.title!.text);
        Assert.Equal("Blue 1-" + n, tile.description!.text);
        HubControl.Tab? asked = null;
        tile.onFocus += t => asked = t;
        tile.button!.onClick.Invoke();
        Assert.Equal(HubControl.Tab.Pve, asked);
        // The tap also leaves the tile's campaign in the session memory, where the campaign tab
        // can find it.
        Assert.Same(tile.Campaign, ScreenContext.Root.Session.Memory.Campaign.GotoCampaign);
    }

    [Fact]
    public void An_unknown_seen_campaign_leaves_the_tile_and_a_tap_still_opens_the_campaign_tab()
    {
        World!.User.id = HubWorld.ACCOUNT;
        StoredSettings.Current.SetString(HubWorld.ACCOUNT + "_lastSeenCampaign", "bl_nowhere");
        // Cleared first, so that a campaign left there is not taken for one the tap stored.
        ScreenContext.Root.Session.Memory.Campaign.GotoCampaign = null;
        var tile = Reopen().pveButton!;
        HubControl.Tab? asked = null;
        tile.onFocus += t => asked = t;
        tile.button!.onClick.Invoke();
        Assert.Equal(HubControl.Tab.Pve, asked);
        Assert.Null(ScreenContext.Root.Session.Memory.Campaign.GotoCampaign);
    }

    [Theory]
    [InlineData(0, 0, 2, 0)]
    [InlineData(1, 0, 2, 1)]
    [InlineData(3, 2, 4, 3)]
    [InlineData(5, 0, 5, 5)]
    public void The_slots_are_two_plus_the_alliance_stack_or_as_many_as_packs_wait(int packs, int stack, int slots, int fullSlots)
    {
        if (stack > 0)
        {
            Game.Alliance!.id.Value = "ally";
            Game.Alliance.freePackStack.Value = stack;
        }
        World!.User.freePack.Value = packs;
        var tile = Reopen().freeButton!;
        // The number of slots is the larger of 2 + stack and packs: 3 packs with a stack of 2 give
        // 4 slots, 3 of them full, and 5 packs without a stack give 5.
        Assert.Equal(slots, tile.freePacksRects.Count(r => r.ActiveSelf));
        Assert.Equal(fullSlots, tile.freePackAnimators.Count(a => a!.GetBool(HomeAnimations.FREE_PACK)));
        Assert.Equal(packs > 0, tile.button!.interactable);
    }

    [Fact]
    public void A_full_slot_bobs_in_its_free_pack_state_and_the_timer_is_gold_while_packs_wait()
    {
        World!.User.freePack.Value = 1;
        var tile = Reopen().freeButton!;
        // Past the tenth of a second the slot fades into its state.
        Step(12);
        var (full, empty) = (tile.freePackAnimators[0]!, tile.freePackAnimators[1]!);
        Assert.Equal((HomeAnimations.FULL_STATE, HomeAnimations.EMPTY_STATE), (full.GetCurrentState(0).Name, empty.GetCurrentState(0).Name));
        Step(30);
        // The bob is seen as a scale above 1.02, while the empty slot beside it must stay at 1 to
        // three decimals.
        Assert.True(tile.freePacksRects[0].Transform.LocalScale.X > 1.02f, "the full slot does not bob");
        Assert.Equal(1f, tile.freePacksRects[1].Transform.LocalScale.X, 3);
        Assert.NotNull(tile.goldMat);
        Assert.Same(tile.goldMat, tile.freePackTimer!.topMaterial);
        // The pack taken: both slots at rest, the countdown in white.
        World.User.freePack.Value = 0;
        // The tab is not reopened: the open tile has to follow the changed value, and the steps
        // give the slot time to come to rest.
        Step(20);
        Assert.Equal(HomeAnimations.EMPTY_STATE, full.GetCurrentState(0).Name);
        Assert.Equal(1f, tile.freePacksRects[0].Transform.LocalScale.X, 3);
        Assert.Same(tile.whiteMat, tile.freePackTimer.topMaterial);
    }

    [Fact]
    public void A_tap_opens_one_free_pack_until_the_server_answers_or_the_wait_runs_out()
    {
        World!.User.freePack.Value = 2;
        var tile = Reopen().freeButton!;
        tile.button!.onClick.Invoke();
        // The second tap comes before an answer and must not send another request.
        tile.button.onClick.Invoke();
        var sent = Assert.Single(World.Sent("OpenPack"));
        Assert.Equal(("free", "FREE", 0), (sent["pack"], sent["type"], Convert.ToInt32(sent["cost"])));
        // The drop from 2 packs to 1 stands for the server's answer and frees the button for the
        // next tap.
        World.User.freePack.Value = 1;
        tile.button.onClick.Invoke();
        Assert.Equal(2, World.Sent("OpenPack").Count);
        // This time no answer comes. The steps cover the timeout at 60 a second, plus half a
        // second to spare.
        Step((int)(HubHomeFreeControl.OPEN_TIMEOUT_SECONDS * 60) + 30);
        Assert.False(tile.Opening);
        tile.button.onClick.Invoke();
        Assert.Equal(3, World.Sent("OpenPack").Count);
    }

    [Fact]
    public void The_home_tab_reads_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        // The world's player has no packs and the context's player has two, so a button that can
        // be tapped proves which of them the tile reads.
        World!.User.freePack.Value = 0;
        var player = new User { id = "acc-2" };
        player.freePack.Value = 2;
        var sent = new ScreenFixture.Recorded();
        var home = Reopen(ScreenFixture.Of(World, player, sent));
        var tile = home.freeButton!;
        Assert.True(tile.SceneObject.ActiveSelf);
        Assert.True(tile.button!.interactable);
        tile.button.onClick.Invoke();
        Assert.Equal(new OpenPack(Pack: "free", Slot: null, Type: "FREE", Cost: 0), Assert.Single(sent.Requests));
        // Nothing may go out by the world's own connection, since the request belongs to the
        // context's recorder.
        Assert.Empty(World.Sent("OpenPack"));
    }

    [Fact]
    public void Early_in_the_tutorial_one_grey_slot_and_no_countdown_and_becoming_vip_shows_the_tag()
    {
        Game.NewUserStep = TutorialStep.EditArmy;
        var tile = Reopen().freeButton!;
        Assert.Equal(1, tile.freePacksRects.Count(r => r.ActiveSelf));
        Assert.Equal("", tile.freePackTimer!.text);
        Assert.False(tile.button!.interactable);
        Game.NewUserStep = TutorialStep.Finished;
        tile = Reopen().freeButton!;
        // The flag changes after the tab has opened, so the tag must react to the value itself.
        World!.User.vip.Value = true;
        Assert.True(tile.vipTag!.SceneObject.ActiveSelf);
    }

    // A new player past the army lesson waits hours for the alliance lesson's level: the empty slots count down meanwhile.
    [Theory]
    [InlineData(TutorialStep.Mission)]
    [InlineData(TutorialStep.PurchaseSlot)]
    [InlineData(TutorialStep.Alliance)]
    [InlineData(TutorialStep.Finished)]
    public void Empty_free_slots_count_down_to_the_next_pack_from_the_campaign_lesson_on(TutorialStep step)
    {
        Game.NewUserStep = step;
        World!.User.freePack.Value = 0;
        World.User.FreedNextAt = ServerObject.LocalNow + TimeSpan.FromHours(3.5);
        var tile = Reopen().freeButton!;
        Assert.Equal(2, tile.freePacksRects.Count(r => r.ActiveSelf));
        // Time passes between setting the 3.5 hours and reading the text, so the minutes may
        // already have dropped from 30 to 29.
        Assert.Matches("^3h (29|30)m$", tile.freePackTimer!.text);
    }

    [Fact]
    public void The_goals_badge_shows_for_unseen_goals_a_goal_done_or_an_achievement_ready_past_the_tutorial()
    {
        World!.User.id = HubWorld.ACCOUNT;
        World.User.dailygoals.Deserialize(Json.DeserializeObject("{\"secondsEndsIn\":3600,\"goals\":[{\"uid\":\"play_rare\",\"current\":10}]}"));
        var tile = Reopen().dailyButton!;
        Assert.True(tile.alertIcon!.SceneObject.ActiveSelf);
        // The goals now count as seen, but the badge stays because the goal is done and not yet
        // claimed.
        StoredSettings.Current.SetInt(AchievementsDailyGoalsControl.SeenKey(World.User), 1);
        World.Bus.onSetDailyGoalPlayerPref!.Invoke();
        Assert.True(tile.AlertForDailies);
        World.User.dailygoals.goals[0].claimed.Value = true;
        World.User.dailygoals.Deserialize(Json.DeserializeObject("{\"goals\":[{\"uid\":\"play_rare\",\"current\":10,\"claimed\":true}]}"));
        // Seen and claimed, the goal gives no more reason for the badge.
        Assert.False(tile.AlertForDailies);
        Assert.False(tile.alertIcon.SceneObject.ActiveSelf);
        // Five wins together with the added achievement bring the badge back without a call to
        // UpdateUI.
        World.User.stats.bl_wins.Value = 5;
        World.User.achievements.Add(new Achievement(new Dictionary<string, object?> { ["uid"] = "zz" }));
        Assert.True(tile.alertIcon.SceneObject.ActiveSelf);
        Game.NewUserStep = TutorialStep.Mission;
        // The tutorial step is a plain static value here, so the tile is told to look again.
        // Before the tutorial's end the badge is hidden even with an achievement ready.
        tile.UpdateUI();
        Assert.False(tile.alertIcon.SceneObject.ActiveSelf);
    }
}
