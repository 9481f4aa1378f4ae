using System.Numerics;
using System.Runtime.InteropServices;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Art;

/// <summary>
/// Builds low-poly meshes from primitives, each with its own vertex colour: flat faces on boxes, caps and
/// extrusions, smooth normals round spheres and the sides of cylinders, cones and lathes, so that the toon ramp
/// gives toy plastic its sheen. <see cref="Transform"/> places the primitives that follow. Triangles wind as the
/// engine's meshes do (front faces seen from outside).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// <see cref="MeshDetail.Low"/> gives round shapes about half their sides and rings and leaves out the caps a
    /// capsule's ends hide: for toys a few pixels tall, where the full counts only feed the rasteriser.
    /// </summary>
    public MeshDetail Detail { get; init; }

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>Places what follows by <paramref name="m"/> (after the placement already set).</summary>
    public MeshBuilder Transform(Matrix4x4 m)
    {
        _matrix = m * _matrix;
        _normalMatrix = Matrix4x4.Invert(_matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        _matrix = _normalMatrix = Matrix4x4.Identity;
        return this;
    }

    /// <summary>A box, flat faces, uvs 0..1 on each face.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color c) => BoxFaces(center, size, c, top: true);

    private MeshBuilder BoxFaces(Vector3 center, Vector3 size, Color c, bool top)
    {
        var h = size * 0.5f;
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            if (!top && n == Vector3.UnitY)
                continue;
            var mid = center + n * h;
            var du = u * h;
            var dv = v * h;
            QuadFace(mid - du - dv, mid + du - dv, mid + du + dv, mid - du + dv, n, c,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        return this;
    }

    /// <summary>
    /// A box whose top leaves out <paramref name="hidden"/> (rectangles in x and z, where what lies on the top hides
    /// it): a software rasteriser pays for every pixel a face covers, seen or not. The rest of the top is cut in
    /// strips with the uvs the whole face has there, so it looks as <see cref="Box(Vector3, Vector3, Color)"/> does.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color c, ReadOnlySpan<Rect> hidden)
    {
        BoxFaces(center, size, c, top: false);
        var h = size * 0.5f;
        var top = new Rect(center.X - h.X, center.Z - h.Z, size.X, size.Z);
        var y = center.Y + h.Y;
        foreach (var strip in Uncovered(top, hidden))
        {
            Vector2 Uv(float x, float z) => new((x - top.XMin) / top.Width, (z - top.YMin) / top.Height);
            QuadFace(new Vector3(strip.XMin, y, strip.YMin), new Vector3(strip.XMax, y, strip.YMin),
                new Vector3(strip.XMax, y, strip.YMax), new Vector3(strip.XMin, y, strip.YMax), Vector3.UnitY, c,
                Uv(strip.XMin, strip.YMin), Uv(strip.XMax, strip.YMin), Uv(strip.XMax, strip.YMax), Uv(strip.XMin, strip.YMax));
        }
        return this;
    }

    /// <summary>
    /// <paramref name="area"/> less <paramref name="holes"/>, as rectangles: columns between the holes' x edges, each
    /// cut at the holes across it, and alike neighbouring columns joined.
    /// </summary>
    private static List<Rect> Uncovered(Rect area, ReadOnlySpan<Rect> holes)
    {
        var xs = new List<float> { area.XMin, area.XMax };
        foreach (var hole in holes)
        {
            xs.Add(Math.Clamp(hole.XMin, area.XMin, area.XMax));
            xs.Add(Math.Clamp(hole.XMax, area.XMin, area.XMax));
        }
        xs.Sort();
        var result = new List<Rect>();
        var open = new List<(float z0, float z1, float x0)>();
        var spans = new List<(float z0, float z1)>();
        for (var i = 0; i + 1 < xs.Count; i++)
        {
            float x0 = xs[i], x1 = xs[i + 1];
            if (!(x1 > x0))
                continue;
            spans.Clear();
            var z = area.YMin;
            var across = new List<Rect>();
            foreach (var hole in holes)
                if (hole.XMin < x1 && hole.XMax > x0 && hole.YMax > area.YMin && hole.YMin < area.YMax)
                    across.Add(hole);
            across.Sort((a, b) => a.YMin.CompareTo(b.YMin));
            foreach (var hole in across)
            {
                if (hole.YMin > z)
                    spans.Add((z, hole.YMin));
                z = Math.Max(z, hole.YMax);
            }
            if (area.YMax > z)
                spans.Add((z, area.YMax));
            // A column with the same spans as the one before carries its rectangles on.
            for (var k = open.Count - 1; k >= 0; k--)
            {
                var (z0, z1, start) = open[k];
                if (spans.Contains((z0, z1)))
                {
                    spans.Remove((z0, z1));
                    continue;
                }
                result.Add(Rect.FromMinMax(new Vector2(start, z0), new Vector2(x0, z1)));
                open.RemoveAt(k);
            }
            foreach (var (z0, z1) in spans)
                open.Add((z0, z1, x0));
        }
        foreach (var (z0, z1, start) in open)
            result.Add(Rect.FromMinMax(new Vector2(start, z0), new Vector2(area.XMax, z1)));
        return result;
    }

    /// <summary>A closed cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public MeshBuilder Cylinder(Vector3 a, Vector3 b, float radius, int sides, Color c) => Frustum(a, b, radius, radius, sides, c);

    /// <summary>
    /// A cylinder whose side the part around it hides but for a sliver (a hub in its tyre, road wheels in their
    /// track): at low detail only its two ends are built.
    /// </summary>
    public MeshBuilder EmbeddedCylinder(Vector3 a, Vector3 b, float radius, int sides, Color c) =>
        Frustum(a, b, radius, radius, sides, c, side: Detail == MeshDetail.Full, caps: true);

    /// <summary>A closed cone from a base disc at <paramref name="baseCenter"/> to <paramref name="tip"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, Vector3 tip, float radius, int sides, Color c) => Frustum(baseCenter, tip, radius, 0f, sides, c);

    /// <summary>A closed truncated cone: radius <paramref name="ra"/> at a, <paramref name="rb"/> at b.</summary>
    public MeshBuilder Frustum(Vector3 a, Vector3 b, float ra, float rb, int sides, Color c) =>
        Frustum(a, b, ra, rb, sides, c, side: true, caps: true);

    private MeshBuilder Frustum(Vector3 a, Vector3 b, float ra, float rb, int sides, Color c, bool side, bool caps)
    {
        sides = Sides(sides);
        var axis = b - a;
        if (axis.LengthSquared() < 1e-12f)
            return this;
        var (x, z) = Basis(Vector3.Normalize(axis));
        if (side)
            Side(a, b, ra, rb, sides, c, axis, x, z);
        if (caps)
        {
            Cap(a, -axis, x, z, ra, sides, c);
            Cap(b, axis, x, z, rb, sides, c);
        }
        return this;
    }

    private void Side(Vector3 a, Vector3 b, float ra, float rb, int sides, Color c, Vector3 axis, Vector3 x, Vector3 z)
    {
        var slope = (ra - rb) / axis.Length();
        var first = Begin();
        for (var s = 0; s <= sides; s++)
        {
            var ang = MathF.Tau * s / sides;
            var radial = x * MathF.Cos(ang) + z * MathF.Sin(ang);
            var n = Vector3.Normalize(radial + Vector3.Normalize(axis) * slope);
            Add(a + radial * ra, n, c, new Vector2((float)s / sides, 0));
            Add(b + radial * rb, n, c, new Vector2((float)s / sides, 1));
        }
        for (var s = 0; s < sides; s++)
        {
            int i = first + s * 2;
            var mid = (Position(i) + Position(i + 3)) * 0.5f;
            var outward = mid - Apply((a + b) * 0.5f);
            Tri(i, i + 1, i + 3, outward);
            Tri(i, i + 3, i + 2, outward);
        }
    }

    /// <summary>A smooth sphere of <paramref name="rings"/> bands (twice as many slices).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings, Color c) => Ellipsoid(center, new Vector3(radius), rings, c);

    /// <summary>A smooth ellipsoid with radii along x, y and z.</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, int rings, Color c)
    {
        rings = Rings(rings);
        var segments = rings * 2;
        var first = Begin();
        for (var r = 0; r <= rings; r++)
        {
            var lat = -MathF.PI / 2 + MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var n = Vector3.Normalize(d / Vector3.Max(radii, new Vector3(1e-6f)));
                Add(center + d * radii, n, c, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int i = first + r * row + s, j = i + row;
                var outward = (Position(i) + Position(j + 1)) * 0.5f - Apply(center);
                Tri(i, i + 1, j + 1, outward);
                Tri(i, j + 1, j, outward);
            }
        return this;
    }

    /// <summary>A cylinder with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public MeshBuilder Capsule(Vector3 a, Vector3 b, float radius, Color c)
    {
        // The ends' balls hide the side's caps.
        Frustum(a, b, radius, radius, 10, c, side: true, caps: Detail == MeshDetail.Full);
        Sphere(a, radius, 4, c);
        Sphere(b, radius, 4, c);
        return this;
    }

    /// <summary>
    /// A solid of revolution about y: <paramref name="profile"/> gives (radius, height) from the bottom up; ends
    /// with a non-zero radius are capped.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int sides, Color c)
    {
        sides = Sides(sides);
        if (profile.Length < 2)
            return this;
        var first = Begin();
        for (var k = 0; k < profile.Length; k++)
        {
            var prev = profile[Math.Max(0, k - 1)];
            var next = profile[Math.Min(profile.Length - 1, k + 1)];
            var dp = next - prev;
            for (var s = 0; s <= sides; s++)
            {
                var ang = MathF.Tau * s / sides;
                var radial = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                var n = radial * dp.Y - Vector3.UnitY * dp.X;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : radial;
                Add(radial * profile[k].X + Vector3.UnitY * profile[k].Y, n, c, new Vector2((float)s / sides, k / (float)(profile.Length - 1)));
            }
        }
        var row = sides + 1;
        for (var k = 0; k + 1 < profile.Length; k++)
            for (var s = 0; s < sides; s++)
            {
                int i = first + k * row + s, j = i + row;
                var ang = MathF.Tau * (s + 0.5f) / sides;
                var outward = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * (profile[k + 1].Y - profile[k].Y) -
                              Vector3.UnitY * (profile[k + 1].X - profile[k].X);
                Tri(i, i + 1, j + 1, Apply(outward, normal: true));
                Tri(i, j + 1, j, Apply(outward, normal: true));
            }
        var (x, z) = (Vector3.UnitX, Vector3.UnitZ);
        if (profile[0].X > 0f)
            Cap(new Vector3(0, profile[0].Y, 0), -Vector3.UnitY, x, z, profile[0].X, sides, c);
        if (profile[^1].X > 0f)
            Cap(new Vector3(0, profile[^1].Y, 0), Vector3.UnitY, x, z, profile[^1].X, sides, c);
        return this;
    }

    /// <summary>
    /// A prism: the closed <paramref name="outline"/> in the xy plane (convex or star-shaped about its centre),
    /// from z = -depth/2 to +depth/2, flat faces.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float depth, Color c)
    {
        var n = outline.Length;
        if (n < 3)
            return this;
        var centre = Vector2.Zero;
        foreach (var p in outline)
            centre += p;
        centre /= n;
        var hz = depth * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = q - p;
            var outward = new Vector3(edge.Y, -edge.X, 0);
            var mid = (p + q) * 0.5f - centre;
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), mid) < 0)
                outward = -outward;
            if (outward.LengthSquared() < 1e-12f)
                continue;
            QuadFace(new Vector3(p, -hz), new Vector3(q, -hz), new Vector3(q, hz), new Vector3(p, hz), Vector3.Normalize(outward), c,
                default, default, default, default);
        }
        foreach (var face in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var normal = new Vector3(0, 0, face);
            var mid = Add(new Vector3(centre, hz * face), normal, c, new Vector2(0.5f));
            var ring = Begin();
            for (var i = 0; i < n; i++)
                Add(new Vector3(outline[i], hz * face), normal, c, default);
            for (var i = 0; i < n; i++)
                Tri(mid, ring + i, ring + (i + 1) % n, Apply(normal, normal: true));
        }
        return this;
    }

    /// <summary>One flat quad (a, b, c, d in order round it) facing <paramref name="facing"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        QuadFace(a, b, c, d, Vector3.Normalize(facing), color, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return this;
    }

    /// <summary>One flat triangle facing <paramref name="facing"/>.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0)
            n = -n;
        if (n.LengthSquared() < 1e-20f)
            return this;
        n = Vector3.Normalize(n);
        var i = Add(a, n, color, default);
        Add(b, n, color, default);
        Add(c, n, color, default);
        Tri(i, i + 1, i + 2, Apply(n, normal: true));
        return this;
    }

    /// <summary>The mesh with normals, vertex colours, uvs and bounds.</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(CollectionsMarshal.AsSpan(_positions));
        m.SetNormals(CollectionsMarshal.AsSpan(_normals));
        m.SetUvs(CollectionsMarshal.AsSpan(_uvs));
        m.SetColors(CollectionsMarshal.AsSpan(_colors));
        m.SetTriangles(CollectionsMarshal.AsSpan(_indices));
        m.RecalculateBounds();
        return m;
    }

    // ---- low level ----------------------------------------------------------------------------------------------

    // Low detail halves the sides of round parts, never under six so that a wheel or a head still reads round;
    // an even count stays even and a multiple of four stays one, so a part's extremes stay on the same axes.
    private int Sides(int sides)
    {
        if (Detail == MeshDetail.Full || sides <= 6)
            return Math.Max(3, sides);
        var half = sides / 2;
        return (sides % 4) switch
        {
            0 => Math.Max(8, (half + 3) / 4 * 4),
            2 => Math.Max(6, (half + 3) / 4 * 4 - 2),
            _ => Math.Max(5, half | 1),
        };
    }

    private int Rings(int rings) => Detail == MeshDetail.Low && rings > 3 ? rings / 2 + 1 : Math.Max(2, rings);

    private static (Vector3 x, Vector3 z) Basis(Vector3 axis)
    {
        var x = Vector3.Cross(MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, axis);
        x = Vector3.Normalize(x);
        return (x, Vector3.Cross(axis, x));
    }

    private void Cap(Vector3 at, Vector3 facing, Vector3 x, Vector3 z, float radius, int sides, Color c)
    {
        if (radius <= 0f)
            return;
        var n = Vector3.Normalize(facing);
        var mid = Add(at, n, c, new Vector2(0.5f));
        var ring = Begin();
        for (var s = 0; s < sides; s++)
        {
            var ang = MathF.Tau * s / sides;
            Add(at + (x * MathF.Cos(ang) + z * MathF.Sin(ang)) * radius, n, c, default);
        }
        for (var s = 0; s < sides; s++)
            Tri(mid, ring + s, ring + (s + 1) % sides, Apply(n, normal: true));
    }

    private void QuadFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var i = Add(a, n, color, ua);
        Add(b, n, color, ub);
        Add(c, n, color, uc);
        Add(d, n, color, ud);
        var facing = Apply(n, normal: true);
        Tri(i, i + 1, i + 2, facing);
        Tri(i, i + 2, i + 3, facing);
    }

    private int Begin() => _positions.Count;

    /// <summary>Adds a vertex given in the current placement's space; returns its index.</summary>
    private int Add(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _positions.Add(Apply(p));
        var wn = Apply(n, normal: true);
        _normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        _colors.Add(c.ToColor32());
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    private Vector3 Position(int i) => _positions[i];

    private Vector3 Apply(Vector3 p, bool normal = false) =>
        normal ? Vector3.TransformNormal(p, _normalMatrix) : Vector3.Transform(p, _matrix);

    // Indices of placed vertices, wound so that the triangle faces the placed direction.
    private void Tri(int a, int b, int c, Vector3 facing)
    {
        Vector3 ab = _positions[b] - _positions[a], ac = _positions[c] - _positions[a];
        var n = Vector3.Cross(ab, ac);
        // Slivers at the poles of round shapes (two corners a rounding error apart) have no area worth drawing,
        // and no reliable side.
        var shortest = MathF.Min(ab.LengthSquared(), MathF.Min(ac.LengthSquared(), (ac - ab).LengthSquared()));
        var longest = MathF.Max(ab.LengthSquared(), MathF.Max(ac.LengthSquared(), (ac - ab).LengthSquared()));
        if (shortest <= 1e-8f * longest || n.LengthSquared() <= 1e-12f * longest * longest)
            return;
        if (Vector3.Dot(n, facing) < 0)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }
}

/// <summary>How finely <see cref="MeshBuilder"/> rounds its shapes.</summary>
public enum MeshDetail
{
    /// <summary>Close-ups: figurines, cards, box reveals.</summary>
    Full,
    /// <summary>The battle camera, where a soldier is some twenty pixels tall.</summary>
    Low,
}
