using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Match;

/// <summary>
/// The shared colours of factions, of the local player and the opponent in a battle, and of card rarities. A
/// component of the root object; its defaults are <see cref="Palette"/>'s and its scene data may replace them.
/// </summary>
public class ColorsManager : Component
{
    public Color defaultBkgColor = Palette.DefaultBackground;
    public Color RedColor = Palette.Red;
    public Color BlueColor = Palette.Blue;
    public Color BlackColor = Palette.Black;
    public Color OverhealRedColor = Palette.OverhealRed;
    public Color OverhealBlueColor = Palette.OverhealBlue;
    public Color OverhealBlackColor = Palette.OverhealBlack;
    public Color DarkRedColor = Palette.Red;
    public Color DarkBlueColor = Palette.Blue;
    public Color DarkBlackColor = Palette.Black;
    public Color commonColor = Palette.Common;
    public Color rareColor = Palette.Rare;
    public Color epicColor = Palette.Epic;
    public Color legendaryColor = Palette.Legendary;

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
        GetColorFor(entity == null ? null : Simulation?.CurrentMatch.FindPlayerById(entity.playerId), isOverheal);

    /// <summary>The colour of the local simulation player in the current match.</summary>
    public Color SelfColor()
    {
        var manager = Simulation;
        var self = manager?.Self;
        return GetColorFor(self == null ? null : manager!.CurrentMatch.FindPlayerById(self.id));
    }

    /// <summary>The colour of the first simulation player, in list order, on another team than the local one.</summary>
    public Color EnemyColor()
    {
        var manager = Simulation;
        var self = manager?.Self;
        if (manager?.players is not { } players || self == null)
            return GetColorFor((Player?)null);
        foreach (var p in players)
            if (p.team?.id != self.team?.id)
                return GetColorFor(manager.CurrentMatch.FindPlayerById(p.id));
        return GetColorFor((Player?)null);
    }

    private SimulationManager? Simulation => ScreenContext.For(this).Flow.Match;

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
    public static readonly Color redForeground = Palette.RedForeground;
    public static readonly Color redBackground = Palette.RedBackground;
    public static readonly Color blueForeground = Palette.BlueForeground;
    public static readonly Color blueBackground = Palette.BlueBackground;
    public static readonly Color blackForeground = Palette.BlackForeground;
    public static readonly Color blackBackground = Palette.BlackBackground;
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
