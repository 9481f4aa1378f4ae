using Vornel.Engine;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

/// <summary>The home tab's drawn marks, in the hub's way: painted once from signed-distance shapes.</summary>
public static class HomeArt
{
    public static Sprite Ring => UiSprites.Painted("home:ring", "home_ring", 64, static c =>
        c.Fill(Ring(0, 0, 0.86f, 0.1f), Color.White));

    public static Sprite Check => UiSprites.Painted("home:check", "home_check", 64, static c =>
        c.Fill(Union(Moved(Rotated(RoundBox(0, 0, 0.26f, 0.12f, 0.1f), -MathF.PI / 4), -0.36f, -0.02f),
            Moved(Rotated(RoundBox(0, 0, 0.55f, 0.12f, 0.1f), MathF.PI / 4), 0.18f, 0.12f)), Color.White));

    public static Sprite Cross => UiSprites.Painted("home:cross", "home_cross", 64, static c =>
        c.Fill(Union(Rotated(RoundBox(0, 0, 0.75f, 0.14f, 0.08f), MathF.PI / 4), Rotated(RoundBox(0, 0, 0.75f, 0.14f, 0.08f), -MathF.PI / 4)),
            Color.White));

    /// <summary>A gift box: a lid, a ribbon and a bow.</summary>
    public static Sprite Gift => UiSprites.Painted("home:gift", "home_gift", 64, static c =>
    {
        c.Fill(RoundBox(0, -0.25f, 0.7f, 0.55f, 0.08f), new Color(0.86f, 0.27f, 0.22f));
        c.Fill(RoundBox(0, 0.38f, 0.82f, 0.16f, 0.06f), new Color(0.95f, 0.4f, 0.32f));
        c.Fill(RoundBox(0, -0.1f, 0.12f, 0.7f, 0.02f), new Color(1f, 0.8f, 0.26f));
        c.Fill(Union(Circle(-0.22f, 0.66f, 0.16f), Circle(0.22f, 0.66f, 0.16f)), new Color(1f, 0.8f, 0.26f));
    });

    /// <summary>The drawn stand-in of a picture the home tab's screens name; null for other names.</summary>
    public static Sprite? Drawn(string name)
    {
        // White, for the tile's colour to tint, at about the event tile's proportions: a loaded picture is stretched.
        if (name is HubHomeEventControl.BUTTON_EVENT or HubHomeEventControl.BUTTON_CHALLENGE)
            return new Sprite(name, HubArt.Box(name, Color.White, 360, 130, 12));
        if (name.StartsWith("btn_free", StringComparison.OrdinalIgnoreCase))
            return Gift;
        if (name.StartsWith("Icon_Event_", StringComparison.Ordinal) || name == "img_Featured_VIP")
            return HubArt.Token;
        if (name == "icon_global_currency_gem")
            return HubArt.Gem;
        if (name == "icon_global_currency_hard")
            return HubArt.Coin;
        if (name is "Icon_dailygoals" or "BTN_Achievements" || name.StartsWith("icon_achievement_", StringComparison.Ordinal))
            return HubArt.Star;
        if (name == ChallengePopupControl.CHECK_GOLD)
            return Check;
        if (name.StartsWith("icon_unit_", StringComparison.Ordinal))
            return HubArt.TabIcon(HubControl.Tab.Army);
        if (name.StartsWith("img_Shop_", StringComparison.Ordinal))
            return HubArt.TabIcon(HubControl.Tab.Store);
        return null;
    }
}
