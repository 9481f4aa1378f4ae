namespace Vornel.Engine.UI.Text;

using Vornel.Engine.Objects;

/// <summary>
/// Square atlas pages filled shelf by shelf, top to bottom; a new page when one is full. Cells are written top row
/// first and stored in the texture's bottom-up rows; the alpha channel holds the distance field.
/// </summary>
internal sealed class GlyphAtlas(string name, int pageSize)
{
    public const int GUTTER = 2;

    private readonly List<Texture2D> _pages = new();
    // Rows (bottom-up) of each page written since its last apply; end 0 when none.
    private readonly List<(int first, int end)> _dirty = new();
    private int _x, _y, _shelfHeight;

    /// <summary>A 1x1 transparent page for glyphs without ink.</summary>
    public static readonly Texture2D Blank = new(1, 1, "Blank Glyph");

    public IReadOnlyList<Texture2D> Pages => _pages;
    public int PageSize => pageSize;

    /// <summary>Copies a cell (alpha values, rows top first) into the atlas; false when it can never fit.</summary>
    public bool Add(ReadOnlySpan<byte> alpha, int width, int height, out Texture2D page, out Rect uv)
    {
        page = Blank;
        uv = default;
        if (width > pageSize || height > pageSize)
            return false;
        if (_pages.Count == 0)
            NewPage();
        if (_x + width > pageSize)
        {
            _y += _shelfHeight + GUTTER;
            _x = 0;
            _shelfHeight = 0;
        }
        if (_y + height > pageSize)
            NewPage();
        page = _pages[^1];
        var pixels = page.Pixels;
        for (var r = 0; r < height; r++)
        {
            var row = (pageSize - 1 - (_y + r)) * pageSize + _x;
            var src = alpha.Slice(r * width, width);
            for (var c = 0; c < width; c++)
                pixels[row + c] = new Color32(255, 255, 255, src[c]);
        }
        var (first, end) = _dirty[^1];
        int low = pageSize - _y - height, high = pageSize - _y;
        _dirty[^1] = end == 0 ? (low, high) : (Math.Min(first, low), Math.Max(end, high));
        var size = (float)pageSize;
        uv = new Rect(_x / size, (pageSize - _y - height) / size, width / size, height / size);
        _x += width + GUTTER;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>Applies the rows of each page written since the last call, so only those are uploaded again.</summary>
    public void ApplyChanges()
    {
        for (var p = 0; p < _pages.Count; p++)
        {
            var (first, end) = _dirty[p];
            if (end == 0)
                continue;
            _pages[p].ApplyRows(first, end - first);
            _dirty[p] = (0, 0);
        }
    }

    private void NewPage()
    {
        var page = new Texture2D(pageSize, pageSize, $"{name} Atlas {_pages.Count}");
        // Transparent white: bilinear sampling at cell edges never pulls in a dark colour.
        Array.Fill(page.Pixels, new Color32(255, 255, 255, 0));
        _pages.Add(page);
        _dirty.Add((0, pageSize));
        _x = 0;
        _y = 0;
        _shelfHeight = 0;
    }
}
