/*
 * Resamples a texture's pixels to a new size and writes them back into the same texture. Bilinear
 * checks its arguments and takes the caller lock. ThreadedScale then fills the shared work fields,
 * splits the target rows into ranges and runs BilinearScale over them on background threads and on
 * the calling thread. The fields must be filled before a worker starts and stay untouched until
 * finishCount reaches the worker count; after that the texture is resized and filled.
 */
using Vornel.Engine;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Rescales a readable texture in place with bilinear sampling, its rows shared out over worker threads. The work
/// fields are shared, so one caller at a time (the lock below keeps a second one waiting).
/// </summary>
public static class TextureScale
{
    public sealed class ThreadData
    {
        public int start;
        public int end;

        public ThreadData(int s, int e)
        {
            start = s;
            end = e;
        }
    }

    private static Color32[]? texColors;
    private static Color32[]? newColors;
    private static int w;
    private static int h;
    private static float ratioX;
    private static float ratioY;
    private static int w2;
    private static int finishCount;
    private static readonly object mutex = new();
    private static readonly object _caller = new();

    /// <summary>How many worker threads a scale may use (the processor count by default).</summary>
    public static int MaxWorkers { get; set; } = Environment.ProcessorCount;

    public static void Bilinear(Texture2D tex, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"cannot scale to {newWidth}x{newHeight}");
        lock (_caller)
            ThreadedScale(tex, newWidth, newHeight);
    }

    private static void ThreadedScale(Texture2D tex, int newWidth, int newHeight)
    {
        texColors = tex.GetPixels();
        newColors = new Color32[newWidth * newHeight];
        // Source step per target pixel, (width - 1) / newWidth: going from 4 to 8 columns gives 3
        // / 8 = 0.375, so target column 7 samples at 2.625. A source one pixel wide divides by
        // zero in float, which gives infinity and then a step of 0, so column 0 is read
        // throughout.
        ratioX = 1f / (newWidth / (float)(tex.Width - 1));
        ratioY = 1f / (newHeight / (float)(tex.Height - 1));
        w = tex.Width;
        h = tex.Height;
        w2 = newWidth;
        // No more workers than rows, so a slice has at least one row, and at least one worker even
        // if MaxWorkers is zero or less.
        var workers = Math.Max(1, Math.Min(MaxWorkers, newHeight));
        var slice = newHeight / workers;
        finishCount = 0;
        if (workers == 1)
        {
            BilinearScale(new ThreadData(0, newHeight));
        }
        else
        {
            for (var i = 0; i < workers - 1; i++)
            {
                var data = new ThreadData(slice * i, slice * (i + 1));
                new Thread(() => BilinearScale(data)) { IsBackground = true }.Start();
            }
            // The calling thread takes the last range with the remainder: 10 rows for 4 workers
            // give slices of 2, and this one covers rows 6 to 9.
            BilinearScale(new ThreadData(slice * (workers - 1), newHeight));
            // The calling thread has counted itself too, hence the full worker count. The loop
            // tests the count again after a wake, since a pulse comes with every finished range.
            lock (mutex)
                while (finishCount < workers)
                    Monitor.Wait(mutex);
        }
        tex.Resize(newWidth, newHeight);
        tex.SetPixels(newColors);
        tex.Apply();
        texColors = null;
        newColors = null;
    }

    private static void BilinearScale(ThreadData data)
    {
        var src = texColors!;
        var dst = newColors!;
        for (var y = data.start; y < data.end; y++)
        {
            var yFloor = (int)MathF.Floor(y * ratioY);
            var y0 = Math.Min(yFloor, h - 1) * w;
            var y1 = Math.Min(yFloor + 1, h - 1) * w;
            var yw = y * w2;
            var yLerp = y * ratioY - yFloor;
            for (var x = 0; x < w2; x++)
            {
                var xFloor = (int)MathF.Floor(x * ratioX);
                var xLerp = x * ratioX - xFloor;
                var x0 = Math.Min(xFloor, w - 1);
                var x1 = Math.Min(xFloor + 1, w - 1);
                var c = ColorLerpUnclamped(
                    ColorLerpUnclamped(Of(src[y0 + x0]), Of(src[y0 + x1]), xLerp),
                    ColorLerpUnclamped(Of(src[y1 + x0]), Of(src[y1 + x1]), xLerp),
                    yLerp);
                dst[yw + x] = new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
            }
        }
        lock (mutex)
        {
            finishCount++;
            Monitor.PulseAll(mutex);
        }
    }

    /// <summary>c1 + (c2 - c1) x value on each of red, green, blue and alpha.</summary>
    public static System.Numerics.Vector4 ColorLerpUnclamped(System.Numerics.Vector4 c1, System.Numerics.Vector4 c2, float value) =>
        c1 + (c2 - c1) * value;

    private static System.Numerics.Vector4 Of(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
