using System.Numerics;
using Raylib_cs;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RTexture = Raylib_cs.Texture2D;
using RTextureWrap = Raylib_cs.TextureWrap;
using RTextureFilter = Raylib_cs.TextureFilter;
using RBlendMode = Raylib_cs.BlendMode;
using BlendMode = Vornel.Engine.Rendering.BlendMode;
using Material = Vornel.Engine.Rendering.Material;

namespace Vornel.Engine.Backends;

/// <summary>
/// Executes camera passes with the engine's own GLSL programs: one flush of Raylib's batch per UI batch, one
/// vertex-array draw per mesh, the camera's view-projection as the projection matrix, viewport and scissor in
/// target pixels (GL's bottom-up, like ours; scaled to framebuffer pixels on a high-DPI window).
/// </summary>
internal sealed class RaylibRenderDevice(RaylibBackend backend) : IRenderDevice, IDisposable
{
    private readonly RaylibProgramCache _programs = new();
    private readonly RaylibMeshCache _meshes = new();
    private readonly Dictionary<RenderTexture, (RRenderTexture gpu, int generation)> _targets = new();
    private readonly Dictionary<Texture, int> _sampling = new();
    private readonly Vector4[] _pointPositions = new Vector4[SceneShaders.MAX_POINT_LIGHTS];
    private readonly Vector4[] _pointColors = new Vector4[SceneShaders.MAX_POINT_LIGHTS];
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelview;
    private bool _inTexture;
    private bool _meshState;
    private CameraPass? _pass;
    private Vector3 _eye;
    private int _passSerial;

    /// <summary>Raylib's batch holds this many quads; longer runs go in several flushes.</summary>
    private const int QUADS_PER_FLUSH = 2048;

    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    /// <summary>The frame's clear of the window, made at the window's first use (<see cref="ClearWindowIfPending"/>).</summary>
    public void BeginFrame(Raylib_cs.Color clear) => _windowClear = clear;

    private Raylib_cs.Color? _windowClear;

    /// <summary>
    /// Clears the window as the frame began, before the first thing drawn on it; a kept picture put back over all of
    /// it makes the clear needless (each a pass over every pixel for a software rasteriser).
    /// </summary>
    public void ClearWindowIfPending()
    {
        if (_windowClear is not { } c)
            return;
        _windowClear = null;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlCalls.ClearAll();
    }

    public void BeginCamera(in CameraPass pass)
    {
        FlushMeshes();
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        if (pass.Target is null)
            ClearWindowIfPending();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(Target(target));
            _inTexture = true;
        }
        _pass = pass;
        _passSerial++;
        _eye = pass.Camera is { } cam ? cam.Transform.Position : Vector3.Zero;
        if (pass.Clear != CameraClear.Nothing)
        {
            // Only the viewport: cameras sharing a target (slots of one texture) must not wipe each other.
            var v = ToFramebuffer(pass.Viewport);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
            var c = pass.Background.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.EnableDepthMask();
            if (pass.Clear == CameraClear.DepthOnly)
                Rlgl.ColorMask(false, false, false, false);
            GlCalls.ClearAll();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        ApplyPass(pass);
    }

    /// <summary>
    /// Window pixels (what cameras and input use) to framebuffer pixels; the same on an unscaled window and in
    /// render textures.
    /// </summary>
    private PixelRect ToFramebuffer(PixelRect r) =>
        _inTexture ? r : r.Scaled(FramebufferScale(Raylib.GetRenderWidth(), Raylib.GetScreenWidth()), FramebufferScale(Raylib.GetRenderHeight(), Raylib.GetScreenHeight()));

    internal static float FramebufferScale(int framebuffer, int window) => window > 0 && framebuffer > 0 ? framebuffer / (float)window : 1f;

    // Viewport, matrices and state of a camera pass; set again after anything that switched targets.
    private void ApplyPass(in CameraPass pass)
    {
        var v = ToFramebuffer(pass.Viewport);
        Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
        // Raylib multiplies column vectors; the engine's matrices are for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _meshState = false;
    }

    public void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor) =>
        DrawQuads(vertices, texture, material, scissor, effect: false);

    public void DrawEffectQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material) =>
        DrawQuads(vertices, texture, material, null, effect: true);

    // Effect quads test the depth the meshes wrote (writing none) and blend as their material says. UI quads leave
    // their program bound and Raylib's batch unflushed: the next UI batch with the same material and scissor only
    // adds its vertices, and small images come from shared atlas pages, so a HUD of many small widgets costs one
    // program switch, texture and flush per run of a material rather than one of each per widget (each is a costly
    // state change for a software rasteriser).
    private unsafe void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor, bool effect)
    {
        if (vertices.Length < 4)
            return;
        FlushMeshes();
        var uv = NO_UV_TRANSFORM;
        if (!effect && texture is Texture2D image && SamplesOnlyItsImage(material) && UvsInside(vertices) &&
            _atlas.TryGet(image, out var slot))
        {
            texture = slot.Page;
            uv = RaylibUiAtlas.UvTransform(slot);
        }
        if (!effect && _run.Open && texture is Texture2D t2 && ReferenceEquals(material, _run.Material) &&
            scissor == _run.Scissor && !backend.NeedsUpload(t2))
        {
            AddQuads(vertices, TextureId(texture), uv);
            return;
        }
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        LeaveMeshState();
        if (effect)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            if (material.Blend == BlendMode.Additive)
                Rlgl.SetBlendMode(RBlendMode.Additive);
        }
        // First: a render texture shown before anything drew into it is created here, which switches targets.
        var id = TextureId(texture);
        if (scissor is { } s)
        {
            var f = ToFramebuffer(s);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(f.X, f.Y, f.Width, f.Height);
        }
        var program = _programs.Get(material.Shader, material.Variant);
        if (program.Valid)
        {
            Raylib.BeginShaderMode(program.Shader);
            Rlgl.EnableShader(program.Shader.Id);
            program.ForgetCached();
            // UI vertices are already in world space.
            RaylibProgram.SetMatrix(program.Model, Matrix4x4.Identity);
            RaylibProgram.SetMatrix(program.NormalMatrix, Matrix4x4.Identity);
            SetMaterialUniforms(program, material, null, texture is Texture2D);
        }
        _run = new UiRun(true, program.Valid, material, scissor);
        AddQuads(vertices, id, uv);
        // Render textures switch targets when first drawn, effects change the depth state: neither is continued.
        if (effect || texture is not Texture2D)
            CloseRun();
        if (effect)
        {
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(RBlendMode.Alpha);
        }
    }

    /// <summary>The UI batch being continued: its program stays bound and its vertices unflushed.</summary>
    private readonly record struct UiRun(bool Open, bool Shaded, Material? Material, PixelRect? Scissor);

    private UiRun _run;

    private readonly RaylibUiAtlas _atlas = new();
    private static readonly Vector4 NO_UV_TRANSFORM = new(1, 1, 0, 0);

    // The built-in UI programs use texture coordinates only to sample the main texture (unscaled): those can
    // sample an atlas page in its place.
    private static bool SamplesOnlyItsImage(Material material)
    {
        var name = material.Shader.Name;
        return (name == BuiltInShaders.UI_DEFAULT || name == BuiltInShaders.UI_GREY || name == BuiltInShaders.UI_TRANSPARENCY) &&
            material.GetTextureST(Material.MAIN_TEX) == NO_UV_TRANSFORM;
    }

    // Coordinates past the image's edges clamp there; in a page they would reach the neighbours.
    private static bool UvsInside(ReadOnlySpan<UiVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Uv.X < 0f || v.Uv.X > 1f || v.Uv.Y < 0f || v.Uv.Y > 1f)
                return false;
        return true;
    }

    private static void AddQuads(ReadOnlySpan<UiVertex> vertices, uint textureId, Vector4 uv)
    {
        for (var first = 0; first < vertices.Length - 3; first += QUADS_PER_FLUSH * 4)
        {
            var count = Math.Min(QUADS_PER_FLUSH * 4, vertices.Length - first) & ~3;
            // Flushes (keeping the program and texture) when the batch is full.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = first; i < first + count; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X * uv.X + uv.Z, v.Uv.Y * uv.Y + uv.W);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>Draws what the open UI batch holds and unbinds its program; before anything else is drawn or set.</summary>
    private void CloseRun()
    {
        if (!_run.Open)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (_run.Shaded)
            Raylib.EndShaderMode();
        if (_run.Scissor is not null)
            Rlgl.DisableScissorTest();
        _run = default;
    }

    public void DrawMesh(in MeshDraw draw)
    {
        if (_pass is null)
            return;
        var gpu = _meshes.Get(draw.Mesh);
        if ((uint)draw.SubMesh >= (uint)gpu.SubCount.Length || gpu.SubCount[draw.SubMesh] == 0)
            return;
        var vertices = draw.Mesh.VertexCount;
        // A mesh without normals gets them computed at its upload; a lit program drawing it merged would have none.
        if (!gpu.Indexed || vertices > MERGED_MESH_VERTICES || (draw.Mesh.NormalSpan.IsEmpty && ReadsNormals(draw)))
        {
            FlushMeshes();
            DrawOne(draw, gpu);
            return;
        }
        if (_pending.Count > 0 && (_pendingVertices + vertices > ushort.MaxValue + 1 || !Mergeable(_pending[0], draw)))
            FlushMeshes();
        _pending.Add(draw);
        _pendingVertices += vertices;
    }

    /// <summary>
    /// Meshes of at most this many vertices are merged with their alike neighbours: each draw call costs a software
    /// rasteriser far more than moving a few hundred vertices on the CPU, and a battle's figures are hundreds of
    /// small parts of one material; a large mesh (the board) draws alone with its own buffers.
    /// </summary>
    private const int MERGED_MESH_VERTICES = 2048;

    // Room for the largest merged draw (16-bit indices), made once: a crowded frame grows nothing.
    private readonly List<MeshDraw> _pending = new(1024);
    private int _pendingVertices;
    private readonly List<RaylibMesh> _mergedBuffers = MergedBuffers(64);
    private int _mergedUsed;
    private RaylibMesh.Vertex[] _mergedVertices = new RaylibMesh.Vertex[ushort.MaxValue + 1];
    private ushort[] _mergedIndices = new ushort[3 * (ushort.MaxValue + 1)];

    private bool ReadsNormals(in MeshDraw draw) =>
        _programs.Get(draw.Shader, ReferenceEquals(draw.Shader, draw.Material.Shader) ? draw.Material.Variant : 0).NormalMatrix >= 0;

    // Draws that differ only in their model matrix: the same program, material values, textures, lights and side.
    private static bool Mergeable(in MeshDraw a, in MeshDraw b) =>
        a.BatchKey == b.BatchKey && ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Shader, b.Shader) &&
        ReferenceEquals(a.Texture, b.Texture) && a.FrontFacesFlipped == b.FrontFacesFlipped &&
        SameLights(a.Lights, b.Lights) && PropertyBlock.SameValues(a.Block, b.Block);

    /// <summary>Draws the meshes held back for merging; before anything else is drawn or set.</summary>
    private void FlushMeshes()
    {
        if (_pending.Count == 0)
            return;
        if (_pending.Count == 1)
        {
            var only = _pending[0];
            DrawOne(only, _meshes.Get(only.Mesh));
        }
        else
        {
            DrawMerged();
        }
        _pending.Clear();
        _pendingVertices = 0;
    }

    // The held draws' vertices moved to world space on the CPU into a buffer used once this frame (writing a buffer
    // the rasteriser still reads would wait for it), drawn with an identity model matrix.
    private void DrawMerged()
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var d in _pending)
            indexCount += d.Mesh.GetIndices(d.SubMesh).Length;
        Grow(ref _mergedVertices, _pendingVertices);
        Grow(ref _mergedIndices, indexCount);
        indexCount = 0;
        var white = new Color32(255, 255, 255);
        foreach (var d in _pending)
        {
            var mesh = d.Mesh;
            var positions = mesh.VertexSpan;
            var normals = mesh.NormalSpan;
            var uvs = mesh.UvSpan;
            var colors = mesh.ColorSpan;
            var model = d.Model;
            var normalMatrix = NormalMatrix(model);
            var n = positions.Length;
            var into = _mergedVertices.AsSpan(vertexCount, n);
            for (var i = 0; i < n; i++)
            {
                ref var v = ref into[i];
                v.Position = Vector3.Transform(positions[i], model);
                v.Normal = normals.IsEmpty ? Vector3.Zero : Vector3.TransformNormal(normals[i], normalMatrix);
                v.Uv = uvs.IsEmpty ? Vector2.Zero : uvs[i];
                v.Color = colors.IsEmpty ? white : colors[i];
            }
            var indices = mesh.GetIndices(d.SubMesh);
            var outIndices = _mergedIndices.AsSpan(indexCount, indices.Length);
            for (var i = 0; i < indices.Length; i++)
                outIndices[i] = (ushort)(indices[i] + vertexCount);
            vertexCount += n;
            indexCount += indices.Length;
        }
        if (_mergedUsed == _mergedBuffers.Count)
            _mergedBuffers.AddRange(MergedBuffers(_mergedBuffers.Count));
        var buffer = _mergedBuffers[_mergedUsed++];
        buffer.UploadMerged(_mergedVertices.AsSpan(0, vertexCount), _mergedIndices.AsSpan(0, indexCount));
        DrawOne(_pending[0], buffer, Matrix4x4.Identity, 0);
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 model) =>
        Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;

    private static List<RaylibMesh> MergedBuffers(int count)
    {
        var list = new List<RaylibMesh>(count);
        for (var i = 0; i < count; i++)
            list.Add(new RaylibMesh { SubStart = new int[1], SubCount = new int[1] });
        return list;
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            array = new T[Math.Max(n, array.Length * 2)];
    }

    private void DrawOne(in MeshDraw draw, RaylibMesh gpu) => DrawOne(draw, gpu, draw.Model, draw.SubMesh);

    // One draw call of a sub-mesh of the given buffers, with the draw's program, state and values.
    private void DrawOne(in MeshDraw draw, RaylibMesh gpu, in Matrix4x4 model, int subMesh)
    {
        if (_pass is not { } pass)
            return;
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        var material = draw.Material;
        var shader = draw.Shader;
        var program = _programs.Get(shader, ReferenceEquals(shader, material.Shader) ? material.Variant : 0);
        if (!program.Valid)
            return;
        var texture = draw.Texture ?? draw.Block?.GetTexture(Material.MAIN_TEX) ?? material.MainTexture ?? UiDefaults.WhiteTexture;
        // Before the program is bound: a render texture drawn for the first time switches targets.
        var textureId = TextureId(texture);

        // Before the program is bound: a change of blend mode draws Raylib's batch, which unbinds any program (the
        // first mesh after a change of blending drew with none, and so not at all).
        ApplyMeshState(shader, material, draw.FrontFacesFlipped);

        Rlgl.EnableShader(program.Shader.Id);
        var mvp = model * pass.ViewProjection;
        RaylibProgram.SetMatrix(program.Mvp, mvp);
        RaylibProgram.SetMatrix(program.Model, model);
        if (program.NormalMatrix >= 0)
            RaylibProgram.SetMatrix(program.NormalMatrix, NormalMatrix(model));
        if (program.CachedPass != _passSerial)
        {
            program.CachedPass = _passSerial;
            program.HasLights = false;
            program.CachedMaterial = null;
            RaylibProgram.SetVec3(program.CameraPos, _eye);
        }
        if (!program.HasLights || !SameLights(program.CachedLights, draw.Lights))
        {
            SetLights(program, draw.Lights);
            program.CachedLights = draw.Lights;
            program.HasLights = true;
        }
        var flipV = texture is Texture2D;
        var block = draw.Block;
        if (!ReferenceEquals(program.CachedMaterial, material) || program.CachedMaterialVersion != material.Version
            || !ReferenceEquals(program.CachedBlock, block) || (block != null && program.CachedBlockVersion != block.Version)
            || program.CachedFlipV != flipV)
        {
            SetMaterialUniforms(program, material, block, flipV);
            program.CachedMaterial = material;
            program.CachedMaterialVersion = material.Version;
            program.CachedBlock = block;
            program.CachedBlockVersion = block?.Version ?? 0;
            program.CachedFlipV = flipV;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        RaylibProgram.SetInt(program.Texture0, 0);
        BindExtraTextures(program, shader, material, draw.Block);

        gpu.Draw(subMesh);
        RenderStats.MeshBatches++;
        _unflushedTriangles += gpu.SubCount[subMesh] / 3;
        if (_unflushedTriangles >= FLUSH_TRIANGLES)
        {
            _unflushedTriangles = 0;
            GlCalls.Flush();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// A software rasteriser's threads start on what was drawn only at a flush, else at the frame's end, while the
    /// drawing thread waits for them: handed the scene in parts, they fill one while the drawing thread sets up the
    /// next (a 3v3's frame, some 30,000 triangles, 13-14 ms -> 10.5-12 ms median). A flush for every draw costs more
    /// than it overlaps; on a GPU a flush only submits.
    /// </summary>
    private const int FLUSH_TRIANGLES = 6000;

    private int _unflushedTriangles;

    private void ApplyMeshState(Rendering.Shader shader, Material material, bool frontFacesFlipped)
    {
        _meshState = true;
        var state = shader.State;
        if (state.DepthTest)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
        var blend = ReferenceEquals(shader, material.Shader) ? material.Blend : state.Blend;
        var depthWrite = ReferenceEquals(shader, material.Shader) ? material.DepthWrite : state.DepthWrite;
        if (depthWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        switch (blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RBlendMode.Additive);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RBlendMode.Alpha);
                break;
        }
        if (state.CullBackFaces)
        {
            Rlgl.EnableBackfaceCulling();
            // The engine's front faces wind clockwise on screen, which GL calls back faces; a mirror turns them.
            Rlgl.SetCullFace(frontFacesFlipped ? CULL_BACK : CULL_FRONT);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    // Back to what UI quads expect: blended, no depth, both faces.
    private void LeaveMeshState()
    {
        if (!_meshState)
            return;
        _meshState = false;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(RBlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.DisableShader();
    }

    private static bool SameLights(in LightSet a, in LightSet b) =>
        a.Directional == b.Directional && a.PointCount == b.PointCount
        && a.Point0 == b.Point0 && a.Point1 == b.Point1 && a.Point2 == b.Point2 && a.Point3 == b.Point3;

    private void SetLights(RaylibProgram program, in LightSet lights)
    {
        if (program.LightColor < 0 && program.Ambient < 0)
            return;
        var dir = Vector3.UnitZ;
        var color = Vector4.Zero;
        if (lights.Directional >= 0)
        {
            var l = Lighting.DirectionalLights[lights.Directional];
            dir = l.PositionOrDirection;
            color = l.Color;
        }
        RaylibProgram.SetVec3(program.LightDir, dir);
        RaylibProgram.SetVec4(program.LightColor, color);
        var a = Lighting.Ambient;
        RaylibProgram.SetVec4(program.Ambient, new Vector4(a.R, a.G, a.B, a.A));
        var points = Lighting.PointLights;
        for (var i = 0; i < lights.PointCount; i++)
        {
            var p = points[lights.Point(i)];
            _pointPositions[i] = new Vector4(p.PositionOrDirection, p.Range);
            _pointColors[i] = p.Color;
        }
        RaylibProgram.SetInt(program.PointCount, lights.PointCount);
        if (lights.PointCount > 0)
        {
            RaylibProgram.SetVec4Array(program.PointLights, _pointPositions.AsSpan(0, lights.PointCount));
            RaylibProgram.SetVec4Array(program.PointColors, _pointColors.AsSpan(0, lights.PointCount));
        }
    }

    // Material values, then what the renderer's block overrides. The program must be bound.
    private static void SetMaterialUniforms(RaylibProgram program, Material material, PropertyBlock? block, bool flipV)
    {
        RaylibProgram.SetVec4(program.Color, material.GetVector(Material.COLOR));
        RaylibProgram.SetVec4(program.MainTexST, material.GetTextureST(Material.MAIN_TEX));
        RaylibProgram.SetFloat(program.FlipV, flipV ? 1f : 0f);
        var props = material.Shader.PropertySpan;
        var same = props.Length == program.Properties.Length;
        for (var i = 0; i < props.Length; i++)
        {
            var p = props[i];
            var loc = same ? program.Properties[i] : program.Find(p.Name);
            switch (p.Kind)
            {
                case ShaderPropertyKind.Float:
                    RaylibProgram.SetFloat(loc, material.GetFloat(p.Name));
                    break;
                case ShaderPropertyKind.Vector:
                    RaylibProgram.SetVec4(loc, material.GetVector(p.Name));
                    break;
            }
        }
        if (block is null)
            return;
        foreach (ref readonly var e in block.Entries)
        {
            if (e.Kind == ShaderPropertyKind.Texture)
                continue;
            var loc = program.Find(e.Name);
            if (e.Kind == ShaderPropertyKind.Float)
                RaylibProgram.SetFloat(loc, e.Value.X);
            else
                RaylibProgram.SetVec4(loc, e.Value);
        }
    }

    // Texture properties after the main texture, on units 1, 2, ...
    private void BindExtraTextures(RaylibProgram program, Rendering.Shader shader, Material material, PropertyBlock? block)
    {
        var unit = 1;
        foreach (var p in shader.PropertySpan)
        {
            if (p.Kind != ShaderPropertyKind.Texture)
                continue;
            var t = block?.GetTexture(p.Name) ?? material.GetTexture(p.Name) ?? UiDefaults.WhiteTexture;
            var id = TextureId(t);
            Rlgl.EnableShader(program.Shader.Id);
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(id);
            RaylibProgram.SetInt(program.Find(p.Name), unit);
            unit++;
        }
    }

    public unsafe void ReadPixels(RenderTexture source, Texture2D into)
    {
        if (!_targets.TryGetValue(source, out var entry) || entry.generation != source.Generation)
            return;
        FlushMeshes();
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(entry.gpu.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = Math.Min(image.Width, into.Width), h = Math.Min(image.Height, into.Height);
            var data = (Color32*)image.Data;
            // GL keeps the bottom row first, as textures here do.
            for (var y = 0; y < h; y++)
                new ReadOnlySpan<Color32>(data + y * image.Width, w).CopyTo(into.Pixels.AsSpan(y * into.Width, w));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Kept where a software rasteriser draws: there a frame's cost is its pixels, and copying a picture back costs
    /// far less than shading the board under it again. One picture at a time, in a framebuffer of its own.
    /// </summary>
    public bool KeepsPictures => _software ??= GlCalls.IsSoftware();

    private bool? _software;
    private (object? owner, uint framebuffer, uint color, uint depth, int width, int height) _kept;

    private const uint READ_FRAMEBUFFER = 0x8CA8;
    private const uint DRAW_FRAMEBUFFER = 0x8CA9;
    private const uint FRAMEBUFFER = 0x8D40;
    private const uint COLOR_AND_DEPTH = 0x4000 | 0x0100;

    public unsafe void KeepPicture(object owner, PixelRect viewport)
    {
        if (_inTexture || !KeepsPictures)
            return;
        var v = ToFramebuffer(viewport);
        if (_kept.framebuffer == 0 || _kept.width != v.Width || _kept.height != v.Height)
        {
            ReleasePicture();
            var fb = Rlgl.LoadFramebuffer();
            var color = Rlgl.LoadTexture(null, v.Width, v.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var depth = Rlgl.LoadTextureDepth(v.Width, v.Height, true);
            Rlgl.FramebufferAttach(fb, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            var complete = Rlgl.FramebufferComplete(fb);
            Rlgl.BindFramebuffer(FRAMEBUFFER, 0);
            _kept = (null, fb, color, depth, v.Width, v.Height);
            if (!complete)
            {
                ReleasePicture();
                _software = false;
                return;
            }
        }
        if (Blit(0, v, _kept.framebuffer, new PixelRect(0, 0, v.Width, v.Height)))
            _kept.owner = owner;
        else
            _software = false;
    }

    public bool RestorePicture(object owner, PixelRect viewport)
    {
        if (_inTexture || !ReferenceEquals(_kept.owner, owner))
            return false;
        var v = ToFramebuffer(viewport);
        if (_kept.width != v.Width || _kept.height != v.Height)
            return false;
        if (v == new PixelRect(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            _windowClear = null;
        else
            ClearWindowIfPending();
        return Blit(_kept.framebuffer, new PixelRect(0, 0, v.Width, v.Height), 0, v);
    }

    // Colour and depth, pixel for pixel, with whatever was drawn before it finished first.
    private bool Blit(uint from, PixelRect source, uint to, PixelRect target)
    {
        FlushMeshes();
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.BindFramebuffer(READ_FRAMEBUFFER, from);
        Rlgl.BindFramebuffer(DRAW_FRAMEBUFFER, to);
        var done = GlCalls.BlitFramebuffer(source.X, source.Y, source.Width, source.Height, target.X, target.Y, target.Width, target.Height, COLOR_AND_DEPTH);
        Rlgl.BindFramebuffer(FRAMEBUFFER, 0);
        return done;
    }

    private void ReleasePicture()
    {
        if (_kept.framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_kept.framebuffer);
            Rlgl.UnloadTexture(_kept.color);
        }
        _kept = default;
    }

    public void EndCamera()
    {
        FlushMeshes();
        CloseRun();
        _pass = null;
        Rlgl.DrawRenderBatchActive();
        LeaveMeshState();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (_inTexture)
        {
            Raylib.EndTextureMode();
            _inTexture = false;
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
    }

    public void Prepare(Rendering.Mesh mesh)
    {
        if (mesh.IsDrawable)
            _meshes.Get(mesh);
    }

    public void Prepare(Texture2D texture) => TextureId(texture);

    public void Prepare(Rendering.Shader shader) => _programs.Get(shader, 0);

    public void Prepare(Rendering.Material material) => _programs.Get(material.Shader, material.Variant);

    /// <summary>A texture's GPU copy was made again: its wrap and filter are set at the next use.</summary>
    public void ForgetSampling(Texture texture) => _sampling.Remove(texture);

    /// <summary>Once a frame, after drawing.</summary>
    public void EndFrame()
    {
        ClearWindowIfPending();
        _mergedUsed = 0;
        _meshes.Sweep();
    }

    public void Release(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var entry))
            Raylib.UnloadRenderTexture(entry.gpu);
        _sampling.Remove(texture);
    }

    private RRenderTexture Target(RenderTexture texture)
    {
        texture.Create();
        if (_targets.TryGetValue(texture, out var entry))
        {
            if (entry.generation == texture.Generation)
                return entry.gpu;
            Raylib.UnloadRenderTexture(entry.gpu);
        }
        var gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        _targets[texture] = (gpu, texture.Generation);
        _sampling.Remove(texture);
        // A new target starts transparent rather than with whatever the driver left in it.
        Raylib.BeginTextureMode(gpu);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return gpu;
    }

    private uint TextureId(Texture texture)
    {
        RTexture gpu;
        switch (texture)
        {
            case Texture2D t2:
                gpu = backend.Upload(t2);
                break;
            case RenderTexture rt:
                // Sampling a target while drawing into it is undefined; a texture not drawn yet is created blank.
                if (!_targets.TryGetValue(rt, out var entry) || entry.generation != rt.Generation)
                {
                    if (_inTexture)
                        return backend.Upload(UiDefaults.WhiteTexture).Id;
                    Target(rt);
                    entry = _targets[rt];
                    // Creating it switched targets and back to the window's defaults.
                    if (_pass is { } pass)
                        ApplyPass(pass);
                }
                gpu = entry.gpu.Texture;
                break;
            default:
                return backend.Upload(UiDefaults.WhiteTexture).Id;
        }
        if (!_sampling.TryGetValue(texture, out var version) || version != texture.SamplingVersion + 1)
        {
            Raylib.SetTextureWrap(gpu, texture.Wrap == Rendering.TextureWrap.Repeat ? RTextureWrap.Repeat : RTextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu, texture.Filter == Rendering.TextureFilter.Point ? RTextureFilter.Point : RTextureFilter.Bilinear);
            _sampling[texture] = texture.SamplingVersion + 1;
        }
        return gpu.Id;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _targets.Values)
            Raylib.UnloadRenderTexture(gpu);
        _targets.Clear();
        ReleasePicture();
        _programs.Dispose();
        _meshes.Dispose();
        foreach (var b in _mergedBuffers)
            b.Unload();
        _mergedBuffers.Clear();
        _sampling.Clear();
    }
}
