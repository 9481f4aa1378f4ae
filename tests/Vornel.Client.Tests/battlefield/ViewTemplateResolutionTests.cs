/*
 * Turns table rows and template constants into paths, instantiates each one and inspects the
 * components on it. The stage is opened with templates: true in place of test fixtures, and it has
 * to be open before Load is called. The table-driven tests gather faults as text and assert once
 * at the end, so a single run lists every broken path, while the effect and map theories assert
 * directly for one id or map per case.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// Every template path the shipped tables and the view's own builders can ask for resolves to a tree that carries
/// what the view then reads of it.
/// </summary>
[Collection(GlobalState.Name)]
public class ViewTemplateResolutionTests
{
    private static StaticData Data => BattlefieldStage.Data;

    /// <summary>
    /// Builds a new tree on each call and gives null for an unknown path, which the callers report
    /// as a fault instead of crashing on it.
    /// </summary>
    private static SceneObject? Load(string path) => Templates.Find(path)?.Instantiate();

    /// <summary>What is missing on a unit view, by its entity type; null when all is there.</summary>
    private static string? UnitFaults(SceneObject? root, Entity.Type type, EntityData? entity)
    {
        if (root == null)
            return "does not resolve";
        var unit = root.GetComponent<GOBaseUnit>();
        // Types without a view class of their own, such as Tank, only need some GOBaseUnit.
        // IsInstanceOfType also accepts subclasses.
        Type expected = type switch
        {
            Entity.Type.Building => typeof(GOBaseBuilding),
            Entity.Type.Projectile => typeof(GOProjectile),
            Entity.Type.Infantry => typeof(GOInfantry),
            _ => typeof(GOBaseUnit),
        };
        if (unit == null || !expected.IsInstanceOfType(unit))
            return $"view {unit?.GetType().Name ?? "none"}, not {expected.Name}";
        var faults = new List<string>();
        // The pattern fails both for a missing animator and for one without a graph; the layer
        // checks need the graph, so they run only in the else branch.
        if (unit.unitAnimator?.Graph is not { } graph)
            faults.Add("no animator");
        else
        {
            // Default states are stored one per layer, so a different count would leave a layer
            // without a state to return to, or a state without a layer.
            if (unit.defaultAnimStateNamesHash.Length != graph.Layers.Count)
                faults.Add("default states do not match the layers");
            if (!graph.Layers.Any(l => l.Name == GOBase.DEATH_LAYER))
                faults.Add("no death layer");
        }
        if (unit.spawnAnimator == null)
            faults.Add("no spawn animator");
        if (root.GetComponent<Damage>() == null)
            faults.Add("no damage states");
        // Projectiles are exempt, as they need no anchor for a status display.
        if (type != Entity.Type.Projectile && unit.statusPos == null)
            faults.Add("no status anchor");
        // A null entity or an empty uid does not match the pattern, so a unit without an attack is
        // not asked for muzzles. The first attack needs a tracer too, the second only muzzles.
        if (entity?.Attack1Uid is { Length: > 0 } && (unit.attack1.firePos.Length == 0 || unit.attack1.bulletTracerId.Length == 0))
            faults.Add("first attack without muzzles or tracer");
        if (entity?.Attack2Uid is { Length: > 0 } && unit.attack2.firePos.Length == 0)
            faults.Add("second attack without muzzles");
        if (unit is GOBaseBuilding { decorationRoot: null })
            faults.Add("no decoration mount");
        if (type == Entity.Type.Tank && root.GetComponentsInChildren<FXTracks>().Length == 0)
            faults.Add("no tread marks");
        // The tree was built for this check alone, so it is removed before the next path is
        // loaded.
        SceneObject.Destroy(root);
        return faults.Count == 0 ? null : string.Join(", ", faults);
    }

    /// <summary>
    /// These names must match the cases of the switch below; an unknown one would leave the list
    /// empty and fail at Assert.NotEmpty.
    /// </summary>
    public static TheoryData<string> UnitFamilies => new() { "entities", "cards", "skins", "projectiles" };

    [Theory]
    [MemberData(nameof(UnitFamilies))]
    public void Every_unit_path_of_the_tables_resolves_to_a_view_of_its_kind(string family)
    {
        using var stage = new BattlefieldStage(templates: true);
        var paths = new List<(string path, Entity.Type type, EntityData? entity)>();
        // Looks for the row under the full uid first and then without trailing digits, as some
        // uids carry a level or number. If neither exists the entity is null and the attack checks
        // are skipped, but the path is still tested.
        void Add(string uid, string? skin)
        {
            var entity = Data.entities!.GetValueOrDefault(uid) ?? Data.entities!.GetValueOrDefault(Utils.TrimNumbersAtEnd(uid));
            paths.Add((UnitsPool.GetUnitObjectName(uid, skin), UnitsPool.TypeOf(uid), entity));
        }
        switch (family)
        {
            // World rows are left out, because their views are not GOBaseUnit; the world object
            // test covers them.
            case "entities":
                // Mission-only units and the towers and headquarters of the three factions are rows like any other.
                foreach (var e in Data.entities!.Values.Where(e => e.type != Entity.Type.World))
                    Add(e.uid!, null);
                // Spot checks that the table still holds these rows; without them a lost row would
                // simply go untested.
                Assert.Contains(paths, p => p.path.EndsWith("/bl_engineerMissionAir", StringComparison.Ordinal));
                foreach (var faction in new[] { "bl", "rd", "bk" })
                    Assert.Contains(paths, p => p.path.EndsWith($"/{faction}_towermg", StringComparison.Ordinal));
                break;
            case "cards":
                foreach (var c in Data.cards!.Values)
                    Add(c.uid!, null);
                break;
            // A skin is loaded under its card's uid, which decides the folder, with its own uid as
            // the file name. Skins without a card are decorations and are tested with the
            // headquarters.
            case "skins":
                foreach (var s in Data.skins!.Values.Where(s => !string.IsNullOrEmpty(s.card)))
                    Add(s.card!, s.uid);
                break;
            case "projectiles":
                // A carried projectile is "{attack}_p"; an attack may be shown by a skin's own.
                foreach (var a in Data.attacks!.Values.Where(a => a.type is AttackData.Type.Projectile or AttackData.Type.Gravity or AttackData.Type.Homing))
                    Add(Utils.TrimNumbersAtEnd(a.uid) + "_p", null);
                // Either projectile slot of a skin may be empty; a filled one names a projectile
                // uid directly, so no suffix is added.
                foreach (var s in Data.skins!.Values)
                    foreach (var p in new[] { s.projectile1, s.projectile2 })
                        if (!string.IsNullOrEmpty(p))
                            Add(p, null);
                break;
        }
        // An empty list would pass all the checks below without testing anything.
        Assert.NotEmpty(paths);

        var faults = paths.Select(p => (p.path, fault: UnitFaults(Load(p.path), p.type, p.entity)))
            .Where(x => x.fault != null).Select(x => $"{x.path}: {x.fault}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The folder in the path has to agree with the one the type's properties name, so path
        // building and table cannot drift apart.
        Assert.All(paths, p => Assert.StartsWith(Data.entitiesProperties!.GetTypeProperties(p.type)!.SubFolder + "/", p.path));
    }

    [Fact]
    public void World_objects_the_tree_fallback_supply_drops_and_decorations_resolve_to_their_views()
    {
        using var stage = new BattlefieldStage(templates: true);
        var folder = UnitsPool.SubFolderOf(Entity.Type.World) + "/";
        var faults = new List<string>();
        // The fallback tree is appended by hand, since it is a constant the view asks for and not
        // something the World rows are relied on to contain.
        var names = Data.entities!.Values.Where(e => e.type == Entity.Type.World).Select(e => e.uid!).Append(EWorldObject.FALLBACK_TEMPLATE);
        foreach (var name in names)
        {
            // A missing template and a template without the component both end as null and share
            // one message. The chain reports the first fault per name, and a proper supply drop
            // still goes on to the death effect check.
            var view = Load(folder + name)?.GetComponent<GOWorldObject>();
            if (view == null)
                faults.Add($"{name}: no world-object view");
            else if (name == ViewTemplates.SUPPLY && view is not GOSupplyDrop)
                faults.Add($"{name}: not a supply drop");
            else if (view.deathFxId.Length == 0)
                faults.Add($"{name}: no death effect");
        }
        // Behind a headquarters: its faction's sandbags, or the owner's faction skin.
        var decorations = new[] { "bl", "rd", "bk" }.Select(f => f + "_base_sandbags")
            .Concat(Data.skins!.Values.Where(s => string.IsNullOrEmpty(s.card)).Select(s => s.uid!)).ToList();
        // Three sandbag names plus three skins without a card make 6. A new decoration skin in the
        // table changes this count, so it has to be updated along with it.
        Assert.Equal(6, decorations.Count);
        foreach (var name in decorations)
            if (Load(GOBaseBuilding.ENVIRONMENT_TEMPLATES + name)?.GetComponent<MeshRenderer>() == null)
                faults.Add($"{name}: no drawn decoration");
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // The flag passed the general check above; these are the extra parts that only its own
        // view reads.
        var flag = Load(folder + ViewTemplates.FLAG)!.GetComponent<GOFlag>()!;
        Assert.NotNull(flag.pieMesh);
        Assert.NotNull(flag.flagAninamtor);
        Assert.NotNull(flag.captureZoneCapturedMesh);
    }

    /// <summary>Every effect id the view's builders name, with what its pool and callers read of it.</summary>
    public static TheoryData<string> EffectIds()
    {
        // xUnit reads this member before the theory's body opens its stage, so the ids come from
        // constants and the static map list and not from the tables.
        var ids = new TheoryData<string>();
        foreach (var id in new[]
        {
            ViewTemplates.MUZZLE_FX, ViewTemplates.MUZZLE_SMALL_FX, ViewTemplates.LAUNCH_FX, ViewTemplates.IMPACT_FX,
            ViewTemplates.DEATH_INFANTRY_FX, ViewTemplates.DEATH_VEHICLE_FX, ViewTemplates.DEATH_BUILDING_FX,
            ViewTemplates.PROJECTILE_HIT_FX, ViewTemplates.PROJECTILE_GROUND_FX, ViewTemplates.EXHAUST_FX,
            ViewTemplates.OVERTIME_FIRE_FX, ViewTemplates.WORLD_DEATH_FX, ViewTemplates.TRACER, ViewTemplates.LASER_TRACER,
            FxManager.COIN_FX, FxManager.GEM_FX, FxManager.XP_FX, FxManager.ELITE_FX, FxManager.ELITE_BAR_FX,
            EEntity.MP_TO_BASE_FX, GOBaseUnit.HEALING_FX_NAME, WorldManager.PING_ATTACK, WorldManager.PING_DEFEND,
        })
            ids.Add(id);
        // Adds one ground effect per map, so a new map name brings its own case.
        foreach (var map in StaticData.MapNames)
            ids.Add(ViewTemplates.GroundFxOf(map));
        return ids;
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void Every_effect_and_tracer_resolves_with_its_low_memory_twin(string id)
    {
        using var stage = new BattlefieldStage(templates: true);
        // Each id needs two templates, for example "x" and "LowMemory/x_low"; both must carry the
        // same components, because callers read them alike.
        foreach (var path in new[] { FxManager.FX_ROOT_PATH + "/Templates/" + id, FxManager.FX_ROOT_PATH + "/Templates/LowMemory/" + id + "_low" })
        {
            var root = Load(path);
            Assert.True(root != null, $"{path} does not resolve");
            // Tracers are moved as bullets with a trail and have no particle effect, so the checks
            // further down would fail for them.
            if (id is ViewTemplates.TRACER or ViewTemplates.LASER_TRACER)
            {
                Assert.NotNull(root!.GetComponent<GOBullet>());
                Assert.NotNull(root.GetComponentInChildren<TrailRenderer>(true));
                continue;
            }
            Assert.NotNull(root!.GetComponentInChildren<ParticleEffect>(true));
            // The id's ending decides: effects that fly to the HUD or a bar need the curve that
            // pulls them there, while the others must remove themselves when done.
            if (id.EndsWith("ToHudFx", StringComparison.Ordinal) || id.EndsWith("ToBarFx", StringComparison.Ordinal))
                Assert.NotNull(root.GetComponent<ParticleAttractorCurve>());
            else
                Assert.NotNull(root.GetComponent<ParticlesSystemAutoDestroy>());
            if (id == EEntity.MP_TO_BASE_FX)
                Assert.NotNull(root.GetComponent<ParticleAttractorGravity>());
        }
    }

    [Fact]
    public void The_crater_the_flash_clips_and_the_army_colours_are_there()
    {
        using var stage = new BattlefieldStage(templates: true);
        Assert.NotNull(Load(DecalManager.TEMPLATE_FOLDER + WorldManager.CRATER_DECAL)?.GetComponentInChildren<MeshRenderer>());
        // The damage flash has one clip per faction code, the healing flash a single clip for all.
        foreach (var code in new[] { "bl", "rd", "bk" })
            Assert.NotNull(AnimationAssets.LoadClip($"Anim/{GOBaseUnit.DAMAGE_ANIM_NAME}_{code}"));
        Assert.NotNull(AnimationAssets.LoadClip($"Anim/{GOBaseUnit.HEALING_ANIM_NAME}"));
        var colours = ColorModifiers.Load()!;
        // Dark and normal must differ in each faction, or an enemy army of the local side's
        // faction would look like the local one.
        Assert.NotEqual(colours.BlueColors.darkColors.matColor, colours.BlueColors.nomalColors.matColor);
        Assert.NotEqual(colours.RedColors.darkColors.matColor, colours.RedColors.nomalColors.matColor);
        Assert.NotEqual(colours.BlackColors.darkColors.matColor, colours.BlackColors.nomalColors.matColor);
    }

    public static TheoryData<string> Maps => new(StaticData.MapNames);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_scene_loads_its_world_map_ground_camera_and_objects(string map)
    {
        using var stage = new BattlefieldStage(templates: true);
        stage.LoadMap(map);

        var worldMap = stage.World.GetWorldMap();
        Assert.NotNull(worldMap);
        Assert.NotNull(worldMap!.worldCameraParams);
        Assert.NotNull(worldMap.activeCamera);
        Assert.IsType<WorldCamera>(worldMap.activeWorldCamera);
        // The world camera has to drive the very camera the map shows; a second camera object
        // would move without any visible effect.
        Assert.Same(worldMap.activeCamera, worldMap.activeWorldCamera!.cam);
        Assert.Equal(ViewTemplates.GroundFxOf(map), worldMap.GetComponent<GroundInfo>()!.hitFx);
        // Single throws when no box collider or more than one lies on the TerrainZones layer, so
        // this also proves that the ground is unique.
        var ground = worldMap.GetComponentsInChildren<BoxCollider>().Single(c => c.SceneObject.Layer == BattlefieldLayers.TerrainZones);
        // A ground shorter than the map along X would leave part of the field without a surface to
        // hit.
        Assert.True(ground.Size.X >= worldMap.length);
        var objects = worldMap.StaticObjectsRoot!;
        // Without a child the loop below would pass without checking anything. It looks at direct
        // children only, each of which must carry the view component itself.
        Assert.True(objects.ChildCount > 0);
        for (var i = 0; i < objects.ChildCount; i++)
            Assert.NotNull(objects.GetChild(i).SceneObject.GetComponent<GOWorldObject>());
    }
}
