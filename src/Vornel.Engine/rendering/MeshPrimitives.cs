using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>Simple meshes made from code: debug shapes, range rings and the quads and boxes of test scenes.</summary>
public static class MeshPrimitives
{
    /// <summary>A box centred on the origin, flat-shaded (four vertices a face), uvs 0..1 on each face.</summary>
    public static Mesh Cube(Vector3 size, string name = "Cube")
    {
        var b = new Builder();
        var h = size * 0.5f;
        // (normal, u, v) with u × v = normal, so every face winds the same way round its normal.
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i = b.Count;
            b.Add(c - du - dv, n, new Vector2(0, 0));
            b.Add(c + du - dv, n, new Vector2(1, 0));
            b.Add(c + du + dv, n, new Vector2(1, 1));
            b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i, i + 1, i + 2, i + 3, n);
        }
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1, string name = "Cube") => Cube(new Vector3(size), name);

    /// <summary>A rectangle in the xy plane facing -z (towards a camera that looks along +z), uvs 0..1.</summary>
    public static Mesh Quad(float width = 1, float height = 1, string name = "Quad")
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        float w = width * 0.5f, h = height * 0.5f;
        b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(w, h, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3, n);
        return b.Build(name);
    }

    /// <summary>A smooth sphere of <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 16, string name = "Sphere") =>
        Capsule(radius, 2 * radius, rings, segments, name);

    /// <summary>
    /// A capsule along y: <paramref name="height"/> end to end (at least the diameter), hemispheres of
    /// <paramref name="radius"/> on a cylinder.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2, int rings = 12, int segments = 16, string name = "Capsule")
    {
        rings = Math.Max(2, rings + (rings & 1));
        segments = Math.Max(3, segments);
        var half = MathF.Max(0, height * 0.5f - radius);
        var b = new Builder();
        // Rings from the bottom pole to the top; the equator is doubled so the cylinder gets its own band.
        for (var r = 0; r <= rings + 1; r++)
        {
            var k = r <= rings / 2 ? r : r - 1;
            var lat = -MathF.PI / 2 + MathF.PI * k / rings;
            var shift = r <= rings / 2 ? -half : half;
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Add(n * radius + new Vector3(0, shift, 0), n, new Vector2((float)s / segments, (float)r / (rings + 1)));
            }
        }
        var row = segments + 1;
        for (var r = 0; r <= rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                var outward = b.Normal(a) + b.Normal(c + 1);
                b.Quad(a, a + 1, c + 1, c, outward);
            }
        return b.Build(name);
    }

    /// <summary>A flat ring in the xz plane facing +y, from <paramref name="inner"/> to <paramref name="outer"/>.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 48, string name = "Ring")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        for (var s = 0; s <= segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var u = (float)s / segments;
            b.Add(d * inner, Vector3.UnitY, new Vector2(u, 0));
            b.Add(d * outer, Vector3.UnitY, new Vector2(u, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.Quad(i, i + 1, i + 3, i + 2, Vector3.UnitY);
        }
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles, winding each quad so that it faces the way it is told.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public Vector3 Normal(int i) => _normals[i];

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d, Vector3 facing)
        {
            Triangle(a, b, c, facing);
            Triangle(a, c, d, facing);
        }

        private void Triangle(int a, int b, int c, Vector3 facing)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (n.LengthSquared() < 1e-20f)
                return;
            if (Vector3.Dot(n, facing) < 0)
                (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
            m.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
            m.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
            m.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
            return m;
        }
    }
}
