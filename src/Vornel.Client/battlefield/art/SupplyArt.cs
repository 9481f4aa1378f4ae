/*
 * Builds the supply drop's meshes, materials and animation graphs, and works out where damage
 * spots sit on a unit. The scene pieces and the graphs meet only through names: clip tracks
 * address objects by paths such as "Box", "Box/Chute" and "Fx", so the object tree under an
 * animator has to use those names. Crate and zone are two separate graphs that share trigger and
 * bool names from GOSupplyDrop, which keeps them in step. For damage spots, the box measured by
 * BodyBounds has the form DamageSpot takes, and both work in offsets from the unit's root.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Generated art of the supply crate (parachute, capture zone, manpower orbs and their clips) and of the damage
/// spots on unit views.
/// </summary>
internal static class SupplyArt
{
    /// <summary>
    /// Local height at which the Falling clip starts the crate; its curve brings it to 0 at
    /// FALL_SECONDS.
    /// </summary>
    public const float DROP_HEIGHT = 150f;
    /// <summary>
    /// Also the time of the last keys in the Falling clip. That clip has fixed keys at 1.2 and 1.55
    /// and a sound at 1.7, so a value below 1.7 would put them out of order or past the end.
    /// </summary>
    public const float FALL_SECONDS = 1.8f;
    /// <summary>
    /// Has to stay above 0.2: the orb takes 0.1 s to grow and 0.1 s to shrink, and the keys of its
    /// size curve must stay in order.
    /// </summary>
    public const float FLIGHT_SECONDS = 1.2f;

    private static readonly Color Canopy = new(0.95f, 0.55f, 0.18f);
    private static readonly Color CanopyStripe = new(0.96f, 0.94f, 0.88f);
    private static readonly Color Manpower = new(0.45f, 0.95f, 0.35f);

    /// <summary>A striped canopy on four cords over the crate, shown while it falls.</summary>
    public static void Parachute(Transform box)
    {
        var mesh = ToyParts.Mesh("supply:parachute", b =>
        {
            // At the crate's size on the board.
            b.Transform(Matrix4x4.CreateScale(1.6f));
            b.Sphere(new Vector3(0f, 20f, 0f), 8f, 6, Canopy);
            b.Cylinder(new Vector3(0f, 19f, 0f), new Vector3(0f, 27f, 0f), 8.6f, 10, CanopyStripe);
            // Each cord runs outward as it rises, from a corner at 3.2 to one at 6.4, and ends at
            // height 19, where the striped band begins.
            foreach (var (x, z) in new[] { (-3.2f, -3.2f), (3.2f, -3.2f), (-3.2f, 3.2f), (3.2f, 3.2f) })
                b.Cylinder(new Vector3(x, 6.5f, z), new Vector3(x * 2f, 19f, z * 2f), 0.18f, 4, ToyPalette.White);
        });
        // Starts at zero scale so that no canopy shows before the Falling clip scales "Box/Chute"
        // up. The part's name is half of that path, so renaming it here would break the track.
        ToyParts.Part(box, "Chute", Vector3.Zero, mesh).LocalScale = Vector3.Zero;
    }

    /// <summary>A flat unlit piece of the zone, just above the ground.</summary>
    public static SceneObject Ground(Transform zone, string name, Mesh? mesh, Color color, float height)
    {
        var obj = new SceneObject(name, zone);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        obj.AddComponent<MeshHolder>().SharedMesh = mesh;
        // A new material for each piece, so recolouring one leaves the others as they are.
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_COLOR)!, name) { Color = color };
        return obj;
    }

    /// <summary>The green orb that flies manpower to a headquarters, with its fading trail; hidden until it flies.</summary>
    public static SceneObject ManpowerOrb(Transform parent)
    {
        // The name is the path that FlightGraph's size tracks use, and the parent is the object
        // whose path cursor carries the orb along.
        var orb = new SceneObject("Fx", parent);
        orb.Transform.LocalScale = Vector3.Zero;
        orb.AddComponent<MeshHolder>().SharedMesh = ToyParts.Mesh("supply:orb", b => b.Sphere(Vector3.Zero, 4f, 5, Manpower));
        orb.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_VERTEX_COLOR)!, "ManpowerOrb");
        var trail = orb.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        // Along the trail the width goes from 6 to 0.5 while the alpha below goes from 0.9 to 0,
        // so it thins and fades together.
        trail.Width = Curve.Linear(0f, 6f, 1f, 0.5f);
        trail.Colors = new ColorGradient([(0f, Manpower), (1f, Manpower)], [(0f, 0.9f), (1f, 0f)]);
        trail.SharedMaterial = new Material(Shader.Find(SceneShaders.PARTICLES_ADDITIVE)!, "ManpowerTrail");
        return orb;
    }

    /// <summary>The crate: hidden, falling under its canopy (sounds on the way), landed, and popping when captured.</summary>
    public static AnimationGraph CrateGraph()
    {
        // One curve drives all three axes, so the crate and canopy keep their proportions.
        static VectorTrack Scale(string path, Curve c) => new(path, VectorProperty.LocalScale, c, c, c);
        var hidden = new AnimationClip("Hidden", [Scale("Box", Curve.Constant(0f))], length: 0.1f);
        // The crate drops from 150 to 40 in 1.2 s, about 92 units a second, then covers the last
        // 40 in 0.6 s, about 67 a second. The canopy stays full until 1.55 s and folds to nothing
        // exactly at touchdown. The sounds are called by method name, so the object playing this
        // graph needs a receiver with those methods.
        var falling = new AnimationClip("Falling",
        [
            new VectorTrack("Box", VectorProperty.LocalPosition, Curve.Constant(0f),
                new Curve((0f, DROP_HEIGHT), (1.2f, 40f), (FALL_SECONDS, 0f)), Curve.Constant(0f)),
            Scale("Box", Curve.Constant(1f)),
            Scale("Box/Chute", new Curve((0f, 1f), (1.55f, 1f), (FALL_SECONDS, 0f))),
        ],
        [new ClipEvent(0.05f, nameof(GOSupplyDrop.PlayFallingSound02)), new ClipEvent(1.7f, nameof(GOSupplyDrop.PlayFallingSound03))],
            length: FALL_SECONDS);
        var landed = new AnimationClip("Landed",
        [
            new VectorTrack("Box", VectorProperty.LocalPosition, Curve.Constant(0f), Curve.Constant(0f), Curve.Constant(0f)),
            Scale("Box", Curve.Constant(1f)), Scale("Box/Chute", Curve.Constant(0f)),
        ], length: 1f);
        var captured = new AnimationClip("Captured", [Scale("Box", new Curve((0f, 1f), (0.15f, 1.25f), (0.6f, 0f)))], length: 0.6f);
        // Falling moves on by itself once its clip has played through, with no blend. Landed and
        // Captured have no exits of their own, so only the triggers in the second list, which
        // belong to the layer and not to one state, take the crate out of them.
        return new AnimationGraph("supply crate", [new GraphLayer("Base", "Hidden",
        [
            new GraphState("Hidden", hidden),
            new GraphState("Falling", falling, transitions: [new GraphTransition("Landed", 1f, 0f, [])]),
            new GraphState("Landed", landed),
            new GraphState("Captured", captured),
        ],
        [
            new GraphTransition("Hidden", new Condition(GOSupplyDrop.HIDE, ConditionOp.If)),
            new GraphTransition("Falling", new Condition(GOSupplyDrop.FALLING, ConditionOp.If)),
            new GraphTransition("Captured", new Condition(GOSupplyDrop.CAPTURED, ConditionOp.If)),
        ])],
        [
            new GraphParameter(GOSupplyDrop.HIDE, ParameterKind.Trigger),
            new GraphParameter(GOSupplyDrop.FALLING, ParameterKind.Trigger),
            new GraphParameter(GOSupplyDrop.CAPTURED, ParameterKind.Trigger),
            new GraphParameter(GOSupplyDrop.ON_GROUND, ParameterKind.Bool),
        ]);
    }

    /// <summary>The zone: absent, growing once the crate is down, shown, and fading a while after the capture.</summary>
    public static AnimationGraph ZoneGraph()
    {
        // Only x and z follow the curve. Height stays at 1, so the pieces made by Ground keep
        // their small lift off the terrain while the zone grows from its centre.
        static AnimationClip Scale(string name, Curve c, float length) =>
            new(name, [new VectorTrack("", VectorProperty.LocalScale, c, Curve.Constant(1f), c)], length: length);
        // Off leads to Grow whenever ON_GROUND holds, and both a new fall and the end of Fade lead
        // to Off. ON_GROUND therefore has to be false when a fall starts and by the end of the 2 s
        // fade, or the zone grows again.
        return new AnimationGraph("supply zone", [new GraphLayer("Base", "Off",
        [
            new GraphState("Off", Scale("Off", Curve.Constant(0f), 0.1f),
                transitions: [new GraphTransition("Grow", new Condition(GOSupplyDrop.ON_GROUND, ConditionOp.If))]),
            new GraphState("Grow", Scale("Grow", Curve.Linear(0f, 0f, 0.4f, 1f), 0.4f), transitions: [new GraphTransition("On", 1f, 0f, [])]),
            new GraphState("On", Scale("On", Curve.Constant(1f), 1f),
                transitions: [new GraphTransition("Off", new Condition(GOSupplyDrop.ON_GROUND, ConditionOp.IfNot))]),
            new GraphState("Fade", Scale("Fade", new Curve((0f, 1f), (1.5f, 1f), (2f, 0f)), 2f),
                transitions: [new GraphTransition("Off", 1f, 0f, [])]),
        ],
        [
            new GraphTransition("Off", new Condition(GOSupplyDrop.FALLING, ConditionOp.If)),
            new GraphTransition("Fade", new Condition(GOSupplyDrop.CAPTURED, ConditionOp.If)),
        ])],
        [
            new GraphParameter(GOSupplyDrop.FALLING, ParameterKind.Trigger),
            new GraphParameter(GOSupplyDrop.CAPTURED, ParameterKind.Trigger),
            new GraphParameter(GOSupplyDrop.ON_GROUND, ParameterKind.Bool),
            new GraphParameter(GOSupplyDrop.CAPTURING, ParameterKind.Bool),
        ]);
    }

    /// <summary>A manpower flight: the orb shows, the cursor runs the curve, and the end tells the headquarters.</summary>
    public static AnimationGraph FlightGraph()
    {
        var idle = new AnimationClip("Idle", [new VectorTrack("Fx", VectorProperty.LocalScale, Curve.Constant(0f), Curve.Constant(0f), Curve.Constant(0f))], length: 0.1f);
        var size = new Curve((0f, 0f), (0.1f, 1f), (FLIGHT_SECONDS - 0.1f, 1f), (FLIGHT_SECONDS, 0f));
        // The empty path means the animated object itself, so the PathCursor belongs there, with
        // "Fx" as its child. Distance runs from 0 to 1 over the flight, and the arrival event
        // fires on the last key, when the orb has shrunk to nothing.
        var fly = new AnimationClip("FxToBase",
        [
            new FloatTrack("", PathCursor.DISTANCE_PROPERTY, new Curve(CurveMode.Smooth, (0f, 0f), (FLIGHT_SECONDS, 1f))),
            new VectorTrack("Fx", VectorProperty.LocalScale, size, size, size),
        ],
        [new ClipEvent(FLIGHT_SECONDS, nameof(MpBaseAnimEvent.OnMpBaseFx))], length: FLIGHT_SECONDS);
        return new AnimationGraph("manpower flight", [new GraphLayer("Base", "Idle",
        [
            new GraphState("Idle", idle),
            new GraphState("Fly", fly, transitions: [new GraphTransition("Idle", 1f, 0f, [])]),
        ],
        [new GraphTransition("Fly", new Condition(GOSupplyDrop.FX_TO_BASE, ConditionOp.If))])],
        [new GraphParameter(GOSupplyDrop.FX_TO_BASE, ParameterKind.Trigger)]);
    }

    /// <summary>
    /// A building's appearance graph that also answers a manpower flight's arrival ("MpReceived") with a short swell
    /// of its body.
    /// </summary>
    public static AnimationGraph ReceivingSpawnGraph()
    {
        // Begins and ends at 1, so the body is back at its normal size when the state returns to
        // None.
        var swell = new Curve(CurveMode.Smooth, (0f, 1f), (0.15f, 1.12f), (0.4f, 1f));
        var received = new AnimationClip("MpReceived", [new VectorTrack(ToyFigureKit.BODY, VectorProperty.LocalScale, swell, swell, swell)], length: 0.4f);
        return new AnimationGraph("building spawn", [new GraphLayer("Spawn Layer", "None",
        [
            new GraphState("None"),
            new GraphState("Spawn", ProceduralClips.SpawnPop(), transitions: [new GraphTransition("None", 1f, 0f, [])]),
            new GraphState("Received", received, transitions: [new GraphTransition("None", 1f, 0f, [])]),
        ],
        [
            new GraphTransition("Spawn", new Condition(GOBaseUnit.SPAWN_TRIGGER, ConditionOp.If)),
            new GraphTransition("Received", new Condition(MpBaseAnimEvent.MP_RECEIVED, ConditionOp.If)),
        ])],
        [new GraphParameter(GOBaseUnit.SPAWN_TRIGGER, ParameterKind.Trigger), new GraphParameter(MpBaseAnimEvent.MP_RECEIVED, ParameterKind.Trigger)]);
    }

    /// <summary>What a unit view draws, relative to its root.</summary>
    public static Bounds BodyBounds(Transform root)
    {
        // Starts empty so that the first renderer sets the box; a default box would wrongly
        // stretch it to the world's origin.
        Bounds? b = null;
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            // A shadow lies beyond the body and would widen the box, pushing the damage spots off
            // it.
            if (r.SceneObject.Name == "Shadow")
                continue;
            b = b is { } have ? have.Encapsulate(r.WorldBounds) : r.WorldBounds;
        }
        // With nothing to draw, a unit cube around the root stands in, so callers get a usable
        // box.
        var bounds = b ?? new Bounds(root.Position, Vector3.One);
        // Only the root's position is taken out. Rotation and scale stay in, so the result is
        // along the world's axes and describes the pose at the time of the call.
        return new Bounds(bounds.Center - root.Position, bounds.Size);
    }

    /// <summary>Spot i of three over the body: the top's middle, then its back left and front right.</summary>
    public static Vector3 DamageSpot(Bounds body, int i)
    {
        // Uses 0.45 of the height, not 0.5, so spots sit slightly inside the top. For a centre of
        // (0, 10, 0) and size (20, 20, 12), the top is at y 19, spot 1 at (-5, 19, -3) and spot 2
        // at (5, 19, 3). Any index other than 0 or 1 gives the last spot.
        var top = body.Center + new Vector3(0f, body.Size.Y * 0.45f, 0f);
        return i switch
        {
            0 => top,
            1 => top + new Vector3(-body.Size.X * 0.25f, 0f, -body.Size.Z * 0.25f),
            _ => top + new Vector3(body.Size.X * 0.25f, 0f, body.Size.Z * 0.25f),
        };
    }
}
