using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Art;

/// <summary>
/// Images made from templates: a figure seen three-quarters from the front and a little above, on a clear
/// background. An asynchronous load renders the template through a render texture on the frame it is asked for
/// and reads it back after the cameras have drawn (the load completes on the next frame); on a backend without
/// pixels the same view is drawn in software as a flat-shaded silhouette. Every image is kept as a PNG file in the
/// cache folder under a name that carries <see cref="Version"/>, so a changed look makes new ones; a file that
/// cannot be read is made again. A synchronous load takes the kept file, else draws the silhouette.
/// </summary>
public sealed class RenderedImages : IImageGenerator
{
    /// <summary>The layer the figures are rendered on, far from everything else.</summary>
    public const int STAGE_LAYER = 30;

    private static readonly Vector3 StagePlace = new(-40000, -40000, -40000);

    private readonly Func<string, (Template? Template, int Size)> _resolve;
    private int _stages;

    /// <param name="resolve">For an image path: the template to draw and the image's edge in pixels.</param>
    /// <param name="version">The look's version: part of every kept file's name.</param>
    /// <param name="cacheFolder">Where the files go; by default "generated" in the cache folder.</param>
    public RenderedImages(Func<string, (Template? Template, int Size)> resolve, string version, string? cacheFolder = null)
    {
        _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
        ArgumentException.ThrowIfNullOrEmpty(version);
        Version = version;
        CacheFolder = cacheFolder;
    }

    public string Version { get; }

    public string? CacheFolder { get; }

    /// <summary>The kept file of an image path, rendered ("r") or drawn in software ("s").</summary>
    public string CacheFile(string path, char form) => Kept.CacheFile(path, form);

    private KeptImages Kept => _kept ??= new KeptImages(Version, CacheFolder);
    private KeptImages? _kept;

    private Texture2D? ReadKept(string path, char form, string name) => Kept.Read(path, form, name);

    private void Keep(string path, char form, Texture2D image) => Kept.Keep(path, form, image);

    public Texture2D? Generate(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if ((ReadKept(path, 'r', name) ?? ReadKept(path, 's', name)) is { } kept)
            return kept;
        var (template, size) = _resolve(path);
        if (template is null)
            return null;
        var image = Silhouette(template, size, name);
        Keep(path, 's', image);
        return image;
    }

    public bool BeginGenerate(string path, Action<Texture2D?> done)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var pixels = HasPixels;
        if (ReadKept(path, pixels ? 'r' : 's', name) is { } kept)
        {
            done(kept);
            return true;
        }
        var (template, size) = _resolve(path);
        if (template is null)
            return false;
        var stage = new SceneObject("Image stage").AddComponent<ImageStage>();
        stage.StartRoutine(pixels ? Render(stage, template, size, path, name, done) : Draw(stage, template, size, path, name, done));
        return true;
    }

    /// <summary>True on a backend that draws pixels (render textures hold what cameras drew).</summary>
    public static bool HasPixels => EngineHost.Current?.Backend is { } b && b is not HeadlessBackend;

    private System.Collections.IEnumerator Draw(ImageStage stage, Template template, int size, string path, string name, Action<Texture2D?> done)
    {
        yield return FrameWaits.EndOfFrame;
        var image = Silhouette(template, size, name);
        Keep(path, 's', image);
        SceneObject.Destroy(stage.SceneObject);
        done(image);
    }

    private System.Collections.IEnumerator Render(ImageStage stage, Template template, int size, string path, string name, Action<Texture2D?> done)
    {
        var place = StagePlace + new Vector3(2000f * (_stages++ % 16), 0, 0);
        stage.Transform.Position = place;
        var figure = template.Instantiate(stage.Transform);
        SetLayer(figure.Transform, STAGE_LAYER);
        var (view, halfSize, depth) = Frame(figure.Transform, place);
        var cam = new SceneObject("Image camera", stage.Transform).AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = halfSize;
        cam.Near = 0.1f;
        cam.Far = depth * 2f;
        cam.Clear = CameraClear.SolidColor;
        cam.Background = Color.Clear;
        cam.CullingMask = LayerMask.Of(STAGE_LAYER);
        cam.Transform.Position = view.Eye;
        cam.Transform.LookAt(view.Target);
        var target = new RenderTexture(size, size, 24) { Name = name };
        cam.Target = target;
        var light = new SceneObject("Image light", stage.Transform).AddComponent<Light>();
        light.CullingMask = LayerMask.Of(STAGE_LAYER);
        light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        yield return FrameWaits.EndOfFrame;
        var image = target.CopyToImage();
        image.Name = name;
        target.Release();
        Keep(path, 'r', image);
        SceneObject.Destroy(stage.SceneObject);
        done(image);
    }

    /// <summary>The figure seen three-quarters from the front, a little above: the eye, what it looks at, the half height to show.</summary>
    private static ((Vector3 Eye, Vector3 Target) view, float halfSize, float depth) Frame(Transform figure, Vector3 origin)
    {
        var bounds = BoundsOf(figure, origin);
        var centre = bounds.Center;
        var radius = MathF.Max(0.5f, bounds.Extents.Length());
        var direction = Vector3.Normalize(new Vector3(0.55f, 0.45f, 1f));
        var eye = centre + direction * radius * 3f;
        // The half size that holds the box's corners as the view sees them, with a small margin.
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, Vector3.UnitY);
        var half = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var v = Vector3.Transform(corner, view);
            half = MathF.Max(half, MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)));
        }
        return ((eye, centre), half * 1.06f, radius * 3f);
    }

    private static Bounds BoundsOf(Transform root, Vector3 fallback)
    {
        Bounds? b = null;
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GetComponent<MeshHolder>()?.SharedMesh is { VertexCount: > 0 } mesh)
            {
                var wb = mesh.Bounds.Transform(r.Transform.LocalToWorldMatrix);
                b = b is { } have ? have.Encapsulate(wb) : wb;
            }
        return b ?? new Bounds(fallback, Vector3.One);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    /// <summary>The same view drawn in software: each triangle filled with its lit vertex colour, nearest in front.</summary>
    public static Texture2D Silhouette(Template template, int size, string name)
    {
        var figure = template.Prototype.Transform;
        var origin = figure.Position;
        var ((eye, at), half, _) = Frame(figure, origin);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, at, Vector3.UnitY);
        var image = new Texture2D(size, size, name);
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var light = Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.5f));
        Span<Vector3> p = stackalloc Vector3[3];
        Span<Vector3> w = stackalloc Vector3[3];
        foreach (var r in figure.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GetComponent<MeshHolder>()?.SharedMesh is not { VertexCount: > 0 } mesh)
                continue;
            var model = r.Transform.LocalToWorldMatrix;
            var vertices = mesh.VertexSpan;
            var colors = mesh.ColorSpan;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var idx = mesh.GetIndices(s);
                for (var i = 0; i + 2 < idx.Length; i += 3)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        w[k] = Vector3.Transform(vertices[idx[i + k]], model);
                        var v = Vector3.Transform(w[k], view);
                        p[k] = new Vector3((v.X / half * 0.5f + 0.5f) * size, (v.Y / half * 0.5f + 0.5f) * size, v.Z);
                    }
                    var normal = Vector3.Cross(w[1] - w[0], w[2] - w[0]);
                    var lit = normal.LengthSquared() > 0 ? 0.55f + 0.45f * MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), light)) : 1f;
                    var c = colors.Length > 0 ? colors[idx[i]].ToColor() : Color.White;
                    Fill(image, depth, p, new Color(c.R * lit, c.G * lit, c.B * lit).ToColor32());
                }
            }
        }
        image.Apply();
        return image;
    }

    private static void Fill(Texture2D image, float[] depth, ReadOnlySpan<Vector3> p, Color32 color)
    {
        var size = image.Width;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        var area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
        if (MathF.Abs(area) < 1e-6f)
            return;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var a = ((p[1].X - px) * (p[2].Y - py) - (p[2].X - px) * (p[1].Y - py)) / area;
                var b = ((p[2].X - px) * (p[0].Y - py) - (p[0].X - px) * (p[2].Y - py)) / area;
                var c = 1f - a - b;
                if (a < 0 || b < 0 || c < 0)
                    continue;
                var z = a * p[0].Z + b * p[1].Z + c * p[2].Z;
                var at = y * size + x;
                if (z >= depth[at])
                    continue;
                depth[at] = z;
                image.Pixels[at] = color;
            }
    }

    /// <summary>Holds a render's objects and its routine.</summary>
    private sealed class ImageStage : Component { }
}
