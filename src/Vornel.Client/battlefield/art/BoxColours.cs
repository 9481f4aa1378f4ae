using Vornel.Engine;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The body and trim of each box the store sells: its crate in the store and its model in the box scene wear them.
/// The rarity boxes are shades of their rarity's colour.
/// </summary>
public static class BoxColours
{
    private static readonly Color Rare = Rgb(0, 231, 76);
    private static readonly Color Epic = Rgb(179, 71, 255);
    private static readonly Color Legendary = Rgb(255, 213, 0);

    /// <summary>The colours of a sold box; none for another uid.</summary>
    public static (Color body, Color trim)? Of(string uid) => uid switch
    {
        "free" => (new Color(0.62f, 0.42f, 0.24f), new Color(0.42f, 0.27f, 0.14f)),
        "vip" => (new Color(0.95f, 0.72f, 0.2f), new Color(0.55f, 0.36f, 0.06f)),
        "soldier" => (new Color(0.55f, 0.6f, 0.38f), new Color(0.34f, 0.38f, 0.22f)),
        "captain" => (new Color(0.3f, 0.62f, 0.32f), new Color(0.16f, 0.36f, 0.18f)),
        "general" => (new Color(0.22f, 0.45f, 0.8f), new Color(0.1f, 0.24f, 0.5f)),
        "megasafe" => (new Color(0.62f, 0.66f, 0.72f), new Color(0.32f, 0.35f, 0.4f)),
        "topsecret" => (new Color(0.2f, 0.2f, 0.22f), new Color(0.75f, 0.15f, 0.15f)),
        "ultimate" => (new Color(0.5f, 0.22f, 0.72f), new Color(0.95f, 0.72f, 0.2f)),
        "rare" => (Shade(Rare, 0.8f), Shade(Rare, 0.45f)),
        "epic" => (Shade(Epic, 0.85f), Shade(Epic, 0.45f)),
        "legendary" => (Shade(Legendary, 0.9f), new Color(0.55f, 0.36f, 0.06f)),
        _ => null,
    };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
