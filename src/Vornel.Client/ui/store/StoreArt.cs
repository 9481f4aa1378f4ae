using Vornel.Engine;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The store's generated art, toy-box style: a crate per box type in its tier's colours, coin heaps and gem
/// clusters that grow with the pack, and the banners of the featured offers. The same name always gives the same
/// picture; the names are those the store's screens load.
/// </summary>
public static class StoreArt
{
    private static readonly object _lock = new();
    private static readonly List<System.IDisposable> _registered = new();

    private static readonly string[] Images =
    {
        "img_Shop_Pack_", "img_shop_pack_", "img_global_Shop_Pack", "img_Featured_", "img_Shop_Supply", "img_Shop_Emotes_",
    };

    private static readonly string[] Icons = { "Icon_Shop_Gem_", "Icon_Shop_Gold_" };

    [UiSetup]
    public static void Register()
    {
        lock (_lock)
        {
            if (_registered.Count > 0)
                return;
            var generator = new Generator();
            foreach (var name in Images)
                _registered.Add(Assets.RegisterImageGenerator(UI.GetSpritePath(name, UI.SpriteCategory.Image)[..^4], generator));
            foreach (var name in Icons)
                _registered.Add(Assets.RegisterImageGenerator(UI.GetSpritePath(name, UI.SpriteCategory.Icon)[..^4], generator));
        }
    }

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path) => Draw(Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The picture of a store art name; null for a name it does not draw.</summary>
    public static Texture2D? Draw(string name)
    {
        if (name.StartsWith("Icon_Shop_Gem_", StringComparison.Ordinal))
            return Gems(name, GemSize(name["Icon_Shop_Gem_".Length..]));
        if (name.StartsWith("Icon_Shop_Gold_", StringComparison.Ordinal))
            return Coins(name, CoinSize(name["Icon_Shop_Gold_".Length..]));
        if (name.StartsWith("img_Shop_Pack_", StringComparison.OrdinalIgnoreCase))
            return Crate(name, BoxColors(name["img_Shop_Pack_".Length..].ToLowerInvariant()));
        if (name.StartsWith("img_global_Shop_Pack", StringComparison.Ordinal))
            return Crate(name, FactionColors(name["img_global_Shop_Pack".Length..].ToLowerInvariant()));
        if (name.StartsWith("img_Featured_", StringComparison.Ordinal) || name.StartsWith("img_Shop_Supply", StringComparison.Ordinal)
            || name.StartsWith("img_Shop_Emotes_", StringComparison.Ordinal))
            return Banner(name);
        return null;
    }

    private readonly record struct Tint(Color Body, Color Trim, Color Emblem);

    /// <summary>A box's crate: a sold box in its colours, any other in grey.</summary>
    private static Tint BoxColors(string uid) => BoxColours.Of(uid) is { } sold
        ? new(sold.body, sold.trim, Emblem(uid))
        : new(new Color(0.45f, 0.5f, 0.58f), new Color(0.25f, 0.28f, 0.33f), Palette.Gold);

    private static Color Emblem(string uid) => uid switch
    {
        "megasafe" => new Color(0.95f, 0.3f, 0.25f),
        "topsecret" => new Color(0.95f, 0.85f, 0.3f),
        "free" or "soldier" or "captain" or "general" => Palette.Gold,
        _ => Color.White,
    };

    private static Tint FactionColors(string faction) => faction switch
    {
        "blue" => new(Palette.Blue, Palette.Shade(Palette.Blue, 0.45f), Color.White),
        "red" => new(Palette.Red, Palette.Shade(Palette.Red, 0.45f), Color.White),
        _ => new(new Color(0.3f, 0.3f, 0.32f), new Color(0.12f, 0.12f, 0.13f), Palette.Gold),
    };

    /// <summary>A toy crate seen a little from above: lid, front with two straps and an emblem, a soft shadow.</summary>
    private static Texture2D Crate(string name, Tint tint)
    {
        var t = new Texture2D(192, 192, name);
        var c = new SpritePainter(t);
        c.Fill(RoundBox(0, -0.78f, 0.78f, 0.1f, 0.1f), new Color(0, 0, 0, 0.3f));
        var front = RoundBox(0, -0.2f, 0.72f, 0.52f, 0.08f);
        c.Fill((x, y) => front(x, y) - 0.05f, Palette.Ink);
        c.Fill(front, tint.Body);
        c.Fill(Intersect(front, Below(-0.55f)), Palette.Shade(tint.Body, 0.8f));
        var lid = Polygon((-0.78f, 0.3f), (0.78f, 0.3f), (0.6f, 0.62f), (-0.6f, 0.62f));
        c.Fill((x, y) => lid(x, y) - 0.05f, Palette.Ink);
        c.Fill(lid, Palette.Shade(tint.Body, 1.15f));
        c.Fill(RoundBox(0, 0.3f, 0.8f, 0.07f, 0.03f), tint.Trim);
        c.Fill(RoundBox(-0.42f, -0.2f, 0.08f, 0.52f, 0.02f), tint.Trim);
        c.Fill(RoundBox(0.42f, -0.2f, 0.08f, 0.52f, 0.02f), tint.Trim);
        c.Fill(Circle(0, -0.18f, 0.26f), tint.Trim);
        c.Fill(Star(0.2f, 0.09f, 0, -0.18f), tint.Emblem);
        c.Fill(Intersect(lid, Above(0.5f)), new Color(1, 1, 1, 0.18f));
        t.Apply();
        return t;
    }

    private static int CoinSize(string pack) => pack switch
    {
        "pouch" => 1, "pack" => 2, "box" => 3, "midbox" => 4, "chest" => 5, "cache" => 6, _ => 1,
    };

    private static int GemSize(string pack) => pack switch
    {
        "gems0" or "gems1" => 1, "gems2" => 2, "gems3" => 3, "gems4" => 4, "gems5" => 5, _ => 6,
    };

    /// <summary>A heap of gold coins, one to six rows high.</summary>
    private static Texture2D Coins(string name, int size)
    {
        var t = new Texture2D(160, 160, name);
        var c = new SpritePainter(t);
        var rows = Math.Clamp(size, 1, 6);
        for (var row = 0; row < rows; row++)
        {
            var count = rows - row + 1;
            var y = -0.62f + row * 0.22f;
            for (var i = 0; i < count; i++)
            {
                var x = (i - (count - 1) / 2f) * 0.34f;
                c.Fill(Circle(x, y - 0.04f, 0.2f), new Color(0.55f, 0.34f, 0.04f));
                c.Fill(Circle(x, y, 0.19f), new Color(1f, 0.8f, 0.26f));
                c.Fill(Ring(x, y, 0.12f, 0.025f), new Color(0.86f, 0.6f, 0.12f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A cluster of cut gems, one to six.</summary>
    private static Texture2D Gems(string name, int size)
    {
        var t = new Texture2D(160, 160, name);
        var c = new SpritePainter(t);
        (float x, float y, float s)[] spots = { (0, -0.1f, 0.5f), (-0.45f, -0.35f, 0.32f), (0.45f, -0.35f, 0.32f),
            (-0.3f, 0.35f, 0.28f), (0.3f, 0.35f, 0.28f), (0, -0.6f, 0.26f) };
        for (var i = Math.Clamp(size, 1, 6) - 1; i >= 0; i--)
        {
            var (x, y, s) = spots[i];
            c.Fill(Polygon((x, y + s), (x + s * 0.85f, y + s * 0.3f), (x, y - s), (x - s * 0.85f, y + s * 0.3f)), new Color(0.12f, 0.45f, 0.78f));
            c.Fill(Polygon((x, y + s * 0.85f), (x + s * 0.68f, y + s * 0.3f), (x, y - s * 0.82f), (x - s * 0.68f, y + s * 0.3f)), new Color(0.35f, 0.82f, 1f));
            c.Fill(Polygon((x, y + s * 0.85f), (x + s * 0.68f, y + s * 0.3f), (x - s * 0.68f, y + s * 0.3f)), new Color(0.7f, 0.95f, 1f));
        }
        t.Apply();
        return t;
    }

    /// <summary>A featured offer's banner: a diagonal two-tone field in the offer's colours with a large emblem.</summary>
    private static Texture2D Banner(string name)
    {
        var lower = name.ToLowerInvariant();
        var color = lower.Contains("vip", StringComparison.Ordinal) ? new Color(0.85f, 0.62f, 0.14f)
            : lower.Contains("supply", StringComparison.Ordinal) ? new Color(0.2f, 0.55f, 0.8f)
            : lower.Contains("blue", StringComparison.Ordinal) || lower.Contains("_bl", StringComparison.Ordinal) ? Palette.Blue
            : lower.Contains("red", StringComparison.Ordinal) || lower.Contains("_rd", StringComparison.Ordinal) ? Palette.Red
            : lower.Contains("black", StringComparison.Ordinal) || lower.Contains("_bk", StringComparison.Ordinal) ? new Color(0.3f, 0.3f, 0.32f)
            : new Color(0.45f, 0.3f, 0.65f);
        var t = new Texture2D(256, 256, name);
        var c = new SpritePainter(t);
        c.Fill(RoundBox(0, 0, 1f, 1f, 0.08f), Palette.Shade(color, 0.55f));
        c.Fill(Intersect(RoundBox(0, 0, 1f, 1f, 0.08f), (x, y) => y - x * 0.6f - 0.1f), color);
        c.Fill(Star(0.5f, 0.22f, 0.3f, 0.1f), new Color(1, 1, 1, 0.35f));
        t.Apply();
        return t;
    }

    /// <summary>
    /// A featured cell's background in a colour: dark at the foot, the colour rising behind the banner, with toy
    /// stripes across; stretched over the whole cell.
    /// </summary>
    public static Sprite FeatureBackground(string key, Color color)
    {
        var c = color.ToColor32();
        return UiSprites.Pixels("store:feature_bg_" + key, "feature_bg_" + key, 180, 100, (x, y) =>
        {
            var up = y / 99f;
            var stripe = ((x + y) / 14) % 2 == 0 ? 0.06f : 0f;
            var k = 0.28f + 0.42f * up + stripe;
            return new Color(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k, 1f);
        });
    }

    /// <summary>A rarity pack's figurine: its crate, as the store's box art draws it, as a sprite.</summary>
    public static Sprite Figurine(string rarity) => UiSprites.Get("store:figurine_" + rarity, () =>
    {
        var name = "img_Shop_Pack_" + rarity;
        var t = Crate(name, BoxColors(rarity));
        return new Sprite(name, t);
    });
}
