namespace Vornel.Engine.UI;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;

/// <summary>
/// Sprites loaded together and found by name or by index (index order is the order given). Aliases are extra
/// names for an entry. A sheet at a content path is a JSON file "{path}.json" naming its image and its frames:
/// <c>{"image": "SpriteAssets/Icons.png", "sprites": [{"name": "Gem", "x": 0, "y": 0, "w": 32, "h": 32,
/// "border": [l, b, r, t], "aliases": ["Timer"]}]}</c>, with rectangles in pixels from the image's lower-left corner.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public SpriteSheet(string name, IEnumerable<Sprite> sprites, IEnumerable<(string alias, string target)>? aliases = null)
    {
        Name = name;
        _sprites = sprites.ToArray();
        for (var i = 0; i < _sprites.Length; i++)
            _byName.TryAdd(_sprites[i].Name, i);
        if (aliases is null)
            return;
        foreach (var (alias, target) in aliases)
            if (_byName.TryGetValue(target, out var i))
                _byName.TryAdd(alias, i);
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Null for a name the sheet lacks.</summary>
    public Sprite? Find(string name) => _byName.TryGetValue(name, out var i) ? _sprites[i] : null;

    public int IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    public Sprite? At(int index) => (uint)index < (uint)_sprites.Length ? _sprites[index] : null;

    private static readonly Dictionary<string, SpriteSheet?> _loaded = new(StringComparer.Ordinal);

    /// <summary>The sheet described at "{path}.json" (cached), or null when there is none or it is malformed.</summary>
    public static SpriteSheet? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = AssetPath.WithoutExtension(AssetPath.Normalize(path));
        if (_loaded.TryGetValue(path, out var cached))
            return cached;
        SpriteSheet? sheet = null;
        try { sheet = Parse(path, Assets.LoadJsonObject(path + ".json")); }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException or OverflowException)
        {
            EngineLog.Log(LogType.Warning, $"Sprite sheet \"{path}\" is malformed: {e.Message}");
        }
        _loaded[path] = sheet;
        return sheet;
    }

    private static SpriteSheet? Parse(string path, Dictionary<string, object?>? json)
    {
        if (json is null || json.GetValueOrDefault("image") is not string imagePath ||
            json.GetValueOrDefault("sprites") is not List<object?> frames)
            return null;
        var texture = Assets.Load<Texture2D>(imagePath)!;
        var sprites = new List<Sprite>();
        var aliases = new List<(string, string)>();
        foreach (var f in frames)
        {
            if (f is not Dictionary<string, object?> d || d.GetValueOrDefault("name") is not string name)
                continue;
            float N(string k) => d.GetValueOrDefault(k) switch { long l => l, double x => (float)x, _ => 0f };
            var rect = new Rect(N("x"), N("y"), N("w"), N("h"));
            if (rect.Width <= 0 || rect.Height <= 0)
                rect = new Rect(0, 0, texture.Width, texture.Height);
            var border = System.Numerics.Vector4.Zero;
            if (d.GetValueOrDefault("border") is List<object?> { Count: 4 } b)
                border = new System.Numerics.Vector4(F(b[0]), F(b[1]), F(b[2]), F(b[3]));
            sprites.Add(new Sprite(name, texture, rect, border, new System.Numerics.Vector2(0.5f, 0.5f)));
            if (d.GetValueOrDefault("aliases") is List<object?> al)
                foreach (var a in al)
                    if (a is string s)
                        aliases.Add((s, name));
        }
        return new SpriteSheet(System.IO.Path.GetFileName(path), sprites, aliases);
    }

    private static float F(object? v) => v switch { long l => l, double x => (float)x, _ => 0f };

    /// <summary>Forgets loaded sheets (with <see cref="Assets.ClearCache"/>).</summary>
    public static void ClearCache() => _loaded.Clear();
}
