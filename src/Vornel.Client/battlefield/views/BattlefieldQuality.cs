namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>What the quality manager reads and sets on the battlefield: whether it stands on a table, and the unit
/// views' simple shadow objects, shown or hidden with each applied level.</summary>
public static class BattlefieldQuality
{
    public static QualityManager Attach(QualityManager quality)
    {
        quality.battlefieldOnTable = static () => ARController.IsArPositionSet;
        quality.showShadowObjects = static show =>
        {
            foreach (var unit in GOBaseUnit.All)
                if (!unit.IsDestroyed && unit.shadowObject is { IsDestroyed: false } shadow)
                    shadow.SetActive(show);
        };
        return quality;
    }
}
