namespace Vornel.Engine;

/// <summary>A text file from the content folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, byte[] bytes)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Bytes = bytes;
    }

    public string Path { get; }
    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
    private string? _text;

    public override string ToString() => Path;
}

/// <summary>
/// An image in memory, rows bottom-up (pixel (0, 0) is the lower-left corner), RGBA. Backends upload it on first
/// use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row after row from the bottom; index = y * Width + x.</summary>
    public Color32[] Pixels { get; }

    /// <summary>True for art generated because the content has no such image.</summary>
    public bool IsPlaceholder { get; internal set; }

    /// <summary>Bumped by <see cref="Apply"/> so backends know to upload again.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color32 color) => Pixels[Index(x, y)] = color;

    public void Apply() => Version++;

    private int Index(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height
            ? y * Width + x
            : throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");

    public override string ToString() => Name;
}

/// <summary>A named region of a texture, in pixels.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    public Sprite(string name, Texture2D texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }

    public override string ToString() => Name;
}

/// <summary>A font file; no data means the backend's built-in font.</summary>
public sealed class Font
{
    public Font(string name, byte[]? data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; }
    public byte[]? Data { get; }
    public bool IsBuiltIn => Data is null;

    public static readonly Font BuiltIn = new("Default", null);

    public override string ToString() => Name;
}
