using System.Numerics;
using Raylib_cs;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;
using RTextureWrap = Raylib_cs.TextureWrap;
using RTextureFilter = Raylib_cs.TextureFilter;
using Shader = Vornel.Engine.Rendering.Shader;
using Material = Vornel.Engine.Rendering.Material;
using Texture2D = Vornel.Engine.Texture2D;

namespace Vornel.Engine;

/// <summary>
/// Executes camera passes with the engine's own GLSL programs: one flush of Raylib's batch per engine batch, the
/// camera's view-projection as the projection matrix, scissor in target pixels (GL's bottom-up, like ours).
/// </summary>
internal sealed class RaylibRenderDevice(RaylibBackend backend) : IRenderDevice, IDisposable
{
    private readonly Dictionary<Shader, (RShader shader, Dictionary<string, int> locations)> _shaders = new();
    private readonly Dictionary<RenderTexture, (RRenderTexture gpu, int generation)> _targets = new();
    private readonly Dictionary<Texture, int> _sampling = new();
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelview;
    private bool _inTexture;

    /// <summary>Raylib's batch holds this many quads; longer runs go in several flushes.</summary>
    private const int QUADS_PER_FLUSH = 2048;

    public void BeginCamera(in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(Target(target));
            _inTexture = true;
        }
        var v = pass.Viewport;
        Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
        if (pass.Clear == CameraClear.SolidColor)
        {
            // Only the viewport: cameras sharing a target (slots of one texture) must not wipe each other.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
            var c = pass.Background.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }
        // Raylib multiplies column vectors; the engine's matrices are for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public unsafe void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor)
    {
        if (vertices.Length < 4)
            return;
        Rlgl.DrawRenderBatchActive();
        if (scissor is { } s)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
        }
        var (shader, locations) = Program(material.Shader);
        Raylib.BeginShaderMode(shader);
        SetUniforms(shader, locations, material, texture is Texture2D);
        var id = TextureId(texture);
        for (var first = 0; first < vertices.Length - 3; first += QUADS_PER_FLUSH * 4)
        {
            var count = Math.Min(QUADS_PER_FLUSH * 4, vertices.Length - first) & ~3;
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = first; i < first + count; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        if (scissor is not null)
            Rlgl.DisableScissorTest();
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (_inTexture)
        {
            Raylib.EndTextureMode();
            _inTexture = false;
        }
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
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
                    var wasInTexture = _inTexture;
                    if (wasInTexture)
                        return backend.Upload(UiDefaults.WhiteTexture).Id;
                    Target(rt);
                    entry = _targets[rt];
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

    private (RShader, Dictionary<string, int>) Program(Shader shader)
    {
        if (_shaders.TryGetValue(shader, out var entry))
            return entry;
        var program = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (!Raylib.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault())
            EngineLog.Log(LogType.Error, $"Shader \"{shader.Name}\" did not compile; drawing with the default program.");
        entry = (program, new Dictionary<string, int>(StringComparer.Ordinal));
        _shaders[shader] = entry;
        return entry;
    }

    private static int Location(RShader shader, Dictionary<string, int> locations, string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    private static unsafe void SetUniforms(RShader shader, Dictionary<string, int> locations, Material material, bool flipV)
    {
        void Vec4(string name, Vector4 v)
        {
            var loc = Location(shader, locations, name);
            if (loc >= 0)
                Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
        }
        void Float(string name, float f)
        {
            var loc = Location(shader, locations, name);
            if (loc >= 0)
                Raylib.SetShaderValue(shader, loc, &f, ShaderUniformDataType.Float);
        }
        Vec4(Material.COLOR, material.GetVector(Material.COLOR));
        Vec4("_MainTex_ST", material.GetTextureST(Material.MAIN_TEX));
        Float("_FlipV", flipV ? 1f : 0f);
        foreach (var p in material.Shader.Properties)
        {
            switch (p.Kind)
            {
                case ShaderPropertyKind.Float:
                    Float(p.Name, material.GetFloat(p.Name));
                    break;
                case ShaderPropertyKind.Vector:
                    Vec4(p.Name, material.GetVector(p.Name));
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _targets.Values)
            Raylib.UnloadRenderTexture(gpu);
        _targets.Clear();
        foreach (var (shader, _) in _shaders.Values)
            if (shader.Id != Rlgl.GetShaderIdDefault())
                Raylib.UnloadShader(shader);
        _shaders.Clear();
        _sampling.Clear();
    }
}
