/*
 * Checks the campaign map as a whole: its nodes, links, cursor, locked acts, starting mission and
 * closing, then the pictures it draws and the PvE tab that opens it. Most tests prepare the
 * player's records first, because the map picks its starting mission and the open nodes from them
 * when it opens. StartingIndex and LinkAngle are static and are tried with tables of cases,
 * without a map on screen. The classes share one xUnit collection, so they do not run at the same
 * time over the static Game state.
 */
using System.Numerics;
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

[Collection(GlobalState.Name)]
public class MissionsMapTests
{
    [Fact]
    public void The_first_campaign_shows_ten_nodes_the_first_open_the_cursor_on_it_and_its_details()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        Assert.True(map.mapItemsContent!.SceneObject.ActiveSelf);
        Assert.False(map.lockedContent!.SceneObject.ActiveSelf);
        Assert.True(map.forestMapBg!.SceneObject.ActiveSelf);
        Assert.False(map.leftArrow!.SceneObject.ActiveSelf);
        Assert.True(map.rightArrow!.SceneObject.ActiveSelf);
        // With nothing done only the first node can be played; the array also fixes the number of
        // nodes at ten.
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, map.mapItems.Select(n => n.playable));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), map.mapItems.Select(n => n.missionIndex!.text));
        Assert.True(Vector3.Distance(new Vector3(120, 210, 0), map.mapItems[0].rectTransform.LocalPosition) < 0.01f);
        Assert.Equal("bl001", map.currentMission!.Uid);
        Assert.Same(map.mapItems[0], map.currentSelected);
        // The cursor rests 30 above its node, which is at (120, 210).
        Assert.True(Vector2.Distance(new Vector2(120, 240), map.cursor!.cursor!.AnchoredPosition) < 0.01f);
        Assert.Equal("bl001", map.missionDetailControl!.mission!.Uid);
        // Each node but the last links to the next one; the links of a mission not done are dimmed.
        Assert.True(map.mapItems[0].lines[0].SceneObject.ActiveSelf);
        // A node has a line for each possible link. The first mission uses one of its lines, and
        // the last leads nowhere.
        Assert.False(map.mapItems[0].lines[1].SceneObject.ActiveSelf);
        Assert.False(map.mapItems[9].lines[0].SceneObject.ActiveSelf);
        Assert.Equal(0.5f, map.mapItems[0].lines[0].Color.A);
        // Pins the format of the stored key, user id first, which the next check reads by hand.
        Assert.Equal(Game.User!.id + "_lastSeenCampaign", string.Format(MissionsMapControl.LAST_SEEN_CAMPAIGN, Game.User.id));
        Assert.Equal("bl_campaign01", Vornel.Engine.Storage.StoredSettings.Current.GetString(Game.User.id + "_lastSeenCampaign"));
    }

    [Fact]
    public void A_tap_on_another_open_node_moves_the_cursor_and_the_details()
    {
        using var world = World();
        Done(world.User, ("bl001", "e"));
        var map = OpenMap(world, Act(1));
        // The map opens on the second node, so the tap on the first one below is a real move.
        Assert.Equal("bl002", map.currentMission!.Uid); // the first not done on Easy
        Assert.Equal(1f, map.mapItems[0].lines[0].Color.A);
        map.mapItems[0].OnSelect();
        // One frame is enough for the details to change, while the cursor is still on its way; 40
        // more let it arrive.
        world.Step(1, 1.0 / 60);
        Assert.Equal("bl001", map.missionDetailControl!.mission!.Uid);
        Assert.True(map.cursor!.moving);
        world.Step(40, 1.0 / 60);
        Assert.False(map.cursor.moving);
        // The z coordinate is dropped, as only the place on the map counts.
        Assert.True(Vector2.Distance(new Vector2(120, 240), new Vector2(map.cursor.cursor!.LocalPosition.X, map.cursor.cursor.LocalPosition.Y)) < 0.01f);
    }

    [Fact]
    public void A_campaign_not_open_yet_shows_only_what_unlocks_it()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        map.OnRightArrow();
        world.Step(2, 1.0 / 60);
        Assert.Equal("bl_campaign02", map.campaign!.Uid);
        Assert.False(map.mapItemsContent!.SceneObject.ActiveSelf);
        Assert.False(map.missionDetailsContent!.SceneObject.ActiveSelf);
        Assert.True(map.lockedContent!.SceneObject.ActiveSelf);
        Assert.True(map.darkBackground!.SceneObject.ActiveSelf);
        // No mission is done, so the player has 0 of the 10 stars needed.
        Assert.Equal("0/10", map.requiredStarsCount!.text);
        Assert.Equal(string.Format(Game.Texts!.GetText("unlock_requirement_mission")!, "1-10"), map.requiredMissionText!.text);
        Assert.Equal(Game.Texts.GetText("bl_campaign02_subtitle"), map.campaignTitle!.text);
        Assert.True(map.leftArrow!.SceneObject.ActiveSelf);
        // A locked campaign is not remembered as seen.
        Assert.Equal("bl_campaign01", Vornel.Engine.Storage.StoredSettings.Current.GetString(Game.User!.id + "_lastSeenCampaign"));
    }

    [Theory]
    [InlineData("", null, -1, 0)] // nothing done: the first
    [InlineData("e", null, -1, 1)] // bl001 done on Easy: the next
    [InlineData("emh", null, -1, 9)] // all done: the last mission (every one is done at every difficulty)
    [InlineData("e", "bl005", -1, 4)] // the tab asks for a mission
    [InlineData("e", null, 1, 1)] // the last mission started here: the first not done on Easy
    public void The_starting_mission(string done, string? gotoMission, int lastStarted, int expected)
    {
        using var world = World();
        var campaign = Act(1);
        // Each mission gets a record first, all marked not done unless the case is "emh"; for "e",
        // bl001 alone is then marked done on Easy.
        foreach (var uid in campaign.MissionsUids)
            Done(world.User, (uid!, done == "emh" ? "emh" : ""));
        if (done == "e")
            Done(world.User, ("bl001", "e"));
        // A new memory and not the session's, so only what the case sets can steer the result.
        var memory = new ScreenMemory().Campaign;
        if (gotoMission != null)
            memory.GotoMission = Game.Data!.missions![gotoMission];
        if (lastStarted >= 0)
            memory.LastMission = Game.Data!.missions![campaign.MissionsUids[lastStarted]!];
        // For "e" the first mission is skipped and index 1 is the first not done on Easy. A
        // request for bl005 gives index 4 although the missions before it are not done. With all
        // done the last index, 9, is left.
        Assert.Equal(expected, MissionsMapControl.StartingIndex(campaign, Game.User, memory));
        // Both requests are used up by the call, so the next opening of the map does not follow
        // them again.
        Assert.Null(memory.GotoMission);
        Assert.Null(memory.LastMission);
    }

    /// <summary>
    /// The angle runs anticlockwise from the right, with y up: from (1, 1) to (2, 2) it is 45.
    /// Straight left is expected as -180, which is the same direction as 180 but a different number
    /// to the assertion. The angles are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2, 45)] // right and above
    [InlineData(1, 2, 2, 1, -45)] // right and below
    [InlineData(2, 1, 1, 2, 135)] // left and above
    [InlineData(2, 2, 1, 1, -135)] // left and below
    [InlineData(2, 1, 1, 1, -180)] // straight to the left
    [InlineData(1, 1, 2, 1, 0)] // straight to the right
    public void A_link_turns_towards_the_next_node(float x, float y, float nx, float ny, float degrees) =>
        Assert.Equal(degrees, MissionsMapItemControl.LinkAngle(new Vector2(x, y), new Vector2(nx, ny)), 3);

    [Fact]
    public void A_node_past_the_campaigns_count_or_without_a_record_is_hidden()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        // The middle mission, bl999, is the one without a record in the game data, and three
        // entries leave seven of the ten nodes unused.
        var row = new Dictionary<string, object?>
        {
            ["uid"] = "bl_test", ["index"] = 9L, ["stars"] = 0L, ["faction"] = "blue", ["exclusiveUnits"] = null,
            ["missions"] = new List<object?> { "bl001", "bl999", "bl002" }, ["gold"] = 0L, ["gem"] = 0L,
        };
        // New data on a map that is already open must also hide the nodes the first act was using.
        map.data = new CampaignData(row);
        world.Step(2, 1.0 / 60);
        // The missing mission leaves a gap: bl002 stays on the third node and does not move up to
        // the second.
        Assert.Equal(new[] { true, false, true, false, false, false, false, false, false, false }, map.mapItems.Select(n => n.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_back_button_closes_the_map_and_tells_the_tab()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var closed = 0;
        map.onClose += () => closed++;
        map.OnBack();
        // The closing takes some frames; after them the listener must have been called exactly
        // once and the layer must be empty.
        world.Step(40, 1.0 / 60);
        Assert.Equal(1, closed);
        Assert.Null(world.UI.windows!.fullscreen!.current);
    }
}

[Collection(GlobalState.Name)]
public class CampaignArtTests
{
    [Theory]
    [InlineData("icon_missions_mappoint_blue", UI.SpriteCategory.Icon)]
    [InlineData("icon_missions_mappoint_locked", UI.SpriteCategory.Icon)]
    [InlineData("icon_missions_cursor_red", UI.SpriteCategory.Icon)]
    [InlineData("icon_missions_difficulty_c", UI.SpriteCategory.Icon)]
    [InlineData("icon_missions_energy_vip", UI.SpriteCategory.Icon)]
    [InlineData("icon_missions_star", UI.SpriteCategory.Icon)]
    [InlineData("icon_army_bluehelmet", UI.SpriteCategory.Icon)]
    [InlineData("Icn_Gem", UI.SpriteCategory.Icon)]
    [InlineData("img_global_map_desert", UI.SpriteCategory.Image)]
    [InlineData("img_tutorial_general_controlled", UI.SpriteCategory.Image)]
    [InlineData("img_missiongiver_black_spy__01", UI.SpriteCategory.Image)]
    [InlineData("img_missiongiver_blue_truckertom", UI.SpriteCategory.Image)]
    public void The_campaigns_pictures_are_drawn_not_placeholders(string name, UI.SpriteCategory category)
    {
        using var world = World();
        // Both sets of pictures are registered before the lookup, since the names in the table
        // cover map icons as well as portraits.
        CampaignArt.Register();
        PortraitArt.Register();
        var sprite = UI.GetSprite(name, category);
        Assert.NotNull(sprite);
        // A sprite that is not null is no proof of a picture, because a placeholder is returned as
        // a sprite too.
        Assert.False(sprite!.Texture.IsPlaceholder, name);
    }
}

[Collection(GlobalState.Name)]
public class PveTabMapTests
{
    [Fact]
    public void The_pve_tab_opens_the_map_each_time_it_is_shown_even_pooled_on_the_same_faction()
    {
        using var world = World();
        var faction = world.User.GetFactionByUid("blue")!;
        var template = Control.TemplateOf<HubPveControl>(Vornel.Engine.Objects.Templates.Find(HubPveControl.TemplatePath)!);
        // The second pass is the point of the test: the clone may be the tab pooled by the first
        // pass, and it is given the same faction object again. Setting unchanged data must still
        // open the map.
        for (var shown = 0; shown < 2; shown++)
        {
            var tab = Control.Clone(template, usePool: true);
            // Declared inside the loop, so each pass counts only the calls made to its own
            // handler.
            var backs = 0;
            tab.onBack += () => backs++;
            tab.data = faction;
            world.Step(20, 1.0 / 60);
            var map = Assert.IsType<MissionsMapControl>(world.UI.windows!.fullscreen!.current);
            Assert.Same(map, tab.map);
            // Closing the map has to travel on to the tab, which then raises its own onBack once.
            map.OnBack();
            world.Step(40, 1.0 / 60);
            Assert.Equal(1, backs);
            // The tab is given up and a frame run before the next clone, so that it can be reused
            // from the pool.
            Control.Destroy(tab);
            world.Step(1, 1.0 / 60);
        }
    }
}
