namespace Vornel.Engine;

/// <summary>Decodes image files (PNG, JPEG, BMP, TGA) on the CPU; needs no window.</summary>
public static class ImageCodec
{
    /// <summary>The decoded image, or null when the bytes are not a readable image of that kind.</summary>
    public static unsafe Texture2D? Decode(byte[] data, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            return null;
        var image = Raylib_cs.Raylib.LoadImageFromMemory(extension, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            if (colors == null)
                return null;
            try
            {
                var texture = new Texture2D(image.Width, image.Height, name);
                var w = image.Width;
                var h = image.Height;
                // Files store the top row first; textures keep the bottom row first.
                for (var y = 0; y < h; y++)
                {
                    var src = colors + (h - 1 - y) * w;
                    for (var x = 0; x < w; x++)
                        texture.Pixels[y * w + x] = new Color32(src[x].R, src[x].G, src[x].B, src[x].A);
                }
                return texture;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
