namespace Vornel.Engine.Audio;

/// <summary>
/// What plays the voices: the sound card through Raylib, or a stand-in. Volumes are 0 to 1; pan is -1 (left) to 1
/// (right). A device that cannot play accepts every call and plays nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts a voice; returns its handle for the other calls.</summary>
    int Play(AudioClip clip, float volume, float pan, float pitch, bool stream);

    void SetVolume(int voice, float volume, float pan);
    void Stop(int voice);

    /// <summary>False once the voice has ended or was stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame: refills streams and forgets ended voices.</summary>
    void Update(double deltaSeconds);
}

/// <summary>Plays nothing: every voice has ended at once.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool stream) => ++_next;
    public void SetVolume(int voice, float volume, float pan) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update(double deltaSeconds) { }
    public void Dispose() { }
}

/// <summary>One call the recording device received.</summary>
public readonly record struct AudioRecord(string Action, int Voice, string Clip, float Volume, float Pan, float Pitch, bool Stream);

/// <summary>
/// The headless device: plays nothing audible but keeps what it was asked to play, as it would be heard (voices end
/// after their clip's length of frame time). Keeps the latest records only.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public const int KEPT = 2000;
    public const string PLAY = "play";
    public const string VOLUME = "volume";
    public const string STOP = "stop";

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public bool stream;
        public double left;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    // Ended voices' entries, taken again: the device allocates nothing for a sound played again and again.
    private readonly Stack<Voice> _free = new();
    private readonly List<int> _ended = new();
    private readonly List<AudioRecord> _records = new(KEPT);
    private int _next;

    public IReadOnlyList<AudioRecord> Records => _records;

    /// <summary>The clips playing now, by voice.</summary>
    public IEnumerable<(int voice, AudioClip clip)> Playing => _voices.Select(v => (v.Key, v.Value.clip));

    public void Clear() => _records.Clear();

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool stream)
    {
        var voice = ++_next;
        // A clip whose length is unknown counts as one second long, or, streamed, as endless.
        var length = clip.Duration > 0 ? clip.Duration / Math.Max(0.01f, pitch) : stream ? double.PositiveInfinity : 1.0;
        var v = _free.TryPop(out var reused) ? reused : new Voice();
        (v.clip, v.left, v.stream) = (clip, length, stream);
        _voices[voice] = v;
        Record(PLAY, voice, clip.Path, volume, pan, pitch, stream);
        return voice;
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var v))
            Record(VOLUME, voice, v.clip.Path, volume, pan, 1, v.stream);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Record(STOP, voice, v.clip.Path, 0, 0, 1, v.stream);
            _free.Push(v);
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(double deltaSeconds)
    {
        foreach (var (voice, v) in _voices)
        {
            v.left -= deltaSeconds;
            if (v.left <= 0)
                _ended.Add(voice);
        }
        foreach (var voice in _ended)
            if (_voices.Remove(voice, out var v))
                _free.Push(v);
        _ended.Clear();
    }

    public void Dispose() => _voices.Clear();

    private void Record(string action, int voice, string clip, float volume, float pan, float pitch, bool stream)
    {
        if (_records.Count == KEPT)
            _records.RemoveAt(0);
        _records.Add(new AudioRecord(action, voice, clip, volume, pan, pitch, stream));
    }
}
