/*
 * Draws the match-end popup for three campaign outcomes and checks the reward pictures before
 * taking a screenshot of each. Every pass builds its own scene, writes the mission record and
 * previous difficulty, hands the popup its data, and only then adds it to the base HUD layer. It
 * then steps the scene until the popup says it can end. The checks cover placeholder art, repeated
 * sprites, and whether the second row shows a card or a picture.
 */
using Vornel.Engine.Tests;
using Vornel.Sim;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>A campaign mission's results in the window, with the build's pictures: won, lost, and paying a card.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class MissionResultsScreenshotTests
{
    /// <summary>bl001 on Easy (gold) won and lost, and bl003 on Hard (a card) won, each played to its end.</summary>
    [ScreenshotFact]
    public void The_results_show_each_reward_with_its_own_picture_under_the_objectives_the_run_asked()
    {
        foreach (var (uid, difficulty, won, name) in new[]
                 {
                     ("bl001", MissionData.Difficulty.Easy, true, "mission-won"),
                     ("bl001", MissionData.Difficulty.Easy, false, "mission-lost"),
                     ("bl003", MissionData.Difficulty.Hard, true, "mission-card"),
                 })
        {
            using var scene = new ScreenScene<MatchEndPopupControl>(MatchEndPopupControl.TemplatePath, layer: null, window: true, pooled: false);
            using var bundles = new PvpTabScreenshotTests.Bundles();
            var w = scene.World!;
            PvpTabScreenshotTests.English(w);
            _ = new BattleSeats(w);
            var record = w.User.FindOrCreateMissionByUid(uid);
            // The flags follow the difficulty and the outcome: Easy lost leaves all three false,
            // Easy won sets only easy, and Hard won sets all three.
            record.easy.Value = won || difficulty > MissionData.Difficulty.Easy;
            record.medium.Value = difficulty > MissionData.Difficulty.Medium;
            record.hard.Value = won && difficulty == MissionData.Difficulty.Hard;
            Game.MissionMgr!.previousDifficulty = difficulty;
            var popup = scene.Screen;
            popup.data = new MatchEndPopupControl.Data(MatchEndPopupControl.MatchEndType.Mission, won ? Team.TeamId.TeamA : Team.TeamId.TeamB,
                null, 0, 0, 0, 0, w.User.level.Value, false, uid, Game.SimulationMgr);
            Game.UI!.AddHud(WindowsManager.HudLayer.Base, popup);
            // Stepping stops as soon as canEnd is true, with 1200 steps as the limit. The 30 steps
            // after it run before the assertion.
            for (var i = 0; i < 1200 && !popup.canEnd; i++)
                bundles.Step(scene, 1);
            bundles.Step(scene, 30);
            Assert.True(popup.canEnd, name + ": the results did not end");

            var rows = new[] { popup.primary, popup.secondary, popup.third };
            var pictures = rows.Where(r => r.rewardImg!.SceneObject.ActiveSelf).Select(r => r.rewardImg!.Sprite!).ToList();
            Assert.All(pictures, p => Assert.False(p.Texture.IsPlaceholder, $"{name}: {p.Name} is a stand-in"));
            // Equal counts mean that no two visible rewards share a sprite; three pictures with
            // one repeated would give 3 against 2.
            Assert.Equal(pictures.Count, pictures.Distinct().Count());
            Assert.DoesNotContain(popup.primary.icon!.Sprite, pictures);
            var card = popup.secondary.cardControl!;
            Assert.Equal(name == "mission-card", card.SceneObject.ActiveInHierarchy);
            // The card and the picture exclude each other in the second row, so mission-card
            // contributes no second-row sprite to the list above.
            Assert.Equal(name != "mission-card", popup.secondary.rewardImg!.SceneObject.ActiveSelf);
            scene.Screenshot(name);
        }
    }
}
