using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Engine.Physics;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The AR controller's template: the rig (pivot, device camera with the focus square, the content camera that
/// follows it, the drag surface at table height), the placement board in battlefield units (the zone outline, a
/// plate and the two base markers), the shadow plane and the off-screen arrow. Room-side pieces are on the room
/// layer, which only the device camera draws; the board is drawn by the content camera over the camera image.
/// </summary>
public static class ARControllerTemplate
{
    public static readonly Vector3 PanCenter = new(0, VirtualTableSession.TABLE_HEIGHT, 0);
    public const float CAMERA_DISTANCE = 1.25f;
    public const float START_TILT = 58;
    public const float DEVICE_NEAR = 0.02f;

    /// <summary>
    /// The board's scale per metre from the device camera while it is placed. The size on screen is the same at every
    /// distance; with this factor the board (660 units wide) takes about half the view's width and stands on the
    /// 1.6 m table at the start, where the usual 0.003 made it wider than the view, its near edge below the screen.
    /// </summary>
    public const float PLACING_SCALE_FACTOR = 0.0016f;

    /// <summary>The rig's framings, in metres of the room: the pan area keeps the view over the table.</summary>
    public static ARCameraParams Params()
    {
        ARCameraZoomInfo Info(float panScale) => new()
        {
            minDistance = 0.6f,
            maxDistance = 1.8f,
            minXAngle = 12,
            maxXAngle = 80,
            panCenter = PanCenter,
            zoomInInfo = new ARZoomParams { panSize = new Vector2(0.35f, 0.2f) * panScale, fov = 55 },
            zoomOutInfo = new ARZoomParams { panSize = new Vector2(0.7f, 0.45f) * panScale, fov = 60 },
        };
        return new ARCameraParams { zoomInfo_1_1 = Info(0.8f), zoomInfo_16_9 = Info(1f) };
    }

    [UiTemplate(ARController.TEMPLATE_PATH, typeof(UIReferences), nameof(UIReferences.ARControllerAndroid), RectRoot = false)]
    private static void Build(SceneObject root)
    {
        _ = ARLayers.CameraControlCollider;
        var room = VirtualTableSession.ROOM_LAYER;
        root.AddComponent<Control>();
        var scale = root.AddComponent<ArContentScale>();
        var controller = root.AddComponent<ARController>();

        var ios = new SceneObject("ARIOSCameraRoot", root.Transform);
        ios.SetActive(false);
        var editor = new SceneObject("EditorCameraRoot", root.Transform);
        editor.SetActive(false);

        var rigObj = new SceneObject("ARAndroidCameraRoot", root.Transform);
        rigObj.SetActive(false);
        var rig = rigObj.AddComponent<FakeARCamera>();
        rig.parameters = Params();
        rig.contentScaler = scale;
        var pivot = new SceneObject("Pivot", rigObj.Transform).Transform;
        pivot.LocalPosition = PanCenter;
        pivot.LocalEulerAngles = new Vector3(START_TILT, 0, 0);
        rig.target = pivot;
        var deviceObj = new SceneObject("DeviceCamera", pivot);
        deviceObj.Transform.LocalPosition = new Vector3(0, 0, -CAMERA_DISTANCE);
        var device = deviceObj.AddComponent<Camera>();
        device.FieldOfView = 60;
        device.Near = DEVICE_NEAR;
        device.Far = 40;
        device.Depth = 2;
        device.CullingMask = LayerMask.Of(room);
        rig.cam = device;

        var contentObj = new SceneObject("ContentCamera", rigObj.Transform);
        var content = contentObj.AddComponent<Camera>();
        content.FieldOfView = 60;
        content.Near = 20;
        content.Far = 60000;
        content.Depth = 3;
        content.Clear = CameraClear.DepthOnly;
        content.CullingMask = new LayerMask(~(LayerMask.Of(room, Layers.UI, ARLayers.CAMERA_CONTROL_COLLIDER) | OffscreenLayers.All).Bits);
        var follower = contentObj.AddComponent<ARCameraFollower>();
        follower.toFollow = deviceObj.Transform;

        var control = new SceneObject("ControlCollider", rigObj.Transform) { Layer = ARLayers.CAMERA_CONTROL_COLLIDER };
        control.Transform.LocalPosition = PanCenter;
        control.AddComponent<BoxCollider>().Size = new Vector3(8, 0.01f, 8);

        var focusObj = new SceneObject("FocusSquare", deviceObj.Transform) { Layer = room };
        var focus = focusObj.AddComponent<FocusSquare>();
        focusObj.Transform.LocalPosition = new Vector3(0, 0, focus.findingSquareDist);
        var circle = ToyParts.Part(focusObj.Transform, "SearchingCircle", Vector3.Zero,
            MeshPrimitives.Ring(0.028f, 0.034f, 40, "ArSearchingCircle"), Unlit("ArSearching", new Color(1, 1, 1, 0.85f)));
        circle.LocalEulerAngles = new Vector3(-90, 0, 0);
        circle.SceneObject.Layer = room;
        focus.searchingCircle = circle.SceneObject;

        var placerObj = new SceneObject("ARPlacer", root.Transform);
        placerObj.SetActive(false);
        var board = new SceneObject("BoardContent", placerObj.Transform);
        var plate = ToyParts.Mesh("ar-board-plate", b =>
        {
            b.Box(new Vector3(0, -3, 0), new Vector3(640, 6, 440), new Color(0.36f, 0.55f, 0.3f));
            b.Box(new Vector3(0, -4, 0), new Vector3(660, 5, 460), new Color(0.3f, 0.22f, 0.14f));
        });
        ToyParts.Part(board.Transform, "Plate", Vector3.Zero, plate);
        // The outline places its own mesh on the board's plane; its parent lifts it clear of the plate.
        var lift = new SceneObject("Zone", board.Transform);
        lift.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var zoneMesh = BattleFieldZone(new SceneObject("Outline", lift.Transform));
        var playerBase = Marker(board.Transform, "PlayerBase", new Vector3(-250, 0, 0), new Color(0.25f, 0.5f, 0.95f));
        var opponentBase = Marker(board.Transform, "OpponentBase", new Vector3(250, 0, 0), new Color(0.9f, 0.25f, 0.22f));
        var placer = placerObj.AddComponent<ARContentPlacer>();
        placer.content = board.Transform;
        placer.drawBoard = zoneMesh.Draw;
        placer.playerBase = playerBase;
        placer.opponentBase = opponentBase;
        placer.scaleManager = scale;
        placer._scaleDistanceFactor = PLACING_SCALE_FACTOR;
        follower.placerTransform = board.Transform;

        var shadow = new SceneObject("ShadowPlane", root.Transform);
        ToyParts.Part(shadow.Transform, "Plane", new Vector3(0, -0.5f, 0), MeshPrimitives.Quad(700, 480, "ArShadowPlane"),
            Unlit("ArShadow", new Color(0, 0, 0, 0.25f))).LocalEulerAngles = new Vector3(90, 0, 0);
        shadow.SetActive(false);

        var arrowObj = new SceneObject("OffscreenArrow", root.Transform) { Layer = room };
        var arrowMesh = ToyParts.Mesh("ar-arrow", b => b.Cone(Vector3.Zero, new Vector3(0, 0, 0.0022f), 0.0009f, 3, new Color(1f, 0.8f, 0.2f)));
        arrowObj.AddComponent<MeshHolder>().SharedMesh = arrowMesh;
        var arrowRenderer = arrowObj.AddComponent<MeshRenderer>();
        arrowRenderer.SharedMaterial = Unlit("ArArrow", new Color(1f, 0.8f, 0.2f));
        arrowRenderer.Enabled = false;
        var arrow = arrowObj.AddComponent<AROutOfScreenArrow>();
        arrow.arrow = arrowRenderer;
        arrow.minT = new SceneObject("MinT", root.Transform).Transform;
        arrow.maxT = new SceneObject("MaxT", root.Transform).Transform;
        arrow.atT = new SceneObject("AtT", root.Transform).Transform;

        controller.arIOSCameraRoot = ios;
        controller.editorCameraRoot = editor;
        controller.arAndroidCameraRoot = rigObj;
        controller.arAndroidCamera = device;
        controller.arAndroidContentCamera = content;
        controller.shadowPlane = shadow.Transform;
        controller.placerHelper = placer;
        controller.focusSquare = focus;
        controller.offscreenArrow = arrow;
    }

    private static Material Unlit(string name, Color color) =>
        new(Shader.Find(SceneShaders.UNLIT_COLOR)!, name) { Color = color };

    private static BattleFieldMesh BattleFieldZone(SceneObject obj)
    {
        var holder = obj.AddComponent<MeshHolder>();
        var renderer = obj.AddComponent<MeshRenderer>();
        var sprites = Shader.Find(SceneShaders.SPRITES_DEFAULT)!;
        renderer.SharedMaterials = [new Material(sprites, "ArZoneOutline"), new Material(sprites, "ArZoneArrows"), new Material(sprites, "ArZoneSlowArrows")];
        var mesh = obj.AddComponent<BattleFieldMesh>();
        mesh.mRenderer = renderer;
        mesh.meshFilter = holder;
        mesh.lineWidth = 6;
        mesh.arrowsColor = new Color(1, 1, 1, 0.16f);
        mesh.slowArrowsColor = new Color(1, 1, 1, 0.08f);
        return mesh;
    }

    private static Transform Marker(Transform parent, string name, Vector3 at, Color color)
    {
        var mesh = ToyParts.Mesh("ar-marker:" + name, b =>
        {
            b.Cylinder(Vector3.Zero, new Vector3(0, 14, 0), 32, 16, color);
            b.Cylinder(new Vector3(0, 14, 0), new Vector3(0, 40, 0), 12, 12, ToyPalette.Shade(color, 0.8f));
        });
        return ToyParts.Part(parent, name, at, mesh);
    }
}
