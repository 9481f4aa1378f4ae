/*
 * Checks that the sprites drawn for a faction by the hub, battle and campaign art, and the health
 * pips, carry the colour that Palette gives it. The theory reads one pixel from each sprite and
 * compares it with Palette.Faction, so the sample points have to stay on areas of plain faction
 * colour. Two smaller tests cover the starting colours of ColorsManager and the reuse of UiSprites
 * recipes.
 */
using Vornel.Engine;

namespace Vornel.Tests.Kit;

using Vornel.Client.Data.Matches;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>One faction, one colour: every sprite the UI draws for a faction is painted in its palette colour.</summary>
[Collection(GlobalState.Name)]
public class PaletteTests
{
    private static Color32 Pixel(Texture2D texture, int x, int y) => texture.GetPixel(x, y);

    private static Texture2D Icon(string prefix, string faction, bool banner) =>
        new HudWidgetArt.FactionEmblems(banner).Generate(UI.GetSpritePath(prefix + faction, UI.SpriteCategory.Icon))!;

    /// <summary>
    /// Reads the control from the template's prototype, so no status bar is instantiated. The
    /// templates have to be registered first, and inactive children are searched too.
    /// </summary>
    private static PlayHealthPointControl Pip()
    {
        UITemplates.RegisterAll();
        return StatusBarTemplates.Unit().Prototype.GetComponentInChildren<PlayHealthPointControl>(includeInactive: true)!;
    }

    [Theory]
    [InlineData("blue", "bl")]
    [InlineData("red", "rd")]
    [InlineData("black", "bk")]
    public void Every_generated_faction_sprite_is_drawn_in_the_palette_colour_of_its_faction(string faction, string code)
    {
        var expected = Palette.Faction(faction).ToColor32();
        var pip = Pip();
        // Black is the default arm, so a new faction in the theory data needs its own arm or it
        // would be checked against the black pip.
        var pipSprite = faction switch { "blue" => pip.blueSprite, "red" => pip.redSprite, _ => pip.blackSprite };
        var samples = new (string what, Color32 pixel)[]
        {
            // The emblem's disc between its rim and its shield.
            ("hub emblem", Pixel(HubArt.FactionEmblem(faction).Texture, 104, 64)),
            ("hub emblem by short code", Pixel(HubArt.FactionEmblem(code).Texture, 104, 64)),
            ("hub banner tile", Pixel(HubArt.Drawn(HudWidgetArt.BADGE_BANNER + faction)!.Texture, 24, 20)),
            ("battle faction icon", Pixel(Icon(HudWidgetArt.FACTION_ICON, faction, banner: false), 54, 32)),
            ("battle banner", Pixel(Icon(HudWidgetArt.BADGE_BANNER, faction, banner: true), 32, 40)),
            ("health pip", Pixel(pipSprite!.Texture, 6, 4)),
            // The campaign's pin disc, cursor and helmet dome at their centres.
            ("campaign pin", Pixel(CampaignArt.Draw("icon_missions_mappoint_" + faction)!, 64, 64)),
            ("campaign cursor", Pixel(CampaignArt.Draw("icon_missions_cursor_" + code)!, 64, 64)),
            ("army helmet", Pixel(CampaignArt.Draw("icon_army_" + faction + "helmet")!, 64, 64)),
        };
        // Each channel may differ by 2 to allow for rounding: an expected 100 accepts 98 to 102.
        // Alpha is not compared.
        foreach (var (what, pixel) in samples)
            Assert.True(Math.Abs(pixel.R - expected.R) <= 2 && Math.Abs(pixel.G - expected.G) <= 2 && Math.Abs(pixel.B - expected.B) <= 2,
                $"{what}: {pixel} is not {faction} {expected}");
    }

    [Fact]
    public void The_colour_manager_starts_from_the_palette()
    {
        var colors = new ColorsManager();
        Assert.Equal((Palette.Blue, Palette.Red, Palette.Black), (colors.BlueColor, colors.RedColor, colors.BlackColor));
        Assert.Equal(Palette.Faction("blue"), colors.GetColorFor(new Player { faction = "blue" }));
    }

    [Fact]
    public void A_recipe_is_drawn_once_and_shared()
    {
        // Equal arguments give the same object, and a change in the last one alone gives another.
        // The recipe key spells out all three, as in rounded:20x12:4.
        var first = UiSprites.Rounded(20, 12, 4);
        Assert.Same(first, UiSprites.Rounded(20, 12, 4));
        Assert.NotSame(first, UiSprites.Rounded(20, 12, 5));
        Assert.Contains("rounded:20x12:4", UiSprites.Recipes);
    }
}
