/*
 * Checks the inline sprite sheet from two sides: the stored picture and description must match
 * what the painter produces, and the loaded sheet must answer lookups by index and by name. When
 * the update variable is set, the first test writes both files before comparing, so that run only
 * proves that they read back as written.
 */
using System.Runtime.CompilerServices;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel.Tests.Store;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The texts' inline sprite sheet in the content is what its painter draws (VORNEL_UPDATE_REFERENCE=1 writes it
/// again), and the game reads it by the indexes and names the screens write.
/// </summary>
public class TextSpriteSheetTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and four folders up from its directory is the
    /// repository root. Moving the file to another depth breaks the path.
    /// </summary>
    private static string ContentFile(string extension, [CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "..", "content", TextSpriteArt.SheetPath + extension));

    [Fact]
    public void The_content_sheet_is_the_painters_output()
    {
        var painted = TextSpriteArt.Paint();
        var json = TextSpriteArt.Describe();
        if (Environment.GetEnvironmentVariable("VORNEL_UPDATE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ContentFile(".png"))!);
            File.WriteAllBytes(ContentFile(".png"), ImageDecoder.EncodePng(painted));
            File.WriteAllText(ContentFile(".json"), json);
        }
        Assert.Equal(json, File.ReadAllText(ContentFile(".json")));
        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(ContentFile(".png")), out var stored));
        // The sizes must agree first, because the loop below indexes both pixel arrays with one
        // counter. Decoded pixels are compared, not file bytes, so a different PNG compression
        // does not matter.
        Assert.Equal((painted.Width, painted.Height), (stored!.Width, stored.Height));
        var differing = 0;
        for (var i = 0; i < painted.Pixels.Length; i++)
            if (painted.Pixels[i] != stored.Pixels[i])
                differing++;
        Assert.True(differing == 0, $"{differing} pixels differ from the painter's");
    }

    /// <summary>
    /// Reads the texture at the middle of the sprite's own rect, not of the whole sheet.
    /// </summary>
    private static Color32 Centre(Sprite s) => s.Texture!.GetPixel((int)s.Rect.Center.X, (int)s.Rect.Center.Y);

    [Fact]
    public void The_game_reads_every_icon_by_index_and_name()
    {
        var sheet = SpriteSheet.Load(TextSpriteArt.SheetPath);
        Assert.NotNull(sheet);
        Assert.Equal(TextSprites.Names.Count, sheet.Sprites.Count);
        var gold = TextSprites.Find(sheet, 59)!;
        var gem = TextSprites.Find(sheet, 29)!;
        Assert.Same(gem, TextSprites.Find(sheet, "Gem"));
        Assert.Same(gold, TextSprites.Find(sheet, "Gold"));
        // Two names may lead to one icon: both must return the same object.
        Assert.Same(TextSprites.Find(sheet, "Heli"), TextSprites.Find(sheet, "Helicopter"));
        Assert.NotNull(TextSprites.Find(sheet, "Time"));
        Assert.NotNull(TextSprites.Find(sheet, "VIP"));
        // The coin is yellow at its middle, the gem light blue, a unit type white (tinted by its text).
        var g = Centre(gold);
        Assert.True(g.R > 200 && g.G > 150 && g.B < 120 && g.A == 255, "gold " + g);
        var b = Centre(gem);
        Assert.True(b.B > 200 && b.R < 150 && b.A == 255, "gem " + b);
        var tank = Centre(TextSprites.Find(sheet, "Tank")!);
        Assert.True(tank is { R: 255, G: 255, B: 255, A: 255 }, "tank " + tank);
        // "None" is a real entry whose middle is fully transparent, not a failed lookup.
        Assert.Equal(0, Centre(TextSprites.Find(sheet, "None")!).A);
    }
}
