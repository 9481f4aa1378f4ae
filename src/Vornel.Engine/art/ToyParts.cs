using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Art;

/// <summary>The few colours every toy shares, whatever its army: skin, gun metal, rubber, wood, glass, brass.</summary>
public static class ToyPalette
{
    public static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    public static readonly Color Metal = new(0.27f, 0.29f, 0.32f);
    public static readonly Color Rubber = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Wood = new(0.62f, 0.43f, 0.26f);
    public static readonly Color Glass = new(0.55f, 0.78f, 0.9f);
    public static readonly Color Brass = new(0.86f, 0.7f, 0.3f);
    public static readonly Color White = new(0.94f, 0.94f, 0.92f);
    public static readonly Color Stone = new(0.62f, 0.6f, 0.56f);
    public static readonly Color Leaf = new(0.3f, 0.58f, 0.26f);
    public static readonly Color Bark = new(0.45f, 0.31f, 0.2f);

    /// <summary>A colour made darker (f &lt; 1) or lighter (f &gt; 1), alpha kept.</summary>
    public static Color Shade(Color c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}

/// <summary>
/// Part nodes of the kits, each a child object with a shared mesh drawn by one shared toy material, and the
/// cache that builds each mesh once per key (kind, style, colours and seed) for everyone who asks.
/// </summary>
public static class ToyParts
{
    private static readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private static Material? _plastic;

    /// <summary>"Toon/Basic", white: the vertex colours give the toy its colours and the renderer's tint its army.</summary>
    public static Material Plastic => _plastic ??= new Material(SceneShaders.Toon, "ToyPlastic");

    public static int CachedMeshCount => _meshes.Count;

    /// <summary>The mesh built under this key at this detail, built by <paramref name="build"/> the first time.</summary>
    public static Mesh Mesh(string key, Action<MeshBuilder> build, MeshDetail detail = MeshDetail.Full)
    {
        if (detail != MeshDetail.Full)
            key += "@" + detail;
        if (_meshes.TryGetValue(key, out var mesh))
            return mesh;
        var b = new MeshBuilder { Detail = detail };
        build(b);
        mesh = b.Build(key);
        _meshes[key] = mesh;
        return mesh;
    }

    /// <summary>An empty node (a pivot, a socket) at a local position.</summary>
    public static Transform Node(Transform parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    /// <summary>A node that draws <paramref name="mesh"/> with the toy material.</summary>
    public static Transform Part(Transform parent, string name, Vector3 position, Mesh mesh, Material? material = null)
    {
        var t = Node(parent, name, position);
        t.SceneObject.AddComponent<MeshHolder>().SharedMesh = mesh;
        t.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = material ?? Plastic;
        return t;
    }
}
