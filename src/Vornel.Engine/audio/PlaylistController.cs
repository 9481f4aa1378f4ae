namespace Vornel.Engine.Audio;

/// <summary>A named list of music tracks, played in order and from the start again after the last.</summary>
public sealed class Playlist
{
    public Playlist(string name, params string[] songs)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Songs = songs.Length > 0 ? songs : [name];
    }

    public string Name { get; }

    /// <summary>Asset paths of the tracks.</summary>
    public IReadOnlyList<string> Songs { get; }
}

/// <summary>
/// Plays one playlist at a time and fades its volume. Its volume multiplies the playlist master volume; a fade
/// moves it linearly to the target over the given seconds of frame time.
/// </summary>
public sealed class PlaylistController
{
    private float _volume = 1f;
    private float _fadeFrom, _fadeTo;
    private double _fadeSeconds, _fadeElapsed;
    private bool _fading;
    private int _song;
    // Tracks ended in a row without being heard.
    private int _unheard;

    internal PlaylistController(string name) => Name = name;

    public string Name { get; }
    public Playlist? Playlist { get; private set; }
    public AudioVoice? CurrentVoice { get; private set; }
    public bool Muted { get; private set; }
    public bool IsPlaying => CurrentVoice is { HasEnded: false };
    public bool IsFading => _fading;

    /// <summary>0 to 1; setting it ends a fade.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _fading = false;
            _volume = AudioSystem.Clamp01(value);
        }
    }

    public void Mute() => Muted = true;
    public void Unmute() => Muted = false;

    /// <summary>Starts the playlist from its first track, replacing what played.</summary>
    public void Play(Playlist playlist)
    {
        ArgumentNullException.ThrowIfNull(playlist);
        Stop();
        Playlist = playlist;
        _song = 0;
        _unheard = 0;
        StartSong();
    }

    public void Stop()
    {
        CurrentVoice?.Stop();
        CurrentVoice = null;
        Playlist = null;
    }

    /// <summary>Moves the volume to <paramref name="target"/> over <paramref name="seconds"/> (at once for 0).</summary>
    public void FadeTo(float target, float seconds)
    {
        target = AudioSystem.Clamp01(target);
        if (!(seconds > 0))
        {
            Volume = target;
            return;
        }
        _fadeFrom = _volume;
        _fadeTo = target;
        _fadeSeconds = seconds;
        _fadeElapsed = 0;
        _fading = true;
    }

    internal void Step(double deltaSeconds)
    {
        if (!_fading)
            return;
        _fadeElapsed += deltaSeconds;
        var t = (float)Math.Min(1.0, _fadeElapsed / _fadeSeconds);
        _volume = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
            _fading = false;
    }

    // After the voices stepped: a track that ended gives way to the next. A device that plays nothing (no sound
    // output, a track it cannot decode) ends each track at once: once every track has so failed the list rests
    // rather than start (and load) one every frame.
    internal void AfterStep()
    {
        if (Playlist == null || _unheard >= Playlist.Songs.Count || CurrentVoice is not { HasEnded: true } ended)
            return;
        _unheard = ended.WasHeard ? 0 : _unheard + 1;
        if (_unheard >= Playlist.Songs.Count)
            return;
        _song = (_song + 1) % Playlist.Songs.Count;
        StartSong(ended);
    }

    // The next track of a playing list takes the voice of the one that ended: the current voice stays one object
    // while the list plays.
    private void StartSong(AudioVoice? ended = null)
    {
        var clip = AudioClips.Load(Playlist!.Songs[_song], AudioClipKind.Music);
        CurrentVoice = AudioSystem.PlayMusic(clip, this, ended);
    }
}
