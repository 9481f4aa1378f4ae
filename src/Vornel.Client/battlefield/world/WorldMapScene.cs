using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;


/// <summary>
/// What a map scene's "World" carries for the battle: the world map's camera rig ("HiQualityCamera": the battle
/// camera with its input, shake, letterbox and depth-of-field stub, the flight animator with its four curves) and
/// the camera tuning fitted to the map's size, the ground input on the ground collider, and the vignette. The
/// camera looks across the board towards -z, so the local player's own end (+x) is on the left of the screen, as
/// the pan and wheel mapping expect.
/// </summary>
public static class WorldMapScene
{
    public const string RIG = "HiQualityCamera";
    public const string CAMERA = "BattleCamera";
    public const string FLIGHT_GRAPH = "World/Anim/CameraFlights";
    public const float NEAR = 10f;
    public const float FAR = 4000f;

    /// <summary>How far along a unit's curve a flight stops (its end is the unit itself).</summary>
    public const float UNIT_FLIGHT_END = 0.72f;

    public static readonly Color Sky = new(0.2f, 0.2f, 0.24f);

    private static readonly (string name, string state, string trigger)[] Flights =
    {
        ("ToSupply", "ZoomSupply", WorldMap.ZOOM_SUPPLY_TRIGGER),
        ("ToUnit", "ZoomIn", WorldMap.ZOOM_IN_TRIGGER),
        ("ToBase", "ZoomInBase", WorldMap.ZOOM_IN_BASE_TRIGGER),
        ("ToVictory", "ZoomInVictory", WorldMap.ZOOM_IN_VICTORY_TRIGGER),
    };

    private static Texture2D? _vignette;

    /// <summary>
    /// Dresses a map's "World": camera rig, tuning, ground input, vignette. The ground collider is given;
    /// <paramref name="size"/> is the record's, the camera is fitted to the <paramref name="boardLength"/> drawn
    /// (the headquarters stand beyond the record's ends).
    /// </summary>
    public static void Dress(SceneObject world, WorldMap map, Vector2 size, SceneObject ground, float boardLength)
    {
        RegisterGraph();
        map.length = (int)size.X;
        map.width = (int)size.Y;
        map.boardLength = MathF.Max(size.X, boardLength);
        map.worldCameraParams = CameraParams(MathF.Max(size.X, boardLength), size.Y);
        map.groundInput = ground.AddComponent<GroundInput>();

        var rig = new SceneObject(RIG, world.Transform);
        var cameraObject = new SceneObject(CAMERA, rig.Transform);
        var cam = cameraObject.AddComponent<Camera>();
        cam.IsPrimary = true;
        cam.Near = NEAR;
        cam.Far = FAR;
        cam.Background = Sky;
        // The table and board under the battle are drawn once while the camera stays (most of a battle).
        cam.KeepsStaticPicture = true;
        var start = map.worldCameraParams.zoomInfo_16_9.zoomOutInfo;
        cam.FieldOfView = start.fov;
        cameraObject.Transform.LocalPosition = start.position;
        cameraObject.Transform.LocalRotation = Rotations.Euler(start.rotation);
        var focus = new SceneObject("DofFocus", rig.Transform);
        var dof = cameraObject.AddComponent<DepthOfField>();
        dof.Focus = focus.Transform;
        cameraObject.AddComponent<InputManager>();
        cameraObject.AddComponent<CameraAspectRatio>();
        var shaker = cameraObject.AddComponent<CameraShaker>();
        var listener = cameraObject.AddComponent<CameraShakerListener>();
        listener.shaker = shaker;
        var worldCamera = cameraObject.AddComponent<WorldCamera>();

        // The flights: a cursor per curve moves the camera while its state plays; the animator wakes on the first flight.
        var curves = new SceneObject("Curves", rig.Transform).Transform;
        foreach (var (name, _, _) in Flights)
        {
            var curve = new SceneObject(name + "Curve", curves).AddComponent<BezierPath>();
            var (end, endHandle) = FlightEnd(name, size);
            curve.AddPoint(start.position, new Vector3(0, -start.position.Y * 0.25f, -start.position.Z * 0.4f));
            curve.AddPoint(end, endHandle);
            // Its tables are made now, not in the flight's first frame.
            _ = curve.PositionAtDistance01(0f);
            var follower = new SceneObject(name, rig.Transform);
            var cursor = follower.AddComponent<PathCursor>();
            cursor.Path = curve;
            var move = follower.AddComponent<PathFollowPosition>();
            move.Cursor = cursor;
            move.Target = cameraObject.Transform;
            var turn = follower.AddComponent<PathFollowRotation>();
            turn.Cursor = cursor;
            turn.Target = cameraObject.Transform;
            follower.SetActive(false);
            switch (name)
            {
                case "ToSupply": worldCamera.toSupplyCurve = curve; break;
                case "ToUnit": worldCamera.toUnitCurve = curve; break;
                case "ToBase": worldCamera.toBaseCurve = curve; break;
                default: worldCamera.toVictoryCurve = curve; break;
            }
        }
        var flights = rig.AddComponent<StateAnimator>();
        flights.Graph = AnimationAssets.LoadGraph(FLIGHT_GRAPH);
        flights.Clock = AnimatorClock.Unscaled;
        flights.Enabled = false;
        // Bound now: the battle's first flight, often the victory's, binds nothing in its frames.
        flights.BindClips();
        map.hiQualityCamera = rig;

        map.vignette = Vignette(world.Transform);
    }

    /// <summary>
    /// Framings fitted to a board L long (x) and W wide (z), each looking down across it towards -z: zoomed out the
    /// whole length is seen; zoomed in a good third of it, panning over the rest; the tactical view higher and steeper.
    /// </summary>
    public static WorldCameraParams CameraParams(float length, float width) => new()
    {
        zoomInfo_16_9 = Info(length, width, 40f, 16f / 9f),
        // The camera blends the two sets by the screen's ratio, the square set counting in full at 1:1: fitted to a
        // square view, every ratio in between sees the whole length (fitted to 4:3, a 4:3 screen lost both ends).
        zoomInfo_1_1 = Info(length, width, 46f, 1f),
    };

    private static WorldCameraParams.CameraZoomInfo Info(float length, float width, float fov, float aspect)
    {
        var halfFov = MathF.Tan(fov * MathF.PI / 360f) * aspect;
        var visibleIn = length * 0.33f;
        return new WorldCameraParams.CameraZoomInfo
        {
            zoomOutInfo = Framing(length * 0.62f / halfFov, 54f, width * 0.02f, fov, 0, 0),
            zoomInInfo = Framing(visibleIn / halfFov, 52f, width * 0.06f, fov - 4, 0, length * 0.5f - visibleIn),
            zoomTacticalInfo = Framing(length * 0.72f / halfFov, 72f, 0, fov, 0, 0),
        };
    }

    /// <summary>The camera <paramref name="distance"/> from a point of the board's middle line, pitched down, turned towards -z.</summary>
    private static WorldCameraParams.ZoomParams Framing(float distance, float pitch, float targetZ, float fov, float panCenter, float panSize)
    {
        var p = pitch * MathF.PI / 180f;
        return new WorldCameraParams.ZoomParams
        {
            position = new Vector3(panCenter, distance * MathF.Sin(p), targetZ + distance * MathF.Cos(p)),
            rotation = new Vector3(pitch, 180f, 0f),
            panCenter = panCenter,
            panSize = panSize,
            fov = fov,
        };
    }

    /// <summary>Where each flight ends: a unit's curves end on the unit (set when flying); the base and supply views are fixed.</summary>
    private static (Vector3 end, Vector3 handle) FlightEnd(string name, Vector2 size) => name switch
    {
        // Over the opponent's headquarters, which stands at -x (the local side's at +x): the first battle shows it.
        "ToBase" => (new Vector3(-(size.X * 0.5f - 30f), 95f, 150f), new Vector3(0, -55f, -65f)),
        "ToSupply" => (new Vector3(0, 110f, 170f), new Vector3(0, -60f, -70f)),
        _ => (Vector3.Zero, new Vector3(40f, -70f, -90f)),
    };

    private static void RegisterGraph()
    {
        if (AnimationAssets.LoadGraph(FLIGHT_GRAPH) != null)
            return;
        AnimationAssets.RegisterGraph(FLIGHT_GRAPH, BuildGraph);
    }

    /// <summary>Idle: no follower; each flight state turns its own on and runs its cursor to the end of its curve.</summary>
    private static AnimationGraph BuildGraph()
    {
        ClipTrack Active(string follower, bool on) => new ActiveTrack(follower, [(0f, on)]);
        var idle = new AnimationClip("FlightIdle", Flights.Select(f => Active(f.name, false)).ToArray(), length: 0.01f);
        var states = new List<GraphState> { new("Idle", idle) };
        var fromAny = new List<GraphTransition> { new("Idle", new Condition(WorldMap.ZOOM_OUT_TRIGGER, ConditionOp.If)) };
        foreach (var (name, state, trigger) in Flights)
        {
            var to = name is "ToUnit" or "ToVictory" ? UNIT_FLIGHT_END : 1f;
            var seconds = name == "ToVictory" ? 2.2f : 1.6f;
            var tracks = Flights.Select(f => Active(f.name, f.name == name)).ToList();
            tracks.Add(new FloatTrack(name, PathCursor.DISTANCE_PROPERTY, Curve.Smooth(0, 0, seconds, to)));
            states.Add(new GraphState(state, new AnimationClip("Flight" + name, tracks.ToArray(), length: seconds), loop: false));
            fromAny.Add(new GraphTransition(state, new Condition(trigger, ConditionOp.If)));
        }
        var parameters = Flights.Select(f => new GraphParameter(f.trigger, ParameterKind.Trigger)).ToList();
        parameters.Add(new GraphParameter(WorldMap.ZOOM_OUT_TRIGGER, ParameterKind.Trigger));
        return new AnimationGraph("CameraFlights", new[] { new GraphLayer("Base", "Idle", states, fromAny) }, parameters);
    }

    /// <summary>
    /// Darkened edges over the battle view: an image on a canvas of its own, drawn right after the battle camera in
    /// the same letterboxed viewport (a screen image, so the camera's shake does not move it).
    /// </summary>
    private static SceneObject Vignette(Transform world)
    {
        var obj = new SceneObject("Vignette", world, rectTransform: true);
        obj.Layer = Layers.UI;
        var cameraObject = new SceneObject("VignetteCamera", obj.Transform);
        var cam = cameraObject.AddComponent<Camera>();
        cam.PixelSpace = true;
        cam.Orthographic = true;
        cam.Clear = CameraClear.Nothing;
        cam.CullingMask = LayerMask.Nothing;
        cam.Depth = 1;
        cameraObject.AddComponent<CameraAspectRatio>();
        obj.AddComponent<Canvas>().Camera = cam;
        var image = new SceneObject("Image", obj.Transform, rectTransform: true);
        var rt = image.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var graphic = image.AddComponent<Image>();
        graphic.Sprite = new Sprite("vignette", VignetteTexture, new Rect(0, 0, VignetteTexture.Width, VignetteTexture.Height), Vector4.Zero,
            new Vector2(0.5f), 100f);
        graphic.RaycastTarget = false;
        return obj;
    }

    private static Texture2D VignetteTexture
    {
        get
        {
            if (_vignette != null)
                return _vignette;
            const int n = 64;
            var t = new Texture2D(n, n, "vignette");
            for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                var r = MathF.Sqrt(dx * dx * 0.7f + dy * dy);
                var a = Math.Clamp((r - 0.75f) / 0.6f, 0f, 1f);
                t.SetPixel(x, y, new Color32(8, 10, 18, (byte)(a * a * 120)));
            }
            return _vignette = t;
        }
    }
}
