using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

/// <summary>
/// The UI framework's templates, registered by asset path: the UI root with its six layers, the stacks' background,
/// input blocker and close button, the fade, the toast and the reference holders; and the animations of windows and
/// of the toast. Every screen's own template registers itself through <see cref="TemplateRegistry"/>.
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


    private static readonly object _lock = new();
    private static bool _registered;

    /// <summary>Registers the UI root, the reference holders and every template the client's screens mark, once per process.</summary>
    public static void RegisterAll()
    {
        lock (_lock)
        {
            if (_registered)
                return;
            _registered = true;
            RegisterAnimations();
            TemplateRegistry.RegisterAll();
            Holder<UIGlobalReferences>(GLOBAL_REFERENCES);
            Holder<UIInGameReferences>(IN_GAME_REFERENCES);
            Holder<UIReferences>(REFERENCES);
            Holder<TutorialControls>(TUTORIAL_REFERENCES);
            Register(UI.TemplatePath, BuildRoot, rectRoot: false);
        }
    }

    // A holder's template: the holder, its fields filled by the registry.
    private static void Holder<T>(string path) where T : Control, new() =>
        Register(path, static root => TemplateRegistry.Fill(root.AddComponent<T>()));

    private static void Register(string path, Action<SceneObject> build, bool rectRoot = true)
    {
        if (Templates.Find(path) == null)
            Templates.Register(path, build, rectRoot);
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
        var obj = UiKit.Fill(root, name);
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
        var safe = UiKit.Fill(obj.Transform, "SafeArea");
        var bounds = safe.AddComponent<SetCanvasBounds>();
        bounds.panel = safe.RectTransform;
        var content = UiKit.Fill(safe.Transform, "Content").AddComponent<Control>();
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
        var backgroundObj = UiKit.Fill(obj.Transform, "Background");
        var background = UiKit.Flat(backgroundObj, new Color(0, 0, 0, 0));
        background.Enabled = false;
        var close = backgroundObj.AddComponent<Button>();
        var safe = UiKit.Fill(obj.Transform, "SafeArea");
        safe.AddComponent<SetCanvasBounds>().panel = safe.RectTransform;
        var stack = UiKit.Fill(safe.Transform, "Stack").AddComponent<WindowStack>();
        var foreground = UiKit.Fill(obj.Transform, "Foreground").AddComponent<ClickCatcher>();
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
        var fadeImage = UiKit.Flat(UiKit.Fill(fadeCanvas.Transform, "FadeImage"), new Color(0, 0, 0, 0));
        fadeImage.Enabled = false;
        var fade = fadeImage.SceneObject.AddComponent<WindowFade>();
        fade.fade = fadeImage;
        fade.transparent = new Color(0, 0, 0, 0);
        fade.opaque = Color.Black;
        windows.fade = fade;

        ui.overlayMessage = BuildToast(root.Transform, cameras, depth++);
        windows.debugHud = PlainLayer(root.Transform, cameras, "DebugHud", depth++);

        var parked = UiKit.Fill(root.Transform, "Pool");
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
            roots[i] = UiKit.At(offscreen.Transform, "Card " + i, Vector2.Zero, Vector2.Zero, new Vector2(100, 100)).RectTransform!;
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
        var obj = UiKit.At(canvas.Transform, "Message", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(760, 84));
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        var backing = UiKit.Flat(UiKit.Fill(obj.Transform, "Backing"), Palette.Toast);
        backing.Sprite = UiSprites.RoundedPanel;
        backing.Mode = ImageMode.Sliced;
        backing.RaycastTarget = false;
        var label = UiKit.Label(UiKit.Fill(obj.Transform, "Text"), "", 34, Color.Red);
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
}
