using System.Runtime.InteropServices;
using Raylib_cs;
using Vornel.Engine.Core;

namespace Vornel.Engine.Audio;

/// <summary>
/// The sound card through Raylib. Effects are decoded once per clip and played through aliases, so one clip can
/// sound several times at once; music is streamed from a copy of its bytes kept for the stream's life.
/// <see cref="TryOpen"/> answers null where there is no audio output (a virtual display, a server), and the
/// engine then plays silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private static RaylibAudioDevice? _open;

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Sound> _effects = new();
    private readonly Dictionary<int, (Music music, IntPtr data)> _streams = new();
    private readonly List<int> _ended = new();
    private int _next;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default output; null, quietly, when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (_open != null)
            throw new InvalidOperationException("The Raylib audio device is already open.");
        // Probing a machine without any output makes the system's sound library print errors of its own.
        if (!HasOutput())
            return null;
        // Raylib reports a missing output as a warning; here it is the expected case, not a fault.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return _open = new RaylibAudioDevice();
    }

    /// <summary>
    /// Whether the system may offer an output: on Linux a sound server's socket or a sound card; elsewhere assumed.
    /// </summary>
    public static bool HasOutput()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) ||
                                               File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal) &&
                   File.ReadAllText(cards).Trim().Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool stream)
    {
        var voice = ++_next;
        if (stream)
        {
            var data = (IntPtr)NativeMemory.Alloc((nuint)clip.Data.Length);
            clip.Data.CopyTo(new Span<byte>((void*)data, clip.Data.Length));
            // The decoder reads the bytes while it streams: they must stay where they are until the stream ends.
            Music music;
            var type = System.Text.Encoding.ASCII.GetBytes(clip.FileType + "\0");
            fixed (byte* t = type)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data, clip.Data.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free((void*)data);
                return voice;
            }
            music.Looping = false;
            Apply(music, volume, pan, pitch);
            Raylib.PlayMusicStream(music);
            _streams[voice] = (music, data);
            return voice;
        }
        var sound = SoundOf(clip);
        if (sound is not { } loaded)
            return voice;
        var alias = Raylib.LoadSoundAlias(loaded);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPan(alias, RaylibPan(pan));
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        _effects[voice] = alias;
        return voice;
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_effects.TryGetValue(voice, out var alias))
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPan(alias, RaylibPan(pan));
        }
        else if (_streams.TryGetValue(voice, out var s))
        {
            Raylib.SetMusicVolume(s.music, volume);
            Raylib.SetMusicPan(s.music, RaylibPan(pan));
        }
    }

    public void Stop(int voice)
    {
        if (_effects.Remove(voice, out var alias))
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        else if (_streams.Remove(voice, out var s))
        {
            Unload(s);
        }
    }

    public bool IsPlaying(int voice) =>
        _effects.TryGetValue(voice, out var alias) ? Raylib.IsSoundPlaying(alias)
        : _streams.TryGetValue(voice, out var s) && Raylib.IsMusicStreamPlaying(s.music);

    public void Update(double deltaSeconds)
    {
        foreach (var (_, s) in _streams)
            Raylib.UpdateMusicStream(s.music);
        foreach (var (voice, alias) in _effects)
            if (!Raylib.IsSoundPlaying(alias))
                _ended.Add(voice);
        foreach (var voice in _ended)
            if (_effects.Remove(voice, out var alias))
                Raylib.UnloadSoundAlias(alias);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var alias in _effects.Values)
            Raylib.UnloadSoundAlias(alias);
        _effects.Clear();
        foreach (var s in _streams.Values)
            Unload(s);
        _streams.Clear();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = null;
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.Data);
        if (!Raylib.IsWaveValid(wave))
        {
            EngineLog.Log(LogType.Warning, $"Sound \"{clip.Path}\" could not be decoded.");
            return null;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private static void Apply(Music music, float volume, float pan, float pitch)
    {
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPan(music, RaylibPan(pan));
        Raylib.SetMusicPitch(music, pitch);
    }

    private static void Unload((Music music, IntPtr data) s)
    {
        Raylib.StopMusicStream(s.music);
        Raylib.UnloadMusicStream(s.music);
        NativeMemory.Free((void*)s.data);
    }

    // Raylib weighs the left channel by its pan value: 1 is fully left, 0.5 the centre.
    private static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;
}
