/*
 * Adds flights, damage effects and the supply crate's machinery to view templates that already
 * carry their views. RegisterSupplyAndDamage hooks decorators by folder: the supply drop goes to
 * DressSupplyDrop, and units go to DressUnit, which hands out death flights or damage spots by
 * entity type. The flight templates come from BuildDeathCurve and are found again by path.
 * DressSupplyDrop fills the fields of the drop's view with the nodes and animators it makes, and
 * calls BuildFlight for the manpower flights. Animation graphs are made on first use and kept in
 * static fields, so templates share them.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

public static partial class ViewTemplates
{
    /// <summary>
    /// Path without its number: registering and looking up both append the index, giving
    /// DeathCurve0 and DeathCurve1.
    /// </summary>
    public const string DEATH_CURVES = "World/DeathCurves/DeathCurve";
    public const int DEATH_CURVE_COUNT = 2;
    public const float DEATH_CURVE_SPEED_CAP = 12f;
    public const string DAMAGE_SMOKE_FX = "DamageSmokeFx";
    public const string DAMAGE_FIRE_FX = "DamageFireFx";
    public const string PROJECTILE_TRAIL_FX = "ProjectileTrailFx";
    public const string SUPPLY_BURST_FX = "SupplyCaptureBurstFx";
    /// <summary>As many flights as a team can have players.</summary>
    public const int MP_TO_BASE_COUNT = 3;

    /// <summary>
    /// After the families' own decorators: the crate's machinery, death flights and damage objects on units, trails
    /// and shadows on projectiles, and the death-curve templates.
    /// </summary>
    private static void RegisterSupplyAndDamage(StaticData data, BattlefieldArt.Registrations handles)
    {
        var world = BattlefieldArt.FolderOf(data, Entity.Type.World) + "/";
        handles.Decorator(world, (root, path) =>
        {
            if (Leaf(path, world) == SUPPLY)
                DressSupplyDrop(root);
        });
        // World is left out because its folder has the decorator above. The folder string is
        // declared inside the loop, so each lambda keeps its own.
        foreach (var type in Enum.GetValues<Entity.Type>())
        {
            if (type == Entity.Type.World)
                continue;
            var folder = BattlefieldArt.FolderOf(data, type) + "/";
            handles.Decorator(folder, (root, path) =>
            {
                // A root without a GOBaseUnit is passed over, so the decorator that adds the unit
                // view has to run first.
                if (Leaf(path, folder) is { } name && root.GetComponent<GOBaseUnit>() is { } unit)
                    DressUnit(unit, BattlefieldArt.LookOf(data, name, type).Type);
            });
        }
        for (var i = 0; i < DEATH_CURVE_COUNT; i++)
        {
            // The lambda may run after the loop, when i has reached DEATH_CURVE_COUNT; the copy
            // keeps 0 and 1 apart, on which the shape of the flight depends.
            var index = i;
            handles.Template(DEATH_CURVES + i, root => BuildDeathCurve(root, index));
        }
    }

    // ---- units ----------------------------------------------------------------------------------------------------

    private static void DressUnit(GOBaseUnit unit, Entity.Type type)
    {
        // A projectile leaves here with a trail and a shadow, so it gets neither death flights nor
        // damage spots. The shadow is looked up after BlobShadow has run.
        if (unit is GOProjectile projectile)
        {
            projectile.moveFxDynamic = PROJECTILE_TRAIL_FX;
            BattlefieldArt.BlobShadow(projectile.Transform, 0.6f);
            projectile.shadowObject = Find(projectile.Transform, "Shadow")?.SceneObject;
            return;
        }
        // Replaces the graph that AddSpawnAnimator gave the building; buildings share this one.
        if (unit is GOBaseBuilding && unit.spawnAnimator != null)
            unit.spawnAnimator.Graph = _receivingGraph ??= SupplyArt.ReceivingSpawnGraph();
        switch (type)
        {
            case Entity.Type.Infantry or Entity.Type.Heavy:
                // Soldiers are thrown by a fast death; machines burn as they are hurt.
                unit.deathCurves = new Template?[DEATH_CURVE_COUNT];
                for (var i = 0; i < DEATH_CURVE_COUNT; i++)
                    unit.deathCurves[i] = Templates.Find(DEATH_CURVES + i);
                unit.deathCurveSpeedCap = DEATH_CURVE_SPEED_CAP;
                break;
            case Entity.Type.Truck or Entity.Type.Tank or Entity.Type.Helicopter or Entity.Type.Airplane or Entity.Type.Building:
                AddDamageObjects(unit);
                break;
        }
    }

    /// <summary>Three spots of smoke and fire over the body, off until the unit is hurt.</summary>
    private static void AddDamageObjects(GOBaseUnit unit)
    {
        // DecorateUnit puts the Damage component on; without one there is no list to hold the
        // spots, so none are made.
        if (unit.GetComponent<Damage>() is not { } damage)
            return;
        // Measured before the spots are added, so their effects cannot widen the body.
        var body = SupplyArt.BodyBounds(unit.Transform);
        damage.damageObjects.Clear();
        // A spot's scale is the inverse of the unit's override, so that the two cancel out: an
        // override of 4 gives 0.25. An override of 0 or less counts as 1.
        for (var i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Damage" + i, unit.Transform);
            spot.SetActive(false);
            spot.Transform.LocalPosition = SupplyArt.DamageSpot(body, i);
            // Effects are made at the battlefield's scale; the unit view's root is drawn larger.
            spot.Transform.LocalScale = new Vector3(1f / (unit.scaleOverride > 0f ? unit.scaleOverride : 1f));
            EffectKit.Build(i == 1 ? DAMAGE_FIRE_FX : DAMAGE_SMOKE_FX, low: false, spot.Transform);
            if (spot.GetComponent<ParticleEffect>() is { } fx)
            {
                fx.Loop = true;
                fx.PlayOnAwake = true;
            }
            damage.damageObjects.Add(spot);
        }
    }

    private static AnimationGraph? _deathCurveGraph, _receivingGraph;

    /// <summary>A throw: a bent flight from the unit's place to the ground beside it, the "die" trigger flying it.</summary>
    private static void BuildDeathCurve(SceneObject root, int index)
    {
        var curve = root.AddComponent<BezierPath>();
        // Curve 0 is 26 long and its first handle rises 14; curve 1 is 36 long and its handle
        // rises 18, so the two throws differ in reach and height.
        var length = 26f + 10f * index;
        curve.AddPoint(root.Transform.Position, new Vector3(0f, 14f + 4f * index, length * 0.25f));
        curve.AddPoint(root.Transform.Position + new Vector3(0f, 0f, length), new Vector3(0f, 10f, -length * 0.2f));
        var cursor = root.AddComponent<PathCursor>();
        cursor.Path = curve;
        var death = root.AddComponent<DeathCurve>();
        death.curve = death.curveMath = curve;
        death.cursor = cursor;
        death.translateCursor = root.AddComponent<PathFollowPosition>();
        death.translateCursor.Cursor = cursor;
        death.rotateCursor = root.AddComponent<PathFollowRotation>();
        death.rotateCursor.Cursor = cursor;
        // Until the flight starts the add-ons move nothing of the unit's: they act on the curve object itself.
        death.translateCursor.Target = death.rotateCursor.Target = root.Transform;
        // The flight rests in Wait until the die trigger, taken from any state, starts Fly. That
        // clip moves the cursor's distance evenly from 0 to 1, and the two followers carry their
        // target along with it. No transition leads out of Fly.
        _deathCurveGraph ??= new AnimationGraph("death curve", [new GraphLayer("Flight", "Wait",
        [
            new GraphState("Wait"),
            new GraphState("Fly", new AnimationClip("fly", [new FloatTrack("", PathCursor.DISTANCE_PROPERTY, Curve.Linear(0f, 0f, 1f, 1f))], length: 1f)),
        ],
        [new GraphTransition("Fly", new Condition(DeathCurve.DIE_TRIGGER, ConditionOp.If))])],
            [new GraphParameter(DeathCurve.DIE_TRIGGER, ParameterKind.Trigger)]);
        death.animator = root.AddComponent<StateAnimator>();
        death.animator.Graph = _deathCurveGraph;
    }

    // ---- supply drop ----------------------------------------------------------------------------------------------

    private static AnimationGraph? _crateGraph, _zoneGraph, _flightGraph;

    /// <summary>
    /// The crate under its parachute, its capture zone (ring, pie and captured marker), the capture burst and one
    /// manpower flight per possible teammate, each with its curve and its receiver.
    /// </summary>
    private static void DressSupplyDrop(SceneObject root)
    {
        if (root.GetComponent<GOSupplyDrop>() is not { } drop)
            return;
        var box = new SceneObject("Box", root.Transform).Transform;
        // Runs backwards because moving a child to the box shortens the root's list; counting up
        // would skip children. Box itself sits in that list and must stay put.
        for (var i = root.Transform.ChildCount - 1; i >= 0; i--)
            if (root.Transform.GetChild(i) is { } child && child != box)
            {
                child.SetParent(box, keepWorldPose: false);
                // Seen from the battle camera, a crate a little larger than the props reads as the prize.
                child.LocalScale *= 1.6f;
            }
        // A crate not yet enabled shows nothing.
        box.LocalScale = Vector3.Zero;
        // Added after the loop above, so the parachute escapes the 1.6 enlargement; as part of Box
        // it is hidden by the zero scale as well.
        SupplyArt.Parachute(box);
        _crateGraph ??= SupplyArt.CrateGraph();
        drop.boxAnimator = root.AddComponent<StateAnimator>();
        drop.boxAnimator.Graph = _crateGraph;

        // Made after the children were moved, so the zone stays beside Box and is not hidden or
        // scaled with it.
        var zone = new SceneObject("Zone", root.Transform).Transform;
        drop.captureZoneTeamBase = SupplyArt.Ground(zone, "TeamBase", MeshPrimitives.Ring(13f, 15f, 48, "supply ring"),
            new Color(1f, 1f, 0.92f, 0.7f), 0.12f);
        drop.captureZoneTeamBaseMesh = drop.captureZoneTeamBase.GetComponent<MeshRenderer>();
        drop.captureZoneCaptured = SupplyArt.Ground(zone, "Captured", MeshPrimitives.Ring(0f, 15f, 48, "supply captured"),
            new Color(1f, 1f, 1f, 0.55f), 0.14f);
        drop.captureZoneCapturedMesh = drop.captureZoneCaptured.GetComponent<MeshRenderer>();
        var pie = SupplyArt.Ground(zone, "Pie", null, new Color(1f, 1f, 1f, 0.8f), 0.18f);
        drop.captureZoneTeamPieMesh = pie.GetComponent<MeshRenderer>();
        drop.pieMesh = pie.AddComponent<PieMesh>();
        drop.pieMesh.minRange = 1.5f;
        // Just short of the ring's inner radius of 13, so that the pie does not run into the ring.
        drop.pieMesh.maxRange = 12.8f;
        drop.pieMesh.coneAngle = 0f;
        drop.pieMesh.mRenderer = pie.GetComponent<MeshRenderer>();
        drop.captureZoneTeamPie = pie;
        pie.SetActive(false);
        drop.captureZoneCaptured.SetActive(false);
        _zoneGraph ??= SupplyArt.ZoneGraph();
        drop.captureZoneAnimator = zone.SceneObject.AddComponent<StateAnimator>();
        drop.captureZoneAnimator.Graph = _zoneGraph;

        var burst = new SceneObject("CapturedBurst", root.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        EffectKit.Build(SUPPLY_BURST_FX, low: false, burst.Transform);
        // The fallback keeps boxCapturedFx set even if the effect kit put no particle effect on
        // this node.
        drop.boxCapturedFx = burst.GetComponent<ParticleEffect>() ?? burst.AddComponent<ParticleEffect>();
        drop.boxCapturedFx.PlayOnAwake = false;
        drop.boxCapturedFx.Loop = false;

        // Must be set before the loop, since BuildFlight reads the field without creating the
        // graph.
        _flightGraph ??= SupplyArt.FlightGraph();
        drop.mpToBases = new GOSupplyDrop.MpToBase[MP_TO_BASE_COUNT];
        for (var i = 0; i < MP_TO_BASE_COUNT; i++)
            drop.mpToBases[i] = BuildFlight(root.Transform, i);
    }

    private static GOSupplyDrop.MpToBase BuildFlight(Transform parent, int index)
    {
        var node = new SceneObject("MpToBase" + index, parent);
        var curve = node.AddComponent<BezierPath>();
        // The flights share both end points and the index bends them apart: the first handle's x
        // is 18, 24 and 30 for 0, 1 and 2.
        curve.AddPoint(parent.Position + new Vector3(0f, 8f, 0f), new Vector3(18f + 6f * index, 40f, 0f));
        curve.AddPoint(parent.Position + new Vector3(120f, 8f, 0f), new Vector3(0f, 30f, 0f));
        var cursor = node.AddComponent<PathCursor>();
        cursor.Path = curve;
        var orb = SupplyArt.ManpowerOrb(node.Transform);
        var follow = orb.AddComponent<PathFollowPosition>();
        follow.Cursor = cursor;
        var animator = node.AddComponent<StateAnimator>();
        animator.Graph = _flightGraph;
        return new GOSupplyDrop.MpToBase
        {
            mpToBaseFxCurveAnimator = animator,
            fxCurve = curve,
            mpBaseAnimEvent = node.AddComponent<MpBaseAnimEvent>(),
        };
    }
}
