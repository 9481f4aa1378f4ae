using System.Numerics;
using Vornel.Engine.Core;

namespace Vornel.Engine.Rendering;

/// <summary>
/// Triangles built at run time: positions, and optionally normals, texture coordinates and vertex colours (one per
/// vertex each), with one index list per sub-mesh (each drawn with its renderer's material of the same index).
/// Front faces wind clockwise seen from the front. Refilling keeps the storage, so a mesh rebuilt every frame does
/// not allocate once it has been as large; <see cref="Version"/> tells backends to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color32[] _colors = [];
    private int _vertexCount;
    private bool _hasNormals;
    private bool _hasUvs;
    private bool _hasColors;
    private int[][] _indices = [[]];
    private int[] _indexCounts = [0];
    private int _subMeshCount = 1;
    private Bounds _bounds;
    private bool _boundsDirty;

    public Mesh(string name = "") => Name = name ?? "";

    public string Name { get; set; }

    public int VertexCount => _vertexCount;

    /// <summary>Bumped on every change; backends upload again when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public bool HasNormals => _hasNormals;
    public bool HasUvs => _hasUvs;
    public bool HasColors => _hasColors;

    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> NormalSpan => _hasNormals ? _normals.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Vector2> UvSpan => _hasUvs ? _uvs.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Color32> ColorSpan => _hasColors ? _colors.AsSpan(0, _vertexCount) : default;

    /// <summary>A copy of the positions.</summary>
    public Vector3[] Vertices => VertexSpan.ToArray();
    public Vector3[] Normals => NormalSpan.ToArray();
    public Vector2[] Uvs => UvSpan.ToArray();
    public Color32[] Colors32 => ColorSpan.ToArray();

    /// <summary>
    /// Sets the positions. When the count changes, the other channels that are set keep their first values and
    /// the new vertices get zeros; index lists that now point past the end are an error at the next draw.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        var n = vertices.Length;
        Grow(ref _vertices, n);
        vertices.CopyTo(_vertices);
        if (n != _vertexCount)
        {
            if (_hasNormals)
                Resize(ref _normals, _vertexCount, n);
            if (_hasUvs)
                Resize(ref _uvs, _vertexCount, n);
            if (_hasColors)
                Resize(ref _colors, _vertexCount, n);
        }
        _vertexCount = n;
        _boundsDirty = true;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals) => SetChannel(ref _normals, ref _hasNormals, normals, "normals");
    public void SetUvs(ReadOnlySpan<Vector2> uvs) => SetChannel(ref _uvs, ref _hasUvs, uvs, "texture coordinates");
    public void SetColors(ReadOnlySpan<Color32> colors) => SetChannel(ref _colors, ref _hasColors, colors, "colours");

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        CheckChannel(colors.Length, "colours");
        Grow(ref _colors, colors.Length);
        for (var i = 0; i < colors.Length; i++)
            _colors[i] = colors[i].ToColor32();
        _hasColors = colors.Length > 0;
        Version++;
    }

    /// <summary>Sub-meshes; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _indices.Length)
            {
                var old = _indices.Length;
                Array.Resize(ref _indices, value);
                Array.Resize(ref _indexCounts, value);
                for (var i = old; i < value; i++)
                    _indices[i] = [];
            }
            for (var i = value; i < _subMeshCount; i++)
                _indexCounts[i] = 0;
            _subMeshCount = value;
            Version++;
        }
    }

    /// <summary>
    /// Sets the triangle list of a sub-mesh (three indices a triangle). Indices must name existing vertices;
    /// triangles whose indices are all the same (lists left at zero) are degenerate and draw nothing.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        CheckSubMesh(subMesh);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of three indices, not {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertexCount)
                throw new ArgumentException($"Index {i} is outside the mesh's {_vertexCount} vertices.", nameof(indices));
        Grow(ref _indices[subMesh], indices.Length);
        indices.CopyTo(_indices[subMesh]);
        _indexCounts[subMesh] = indices.Length;
        Version++;
    }

    /// <summary>A single sub-mesh from <paramref name="indices"/>.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (_subMeshCount != 1)
            SubMeshCount = 1;
        SetTriangles(indices, 0);
    }

    /// <summary>A copy of a sub-mesh's triangle list.</summary>
    public int[] GetTriangles(int subMesh) => GetIndices(subMesh).ToArray();

    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _indices[subMesh].AsSpan(0, _indexCounts[subMesh]);
    }

    /// <summary>Every triangle of every sub-mesh, in order.</summary>
    public int IndexCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _subMeshCount; i++)
                n += _indexCounts[i];
            return n;
        }
    }

    /// <summary>
    /// False when a vertex count set after the triangles left an index past the last vertex: such a mesh is not
    /// drawn (and says so once) until it is made whole again.
    /// </summary>
    public bool IsDrawable
    {
        get
        {
            if (_checkedVersion == Version)
                return _drawable;
            _checkedVersion = Version;
            _drawable = true;
            for (var s = 0; s < _subMeshCount && _drawable; s++)
                foreach (var i in _indices[s].AsSpan(0, _indexCounts[s]))
                    if ((uint)i >= (uint)_vertexCount)
                    {
                        _drawable = false;
                        EngineLog.Log(LogType.Error, $"Mesh \"{Name}\" has index {i} past its {_vertexCount} vertices; it is not drawn.");
                        break;
                    }
            return _drawable;
        }
    }

    private int _checkedVersion = -1;
    private bool _drawable;

    /// <summary>Empties the mesh (one empty sub-mesh) and keeps the storage for the next fill.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _hasNormals = _hasUvs = _hasColors = false;
        for (var i = 0; i < _subMeshCount; i++)
            _indexCounts[i] = 0;
        _subMeshCount = 1;
        _bounds = default;
        _boundsDirty = false;
        Version++;
    }

    /// <summary>Around every vertex, in the mesh's own space; kept up to date as the positions change.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty)
                RecalculateBounds();
            return _bounds;
        }
    }

    public void RecalculateBounds()
    {
        _boundsDirty = false;
        if (_vertexCount == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (var i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        Grow(ref _normals, _vertexCount);
        ComputeNormals(_normals.AsSpan(0, _vertexCount));
        _hasNormals = _vertexCount > 0;
        Version++;
    }

    /// <summary>Writes the normals <see cref="RecalculateNormals"/> would make, leaving the mesh as it is.</summary>
    public void ComputeNormals(Span<Vector3> into)
    {
        into.Clear();
        for (var s = 0; s < _subMeshCount; s++)
        {
            var idx = _indices[s];
            for (var i = 0; i + 2 < _indexCounts[s]; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                into[a] += n;
                into[b] += n;
                into[c] += n;
            }
        }
        for (var i = 0; i < into.Length; i++)
            into[i] = into[i].LengthSquared() > 1e-20f ? Vector3.Normalize(into[i]) : Vector3.UnitY;
    }

    /// <summary>A separate mesh with the same data.</summary>
    public Mesh Copy(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(VertexSpan);
        m.SetNormals(NormalSpan);
        m.SetUvs(UvSpan);
        m.SetColors(ColorSpan);
        m.SubMeshCount = _subMeshCount;
        for (var s = 0; s < _subMeshCount; s++)
            m.SetTriangles(GetIndices(s), s);
        return m;
    }

    public override string ToString() => Name;

    private void SetChannel<T>(ref T[] storage, ref bool has, ReadOnlySpan<T> values, string what)
    {
        CheckChannel(values.Length, what);
        Grow(ref storage, values.Length);
        values.CopyTo(storage);
        has = values.Length > 0;
        Version++;
    }

    private void CheckChannel(int length, string what)
    {
        if (length != 0 && length != _vertexCount)
            throw new ArgumentException($"{Name}: {length} {what} for {_vertexCount} vertices; set the vertices first.");
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {_subMeshCount} sub-meshes.");
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            array = new T[Math.Max(n, array.Length * 2)];
    }

    private static void Resize<T>(ref T[] array, int oldCount, int newCount)
    {
        if (array.Length < newCount)
            Array.Resize(ref array, Math.Max(newCount, array.Length * 2));
        if (newCount > oldCount)
            array.AsSpan(oldCount, newCount - oldCount).Clear();
    }
}
