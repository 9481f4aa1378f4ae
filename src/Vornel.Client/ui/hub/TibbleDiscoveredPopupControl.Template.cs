/*
 * Builds the object trees of two popups in code, and holds the whole of the second one, the 2v2
 * notice. Each Build, marked with its template path and a UIGlobalReferences member, adds the
 * control to the root and hands it the widgets it later works on. Texts start empty there, because
 * OnUpdateUI fills them in.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

public partial class TibbleDiscoveredPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/TibbleDiscoveredPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.tibbleDiscoveredPopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(480, 340);
        UiKit.Panel(root, Palette.PanelDark);
        var view = root.AddComponent<TibbleDiscoveredPopupControl>();
        var screen = UiKit.Centered(root.Transform, "Video", UiKit.Top, new Vector2(0, -130), new Vector2(440, 240));
        UiKit.Flat(screen, Palette.Backdrop);
        var waiting = UiKit.Fill(screen.Transform, "Waiting");
        UiKit.Icon(UiKit.Centered(waiting.Transform, "Icon", UiKit.Center, Vector2.Zero, new Vector2(64, 64)), HubArt.Disc, Palette.DimText);
        // The control shows this over the video area until the player reports its first frame,
        // then hides it.
        view.waitingPicture = waiting;
        view.descriptionText = UiKit.Layered(UiKit.Centered(root.Transform, "Description", UiKit.Bottom, new Vector2(0, 44), new Vector2(440, 70)),
            "", 18, Palette.Text);
    }
}

/// <summary>A one-button notice that the 2v2 mode is not open to the player yet.</summary>
public partial class UnavailablePopupControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/UnavailablePopupControl.prefab";

    public LayeredTextControl? message;
    public LayeredTextControl? buttonText;
    public ButtonController? button;
    public ButtonController? bgButton;

    protected override void Initialize()
    {
        base.Initialize();
        // Both the button and the background close the notice, through the same handler.
        bindings.Click(button, OnClose);
        bindings.Click(bgButton, OnClose);
        OnUpdateUI();
    }

    protected override void OnUpdateUI()
    {
        // The text's "{0}" is replaced by rich-text markup for an inline sprite; a text without
        // the placeholder is shown unchanged.
        if (message != null)
            message.text = context.Texts.Text("m2v2_requirement").Replace("{0}", "<size=92><sprite=37></size>", StringComparison.Ordinal);
        if (buttonText != null)
            buttonText.text = context.Texts.Text("ok");
    }

    /// <summary>
    /// Removes the window by its layer, not by instance, so the notice has to be shown on the Popup
    /// layer.
    /// </summary>
    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.unavailablePopupControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var popup = root.AddComponent<UnavailablePopupControl>();
        var veil = UiKit.Fill(root.Transform, "Background");
        // Nearly transparent, yet a raycast target over the full area, so a press beside the panel
        // reaches bgButton and closes the notice.
        UiKit.Flat(veil, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        veil.AddComponent<Engine.UI.Button>();
        popup.bgButton = veil.AddComponent<ButtonController>();
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(560, 300));
        // Takes presses that land on the panel itself, which would otherwise fall through to the
        // closing veil behind it.
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        popup.message = UiKit.Layered(UiKit.Centered(panel.Transform, "Message", UiKit.Top, new Vector2(0, -90), new Vector2(500, 120)), "", 22, Palette.Text);
        popup.button = UiKit.Button(panel.Transform, "Ok", UiKit.Bottom, new Vector2(0, 56), new Vector2(220, 64), Palette.Play, "");
        popup.buttonText = popup.button.buttonLayerdText;
    }
}
