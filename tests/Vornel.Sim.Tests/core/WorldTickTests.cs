/*
 * Checks that the world's tick is deterministic and that its steady work allocates no memory.
 * RunScene plays a fixed scene and returns its events and final positions as text. One test
 * compares that text with recorded values, another runs the scene twice with OtherScene in
 * between, which would expose state leaking from one world into the next. The allocation test runs
 * collision, visibility, flow and query calls repeatedly, first to warm up and then under
 * measurement.
 */
using System.Text;

namespace Vornel.Sim.Tests;

public class WorldTickTests
{
    private static Dictionary<string, object?> SceneMap()
    {
        // List order matters: the rock is first and the crate second, which makes them ids 1 and 2
        // in the recorded text.
        Dictionary<string, object?> rock = WorldTestData.MapObject("static", "rock", -20, 4, col: 3, size: 8);
        return new Dictionary<string, object?>
        {
            ["width"] = 100,
            ["length"] = 200,
            ["entities"] = new List<object?> { rock, WorldTestData.MapObject("dynamic", "crate", 10, -6, col: 2, size: 4) },
        };
    }

    /// <summary>A handful of bodies driving into each other, a rock and a crate; returns every event and final root.</summary>
    private static string RunScene(int ticks)
    {
        // The result depends on the exact order of the calls below. After the rock (1) and the
        // crate (2) come tank 3, r1 4, r2 5, friend 6, truck 7, heli 8 and plane 9, and the
        // assertions refer to these ids. Inserting or reordering a spawn shifts them and changes
        // the recorded hash.
        WorldScene s = new WorldScene(SceneMap());
        s.world.SpawnWorldObjects(null);
        FixedV3 west = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
        Entity tank = s.Spawn("tank", Team.TeamId.TeamA, 10, 0);
        Entity r1 = s.Spawn("rifle", Team.TeamId.TeamB, -10, 1);
        Entity r2 = s.Spawn("rifle", Team.TeamId.TeamB, -12, -1);
        Entity friend = s.Spawn("rifle", Team.TeamId.TeamA, 6, Fixed.Create(1, 2));
        Entity truck = s.Spawn("truck", Team.TeamId.TeamB, -30, 0);
        Entity heli = s.Spawn("heli", Team.TeamId.TeamA, 0, 0, 10);
        Entity plane = s.Spawn("plane", Team.TeamId.TeamB, -4, 0, 11);
        tank.body.velocityFactor = 9;
        friend.body.velocityFactor = 4;
        r1.body.velocityFactor = 3;
        r1.body.direction = FixedV3.AXIS_X;
        truck.body.velocityFactor = 6;
        truck.body.direction = FixedV3.AXIS_X;
        heli.body.velocityFactor = 2;
        heli.body.direction = west;
        plane.body.velocityFactor = 5;

        StringBuilder sb = new StringBuilder();
        for (int t = 0; t < ticks; t++)
        {
            s.BeginTick();
            // Movement runs before thinking, both inside the open update, so the events of both
            // steps land in the same tick's text.
            s.world.MoveAllEntities();
            s.world.ThinkAllEntities();
            sb.Append(s.EndTick());
        }
        // Final state, one line per entity with id, raw root position and hp. Drift that raised no
        // event still shows up here.
        foreach (Entity e in s.world.entities)
        {
            sb.Append(e.Id).Append(' ').Append(WorldScene.Raw(e.body.RootPosition)).Append(' ').Append(e.hp).Append('\n');
        }
        s.world.Destroy();
        return sb.ToString();
    }

    private static string OtherScene()
    {
        // Uses an empty map and different units from RunScene, so shared state is left in another
        // condition. Unit 5, for example, is a rifle of team B at x 5, z 0 with velocityFactor 1.
        WorldScene s = new WorldScene();
        for (int i = 0; i < 40; i++)
        {
            Entity e = s.Spawn(i % 3 == 0 ? "tank" : "rifle", i % 2 == 0 ? Team.TeamId.TeamA : Team.TeamId.TeamB, i % 7, i % 5);
            e.body.velocityFactor = i % 4;
        }
        StringBuilder sb = new StringBuilder();
        for (int t = 0; t < 5; t++)
        {
            s.BeginTick();
            s.world.MoveAllEntities();
            List<EntityDistance> found = s.world.GetEntitiesInSphere(FixedV3.ZERO, 6, e => true, false);
            sb.Append(found.Count);
            // Destroys one entity per tick to put removal to work as well. The index stays below 5
            // while 40 units were spawned, so it remains within the list.
            s.world.DestroyEntity(s.world.entities[t]);
            s.EndTick();
        }
        s.world.Destroy();
        return sb.ToString();
    }

    private static ulong Fnv(string text)
    {
        // The 64-bit FNV-1a hash, mixing in a whole UTF-16 character per step instead of a byte.
        // Overflow is expected and wraps modulo 2^64, hence unchecked.
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h = unchecked((h ^ c) * 1099511628211UL);
        }
        return h;
    }

    [Fact]
    public void SceneReproducesItsRecordedPositionsAndEvents()
    {
        string run = RunScene(30);
        // The text ends with a newline, so Split yields one empty piece at the end: 235 pieces
        // mean 234 lines.
        int lineCount = run.Split('\n').Length;
        // Map objects first (ids 1, 2), then the units in spawn order.
        Assert.StartsWith("0 spawn 2 crate team 0", run, StringComparison.Ordinal);
        // The tank (3) tramples the enemy rifle (4) for 7, the combat_trample_damage in
        // WorldTestData. The next check covers the tank's own team: rifle 6 must take nothing from
        // it.
        Assert.Contains("damage 4 by 3 amount 7", run, StringComparison.Ordinal);
        Assert.DoesNotContain("damage 6 by 3", run, StringComparison.Ordinal);
        Assert.Equal(RecordedLineCount, lineCount);
        // The first collision of the tank with the rifle at tick 14 and its trample.
        Assert.Contains("14 damage 4 by 3 amount 7 hp 93\n", run, StringComparison.Ordinal);
        Assert.EndsWith("9 (720806,785394,0) 100\n", run, StringComparison.Ordinal);
        Assert.Equal(RecordedHash, Fnv(run));
    }

    /// <summary>
    /// Recorded results of RunScene(30). A change to the movement rules, the spawn order, the test
    /// data or the text format of WorldScene.Describe alters them, so they are to be renewed only
    /// when such a change is intended.
    /// </summary>
    private const int RecordedLineCount = 235;
    private const ulong RecordedHash = 9789948274691169083UL;

    [Fact]
    public void SameSceneAfterAnotherSceneGivesTheSameEvents()
    {
        // Both runs happen in one process. Equal text shows that neither the first run nor the
        // unrelated scene between them influenced the second.
        string first = RunScene(20);
        string other = OtherScene();
        string second = RunScene(20);
        Assert.NotEmpty(other);
        Assert.Equal(first, second);
    }

    [Fact]
    public void SteadyCollisionVisibilityAndFlowWorkAllocatesNothing()
    {
        Dictionary<string, object?> map = SceneMap();
        map["flowA"] = new List<object?>
        {
            new Dictionary<string, object?> { ["x"] = -20, ["z"] = -20, ["vX"] = 10000, ["vZ"] = 0 },
        };
        WorldScene s = new WorldScene(map);
        s.context.isServer = true;
        s.world.SpawnWorldObjects(null);
        List<Entity> units = new List<Entity>();
        for (int i = 0; i < 12; i++)
        {
            Entity e = s.Spawn(i % 3 == 0 ? "tank" : "rifle", i % 2 == 0 ? Team.TeamId.TeamA : Team.TeamId.TeamB,
                -15 + (i % 4) * 3, (i % 3) * 2 - 2);
            e.body.velocityFactor = 1 + i % 3;
            units.Add(e);
        }
        // The filter is created once, outside the measured code. It rejects each entity, so the
        // two queries below do their search but return nothing to add to the sum.
        World.EntityFilter none = e => false;
        World.AttackReach reach = new World.AttackReach { rangeMax = 60, cosMaxAngle = Fixed.ONE, isLineOfSight = true };
        Segment ray = new Segment(FixedV3.Create(-40, 1, 0), FixedV3.Create(40, 1, 0));
        FixedV3 aim = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
        // Three ticks are opened without being closed, which moves context.ticks on by 3, beyond
        // the combat_spawn_invis_ticks of 2 in the test constants. The last update stays open
        // while Tick runs.
        s.BeginTick();
        s.BeginTick();
        s.BeginTick();
        long sum = 0;

        // One round of the measured work. Units collide and their impulses decay, but
        // MoveAllEntities is not called.
        void Tick()
        {
            s.world.ResolveCollisions();
            for (int i = 0; i < s.world.entities.Count; i++)
            {
                s.world.entities[i].body.DecayImpulses();
            }
            for (int i = 0; i < units.Count; i++)
            {
                for (int j = 0; j < units.Count; j++)
                {
                    // The team test comes first, so visibility is computed for opposing pairs
                    // only; a visible pair adds its d2 value to the sum.
                    if (units[i].team.id != units[j].team.id
                        && s.world.EntityIsVisible(units[i], units[j], reach, aim, true, false, out Fixed d2, out _))
                    {
                        sum += d2.value;
                    }
                }
                sum += s.world.GetFlowDirection(units[i]).x.value;
            }
            sum += s.world.GetEntitiesInSphere(FixedV3.ZERO, 10, none, false).Count;
            sum += s.world.EntitiesTouchingSegment(ray, true, none, Fixed.ONE).Count;
        }

        // Unmeasured rounds come first, so that buffers reach their final size and code is
        // compiled before the counting starts.
        for (int i = 0; i < 20; i++)
        {
            Tick();
        }
        long allocated = SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                Tick();
            }
        });
        Assert.Equal(0, allocated);
        // Guards against an empty success: a sum of 0 would suggest that no pair was visible and
        // no flow was read, so the zero allocations would prove little.
        Assert.NotEqual(0, sum);
    }

    private sealed class VisibilityPriorities : World.ITargetPriorities
    {
        public int GetTargetPriority(Entity.Type type) => type == Entity.Type.Tank ? 2 : 1;
    }
}
