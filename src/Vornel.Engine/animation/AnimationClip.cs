namespace Vornel.Engine.Animation;

using Vornel.Engine.UI;

/// <summary>What a vector track animates on its object.</summary>
public enum VectorProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>A rect transform's anchored position (x, y; z is the local z).</summary>
    AnchoredPosition,
}

/// <summary>One animated property of one object, found by its path from the animated object ("" = itself).</summary>
public abstract record ClipTrack(string Path)
{
    /// <summary>The last key's time.</summary>
    public abstract float Duration { get; }
}

/// <summary>A float property registered with <see cref="AnimatableProperties"/> ("CanvasGroup.alpha").</summary>
public sealed record FloatTrack(string Path, string Property, Curve Curve) : ClipTrack(Path)
{
    public override float Duration => Curve.Duration;
}

/// <summary>A colour property registered with <see cref="AnimatableProperties"/> ("Graphic.color"); key times in seconds.</summary>
public sealed record ColorTrack(string Path, string Property, ColorGradient Values) : ClipTrack(Path)
{
    public override float Duration => Math.Max(
        Values.ColorKeys.Count == 0 ? 0f : Values.ColorKeys[^1].t,
        Values.AlphaKeys.Count == 0 ? 0f : Values.AlphaKeys[^1].t);
}

/// <summary>Position, rotation, scale or anchored position; a null curve leaves that axis alone.</summary>
public sealed record VectorTrack(string Path, VectorProperty Property, Curve? X, Curve? Y, Curve? Z = null) : ClipTrack(Path)
{
    public override float Duration => Math.Max(X?.Duration ?? 0f, Math.Max(Y?.Duration ?? 0f, Z?.Duration ?? 0f));
}

/// <summary>The object's active flag: each key holds until the next.</summary>
public sealed record ActiveTrack(string Path, IReadOnlyList<(float Time, bool Active)> Keys) : ClipTrack(Path)
{
    public override float Duration => Keys.Count == 0 ? 0f : Keys.Max(k => k.Time);
}

/// <summary>The sprite of the object's image or sprite renderer: each key holds until the next.</summary>
public sealed record SpriteTrack(string Path, IReadOnlyList<(float Time, Sprite? Sprite)> Keys) : ClipTrack(Path)
{
    public override float Duration => Keys.Count == 0 ? 0f : Keys.Max(k => k.Time);
}

/// <summary>
/// At <paramref name="Time"/> seconds, calls the method named <paramref name="Method"/> on every component of the
/// animated object that has one, with <paramref name="Argument"/> when the method takes one parameter.
/// </summary>
public sealed record ClipEvent(float Time, string Method, object? Argument = null);

/// <summary>
/// Keyed tracks and events over <see cref="Length"/> seconds. Immutable and shared: every animator that plays it
/// binds the tracks to its own objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly ClipTrack[] _tracks;
    private readonly ClipEvent[] _events;

    /// <param name="length">Seconds; by default the last key's or event's time.</param>
    public AnimationClip(string name, IEnumerable<ClipTrack> tracks, IEnumerable<ClipEvent>? events = null,
        float? length = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tracks);
        Name = name;
        _tracks = tracks.ToArray();
        _events = (events ?? []).OrderBy(e => e.Time).ToArray();
        foreach (var e in _events)
            if (!float.IsFinite(e.Time) || string.IsNullOrEmpty(e.Method))
                throw new ArgumentException($"Clip \"{name}\" has an event without a finite time and a method name.");
        var last = 0f;
        foreach (var t in _tracks)
            last = Math.Max(last, t.Duration);
        foreach (var e in _events)
            last = Math.Max(last, e.Time);
        var l = length ?? last;
        if (!float.IsFinite(l) || l < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), l, "A clip's length is a number of seconds, zero or more.");
        Length = l;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>In time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    internal ClipEvent[] EventArray => _events;

    public override string ToString() => Name;
}
