using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI.Text;

/// <summary>The fonts of the text tests, made once: the shipped font under the game's name, and two fallbacks.</summary>
public static class TestFonts
{
    public const string MAIN = "Dimbo Regular SDF";

    private static FontAsset? _main, _korean, _japanese;
    public static FontAsset Main => _main ??= FontAsset.Create(MAIN, Fonts.Main);
    public static FontAsset Korean => _korean ??= SystemFonts.Load("NanumGothic ko SDF", SystemFonts.KOREAN);
    public static FontAsset Japanese => _japanese ??= SystemFonts.Load("IPAGothic ja SDF", SystemFonts.JAPANESE);
}

/// <summary>Sets the text defaults for one test and puts the previous ones back.</summary>
public sealed class TextDefaultsScope : IDisposable
{
    private readonly FontAsset? _font = TextDefaults.DefaultFont;
    private readonly FontAsset?[] _fallbacks = TextDefaults.GlobalFallbacks.ToArray();
    private readonly SpriteSheet? _sheet = TextDefaults.DefaultSpriteSheet;
    private readonly Func<bool> _rtl = TextDefaults.IsRightToLeft;

    public TextDefaultsScope(bool fallbacks = true, SpriteSheet? sheet = null)
    {
        TextDefaults.DefaultFont = TestFonts.Main;
        TextDefaults.GlobalFallbacks[0] = fallbacks ? TestFonts.Korean : null;
        TextDefaults.GlobalFallbacks[1] = fallbacks ? TestFonts.Japanese : null;
        TextDefaults.DefaultSpriteSheet = sheet;
        TextDefaults.IsRightToLeft = static () => false;
    }

    public void Dispose()
    {
        TextDefaults.DefaultFont = _font;
        for (var i = 0; i < _fallbacks.Length; i++)
            TextDefaults.GlobalFallbacks[i] = _fallbacks[i];
        TextDefaults.DefaultSpriteSheet = _sheet;
        TextDefaults.IsRightToLeft = _rtl;
    }
}

public static class TextKit
{
    /// <summary>A label on a screen canvas, its rect's lower-left corner at (x, y).</summary>
    public static TextLabel Label(Transform parent, string text, float x, float y, float w, float h, float size = 36)
    {
        var label = UiKit.Rect(parent, "label", x, y, w, h).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    public static Canvas ScreenCanvas() => UiKit.CameraCanvas(null);

    /// <summary>Lays a text out in a rect with the shipped font, apart from any component.</summary>
    public static TextLayout Lay(string text, TextLayoutSettings s)
    {
        s.Font ??= TestFonts.Main;
        var parsed = new ParsedText();
        parsed.Update(text, true);
        var layout = new TextLayout();
        layout.Run(parsed, s);
        return layout;
    }

    public static TextLayoutSettings Settings(float w, float h, float size = 36, TextAlignment alignment = TextAlignment.TopLeft,
        bool wrap = true) => new()
    {
        Font = TestFonts.Main,
        FontSize = size,
        Alignment = alignment,
        WordWrap = wrap,
        Rect = new Rect(0, 0, w, h),
    };

    /// <summary>Width of a text on one line at a size.</summary>
    public static float Width(string text, float size = 36) =>
        Lay(text, Settings(100000, 100000, size, wrap: false)).PreferredSize.X;

    public static IReadOnlyList<string> Lines(TextLayout layout) =>
        Enumerable.Range(0, layout.LineCount).Select(layout.LineText).ToList();

    public static Vector2 Center(Rect r) => r.Center;
}
