/*
 * Builds a small two-player battle in memory and steps it one tick at a time, so that tests can
 * read what happened as text. A test adds rows to the entity and attack tables, spawns from them,
 * then calls Tick, or calls BeginTick and EndTick itself to act while a tick is open. BeginTick
 * puts a fresh update on the shared context to collect events. EndTick turns its events into lines
 * through Describe, appends them to the log that LogOf searches, and releases the update. The
 * static builders supply filled-in records, so a test names just the values it cares about.
 */
using System.Text;

namespace Vornel.Sim.Tests;

/// <summary>
/// A match without its flow: two real players on two teams, a world on an empty map, a match generator,
/// and tables of entities and attacks that a test fills before it spawns. Ticks are run by hand.
/// </summary>
internal sealed class BehaviourScene
{
    public readonly SimulationContext context;
    public readonly World world;
    public readonly Player playerA;
    public readonly Player playerB;
    /// <summary>
    /// The same dictionary object as in the data given to the context, so a row added after
    /// construction is still found by a later spawn. The attack table works the same way.
    /// </summary>
    public readonly Dictionary<string, object?> entities;
    public readonly Dictionary<string, object?> attacks;
    /// <summary>Events of the ticks run so far, described as they happened.</summary>
    public readonly List<string> log = new List<string>();

    public BehaviourScene(int tickRate = 10, int tickInterval = 100, int overhealBuff = 100, int warmup = 30,
        int ultraPerPop = 0)
    {
        Dictionary<string, object?> data = WorldTestData.StaticData(new Dictionary<string, object?>());
        // The constants are changed before the context is built from the data, so the requested
        // values are in place whatever the context reads while it is constructed.
        Dictionary<string, object?> c = (Dictionary<string, object?>)data["constants"]!;
        c["tick_rate"] = tickRate;
        c["tick_interval"] = tickInterval;
        c["combat_overheal_buff_ratio"] = overhealBuff;
        c["match_warmup_ticks"] = warmup;
        c["combat_ultra_per_entity_pop"] = ultraPerPop;
        c["combat_spawn_invis_ticks"] = 0;
        entities = (Dictionary<string, object?>)data["entities"]!;
        attacks = (Dictionary<string, object?>)data["attacks"]!;
        context = new SimulationContext(data);
        context.options = new SimulationOptions();
        context.matchRng = new FixedRandom(12345);
        playerA = new Player(context, 1, null, "blue", null, 0, -1, 0, 0, null);
        playerB = new Player(context, 2, null, "red", null, 0, -1, 0, 0, null);
        context.teamN = new Team(Team.TeamId.None, context, null);
        context.teamA = new Team(Team.TeamId.TeamA, context, new List<Player> { playerA });
        context.teamB = new Team(Team.TeamId.TeamB, context, new List<Player> { playerB });
        // Created last, once the context already holds its options, generator and teams.
        world = new World(context, "test", false);
    }

    /// <summary>
    /// A team other than A or B gives null, so Spawn then creates an entity without an owning
    /// player.
    /// </summary>
    public Player? Owner(Team.TeamId team) =>
        team == Team.TeamId.TeamA ? playerA : team == Team.TeamId.TeamB ? playerB : null;

    /// <summary>Spawns and starts an entity; team A faces −x, team B +x.</summary>
    public Entity Spawn(string uid, Team.TeamId team, Fixed x, Fixed z, int level = 1, Fixed? y = null,
        Attack? sourceAttack = null)
    {
        FixedV3 dir = team == Team.TeamId.TeamA ? FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO) : FixedV3.AXIS_X;
        Entity e = world.SpawnEntityAtPosition(uid, level, Owner(team), FixedV3.Create(x, y ?? Fixed.ZERO, z), dir,
            Entity.Type.Building, -1, sourceAttack, true, null, null);
        // Spawning alone does not start the behaviours. A test that must change the entity first,
        // for example lower its hit points, spawns through the world and makes this call itself.
        // Behaviours can act during the call: a damage area may deal its first hit, and an entity
        // out of bounds may already be destroyed when it is returned.
        e.InitializeBehaviours();
        return e;
    }

    public void BeginTick()
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 64);
        context.simUpdate = u;
        // Collects the events raised while no tick was open, such as the destruction of an entity
        // spawned out of bounds. Without this call they would not reach the log.
        context.AddExoticSimEvents();
        context.ticks++;
        // The update takes the number after the increment, so the first tick of a new scene is 1.
        u.ticks = context.ticks;
    }

    /// <summary>Closes the tick; its events are added to <see cref="log"/> and returned as one text.</summary>
    public string EndTick()
    {
        // Needs a BeginTick before it: with no open tick simUpdate is null and reading the events
        // throws.
        SimulationUpdate u = context.simUpdate!;
        StringBuilder sb = new StringBuilder();
        List<SimulationEvent> events = u.GetEvents();
        for (int i = 0; i < events.Count; i++)
        {
            // The text is made before the update is released, and the log keeps just strings, so
            // its lines stay valid afterwards.
            string line = Describe(events[i]);
            log.Add(line);
            sb.Append(line).Append('\n');
        }
        // Cleared before the release so that the context does not keep pointing at a released
        // update between ticks.
        context.simUpdate = null;
        u.Release();
        return sb.ToString();
    }

    /// <summary>One tick of the world: movement and collisions, then the thinking passes.</summary>
    public string Tick()
    {
        BeginTick();
        world.MoveAllEntities();
        world.ThinkAllEntities();
        return EndTick();
    }

    /// <summary>
    /// Each line starts with the tick and the kind of event, and tests compare these texts
    /// literally, so changing a format changes what they must expect.
    /// </summary>
    public static string Describe(SimulationEvent ev)
    {
        switch (ev)
        {
            case DieEvent d:
                return Utils.Format("{0} die {1} killer {2}", d.tick, d.id, d.killerId);
            case DestroyEvent x:
                return Utils.Format("{0} destroy {1}", x.tick, x.id);
            // The guarded case has to stand before the plain move case, which would otherwise
            // match teleports too.
            case MoveEvent m when m.isTeleport:
                return Utils.Format("{0} teleport {1} {2} -> {3}", m.tick, m.id, Raw(m.oldPos), Raw(m.newPos));
            case MoveEvent m:
                return Utils.Format("{0} move {1}", m.tick, m.id);
            case DamageEvent g:
                return Utils.Format("{0} damage {1} by {2} amount {3} hp {4}", g.tick, g.id, g.attackerId, g.damage, g.hp);
            case HealEvent h:
                return Utils.Format("{0} heal {1} amount {2} hp {3}", h.tick, h.id, h.healed, h.hp);
            case GenerateManpowerEvent p:
                return Utils.Format("{0} generate {1} amount {2} player {3}", p.tick, p.id, p.amount, p.playerId);
            case FireEvent f:
                return Utils.Format("{0} fire {1} other {2} impact {3} end {4}", f.tick, f.id, f.otherId, f.impactType,
                    Raw(f.endPos));
            case ExplosionEvent e:
                return Utils.Format("{0} explosion {1} at {2}", e.tick, e.sourceId, Raw(e.position));
            case SpawnEvent s:
                return Utils.Format("{0} spawn {1} {2}", s.tick, s.id, s.uid);
            // Other events show their class name with nothing after it. LogOf needs a space on
            // both sides of the kind, so it does not find these lines.
            default:
                return Utils.Format("{0} {1}", ev.tick, ev.GetType().Name);
        }
    }

    /// <summary>
    /// Shows at most two decimals and drops trailing zeros, so a height of 20 reads as 20 and
    /// smaller differences than a hundredth can disappear.
    /// </summary>
    public static string Raw(FixedV3 v) => Utils.Format("({0:0.##},{1:0.##},{2:0.##})", v.x.ToDouble(), v.y.ToDouble(), v.z.ToDouble());

    public List<string> LogOf(string kind)
    {
        List<string> found = new List<string>();
        for (int i = 0; i < log.Count; i++)
        {
            // The surrounding spaces keep a kind from matching inside a longer word: "die" matches
            // "4 die 7 killer 0" but not a name that merely contains those letters.
            if (log[i].Contains(" " + kind + " ", System.StringComparison.Ordinal))
            {
                found.Add(log[i]);
            }
        }
        return found;
    }

    // ---- records ----

    private static readonly string[] Types = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };

    /// <summary>An attack row with every key the attack reads: a 10-damage direct shot of range 20, no spread.</summary>
    public static Dictionary<string, object?> AttackRow(params (string key, object? value)[] overrides)
    {
        Dictionary<string, object?> r = new Dictionary<string, object?>
        {
            ["isHealing"] = false,
            ["isOverHeal"] = false,
            ["isHalfRangeGround"] = false,
            ["isLOS"] = false,
            ["damage"] = 10,
            ["damagePerLvl"] = 0,
            ["dmgBonus"] = 0,
            ["dmgBonusCount"] = 0,
            ["radius"] = 0,
            ["aimTime"] = 0,
            ["reloadTime"] = 0,
            ["clip"] = 3,
            ["fireTime"] = 0,
            ["coolTime"] = 0,
            ["isBurst"] = false,
            ["isPerSecond"] = false,
            ["isKnockBack"] = false,
            ["isExclusive"] = false,
            ["isTurret"] = false,
            ["isDistributedAround"] = false,
            ["hasFalloff"] = false,
            ["isFireXZ"] = false,
            ["canTargetMines"] = false,
            ["turretYAngle"] = 0,
            ["rotation"] = 0,
            ["maxAngle"] = 0,
            ["range"] = new Dictionary<string, object?> { ["min"] = 0, ["max"] = 20 },
            ["spread"] = new Dictionary<string, object?> { ["min"] = 0, ["max"] = 0 },
            ["type"] = "direct",
        };
        for (int i = 0; i < Types.Length; i++)
        {
            // Gives each listed type the same pair of values, so a test that needs a difference
            // between types overrides a single key.
            r["targ_" + Types[i]] = 1;
            r["atk_" + Types[i]] = 100;
        }
        // Applied last, so an override replaces the default under the same key, and a later
        // duplicate wins over an earlier one.
        foreach ((string key, object? value) in overrides)
        {
            r[key] = value;
        }
        return r;
    }

    public static Dictionary<string, object?> Range(int min, int max) =>
        new Dictionary<string, object?> { ["min"] = min, ["max"] = max };

    /// <summary>A behaviour description of an entity record.</summary>
    public static Dictionary<string, object?> BehaviourSlot(string name, params object[] data) =>
        new Dictionary<string, object?> { ["name"] = name, ["data"] = new List<object>(data) };

    /// <summary>An entity record (1×1 infantry-sized unless said otherwise) with the given overrides.</summary>
    public Dictionary<string, object?> AddEntity(string uid, string type, params (string key, object? value)[] overrides)
    {
        Dictionary<string, object?> r = WorldTestData.EntityRecord(type, 2, 2);
        foreach ((string key, object? value) in overrides)
        {
            r[key] = value;
        }
        // Replaces an existing record of the same uid. The returned dictionary is the stored one,
        // so edits made to it afterwards change the table as well.
        entities[uid] = r;
        return r;
    }
}
