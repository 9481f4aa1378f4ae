using Vornel.Engine;

namespace Vornel.Tests.Results;

/// <summary>The recording facade of a platform without recording: its stored choices, its switch and its events.</summary>
[Collection(GlobalState.Name)]
public class NativeRecordingTests
{
    [Fact]
    public void Choices_are_stored_the_switch_is_not_and_the_events_tell_what_changed()
    {
        using var w = new Hub.HubWorld();
        StoredSettings.Current.SetInt(NativeRecording.CAMERA_KEY, 2);
        Assert.False(NativeRecording.CameraEnabled);
        NativeRecording.MicrophoneEnabled = true;
        Assert.Equal(1, StoredSettings.Current.GetInt(NativeRecording.MICROPHONE_KEY, 0));
        Assert.False(NativeRecording.IsAPIAvailable || NativeRecording.IsBroadcasting);

        var recording = NativeRecording.Instance;
        var switched = new List<bool>();
        var broadcasts = new List<(bool, string)>();
        recording.RecordingEnabledChanged += switched.Add;
        recording.BroadcastChanged += (started, error) => broadcasts.Add((started, error));
        recording.RecordingEnabled = false;
        recording.RecordingEnabled = true;
        recording.RecordingEnabled = true;
        recording.BroadcastActivityFailedEvent("no\nservice");
        Assert.Equal([true], switched);
        Assert.Equal([(false, "no\nservice")], broadcasts);
        Game.ResetProcessState();
        Assert.False(NativeRecording.Instance.RecordingEnabled);
    }
}
