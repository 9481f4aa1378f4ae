using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The root of the user interface, the app's screens part: the layers every screen is shown on, the
/// control pool, the toast, the UI sound names and the reference templates screens are cloned from. It turns the
/// back key into closing the top window or into an exit, concede or leave-replay question.
/// </summary>
public partial class UI : Component, ScreenContext.IScreens
{
    /// <summary>The UI template; the start-up's UI step instantiates it.</summary>
    public const string TemplatePath = TEMPLATES_FOLDER + "UI.prefab";

    public const string TEMPLATES_FOLDER = "UI/Prefabs/";

    /// <summary>The game's own name, the title of its questions.</summary>
    public const string TITLE = Utils.GAME_NAME;
    public const string SPRITE_PATH_FORMAT = "UI/Images/{0}/{1}.png";

    public enum SpriteCategory
    {
        Button = 0,
        Icon = 1,
        Image = 2,
        Unit = 3,
        Emote = 4,
        World = 5,
    }

    private UIReferences? _refs;
    private UIGlobalReferences? _globalRefs;
    private UIInGameReferences? _inGameRefs;
    public UISounds? sounds;
    public WindowsManager? windows;
    public OverlayMessageControl? overlayMessage;
    public HubOverlayControl? hubOverlay;
    public UIPool? pool;
    public string[] uiReferencesPaths = Array.Empty<string>();
    private TutorialControls? _tutorialControls;
    public RectTransform[] offscreenWorldCanvasRoots = Array.Empty<RectTransform>();
    public SceneObject? clearCamera;
    private TutorialOverlayControl? _tutorialOverlay;
    private Dictionary<string, string>? _uiRefNameToTemplateName;
    private readonly Dictionary<string, Control> _uiRefLoadedControls = new(StringComparer.Ordinal);
    private UIReferences? _uiReferences;
    private AlertPopupControl? _exitPopup;
    // What the root subscribes to between its initialisation and its shutdown.
    private readonly Bindings _bindings = new();
    private ScreenContext? _context;

    /// <summary>What the root reads of the game; <see cref="ScreenContext.Root"/> unless it is handed one.</summary>
    public ScreenContext context
    {
        get => _context ?? ScreenContext.Root;
        set => _context = value;
    }

    private static readonly string[] _noExitStates =
        { "LoadingState", "IdentificationState", "CheckUserState", "AuthenticationState", "MatchmakingState" };

    public bool IsInitialized { get; private set; }

    /// <summary>The reference holders' templates, which the start-up loads with the UI template.</summary>
    public static readonly string[] ReferenceTemplates =
    {
        UITemplates.GLOBAL_REFERENCES, UITemplates.IN_GAME_REFERENCES, UITemplates.TUTORIAL_REFERENCES,
        UITemplates.REFERENCES,
    };

    /// <summary>The tutorial overlay once made, or none.</summary>
    public TutorialOverlayControl? tutorialOverlay => _tutorialOverlay;

    /// <summary>Registers the UI template and the templates it loads with.</summary>
    public static void RegisterTemplates() => UITemplates.RegisterAll();

    public void Initialize()
    {
        // The pool of the UI root is the control pool.
        Control.poolSource = static () => ScreenContext.Root.Screens.Pool;
        if (pool != null)
            pool.unloadUIReferences = UnloadReferences;
        UpdateCanvasMatch();
        if (context.Effects.AspectRatio is { } aspect)
            _bindings.Add(() => aspect.onAspectRatioChange += OnAspectRatioChanged, () => aspect.onAspectRatioChange -= OnAspectRatioChanged);
        windows?.Initialize();
        IsInitialized = true;
    }

    public void Shutdown()
    {
        windows?.Shutdown();
        _bindings.Clear();
        IsInitialized = false;
    }

    protected override void Update()
    {
        if (Input.BackKeyDown)
            OnBackKey();
    }

    // ---- windows and HUDs

    public void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground = true, bool keepCurrent = false)
    {
        switch (layer)
        {
            case WindowsManager.MenuLayer.Main:
                windows?.main?.AddControl(control);
                break;
            case WindowsManager.MenuLayer.Fullscreen:
                windows?.fullscreen?.AddControl(control, showBackground, keepCurrent);
                break;
            case WindowsManager.MenuLayer.Popup:
                windows?.popup?.AddControl(control, showBackground, keepCurrent);
                break;
        }
    }

    /// <summary>On a stacked layer the top window closes, whatever control is given (callers give none).</summary>
    public void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null)
    {
        switch (layer)
        {
            case WindowsManager.MenuLayer.Main:
                windows?.main?.RemoveControl(control);
                break;
            case WindowsManager.MenuLayer.Fullscreen:
                windows?.fullscreen?.RemoveControl();
                break;
            case WindowsManager.MenuLayer.Popup:
                windows?.popup?.RemoveControl();
                break;
        }
    }

    /// <summary>Every menu layer, and with <paramref name="removeHuds"/> the base and overlay HUDs (never the debug HUD).</summary>
    public void RemoveAllWindows(bool removeHuds = true)
    {
        windows?.main?.RemoveAll();
        windows?.fullscreen?.RemoveAll();
        windows?.popup?.RemoveAll();
        if (!removeHuds)
            return;
        windows?.baseHud?.RemoveAll();
        windows?.overlayHud?.RemoveAll();
    }

    public void RemoveAllWindows(WindowsManager.MenuLayer layer)
    {
        switch (layer)
        {
            case WindowsManager.MenuLayer.Main:
                windows?.main?.RemoveAll();
                break;
            case WindowsManager.MenuLayer.Fullscreen:
                windows?.fullscreen?.RemoveAll();
                break;
            case WindowsManager.MenuLayer.Popup:
                windows?.popup?.RemoveAll();
                break;
        }
    }

    public void AddHud(WindowsManager.HudLayer layer, Control control) => Hud(layer)?.AddControl(control);

    public void RemoveHud(WindowsManager.HudLayer layer, Control control) => Hud(layer)?.RemoveControl(control);

    private Window? Hud(WindowsManager.HudLayer layer) => layer switch
    {
        WindowsManager.HudLayer.Base => windows?.baseHud,
        WindowsManager.HudLayer.Overlay => windows?.overlayHud,
        WindowsManager.HudLayer.Debug => windows?.debugHud,
        _ => null,
    };

    public WindowsManager.MenuLayer currentLayer => windows?.currentLayer ?? WindowsManager.MenuLayer.None;

    public Canvas? currentCanvas => windows?.currentCanvas;

    /// <summary>Neither stacked layer shows a window.</summary>
    public static bool NotShowingPopupOrTab =>
        ScreenContext.Root.Screens.Windows is not { } w || (w.fullscreen?.current == null && w.popup?.current == null);

    // ---- fade and toasts

    public WindowFade.Status FadeStatus => windows?.fade?.status ?? WindowFade.Status.Transparent;

    public void FadeToOpaque(float duration = WindowFade.DEFAULT_TIME) => windows?.fade?.FadeToOpaque(duration);

    public void FadeToTransparent(float duration = WindowFade.DEFAULT_TIME) => windows?.fade?.FadeToTransparent(duration);

    public void PushMessage(string? message, bool white = false) => overlayMessage?.PushMessage(message, white);

    WindowsManager? ScreenContext.IScreens.Windows => windows;
    HubOverlayControl? ScreenContext.IScreens.HubOverlay => hubOverlay;
    WindowsManager.MenuLayer ScreenContext.IScreens.CurrentLayer => currentLayer;
    UIPool? ScreenContext.IScreens.Pool => pool;
    TutorialControls? ScreenContext.IScreens.TutorialControls => tutorialControls;
    TutorialOverlayControl? ScreenContext.IScreens.TutorialOverlay => tutorialOverlay;

    // ui/hub
    void ScreenContext.IScreens.SetHubOverlay(HubOverlayControl? overlay) => hubOverlay = overlay;
    SceneObject? ScreenContext.IScreens.ClearCamera => clearCamera;
    Control? ScreenContext.IScreens.CheatsTemplate => globalRefs?.cheatsControl;

    public void PlaySelectionSound() => PlayUISound(static s => s.menuUIClickSelection);

    /// <summary>Plays one of the UI's sounds when the sound manager and the UI root exist.</summary>
    /// <summary>The UI sound of this label, when there is a sound manager; the root's <c>Effects.Sounds?.name</c> makes no
    /// delegate, where a lambda's is made at its first play (in a battle's frames).</summary>
    // Static for the hundreds of presses that play one: the root's sound manager, which follows the game's.
    internal static void PlayUISound(string? label) => ScreenContext.Root.Effects.Sound?.PlaySound(label);

    internal static void PlayUISound(Func<UISounds, string> pick)
    {
        var root = ScreenContext.Root;
        var manager = root.Effects.Sound;
        var names = root.Effects.Sounds;
        if (manager != null && names != null)
            manager.PlaySound(pick(names));
    }

    // ---- canvas match

    /// <summary>0 normally; on a screen wider than the maximum ratio by more than 0.1, min(1, √(r − max)).</summary>
    public void UpdateCanvasMatch()
    {
        var r = Screen.Width / (float)Screen.Height;
        var min = CameraAspectRatioManager.MIN_ASPECT_RATIO;
        var max = context.Effects.AspectRatio?.MAX_ASPECT_RATIO ?? CameraAspectRatioManager.DEFAULT_MAX_ASPECT_RATIO;
        var match = r <= min - 0.1f ? 0f : r > max + 0.1f ? MathF.Min(1f, MathF.Sqrt(r - max)) : 0f;
        if (windows != null)
            windows.currentCanvasMatch = match;
    }

    public void OnAspectRatioChanged(float ratio) => UpdateCanvasMatch();

    /// <summary>The width of the main layer's canvas rectangle; null without a UI root.</summary>
    internal static float? MainCanvasWidth(ScreenContext context) => context.Screens.Windows?.main?.canvas?.Rect?.Rect.Width;

    /// <summary>The size delta x of the current canvas; null without a UI root.</summary>
    internal static float? CurrentCanvasWidth(ScreenContext context) => context.Screens.Windows?.currentCanvas?.Rect?.SizeDelta.X;

    // ---- the back key

    private void OnBackKey()
    {
        var session = context.Session;
        if (context.Player.User == null || windows is { disableBack: true } || !session.UiLoaded || context.Player.Tutorials?.CurrentTutorial != null)
            return;
        if (windows is { hubBackButtonVisible: true } && currentLayer == WindowsManager.MenuLayer.None)
        {
            Utils.Fire(session.Events?.onHubNavigationBack);
            return;
        }
        if (TryGoBack())
            return;
        // A live battle's HUD opens its options (concede among them) on the same key; asking too would stack both.
        if (PlayControl.Of(context) is { isReplay: false })
            return;
        // Offline battles carry the id "local": only a live online battle keeps the back key to itself.
        if (!InOnlineBattle())
            ShowExitPopup();
    }

    private bool InOnlineBattle()
    {
        var manager = context.Flow.Match;
        var id = manager?.CurrentMatch.id;
        return !string.IsNullOrEmpty(id) && id != Match.LOCAL_ID && manager?.IsLocalOrReplay == false;
    }

    /// <summary>Closes the top window of the current stacked layer, unless it refuses.</summary>
    public bool TryGoBack()
    {
        var layer = currentLayer;
        var stack = layer switch
        {
            WindowsManager.MenuLayer.Popup => windows?.popup,
            WindowsManager.MenuLayer.Fullscreen => windows?.fullscreen,
            _ => null,
        };
        if (stack?.current is not { } top || !top.CanGoBack())
            return false;
        PlayUISound(static s => s.menuUIClickReturn);
        RemoveWindow(layer);
        return true;
    }

    /// <summary>Asks to quit in the hub, to leave in a replay, to concede in an offline battle.</summary>
    public void ShowExitPopup()
    {
        var state = context.Flow.Machine?.GetCurrentStateName();
        if (state != null && Array.IndexOf(_noExitStates, state) >= 0)
            return;
        if (_exitPopup != null && windows?.popup?.current is { } top &&
            top.SceneObject.Name.StartsWith("AlertPopup", StringComparison.Ordinal))
            return;
        var inHub = state == "HubState";
        var manager = context.Flow.Match;
        var replay = manager?.IsReplay == true;
        var key = inHub ? "exit_game_question" : replay ? "exit_replay_question" : "concede_text";
        var body = context.Texts.Text(key);
        _exitPopup = AlertPopupControl.QuickOkCancel(TITLE, body, null, () => OnExitConfirmed(inHub, replay), null,
            () => _exitPopup = null);
    }

    private void OnExitConfirmed(bool inHub, bool replay)
    {
        if (inHub)
        {
            Utils.Quit();
        }
        else if (!replay)
        {
            var manager = context.Flow.Match;
            if (manager != null)
            {
                if (manager.Paused)
                    manager.Paused = false;
                manager.SendMatchAction(new SurrenderAction());
            }
            if (context.Flow.Missions is { CurrentMission: { } mission } missions)
            {
                missions.wasSurrenderedBeforeEnd = true;
                mission.LoseMission();
            }
        }
        else
        {
            PlayControl.ExitReplayMatch(context);
        }
        _exitPopup = null;
    }

    public AlertPopupControl? exitPopup => _exitPopup;

    // ---- the tutorial overlay

    /// <summary>Moves a tutorial control into the tutorial overlay, made on first use on the overlay HUD.</summary>
    public void SetTutorialParent(Control control)
    {
        // Made again once it has been taken off the overlay HUD.
        var overlayContent = windows?.overlayHud?.content?.rectTransform;
        if (_tutorialOverlay is { } made && (made.IsDestroyed || made.Transform.Parent != overlayContent))
            _tutorialOverlay = null;
        if (_tutorialOverlay == null && tutorialControls?.tutorialOverlayControl is { } template)
        {
            _tutorialOverlay = Control.Clone(template);
            AddHud(WindowsManager.HudLayer.Overlay, _tutorialOverlay);
            if (windows?.popup?.canvas?.Camera is { } camera)
                camera.Enabled = true;
        }
        if (_tutorialOverlay == null)
            return;
        _tutorialOverlay.SetControlParent(control);
        _tutorialOverlay.SceneObject.SetActive(true);
        _tutorialOverlay.Transform.SetAsLastSibling();
    }
}
