using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Tints every vertex of the graphic on the same object with a colour gradient laid across it horizontally or
/// vertically, shifted by <see cref="offset"/> (in fractions of the graphic's extent).
/// </summary>
public class Gradient : Component, IMeshModifier
{
    public enum Type
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Blend
    {
        Override = 0,
        Add = 1,
        Multiply = 2,
    }

    public Type gradientType;
    public Blend blendMode = Blend.Multiply;
    public float offset;
    public ColorGradient effectGradient = new();

    public void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        var vertices = mesh.Vertices;
        var horizontal = gradientType == Type.Horizontal;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in vertices)
        {
            var c = horizontal ? v.Position.X : v.Position.Y;
            lo = MathF.Min(lo, c);
            hi = MathF.Max(hi, c);
        }
        // A graphic with no extent along the gradient takes the colour at -offset (there is nothing to divide by).
        var k = hi > lo ? 1f / (hi - lo) : 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            var t = ((horizontal ? v.Position.X : v.Position.Y) - lo) * k - offset;
            v.Color = BlendColor(v.Color.ToColor(), effectGradient.Evaluate(t)).ToColor32();
        }
    }

    public Color BlendColor(Color a, Color b) => blendMode switch
    {
        Blend.Override => b,
        Blend.Add => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        _ => a * b,
    };

    /// <summary>Has the graphic rebuilt with the current offset.</summary>
    public void UpdateOffset() => GetComponent<Graphic>()?.MarkVerticesDirty();
}

/// <summary>Slides a gradient's offset every frame and wraps it inside a range.</summary>
public class GradientScroller : Component
{
    public enum Type
    {
        MinToMax = 0,
        MaxToMin = 1,
    }

    public Gradient? gradient;
    public float speed = 0.25f;
    /// <summary>x: the lower bound, y: the upper bound of the offset.</summary>
    public System.Numerics.Vector2 range;
    public Type type;

    protected override void Update()
    {
        if (gradient == null)
            return;
        if (type == Type.MinToMax)
        {
            if (gradient.offset > range.Y)
                gradient.offset = range.X;
            gradient.offset += EngineTime.DeltaTime * speed;
        }
        else
        {
            if (gradient.offset < range.X)
                gradient.offset = range.Y;
            gradient.offset -= EngineTime.DeltaTime * speed;
        }
        gradient.UpdateOffset();
    }
}
