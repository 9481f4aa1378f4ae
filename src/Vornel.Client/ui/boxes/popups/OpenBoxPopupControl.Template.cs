/*
 * Builds the prefab of the popup for opening a box and hands its pieces to OpenBoxPopupControl's
 * fields. The left half holds the picture and four rows for the amounts by rarity; the right half
 * holds the time left with a progress bar and a cost, and beneath them the buttons. Two button
 * blocks share that lower place, one for the ordinary actions and one for the video, and the video
 * block starts hidden. Apart from the X on the close button, the labels placed here start empty.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class OpenBoxPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/OpenBoxPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.openBoxPopupControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<OpenBoxPopupControl>();
        c.title = CompetitiveKit.Window(root, new Vector2(760, 500), Palette.PopupBack, out _);
        c.closeButton = BoxPopupTemplates.Close(root.Transform);
        var t = root.Transform;

        // Left: the picture and the contents; right: the time left and the ways to open.
        c.boxImage = BoxPopupTemplates.Picture(t, "BoxImage", UiKit.TopLeft, new Vector2(190, -180), 190);
        (c.commonContent, c.commonTitle, c.commonAmount) = BoxPopupTemplates.Row(t, "Common", -300, Palette.Common);
        (c.legendaryContent, c.legendaryTitle, c.legendaryAmount) = BoxPopupTemplates.Row(t, "Legendary", -340, Palette.Legendary);
        (c.epicContent, c.epicTitle, c.epicAmount) = BoxPopupTemplates.Row(t, "Epic", -380, Palette.Epic);
        (c.rareContent, c.rareTitle, c.rareAmount) = BoxPopupTemplates.Row(t, "Rare", -420, Palette.Rare);
        // Row places its result on the window's centre line, so the four are moved into the left
        // column here with their heights kept. In a window 760 wide, x -190 from the centre equals
        // 190 from the left edge, right under the picture.
        foreach (var row in new[] { c.commonContent, c.legendaryContent, c.epicContent, c.rareContent })
            row.RectTransform!.AnchoredPosition = new Vector2(-190, row.RectTransform.AnchoredPosition.Y);

        var right = UiKit.Centered(t, "Timer", UiKit.Center, new Vector2(170, 60), new Vector2(360, 170));
        c.openText = UiKit.Layered(UiKit.Centered(right.Transform, "Opens", UiKit.Top, new Vector2(0, -20), new Vector2(340, 34)), "", 24, Palette.DimText);
        c.upgradeTimer = UiKit.Layered(UiKit.Centered(right.Transform, "Time", UiKit.Top, new Vector2(0, -62), new Vector2(340, 44)), "", 36, Palette.Text);
        c.progressSlider = UiKit.Bar(right.Transform, "Progress", UiKit.Top, new Vector2(0, -110), new Vector2(320, 26), Palette.BarBack, Palette.BarFill);
        c.upgradeCostText = BoxPopupTemplates.Rich(UiKit.Centered(right.Transform, "Cost", UiKit.Top, new Vector2(0, -150), new Vector2(300, 34)), 26,
            Color.White);

        // Spans 45 to 215 above the bottom edge; the timer block ends 225 above it in this 500
        // high window, which leaves a gap of 10.
        var normal = UiKit.Centered(t, "NormalButtons", UiKit.Bottom, new Vector2(170, 130), new Vector2(360, 170));
        c.normalButtonsContent = normal;
        (c.acknowledgeButton, c.acknowledgeText) = CompetitiveKit.PressButton(normal.Transform, "OpenNow", UiKit.Top, new Vector2(0, -40),
            new Vector2(300, 66), Palette.Play, "", 28);
        (c.skipPackButton, c.skipPackText) = CompetitiveKit.PressButton(normal.Transform, "SkipPack", UiKit.Top, new Vector2(0, -116),
            new Vector2(300, 56), Palette.HudButton, "", 24);

        // Same place and size as the normal block, so the two must not be visible at the same
        // time.
        var video = UiKit.Centered(t, "WatchVideo", UiKit.Bottom, new Vector2(170, 130), new Vector2(360, 170));
        c.watchVideoContent = video;
        video.SetActive(false);
        c.watchVideoTopText = UiKit.Layered(UiKit.Centered(video.Transform, "Top", UiKit.Top, new Vector2(0, -14), new Vector2(340, 30)), "", 24, Palette.Gold);
        c.watchVideoDesc = UiKit.Layered(UiKit.Centered(video.Transform, "Desc", UiKit.Top, new Vector2(0, -46), new Vector2(340, 28)), "", 20, Palette.DimText);
        (c.watchVideoButton, c.watchVideoButtonText) = CompetitiveKit.PressButton(video.Transform, "Watch", UiKit.Top, new Vector2(0, -110),
            new Vector2(300, 66), Palette.Accent, "", 24);
    }
}
