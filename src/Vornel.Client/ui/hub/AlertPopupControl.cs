/*
 * Shows a pooled dialog from a Config and reports back through the callbacks in it. The quick
 * builders fill a Config for Show, which clones the template, sets the data and adds the popup to
 * the popup layer. Initialize resets the showing's state, OnUpdateUI copies the config into the
 * controls, and Shutdown takes back listeners, the currency count, custom content and the layer's
 * lock. Closing goes through OnExit, and Shutdown then decides from _hasInteracted whether onExit
 * runs. The code counts on one OnUpdateUI pass with a config per showing, since only Initialize
 * and Shutdown reset what that pass builds up.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The one generic message box: a title, a body, up to two buttons, a close button, optional custom content and
/// an optional currency display in the overlay bar. Screens build a <see cref="Config"/> and show it through one
/// of the static entry points; it lives on the popup layer and is pooled.
/// </summary>
public class AlertPopupControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Popups/AlertPopupControl.prefab";

    /// <summary>What one showing displays; owned by the popup as its data.</summary>
    public class Config
    {
        public bool showExit = true;
        /// <summary>
        /// When false, a press runs its action and leaves the popup up, so something else has to
        /// call OnExit.
        /// </summary>
        public bool closeOnAction = true;
        /// <summary>
        /// Read once, in Show, where it locks closing for the whole popup layer rather than for
        /// this popup alone.
        /// </summary>
        public bool modal;
        public string? name;
        public bool showCurrency;
        public string? title;
        public string? body;
        public string? topBody;
        public string? bottomBody;
        public Engine.Rendering.Material? bottomBodyMat;
        public string? buttonMiddleText;
        public string? middleRightBody;
        public string? middleLeftImage;
        /// <summary>
        /// Runs from Shutdown, and only if no button with an action was pressed; a button whose
        /// action is null still counts as leaving without an answer.
        /// </summary>
        public Action? onExit;
        public Button? button1;
        public Button? button2;
        public Action? update;
        public Action<AlertPopupControl>? updateObj;
        public ObjectControl? prefab;
        public object? prefabData;
    }

    public class Button
    {
        public enum Mode
        {
            Positive = 0,
            Negative = 1,
            Gold = 2,
            /// <summary>
            /// InitButton skips a button of this mode before counting it, so it takes no slot and a
            /// button after it is still treated as the first.
            /// </summary>
            Custom = 3,
        }

        public string? name;
        public Mode mode = Mode.Positive;
        public Action? action;
        public string? text;

        /// <summary>Black leaves the template's label colour.</summary>
        public Color textColor = Color.Black;

        public string? title;
        public bool interactable = true;
    }

    public LayeredTextControl? title;
    public RectTransform? content;
    public LayeredTextControl? body;
    public ButtonController? exitButton;
    public SceneObject? positiveButton1Rect;
    public ButtonController? positiveButton1;
    public Image? goldImage1;
    public SceneObject? positiveButton2Rect;
    public ButtonController? positiveButton2;
    public Image? goldImage2;
    public SceneObject? negativeButtonRect;
    public ButtonController? negativeButton;
    public LayeredTextControl? buttonMiddleText;

    private bool _isClosing;
    /// <summary>
    /// Set by a press on a button that has an action; it keeps Shutdown from also calling onExit.
    /// </summary>
    private bool _hasInteracted;
    /// <summary>
    /// Buttons placed so far in this showing: 0 while the first is being placed, 1 for the second.
    /// It picks the positive slot and the gold icon.
    /// </summary>
    private int _btnCount;
    private bool _showCurrency;
    /// <summary>
    /// The object's name before any config renamed it, kept across reuses so that Initialize can
    /// put it back.
    /// </summary>
    private string? _templateName;
    private Control? _customContent;
    /// <summary>
    /// RemoveListener needs the very delegate that was added, and each press is a new lambda, so
    /// the pairs are kept here for Shutdown. Without them a reused slot would still run the buttons
    /// of earlier showings.
    /// </summary>
    private readonly List<(ButtonController slot, Action press)> _presses = new();

    /// <summary>
    /// Null once Shutdown has cleared the data, or if the data is of another type; readers have to
    /// allow for that.
    /// </summary>
    public Config? config => data as Config;

    public bool isClosing => _isClosing;

    // ---- entry points

    // Each opens on the screens of the given context (the root's when none is given), made with it.
    public static AlertPopupControl Show(Config config, bool quickOkCancel = false, bool keepCurrent = false, ScreenContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        context ??= ScreenContext.Root;
        // A template known to the context's screens wins; otherwise it is looked up by path, which
        // must then be registered, as the result is used without a null check.
        var template = context.Screens.Template<AlertPopupControl>()
            ?? Control.TemplateOf<AlertPopupControl>(Templates.Find(TemplatePath)!);
        var popup = Clone(template, context, usePool: true);
        popup.data = config;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, keepCurrent);
        // Done after AddWindow, on the layer the popup now sits in. The lock lasts until Shutdown
        // lifts it.
        if (config.modal && context.Screens.Windows?.popup is { } layer)
            layer.disableClose = true;
        if (quickOkCancel)
        {
            // Sets the positive rows directly from the config. The second shows only for a
            // Positive button2 with an action; with the Negative button2 of a yes/no box it stays
            // off, which matters because both rows occupy the same place.
            popup.positiveButton1Rect?.SetActive(true);
            popup.positiveButton2Rect?.SetActive(config.button2 is { mode: Button.Mode.Positive, action: not null });
        }
        return popup;
    }

    public static AlertPopupControl QuickOk(string? title, string? body, string? buttonText = null, Action? onOk = null,
        Action? onExit = null, bool showCurrency = false, bool modal = false, bool keepCurrent = false, ScreenContext? context = null)
    {
        // Resolved here as well as in Show because the default label is looked up in this
        // context's texts, and the popup must open in the same one.
        context ??= ScreenContext.Root;
        var config = Quick(title, onExit, showCurrency, modal);
        // Without a close button, OK is the popup's own way out. If onOk is null, pressing it
        // still closes the popup and onExit runs; if onOk is set, it runs instead of onExit.
        config.showExit = false;
        config.body = body;
        config.button1 = new Button
        {
            mode = Button.Mode.Positive,
            text = string.IsNullOrEmpty(buttonText) ? context.Texts.Text("ok") : buttonText,
            action = onOk,
        };
        return Show(config, true, keepCurrent, context);
    }

    public static AlertPopupControl QuickYesNo(string? title, string? body, Action? onYes = null, Action? onNo = null,
        Action? onExit = null, bool showCurrency = false, bool modal = false, bool keepCurrent = false, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        var config = Quick(title, onExit, showCurrency, modal);
        config.body = body;
        config.button1 = new Button { mode = Button.Mode.Positive, text = context.Texts.Text("confirm_yes"), action = onYes };
        config.button2 = new Button { mode = Button.Mode.Negative, text = context.Texts.Text("confirm_no"), action = onNo };
        return Show(config, true, keepCurrent, context);
    }

    public static AlertPopupControl QuickOkCancel(string? title, string? body, string? buttonText = null,
        Action? onOk = null, Action? onCancel = null, Action? onExit = null, bool showCurrency = false,
        bool modal = false, bool keepCurrent = false, bool showTextInRed = false, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        var config = Quick(title, onExit, showCurrency, modal);
        config.body = body;
        config.button1 = new Button
        {
            mode = Button.Mode.Positive,
            text = string.IsNullOrEmpty(buttonText) ? context.Texts.Text("ok") : buttonText,
            textColor = showTextInRed ? Color.Red : Color.White,
            action = onOk,
        };
        config.button2 = new Button { mode = Button.Mode.Negative, text = context.Texts.Text("cancel"), action = onCancel };
        return Show(config, true, keepCurrent, context);
    }

    /// <summary>
    /// The common base of the quick boxes. The title is formatted only here, so a Config passed
    /// straight to Show displays its title as given.
    /// </summary>
    private static Config Quick(string? title, Action? onExit, bool showCurrency, bool modal) => new()
    {
        title = Utils.FormatTitle(title),
        showExit = true,
        closeOnAction = true,
        onExit = onExit,
        showCurrency = showCurrency,
        modal = modal,
    };

    // ---- life cycle

    protected override void Initialize()
    {
        base.Initialize();
        // The first run stores the name and later runs find it already set, so a config's name
        // from an earlier showing is not mistaken for the template's.
        _templateName ??= SceneObject.Name;
        SceneObject.Name = _templateName;
        exitButton?.onClick.AddListener(OnExit);
        foreach (var slot in new[] { positiveButton1, positiveButton2, negativeButton })
            if (slot != null)
                slot.interactable = true;
        positiveButton1Rect?.SetActive(false);
        positiveButton2Rect?.SetActive(false);
        negativeButtonRect?.SetActive(false);
        _btnCount = 0;
        _showCurrency = false;
        _isClosing = false;
        _hasInteracted = false;
    }

    protected override void OnUpdateUI()
    {
        var c = config;
        // Shutdown sets the data to null, so a refresh without a config has to be harmless.
        if (c == null)
            return;
        if (title != null)
            title.text = c.title ?? "";
        if (buttonMiddleText != null)
        {
            var middle = !string.IsNullOrEmpty(c.buttonMiddleText);
            buttonMiddleText.SceneObject.SetActive(middle);
            if (middle)
                buttonMiddleText.text = c.buttonMiddleText!;
        }
        if (context.Screens.HubOverlay is { } overlay && c.showCurrency)
        {
            // CurrencyMenu is a count shared with other users of the overlay, hence += and not an
            // assignment. The flag is set only when the count was really raised, so Shutdown takes
            // back exactly what was added even if the overlay was missing here.
            _showCurrency = true;
            overlay.CurrencyMenu += 1;
        }
        if (!string.IsNullOrEmpty(c.body) && body != null)
        {
            body.text = c.body!;
            // Written for every locale, zero included, so that a popup reused after a change of
            // language does not keep the wider spacing.
            var spacing = context.Texts.Locale is "zh" or "ja" ? 12f : 0f;
            foreach (var layer in body.textLayers)
                layer.LineSpacing = spacing;
        }
        InitButton(c.button1);
        InitButton(c.button2);
        exitButton?.SceneObject.SetActive(c.showExit);
        if (c.prefab != null && content != null)
        {
            // Cloned outside the pool and owned by this popup, which is why Shutdown destroys it
            // rather than handing it back.
            var custom = Clone(c.prefab, usePool: false);
            custom.data = c.prefabData;
            custom.SetParent(content);
            _customContent = custom;
        }
        if (!string.IsNullOrEmpty(c.name))
            SceneObject.Name = c.name!;
    }

    private void InitButton(Button? btn)
    {
        if (btn == null)
            return;
        ButtonController? slot;
        switch (btn.mode)
        {
            case Button.Mode.Positive:
            case Button.Mode.Gold:
                // Positive and Gold share the two positive slots by order: the first button gets
                // slot 1, a later one slot 2. Negative has a single slot, whatever its position.
                slot = _btnCount == 0 ? positiveButton1 : positiveButton2;
                break;
            case Button.Mode.Negative:
                slot = negativeButton;
                break;
            default:
                return;
        }
        var gold = _btnCount == 0 ? goldImage1 : goldImage2;
        gold?.SceneObject.SetActive(btn.mode == Button.Mode.Gold);
        if (btn.mode == Button.Mode.Negative)
            negativeButtonRect?.SetActive(true);
        else if (btn.mode == Button.Mode.Positive)
        {
            positiveButton1Rect?.SetActive(_btnCount == 0);
            positiveButton2Rect?.SetActive(_btnCount > 1);
        }
        _btnCount++;
        // The button has been counted by now, so a slot missing from the template does not shift
        // the place of the next one.
        if (slot == null)
            return;
        slot.text = btn.text;
        if (slot.buttonLayerdText is { } label && btn.textColor != Color.Black)
            label.topColor = btn.textColor;
        slot.title = btn.title;
        // Initialize sets the slots to true, so here the button's own flag decides; a slot already
        // disabled is not enabled again.
        slot.interactable = slot.interactable && btn.interactable;
        Action press = () => OnButton(btn);
        slot.onClick.AddListener(press);
        _presses.Add((slot, press));
        if (!string.IsNullOrEmpty(btn.name))
            slot.SceneObject.Name = btn.name!;
    }

    private void OnButton(Button btn)
    {
        // Must come before OnExit: closing can lead to Shutdown, which would otherwise call onExit
        // on top of the button's action.
        if (btn.action != null)
            _hasInteracted = true;
        if (config?.closeOnAction == true)
            OnExit();
        // Runs after the close, so a popup opened by the action is not the one OnExit takes off
        // the top of the layer. The action comes from the captured button, since the config may be
        // gone by then.
        btn.action?.Invoke();
    }

    /// <summary>The close button and the closing buttons: the popup on top of the popup layer closes.</summary>
    public void OnExit()
    {
        // Set before the window is removed so that Update stops calling the config's callbacks
        // while the popup is on its way out. It stays true until the next Initialize.
        _isClosing = true;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    protected override void Update()
    {
        var c = config;
        if (c == null || _isClosing)
            return;
        c.update?.Invoke();
        c.updateObj?.Invoke(this);
    }

    protected override void Shutdown()
    {
        exitButton?.SceneObject.SetActive(true);
        // The lock sits on the layer and would outlive a modal popup, so it is lifted at each
        // shutdown, modal or not.
        if (context.Screens.Windows?.popup is { } layer)
            layer.disableClose = false;
        // Read before the data is cleared below; onExit would be lost otherwise.
        var c = config;
        if (!_hasInteracted)
            c?.onExit?.Invoke();
        foreach (var (slot, press) in _presses)
            slot.onClick.RemoveListener(press);
        _presses.Clear();
        exitButton?.onClick.RemoveListener(OnExit);
        if (_showCurrency && context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu -= 1;
        _showCurrency = false;
        if (_customContent != null)
        {
            Destroy(_customContent);
            _customContent = null;
        }
        // A pooled popup shows its next record from scratch.
        isSilentUpdate = true;
        data = null;
        base.Shutdown();
    }

    // ---- template

    // A 640 x 400 panel: the title on a band, the body, the custom content area, the button rows and a close
    // button in the corner; a popup's zoom in and out.
    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.alertPopupControl))]
    private static void Build(SceneObject root)
    {
        root.Name = "AlertPopup";
        root.RectTransform!.SizeDelta = new Vector2(640, 400);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<AlertPopupControl>();
        var band = UiKit.Band(root.Transform, "TitleBand", top: true, 76);
        UiKit.Panel(band, Palette.PanelDark);
        popup.title = UiKit.Layered(UiKit.Inset(band.Transform, "Title", 8), "", 34, Palette.Gold);
        var bodyObj = UiKit.Centered(root.Transform, "Body", UiKit.Center, new Vector2(0, 30),
            new Vector2(580, 170));
        popup.body = UiKit.Layered(bodyObj, "", 26, Palette.Text);
        foreach (var layer in popup.body.textLayers)
            layer.WordWrap = true;
        // Covers almost the same area as the body (y from -70 to 110 against -55 to 115), so a
        // config with both a body and a prefab draws them over each other.
        popup.content = UiKit.Centered(root.Transform, "Content", UiKit.Center, new Vector2(0, 20),
            new Vector2(580, 180)).RectTransform;
        var middle = UiKit.Centered(root.Transform, "ButtonMiddleText", UiKit.Bottom, new Vector2(0, 104),
            new Vector2(560, 30));
        popup.buttonMiddleText = UiKit.Layered(middle, "", 22, Palette.DimText);
        (popup.positiveButton1Rect, popup.positiveButton1, popup.goldImage1) = Row(root.Transform, "PositiveButton1", 150, Palette.Play);
        (popup.positiveButton2Rect, popup.positiveButton2, popup.goldImage2) = Row(root.Transform, "PositiveButton2", -150, Palette.Play);
        (popup.negativeButtonRect, popup.negativeButton, _) = Row(root.Transform, "NegativeButton", -150, Palette.Danger);
        popup.exitButton = UiKit.CloseButton(root.Transform);
    }

    /// <summary>
    /// Builds one button row near the bottom edge. At 260 wide, rows at x 150 and -150 span 20 to
    /// 280 and -280 to -20, leaving a gap of 40 within the 640 panel. The second positive row and
    /// the negative row share -150, so only one of them should be visible at a time.
    /// </summary>
    private static (SceneObject row, ButtonController button, Image gold) Row(Transform parent, string name, float x, Color color)
    {
        var row = UiKit.Centered(parent, name + "Rect", UiKit.Bottom, new Vector2(x, 56),
            new Vector2(260, 72));
        var button = UiKit.Button(row.Transform, name, UiKit.Center, Vector2.Zero,
            new Vector2(250, 68), color, "", 28);
        var gold = UiKit.Icon(UiKit.Centered(button.SceneObject.Transform, "GoldImage", UiKit.Left,
            new Vector2(30, 0), new Vector2(36, 36)), HubArt.Gem);
        // Hidden until InitButton turns it on for a Gold button.
        gold.SceneObject.SetActive(false);
        return (row, button, gold);
    }
}
