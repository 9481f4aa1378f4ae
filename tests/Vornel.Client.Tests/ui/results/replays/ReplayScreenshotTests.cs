/*
 * Draws the replay screens in a window and looks for expected colours in fixed rectangles of a
 * screenshot. Each test makes a ScreenScene, shows its screen again through Reopen, lines up
 * presses and server answers as steps, and runs frames through bundles.Step before taking the
 * shot. Any and Near do the colour matching. The rectangles are plain pixel positions, so a change
 * of layout means measuring them again; a negative check would otherwise go on passing while
 * looking at the wrong place.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Results;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>The replay screens in the window: the browser with its entries, the shared-replay popup, the recording options.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class ReplayScreenshotTests
{
    /// <summary>
    /// Color32 channels run from 0 to 255 and Color channels from 0 to 1, hence the scaling. Each
    /// channel is compared separately and alpha is ignored. With tolerance 30, a wanted 0.5 is
    /// 127.5, so values from 98 to 157 pass.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 30) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    /// <summary>Whether some pixel of the rectangle, in screen coordinates from the top, is near the colour.</summary>
    private static bool Any(Texture2D shot, int x0, int y0, int x1, int y1, Color color, int tolerance = 30)
    {
        // The right and bottom edges are excluded. GetPixel counts rows from the bottom, so in a
        // shot 720 high, y 0 reads row 719.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Near(shot.GetPixel(x, shot.Height - 1 - y), color, tolerance))
                    return true;
        // A rectangle with swapped or equal edges also ends here, which would let an Assert.False
        // pass without looking at a pixel.
        return false;
    }

    /// <summary>The screen shown again from its pool, now with the game's English texts and pictures.</summary>
    private static T Reopen<T>(ScreenScene<T> scene, Hub.PvpTabScreenshotTests.Bundles bundles) where T : Control
    {
        // Comes before the second showing, so that the screen fills itself with these texts and
        // pictures.
        Hub.PvpTabScreenshotTests.English(scene.World!);
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        bundles.Step(scene, 30);
        var again = Control.Clone(scene.Screen, usePool: true);
        Game.UI.AddWindow(WindowsManager.MenuLayer.Popup, again);
        // If the pool gave out another object, scene.Screen would still point at the old one and
        // later steps would press a screen that isn't shown.
        Assert.Same(scene.Screen, again);
        bundles.Step(scene, 30);
        return again;
    }

    [ScreenshotFact]
    public void The_recent_tab_lists_each_match_with_its_sides_result_and_buttons()
    {
        using var scene = new ScreenScene<ReplayControl>(ReplayControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        using var bundles = new Hub.PvpTabScreenshotTests.Bundles();
        // Without an alliance the entries' share buttons would be greyed.
        Game.Alliance!.id.Value = "al-1";
        Reopen(scene, bundles);
        var self = Hub.HubWorld.ACCOUNT;
        // The three rows differ on purpose. The player wins the first on team 1. The second is a
        // 2v2 that the player's team 2 loses, and the player's side is still listed first. The
        // third has version 0 and no winner, so it is a tie that can't be watched.
        scene.AddUntil("the browser opened", () => Game.UI!.windows!.popup!.isIdle)
            .AddStep("the recent tab", () => scene.Screen.recentReplaysToggle!.OnClick())
            .AddStep("its answer", () => scene.World!.Receive("RecentMatchesEvent", ReplayJson.List("recent",
                ReplayJson.Match("m-1", $"\"0\": {ReplayJson.Player(self, 1, "bl", "Ann", ", \"allyName\": \"Owls\"")}, " +
                    $"\"1\": {ReplayJson.Player("b", 2, "rd", "Rurik#12", ", \"score\": 2400")}"),
                ReplayJson.Match("m-2", $"\"0\": {ReplayJson.Player("c", 1, "bk", "Cato")}, \"1\": {ReplayJson.Player("d", 1, "rd", "Dana")}, " +
                    $"\"2\": {ReplayJson.Player(self, 2, "bl", "Ann")}, \"3\": {ReplayJson.Player("e", 2, "bk", "Emil")}", ", \"winner\": 1, \"version\": 1"),
                ReplayJson.Match("m-3", $"\"0\": {ReplayJson.Player(self, 1)}, \"1\": {ReplayJson.Player("f", 2, "bk", "Old timer")}", ", \"version\": 0"))));
        bundles.Step(scene, 20);
        var shot = scene.Screenshot("replay-browser");
        // The window is 1120 wide, centred under the overlay bar; its first row holds a win in yellow.
        Assert.True(Any(shot, 570, 285, 700, 312, ReplayMatchControl._yellow), "the yellow victory of the first row");
        // A tolerance of 12 lets through only channels from 116 to 139, so that a clearly lighter
        // or darker grey isn't taken for the result text.
        Assert.True(Any(shot, 560, 412, 720, 440, new Color(0.5f, 0.5f, 0.5f), 12), "the grey defeat of the second row");
        Assert.True(Any(shot, 510, 330, 630, 375, Palette.Play), "the green watch button of the first row");
        // The same columns as the first row's button, 255 pixels lower, which is two rows down.
        Assert.False(Any(shot, 510, 585, 630, 630, Palette.Play), "no watch button for a match of another version");
        Assert.True(Any(shot, 520, 190, 760, 235, Palette.TabActive), "the recent tab lit");
        // GetPixel is called directly here, without the flip that Any does, so the subtraction
        // turns 660 from the top into row 60 from the bottom.
        Assert.True(Near(shot.GetPixel(140, 720 - 660), Palette.PanelDark, 20), "the list panel: " + shot.GetPixel(140, 60));

        // The featured tab: strangers' matches under their highlight label and icon, new ones marked.
        scene.AddStep("the featured tab", () => scene.Screen.featuredReplaysToggle!.OnClick())
            .AddStep("its answer", () => scene.World!.Receive("RecentMatchesEvent", ReplayJson.List("global",
                ReplayJson.OneVsOne("m-4", "g", "h", ", \"winner\": 1, \"version\": 1, \"qualifier\": 3, \"created\": \"2030-01-01T00:00:00Z\""),
                ReplayJson.OneVsOne("m-5", "i", "j", ", \"winner\": 2, \"version\": 1, \"qualifier\": 0, \"created\": \"2020-01-01T00:00:00Z\""))));
        bundles.Step(scene, 20);
        shot = scene.Screenshot("replay-featured");
        Assert.True(Any(shot, 505, 282, 535, 312, Palette.Red, 40), "the red stomp icon of the first row");
        // The icon's object is active for a featured match even with qualifier 0, so only the
        // pixels can tell that nothing is drawn there.
        Assert.False(Any(shot, 505, 410, 535, 440, Color.White, 10), "no empty icon for a match without a highlight");
        // Pressing the tab stored a visit time. This match is dated after it and still counts as
        // new; the second is dated before it.
        Assert.True(Any(shot, 118, 272, 140, 296, Palette.Danger, 40), "the new-match mark of the first row");
        Assert.False(Any(shot, 118, 400, 140, 424, Palette.Danger, 40), "no mark for a match older than the visit");
    }

    [ScreenshotFact]
    public void The_shared_replay_popup_and_the_recording_options_are_drawn()
    {
        // Each screen has its own block, so the first scene and its bundles are disposed before
        // the second scene is made.
        using (var scene = new ScreenScene<ReplayPopupControl>(ReplayPopupControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true))
        using (var bundles = new Hub.PvpTabScreenshotTests.Bundles())
        {
            Reopen(scene, bundles);
            // Setting the id sends the request, so it follows the reopening and precedes the
            // record. A record is written differently from a list entry: "id" instead of "_id",
            // players as an array, and factions as whole words.
            scene.AddStep("asked", () => scene.Screen.data = "m-7")
                .AddStep("the record", () => scene.World!.Receive("ReplayMatchEvent", "{\"id\": \"m-7\", \"version\": 1, \"winner\": 2, \"players\": [" +
                    ReplayJson.Player("a", 1, "blue", "Avel") + ", " + ReplayJson.Player("b", 2, "red", "Brann") + "]}"))
                .AddUntil("the popup opened", () => Game.UI!.windows!.popup!.isIdle);
            bundles.Step(scene, 10);
            var shot = scene.Screenshot("replay-popup");
            Assert.True(Any(shot, 525, 500, 755, 560, Palette.Play), "the watch button");
            // Strangers: team B first, its win in yellow.
            Assert.True(Any(shot, 580, 345, 700, 375, ReplayMatchControl._yellow), "the yellow victory of the first side");
        }
        using (var scene = new ScreenScene<RecordOrStreamControl>(RecordOrStreamControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true))
        using (var bundles = new Hub.PvpTabScreenshotTests.Bundles())
        {
            Reopen(scene, bundles);
            // Only the camera is pressed, so one shot shows a choice that is on beside one that is
            // off.
            scene.AddStep("the camera on", () => scene.Screen.cameraToggle!.OnClick())
                .AddUntil("the popup opened", () => Game.UI!.windows!.popup!.isIdle)
                .Step(10);
            var shot = scene.Screenshot("record-or-stream");
            Assert.True(NativeRecording.CameraEnabled);
            // Tolerance 60 accepts green from 196 up, with red and blue below 60.
            Assert.True(Any(shot, 730, 292, 830, 318, new Color(0, 1, 0), 60), "the camera's green \"enabled\"");
            // The same rectangle 60 pixels lower: green here would mean that the camera's press
            // had lit the microphone's text too.
            Assert.False(Any(shot, 730, 352, 830, 378, new Color(0, 1, 0), 60), "the microphone's grey \"disabled\"");
            Assert.True(Any(shot, 480, 520, 800, 565, Palette.Play), "the start streaming button");
        }
    }
}
