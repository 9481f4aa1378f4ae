namespace Vornel.Engine;

using Vornel.Engine.Objects;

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
public sealed class Texture2D : Rendering.Texture
{
    public Texture2D(int width, int height, string name = "") : base(name, width, height)
    {
        Pixels = new Color32[width * height];
    }

    /// <summary>Row after row from the bottom; index = y * Width + x.</summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>True for art generated because the content has no such image.</summary>
    public bool IsPlaceholder { get; internal set; }

    /// <summary>Bumped by <see cref="Apply"/> so backends know to upload again.</summary>
    public int Version { get; private set; }

    // The rows each of the last few versions changed, so that a backend can upload only those.
    private const int KEPT_CHANGES = 8;
    private readonly (int first, int end)[] _changedRows = new (int, int)[KEPT_CHANGES];

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color32 color) => Pixels[Index(x, y)] = color;

    public void Apply() => ApplyRows(0, Height);

    /// <summary>
    /// Shows a change confined to <paramref name="count"/> rows from row <paramref name="first"/> (bottom-up):
    /// backends may upload only those.
    /// </summary>
    public void ApplyRows(int first, int count)
    {
        var end = Math.Clamp(first + count, 0, Height);
        first = Math.Clamp(first, 0, end);
        Version++;
        _changedRows[Version % KEPT_CHANGES] = (first, end);
    }

    /// <summary>
    /// The rows changed after version <paramref name="since"/> up to <see cref="Version"/>, as one range; false when
    /// that is no longer known (too many versions ago), so everything is to be taken as changed.
    /// </summary>
    public bool ChangedRowsSince(int since, out int first, out int end)
    {
        first = Height;
        end = 0;
        if (since > Version || Version - since > KEPT_CHANGES)
            return false;
        for (var v = since + 1; v <= Version; v++)
        {
            var (f, e) = _changedRows[v % KEPT_CHANGES];
            first = Math.Min(first, f);
            end = Math.Max(end, e);
        }
        if (end <= first)
            first = end = 0;
        return true;
    }

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels() => (Color32[])Pixels.Clone();

    /// <summary>Sets every pixel (bottom row first); call <see cref="Apply"/> to show them.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != Pixels.Length)
            throw new ArgumentException($"{pixels.Length} pixels for a {Width}x{Height} texture.", nameof(pixels));
        pixels.CopyTo(Pixels);
    }

    /// <summary>Changes the size; the pixels become blank (transparent black). Call <see cref="Apply"/> to show it.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] EncodePng() => UI.ImageDecoder.EncodePng(this);

    private int Index(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height
            ? y * Width + x
            : throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
}

/// <summary>
/// A named region of a texture, in pixels. <see cref="Border"/> (left, bottom, right, top, in pixels) marks the
/// edges that a sliced image keeps unstretched; <see cref="Pivot"/> is a fraction of the region.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect)
        : this(name, texture, rect, System.Numerics.Vector4.Zero, new System.Numerics.Vector2(0.5f, 0.5f)) { }

    public Sprite(string name, Texture2D texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public Sprite(string name, Texture2D texture, Rect rect, System.Numerics.Vector4 border, System.Numerics.Vector2 pivot,
        float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public System.Numerics.Vector4 Border { get; }
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public override string ToString() => Name;
}

/// <summary>
/// The engine's font: a font file, or none for the backend's built-in font. <see cref="Asset"/> is the same file
/// as a text font asset (named like the font), made on first use.
/// </summary>
public sealed class Font
{
    private UI.Text.FontAsset? _asset;

    /// <summary>Reads the data as a font file (InvalidDataException naming the font when it is not one).</summary>
    public Font(string name, byte[]? data)
        : this(name, data is null ? null : UI.Text.FontFile.FromBytes(name, data)) { }

    public Font(UI.Text.FontFile file) : this(file.Name, file) { }

    private Font(string name, UI.Text.FontFile? file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }
    public UI.Text.FontFile? File { get; }
    public byte[]? Data => File?.Data;
    public bool IsBuiltIn => File is null;

    /// <summary>Null for the built-in font.</summary>
    public UI.Text.FontAsset? Asset => File is null ? null : _asset ??= UI.Text.FontAsset.Create(Name, File);

    public static readonly Font BuiltIn = new("Default", (UI.Text.FontFile?)null);

    public override string ToString() => Name;
}

/// <summary>
/// Makes images for paths the content does not have (<see cref="Assets.RegisterImageGenerator"/>): at once for a
/// load, or over frames for an asynchronous load (the image of a render, say).
/// </summary>
public interface IImageGenerator
{
    /// <summary>The image now; null leaves the path to the placeholder art.</summary>
    Texture2D? Generate(string path);

    /// <summary>
    /// Starts making the image and calls <paramref name="done"/> on the main thread once it exists (null: none),
    /// at the end of a frame or later; false when it has no slower form (the load then uses <see cref="Generate"/>).
    /// </summary>
    bool BeginGenerate(string path, Action<Texture2D?> done) => false;
}
