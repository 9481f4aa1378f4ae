using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The deploy zone's mesh, built in its local XZ plane from x = 0 (the start) to the map's length less the two
/// offsets: an outline band with rounded outer corners coloured by the split (sub-mesh 0, with the divider and the
/// end line of the arrow band), the arrow band (sub-mesh 1) and the slow-arrow band (sub-mesh 2). The buffers and
/// the shared mesh are kept between draws; nothing draws it every frame.
/// </summary>
public class BattleFieldMesh : Component
{
    public const float U_SCALE = 0.03f;
    private const int BASE_VERTICES = 64;

    public Color zone1Color = new(0.35f, 0.8f, 1f, 0.9f);
    public Color zone2Color = new(0.35f, 0.8f, 1f, 0.9f);
    public Color verticalLineColor = Color.White;
    public Color verticalEndColor = new(1, 1, 1, 0);
    public Color arrowsColor = new(1, 1, 1, 0.6f);
    public Color slowArrowsColor = new(1, 1, 1, 0.35f);
    public Color verticalLineArrowsEndColor = new(1, 1, 1, 0.8f);
    public float length = 650;
    public float width = 300;
    public float lineWidth = 5;
    public float zoneSplit = 0.5f;
    public float arrowsZonesSplit = 0.3f;
    public float zoneFadeLength = 15;
    public float verticalLineFadeLength = 20;
    public float verticalLineWidth = 5;
    public int cornerVertices = 2;
    public float offsetXStart;
    public float offsetXEnd;
    public MeshRenderer? mRenderer;
    public MeshHolder? meshFilter;

    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[] _outlineTriangles = [];
    private int[] _arrowsTriangles = [];
    private int[] _slowArrowsTriangles = [];

    public int VertexCount => 4 * cornerVertices + BASE_VERTICES;

    public ReadOnlySpan<Vector3> vertices => _vertices;
    public ReadOnlySpan<Color> colors => _colors;
    public int[] outlineTriangles => _outlineTriangles;

    protected override void Awake() => Draw();

    /// <summary>As <see cref="Draw(SimulationManager?)"/>, for what holds no context (its own waking, the AR stage): the game's battle.</summary>
    public void Draw() => Draw(ScreenContext.Root.Battle.Runner);

    /// <summary>Rebuilds the whole mesh for the map's size and the current split, arrow band and offsets.</summary>
    public void Draw(SimulationManager? runner)
    {
        var p = Transform.LocalPosition;
        if (runner?.SimulationContext != null)
        {
            length = runner.MapLength;
            width = runner.MapWidth;
            Transform.LocalPosition = new Vector3(length / 2 - offsetXStart, width / 2, p.Z);
        }
        else
        {
            length = 600;
            width = 400;
            Transform.LocalPosition = new Vector3(offsetXStart - length / 2, 0, -width / 2);
        }

        var n = VertexCount;
        if (_vertices == null || _vertices.Length < n)
        {
            _vertices = new Vector3[n];
            _uvs = new Vector2[n];
            _colors = new Color[n];
            _outlineTriangles = new int[6 * n];
            _arrowsTriangles = new int[6];
            _slowArrowsTriangles = new int[6];
        }

        var f = zoneFadeLength;
        var c1 = zoneSplit > 0 ? zone1Color : zone2Color;
        var c2 = zone2Color;
        if (zoneSplit == 0)
        {
            // No divider: nothing of an earlier one may stay in the outline.
            Array.Clear(_outlineTriangles);
            f = -0.1f;
        }

        length -= offsetXStart + offsetXEnd;
        float l = length, w = width, s = zoneSplit, a = arrowsZonesSplit, lw = lineWidth, h = lw / 2;

        // Bottom edge, fading from the start colour to the far colour across the split.
        var bottom = new Vector3(0, 0, h);
        var u = 0f;
        var i = GenerateSegment(0, u, new Vector3(lw, 0, 0), new Vector3(l * s - f, 0, 0), bottom, c1, c1, _outlineTriangles, 0, true);
        i = AddSegment(i, _uvs![i].X, new Vector3(l * s + f, 0, 0), bottom, c2, true);
        i = AddSegment(i, _uvs[i].X, new Vector3(l - lw, 0, 0), bottom, c2, true);
        var next = AddCorner(i + 2, i + 1, i, -90, c2);

        // Right edge.
        var right = new Vector3(-h, 0, 0);
        i = GenerateSegment(next, _uvs[i].X, new Vector3(l - h, 0, h), new Vector3(l - h, 0, w - h), right, c2, c2, _outlineTriangles, next, true);
        next = AddCorner(i + 2, i + 1, i, -90, c2);

        // Top edge, back across the split.
        var top = new Vector3(0, 0, -h);
        i = GenerateSegment(next, _uvs[i].X, new Vector3(l - lw, 0, w), new Vector3(l * s + f, 0, w), top, c2, c2, _outlineTriangles, next, true);
        i = AddSegment(i, _uvs[i].X, new Vector3(l * s - f, 0, w), top, c1, true);
        i = AddSegment(i, _uvs[i].X, new Vector3(lw, 0, w), top, c1, true);
        next = AddCorner(i + 2, i + 1, i, -90, c1);

        // Left edge, stopping just short of where the band began.
        var left = new Vector3(h, 0, 0);
        i = GenerateSegment(next, _uvs[i].X, new Vector3(h, 0, w - h), new Vector3(h, 0, h - 0.1f), left, c1, c1, _outlineTriangles, next, true);
        var e = AddCorner(i + 2, i + 1, i, -90, c1);

        if (s > 0)
        {
            var line = new Vector3(-verticalLineWidth, 0, 0);
            var fade = verticalLineFadeLength;
            var d = GenerateSegment(e, 0.5f, new Vector3(l * s, 0, 0), new Vector3(l * s, 0, fade), line, verticalEndColor, verticalLineColor,
                _outlineTriangles, e, false);
            d = AddSegment(d, 0.5f, new Vector3(l * s, 0, w - fade), line, verticalLineColor, false);
            d = AddSegment(d, 0.5f, new Vector3(l * s, 0, w), line, verticalEndColor, false);
            var end = verticalLineArrowsEndColor;
            e = GenerateSegment(d + 2, 0.5f, new Vector3(l * a, 0, 0), new Vector3(l * a, 0, fade), line, end, end, _outlineTriangles, d, false);
            e = AddSegment(e, 0.5f, new Vector3(l * a, 0, w - fade), line, end, false);
        }

        var across = new Vector3(0, 0, w / 2);
        var r = GenerateSegment(e + 2, 0, new Vector3(0, 0, w / 2), new Vector3(l * a, 0, w / 2), across, arrowsColor, arrowsColor,
            _arrowsTriangles, 0, true);
        GenerateSegment(r + 2, 0, new Vector3(l * a, 0, w / 2), new Vector3(l, 0, w / 2), across, slowArrowsColor, slowArrowsColor,
            _slowArrowsTriangles, 0, true);

        UploadMesh();
    }

    private void UploadMesh()
    {
        if (meshFilter == null)
            return;
        var mesh = meshFilter.SharedMesh;
        if (mesh == null)
            meshFilter.SharedMesh = mesh = new Mesh("BattleFieldMesh");
        else
            mesh.Clear();
        mesh.SubMeshCount = 3;
        mesh.SetVertices(_vertices);
        mesh.SetUvs(_uvs);
        mesh.SetColors((ReadOnlySpan<Color>)_colors);
        mesh.SetTriangles(_outlineTriangles, 0);
        mesh.SetTriangles(_arrowsTriangles, 1);
        mesh.SetTriangles(_slowArrowsTriangles, 2);
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Four vertices of a quad along a centre line, the width vector pointing to the side whose V is 0, and its two
    /// triangles at 3 × <paramref name="triStartIndex"/>; answers the index of the end pair.
    /// </summary>
    public int GenerateSegment(int startIndex, float startU, Vector3 start, Vector3 end, Vector3 widthVector, Color startVertexColor,
        Color endVertexColor, int[] triangles, int triStartIndex, bool autoUvMap)
    {
        var i = startIndex;
        _vertices![i] = start + widthVector;
        _vertices[i + 1] = start - widthVector;
        _vertices[i + 2] = end + widthVector;
        _vertices[i + 3] = end - widthVector;
        var endU = autoUvMap ? startU + Vector3.Distance(end, start) * U_SCALE : startU;
        _uvs![i] = new Vector2(startU, 0);
        _uvs[i + 1] = new Vector2(startU, 1);
        _uvs[i + 2] = new Vector2(endU, 0);
        _uvs[i + 3] = new Vector2(endU, 1);
        _colors![i] = _colors[i + 1] = startVertexColor;
        _colors[i + 2] = _colors[i + 3] = endVertexColor;
        WriteQuad(triangles, 3 * triStartIndex, i);
        return i + 2;
    }

    /// <summary>Continues a strip from the pair at <paramref name="startIndex"/>; its triangles go at 3 × that index.</summary>
    public int AddSegment(int startIndex, float startU, Vector3 end, Vector3 widthVector, Color vertexColor, bool autoMapUv)
    {
        var i = startIndex;
        _vertices![i + 2] = end + widthVector;
        _vertices[i + 3] = end - widthVector;
        var u = autoMapUv ? startU + Vector3.Distance(_vertices[i + 2], _vertices[i]) * U_SCALE : startU;
        _uvs![i + 2] = new Vector2(u, 0);
        _uvs[i + 3] = new Vector2(u, 1);
        _colors![i + 2] = _colors[i + 3] = vertexColor;
        WriteQuad(_outlineTriangles, 3 * i, i);
        return i + 2;
    }

    /// <summary>
    /// A fan of <c>cornerVertices</c> + 1 vertices turning a point about a pivot in equal steps up to the angle,
    /// each with a triangle to the one before; answers the next free index.
    /// </summary>
    public int AddCorner(int newVertexIndex, int pointToRotate, int pivotIndex, float angle, Color vertexColor)
    {
        var k = cornerVertices + 1;
        for (var j = 1; j <= k; j++)
        {
            var v = newVertexIndex + j - 1;
            _vertices![v] = RotatePointAroundPivot(_vertices[pointToRotate], _vertices[pivotIndex], new Vector3(0, angle * j / k, 0));
            _uvs![v] = _uvs[pointToRotate];
            _colors![v] = vertexColor;
            var t = 3 * v;
            _outlineTriangles[t] = pivotIndex;
            _outlineTriangles[t + 1] = v;
            _outlineTriangles[t + 2] = j == 1 ? pointToRotate : v - 1;
        }
        return newVertexIndex + k;
    }

    /// <summary>The pivot plus the rotation (Euler degrees) of the point's offset: -90 about y turns +z into -x.</summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        pivot + Vector3.Transform(point - pivot, Rotations.Euler(angles));

    private static void WriteQuad(int[] triangles, int at, int i)
    {
        triangles[at] = i;
        triangles[at + 1] = i + 3;
        triangles[at + 2] = i + 1;
        triangles[at + 3] = i;
        triangles[at + 4] = i + 2;
        triangles[at + 5] = i + 3;
    }
}
