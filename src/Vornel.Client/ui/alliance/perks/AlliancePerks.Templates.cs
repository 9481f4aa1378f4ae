using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.AllianceKit;

namespace Vornel;

// The honor bar of the tab, the perks screen with its own honor bar, and one perk's entry.

partial class AllianceHonorControl
{
    public const string TemplatePath = FOLDER + "AllianceHonorControl.prefab";
    public const string EmbeddedPath = FOLDER + "AllianceHonorEmbeddedControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root) => Build(root, embedded: false);

    private static void Build(SceneObject root, bool embedded)
    {
        root.RectTransform!.SizeDelta = new Vector2(440, 90);
        var honor = root.AddComponent<AllianceHonorControl>();
        honor.embedded = embedded;
        UiKit.Panel(root, Palette.Panel.WithAlpha(0.9f));
        var t = root.Transform;
        Picture(t, "HonorIcon", UiKit.Left, new Vector2(40, 0), new Vector2(54, 54), HubArt.TabIcon(HubControl.Tab.Alliance));
        honor.honorTitle = Text(t, "HonorTitle", UiKit.TopLeft, new Vector2(160, -22), new Vector2(170, 28), 20, Palette.Gold, TextAlignment.MiddleLeft);
        honor.honorCount = Text(t, "HonorCount", UiKit.TopLeft, new Vector2(260, -22), new Vector2(100, 28), 18, Color.White, TextAlignment.MiddleRight);
        honor.honorBar = UiKit.Bar(t, "HonorBar", UiKit.BottomLeft, new Vector2(210, 26), new Vector2(270, 22), Palette.Groove, Palette.Gold);
        honor.perksButton = Button(t, "PerksButton", UiKit.Right, new Vector2(-62, 0), new Vector2(104, 56), Palette.WidgetButton, "", 21);
        honor.perksButtonText = honor.perksButton.buttonLayerdText;
        honor.alertIcon = UiKit.Centered(honor.perksButton.SceneObject.Transform, "AlertIcon", UiKit.TopRight, new Vector2(-4, -4), new Vector2(26, 26));
        UiKit.Icon(honor.alertIcon, HubArt.Alert);
        if (!embedded)
            honor.perksTemplate = Template<AlliancePerksControl>(AlliancePerksControl.TemplatePath);
    }

    [UiTemplate(EmbeddedPath)]
    private static void BuildEmbedded(SceneObject root) => Build(root, embedded: true);
}

partial class AlliancePerksControl
{
    public const string TemplatePath = FOLDER + "AlliancePerksControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var perks = root.AddComponent<AlliancePerksControl>();
        (perks.title, perks.closeButton) = Window(root, new Vector2(1140, 600));
        var t = root.Transform;
        var bar = Template<AllianceHonorControl>(AllianceHonorControl.EmbeddedPath);
        perks.honorBar = Control.Instantiate(bar, t);
        var rt = perks.honorBar.rectTransform;
        rt.AnchorMin = rt.AnchorMax = UiKit.Top;
        rt.AnchoredPosition = new Vector2(0, -125);
        perks.perksListView = List(t, "PerksList", new Vector2(20, 20), new Vector2(-20, -180), AlliancePerkItemControl.Size,
            AlliancePerkItemControl.TemplatePath, typeof(AlliancePerkItemControl), perRow: 2, spacing: 10);
        perks.allPerksUnlockedText = Text(t, "AllPerksUnlockedText", UiKit.Center, new Vector2(0, -60), new Vector2(700, 60), 26, Palette.DimText);
        var notice = UiKit.Centered(t, "Notice", UiKit.Bottom, new Vector2(0, 60), new Vector2(600, 56));
        UiKit.Panel(notice, Palette.Shade(Palette.Danger, 0.7f));
        perks.noticeText = Text(notice.Transform, "NoticeText", UiKit.Center, Vector2.Zero, new Vector2(580, 50), 20, Color.White, wrap: true);
        perks.notice = notice;
    }
}

partial class AlliancePerkItemControl
{
    public const string TemplatePath = FOLDER + "AlliancePerkItemControl.prefab";

    public static readonly Vector2 Size = new(540, 110);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var item = root.AddComponent<AlliancePerkItemControl>();
        UiKit.Panel(root, Row);
        var t = root.Transform;
        item.perkIcon = Picture(t, "PerkIcon", UiKit.Left, new Vector2(52, 0), new Vector2(80, 80));
        item.perkName = Text(t, "PerkName", UiKit.TopLeft, new Vector2(230, -20), new Vector2(240, 30), 22, Palette.Gold, TextAlignment.MiddleLeft);
        item.bonusText = Text(t, "BonusText", UiKit.TopLeft, new Vector2(230, -48), new Vector2(240, 24), 16, Palette.DimText, TextAlignment.MiddleLeft);
        item.progressBar = UiKit.Bar(t, "ProgressBar", UiKit.BottomLeft, new Vector2(230, 24), new Vector2(240, 20), Palette.Groove, Palette.Gold);
        item.progressText = Text(t, "ProgressText", UiKit.BottomLeft, new Vector2(230, 24), new Vector2(240, 20), 15, Color.White);
        item.honorButton = Button(t, "HonorButton", UiKit.TopRight, new Vector2(-70, -30), new Vector2(118, 44), Palette.Shade(Palette.Gold, 0.8f), "", 19);
        item.honorButtonText = item.honorButton.buttonLayerdText;
        item.goldButton = Button(t, "GoldButton", UiKit.BottomRight, new Vector2(-70, 30), new Vector2(118, 44), Palette.Play, "", 19);
        item.goldButtonText = item.goldButton.buttonLayerdText;
        Picture(item.goldButton.SceneObject.Transform, "Coin", UiKit.Left, new Vector2(16, 0), new Vector2(26, 26), HubArt.Coin);
        Picture(item.honorButton.SceneObject.Transform, "Honor", UiKit.Left, new Vector2(16, 0), new Vector2(26, 26), HubArt.Star);
    }
}
