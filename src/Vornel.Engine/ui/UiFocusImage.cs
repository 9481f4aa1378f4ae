using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI;

/// <summary>
/// The darkened screen with a clear window: its rect is filled with the material's colour (its alpha the
/// darkness) except inside the material's "_Rect" (min x, min y, max x, max y in the rect's own 0..1 units, which
/// are the viewport's for a graphic that spans the screen). Drawn as the four bands around the window, so it looks
/// the same in every backend; a change of the material's values rebuilds it.
/// </summary>
public sealed class UiFocusImage : Graphic
{
    public const string RECT = "_Rect";

    private int _seenVersion = -1;

    public override Material DefaultMaterial => _default ??= new Material(BuiltInShaders.UiFocus, "Focus");

    private Material? _default;

    /// <summary>The clear window in the rect's 0..1 units.</summary>
    public Vector4 Window => Material.GetVector(RECT);

    protected override void LateUpdate()
    {
        var version = Material.Version;
        if (version == _seenVersion)
            return;
        _seenVersion = version;
        MarkVerticesDirty();
    }

    protected override void BuildMesh(UiMesh mesh)
    {
        var r = RectTransform!.Rect;
        var w = Window;
        var lo = new Vector2(r.X + Math.Clamp(w.X, 0, 1) * r.Width, r.Y + Math.Clamp(w.Y, 0, 1) * r.Height);
        var hi = new Vector2(r.X + Math.Clamp(w.Z, 0, 1) * r.Width, r.Y + Math.Clamp(w.W, 0, 1) * r.Height);
        hi = Vector2.Max(lo, hi);
        var color = VertexColor;
        Band(mesh, r.Min, new Vector2(r.XMax, lo.Y), color);                    // below
        Band(mesh, new Vector2(r.X, hi.Y), r.Max, color);                       // above
        Band(mesh, new Vector2(r.X, lo.Y), new Vector2(lo.X, hi.Y), color);     // left
        Band(mesh, new Vector2(hi.X, lo.Y), new Vector2(r.XMax, hi.Y), color);  // right
    }

    private static void Band(UiMesh mesh, Vector2 min, Vector2 max, Color32 color)
    {
        if (max.X > min.X && max.Y > min.Y)
            mesh.AddRect(min, max, Vector2.Zero, Vector2.One, color);
    }
}
