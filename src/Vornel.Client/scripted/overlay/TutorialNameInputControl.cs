using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The name-entry popup of a new player: a title, the name field with the length rule under it and a confirm button.
/// The typed text is cleaned as it changes (trimmed, runs of blanks made one, characters other than letters, digits,
/// "_" and "." removed) and confirm is offered only for a cleaned name the length rule allows; a confirm raises the
/// cleaned name once. A name the server refused comes back with its reason shown in place of the rule. The proposed
/// name stands in the field (or, with none, the placeholder under it) until the field is first focused.
/// </summary>
public class TutorialNameInputControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Tutorials/TutorialNameInputControl.prefab";

    // The shortest and longest names the server takes, where the tables do not say.
    private const int DEFAULT_MIN = 3;
    private const int DEFAULT_MAX = 16;

    public Engine.UI.TextInput? input;
    public ButtonController? confirmButton;
    public LayeredTextControl? title;
    /// <summary>The length rule under the field; a refusal's reason takes its place.</summary>
    public LayeredTextControl? maxCharacterCount;
    /// <summary>The placeholder of the field, the plain one or the one drawn for Asian languages.</summary>
    public Engine.UI.Text.TextLabel? placeholderText, asianPlaceholderText;
    /// <summary>The pictures beside the panel: a running blue engineer on the left, a red tank on the right.</summary>
    public Engine.UI.Image? blueGeneralImg, redAdmiralImg;

    public const string LEFT_PICTURE = "img_tutorial_runningengi";
    public const string RIGHT_PICTURE = "img_tutorial_redtank";

    private string? _placeholderString;
    private string? _defaultName;
    private ContextScheduledMachine<TutorialNameInputControl>? _machine;
    private string _cleanedName = "";
    private bool _confirmed;
    private bool _writingBack;

    /// <summary>The text of "default_player_name", fetched once.</summary>
    public string PlaceholderString
    {
        get => _placeholderString ??= context.Texts.Text("default_player_name");
        set => _placeholderString = value;
    }

    /// <summary>The name proposed in the field; with none set, the placeholder text (which never goes into the field).</summary>
    public string DefaultName
    {
        get => _defaultName ??= PlaceholderString;
        set
        {
            _defaultName = value;
            if (input == null || value == PlaceholderString)
                return;
            input.Text = Cut(value ?? "", MaxLength);
            OnTextChange(input.Text);
        }
    }

    public int MinLength => Min(context);

    private static int Min(ScreenContext context) =>
        context.Player.Data?.constants is { } c && c.name_min_length > 0 ? c.name_min_length : DEFAULT_MIN;

    public int MaxLength => Max(context);

    private static int Max(ScreenContext context) =>
        context.Player.Data?.constants is { } c && c.name_max_length > 0 ? c.name_max_length : DEFAULT_MAX;

    /// <summary>The last cleaned text of the field.</summary>
    public string CleanedName => _cleanedName;

    /// <summary>
    /// Whether confirm is offered: the cleaned name's length, in characters as the player sees them (a letter made
    /// of two code units or with its marks counts once), is within the rule, both ends included.
    /// </summary>
    public bool CanConfirm => !_confirmed && Length(_cleanedName) >= MinLength && Length(_cleanedName) <= MaxLength;

    /// <summary>A text's length in characters as the player sees them.</summary>
    public static int Length(string text) => new System.Globalization.StringInfo(text).LengthInTextElements;

    /// <summary>The text's first characters as the player sees them, never half of one.</summary>
    public static string Cut(string text, int max)
    {
        var info = new System.Globalization.StringInfo(text);
        return info.LengthInTextElements <= max ? text : info.SubstringByTextElements(0, max);
    }

    public event Action<string>? OnNameEntered;

    protected override void Initialize()
    {
        base.Initialize();
        Utils.PostEvent("TutorialNameInput", "Initialize");
        if (context.Screens.Windows is { } windows)
            windows.disableBack = true;
        // Nor does a tap beside it close it: a new player left without the popup could never go on.
        if (context.Screens.Windows?.popup is { } layer)
            layer.disableClose = true;
        context.Effects.Sound?.StopMusic();
        if (title != null)
            title.text = Text(context, "tutorial_name_input_title", "Choose your name");
        ShowRule();
        if (input != null)
        {
            input.CharacterLimit = MaxLength;
            input.OnValueChanged.AddListener(OnTextChange);
            input.OnLimitReached.AddListener(OnLimitReached);
        }
        if (confirmButton != null)
        {
            confirmButton.text = Text(context, "confirm", "Confirm");
            confirmButton.onClick.AddListener(OnConfirm);
            confirmButton.interactable = false;
        }
        ShowPlaceholder();
        if (blueGeneralImg is { Sprite: null } left)
            left.Sprite = UI.GetSprite(LEFT_PICTURE, UI.SpriteCategory.Image);
        if (redAdmiralImg is { Sprite: null } right)
            right.Sprite = UI.GetSprite(RIGHT_PICTURE, UI.SpriteCategory.Image);
        if (_defaultName != null)
            OnTextChange(_defaultName);
        _machine = new ContextScheduledMachine<TutorialNameInputControl>(this);
        _machine.Start(new Init(), false);
    }

    // The proposed name as the field's placeholder, the Asian one for those languages.
    private void ShowPlaceholder()
    {
        var asian = context.Texts.IsAsianLanguage;
        var name = DefaultName;
        if (placeholderText != null)
            placeholderText.Text = asian ? "" : name;
        if (asianPlaceholderText != null)
            asianPlaceholderText.Text = asian ? name : "";
        if (input == null)
            return;
        input.Placeholder = asian ? asianPlaceholderText : placeholderText;
        placeholderText?.SceneObject.SetActive(!asian);
        asianPlaceholderText?.SceneObject.SetActive(asian);
    }

    protected override void Shutdown()
    {
        if (context.Screens.Windows is { } windows)
            windows.disableBack = false;
        if (context.Screens.Windows?.popup is { } layer)
            layer.disableClose = false;
        confirmButton?.onClick.RemoveListener(OnConfirm);
        input?.OnValueChanged.RemoveListener(OnTextChange);
        input?.OnLimitReached.RemoveListener(OnLimitReached);
        _machine?.Stop();
        _machine = null;
        Utils.PostEvent("TutorialNameInput", "Shutdown");
        base.Shutdown();
    }

    /// <summary>The first focus of the field clears the proposed name still standing in it.</summary>
    public void OnInputFieldFocused(string text)
    {
        if (input != null && text == DefaultName)
            input.Text = "";
    }

    public override bool CanGoBack() => false;

    public static string Clean(string typed) => System.Text.RegularExpressions.Regex.Replace(
        System.Text.RegularExpressions.Regex.Replace(typed.Trim(), @"\s{2,}", " "), @"[^\w\._]", "");

    // Typing past the longest name is refused by the field: the player is told why as it happens.
    private void OnLimitReached() => ShowRefusal(RuleText(context));

    /// <summary>The field's change handler: cleans the text, writes it back and offers confirm by the rule.</summary>
    public void OnTextChange(string typed)
    {
        // The cleaned text written back raises the change again: that one is already clean.
        if (_writingBack || typed == PlaceholderString)
            return;
        _cleanedName = Clean(typed);
        // A space or a sign typed is taken out at once: the player is told which characters a name holds.
        if (_cleanedName != typed)
            ShowRefusal(CharactersText());
        else if (!_confirmed)
            ShowRule();
        if (input != null && input.Text != _cleanedName)
        {
            _writingBack = true;
            try
            {
                input.Text = _cleanedName;
            }
            finally
            {
                _writingBack = false;
            }
        }
        if (confirmButton != null)
            confirmButton.interactable = CanConfirm;
    }

    private void OnConfirm()
    {
        Utils.PostEvent("TutorialNameInput", "Confirm");
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Confirm(input?.Text ?? "");
    }

    /// <summary>
    /// What the confirm button does with the typed text: a name the rule allows is raised once and the popup shows
    /// it is loading; any other is not sent, and the rule is shown as the reason.
    /// </summary>
    public bool Confirm(string typed)
    {
        if (_confirmed)
            return false;
        OnTextChange(typed);
        if (!CanConfirm)
        {
            ShowRefusal(RuleText(context));
            return false;
        }
        _confirmed = true;
        input?.SceneObject.SetActive(false);
        maxCharacterCount?.SceneObject.SetActive(false);
        confirmButton?.SceneObject.SetActive(false);
        if (title != null)
            title.text = Text(context, "loading", "Loading");
        Utils.Fire(OnNameEntered, _cleanedName);
        return true;
    }

    /// <summary>Shows why a name was not taken where the rule stands, in the refusal colour.</summary>
    public void ShowRefusal(string reason)
    {
        if (maxCharacterCount == null)
            return;
        maxCharacterCount.text = reason;
        maxCharacterCount.topColor = Palette.Danger;
    }

    /// <summary>The reason shown to a player whose name the server refused.</summary>
    public static string ServerRefusalText(ScreenContext context) => Text(context, "error_invalid_name", RuleText(context));

    private void ShowRule()
    {
        if (maxCharacterCount == null)
            return;
        maxCharacterCount.text = RuleText(context);
        maxCharacterCount.topColor = Palette.DimText;
    }

    private string CharactersText() =>
        Text(context, "tutorial_name_input_chars_notice", "A name holds letters, digits, \"_\" and \".\" only: no spaces or other signs.");

    private static string RuleText(ScreenContext context) =>
        Text(context, "tutorial_name_input_max_notice", $"Your name can be {Min(context)} to {Max(context)} characters long.");

    private static string Text(ScreenContext context, string key, string fallback) =>
        context.Texts.HasText(key) ? context.Texts.Text(key) : fallback;

    /// <summary>The popup's template: a title, the field and the button on a panel.</summary>
    [UiTemplate(TemplatePath, typeof(TutorialControls), nameof(TutorialControls.tutorialPopupControl))]
    private static void Build(SceneObject root)
    {
        var v = new System.Numerics.Vector2(640, 340);
        root.RectTransform!.SizeDelta = v;
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<TutorialNameInputControl>();
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new System.Numerics.Vector2(0, -50),
            new System.Numerics.Vector2(600, 56)), "", 32, Palette.Gold);
        var field = UiKit.Centered(root.Transform, "Name", UiKit.Center, new System.Numerics.Vector2(0, 22), new System.Numerics.Vector2(480, 64));
        UiKit.Panel(field, Palette.PanelDark).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 12), "", 30, Engine.Color.White, Engine.UI.Text.TextAlignment.MiddleLeft);
        popup.input = field.AddComponent<Engine.UI.TextInput>();
        popup.input.TextComponent = label;
        popup.input.CharacterLimit = DEFAULT_MAX;
        popup.placeholderText = UiKit.Label(UiKit.Inset(field.Transform, "Placeholder", 12), "", 30, Palette.DimText,
            Engine.UI.Text.TextAlignment.MiddleLeft);
        popup.asianPlaceholderText = UiKit.Label(UiKit.Inset(field.Transform, "AsianPlaceholder", 12), "", 30, Palette.DimText,
            Engine.UI.Text.TextAlignment.MiddleLeft);
        popup.maxCharacterCount = UiKit.Layered(UiKit.Centered(root.Transform, "Rule", UiKit.Center, new System.Numerics.Vector2(0, -32),
            new System.Numerics.Vector2(560, 40)), "", 20, Palette.DimText);
        popup.confirmButton = UiKit.Button(root.Transform, "Confirm", UiKit.Bottom, new System.Numerics.Vector2(0, 60),
            new System.Numerics.Vector2(240, 68), Palette.Play, "", 30);
        // The figures stand at the panel's sides, partly over it.
        popup.blueGeneralImg = Picture(root, "BlueGeneralImg", -v.X / 2 - 30);
        popup.redAdmiralImg = Picture(root, "RedAdmiralImg", v.X / 2 + 30);
        // Greyed while the name is outside the rule.
        popup.confirmButton.desaturate = new Engine.Rendering.Material(Engine.Rendering.BuiltInShaders.UiGrey, "NameConfirmOff");
    }

    private static Engine.UI.Image Picture(SceneObject root, string name, float x)
    {
        var image = UiKit.Centered(root.Transform, name, UiKit.Center, new System.Numerics.Vector2(x, -70), new System.Numerics.Vector2(230, 230))
            .AddComponent<Engine.UI.Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The popup's one state: it watches for the field's first focus.</summary>
    public sealed class Init : ContextState<TutorialNameInputControl>
    {
        public bool _hasClearedName;

        public override Result Update()
        {
            if (!_hasClearedName && Context is { input: { IsFocused: true } field } popup)
            {
                popup.OnInputFieldFocused(field.Text);
                _hasClearedName = true;
            }
            return base.Update();
        }
    }
}
