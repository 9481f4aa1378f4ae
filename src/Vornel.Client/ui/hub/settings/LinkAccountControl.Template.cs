/*
 * Builds the account link popup in code: one panel with a shared title and close button, and four
 * screens laid over the same area. Build stores each screen and the parts that change in the
 * control's fields; LinkAccountControl.Initialize then fills most captions, binds the clicks and
 * leaves only the main screen active. From there the click handlers and the server's answers
 * switch screens, so a new screen must also be hidden in Initialize.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// One panel, four screens in its middle: the two choices, this device's code, the code to type, the confirmation.
public partial class LinkAccountControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/LinkAccountControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.linkAccountControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(680, 480);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var c = root.AddComponent<LinkAccountControl>();
        var t = root.Transform;
        c.title = UiKit.Layered(UiKit.Centered(t, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(600, 52)), "", 32, Palette.Gold);
        c.exitButton = UiKit.CloseButton(t);

        var main = Screen(t, "Main");
        c.mainScreen = main;
        c.mainDescription = Line(main.Transform, "Description", 60, 90, 21);
        c.linkCodeScreenButton = UiKit.Button(main.Transform, "GetCode", UiKit.Center, new Vector2(-150, -80), new Vector2(270, 70), Palette.TabIdle, "", 22);
        // The caption is kept in a field of its own because Initialize writes the text through it,
        // not through the button.
        c.linkCodeScreenButtonText = c.linkCodeScreenButton.buttonLayerdText;
        c.linkToScreenButton = UiKit.Button(main.Transform, "LinkTo", UiKit.Center, new Vector2(150, -80), new Vector2(270, 70), Palette.Play, "", 22);
        c.linkToScreenButtonText = c.linkToScreenButton.buttonLayerdText;

        var code = Screen(t, "Code");
        c.linkCodeScreen = code;
        c.linkCodeDescription = Line(code.Transform, "Description", 80, 80, 20);
        var codeBox = UiKit.Centered(code.Transform, "CodeBox", UiKit.Center, new Vector2(0, -40), new Vector2(360, 80));
        UiKit.Panel(codeBox, Palette.PanelDark);
        // Stays empty until the server answers: OnGetLinkCodeEvent writes either the code or the
        // error text here.
        c.codeText = UiKit.Layered(codeBox, "", 40, Palette.Gold);

        var to = Screen(t, "LinkTo");
        c.linkToScreen = to;
        c.linkToDescription = Line(to.Transform, "Description", 100, 60, 20);
        c.generateCodeDesc = Line(to.Transform, "Generate", 40, 50, 16);
        var field = UiKit.Centered(to.Transform, "Input", UiKit.Center, new Vector2(0, -30), new Vector2(380, 60));
        UiKit.Panel(field, Palette.PanelDark).RaycastTarget = true;
        var label = UiKit.Label(UiKit.Inset(field.Transform, "Text", 12), "", 28, Color.White, TextAlignment.MiddleCenter);
        c.codeInputField = field.AddComponent<TextInput>();
        c.codeInputField.TextComponent = label;
        // Caps the entry at 16 characters; OnTryLink sends what the field holds, in upper case.
        c.codeInputField.CharacterLimit = 16;
        c.linkToErrorMsg = Line(to.Transform, "Error", -80, 36, 18);
        // Set after Line, which gives every line the normal text colour. The error spans -62 to
        // -98, between the field's lower edge at -60 and the button's upper edge at -108.
        c.linkToErrorMsg.topColor = Palette.Danger;
        c.linkButton = UiKit.Button(to.Transform, "Link", UiKit.Center, new Vector2(0, -140), new Vector2(240, 64), Palette.Play, "");
        c.linkButtonText = c.linkButton.buttonLayerdText;

        var confirm = Screen(t, "Confirm");
        c.confirmScreen = confirm;
        c.confirmText = Line(confirm.Transform, "Text", 70, 80, 21);
        c.linkToUsername = UiKit.Layered(UiKit.Centered(confirm.Transform, "Name", UiKit.Center, new Vector2(0, -20), new Vector2(560, 50)), "", 30, Palette.Gold);
        c.confirmLinkButton = UiKit.Button(confirm.Transform, "Confirm", UiKit.Center, new Vector2(0, -120), new Vector2(240, 64), Palette.Play, "");
        c.confirmLinkButtonText = c.confirmLinkButton.buttonLayerdText;
    }

    /// <summary>
    /// Makes one screen's container, left active. In the 680 by 480 panel it measures 640 by 380,
    /// and its centre lies 30 under the panel's, since 80 is kept free at the top but 20 at the
    /// bottom.
    /// </summary>
    private static SceneObject Screen(Transform t, string name)
    {
        var screen = UiKit.Inset(t, name, 20);
        screen.RectTransform!.OffsetMax = new Vector2(-20, -80);
        return screen;
    }

    private static LayeredTextControl Line(Transform parent, string name, float y, float height, float size) =>
        UiKit.Layered(UiKit.Centered(parent, name, UiKit.Center, new Vector2(0, y), new Vector2(600, height)), "", size, Palette.Text);
}
