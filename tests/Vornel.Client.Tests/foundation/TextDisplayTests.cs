/*
 * Checks which of two targets TextDisplay.Set fills: the layered text or label when the renderer's
 * fonts can draw the string, otherwise the plain text, while the other target is emptied. The
 * choice depends on process-wide settings, namely TextDefaults.DefaultFont,
 * TextDefaults.GlobalFallbacks and Game.AsianFontLoader. Tests that depend on them open a
 * LayeredTextScope, then call Fonts, and only then set a text or ask about a character. The
 * character test and the loading of the Asian font are also checked on their own.
 */
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Storage;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class TextDisplayTests
{
    private const string HANGUL = "김철수";

    /// <summary>
    /// Filled on first use through the two properties below and kept for the whole run, so each
    /// font asset is built once and shared between tests.
    /// </summary>
    private static FontAsset? _main, _korean;
    private static FontAsset Main => _main ??=
        FontAsset.Create("Dimbo Regular SDF", FontFile.Load(Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-Regular.ttf")));
    private static FontAsset Korean => _korean ??= SystemFonts.Load("NanumGothic ko SDF", SystemFonts.KOREAN);

    /// <summary>
    /// Kept as single instances because the tests compare fonts by reference with Assert.Same.
    /// </summary>
    private static readonly Font AsianFont = new(SystemFonts.LoadFile(SystemFonts.KOREAN));
    private static readonly Font OwnFont = new(FontFile.Load(Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-Regular.ttf")));

    /// <summary>
    /// The two flags act on different targets: koreanFallback lets the layered text draw Hangul,
    /// asianFont offers a font to the plain text. Both fallback slots are written on every call,
    /// null included, so nothing from an earlier call remains.
    /// </summary>
    private static void Fonts(bool koreanFallback, bool asianFont)
    {
        TextDefaults.DefaultFont = Main;
        TextDefaults.GlobalFallbacks[0] = koreanFallback ? Korean : null;
        TextDefaults.GlobalFallbacks[1] = null;
        Game.AsianFontLoader = asianFont ? () => AsianFont : null;
    }

    /// <summary>
    /// Starts with a text and a font of its own, so that a test can tell a cleared text from an
    /// untouched one and see whether the font was replaced.
    /// </summary>
    private static PlainText Plain()
    {
        var plain = LayeredTextScope.Label("name").SceneObject.AddComponent<PlainText>();
        plain.Font = OwnFont;
        plain.Text = "old";
        return plain;
    }

    /// <summary>
    /// The same Hangul goes to the layered text with the Korean fallback and to the plain text
    /// without it. For the empty string both texts end up empty, and the unchanged plain font is
    /// what shows that the layered side was chosen. In the last row there is no Asian font, so the
    /// plain text shows the Hangul and keeps its own font.
    /// </summary>
    [Theory]
    [InlineData("Player One", false, true, true)]
    [InlineData("Héllo ©", false, true, true)]
    [InlineData("", false, true, true)]
    [InlineData(HANGUL, false, true, false)]
    [InlineData("Kim " + HANGUL, true, true, true)]
    [InlineData(HANGUL, false, false, false)]
    public void Text_goes_to_the_layered_text_when_the_fonts_can_draw_it(string text, bool koreanFallback,
        bool asianFont, bool layered)
    {
        using var scope = new LayeredTextScope();
        Fonts(koreanFallback, asianFont);
        var control = LayeredTextScope.Layered("outline", "top");
        control.text = "old";
        var plain = Plain();

        TextDisplay.Set(control, plain, text);

        Assert.Equal(layered ? text : "", control.text);
        Assert.All(control.textLayers, l => Assert.Equal(control.text, l.Text));
        Assert.Equal(layered ? "" : text, plain.Text);
        // The plain text takes the Asian font only when it is shown and the font exists.
        Assert.Same(!layered && asianFont ? AsianFont : OwnFont, plain.Font);
    }

    [Fact]
    public void The_test_and_show_form_decides_on_one_text_and_shows_the_other()
    {
        using var scope = new LayeredTextScope();
        Fonts(koreanFallback: false, asianFont: true);
        var control = LayeredTextScope.Layered("top");
        var plain = Plain();

        // Only the first string is tested. "Kim" can be drawn, so the layered text receives the
        // second string although its Hangul has no fallback here.
        TextDisplay.Set(control, plain, "Kim", "Kim " + HANGUL);
        Assert.Equal("Kim " + HANGUL, control.text);
        Assert.Equal("", plain.Text);

        // The reverse case: the tested Hangul fails, so even the drawable "Kim" goes to the plain
        // text, in the Asian font.
        TextDisplay.Set(control, plain, HANGUL, "Kim");
        Assert.Equal("", control.text);
        Assert.Equal("Kim", plain.Text);
        Assert.Same(AsianFont, plain.Font);
    }

    [Fact]
    public void The_label_form_works_like_the_layered_one()
    {
        using var scope = new LayeredTextScope();
        Fonts(koreanFallback: false, asianFont: true);
        var label = LayeredTextScope.Label("label");
        var plain = Plain();

        TextDisplay.Set(label, plain, "Ann");
        Assert.Equal(("Ann", ""), (label.Text, plain.Text));

        TextDisplay.Set(label, plain, HANGUL);
        Assert.Equal(("", HANGUL), (label.Text, plain.Text));
        Assert.Same(AsianFont, plain.Font);

        // The fallbacks are consulted at the time of the call, and the second slot is enough while
        // the first is still null.
        TextDefaults.GlobalFallbacks[1] = Korean;
        TextDisplay.Set(label, plain, HANGUL);
        Assert.Equal((HANGUL, ""), (label.Text, plain.Text));
    }

    [Fact]
    public void Both_targets_are_required()
    {
        using var scope = new LayeredTextScope();
        var control = LayeredTextScope.Layered("top");
        var label = LayeredTextScope.Label("label");
        var plain = Plain();

        // The casts choose the overload, since a bare null would fit both the layered and the
        // label form.
        Assert.Equal("layeredText", Assert.Throws<ArgumentNullException>(() => TextDisplay.Set((LayeredTextControl)null!, plain, "a")).ParamName);
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => TextDisplay.Set(control, null!, "a", "b")).ParamName);
        Assert.Equal("label", Assert.Throws<ArgumentNullException>(() => TextDisplay.Set((TextLabel)null!, plain, "a")).ParamName);
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => TextDisplay.Set(label, null!, "a")).ParamName);
        // The null checks come before any write: the calls that were given this plain text have
        // left it as it was.
        Assert.Equal("old", plain.Text);
    }

    /// <summary>
    /// The Hangul syllable needs the Korean fallback. U+E000 is a private use code point, which
    /// stays undrawable even with it.
    /// </summary>
    [Theory]
    [InlineData('A', false, true)]
    [InlineData('é', false, true)]
    [InlineData('가', false, false)]
    [InlineData('가', true, true)]
    [InlineData('\uE000', true, false)]
    public void Characters_are_drawable_by_the_renderer_fonts(char c, bool koreanFallback, bool expected)
    {
        using var scope = new LayeredTextScope();
        Fonts(koreanFallback, asianFont: false);
        Assert.Equal(expected, Utils.CanDisplayCharacter(c));
    }

    [Fact]
    public void The_asian_font_is_loaded_once_found()
    {
        using var scope = new LayeredTextScope();
        Assert.Null(Game.AsianFont);

        var loads = 0;
        Font? next = null;
        Game.AsianFontLoader = () =>
        {
            loads++;
            return next;
        };
        // A null answer is not kept. This read calls the loader and gets null, the next calls it
        // again and gets the font, and the third uses the font already found: three reads, two
        // loads.
        Assert.Null(Game.AsianFont);
        next = AsianFont;
        Assert.Same(AsianFont, Game.AsianFont);
        Assert.Same(AsianFont, Game.AsianFont);
        Assert.Equal(2, loads);
    }
}
