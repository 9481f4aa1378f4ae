using Vornel.Engine;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Every colour of the UI and of the factions, in one place: the screens' templates, the generated art and the
/// colour manager's defaults all read it, so that one faction is one colour wherever it is drawn.
/// </summary>
public static class Palette
{
    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>The colour scaled toward black; its alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- factions

    public static readonly Color Red = Rgb(255, 55, 54);
    public static readonly Color Blue = Rgb(0, 183, 243);
    public static readonly Color Black = Rgb(100, 100, 100);
    public static readonly Color OverhealRed = Rgb(255, 140, 105);
    public static readonly Color OverhealBlue = Rgb(138, 255, 243);
    public static readonly Color OverhealBlack = Rgb(138, 255, 243);

    /// <summary>The darker half of a faction's health pips.</summary>
    public static readonly Color RedMirror = Shade(Red, 0.6f);
    public static readonly Color BlueMirror = Shade(Blue, 0.6f);
    public static readonly Color BlackMirror = Shade(Black, 0.5f);

    /// <summary>Fixed foreground and background colours per faction.</summary>
    public static readonly Color RedForeground = Rgb(222, 83, 90);
    public static readonly Color RedBackground = Rgb(160, 59, 64);
    public static readonly Color BlueForeground = Rgb(94, 155, 255);
    public static readonly Color BlueBackground = Rgb(60, 98, 160);
    public static readonly Color BlackForeground = Rgb(33, 33, 33);
    public static readonly Color BlackBackground = Rgb(19, 19, 19);

    /// <summary>A faction's colour by its uid or its short code; <paramref name="otherwise"/> for any other.</summary>
    public static Color Faction(string? uid, Color otherwise) => uid switch
    {
        "blue" or "bl" => Blue,
        "red" or "rd" => Red,
        "black" or "bk" => Black,
        _ => otherwise,
    };

    /// <summary>A faction's colour, the dim text colour for none.</summary>
    public static Color Faction(string? uid) => Faction(uid, DimText);

    /// <summary>The side panels of a battle: the local player's team, and the other.</summary>
    public static readonly Color AllyPanel = Shade(Blue, 0.75f).WithAlpha(0.95f);
    public static readonly Color OpponentPanel = Shade(Red, 0.7f).WithAlpha(0.95f);

    // ---- card rarities

    public static readonly Color Common = Rgb(182, 180, 171);
    public static readonly Color Rare = Rgb(0, 231, 76);
    public static readonly Color Epic = Rgb(179, 71, 255);
    public static readonly Color Legendary = Rgb(255, 213, 0);

    // ---- the menus

    public static readonly Color DefaultBackground = Rgb(0, 61, 65);
    public static readonly Color Backdrop = new(0.07f, 0.1f, 0.16f);
    public static readonly Color Panel = new(0.14f, 0.19f, 0.29f);
    public static readonly Color PanelDark = new(0.09f, 0.12f, 0.19f);
    public static readonly Color Strip = new(0.05f, 0.07f, 0.11f, 0.92f);
    public static readonly Color StripEdge = new(1f, 0.8f, 0.26f, 0.5f);
    public static readonly Color Glow = new(0.16f, 0.23f, 0.36f, 0.5f);
    public static readonly Color TabIdle = new(0.17f, 0.22f, 0.33f);
    public static readonly Color TabActive = new(0.98f, 0.68f, 0.2f);
    public static readonly Color TabGlow = new(0.45f, 0.22f, 0.02f, 0.9f);
    public static readonly Color Gold = new(1f, 0.8f, 0.26f);
    public static readonly Color GemBlue = new(0.35f, 0.82f, 1f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color DimText = new(0.62f, 0.68f, 0.78f);
    public static readonly Color DarkText = new(0.25f, 0.14f, 0.02f);
    public static readonly Color Play = new(0.33f, 0.78f, 0.29f);
    public static readonly Color Danger = new(0.86f, 0.27f, 0.22f);
    public static readonly Color XpFill = new(0.42f, 0.86f, 1f);
    public static readonly Color Groove = new(0.03f, 0.05f, 0.09f);
    /// <summary>The dark rim of drawn icons (the campaign's pins, cursor, badges and helmets).</summary>
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);
    public static readonly Color Neutral = new(0.5f, 0.5f, 0.55f);

    /// <summary>The drop shadow under a layered label.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    public static readonly Color Toast = new(0.07f, 0.08f, 0.11f, 0.94f);
    public static readonly Color Loading = new(0.09f, 0.13f, 0.2f);

    // ---- the start-up screen

    public static readonly Color StartupBackdrop = new(0.09f, 0.12f, 0.17f);
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.08f);
    public static readonly Color BarFill = new(0.96f, 0.62f, 0.16f);
    public static readonly Color PopupBack = new(0.18f, 0.22f, 0.3f);

    // ---- the battle HUD

    public static readonly Color Outline = new(0.05f, 0.06f, 0.08f);
    public static readonly Color Overheal = new(1f, 0.86f, 0.25f);
    public static readonly Color OverhealMirror = new(0.85f, 0.62f, 0.1f);
    public static readonly Color HudBacking = new(0.07f, 0.08f, 0.11f, 0.55f);
    public static readonly Color HudButton = new(0.16f, 0.22f, 0.34f, 0.92f);
    public static readonly Color Accent = new(0.95f, 0.78f, 0.35f);
    public static readonly Color WidgetBacking = new(0.05f, 0.06f, 0.1f, 0.86f);
    public static readonly Color WidgetPanel = new(0.11f, 0.14f, 0.21f, 0.96f);
    public static readonly Color WidgetButton = new(0.2f, 0.27f, 0.4f, 0.96f);
    public static readonly Color CardTile = new(0.13f, 0.17f, 0.27f);
    public static readonly Color CardTileSelected = new(0.26f, 0.33f, 0.5f);
    public static readonly Color Manpower = new(0.3f, 0.76f, 1f);
    public static readonly Color DeployArrow = new(0.75f, 0.92f, 1f, 0.9f);
    public static readonly Color StatusStrip = new(0.05f, 0.06f, 0.09f, 0.82f);
    public static readonly Color StatusBadge = new(0.12f, 0.13f, 0.18f, 0.95f);
    public static readonly Color Paper = new(0.97f, 0.96f, 0.92f);
    public static readonly Color Go = new(0.45f, 0.9f, 0.35f);
    public static readonly Color AttackPing = new(1f, 0.36f, 0.2f);
    public static readonly Color DefendPing = new(0.3f, 0.7f, 1f);
}
