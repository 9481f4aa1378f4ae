/*
 * Supplies the demo's look: fixed colours, a font, dot sprites drawn in code, and helpers that
 * dress UiKit images and labels with them. The white disc is computed once on first use, and
 * coloured dots are made from its alpha and cached by colour. The demo's rows, cards and pages
 * read their colours from here when they repaint.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Demo;

using Vornel.Client.Ui.Framework;

/// <summary>The demo's palette and generated art: a rounded panel sprite for sliced images, and dots.</summary>
public static class DemoArt
{
    public static readonly Color Backdrop = Rgb(16, 20, 30);
    public static readonly Color BaseHud = Rgb(38, 86, 112);
    public static readonly Color OverlayHud = Rgb(24, 28, 40);
    public static readonly Color DebugHud = Rgb(120, 20, 120);
    public static readonly Color Panel = Rgb(34, 42, 60);
    public static readonly Color RowEven = Rgb(52, 64, 92);
    public static readonly Color RowOdd = Rgb(44, 54, 78);
    public static readonly Color Gold = Rgb(242, 190, 70);
    public static readonly Color Page = Rgb(36, 96, 84);
    public static readonly Color Popup = Rgb(210, 214, 226);
    public static readonly Color PopupHeader = Rgb(196, 64, 70);
    public static readonly Color SecondPopup = Rgb(70, 120, 210);
    public static readonly Color Text = Rgb(232, 236, 246);
    public static readonly Color DimText = Rgb(150, 160, 185);
    public static readonly Color DotOff = Rgb(80, 90, 115);
    /// <summary>
    /// DemoTile.Paint picks with index % Length, so the sixth card (index 5) repeats the first
    /// colour; the array must not be empty.
    /// </summary>
    public static readonly Color[] Cards = { Rgb(196, 64, 70), Rgb(56, 140, 200), Rgb(90, 90, 100), Rgb(60, 160, 110), Rgb(230, 150, 50) };
    public static readonly Color[] Pages = { Rgb(36, 96, 84), Rgb(96, 56, 120), Rgb(120, 84, 40) };

    /// <summary>
    /// Dividing by 255f keeps the fraction: 242 becomes about 0.949, where integer division would
    /// give 0.
    /// </summary>
    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static Sprite? _dot;
    private static FontAsset? _font;

    /// <summary>A white rounded rectangle, sliced with a 12-pixel corner.</summary>
    public static Sprite Rounded => UiSprites.RoundedPanel;

    /// <summary>A white disc.</summary>
    public static Sprite Dot => _dot ??= Disc(24);

    private static Sprite Disc(int size)
    {
        var t = new Texture2D(size, size, "dot");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance is measured from the pixel's centre, hence the added halves. Alpha falls
            // from full to zero across one pixel around the radius, smoothing the edge. For size
            // 24, pixel (0, 12) lies about 11.51 from the centre and gets alpha 252; corner (0, 0)
            // lies about 16.26 away and clamps to 0.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255)));
        }
        return new Sprite("dot", t);
    }


    public static FontAsset Font => _font ??= TestFonts.Main;

    private static readonly Dictionary<Color, Sprite> _dots = new();

    /// <summary>A round dot of one colour (page dots swap between two of these).</summary>
    public static Sprite DotSprite(Color color)
    {
        if (_dots.TryGetValue(color, out var sprite))
            return sprite;
        var shape = Dot.Texture;
        var t = new Texture2D(shape.Width, shape.Height, "dot " + color);
        // Only red, green and blue survive from this colour; each pixel's alpha comes from the
        // disc, so a translucent colour still gives an opaque dot.
        var c = color.ToColor32();
        for (var y = 0; y < shape.Height; y++)
        for (var x = 0; x < shape.Width; x++)
            t.SetPixel(x, y, c with { A = shape.GetPixel(x, y).A });
        return _dots[color] = new Sprite(t.Name, t);
    }

    public static Image RoundedPanel(SceneObject obj, Color color)
    {
        var image = UiKit.Flat(obj, color);
        image.Sprite = Rounded;
        // Slicing keeps the rounded corners undistorted when the panel is stretched.
        image.Mode = ImageMode.Sliced;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiKit.Label(obj, text, size, color, alignment);
        label.Font = Font;
        // Without wrapping, a long text stays on one line instead of growing downwards.
        label.WordWrap = false;
        return label;
    }
}
