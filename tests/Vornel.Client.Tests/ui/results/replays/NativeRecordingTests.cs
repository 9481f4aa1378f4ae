/*
 * Checks the recording facade by itself and then the options popup that drives it. The first class
 * works on static state: choices kept in StoredSettings.Current, and NativeRecording.Root, whose
 * switch and events it watches through subscribed handlers. The second has ScreenScene open the
 * popup, presses its controls, and reads the result from both the facade and the popup's objects.
 * Both belong to the GlobalState collection because they change process-wide state, and xUnit
 * doesn't run tests of one collection in parallel.
 */
using Vornel.Engine.Storage;

namespace Vornel.Tests.Results;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>The recording facade of a platform without recording: its stored choices, its switch and its events.</summary>
[Collection(GlobalState.Name)]
public class NativeRecordingTests
{
    [Fact]
    public void Choices_are_stored_the_switch_is_not_and_the_events_tell_what_changed()
    {
        using var w = new Hub.HubWorld();
        // A stored 2 must read as off, so the getter can't take every non-zero number as on; the
        // setter below writes 1 for true.
        StoredSettings.Current.SetInt(NativeRecording.CAMERA_KEY, 2);
        Assert.False(NativeRecording.CameraEnabled);
        NativeRecording.MicrophoneEnabled = true;
        Assert.Equal(1, StoredSettings.Current.GetInt(NativeRecording.MICROPHONE_KEY, 0));
        Assert.False(NativeRecording.IsAPIAvailable || NativeRecording.IsBroadcasting);

        var recording = NativeRecording.Root;
        var switched = new List<bool>();
        var broadcasts = new List<(bool, string)>();
        recording.RecordingEnabledChanged += switched.Add;
        recording.BroadcastChanged += (started, error) => broadcasts.Add((started, error));
        // The switch is already off, so false raises nothing, and the second true repeats the
        // first: three assignments leave one entry in the list.
        recording.RecordingEnabled = false;
        recording.RecordingEnabled = true;
        recording.RecordingEnabled = true;
        recording.BroadcastActivityFailedEvent("no\nservice");
        Assert.Equal([true], switched);
        Assert.Equal([(false, "no\nservice")], broadcasts);
        Game.ResetProcessState();
        Assert.False(NativeRecording.Root.RecordingEnabled);
    }
}

/// <summary>The recording options over the facade: the two choices stored, the switch flipped, no broadcast ever running.</summary>
[Collection(GlobalState.Name)]
public class RecordOrStreamTests() : ScreenScene<RecordOrStreamControl>(RecordOrStreamControl.TemplatePath, WindowsManager.MenuLayer.Popup, pooled: false)
{
    [Fact]
    public void The_options_store_the_choices_flip_the_switch_and_stay_editable_after_a_failed_broadcast()
    {
        Assert.False(Screen.cameraCheckmark!.SceneObject.ActiveSelf || Screen.cameraToggle!.isToggled);
        Screen.microphoneToggle!.OnClick();
        Assert.True(NativeRecording.MicrophoneEnabled && Screen.microphoneCheckmark!.SceneObject.ActiveSelf);
        Screen.OnEnableRecording();
        Assert.True(NativeRecording.Root.RecordingEnabled);
        // The label falls back to a fixed English text when the loaded texts lack the key, so the
        // expected value takes the same branch.
        Assert.Equal(Game.Texts!.HasText("disable_recording") ? Game.Texts.GetText("disable_recording") : "Disable Match Record",
            Screen.enableRecordingText!.text);
        // No platform answers the start, so the test reports the failure itself.
        Screen.OnStartStreaming();
        NativeRecording.Root.BroadcastActivityFailedEvent("refused");
        Assert.True(Screen.enableStreamingButton!.SceneObject.ActiveSelf && !Screen.stopStreamingButton!.SceneObject.ActiveSelf);
        Assert.True(Screen.cameraToggle!.interactable && Screen.microphoneToggle.interactable);
        // Closed, a late report reaches nothing.
        Control.Destroy(Screen);
        NativeRecording.Root.BroadcastActivitySucceededEvent();
    }
}
