using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using static Vornel.Engine.Art.ToyPalette;

namespace Vornel.Engine.Art;

public enum BoardStyle
{
    Grass,
    Snow,
    Sand,
    Street,
}

/// <summary>
/// The battlefield as a toy set on a table, in world units: a wooden table top that runs well past the board, a
/// painted board with a bevelled rim whose top is the ground plane y = 0, and props (trees as cone-and-ball
/// clusters, faceted rocks, houses, fences, crates...) about 20 units across, standing on y = 0.
/// </summary>
public static class BoardKit
{
    /// <summary>The board's thickness; its top is y = 0.</summary>
    public const float BOARD_THICKNESS = 6f;

    private static readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <summary>
    /// A table top of 2000 × 1400 units, its surface just under the board's bottom; with <paramref name="board"/>
    /// (the board's length and width) the top is left out under the board, which hides it.
    /// </summary>
    public static SceneObject Table(Vector2 board = default)
    {
        var root = new SceneObject("Table");
        Rect[] under = board.X > 2 * HIDDEN_MARGIN && board.Y > 2 * HIDDEN_MARGIN ? [Centred(0, board.X, board.Y)] : Array.Empty<Rect>();
        var mesh = ToyParts.Mesh($"table:{board.X}:{board.Y}", b =>
            b.Box(new Vector3(0, -BOARD_THICKNESS - 10f, 0), new Vector3(2000, 20, 1400), Color.White, under));
        var wood = TexturedMaterial("table", TextureKit.Wood(128, new Color(0.6f, 0.42f, 0.27f), new Color(0.49f, 0.32f, 0.19f), 5), new Vector2(14, 10));
        Still(ToyParts.Part(root.Transform, "Top", Vector3.Zero, mesh, wood));
        return root;
    }

    // The table and the board neither move nor change while a battle is shown.
    private static void Still(Transform part) => part.SceneObject.GetComponent<MeshRenderer>()!.IsStatic = true;

    /// <summary>
    /// How far inside the edges of what hides a face the face is left out: what is left under the edges keeps a
    /// rounding error in the rasteriser from opening a crack between the two.
    /// </summary>
    private const float HIDDEN_MARGIN = 1f;

    // A rectangle of the given length along x and width along z about (0, z), less the margin all round.
    private static Rect Centred(float z, float length, float width) =>
        new(-length / 2 + HIDDEN_MARGIN, z - width / 2 + HIDDEN_MARGIN, length - 2 * HIDDEN_MARGIN, width - 2 * HIDDEN_MARGIN);

    /// <summary>
    /// A painted board <paramref name="length"/> along x and <paramref name="width"/> along z, with a path
    /// painted along x at each of <paramref name="lanes"/> (z positions).
    /// </summary>
    public static SceneObject Board(float length, float width, BoardStyle style, ReadOnlySpan<float> lanes = default)
    {
        var laneKey = string.Join(",", lanes.ToArray());
        var root = new SceneObject("Board");
        var (paint, rim) = Colours(style);
        var lanesCopy = lanes.ToArray();
        // The paths lie on the board and the inner path on the outer one: what they cover is left out under them.
        const float outerPath = 34f, innerPath = 24f;
        var underPaths = lanesCopy.Select(z => Centred(z, length - 110f, outerPath)).ToArray();
        var top = ToyParts.Mesh($"board:{length}:{width}:{laneKey}", b =>
            b.Box(new Vector3(0, -BOARD_THICKNESS / 2, 0), new Vector3(length, BOARD_THICKNESS, width), Color.White, underPaths));
        var surface = TexturedMaterial($"board:{style}:{length}:{width}", Surface(style), new Vector2(length / 90f, width / 90f));
        Still(ToyParts.Part(root.Transform, "Surface", Vector3.Zero, top, surface));
        const float r = 8f;
        var frame = ToyParts.Mesh($"rim:{length}:{width}:{style}:{laneKey}", b =>
        {
            // A bevelled rim: a low step round the edge.
            float hl = length / 2, hw = width / 2;
            b.Box(new Vector3(0, -1.5f, hw + r / 2), new Vector3(length + 2 * r, 3f + BOARD_THICKNESS, r), rim);
            b.Box(new Vector3(0, -1.5f, -hw - r / 2), new Vector3(length + 2 * r, 3f + BOARD_THICKNESS, r), rim);
            b.Box(new Vector3(hl + r / 2, -1.5f, 0), new Vector3(r, 3f + BOARD_THICKNESS, width), rim);
            b.Box(new Vector3(-hl - r / 2, -1.5f, 0), new Vector3(r, 3f + BOARD_THICKNESS, width), rim);
            // Painted lines: a centre line, the two home strips, and the paths along the lanes.
            // The lines lie above the paths they cross.
            b.Box(new Vector3(0, 0.08f, 0), new Vector3(2f, 0.12f, width - 20f), Shade(paint, 1.06f));
            b.Box(new Vector3(hl - 60f, 0.08f, 0), new Vector3(1.5f, 0.12f, width - 20f), Shade(paint, 1.08f));
            b.Box(new Vector3(-hl + 60f, 0.08f, 0), new Vector3(1.5f, 0.12f, width - 20f), Shade(paint, 1.08f));
            var path = PathColour(style);
            foreach (var z in lanesCopy)
            {
                b.Box(new Vector3(0, 0.04f, z), new Vector3(length - 110f, 0.08f, outerPath), path,
                    [Centred(z, length - 130f, innerPath)]);
                b.Box(new Vector3(0, 0.06f, z), new Vector3(length - 130f, 0.08f, innerPath), Shade(path, 1.06f));
            }
        });
        Still(ToyParts.Part(root.Transform, "Rim", Vector3.Zero, frame));
        return root;
    }

    /// <summary>A prop by kind ("tree", "trees", "rock", "icerock", "house", "building", "ruin", "crate", "crates",
    /// "fence", "barricade", "bush", "dune", "snowdrift", "wreck", "supply"); an unknown kind gives a rock.</summary>
    public static SceneObject Prop(string kind, int seed)
    {
        var root = new SceneObject(string.IsNullOrEmpty(kind) ? "Prop" : kind);
        BuildProp(kind ?? "", seed, root.Transform);
        return root;
    }

    /// <summary>Builds a prop's parts under <paramref name="parent"/>.</summary>
    public static void BuildProp(string kind, int seed, Transform parent)
    {
        var k = (kind ?? "").ToLowerInvariant();
        var word = k.Contains("tree") ? (k.Contains("trees") ? "trees" : "tree")
            : k.Contains("icerock") ? "icerock"
            : k.Contains("rock") ? "rock"
            : k.Contains("house") || k.Contains("building") ? "house"
            : k.Contains("ruin") ? "ruin"
            : k.Contains("crate") ? "crates"
            : k.Contains("fence") ? "fence"
            : k.Contains("barricade") ? "barricade"
            : k.Contains("bush") ? "bush"
            : k.Contains("dune") ? "dune"
            : k.Contains("snow") ? "snowdrift"
            : k.Contains("wreck") ? "wreck"
            : k.Contains("supply") || k.Contains("flag") ? "supply"
            : "rock";
        var mesh = ToyParts.Mesh($"prop:{word}:{seed}", b => BuildPropMesh(b, word, seed));
        ToyParts.Part(parent, "Prop", Vector3.Zero, mesh);
    }

    private static void BuildPropMesh(MeshBuilder b, string word, int seed)
    {
        var r = new ArtRandom("prop:" + word, seed);
        switch (word)
        {
            case "tree":
                Tree(b, Vector3.Zero, 1f, ref r);
                break;
            case "trees":
                Tree(b, new Vector3(-4, 0, -3), 0.9f, ref r);
                Tree(b, new Vector3(5, 0, -1), 1.1f, ref r);
                Tree(b, new Vector3(-1, 0, 5), 0.8f, ref r);
                break;
            case "rock":
                Blob(b, new Vector3(0, 5, 0), new Vector3(10, 8, 9), Stone, ref r);
                Blob(b, new Vector3(6, 2.5f, 4), new Vector3(4, 3.5f, 4), Shade(Stone, 0.9f), ref r);
                break;
            case "icerock":
                Blob(b, new Vector3(0, 5, 0), new Vector3(10, 7, 9), new Color(0.75f, 0.88f, 0.95f), ref r);
                break;
            case "house":
                b.Box(new Vector3(0, 7, 0), new Vector3(22, 14, 16), new Color(0.92f, 0.86f, 0.72f));
                b.Transform(Matrix4x4.CreateTranslation(0, 14, 0));
                b.Extrude([new(-12, 0), new(12, 0), new(0, 9)], 18, new Color(0.72f, 0.25f, 0.2f));
                b.ResetTransform();
                b.Box(new Vector3(0, 3.5f, 8.05f), new Vector3(4, 7, 0.4f), Shade(Wood, 0.8f));
                b.Box(new Vector3(-6.5f, 8.5f, 8.05f), new Vector3(4, 3.5f, 0.4f), Glass);
                b.Box(new Vector3(6.5f, 8.5f, 8.05f), new Vector3(4, 3.5f, 0.4f), Glass);
                b.Box(new Vector3(6, 19, -3), new Vector3(2.5f, 6, 2.5f), Shade(Stone, 0.8f));
                break;
            case "ruin":
                for (var i = 0; i < 5; i++)
                {
                    var h = r.Range(5f, 16f);
                    b.Box(new Vector3(-10 + i * 5, h / 2, r.Range(-2f, 2f)), new Vector3(4.6f, h, 3f), Shade(Stone, r.Range(0.8f, 1f)));
                }
                b.Box(new Vector3(-10, 4, 7), new Vector3(3f, 8, 12), Shade(Stone, 0.85f));
                break;
            case "crates":
                Crate(b, new Vector3(-3, 0, 0), 6, ref r);
                Crate(b, new Vector3(3.5f, 0, 1), 5, ref r);
                Crate(b, new Vector3(0, 6, 0.5f), 4.5f, ref r);
                break;
            case "fence":
                for (var i = 0; i < 5; i++)
                    b.Box(new Vector3(-10 + i * 5, 3, 0), new Vector3(1, 6, 1), Wood);
                b.Box(new Vector3(0, 4.5f, 0), new Vector3(21, 0.8f, 0.6f), Shade(Wood, 1.1f));
                b.Box(new Vector3(0, 2f, 0), new Vector3(21, 0.8f, 0.6f), Shade(Wood, 1.1f));
                break;
            case "barricade":
                for (var row = 0; row < 2; row++)
                    for (var i = 0; i < 5 - row; i++)
                        b.Ellipsoid(new Vector3(-9 + i * 4.5f + row * 2.25f, 1.4f + row * 2.3f, 0), new Vector3(2.4f, 1.3f, 1.8f), 3,
                            Shade(new Color(0.74f, 0.66f, 0.46f), r.Range(0.9f, 1.05f)));
                break;
            case "bush":
                b.Sphere(new Vector3(0, 3, 0), 4, 3, Leaf);
                b.Sphere(new Vector3(3, 2.5f, 1), 3, 3, Shade(Leaf, 1.1f));
                break;
            case "dune":
                b.Ellipsoid(new Vector3(0, 0, 0), new Vector3(15, 5, 12), 5, new Color(0.9f, 0.78f, 0.52f));
                break;
            case "snowdrift":
                b.Ellipsoid(new Vector3(0, 0, 0), new Vector3(12, 4, 9), 5, White);
                b.Ellipsoid(new Vector3(6, 0, 3), new Vector3(6, 3, 5), 4, White);
                break;
            case "wreck":
                b.Transform(Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateRotationY(r.Range(0f, 3f)));
                b.Box(new Vector3(0, 3, 0), new Vector3(9, 4, 14), new Color(0.26f, 0.24f, 0.22f));
                b.Cylinder(new Vector3(0, 5.5f, 0), new Vector3(0, 7.5f, 0), 3.2f, 8, new Color(0.3f, 0.27f, 0.24f));
                b.Cylinder(new Vector3(0, 6.5f, 2), new Vector3(1, 5.5f, 9), 0.5f, 6, Metal);
                b.ResetTransform();
                break;
            case "supply":
                Crate(b, new Vector3(0, 0, 0), 7, ref r);
                b.Cylinder(new Vector3(4.5f, 0, -3), new Vector3(4.5f, 16, -3), 0.35f, 6, Metal);
                b.Box(new Vector3(7.2f, 14, -3), new Vector3(5.4f, 3.4f, 0.2f), White);
                break;
        }
    }

    private static void Tree(MeshBuilder b, Vector3 at, float size, ref ArtRandom r)
    {
        var h = r.Range(10f, 14f) * size;
        b.Cylinder(at, at + new Vector3(0, h * 0.45f, 0), 1.1f * size, 6, Bark);
        var leaf = Shade(Leaf, r.Range(0.85f, 1.15f));
        if (r.Next() < 0.5f)
        {
            // A fir: stacked cones.
            b.Cone(at + new Vector3(0, h * 0.25f, 0), at + new Vector3(0, h * 0.8f, 0), 5.5f * size, 8, leaf);
            b.Cone(at + new Vector3(0, h * 0.55f, 0), at + new Vector3(0, h * 1.1f, 0), 4f * size, 8, Shade(leaf, 1.1f));
        }
        else
        {
            b.Sphere(at + new Vector3(0, h * 0.7f, 0), 4.6f * size, 3, leaf);
            b.Sphere(at + new Vector3(2.2f * size, h * 0.58f, 1f * size), 3.2f * size, 3, Shade(leaf, 1.1f));
            b.Sphere(at + new Vector3(-2f * size, h * 0.6f, -1.2f * size), 3f * size, 3, Shade(leaf, 0.9f));
        }
    }

    private static void Crate(MeshBuilder b, Vector3 at, float size, ref ArtRandom r)
    {
        var c = Shade(Wood, r.Range(0.9f, 1.1f));
        b.Box(at + new Vector3(0, size / 2, 0), new Vector3(size, size, size), c);
        b.Box(at + new Vector3(0, size / 2, 0), new Vector3(size * 1.02f, size * 0.16f, size * 1.02f), Shade(c, 0.7f));
        b.Box(at + new Vector3(0, size / 2, 0), new Vector3(size * 0.16f, size * 1.02f, size * 1.02f), Shade(c, 0.7f));
    }

    /// <summary>A faceted lump: a coarse sphere with jittered corners and flat faces.</summary>
    private static void Blob(MeshBuilder b, Vector3 centre, Vector3 radii, Color c, ref ArtRandom r)
    {
        const int rings = 3, segments = 6;
        Span<Vector3> p = stackalloc Vector3[(rings + 1) * segments];
        for (var i = 0; i <= rings; i++)
            for (var s = 0; s < segments; s++)
            {
                var lat = -MathF.PI / 2 + MathF.PI * i / rings;
                var lon = MathF.Tau * (s + (i % 2) * 0.5f) / segments;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                p[i * segments + s] = centre + d * radii * r.Range(0.8f, 1.1f);
            }
        for (var i = 0; i < rings; i++)
            for (var s = 0; s < segments; s++)
            {
                int a = i * segments + s, bb = i * segments + (s + 1) % segments;
                int c0 = (i + 1) * segments + s, d = (i + 1) * segments + (s + 1) % segments;
                var shade = Shade(c, r.Range(0.88f, 1.08f));
                b.Triangle(p[a], p[bb], p[d], (p[a] + p[bb] + p[d]) / 3 - centre, shade);
                b.Triangle(p[a], p[d], p[c0], (p[a] + p[d] + p[c0]) / 3 - centre, shade);
            }
    }

    private static (Color paint, Color rim) Colours(BoardStyle style) => style switch
    {
        BoardStyle.Snow => (new Color(0.86f, 0.9f, 0.95f), new Color(0.35f, 0.42f, 0.55f)),
        BoardStyle.Sand => (new Color(0.85f, 0.7f, 0.45f), new Color(0.55f, 0.38f, 0.24f)),
        BoardStyle.Street => (new Color(0.5f, 0.51f, 0.53f), new Color(0.3f, 0.3f, 0.33f)),
        _ => (new Color(0.36f, 0.58f, 0.25f), new Color(0.36f, 0.26f, 0.16f)),
    };

    private static Color PathColour(BoardStyle style) => style switch
    {
        BoardStyle.Snow => new Color(0.72f, 0.74f, 0.78f),
        BoardStyle.Sand => new Color(0.74f, 0.58f, 0.38f),
        BoardStyle.Street => new Color(0.36f, 0.36f, 0.38f),
        _ => new Color(0.62f, 0.52f, 0.36f),
    };

    private static Texture2D Surface(BoardStyle style)
    {
        var (paint, _) = Colours(style);
        return TextureKit.Noise(64, Shade(paint, 0.86f), Shade(paint, 1.1f), (int)style + 11);
    }

    private static Material TexturedMaterial(string key, Texture2D texture, Vector2 tiling)
    {
        if (_materials.TryGetValue(key, out var m))
            return m;
        m = new Material(SceneShaders.Toon, key) { MainTexture = texture, MainTextureScale = tiling };
        _materials[key] = m;
        return m;
    }
}
