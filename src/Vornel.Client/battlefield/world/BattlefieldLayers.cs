using Vornel.Engine.Rendering;

namespace Vornel.Client.Battlefield;

/// <summary>The layers the battlefield names: the ground probe of hit effects looks only at the terrain layer.</summary>
public static class BattlefieldLayers
{
    public const string TERRAIN_ZONES_NAME = "TerrainZonesCollider";
    public const int TERRAIN_ZONES = 8;

    static BattlefieldLayers()
    {
        if (Layers.NameToIndex(TERRAIN_ZONES_NAME) < 0)
            Layers.SetName(TERRAIN_ZONES, TERRAIN_ZONES_NAME);
    }

    /// <summary>The terrain layer's index, named on first use.</summary>
    public static int TerrainZones => Layers.NameToIndex(TERRAIN_ZONES_NAME);
}
