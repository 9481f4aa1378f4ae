using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vornel.Engine.Rendering;
using Vornel.Engine.Core;
using RShader = Raylib_cs.Shader;
using Shader = Vornel.Engine.Rendering.Shader;
using Material = Vornel.Engine.Rendering.Material;

namespace Vornel.Engine.Backends;

/// <summary>One compiled variant of an engine shader, with the uniform locations the draws set.</summary>
internal sealed class RaylibProgram
{
    public readonly RShader Shader;
    public readonly bool Valid;
    public readonly int Mvp, Model, NormalMatrix, Color, MainTexST, FlipV, Texture0;
    public readonly int LightDir, LightColor, Ambient, CameraPos, PointCount, PointLights, PointColors;
    /// <summary>Aligned with the shader's property list.</summary>
    public readonly int[] Properties;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    // What the mesh draws last sent to this program in the camera pass numbered CachedPass (uniforms stay with
    // their program): an equal draw sends none of it again.
    public int CachedPass = -1;
    public bool HasLights;
    public LightSet CachedLights;
    public Material? CachedMaterial;
    public int CachedMaterialVersion;
    public PropertyBlock? CachedBlock;
    public int CachedBlockVersion;
    public bool CachedFlipV;

    /// <summary>Forgets what was sent (the quad path sets values of its own).</summary>
    public void ForgetCached() => CachedPass = -1;

    public unsafe RaylibProgram(Shader shader, int variant)
    {
        Shader = Raylib.LoadShaderFromMemory(shader.WithKeywords(shader.VertexSource, variant),
            shader.WithKeywords(shader.FragmentSource, variant));
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            EngineLog.Log(LogType.Error, $"Shader \"{shader.Name}\" did not compile; drawing with the default program.");
        Mvp = Find("mvp");
        Model = Find("matModel");
        NormalMatrix = Find("matNormal");
        Color = Find(Material.COLOR);
        MainTexST = Find("_MainTex_ST");
        FlipV = Find("_FlipV");
        Texture0 = Find("texture0");
        LightDir = Find("_LightDir");
        LightColor = Find("_LightColor");
        Ambient = Find("_Ambient");
        CameraPos = Find("_CameraPos");
        PointCount = Find("_PointLightCount");
        PointLights = Find("_PointLights");
        PointColors = Find("_PointLightColors");
        var props = shader.PropertySpan;
        Properties = new int[props.Length];
        for (var i = 0; i < props.Length; i++)
            Properties[i] = Find(props[i].Name);
    }

    /// <summary>The location of a uniform (-1 when the program has none), looked up once.</summary>
    public int Find(string name)
    {
        if (_byName.TryGetValue(name, out var loc))
            return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        _byName[name] = loc;
        return loc;
    }

    public void Unload()
    {
        if (Valid)
            Raylib.UnloadShader(Shader);
    }

    public static unsafe void SetFloat(int loc, float v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static unsafe void SetInt(int loc, int v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static unsafe void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static unsafe void SetVec4Array(int loc, ReadOnlySpan<Vector4> v)
    {
        if (loc < 0 || v.IsEmpty)
            return;
        fixed (Vector4* p = v)
            Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    /// <summary>A row-vector matrix as the column-vector matrix GLSL multiplies with.</summary>
    public static void SetMatrix(int loc, in Matrix4x4 rowVectors)
    {
        if (loc >= 0)
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectors));
    }
}

/// <summary>The programs of every shader variant drawn so far.</summary>
internal sealed class RaylibProgramCache : IDisposable
{
    private readonly Dictionary<(Shader, int), RaylibProgram> _programs = new();

    public RaylibProgram Get(Shader shader, int variant)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_programs, (shader, variant), out var exists);
        if (!exists)
            slot = new RaylibProgram(shader, variant);
        return slot!;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            p.Unload();
        _programs.Clear();
    }
}
