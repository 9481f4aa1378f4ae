namespace Vornel.Engine.Rendering;

public enum ShaderPropertyKind
{
    Float,
    Vector,
    Texture,
}

/// <summary>A uniform a shader reads, with the value a material that never set it passes.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, System.Numerics.Vector4 Default);

/// <summary>
/// A named GLSL 330 program. Vertex inputs are <c>vertexPosition</c>, <c>vertexTexCoord</c> and <c>vertexColor</c>;
/// every program gets <c>mvp</c>, <c>texture0</c> (the main texture), <c>_Color</c> and <c>_MainTex_ST</c> (scale in
/// xy, offset in zw) and <c>_FlipV</c> (1 when the texture's rows are stored top first), and whatever
/// <see cref="Properties"/> lists.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    static Shader() => BuiltInShaders.RegisterAll();

    private readonly ShaderProperty[] _properties;

    private Shader(string name, string vertex, string fragment, ShaderProperty[] properties)
    {
        _properties = properties;
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        Properties = properties;
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }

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
    public static Shader Register(string name, string vertexSource, string fragmentSource, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = new Shader(name, vertexSource, fragmentSource, properties);
        _byName[name] = shader;
        return shader;
    }

    public override string ToString() => Name;
}
