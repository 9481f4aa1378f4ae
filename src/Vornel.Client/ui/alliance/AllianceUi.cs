using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// What every alliance screen does with texts: the game's texts by key, and player texts (names, chat, messages)
/// made safe to show: control and direction-override characters and unpaired surrogates dropped, cut to a length,
/// and escaped so that no markup is read from them. Player texts are only ever format arguments.
/// </summary>
public static class AllianceUi
{
    /// <summary>The cut of an applicant's or an alliance's message.</summary>
    public const int MessageLength = 200;

    public static string T(this ScreenContext context, string key, string? fallback = null) =>
        fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    public static string Format(this ScreenContext context, string key, params object?[] args)
    {
        var format = context.T(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>A name up to its first "#".</summary>
    public static string ShortName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var hash = name.IndexOf('#');
        return hash < 0 ? name : name[..hash];
    }

    /// <summary>A player text cleaned and cut, not yet escaped (for plain text fields and length checks).</summary>
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        for (var i = 0; i < text.Length && sb.Length < maxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    if (sb.Length + 2 > maxLength)
                        break;
                    sb.Append(c).Append(text[++i]);
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || IsHidden(c))
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Control characters and the marks that reorder text (embedding, override, isolate).</summary>
    public static bool IsHidden(char c) =>
        char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C';

    /// <summary>A player text for a rich text: cleaned, cut and escaped.</summary>
    public static string Player(string? text, int maxLength) => RichTextMarkup.Escape(Clean(text, maxLength));

    public static int NameLength(this ScreenContext context) => Math.Max(1, context.Player.Data?.constants?.name_max_length ?? 16);

    public static int ChatLength(this ScreenContext context) =>
        Math.Max(1, context.Player.Data?.constants?.chat_message_max_characters ?? 200);

    /// <summary>A player's or alliance's name, up to its "#", ready for a rich text.</summary>
    public static string Name(this ScreenContext context, string? name) => Player(ShortName(name), context.NameLength() + 8);

    /// <summary>Shows a player text in the layered text, or in the plain companion when the fonts lack a character.</summary>
    public static void Show(LayeredTextControl? layered, PlainText? plain, string? clean, string? shown = null)
    {
        if (layered == null)
            return;
        if (plain == null)
        {
            layered.text = shown ?? RichTextMarkup.Escape(clean ?? "");
            return;
        }
        TextDisplay.Set(layered, plain, clean, shown ?? RichTextMarkup.Escape(clean ?? ""));
        if (plain.Text.Length > 0)
            plain.Text = clean ?? "";
    }

    /// <summary>An arrow of a stepper pressed: its click, and the index moved by one within 0 and the last.</summary>
    public static int Stepped(int index, int step, int count)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        return Math.Clamp(index + step, 0, Math.Max(0, count - 1));
    }

    public static void SetText(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    public static void Active(Component? c, bool on) => c?.SceneObject.SetActive(on);

    public static void Active(SceneObject? o, bool on) => o?.SetActive(on);

    public static string Number(long n) => Utils.FormatNumber(n, ',');

    /// <summary>A level shown as 1 when the server sent none.</summary>
    public static string Level(long level) => Number(level > 0 ? level : 1);

    public static string TimeAgo(long epochMs) => Utils.FormatTimeAgo(Utils.FromUnixTime(epochMs).ToLocalTime());

    public static void Emblem(Image? image, int badge)
    {
        if (image != null)
            image.Sprite = AllianceArt.Emblem(badge);
    }

    /// <summary>The build's icon of that name, else its drawn stand-in; the image hides without either.</summary>
    public static void Icon(Image? image, string name)
    {
        if (image == null)
            return;
        var sprite = UI.GetSprite(name, UI.SpriteCategory.Icon) ?? HubArt.Drawn(name);
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    public static void Banner(Image? image, string? faction) => Icon(image, "icon_global_badge_banner_" + (faction ?? "blue"));

    public static void Badge(Image? image, long league, long score, StaticData? tables) =>
        Icon(image, Faction.GetBadgeImageName(league, score, tables));

    public static void LeagueBadge(Image? image, string? league) => Icon(image, "icon_badge_" + (league ?? "1"));

    /// <summary>Takes an entry of a feed item out of a panel: the first in its list view, the first in its own list.</summary>
    public static void RemoveEntry(ListView? list, List<object?> entries, string? id)
    {
        static bool Of(object? data, string? id) => data is AllianceEventControl.Data { data.feedItem: { } f } && f.id == id;
        if (list != null)
            foreach (var data in list.ItemsData.ToList())
                if (Of(data, id))
                {
                    list.DeleteItem(data);
                    break;
                }
        var i = entries.FindIndex(d => Of(d, id));
        if (i >= 0)
            entries.RemoveAt(i);
    }

    /// <summary>Closes a popup by reference, wherever it is in its layer's stack.</summary>
    public static void ClosePopup(this ScreenContext context, Control? popup)
    {
        if (popup != null && !popup.IsDestroyed)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, popup);
    }

    /// <summary>Opens a popup cloned from its template with the data, over a dark background.</summary>
    public static T? OpenPopup<T>(this ScreenContext context, Control? template, object? data = null, bool pooled = false)
        where T : ObjectControl
    {
        if (template is not T typed)
            return null;
        var popup = Control.Clone(typed, context, pooled);
        popup.data = data;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }

    /// <summary>The officer's stepper text of a league: its badge and name.</summary>
    public static string LeagueText(this ScreenContext context, int league) =>
        string.Format(CultureInfo.InvariantCulture, "<size=65><sprite name=icon_rank_{0}></size> {1}", league,
            context.T(string.Format(CultureInfo.InvariantCulture, "league_{0}", league)));
}

/// <summary>The alliance screens' drawn art: numbered emblems, chat bubbles and perk icons.</summary>
public static class AllianceArt
{
    private static readonly object _lock = new();
    private static System.IDisposable? _emblems;

    /// <summary>
    /// The emblems answer for the icon names every screen loads them by ("icon_global_emblem_7"), the battle kinds for
    /// theirs ("icon_ui_alliance_features_teambattle").
    /// </summary>
    [UiSetup]
    public static void Register()
    {
        lock (_lock)
        {
            _emblems ??= Assets.RegisterImageGenerator(UI.GetSpritePath("icon_global_emblem_", UI.SpriteCategory.Icon)[..^4], new EmblemGenerator());
            _features ??= Assets.RegisterImageGenerator(UI.GetSpritePath(FEATURES, UI.SpriteCategory.Icon)[..^4], new FeatureGenerator());
        }
    }

    private const string FEATURES = "icon_ui_alliance_features_";
    private static System.IDisposable? _features;

    private sealed class FeatureGenerator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            Sprite? drawn = name[FEATURES.Length..] switch
            {
                "teambattle" => TeamBattle,
                "friendly" => FriendlyBattle,
                _ => null,
            };
            return drawn == null ? null : NamedAfter(drawn, name);
        }
    }

    /// <summary>A drawn picture named after the file, as the build's picture would be.</summary>
    private static Texture2D NamedAfter(Sprite drawn, string name)
    {
        var texture = new Texture2D(drawn.Texture.Width, drawn.Texture.Height, name);
        texture.SetPixels(drawn.Texture.Pixels);
        texture.Apply();
        return texture;
    }

    private static readonly Color Steel = Palette.Rgb(214, 222, 232);
    private static readonly Color SteelDark = Palette.Rgb(86, 96, 112);

    /// <summary>A ranked team battle: two crossed sabres over a gold shield.</summary>
    public static Sprite TeamBattle => UiSprites.Painted("alliance:feature_teambattle", "feature_teambattle", 96, c =>
    {
        c.Fill(Shield(0.9f), Palette.Shade(Palette.Gold, 0.5f));
        c.Fill(Shield(0.78f), Palette.Gold);
        foreach (var angle in new[] { 0.72f, -0.72f })
        {
            c.Fill(Rotated(RoundBox(0, 0.05f, 0.07f, 0.62f, 0.04f), angle), SteelDark);
            c.Fill(Rotated(RoundBox(0, 0.1f, 0.04f, 0.55f, 0.03f), angle), Steel);
            c.Fill(Rotated(RoundBox(0, -0.48f, 0.2f, 0.05f, 0.03f), angle), SteelDark);
        }
    });

    /// <summary>A friendly battle: two blades crossed on a green disc, their tips capped.</summary>
    public static Sprite FriendlyBattle => UiSprites.Painted("alliance:feature_friendly", "feature_friendly", 96, c =>
    {
        c.Fill(Circle(0, 0, 0.92f), Palette.Shade(Palette.Play, 0.5f));
        c.Fill(Circle(0, 0, 0.8f), Palette.Play);
        foreach (var angle in new[] { 0.72f, -0.72f })
        {
            c.Fill(Rotated(RoundBox(0, 0.0f, 0.06f, 0.52f, 0.04f), angle), SteelDark);
            c.Fill(Rotated(RoundBox(0, 0.04f, 0.035f, 0.46f, 0.03f), angle), Steel);
            c.Fill(Rotated(Circle(0, 0.52f, 0.11f), angle), Palette.Shade(Palette.Play, 0.45f));
        }
    });

    /// <summary>Normalised levels: a balance with both pans level.</summary>
    public static Sprite NormalizedLevels => UiSprites.Painted("alliance:normalized_levels", "normalized_levels", 64, c =>
    {
        c.Fill(Circle(0, 0, 0.95f), Palette.Shade(Palette.Accent, 0.45f));
        c.Fill(Circle(0, 0, 0.84f), Palette.Accent);
        c.Fill(RoundBox(0, -0.05f, 0.05f, 0.5f, 0.03f), Color.White);
        c.Fill(RoundBox(0, 0.38f, 0.58f, 0.05f, 0.03f), Color.White);
        c.Fill(RoundBox(0, -0.55f, 0.3f, 0.05f, 0.03f), Color.White);
        foreach (var x in new[] { -0.5f, 0.5f })
            c.Fill(Intersect(Circle(x, 0.1f, 0.22f), Below(0.1f)), Color.White);
    });

    private sealed class EmblemGenerator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(name.AsSpan("icon_global_emblem_".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                return null;
            return NamedAfter(Emblem(id), name);
        }
    }

    private static readonly Color[] EmblemColors =
    [
        Palette.Rgb(70, 130, 220), Palette.Rgb(210, 70, 60), Palette.Rgb(90, 170, 80), Palette.Rgb(220, 170, 40),
        Palette.Rgb(150, 80, 200), Palette.Rgb(60, 170, 170), Palette.Rgb(200, 110, 50), Palette.Rgb(120, 120, 130),
    ];

    /// <summary>An alliance's emblem: a shield whose colour and mark follow the number; 0 is the neutral one.</summary>
    public static Sprite Emblem(int badge)
    {
        var n = Math.Max(0, badge);
        return UiSprites.Painted("alliance:emblem_" + n.ToString(CultureInfo.InvariantCulture), "emblem_" + n, 96, c =>
        {
            var color = n == 0 ? Palette.Neutral : EmblemColors[(n - 1) % EmblemColors.Length];
            var dark = Palette.Shade(color, 0.55f);
            c.Fill(Shield(0.95f), dark);
            c.Fill(Shield(0.82f), color);
            var light = new Color(1f, 1f, 1f, 0.92f);
            switch (n == 0 ? -1 : (n - 1) / EmblemColors.Length % 4)
            {
                case 0:
                    c.Fill(Star(0.42f, 0.18f, 0, 0.05f), light);
                    break;
                case 1:
                    c.Fill(Circle(0, 0.05f, 0.32f), light);
                    c.Fill(Circle(0, 0.05f, 0.18f), color);
                    break;
                case 2:
                    c.Fill(Polygon((0, 0.5f), (0.38f, -0.3f), (-0.38f, -0.3f)), light);
                    break;
                case 3:
                    c.Fill(RoundBox(0, 0.05f, 0.08f, 0.42f, 0.03f), light);
                    c.Fill(RoundBox(0, 0.12f, 0.36f, 0.08f, 0.03f), light);
                    break;
                default:
                    c.Fill(Circle(0, 0.05f, 0.2f), light);
                    break;
            }
        });
    }

    /// <summary>A perk's icon: a hexagon in the colour of its kind with the kind's initial mark.</summary>
    public static Sprite Perk(string? type)
    {
        var kind = type ?? "";
        // A hash that is the same in every run, so that a kind keeps its colour.
        var hue = 0u;
        foreach (var ch in kind)
            hue = hue * 31 + ch;
        var color = EmblemColors[hue % (uint)EmblemColors.Length];
        return UiSprites.Painted("alliance:perk_" + kind, "perk_" + kind, 96, c =>
        {
            var hex = Polygon((0, 0.95f), (0.82f, 0.48f), (0.82f, -0.48f), (0, -0.95f), (-0.82f, -0.48f), (-0.82f, 0.48f));
            c.Fill(hex, Palette.Shade(color, 0.5f));
            c.Fill(Polygon((0, 0.8f), (0.69f, 0.4f), (0.69f, -0.4f), (0, -0.8f), (-0.69f, -0.4f), (-0.69f, 0.4f)), color);
            c.Fill(Star(0.45f, 0.2f), new Color(1f, 1f, 1f, 0.9f));
        });
    }

    /// <summary>A perk's icon by its type (or a badge perk's uid): the build's, else the drawn one.</summary>
    public static Sprite PerkIcon(string key) =>
        UI.GetSprite(string.Format(CultureInfo.InvariantCulture, "icon_ui_honorperk_{0}", key), UI.SpriteCategory.Icon) ?? Perk(key);

    /// <summary>An emblem by its id: the build's icon, else the drawn one.</summary>
    public static Sprite EmblemIcon(int id) =>
        UI.GetSprite(string.Format(CultureInfo.InvariantCulture, "icon_global_emblem_{0}", id), UI.SpriteCategory.Icon) ?? Emblem(id);

    /// <summary>A button face of one colour: a rounded rectangle, sliced so that its corners keep their size.</summary>
    public static Sprite Face(string name, Color color) => UiSprites.Get("alliance:face_" + name, () =>
    {
        var t = new Texture2D(32, 32, "alliance_face_" + name);
        var c = color.ToColor32();
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            t.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(UiSprites.RoundedAlpha(x, y, 32, 32, 10), 0, 1))));
        t.Apply();
        return new Sprite("alliance_face_" + name, t, new Rect(0, 0, 32, 32), new System.Numerics.Vector4(12), new System.Numerics.Vector2(0.5f), 100f);
    });

    private static SpriteSheet? _costSprites;

    /// <summary>The inline sprites of the perk costs: gold and honor, bright when affordable, gray when not.</summary>
    public static SpriteSheet CostSprites => _costSprites ??= new SpriteSheet("alliance costs",
    [
        Coin("currency", new Color(0.72f, 0.47f, 0.08f), new Color(1f, 0.8f, 0.26f)),
        Coin("currency_desaturate", new Color(0.38f, 0.38f, 0.4f), new Color(0.66f, 0.66f, 0.68f)),
        HonorStar("honor", new Color(0.75f, 0.5f, 0.05f), new Color(1f, 0.83f, 0.28f)),
        HonorStar("GrayHonor", new Color(0.38f, 0.38f, 0.4f), new Color(0.66f, 0.66f, 0.68f)),
    ]);

    private static Sprite Coin(string name, Color rim, Color face) => Named(name, UiSprites.Painted("alliance:cost_" + name, name, 48, c =>
    {
        c.Fill(Circle(0, 0, 0.92f), rim);
        c.Fill(Circle(0, 0.05f, 0.78f), face);
        c.Fill(Ring(0, 0.05f, 0.52f, 0.08f), rim);
    }));

    private static Sprite HonorStar(string name, Color rim, Color face) => Named(name, UiSprites.Painted("alliance:cost_" + name, name, 48, c =>
    {
        c.Fill(Star(0.95f, 0.42f), rim);
        c.Fill(Star(0.76f, 0.33f), face);
    }));

    // A sheet finds its sprites by their names.
    private static Sprite Named(string name, Sprite sprite) => sprite.Name == name ? sprite : new Sprite(name, sprite.Texture);

    /// <summary>Lets the text draw the cost sprites on every layer.</summary>
    public static void UseCostSprites(LayeredTextControl? text)
    {
        if (text == null)
            return;
        foreach (var layer in text.textLayers)
            layer.SpriteSheet = CostSprites;
        if (text.topText is { } top)
            top.SpriteSheet = CostSprites;
    }

    /// <summary>A rounded callout whose arrow leaves its bottom edge near the right corner; mirrored for the left.</summary>
    public static Sprite Callout(Color color)
    {
        var c = color.ToColor32();
        var key = string.Format(CultureInfo.InvariantCulture, "alliance:callout_{0}_{1}_{2}", c.R, c.G, c.B);
        return UiSprites.Pixels(key, "alliance_callout", 220, 118, (x, y) =>
        {
            var body = y >= 14 ? UiSprites.RoundedAlpha(x, y - 14, 220, 104, 14) : 0f;
            // The arrow: from a 30-pixel base on the bottom edge down to a point under the right corner.
            var arrow = y < 16 && InArrow(x + 0.5f, y + 0.5f) ? 1f : 0f;
            var a = Math.Max(body, arrow);
            return new Color(color.R, color.G, color.B, color.A * a);
        });
    }

    private static bool InArrow(float x, float y)
    {
        // Triangle (170, 16), (200, 16), (210, 0).
        static float Side(float ax, float ay, float bx, float by, float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var d1 = Side(170, 16, 200, 16, x, y);
        var d2 = Side(200, 16, 210, 0, x, y);
        var d3 = Side(210, 0, 170, 16, x, y);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }
}
