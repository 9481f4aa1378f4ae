namespace Vornel.Engine.Rendering;

public enum TextureWrap
{
    Clamp,
    Repeat,
}

public enum TextureFilter
{
    Bilinear,
    Point,
}

/// <summary>Anything a material or a graphic can sample: an image in memory or a render texture.</summary>
public abstract class Texture
{
    private TextureWrap _wrap;
    private TextureFilter _filter;

    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }
    public int Width { get; private protected set; }
    public int Height { get; private protected set; }

    /// <summary>Repeat makes texture coordinates outside 0..1 tile (scaled main textures, tiled images).</summary>
    public TextureWrap Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value)
                return;
            _wrap = value;
            SamplingVersion++;
        }
    }

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter == value)
                return;
            _filter = value;
            SamplingVersion++;
        }
    }

    /// <summary>Bumped when wrap or filter change, so backends set them again.</summary>
    public int SamplingVersion { get; private set; }

    public override string ToString() => Name;
}
