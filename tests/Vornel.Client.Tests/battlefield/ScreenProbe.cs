using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;

namespace Vornel.Tests.Battlefield;

/// <summary>Looks at a screenshot where a camera says a world point is drawn.</summary>
internal readonly struct ScreenProbe(Camera camera, Texture2D image, int width, int height)
{
    /// <summary>True when a pixel within <paramref name="radius"/> of the point's place passes the test; false behind the camera.</summary>
    public bool Near(Vector3 world, int radius, Func<Color32, bool> test)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0)
            return false;
        float sx = image.Width / (float)width, sy = image.Height / (float)height;
        int cx = (int)(s.X * sx), cy = (int)(s.Y * sy);
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && test(image.GetPixel(x, y)))
                    return true;
            }
        return false;
    }
}
