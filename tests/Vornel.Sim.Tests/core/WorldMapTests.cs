/*
 * Checks how a map record becomes a World: its size, spawn lists and settings, and the entities
 * made from its object list. The tests build a WorldScene from nested string-keyed dictionaries
 * and read the result through the scene's world. Construction alone applies the dimensions and
 * spawn points, while the map's objects appear only once SpawnWorldObjects is called, with null
 * for the whole list or a type name to filter it. Spawn events are read as text between BeginTick
 * and EndTick. Ids follow map order, so the order of objects in a test map matters to its
 * assertions.
 */
namespace Vornel.Sim.Tests;

public class WorldMapTests
{
    /// <summary>
    /// Coordinates go in as plain ints, and the expected values elsewhere are FixedV3.Create of the
    /// same numbers, so the conversion to fixed point is part of what gets checked.
    /// </summary>
    private static Dictionary<string, object?> Point(int x, int y, int z) =>
        new Dictionary<string, object?> { ["x"] = x, ["y"] = y, ["z"] = z };

    private static Dictionary<string, object?> MapWithObjects(params Dictionary<string, object?>[] objects) =>
        new Dictionary<string, object?> { ["entities"] = new List<object?>(objects) };

    /// <summary>
    /// With no map keys given, the world falls back to its own defaults, which the other tests here
    /// rely on when they override only some of them.
    /// </summary>
    [Fact]
    public void EmptyMapKeepsTheDefaults()
    {
        World w = new WorldScene().world;
        Assert.Equal(Fixed.Create(550), w.length);
        Assert.Equal(Fixed.Create(275), w.lengthHalf);
        Assert.Equal(Fixed.Create(300), w.width);
        Assert.Equal(Fixed.Create(150), w.widthHalf);
        Assert.Equal(20, w.flowCellSize);
        Assert.True(w.flipZAxis);
        Assert.Equal(new[] { FixedV3.Create(325, 0, 0), FixedV3.Create(-325, 0, 0) }, w.hqSpawn1v1);
        Assert.Equal(4, w.towerSpawn.Count);
        Assert.Equal(FixedV3.Create(-175, 0, 80), w.towerSpawn[3]);
        Assert.Equal(FixedV3.Create(325, 0, 60), w.hqSpawn2v2[1]);
        // The ground is flat by default: the height is zero although the queried point itself has
        // y = 5.
        Assert.Equal(Fixed.ZERO, w.GetTerrainHeight(FixedV3.Create(10, 5, 3)));
    }

    /// <summary>
    /// The default layout is lopsided, two against four rather than three a side. Index 4 is pinned
    /// too, because the position within the list is part of the result.
    /// </summary>
    [Fact]
    public void DefaultThreeVersusThreeLayoutPutsFourHeadquartersOnTheNegativeSide()
    {
        List<FixedV3> hq = new WorldScene().world.hqSpawn3v3;
        Assert.Equal(6, hq.Count);
        Assert.Equal(2, hq.FindAll(p => p.x > 0).Count);
        Assert.Equal(4, hq.FindAll(p => p.x < 0).Count);
        Assert.Equal(FixedV3.Create(-325, 0, -60), hq[4]);
    }

    /// <summary>
    /// A map with only one of the two keys keeps both defaults, 300 by 550. The last row uses odd
    /// numbers on purpose: 41 / 2 is 20.5 in fixed point, where an integer division would give 20,
    /// so the half-size assertions can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(true, false, 300, 550)]
    [InlineData(false, true, 300, 550)]
    [InlineData(true, true, 41, 81)]
    public void WidthAndLengthOnlyApplyTogether(bool hasWidth, bool hasLength, int width, int length)
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>();
        if (hasWidth)
        {
            map["width"] = 41;
        }
        if (hasLength)
        {
            map["length"] = 81;
        }
        World w = new WorldScene(map).world;
        Assert.Equal(Fixed.Create(width), w.width);
        Assert.Equal(Fixed.Create(length), w.length);
        // Halves are the fixed-point division by two, not an integer one.
        Assert.Equal(Fixed.Create(width) / 2, w.widthHalf);
        Assert.Equal(Fixed.Create(length) / 2, w.lengthHalf);
    }

    /// <summary>
    /// A spawn list in the map replaces the default instead of adding to it: one tower is given and
    /// one remains, where the default has four. Lists the map leaves out are untouched, so
    /// hqSpawn2v2 still holds its four points.
    /// </summary>
    [Fact]
    public void MapKeysReplaceCellSizeFlipAndSpawnLists()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["flowCellSize"] = 10,
            ["flip_z"] = false,
            ["bases_1v1"] = new List<object?> { Point(40, 0, 1), Point(-40, 0, 2) },
            ["towers"] = new List<object?> { Point(1, 2, 3) },
        };
        World w = new WorldScene(map).world;
        Assert.Equal(10, w.flowCellSize);
        Assert.False(w.flipZAxis);
        Assert.Equal(new[] { FixedV3.Create(40, 0, 1), FixedV3.Create(-40, 0, 2) }, w.hqSpawn1v1);
        Assert.Equal(new[] { FixedV3.Create(1, 2, 3) }, w.towerSpawn);
        Assert.Equal(4, w.hqSpawn2v2.Count);
    }

    /// <summary>
    /// Bad map data fails in the constructor, before anything is spawned. The first case has a
    /// "maps" table with no record in it; the second has a spawn point without "z", which is not
    /// read as zero.
    /// </summary>
    [Fact]
    public void MissingMapRecordOrSpawnPointKeyFails()
    {
        Dictionary<string, object?> data = WorldTestData.StaticData(WorldScene.EmptyMap());
        data["maps"] = new Dictionary<string, object?>();
        Assert.Throws<KeyNotFoundException>(() => new WorldScene(staticData: data));

        Dictionary<string, object?> bad = new Dictionary<string, object?>
        {
            ["bases_1v1"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 1, ["y"] = 0 } },
        };
        Assert.Throws<KeyNotFoundException>(() => new WorldScene(bad));
    }

    /// <summary>
    /// The five objects give four entities: "decoration" produces nothing and uses up no id, so the
    /// rock after it gets id 4 and the next free id is 5. A flag becomes an entity with uid
    /// "supply", whatever uid the map gave it.
    /// </summary>
    [Fact]
    public void MapObjectsTakeTheFirstIdsInMapOrder()
    {
        WorldScene s = new WorldScene(MapWithObjects(
            WorldTestData.MapObject("static", "rock", 10, 0),
            WorldTestData.MapObject("dynamic", "crate", 20, 5, editorName: "crate1"),
            WorldTestData.MapObject("flag", "ignored", -30, 0, editorName: "flagA"),
            WorldTestData.MapObject("decoration", "rock", 0, 0),
            WorldTestData.MapObject("static", "rock", 40, 0)));
        World w = s.world;
        w.SpawnWorldObjects(null);

        Assert.Equal(4, w.entities.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i + 1, w.entities[i].Id);
        }
        Assert.IsType<StaticWorldEntity>(w.entities[0]);
        Assert.IsType<DynamicWorldEntity>(w.entities[1]);
        Assert.Equal("supply", w.entities[2].uid);
        Assert.Equal(FixedV3.Create(-30, 0, 0), w.entities[2].body.RootPosition);
        Assert.Equal(FixedV3.Create(40, 0, 0), w.entities[3].body.RootPosition);
        Assert.Equal("crate1", w.entities[1].editorName);
        // The supply keeps no editor name; only its spawn event carries it.
        Assert.NotEqual("flagA", w.entities[2].editorName);
        Assert.Single(w.supplies);
        Assert.Same(w.entities[2], w.supplies[0].Ref);
        Assert.Equal(5, w.GetNextEntityId());

        // Spawned before the first tick: the events open the first update, dynamic and flag only.
        s.BeginTick();
        string events = s.EndTick();
        // Positions are printed as raw fixed-point values, the number times 65536: 20 gives
        // 1310720, 5 gives 327680 and -30 gives -1966080. The leading 0 is the tick at which the
        // objects were spawned, not the tick whose output is being read.
        Assert.Equal("0 spawn 2 crate team 0 at (1310720,0,327680) editor crate1\n"
            + "0 spawn 3 supply team 0 at (-1966080,0,0) editor flagA\n", events);
    }

    /// <summary>
    /// Either switch is enough to leave the supply out: HasFlags in the options or spawnFlags on
    /// the scene. The flag stands first in the map, so the rock getting id 1 shows that the skipped
    /// object took no id.
    /// </summary>
    [Fact]
    public void FlagsOffSkipsTheSupplyWithoutUsingAnId()
    {
        Dictionary<string, object?> map = MapWithObjects(
            WorldTestData.MapObject("flag", "x", 0, 0),
            WorldTestData.MapObject("static", "rock", 10, 0));
        WorldScene noOption = new WorldScene(map, options: new SimulationOptions { HasFlags = false });
        noOption.world.SpawnWorldObjects(null);
        WorldScene noSpawn = new WorldScene(map, spawnFlags: false);
        noSpawn.world.SpawnWorldObjects(null);
        foreach (World w in new[] { noOption.world, noSpawn.world })
        {
            Entity only = Assert.Single(w.entities);
            Assert.Equal(1, only.Id);
            Assert.Empty(w.supplies);
        }
    }

    /// <summary>
    /// Flags can be added later by a second call. The "flag" filter keeps the rock and the crate
    /// from being spawned again, so the count goes from 2 to 3 and the supply takes the next id, 3,
    /// although it sits between them in the map.
    /// </summary>
    [Fact]
    public void FlagOnlySpawnAddsJustTheFlags()
    {
        WorldScene s = new WorldScene(MapWithObjects(
            WorldTestData.MapObject("static", "rock", 10, 0),
            WorldTestData.MapObject("flag", "x", 0, 0),
            WorldTestData.MapObject("dynamic", "crate", 20, 0)), spawnFlags: false);
        s.world.SpawnWorldObjects(null);
        Assert.Equal(2, s.world.entities.Count);
        // Must be switched on before the second call, since the scene was built with flags off.
        s.world.spawnFlags = true;
        s.world.SpawnWorldObjects("flag");
        Assert.Equal(3, s.world.entities.Count);
        Assert.Equal("supply", s.world.entities[2].uid);
        Assert.Equal(3, s.world.entities[2].Id);
    }

    /// <summary>
    /// Spawning works through the list one object at a time with no rollback: the first rock is
    /// already registered when the second one throws, and it stays. The exception message names the
    /// missing key.
    /// </summary>
    [Fact]
    public void MissingObjectKeyFailsButKeepsEarlierObjects()
    {
        Dictionary<string, object?> broken = WorldTestData.MapObject("static", "rock", 0, 0);
        broken.Remove("sizeY");
        WorldScene s = new WorldScene(MapWithObjects(WorldTestData.MapObject("static", "rock", 10, 0), broken));
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => s.world.SpawnWorldObjects(null));
        Assert.Contains("sizeY", e.Message, StringComparison.Ordinal);
        Assert.Single(s.world.entities);
    }

    /// <summary>
    /// The partial object has nothing but a type, so reading any other required key from it would
    /// throw. The filtered call succeeds because the type is compared first.
    /// </summary>
    [Fact]
    public void ObjectsOfAnotherTypeAreSkippedBeforeTheirKeysAreRead()
    {
        Dictionary<string, object?> partial = new Dictionary<string, object?> { ["type"] = "static" };
        WorldScene s = new WorldScene(MapWithObjects(partial, WorldTestData.MapObject("flag", "x", 0, 0)));
        s.world.SpawnWorldObjects("flag");
        Assert.Single(s.world.entities);
    }

    /// <summary>
    /// The general collision value 2 fills all eight slots, and the specific "col_tank" key then
    /// overrides only slot 3 with 1. Size 8 arrives as the full Dimensions, not halved.
    /// </summary>
    [Fact]
    public void StaticObjectTakesTheMapCollisionFlagsAndSize()
    {
        Dictionary<string, object?> o = WorldTestData.MapObject("static", "rock", 10, 0, col: 2, size: 8);
        o["col_tank"] = 1;
        WorldScene s = new WorldScene(MapWithObjects(o));
        s.world.SpawnWorldObjects(null);
        Entity rock = s.world.entities[0];
        Assert.Equal(new List<int> { 2, 2, 2, 1, 2, 2, 2, 2 }, rock.collFlags);
        Assert.Equal(FixedV3.Create(8, 8, 8), rock.Dimensions);
    }
}
