/*
 * Turns a drawn figure into a working unit view. DecorateUnit looks up the entity, puts a
 * building's figure under a scaled node, swaps in a graph whose death states fade, and then lets
 * AddView choose the view component. The steps after that need the view: Arm fills its two
 * attacks, AddSpawnAnimator gives it its appearance, and AddTracks goes on tanks. A root without a
 * StateAnimator, or a null name, is left as it is. The faded graphs, the spawn graph and the tread
 * material are kept in static fields and shared between templates.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

public static partial class ViewTemplates
{
    // Effect ids the unit templates name; the generated effects pick their look from these words.
    public const string MUZZLE_FX = "CannonMuzzleFlashFx";
    public const string MUZZLE_SMALL_FX = "MuzzleFlashFx";
    public const string LAUNCH_FX = "LaunchPuffFx";
    public const string IMPACT_FX = "ImpactSparksFx";
    public const string DEATH_INFANTRY_FX = "DeathPuffFx";
    public const string DEATH_VEHICLE_FX = "DeathExplosionFx";
    public const string DEATH_BUILDING_FX = "BuildingExplosionFx";
    public const string PROJECTILE_HIT_FX = "ProjectileImpactFx";
    public const string PROJECTILE_GROUND_FX = "ProjectileExplosionFx";
    public const string EXHAUST_FX = "ExhaustSmokeFx";
    public const string OVERTIME_FIRE_FX = "OvertimeSmokeFx";
    public const string TRACER = FxManager.DEFAULT_TRACER;
    public const string LASER_TRACER = "LaserTracer";

    /// <summary>
    /// How much larger than the simulation's own size a figure is drawn. At the whole-board framing a soldier of the
    /// simulation's size is a few pixels under its status bar: foot figures are drawn much larger, vehicles and
    /// aircraft less, buildings a little, so that a squad reads and a soldier stays smaller than a tank and a fort.
    /// </summary>
    public static float FigureScale(FigureKind kind) => kind switch
    {
        FigureKind.Infantry or FigureKind.Heavy => 6f,
        FigureKind.Truck or FigureKind.Tank => 3f,
        FigureKind.Helicopter or FigureKind.Airplane => 3f,
        FigureKind.Building => 1.4f,
        _ => 1f,
    };

    /// <summary>The unit view of a unit, building or projectile template, its kind by the entity's type and gear.</summary>
    internal static void DecorateUnit(SceneObject root, StaticData data, string? name, Entity.Type folderType)
    {
        if (name == null || root.GetComponent<StateAnimator>() is not { } art)
            return;
        var look = BattlefieldArt.LookOf(data, name, folderType);
        // May be null for a name with no entity record; the unit is still built, and Arm then
        // takes its defaults for both attacks.
        var entity = data.entities?.GetValueOrDefault(look.Uid);
        var kind = ArmyLooks.KindOf(look.Type);

        var animated = root;
        if (look.Type == Entity.Type.Building)
        {
            // Buildings are placed at the simulation's scale (their spawn sets it): the toy is drawn four times up.
            var scaled = new SceneObject("Scaled", root.Transform);
            // Counts down because reparenting takes the child out of the root's list. Scaled is
            // itself in the list and is skipped.
            for (var i = root.Transform.ChildCount - 1; i >= 0; i--)
                if (root.Transform.GetChild(i) is { } child && child != scaled.Transform)
                    child.SetParent(scaled.Transform, keepWorldPose: false);
            scaled.Transform.LocalScale = GOBaseUnit.UNIT_SCALE_V3 * FigureScale(kind);
            animated = scaled;
            // The figure's parts now hang under Scaled, so a second animator there takes over and
            // the root's is switched off. The graph is read from the root again because art by
            // then points to the new animator, which has none yet.
            art.Enabled = false;
            art = scaled.AddComponent<StateAnimator>();
            art.Graph = root.GetComponent<StateAnimator>()!.Graph;
        }
        art.Graph = WithDeathFade(art.Graph!);

        var unit = AddView(root, look, entity, kind);
        // Infantry, for one, gets 6 times UNIT_SCALE. Buildings are left out because AddView sets
        // theirs to 1 and the Scaled node does the enlarging; projectiles keep the view's own
        // value.
        if (kind is not (FigureKind.Building or FigureKind.Projectile))
            unit.scaleOverride = GOBaseUnit.UNIT_SCALE * FigureScale(kind);
        unit.unitAnimator = art;
        unit.defaultAnimStateNamesHash = DefaultStates(art.Graph!);
        unit.statusPos = Find(root.Transform, "StatusPos");
        unit.shadowObject = Find(root.Transform, "Shadow")?.SceneObject;
        root.AddComponent<Damage>();
        // Goes on the node that already has the figure's animator, so that node carries two
        // StateAnimators; unitAnimator and spawnAnimator tell them apart.
        unit.spawnAnimator = AddSpawnAnimator(animated);

        // Arm sets renderAttackPreview from the attack's type, so it has to run before the check
        // below, which clears both flags unless the second behaviour is named RAAL. A missing
        // entity clears them as well.
        Arm(unit, unit.attack1, entity?.Attack1Uid, data, kind, 0);
        Arm(unit, unit.attack2, entity?.Attack2Uid, data, kind, 1);
        // Only a unit that flies to the drop point and releases what it carries shows that under a dragged card;
        // any other attack shows its range there.
        if (entity?.Behaviour2.name != "RAAL")
            unit.attack1.renderAttackPreview = unit.attack2.renderAttackPreview = false;
        unit.death.fxId = kind switch
        {
            FigureKind.Infantry or FigureKind.Heavy => DEATH_INFANTRY_FX,
            FigureKind.Building => DEATH_BUILDING_FX,
            FigureKind.Projectile => "",
            _ => DEATH_VEHICLE_FX,
        };
        unit.deathSound = kind is FigureKind.Projectile ? "" : "unitDeath";
        unit.spawnSound = kind is FigureKind.Projectile ? "" : "unitSpawn";
        if (kind is FigureKind.Truck or FigureKind.Tank)
        {
            var exhaust = Node(Find(root.Transform, ToyFigureKit.BODY) ?? root.Transform, "Exhaust", new Vector3(0, 0.5f, -1.2f));
            unit.sprintFxList = [new GOBaseUnit.FxPlacementInfo { fxId = EXHAUST_FX, fxTranform = exhaust }];
            unit.runSound = "vehicleRun";
        }
        if (kind == FigureKind.Tank)
            AddTracks(root);
    }

    private static GOBaseUnit AddView(SceneObject root, BattlefieldArt.Look look, EntityData? entity, FigureKind kind)
    {
        var uid = look.Uid;
        // The first matching case wins, and the uid words are case-sensitive: an infantry uid
        // holding both paratrooper and engineer becomes a GOParatrooper. A truck that is no bike
        // or trike, and a heavy without hmg, end at the plain GOBaseUnit.
        switch (kind)
        {
            case FigureKind.Building:
                var building = root.AddComponent<GOBaseBuilding>();
                // Drawn at the simulation's scale by its own node; the spawn mirrors the root.
                building.scaleOverride = 1f;
                building.aimingRoot = Find(root.Transform, "Turret");
                building.decorationRoot = Node(root.Transform, "Decoration", new Vector3(0, 0, -14f));
                building.overtimeFireFx = OVERTIME_FIRE_FX;
                return building;
            case FigureKind.Projectile:
                var projectile = root.AddComponent<GOProjectile>();
                projectile.deathCollisionId = PROJECTILE_HIT_FX;
                projectile.deathGroundId = PROJECTILE_GROUND_FX;
                projectile.unitcollisionId = IMPACT_FX;
                projectile.hitSound = "projectileHit";
                return projectile;
            case FigureKind.Airplane:
                return root.AddComponent<GOAirplane>();
            case FigureKind.Helicopter:
                return root.AddComponent<GOHelicopter>();
            case FigureKind.Truck when uid.Contains("bike", StringComparison.Ordinal) || uid.Contains("trike", StringComparison.Ordinal):
                return root.AddComponent<GOBike>();
            case FigureKind.Heavy when uid.Contains("hmg", StringComparison.Ordinal):
                return root.AddComponent<GOHmg>();
            case FigureKind.Tank:
                return root.AddComponent<GOTank>();
            case FigureKind.Infantry when uid.Contains("paratrooper", StringComparison.Ordinal):
                return root.AddComponent<GOParatrooper>();
            case FigureKind.Infantry when uid.Contains("engineer", StringComparison.Ordinal):
                return root.AddComponent<GOEngineer>();
            case FigureKind.Infantry when uid.Contains("commando", StringComparison.Ordinal) || uid.Contains("specialops", StringComparison.Ordinal):
                return root.AddComponent<GOCommando>();
            case FigureKind.Infantry:
                return root.AddComponent<GOInfantry>();
            default:
                return root.AddComponent<GOBaseUnit>();
        }
    }

    /// <summary>Where an attack turns and leaves, and what it shows and sounds like.</summary>
    private static void Arm(GOBaseUnit unit, GOBaseUnit.AttackInfo info, string? attackUid, StaticData data, FigureKind kind, int slot)
    {
        var root = unit.Transform;
        var turret = Find(root, "Turret");
        var barrel = Find(root, "Barrel");
        var muzzles = new List<Transform?>();
        // Collects Muzzle0 to Muzzle3 and stops at the first one missing, so a figure with Muzzle0
        // and Muzzle2 fires from Muzzle0 alone.
        for (var i = 0; i < 4 && Find(root, "Muzzle" + i) is { } m; i++)
            muzzles.Add(m);
        // The second attack gives up Muzzle0 if there is another: with three muzzles, the first
        // attack uses 0, 1 and 2 and the second uses 1 and 2. With a single muzzle both share it.
        if (slot == 1 && muzzles.Count > 1)
            muzzles.RemoveAt(0);
        // Without muzzles the array still has one entry, a null, so index 0 stays in range.
        info.firePos = muzzles.Count > 0 ? muzzles.ToArray() : [null];
        // Infantry and projectiles get no aim nodes here even if the figure has a turret. The
        // barrel may be missing, which leaves yAimTransform null.
        if (kind is not (FigureKind.Infantry or FigureKind.Projectile) && turret != null)
        {
            info.aimTransform = turret;
            info.yAimTransform = barrel;
        }
        AttackData? attack = null;
        if (attackUid != null)
            data.attacks?.TryGetValue(attackUid, out attack);
        // No uid, or one with no record, counts as a direct attack that does not heal, so the slot
        // still gets a muzzle flash and sounds.
        var type = attack?.type ?? AttackData.Type.Direct;
        var healing = attack?.isHealing ?? false;
        // A tank's gravity attack gets the launch puff, its direct attack the cannon flash, and an
        // infantry's direct attack the small flash.
        info.fireFxId = healing ? "" : type is AttackData.Type.Direct or AttackData.Type.Piercing
            ? (kind == FigureKind.Infantry ? MUZZLE_SMALL_FX : MUZZLE_FX)
            : LAUNCH_FX;
        info.followParent = true;
        info.damageFxId = healing ? "" : IMPACT_FX;
        // Chosen by a word in the uid and not by the attack's type; healing does not clear it,
        // unlike the effects and sounds around it.
        info.bulletTracerId = attackUid != null && attackUid.Contains("laser", StringComparison.Ordinal) ? LASER_TRACER : TRACER;
        info.fireSound = healing ? "" : kind == FigureKind.Infantry ? "gunFire" : "cannonFire";
        info.hitSound = healing ? "" : "hit";
        info.reloadSound = "reload";
        info.renderAttackPreview = type is AttackData.Type.Projectile or AttackData.Type.Gravity or AttackData.Type.Homing;
    }

    /// <summary>The unit graph with the fade on its death states: the body goes transparent and sinks, then pools.</summary>
    internal static AnimationGraph WithDeathFade(AnimationGraph graph)
    {
        // Keyed by the source graph, so units sharing one share its faded copy. Pass a source
        // graph: a graph returned from here is no key, and would get a second fade.
        if (_faded.TryGetValue(graph, out var made))
            return made;
        var layers = new List<GraphLayer>();
        foreach (var layer in graph.Layers)
        {
            if (layer.Name != GOBase.DEATH_LAYER)
            {
                layers.Add(layer);
                continue;
            }
            var states = new List<GraphState>();
            // The layer's default state stays as it is, since a living unit rests there and must
            // not fade. The others are rebuilt with one more factory, which makes a new behaviour
            // per call.
            foreach (var s in layer.States)
                states.Add(s.Name == layer.DefaultState ? s : new GraphState(s.Name, s.Clip, s.Speed, s.Loop, s.Transitions,
                    [.. s.Behaviours, static () => new FadeOutUnitBehaviour()]));
            layers.Add(new GraphLayer(layer.Name, layer.DefaultState, states, layer.FromAnyState));
        }
        made = new AnimationGraph(graph.Name, layers, graph.Parameters);
        _faded[graph] = made;
        return made;
    }

    private static readonly Dictionary<AnimationGraph, AnimationGraph> _faded = new();

    private static int[] DefaultStates(AnimationGraph graph)
    {
        var hashes = new int[graph.Layers.Count];
        for (var i = 0; i < hashes.Length; i++)
            hashes[i] = AnimationGraph.Hash(graph.Layers[i].DefaultState);
        return hashes;
    }

    private static AnimationGraph? _spawnGraph;

    /// <summary>The appearance: "spawn" pops the toy out of nothing; "None" is where the pool leaves it.</summary>
    private static StateAnimator AddSpawnAnimator(SceneObject animated)
    {
        // The spawn trigger starts Spawn from any state, and a transition without conditions leads
        // back to None, ready for the next trigger. DressUnit later puts another graph in its
        // place for buildings.
        _spawnGraph ??= new AnimationGraph("unit spawn",
            [new GraphLayer("Spawn Layer", "None",
            [
                new GraphState("None"),
                new GraphState("Spawn", ProceduralClips.SpawnPop(), transitions: [new GraphTransition("None", 1f, 0f, [])]),
            ],
            [new GraphTransition("Spawn", new Condition(GOBaseUnit.SPAWN_TRIGGER, ConditionOp.If))])],
            [new GraphParameter(GOBaseUnit.SPAWN_TRIGGER, ParameterKind.Trigger)]);
        var spawn = animated.AddComponent<StateAnimator>();
        spawn.Graph = _spawnGraph;
        return spawn;
    }

    /// <summary>Tread marks under both tracks of a tank, and its scrolling treads.</summary>
    private static void AddTracks(SceneObject root)
    {
        root.AddComponent<UnitTrackAnimator>();
        foreach (var side in new[] { "TrackL", "TrackR" })
        {
            if (Find(root.Transform, side) is not { } track)
                continue;
            var emitter = Node(track, "TreadMarks", new Vector3(0, 0.02f, -0.6f)).SceneObject.AddComponent<FXTracks>();
            emitter.width = 0.9f;
            emitter.maxLength = 12f;
            emitter.numQuads = 12;
            emitter.startFadeOutTime = 4f;
            emitter.fadeOutSpped = 2f;
            emitter.trackMaterial = TrackMaterial;
        }
    }

    private static Material? _trackMaterial;

    /// <summary>
    /// Made when the first track emitter is set up and shared by the later ones, so changing its
    /// colour changes the marks of all of them.
    /// </summary>
    private static Material TrackMaterial => _trackMaterial ??= new Material(Shader.Find(SceneShaders.SPRITES_DEFAULT)!, "TreadMarks")
    {
        Color = new Color(0.22f, 0.17f, 0.12f, 0.5f),
    };
}
