using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel.Desktop.Tests;

/// <summary>Pixel checks of a window screenshot, in the 1280 by 720 window's coordinates from its top left.</summary>
public static class ShotPixels
{
    public const int W = 1280, H = 720;

    public static Texture2D Load(string path)
    {
        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(path), out var image), $"{path} is not a picture");
        return image!;
    }

    public static Color32 At(Texture2D image, int x, int yFromTop) =>
        image.GetPixel((int)(x * image.Width / (float)W), (int)((H - 1 - yFromTop) * image.Height / (float)H));

    /// <summary>A colour laid over another at an opacity.</summary>
    public static Color Over(Color top, float alpha, Color below) =>
        new(top.R * alpha + below.R * (1 - alpha), top.G * alpha + below.G * (1 - alpha), top.B * alpha + below.B * (1 - alpha));

    /// <summary>Adds a failure when a channel of the pixel is further than the tolerance from the expected colour.</summary>
    public static void Near(string what, Color expected, Color32 actual, List<string> failures, int tolerance = 30)
    {
        var e = new Color32((byte)(expected.R * 255), (byte)(expected.G * 255), (byte)(expected.B * 255));
        if (Math.Abs(e.R - actual.R) > tolerance || Math.Abs(e.G - actual.G) > tolerance || Math.Abs(e.B - actual.B) > tolerance)
            failures.Add($"{what}: expected about {e}, got {actual}");
    }
}
