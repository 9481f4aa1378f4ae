namespace Vornel.Engine.Rendering;

public enum ShaderPropertyKind
{
    Float,
    Vector,
    Texture,
}

/// <summary>A uniform a shader reads, with the value a material that never set it passes.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, System.Numerics.Vector4 Default);

public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>
/// How a shader's draws are blended, depth-tested and culled, where they queue, and which keywords select its
/// compiled variants. A shader with a mode switch reads the float "_Mode" of each material: 0 and 1 draw opaque
/// (writing depth), 2 and 3 alpha-blended (not writing depth).
/// </summary>
public sealed record ShaderState(
    int RenderQueue = RenderQueues.GEOMETRY,
    BlendMode Blend = BlendMode.Opaque,
    bool DepthWrite = true,
    bool DepthTest = true,
    bool CullBackFaces = true,
    string[]? Keywords = null,
    bool ModeSwitch = false)
{
    /// <summary>What UI programs use: drawn in the transparent queue, blended, no depth write, both faces.</summary>
    public static readonly ShaderState Ui = new(RenderQueues.TRANSPARENT, BlendMode.Alpha, DepthWrite: false, CullBackFaces: false);

    public static readonly ShaderState Opaque = new();

    public static readonly ShaderState Transparent = new(RenderQueues.TRANSPARENT, BlendMode.Alpha, DepthWrite: false);
}

/// <summary>Render queue values: opaque draws up to <see cref="LAST_OPAQUE"/> sort front to back, the rest back to front.</summary>
public static class RenderQueues
{
    public const int BACKGROUND = 1000;
    public const int GEOMETRY = 2000;
    public const int LAST_OPAQUE = 2500;
    public const int TRANSPARENT = 3000;
    public const int OVERLAY = 4000;
}

/// <summary>
/// A named GLSL 330 program. Vertex inputs are <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>
/// and <c>vertexColor</c>; every program gets <c>mvp</c>, <c>matModel</c> and <c>matNormal</c> (identity for UI
/// quads, which are already in world space), <c>texture0</c> (the main texture), <c>_Color</c> and
/// <c>_MainTex_ST</c> (scale in xy, offset in zw) and <c>_FlipV</c> (1 when the texture's rows are stored top
/// first), the lights (<see cref="Lighting"/>), and whatever <see cref="Properties"/> lists. Texture properties
/// bind to the units after the main texture, in the order listed. A keyword the state declares is compiled in
/// as a <c>#define</c> when a material enables it.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    static Shader() => BuiltInShaders.RegisterAll();

    private readonly ShaderProperty[] _properties;

    private static int _nextSerial;

    private Shader(string name, string vertex, string fragment, ShaderState state, ShaderProperty[] properties)
    {
        _properties = properties;
        State = state;
        Serial = ++_nextSerial;
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        Properties = properties;
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }
    public ShaderState State { get; }

    /// <summary>Registration order: a small, stable number for batching keys.</summary>
    public int Serial { get; }

    /// <summary>The source with the keywords of <paramref name="variant"/> defined after the version line.</summary>
    public string WithKeywords(string source, int variant)
    {
        if (variant == 0 || State.Keywords is not { } keywords)
            return source;
        var defines = new System.Text.StringBuilder();
        for (var i = 0; i < keywords.Length; i++)
            if ((variant & (1 << i)) != 0)
                defines.Append("#define ").Append(keywords[i]).Append('\n');
        var end = source.IndexOf('\n');
        return end < 0 ? source + "\n" + defines : source[..(end + 1)] + defines + source[(end + 1)..];
    }

    /// <summary>The same as <see cref="Properties"/>, for loops that must not allocate.</summary>
    public ReadOnlySpan<ShaderProperty> PropertySpan => _properties;

    public ShaderProperty? FindProperty(string name)
    {
        foreach (var p in _properties)
            if (p.Name == name)
                return p;
        return null;
    }

    /// <summary>Null for a name no shader has.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>Adds (or replaces) the program registered under <paramref name="name"/>.</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, params ShaderProperty[] properties) =>
        Register(name, vertexSource, fragmentSource, ShaderState.Ui, properties);

    public static Shader Register(string name, string vertexSource, string fragmentSource, ShaderState state,
        params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(state);
        if (state.Keywords is { Length: > 16 })
            throw new ArgumentException("A shader declares at most 16 keywords.", nameof(state));
        var shader = new Shader(name, vertexSource, fragmentSource, state, properties);
        _byName[name] = shader;
        return shader;
    }

    public override string ToString() => Name;
}
