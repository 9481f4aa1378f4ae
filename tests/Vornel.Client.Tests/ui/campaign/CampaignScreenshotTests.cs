/*
 * Puts the campaign map, its popups and a mission's overlay on a real 1280x720 window and checks
 * the colours of regions in the rendered frames. A test builds a world, brings it to a state,
 * steps it so that animations can play out, and captures a frame with Shot. OnScreen then gives an
 * element's place in that frame, and Brightness or a share of matching pixels is compared with a
 * loose bound, not with a stored picture. The steps of a test share one live world, so each
 * capture builds on the state left by the steps before it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using static Vornel.Tests.ShotPixels;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Scripted;
using static Vornel.Tests.Campaign.CampaignScreens;

namespace Vornel.Tests.Campaign;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The campaign screens and a mission's overlay in the Raylib window under Xvfb, with pixel checks.
/// VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class CampaignScreenshotTests
{
    /// <summary>
    /// Read once, when the class is first used. An unset or empty variable gives null, which makes
    /// Shot use temporary files; otherwise the directory is created if needed and held as a full
    /// path.
    /// </summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    /// <summary>
    /// Renders one frame to a PNG and decodes it. The name labels the decoded texture, and is also
    /// the file name when shots are kept, so two shots with one name would overwrite each other
    /// there.
    /// </summary>
    private static Texture2D Shot(PlayWorld world, string name)
    {
        // The GUID keeps temporary files of simultaneous runs apart.
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-campaign-{Guid.NewGuid():N}.png");
        world.Game.Host.RequestScreenshot(path);
        // The request only names the file; a frame has to run before there is anything to read.
        world.Step(1, 1.0 / 60);
        try
        {
            return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
        }
        finally
        {
            // Runs even when reading or decoding throws, so a failing test leaves no temporary
            // file behind.
            if (Keep == null)
                File.Delete(path);
        }
    }

    /// <summary>The mean brightness (0..255) of a screen rectangle, y up.</summary>
    private static float Brightness(Texture2D shot, Vector2 centre, Vector2 half)
    {
        double sum = 0;
        var n = 0;
        // Both ends are included: a half size of (60, 20) around a whole-numbered centre covers
        // 121 by 41 pixels.
        for (var y = (int)(centre.Y - half.Y); y <= (int)(centre.Y + half.Y); y++)
        for (var x = (int)(centre.X - half.X); x <= (int)(centre.X + half.X); x++)
        {
            // Pixels outside the shot are left out of the count as well as the sum, so a rectangle
            // that hangs over the edge is averaged over its visible part only.
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                continue;
            var c = shot.GetPixel(x, y);
            sum += (c.R + c.G + c.B) / 3.0;
            n++;
        }
        // With no pixel inside the shot the result is 0, the same value as pure black; the test
        // also avoids dividing by zero.
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>Where a UI element's centre is drawn on the screen (y up).</summary>
    private static Vector2 OnScreen(Transform t)
    {
        // The element has to be a UI one, or this cast throws.
        var rt = (RectTransform)t;
        var camera = Utils.FindCamera(rt.SceneObject)!;
        // The centre of the rectangle is used and not the transform's own position, which is the
        // pivot and may lie at an edge.
        var s = camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.Rect.Center, 0)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Green must lead both other channels by more than 60: (100, 180, 100) passes, (140, 180, 100)
    /// does not.
    /// </summary>
    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 60;

    /// <summary>
    /// The tests' literal coordinates rely on this size; (640, 360), for example, is the middle of
    /// the window.
    /// </summary>
    private static RaylibBackend Window() => new(1280, 720, "campaign", targetFps: 0, resizable: false);

    [DisplayFact]
    public void The_map_its_details_the_locked_act_and_the_popups()
    {
        Display.Require();
        using var world = World(Window());
        world.User.missionLives.Value = 0;
        // Two missions done on Easy give the 2 of "2/10" on the locked act, and make the first
        // link join two done missions. The lives are set to 0 so that pressing play later brings
        // up the offer.
        Done(world.User, ("bl001", "e"), ("bl002", "e"));
        var map = OpenMap(world, Act(1));
        world.Step(30, 1.0 / 60);
        var shot = Shot(world, "campaign-map");
        // The pin of an open mission in blue, of a locked one in grey, the cursor above the selected one.
        var open = OnScreen(map.mapItems[0].circle!.Transform);
        // The sixth mission: only the first two are done, so the ones leading to it are still
        // open.
        var locked = OnScreen(map.mapItems[5].circle!.Transform);
        Assert.True(Share(shot, open, new Vector2(14, 14), c => c.B > c.R + 60) > 0.5f, "an open pin is blue");
        // Nearly equal red and blue means grey, and the lower limit on red keeps dark ground from
        // counting.
        Assert.True(Share(shot, locked, new Vector2(26, 26), c => Math.Abs(c.R - c.B) < 30 && c.R > 70) > 0.3f, "a locked pin is grey");
        var cursor = OnScreen(map.cursor!.cursorImage!.Transform);
        Assert.True(Share(shot, cursor, new Vector2(10, 10), c => c.B > c.R + 60) > 0.4f, "the cursor is blue");
        // A link between two done missions is drawn white on the ground between their pins.
        var a = OnScreen(map.mapItems[0].circle!.Transform);
        var b = OnScreen(map.mapItems[1].circle!.Transform);
        Assert.True(Share(shot, (a + b) / 2, new Vector2(4, 4), c => c.R > 200 && c.G > 200 && c.B > 200) > 0.3f, "a link joins the pins");

        map.missionDetailControl!.OnDifficulty(MissionData.Difficulty.Hard);
        world.Step(20, 1.0 / 60);
        shot = Shot(world, "campaign-details-hard");
        // Nothing past Easy is done in this world, so Hard is locked whichever mission is
        // selected.
        var play = OnScreen(map.missionDetailControl.playButton!.Transform);
        Assert.True(Brightness(shot, play, new Vector2(60, 20)) < 200, "the play button is greyed while Hard is locked");

        map.OnRightArrow();
        world.Step(20, 1.0 / 60);
        shot = Shot(world, "campaign-locked");
        Assert.True(Brightness(shot, new Vector2(640, 360), new Vector2(300, 180)) < 110, "the locked act sits on a dark panel");
        Assert.Equal("2/10", map.requiredStarsCount!.text);

        // The details are hidden on a locked act, so the map goes back to the open one before play
        // is pressed.
        map.OnLeftArrow();
        map.missionDetailControl.OnPlay(); // no lives: the offer
        world.Step(30, 1.0 / 60);
        shot = Shot(world, "campaign-lives-popup");
        // The cast is a check too: it throws if another kind of popup is showing.
        var lives = (MissionsAddLivesPopupControl)world.UI.windows!.popup!.current!;
        Assert.True(Share(shot, OnScreen(lives.mainImage!.Transform), new Vector2(20, 20), c => c.R > 180 && c.G < 110) > 0.3f, "a red heart");
        lives.OnClose();
        world.Step(30, 1.0 / 60);

        // This popup is opened directly from its template, with its act set before it joins the
        // layer; the offer above was closed first, with half a second to leave.
        var popup = Control.Clone((MissionsNewCampaignControl)world.UI.references!.missionsNewCampaignControl!);
        popup.data = Act(2);
        world.UI.AddWindow(WindowsManager.MenuLayer.Popup, popup);
        world.Step(40, 1.0 / 60);
        shot = Shot(world, "campaign-new-act");
        Assert.True(Share(shot, OnScreen(popup.mapImage!.Transform), new Vector2(150, 80), c => c.B > 170 && c.G > 170) > 0.3f,
            "the winter map of the second act");
    }

    [DisplayFact]
    public void A_line_of_dialogue_a_highlight_and_the_objectives_panel_over_a_mission()
    {
        Display.Require();
        using var live = MissionBL001Tests.World(Window());
        var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState("bl001", Sim.Simulation.Mode.M1v1, MissionData.Difficulty.Medium,
            "blue", false, 1);
        live.Enter(state);
        var overlay = new MissionBL001Tests.Overlay(live);
        // The null check comes first so that Speaking is read only once the tutorial overlay
        // exists.
        live.StepUntil(() => live.UI.tutorialOverlay != null && overlay.Speaking, "the first line", delta: 1.0 / 60);
        live.Step(20, 1.0 / 60);
        var shot = Shot(live, "mission-dialogue");
        var box = OnScreen(overlay.Character.textContent!.Transform);
        Assert.True(Brightness(shot, box + new Vector2(300, 0), new Vector2(60, 20)) < 80, "the line sits on a dark box");
        Assert.True(Share(shot, OnScreen(overlay.Character.leftCharacterImage!.Transform), new Vector2(60, 60), c => c.B > c.R + 40) > 0.1f,
            "the general's blue uniform");

        MissionBL001Tests.TapThrough(live, 9);
        // The highlight is tried in the play segment, after the dialogue has been tapped away, so
        // that no dialogue box lies over the sampled places.
        live.StepUntil(() => live.Segment == "play", "play", delta: 1.0 / 60);
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        // Spans x 540 to 740 and y 300 to 420, centred on (640, 360). That is the window's middle,
        // so the sample there falls inside whichever way y runs.
        helper.ShowHighlight(new Rect(540, 300, 200, 120));
        live.Step(30, 1.0 / 60);
        shot = Shot(live, "mission-highlight");
        // Either condition is enough: the focus is 1.3 times as bright as the outside (above 78
        // for an outside of 60), or the outside is below 40 by itself, which covers dark ground
        // under the focus.
        Assert.True(Brightness(shot, new Vector2(640, 360), new Vector2(40, 30)) > Brightness(shot, new Vector2(200, 600), new Vector2(40, 30)) * 1.3f
            || Brightness(shot, new Vector2(200, 600), new Vector2(40, 30)) < 40, "dark outside the focus");
        // Removed before the next shot, whose colour checks would otherwise be made through the
        // darkening.
        helper.RemoveHighlight(true);

        // The objective is completed by setting its value and state directly, so no battle has to
        // be played for the panel to change.
        var secondary = Game.MissionMgr.CurrentMission!.missionContext.mediumDifficulty;
        secondary.Value = 2;
        secondary.State = MissionObjective.ObjectiveState.Completed;
        live.Step(120, 1.0 / 60);
        shot = Shot(live, "mission-panel");
        var panel = live.UI.windows!.overlayHud!.content!.rectTransform.SceneObject.GetComponentInChildren<MissionObjectivesControl>()!;
        // A low share is enough, since thin letters fill little of so wide a strip.
        Assert.True(Share(shot, OnScreen(panel.secondaryObjectiveText!.Transform), new Vector2(150, 10), Green) > 0.05f, "the secondary row turned green");
        Assert.True(Share(shot, OnScreen(panel.secondaryCheckmark!.Transform), new Vector2(10, 10), Green) > 0.2f, "its checkmark");
    }

    [DisplayFact]
    public void A_failed_missions_results_show_the_card_reward_with_nothing_of_the_battle_over_them()
    {
        Display.Require();
        using var live = MissionBL001Tests.World(Window());
        // The helper brings about the defeat and hands over the results popup; the checks run
        // inside the callback, while that popup is still open.
        Battle.MissionResultsScreenTests.FailWithACard(live, (world, popup, _) =>
        {
            world.Step(20, 1.0 / 60);
            var shot = Shot(world, "mission-failed-results");
            var picture = OnScreen(popup.secondary.rewardImg!.Transform);
            Assert.True(Share(shot, picture, new Vector2(20, 20), c => (c.R + c.G + c.B) / 3 > 90) > 0.1f, "the figurine, not an empty dark box");
            // The panel lay at the top left, over the title's left end and the popup's edge.
            Assert.True(Brightness(shot, new Vector2(240, 720 - 150), new Vector2(100, 40)) < 60, "the popup's dark edge at the top left");
        });
    }
}
