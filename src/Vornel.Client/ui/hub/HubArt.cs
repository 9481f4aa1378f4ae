using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>
/// The hub's icons and its palette, drawn in code: each icon is painted once from a few signed-distance shapes and
/// kept for the process. They stand where the build's sprite atlas would be.
/// </summary>
public static class HubArt
{
    public static readonly Color Backdrop = new(0.07f, 0.1f, 0.16f);
    public static readonly Color BackdropTop = new(0.12f, 0.17f, 0.27f);
    public static readonly Color Panel = new(0.14f, 0.19f, 0.29f);
    public static readonly Color PanelDark = new(0.09f, 0.12f, 0.19f);
    public static readonly Color Strip = new(0.05f, 0.07f, 0.11f, 0.92f);
    public static readonly Color TabIdle = new(0.17f, 0.22f, 0.33f);
    public static readonly Color TabActive = new(0.98f, 0.68f, 0.2f);
    public static readonly Color Gold = new(1f, 0.8f, 0.26f);
    public static readonly Color GemBlue = new(0.35f, 0.82f, 1f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color DimText = new(0.62f, 0.68f, 0.78f);
    public static readonly Color Play = new(0.33f, 0.78f, 0.29f);
    public static readonly Color Danger = new(0.86f, 0.27f, 0.22f);
    public static readonly Color XpFill = new(0.42f, 0.86f, 1f);
    public static readonly Color Blue = new(0.27f, 0.52f, 0.95f);
    public static readonly Color Red = new(0.88f, 0.29f, 0.22f);
    public static readonly Color Black = new(0.32f, 0.33f, 0.38f);

    private static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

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
        c.Fill(StarShape(0.95f, 0.42f), new Color(0.75f, 0.5f, 0.05f));
        c.Fill(StarShape(0.78f, 0.34f), new Color(1f, 0.83f, 0.28f));
    });

    public static Sprite Token => Get("token", 64, static c =>
    {
        c.Fill(Circle(0, 0, 0.9f), new Color(0.36f, 0.16f, 0.55f));
        c.Fill(Circle(0, 0, 0.76f), new Color(0.66f, 0.38f, 0.95f));
        c.Fill(StarShape(0.5f, 0.22f), new Color(1f, 0.93f, 0.6f));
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

    public static Sprite Disc => Get("disc", 64, static c => c.Fill(Circle(0, 0, 0.96f), Color.White));

    /// <summary>White that fades out from its top edge to nothing at its bottom, stretched over a glow's band.</summary>
    public static Sprite FadeDown
    {
        get
        {
            lock (_lock)
            {
                if (_sprites.TryGetValue("fade_down", out var sprite))
                    return sprite;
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
                sprite = new Sprite(texture.Name, texture);
                _sprites["fade_down"] = sprite;
                return sprite;
            }
        }
    }

    /// <summary>A rounded tile of a colour with a lighter top edge, sliced so that it stretches to any size.</summary>
    public static Sprite Tile(string name, Color color)
    {
        lock (_lock)
        {
            if (_sprites.TryGetValue("tile_" + name, out var sprite))
                return sprite;
            const int size = 48;
            var texture = new Texture2D(size, size, "hub_tile_" + name);
            var painter = new Painter(texture);
            painter.Fill(RoundBox(0, 0, 0.98f, 0.98f, 0.5f), Darker(color));
            painter.Fill(RoundBox(0, 0.04f, 0.9f, 0.9f, 0.45f), color);
            painter.Fill(RoundBox(0, 0.72f, 0.8f, 0.12f, 0.1f), new Color(1, 1, 1, 0.18f));
            texture.Apply();
            sprite = new Sprite(texture.Name, texture, new Engine.Rect(0, 0, size, size), new Vector4(14), new Vector2(0.5f), 100f);
            _sprites["tile_" + name] = sprite;
            return sprite;
        }
    }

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
            c.Clear(StarShape(0.42f, 0.18f, 0, 0.05f));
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
        "blue" or "bl" => Get("emblem_blue", 128, static c => Emblem(c, Blue)),
        "red" or "rd" => Get("emblem_red", 128, static c => Emblem(c, Red)),
        "black" or "bk" => Get("emblem_black", 128, static c => Emblem(c, Black)),
        _ => Get("emblem_none", 128, static c => Emblem(c, new Color(0.5f, 0.5f, 0.55f))),
    };

    public static Color FactionColor(string? faction) => faction switch
    {
        "blue" => Blue,
        "red" => Red,
        "black" => Black,
        _ => DimText,
    };

    private static void Emblem(Painter c, Color color)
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

    private static System.IDisposable? _images;

    /// <summary>
    /// Lets the drawn art answer for the build's UI images that the content lacks (icons, badges, bars, faction
    /// art), once per process; the placeholder art answers for every other name.
    /// </summary>
    public static void RegisterImages()
    {
        lock (_lock)
            _images ??= Assets.RegisterImageGenerator("UI/Images/", new DrawnImages());
    }

    private sealed class DrawnImages : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (name is "image_global_bar_level" or "image_global_bar_level_vip")
                return Track(name, name.EndsWith("_vip", StringComparison.Ordinal) ? Gold : DimText);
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
        var deep = new Color(0.03f, 0.05f, 0.09f);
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
        if (name.StartsWith("icon_badge_", StringComparison.Ordinal) || name.StartsWith("icon_xp_", StringComparison.Ordinal) ||
            name is "icon_missions_star" or "img_global_checkmark_A")
            return Star;
        if (name.StartsWith("icon_global_badge_banner_", StringComparison.Ordinal))
            return Tile("banner_" + name, FactionColor(name["icon_global_badge_banner_".Length..]));
        if (name.StartsWith("image_global_bar_level_meter", StringComparison.Ordinal))
            return Tile(name, name.EndsWith("_vip", StringComparison.Ordinal) ? Gold : XpFill);
        if (name == "img_global_box_C")
            return Tile(name, PanelDark);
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
        return null;
    }

    private static Color Darker(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A);

    // ---- painting

    private delegate float Shape(float x, float y);

    private sealed class Painter
    {
        public readonly Texture2D texture;
        private readonly int _size;

        public Painter(Texture2D texture)
        {
            this.texture = texture;
            _size = texture.Width;
        }

        // Shapes are written in [-1, 1] on both axes; one pixel is 2 / size of that.
        public void Fill(Shape shape, Color color) => Paint(shape, color, erase: false);

        public void Clear(Shape shape) => Paint(shape, default, erase: true);

        private void Paint(Shape shape, Color color, bool erase)
        {
            var pixel = 2f / _size;
            for (var y = 0; y < _size; y++)
            for (var x = 0; x < _size; x++)
            {
                var u = (x + 0.5f) * pixel - 1f;
                var v = (y + 0.5f) * pixel - 1f;
                var cover = Math.Clamp(0.5f - shape(u, v) / pixel, 0f, 1f);
                if (cover <= 0f)
                    continue;
                var under = texture.GetPixel(x, y);
                if (erase)
                {
                    texture.SetPixel(x, y, new Color32(under.R, under.G, under.B, (byte)(under.A * (1f - cover))));
                    continue;
                }
                var a = color.A * cover;
                var ua = under.A / 255f;
                var outA = a + ua * (1 - a);
                Color32 result;
                if (outA <= 0f)
                    result = default;
                else
                    result = new Color32(
                        Mix(color.R, under.R / 255f, a, ua, outA),
                        Mix(color.G, under.G / 255f, a, ua, outA),
                        Mix(color.B, under.B / 255f, a, ua, outA),
                        (byte)(outA * 255f + 0.5f));
                texture.SetPixel(x, y, result);
            }
        }

        private static byte Mix(float top, float bottom, float a, float ua, float outA) =>
            (byte)(Math.Clamp((top * a + bottom * ua * (1 - a)) / outA, 0f, 1f) * 255f + 0.5f);
    }

    private static Sprite Get(string name, int size, Action<Painter> paint)
    {
        lock (_lock)
        {
            if (_sprites.TryGetValue(name, out var sprite))
                return sprite;
            var texture = new Texture2D(size, size, "hub_" + name);
            paint(new Painter(texture));
            texture.Apply();
            sprite = new Sprite(texture.Name, texture);
            _sprites[name] = sprite;
            return sprite;
        }
    }

    private static Shape Circle(float cx, float cy, float r) => (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r;

    private static Shape Ring(float cx, float cy, float r, float half) => (x, y) =>
        MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - half;

    private static Shape RoundBox(float cx, float cy, float hw, float hh, float radius) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + radius;
        var qy = MathF.Abs(y - cy) - hh + radius;
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    private static Shape Rotated(Shape shape, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        return (x, y) => shape(x * c - y * s, x * s + y * c);
    }

    private static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var shape in shapes)
            d = MathF.Min(d, shape(x, y));
        return d;
    };

    // A convex polygon, points counter-clockwise or clockwise: the largest signed distance to its edges.
    private static Shape Polygon(params (float x, float y)[] points)
    {
        var sign = Area(points) > 0 ? 1f : -1f;
        return (x, y) =>
        {
            var d = float.MinValue;
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                var edge = new Vector2(b.x - a.x, b.y - a.y);
                var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * sign;
                d = MathF.Max(d, Vector2.Dot(new Vector2(x - a.x, y - a.y), normal));
            }
            return d;
        };
    }

    private static float Area((float x, float y)[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var (x1, y1) = p[i];
            var (x2, y2) = p[(i + 1) % p.Length];
            sum += x1 * y2 - x2 * y1;
        }
        return sum;
    }

    // A five-pointed star as the union of five triangles from its centre.
    private static Shape StarShape(float outer, float inner, float cx = 0, float cy = 0)
    {
        var parts = new Shape[5];
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            var l = a - MathF.PI / 5;
            var r = a + MathF.PI / 5;
            parts[i] = Polygon((cx, cy), (cx + inner * MathF.Cos(r), cy + inner * MathF.Sin(r)),
                (cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a)), (cx + inner * MathF.Cos(l), cy + inner * MathF.Sin(l)));
        }
        return Union(parts);
    }

    // A heater shield: a flat top with rounded corners over two straight sides that meet in a point.
    private static Shape Shield(float s) => Union(
        RoundBox(0, 0.46f * s, 0.78f * s, 0.4f * s, 0.14f * s),
        Polygon((-0.78f * s, 0.2f * s), (0.78f * s, 0.2f * s), (0.62f * s, -0.35f * s), (0, -0.95f * s), (-0.62f * s, -0.35f * s)));
}
