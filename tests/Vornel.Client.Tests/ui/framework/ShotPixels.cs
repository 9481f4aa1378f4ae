using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests;

/// <summary>Pixel counts over a decoded screenshot.</summary>
internal static class ShotPixels
{
    /// <summary>The share of pixels within the screen rectangle (y up, as the cameras and the decoded image have it) that pass the test.</summary>
    public static float Share(Texture2D shot, Vector2 centre, Vector2 half, Func<Color32, bool> test)
    {
        int hits = 0, all = 0;
        for (var y = (int)(centre.Y - half.Y); y <= (int)(centre.Y + half.Y); y++)
        for (var x = (int)(centre.X - half.X); x <= (int)(centre.X + half.X); x++)
        {
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                continue;
            all++;
            if (test(shot.GetPixel(x, y)))
                hits++;
        }
        return all == 0 ? 0 : hits / (float)all;
    }
}
