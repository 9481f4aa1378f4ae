using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Audio;

/// <summary>One playing (or waiting) sound: its clip, bus, volume and, for world sounds, where it is.</summary>
public sealed class AudioVoice
{
    /// <summary>Nearer than this a world sound is at full volume (world units).</summary>
    public const float DEFAULT_MIN_DISTANCE = 10f;

    /// <summary>Farther than this a world sound is not heard.</summary>
    public const float DEFAULT_MAX_DISTANCE = 500f;

    private int _deviceVoice = -1;
    private float _delay;
    private float _sentVolume = -1f, _sentPan;
    private bool _stopped;

    internal AudioVoice(AudioClip clip, AudioBus bus, float volume, float pitch, float delay, string? group, Transform? follow)
    {
        Clip = clip;
        Bus = bus;
        Set(clip, bus, volume, pitch, delay, group, follow);
    }

    public AudioClip Clip { get; private set; }
    public AudioBus Bus { get; private set; }

    /// <summary>The sound group (label) it was played for, if any.</summary>
    public string? Group { get; private set; }

    /// <summary>0 to 1, before the bus and master volumes.</summary>
    public float Volume { get; set; }

    public float Pitch { get; private set; }
    public Transform? Follow { get; private set; }
    public bool Positioned { get; internal set; }
    public Vector3 Position { get; internal set; }
    public float MinDistance { get; internal set; } = DEFAULT_MIN_DISTANCE;
    public float MaxDistance { get; internal set; } = DEFAULT_MAX_DISTANCE;

    /// <summary>Played as a one-shot: nobody holds it, so the audio system takes it back once it has ended.</summary>
    internal bool Pooled { get; set; }

    // A new voice, or a one-shot's ended voice taken back, made ready to start.
    internal void Set(AudioClip clip, AudioBus bus, float volume, float pitch, float delay, string? group, Transform? follow)
    {
        Clip = clip;
        Bus = bus;
        Volume = volume;
        Pitch = pitch;
        _delay = Math.Max(0f, delay);
        Group = group;
        Follow = follow;
        _deviceVoice = -1;
        _sentVolume = -1f;
        _sentPan = 0f;
        _stopped = false;
        HasEnded = false;
        WasHeard = false;
        Positioned = false;
        Position = default;
        MinDistance = DEFAULT_MIN_DISTANCE;
        MaxDistance = DEFAULT_MAX_DISTANCE;
        Controller = null;
        Pooled = false;
    }

    /// <summary>Set for music, whose volume follows its controller and the playlist master volume.</summary>
    public PlaylistController? Controller { get; internal set; }

    /// <summary>Waiting for its delay to pass.</summary>
    public bool IsWaiting => !_stopped && _deviceVoice < 0;

    public bool HasEnded { get; private set; }

    /// <summary>Whether the device was still playing it a step after it started.</summary>
    public bool WasHeard { get; private set; }

    /// <summary>The volume the device was last given (after bus, master and distance).</summary>
    public float HeardVolume => Math.Max(0f, _sentVolume);

    /// <summary>The pan the device was last given, -1 left to 1 right.</summary>
    public float HeardPan => _sentPan;

    public void Stop()
    {
        if (_stopped)
            return;
        _stopped = true;
        HasEnded = true;
        if (_deviceVoice >= 0)
            AudioSystem.Device.Stop(_deviceVoice);
    }

    internal void Step(double deltaSeconds, AudioListener? listener)
    {
        if (_stopped)
            return;
        if (Follow != null && !Follow.SceneObject.IsDestroyed)
            Position = Follow.Position;
        var (volume, pan) = Mix(listener);
        if (_deviceVoice < 0)
        {
            _delay -= (float)deltaSeconds;
            if (_delay > 0)
                return;
            _deviceVoice = AudioSystem.Device.Play(Clip, volume, pan, Pitch, Clip.Kind == AudioClipKind.Music);
            _sentVolume = volume;
            _sentPan = pan;
            return;
        }
        if (!AudioSystem.Device.IsPlaying(_deviceVoice))
        {
            HasEnded = true;
            _stopped = true;
            return;
        }
        WasHeard = true;
        if (MathF.Abs(volume - _sentVolume) > 1e-4f || MathF.Abs(pan - _sentPan) > 1e-4f)
        {
            AudioSystem.Device.SetVolume(_deviceVoice, volume, pan);
            _sentVolume = volume;
            _sentPan = pan;
        }
    }

    // Music: its own volume × controller × playlist master; effects: own × bus × master × distance.
    private (float volume, float pan) Mix(AudioListener? listener)
    {
        if (Controller != null)
        {
            var muted = AudioSystem.PlaylistsMuted || Controller.Muted;
            return (muted ? 0f : Volume * Controller.Volume * AudioSystem.PlaylistMasterVolume, 0f);
        }
        var v = Volume * Bus.Gain * AudioSystem.MasterVolume;
        if (!Positioned || listener == null)
            return (v, 0f);
        var (attenuation, pan) = Spatial(Position, listener.Transform.Position, listener.Transform.Right, MinDistance, MaxDistance);
        return (v * attenuation, pan);
    }

    /// <summary>
    /// A world sound as a 2D one: full volume up to the near distance, falling linearly to nothing at the far one;
    /// panned by the side of the listener it is on.
    /// </summary>
    public static (float attenuation, float pan) Spatial(Vector3 source, Vector3 listener, Vector3 listenerRight,
        float minDistance, float maxDistance)
    {
        var offset = source - listener;
        var distance = offset.Length();
        float attenuation;
        if (distance <= minDistance)
            attenuation = 1f;
        else if (distance >= maxDistance)
            attenuation = 0f;
        else
            attenuation = 1f - (distance - minDistance) / (maxDistance - minDistance);
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight)), -1f, 1f) : 0f;
        return (attenuation, pan);
    }
}
