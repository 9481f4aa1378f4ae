using StbImageSharp;
using StbImageWriteSharp;

namespace Vornel.Engine.UI;

/// <summary>
/// Decodes images in managed code, so every backend reads the same bytes the same way, and a malformed download
/// fails cleanly. The format is found from the bytes (PNG, JPEG, GIF, BMP, TGA, PSD), whatever a file name says.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger images are refused rather than decoded.</summary>
    public const int MAX_SIDE = 8192;

    /// <summary>False (and a null texture) when the bytes are not a readable image.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Texture2D? texture, string name = "") =>
        TryDecode(bytes.ToArray(), out texture, name);

    /// <inheritdoc cref="TryDecode(ReadOnlySpan{byte}, out Texture2D?, string)"/>
    public static bool TryDecode(byte[] bytes, out Texture2D? texture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        texture = null;
        if (bytes.Length < 4)
            return false;
        ImageResult image;
        try
        {
            // Read the header first: a tiny file may claim a huge size.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info || info.Width <= 0 || info.Height <= 0 ||
                    info.Width > MAX_SIDE || info.Height > MAX_SIDE)
                    return false;
            }
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return false;
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null ||
            image.Data.Length < image.Width * image.Height * 4)
            return false;
        int w = image.Width, h = image.Height;
        var result = new Texture2D(w, h, name);
        var data = image.Data;
        // Files store the top row first; textures keep the bottom row first.
        for (var y = 0; y < h; y++)
        {
            var src = (h - 1 - y) * w * 4;
            var dst = y * w;
            for (var x = 0; x < w; x++, src += 4)
                result.Pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        texture = result;
        return true;
    }

    /// <summary>The texture as a PNG file (RGBA, top row first as the format wants).</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var dst = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++, dst += 4)
            {
                var c = texture.Pixels[y * w + x];
                rgba[dst] = c.R;
                rgba[dst + 1] = c.G;
                rgba[dst + 2] = c.B;
                rgba[dst + 3] = c.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
