using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>
/// Draws a <see cref="PolylineRenderer"/>'s line as part of its canvas, in the canvas's drawing order, so a line
/// can sit between other UI (a curved arrow over a HUD). The line renderer only holds the positions, widths and
/// colours (keep it disabled so it is not drawn a second time); its positions may follow a curve through its source.
/// Widths are canvas units.
/// </summary>
public sealed class UiPolyline : Graphic
{
    private PolylineRenderer? _line;
    private Vector3[] _seen = [];
    private int _seenCount;
    private float _seenWidth;
    private Matrix4x4 _seenSpace;

    public PolylineRenderer? Line
    {
        get => _line;
        set
        {
            _line = value;
            MarkVerticesDirty();
        }
    }

    public override bool DrawsNothing => _line is null || _line.WidthMultiplier <= 0f;

    /// <summary>The line's position of that index in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var line = _line ?? throw new InvalidOperationException("no line");
        var p = line.GetPosition(index);
        return line.UseWorldSpace ? p : line.Transform.TransformPoint(p);
    }

    // A changed point, width or place of the graphic rebuilds the strip; an unchanged line costs the comparisons.
    protected override void LateUpdate()
    {
        if (_line is not { IsDestroyed: false } line)
            return;
        var count = line.PositionCount;
        var space = Transform.WorldToLocalMatrix;
        var changed = count != _seenCount || line.WidthMultiplier != _seenWidth || space != _seenSpace;
        if (_seen.Length < count)
            Array.Resize(ref _seen, count);
        for (var i = 0; i < count; i++)
        {
            var p = GetWorldPosition(i);
            if (p != _seen[i])
            {
                _seen[i] = p;
                changed = true;
            }
        }
        _seenCount = count;
        _seenWidth = line.WidthMultiplier;
        _seenSpace = space;
        if (changed)
            MarkVerticesDirty();
    }

    protected override void BuildMesh(UiMesh mesh)
    {
        if (_line is not { } line)
            return;
        var count = line.PositionCount;
        if (count < 2)
            return;
        var color = VertexColor;
        var previous = Local(0);
        for (var i = 1; i < count; i++)
        {
            var next = Local(i);
            var along = next - previous;
            if (along.LengthSquared() > 1e-8f)
            {
                var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
                var w0 = line.Width.Evaluate((i - 1) / (float)(count - 1)) * line.WidthMultiplier * 0.5f;
                var w1 = line.Width.Evaluate(i / (float)(count - 1)) * line.WidthMultiplier * 0.5f;
                mesh.AddQuad(
                    new UiVertex(new Vector3(previous - normal * w0, 0), color, new Vector2(0, 0)),
                    new UiVertex(new Vector3(previous + normal * w0, 0), color, new Vector2(0, 1)),
                    new UiVertex(new Vector3(next + normal * w1, 0), color, new Vector2(1, 1)),
                    new UiVertex(new Vector3(next - normal * w1, 0), color, new Vector2(1, 0)));
            }
            previous = next;
        }
    }

    private Vector2 Local(int index)
    {
        var p = Transform.InverseTransformPoint(GetWorldPosition(index));
        return new Vector2(p.X, p.Y);
    }
}
