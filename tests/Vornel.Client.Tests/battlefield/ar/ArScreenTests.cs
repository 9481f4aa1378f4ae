/*
 * Exercises the placement screen on top of a running AR controller, and the button that wakes the
 * AR set-up. Most tests create an ArTableFixture, open the screen from its template with Open,
 * press its buttons by calling their handlers and compare labels, state types and the controller's
 * static flags. The screen reads the controller's state frame by frame, so the fixture must exist
 * first and a step is needed before a change shows. Timings are counted in frames of a sixtieth of
 * a second.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;

/// <summary>The placement screen: the search's status line and bar, and its save, cancel and recalibrate buttons.</summary>
[Collection(GlobalState.Name)]
public class ArScreenTests
{
    /// <summary>
    /// Instantiates the screen and runs one frame, so that its labels and scanning state are filled
    /// in before a test reads them. That frame also counts towards the scan time.
    /// </summary>
    private static ARUI Open(ArTableFixture f)
    {
        var ui = Templates.Find(ARUI.TemplatePath)!.Instantiate().GetComponent<ARUI>()!;
        f.Step();
        return ui;
    }

    /// <summary>The pivot off the table, so that the centre ray finds nothing.</summary>
    private static void OffTable(ArTableFixture f)
    {
        // Widening the pan area and stopping the pan machine both keep the pivot from being pulled
        // back over the table after Aim.
        f.Rig.currentPanSize = new Vector2(5, 5);
        f.Controller.arAndroidCameraRoot!.GetComponent<FakeARCamera>()!.panMachine.Stop();
        f.Aim(1.5f, 0);
    }

    [Fact]
    public void Without_a_surface_the_bar_fills_over_five_seconds_then_the_hint_shows_for_three_then_scanning_starts_again()
    {
        using var f = new ArTableFixture();
        OffTable(f);
        var ui = Open(f);
        Assert.Equal("scanning_surfaces", ui.scanProgressText!.text);
        Assert.False(ui.saveButton!.canBeClicked);
        // With the frame spent in Open this makes 151 of 300 frames, so the bar stands at about
        // 0.503.
        f.Step(150);
        Assert.InRange(ui.scanProgressSlider!.Value, 0.48f, 0.52f);
        // Now 302 frames have passed, just over five seconds, and the hint replaces the scan.
        f.Step(151);
        Assert.IsType<ARUI.WaitForOtherPlaceState>(ui.scanningMachine!.GetCurrentState());
        Assert.Equal("ar_find_another_place", ui.scanProgressText.text);
        // 181 frames are slightly more than three seconds. The new scan has just begun, and 0.02
        // of the bar allows it six frames.
        f.Step(181);
        Assert.IsType<ARUI.ScanningState>(ui.scanningMachine.GetCurrentState());
        Assert.InRange(ui.scanProgressSlider.Value, 0f, 0.02f);
        // The pan machine is still stopped, but Aim sets the pivot itself, so the centre ray meets
        // the table again.
        f.Aim(0, 0);
        f.Step(2);
        Assert.IsType<ARUI.SurfaceFoundState>(ui.scanningMachine.GetCurrentState());
        Assert.Equal(("surface_found", 1f), (ui.scanProgressText.text, ui.scanProgressSlider.Value));
        Assert.True(ui.saveButton.canBeClicked);
    }

    [Fact]
    public void Save_anchors_the_board_and_relabels_the_buttons_then_recalibrate_and_cancel_keep_the_pose_and_disable_turns_ar_off()
    {
        using var f = new ArTableFixture();
        var ui = Open(f);
        Assert.Equal(("save", "cancel", false), (ui.saveButton!.layeredText!.text, ui.cancelButtonText!.text, ui.recalibrateButton!.SceneObject.ActiveSelf));
        ui.OnSave();
        Assert.True(ARController.IsArPositionSet);
        Assert.True(ui.ARIndicaor!.ActiveSelf);
        // The pose is set at once, while the labels are read after half a second, which gives the
        // screen time to change over.
        f.Step(30);
        Assert.Equal(("continue", "disable_ar", true), (ui.saveButton.layeredText.text, ui.cancelButtonText.text, ui.recalibrateButton.SceneObject.ActiveSelf));
        Assert.Equal("calibrate_map", ui.recalibrateButtonText!.text);
        var saved = f.Controller.savedWorldPosition;

        ui.OnRecalibrate();
        Assert.True(ui.recalibrating);
        Assert.False(ARController.IsArPositionSet);
        // During a recalibration the cancel button brings the old pose back and leaves AR on and
        // the screen open.
        ui.OnCancel();
        Assert.Equal(saved, f.Controller.savedWorldPosition);
        Assert.False(ARController.exit);
        Assert.False(ui.IsDestroyed);

        // With a pose saved the cancel button turns AR off and closes the screen.
        ui.OnCancel();
        f.Step();
        Assert.False(ARController.IsArPositionSet);
        Assert.True(ARController.exit);
        Assert.True(ui.IsDestroyed);
        Assert.False(f.Controller.arAndroidCameraRoot!.ActiveSelf);
    }

    [Fact]
    public void The_base_labels_and_the_offer_read_the_players_language()
    {
        using var f = new ArTableFixture();
        var german = Json.DeserializeObject(File.ReadAllText(Path.Combine(Assets.ContentRoot, "data", "texts_de.json")));
        // The texts are a static of the game that the fixture does not restore, so the old ones
        // are kept here and put back in the finally block.
        var texts = Vornel.Client.App.Game.Texts;
        Vornel.Client.App.Game.Texts = new Vornel.Client.Data.TextsManager();
        try
        {
            Vornel.Client.App.Game.Texts.SetTexts((Dictionary<string, object?>)german!["texts"]!);
            // Opened after SetTexts, so the labels are filled from the German table.
            var ui = Open(f);
            f.Step();
            Assert.Equal(("Du", "Feind"), (ui.playerBaseText!.text, ui.opponentBaseText!.text));
            var offer = Templates.Find(ARTutorialPopupControl.TemplatePath)!.Instantiate();
            f.Step();
            Assert.Equal(["AR", "Deine Schlachten auf einem Tisch spielen?", "Nein", "Ja"],
                offer.GetComponentsInChildren<Vornel.Client.Ui.Framework.LayeredTextControl>().Select(t => t.text));
            SceneObject.Destroy(offer);
        }
        finally
        {
            Vornel.Client.App.Game.Texts = texts;
        }
    }

    [Fact]
    public void Continue_with_a_saved_pose_closes_the_screen_and_keeps_the_pose()
    {
        using var f = new ArTableFixture();
        // Saving works without aiming because the fixture has already started placing and run a
        // frame over the table.
        f.Controller.SavetWorldTransform();
        Assert.True(ARController.IsArPositionSet);
        var ui = Open(f);
        Assert.Equal("continue", ui.saveButton!.layeredText!.text);
        // With a pose in place there is nothing to search for, so the scan display stays hidden.
        Assert.False(ui.scanProgressContent!.SceneObject.ActiveSelf);
        ui.OnSave();
        f.Step();
        Assert.True(ARController.exit);
        Assert.True(ARController.IsArPositionSet);
        Assert.True(ui.IsDestroyed);
    }

    [Fact]
    public void The_screen_draws_on_a_canvas_of_its_own_over_the_camera_image()
    {
        using var f = new ArTableFixture();
        var ui = Open(f);
        var canvas = ui.GetComponent<Engine.UI.Canvas>()!;
        Assert.True(canvas.IsDrawn);
        // A canvas without a camera is drawn straight onto the screen instead of through the
        // content camera.
        Assert.Null(canvas.Camera);
        f.Step();
        Assert.NotEmpty(canvas.Batches);
    }

    [Fact]
    public void The_start_button_covers_the_middle_of_the_screen_until_pressed_then_wakes_the_set_up()
    {
        using var ui = new UiHost();
        var setup = new SceneObject("ARSetup");
        // The set-up starts inactive, so its being active later can be credited to the button.
        setup.SetActive(false);
        var start = new SceneObject("Start").AddComponent<StartARSession>();
        start.ARSetupControl = setup;
        ui.Step();
        // The button is looked up by its label in what was drawn, so a frame must have run before
        // the search.
        var at = Devtools.ImmediateGuiHand.Find(ui.Backend, StartARSession.LABEL);
        Assert.NotNull(at);
        Devtools.ImmediateGuiHand.Click(ui.Backend, () => ui.Step(), StartARSession.LABEL);
        Assert.True(setup.ActiveSelf);
        Assert.True(start.initialized);
        // One more frame is drawn before the search, since the earlier output could still hold the
        // button.
        ui.Step();
        Assert.Null(Devtools.ImmediateGuiHand.Find(ui.Backend, StartARSession.LABEL));
    }
}
