using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>One language of the list: its flag, its name, and a check on the current one.</summary>
public partial class LanguageButton : Control
{
    public Image? languageImg;
    public ButtonController? button;
    public Image? checkmark;
    public PlainText? label;
}

/// <summary>The list of the client's languages, over the settings; another than the current asks to restart.</summary>
public partial class LanguageControl : Control
{
    public LayeredTextControl? languageTitle;
    public ButtonController? closeButton;
    public RectTransform? content;
    public RectTransform? buttonsContent;
    private readonly List<LanguageButton> _buttons = new();

    /// <summary>Each language's name in itself.</summary>
    public static string NativeName(string code) => code switch
    {
        "en" => "English",
        "fr" => "Français",
        "es" => "Español",
        "de" => "Deutsch",
        "it" => "Italiano",
        "pt" => "Português",
        "ru" => "Русский",
        "tk" => "Türkçe",
        "zh" => "中文",
        "ja" => "日本語",
        "ko" => "한국어",
        _ => code,
    };

    /// <summary>The language's flag: a drawn tile in a colour of its own (the build has no flag pictures).</summary>
    public static Sprite Flag(string code)
    {
        var i = Math.Max(0, Game.SupportedLanguages.ToList().IndexOf(code));
        return HubArt.Tile("img_lang_" + code, Color.Lerp(Palette.Blue, Palette.Red, i / 10f));
    }

    private static readonly Dictionary<string, Font> _scriptFonts = new(StringComparer.Ordinal);

    /// <summary>The font of a language whose script the main font lacks (Chinese, Japanese, Korean), so that its
    /// text draws under any current language; none for the others.</summary>
    public static Font? ScriptFont(string? code)
    {
        var path = code switch
        {
            "zh" => SystemFonts.CHINESE,
            "ja" => SystemFonts.JAPANESE,
            "ko" => SystemFonts.KOREAN,
            _ => null,
        };
        if (code == null || path == null)
            return null;
        if (!_scriptFonts.TryGetValue(code, out var font))
            _scriptFonts[code] = font = new Font(SystemFonts.LoadFile(path));
        return font;
    }

    /// <summary>The main font, for a line that drew another language's message before.</summary>
    internal static Font? DefaultPlainFont => null;

    public IReadOnlyList<LanguageButton> buttons => _buttons;

    protected override void Initialize()
    {
        base.Initialize();
        if (languageTitle != null)
            languageTitle.text = Game.Texts?.GetText("language_select") ?? "Select Language";
        var current = Game.Locale;
        if (buttonsContent != null)
            foreach (var code in Game.SupportedLanguages)
            {
                var entry = LanguageButton.Build(buttonsContent);
                if (entry.languageImg != null)
                    entry.languageImg.Sprite = Flag(code);
                if (entry.label != null)
                {
                    if (ScriptFont(code) is { } font)
                        entry.label.Font = font;
                    entry.label.Text = NativeName(code);
                }
                entry.checkmark?.SceneObject.SetActive(code == current);
                if (entry.button != null)
                {
                    entry.button.interactable = code != current;
                    var chosen = code;
                    entry.button.onClick.AddListener(() => OnSwitchLanguage(chosen));
                }
                Place(entry, _buttons.Count);
                _buttons.Add(entry);
            }
        bindings.Click(closeButton, OnClose);
    }

    // Three columns from the top left of the list.
    private static void Place(LanguageButton entry, int index)
    {
        if (entry.Transform is not RectTransform rect)
            return;
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0, 1);
        rect.Pivot = new System.Numerics.Vector2(0, 1);
        rect.AnchoredPosition = new System.Numerics.Vector2(index % 3 * 236, -(index / 3) * 78);
    }

    public void OnSwitchLanguage(string code)
    {
        if (string.IsNullOrEmpty(code) || code == Game.Locale)
            return;
        if (Game.UI is not { references.languagePopupControl: LanguagePopupControl template } ui)
            return;
        var popup = Clone(template, usePool: true);
        popup.data = code;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, true);
    }

    public void OnClose() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);

    protected override void Shutdown()
    {
        foreach (var entry in _buttons)
        {
            entry.button?.onClick.RemoveAllListeners();
            Destroy(entry);
        }
        _buttons.Clear();
        base.Shutdown();
    }
}

/// <summary>Asks to confirm a new language, telling in that language that the game restarts; confirming stores it and
/// closes the game.</summary>
public partial class LanguagePopupControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? currentLgMessage;
    public PlainText? newLgMessage;
    public ButtonController? confirmButton;
    public ButtonController? cancelButton;
    public ButtonController? backgroundButton;

    public string? newLg => data as string;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(confirmButton, OnConfirm);
        bindings.Click(cancelButton, OnCancel);
        bindings.Click(backgroundButton, OnCancel);
    }

    private static string Text(string key) => Game.Texts?.GetText(key) ?? key;

    protected override void OnUpdateUI()
    {
        if (newLg is not { } code)
            return;
        if (title != null)
            title.text = Text("language_change");
        if (currentLgMessage != null)
            currentLgMessage.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=yellow>({0})</color>", Text("language_message"));
        if (newLgMessage != null)
        {
            newLgMessage.Font = LanguageControl.ScriptFont(code) ?? LanguageControl.DefaultPlainFont;
            newLgMessage.Text = GetNewLanguageRestartMessage(code);
        }
        if (cancelButton?.buttonLayerdText != null)
            cancelButton.buttonLayerdText.text = Text("cancel");
        if (confirmButton?.buttonLayerdText != null)
            confirmButton.buttonLayerdText.text = Text("confirm");
    }

    /// <summary>Stores the language (a code outside the list stores "en") and closes the game as its window's close does.</summary>
    public void OnConfirm()
    {
        if (newLg is not { } code)
            return;
        Game.ChangeLanguage(code);
        Utils.Quit();
    }

    public void OnCancel() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);

    public static string GetNewLanguageRestartMessage(string? code) => code switch
    {
        "fr" => "Vous devez redémarrer le jeu pour appliquer les changements.",
        "es" => "Tienes que reiniciar el juego para que se apliquen los cambios.",
        "de" => "Du musst das Spiel neu starten, damit die Änderungen wirksam werden.",
        "it" => "Devi riavviare il gioco per rendere effettive le modifiche.",
        "pt" => "É necessário reiniciar o jogo para aplicar as mudanças.",
        "ru" => "Чтобы изменения вступили в силу, перезапустите игру.",
        "tk" => "Değişiklikleri uygulamak için oyunu yeniden başlatmalısın.",
        "zh" => "提交更改需重启游戏。",
        "ja" => "変更を適用するにはゲームの再起動が必要です。",
        "ko" => "변경 사항을 적용하려면 게임을 다시 시작해야 합니다.",
        _ => "You must restart the game to apply changes.",
    };
}
