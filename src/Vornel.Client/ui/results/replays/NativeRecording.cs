using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The facade over the platform's screen recording and live broadcast. This platform has neither: nothing records
/// or broadcasts; what works are the stored camera and microphone choices, the recording switch (in memory only)
/// and the two events the settings and results screens follow.
/// </summary>
public sealed class NativeRecording
{
    public const string CAMERA_KEY = "RecordCameraOn";
    public const string MICROPHONE_KEY = "RecordMicrophoneOn";


    /// <summary>The session's facade, kept in its screen memory.</summary>
    public static NativeRecording Of(ScreenContext context) => context.Session.Memory.Recording;

    /// <summary>The root context's, for the match, which has no screen at hand.</summary>
    public static NativeRecording Root => Of(ScreenContext.Root);

    private bool _recordingEnabled;

    /// <summary>A broadcast started (true, empty message) or failed (false, the error).</summary>
    public event Action<bool, string>? BroadcastChanged;

    public event Action<bool>? RecordingEnabledChanged;

    public static bool IsAPIAvailable => false;

    public static bool IsBroadcasting => false;

    /// <summary>The recording switch; off at the start of every session.</summary>
    public bool RecordingEnabled
    {
        get => _recordingEnabled;
        set
        {
            if (value == _recordingEnabled)
                return;
            _recordingEnabled = value;
            Utils.Fire(RecordingEnabledChanged, value);
        }
    }

    public static bool CameraEnabled
    {
        get => StoredSettings.Current.GetInt(CAMERA_KEY, 0) == 1;
        set => StoredSettings.Current.SetInt(CAMERA_KEY, value ? 1 : 0);
    }

    public static bool MicrophoneEnabled
    {
        get => StoredSettings.Current.GetInt(MICROPHONE_KEY, 0) == 1;
        set => StoredSettings.Current.SetInt(MICROPHONE_KEY, value ? 1 : 0);
    }

    public void StartRecording()
    {
    }

    public void StopRecording()
    {
    }

    public void StartBroadcasting()
    {
    }

    public void StopBroadcasting()
    {
    }

    public void ViewRecording()
    {
    }

    /// <summary>The platform reports a broadcast under way.</summary>
    public void BroadcastActivitySucceededEvent()
    {
        Debug.Log("Broadcasting started successfully");
        Utils.Fire(BroadcastChanged, true, "");
    }

    /// <summary>The platform reports a broadcast that could not start.</summary>
    public void BroadcastActivityFailedEvent(string error)
    {
        Debug.Log("Error starting broadcasting -> {0}", DeeplinkListener.ForLog(error));
        Utils.Fire(BroadcastChanged, false, error);
    }
}
