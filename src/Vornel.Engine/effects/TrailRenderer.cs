using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Effects;

/// <summary>
/// A streak behind a moving object: while <see cref="Emitting"/>, the frame's particle step (after the late-frame
/// callbacks, so it sees the final pose) drops a point wherever the object has moved at least
/// <see cref="MinVertexDistance"/> since the last one (at most <see cref="MAX_POINTS_PER_SECOND"/> a second); points
/// older than <see cref="Time"/> seconds go. It is drawn
/// from the object (0) to the oldest point (1) as a strip facing each camera, <see cref="Width"/> and
/// <see cref="Colors"/> read along it, with its first material (by default the blended particle material).
/// Enabling it starts it empty; <see cref="Clear"/> forgets every point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Most points dropped a second, whatever the frame rate: the room a trail reserves holds at any rate.</summary>
    public const float MAX_POINTS_PER_SECOND = 120f;

    private static readonly Curve DefaultWidth = Curve.Constant(1f);
    private static readonly ColorGradient DefaultColors = new([(0f, Color.White)], [(0f, 1f)]);

    private Vector3[] _points = new Vector3[16];
    private float[] _times = new float[16];
    private int _first;
    private int _count;
    private Vector3[] _path = new Vector3[16];
    private float[] _widths = new float[16];
    private Color32[] _colors = new Color32[16];
    private UiVertex[] _vertices = [];

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Width in world units from the object (0) to the oldest point (1).</summary>
    public Curve Width { get; set; } = DefaultWidth;

    public ColorGradient Colors { get; set; } = DefaultColors;

    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    public Texture? Texture { get; set; }

    /// <summary>Points kept (the object's own position, drawn as the head, is not one of them).</summary>
    public int PointCount => _count;

    public Vector3 GetPoint(int index) =>
        (uint)index < (uint)_count ? _points[(_first + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (var i = 0; i < _count; i++)
                b = b.Encapsulate(_points[(_first + i) % _points.Length]);
            var w = Width.Evaluate(0f);
            return new Bounds(b.Center, b.Extents + new Vector3(w));
        }
    }

    /// <summary>Ages the points and drops a new one (the frame's particle step).</summary>
    internal void Sample(float now)
    {
        while (_count > 0 && now - _times[_first] > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting)
            return;
        var head = Transform.Position;
        if (_count > 0 && (Vector3.DistanceSquared(Newest, head) < MinVertexDistance * MinVertexDistance ||
                           now - NewestTime < 1f / MAX_POINTS_PER_SECOND))
            return;
        if (_count == _points.Length)
            Grow();
        var at = (_first + _count) % _points.Length;
        _points[at] = head;
        _times[at] = now;
        _count++;
    }

    /// <summary>
    /// Room for <paramref name="points"/> points and the strip through them, made now rather than as the trail grows.
    /// </summary>
    public void Reserve(int points)
    {
        while (_points.Length < points)
            Grow();
        if (_path.Length < points + 1)
        {
            _path = new Vector3[points + 1];
            _widths = new float[points + 1];
            _colors = new Color32[points + 1];
        }
        if (_vertices.Length < points * 4)
            _vertices = new UiVertex[points * 4];
    }

    /// <summary>
    /// The most points it keeps at <paramref name="framesPerSecond"/> (at most one a frame and
    /// <see cref="MAX_POINTS_PER_SECOND"/> a second, for <see cref="Time"/>).
    /// </summary>
    public int PointsAt(float framesPerSecond) => (int)MathF.Ceiling(Time * MathF.Min(framesPerSecond, MAX_POINTS_PER_SECOND)) + 2;

    private Vector3 Newest => _points[(_first + _count - 1) % _points.Length];

    private float NewestTime => _times[(_first + _count - 1) % _points.Length];

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_points.Length * 2];
        for (var i = 0; i < _count; i++)
        {
            points[i] = _points[(_first + i) % _points.Length];
            times[i] = _times[(_first + i) % _points.Length];
        }
        _points = points;
        _times = times;
        _first = 0;
    }

    protected internal override void Render(in RenderContext context)
    {
        if (_count == 0 || !context.Camera.Sees(WorldBounds))
            return;
        // Head first: the object's position now, then the points from the newest to the oldest.
        var n = _count + 1;
        if (_path.Length < n)
        {
            _path = new Vector3[n * 2];
            _widths = new float[n * 2];
            _colors = new Color32[n * 2];
        }
        _path[0] = Transform.Position;
        var m = 1;
        for (var i = _count - 1; i >= 0; i--)
        {
            var p = _points[(_first + i) % _points.Length];
            if (p != _path[m - 1])
                _path[m++] = p;
        }
        if (m < 2)
            return;
        var length = 0f;
        for (var i = 1; i < m; i++)
            length += Vector3.Distance(_path[i - 1], _path[i]);
        var along = 0f;
        for (var i = 0; i < m; i++)
        {
            if (i > 0)
                along += Vector3.Distance(_path[i - 1], _path[i]);
            var t = length > 0f ? along / length : 0f;
            _widths[i] = Width.Evaluate(t);
            _colors[i] = Colors.Evaluate(t).ToColor32();
        }
        var count = Ribbon.Build(context.Camera, _path.AsSpan(0, m), _widths.AsSpan(0, m), _colors.AsSpan(0, m), ref _vertices);
        var material = DrawnMaterial(0)!;
        context.DrawEffectQuads(_vertices.AsSpan(0, count), Texture ?? material.MainTexture ?? UiDefaults.WhiteTexture, material);
    }

    public override Material? DrawnMaterial(int i) => i == 0 ? GetSharedMaterial(0) ?? ParticleRenderer.BlendedMaterial : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
        EffectsFrame.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EffectsFrame.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EffectsFrame.Remove(this);
    }
}
