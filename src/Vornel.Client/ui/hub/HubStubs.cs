using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>Stub of the hub's navigation bar, to its contract: whether the hub shows its own back button.</summary>
public class HubNavigationControl : Control
{
    public static bool backButtonVisible;
}

/// <summary>Stub of the hub's overlay bar; the UI root only stores it.</summary>
public class HubOverlayControl : Control
{
}

/// <summary>Stub of the PvP match settings window; the window stack tests for its class.</summary>
public class HubPvpSettingsControl : Control
{
}

/// <summary>
/// Stub of the loading screen, to its contract: the canvas group the fade drives, the safe-area panel, and the
/// background that follows the fade.
/// </summary>
public class LoadingScreenControl : Control
{
    public CanvasGroup? canvasGroup;
    public SetCanvasBounds? canvasBounds;
    public SetBackgroundTransparency? backgroundTransparency;
}

/// <summary>
/// Stub of the alert popup, to its contract: a question with OK and cancel that closes on any action, opened on the
/// popup layer with the dark background.
/// </summary>
public class AlertPopupControl : Control
{
    public string? title;
    public string? body;
    public string? okText;
    public Action? okAction;
    public Action? cancelAction;
    public Action? exitAction;

    /// <summary>Builds the popup from the global references' template (a bare one without it) and opens it.</summary>
    public static AlertPopupControl QuickOkCancel(string? title, string? body, string? buttonText, Action? okAction,
        Action? cancelAction, Action? exitAction, bool showCurrency = false, bool modal = false,
        bool keepCurrent = false, bool showTextInRed = false)
    {
        var template = Game.UI?.globalRefs?.alertPopupControl;
        AlertPopupControl popup;
        if (template != null)
        {
            popup = Clone(template, usePool: true);
        }
        else
        {
            popup = new SceneObject("AlertPopup", rectTransform: true).AddComponent<AlertPopupControl>();
            popup.SceneObject.AddComponent<InputOnlyGraphic>();
        }
        popup.title = title;
        popup.body = body;
        popup.okText = buttonText ?? Game.Texts?.GetText("ok") ?? "ok";
        popup.okAction = okAction;
        popup.cancelAction = cancelAction;
        popup.exitAction = exitAction;
        Game.UI?.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, keepCurrent);
        if (modal && Game.UI?.windows?.popup is { } layer)
            layer.disableClose = true;
        return popup;
    }

    public enum ButtonMode
    {
        Positive = 0,
        Negative = 1,
    }

    /// <summary>One button of a configured popup.</summary>
    public sealed class Button
    {
        public ButtonMode mode;
        public string? text;
    }

    /// <summary>A popup's configuration; <see cref="onExit"/> runs when it shuts down, whatever closed it.</summary>
    public sealed class Config
    {
        public bool modal;
        public bool showExit;
        public Button? button1;
        public string? title;
        public string? body;
        public Action? onExit;
    }

    /// <summary>Opens a configured popup on the popup layer with the dark background; its button closes it.</summary>
    public static AlertPopupControl Show(Config config, bool quick, bool keepCurrent)
    {
        var popup = QuickOkCancel(config.title, config.body, config.button1?.text, null, null, config.onExit,
            modal: config.modal, keepCurrent: keepCurrent);
        popup.config = config;
        return popup;
    }

    public Config? config;

    /// <summary>The OK button: the action, then the popup closes.</summary>
    public void Ok()
    {
        okAction?.Invoke();
        Close();
    }

    public void Cancel()
    {
        cancelAction?.Invoke();
        Close();
    }

    public void Close() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);

    protected override void Shutdown()
    {
        if (config is { modal: true } && Game.UI?.windows?.popup is { } layer)
            layer.disableClose = false;
        var exit = exitAction;
        exitAction = null;
        exit?.Invoke();
        base.Shutdown();
    }
}

/// <summary>Stub of the hub root, to its contract: the tab shown.</summary>
public class HubControl : Control
{
    public enum Tab
    {
        Home = 0,
        Pve = 1,
        Pvp = 2,
        Alliance = 3,
        Army = 4,
        Store = 5,
    }

    public static Tab CurrentTab;
}
