/*
 * Builds a small playable battle for world tests and turns its events into comparable text. The
 * constructor fills a SimulationContext with options, three teams and a World named "test"; Spawn
 * then puts started units into it. A test drives each tick itself: BeginTick opens an update on
 * the context, the test calls the world's step methods, and EndTick renders the collected events
 * and releases the update. BeginTick must precede EndTick, which reads the update from
 * context.simUpdate and clears it.
 */
using System.Text;

namespace Vornel.Sim.Tests;

/// <summary>A context with two one-player teams and a world on a hand-built map; ticks are opened by hand.</summary>
internal sealed class WorldScene
{
    public readonly SimulationContext context;
    public readonly World world;
    public readonly Player playerA = new Player { id = 1 };
    public readonly Player playerB = new Player { id = 2 };

    public static Dictionary<string, object?> EmptyMap() => new Dictionary<string, object?>();

    public WorldScene(Dictionary<string, object?>? map = null, bool spawnFlags = true, SimulationOptions? options = null,
        Dictionary<string, object?>? staticData = null)
    {
        // A staticData argument wins and the map argument is then ignored. Otherwise the map, or
        // an empty one, is stored under the name "test", the same name the World below is built
        // with.
        context = new SimulationContext(staticData ?? WorldTestData.StaticData(map ?? EmptyMap()));
        context.options = options ?? new SimulationOptions();
        context.teamN = new Team(Team.TeamId.None, context, null);
        context.teamA = new Team(Team.TeamId.TeamA, context, new List<Player> { playerA });
        context.teamB = new Team(Team.TeamId.TeamB, context, new List<Player> { playerB });
        world = new World(context, "test", spawnFlags);
    }

    /// <summary>
    /// Team None has no player, so a neutral spawn is given a null owner.
    /// </summary>
    public Player? Owner(Team.TeamId team) =>
        team == Team.TeamId.TeamA ? playerA : team == Team.TeamId.TeamB ? playerB : null;

    /// <summary>Spawns and starts a unit; team A faces −x, team B +x.</summary>
    public Entity Spawn(string uid, Team.TeamId team, Fixed x, Fixed z, Fixed? y = null)
    {
        // Team None falls into the second branch and faces +x like team B.
        FixedV3 dir = team == Team.TeamId.TeamA ? FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO) : FixedV3.AXIS_X;
        Entity e = world.SpawnEntityAtPosition(uid, 1, Owner(team), FixedV3.Create(x, y ?? Fixed.ZERO, z), dir,
            Entity.Type.Building, -1, null, true, null, null);
        e.InitializeBehaviours();
        return e;
    }

    /// <summary>Opens the update of the next tick, as the simulation does before the match step.</summary>
    public void BeginTick()
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 64);
        context.simUpdate = u;
        context.AddExoticSimEvents();
        // The counter moves first and is then copied, so the update and the context agree on the
        // number of the tick being opened.
        context.ticks++;
        u.ticks = context.ticks;
    }

    /// <summary>Closes the tick and returns its events as text (the update and its events go back to their pools).</summary>
    public string EndTick()
    {
        SimulationUpdate u = context.simUpdate!;
        StringBuilder sb = new StringBuilder();
        List<SimulationEvent> events = u.GetEvents();
        for (int i = 0; i < events.Count; i++)
        {
            // The text has to be built before Release, because pooled events may be reused for a
            // later tick.
            sb.Append(Describe(events[i])).Append('\n');
        }
        context.simUpdate = null;
        u.Release();
        return sb.ToString();
    }

    public static string Describe(SimulationEvent ev)
    {
        // An event type without its own case is reduced to tick and type name, so its fields can
        // change without a text comparison noticing.
        switch (ev)
        {
            case MoveEvent m:
                return Utils.Format("{0} move {1} {2} -> {3}", m.tick, m.id, Raw(m.oldPos), Raw(m.newPos));
            case SpawnEvent s:
                return Utils.Format("{0} spawn {1} {2} team {3} at {4} editor {5}", s.tick, s.id, s.uid, (int)s.team,
                    Raw(s.position), s.editorId);
            case DamageEvent d:
                return Utils.Format("{0} damage {1} by {2} amount {3} hp {4}", d.tick, d.id, d.attackerId, d.damage, d.hp);
            case PopulationChangeEvent p:
                return Utils.Format("{0} population {1} {2} => {3}", p.tick, p.playerId, p.delta, p.population);
            case DestroyEvent x:
                return Utils.Format("{0} destroy {1} {2} skippable {3}", x.tick, x.id, x.uid, x.skippable);
            default:
                return Utils.Format("{0} {1}", ev.tick, ev.GetType().Name);
        }
    }

    /// <summary>
    /// Prints the raw stored integers of the fixed-point numbers, so a comparison catches the
    /// smallest difference and no rounding hides it.
    /// </summary>
    public static string Raw(FixedV3 v) => Utils.Format("({0},{1},{2})", v.x.value, v.y.value, v.z.value);
}
