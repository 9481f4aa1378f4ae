namespace Vornel.Engine;

/// <summary>Decodes image files on the CPU in managed code (<see cref="UI.ImageDecoder"/>); needs no window.</summary>
public static class ImageCodec
{
    /// <summary>
    /// The decoded image, or null when the bytes are not a readable image. The format is read from the bytes;
    /// <paramref name="extension"/> is kept for callers and not trusted.
    /// </summary>
    public static Texture2D? Decode(byte[] data, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        return UI.ImageDecoder.TryDecode(data, out var texture, name) ? texture : null;
    }
}
