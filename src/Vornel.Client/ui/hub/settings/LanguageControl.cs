using System.Collections.Concurrent;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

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

    /// <summary>
    /// The language's flag, painted as the rest of the drawn art (the build has no flag pictures): a rounded 3:2
    /// banner with its country's bands and emblem, simplified to read at the size of a list entry.
    /// </summary>
    public static Sprite Flag(string code) => UiSprites.Painted("lang:" + code, "img_lang_" + code, 96, p =>
    {
        const float W = 0.94f, H = 0.64f;
        var banner = SpritePainter.RoundBox(0, 0, W, H, 0.12f);
        void Band(float x0, float x1, float y0, float y1, Color color) => p.Fill(SpritePainter.Intersect(banner,
            (x, y) => MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1))), color);
        // Three bands across (top first) or down (left first).
        void Across(Color a, Color b, Color c) { Band(-1, 1, H / 3, 1, a); Band(-1, 1, -H / 3, H / 3, b); Band(-1, 1, -1, -H / 3, c); }
        void Down(Color a, Color b, Color c) { Band(-1, -W / 3, -1, 1, a); Band(-W / 3, W / 3, -1, 1, b); Band(W / 3, 1, -1, 1, c); }
        Color white = new(0.96f, 0.96f, 0.94f), red = new(0.82f, 0.14f, 0.18f), blue = new(0.12f, 0.26f, 0.6f);
        Color green = new(0.1f, 0.55f, 0.3f), gold = new(0.98f, 0.8f, 0.16f), black = new(0.1f, 0.1f, 0.11f);
        switch (code)
        {
            case "en":
                Band(-1, 1, -1, 1, blue);
                Band(-1, 1, -0.2f, 0.2f, white);
                Band(-0.22f, 0.22f, -1, 1, white);
                Band(-1, 1, -0.1f, 0.1f, red);
                Band(-0.12f, 0.12f, -1, 1, red);
                break;
            case "fr": Down(blue, white, red); break;
            case "it": Down(green, white, red); break;
            case "de": Across(black, red, gold); break;
            case "ru": Across(white, blue, red); break;
            case "es":
                Band(-1, 1, -1, 1, red);
                Band(-1, 1, -H / 2, H / 2, gold);
                break;
            case "pt":
                Band(-1, 1, -1, 1, red);
                Band(-1, -0.2f, -1, 1, green);
                p.Fill(SpritePainter.Circle(-0.2f, 0, 0.26f), gold);
                p.Fill(SpritePainter.Circle(-0.2f, 0, 0.14f), red);
                break;
            case "tk":
                Band(-1, 1, -1, 1, red);
                p.Fill(SpritePainter.Subtract(SpritePainter.Circle(-0.2f, 0, 0.36f), SpritePainter.Circle(-0.1f, 0, 0.29f)), white);
                p.Fill(SpritePainter.Star(0.14f, 0.06f, 0.3f, 0), white);
                break;
            case "zh":
                Band(-1, 1, -1, 1, red);
                p.Fill(SpritePainter.Star(0.24f, 0.1f, -0.56f, 0.3f), gold);
                foreach (var (x, y) in new[] { (-0.22f, 0.5f), (-0.1f, 0.32f), (-0.1f, 0.08f), (-0.22f, -0.08f) })
                    p.Fill(SpritePainter.Star(0.07f, 0.03f, x, y), gold);
                break;
            case "ja":
                Band(-1, 1, -1, 1, white);
                p.Fill(SpritePainter.Circle(0, 0, 0.36f), red);
                break;
            case "ko":
                Band(-1, 1, -1, 1, white);
                p.Fill(SpritePainter.Intersect(SpritePainter.Circle(0, 0, 0.34f), SpritePainter.Above(0)), red);
                p.Fill(SpritePainter.Intersect(SpritePainter.Circle(0, 0, 0.34f), SpritePainter.Below(0)), blue);
                foreach (var (x, y) in new[] { (-0.62f, 0.38f), (0.62f, 0.38f), (-0.62f, -0.38f), (0.62f, -0.38f) })
                    p.Fill(SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.1f, 0.06f, 0.01f), x * y > 0 ? -0.6f : 0.6f), x, y), black);
                break;
            default:
                Band(-1, 1, -1, 1, Palette.PanelDark);
                break;
        }
        // A darker rim, as the other drawn badges have.
        p.Fill(SpritePainter.Subtract(banner, SpritePainter.RoundBox(0, 0, W - 0.05f, H - 0.05f, 0.09f)), new Color(0, 0, 0, 0.35f));
    });

    // Kept for the whole process, as the other fonts: each loaded once and never changed, safe to read side by side.
    private static readonly ConcurrentDictionary<string, Font> _scriptFonts = new(StringComparer.Ordinal);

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
        return _scriptFonts.GetOrAdd(code, static (_, file) => new Font(SystemFonts.LoadFile(file)), path);
    }

    /// <summary>The main font, for a line that drew another language's message before.</summary>
    internal static Font? DefaultPlainFont => null;

    public IReadOnlyList<LanguageButton> buttons => _buttons;

    protected override void Initialize()
    {
        base.Initialize();
        if (languageTitle != null)
            languageTitle.text = context.Texts.Text("language_select");
        var current = context.Texts.Locale;
        if (buttonsContent != null)
            foreach (var code in context.Texts.Languages)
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
                    bindings.Click(entry.button, () => OnSwitchLanguage(chosen));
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
        if (string.IsNullOrEmpty(code) || code == context.Texts.Locale)
            return;
        var screens = context.Screens;
        if (screens.Template<LanguagePopupControl>() is not { } template)
            return;
        var popup = Clone(template, context, usePool: true);
        popup.data = code;
        // One window in sight: the list (and its X) waits under the question, hidden, until it is answered.
        screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
    }

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    protected override void Shutdown()
    {
        foreach (var entry in _buttons)
            Destroy(entry);
        _buttons.Clear();
        base.Shutdown();
    }
}

/// <summary>Asks to confirm a new language, named in its own words, telling that the game restarts; confirming stores it
/// and closes the game.</summary>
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

    private string Text(string key) => context.Texts.Text(key);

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
            // The language chosen, by its own name: the question and its note are in the language the player reads now.
            newLgMessage.Text = LanguageControl.NativeName(code);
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
        context.Texts.ChangeLanguage(code);
        Utils.Quit();
    }

    public void OnCancel() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
}
