namespace Vornel.Engine.Animation;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;

/// <summary>
/// Plays one named clip at a time on its object, on game time, in the animator step (flashes, pips). A clip that
/// does not loop stops at its end, its last pose kept. With <see cref="PlayAutomatically"/> the current clip starts
/// when the player is first enabled.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    private BoundClip? _playing;
    private double _time;
    private double _cursor;
    private bool _includeStart;
    private bool _autoPlayed;

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clip <see cref="Play()"/> plays; must be a name given to <see cref="AddClip"/>.</summary>
    public string? CurrentClip { get; set; }

    /// <summary>The clip playing, or null.</summary>
    public string? PlayingClip { get; private set; }

    public bool IsPlaying => _playing is not null;

    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Registers (or replaces) a clip under a name; the first one added becomes the current clip.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        if (_clips.TryGetValue(name, out var old) && ReferenceEquals(old, _playing?.Clip))
            Stop();
        _clips[name] = clip;
        CurrentClip ??= name;
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool Play() => CurrentClip is { } name && Play(name);

    /// <summary>Binds every clip to the object now (a pooled object made at loading), rather than at its first play.</summary>
    public void BindAll()
    {
        foreach (var clip in _clips.Values)
            if (!_bound.ContainsKey(clip))
                _bound[clip] = BoundClip.Bind(clip, SceneObject);
    }

    /// <summary>Stops whatever plays and plays the clip from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            EngineLog.Log(LogType.Warning, $"Clip player on \"{Name}\" has no clip \"{name}\".");
            return false;
        }
        if (!_bound.TryGetValue(clip, out var bound))
        {
            bound = BoundClip.Bind(clip, SceneObject);
            _bound[clip] = bound;
        }
        _playing = bound;
        PlayingClip = name;
        _time = 0;
        _cursor = 0;
        _includeStart = true;
        return true;
    }

    public void Stop()
    {
        _playing = null;
        PlayingClip = null;
    }

    protected override void OnEnable()
    {
        Animators.Add(this);
        if (PlayAutomatically && !_autoPlayed && CurrentClip is not null)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => Animators.Remove(this);

    protected override void OnDestroy() => Animators.Remove(this);

    internal void Step(float dt, List<PendingEvent> events)
    {
        if (_playing is not { } bound)
            return;
        var clip = bound.Clip;
        var length = clip.Length > 0f ? clip.Length : 1f;
        _time += dt / length;
        var ended = !clip.Loop && _time >= 1.0;
        if (_time >= _cursor)
            ClipEvents.Gather(bound, length, clip.Loop, _cursor, _time, _includeStart, events);
        _cursor = _time;
        _includeStart = false;
        bound.Sample(ClipEvents.ClipSeconds(_time, clip.Length, clip.Loop), 1f);
        if (ended && ReferenceEquals(_playing, bound))
            Stop();
    }
}
