/*
 * Sends a typed code to the server and shows a refusal in the same popup. Initialize sets the
 * texts and binds the buttons, the field's selection and RedeemEvent. OnRedeem only sends; the
 * answer arrives separately in OnRedeemEvent, which either clears the popup layer or fills the
 * error line. Build leaves the captions empty, so they depend on Initialize.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The redeem code popup: sends the typed code; the server's "RedeemEvent" closes it (and the popups beneath)
/// or names the refusal, whose text is shown as typed, never as markup.
/// </summary>
public partial class RedeemCodeControl : Control
{
    public const int MAX_LENGTH = 32;

    public LayeredTextControl? title, message, errorMsg;
    public ButtonController? closeButton, redeemButton;
    public TextInput? inputField;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnClose);
        bindings.Click(redeemButton, OnRedeem);
        StoreKit.Set(title, StoreKit.Text(context.Texts, "redeem_code"));
        StoreKit.Set(message, StoreKit.Text(context.Texts, "enter_redeem_code", StoreKit.Text(context.Texts, "redeem_code_desc")));
        StoreKit.Set(redeemButton?.buttonLayerdText, StoreKit.Text(context.Texts, "redeem"));
        if (inputField is { } field)
        {
            // The hint is written as the field's real text, which is why selecting the field has
            // to empty it.
            field.Text = StoreKit.Text(context.Texts, "enter_code");
            // Held in a local so that adding and removing use the same delegate; a lambda written
            // out again for the removal would be a different one and would not match.
            Action<string> selected = _ => OnFieldSelected();
            bindings.Add(() => field.OnSelect.AddListener(selected), () => field.OnSelect.RemoveListener(selected));
        }
        bindings.Listen<RedeemEvent>(OnRedeemEvent);
        StoreKit.Set(errorMsg, "");
    }

    public void OnRedeem()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Requests.Send(new RedeemCode(inputField?.Text ?? ""));
    }

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, this);
    }

    /// <summary>
    /// Runs on each selection, so a code typed before the field is selected again is emptied too.
    /// </summary>
    public void OnFieldSelected()
    {
        if (inputField != null)
            inputField.Text = "";
    }

    public void OnRedeemEvent(RedeemEvent e)
    {
        StoreKit.Set(errorMsg, "");
        // A null or empty error means success. The windows are removed directly rather than
        // through OnClose, so this method does not play the return sound.
        if (string.IsNullOrEmpty(e.error))
        {
            context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
            return;
        }
        // The server's error completes the text key: an error of "used" looks up
        // "code_error_used".
        var key = "code_error_" + e.error;
        var text = context.Texts.Text(key);
        // Only the refusal text is escaped, and before it is inserted, so the surrounding
        // "redeem_error" text is not touched by the escaping.
        StoreKit.Set(errorMsg, StoreKit.Format(context.Texts, "redeem_error", StoreKit.Escaped(text)));
    }

    public const string TemplatePath = StoreKit.FOLDER + "RedeemCodeControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.redeemCodeControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RedeemCodeControl>();
        (popup.title, popup.closeButton) = StoreKit.Window(root, new Vector2(600, 360), Palette.PopupBack);
        popup.message = StoreKit.Line(root.Transform, "Message", UiKit.Top, new Vector2(0, -96), new Vector2(520, 32), 22, Palette.Text);
        var field = UiKit.Centered(root.Transform, "Code", UiKit.Center, new Vector2(0, 10), new Vector2(460, 60));
        UiKit.Panel(field, Palette.BarBack).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 12), "", 28, Color.White, TextAlignment.MiddleLeft);
        popup.inputField = field.AddComponent<TextInput>();
        popup.inputField.TextComponent = label;
        popup.inputField.CharacterLimit = MAX_LENGTH;
        popup.errorMsg = StoreKit.Line(root.Transform, "Error", UiKit.Center, new Vector2(0, -50), new Vector2(540, 30), 20, Palette.Danger);
        popup.redeemButton = UiKit.Button(root.Transform, "Redeem", UiKit.Bottom, new Vector2(0, 52), new Vector2(260, 64), Palette.Play, "", 26);
    }
}
