/*
 * Checks how the world turns a map's flowA and flowB cell lists into a movement direction for a
 * unit. Cell builds the raw map entry, Scene puts entries into a map and calls SpawnWorldObjects,
 * which loads them into terrainFlow, and a test then spawns a unit and reads GetFlowDirection. A
 * zero direction means that no cell steers the unit. Cells are 20 units wide and keyed by corner
 * and team, and one with an id depends on a named object that is looked up late, so the order of
 * spawning, naming and first lookup matters.
 */
namespace Vornel.Sim.Tests;

public class FlowFieldTests
{
    private static Dictionary<string, object?> Cell(int x, int z, int vX, int vZ = 0, string? id = null,
        bool ignoreInf = false, bool ignoreTruck = false, bool ignoreTank = false)
    {
        Dictionary<string, object?> c = new Dictionary<string, object?> { ["x"] = x, ["z"] = z, ["vX"] = vX, ["vZ"] = vZ };
        // Optional keys are written only when asked for, so a plain cell reaches the loader with
        // id and the ignore flags absent rather than null or false.
        if (id != null)
        {
            c["id"] = id;
        }
        if (ignoreInf)
        {
            c["ignoreInf"] = true;
        }
        if (ignoreTruck)
        {
            c["ignoreTruck"] = true;
        }
        if (ignoreTank)
        {
            c["ignoreTank"] = true;
        }
        return c;
    }

    // Team A cells along z = 0 named by their vX, so a lookup shows which cell answered.
    private static WorldScene Scene(params Dictionary<string, object?>[] extraA)
    {
        // The vX values must be non-zero and distinct: the cell at 0 uses 1 because 0 would look
        // like no flow, and the cell at 20 uses 21 because 20 already marks the cell at -20.
        List<object?> flowA = new List<object?>
        {
            Cell(-60, 0, 60), Cell(-40, 0, 40), Cell(-20, 0, 20), Cell(0, 0, 1), Cell(20, 0, 21),
        };
        // Extra cells need corners other than the five above, because a repeated corner for one
        // team makes SpawnWorldObjects throw.
        flowA.AddRange(extraA);
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["entities"] = new List<object?> { WorldTestData.MapObject("dynamic", "crate", 300, 300, editorName: "crate1") },
            ["flowA"] = flowA,
            ["flowB"] = new List<object?> { Cell(0, 0, -7) },
        };
        WorldScene s = new WorldScene(map);
        s.world.SpawnWorldObjects(null);
        return s;
    }

    /// <summary>
    /// Negative input goes one cell below its truncated quotient, even on an exact multiple: -19 /
    /// 20 is 0, giving -20, while -20 / 20 is -1, giving -40. Positive multiples stay in their own
    /// cell, so 20 gives 20.
    /// </summary>
    [Theory]
    [InlineData(-25, -40)]
    [InlineData(-20, -40)]
    [InlineData(-19, -20)]
    [InlineData(-1, -20)]
    [InlineData(-40, -60)]
    [InlineData(0, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 20)]
    [InlineData(45, 40)]
    public void NegativeExactMultiplesFallOneCellLower(int h, int cell)
    {
        Assert.Equal(cell, World.FlowCellCoordinate(h, 20));
    }

    /// <summary>
    /// Raw values hold 65536 per unit. The position is floored to a whole number before the cell is
    /// chosen: -19.5 becomes -20 and lands in cell -40 (vX 40), whereas truncation to -19 would
    /// give cell -20. Just under 20 still floors to 19 and reads cell 0.
    /// </summary>
    [Theory]
    [InlineData(-20 * 65536, 40)]
    [InlineData(-19 * 65536 - 32768, 40)]
    [InlineData(-19 * 65536, 20)]
    [InlineData(-32768, 20)]
    [InlineData(-39 * 65536 - 32768, 60)]
    [InlineData(19 * 65536 + 64880, 1)]
    [InlineData(20 * 65536, 21)]
    public void UnitReadsTheCellUnderItsRoot(long rawX, int expectedVx)
    {
        WorldScene s = Scene();
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, Fixed.CreateRaw(rawX), Fixed.ONE);
        FixedV3 d = s.world.GetFlowDirection(e);
        Assert.Equal(Fixed.Create(expectedVx) / World.TerrainFlowData.DATA_MULT, d.x);
        Assert.Equal(Fixed.ZERO, d.y);
    }

    [Fact]
    public void DirectionComponentsAreTenThousandths()
    {
        WorldScene s = Scene(Cell(0, 20, 7071, -7071));
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 5, 25);
        // 7071 * 65536 / 10000 is 46340.5, cut to 46340. The negative component is cut towards
        // zero as well, giving -46340 and not -46341.
        Assert.Equal(FixedV3.Create(Fixed.CreateRaw(46340), Fixed.ZERO, Fixed.CreateRaw(-46340)), s.world.GetFlowDirection(e));
    }

    [Fact]
    public void EachTeamFollowsItsOwnCells()
    {
        // Only team A has a cell at (40, 0), so the team B unit standing there gets zero instead
        // of borrowing the other team's flow.
        WorldScene s = Scene(Cell(40, 0, 99));
        Entity b = s.Spawn("rifle", Team.TeamId.TeamB, 45, 5);
        Assert.Equal(FixedV3.ZERO, s.world.GetFlowDirection(b));
        Entity b0 = s.Spawn("rifle", Team.TeamId.TeamB, 5, 5);
        Assert.Equal(Fixed.Create(-7) / World.TerrainFlowData.DATA_MULT, s.world.GetFlowDirection(b0).x);
        Entity a0 = s.Spawn("rifle", Team.TeamId.TeamA, 5, 5);
        Assert.Equal(Fixed.Create(1) / World.TerrainFlowData.DATA_MULT, s.world.GetFlowDirection(a0).x);
    }

    [Theory]
    [InlineData("rifle", false, false, true)]
    [InlineData("heavyrifle", false, false, true)]
    [InlineData("truck", false, false, true)]
    [InlineData("tank", false, false, false)]
    [InlineData("rifle", true, false, false)]
    [InlineData("heavyrifle", true, false, false)]
    [InlineData("tank", true, false, true)]
    [InlineData("truck", false, true, false)]
    [InlineData("heli", false, false, false)]
    [InlineData("plane", false, false, false)]
    [InlineData("shell", false, false, false)]
    public void IgnoreFlagsAndAircraft(string uid, bool ignoreInf, bool ignoreTruck, bool steered)
    {
        // Rows with both flags false set ignoreTank instead, so the cell under test always carries
        // exactly one ignore flag. That is why the plain tank row expects no steering and the tank
        // row with ignoreInf does.
        WorldScene s = Scene(Cell(40, 40, 500, 0, ignoreInf: ignoreInf, ignoreTruck: ignoreTruck,
            ignoreTank: !ignoreInf && !ignoreTruck));
        Entity e = s.Spawn(uid, Team.TeamId.TeamA, 45, 45);
        FixedV3 d = s.world.GetFlowDirection(e);
        Assert.Equal(steered, !d.isZero);
    }

    [Fact]
    public void AttachedCellSteersOnlyWhileItsObjectStands()
    {
        WorldScene s = Scene(Cell(40, 40, 500, 0, id: "crate1"));
        Entity crate = s.world.FindEntityByEditorName("crate1")!;
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 45, 45);
        Assert.False(s.world.GetFlowDirection(e).isZero);
        // The object's hp is read again on each lookup, so the cell stops at 0 and steers again
        // once hp is restored.
        crate.hp = 0;
        Assert.True(s.world.GetFlowDirection(e).isZero);
        crate.hp = 10;
        Assert.False(s.world.GetFlowDirection(e).isZero);
        // Map objects are removed once dead; the reference then finds nobody alive.
        crate.Kill(false, false);
        s.world.DestroyEntity(crate);
        Assert.Null(s.world.FindEntityByEditorName("crate1"));
        Assert.True(s.world.GetFlowDirection(e).isZero);
    }

    [Fact]
    public void LateNamedObjectIsResolvedAtFirstLookupAndDropsTheIgnoreFlags()
    {
        WorldScene s = Scene(Cell(40, 40, 500, 0, id: "teamA_tower1", ignoreTank: true));
        Entity tower = s.Spawn("hq", Team.TeamId.TeamA, 200, 0);
        // The name must be set before the first GetFlowDirection call, since that lookup is what
        // ties the cell to the tower.
        tower.editorName = "teamA_tower1";
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 45, 45);
        // The cell carries ignoreTank, yet the tank is steered: a cell attached to an object does
        // not apply its ignore flags.
        Assert.Equal(Fixed.Create(500) / World.TerrainFlowData.DATA_MULT, s.world.GetFlowDirection(tank).x);
        s.world.DestroyEntity(tower);
        Assert.True(s.world.GetFlowDirection(tank).isZero);
    }

    [Fact]
    public void IdThatIsNotTextAttachesTheCellToTheFirstUnnamedObject()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["entities"] = new List<object?>
            {
                WorldTestData.MapObject("dynamic", "crate", 300, 300, editorName: "named"),
                WorldTestData.MapObject("dynamic", "crate", 200, 200),
            },
            ["flowA"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 0, ["z"] = 0, ["vX"] = 100, ["vZ"] = 0, ["id"] = 7 } },
        };
        WorldScene s = new WorldScene(map);
        s.world.SpawnWorldObjects(null);
        // Entities keep the map's order, so index 1 is the crate without an editor name. The
        // numeric id 7 matches it, not the crate called "named".
        Entity unnamed = s.world.entities[1];
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 5, 5);
        Assert.False(s.world.GetFlowDirection(e).isZero);
        // The named crate is still alive here, so losing the flow proves which one the cell was
        // attached to. Kill alone is enough, without DestroyEntity.
        unnamed.Kill(false, false);
        Assert.True(s.world.GetFlowDirection(e).isZero);
    }

    [Fact]
    public void NameFoundNowhereLeavesTheCellAttachedToNothing()
    {
        WorldScene s = Scene(Cell(40, 40, 500, 0, id: "nobody"));
        Entity e = s.Spawn("rifle", Team.TeamId.TeamA, 45, 45);
        // This first lookup also fixes the result: it finds nobody, and the cell remembers that.
        Assert.True(s.world.GetFlowDirection(e).isZero);
        // A matching name that appears after the failed lookup is not picked up, so the cell stays
        // without effect.
        s.Spawn("rifle", Team.TeamId.TeamA, 0, 0).editorName = "nobody";
        Assert.True(s.world.GetFlowDirection(e).isZero);
    }

    [Fact]
    public void DuplicateCellOfOneTeamFailsAndSecondSpawnFailsToo()
    {
        Dictionary<string, object?> map = new Dictionary<string, object?>
        {
            ["flowA"] = new List<object?> { Cell(0, 0, 1), Cell(20, 0, 2), Cell(0, 0, 3) },
        };
        WorldScene s = new WorldScene(map);
        Assert.Throws<ArgumentException>(() => s.world.SpawnWorldObjects(null));
        // Cells are added in list order and nothing is rolled back: the first two remain when the
        // third, repeating (0, 0), throws.
        Assert.Equal(2, s.world.terrainFlow.Count);

        WorldScene ok = Scene();
        // Scene has already spawned the world once, so this is the second call on the same world.
        Assert.Throws<ArgumentException>(() => ok.world.SpawnWorldObjects("flag"));
    }

    [Fact]
    public void SameCellOfBothTeamsIsTwoKeys()
    {
        World.TerrainFlowCoordsComparer cmp = new World.TerrainFlowCoordsComparer();
        World.TerrainFlowCoords a = new World.TerrainFlowCoords(20, -40, Team.TeamId.TeamA);
        World.TerrainFlowCoords b = new World.TerrainFlowCoords(20, -40, Team.TeamId.TeamB);
        // For team A the sum comes to 1065420. The struct and the comparer must return the same
        // hash, and the team has to count in both hash and equality, or the two teams' cells at
        // one corner would collide as a single key.
        Assert.Equal(2097152 + 20 * 2048 - 40 - 1072652, cmp.GetHashCode(a));
        Assert.Equal(a.GetHashCode(), cmp.GetHashCode(a));
        Assert.NotEqual(cmp.GetHashCode(a), cmp.GetHashCode(b));
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(new World.TerrainFlowCoords(20, -40, Team.TeamId.TeamA)));
    }
}
