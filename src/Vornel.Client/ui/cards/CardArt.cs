/*
 * Paints small vector pictures in code and hands them out either as sprite properties or through
 * the asset system. A property runs its paint callback through Get, which keys the result in
 * UiSprites, so callers ask by property and hold no copy of their own. For screens that load by
 * path, RegisterNames ties path beginnings to drawing functions, and Drawn copies the chosen
 * picture into a texture named after the requested file. Separately, EnsureFigurines puts figurine
 * art over the game's tables and keeps the handle that ReleaseFigurines disposes; CardControl
 * calls it before each figurine request. Rarity text and colours are worked out here too.
 */
using Vornel.Engine;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The drawn pictures of the card screens (card faces, stat and trait icons, lock and gem badges, tab icons), painted
/// once in <see cref="Palette"/>'s colours and kept in <see cref="UiSprites"/>; and the names the screens load by
/// path, answered from them where the build has no picture.
/// </summary>
public static class CardArt
{
    /// <summary>The colour of a rarity: the colour manager's, else the palette's.</summary>
    /// <summary>A card's type icon and its rarity's name, for a text drawn in the rarity's colour.</summary>
    public static string RarityLine(CardData card) => RarityLine(card, ScreenContext.Root.Texts);

    /// <summary>
    /// The text key is built from the enum's name, so Rarity.Epic looks up "card_rarity_epic";
    /// renaming a rarity or adding one needs a matching text. Invariant lower-casing and formatting
    /// keep the key and the sprite tag the same under every system language.
    /// </summary>
    public static string RarityLine(CardData card, ScreenContext.ITexts texts) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "<sprite name=\"{0}\" tint=1> {1}", card.type, texts.Text("card_rarity_" + card.rarity.ToString().ToLowerInvariant()));

    public static Color RarityColor(CardData.Rarity rarity) => RarityColor(rarity, ScreenContext.Root.Effects.Colors);

    /// <summary>
    /// The switch is the right-hand side of the ??, so it is reached only when the left side yields
    /// null, as it does when there is no colour manager. A rarity value outside the four named ones
    /// then comes out white instead of throwing.
    /// </summary>
    public static Color RarityColor(CardData.Rarity rarity, ColorsManager? colors) => colors?.GetRarityColor(rarity) ?? rarity switch
    {
        CardData.Rarity.Common => Palette.Common,
        CardData.Rarity.Rare => Palette.Rare,
        CardData.Rarity.Epic => Palette.Epic,
        CardData.Rarity.Legendary => Palette.Legendary,
        _ => Color.White,
    };

    /// <summary>
    /// Handle to the art this class registered, null while it holds none. It is process-wide state
    /// shared by EnsureFigurines and ReleaseFigurines.
    /// </summary>
    private static System.IDisposable? _figurines;

    /// <summary>
    /// Figurine pictures and models come from the generated art: registered over the game's tables on first use in
    /// the hub (a battle's world finds it in place and leaves it), kept for the process.
    /// </summary>
    public static void EnsureFigurines() => EnsureFigurines(ScreenContext.Root.Player.Data);

    /// <summary>As <see cref="EnsureFigurines()"/>, over the given tables.</summary>
    public static void EnsureFigurines(StaticData? data)
    {
        // The handle is replaced only by a non-null result. This runs before each picture request,
        // and a call that registers nothing must leave the earlier handle alone, or
        // ReleaseFigurines would have nothing to dispose. Null tables are passed over, so a later
        // call with data can still register.
        if (data != null && ViewTemplates.EnsureRegistered(data) is { } made)
            _figurines = made;
    }

    /// <summary>Takes back the art <see cref="EnsureFigurines"/> registered, as when the process's game goes.</summary>
    internal static void ReleaseFigurines()
    {
        // Clearing the field after disposal makes a second release do nothing and keeps a spent
        // handle from being disposed twice.
        _figurines?.Dispose();
        _figurines = null;
    }

    /// <summary>White rising from nothing at the top to nearly opaque at the bottom, for a rarity to tint.</summary>
    public static Sprite RarityGradient => UiSprites.Get("cards:rarity_gradient", static () =>
    {
        // Alpha changes only from row to row, so four columns are enough. The card turns
        // PreserveAspect off on this image so that it stretches over the card's width.
        const int height = 64;
        var texture = new Texture2D(4, height, "cards_rarity_gradient");
        for (var y = 0; y < height; y++)
        {
            // Row 0 is the foot of the picture. Dividing by height - 1 makes t exactly 1 there and
            // exactly 0 in the last row, so no hard edge shows at the top; the float literal also
            // prevents integer division. Squaring t keeps the tint low: row 0 gets alpha 204 (0.8
            // of 255), while row 32, about halfway up, gets t = 0.492 and alpha 49.
            var t = 1f - y / (height - 1f);
            var alpha = (byte)(Math.Clamp(t * t * 0.8f, 0f, 1f) * 255);
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color32(255, 255, 255, alpha));
        }
        texture.Apply();
        return new Sprite(texture.Name, texture);
    });

    public static Sprite Manpower => Get("manpower", static c =>
    {
        // Shapes are given around a centre of (0, 0) with y pointing up and edges near 1, and each
        // fill covers what was painted before it. The darker disc must therefore come first: the
        // smaller one on top leaves 0.14 of it showing as a rim. The other round badges are built
        // in the same way.
        c.Fill(Circle(0, 0, 0.94f), Palette.Shade(Palette.Manpower, 0.5f));
        c.Fill(Circle(0, 0, 0.8f), Palette.Manpower);
        c.Fill(Polygon((0.12f, 0.7f), (-0.42f, -0.08f), (-0.02f, -0.08f), (-0.14f, -0.7f), (0.42f, 0.1f), (0.02f, 0.1f)), Color.White);
    });

    public static Sprite Upkeep => Get("upkeep", static c =>
    {
        c.Fill(Circle(0, 0.42f, 0.26f), Color.White);
        c.Fill(RoundBox(0, -0.35f, 0.5f, 0.38f, 0.3f), Color.White);
        c.Fill(Circle(-0.62f, 0.2f, 0.18f), new Color(1, 1, 1, 0.7f));
        c.Fill(Circle(0.62f, 0.2f, 0.18f), new Color(1, 1, 1, 0.7f));
    });

    public static Sprite Heart => Get("hp", static c =>
    {
        // Two circles make the lobes and a downward triangle the point. They are joined into one
        // shape so that a single fill colours the whole heart; the half-transparent spot painted
        // afterwards is the highlight.
        c.Fill(Union(Circle(-0.36f, 0.25f, 0.42f), Circle(0.36f, 0.25f, 0.42f),
            Polygon((-0.76f, 0.12f), (0.76f, 0.12f), (0, -0.85f))), new Color(0.92f, 0.3f, 0.34f));
        c.Fill(Circle(-0.36f, 0.38f, 0.14f), new Color(1, 1, 1, 0.5f));
    });

    public static Sprite Boot => Get("boot", static c =>
    {
        c.Fill(RoundBox(-0.2f, 0.2f, 0.3f, 0.6f, 0.1f), new Color(0.62f, 0.42f, 0.24f));
        c.Fill(RoundBox(0.12f, -0.58f, 0.7f, 0.22f, 0.14f), new Color(0.62f, 0.42f, 0.24f));
        c.Fill(RoundBox(0.12f, -0.78f, 0.72f, 0.08f, 0.04f), new Color(0.3f, 0.2f, 0.12f));
    });

    public static Sprite RunBoot => Get("runboot", static c =>
    {
        c.Fill(Rotated(RoundBox(-0.1f, 0.2f, 0.28f, 0.58f, 0.1f), -0.4f), new Color(0.55f, 0.7f, 0.95f));
        c.Fill(Rotated(RoundBox(0.2f, -0.5f, 0.62f, 0.22f, 0.14f), -0.2f), new Color(0.55f, 0.7f, 0.95f));
        // Three short dashes behind the boot, at heights 0.35, 0.05 and -0.25, set it apart from
        // the plain Boot.
        for (var i = 0; i < 3; i++)
            c.Fill(RoundBox(-0.78f, 0.35f - i * 0.3f, 0.16f, 0.05f, 0.03f), Color.White);
    });

    public static Sprite Clock => Get("clock", static c =>
    {
        c.Fill(Circle(0, 0, 0.9f), new Color(0.86f, 0.88f, 0.92f));
        c.Fill(Circle(0, 0, 0.74f), new Color(0.2f, 0.25f, 0.36f));
        c.Fill(RoundBox(0, 0.26f, 0.06f, 0.34f, 0.03f), Color.White);
        c.Fill(Rotated(RoundBox(0.2f, 0, 0.26f, 0.06f, 0.03f), 0.3f), Color.White);
    });

    public static Sprite Lock => Get("lock", static c =>
    {
        c.Fill(Ring(0, 0.25f, 0.38f, 0.13f), new Color(0.85f, 0.86f, 0.9f));
        c.Fill(RoundBox(0, -0.3f, 0.62f, 0.48f, 0.12f), new Color(0.95f, 0.74f, 0.22f));
        c.Fill(Circle(0, -0.24f, 0.13f), new Color(0.35f, 0.22f, 0.05f));
        c.Fill(RoundBox(0, -0.45f, 0.05f, 0.16f, 0.03f), new Color(0.35f, 0.22f, 0.05f));
    });

    public static Sprite Gem => HubArt.Gem;

    public static Sprite Checkmark => Get("check", static c =>
    {
        c.Fill(Circle(0, 0, 0.92f), new Color(0.12f, 0.45f, 0.16f));
        c.Fill(Circle(0, 0, 0.78f), Palette.Play);
        c.Fill(Rotated(RoundBox(-0.18f, -0.12f, 0.1f, 0.28f, 0.05f), 0.75f), Color.White);
        c.Fill(Rotated(RoundBox(0.12f, 0.02f, 0.1f, 0.48f, 0.05f), -0.6f), Color.White);
    });

    /// <summary>The arrows that browse the cards: a chevron pointing left or right.</summary>
    public static Sprite Arrow(bool right) => Get(right ? "arrow_right" : "arrow_left", right
        ? static c => c.Fill(Polygon((-0.45f, 0.8f), (0.6f, 0), (-0.45f, -0.8f), (-0.2f, 0)), Color.White)
        : static c => c.Fill(Polygon((0.45f, 0.8f), (0.2f, 0), (0.45f, -0.8f), (-0.6f, 0)), Color.White));

    /// <summary>An attack's equipment icon by its icon name: a shell, a bullet, a rocket, a flame, a cross, a bomb.</summary>
    public static Sprite Equipment(string name)
    {
        // The first matching arm wins, so the order settles names that hold several words: one
        // with both "flame" and "rocket" is a flame, one with both "rocket" and "shell" a rocket.
        // The tests are case-sensitive and look anywhere in the name, which lets callers pass the
        // full "icon_equipment_..." name without cutting its beginning. A name with none of the
        // words becomes a bullet, so the method has a picture for any name.
        var kind = name switch
        {
            _ when name.Contains("helmet", StringComparison.Ordinal) => "helmet",
            _ when name.Contains("boot", StringComparison.Ordinal) => "boot",
            _ when name.Contains("flame", StringComparison.Ordinal) || name.Contains("fire", StringComparison.Ordinal) => "flame",
            _ when name.Contains("heal", StringComparison.Ordinal) || name.Contains("medic", StringComparison.Ordinal) ||
                   name.Contains("repair", StringComparison.Ordinal) => "heal",
            _ when name.Contains("rocket", StringComparison.Ordinal) || name.Contains("missile", StringComparison.Ordinal) => "rocket",
            _ when name.Contains("bomb", StringComparison.Ordinal) || name.Contains("mine", StringComparison.Ordinal) => "bomb",
            _ when name.Contains("shell", StringComparison.Ordinal) || name.Contains("cannon", StringComparison.Ordinal) ||
                   name.Contains("artillery", StringComparison.Ordinal) || name.Contains("mortar", StringComparison.Ordinal) => "shell",
            _ => "bullet",
        };
        // Sprites are keyed by kind and not by the icon's name, so "cannon" and "mortar" icons
        // share one shell picture. A new kind needs an arm in both switches; with one only in the
        // first it would silently show the bullet.
        return kind switch
        {
            "helmet" => Get("eq_helmet", static c =>
            {
                c.Fill(Union(Circle(0, -0.05f, 0.7f)), new Color(0.45f, 0.55f, 0.35f));
                // Cuts the lower part of the disc away to leave a dome. The brim has to be filled
                // after this, since the cut would otherwise erase it.
                c.Clear(RoundBox(0, -0.6f, 1f, 0.4f, 0.01f));
                c.Fill(RoundBox(0, -0.28f, 0.86f, 0.1f, 0.05f), new Color(0.32f, 0.4f, 0.24f));
                c.Fill(Circle(-0.22f, 0.3f, 0.12f), new Color(1, 1, 1, 0.35f));
            }),
            "boot" => Boot,
            "flame" => Get("eq_flame", static c =>
            {
                c.Fill(Union(Circle(0, -0.3f, 0.5f), Polygon((-0.48f, -0.2f), (0.05f, 0.95f), (0.48f, -0.2f))), new Color(1f, 0.45f, 0.12f));
                c.Fill(Union(Circle(0, -0.38f, 0.28f), Polygon((-0.26f, -0.3f), (0.02f, 0.35f), (0.26f, -0.3f))), new Color(1f, 0.86f, 0.3f));
            }),
            "heal" => Get("eq_heal", static c =>
            {
                c.Fill(RoundBox(0, 0, 0.24f, 0.78f, 0.06f), new Color(0.4f, 0.9f, 0.4f));
                c.Fill(RoundBox(0, 0, 0.78f, 0.24f, 0.06f), new Color(0.4f, 0.9f, 0.4f));
            }),
            "rocket" => Get("eq_rocket", static c =>
            {
                // Body, nose and fins all carry the same angle, -0.785 radians or an eighth of a
                // turn. Change the three together, or the parts no longer line up.
                c.Fill(Rotated(RoundBox(0, 0, 0.2f, 0.62f, 0.18f), -0.785f), new Color(0.85f, 0.87f, 0.9f));
                c.Fill(Rotated(Polygon((-0.2f, 0.5f), (0, 0.92f), (0.2f, 0.5f)), -0.785f), new Color(0.9f, 0.25f, 0.2f));
                c.Fill(Rotated(Polygon((-0.42f, -0.7f), (0, -0.35f), (0.42f, -0.7f)), -0.785f), new Color(0.55f, 0.58f, 0.62f));
            }),
            "bomb" => Get("eq_bomb", static c =>
            {
                c.Fill(Circle(-0.08f, -0.12f, 0.62f), new Color(0.22f, 0.24f, 0.28f));
                c.Fill(Rotated(RoundBox(0.42f, 0.55f, 0.1f, 0.24f, 0.04f), -0.6f), new Color(0.6f, 0.5f, 0.35f));
                c.Fill(Circle(0.6f, 0.78f, 0.13f), new Color(1f, 0.7f, 0.2f));
                c.Fill(Circle(-0.3f, 0.1f, 0.14f), new Color(1, 1, 1, 0.3f));
            }),
            "shell" => Get("eq_shell", static c =>
            {
                c.Fill(RoundBox(0, -0.25f, 0.32f, 0.55f, 0.05f), new Color(0.85f, 0.65f, 0.2f));
                c.Fill(Union(Circle(0, 0.3f, 0.32f), RoundBox(0, 0.28f, 0.32f, 0.08f, 0.01f)), new Color(0.55f, 0.6f, 0.5f));
                c.Fill(Polygon((-0.32f, 0.32f), (0, 0.95f), (0.32f, 0.32f)), new Color(0.55f, 0.6f, 0.5f));
                c.Fill(RoundBox(0, -0.78f, 0.38f, 0.08f, 0.02f), new Color(0.6f, 0.42f, 0.1f));
            }),
            _ => Get("eq_bullet", static c =>
            {
                // Draws three rounds side by side at x = -0.5, 0 and 0.5. Case and tip both take
                // their position from i, so they stay together.
                for (var i = -1; i <= 1; i++)
                {
                    c.Fill(RoundBox(i * 0.5f, -0.3f, 0.14f, 0.45f, 0.03f), new Color(0.88f, 0.68f, 0.22f));
                    c.Fill(Union(Circle(i * 0.5f, 0.2f, 0.14f), Polygon((i * 0.5f - 0.14f, 0.2f), (i * 0.5f, 0.72f), (i * 0.5f + 0.14f, 0.2f))),
                        new Color(0.72f, 0.5f, 0.3f));
                }
            }),
        };
    }

    // ---- trait icons, in the template

    public static Sprite SquadUp => Get("trait_squad", static c =>
    {
        foreach (var x in new[] { -0.5f, 0f, 0.5f })
        {
            // The middle figure stands 0.12 higher than its neighbours, head and body alike. The
            // exact comparison with 0 holds because x comes straight from the literals in the
            // array.
            c.Fill(Circle(x, 0.28f + (x == 0 ? 0.12f : 0), 0.2f), Color.White);
            c.Fill(RoundBox(x, -0.35f + (x == 0 ? 0.12f : 0), 0.2f, 0.36f, 0.14f), Color.White);
        }
    });

    public static Sprite Stealth => Get("trait_stealth", static c =>
    {
        c.Fill(Union(Circle(0, 0, 0.62f)), new Color(1, 1, 1, 0.9f));
        // Hollows the disc into a ring 0.14 wide. The inner dot and the slash follow because
        // clearing after them would remove their middles.
        c.Clear(Circle(0, 0, 0.48f));
        c.Fill(Circle(0, 0, 0.24f), Color.White);
        c.Fill(Rotated(RoundBox(0, 0, 0.08f, 0.95f, 0.04f), 0.785f), Color.White);
    });

    public static Sprite Vision => Get("trait_vision", static c =>
    {
        // A shape is a function that is negative inside and positive outside, and the maximum of
        // two such functions is their overlap. The first term bounds the height of an eye by a
        // parabola: half-height 0.5 at x = 0, 0.375 at x = 0.45, and nothing at x = 0.9, because
        // 0.81 is 0.9 squared. The second term limits the width to the same 0.9, so the two
        // numbers must change together.
        c.Fill((x, y) => MathF.Max(MathF.Abs(y) - 0.5f * (1f - x * x / 0.81f), MathF.Abs(x) - 0.9f), Color.White);
        c.Clear(Circle(0, 0, 0.3f));
        c.Fill(Circle(0, 0, 0.17f), Color.White);
    });

    public static Sprite Parachute => Get("trait_deploy", static c =>
    {
        c.Fill(Union(Circle(0, 0.25f, 0.7f)), Color.White);
        // Clears up to y = 0.25, the circle's own centre, so that just the upper half stays as the
        // canopy. The cords and the load hang in the cleared area and must be painted after it.
        c.Clear(RoundBox(0, -0.3f, 1f, 0.55f, 0.01f));
        c.Fill(Rotated(RoundBox(-0.3f, -0.3f, 0.03f, 0.5f, 0.02f), -0.5f), Color.White);
        c.Fill(Rotated(RoundBox(0.3f, -0.3f, 0.03f, 0.5f, 0.02f), 0.5f), Color.White);
        c.Fill(RoundBox(0, -0.75f, 0.14f, 0.14f, 0.06f), Color.White);
    });

    public static Sprite Wrench => Get("trait_repair", static c =>
    {
        c.Fill(Rotated(RoundBox(0, -0.1f, 0.13f, 0.7f, 0.06f), 0.785f), Color.White);
        c.Fill(Circle(0.42f, 0.42f, 0.3f), Color.White);
        c.Clear(Rotated(RoundBox(0.55f, 0.55f, 0.12f, 0.3f, 0.03f), 0.785f));
    });

    public static Sprite Planes => Get("trait_flypass", static c =>
    {
        foreach (var dx in new[] { -0.38f, 0.38f })
        {
            c.Fill(Polygon((dx, 0.7f), (dx + 0.32f, -0.2f), (dx, -0.05f), (dx - 0.32f, -0.2f)), Color.White);
            c.Fill(RoundBox(dx, -0.45f, 0.06f, 0.25f, 0.03f), Color.White);
        }
    });

    public static Sprite MaxInPlay => Get("trait_maxinplay", static c =>
    {
        c.Fill(Ring(0, 0, 0.72f, 0.13f), Color.White);
        c.Fill(RoundBox(0, 0, 0.09f, 0.38f, 0.04f), Color.White);
    });

    public static Sprite Resist => Get("trait_resist", static c =>
    {
        c.Fill(Shield(0.85f), Color.White);
        // Nested shields: fill, clear a smaller one, then fill a smaller one still, giving an
        // outline with a solid core. The sizes must keep falling from step to step for the gap to
        // show.
        c.Clear(Shield(0.6f));
        c.Fill(Shield(0.42f), Color.White);
    });

    /// <summary>
    /// The "cards:" prefix keeps these keys apart from those of other screens in the shared sprite
    /// store. Names must be unique within this class, RarityGradient's key included, because two
    /// pictures under one name would share one entry.
    /// </summary>
    private static Sprite Get(string name, Action<SpritePainter> paint) =>
        UiSprites.Painted("cards:" + name, "cards_" + name, 64, paint);

    // ---- the names the screens load by path

    private static readonly Once _names = new();

    /// <summary>
    /// Lets the drawn pictures answer for the card screens' sprite names that the build's content lacks, each under
    /// the exact path the screens load (other names keep their own generators and the placeholder art).
    /// </summary>
    [UiSetup]
    public static void RegisterNames()
    {
        // The generators go into process-wide asset state, so a repeated call stops here and does
        // not register them again.
        if (!_names.First())
            return;
        // Each entry gives the beginning of a sprite name and a function that receives the whole
        // name. Where the ending matters the function cuts the beginning off itself:
        // "icon_ui_honorperk_speed" asks AllianceArt.Perk for "speed". The literal in such a slice
        // must match its entry's prefix, or the cut falls in the wrong place.
        Names(UI.SpriteCategory.Icon, new Named("icon_equipment_", static n => Equipment(n)), new Named("icon_global_manpower", static _ => Manpower),
            new Named("icon_upkeep", static _ => Upkeep), new Named("icon_runspeed", static _ => RunBoot),
            new Named("icon_deploytime", static _ => Clock), new Named("icon_global_lock", static _ => Lock),
            new Named("ICN_global_Gem_bar", static _ => Gem), new Named("icon_ui_honorperk_", static n => AllianceArt.Perk(n["icon_ui_honorperk_".Length..])),
            new Named("icon_2v2", static _ => SquadUp), new Named("icon_3v3", static _ => SquadUp));
        // One entry serves both states of the tab: a name ending in "_selected" gets the gold
        // arrow, any other the dim one.
        Names(UI.SpriteCategory.Button, new Named("button_unitdetail_tab_upgrade", static n =>
            Tab(n.EndsWith("_selected", StringComparison.Ordinal))));
        // For the emotes, the word after the prefix and before the next underscore names the
        // faction, so "img_Shop_Emotes_Allies_01" asks for the emblem of "allies".
        Names(UI.SpriteCategory.Image, new Named("img_box_currentnext_seasonreward_passed", static _ => CellBackground(false)),
            new Named("img_box_outdent_selected", static _ => CellBackground(true)), new Named("img_Featured_VIP", static _ => HubArt.Token),
            new Named("img_Shop_Emotes_", static n => HubArt.FactionEmblem(n["img_Shop_Emotes_".Length..].Split('_')[0].ToLowerInvariant())));
    }

    private readonly record struct Named(string Prefix, Func<string, Sprite> Draw);

    private static void Names(UI.SpriteCategory category, params Named[] names)
    {
        // GetSpritePath returns a full file path, and the last four characters, the length of an
        // extension such as ".png", are cut off. With the extension left on, "icon_equipment_"
        // could not be the beginning of the path of "icon_equipment_rocket".
        foreach (var named in names)
            Assets.RegisterImageGenerator(UI.GetSpritePath(named.Prefix, category)[..^4], new Drawn(named.Draw));
    }

    /// <summary>
    /// Adapts a drawing function to the asset system's generator interface.
    /// </summary>
    private sealed class Drawn(Func<string, Sprite> draw) : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            // The drawing functions match on bare sprite names, so folder and extension are
            // removed first.
            var name = Path.GetFileNameWithoutExtension(path);
            var drawn = draw(name).Texture;
            // Named after the file, as the build's picture would be, so that screens comparing names find it.
            var texture = new Texture2D(drawn.Width, drawn.Height, name);
            // The pixels go into a new texture because the drawn one belongs to a sprite shared
            // through UiSprites under its own name. Several requested names may lead to the same
            // drawing, and each needs a texture bearing its own.
            texture.SetPixels(drawn.Pixels);
            texture.Apply();
            return texture;
        }
    }

    /// <summary>The upgrade tab's icon: an arrow up, gold when a card is ready to be upgraded.</summary>
    public static Sprite Tab(bool ready) => ready
        ? Get("tab_upgrade_ready", static c => UpArrow(c, Palette.Gold))
        : Get("tab_upgrade", static c => UpArrow(c, Palette.DimText));

    private static void UpArrow(SpritePainter c, Color color)
    {
        // The larger, darker arrow goes down first and shows around the smaller one as an outline,
        // which keeps the icon readable on a background close to its colour.
        c.Fill(Polygon((0, 0.85f), (0.72f, 0.05f), (0.28f, 0.05f), (0.28f, -0.8f), (-0.28f, -0.8f), (-0.28f, 0.05f), (-0.72f, 0.05f)),
            Palette.Shade(color, 0.6f));
        c.Fill(Polygon((0, 0.7f), (0.55f, 0.12f), (0.18f, 0.12f), (0.18f, -0.68f), (-0.18f, -0.68f), (-0.18f, 0.12f), (-0.55f, 0.12f)), color);
    }

    /// <summary>A skin cell's background: a dark inset tile, or the raised gold-rimmed one of the selected cell.</summary>
    public static Sprite CellBackground(bool selected) => selected
        ? HubArt.Tile("skin_cell_selected", new Color(0.95f, 0.72f, 0.22f))
        : HubArt.Tile("skin_cell", Palette.PanelDark);

    /// <summary>The cell marker of a card the card shop sells: the store's chest on blue.</summary>
    public static Sprite ShopTag => Get("shop_tag", static c =>
    {
        c.Fill(Circle(0, 0, 0.95f), Palette.Shade(Palette.Accent, 0.45f));
        c.Fill(Circle(0, 0, 0.82f), Palette.Accent);
        c.Fill(RoundBox(0, -0.16f, 0.46f, 0.3f, 0.06f), Color.White);
        c.Fill(RoundBox(0, 0.3f, 0.54f, 0.12f, 0.05f), Color.White);
        // The clasp is painted in the disc's own blue and comes last, so it looks like a hole
        // through the white chest and lid.
        c.Fill(RoundBox(0, -0.02f, 0.1f, 0.1f, 0.02f), Palette.Accent);
    });

    /// <summary>The cell marker of an instant upgrade on offer: a lightning bolt on gold.</summary>
    public static Sprite InstantUpgrade => Get("instant_upgrade", static c =>
    {
        c.Fill(Circle(0, 0, 0.95f), Palette.Shade(Palette.Gold, 0.5f));
        c.Fill(Circle(0, 0, 0.82f), Palette.Gold);
        // The bolt is two triangles, the second being the first with both signs reversed, that is,
        // turned half round the centre. They overlap in the middle; moving a corner of one calls
        // for the opposite move in the other.
        c.Fill(Polygon((0.28f, 0.72f), (-0.4f, -0.12f), (0.1f, -0.12f)), Color.White);
        c.Fill(Polygon((-0.28f, -0.72f), (0.4f, 0.12f), (-0.1f, 0.12f)), Color.White);
    });

    /// <summary>The cell marker of a card whose upgrade may be done now: a white arrow up on green.</summary>
    public static Sprite UpgradeReady => Get("upgrade_ready", static c =>
    {
        c.Fill(Circle(0, 0, 0.95f), Palette.Shade(Palette.Play, 0.45f));
        c.Fill(Circle(0, 0, 0.82f), Palette.Play);
        // This arrow has its own, smaller outline than UpArrow's so that every corner stays within
        // the 0.82 disc; its tip reaches 0.66.
        c.Fill(Polygon((0, 0.66f), (0.52f, 0.06f), (0.2f, 0.06f), (0.2f, -0.58f), (-0.2f, -0.58f), (-0.2f, 0.06f), (-0.52f, 0.06f)), Color.White);
    });
}
