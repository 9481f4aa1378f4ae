/*
 * Draws six labels in a single frame of a real window, saves a screenshot and judges each text
 * look by the colours found in it. Sheet paints the sprite texture and gives each label a row,
 * keeping the row's origin so that a glyph quad from the label's layout can be turned into a place
 * in the window. Defaults and materials are set first, then the host draws and is disposed, and
 * then the file is read. Wrong colours are gathered as messages and asserted together at the end,
 * so one run reports them all.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI.Text;

/// <summary>
/// A sheet of labels drawn by the Raylib backend: an outline look, a big outline look, an underlay, Korean and
/// Japanese through the fallbacks, and inline sprites at a large size, checked at chosen pixels.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class TextSheetScreenshotTests
{
    private const int W = 640, H = 480;
    /// <summary>
    /// Six rows of 76 take 456 of the 480 pixels. With the 8 left free at the top, the last row
    /// starts at y = 16.
    /// </summary>
    private const float ROW = 76;
    private static readonly Color32 Background = new(128, 128, 128);
    private static readonly Color32 Underlay = new(0, 0, 255);
    private static readonly Color32 GemColor = new(0, 200, 0);
    private static readonly Color32 Tint = new(255, 128, 0);

    private sealed class Sheet
    {
        public readonly List<(TextLabel label, Vector2 origin)> Labels = new();
        public readonly SpriteSheet Sprites;

        public Sheet()
        {
            // Every cell white except the gem's, so a tint shows as its own colour.
            var texture = new Texture2D(64, 64, "sheet sprites");
            // Cells are numbered along x first, eight to a row: pixel (17, 9) lies in cell 2 + 1 *
            // 8 = 10. The sprite rectangles below must use the same numbering, or the gem's colour
            // lands on another sprite.
            for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                texture.SetPixel(x, y, x / 8 + y / 8 * 8 == TextSprites.GEM_INDEX ? GemColor : new Color32(255, 255, 255));
            var sprites = new List<Sprite>();
            for (var i = 0; i < TextSprites.Names.Count; i++)
                sprites.Add(new Sprite(TextSprites.Names[i], texture, new Rect(i % 8 * 8, i / 8 * 8, 8, 8)));
            Sprites = new SpriteSheet("sheet sprites", sprites);
        }

        public TextLabel Add(Canvas canvas, int row, string text, float size = 48)
        {
            // The lower left corner of the row, with y going up: row 0 starts at 480 - 8 - 76 =
            // 396. Quad adds this origin to the layout's rectangles, so it must be the same point
            // the label is placed at.
            var origin = new Vector2(16, H - 8 - ROW * (row + 1));
            var label = TextKit.Label(canvas.Transform, text, origin.X, origin.Y, W - 32, ROW, size);
            label.Alignment = TextAlignment.MiddleLeft;
            label.WordWrap = false;
            Labels.Add((label, origin));
            return label;
        }
    }

    [DisplayFact]
    public void Text_sheet_draws_looks_fallbacks_and_sprites()
    {
        Display.Require();
        using var scope = new TextDefaultsScope();
        // The random part of the name keeps runs at the same time from writing to one file.
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-text-{Guid.NewGuid():N}.png");
        var sheet = new Sheet();
        // The sprite tags below give only a number or a name and no sheet, so the sheet has to
        // come from the defaults.
        TextDefaults.DefaultSpriteSheet = sheet.Sprites;
        var font = TestFonts.Main;
        var outline = FontMaterialPresets.Find(font, "Dimbo Regular SDF White Outline Black")!;
        var bigOutline = FontMaterialPresets.Find(font, "Dimbo Regular SDF White Big Outline Black")!;
        var underlay = font.DefaultMaterial.Copy("Dimbo Regular SDF White Underlay Blue");
        underlay.UnderlayColor = Underlay.ToColor();
        // Positive x is right and negative y is down. The search under the stem's foot further on
        // relies on this direction.
        underlay.UnderlayOffset = new Vector2(0.6f, -0.6f);
        underlay.UnderlayDilate = 0.3f;

        // Declared outside the host's block because their layouts are read after the host is
        // disposed.
        TextLabel outlined, big, shadowed, korean, japanese, sprites;
        using (var host = new EngineHost(new RaylibBackend(W, H, "text", targetFps: 0, resizable: false)))
        {
            var camera = UiKit.PixelCamera(background: Background.ToColor());
            var canvas = UiKit.CameraCanvas(camera);
            outlined = sheet.Add(canvas, 0, "Il Outline");
            outlined.SharedFontMaterial = outline;
            big = sheet.Add(canvas, 1, "Il Big outline");
            big.SharedFontMaterial = bigOutline;
            shadowed = sheet.Add(canvas, 2, "Il Underlay");
            shadowed.SharedFontMaterial = underlay;
            korean = sheet.Add(canvas, 3, "한국어 텍스트");
            japanese = sheet.Add(canvas, 4, "日本語のテキスト");
            // The size tag overrides the label's own 36. FF8000 is (255, 128, 0), the same as
            // Tint, and only the second sprite asks to be tinted with it.
            sprites = sheet.Add(canvas, 5, "<size=65><color=#FF8000>Gems <sprite=29> <sprite name=\"Helicopter\" tint=1></color></size>", 36);
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
        }
        try
        {
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var image));
            // The image may be larger than the window asked for: at 1280 by 960 both factors are
            // 2, and window x = 100 reads image column 200.
            float sx = image!.Width / (float)W, sy = image.Height / (float)H;
            Color32 At(float x, float y) => image.GetPixel((int)(x * sx), (int)(y * sy));
            var failures = new List<string>();
            // Compares channel by channel and ignores alpha. Background grey is 127 or more from
            // both white and black, so even the default tolerance can't confuse them.
            bool Near(Color32 a, Color32 b, int tolerance = 40) =>
                Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
            Vector2 Origin(TextLabel l) => sheet.Labels.First(e => e.label == l).origin;
            Rect Quad(TextLabel l, int codepoint, int occurrence = 0)
            {
                // Asserts at once and doesn't add to the failures, since without a quad there is
                // nothing to sample.
                Assert.True(l.Layout.TryGetQuad(codepoint, occurrence, out var r, out _), $"no quad for U+{codepoint:X4}");
                var o = Origin(l);
                return new Rect(r.X + o.X, r.Y + o.Y, r.Width, r.Height);
            }
            // Along the middle row of the stem of an "I", from its centre to the right: the pixel runs met.
            List<(Color32 colour, int length)> Runs(TextLabel l)
            {
                var q = Quad(l, 'I');
                var y = q.Center.Y;
                var runs = new List<(Color32, int)>();
                for (var x = q.Center.X; x < q.XMax; x++)
                {
                    var c = At(x, y);
                    // Compares with the run's first pixel, not the previous one, so a slow
                    // gradient is split: greys 255, 245, 240 give a run of two and then a new one.
                    if (runs.Count > 0 && Near(runs[^1].Item1, c, 12))
                        runs[^1] = (runs[^1].Item1, runs[^1].Item2 + 1);
                    else
                        runs.Add((c, 1));
                }
                return runs;
            }
            int Pixels(List<(Color32 colour, int length)> runs, Color32 c) => runs.Where(r => Near(r.colour, c)).Sum(r => r.length);
            var white = new Color32(255, 255, 255);
            var black = new Color32(0, 0, 0);

            var thin = Runs(outlined);
            var thick = Runs(big);
            var under = Runs(shadowed);
            if (!Near(thin[0].colour, white)) failures.Add($"outline look: face not white at the stem's centre: {thin[0].colour}");
            if (Pixels(thin, black) < 2) failures.Add($"outline look: no black outline beside the stem: {Show(thin)}");
            // The big outline must be at least two pixels wider: if the thin one has 3 black
            // pixels, 4 still fails and 5 passes.
            if (Pixels(thick, black) <= Pixels(thin, black) + 1)
                failures.Add($"big outline look: outline not wider ({Pixels(thick, black)} vs {Pixels(thin, black)} px)");
            // Gives -1 when there is no black run, which the next condition checks before
            // skipping. The tighter tolerance of 12 keeps blended edge pixels from passing as
            // background.
            var outlineRun = thin.FindIndex(r => Near(r.colour, black));
            if (outlineRun < 0 || !thin.Skip(outlineRun).Any(r => Near(r.colour, Background, 12)))
                failures.Add($"outline look: no background after the outline: {Show(thin)}");
            if (Pixels(under, black) > 0) failures.Add($"underlay look has an outline: {Show(under)}");
            // The underlay is offset down and right: below the stem's foot, blue shows.
            var foot = Quad(shadowed, 'I');
            // SdfSpread is in em, so times the label's size of 48 it is the empty margin below the
            // ink in pixels; a spread of 0.1 would be 4.8.
            var pad = font.SdfSpread * 48;
            var blue = 0;
            for (var x = foot.Center.X - 4; x <= foot.Center.X + 8; x++)
            for (var y = foot.YMin; y <= foot.YMin + pad + 2; y++)
                if (Near(At(x, y), Underlay, 60))
                    blue++;
            if (blue < 4) failures.Add($"underlay: {blue} blue pixels under the stem's foot");

            // Fallback glyphs: ink inside the first glyph's quad.
            foreach (var (what, label, cp) in new[] { ("Korean", korean, (int)'한'), ("Japanese", japanese, (int)'日') })
            {
                var q = Quad(label, cp);
                var ink = 0;
                // Samples every second pixel both ways, so ten hits stand for roughly forty white
                // pixels.
                for (var x = q.XMin; x < q.XMax; x += 2)
                for (var y = q.YMin; y < q.YMax; y += 2)
                    if (Near(At(x, y), white, 30))
                        ink++;
                if (ink < 10) failures.Add($"{what}: {ink} white pixels in the first glyph");
            }

            // Sprites at size 65: the gem keeps its colour, the tinted one takes the text colour.
            var gem = Quad(sprites, 0xFFFC, 0);
            var heli = Quad(sprites, 0xFFFC, 1);
            if (gem.Height < 65) failures.Add($"sprite at size 65 is only {gem.Height} px high");
            if (!Near(At(gem.Center.X, gem.Center.Y), GemColor)) failures.Add($"gem sprite: {At(gem.Center.X, gem.Center.Y)}");
            if (!Near(At(heli.Center.X, heli.Center.Y), Tint)) failures.Add($"tinted sprite: {At(heli.Center.X, heli.Center.Y)}");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // Runs for failed checks too, and before the delete, so the picture can be looked at
            // afterwards.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Writes runs for the failure messages, such as "(255,255,255)x5, (0,0,0)x3".
    /// </summary>
    private static string Show(List<(Color32 colour, int length)> runs) =>
        string.Join(", ", runs.Select(r => $"({r.colour.R},{r.colour.G},{r.colour.B})x{r.length}"));
}
