using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>Stand-in until the UI framework lands: the layers of menus and HUDs.</summary>
public class WindowsManager
{
    public enum MenuLayer
    {
        None = 0,
        Main = 1,
        Fullscreen = 2,
        Popup = 3,
    }

    public enum HudLayer
    {
        Base = 0,
        Overlay = 1,
        Debug = 2,
    }
}

/// <summary>Stand-in: the full-screen fade's states.</summary>
public class WindowFade
{
    public enum Status
    {
        Transparent = 0,
        ToTransparent = 1,
        ToOpaque = 2,
        Opaque = 3,
    }
}

/// <summary>Stand-in: a window of a non-stacked layer that shows controls added by hand.</summary>
public class Window : Control
{
    public int controlCount;

    /// <summary>Puts the control in the window, filling it, and makes sure the window draws.</summary>
    public void AddControl(Control control)
    {
        control.SetParent(rectTransform);
        UiLayout.Fill(control.rectTransform);
        if (GetComponent<Canvas>() is { } canvas)
            canvas.Enabled = true;
        controlCount++;
    }

    protected override void Shutdown() => StandInLog.Record("Window.Shutdown");
}

/// <summary>Stand-in: the UI colours, a component of the root object.</summary>
public class ColorsManager : Component
{
}

/// <summary>Stand-in: the templates the UI's global references hold.</summary>
public class UIGlobalReferences
{
    public DebugInfoControl? debugInfoControl;
}

/// <summary>Stand-in: the tutorial templates.</summary>
public class UITutorialControls
{
    public Control? tutorialPopupControl;
}

/// <summary>
/// Stand-in until the UI framework lands: the UI root with one rect per layer, windows shown on top of one another,
/// and a full-screen black fade on unscaled time.
/// </summary>
public class UI : Component
{
    public const string TemplatePath = "UI/Prefabs/UI.prefab";

    public static readonly string[] ReferenceTemplates =
    {
        "UI/Prefabs/UIGlobalReferences.prefab", "UI/Prefabs/UIInGameReferences.prefab",
        "UI/Prefabs/UITutorialReferences.prefab", "UI/Prefabs/UIReferences.prefab",
    };

    public UIGlobalReferences globalRefs = new();
    public UITutorialControls tutorialControls = new();
    public Control? tutorialOverlay;
    public UIPool? pool;
    public RectTransform?[] menuLayers = new RectTransform?[4];
    public RectTransform?[] hudLayers = new RectTransform?[3];
    public Image? fade;

    private readonly List<Control>[] _windows = { new(), new(), new(), new() };
    private readonly List<Control>[] _huds = { new(), new(), new() };
    private float _fadeFrom, _fadeTo, _fadeSeconds, _fadeElapsed;
    private bool _initialized;

    public WindowFade.Status FadeStatus { get; private set; } = WindowFade.Status.Transparent;

    public bool IsInitialized => _initialized;

    public IReadOnlyList<Control> Windows(WindowsManager.MenuLayer layer) => _windows[(int)layer];

    public IReadOnlyList<Control> Huds(WindowsManager.HudLayer layer) => _huds[(int)layer];

    public void Initialize()
    {
        _initialized = true;
        if (pool != null)
            Control.poolSource = () => Game.UI?.pool;
    }

    public void Shutdown()
    {
        StandInLog.Record("UI.Shutdown");
        _initialized = false;
    }

    public void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent)
    {
        var parent = menuLayers[(int)layer] ?? Transform as RectTransform;
        if (!keepCurrent && layer != WindowsManager.MenuLayer.Main)
            foreach (var shown in _windows[(int)layer])
                shown.SceneObject.SetActive(false);
        if (layer == WindowsManager.MenuLayer.Main)
            RemoveAll(_windows[(int)layer]);
        Place(control, parent);
        _windows[(int)layer].Add(control);
    }

    public void RemoveWindow(WindowsManager.MenuLayer layer, Control control)
    {
        var list = _windows[(int)layer];
        if (list.Count == 0)
            return;
        var target = layer == WindowsManager.MenuLayer.Main ? control : list[^1];
        if (!list.Remove(target))
            return;
        Control.Destroy(target);
        if (list.Count > 0)
            list[^1].SceneObject.SetActive(true);
    }

    public void AddHud(WindowsManager.HudLayer layer, Control control)
    {
        Place(control, hudLayers[(int)layer] ?? Transform as RectTransform);
        _huds[(int)layer].Add(control);
    }

    public void RemoveHud(WindowsManager.HudLayer layer, Control control)
    {
        if (_huds[(int)layer].Remove(control))
            Control.Destroy(control);
    }

    /// <summary>Empties the menu layers and, with <paramref name="removeHuds"/>, the Base and Overlay HUDs.</summary>
    public void RemoveAllWindows(bool removeHuds)
    {
        for (var i = 1; i < _windows.Length; i++)
            RemoveAll(_windows[i]);
        if (!removeHuds)
            return;
        RemoveAll(_huds[(int)WindowsManager.HudLayer.Base]);
        RemoveAll(_huds[(int)WindowsManager.HudLayer.Overlay]);
    }

    public void FadeToOpaque(float seconds) => StartFade(1f, seconds, WindowFade.Status.ToOpaque);

    public void FadeToTransparent(float seconds) => StartFade(0f, seconds, WindowFade.Status.ToTransparent);

    protected override void Update()
    {
        if (FadeStatus is not (WindowFade.Status.ToOpaque or WindowFade.Status.ToTransparent))
            return;
        _fadeElapsed += EngineTime.UnscaledDeltaTime;
        var t = _fadeSeconds > 0 ? Math.Min(1f, _fadeElapsed / _fadeSeconds) : 1f;
        SetFadeAlpha(_fadeFrom + (_fadeTo - _fadeFrom) * t);
        if (t >= 1f)
            FadeStatus = _fadeTo > 0 ? WindowFade.Status.Opaque : WindowFade.Status.Transparent;
    }

    private void StartFade(float target, float seconds, WindowFade.Status status)
    {
        _fadeFrom = fade?.Color.A ?? (FadeStatus == WindowFade.Status.Opaque ? 1f : 0f);
        _fadeTo = target;
        _fadeSeconds = Math.Max(0f, seconds);
        _fadeElapsed = 0f;
        FadeStatus = status;
    }

    private void SetFadeAlpha(float alpha)
    {
        if (fade == null)
            return;
        fade.Color = new Color(0f, 0f, 0f, alpha);
        fade.RaycastTarget = alpha > 0f;
    }

    private static void Place(Control control, RectTransform? parent)
    {
        if (parent != null)
        {
            control.SetParent(parent);
            UiLayout.Fill(control.rectTransform);
        }
        control.SceneObject.SetActive(true);
    }

    private static void RemoveAll(List<Control> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            Control.Destroy(list[i]);
        list.Clear();
    }

    /// <summary>The UI template and the reference templates it loads with, drawn over the screen.</summary>
    internal static void RegisterTemplates()
    {
        foreach (var path in ReferenceTemplates)
            if (Templates.Find(path) == null)
                Templates.Register(path, static _ => { });
        if (Templates.Find(TemplatePath) != null)
            return;
        Templates.Register(TemplatePath, static root =>
        {
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = 10;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1280, 720);
            scaler.MatchWidthOrHeight = 0.5f;
            var ui = root.AddComponent<UI>();
            ui.hudLayers[(int)WindowsManager.HudLayer.Base] = UiLayout.Stretch(root.Transform, "Base");
            ui.hudLayers[(int)WindowsManager.HudLayer.Overlay] = UiLayout.Stretch(root.Transform, "Overlay");
            ui.menuLayers[(int)WindowsManager.MenuLayer.Main] = UiLayout.Stretch(root.Transform, "Main");
            ui.menuLayers[(int)WindowsManager.MenuLayer.Fullscreen] = UiLayout.Stretch(root.Transform, "Fullscreen");
            ui.menuLayers[(int)WindowsManager.MenuLayer.Popup] = UiLayout.Stretch(root.Transform, "Popup");
            ui.hudLayers[(int)WindowsManager.HudLayer.Debug] = UiLayout.Stretch(root.Transform, "Debug");
            ui.fade = UiLayout.Panel(UiLayout.Stretch(root.Transform, "Fade"), new Color(0f, 0f, 0f, 0f));
            ui.fade.RaycastTarget = false;
            var poolRoot = UiLayout.Stretch(root.Transform, "Pool");
            ui.pool = root.AddComponent<UIPool>();
            ui.pool.root = poolRoot;
            poolRoot.SceneObject.SetActive(false);
            DebugInfoControl.Register();
            ui.globalRefs.debugInfoControl = Control.TemplateOf<DebugInfoControl>(Templates.Find(DebugInfoControl.TemplatePath)!);
        }, rectRoot: true);
    }
}
