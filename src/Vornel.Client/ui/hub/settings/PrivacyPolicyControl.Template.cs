/*
 * Builds the privacy popup's object tree under a root and stores its texts and buttons in fields
 * of the component it adds to that root. The labels start blank, because UpdateUI in the other
 * half fills them by key once the popup has a context. Show clones the template, then picks the
 * form with a refuse button or the one without.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

public partial class PrivacyPolicyControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/PrivacyPolicyControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.privacyPolicyControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 470);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var popup = root.AddComponent<PrivacyPolicyControl>();
        popup.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -42), new Vector2(600, 54)), "", 34, Palette.Gold);
        popup.text1 = UiKit.Layered(UiKit.Centered(root.Transform, "Text1", UiKit.Top, new Vector2(0, -120), new Vector2(580, 90)), "", 20, Palette.Text);
        popup.text2 = UiKit.Layered(UiKit.Centered(root.Transform, "Text2", UiKit.Top, new Vector2(0, -210), new Vector2(580, 80)), "", 18, Palette.DimText);
        popup.privacyButton = UiKit.Button(root.Transform, "Privacy", UiKit.Center, new Vector2(-145, -50), new Vector2(260, 48), Palette.TabIdle, "", 20);
        popup.termsButton = UiKit.Button(root.Transform, "Terms", UiKit.Center, new Vector2(145, -50), new Vector2(260, 48), Palette.TabIdle, "", 20);
        // The button sits in a holder of its own, so ShowRefuseButton hides it by switching the
        // holder off.
        var refuse = UiKit.Centered(root.Transform, "Refuse", UiKit.Bottom, new Vector2(-130, 56), new Vector2(220, 64));
        popup.refuseRect = refuse;
        popup.refuseButton = UiKit.Button(refuse.Transform, "RefuseButton", UiKit.Center, Vector2.Zero, new Vector2(220, 64), Palette.Danger, "");
        // The x of 130 equals ACCEPT_X, which ShowRefuseButton writes back; change both together.
        popup.acceptButton = UiKit.Button(root.Transform, "Accept", UiKit.Bottom, new Vector2(130, 56), new Vector2(220, 64), Palette.Play, "");
    }
}
