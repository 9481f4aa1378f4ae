/*
 * Checks the mission details beside the campaign map: difficulty choice, rewards, the play button,
 * the army lock and the fade. Each test fills a fresh world with a blue player, sets lives or
 * finished missions before opening the first act, and then calls the panel's handlers directly in
 * place of taps. Results are read from the panel's fields, from the windows on the layers, or from
 * the onLocalPlay event. World steps are needed only where something changes over frames.
 */
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Hub;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because Game and
/// ScreenContext are static and shared.
/// </summary>
[Collection(GlobalState.Name)]
public class MissionDetailTests
{
    /// <summary>
    /// A key without a text gives the key itself, so an expected value is never null.
    /// </summary>
    private static string Text(string key) => Game.Texts!.GetText(key) ?? key;

    [Fact]
    public void A_first_mission_plays_on_easy_and_medium_waits_for_easy()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        Assert.Equal(MissionData.Difficulty.Easy, detail.currentDiff);
        Assert.True(detail.playButton!.canBeClicked);
        Assert.Equal(Text("missions_bl001_desc"), detail.missionDesc!.text);
        Assert.Equal(Text("blue_missiongiver"), detail.npcName!.text); // "p"
        Assert.True(detail.privateImage!.SceneObject.ActiveSelf);
        Assert.False(detail.generalImage!.SceneObject.ActiveSelf);
        Assert.Equal("x20", detail.thirdRewardQty!.text);
        Assert.Equal("x60", detail.secRewardQty!.text);
        Assert.False(detail.secObjRect!.SceneObject.ActiveSelf);

        // Without an argument the handler moves to the next difficulty and wraps round: Easy,
        // Medium, Hard, Easy. That is why two more presses below return to Easy.
        detail.OnDifficulty();
        Assert.Equal(MissionData.Difficulty.Medium, detail.currentDiff);
        Assert.False(detail.playButton.canBeClicked);
        // Medium stays closed until Easy is done, and the message names the difficulty that is
        // missing.
        Assert.Equal(string.Format(Text("complete_difficulty"), Text("difficulty_easy")), detail.playButtonCantPlayText!.text);
        Assert.True(detail.secObjRect.SceneObject.ActiveSelf);
        Assert.False(detail.thirdObjRect!.SceneObject.ActiveSelf);
        Assert.Equal("x5", detail.secRewardQty.text);
        detail.OnDifficulty();
        detail.OnDifficulty();
        Assert.Equal(MissionData.Difficulty.Easy, detail.currentDiff);
    }

    [Fact]
    public void A_card_reward_shows_the_units_figurine_not_the_stand_in_of_a_missing_picture()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        // The reward is handed in directly, so the test does not depend on which mission happens
        // to give a card.
        detail.SetSecondReward(new Dictionary<string, object?> { ["type"] = "card", ["value"] = "bl_hmg", ["count"] = 5L }, false);
        world.Step(30, 1.0 / 60);
        var picture = detail.secRewardImg!;
        // Both checks are needed: a hidden picture could have a proper sprite, and a visible one
        // could still show the placeholder.
        Assert.True(picture.SceneObject.ActiveInHierarchy, "the reward's picture is shown");
        Assert.False(picture.Sprite!.Texture.IsPlaceholder, $"the reward shows the stand-in {picture.Sprite.Name}");
        Assert.Equal("x5", detail.secRewardQty!.text);
    }

    [Fact]
    public void A_mission_whose_parents_are_not_done_asks_for_them_at_every_difficulty()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        // Setting the data swaps the mission in the panel without a tap on its node, which is
        // locked as nothing has been done.
        detail.data = Game.Data!.missions!["bl003"];
        // Three passes, one per difficulty; the array's values are not used. The message about
        // earlier missions must win even on Medium and Hard, where the lower difficulty is missing
        // as well.
        foreach (var _ in new[] { 0, 1, 2 })
        {
            Assert.False(detail.playButton!.canBeClicked);
            Assert.Equal(Text("complete_previous"), detail.playButtonCantPlayText!.text);
            detail.OnDifficulty();
        }
    }

    [Fact]
    public void A_completed_difficulty_desaturates_its_rewards_and_the_difficulty_survives_a_mission_change()
    {
        using var world = World();
        // bl001 is done up to Medium and bl002 only on Easy, so Hard is open on the first and
        // locked on the second.
        Done(world.User, ("bl001", "em"), ("bl002", "e"));
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        detail.data = Game.Data!.missions!["bl001"];
        detail.OnDifficulty(MissionData.Difficulty.Medium);
        // Compared by reference: the picture must carry the panel's own desaturating material.
        Assert.Same(detail.desaturate, detail.secRewardImg!.Material);
        Assert.Equal(0.9f, detail.secRewardQty!.topColor.A);
        detail.OnDifficulty(MissionData.Difficulty.Hard);
        Assert.NotSame(detail.desaturate, detail.secRewardImg.Material);
        detail.data = Game.Data.missions["bl002"];
        Assert.Equal(MissionData.Difficulty.Hard, detail.currentDiff); // same campaign: kept, though locked
        Assert.False(detail.playButton!.canBeClicked);
    }

    [Fact]
    public void Play_asks_for_the_mission_once_and_closes_the_map()
    {
        using var world = World();
        // Lives are needed here, as pressing play with none opens the offer instead.
        world.User.missionLives.Value = 3;
        var map = OpenMap(world, Act(1));
        var asked = new List<LocalPlayInfo>();
        // Removing asked.Add later works because two delegates for the same method on the same
        // list are equal.
        Game.ClientEventsHelper!.onLocalPlay += asked.Add;
        try
        {
            map.missionDetailControl!.OnPlay();
            // The second press comes with no frame between, before the map can have finished
            // closing; Assert.Single below fails if it raises the event again.
            map.missionDetailControl.OnPlay();
            var info = Assert.Single(asked);
            Assert.Equal(("bl001", "blue", MissionData.Difficulty.Easy, 1, false, false),
                (info.missionUid, info.faction, info.difficulty, info.campainIndex, info.isTraining, info.isTutorial));
        }
        finally
        {
            // The helper is reached through the static Game, so the handler is removed even if an
            // assertion throws.
            Game.ClientEventsHelper.onLocalPlay -= asked.Add;
        }
    }

    [Fact]
    public void Without_lives_play_offers_the_lives_and_stays_on_the_map()
    {
        using var world = World();
        world.User.missionLives.Value = 0;
        var map = OpenMap(world, Act(1));
        var asked = 0;
        // Kept in a variable so that the very same delegate can be removed again.
        Action<LocalPlayInfo> count = _ => asked++;
        Game.ClientEventsHelper!.onLocalPlay += count;
        map.missionDetailControl!.OnPlay();
        world.Step(2, 1.0 / 60);
        Game.ClientEventsHelper.onLocalPlay -= count;
        Assert.Equal(0, asked);
        Assert.IsType<MissionsAddLivesPopupControl>(world.UI.windows!.popup!.current);
        // The offer opens on the popup layer, and the map must stay current on the full-screen one
        // beneath.
        Assert.Same(map, world.UI.windows.fullscreen!.current);
    }

    [Fact]
    public void A_fixed_army_cannot_be_edited_and_says_so_until_the_next_press()
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        Assert.False(detail.canEditArmy); // bl001 has its own deck
        Assert.True(detail.deckLockIcon!.SceneObject.ActiveSelf);
        detail.OnArmy();
        Assert.True(detail.cantEditNotice!.SceneObject.ActiveSelf);
        // The button has to be down while a frame runs for the press to be noticed; it is then
        // released so the input is not left held.
        world.Game.Backend.SetMouseButton(0, true);
        world.Step(1, 1.0 / 60);
        world.Game.Backend.SetMouseButton(0, false);
        Assert.False(detail.cantEditNotice.SceneObject.ActiveSelf);
    }

    // Frame step (s), frames: a fast window, a slow one whose step passes the fade's end at once.
    [Theory]
    [InlineData(1.0 / 60, 30)]
    [InlineData(0.25, 2)]
    public void The_details_end_fully_opaque_after_a_difficulty_press(double step, int frames)
    {
        using var world = World();
        var map = OpenMap(world, Act(1));
        var detail = map.missionDetailControl!;
        var group = detail.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!;
        detail.OnDifficulty();
        world.Step(1, 1.0 / 60);
        Assert.True(group.Alpha < 0.5f, $"the fade starts dim, at {group.Alpha}");
        // Both rows run for half a second, 30 x 1/60 or 2 x 0.25. The long step jumps past the
        // fade's end, so the alpha has to be set to exactly 1 there and not left at the last value
        // between.
        world.Step(frames, step);
        Assert.Equal(1f, group.Alpha);
        // Two presses with no frame between restart the fade before it has advanced; it must still
        // finish fully opaque.
        detail.OnDifficulty();
        detail.OnDifficulty();
        world.Step(frames, step);
        Assert.Equal(1f, group.Alpha);
    }
}
