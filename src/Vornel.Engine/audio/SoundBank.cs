using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Audio;

/// <summary>A sound group: what a label plays (one of its clips in turn), on which bus, how loud.</summary>
public sealed class SoundGroup
{
    public SoundGroup(string label, string bus = "", float volume = 1f, params string[] clips)
    {
        ArgumentNullException.ThrowIfNull(label);
        Label = label;
        Bus = bus;
        Volume = volume;
        Clips = clips;
    }

    public string Label { get; }
    public string Bus { get; set; }
    public float Volume { get; set; }

    /// <summary>Asset paths; empty: the bank's sound folder and the label.</summary>
    public IReadOnlyList<string> Clips { get; set; }

    public float MinDistance { get; set; } = AudioVoice.DEFAULT_MIN_DISTANCE;
    public float MaxDistance { get; set; } = AudioVoice.DEFAULT_MAX_DISTANCE;

    internal int next;

    // The label's path in the folder it was made for: a sound played every second makes no string.
    internal string? labelPath, labelFolder;
}

/// <summary>
/// The sound set of a game, on the root object of its sounds scene: sound groups played by label, buses, playlists
/// and their controllers. While none exists, nothing can be played by label. A label the bank does not list plays
/// the file named after it in the sound folder (a generated placeholder without one), on the default bus.
/// </summary>
public sealed class SoundBank : Component
{
    public const string DEFAULT_CONTROLLER = "PlaylistController";

    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Playlist> _playlists = new(StringComparer.Ordinal);

    /// <summary>The bank in use: the first one awake.</summary>
    public static SoundBank? Instance { get; private set; }

    /// <summary>Where a label's file is looked for when its group names no clip.</summary>
    public string soundFolder = "Sounds";

    /// <summary>Where a playlist's track is looked for when the bank does not list the playlist.</summary>
    public string musicFolder = "Sounds/Music";

    public string defaultBus = "";

    /// <summary>The controllers the bank provides; the first plays <see cref="StartPlaylist"/>.</summary>
    public List<string> controllers = [DEFAULT_CONTROLLER];

    public void AddGroup(SoundGroup group) => _groups[group.Label] = group;

    public void AddPlaylist(Playlist playlist) => _playlists[playlist.Name] = playlist;

    /// <summary>The group of a label, made on first use when the bank does not list it.</summary>
    public SoundGroup Group(string label)
    {
        if (!_groups.TryGetValue(label, out var group))
            _groups[label] = group = new SoundGroup(label, defaultBus);
        return group;
    }

    public Playlist PlaylistNamed(string name) =>
        _playlists.TryGetValue(name, out var p) ? p : _playlists[name] = new Playlist(name, musicFolder + "/" + name);

    public AudioVoice PlaySound(string label, float volume = 1f, float pitch = 1f, float delay = 0f)
    {
        var g = Group(label);
        return AudioSystem.Play(NextClip(g), g.Bus, volume * g.Volume, pitch, delay, label);
    }

    /// <summary>As <see cref="PlaySound"/> for a sound nobody holds: its voice is reused once it has ended.</summary>
    public void PlayOneShot(string label, float volume = 1f, float pitch = 1f, float delay = 0f)
    {
        var g = Group(label);
        AudioSystem.PlayOneShot(NextClip(g), g.Bus, volume * g.Volume, pitch, delay, label);
    }

    public void PlayOneShotAt(string label, Vector3 position, float volume = 1f)
    {
        var g = Group(label);
        AudioSystem.PlayOneShotAt(NextClip(g), position, g.Bus, volume * g.Volume, label, g.MinDistance, g.MaxDistance);
    }

    public void PlayOneShotOn(string label, Transform follow, float volume = 1f)
    {
        var g = Group(label);
        AudioSystem.PlayOneShotOn(NextClip(g), follow, g.Bus, volume * g.Volume, label, g.MinDistance, g.MaxDistance);
    }

    public void StopSoundGroupOn(string label, Transform follow) => AudioSystem.StopOn(follow, label);

    public void StopAllSoundsOn(Transform follow) => AudioSystem.StopOn(follow);

    /// <summary>Starts a playlist on the first controller.</summary>
    public void StartPlaylist(string name) =>
        AudioSystem.Controller(controllers.Count > 0 ? controllers[0] : DEFAULT_CONTROLLER).Play(PlaylistNamed(name));

    protected override void Awake()
    {
        Instance ??= this;
        foreach (var name in controllers)
            AudioSystem.Controller(name);
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        AudioSystem.StopAllEffects();
        AudioSystem.StopAllPlaylists();
    }

    /// <summary>Loads the label's clips now (a battle's loading), so that its first play reads or makes none.</summary>
    public void Preload(string label)
    {
        var g = Group(label);
        if (g.Clips.Count == 0)
            AudioClips.Load(LabelPath(g));
        foreach (var clip in g.Clips)
            AudioClips.Load(clip);
    }

    /// <summary>Loads the playlist's songs now, so that starting it later reads or makes none (a placeholder song is some 350 KB).</summary>
    public void PreloadPlaylist(string name)
    {
        foreach (var song in PlaylistNamed(name).Songs)
            AudioClips.Load(song, AudioClipKind.Music);
    }

    private string LabelPath(SoundGroup g)
    {
        if (!ReferenceEquals(g.labelFolder, soundFolder))
            (g.labelFolder, g.labelPath) = (soundFolder, soundFolder + "/" + g.Label);
        return g.labelPath!;
    }

    private AudioClip NextClip(SoundGroup g)
    {
        if (g.Clips.Count == 0)
            return AudioClips.Load(LabelPath(g));
        var clip = g.Clips[g.next % g.Clips.Count];
        g.next++;
        return AudioClips.Load(clip);
    }

    internal static void ResetInstance() => Instance = null;
}
