using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// The layers of the UI root: four plain layers (the base, overlay and debug HUDs and the main menu layer), the two
/// stacked menu layers and the fade.
/// </summary>
public class WindowsManager : Component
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

    public Window? baseHud;
    public Window? main;
    public WindowStackManager? fullscreen;
    public WindowStackManager? popup;
    public Window? overlayHud;
    public Window? debugHud;
    public WindowFade? fade;

    /// <summary>While true the back key does nothing; the name popup and a sign-in under way hold it.</summary>
    public bool disableBack;

    /// <summary>True while the hub's back button shows; the UI root's back key goes back through the hub then.</summary>
    public bool hubBackButtonVisible;

    public void Initialize()
    {
        baseHud?.ManualInitialize();
        main?.ManualInitialize();
        fullscreen?.Initialize();
        popup?.Initialize();
        overlayHud?.ManualInitialize();
        debugHud?.ManualInitialize();
        fade?.Initialize();
    }

    public void Shutdown()
    {
        baseHud?.ManualShutdown();
        main?.ManualShutdown();
        fullscreen?.Shutdown();
        popup?.Shutdown();
        overlayHud?.ManualShutdown();
        debugHud?.ManualShutdown();
        fade?.Shutdown();
    }

    /// <summary>The width-or-height match of all six layers' canvas scalers.</summary>
    public float currentCanvasMatch
    {
        set
        {
            SetMatch(baseHud?.canvasScaler, value);
            SetMatch(main?.canvasScaler, value);
            SetMatch(fullscreen?.canvasScaler, value);
            SetMatch(popup?.canvasScaler, value);
            SetMatch(overlayHud?.canvasScaler, value);
            SetMatch(debugHud?.canvasScaler, value);
        }
    }

    private static void SetMatch(CanvasScaler? scaler, float value)
    {
        if (scaler != null)
            scaler.MatchWidthOrHeight = value;
    }

    /// <summary>Popup when its stack has a window, else Fullscreen when its stack has one, else None.</summary>
    public MenuLayer currentLayer =>
        popup?.current != null ? MenuLayer.Popup
        : fullscreen?.current != null ? MenuLayer.Fullscreen
        : MenuLayer.None;

    public Canvas? currentCanvas => currentLayer switch
    {
        MenuLayer.Popup => popup!.canvas,
        MenuLayer.Fullscreen => fullscreen!.canvas,
        _ => main?.canvas,
    };
}

/// <summary>
/// A plain layer: any number of controls side by side in <see cref="content"/>, drawn by the layer's own camera,
/// which is on while the layer shows something (or always, with <see cref="staysEnabled"/>).
/// </summary>
public class Window : Control
{
    public Canvas? canvas;
    public CanvasScaler? canvasScaler;
    public Camera? worldCamera;
    public Control? content;
    public SetCanvasBounds? canvasBounds;
    public bool staysEnabled;

    private int _controlsRef;

    public int controlsCount => _controlsRef;

    protected override void Initialize()
    {
        base.Initialize();
        SetCamera(staysEnabled);
    }

    private void SetCamera(bool on)
    {
        var camera = canvas?.Camera ?? worldCamera;
        if (camera != null)
            camera.Enabled = on;
    }

    private RectTransform Content => content?.rectTransform ?? rectTransform;

    public void AddControl(Control control)
    {
        ArgumentNullException.ThrowIfNull(control);
        SetCamera(true);
        _controlsRef++;
        control.SetParent(Content);
    }

    /// <summary>Releases the control; the camera goes off once nothing is left in the layer.</summary>
    public void RemoveControl(Control? control)
    {
        if (control == null)
            return;
        Destroy(control);
        _controlsRef--;
        if (_controlsRef > 0 || Content.ChildCount > 0)
            return;
        SetCamera(staysEnabled);
        Debug.Assert(_controlsRef == 0, "Should never go under 0");
    }

    public void RemoveAll()
    {
        Utils.DestroyChildren(Content.SceneObject);
        _controlsRef = 0;
        SetCamera(staysEnabled);
    }
}
