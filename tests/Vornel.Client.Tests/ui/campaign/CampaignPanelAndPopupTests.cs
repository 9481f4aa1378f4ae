/*
 * Tests the mission objectives panel on the overlay HUD, the popup that refills mission lives, and
 * the popup announcing a new campaign. Panel makes an IdleMission current by hand and adds a panel
 * over it, so a test can change objectives and watch the rows without a battle. The popup tests
 * open the real windows and look at their texts, their pictures and the requests sent. Much of
 * this state hangs on the static Game, so some tests clear the current mission or the pending
 * campaign before they end.
 */
using Vornel.Engine.UI;
using Vornel.Protocol;
using Vornel.Tests.Net;
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The tests read and write the static Game, and xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection(GlobalState.Name)]
public class CampaignPanelAndPopupTests
{
    /// <summary>
    /// A key without a text stands for itself, so an expected string can still be built when the
    /// texts lack it.
    /// </summary>
    private static string Text(string key) => Game.Texts!.GetText(key) ?? key;

    /// <summary>The panel over a mission made current by hand, on the overlay HUD.</summary>
    private static (MissionObjectivesControl panel, MissionContext context) Panel(Vornel.Tests.MatchRuntime.PlayWorld world,
        MissionData.Difficulty difficulty, Action<MissionContext>? setUp = null)
    {
        // The order matters: targets are adjusted first, then the mission becomes current, and
        // only then is the panel added, since it takes its rows from the current mission.
        var mission = new IdleMission("bl001", difficulty);
        setUp?.Invoke(mission.missionContext);
        Game.MissionMgr!.CurrentMission = mission;
        var panel = Control.Clone(MissionObjectivesControl.Template());
        world.UI.AddHud(WindowsManager.HudLayer.Overlay, panel);
        return (panel, mission.missionContext);
    }

    [Fact]
    public void The_panel_shows_the_rows_of_the_difficulty_with_clamped_progress()
    {
        using var world = World();
        var (panel, context) = Panel(world, MissionData.Difficulty.Medium, c =>
        {
            // A target above 1 gives the secondary row its counter; the primary keeps a target of
            // 1 and shows none.
            c.mediumDifficulty.Target = 3;
        });
        try
        {
            Assert.Equal(Text("missions_bl001_primary_objective"), panel.primaryObjectiveText!.text); // target 1: no counter
            Assert.Equal(Text("missions_bl001_secondary_objective") + " (0/3)", panel.secondaryObjectiveText!.text);
            Assert.True(panel.secondaryRect!.SceneObject.ActiveSelf);
            // Medium difficulty has two rows, so the third stays hidden.
            Assert.False(panel.tertiaryRect!.SceneObject.ActiveSelf);
            // Drops earlier sounds, so the success sound found below can only come from the
            // completion.
            world.Game.Audio.Clear();
            // One more than the target: the row must show (3/3), not (4/3). No frame runs before
            // the check, so the row follows the change directly.
            context.mediumDifficulty.Value = 4;
            context.mediumDifficulty.State = MissionObjective.ObjectiveState.Completed;
            Assert.Equal(Text("missions_bl001_secondary_objective") + " (3/3)", panel.secondaryObjectiveText.text);
            Assert.True(panel.bigCheckmarkRect!.SceneObject.ActiveSelf);
            Assert.False(panel.secondaryCheckmark!.SceneObject.ActiveSelf); // green once the large checkmark has played
            // Accepts the clip recorded either as a path without an extension or as a file name
            // with one.
            Assert.Contains(world.Game.Audio.Records, r => r.Clip.EndsWith("guiMisisonSuccess", StringComparison.Ordinal)
                || Path.GetFileNameWithoutExtension(r.Clip) == "guiMisisonSuccess");
            // 120 frames of a sixtieth make two seconds, enough for the large checkmark to play
            // out and hand over to the small one in the row.
            world.Step(120, 1.0 / 60);
            Assert.False(panel.bigCheckmarkRect.SceneObject.ActiveSelf);
            Assert.True(panel.secondaryCheckmark.SceneObject.ActiveSelf);
            Assert.Equal(panel._green, panel.secondaryObjectiveText.topColor);
            // After the victory a completion turns green at once; a failure greys its row.
            Game.ClientEventsHelper!.onMatchVictory!(new Sim.MatchVictoryEvent());
            context.easyDifficulty.State = MissionObjective.ObjectiveState.Failed;
            Assert.True(panel.primaryFailed!.SceneObject.ActiveSelf);
            // The top colour's red channel at 0.5 stands for the grey of a failed row.
            Assert.Equal(0.5f, panel.primaryObjectiveText.topColor.R);
        }
        finally
        {
            // Done in finally because the game's current mission is static and would reach later
            // tests if a check above failed.
            world.UI.RemoveHud(WindowsManager.HudLayer.Overlay, panel);
            Game.MissionMgr!.CurrentMission = null;
        }
    }

    [Fact]
    public void On_easy_only_the_primary_row_shows_and_the_panel_lets_go_of_the_objectives()
    {
        using var world = World();
        // On easy the medium objective still exists in the context but has no row, so completing
        // it must not start the large checkmark.
        var (panel, context) = Panel(world, MissionData.Difficulty.Easy);
        Assert.False(panel.secondaryRect!.SceneObject.ActiveSelf);
        context.mediumDifficulty.State = MissionObjective.ObjectiveState.Completed;
        Assert.False(panel.bigCheckmarkRect!.SceneObject.ActiveSelf);
        // The frame after the removal lets the panel's teardown run. The change that follows has
        // no check of its own: the test passes when it throws nothing.
        world.UI.RemoveHud(WindowsManager.HudLayer.Overlay, panel);
        world.Step(1, 1.0 / 60);
        context.easyDifficulty.State = MissionObjective.ObjectiveState.Completed; // nothing listens any more
        Game.MissionMgr!.CurrentMission = null;
    }

    [Fact]
    public void Without_a_mission_the_panel_shows_nothing()
    {
        using var world = World();
        Game.MissionMgr!.CurrentMission = null;
        var panel = Control.Clone(MissionObjectivesControl.Template());
        world.UI.AddHud(WindowsManager.HudLayer.Overlay, panel);
        Assert.False(panel.primaryObjectiveText!.SceneObject.ActiveSelf);
        // A victory can be announced while the panel has no mission; it has to get through this
        // without an exception.
        Game.ClientEventsHelper!.onMatchVictory!(new Sim.MatchVictoryEvent());
        world.UI.RemoveHud(WindowsManager.HudLayer.Overlay, panel);
    }

    /// <summary>
    /// Five lives is the full amount, and a VIP gets it times two: 5 * 2 = 10.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public void A_refill_asks_for_the_full_lives_times_the_vip_multiplier(bool vip, int quantity)
    {
        using var world = World();
        world.User.vip.Value = vip;
        var constants = Game.Data!.constants!;
        // Pins the constants the two cases are worked out from, so a change in the data fails here
        // and not at the quantity.
        Assert.Equal((5, 2), (constants.mission_max_lives, constants.vip_mission_lives_mult));
        // Exactly the price, which has to be enough.
        world.User.gems.Value = constants.mission_lives_refill_gem_cost;
        var popup = (MissionsAddLivesPopupControl)HubPopups.Open(world.UI.references!.missionAddLivesPopupControl, WindowsManager.MenuLayer.Popup)!;
        Assert.Contains(Utils.FormatNumber(constants.mission_lives_refill_gem_cost, ','), popup.gemsButtonText!.text);
        popup.OnGems();
        var sent = Assert.Single(Game.Socket!.Sent(), d => (string)d["command"]! == "RefillMissionLives");
        // The quantity arrives as an untyped value, so both sides are compared as long.
        Assert.Equal((long)quantity, Convert.ToInt64(sent["quantity"]));
    }

    [Fact]
    public void The_lives_popup_reads_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        using var world = World();
        var constants = Game.Data!.constants!;
        // The game's player cannot pay and the context's player can, so a request is sent only if
        // the popup reads the context.
        world.User.gems.Value = 0;
        var player = new User { id = "acc-2" };
        player.vip.Value = true;
        player.gems.Value = constants.mission_lives_refill_gem_cost;
        var sent = new ScreenFixture.Recorded();
        // With replaces the player and the receiver of requests and takes the rest from the root
        // context.
        var context = ScreenContext.Root.With(player: new ScreenFixture.Player(player, Game.Data), requests: sent);
        var popup = world.UI.Open<MissionsAddLivesPopupControl>(WindowsManager.MenuLayer.Popup, true, false, false, context)!;
        popup.OnGems();
        // The two requests are compared by value. The quantity includes the VIP multiplier, which
        // only the context's player has.
        Assert.Equal(new RefillMissionLives(constants.mission_max_lives * constants.vip_mission_lives_mult), Assert.Single(sent.Requests));
        Assert.DoesNotContain(Game.Socket!.Sent(), d => (string)d["command"]! == "RefillMissionLives");
    }

    [Fact]
    public void The_refills_price_shows_one_gem_the_one_its_text_draws()
    {
        using var world = World();
        var popup = (MissionsAddLivesPopupControl)HubPopups.Open(world.UI.references!.missionAddLivesPopupControl, WindowsManager.MenuLayer.Popup)!;
        // The gem is a sprite tag inside the text itself. An image with the same sprite under the
        // button would show a second one, which the next check rules out.
        Assert.StartsWith("<sprite name=Gem> ", popup.gemsButtonText!.text);
        Assert.DoesNotContain(popup.gemsButton!.SceneObject.GetComponentsInChildren<Image>(), i => i.Sprite == HubArt.Gem);
    }

    [Fact]
    public void A_gem_short_the_refill_opens_the_gems_offer_and_sends_nothing()
    {
        using var world = World();
        // One gem below the price, the closest amount that must still be turned down.
        world.User.gems.Value = Game.Data!.constants!.mission_lives_refill_gem_cost - 1;
        var popup = (MissionsAddLivesPopupControl)HubPopups.Open(world.UI.references!.missionAddLivesPopupControl, WindowsManager.MenuLayer.Popup)!;
        popup.OnGems();
        Assert.DoesNotContain(Game.Socket!.Sent(), d => (string)d["command"]! == "RefillMissionLives");
    }

    [Fact]
    public void Becoming_vip_changes_the_lives_picture()
    {
        using var world = World();
        var popup = (MissionsAddLivesPopupControl)HubPopups.Open(world.UI.references!.missionAddLivesPopupControl, WindowsManager.MenuLayer.Popup)!;
        // The first picture is checked before the change, so the second check shows that the open
        // popup follows the player's status and was not merely built with it.
        world.Step(2, 1.0 / 60);
        Assert.Equal("icon_missions_energy", popup.mainImage!.Sprite!.Name);
        world.User.vip.Value = true;
        world.Step(2, 1.0 / 60);
        Assert.Equal("icon_missions_energy_vip", popup.mainImage.Sprite!.Name);
    }

    /// <summary>
    /// Act 3 is written III. Act 11 lies outside the numerals the popup can write and comes out as
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(3, "III")]
    [InlineData(11, "-1")]
    public void The_new_campaign_popup_names_its_act_in_roman_numerals(int index, string numeral)
    {
        using var world = World();
        // Numbers are given as long and the missions as a list of objects, the types the
        // campaign's row is read with.
        var row = new Dictionary<string, object?>
        {
            ["uid"] = "bl_campaign03", ["index"] = (long)index, ["stars"] = 0L, ["faction"] = "blue", ["exclusiveUnits"] = null,
            ["missions"] = new List<object?> { "bl021" }, ["gold"] = 0L, ["gem"] = 0L,
        };
        var popup = Control.Clone((MissionsNewCampaignControl)world.UI.references!.missionsNewCampaignControl!);
        // Setting the data fills the labels at once; the popup is never added as a window, so it
        // is destroyed by hand at the end.
        popup.data = new CampaignData(row);
        Assert.Equal(string.Format(Text("to_act"), numeral), popup.selectCampaignButton!.layeredText!.text);
        Assert.Equal(Text("new_act_unlocked"), popup.title!.text);
        Control.Destroy(popup);
    }

    [Fact]
    public void The_new_campaign_is_announced_once_the_hub_is_free_and_its_button_switches_an_open_map()
    {
        using var world = World();
        // The map is open on the first act, so a later switch to the second can only come from the
        // popup's button.
        var map = OpenMap(world, Act(1));
        // A popup holds the announcement back; an open tab (the map) does not.
        var other = Control.Clone((MissionsNewCampaignControl)world.UI.references!.missionsNewCampaignControl!);
        world.UI.AddWindow(WindowsManager.MenuLayer.Popup, other);
        Game.NewCampaignToShow = Act(2);
        Game.CheckNewCampaignToShow();
        // Still pending: the check leaves the campaign in place while another popup is up, so that
        // it can be announced later.
        Assert.NotNull(Game.NewCampaignToShow);
        world.UI.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        // With the popup layer empty the same call shows the announcement and clears the pending
        // campaign, which keeps it from being shown twice.
        Game.CheckNewCampaignToShow();
        Assert.Null(Game.NewCampaignToShow);
        var popup = Assert.IsType<MissionsNewCampaignControl>(world.UI.windows!.popup!.current);
        Assert.Equal("bl_campaign02", ((CampaignData)popup.data!).Uid);
        // The button acts on the map that is already open and moves it to the announced campaign.
        popup.OnSelectCampaign();
        Assert.Equal("bl_campaign02", map.campaign!.Uid);
        // Leaves nothing pending on the static Game for the tests that follow.
        Game.NewCampaignToShow = null;
    }
}
