using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>
/// The shared colours of factions, of the local player and the opponent in a battle, and of card rarities. A
/// component of the root object; its scene data may replace the defaults.
/// </summary>
public class ColorsManager : Component
{
    public Color defaultBkgColor = Rgb(0, 61, 65);
    public Color RedColor = Rgb(255, 55, 54);
    public Color BlueColor = Rgb(0, 183, 243);
    public Color BlackColor = Rgb(100, 100, 100);
    public Color OverhealRedColor = Rgb(255, 140, 105);
    public Color OverhealBlueColor = Rgb(138, 255, 243);
    public Color OverhealBlackColor = Rgb(138, 255, 243);
    public Color DarkRedColor = Rgb(255, 55, 54);
    public Color DarkBlueColor = Rgb(0, 183, 243);
    public Color DarkBlackColor = Rgb(100, 100, 100);
    public Color commonColor = Rgb(182, 180, 171);
    public Color rareColor = Rgb(0, 231, 76);
    public Color epicColor = Rgb(179, 71, 255);
    public Color legendaryColor = Rgb(255, 213, 0);

    internal static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>By the player's faction; no player or another faction gives opaque black.</summary>
    public Color GetColorFor(Player? player, bool isOverheal = false) => player?.faction switch
    {
        "red" => isOverheal ? OverhealRedColor : RedColor,
        "blue" => isOverheal ? OverhealBlueColor : BlueColor,
        "black" => isOverheal ? OverhealBlackColor : BlackColor,
        _ => Color.Black,
    };

    /// <summary>The colour of the current match's player owning the view entity.</summary>
    public Color GetColorFor(WorldEntity? entity, bool isOverheal = false) =>
        GetColorFor(entity == null ? null : Game.SimulationMgr?.CurrentMatch.FindPlayerById(entity.playerId), isOverheal);

    /// <summary>The colour of the local simulation player in the current match.</summary>
    public Color SelfColor()
    {
        var manager = Game.SimulationMgr;
        var self = manager?.Self;
        return GetColorFor(self == null ? null : manager!.CurrentMatch.FindPlayerById(self.id));
    }

    /// <summary>The colour of the first simulation player, in list order, on another team than the local one.</summary>
    public Color EnemyColor()
    {
        var manager = Game.SimulationMgr;
        var self = manager?.Self;
        if (manager?.players is not { } players || self == null)
            return GetColorFor((Player?)null);
        foreach (var p in players)
            if (p.team?.id != self.team?.id)
                return GetColorFor(manager.CurrentMatch.FindPlayerById(p.id));
        return GetColorFor((Player?)null);
    }

    /// <summary>The rarity's colour; a value outside the four rarities gives white.</summary>
    public Color GetRarityColor(CardData.Rarity rarity) => rarity switch
    {
        CardData.Rarity.Common => commonColor,
        CardData.Rarity.Rare => rareColor,
        CardData.Rarity.Epic => epicColor,
        CardData.Rarity.Legendary => legendaryColor,
        _ => Color.White,
    };
}

/// <summary>Fixed foreground and background colours per faction.</summary>
public static class UIStyle
{
    public static readonly Color redForeground = ColorsManager.Rgb(222, 83, 90);
    public static readonly Color redBackground = ColorsManager.Rgb(160, 59, 64);
    public static readonly Color blueForeground = ColorsManager.Rgb(94, 155, 255);
    public static readonly Color blueBackground = ColorsManager.Rgb(60, 98, 160);
    public static readonly Color blackForeground = ColorsManager.Rgb(33, 33, 33);
    public static readonly Color blackBackground = ColorsManager.Rgb(19, 19, 19);
}

/// <summary>Nine anchor positions of a rectangle, with their points in the parent's normalised rectangle.</summary>
public static class UIEnum
{
    public enum AnchorsPosition
    {
        TopLeft = 0,
        TopMiddle = 1,
        TopRight = 2,
        MiddleLeft = 3,
        Middle = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomMiddle = 7,
        BottomRight = 8,
    }

    public static readonly Vector2 topLeftAnchors = new(0, 1);
    public static readonly Vector2 topMidAnchors = new(0.5f, 1);
    public static readonly Vector2 topRightAnchors = new(1, 1);
    public static readonly Vector2 midLeftAnchors = new(0, 0.5f);
    public static readonly Vector2 midAnchors = new(0.5f, 0.5f);
    public static readonly Vector2 midRightAnchors = new(1, 0.5f);
    public static readonly Vector2 botLeftAnchors = new(0, 0);
    public static readonly Vector2 botMidAnchors = new(0.5f, 0);
    public static readonly Vector2 botRightAnchors = new(1, 0);
}
