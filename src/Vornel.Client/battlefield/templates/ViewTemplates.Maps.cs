using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

public static partial class ViewTemplates
{
    /// <summary>The hit effect of each board's ground.</summary>
    public static string GroundFxOf(string map) => map switch
    {
        "winter" => "GroundSnowFx",
        "desert" => "GroundSandDustFx",
        "urban" => "GroundStreetDustFx",
        _ => FxManager.DEFAULT_GROUND_FX,
    };

    private static void RegisterMapScenes(StaticData data, BattlefieldArt.Registrations r)
    {
        foreach (var map in StaticData.MapNames)
            r.Scene(map, _ => BuildMapScene(data, map));
    }

    /// <summary>
    /// A map scene: "World" with its map record, ground description, board set, ground collider with its input, sun
    /// and battle camera rig (<see cref="WorldMapScene"/>); "WorldContent" for the views. Map objects stand where the local player sees them (mirrored with the
    /// teams swapped), so that a spawn by editor id finds its object in place.
    /// </summary>
    public static void BuildMapScene(StaticData data, string map)
    {
        var size = BattlefieldArt.SizeOf(data, map);
        var world = new SceneObject(WorldManager.WORLD);
        world.SetActive(false);
        BattlefieldArt.BuildMap(world.Transform, data, map);
        var boardLength = StretchToBases(world.Transform, data, map, size);
        var objects = Find(world.Transform, "StaticObjectsRoot");
        if (objects != null)
        {
            for (var i = 0; i < objects.ChildCount; i++)
            {
                var placed = objects.GetChild(i);
                placed.LocalPosition = Mirror.Apply(placed.LocalPosition);
                var view = placed.SceneObject.AddComponent<GOWorldObject>();
                view.deathFxId = WORLD_DEATH_FX;
                view.deathSound = WORLD_DEATH_SOUND;
            }
        }

        var ground = new SceneObject("Ground", world.Transform);
        ground.Layer = BattlefieldLayers.TerrainZones;
        var collider = ground.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, -1f, 0);
        collider.Size = new Vector3(size.X, 2f, size.Y);
        ground.AddComponent<GroundInfo>().hitFx = GroundFxOf(map);
        // The ground takes the card drags, pings and hints.
        var groundInput = ground.AddComponent<GroundInput>();

        var mapView = world.AddComponent<WorldMap>();
        mapView.StaticObjectsRoot = objects;
        mapView.groundInput = groundInput;
        // On an AR table the real table stands in for the painted one.
        mapView.hiQualityMap = Find(world.Transform, "Table")?.SceneObject;
        world.AddComponent<GroundInfo>().hitFx = GroundFxOf(map);

        WorldMapScene.Dress(world, mapView, size, ground, boardLength);
        BattlefieldArt.Sun(world.Transform);
        world.SetActive(true);
        _ = new SceneObject(WorldManager.WORLD_CONTENT);
    }

    /// <summary>
    /// The headquarters stand a little beyond the record's length: the board and the scenery along its edges are
    /// drawn long enough to carry them. Returns the length drawn.
    /// </summary>
    private static float StretchToBases(Transform world, StaticData data, string map, Vector2 size)
    {
        var farthest = 0f;
        if ((data.simulationStaticData?.GetValueOrDefault("maps") as Dictionary<string, object?>)?.GetValueOrDefault(map)
            is Dictionary<string, object?> record)
            foreach (var key in new[] { "bases_1v1", "bases_2v2", "bases_3v3", "towers" })
                if (record.GetValueOrDefault(key) is List<object?> points)
                    foreach (var p in points)
                        if (p is Dictionary<string, object?> point && point.GetValueOrDefault("x") is long x)
                            farthest = MathF.Max(farthest, MathF.Abs(x));
        var half = size.X / 2f;
        var needed = farthest + 40f;
        if (needed <= half)
            return size.X;
        var factor = needed / half;
        if (Find(world, "Board") is { } board)
            board.LocalScale = new Vector3(board.LocalScale.X * factor, board.LocalScale.Y, board.LocalScale.Z);
        if (Find(world, "Scenery") is { } scenery)
            for (var i = 0; i < scenery.ChildCount; i++)
            {
                var prop = scenery.GetChild(i);
                prop.LocalPosition = prop.LocalPosition with { X = prop.LocalPosition.X * factor };
            }
        return 2f * needed;
    }
}
