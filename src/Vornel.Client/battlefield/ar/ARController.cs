using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The AR table mode: the camera rigs, the placement board, the focus square, the off-screen arrow, the saved board
/// pose and its anchor, and the <see cref="placingWorld"/> flag every placement component obeys. Placing: the board
/// follows the surface under the screen centre; saving fixes the pose and anchors the board there; recalibrating
/// places again with the old pose set aside; battles then stand the map at the saved pose under the anchor.
/// </summary>
public class ARController : Component
{
    public const string TEMPLATE_PATH = "UI/Prefabs/AR/ARControllerAndroid.prefab";

    public SceneObject? arIOSCameraRoot;
    public SceneObject? arAndroidCameraRoot;
    public SceneObject? editorCameraRoot;
    public Camera? arIOSContentCamera, arAndroidContentCamera, arEditorContentCamera;
    public Camera? arIOSCamera, arAndroidCamera, arEditorCamera;
    public Transform? shadowPlane;
    public ARContentPlacer? placerHelper;

    /// <summary>The AR interface layer's controller; this platform has none, so the placement aligns the content.</summary>
    public Component? androidController;

    public Vector3? savedWorldPosition;
    public Quaternion? savedWorldRotation;
    public FocusSquare? focusSquare;
    public AROutOfScreenArrow? offscreenArrow;
    public bool placingWorld = true;
    public ArHit? arAndroidHit;
    public ArAnchor? anchor;

    public static ARController? Instance;
    public static bool exit;

    private Vector3? _oldSavedWorldPosition;
    private Quaternion? _oldSavedWorldRotation;

    /// <summary>The AR session this controller drives (the platform's unless one is given before it wakes).</summary>
    public IArSession? session;

    public Camera? currentARContentCamera => arAndroidContentCamera;
    public Camera? currentARCamera => arAndroidCamera;

    /// <summary>A controller exists and a board pose is saved: battles are shown on the table.</summary>
    public static bool IsArPositionSet => Instance is { IsDestroyed: false } c && c.savedWorldPosition.HasValue;

    /// <summary>Set by a save: the next battle on the table is first seen whole (<see cref="FrameBoard"/>).</summary>
    public bool frameBoardPending;

    /// <summary>What the whole board's view keeps clear at each edge of the screen, as a share of it.</summary>
    public const float BOARD_MARGIN = 0.04f;

    /// <summary>The height the board's box takes for its buildings (the headquarters are the tallest).</summary>
    public const float BOARD_HEIGHT = 80;

    /// <summary>Whether a hit test has succeeded since placing last began; a save without one does nothing.</summary>
    public bool HasHitSincePlacing { get; private set; }

    [ProcessReset]
    private static void ResetProcess()
    {
        Instance = null;
        exit = false;
    }

    /// <summary>A new controller from its registered template (the one the UI references hand out too).</summary>
    public static ARController? CreateInstance() => Templates.Find(TEMPLATE_PATH)?.Instantiate().GetComponent<ARController>();

    protected override void Awake()
    {
        exit = false;
        Instance = this;
        session ??= PlatformServices.Ar.Session;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <param name="map">The battle's map, which the off-screen arrow points at once the board is placed.</param>
    public void StartAR(bool placeWorldMode, Transform? map)
    {
        QualityManager.SetARQuality(true);
        var content = placerHelper?.content;
        placerHelper?.SceneObject.SetActive(placeWorldMode);
        content?.SceneObject.SetActive(placeWorldMode);
        placingWorld = placeWorldMode && !IsArPositionSet;
        if (placingWorld)
            HasHitSincePlacing = false;
        if (offscreenArrow != null)
            offscreenArrow.target = placingWorld ? content : map;
        arAndroidCameraRoot?.SetActive(true);
        editorCameraRoot?.SetActive(false);
        if (session != null)
        {
            session.DeviceCamera = currentARCamera;
            session.ContentCamera = currentARContentCamera;
            session.Start();
        }
        if (savedWorldPosition is { } saved && shadowPlane != null)
        {
            shadowPlane.Position = saved;
            shadowPlane.SceneObject.SetActive(true);
        }
        focusSquare?.SceneObject.SetActive(placingWorld);
    }

    public void Hide()
    {
        arIOSCameraRoot?.SetActive(false);
        arAndroidCameraRoot?.SetActive(false);
        editorCameraRoot?.SetActive(false);
        shadowPlane?.SceneObject.SetActive(false);
        if (placerHelper != null)
        {
            placerHelper.SceneObject.SetActive(false);
            placerHelper.content?.SetParent(placerHelper.Transform, keepWorldPose: true);
        }
        session?.Stop();
        QualityManager.SetARQuality(false);
    }

    public void SavetWorldTransform()
    {
        if (placerHelper?.content is not { } content || arAndroidHit is not { } hit || !HasHitSincePlacing || session == null)
            return;
        savedWorldPosition = content.Position;
        savedWorldRotation = content.Rotation;
        var previous = anchor;
        anchor = session.CreateAnchor(hit.Trackable, hit.Position, hit.Rotation);
        content.SetParent(anchor.Transform, keepWorldPose: true);
        if (previous != null && !previous.IsDestroyed && previous != anchor && previous.Transform.ChildCount == 0)
            SceneObject.Destroy(previous.SceneObject);
        placingWorld = false;
        frameBoardPending = true;
    }

    /// <summary>
    /// The zoom at which the content camera, seen from where the device looks, has the whole board of that length
    /// and width (and its buildings) inside the screen with a margin: the board was placed at the table's scale,
    /// which is far too close for a battle map.
    /// </summary>
    public void FrameBoard(Transform map, float length, float width)
    {
        frameBoardPending = false;
        if (currentARContentCamera is not { } content || currentARCamera is not { } device
            || content.GetComponent<ARCameraFollower>() is not { } follower)
            return;
        var origin = follower.placerTransform?.Position ?? follower.scaledObjectOrigin;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = map.TransformPoint(new Vector3((i & 1) == 0 ? -length / 2 : length / 2, (i & 2) == 0 ? 0 : BOARD_HEIGHT,
                (i & 4) == 0 ? -width / 2 : width / 2));
        var (position, rotation) = (content.Transform.Position, content.Transform.Rotation);
        // How many times farther from the board than the device the content camera stands: the least that fits.
        float near = 1, far = (float)(1 / FakeARCamera.MIN_CONTENT_SCALE);
        if (Fits(content, device.Transform, origin, far, corners))
        {
            for (var i = 0; i < 40; i++)
            {
                var mid = (near + far) / 2;
                if (Fits(content, device.Transform, origin, mid, corners))
                    far = mid;
                else
                    near = mid;
            }
        }
        content.Transform.SetPositionAndRotation(position, rotation);
        var scale = 1.0 / far;
        if (arAndroidCameraRoot?.GetComponent<FakeARCamera>() is { } rig)
            rig.zoomLerp = (float)((scale - FakeARCamera.MIN_CONTENT_SCALE) / (1 - FakeARCamera.MIN_CONTENT_SCALE));
        else if (ArContentScale.Instance is { } holder)
            holder.ContentScale = scale;
        follower.cameraScale = ArContentScale.Instance?.ContentScale ?? scale;
        follower.Follow();
    }

    private static bool Fits(Camera content, Transform device, Vector3 origin, float distance, ReadOnlySpan<Vector3> corners)
    {
        content.Transform.SetPositionAndRotation(origin + (device.Position - origin) * distance, device.Rotation);
        foreach (var corner in corners)
        {
            var v = content.WorldToViewportPoint(corner);
            if (v.Z <= content.Near || v.X < BOARD_MARGIN || v.X > 1 - BOARD_MARGIN || v.Y < BOARD_MARGIN || v.Y > 1 - BOARD_MARGIN)
                return false;
        }
        return true;
    }

    public void RecalibrateAR()
    {
        focusSquare?.SceneObject.SetActive(true);
        _oldSavedWorldPosition = savedWorldPosition;
        _oldSavedWorldRotation = savedWorldRotation;
        savedWorldPosition = null;
        savedWorldRotation = null;
        placingWorld = true;
        HasHitSincePlacing = false;
    }

    public void CancelRecalibrateAR()
    {
        if (_oldSavedWorldPosition is not { } position || _oldSavedWorldRotation is not { } rotation)
            return;
        savedWorldPosition = position;
        savedWorldRotation = rotation;
        placingWorld = false;
        _oldSavedWorldPosition = null;
        _oldSavedWorldRotation = null;
        focusSquare?.SceneObject.SetActive(false);
        // The board goes back where the kept pose says, so what the screen shows is what battles will use.
        placerHelper?.content?.SetPositionAndRotation(position, rotation);
    }

    public void Exit() => exit = true;

    /// <summary>The focus square's latest successful hit test, which saving anchors to.</summary>
    internal void RecordHit(in ArHit hit)
    {
        arAndroidHit = hit;
        HasHitSincePlacing = true;
    }
}

/// <summary>The placement board: while placing it faces the player and sets the content scale from its distance.</summary>
public class ARContentPlacer : Component
{
    public const float SCALE_DISTANCE_FACTOR = 0.003f;

    public Transform? content;
    /// <summary>Draws the zone outline on the board for the battle's map, set by the template.</summary>
    public Action? drawBoard;
    public Transform? playerBase, opponentBase;
    public ArContentScale? scaleManager;
    /// <summary>The content scale per metre from the device while placing; a rig whose camera 0.003 overfills sets its own.</summary>
    public float _scaleDistanceFactor = SCALE_DISTANCE_FACTOR;

    protected override void Awake() => drawBoard?.Invoke();

    protected override void Update()
    {
        if (ARController.Instance is not { placingWorld: true } controller || content == null || controller.currentARCamera is not { } device)
            return;
        content.Rotation = Rotations.Euler(0, device.Transform.EulerAngles.Y + 180, 0);
        // The distance to the device camera itself: in this rig its local position is relative to the pivot it turns about.
        if (controller.androidController == null && scaleManager != null)
            scaleManager.ContentScale = _scaleDistanceFactor * Vector3.Distance(content.Position, device.Transform.Position);
    }
}

/// <summary>The surface finder: the screen-centre hit test while placing; found, the board stands at the hit.</summary>
public class FocusSquare : Component
{
    public enum FocusState
    {
        Initializing = 0,
        Finding = 1,
        Found = 2,
    }

    public SceneObject? searchingCircle;
    public SceneObject? placingContent;
    public float maxRayDistance = 30;
    public int collisionLayerMask = 1 << 11;
    public float findingSquareDist = 0.5f;
    public event Action<bool>? onChangeFocus;
    public FocusState squareState;
    public bool trackingInitialized;

    public FocusState SquareState
    {
        get => squareState;
        set
        {
            squareState = value;
            searchingCircle?.SetActive(value != FocusState.Found);
            var controller = ARController.Instance;
            if (placingContent == null && controller?.placerHelper?.content is { } content)
                placingContent = content.SceneObject;
            if (controller is { placingWorld: true })
                placingContent?.SetActive(value == FocusState.Found);
            Utils.Fire(onChangeFocus, value == FocusState.Found);
        }
    }

    protected override void Start()
    {
        SquareState = FocusState.Initializing;
        trackingInitialized = true;
        var controller = ARController.Instance;
        if (controller != null && controller.focusSquare != this)
            controller.focusSquare = this;
        if (controller?.placerHelper?.content is { } content)
            placingContent = content.SceneObject;
        SceneObject.SetActive(controller is { placingWorld: true });
    }

    protected override void Update()
    {
        if (ARController.Instance is not { placingWorld: true } controller)
            return;
        var point = new Vector2(Screen.Width / 2, Screen.Height / 2);
        if (controller.session != null
            && controller.session.HitTest(point, ArTrackableFilter.PlaneWithinPolygon | ArTrackableFilter.FeaturePointWithNormal, out var hit))
        {
            controller.RecordHit(hit);
            SquareState = FocusState.Found;
            if (placingContent != null)
                placingContent.Transform.Position = hit.Position;
        }
        else if (trackingInitialized)
        {
            SquareState = FocusState.Finding;
        }
    }
}

/// <summary>
/// An arrow on the device camera's near plane pointing toward the board (or the map) while it is out of the content
/// camera's view, kept inside the screen above its bottom fifth.
/// </summary>
public class AROutOfScreenArrow : Component
{
    public static readonly Vector3 TargetBox = new(600, 50, 600);

    public Transform? target;
    public Renderer? arrow;
    public Transform? minT, maxT, atT;

    protected override void Update()
    {
        if (ARController.Instance is not { } controller || target == null || target.IsDestroyed)
        {
            Show(false);
            return;
        }
        if (controller.currentARContentCamera is { } content && content.Sees(Bounds.FromSize(target.Position, TargetBox)))
        {
            Show(false);
            return;
        }
        if (controller.currentARCamera is not { } c)
        {
            Show(false);
            return;
        }
        Show(true);
        var n = c.Near;
        var ct = c.Transform;
        var local = ct.InverseTransformPoint(target.Position);
        if (Transform.Parent != ct)
            Transform.SetParent(ct, keepWorldPose: true);
        Transform.LocalPosition = new Vector3(0, 0, n + 0.001f);
        var towards = new Vector3(local.X, local.Y, 0);
        if (towards.LengthSquared() > 1e-12f)
            Transform.LocalRotation = Rotations.LookRotation(towards, Vector3.UnitY);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, 0);
        var min = c.ViewportToWorldPoint(new Vector3(0, 0.2f, n));
        var max = c.ViewportToWorldPoint(new Vector3(1, 1, n));
        if (minT != null)
            minT.Position = min;
        if (maxT != null)
            maxT.Position = max;
        Transform.Position += Transform.Forward * n;
        if (atT != null)
            atT.Position = Transform.Position;
        Vector3 lo = ct.InverseTransformPoint(min), hi = ct.InverseTransformPoint(max), p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(Math.Clamp(p.X, lo.X, hi.X), Math.Clamp(p.Y, lo.Y, hi.Y), n + 0.001f);
    }

    private void Show(bool shown)
    {
        if (arrow != null && arrow.Enabled != shown)
            arrow.Enabled = shown;
    }
}

/// <summary>Starts placement when its object starts (scenes that open straight onto the table).</summary>
public class ARSceneStarter : Component
{
    protected override void Start() => ARController.Instance?.StartAR(true, null);
}
