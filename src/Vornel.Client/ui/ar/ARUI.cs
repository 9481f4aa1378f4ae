/*
 * Runs the AR placement screen and the popup that offers AR before the tutorial. Start hooks up
 * the buttons and the focus square and starts the scanning machine; Update then advances that
 * machine and moves the base labels over the board. The buttons act on ARController, whose
 * IsArPositionSet decides which texts and buttons are shown. A change of mode plays the hide fade,
 * and only when it has finished does OnEndHide relabel the buttons and fade them back in. The
 * popup passes its answer to the state object that it was given.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The screen over the camera image while the board is placed: how the surface search goes (a bar that fills while
/// scanning, a found line, or a hint to try another place), labels over the board's two bases, and save (or
/// continue), cancel (or turn AR off) and recalibrate. Its scanning machine follows the focus square.
/// </summary>
public partial class ARUI : Control
{
    /// <summary>
    /// These names must match states in the button graph, since the animator is told to play them
    /// by name.
    /// </summary>
    public const string SHOW_BUTTONS = "ShowButtons";
    public const string HIDE_BUTTONS = "HideButtons";

    public TweenerButtonController? saveButton, cancelButton, recalibrateButton;
    public LayeredTextControl? cancelButtonText, recalibrateButtonText;
    public RectTransform? scanProgressContent;
    public Slider? scanProgressSlider;
    public LayeredTextControl? scanProgressText;
    public LayeredTextControl? playerBaseText, opponentBaseText;
    public Color progressingColor = new(1, 1, 1);
    public Color completedColor = new(0.4f, 0.9f, 0.4f);
    public SceneObject? ARUIRoot;
    public SceneObject? ARIndicaor;
    /// <summary>
    /// May be assigned before Start, which falls back to the controller's square only when this is
    /// null.
    /// </summary>
    public FocusSquare? focus;
    public StateAnimator? animator;
    public OnAnimFinishedEvent? onAnimHideFinished;
    /// <summary>
    /// Seconds, compared with summed frame times. With no surface found, the screen scans for about
    /// 5 seconds, hints for about 3, and starts over.
    /// </summary>
    public float scanningTime = 5;
    public float findAnotherPlaceTime = 3;
    private ContextMachine<ARUI>? _scanningMachine;
    /// <summary>
    /// Set at the end of Start when the flow is in the tutorial setup state; it makes a save close
    /// the screen at once.
    /// </summary>
    private bool _placeArForTutorial;
    /// <summary>
    /// True from OnRecalibrate until a save or cancel ends it; meanwhile cancel means going back,
    /// not turning AR off.
    /// </summary>
    private bool _recalibrating;
    private bool _started;
    /// <summary>
    /// The delegates are kept in fields so that the instance that was subscribed can be removed
    /// again.
    /// </summary>
    private Action? _onSave, _onCancel, _onRecalibrate;
    private Action<bool>? _onSurfaceFound;
    private Action<StateInfo, int>? _onEndHide;

    public ContextMachine<ARUI>? scanningMachine => _scanningMachine;
    public bool placeArForTutorial => _placeArForTutorial;
    public bool recalibrating => _recalibrating;

    /// <summary>Opens the screen from the UI references' template over the UI root (the windows' object); none without one.</summary>
    public static ARUI? Open(ScreenContext context)
    {
        if (context.Screens.Template<ARUI>() is not { } template || context.Screens.Windows is not { } root)
            return null;
        return Instantiate(template, root.Transform);
    }

    private string GetText(string key) => context.Texts.Text(key);

    protected override void Start()
    {
        _started = true;
        if (saveButton != null)
            saveButton.onClick += _onSave ??= OnSave;
        if (cancelButton != null)
            cancelButton.onClick += _onCancel ??= OnCancel;
        if (recalibrateButton != null)
            recalibrateButton.onClick += _onRecalibrate ??= OnRecalibrate;
        // The controller may be absent. Then focus stays null, no surface is ever reported and the
        // scanning states treat it as not found.
        focus ??= ARController.Instance?.focusSquare;
        if (focus != null)
            focus.onChangeFocus += _onSurfaceFound ??= OnSurfaceFound;
        if (onAnimHideFinished != null)
            onAnimHideFinished.onAnimFinished += _onEndHide ??= OnEndHide;
        if (recalibrateButtonText != null)
            recalibrateButtonText.text = GetText("calibrate_map");
        if (scanProgressText != null)
            scanProgressText.text = GetText("scanning_surfaces");
        // With a pose already saved the screen opens in its second form: recalibrate and the chip
        // are shown, the scan panel is hidden and save reads "continue".
        var saved = ARController.IsArPositionSet;
        recalibrateButton?.SceneObject.SetActive(saved);
        scanProgressContent?.SceneObject.SetActive(!saved);
        if (saveButton?.layeredText is { } saveText)
            saveText.text = GetText(saved ? "continue" : "save");
        _scanningMachine = new ContextMachine<ARUI>(this);
        _scanningMachine.Start(new ScanningState(), true);
        ARIndicaor?.SetActive(saved);
        // Also sets the cancel text, which nothing above has filled in yet.
        UpdateButtons();
        animator?.Play(SHOW_BUTTONS);
        // Without a flow machine the name is null and does not match, so the screen behaves as an
        // ordinary placement.
        if (context.Flow.Machine?.GetCurrentStateName() == nameof(SetupARBeforeTutorialState))
            _placeArForTutorial = true;
    }

    /// <summary>
    /// The focus square is normally the controller's and can outlive this screen, so its handler is
    /// taken off here; otherwise it would go on calling a destroyed control.
    /// </summary>
    protected override void OnDestroy()
    {
        _scanningMachine?.Stop();
        if (focus != null && _onSurfaceFound != null)
            focus.onChangeFocus -= _onSurfaceFound;
        base.OnDestroy();
    }

    /// <summary>
    /// Called from Start and from OnEndHide, when the buttons are about to fade in, so the change
    /// of text is not seen.
    /// </summary>
    public void UpdateButtons()
    {
        var saved = ARController.IsArPositionSet;
        recalibrateButton?.SceneObject.SetActive(saved);
        if (cancelButtonText != null)
            cancelButtonText.text = GetText(saved ? "disable_ar" : "cancel");
        if (saveButton?.layeredText is { } saveText)
            saveText.text = GetText(saved ? "continue" : "save");
    }

    protected override void Update()
    {
        if (!_started)
            return;
        // Runs before the board check, so the search goes on while there is no board to label.
        _scanningMachine?.Update();
        var content = ARController.Instance?.placerHelper?.content;
        if (content == null || !content.SceneObject.ActiveInHierarchy)
        {
            ShowBaseLabels(false);
            return;
        }
        ShowBaseLabels(true);
        // Without a content camera or a root canvas the labels stay where they were last put.
        if (ARController.Instance?.currentARContentCamera is not { } cam || Canvas.RootOf(SceneObject) is not { } canvas)
            return;
        var canvasCamera = canvas.Camera;
        // Cannot be null here, because the content checked above was read through it.
        var placer = ARController.Instance.placerHelper!;
        Place(placer.playerBase, playerBaseText, cam, canvasCamera);
        Place(placer.opponentBase, opponentBaseText, cam, canvasCamera);
    }

    /// <summary>
    /// Projects the base's world position through the AR camera to the screen, then into the
    /// canvas's own space. A missing marker or label is skipped, so one base can be labelled
    /// without the other.
    /// </summary>
    private static void Place(Transform? marker, LayeredTextControl? label, Engine.Rendering.Camera cam, Engine.Rendering.Camera? canvasCamera)
    {
        if (marker == null || label == null)
            return;
        var screen = cam.WorldToScreenPoint(marker.Position);
        // A canvas laid over the screen without a camera of its own has the screen's pixels for its world.
        var world = canvasCamera?.ScreenToWorldPoint(screen) ?? screen;
        // The projected depth is dropped, as only the position on the screen matters to a flat
        // label.
        label.Transform.Position = new Vector3(world.X, world.Y, 0);
    }

    /// <summary>
    /// Called every frame, so SetActive is reached only when the state really changes.
    /// </summary>
    private void ShowBaseLabels(bool shown)
    {
        if (playerBaseText != null && playerBaseText.SceneObject.ActiveSelf != shown)
            playerBaseText.SceneObject.SetActive(shown);
        if (opponentBaseText != null && opponentBaseText.SceneObject.ActiveSelf != shown)
            opponentBaseText.SceneObject.SetActive(shown);
    }

    /// <summary>
    /// The first press in an ordinary placement saves the pose and keeps the screen open; once a
    /// pose is set, the button reads "continue" and the next press leaves.
    /// </summary>
    public void OnSave()
    {
        if (ARController.Instance is not { } controller)
            return;
        // Checked first, so in the tutorial one press saves and leaves even if a pose was already
        // set.
        if (_placeArForTutorial)
        {
            controller.SavetWorldTransform();
            OnExit();
        }
        else if (!ARController.IsArPositionSet)
        {
            _recalibrating = false;
            controller.SavetWorldTransform();
            // Reads the flag back after saving, so the chip appears only if a pose was really set.
            ARIndicaor?.SetActive(ARController.IsArPositionSet);
            animator?.Play(HIDE_BUTTONS);
        }
        else
        {
            OnExit();
        }
    }

    /// <summary>
    /// Shared way out for save and cancel. The flag is static, so it is set even when no controller
    /// exists.
    /// </summary>
    public void OnExit()
    {
        ARController.exit = true;
        ARController.Instance?.Hide();
        if (ARUIRoot != null)
            SceneObject.Destroy(ARUIRoot);
    }

    /// <summary>
    /// While recalibrating, this only undoes the recalibration and keeps the screen open. Otherwise
    /// it drops the saved pose and leaves.
    /// </summary>
    public void OnCancel()
    {
        var controller = ARController.Instance;
        if (_recalibrating)
        {
            controller?.CancelRecalibrateAR();
            _recalibrating = false;
            animator?.Play(HIDE_BUTTONS);
            return;
        }
        if (controller != null)
        {
            // Position and rotation make up one pose, so both are cleared together.
            controller.savedWorldPosition = null;
            controller.savedWorldRotation = null;
        }
        ARController.exit = true;
        OnExit();
    }

    /// <summary>
    /// Start hides the scan panel when a pose is saved, so it has to be shown again here. The
    /// button texts change later, once the hide fade ends.
    /// </summary>
    public void OnRecalibrate()
    {
        _recalibrating = true;
        ARController.Instance?.RecalibrateAR();
        scanProgressContent?.SceneObject.SetActive(true);
        ARIndicaor?.SetActive(false);
        animator?.Play(HIDE_BUTTONS);
    }

    /// <summary>
    /// A saved pose keeps the button usable without a surface: found false with a pose set still
    /// gives true, since the button then means "continue".
    /// </summary>
    public void OnSurfaceFound(bool found)
    {
        // Raised every frame while placing: the button is told only of a change.
        var can = found || ARController.IsArPositionSet;
        if (saveButton != null && saveButton.canBeClicked != can)
            saveButton.canBeClicked = can;
    }

    /// <summary>
    /// Relabelling comes before the show fade, so the new texts are in place when the buttons
    /// reappear.
    /// </summary>
    public void OnEndHide(StateInfo state, int layer)
    {
        UpdateButtons();
        animator?.Play(SHOW_BUTTONS);
    }

    /// <summary>
    /// A null progress leaves the bar as it is; the hint state uses this to keep the bar where the
    /// scan ended.
    /// </summary>
    private void Status(string key, float? progress)
    {
        if (scanProgressText != null)
            scanProgressText.text = GetText(key);
        if (progress is { } p && scanProgressSlider != null)
            scanProgressSlider.Value = p;
    }

    /// <summary>A surface search of <see cref="scanningTime"/>; the bar fills meanwhile.</summary>
    public sealed class ScanningState : ContextState<ARUI>
    {
        /// <summary>
        /// Needs no reset, because each transition creates a new state object that starts from
        /// zero.
        /// </summary>
        private float _elapsedTime;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Context.Status("scanning_surfaces", 0);
        }

        public override Result Update()
        {
            if (Context.focus?.SquareState == FocusSquare.FocusState.Found)
                return Result.TransitionTo(new SurfaceFoundState());
            _elapsedTime += EngineTime.DeltaTime;
            // Tested before the bar is written, so the ratio stays at or below 1: 2.5 of 5 seconds
            // gives 0.5, and anything past 5 moves on to the hint instead.
            if (_elapsedTime > Context.scanningTime)
                return Result.TransitionTo(new WaitForOtherPlaceState());
            if (Context.scanProgressSlider != null)
                Context.scanProgressSlider.Value = _elapsedTime / Context.scanningTime;
            return Result.Continue;
        }
    }

    /// <summary>A surface under the screen centre; scanning starts again from an empty bar once it is lost.</summary>
    public sealed class SurfaceFoundState : ContextState<ARUI>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            Context.Status("surface_found", 1);
        }

        /// <summary>
        /// Has no time limit; it lasts as long as the focus square reports a surface.
        /// </summary>
        public override Result Update() =>
            Context.focus?.SquareState == FocusSquare.FocusState.Found ? Result.Continue : Result.TransitionTo(new ScanningState());
    }

    /// <summary>The hint to try another place, for <see cref="findAnotherPlaceTime"/>.</summary>
    public sealed class WaitForOtherPlaceState : ContextState<ARUI>
    {
        private float _elapsedTime;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Context.Status("ar_find_another_place", null);
        }

        public override Result Update()
        {
            // A surface found during the hint ends it at once, without waiting for the time to run
            // out.
            if (Context.focus?.SquareState == FocusSquare.FocusState.Found)
                return Result.TransitionTo(new SurfaceFoundState());
            _elapsedTime += EngineTime.DeltaTime;
            return _elapsedTime > Context.findAnotherPlaceTime ? Result.TransitionTo(new ScanningState()) : Result.Continue;
        }
    }
}

/// <summary>The offer of AR before the first battle tutorial; the choice goes to the state that opened it and to analytics.</summary>
public partial class ARTutorialPopupControl : Control
{
    public ButtonController? dismissButton, enableButton;
    /// <summary>
    /// Set by whoever opens the popup; when it is null, the choice is still posted to analytics.
    /// </summary>
    public SetupARBeforeTutorialState? state;
    private Action? _onDismiss, _onEnable;

    protected override void Initialize()
    {
        base.Initialize();
        if (dismissButton != null)
            dismissButton.onClick.AddListener(_onDismiss ??= OnDismiss);
        if (enableButton != null)
            enableButton.onClick.AddListener(_onEnable ??= OnEnableAR);
    }

    /// <summary>
    /// Mirrors Initialize. Telling the state here, not in the button handlers, means it also learns
    /// of a close that came from neither button.
    /// </summary>
    protected override void Shutdown()
    {
        if (dismissButton != null && _onDismiss != null)
            dismissButton.onClick.RemoveListener(_onDismiss);
        if (enableButton != null && _onEnable != null)
            enableButton.onClick.RemoveListener(_onEnable);
        if (state != null)
            state.popupClosed = true;
        base.Shutdown();
    }

    /// <summary>
    /// Leaves startInAr untouched, so the state keeps the value it had.
    /// </summary>
    public void OnDismiss()
    {
        Utils.PostEvent("AR_activated", "False");
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    public void OnEnableAR()
    {
        Utils.PostEvent("AR_activated", "True");
        // Set before the window is removed, so the answer is already there when Shutdown marks the
        // popup closed.
        if (state != null)
            state.startInAr = true;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}
