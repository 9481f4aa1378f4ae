namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

public enum MediaPlayerEvent
{
    /// <summary>The source is being opened.</summary>
    Opening,

    /// <summary>The first frame is ready to show.</summary>
    FirstFrameReady,

    Finished,
    Error,
}

/// <summary>A player for short videos opened by address.</summary>
public interface IMediaPlayer : IDisposable
{
    bool IsSupported { get; }
    string? Source { get; }

    /// <summary>0 to 100.</summary>
    float Volume { get; set; }

    void Open(string address);
    void Play();
    void Stop();

    /// <summary>Raised on the main thread, with an error text for <see cref="MediaPlayerEvent.Error"/>.</summary>
    event Action<MediaPlayerEvent, string?>? Report;
}

/// <summary>
/// The desktop build plays no video: playing reports, on the next frame, the opening, an error saying so and the
/// end, so a view waiting for the end closes as after a video.
/// </summary>
public sealed class DesktopMediaPlayer : IMediaPlayer
{
    public const string UnavailableMessage = "Video playback is not available on this device.";

    private float _volume = 100;
    private bool _disposed;

    public bool IsSupported => false;
    public string? Source { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0, 100);
    }

    public event Action<MediaPlayerEvent, string?>? Report;

    public void Open(string address) => Source = address;

    public void Play()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MainThread.Post(() =>
        {
            if (_disposed)
                return;
            Report?.Invoke(MediaPlayerEvent.Opening, null);
            Report?.Invoke(MediaPlayerEvent.Error, UnavailableMessage);
            Report?.Invoke(MediaPlayerEvent.Finished, null);
        });
    }

    public void Stop()
    {
    }

    public void Dispose()
    {
        _disposed = true;
        Report = null;
    }
}
