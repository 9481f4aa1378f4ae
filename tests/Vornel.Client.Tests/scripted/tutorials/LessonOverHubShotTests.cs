/*
 * Renders the hub in a window, takes one screenshot of it bare and another with a tutorial line
 * and its black background up, then compares the brightness at the middle of each slot in the row.
 * Both pictures come from the same scene, so slot positions measured after the second shot serve
 * for both.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Tests.Data;

namespace Vornel.Tests.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>A hub lesson's line in the window: the darkness and the speaker lie over the whole hub, its slot row too.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class LessonOverHubShotTests
{
    [ScreenshotFact]
    public void The_lessons_line_and_its_darkness_lie_over_the_slot_row()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        var user = scene.World!.User;
        scene.World.Text(("tutorial_slot_intro01", "A second slot lets two upgrades run at once. Let us buy one!"));
        // Slot 0 is unlocked and slots 1 to 4 are locked, so both states are compared.
        for (var i = 0; i < 5; i++)
            user.slots.Add(new Slot(DataFixtures.Row($$"""{"index": {{i}}, "locked": {{(i == 0 ? "false" : "true")}}}""")));
        scene.Step(30);
        var bare = scene.Screenshot("hub-before-lesson");
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        helper.ShowBlackBackground();
        helper.ShowCharacter(TutorialSequence.BLUE_GENERAL, "tutorial_slot_intro01", UIEnum.AnchorsPosition.Middle, TutorialSequence.HAPPY);
        scene.Step(60);
        var shot = scene.Screenshot("hub-slot-lesson");
        // Every slot of the row is darker under the lesson than on the bare hub.
        var row = scene.Screen.navigation!.slots!;
        var failures = new List<string>();
        foreach (var slot in row.upgradeSlots)
        {
            var r = slot!.SceneObject.RectTransform!.ScreenRect();
            int x = (int)r.Center.X, y = (int)r.Center.Y;
            var before = Luma(bare.GetPixel(x, y));
            var under = Luma(shot.GetPixel(x, y));
            // A slot must lose about 30% of its brightness: from 100, 60 passes and 80 fails.
            // Failures are gathered so that one run reports each bad slot.
            if (under > before * 0.7f)
                failures.Add($"slot at ({x}, {y}): {under} under the lesson, {before} before");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The weights add up to 10, so white stays 255 while pure green gives 153.
    /// </summary>
    private static float Luma(Color32 c) => (c.R * 3 + c.G * 6 + c.B) / 10f;
}
