using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The battlefield of one match: every live entity in spawn order, the map record, spawning and
/// destruction, the per-tick movement and thinking passes, the cheat switches and the spatial queries.
/// Every order below is part of the result: two runs from the same inputs give the same ids, list
/// order and events.
/// </summary>
public partial class World
{
    public enum CheatType
    {
        FreezePoints = 0,
        IgnoreTimer = 1,
        DisableAI = 2,
        Win = 3,
        Chat = 4,
        Overtime = 5,
        NumCheats = 6,
    }

    /// <summary>Keeps an entity when true. Called once per entity of the list, the beholder included.</summary>
    public delegate bool EntityFilter(Entity x);

    private const string MAPS = "maps";

    public SimulationContext context;
    public string map;
    public bool spawnFlags;
    /// <summary>Changed only through the world's own operations, which keep the sight blockers in step.</summary>
    // Room for a crowded battle made with the world, so the lists do not grow while it runs.
    public List<Entity> entities = new List<Entity>(256);
    // Every unit may go in one pass (the start of overtime).
    public List<Entity> deferredSpawns = new List<Entity>(64);
    public List<Entity> deferredDestructions = new List<Entity>(256);
    public List<EntityReference> supplies = new List<EntityReference>();
    public Dictionary<TerrainFlowCoords, TerrainFlowData> terrainFlow;
    public int cheats;
    public Action<Entity>? OnSpawn;
    public Action<Entity>? OnDestroy;
    public bool flipZAxis = true;
    public Fixed length = 550;
    public Fixed lengthHalf = 275;
    public Fixed width = 300;
    public Fixed widthHalf = 150;
    public int flowCellSize = 20;
    public List<FixedV3> towerSpawn = Points(175, 0, -80, 175, 0, 80, -175, 0, -80, -175, 0, 80);
    public List<FixedV3> hqSpawn1v1 = Points(325, 0, 0, -325, 0, 0);
    public List<FixedV3> hqSpawn2v2 = Points(325, 0, -60, 325, 0, 60, -325, 0, -60, -325, 0, 60);
    // Two on the positive side and four on the negative one: that is the layout peers use.
    public List<FixedV3> hqSpawn3v3 = Points(325, 0, -60, 325, 0, 60, -325, 0, -60, -325, 0, 60, -325, 0, -60, -325, 0, 60);
    public Plane ground = new Plane(FixedV3.AXIS_X, FixedV3.AXIS_Z, FixedV3.ORIGIN);
    private readonly EntityFilter _filterLineOfSight;
    private bool _isThinking;
    private int _nextId = 1;

    /// <summary>
    /// The entities of <see cref="entities"/> that can block a line of sight, in the same relative order.
    /// Only they can pass the line-of-sight filter, so walking them finds exactly what walking every
    /// entity would find, in the same order, at a cost that follows the number of map objects.
    /// </summary>
    private readonly List<Entity> _sightBlockers = new List<Entity>();

    /// <summary>
    /// Map objects removed while the match runs. They are not pooled and stay as they are, but their bodies and
    /// behaviours are pooled: those go back when the world goes, with the map objects still in place.
    /// </summary>
    private readonly List<Entity> _removedMapObjects = new List<Entity>(16);

    public World(SimulationContext context, string map, bool spawnFlags)
    {
        _filterLineOfSight = FilterLineOfSight;
        this.context = context;
        context.world = this;
        this.map = map;
        this.spawnFlags = spawnFlags;
        terrainFlow = new Dictionary<TerrainFlowCoords, TerrainFlowData>(new TerrainFlowCoordsComparer());

        Dictionary<string, object?> data = MapData();
        if (data.TryGetValue("flowCellSize", out object? cell))
        {
            flowCellSize = Utils.ToInt(cell);
        }
        if (data.TryGetValue("width", out object? w) && data.TryGetValue("length", out object? l))
        {
            width = Utils.ToInt(w);
            widthHalf = width / 2;
            length = Utils.ToInt(l);
            lengthHalf = length / 2;
        }
        if (data.TryGetValue("flip_z", out object? flip))
        {
            flipZAxis = Utils.ToBool(flip);
        }
        ReadPoints(data, "bases_1v1", hqSpawn1v1);
        ReadPoints(data, "bases_2v2", hqSpawn2v2);
        ReadPoints(data, "bases_3v3", hqSpawn3v3);
        ReadPoints(data, "towers", towerSpawn);
    }

    private static List<FixedV3> Points(params int[] xyz)
    {
        List<FixedV3> list = new List<FixedV3>(xyz.Length / 3);
        for (int i = 0; i + 2 < xyz.Length; i += 3)
        {
            list.Add(FixedV3.Create(xyz[i], xyz[i + 1], xyz[i + 2]));
        }
        return list;
    }

    private Dictionary<string, object?> MapData()
    {
        Dictionary<string, object?>? data = context.GetMapData(map);
        if (data == null)
        {
            throw new KeyNotFoundException(Utils.Format("map \"{0}\" has no record", map));
        }
        return data;
    }

    /// <summary>A list value of the map record; anything but a list is a data error.</summary>
    private List<object> RequireList(object? value, string key)
    {
        List<object>? list = Utils.TryGetList(value);
        if (list == null)
        {
            throw new InvalidCastException(Utils.Format("map \"{0}\": \"{1}\" is not a list", map, key));
        }
        return list;
    }

    private Dictionary<string, object?> RequireRecord(object? value, string key)
    {
        Dictionary<string, object?>? record = Utils.TryGetDict(value);
        if (record == null)
        {
            throw new InvalidCastException(Utils.Format("map \"{0}\": an element of \"{1}\" is not a record", map, key));
        }
        return record;
    }

    private void ReadPoints(Dictionary<string, object?> data, string key, List<FixedV3> target)
    {
        if (!data.TryGetValue(key, out object? value))
        {
            return;
        }
        List<object> items = RequireList(value, key);
        target.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            Dictionary<string, object?> p = RequireRecord(items[i], key);
            target.Add(FixedV3.Create(Utils.RequireInt(p, "x", MAPS, map), Utils.RequireInt(p, "y", MAPS, map),
                Utils.RequireInt(p, "z", MAPS, map)));
        }
    }

    /// <summary>Releases every entity to its pool.</summary>
    public void Destroy()
    {
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (!e.IsPooled)
            {
                // Map objects are not pooled, but their bodies and behaviours are: hand those back, or every
                // battle would drain those pools by its map. The objects themselves wait for the thread's next map.
                KeepForNextWorld(e);
            }
            else
            {
                e.Destroy();
            }
        }
        entities.Clear();
        for (int i = 0; i < _removedMapObjects.Count; i++)
        {
            KeepForNextWorld(_removedMapObjects[i]);
        }
        _removedMapObjects.Clear();
        _sightBlockers.Clear();
        if (context.scratch.placesOwner == this)
        {
            context.scratch.placesOwner = null;
        }
        if (context.scratch.lastStepped == this)
        {
            context.scratch.lastStepped = null;
        }
        ClearHeadquarters(context.teamA);
        ClearHeadquarters(context.teamB);
    }

    private void KeepForNextWorld(Entity e)
    {
        e.PreRelease();
        SimulationScratch scratch = context.scratch;
        if (e is DynamicWorldEntity d)
        {
            scratch.dynamicMapObjects.Enqueue(d);
        }
        else if (e is StaticWorldEntity s)
        {
            scratch.staticMapObjects.Enqueue(s);
        }
    }

    private static void ClearHeadquarters(Team? team)
    {
        if (team == null)
        {
            return;
        }
        for (int i = 0; i < team.members.Count; i++)
        {
            team.members[i].hq.Clear();
        }
    }

    // ---- registry ----

    public int GetNextEntityId()
    {
        return _nextId++;
    }

    public Entity? FindEntityById(int id)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            if (entities[i].Id == id)
            {
                return entities[i];
            }
        }
        return null;
    }

    /// <summary>The first entity with that editor name; no name finds the first entity that has none.</summary>
    public Entity? FindEntityByEditorName(string? name)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            string? own = entities[i].editorName;
            if (name == null ? string.IsNullOrEmpty(own) : string.Equals(own, name, StringComparison.Ordinal))
            {
                return entities[i];
            }
        }
        return null;
    }

    public bool IsThinking
    {
        get => _isThinking;
        set
        {
            _isThinking = value;
            if (!value)
            {
                ExecuteDeferred();
            }
        }
    }

    public void ExecuteDeferred()
    {
        for (int i = 0; i < deferredSpawns.Count; i++)
        {
            AddToEntities(deferredSpawns[i]);
        }
        for (int i = 0; i < deferredDestructions.Count; i++)
        {
            Entity e = deferredDestructions[i];
            e.Destroy();
            RemoveFromEntities(e);
            KeepIfMapObject(e);
        }
        deferredSpawns.Clear();
        deferredDestructions.Clear();
    }

    private void AddToEntities(Entity e)
    {
        _entitiesChanged++;
        entities.Add(e);
        if (CanBlockSight(e))
        {
            _sightBlockers.Add(e);
        }
    }

    private void RemoveFromEntities(Entity e)
    {
        _entitiesChanged++;
        RemoveFirst(entities, e);
        RemoveFirst(_sightBlockers, e);
    }

    private static void RemoveFirst(List<Entity> list, Entity e)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], e))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A map object with the line-of-sight bit for at least one unit type; its flags never change once placed.</summary>
    private static bool CanBlockSight(Entity e)
    {
        if (e.type != Entity.Type.World || e.collFlags == null)
        {
            return false;
        }
        for (int i = 0; i < e.collFlags.Count; i++)
        {
            if ((e.collFlags[i] & (int)Entity.CollisionType.LineOfSight) != 0)
            {
                return true;
            }
        }
        return false;
    }

    // ---- spawning ----

    public Entity SpawnEntityAtPosition(string name, int level, Player? player, FixedV3 position, FixedV3 direction,
        Entity.Type parentType, int parentId, Attack? sourceAttack, bool isPopulation, string? overrideVisualId,
        string? customId)
    {
        int id = GetNextEntityId();
        Entity e = Entity.Create(context, id, name, level, player, FixedV3.ZERO, false, sourceAttack);
        e.playLocation = position;
        e.Translate(position);
        e.body.direction = direction;
        e.isPopulation = isPopulation;
        return SpawnEntity(e, parentType, parentId, sourceAttack, overrideVisualId, customId);
    }

    public Entity SpawnEntityAtPositionWithParent(string name, int level, Player? player, FixedV3 position,
        FixedV3 direction, Entity parent, Attack? sourceAttack)
    {
        Entity e = SpawnEntityAtPosition(name, level, player, position, direction, parent.type, parent.Id, sourceAttack,
            true, null, null);
        e.parent = new EntityReference(parent);
        return e;
    }

    /// <summary>
    /// Member index of count of a card play at (x, z): it enters at its side's spawn line (or right at x
    /// when it spawns instantly) and heads for its place in the formation around the play position.
    /// </summary>
    public Entity SpawnEntityFromHq(string name, int level, Player player, Fixed x, Fixed z, int index, int count)
    {
        Team team = player.team ?? throw new InvalidOperationException(Utils.Format("player {0} has no team", player.id));
        Entity e = Entity.Create(context, GetNextEntityId(), name, level, player, FixedV3.ZERO, false, null);
        FixedV3 offset = context.GetSquadOffsetForRadius(team.id, index, count, e.body.RadiusXZ, z);
        e.playLocation = FixedV3.Create(x, Fixed.ZERO, z) + offset;
        Fixed spawnX = e.isSpawnInstant ? x : team.GetSpawnPointX(player, e.type);
        e.Translate(FixedV3.Create(spawnX, Fixed.Create(e.flyHeight), z) + offset);
        e.body.direction = team.DefaultDirection;
        return SpawnEntity(e, Entity.Type.Building, -1, null, null, null);
    }

    public Entity SpawnEntity(Entity e, Entity.Type parentType, int parentId, Attack? sourceAttack,
        string? overrideVisualId, string? customId)
    {
        e.spawnLocation = e.body.RootPosition;
        e.parentType = parentType;
        e.parentId = parentId;
        Player? player = e.player;
        if (e.isPopulation && player != null)
        {
            player.population += e.population;
        }
        e.visibleAtTick = (context.simUpdate != null ? context.ticks : 1) + context.spawnInvisTicks;
        e.customId = customId ?? string.Empty;
        if (_isThinking)
        {
            deferredSpawns.Add(e);
        }
        else
        {
            AddToEntities(e);
        }
        context.AddSimEvent(SpawnEvent.Create(player != null ? player.id : -1, e.Id, e.uid, e.realLevel,
            e.team.id, e.body.RootPosition, e.body.CenterPosition, e.body.direction, parentId,
            sourceAttack?.uid, null, overrideVisualId, customId));
        if (e.isPopulation && player != null)
        {
            context.AddSimEvent(PopulationChangeEvent.Create(player.id, e.population, player.population));
        }
        Utils.FireSim(OnSpawn, e);
        return e;
    }

    // ---- destruction and passes ----

    public void DestroyEntity(Entity e)
    {
        context.AddSimEvent(DestroyEvent.Create(e.Id, e.uid, !(e is DynamicWorldEntity)));
        Player? player = e.player;
        if (player != null && e.isPopulation)
        {
            player.population -= e.population;
            context.AddSimEvent(PopulationChangeEvent.Create(player.id, -e.population, player.population));
        }
        Utils.FireSim(OnDestroy, e);
        if (_isThinking)
        {
            deferredDestructions.Add(e);
        }
        else
        {
            e.Destroy();
            RemoveFromEntities(e);
            KeepIfMapObject(e);
        }
    }

    private void KeepIfMapObject(Entity e)
    {
        if (!e.IsPooled && !_removedMapObjects.Contains(e))
        {
            _removedMapObjects.Add(e);
        }
    }

    public void MoveAllEntities()
    {
        // A move changes no list: walked as a span.
        ReadOnlySpan<Entity> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entities);
        for (int i = 0; i < all.Length; i++)
        {
            Entity e = all[i];
            if (Entity.IsMoveType(e.type))
            {
                e.Move();
            }
        }
        ResolveCollisions();
    }

    public void ThinkAllEntities()
    {
        _isThinking = true;
        // Spawns and destructions wait for the end of thinking, so the list stands still: walked as a span.
        ReadOnlySpan<Entity> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entities);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].type == Entity.Type.Projectile)
            {
                all[i].Think(false);
            }
        }
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].type != Entity.Type.Projectile)
            {
                all[i].Think(false);
            }
        }
        for (int i = 0; i < all.Length; i++)
        {
            all[i].Think(true);
        }
        _isThinking = false;
        ExecuteDeferred();
    }

    public void KillAllEntities(Team.TeamId teamId)
    {
        if (teamId == Team.TeamId.None)
        {
            return;
        }
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            if (e.team.id == teamId && !e.IsDead)
            {
                e.Kill(true, false);
            }
        }
    }

    // ---- cheats ----

    public bool HasCheat(CheatType t) => (cheats & (1 << ((int)t & 31))) != 0;

    public void SetCheat(CheatType t) => cheats |= 1 << ((int)t & 31);

    public void UnsetCheat(CheatType t) => cheats &= ~(1 << ((int)t & 31));

    // ---- map objects ----

    /// <summary>Spawns the map objects of the given type (every type when none), then reads the flow cells.</summary>
    public void SpawnWorldObjects(string? type)
    {
        Dictionary<string, object?> data = MapData();
        if (data.TryGetValue("entities", out object? value))
        {
            List<object> items = RequireList(value, "entities");
            for (int i = 0; i < items.Count; i++)
            {
                Dictionary<string, object?> item = RequireRecord(items[i], "entities");
                string? itemType = Utils.Require(item, "type", MAPS, map) as string;
                if (type != null && !string.Equals(type, itemType, StringComparison.Ordinal))
                {
                    continue;
                }
                SpawnWorldObject(item, itemType);
            }
        }
        ParseTerrainFlowItem(Team.TeamId.TeamA, data);
        ParseTerrainFlowItem(Team.TeamId.TeamB, data);
    }

    private static readonly string[] COLLISION_KEYS =
    {
        "col_infantry", "col_heavy", "col_truck", "col_tank", "col_heli", "col_plane", "col_base", "col_projectile",
    };

    private void SpawnWorldObject(Dictionary<string, object?> item, string? itemType)
    {
        string? uid = Utils.Require(item, "entity", MAPS, map) as string;
        FixedV3 position = FixedV3.Create(Utils.RequireInt(item, "x", MAPS, map), Utils.RequireInt(item, "y", MAPS, map),
            Utils.RequireInt(item, "z", MAPS, map));
        List<int> collFlags = new List<int>(8);
        for (int k = 0; k < COLLISION_KEYS.Length; k++)
        {
            collFlags.Add(Utils.RequireInt(item, COLLISION_KEYS[k], MAPS, map));
        }
        FixedV3 dims = FixedV3.Create(Utils.RequireInt(item, "sizeX", MAPS, map), Utils.RequireInt(item, "sizeY", MAPS, map),
            Utils.RequireInt(item, "sizeZ", MAPS, map));
        string? editorName = item.TryGetValue("editorName", out object? en) ? en as string : null;

        switch (itemType)
        {
            case "flag":
            {
                if (!spawnFlags || (context.options != null && !context.options.HasFlags))
                {
                    return;
                }
                Entity e = Entity.Create(context, GetNextEntityId(), "supply", 1, null, FixedV3.ZERO, false, null);
                e.Translate(position);
                AddToEntities(e);
                AddWorldSpawnEvent(e, editorName);
                e.InitializeBehaviours();
                supplies.Add(new EntityReference(e));
                return;
            }
            case "dynamic":
            {
                DynamicWorldEntity e = DynamicWorldEntity.Create(context, GetNextEntityId(), uid!, position, collFlags);
                e.editorName = editorName ?? string.Empty;
                AddToEntities(e);
                AddWorldSpawnEvent(e, editorName);
                e.InitializeBehaviours();
                return;
            }
            case "static":
            {
                StaticWorldEntity e = StaticWorldEntity.Create(context, GetNextEntityId(), uid!, position, dims, collFlags);
                AddToEntities(e);
                e.InitializeBehaviours();
                return;
            }
            default:
                return;
        }
    }

    private void AddWorldSpawnEvent(Entity e, string? editorName)
    {
        context.AddSimEvent(SpawnEvent.Create(-1, e.Id, e.uid, e.realLevel, Team.TeamId.None, e.body.RootPosition,
            e.body.CenterPosition, e.body.direction, -1, null, editorName, null, null));
    }

    /// <summary>The battlefield is flat.</summary>
    public Fixed GetTerrainHeight(FixedV3 position) => Fixed.ZERO;
}
