using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The hub window's template: the backdrop with its glow, the content area between the overlay bar and the tab bar,
// the tab bar, the VIP frame and the developer buttons; the templates of the tab screens, found when first shown.
public partial class HubControl
{
    /// <summary>The overlay bar's height at the top of the screen, and the tab bar's at the bottom.</summary>
    public const float OVERLAY_HEIGHT = 84;
    public const float TAB_BAR_HEIGHT = 112;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        UiKit.Fill(rt);
        var hub = root.AddComponent<HubControl>();
        var backgroundObj = UiKit.Fill(root.Transform, "Background");
        var background = UiKit.Flat(backgroundObj, Palette.Backdrop);
        background.RaycastTarget = false;
        var glow = UiKit.Band(backgroundObj.Transform, "Glow", top: true, 420);
        var glowImage = UiKit.Flat(glow, Palette.Glow);
        glowImage.Sprite = HubArt.FadeDown;
        glowImage.RaycastTarget = false;
        hub.background = background;
        hub.normalBg = new Material(BuiltInShaders.UiDefault, "HubBackground");
        hub.vipBg = new Material(BuiltInShaders.UiDefault, "HubBackgroundVip") { Color = new Color(1f, 0.9f, 0.7f) };
        background.Material = hub.normalBg;

        var content = UiKit.Fill(root.Transform, "HubContent");
        content.RectTransform!.OffsetMin = new Vector2(0, TAB_BAR_HEIGHT);
        content.RectTransform.OffsetMax = new Vector2(0, -OVERLAY_HEIGHT);
        hub.hubContent = content.RectTransform;

        hub.navigation = HubNavigationControl.Build(root.Transform);

        var border = UiKit.Inset(root.Transform, "VipBorder", 2);
        var frame = UiKit.Flat(border, new Color(1f, 0.8f, 0.26f, 0.35f));
        frame.Sprite = HubArt.Tile("vipframe", new Color(1f, 0.8f, 0.26f, 0.6f));
        frame.Mode = ImageMode.Sliced;
        frame.FillCenter = false;
        frame.RaycastTarget = false;
        hub.vipBorder = frame;
        border.SetActive(false);

        hub.cheatButton = UiKit.Button(root.Transform, "CheatButton", UiKit.Left, new Vector2(60, 60), new Vector2(100, 44), Palette.Danger, "Cheats", 18);
        hub.skipTutorialButton = UiKit.Button(root.Transform, "SkipTutorialButton", UiKit.Left, new Vector2(60, 0), new Vector2(100, 44), Palette.Danger, "Skip", 18);
        var catcher = UiKit.Fill(root.Transform, "ClickCatcher").AddComponent<ClickCatcher>();
        catcher.Enabled = false;
        hub.clickCatcher = catcher;
    }

    private static T TabTemplate<T>(ref T? template, string name) where T : Control =>
        template ??= Control.TemplateOf<T>(Templates.Find(HubTabHostControl.TAB_FOLDER + name + ".prefab")!);
}
