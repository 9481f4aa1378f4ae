/*
 * Runs a popup whose widgets mirror recording state kept in NativeRecording: static flags for
 * camera, microphone and broadcasting, and a match-record switch read through the instance for the
 * current context. Initialize copies that state into the widgets, binds the clicks and the
 * BroadcastChanged event, then refreshes everything. Later clicks and events change
 * NativeRecording first and then run the same refresh methods, which derive text, colour and
 * interactability from it again. Shutdown clears the bindings made in Initialize.
 */
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The recording options: camera and microphone choices, the match-record switch and the streaming buttons. On a
/// platform without recording it only stores the two choices and flips the in-memory switch.
/// </summary>
public partial class RecordOrStreamControl : ObjectControl
{
    private static readonly Color Editable = new(0, 1, 0, 1);
    private static readonly Color Locked = new(0.5f, 0.5f, 0.5f, 1);

    public ButtonController? exitButton, backgroundButton;
    public LayeredTextControl? title, cameraTitle, microphoneTitle;
    public ButtonToggleController? cameraToggle, microphoneToggle;
    public LayeredTextControl? cameraEnabledText, microphoneEnabledText;
    public Image? cameraCheckmark, microphoneCheckmark;
    public ButtonController? enableStreamingButton, enableRecordingButton, stopStreamingButton;
    public LayeredTextControl? enableStreamingText, disableStreamingText, enableRecordingText, infoText;
    public Material? desaturate;

    /// <summary>
    /// The normal look of both checkmarks, taken from the camera one; UpdateOptions puts it back
    /// when the options become editable.
    /// </summary>
    private Material? _checkMaterial;

    protected override void Initialize()
    {
        base.Initialize();
        var recording = NativeRecording.Of(context);
        SetText(title, "record_title");
        SetText(cameraTitle, "record_camera");
        SetText(microphoneTitle, "record_microphone");
        SetText(infoText, "record_message");
        SetText(enableStreamingText, "enable_streaming", "Start Streaming");
        SetText(disableStreamingText, "disable_streaming", "Stop Streaming");
        // Captured only once, because UpdateOptions swaps this image's material; a repeated
        // Initialize could otherwise keep the desaturated one as the normal look.
        _checkMaterial ??= cameraCheckmark?.Material;
        // The stored choices must reach the toggles before UpdateCameraButton and
        // UpdateMicrophoneButton run below, since those write the toggle state back to
        // NativeRecording.
        if (cameraToggle != null)
            cameraToggle.isToggled = NativeRecording.CameraEnabled;
        if (microphoneToggle != null)
            microphoneToggle.isToggled = NativeRecording.MicrophoneEnabled;
        Toggle(cameraToggle, OnCamera);
        Toggle(microphoneToggle, OnMicrophone);
        bindings.Click(enableStreamingButton, OnStartStreaming);
        bindings.Click(stopStreamingButton, OnStopStreaming);
        bindings.Click(enableRecordingButton, OnEnableRecording);
        bindings.Click(exitButton, OnExit);
        bindings.Click(backgroundButton, OnExit);
        UpdateCameraButton(false);
        UpdateMicrophoneButton(false);
        RefreshRecordingButton();
        RefreshBroadcasting(false);
        // The add and remove lambdas share this delegate and the captured recording, so the
        // handler is removed from the same object it was added to.
        Action<bool, string> changed = OnBroadcastChange;
        bindings.Add(() => recording.BroadcastChanged += changed, () => recording.BroadcastChanged -= changed);
    }

    private void Toggle(ButtonToggleController? toggle, Action onToggled)
    {
        if (toggle != null)
            bindings.Add(() => toggle.onToggled += onToggled, () => toggle.onToggled -= onToggled);
    }

    private void SetText(LayeredTextControl? text, string key, string? fallback = null)
    {
        if (text != null)
            text.text = ReplayTexts.Get(context.Texts, key, fallback);
    }

    protected override void OnUpdateUI()
    {
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        bindings.Clear();
    }

    public void OnCamera() => UpdateCameraButton(false);

    public void OnMicrophone() => UpdateMicrophoneButton(false);

    public void UpdateCameraButton(bool forceStopped)
    {
        // A missing toggle compares as false, so the camera is then stored as disabled.
        var on = cameraToggle?.isToggled == true;
        NativeRecording.CameraEnabled = on;
        OptionLine(cameraToggle, cameraCheckmark, cameraEnabledText, on, forceStopped);
    }

    public void UpdateMicrophoneButton(bool forceStopped)
    {
        var on = microphoneToggle?.isToggled == true;
        NativeRecording.MicrophoneEnabled = on;
        OptionLine(microphoneToggle, microphoneCheckmark, microphoneEnabledText, on, forceStopped);
    }

    /// <summary>
    /// Options can be changed only outside a broadcast. With the camera on during one, the
    /// checkmark and the "enabled" text stay, but the text turns grey and the toggle stops
    /// reacting; green needs both editable and on.
    /// </summary>
    private void OptionLine(ButtonToggleController? toggle, Image? check, LayeredTextControl? state, bool on, bool forceStopped)
    {
        var editable = forceStopped || !NativeRecording.IsBroadcasting;
        check?.SceneObject.SetActive(on);
        if (state != null)
        {
            state.text = ReplayTexts.Get(context.Texts, on ? "enabled" : "disabled");
            state.topColor = editable && on ? Editable : Locked;
        }
        if (toggle != null)
            toggle.interactable = editable;
    }

    /// <summary>
    /// The label names what the next click will do, not the present state: while recording is
    /// enabled it offers to disable it.
    /// </summary>
    public void RefreshRecordingButton()
    {
        if (enableRecordingText != null)
            enableRecordingText.text = NativeRecording.Of(context).RecordingEnabled
                ? ReplayTexts.Get(context.Texts, "disable_recording", "Disable Match Record")
                : ReplayTexts.Get(context.Texts, "enable_recording", "Enable Match Record");
    }

    public void OnEnableRecording()
    {
        var recording = NativeRecording.Of(context);
        recording.RecordingEnabled = !recording.RecordingEnabled;
        RefreshRecordingButton();
    }

    /// <summary>
    /// Shows either the stop or the start button. With forceStopped the popup takes the stopped
    /// look even if IsBroadcasting still reads true.
    /// </summary>
    public void RefreshBroadcasting(bool forceStopped)
    {
        var running = NativeRecording.IsBroadcasting && !forceStopped;
        stopStreamingButton?.SceneObject.SetActive(running);
        enableStreamingButton?.SceneObject.SetActive(!running);
        UpdateOptions(forceStopped);
    }

    private void UpdateOptions(bool forceStopped)
    {
        // Must stay the same condition as in OptionLine, or titles and checkmarks would disagree
        // with the toggles.
        var free = forceStopped || !NativeRecording.IsBroadcasting;
        foreach (var text in (ReadOnlySpan<LayeredTextControl?>)[cameraTitle, microphoneTitle])
            if (text != null)
                text.topColor = free ? Color.White : Locked;
        foreach (var check in (ReadOnlySpan<Image?>)[cameraCheckmark, microphoneCheckmark])
            if (check != null)
                check.Material = (free ? _checkMaterial : desaturate)!;
        UpdateCameraButton(forceStopped);
        UpdateMicrophoneButton(forceStopped);
    }

    public void OnStartStreaming()
    {
        // Nothing is redrawn here; the buttons change when BroadcastChanged arrives.
        if (!NativeRecording.IsBroadcasting)
            NativeRecording.Of(context).StartBroadcasting();
    }

    public void OnStopStreaming()
    {
        if (!NativeRecording.IsBroadcasting)
            return;
        NativeRecording.Of(context).StopBroadcasting();
        // Passes true so that the stopped look does not wait for the flag or the event.
        RefreshBroadcasting(true);
    }

    /// <summary>
    /// Both arguments are left unread: the refresh asks IsBroadcasting, so a start, a stop and an
    /// error take the same path.
    /// </summary>
    public void OnBroadcastChange(bool hasStarted, string errorMessage) => RefreshBroadcasting(false);

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}
