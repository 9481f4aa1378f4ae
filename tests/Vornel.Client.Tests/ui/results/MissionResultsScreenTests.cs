using Vornel.Sim;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;
using Vornel.Tests.Scripted;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Results;

/// <summary>A campaign mission's results over the battle it ends, on the offline runner.</summary>
[Collection(GlobalState.Name)]
public class MissionResultsScreenTests
{
    private static Engine.Objects.Rect On(Component c) =>
        ((RectTransform)c.Transform).ScreenRect(c.SceneObject.GetComponentInParent<Engine.UI.Canvas>()!.Camera);

    /// <summary>
    /// bl001 on Hard, paying a card as bl003 does, the enemy giving up before any capture: the run fails. The
    /// objectives panel of the battle is gone from the screen while the results show, and the reward shows as the
    /// card itself, with the unit's figurine on it, its count clear of it.
    /// </summary>
    [Fact]
    public void A_failed_mission_shows_its_card_reward_and_nothing_of_the_battle_over_the_results()
    {
        using var world = MissionBL001Tests.World();
        FailWithACard(world, Check);
    }

    /// <summary>bl001 failed on Hard while it pays bl003's card, then the results checked at their end.</summary>
    internal static void FailWithACard(PlayWorld world, Action<PlayWorld, MatchEndPopupControl, MissionObjectivesControl> check)
    {
        var reward = Game.Data!.missions!["bl001"].Reward3!;
        var kept = new Dictionary<string, object?>(reward);
        reward.Clear();
        foreach (var (key, value) in Game.Data.missions["bl003"].Reward3!)
            reward[key] = value;
        try
        {
            check(world, Run(world, out var panel), panel);
        }
        finally
        {
            reward.Clear();
            foreach (var (key, value) in kept)
                reward[key] = value;
        }
    }

    private static MatchEndPopupControl Run(PlayWorld world, out MissionObjectivesControl panel)
    {
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Simulation.Mode.M1v1, MissionData.Difficulty.Hard,
            "blue", false, 1);
        world.Enter(state);
        MissionBL001Tests.TapThrough(world, 9);
        world.StepUntil(() => world.Segment == "play", "play");
        panel = world.UI.windows!.overlayHud!.content!.rectTransform.SceneObject.GetComponentInChildren<MissionObjectivesControl>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        world.Runner.LocalAddAction(new Sim.PlayerAction(2, 8, "", 0, 0, 0, 0, 0));
        world.StepUntil(() => Game.Socket!.Sent().Any(d => (string)d["command"]! == "CompleteMission"), "the result");
        PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = "bl001" });
        world.StepUntil(() => state.Sequence?.matchEndPopup is { canEnd: true }, "the results");
        world.Step(10);
        return state.Sequence!.matchEndPopup!;
    }

    private static void Check(PlayWorld world, MatchEndPopupControl popup, MissionObjectivesControl panel)
    {
        Assert.True(popup.alliesDefeatResultText!.SceneObject.ActiveInHierarchy);
        Assert.False(!panel.IsDestroyed && panel.SceneObject.ActiveInHierarchy, "the objectives panel lies over the results");

        var row = popup.secondary;
        Assert.Equal("x5", row.amount!.text);
        Assert.False(row.rewardImg!.SceneObject.ActiveInHierarchy, "a picture stands beside the card");
        var card = row.cardControl!;
        Assert.True(card.SceneObject.ActiveInHierarchy, "the card is not shown");
        Assert.Equal(Game.Data!.missions!["bl003"].Reward3!["value"], card.cardUid);
        var figurine = card.unitImage!;
        Assert.True(figurine.Enabled, "the card has no figurine");
        Assert.False(figurine.Sprite!.Texture.IsPlaceholder, $"the card shows the stand-in {figurine.Sprite.Name}");
        Assert.False(On(card).Overlaps(On(row.amount.textLayers[^1])), "the card covers the count");
    }
}
