namespace Vornel.Engine.Rendering;

public enum TextureFormat
{
    Rgba32,
    Argb4444,
}

/// <summary>
/// A texture that cameras draw into. Its device memory exists between <see cref="Create"/> (or the first use) and
/// <see cref="Release"/>; after a release the next use creates it again, blank.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, TextureFormat format = TextureFormat.Rgba32)
        : base("", width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth buffers have 0, 16, 24 or 32 bits.");
        if (!Supports(format))
            throw new NotSupportedException($"Render textures of format {format} are not supported here.");
        DepthBits = depthBits;
        Format = format;
    }

    public int DepthBits { get; }
    public TextureFormat Format { get; }

    /// <summary>Only 32-bit colour is offered; ask before choosing a smaller format.</summary>
    public static bool Supports(TextureFormat format) => format == TextureFormat.Rgba32;

    public bool IsCreated { get; private set; }

    /// <summary>Bumped on each release, so a device drops the memory it holds for an older generation.</summary>
    public int Generation { get; private set; }

    public void Create() => IsCreated = true;

    /// <summary>
    /// A readable copy of what was drawn into the texture, bottom row first like every texture here. Blank when
    /// nothing was drawn yet, and on a backend without pixels.
    /// </summary>
    public Texture2D CopyToImage()
    {
        var image = new Texture2D(Width, Height, Name);
        if (IsCreated)
            RenderDevice.Current?.ReadPixels(this, image);
        return image;
    }

    public void Release()
    {
        if (!IsCreated)
            return;
        IsCreated = false;
        Generation++;
        RenderDevice.Current?.Release(this);
    }
}
