using Raylib_cs;
using Vornel.Engine.Core;

namespace Vornel.Engine.UI.Text;

/// <summary>A glyph's field cell: alpha rows top first, and its top-left corner from the pen in pixels, y up.</summary>
internal readonly ref struct GlyphCell(ReadOnlySpan<byte> alpha, int width, int height, int left, int top)
{
    public ReadOnlySpan<byte> Alpha { get; } = alpha;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Left { get; } = left;
    public int Top { get; } = top;
}

internal delegate void GlyphCellHandler(int codepoint, GlyphCell cell);

/// <summary>
/// Distance-field glyphs, in batches, from the antialiased bitmaps of the native library's CPU-only font-data call
/// (no window needed, the same on every backend). The library's own distance fields cost several milliseconds a
/// glyph for Hangul and CJK and reach only two pixels from the edge; the field is built here instead, with
/// <see cref="TextShaders.GRADIENT_SCALE"/> pixels of padding so that outlines and underlays can reach that far.
/// </summary>
internal sealed class GlyphRasterizer
{
    private const int PAD = (int)TextShaders.GRADIENT_SCALE;
    private const int BATCH = 32;

    private static bool _nativeMissing;

    private readonly FontFile _file;
    private readonly int _size;
    private readonly float _scale;
    private readonly int _ascentPixels;
    private readonly int[] _batch = new int[BATCH];

    // Scratch, grown as needed; main thread only.
    private static byte[] _cell = [];
    private static float[] _ex = [], _ey = [], _d2 = [], _coverage = [];

    public GlyphRasterizer(FontFile file, int size)
    {
        _file = file;
        _size = size;
        // The native call scales so that ascender - descender spans the size, and shifts offsets by the
        // truncated scaled ascender; the same float arithmetic undoes that exactly.
        _scale = size / (float)(file.AscenderUnits - file.DescenderUnits);
        _ascentPixels = (int)(file.AscenderUnits * _scale);
        PixelsPerEm = _scale * file.UnitsPerEm;
    }

    public float PixelsPerEm { get; }

    public unsafe void Rasterize(ReadOnlySpan<int> codepoints, GlyphCellHandler done)
    {
        for (var start = 0; start < codepoints.Length; start += BATCH)
        {
            var count = Math.Min(BATCH, codepoints.Length - start);
            codepoints.Slice(start, count).CopyTo(_batch);
            GlyphInfo* infos = null;
            if (!_nativeMissing)
            {
                try
                {
                    fixed (byte* data = _file.Data)
                    fixed (int* cps = _batch)
                        infos = Raylib.LoadFontData(data, _file.Data.Length, _size, cps, count, FontType.Default);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    _nativeMissing = true;
                    EngineLog.Log(LogType.Error, $"Glyphs cannot be rasterised (native library unavailable): {e.Message}");
                }
                if (infos is null && !_nativeMissing)
                    EngineLog.Log(LogType.Warning, $"Font \"{_file.Name}\": {count} glyphs could not be rasterised.");
            }
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var cp = _batch[i];
                    if (infos is null || infos[i].Image.Data is null || infos[i].Image.Width <= 0 || infos[i].Image.Height <= 0)
                    {
                        done(cp, default);
                        continue;
                    }
                    ref readonly var info = ref infos[i];
                    var w = info.Image.Width;
                    var h = info.Image.Height;
                    var coverage = new ReadOnlySpan<byte>(info.Image.Data, w * h);
                    // A space comes back as a blank image: no ink, no cell.
                    if (!coverage.ContainsAnyExceptInRange((byte)0, (byte)63))
                    {
                        done(cp, default);
                        continue;
                    }
                    var yOffset = info.OffsetY - _ascentPixels;
                    var cell = DistanceField(coverage, w, h);
                    done(cp, new GlyphCell(cell, w + 2 * PAD, h + 2 * PAD, info.OffsetX - PAD, -(yOffset - PAD)));
                }
            }
            finally
            {
                if (infos is not null)
                    Raylib.UnloadFontData(infos, count);
            }
        }
    }

    // From an antialiased coverage bitmap: each partly covered pixel places the edge along the coverage gradient
    // (coverage 0.5 at the edge); the nearest such edge point is then carried to every pixel in two raster passes.
    private static ReadOnlySpan<byte> DistanceField(ReadOnlySpan<byte> bitmap, int w, int h)
    {
        int cw = w + 2 * PAD, ch = h + 2 * PAD, n = cw * ch;
        Grow(ref _cell, n);
        Grow(ref _ex, n);
        Grow(ref _ey, n);
        Grow(ref _d2, n);
        Grow(ref _coverage, n);
        var ex = _ex;
        var ey = _ey;
        var d2 = _d2;
        var cov = _coverage;
        Array.Clear(cov, 0, n);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                cov[(y + PAD) * cw + x + PAD] = bitmap[y * w + x] * (1f / 255f);
        float C(int x, int y) => (uint)x < (uint)cw && (uint)y < (uint)ch ? cov[y * cw + x] : 0f;
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var i = y * cw + x;
                d2[i] = float.MaxValue;
                var c = cov[i];
                if (c > 0f && c < 1f)
                {
                    var gx = C(x + 1, y - 1) + 2 * C(x + 1, y) + C(x + 1, y + 1)
                        - C(x - 1, y - 1) - 2 * C(x - 1, y) - C(x - 1, y + 1);
                    var gy = C(x - 1, y + 1) + 2 * C(x, y + 1) + C(x + 1, y + 1)
                        - C(x - 1, y - 1) - 2 * C(x, y - 1) - C(x + 1, y - 1);
                    var len = MathF.Sqrt(gx * gx + gy * gy);
                    var o = c - 0.5f;
                    if (len > 1e-4f)
                    {
                        ex[i] = x - gx / len * o;
                        ey[i] = y - gy / len * o;
                    }
                    else
                    {
                        ex[i] = x;
                        ey[i] = y;
                    }
                    d2[i] = o * o;
                    continue;
                }
                // A hard edge between whole pixels lies half way between their centres.
                var inside = c >= 0.5f;
                if ((C(x + 1, y) >= 0.5f) != inside && C(x + 1, y) is 0f or 1f)
                    Seed(i, x + 0.5f, y, 0.25f);
                if ((C(x - 1, y) >= 0.5f) != inside && C(x - 1, y) is 0f or 1f)
                    Seed(i, x - 0.5f, y, 0.25f);
                if ((C(x, y + 1) >= 0.5f) != inside && C(x, y + 1) is 0f or 1f)
                    Seed(i, x, y + 0.5f, 0.25f);
                if ((C(x, y - 1) >= 0.5f) != inside && C(x, y - 1) is 0f or 1f)
                    Seed(i, x, y - 0.5f, 0.25f);
            }
        void Seed(int i, float x, float y, float dd)
        {
            if (dd >= d2[i])
                return;
            ex[i] = x;
            ey[i] = y;
            d2[i] = dd;
        }
        void Take(int i, int j, int x, int y)
        {
            if (d2[j] == float.MaxValue)
                return;
            float dx = x - ex[j], dy = y - ey[j];
            var dd = dx * dx + dy * dy;
            if (dd < d2[i])
            {
                ex[i] = ex[j];
                ey[i] = ey[j];
                d2[i] = dd;
            }
        }
        for (var y = 0; y < ch; y++)
        {
            for (var x = 0; x < cw; x++)
            {
                var i = y * cw + x;
                if (x > 0) Take(i, i - 1, x, y);
                if (y > 0)
                {
                    if (x > 0) Take(i, i - cw - 1, x, y);
                    Take(i, i - cw, x, y);
                    if (x < cw - 1) Take(i, i - cw + 1, x, y);
                }
            }
            for (var x = cw - 2; x >= 0; x--)
                Take(y * cw + x, y * cw + x + 1, x, y);
        }
        for (var y = ch - 1; y >= 0; y--)
        {
            for (var x = cw - 1; x >= 0; x--)
            {
                var i = y * cw + x;
                if (x < cw - 1) Take(i, i + 1, x, y);
                if (y < ch - 1)
                {
                    if (x < cw - 1) Take(i, i + cw + 1, x, y);
                    Take(i, i + cw, x, y);
                    if (x > 0) Take(i, i + cw - 1, x, y);
                }
            }
            for (var x = 1; x < cw; x++)
                Take(y * cw + x, y * cw + x - 1, x, y);
        }
        var spread = TextShaders.GRADIENT_SCALE;
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var i = y * cw + x;
                var d = d2[i] == float.MaxValue ? spread : MathF.Sqrt(d2[i]);
                if (cov[i] < 0.5f)
                    d = -d;
                _cell[i] = (byte)Math.Clamp((int)MathF.Round((0.5f + d / (2 * spread)) * 255f), 0, 255);
            }
        return _cell.AsSpan(0, n);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 2)];
    }
}
