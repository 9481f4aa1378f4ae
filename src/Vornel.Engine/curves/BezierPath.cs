using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Curves;

/// <summary>
/// A point of a <see cref="BezierPath"/>, on a child object of the path's: the object's world position is the
/// point's. Its first handle leads the curve out of the point (and into it, mirrored, unless the second handle is
/// set apart). Handles are offsets from the point, kept in the point's local axes and readable in the world's.
/// </summary>
public sealed class PathPoint : Component
{
    private Vector3 _handle2;
    private bool _broken;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 Handle1Local { get; set; }

    /// <summary>The first handle as a world offset from the point.</summary>
    public Vector3 Handle1World
    {
        get => Transform.TransformVector(Handle1Local);
        set => Handle1Local = ToLocal(value);
    }

    /// <summary>The second handle (into the point); the first one mirrored until set.</summary>
    public Vector3 Handle2Local
    {
        get => _broken ? _handle2 : -Handle1Local;
        set
        {
            _handle2 = value;
            _broken = true;
        }
    }

    public Vector3 Handle2World
    {
        get => Transform.TransformVector(Handle2Local);
        set => Handle2Local = ToLocal(value);
    }

    private Vector3 ToLocal(Vector3 world) =>
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv) ? Vector3.TransformNormal(world, inv) : world;
}

/// <summary>
/// A curve through the <see cref="PathPoint"/>s on its children (in sibling order), cubic between neighbours:
/// from a point along its first handle to the next point along that one's second handle. Everything reads in world
/// space and follows the points as they move. <see cref="Length"/> is the arc length; the "Distance01" forms place
/// a fraction of that length along the curve, so a cursor moving at an even rate moves at an even speed.
/// </summary>
public sealed class BezierPath : Component
{
    private const int SAMPLES_PER_SEGMENT = 24;

    private readonly List<PathPoint> _points = new();
    private Vector3[] _shape = [];
    private Vector3[] _controls = [];
    private float[] _arc = [];
    private int _segments;
    private float _length;

    /// <summary>Bumped whenever the curve's shape changed since it was last read.</summary>
    public int Version { get; private set; }

    /// <summary>The points, in the order of the children that carry them.</summary>
    public IReadOnlyList<PathPoint> Points
    {
        get
        {
            GatherPoints();
            return _points;
        }
    }

    /// <summary>A new point object at a world position, after the others.</summary>
    public PathPoint AddPoint(Vector3 world, Vector3 handle1Local = default)
    {
        var obj = new SceneObject($"Point{Points.Count}", Transform);
        var p = obj.AddComponent<PathPoint>();
        p.Position = world;
        p.Handle1Local = handle1Local;
        return p;
    }

    /// <summary>Arc length in world units.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _length;
        }
    }

    /// <summary>The point at parameter t (0..1): each segment takes an equal share of t, whatever its length.</summary>
    public Vector3 PositionAt(float t)
    {
        Refresh();
        if (_segments == 0)
            return _points.Count == 1 ? _shape[0] : Transform.Position;
        var (segment, u) = Split(t);
        return Evaluate(segment, u);
    }

    /// <summary>The point a fraction <paramref name="d"/> (0..1) of the arc length along the curve.</summary>
    public Vector3 PositionAtDistance01(float d)
    {
        Refresh();
        if (_segments == 0)
            return PositionAt(0f);
        var (segment, u) = AtDistance(d);
        return Evaluate(segment, u);
    }

    public Vector3 TangentAtDistance01(float d)
    {
        Refresh();
        if (_segments == 0)
            return Vector3.UnitZ;
        var (segment, u) = AtDistance(d);
        return Direction(segment, u);
    }

    private void GatherPoints()
    {
        _points.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<PathPoint>() is { IsDestroyed: false } p)
                _points.Add(p);
    }

    // Rebuilds the control points and the arc-length table when a point or handle moved.
    private void Refresh()
    {
        GatherPoints();
        var n = _points.Count;
        var changed = _shape.Length != n * 3;
        if (changed)
            _shape = new Vector3[n * 3];
        for (var i = 0; i < n; i++)
        {
            var p = _points[i];
            Vector3 at = p.Position, h1 = p.Handle1World, h2 = p.Handle2World;
            changed |= _shape[i * 3] != at || _shape[i * 3 + 1] != h1 || _shape[i * 3 + 2] != h2;
            _shape[i * 3] = at;
            _shape[i * 3 + 1] = h1;
            _shape[i * 3 + 2] = h2;
        }
        if (!changed && _arc.Length > 0 || !changed && n < 2)
            return;
        Version++;
        _segments = Math.Max(0, n - 1);
        if (_controls.Length != _segments * 4)
            _controls = new Vector3[_segments * 4];
        for (var s = 0; s < _segments; s++)
        {
            _controls[s * 4] = _shape[s * 3];
            _controls[s * 4 + 1] = _shape[s * 3] + _shape[s * 3 + 1];
            _controls[s * 4 + 2] = _shape[(s + 1) * 3] + _shape[(s + 1) * 3 + 2];
            _controls[s * 4 + 3] = _shape[(s + 1) * 3];
        }
        var samples = _segments * SAMPLES_PER_SEGMENT;
        if (_arc.Length != samples + 1)
            _arc = new float[samples + 1];
        _length = 0f;
        if (_segments == 0)
            return;
        var prev = Evaluate(0, 0f);
        for (var k = 1; k <= samples; k++)
        {
            var next = Evaluate((k - 1) / SAMPLES_PER_SEGMENT, (k - (k - 1) / SAMPLES_PER_SEGMENT * SAMPLES_PER_SEGMENT) / (float)SAMPLES_PER_SEGMENT);
            _length += Vector3.Distance(prev, next);
            _arc[k] = _length;
            prev = next;
        }
    }

    private (int segment, float u) Split(float t)
    {
        var x = Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f) * _segments;
        var segment = Math.Min((int)x, _segments - 1);
        return (segment, x - segment);
    }

    private (int segment, float u) AtDistance(float d)
    {
        var target = Math.Clamp(float.IsNaN(d) ? 0f : d, 0f, 1f) * _length;
        var samples = _arc.Length - 1;
        if (_length <= 0f)
            return (0, 0f);
        // The first sample at or past the target, then a straight blend inside it.
        int lo = 0, hi = samples;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_arc[mid] < target)
                lo = mid + 1;
            else
                hi = mid;
        }
        var k = Math.Max(1, lo);
        var span = _arc[k] - _arc[k - 1];
        var f = span > 0f ? (target - _arc[k - 1]) / span : 0f;
        var x = (k - 1 + f) / SAMPLES_PER_SEGMENT;
        var segment = Math.Min((int)x, _segments - 1);
        return (segment, x - segment);
    }

    private Vector3 Evaluate(int segment, float u)
    {
        Vector3 a = _controls[segment * 4], b = _controls[segment * 4 + 1], c = _controls[segment * 4 + 2], d = _controls[segment * 4 + 3];
        var v = 1f - u;
        return v * v * v * a + 3f * v * v * u * b + 3f * v * u * u * c + u * u * u * d;
    }

    private Vector3 Direction(int segment, float u)
    {
        Vector3 a = _controls[segment * 4], b = _controls[segment * 4 + 1], c = _controls[segment * 4 + 2], d = _controls[segment * 4 + 3];
        var v = 1f - u;
        var t = 3f * v * v * (b - a) + 6f * v * u * (c - b) + 3f * u * u * (d - c);
        if (t.LengthSquared() < 1e-12f)
            t = d - a;
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }
}
