using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>
/// Stand-in until the start-up screens land: the loading bar of the start-up screen. Its progress is in weight
/// units; the fill shows progress ÷ total weight.
/// </summary>
public class LoadingBar : Control
{
    public float totalBarWeight;
    public float progress;
    public Image? background;
    public Image? fill;
    public TextLabel? label;

    /// <summary>The fill's maximum; the fill shows progress ÷ total weight of it.</summary>
    public float sliderMaxValue = 1f;

    public string Text => label?.Text ?? "";

    public float SliderValue => fill?.FillAmount ?? 0f;

    public void SetText(string? text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    public void SetProgress(float value)
    {
        progress = value;
        background?.SceneObject.SetActive(true);
        if (fill != null)
            fill.FillAmount = totalBarWeight > 0 ? Math.Clamp(value / totalBarWeight, 0f, 1f) * sliderMaxValue : 0f;
    }
}

/// <summary>
/// Stand-in until the start-up screens land: the start-up screen with its loading bar, the text under it and a
/// one-button error popup.
/// </summary>
public class LoginControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Login/LoginControl.prefab";

    public static readonly Color Backdrop = new(0.09f, 0.12f, 0.17f);
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.08f);
    public static readonly Color BarFill = new(0.96f, 0.62f, 0.16f);
    public static readonly Color PopupBack = new(0.18f, 0.22f, 0.3f);

    public LoadingBar? loadingBar;
    public bool isInLoginHud;
    public TextInput? input;
    public SceneObject? errorPopup;
    public TextLabel? errorTitle, errorMessage, errorButtonText;
    public Button? errorButton;

    private Action? _onExit;

    public event Action<string, string>? onSignIn;
    public event Action? onOffline;
    public event Action? onTutorial;
    public event Action<string>? onAutoAuth;

    public bool IsErrorPopUpActive => errorPopup is { ActiveSelf: true };

    public int initializations;

    protected override void Initialize()
    {
        initializations++;
        errorButton?.OnClick.AddListener(CloseErrorPopUp);
    }

    protected override void Shutdown() => errorButton?.OnClick.RemoveListener(CloseErrorPopUp);

    /// <summary>Shows the popup with the three texts; its button hides it and runs the action once.</summary>
    public void EnableErrorPopUp(string? title, string? message, string? buttonText, Action? onExit)
    {
        if (errorTitle != null)
            errorTitle.Text = title ?? "";
        if (errorMessage != null)
            errorMessage.Text = message ?? "";
        if (errorButtonText != null)
            errorButtonText.Text = buttonText ?? "";
        _onExit = onExit;
        errorPopup?.SetActive(true);
    }

    /// <summary>What the popup's button does.</summary>
    public void CloseErrorPopUp()
    {
        errorPopup?.SetActive(false);
        var action = _onExit;
        _onExit = null;
        action?.Invoke();
    }

    public void UpdateServerURL()
    {
    }

    public void SetUserPasswordActive(bool shown)
    {
    }

    public void SetPrefToggle(string serverAddress)
    {
    }

    internal void RaiseSignIn(string name, string server) => onSignIn?.Invoke(name, server);
    internal void RaiseOffline() => onOffline?.Invoke();
    internal void RaiseTutorial() => onTutorial?.Invoke();
    internal void RaiseAutoAuth(string server) => onAutoAuth?.Invoke(server);

    internal static void RegisterTemplate()
    {
        if (Templates.Find(TemplatePath) == null)
            Templates.Register(TemplatePath, Build, rectRoot: true);
    }

    // A full-screen backdrop with the game's name, the bar near the bottom and the popup in the middle; sized for
    // a 1280 × 720 reference screen.
    private static void Build(SceneObject root)
    {
        var login = root.AddComponent<LoginControl>();
        var rt = root.RectTransform!;
        UiLayout.Fill(rt);
        UiLayout.Panel(rt, Backdrop);
        var title = UiLayout.Box(rt, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 140));
        UiLayout.Label(title, "VORNEL", 110, new Color(0.97f, 0.93f, 0.84f));
        var tag = UiLayout.Box(rt, "Tagline", new Vector2(0.5f, 0.62f), new Vector2(0, -95), new Vector2(900, 40));
        UiLayout.Label(tag, "cards, squads and short battles", 26, new Color(0.62f, 0.68f, 0.78f));

        var barRoot = UiLayout.Box(rt, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(760, 90));
        var bar = barRoot.SceneObject.AddComponent<LoadingBar>();
        var back = UiLayout.Box(barRoot, "Background", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(760, 34));
        bar.background = UiLayout.Panel(back, BarBack);
        var fillRect = UiLayout.Stretch(back, "Fill");
        fillRect.OffsetMin = new Vector2(4, 4);
        fillRect.OffsetMax = new Vector2(-4, -4);
        bar.fill = UiLayout.Panel(fillRect, BarFill);
        bar.fill.Mode = ImageMode.Filled;
        bar.fill.FillMethod = FillMethod.Horizontal;
        bar.fill.FillOrigin = 0;
        bar.fill.FillAmount = 0f;
        back.SceneObject.SetActive(false);
        var text = UiLayout.Box(barRoot, "Text", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(760, 36));
        bar.label = UiLayout.Label(text, "", 28, new Color(0.9f, 0.92f, 0.96f));
        login.loadingBar = bar;

        var popup = UiLayout.Stretch(rt, "ErrorPopup");
        UiLayout.Panel(popup, new Color(0f, 0f, 0f, 0.55f));
        var panel = UiLayout.Box(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300));
        UiLayout.Panel(panel, PopupBack);
        login.errorTitle = UiLayout.Label(UiLayout.Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(580, 50)),
            "", 36, new Color(1f, 0.84f, 0.5f));
        var message = UiLayout.Box(panel, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(560, 120));
        login.errorMessage = UiLayout.Label(message, "", 26, Color.White);
        login.errorMessage.WordWrap = true;
        var button = UiLayout.Box(panel, "Button", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(240, 64));
        UiLayout.Panel(button, BarFill);
        login.errorButton = button.SceneObject.AddComponent<Button>();
        login.errorButtonText = UiLayout.Label(UiLayout.Stretch(button, "Label"), "", 28, BarBack);
        popup.SceneObject.SetActive(false);
        login.errorPopup = popup.SceneObject;
    }
}
