using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>
/// A shader with property values. Materials are compared by reference; an instance copy made for one user is named
/// "{name} (Instance)" so that name tests by prefix still recognise it. The render queue follows the shader unless
/// set; the blend and depth write follow the shader, or the float "_Mode" on shaders with a mode switch.
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string MAIN_TEX = "_MainTex";
    public const string MODE = "_Mode";

    private static int _nextSerial;

    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, Vector4> _textureST;
    private readonly HashSet<string> _keywords;
    private Shader _shader;

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = name ?? shader.Name;
        _vectors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
        _textureST = new(StringComparer.Ordinal);
        _keywords = new(StringComparer.Ordinal);
        Serial = ++_nextSerial;
    }

    /// <summary>A copy with the same name, shader and values.</summary>
    public Material(Material copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        _shader = copy._shader;
        Name = copy.Name;
        _renderQueue = copy._renderQueue;
        Serial = ++_nextSerial;
        _vectors = new(copy._vectors, StringComparer.Ordinal);
        _floats = new(copy._floats, StringComparer.Ordinal);
        _textures = new(copy._textures, StringComparer.Ordinal);
        _textureST = new(copy._textureST, StringComparer.Ordinal);
        _keywords = new(copy._keywords, StringComparer.Ordinal);
    }

    /// <summary>A copy named "{source.Name} (Instance)".</summary>
    public static Material CreateInstance(Material source) => new(source) { Name = source.Name + " (Instance)" };

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    private int _renderQueue = -1;

    /// <summary>Where the material's draws queue; the shader's queue until set (-1 goes back to it).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.State.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>Creation order: a small, stable number for batching keys.</summary>
    public int Serial { get; }

    /// <summary>Drawn as opaque: blending off, writing depth, sorted front to back.</summary>
    public bool IsOpaque => Blend == BlendMode.Opaque;

    public BlendMode Blend =>
        _shader.State.ModeSwitch ? (GetFloat(MODE) >= 1.5f ? BlendMode.Alpha : BlendMode.Opaque) : _shader.State.Blend;

    public bool DepthWrite => _shader.State.ModeSwitch ? Blend == BlendMode.Opaque : _shader.State.DepthWrite;

    private int _variantVersion = -1;
    private int _variant;

    /// <summary>
    /// The compiled variant: bit i for the shader's i-th declared keyword, enabled here or for every material
    /// (<see cref="QualitySettings.GlobalShaderKeywords"/>).
    /// </summary>
    public int Variant
    {
        get
        {
            if (_shader.State.Keywords is not { } declared)
                return 0;
            if (_variantVersion != Version)
            {
                var own = 0;
                for (var i = 0; i < declared.Length; i++)
                    if (_keywords.Contains(declared[i]))
                        own |= 1 << i;
                _variant = own;
                _variantVersion = Version;
            }
            var v = _variant;
            var global = QualitySettings.GlobalShaderKeywords;
            if (global.Count > 0)
                for (var i = 0; i < declared.Length; i++)
                    if (global.Contains(declared[i]))
                        v |= 1 << i;
            return v;
        }
    }

    /// <summary>Bumped on every change, for caches that depend on the values.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(COLOR);
        set => SetColor(COLOR, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MAIN_TEX);
        set => SetTexture(MAIN_TEX, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MAIN_TEX);
        set => SetTextureScale(MAIN_TEX, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MAIN_TEX);
        set => SetTextureOffset(MAIN_TEX, value);
    }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The value set, else the shader's default, else 0.</summary>
    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var v) ? v : _shader.FindProperty(name)?.Default.X ?? 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) =>
        _vectors.TryGetValue(name, out var v) ? v
        : _shader.FindProperty(name)?.Default ?? (name == COLOR ? Vector4.One : Vector4.Zero);

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        _textureST[name] = new Vector4(scale, st.Z, st.W);
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        _textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Scale in xy, offset in zw.</summary>
    public Vector4 GetTextureST(string name) => _textureST.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);

    /// <summary>True when the shader reads the property or a value was set on this material.</summary>
    public bool HasProperty(string name) =>
        name is COLOR or MAIN_TEX || _shader.FindProperty(name) is not null || _floats.ContainsKey(name) ||
        _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => _keywords;

    public override string ToString() => Name;
}
