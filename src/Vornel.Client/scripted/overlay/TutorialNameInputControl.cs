using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stand-in for the name-entry popup until the tutorials land: a name field and a confirm button. A confirm raises
/// the cleaned name once (trimmed, runs of blanks made one, characters other than letters, digits, "_" and "."
/// removed); a name with nothing left raises nothing.
/// </summary>
public class TutorialNameInputControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Tutorials/TutorialNameInputControl.prefab";

    public Engine.UI.TextInput? input;
    public ButtonController? confirmButton;
    public LayeredTextControl? title;

    private string? _defaultName;

    /// <summary>The name proposed in the field.</summary>
    public string? DefaultName
    {
        get => _defaultName;
        set
        {
            _defaultName = value;
            if (input != null)
                input.Text = value ?? "";
        }
    }

    public event Action<string>? OnNameEntered;

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null)
            title.text = Game.Texts?.GetText("tutorial_name_title", "Choose your name") ?? "";
        if (confirmButton != null)
        {
            confirmButton.text = Game.Texts?.GetText("confirm_yes") ?? "OK";
            confirmButton.onClick.AddListener(OnConfirm);
        }
    }

    protected override void Shutdown()
    {
        confirmButton?.onClick.RemoveListener(OnConfirm);
        base.Shutdown();
    }

    public override bool CanGoBack() => false;

    private void OnConfirm() => Confirm(input?.Text ?? "");

    /// <summary>What the confirm button does with the typed text.</summary>
    public void Confirm(string typed)
    {
        var cleaned = System.Text.RegularExpressions.Regex.Replace(
            System.Text.RegularExpressions.Regex.Replace(typed.Trim(), @"\s{2,}", " "), @"[^\w\._]", "");
        if (cleaned.Length > 0)
            Utils.Fire(OnNameEntered, cleaned);
    }

    /// <summary>The popup's template: a title, the field and the button on a panel.</summary>
    [UiTemplate(TemplatePath, typeof(TutorialControls), nameof(TutorialControls.tutorialPopupControl))]
    private static void Build(SceneObject root)
    {
        var v = new System.Numerics.Vector2(600, 320);
        root.RectTransform!.SizeDelta = v;
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<TutorialNameInputControl>();
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new System.Numerics.Vector2(0, -50),
            new System.Numerics.Vector2(540, 56)), "", 36, Palette.Gold);
        var field = UiKit.Centered(root.Transform, "Name", UiKit.Center, new System.Numerics.Vector2(0, 10), new System.Numerics.Vector2(480, 64));
        UiKit.Panel(field, Palette.PanelDark).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 12), "", 30, Engine.Color.White, Engine.UI.Text.TextAlignment.MiddleLeft);
        popup.input = field.AddComponent<Engine.UI.TextInput>();
        popup.input.TextComponent = label;
        popup.input.CharacterLimit = 24;
        popup.confirmButton = UiKit.Button(root.Transform, "Confirm", UiKit.Bottom, new System.Numerics.Vector2(0, 60),
            new System.Numerics.Vector2(240, 68), Palette.Play, "", 30);
    }
}
