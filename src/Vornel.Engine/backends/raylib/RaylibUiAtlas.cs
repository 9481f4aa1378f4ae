using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.Backends;

/// <summary>
/// Small UI images copied into shared pages, so that runs of widgets with different sprites sample one texture
/// and draw in one call: each texture switch is a state change for the GL driver, and with a software rasteriser a
/// costly one. A copy is framed by its own edge pixels, so that bilinear sampling at its border reads what clamping
/// to the edge of the image alone would; a texture that changes is copied again into its place.
/// </summary>
internal sealed class RaylibUiAtlas
{
    public const int PAGE_SIZE = 1024;
    /// <summary>Larger images keep their own texture.</summary>
    public const int MAX_IMAGE_SIZE = 128;
    public const int MAX_PAGES = 4;
    private const int PAD = 2;

    /// <summary>Where an image was put: its page and its pixel rectangle there (bottom-up, as textures here).</summary>
    public readonly record struct Slot(Texture2D Page, int X, int Y, int Width, int Height, int Version);

    // Sized for a screen's worth of images, so that the first image met late in a battle does not grow them.
    private readonly Dictionary<Texture2D, Slot> _slots = new(256);
    private readonly HashSet<Texture2D> _refused = new(64);
    private readonly List<Texture2D> _pages = new();
    private int _x, _y, _shelf;

    public int PageCount => _pages.Count;

    /// <summary>Whether an image can be drawn from a page: small, clamped, filtered, and room left.</summary>
    public bool TryGet(Texture2D texture, out Slot slot)
    {
        if (_slots.TryGetValue(texture, out slot))
        {
            if (slot.Version != texture.Version || slot.Width != texture.Width || slot.Height != texture.Height)
            {
                if (slot.Width != texture.Width || slot.Height != texture.Height)
                {
                    // Resized: its old place is left as it is and it is drawn alone from now on.
                    _slots.Remove(texture);
                    _refused.Add(texture);
                    return false;
                }
                Copy(texture, slot);
                slot = slot with { Version = texture.Version };
                _slots[texture] = slot;
            }
            return true;
        }
        if (_refused.Contains(texture) || !Fits(texture) || !Place(texture.Width + 2 * PAD, texture.Height + 2 * PAD, out var page, out var x, out var y))
        {
            _refused.Add(texture);
            return false;
        }
        slot = new Slot(page, x + PAD, y + PAD, texture.Width, texture.Height, texture.Version);
        Copy(texture, slot);
        _slots[texture] = slot;
        return true;
    }

    private static bool Fits(Texture2D t) =>
        t.Width <= MAX_IMAGE_SIZE && t.Height <= MAX_IMAGE_SIZE && t.Wrap == TextureWrap.Clamp && t.Filter == TextureFilter.Bilinear;

    // Shelves from the bottom of the page up.
    private bool Place(int w, int h, out Texture2D page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (_pages.Count > 0 && _x + w > PAGE_SIZE)
        {
            _y += _shelf;
            _x = 0;
            _shelf = 0;
        }
        if (_pages.Count == 0 || _y + h > PAGE_SIZE)
        {
            if (_pages.Count == MAX_PAGES)
                return false;
            _pages.Add(new Texture2D(PAGE_SIZE, PAGE_SIZE, $"UI atlas {_pages.Count}"));
            _x = _y = _shelf = 0;
        }
        page = _pages[^1];
        x = _x;
        y = _y;
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    // The image and a frame of its edge pixels around it.
    private static void Copy(Texture2D texture, in Slot slot)
    {
        var src = texture.Pixels;
        var dst = slot.Page.Pixels;
        int w = slot.Width, h = slot.Height;
        for (var row = -PAD; row < h + PAD; row++)
        {
            var sy = Math.Clamp(row, 0, h - 1);
            var line = (slot.Y + row) * PAGE_SIZE + slot.X;
            src.AsSpan(sy * w, w).CopyTo(dst.AsSpan(line, w));
            for (var p = 1; p <= PAD; p++)
            {
                dst[line - p] = src[sy * w];
                dst[line + w - 1 + p] = src[sy * w + w - 1];
            }
        }
        slot.Page.ApplyRows(slot.Y - PAD, h + 2 * PAD);
    }

    /// <summary>The scale and offset that take the image's texture coordinates to the page's.</summary>
    public static Vector4 UvTransform(in Slot slot) => new(
        slot.Width / (float)PAGE_SIZE, slot.Height / (float)PAGE_SIZE,
        slot.X / (float)PAGE_SIZE, slot.Y / (float)PAGE_SIZE);
}
