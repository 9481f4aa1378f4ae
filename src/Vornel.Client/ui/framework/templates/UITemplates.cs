using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>
/// The UI framework's templates, registered by asset path: the UI root with its six layers, the stacks' background,
/// input blocker and close button, the fade, the toast, the reference holders and a placeholder loading screen;
/// and the animations of windows and of the toast.
/// </summary>
public static partial class UITemplates
{
    public const string GLOBAL_REFERENCES = UI.TEMPLATES_FOLDER + "UIGlobalReferences.prefab";
    public const string IN_GAME_REFERENCES = UI.TEMPLATES_FOLDER + "UIInGameReferences.prefab";
    public const string REFERENCES = UI.TEMPLATES_FOLDER + "UIReferences.prefab";
    public const string TUTORIAL_REFERENCES = UI.TEMPLATES_FOLDER + "UITutorialReferences.prefab";
    public const string LOADING_SCREEN = UI.TEMPLATES_FOLDER + "LoadingScreen.prefab";

    public const string WINDOW_GRAPH = "UI/Anim/Window";
    public const string TOAST_GRAPH = "UI/Anim/Toast";
    public const string LOADING_GRAPH = "UI/Anim/LoadingScreen";

    /// <summary>The canvases' reference resolution: 1 canvas unit is 1 pixel at 1280 x 720.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1280, 720);

    /// <summary>Camera depths, in drawing order: HUD, menus, overlay HUD, the fade, toasts, the debug HUD.</summary>
    public const float BASE_DEPTH = 10;

    public static readonly Color ToastBacking = new(0.07f, 0.08f, 0.11f, 0.94f);
    public static readonly Color LoadingBackground = new(0.09f, 0.13f, 0.2f);

    private static readonly Once _registration = new();

    /// <summary>Registers every template once per process (later calls do nothing).</summary>
    public static void RegisterAll()
    {
        if (!_registration.First())
            return;
        RegisterAnimations();
        Register(LOADING_SCREEN, LoadingScreenControl.Build);
        Register(GLOBAL_REFERENCES, static root =>
        {
            var refs = root.AddComponent<UIGlobalReferences>();
            refs.loadingScreenControl = Control.TemplateOf<LoadingScreenControl>(Templates.Find(LOADING_SCREEN)!);
            HubTemplates.FillGlobalReferences(refs);
            refs.figurineEditor = Control.TemplateOf<FigurineEditor>(FigurineTemplates.Editor());
        });
        Register(IN_GAME_REFERENCES, static root =>
        {
            var refs = root.AddComponent<UIInGameReferences>();
            HubTemplates.FillInGameReferences(refs);
            BattleHudTemplates.Fill(refs);
        });
        Register(REFERENCES, static root => HubTemplates.FillReferences(root.AddComponent<UIReferences>()));
        Register(TUTORIAL_REFERENCES, static root => TutorialTemplates.Fill(root.AddComponent<TutorialControls>()));
        Register(UI.TemplatePath, BuildRoot, rectRoot: false);
    }

    private static void Register(string path, Action<SceneObject> build, bool rectRoot = true)
    {
        if (Templates.Find(path) == null)
            Templates.Register(path, build, rectRoot);
    }

    // ---- building blocks

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Stretch(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>A child of a given size placed by its anchor point (both anchors there) and pivot.</summary>
    public static SceneObject Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    public static Image Panel(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A camera whose world x and y are its pixels, drawing over what is below without clearing.</summary>
    private static Camera LayerCamera(Transform cameras, string name, float depth)
    {
        var camera = new SceneObject(name + " Camera", cameras).AddComponent<Camera>();
        camera.PixelSpace = true;
        camera.Orthographic = true;
        camera.Clear = CameraClear.Nothing;
        camera.CullingMask = LayerMask.Nothing;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A camera-space canvas of its own camera, scaled from the reference resolution.</summary>
    private static (SceneObject obj, Canvas canvas, CanvasScaler scaler) LayerCanvas(Transform root, Transform cameras,
        string name, float depth)
    {
        var obj = Stretch(root, name);
        obj.Layer = Layers.UI;
        var canvas = obj.AddComponent<Canvas>();
        canvas.Camera = LayerCamera(cameras, name, depth);
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = REFERENCE_RESOLUTION;
        return (obj, canvas, scaler);
    }

    private static Window PlainLayer(Transform root, Transform cameras, string name, float depth)
    {
        var (obj, canvas, scaler) = LayerCanvas(root, cameras, name, depth);
        var safe = Stretch(obj.Transform, "SafeArea");
        var bounds = safe.AddComponent<SetCanvasBounds>();
        bounds.panel = safe.RectTransform;
        var content = Stretch(safe.Transform, "Content").AddComponent<Control>();
        var window = obj.AddComponent<Window>();
        window.canvas = canvas;
        window.canvasScaler = scaler;
        window.worldCamera = canvas.Camera;
        window.content = content;
        window.canvasBounds = bounds;
        return window;
    }

    private static WindowStackManager StackLayer(Transform root, Transform cameras, string name, float depth)
    {
        var (obj, canvas, scaler) = LayerCanvas(root, cameras, name, depth);
        // The dim background behind the top window is also the close button: a tap outside the window closes it.
        var backgroundObj = Stretch(obj.Transform, "Background");
        var background = Panel(backgroundObj, new Color(0, 0, 0, 0));
        background.Enabled = false;
        var close = backgroundObj.AddComponent<Button>();
        var safe = Stretch(obj.Transform, "SafeArea");
        safe.AddComponent<SetCanvasBounds>().panel = safe.RectTransform;
        var stack = Stretch(safe.Transform, "Stack").AddComponent<WindowStack>();
        var foreground = Stretch(obj.Transform, "Foreground").AddComponent<ClickCatcher>();
        foreground.Enabled = false;
        var manager = obj.AddComponent<WindowStackManager>();
        manager.stack = stack;
        manager.background = background;
        manager.foreground = foreground;
        manager.close = close;
        manager.canvasScaler = scaler;
        manager.canvas = canvas;
        return manager;
    }

    // ---- the UI root

    private static void BuildRoot(SceneObject root)
    {
        var cameras = new SceneObject("Cameras", root.Transform).Transform;
        var ui = root.AddComponent<UI>();
        ui.sounds = root.AddComponent<UISounds>();
        var windows = root.AddComponent<WindowsManager>();
        ui.windows = windows;

        var depth = BASE_DEPTH;
        windows.baseHud = PlainLayer(root.Transform, cameras, "BaseHud", depth++);
        windows.main = PlainLayer(root.Transform, cameras, "Main", depth++);
        windows.fullscreen = StackLayer(root.Transform, cameras, "Fullscreen", depth++);
        windows.popup = StackLayer(root.Transform, cameras, "Popup", depth++);
        windows.overlayHud = PlainLayer(root.Transform, cameras, "OverlayHud", depth++);

        // The fade and, next to it, the loading screen it carries: in front of the menus and the overlay HUD.
        var (fadeCanvas, _, _) = LayerCanvas(root.Transform, cameras, "Fade", depth++);
        var fadeImage = Panel(Stretch(fadeCanvas.Transform, "FadeImage"), new Color(0, 0, 0, 0));
        fadeImage.Enabled = false;
        var fade = fadeImage.SceneObject.AddComponent<WindowFade>();
        fade.fade = fadeImage;
        fade.transparent = new Color(0, 0, 0, 0);
        fade.opaque = Color.Black;
        windows.fade = fade;

        ui.overlayMessage = BuildToast(root.Transform, cameras, depth++);
        windows.debugHud = PlainLayer(root.Transform, cameras, "DebugHud", depth++);

        var parked = Stretch(root.Transform, "Pool");
        parked.SetActive(false);
        ui.pool = root.AddComponent<UIPool>();
        ui.pool.root = parked.RectTransform;

        // Black bars around a letterboxed view: the hub switches this camera on.
        var clear = new SceneObject("ClearCamera", cameras);
        var clearCamera = clear.AddComponent<Camera>();
        clearCamera.Clear = CameraClear.SolidColor;
        clearCamera.Background = Color.Black;
        clearCamera.CullingMask = LayerMask.Nothing;
        clearCamera.Depth = -100;
        clear.SetActive(false);
        ui.clearCamera = clear;

        // One root per card of the hand, far from everything, for the slot cameras.
        var offscreen = new SceneObject("OffscreenWorldCanvas", root.Transform, rectTransform: true);
        offscreen.AddComponent<Canvas>().Space = CanvasSpace.World;
        offscreen.Transform.LocalPosition = new Vector3(10000, 0, 0);
        var roots = new RectTransform[8];
        for (var i = 0; i < roots.Length; i++)
            roots[i] = Place(offscreen.Transform, "Card " + i, Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).RectTransform!;
        ui.offscreenWorldCanvasRoots = roots;
        OffscreenLayers.SetLayer(offscreen.Transform, OffscreenLayers.CARDS);
        OffscreenTemplates.Build(root.Transform);

        // Pointer and key events reach the screens through the root's event system.
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();
    }

    private static OverlayMessageControl BuildToast(Transform root, Transform cameras, float depth)
    {
        var (canvas, layerCanvas, _) = LayerCanvas(root, cameras, "Toast", depth);
        var camera = layerCanvas.Camera!;
        camera.Enabled = false;
        var obj = Place(canvas.Transform, "Message", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(760, 84));
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        var backing = Panel(Stretch(obj.Transform, "Backing"), ToastBacking);
        backing.Sprite = RoundedSprite;
        backing.Mode = ImageMode.Sliced;
        backing.RaycastTarget = false;
        var label = Label(Stretch(obj.Transform, "Text"), "", 34, Color.Red);
        label.FontSizeMin = 18;
        label.FontSizeMax = 34;
        label.AutoSize = true;
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(TOAST_GRAPH);
        animator.Clock = AnimatorClock.Unscaled;
        var finished = obj.AddComponent<OnAnimFinishedEvent>();
        var toast = obj.AddComponent<OverlayMessageControl>();
        toast.text = label;
        toast.animator = animator;
        toast.cameraToActivate = camera;
        toast.onAnimFinished = finished;
        return toast;
    }

    private static Sprite? _rounded;

    /// <summary>A white rectangle with rounded corners, for sliced panels of the placeholder templates.</summary>
    public static Sprite RoundedSprite => _rounded ??= MakeRounded(32, 10);

    private static Sprite MakeRounded(int size, int radius)
    {
        var t = new Texture2D(size, size, "rounded panel");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(radius - d + 0.5f, 0f, 1f) * 255)));
        }
        return new Sprite(t.Name, t, new Rect(0, 0, size, size), new Vector4(radius + 2), new Vector2(0.5f), 100f);
    }
}
