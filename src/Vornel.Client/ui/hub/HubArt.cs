using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The hub's icons, drawn in code in <see cref="Palette"/>'s colours: each is painted once from a few signed-distance
/// shapes and kept in <see cref="UiSprites"/>. They stand where the build's sprite atlas would be.
/// </summary>
public static class HubArt
{
    public static Sprite Coin => Get("coin", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.92f), new Color(0.72f, 0.47f, 0.08f));
        c.Fill(Circle(0, 0.05f, 0.8f), new Color(1f, 0.8f, 0.26f));
        c.Fill(Ring(0, 0.05f, 0.55f, 0.07f), new Color(0.86f, 0.6f, 0.12f));
        c.Fill(Circle(-0.25f, 0.35f, 0.14f), new Color(1f, 0.95f, 0.7f));
    });

    public static Sprite Gem => Get("gem", 64, static c =>
    {
        c.Fill(Polygon((0, 0.9f), (0.8f, 0.25f), (0, -0.9f), (-0.8f, 0.25f)), new Color(0.12f, 0.45f, 0.78f));
        c.Fill(Polygon((0, 0.78f), (0.64f, 0.25f), (0, -0.74f), (-0.64f, 0.25f)), new Color(0.35f, 0.82f, 1f));
        c.Fill(Polygon((0, 0.78f), (0.64f, 0.25f), (-0.64f, 0.25f)), new Color(0.7f, 0.95f, 1f));
    });

    public static Sprite Star => Get("star", 64, static c =>
    {
        c.Fill(Star(0.95f, 0.42f), new Color(0.75f, 0.5f, 0.05f));
        c.Fill(Star(0.78f, 0.34f), new Color(1f, 0.83f, 0.28f));
    });

    /// <summary>Experience: a blue disc with two rising chevrons, apart from the campaign's star.</summary>
    public static Sprite Xp => Get("xp", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.9f), new Color(0.1f, 0.3f, 0.6f));
        c.Fill(Circle(0, 0, 0.76f), new Color(0.25f, 0.6f, 0.95f));
        foreach (var y in new[] { 0.2f, -0.22f })
            c.Fill(Union(Arm(-0.2f, y, 0.28f, 0.7f), Arm(0.2f, y, 0.28f, -0.7f)), Color.White);
    });

    /// <summary>A met objective: a white tick on a green disc.</summary>
    public static Sprite Check => Get("check", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.92f), new Color(0.16f, 0.5f, 0.14f));
        c.Fill(Circle(0, 0, 0.78f), new Color(0.35f, 0.78f, 0.27f));
        c.Fill(Union(Arm(-0.27f, -0.1f, 0.22f, -0.8f), Arm(0.14f, 0.02f, 0.44f, 0.9f)), Color.White);
    });

    // A bar of half-length h centred at (x, y), turned by the angle.
    private static Shape Arm(float x, float y, float h, float angle) => Moved(Rotated(RoundBox(0, 0, h, 0.09f, 0.05f), angle), x, y);

    public static Sprite Token => Get("token", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.9f), new Color(0.36f, 0.16f, 0.55f));
        c.Fill(Circle(0, 0, 0.76f), new Color(0.66f, 0.38f, 0.95f));
        c.Fill(Star(0.5f, 0.22f), new Color(1f, 0.93f, 0.6f));
    });

    public static Sprite Heart => Get("heart", 64, static c =>
    {
        c.Fill(Union(Circle(-0.36f, 0.25f, 0.42f), Circle(0.36f, 0.25f, 0.42f),
            Polygon((-0.76f, 0.12f), (0.76f, 0.12f), (0, -0.85f))), new Color(0.9f, 0.22f, 0.3f));
    });

    public static Sprite Gear => Get("gear", 64, static c =>
    {
        c.Fill((x, y) =>
        {
            var r = MathF.Sqrt(x * x + y * y);
            var a = MathF.Atan2(y, x);
            var teeth = 0.78f + 0.14f * MathF.Sign(MathF.Cos(a * 8));
            return r - teeth;
        }, new Color(0.78f, 0.82f, 0.9f));
        c.Fill(Circle(0, 0, 0.3f), new Color(0.14f, 0.19f, 0.29f));
    });

    public static Sprite Lock => Get("lock", 64, static c =>
    {
        c.Fill(Ring(0, 0.25f, 0.38f, 0.12f), new Color(0.8f, 0.82f, 0.86f));
        c.Fill(RoundBox(0, -0.3f, 0.6f, 0.45f, 0.1f), new Color(0.8f, 0.82f, 0.86f));
        c.Fill(Circle(0, -0.28f, 0.12f), new Color(0.3f, 0.32f, 0.36f));
    });

    public static Sprite Alert => Get("alert", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.92f), new Color(0.7f, 0.08f, 0.08f));
        c.Fill(Circle(0, 0, 0.78f), new Color(0.95f, 0.2f, 0.16f));
        c.Fill(RoundBox(0, 0.18f, 0.12f, 0.36f, 0.06f), Color.White);
        c.Fill(Circle(0, -0.45f, 0.12f), Color.White);
    });

    public static Sprite Disc => UiSprites.Disc(64);

    /// <summary>White that fades out from its top edge to nothing at its bottom, stretched over a glow's band.</summary>
    public static Sprite FadeDown => UiSprites.Get("hub:fade_down", static () =>
    {
        const int height = 64;
        var texture = new Texture2D(4, height, "hub_fade_down");
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            var alpha = (byte)(t * t * (3 - 2 * t) * 255);
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color32(255, 255, 255, alpha));
        }
        texture.Apply();
        return new Sprite(texture.Name, texture);
    });

    /// <summary>A rounded tile of a colour with a lighter top edge, sliced so that it stretches to any size.</summary>
    public static Sprite Tile(string name, Color color) => UiSprites.Get("hub:tile_" + name, () =>
    {
        const int size = 48;
        var texture = new Texture2D(size, size, "hub_tile_" + name);
        var painter = new SpritePainter(texture);
        painter.Fill(RoundBox(0, 0, 0.98f, 0.98f, 0.5f), Darker(color));
        painter.Fill(RoundBox(0, 0.04f, 0.9f, 0.9f, 0.45f), color);
        painter.Fill(RoundBox(0, 0.72f, 0.8f, 0.12f, 0.1f), new Color(1, 1, 1, 0.18f));
        texture.Apply();
        return new Sprite(texture.Name, texture, new Engine.Objects.Rect(0, 0, size, size), new Vector4(14), new Vector2(0.5f), 100f);
    });

    /// <summary>The icon of a hub tab, in white, for the tab button to tint.</summary>
    public static Sprite TabIcon(HubControl.Tab tab) => tab switch
    {
        HubControl.Tab.Home => Get("tab_home", 64, static c =>
        {
            c.Fill(Polygon((-0.85f, 0.05f), (0, 0.82f), (0.85f, 0.05f)), Color.White);
            c.Fill(RoundBox(0, -0.4f, 0.58f, 0.48f, 0.05f), Color.White);
            c.Clear(RoundBox(0, -0.55f, 0.16f, 0.33f, 0.03f));
        }),
        HubControl.Tab.Pve => Get("tab_pve", 64, static c =>
        {
            c.Fill(RoundBox(-0.55f, 0, 0.07f, 0.85f, 0.03f), Color.White);
            c.Fill(Polygon((-0.48f, 0.8f), (0.75f, 0.5f), (-0.48f, 0.15f)), Color.White);
        }),
        HubControl.Tab.Pvp => Get("tab_pvp", 64, static c =>
        {
            c.Fill(Rotated(RoundBox(0, 0.1f, 0.09f, 0.72f, 0.04f), 0.785f), Color.White);
            c.Fill(Rotated(RoundBox(0, 0.1f, 0.09f, 0.72f, 0.04f), -0.785f), Color.White);
            c.Fill(Rotated(RoundBox(0, -0.45f, 0.3f, 0.07f, 0.03f), 0.785f), Color.White);
            c.Fill(Rotated(RoundBox(0, -0.45f, 0.3f, 0.07f, 0.03f), -0.785f), Color.White);
        }),
        HubControl.Tab.Alliance => Get("tab_alliance", 64, static c =>
        {
            c.Fill(Circle(-0.42f, 0.3f, 0.24f), Color.White);
            c.Fill(Circle(0.42f, 0.3f, 0.24f), Color.White);
            c.Fill(Circle(0, 0.42f, 0.28f), Color.White);
            c.Fill(RoundBox(-0.42f, -0.4f, 0.3f, 0.34f, 0.2f), Color.White);
            c.Fill(RoundBox(0.42f, -0.4f, 0.3f, 0.34f, 0.2f), Color.White);
            c.Fill(RoundBox(0, -0.32f, 0.36f, 0.42f, 0.24f), Color.White);
        }),
        HubControl.Tab.Army => Get("tab_army", 64, static c =>
        {
            c.Fill(Shield(0.8f), Color.White);
            c.Clear(Star(0.42f, 0.18f, 0, 0.05f));
        }),
        _ => Get("tab_store", 64, static c =>
        {
            c.Fill(RoundBox(0, -0.25f, 0.8f, 0.55f, 0.1f), Color.White);
            c.Fill(RoundBox(0, 0.42f, 0.86f, 0.16f, 0.06f), Color.White);
            c.Clear(RoundBox(0, 0.1f, 0.14f, 0.22f, 0.04f));
        }),
    };

    /// <summary>A faction's round emblem.</summary>
    public static Sprite FactionEmblem(string? faction) => faction switch
    {
        "blue" or "bl" => Get("emblem_blue", 128, static c => Emblem(c, Palette.Blue)),
        "red" or "rd" => Get("emblem_red", 128, static c => Emblem(c, Palette.Red)),
        "black" or "bk" => Get("emblem_black", 128, static c => Emblem(c, Palette.Black)),
        _ => Get("emblem_none", 128, static c => Emblem(c, Palette.Neutral)),
    };

    private static void Emblem(SpritePainter c, Color color)
    {
        c.Fill(Circle(0, 0, 0.95f), Darker(color));
        c.Fill(Circle(0, 0, 0.8f), color);
        c.Fill(Shield(0.5f), new Color(1f, 1f, 1f, 0.9f));
    }

    /// <summary>
    /// Loads the build's picture at the path into the image on a later frame. Where the content has no such picture
    /// the drawn one stands in, or the image stays hidden without one.
    /// </summary>
    public static void LoadInto(Image? image, string path, Sprite? drawn)
    {
        if (image == null)
            return;
        Assets.LoadAsync<Sprite>(path, sprite =>
        {
            if (image.IsDestroyed)
                return;
            var real = sprite is { Texture.IsPlaceholder: false } ? sprite : drawn;
            if (real != null)
                image.Sprite = real;
            image.Enabled = real != null;
        });
    }

    private static readonly Once _images = new();

    /// <summary>
    /// Lets the drawn art answer for the build's UI images that the content lacks (icons, badges, bars, faction
    /// art), once per process; the placeholder art answers for every other name.
    /// </summary>
    [UiSetup]
    public static void RegisterImages()
    {
        if (_images.First())
            Assets.RegisterImageGenerator("UI/Images/", new DrawnImages());
    }

    private sealed class DrawnImages : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (name is "image_global_bar_level" or "image_global_bar_level_vip")
                return Track(name, name.EndsWith("_vip", StringComparison.Ordinal) ? Palette.Gold : Palette.DimText);
            // The results popup's backdrop, 1040 by 624, at half its size, in white for the image to tint.
            if (name == "img_global_box_C")
                return Box(name, Color.White, 520, 312, 8);
            var drawn = name.StartsWith("img_connectionscreen_", StringComparison.Ordinal)
                ? FactionEmblem(name["img_connectionscreen_".Length..])
                : Drawn(name);
            if (drawn == null)
                return null;
            // Named after the file, as the build's picture would be, so that screens comparing names find it.
            var texture = new Texture2D(drawn.Texture.Width, drawn.Texture.Height, name);
            texture.SetPixels(drawn.Texture.Pixels);
            texture.Apply();
            return texture;
        }
    }

    /// <summary>
    /// The groove of the level bar at the bar's own proportions (a loaded picture is stretched, not sliced): a deep
    /// capsule within a rim of the given colour.
    /// </summary>
    public static Texture2D Track(string name, Color rim, int width = 250, int height = 16)
    {
        var texture = new Texture2D(width, height, name);
        var r = height / 2f;
        var deep = Palette.Groove;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Distance outside the capsule's inner segment, less the radius: negative inside.
            var px = x + 0.5f;
            var py = y + 0.5f;
            var dx = Math.Max(0, Math.Max(r - px, px - (width - r)));
            var d = MathF.Sqrt(dx * dx + (py - r) * (py - r)) - r;
            var outer = Math.Clamp(0.5f - d, 0f, 1f);
            var inner = Math.Clamp(0.5f - (d + 2f), 0f, 1f);
            var c = Color.Lerp(rim, deep, inner);
            texture.SetPixel(x, y, new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(outer * 255)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A box of a colour with rounded corners and a darker rim, drawn at the proportions it is shown at.</summary>
    public static Texture2D Box(string name, Color color, int width, int height, float radius)
    {
        var texture = new Texture2D(width, height, name);
        var rim = Darker(color);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Distance outside the rectangle shrunk by the radius, less the radius: negative inside.
            var dx = Math.Max(0, Math.Abs(x + 0.5f - width / 2f) - (width / 2f - radius));
            var dy = Math.Max(0, Math.Abs(y + 0.5f - height / 2f) - (height / 2f - radius));
            var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            var outer = Math.Clamp(0.5f - d, 0f, 1f);
            var c = Color.Lerp(rim, color, Math.Clamp(0.5f - (d + 2f), 0f, 1f));
            texture.SetPixel(x, y, new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(outer * 255)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The drawn stand-in of a sprite the build's art names; null for names without one.</summary>
    public static Sprite? Drawn(string name)
    {
        if (name.StartsWith("icon_global_faction_", StringComparison.Ordinal))
            return FactionEmblem(name["icon_global_faction_".Length..]);
        if (name == "icon_custom_type_dice" || name.StartsWith("icon_global_emblem_", StringComparison.Ordinal))
            return FactionEmblem(null);
        if (name == Faction.ELITE_BADGE)
            return Token;
        if (name.StartsWith("icon_xp_", StringComparison.Ordinal))
            return Xp;
        if (name == "img_global_checkmark_A")
            return Check;
        if (name.StartsWith("icon_badge_", StringComparison.Ordinal) || name is "icon_missions_star")
            return Star;
        if (name.StartsWith("icon_global_badge_banner_", StringComparison.Ordinal))
            return Tile("banner_" + name, Palette.Faction(name["icon_global_badge_banner_".Length..]));
        if (name.StartsWith("image_global_bar_level_meter", StringComparison.Ordinal))
            return Tile(name, name.EndsWith("_vip", StringComparison.Ordinal) ? Palette.Gold : Palette.XpFill);
        if (name == HubUpgradeSlotControl.SPRITE_OPEN)
            return Tile(name, Palette.TabIdle);
        if (name == HubUpgradeSlotControl.SPRITE_LOCKED)
            return Tile(name, Palette.PanelDark);
        if (name == HubUpgradeSlotControl.SPRITE_VIP)
            return Tile(name, Palette.Shade(Palette.Gold, 0.55f));
        if (name == HubUpgradeSlotControl.SPRITE_OPEN)
            return Tile(name, Palette.TabIdle);
        if (name == HubUpgradeSlotControl.SPRITE_LOCKED)
            return Tile(name, Palette.PanelDark);
        if (name == HubUpgradeSlotControl.SPRITE_VIP)
            return Tile(name, Palette.Shade(Palette.Gold, 0.55f));
        if (name == "img_global_box_C")
            return Tile(name, Palette.PanelDark);
        if (name.StartsWith("icon_missions_energy_bar", StringComparison.Ordinal))
            return Heart;
        if (name == "ICN_global_Currency")
            return Coin;
        if (name == "ICN_global_Gem")
            return Gem;
        if (name == "img_ingame_x_A")
            return Alert;
        if (name.Contains("Shop_Pack", StringComparison.Ordinal))
            return TabIcon(HubControl.Tab.Store);
        if (name.StartsWith("Img_Goldsafe_", StringComparison.Ordinal))
            return BoxArt.Safe(name["Img_Goldsafe_".Length..].ToLowerInvariant() switch
            {
                "legendary" => "legd",
                var kind => kind,
            });
        return HomeArt.Drawn(name);
    }

    private static Color Darker(Color c) => Palette.Shade(c, 0.55f);

    private static Sprite Get(string name, int size, Action<SpritePainter> paint) =>
        UiSprites.Painted("hub:" + name, "hub_" + name, size, paint);
}
