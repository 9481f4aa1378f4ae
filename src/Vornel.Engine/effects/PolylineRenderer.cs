/*
 * Holds a line's points and, at each draw, turns them into a camera-facing strip of quads.
 * Positions set by the caller, or pushed in by an optional source, stay in the space they were
 * given in. Reading the count, a position or the bounds, and drawing, first let the source refresh
 * them; the setters do not. Drawing then fills per-point world positions, widths and colours, has
 * Ribbon build the vertices for the context's camera, and submits them with a texture and
 * material.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Effects;

/// <summary>Keeps a line's positions in step with something else, asked before the line is read or drawn.</summary>
public interface IPolylineSource
{
    void Sync(PolylineRenderer line);
}

/// <summary>
/// A drawn line through <see cref="PositionCount"/> positions (world space, or the object's local space), a strip
/// facing each camera of width <see cref="Width"/> (along the line, 0..1) times <see cref="WidthMultiplier"/>,
/// coloured by <see cref="Colors"/>; a width of 0 draws nothing. In a UI layer camera the widths are pixels.
/// A <see cref="Source"/> refreshes the positions whenever they are read or drawn.
/// </summary>
public sealed class PolylineRenderer : Renderer
{
    private static readonly Curve DefaultWidth = Curve.Constant(1f);
    private static readonly ColorGradient DefaultColors = new([(0f, Color.White)], [(0f, 1f)]);

    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    /// <summary>
    /// These three scratch arrays are replaced together, so checking this one's length covers them
    /// all. They may be longer than the line, hence the slices passed on.
    /// </summary>
    private Vector3[] _world = new Vector3[2];
    private float[] _widths = new float[2];
    private Color32[] _colors = new Color32[2];
    private UiVertex[] _vertices = [];
    /// <summary>
    /// True while the source is being called, so that its own reads of this line do not call it
    /// again without end.
    /// </summary>
    private bool _syncing;

    public bool UseWorldSpace { get; set; } = true;

    public float WidthMultiplier { get; set; } = 1f;

    public Curve Width { get; set; } = DefaultWidth;

    public ColorGradient Colors { get; set; } = DefaultColors;

    public Texture? Texture { get; set; }

    public IPolylineSource? Source { get; set; }

    public int PositionCount
    {
        get
        {
            Sync();
            return _count;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_positions.Length < value)
                Array.Resize(ref _positions, value);
            // Shrinking leaves old values in the array, so growth zeroes them: going from 5 to 2
            // to 4 clears indices 2 and 3.
            for (var i = _count; i < value; i++)
                _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        Sync();
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Sets the count and every position at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    private void CheckIndex(int index)
    {
        // The cast turns a negative index into a huge one, so one comparison rejects both ends.
        // The limit is the count, as the array can be longer.
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} positions.");
    }

    private void Sync()
    {
        if (Source is null || _syncing)
            return;
        _syncing = true;
        // The flag is reset even if the source throws; otherwise later reads would skip it.
        try { Source.Sync(this); }
        finally { _syncing = false; }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Sync();
            if (_count == 0)
                return base.WorldBounds;
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(ToWorld(_positions[0], m), Vector3.Zero);
            for (var i = 1; i < _count; i++)
                b = b.Encapsulate(ToWorld(_positions[i], m));
            var w = WidthMultiplier * Width.Evaluate(0f);
            return new Bounds(b.Center, b.Extents + new Vector3(MathF.Abs(w)));
        }
    }

    private Vector3 ToWorld(Vector3 p, in Matrix4x4 m) => UseWorldSpace ? p : Vector3.Transform(p, m);

    protected internal override void Render(in RenderContext context)
    {
        Sync();
        // Written as a negated test so that a NaN multiplier also draws nothing.
        if (_count < 2 || !(WidthMultiplier > 0f))
            return;
        if (_world.Length < _count)
        {
            _world = new Vector3[_count];
            _widths = new float[_count];
            _colors = new Color32[_count];
        }
        var m = Transform.LocalToWorldMatrix;
        var any = false;
        for (var i = 0; i < _count; i++)
        {
            // Goes by index, not distance: with 5 points, the second is at 0.25 however they are
            // spaced.
            var t = _count > 1 ? i / (float)(_count - 1) : 0f;
            _world[i] = ToWorld(_positions[i], m);
            _widths[i] = Width.Evaluate(t) * WidthMultiplier;
            _colors[i] = Colors.Evaluate(t).ToColor32();
            any |= _widths[i] > 0f;
        }
        if (!any)
            return;
        // Ribbon may replace the vertex array, hence the ref. Three points give 8 vertices;
        // coinciding points give 0.
        var count = Ribbon.Build(context.Camera, _world.AsSpan(0, _count), _widths.AsSpan(0, _count), _colors.AsSpan(0, _count), ref _vertices);
        var material = DrawnMaterial(0)!;
        context.DrawEffectQuads(_vertices.AsSpan(0, count), Texture ?? material.MainTexture ?? UiDefaults.WhiteTexture, material);
    }

    public override Material? DrawnMaterial(int i) => i == 0 ? GetSharedMaterial(0) ?? SpriteRenderer.DefaultMaterial : null;
}
