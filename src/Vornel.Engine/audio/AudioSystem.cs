using System.Numerics;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Audio;

/// <summary>
/// The engine's mixer, on the main thread: voices grouped in buses that can be stopped, soloed and muted; a master
/// volume for effects and one for music; playlist controllers that fade; positioned sounds heard through the
/// <see cref="AudioListener"/> as 2D sounds attenuated by distance and panned. The host steps it once per frame.
/// Every call succeeds, with or without a sound card: the <see cref="Device"/> decides what is heard.
/// </summary>
public static class AudioSystem
{
    private static readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PlaylistController> _controllers = new(StringComparer.Ordinal);
    private static readonly List<AudioVoice> _voices = new();
    // One-shots' ended voices, taken again by the next one-shot: a sound played every second makes no object.
    private static readonly Stack<AudioVoice> _free = new();
    private static IAudioDevice _device = new RecordingAudioDevice();
    private static float _masterVolume = 1f;
    private static float _playlistMasterVolume = 1f;
    private static bool _playlistsMuted;
    private static int _soloCount;

    /// <summary>What plays the voices; the headless recording device until the desktop sets the sound card's.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            StopEverything();
            _device = value;
        }
    }

    /// <summary>Volume of every sound effect, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Clamp01(value);
    }

    /// <summary>Volume of every playlist, 0 to 1.</summary>
    public static float PlaylistMasterVolume
    {
        get => _playlistMasterVolume;
        set => _playlistMasterVolume = Clamp01(value);
    }

    /// <summary>Whether plays are written to the log.</summary>
    public static bool LogSounds { get; set; } = true;

    public static bool PlaylistsMuted => _playlistsMuted;

    /// <summary>Voices started and not yet ended, in start order (a voice stopped by itself leaves at the next frame).</summary>
    public static IReadOnlyList<AudioVoice> Voices => _voices;

    public static IEnumerable<AudioBus> Buses => _buses.Values;

    /// <summary>The bus of that name, made on first use. The empty name is the default bus.</summary>
    public static AudioBus Bus(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buses.TryGetValue(name, out var bus))
            _buses[name] = bus = new AudioBus(name);
        return bus;
    }

    /// <summary>The playlist controller of that name, made on first use.</summary>
    public static PlaylistController Controller(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_controllers.TryGetValue(name, out var controller))
            _controllers[name] = controller = new PlaylistController(name);
        return controller;
    }

    public static IEnumerable<PlaylistController> Controllers => _controllers.Values;

    /// <summary>A sound effect, heard everywhere at the given volume (after its bus and the master volume).</summary>
    public static AudioVoice Play(AudioClip clip, string bus = "", float volume = 1f, float pitch = 1f, float delay = 0f,
        string? group = null) =>
        Start(new AudioVoice(clip, Bus(bus), Clamp01(volume), pitch, delay, group, null));

    /// <summary>A sound effect placed in the world, heard through the listener.</summary>
    public static AudioVoice PlayAt(AudioClip clip, Vector3 position, string bus = "", float volume = 1f, string? group = null,
        float minDistance = AudioVoice.DEFAULT_MIN_DISTANCE, float maxDistance = AudioVoice.DEFAULT_MAX_DISTANCE) =>
        Start(new AudioVoice(clip, Bus(bus), Clamp01(volume), 1f, 0f, group, null)
        {
            Position = position, Positioned = true, MinDistance = minDistance, MaxDistance = maxDistance,
        });

    /// <summary>A sound effect that follows an object in the world, heard through the listener.</summary>
    public static AudioVoice PlayOn(AudioClip clip, Transform follow, string bus = "", float volume = 1f, string? group = null,
        float minDistance = AudioVoice.DEFAULT_MIN_DISTANCE, float maxDistance = AudioVoice.DEFAULT_MAX_DISTANCE)
    {
        ArgumentNullException.ThrowIfNull(follow);
        return Start(new AudioVoice(clip, Bus(bus), Clamp01(volume), 1f, 0f, group, follow)
        {
            Position = follow.Position, Positioned = true, MinDistance = minDistance, MaxDistance = maxDistance,
        });
    }

    /// <summary>
    /// As <see cref="Play"/> for a sound nobody keeps a hold on: its voice is taken back once it has ended, so that
    /// playing it again makes no object.
    /// </summary>
    public static void PlayOneShot(AudioClip clip, string bus = "", float volume = 1f, float pitch = 1f, float delay = 0f,
        string? group = null) =>
        Start(OneShot(clip, bus, volume, pitch, delay, group, null));

    /// <summary>As <see cref="PlayAt"/>, its voice taken back once it has ended.</summary>
    public static void PlayOneShotAt(AudioClip clip, Vector3 position, string bus = "", float volume = 1f, string? group = null,
        float minDistance = AudioVoice.DEFAULT_MIN_DISTANCE, float maxDistance = AudioVoice.DEFAULT_MAX_DISTANCE) =>
        Start(Placed(OneShot(clip, bus, volume, 1f, 0f, group, null), position, minDistance, maxDistance));

    /// <summary>As <see cref="PlayOn"/>, its voice taken back once it has ended.</summary>
    public static void PlayOneShotOn(AudioClip clip, Transform follow, string bus = "", float volume = 1f, string? group = null,
        float minDistance = AudioVoice.DEFAULT_MIN_DISTANCE, float maxDistance = AudioVoice.DEFAULT_MAX_DISTANCE)
    {
        ArgumentNullException.ThrowIfNull(follow);
        Start(Placed(OneShot(clip, bus, volume, 1f, 0f, group, follow), follow.Position, minDistance, maxDistance));
    }

    /// <summary>
    /// Voices for <paramref name="count"/> one-shots playing at once, made now (a battle's loading) rather than when
    /// a crowded moment first needs them (every unit's death at the overtime), with room in the playing list.
    /// </summary>
    public static void ReserveOneShots(int count)
    {
        var silence = new AudioClip("", ".wav", [], true, AudioClipKind.Effect);
        for (var have = _free.Count; have < count; have++)
            _free.Push(new AudioVoice(silence, Bus(""), 0f, 1f, 0f, null, null) { Pooled = true });
        _voices.EnsureCapacity(_voices.Count + count);
    }

    private static AudioVoice OneShot(AudioClip clip, string bus, float volume, float pitch, float delay, string? group,
        Transform? follow)
    {
        AudioVoice voice;
        if (_free.TryPop(out var reused))
        {
            reused.Set(clip, Bus(bus), Clamp01(volume), pitch, delay, group, follow);
            voice = reused;
        }
        else
        {
            voice = new AudioVoice(clip, Bus(bus), Clamp01(volume), pitch, delay, group, follow);
        }
        voice.Pooled = true;
        return voice;
    }

    private static AudioVoice Placed(AudioVoice voice, Vector3 position, float minDistance, float maxDistance)
    {
        voice.Position = position;
        voice.Positioned = true;
        voice.MinDistance = minDistance;
        voice.MaxDistance = maxDistance;
        return voice;
    }

    // A voice leaves the playing list: a one-shot's goes back to be played again.
    private static void Release(AudioVoice voice)
    {
        if (voice.Pooled)
            _free.Push(voice);
    }

    /// <summary>A playlist's track, on the voice of its last track when that one has ended (no longer playing here).</summary>
    internal static AudioVoice PlayMusic(AudioClip clip, PlaylistController controller, AudioVoice? ended = null)
    {
        var voice = ended ?? new AudioVoice(clip, Bus(""), 1f, 1f, 0f, null, null);
        ended?.Set(clip, Bus(""), 1f, 1f, 0f, null, null);
        voice.Controller = controller;
        return Start(voice);
    }

    /// <summary>Stops every sound effect (music goes on).</summary>
    public static void StopAllEffects()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Controller == null)
                StopAt(i);
    }

    /// <summary>Stops the effects that follow the object; only those of one group when <paramref name="group"/> is given.</summary>
    public static void StopOn(Transform follow, string? group = null)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Follow == follow && (group == null || v.Group == group))
                StopAt(i);
        }
    }

    internal static void StopBus(AudioBus bus)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Bus == bus && _voices[i].Controller == null)
                StopAt(i);
    }

    private static void StopAt(int index)
    {
        var voice = _voices[index];
        voice.Stop();
        _voices.RemoveAt(index);
        Release(voice);
    }

    public static void StopAllPlaylists()
    {
        foreach (var c in _controllers.Values)
            c.Stop();
    }

    public static void MuteAllPlaylists() => _playlistsMuted = true;

    public static void UnmuteAllPlaylists() => _playlistsMuted = false;

    internal static void SoloChanged(bool on) => _soloCount += on ? 1 : -1;

    internal static bool AnySolo => _soloCount > 0;

    /// <summary>One frame: delayed voices start, positioned ones follow, fades move, volumes reach the device.</summary>
    public static void Update(double deltaSeconds)
    {
        foreach (var controller in _controllers.Values)
            controller.Step(deltaSeconds);
        var listener = AudioListener.Current;
        for (var i = 0; i < _voices.Count; i++)
            _voices[i].Step(deltaSeconds, listener);
        _device.Update(deltaSeconds);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.HasEnded)
            {
                _voices.RemoveAt(i);
                Release(v);
            }
        }
        foreach (var controller in _controllers.Values)
            controller.AfterStep();
    }

    /// <summary>Silence and defaults, for a new engine host; the device stays.</summary>
    public static void Reset()
    {
        StopEverything();
        _buses.Clear();
        _controllers.Clear();
        _masterVolume = 1f;
        _playlistMasterVolume = 1f;
        _playlistsMuted = false;
        _soloCount = 0;
        LogSounds = true;
        AudioListener.ResetAll();
        SoundBank.ResetInstance();
    }

    private static void StopEverything()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Stop();
            Release(_voices[i]);
        }
        _voices.Clear();
    }

    private static AudioVoice Start(AudioVoice voice)
    {
        if (LogSounds)
            EngineLog.Log(LogType.Log, $"Audio: {voice.Clip.Path} on bus \"{voice.Bus.Name}\"");
        _voices.Add(voice);
        voice.Step(0, AudioListener.Current);
        return voice;
    }

    internal static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}

/// <summary>A group of voices that can be stopped, soloed and muted together.</summary>
public sealed class AudioBus
{
    private bool _soloed;

    internal AudioBus(string name) => Name = name;

    public string Name { get; }
    public bool Muted { get; private set; }
    public bool Soloed => _soloed;

    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public void Mute() => Muted = true;
    public void Unmute() => Muted = false;

    /// <summary>While any bus is soloed, only soloed buses are heard.</summary>
    public void Solo()
    {
        if (_soloed)
            return;
        _soloed = true;
        AudioSystem.SoloChanged(true);
    }

    public void Unsolo()
    {
        if (!_soloed)
            return;
        _soloed = false;
        AudioSystem.SoloChanged(false);
    }

    /// <summary>Stops the bus's sound effects.</summary>
    public void Stop() => AudioSystem.StopBus(this);

    /// <summary>What the bus lets through: 0 when muted or silenced by another bus's solo.</summary>
    public float Gain => Muted || (AudioSystem.AnySolo && !_soloed) ? 0f : AudioSystem.Clamp01(Volume);
}
