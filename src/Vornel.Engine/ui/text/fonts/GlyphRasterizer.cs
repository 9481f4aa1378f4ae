using Raylib_cs;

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
/// Distance-field glyphs from the native library's CPU-only font-data call (no window needed), in batches.
/// Its field is exact but reaches only two pixels each side of the edge; the cell is widened to
/// <see cref="TextShaders.GRADIENT_SCALE"/> pixels of padding and the field extended there with a Euclidean
/// distance transform, so outlines and underlays can reach further than two pixels.
/// </summary>
internal sealed class GlyphRasterizer
{
    // The native call's fixed field: 4 pixels of padding, edge at 128, 64 levels per pixel.
    private const int NATIVE_PADDING = 4;
    private const float ON_EDGE = 128f;
    private const float PER_PIXEL = 64f;
    private const int EXTRA = (int)TextShaders.GRADIENT_SCALE - NATIVE_PADDING;
    private const int BATCH = 32;
    private const double FAR = 1e20;

    private static bool _nativeMissing;

    private readonly FontFile _file;
    private readonly int _size;
    private readonly float _scale;
    private readonly int _ascentPixels;
    private readonly int[] _batch = new int[BATCH];

    // Scratch, grown as needed; main thread only.
    private static byte[] _cell = [];
    private static double[] _toInside = [], _toOutside = [], _line = [], _z = [];
    private static int[] _v = [];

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
                        infos = Raylib.LoadFontData(data, _file.Data.Length, _size, cps, count, FontType.Sdf);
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
                    var field = new ReadOnlySpan<byte>(info.Image.Data, w * h);
                    // A space comes back as a blank image: no ink, no cell.
                    if (!field.ContainsAnyExceptInRange((byte)0, (byte)(ON_EDGE / 2)))
                    {
                        done(cp, default);
                        continue;
                    }
                    var cell = Extend(field, w, h);
                    var yOffset = info.OffsetY - _ascentPixels;
                    done(cp, new GlyphCell(cell, w + 2 * EXTRA, h + 2 * EXTRA, info.OffsetX - EXTRA, -(yOffset - EXTRA)));
                }
            }
            finally
            {
                if (infos is not null)
                    Raylib.UnloadFontData(infos, count);
            }
        }
    }

    // The native field where it is exact (not saturated), elsewhere the distance to the nearest pixel of the other
    // side less half a pixel, never nearer than the exact band; then 0..255 over +-GRADIENT_SCALE pixels.
    private static ReadOnlySpan<byte> Extend(ReadOnlySpan<byte> field, int w, int h)
    {
        int cw = w + 2 * EXTRA, ch = h + 2 * EXTRA, n = cw * ch;
        Grow(ref _cell, n);
        Grow(ref _toInside, n);
        Grow(ref _toOutside, n);
        var longest = Math.Max(cw, ch);
        Grow(ref _line, longest);
        Grow(ref _z, longest + 1);
        Grow(ref _v, longest);
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var inside = Sample(field, w, h, x - EXTRA, y - EXTRA) >= ON_EDGE;
                _toInside[y * cw + x] = inside ? 0 : FAR;
                _toOutside[y * cw + x] = inside ? FAR : 0;
            }
        Transform(_toInside, cw, ch);
        Transform(_toOutside, cw, ch);
        var spread = TextShaders.GRADIENT_SCALE;
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var i = y * cw + x;
                var v = Sample(field, w, h, x - EXTRA, y - EXTRA);
                float d;
                if (v > 0 && v < 255)
                    d = (v - ON_EDGE) / PER_PIXEL;
                else if (v >= ON_EDGE)
                    d = _toOutside[i] >= FAR ? spread : MathF.Max((float)Math.Sqrt(_toOutside[i]) - 0.5f, (255 - ON_EDGE) / PER_PIXEL);
                else
                    d = _toInside[i] >= FAR ? -spread : -MathF.Max((float)Math.Sqrt(_toInside[i]) - 0.5f, ON_EDGE / PER_PIXEL);
                var a = 0.5f + d / (2 * spread);
                _cell[i] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        return _cell.AsSpan(0, n);
    }

    private static float Sample(ReadOnlySpan<byte> field, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? field[y * w + x] : 0f;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 2)];
    }

    // Squared Euclidean distance to the nearest zero, separably: columns, then rows (lower envelope of parabolas).
    private static void Transform(double[] grid, int w, int h)
    {
        for (var x = 0; x < w; x++)
            Line(grid, x, w, h);
        for (var y = 0; y < h; y++)
            Line(grid, y * w, 1, w);
    }

    // Where the parabolas rooted at p and q cross.
    private static double Meet(double[] f, int p, int q) =>
        (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);

    private static void Line(double[] grid, int start, int stride, int n)
    {
        var f = _line;
        for (var q = 0; q < n; q++)
            f[q] = grid[start + q * stride];
        var v = _v;
        var z = _z;
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, v[k], q);
            while (s <= z[k])
                s = Meet(f, v[--k], q);
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            var p = v[k];
            grid[start + q * stride] = (double)(q - p) * (q - p) + f[p];
        }
    }
}
