/*
 * Copies engine meshes into OpenGL buffers and draws their sub-meshes from there. The cache's Get
 * finds or makes the copy belonging to a mesh and calls Upload when the version it recorded
 * differs from the mesh's; the caller then draws one sub-mesh at a time. UploadMerged is the other
 * way in, for vertices the caller has already assembled, and bypasses the cache and the version
 * check. Both uploads write into existing buffers while the data fits and otherwise have Create
 * replace them. The GL handles are freed only through Unload, which the cache calls from Sweep and
 * Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using System.Runtime.CompilerServices;
using Mesh = Vornel.Engine.Rendering.Mesh;

namespace Vornel.Engine.Backends;

/// <summary>
/// The GPU copy of a mesh: one interleaved vertex buffer and one index buffer holding every sub-mesh in turn.
/// Missing channels are filled (white colours, zero uvs, computed normals). Indices are 16-bit, so a mesh of more
/// vertices than that reaches is uploaded unindexed, one vertex per index.
/// </summary>
internal sealed class RaylibMesh
{
    /// <summary>
    /// Field order is part of the GPU format: Create hard-codes the byte offsets 0, 12, 24 and 32,
    /// so moving or resizing a field means changing the attributes there too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public Color32 Color;
    }

    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;
    internal static readonly int Stride = Marshal.SizeOf<Vertex>();

    public uint Vao;
    private uint _vbo;
    private uint _ebo;
    private int _vertexCapacity;
    private int _indexCapacity;
    /// <summary>
    /// The mesh version last uploaded, compared by RaylibMeshCache.Get; UploadMerged leaves it
    /// alone.
    /// </summary>
    public int Version = -1;
    public bool Indexed;
    /// <summary>
    /// Where each sub-mesh begins: a position in the index buffer when Indexed, otherwise the
    /// number of its first vertex.
    /// </summary>
    public int[] SubStart = [];
    public int[] SubCount = [];

    /// <summary>
    /// Scratch arrays shared by all instances, so uploads must not overlap. They keep stale data
    /// past the current counts, which is why each upload passes explicit lengths.
    /// </summary>
    private static Vertex[] _vertices = new Vertex[256];
    private static ushort[] _indices = new ushort[256];
    private static Vector3[] _normals = new Vector3[256];

    public unsafe void Upload(Mesh mesh)
    {
        Version = mesh.Version;
        var subs = mesh.SubMeshCount;
        if (SubStart.Length != subs)
        {
            SubStart = new int[subs];
            SubCount = new int[subs];
        }
        var n = mesh.VertexCount;
        // A 16-bit index reaches 0 to 65535, so 65,536 vertices still fit and 65,537 do not.
        Indexed = n <= ushort.MaxValue + 1;
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        if (normals.IsEmpty && n > 0)
        {
            Grow(ref _normals, n);
            mesh.ComputeNormals(_normals.AsSpan(0, n));
            normals = _normals.AsSpan(0, n);
        }
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var white = new Color32(255, 255, 255);

        int vertexCount;
        var indexCount = 0;
        if (Indexed)
        {
            Grow(ref _vertices, n);
            for (var i = 0; i < n; i++)
                _vertices[i] = new Vertex
                {
                    Position = positions[i], Normal = normals[i],
                    Uv = uvs.IsEmpty ? Vector2.Zero : uvs[i], Color = colors.IsEmpty ? white : colors[i],
                };
            vertexCount = n;
            Grow(ref _indices, mesh.IndexCount);
            for (var s = 0; s < subs; s++)
            {
                var idx = mesh.GetIndices(s);
                SubStart[s] = indexCount;
                SubCount[s] = idx.Length;
                // Indices count from the start of the whole mesh, so they are copied unshifted;
                // Indexed guarantees that any valid one fits the cast.
                for (var i = 0; i < idx.Length; i++)
                    _indices[indexCount + i] = (ushort)idx[i];
                indexCount += idx.Length;
            }
        }
        else
        {
            vertexCount = mesh.IndexCount;
            Grow(ref _vertices, vertexCount);
            // Each index becomes a vertex of its own: indices 0, 1, 2, 2, 1, 3 write six vertices,
            // with 1 and 2 stored twice.
            var k = 0;
            for (var s = 0; s < subs; s++)
            {
                var idx = mesh.GetIndices(s);
                SubStart[s] = k;
                SubCount[s] = idx.Length;
                foreach (var i in idx)
                    _vertices[k++] = new Vertex
                    {
                        Position = positions[i], Normal = normals[i],
                        Uv = uvs.IsEmpty ? Vector2.Zero : uvs[i], Color = colors.IsEmpty ? white : colors[i],
                    };
            }
        }

        // Either buffer being too small replaces both. Doubling spares a growing mesh a new buffer
        // each time: with room for 100 vertices, 120 make room for 200. The first upload starts
        // from zero capacity and so gets an exact fit.
        if (vertexCount > _vertexCapacity || indexCount > _indexCapacity)
            Create(Math.Max(vertexCount, _vertexCapacity * 2), Math.Max(indexCount, _indexCapacity * 2), _uploads > 0);
        _uploads++;
        // Bound first: binding the index buffer attaches it to whatever vertex array is bound.
        Rlgl.EnableVertexArray(Vao);
        if (vertexCount > 0)
            fixed (Vertex* v = _vertices)
                Rlgl.UpdateVertexBuffer(_vbo, v, vertexCount * Stride, 0);
        if (indexCount > 0)
            fixed (ushort* i = _indices)
                Rlgl.UpdateVertexBufferElements(_ebo, i, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Counts calls of Upload; Create is asked for dynamic buffers once it is above zero.
    /// </summary>
    private int _uploads;

    /// <summary>
    /// Fills the buffers with merged, already transformed vertices (indexed, one range) for one draw of this
    /// frame; the buffers are dynamic from the start.
    /// </summary>
    public unsafe void UploadMerged(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        Indexed = true;
        if (SubStart.Length != 1)
        {
            SubStart = new int[1];
            SubCount = new int[1];
        }
        // SubStart[0] needs no write, as the only range begins at 0.
        SubCount[0] = indices.Length;
        if (vertices.Length > _vertexCapacity || indices.Length > _indexCapacity)
            Create(Math.Max(vertices.Length, _vertexCapacity * 2), Math.Max(indices.Length, _indexCapacity * 2), true);
        Rlgl.EnableVertexArray(Vao);
        fixed (Vertex* v = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, v, vertices.Length * Stride, 0);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(_ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    // Room for the given counts; a mesh refilled after its first upload gets dynamic buffers.
    private unsafe void Create(int vertices, int indices, bool dynamic)
    {
        // The caller worked out the new sizes before this call resets the capacities to zero.
        Unload();
        // At least one element each, so an unindexed mesh, which has no indices to store, still
        // gets a valid index buffer.
        _vertexCapacity = Math.Max(1, vertices);
        _indexCapacity = Math.Max(1, indices);
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * Stride, dynamic);
        // Locations follow Raylib's defaults: 0 position, 1 texture coordinate, 2 normal, 3
        // colour.
        Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, Stride, 24);
        Rlgl.EnableVertexAttribute(1);
        // Normalised, so a colour byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, GL_UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
    }

    public unsafe void Draw(int subMesh)
    {
        var count = SubCount[subMesh];
        if (count == 0 || Vao == 0)
            return;
        Rlgl.EnableVertexArray(Vao);
        // The null pointer makes GL read from the index buffer attached to the vertex array, with
        // the start counted in indices, not bytes.
        if (Indexed)
            Rlgl.DrawVertexArrayElements(SubStart[subMesh], count, null);
        else
            Rlgl.DrawVertexArray(SubStart[subMesh], count);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (Vao == 0)
            return;
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Vao = 0;
        // Zero capacity makes the next non-empty upload create buffers again.
        _vertexCapacity = _indexCapacity = 0;
    }

    /// <summary>
    /// Old contents are dropped, not copied, so callers must refill what they use. From 256
    /// elements, a need of 300 gives 512 and a need of 1000 gives 1000.
    /// </summary>
    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            array = new T[Math.Max(n, array.Length * 2)];
    }
}

/// <summary>The GPU copies of the meshes drawn so far; a mesh no longer referenced anywhere is freed.</summary>
internal sealed class RaylibMeshCache : IDisposable
{
    /// <summary>
    /// Holds its keys weakly, so caching a mesh does not keep it alive.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, RaylibMesh> _meshes = new();
    /// <summary>
    /// Holds the GPU copies strongly, so their handles can still be unloaded after the mesh itself
    /// is collected.
    /// </summary>
    private readonly List<(WeakReference<Mesh> mesh, RaylibMesh gpu)> _all = new();
    private int _sweepCountdown = SWEEP_EVERY;
    private const int SWEEP_EVERY = 600;

    public RaylibMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new RaylibMesh();
            _meshes.Add(mesh, gpu);
            _all.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        if (gpu.Version != mesh.Version)
            gpu.Upload(mesh);
        return gpu;
    }

    /// <summary>Called once a frame: now and then frees the buffers of meshes that were collected.</summary>
    public void Sweep()
    {
        // Starting from 600, the first 599 calls return here and the 600th sweeps.
        if (--_sweepCountdown > 0)
            return;
        _sweepCountdown = SWEEP_EVERY;
        // Backwards, so that RemoveAt shifts only entries already checked.
        for (var i = _all.Count - 1; i >= 0; i--)
            if (!_all[i].mesh.TryGetTarget(out _))
            {
                _all[i].gpu.Unload();
                _all.RemoveAt(i);
            }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _all)
            gpu.Unload();
        _all.Clear();
        _meshes.Clear();
    }
}
