using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

public enum ImageMode
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Draws a sprite (or a plain colour without one). Fill origins: horizontal 0 left, 1 right; vertical 0 bottom,
/// 1 top; radial 90 the corner 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right; radial 180 the edge
/// 0 bottom, 1 left, 2 top, 3 right; radial 360 the start 0 bottom, 1 right, 2 top, 3 left. Radial angles are
/// measured in the rect's normalised square, so a quarter of a radial 360 fill always reaches an edge's middle.
/// Sliced borders come from the sprite (pixels, scaled by its pixels per unit against 100).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageMode _mode;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private bool _fillCenter = true;

    /// <summary>Sliced and tiled sizes count sprite pixels against this many per canvas unit.</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 100f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            MarkVerticesDirty();
        }
    }

    public ImageMode Mode { get => _mode; set => Set(ref _mode, value); }
    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }
    public int FillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value & 3); }
    public bool FillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }

    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Sliced: false leaves the middle part out.</summary>
    public bool FillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }

    public override Texture MainTexture => _sprite?.Texture ?? base.MainTexture;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkVerticesDirty();
    }

    // The sprite's uv rectangle in its texture (v up), or the whole texture without a sprite.
    private (Vector2 min, Vector2 max) SpriteUv() => _sprite is null ? (Vector2.Zero, Vector2.One) : SpriteMesh.Uv(_sprite);

    protected override void BuildMesh(UiMesh mesh)
    {
        var rect = RectTransform!.Rect;
        if (_preserveAspect && _sprite is { Rect: { Width: > 0, Height: > 0 } s } && _mode is ImageMode.Simple or ImageMode.Filled)
            rect = FitAspect(rect, s.Width / s.Height, RectTransform.Pivot);
        switch (_mode)
        {
            case ImageMode.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                BuildSliced(mesh, rect);
                break;
            case ImageMode.Tiled when _sprite is not null:
                BuildTiled(mesh, rect);
                break;
            case ImageMode.Filled:
                BuildFilled(mesh, rect);
                break;
            default:
                var (uv0, uv1) = SpriteUv();
                mesh.AddRect(rect.Min, rect.Max, uv0, uv1, VertexColor);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    private void BuildSliced(UiMesh mesh, Rect rect)
    {
        // Nine quads at most: one growth, not two.
        mesh.Reserve(mesh.VertexCount + 36);
        SpriteMesh.AddSliced(mesh, _sprite!, rect, REFERENCE_PIXELS_PER_UNIT / _sprite!.PixelsPerUnit, VertexColor, _fillCenter);
    }

    /// <summary>Tiles beyond this count are drawn as one quad with wrapped coordinates.</summary>
    private const int MAX_TILES = 4096;

    private void BuildTiled(UiMesh mesh, Rect rect)
    {
        var s = _sprite!;
        var scale = REFERENCE_PIXELS_PER_UNIT / s.PixelsPerUnit;
        float tw = s.Rect.Width * scale, th = s.Rect.Height * scale;
        var (uv0, uv1) = SpriteUv();
        var color = VertexColor;
        if (tw <= 0 || th <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        var nx = (int)MathF.Ceiling(rect.Width / tw);
        var ny = (int)MathF.Ceiling(rect.Height / th);
        if ((long)nx * ny > MAX_TILES)
        {
            // Only right for a sprite that is its whole texture, with repeat wrapping.
            mesh.AddRect(rect.Min, rect.Max, Vector2.Zero, new Vector2(rect.Width / tw, rect.Height / th), color);
            return;
        }
        for (var j = 0; j < ny; j++)
        for (var i = 0; i < nx; i++)
        {
            var x0 = rect.XMin + i * tw;
            var y0 = rect.YMin + j * th;
            var x1 = Math.Min(x0 + tw, rect.XMax);
            var y1 = Math.Min(y0 + th, rect.YMax);
            var u1 = uv0.X + (uv1.X - uv0.X) * (x1 - x0) / tw;
            var v1 = uv0.Y + (uv1.Y - uv0.Y) * (y1 - y0) / th;
            mesh.AddRect(new Vector2(x0, y0), new Vector2(x1, y1), uv0, new Vector2(u1, v1), color);
        }
    }

    private void BuildFilled(UiMesh mesh, Rect rect)
    {
        var amount = _fillAmount;
        if (amount <= 0)
            return;
        var (uv0, uv1) = SpriteUv();
        var color = VertexColor;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                Vector2 n0 = Vector2.Zero, n1 = Vector2.One;
                var axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
                var fromEnd = (_fillOrigin & 1) == 1;
                if (axis == 0)
                {
                    if (fromEnd) n0.X = 1 - amount; else n1.X = amount;
                }
                else
                {
                    if (fromEnd) n0.Y = 1 - amount; else n1.Y = amount;
                }
                mesh.AddRect(Lerp(rect, n0), Lerp(rect, n1), Vector2.Lerp(uv0, uv1, n0), Vector2.Lerp(uv0, uv1, n1), color);
                return;
            }
        }

        // Radial: one to four sectors, each a rectangle with the centre at a corner, swept from its u side to its
        // v side. Directions turn by -90 degrees per sector when clockwise (y up), +90 otherwise.
        Vector2 center, start;
        int sectors;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                sectors = 1;
                center = _fillOrigin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                // The two inward axes from the corner; clockwise starts on the one that turns into the other by -90.
                var inX = new Vector2(center.X == 0 ? 1 : -1, 0);
                var inY = new Vector2(0, center.Y == 0 ? 1 : -1);
                start = _fillClockwise
                    ? (TurnClockwise(inY) == inX ? inY : inX)
                    : (TurnCounter(inY) == inX ? inY : inX);
                break;
            case FillMethod.Radial180:
                sectors = 2;
                var normal = _fillOrigin switch { 0 => new Vector2(0, 1), 1 => new(1, 0), 2 => new(0, -1), _ => new(-1, 0) };
                center = new Vector2(0.5f, 0.5f) - normal * 0.5f;
                start = _fillClockwise ? TurnCounter(normal) : TurnClockwise(normal);
                break;
            default:
                sectors = 4;
                center = new Vector2(0.5f, 0.5f);
                start = _fillOrigin switch { 0 => new(0, -1), 1 => new(1, 0), 2 => new(0, 1), _ => new(-1, 0) };
                break;
        }

        var dir = start;
        for (var k = 0; k < sectors; k++)
        {
            var next = _fillClockwise ? TurnClockwise(dir) : TurnCounter(dir);
            var f = Math.Clamp(amount * sectors - k, 0f, 1f);
            if (f > 0)
            {
                var u = dir * Extent(center, dir);
                var v = next * Extent(center, next);
                AddSector(mesh, rect, uv0, uv1, center, u, v, f, color);
            }
            dir = next;
        }
    }

    private static Vector2 TurnClockwise(Vector2 d) => new(d.Y, -d.X);
    private static Vector2 TurnCounter(Vector2 d) => new(-d.Y, d.X);

    // Distance from the centre to the unit square's edge along an axis direction.
    private static float Extent(Vector2 c, Vector2 d) =>
        d.X > 0.5f ? 1 - c.X : d.X < -0.5f ? c.X : d.Y > 0.5f ? 1 - c.Y : c.Y;

    private static Vector2 Lerp(Rect r, Vector2 n) => new(r.X + r.Width * n.X, r.Y + r.Height * n.Y);

    private static void AddSector(UiMesh mesh, Rect rect, Vector2 uv0, Vector2 uv1, Vector2 c, Vector2 u, Vector2 v,
        float f, Color32 color)
    {
        var angle = f * MathF.PI / 2;
        Vector2 a = c + u, p;
        UiVertex V(Vector2 n) => new(new Vector3(Lerp(rect, n), 0), color, Vector2.Lerp(uv0, uv1, n));
        if (angle <= MathF.PI / 4 + 1e-6f)
        {
            p = c + u + v * MathF.Tan(angle);
            mesh.AddQuad(V(c), V(a), V(p), V(p));
        }
        else
        {
            p = c + v + u * MathF.Tan(MathF.PI / 2 - angle);
            mesh.AddQuad(V(c), V(a), V(c + u + v), V(p));
        }
    }
}
