using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>Shared by the two ground meshes: vertex 2j inner, 2j + 1 outer; v runs across the band.</summary>
internal static class GroundStrip
{
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        Vector3.Transform(point - pivot, Rotations.Euler(angles)) + pivot;

    public static void Fill(Span<Vector3> vertices, Span<Vector2> uvs, Span<int> triangles, int segments,
        float minRange, float maxRange, float startAngle, float sweep)
    {
        var inner = new Vector3(-minRange, 0, 0);
        var outer = new Vector3(-maxRange, 0, 0);
        for (var j = 0; j < segments; j++)
        {
            var angle = new Vector3(0, startAngle + j * sweep / (segments - 1), 0);
            vertices[2 * j] = RotatePointAroundPivot(inner, Vector3.Zero, angle);
            vertices[2 * j + 1] = RotatePointAroundPivot(outer, Vector3.Zero, angle);
            uvs[2 * j] = new Vector2(0, 0);
            uvs[2 * j + 1] = new Vector2(0, 1);
            if (j >= 1)
            {
                var t = 6 * (j - 1);
                triangles[t] = 2 * j - 2;
                triangles[t + 1] = 2 * j - 1;
                triangles[t + 2] = 2 * j;
                triangles[t + 3] = 2 * j + 1;
                triangles[t + 4] = 2 * j;
                triangles[t + 5] = 2 * j - 1;
            }
        }
    }

    /// <summary>The holder's mesh emptied for a refill, or a new one given to it.</summary>
    public static Mesh Refill(MeshHolder holder, string name)
    {
        var mesh = holder.SharedMesh;
        if (mesh == null)
            holder.SharedMesh = mesh = new Mesh(name);
        else
            mesh.Clear();
        return mesh;
    }

    public static void SetAlpha(MeshRenderer? renderer, float alpha)
    {
        if (renderer?.Material is { } m)
            m.Color = Color.White.WithAlpha(alpha);
    }
}

/// <summary>An attack range on the ground: a ring or a cone sector between the least and greatest reach.</summary>
public class RangeHelper : Component
{
    public float minRange = 100f;
    public float maxRange = 150f;
    public int segments = 48;
    public float coneAngle = 360f;
    public Material? donutMaterial;
    public Material? normalMaterial;
    public MeshRenderer? mRenderer;
    // Filled again at each draw: a marker redraws its range at every drag.
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private int[]? _triangles;
    private MeshHolder? _mf;

    protected override void OnEnable() => Draw();

    public void Draw(int min, int max)
    {
        minRange = min;
        maxRange = max;
        Draw();
    }

    /// <summary>The mesh centred on the object's forward axis; a full ring closes on itself.</summary>
    public void Draw()
    {
        var n = Math.Max(2, segments);
        var full = coneAngle == 360f;
        if (_vertices == null || _vertices.Length < 2 * n)
        {
            _vertices = new Vector3[2 * n];
            _uvs = new Vector2[2 * n];
            _triangles = new int[6 * n];
        }
        var vertices = _vertices.AsSpan(0, 2 * n);
        var uvs = _uvs.AsSpan(0, 2 * n);
        var triangles = _triangles.AsSpan(0, 6 * (n - 1) + (full ? 6 : 0));
        GroundStrip.Fill(vertices, uvs, triangles, n, minRange, maxRange, 90f - coneAngle / 2f, coneAngle);
        if (full)
        {
            var t = 6 * (n - 1);
            triangles[t] = 2 * n - 2;
            triangles[t + 1] = 2 * n - 1;
            triangles[t + 2] = 0;
            triangles[t + 3] = 1;
            triangles[t + 4] = 0;
            triangles[t + 5] = 2 * n - 1;
        }
        _mf ??= GetComponent<MeshHolder>() ?? AddComponent<MeshHolder>();
        var mesh = GroundStrip.Refill(_mf, "Range");
        mesh.SetVertices(vertices);
        mesh.SetUvs(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        mRenderer ??= GetComponent<MeshRenderer>();
        if (donutMaterial != null && minRange > 0 && mRenderer != null)
            mRenderer.SharedMaterial = donutMaterial;
    }

    public void SetAlpha(float alpha) => GroundStrip.SetAlpha(mRenderer ?? GetComponent<MeshRenderer>(), alpha);

    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        GroundStrip.RotatePointAroundPivot(point, pivot, angles);
}

/// <summary>A pie or ring sector whose angle shows a capture's progress; its mesh and buffers are refilled, not remade.</summary>
public class PieMesh : Component
{
    public float minRange = 100f;
    public float maxRange = 150f;
    public int segments = 48;
    public float coneAngle = 360f;
    public MeshRenderer? mRenderer;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[]? _triangles;
    private MeshHolder? _mf;

    public Mesh? mesh => _mf?.SharedMesh;

    protected override void OnEnable()
    {
        _mf = GetComponent<MeshHolder>() ?? AddComponent<MeshHolder>();
        Draw(coneAngle);
    }

    /// <summary>The sector from the object's −x axis, turning toward +z by the angle (degrees).</summary>
    public void Draw(float angle)
    {
        var n = Math.Max(2, segments);
        if (_vertices == null || _vertices.Length < 2 * n)
        {
            _vertices = new Vector3[2 * n];
            _uvs = new Vector2[2 * n];
            // Left unfilled: the look is the material's alone.
            _colors = new Color[2 * n];
            _triangles = new int[6 * (n - 1)];
        }
        GroundStrip.Fill(_vertices, _uvs, _triangles, n, minRange, maxRange, 0f, angle);
        _mf ??= GetComponent<MeshHolder>() ?? AddComponent<MeshHolder>();
        var mesh = GroundStrip.Refill(_mf, "Pie");
        mesh.SetVertices(_vertices.AsSpan(0, 2 * n));
        mesh.SetUvs(_uvs.AsSpan(0, 2 * n));
        mesh.SetColors(_colors.AsSpan(0, 2 * n));
        mesh.SetTriangles(_triangles.AsSpan(0, 6 * (n - 1)));
        mesh.RecalculateBounds();
    }

    public void SetAlpha(float alpha) => GroundStrip.SetAlpha(mRenderer ?? GetComponent<MeshRenderer>(), alpha);

    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        GroundStrip.RotatePointAroundPivot(point, pivot, angles);
}
