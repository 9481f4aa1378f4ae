using System.Numerics;

namespace Vornel.Engine.UI;

/// <summary>One vertex of a UI mesh: position (local to the graphic, later world), colour and texture coordinate.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    /// <summary>Texture coordinate with v up: (0, 0) is the texture's lower-left corner.</summary>
    public Vector2 Uv;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>A list of quads (four vertices each, counter-clockwise or not: the UI ignores winding).</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[16];
    private int _count;

    public int VertexCount => _count;
    public int QuadCount => _count / 4;

    /// <summary>The vertices, writable in place (mesh modifiers recolour or move them).</summary>
    public Span<UiVertex> Vertices => _vertices.AsSpan(0, _count);

    public void AddQuad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (_count + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_count] = a;
        _vertices[_count + 1] = b;
        _vertices[_count + 2] = c;
        _vertices[_count + 3] = d;
        _count += 4;
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with its uv rectangle.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        AddQuad(new UiVertex(new Vector3(min.X, min.Y, 0), color, uvMin),
            new UiVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UiVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UiVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));
    }

    /// <summary>Keeps the storage.</summary>
    public void Clear() => _count = 0;

    /// <summary>Room for that many vertices in all, so that building them later allocates nothing.</summary>
    public void Reserve(int vertices)
    {
        if (vertices > _vertices.Length)
            Array.Resize(ref _vertices, vertices);
    }
}

/// <summary>On a graphic's object: called each time the graphic's mesh is rebuilt, to change its vertices.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}

/// <summary>On a graphic's object or an ancestor under the canvas: may refuse a ray-cast hit at a point.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Rendering.Camera? camera);
}
