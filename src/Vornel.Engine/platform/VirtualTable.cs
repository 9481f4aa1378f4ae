/*
 * Stands in for a device's AR session with a generated room and a single fixed plane, the table
 * top. Start builds the room on first use and shows it, and Stop only hides it, so a restart finds
 * the same objects. The caller supplies the device camera, whose setter restricts it to the room's
 * layer; HitTest casts its rays from that camera and answers only between Start and Stop. Hits are
 * computed against the plane's numbers, not the drawn mesh, so both take their size and height
 * from the same constants.
 */
using System.Numerics;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Platform;

/// <summary>
/// The desktop's AR back end: no camera, so a generated room in metres (floor, walls, a rug, a shelf) with a wooden
/// table whose top is the one tracked plane. The device camera draws the room as the camera image; hits land only
/// inside the table top's rectangle, and there are no feature points (the room is static, nothing to track).
/// </summary>
public sealed class VirtualTableSession : IArSession
{
    public const int ROOM_LAYER = 29;
    public const string ROOM_LAYER_NAME = "ArRoom";

    public const float TABLE_HEIGHT = 0.75f;
    /// <summary>
    /// X is half the width along world x; Y is half the depth along world z, not a height.
    /// </summary>
    public static readonly Vector2 TableHalfSize = new(0.8f, 0.5f);

    private static readonly Color WallColor = new(0.78f, 0.74f, 0.66f);

    private readonly ArTrackable _table = new("table-top", new Vector3(0, TABLE_HEIGHT, 0), TableHalfSize);
    private readonly ArTrackable[] _trackables;
    private SceneObject? _room;
    private Camera? _device;

    public VirtualTableSession()
    {
        _trackables = [_table];
        if (Layers.NameToIndex(ROOM_LAYER_NAME) < 0)
            Layers.SetName(ROOM_LAYER, ROOM_LAYER_NAME);
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// A destroyed room reads as null, which makes the next Start build a new one.
    /// </summary>
    public SceneObject? Room => _room is { IsDestroyed: false } r ? r : null;

    public Camera? DeviceCamera
    {
        get => _device is { IsDestroyed: false } c ? c : null;
        set
        {
            // Assigning null only detaches the camera: the mask, clear mode and background set on
            // the previous one stay as they are.
            _device = value;
            if (value == null)
                return;
            value.CullingMask = LayerMask.Of(ROOM_LAYER);
            value.Clear = CameraClear.SolidColor;
            value.Background = WallColor;
        }
    }

    public Camera? ContentCamera { get; set; }

    public Texture? CameraImage => null;

    public IReadOnlyList<ArTrackable> Trackables => _trackables;

    public ArTrackable TableTop => _table;

    public void Start()
    {
        var room = Room ?? (_room = BuildRoom());
        room.SetActive(true);
        IsRunning = true;
    }

    public void Stop()
    {
        Room?.SetActive(false);
        IsRunning = false;
    }

    public bool HitTest(Vector2 screenPoint, ArTrackableFilter filter, out ArHit hit)
    {
        hit = default;
        if (!IsRunning || DeviceCamera is not { } cam || (filter & ArTrackableFilter.PlaneWithinPolygon) == 0)
            return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        // Only the top face counts: a ray from below the table or parallel to it finds nothing.
        if (ray.Direction.Y >= -1e-6f)
            return false;
        // Solves origin.Y + direction.Y * distance = table height. From y 1.55 with direction.Y
        // -0.8 this gives (0.75 - 1.55) / -0.8 = 1 m, measured from the camera's near plane, where
        // the ray starts.
        var distance = (_table.Center.Y - ray.Origin.Y) / ray.Direction.Y;
        // A downward ray that starts at or below the top gives zero or less: from y 0.5 with
        // direction.Y -0.5 the result is -0.5.
        if (distance <= 0)
            return false;
        var point = ray.GetPoint(distance);
        if (!_table.Contains(point))
            return false;
        hit = new ArHit(point, Quaternion.Identity, distance, _table);
        return true;
    }

    /// <summary>
    /// The pose is used as given, without checking that it lies on the trackable, and the session
    /// need not be running.
    /// </summary>
    public ArAnchor CreateAnchor(ArTrackable trackable, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(trackable);
        var node = new SceneObject("ArAnchor");
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
        var anchor = node.AddComponent<ArAnchor>();
        anchor.Trackable = trackable;
        return anchor;
    }

    private static SceneObject BuildRoom()
    {
        var room = new SceneObject("VirtualRoom");
        var t = room.Transform;
        var mesh = ToyParts.Mesh("ar-room", b =>
        {
            var floor = new Color(0.55f, 0.4f, 0.28f);
            // Boxes take a centre and full size, so this slab spans y -0.1 to 0 and its upper face
            // is the floor level.
            b.Box(new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8), floor);
            for (var i = -3; i <= 3; i++)
                b.Box(new Vector3(i * 1.1f, 0.001f, 0), new Vector3(0.02f, 0.002f, 8), ToyPalette.Shade(floor, 0.8f));
            // Spans y 0.001 to 0.007, clear of the floor strips' tops at 0.002, so the two faces
            // don't flicker.
            b.Box(new Vector3(0, 0.004f, 0.2f), new Vector3(2.8f, 0.006f, 2.0f), new Color(0.42f, 0.18f, 0.2f));
            b.Box(new Vector3(0, 1.5f, 4.05f), new Vector3(8, 3, 0.1f), WallColor);
            b.Box(new Vector3(0, 1.5f, -4.05f), new Vector3(8, 3, 0.1f), WallColor);
            b.Box(new Vector3(4.05f, 1.5f, 0), new Vector3(0.1f, 3, 8), ToyPalette.Shade(WallColor, 0.92f));
            b.Box(new Vector3(-4.05f, 1.5f, 0), new Vector3(0.1f, 3, 8), ToyPalette.Shade(WallColor, 0.92f));
            // A window and a shelf give the eye something to hold on to when the view turns.
            b.Box(new Vector3(-1.2f, 1.6f, 3.99f), new Vector3(1.4f, 1.0f, 0.02f), new Color(0.62f, 0.8f, 0.92f));
            b.Box(new Vector3(-1.2f, 1.6f, 3.98f), new Vector3(0.05f, 1.0f, 0.02f), ToyPalette.White);
            b.Box(new Vector3(2.2f, 0.9f, 3.8f), new Vector3(1.2f, 1.8f, 0.4f), new Color(0.4f, 0.28f, 0.18f));
            b.Box(new Vector3(2.2f, 1.3f, 3.6f), new Vector3(1.1f, 0.03f, 0.02f), new Color(0.3f, 0.2f, 0.12f));
            // The table: a top of 1.6 × 1.0 m at 0.75 m on four legs.
            var wood = new Color(0.66f, 0.47f, 0.29f);
            // Centred 0.02 below the table height and 0.04 thick, so its upper face is exactly the
            // plane that HitTest uses.
            b.Box(new Vector3(0, TABLE_HEIGHT - 0.02f, 0), new Vector3(TableHalfSize.X * 2, 0.04f, TableHalfSize.Y * 2), wood);
            b.Box(new Vector3(0, TABLE_HEIGHT - 0.06f, 0), new Vector3(TableHalfSize.X * 2 - 0.1f, 0.05f, TableHalfSize.Y * 2 - 0.1f), ToyPalette.Shade(wood, 0.8f));
            // Each leg is 0.71 high and centred at half that, reaching from the floor to the
            // underside of the top.
            foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                b.Box(new Vector3(x * (TableHalfSize.X - 0.07f), (TABLE_HEIGHT - 0.04f) / 2, z * (TableHalfSize.Y - 0.07f)),
                    new Vector3(0.06f, TABLE_HEIGHT - 0.04f, 0.06f), ToyPalette.Shade(wood, 0.75f));
        });
        ToyParts.Part(t, "Room", Vector3.Zero, mesh);
        var sun = new SceneObject("RoomLight", t);
        sun.Transform.LocalRotation = Rotations.Euler(new Vector3(55, 30, 0));
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.CullingMask = LayerMask.Of(ROOM_LAYER);
        // Must come after the children are made, since the walk reaches only those already
        // attached.
        SetLayer(room, ROOM_LAYER);
        return room;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
    }
}
