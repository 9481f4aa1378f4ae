using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Curves;

/// <summary>
/// A place on a <see cref="BezierPath"/> as a fraction of its arc length (0..1), which clips animate as
/// "PathCursor.Distance01"; the follow add-ons move and turn an object to it.
/// </summary>
public sealed class PathCursor : Component
{
    public const string DISTANCE_PROPERTY = "PathCursor.Distance01";

    static PathCursor() =>
        AnimatableProperties.Register<PathCursor>(DISTANCE_PROPERTY, static (c, v) => c.Distance01 = v, static c => c.Distance01);

    /// <summary>Registers the animatable fraction (done on first use of the type as well).</summary>
    public static void RegisterAnimatable() { }

    public BezierPath? Path { get; set; }

    public float Distance01 { get; set; }

    /// <summary>Where the cursor is, in the world (the cursor's own position without a path).</summary>
    public Vector3 Position => Path is { } p ? p.PositionAtDistance01(Distance01) : Transform.Position;

    public Vector3 Tangent => Path is { } p ? p.TangentAtDistance01(Distance01) : Transform.Forward;
}

/// <summary>Puts <see cref="Target"/> (else its own object) at the cursor, after the animators have moved it.</summary>
public sealed class PathFollowPosition : Component
{
    public PathCursor? Cursor { get; set; }
    public Transform? Target { get; set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Cursor is { IsDestroyed: false } c)
            (Target ?? Transform).Position = c.Position;
    }
}

/// <summary>
/// Turns <see cref="Target"/> (else its own object) to face along the curve at the cursor, world up kept, then by
/// <see cref="OffsetEuler"/> degrees in its own axes.
/// </summary>
public sealed class PathFollowRotation : Component
{
    public PathCursor? Cursor { get; set; }
    public Transform? Target { get; set; }
    public Vector3 OffsetEuler { get; set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Cursor is { IsDestroyed: false } c)
            (Target ?? Transform).Rotation = Rotations.LookRotation(c.Tangent, Vector3.UnitY) * Rotations.Euler(OffsetEuler);
    }
}

/// <summary>Keeps a <see cref="PolylineRenderer"/> on the curve: <see cref="Samples"/> + 1 world points by arc length.</summary>
public sealed class PathPolyline : Component, IPolylineSource
{
    private PolylineRenderer? _line;
    private int _version = -1;
    private int _samples = 20;
    private BezierPath? _synced;

    public BezierPath? Path { get; set; }

    public PolylineRenderer? Line
    {
        get => _line;
        set
        {
            if (_line is not null && _line.Source == this)
                _line.Source = null;
            _line = value;
            if (value is not null)
                value.Source = this;
            _version = -1;
        }
    }

    public int Samples
    {
        get => _samples;
        set
        {
            _samples = Math.Max(1, value);
            _version = -1;
        }
    }

    void IPolylineSource.Sync(PolylineRenderer line)
    {
        if (Path is not { IsDestroyed: false } path)
            return;
        _ = path.Length;
        if (path.Version == _version && ReferenceEquals(path, _synced) && line.PositionCount == _samples + 1)
            return;
        _version = path.Version;
        _synced = path;
        line.UseWorldSpace = true;
        line.PositionCount = _samples + 1;
        for (var i = 0; i <= _samples; i++)
            line.SetPosition(i, path.PositionAtDistance01(i / (float)_samples));
    }
}
