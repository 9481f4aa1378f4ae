/*
 * Builds the object trees of the perk screens in code and stores the created parts in the fields
 * that the control classes read. Each build method is tied by its attribute to a template path,
 * and other code refers to the template by that path. The templates nest: the honor bar leads to
 * the perks screen, which holds an embedded honor bar, a list of perk entries, and the templates
 * of the tooltip and the details popup. Several sizes and positions depend on each other across
 * these methods, above all the list width, the entry width and the column test at x 0.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The honor bar of the tab, the perks screen with its own honor bar, one perk's entry, its tooltip and the bonuses popup.

partial class AllianceHonorControl
{
    public const string TemplatePath = FOLDER + "AllianceHonorControl.prefab";
    /// <summary>
    /// A second path for the same layout, used for the honor bar inside the perks screen.
    /// </summary>
    public const string EmbeddedPath = FOLDER + "AllianceHonorEmbeddedControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root) => Build(root, embedded: false);

    /// <summary>
    /// Shared by both honor bar templates; the flag is stored on the control and decides whether
    /// the bar gets a perks template.
    /// </summary>
    private static void Build(SceneObject root, bool embedded)
    {
        root.RectTransform!.SizeDelta = new Vector2(440, 66);
        var honor = root.AddComponent<AllianceHonorControl>();
        honor.embedded = embedded;
        UiKit.Panel(root, Palette.Panel.WithAlpha(0.9f));
        var t = root.Transform;
        Picture(t, "HonorIcon", UiKit.Left, new Vector2(40, 0), new Vector2(54, 54), HubArt.TabIcon(HubControl.Tab.Alliance));
        honor.honorTitle = Text(t, "HonorTitle", UiKit.TopLeft, new Vector2(160, -18), new Vector2(170, 28), 20, Palette.Gold, TextAlignment.MiddleLeft);
        honor.honorCount = Text(t, "HonorCount", UiKit.TopLeft, new Vector2(260, -18), new Vector2(100, 28), 18, Color.White, TextAlignment.MiddleRight);
        honor.honorSlider = UiKit.Bar(t, "HonorBar", UiKit.BottomLeft, new Vector2(210, 20), new Vector2(270, 22), Palette.Groove, Palette.Gold);
        honor.perksButton = Button(t, "PerksButton", UiKit.Right, new Vector2(-62, 0), new Vector2(104, 56), Palette.WidgetButton, "", 21);
        // The button's own label doubles as the text field, so it starts empty here and needs no
        // second text object.
        honor.perksButtonText = honor.perksButton.buttonLayerdText;
        honor.alertIcon = UiKit.Centered(honor.perksButton.SceneObject.Transform, "AlertIcon", UiKit.TopRight, new Vector2(-4, -4), new Vector2(26, 26));
        UiKit.Icon(honor.alertIcon, HubArt.Alert);
        // The perks screen contains the embedded bar. If that bar asked for the perks template as
        // well, the two templates would refer to each other in a circle.
        if (!embedded)
            honor.perksTemplate = Template<AlliancePerksControl>(AlliancePerksControl.TemplatePath);
    }

    [UiTemplate(EmbeddedPath)]
    private static void BuildEmbedded(SceneObject root) => Build(root, embedded: true);
}

partial class AlliancePerksControl
{
    public const string TemplatePath = FOLDER + "AlliancePerksControl.prefab";

    public static readonly Vector2 NoticeSize = new(380, 96);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var perks = root.AddComponent<AlliancePerksControl>();
        (perks.title, perks.closeButton) = Window(root, new Vector2(1140, 600));
        var t = root.Transform;
        var bar = Template<AllianceHonorControl>(AllianceHonorControl.EmbeddedPath);
        // The embedded bar becomes a child of the screen while the template is being built, so it
        // is already part of the finished template.
        perks.allianceHonorControl = Control.Instantiate(bar, t);
        var rt = perks.allianceHonorControl.rectTransform;
        // Both anchors go to the top center, so the offset below is measured from the window's top
        // edge and the bar keeps its own size.
        rt.AnchorMin = rt.AnchorMax = UiKit.Top;
        rt.AnchoredPosition = new Vector2(0, -125);
        perks.infoButton = Button(t, "InfoButton", UiKit.TopRight, new Vector2(-110, -125), new Vector2(150, 56), Palette.WidgetButton, "", 22);
        perks.infoButtonText = perks.infoButton.buttonLayerdText;
        // The first column sits at x 0: the entries tell their column by it.
        perks.perksListView = List(t, "PerksList", new Vector2(20, 16), new Vector2(-20, -176), AllianceHonorPerkControl.Size,
            AllianceHonorPerkControl.TemplatePath, typeof(AllianceHonorPerkControl), perRow: 2, spacing: 0);
        // Only the rows get a gap. The columns must stay at 0, because the list is 1140 - 20 - 20
        // = 1100 wide, exactly two entries of 550.
        perks.perksListView.spacing = new Vector2(0, 4);
        perks.allPerksUnlockedText = Text(t, "AllPerksUnlockedText", UiKit.Center, new Vector2(0, -60), new Vector2(700, 60), 26, Palette.DimText);

        // The pivot near the lower right corner is the point that lands on the position given to
        // the notice, so the box lies mostly above it and to its left.
        var notice = UiKit.At(t, "CantContributeNotice", UiKit.Center, Vector2.Zero, NoticeSize, new Vector2(0.88f, 0.09f));
        perks.cantContribueNotice = notice.RectTransform;
        var bg = UiKit.Fill(notice.Transform, "Background");
        perks.cantContributeBg = UiKit.Icon(bg, AllianceArt.Callout(Palette.Shade(Palette.Danger, 0.8f)));
        // The callout must stretch to the notice's size instead of keeping the proportions of its
        // picture.
        perks.cantContributeBg.PreserveAspect = false;
        // Content is a sibling of the background, so the background can be changed on its own
        // without touching the text.
        var content = UiKit.Fill(notice.Transform, "Content");
        perks.cantContribueNoticeContent = content.RectTransform;
        // The text box is derived from NoticeSize: 380 - 40 = 340 wide and 96 - 36 = 60 high,
        // raised by 8. It follows when the notice is resized.
        perks.noticeText = Text(content.Transform, "NoticeText", UiKit.Center, new Vector2(0, 8), new Vector2(NoticeSize.X - 40, NoticeSize.Y - 36), 20,
            Color.White, wrap: true);

        // Created after the list and the notice, so tooltips placed in it draw above both.
        var tips = UiKit.Fill(t, "PerkTooltipContent");
        perks.perkTooltipContent = tips.RectTransform;
        perks.perkTooltipTemplate = Template<AlliancePerkTooltipControl>(AlliancePerkTooltipControl.TemplatePath);
        perks.detailsTemplate = Template<AlliancePerksDetailsControl>(AlliancePerksDetailsControl.TemplatePath);
    }
}

partial class AllianceHonorPerkControl
{
    public const string TemplatePath = FOLDER + "AllianceHonorPerkControl.prefab";

    /// <summary>
    /// Also handed to the perks list as its cell size. A wider entry needs a wider window, or two
    /// no longer fit in a row.
    /// </summary>
    public static readonly Vector2 Size = new(550, 134);

    /// <summary>
    /// The top shade is lighter than the bottom one in both pairs, which gives the two-part button
    /// its raised look.
    /// </summary>
    internal static readonly Color GreenTop = Palette.Rgb(96, 206, 84), GreenBottom = Palette.Rgb(52, 142, 48);
    internal static readonly Color GrayTop = Palette.Rgb(128, 132, 140), GrayBottom = Palette.Rgb(84, 88, 96);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var item = root.AddComponent<AllianceHonorPerkControl>();
        // The gap between the columns is the entries' own margin.
        var back = UiKit.Inset(root.Transform, "Back", 5);
        // The visible panel is inset by 5 on each side, so neighboring columns show a gap of 10
        // although their cells touch.
        UiKit.Panel(back, Row);
        var t = back.Transform;
        item.perkImage = Picture(t, "PerkImage", UiKit.Left, new Vector2(58, 0), new Vector2(88, 88));
        item.infoButton = UiKit.IconButton(t, "InfoButton", UiKit.TopLeft, new Vector2(22, -22), 34, HubArt.Disc, Palette.WidgetButton);
        UiKit.Label(UiKit.Fill(item.infoButton.SceneObject.Transform, "I"), "i", 22, Color.White);
        item.perkTitle = Text(t, "PerkTitle", UiKit.TopLeft, new Vector2(235, -30), new Vector2(240, 32), 22, Palette.Gold, TextAlignment.MiddleLeft);
        item.perkSlider = UiKit.Bar(t, "PerkSlider", UiKit.BottomLeft, new Vector2(235, 40), new Vector2(240, 24), Palette.Groove, Palette.Gold);
        // Has the same position and size as the slider and is created after it, so the progress
        // text lies on top of the bar.
        item.perkProgressCount = Text(t, "PerkProgressCount", UiKit.BottomLeft, new Vector2(235, 40), new Vector2(240, 24), 16, Color.White);

        item.honorGreenTop = AllianceArt.Face("green_top", GreenTop);
        item.honorGreenBot = AllianceArt.Face("green_bottom", GreenBottom);
        item.honorGrayTop = AllianceArt.Face("gray_top", GrayTop);
        item.honorGrayBot = AllianceArt.Face("gray_bottom", GrayBottom);
        // These two tint the cost text, not the button: white on the green face, light gray on the
        // gray one.
        item.green = Color.White;
        item.gray = Palette.Rgb(214, 216, 222);
        (item.investHonorButton, item.honorTopImg, item.honorBotImg, item.investHonorCost) = Invest(t, "InvestHonorButton", new Vector2(-72, -26));
        // The cost label is its own first layer here, so Face recolors the very text that
        // HonorCost writes.
        item.honorFirstLayer = item.investHonorCost;
        // Sits midway between the buttons. They are 42 high with centers 26 below and above the
        // middle, honor below and gold above, which leaves 10 between them.
        item.orText = Text(t, "OrText", UiKit.Right, new Vector2(-72, 0), new Vector2(120, 22), 15, Palette.DimText);
        (item.investGoldButton, item.goldTopImg, item.goldBotImg, item.investGoldCost) = Invest(t, "InvestGoldButton", new Vector2(-72, 26));
        item.goldFirstLayer = item.investGoldCost;

        // The same offset as the honor button, so a notice shown from the first column points at
        // the button that was tapped.
        item.rightNoticePos = Anchor(t, "RightNoticePos", UiKit.Right, new Vector2(-72, -26));
        // For the second column the notice is placed near the entry's left edge and opens back
        // towards the first column.
        item.leftNoticePos = Anchor(t, "LeftNoticePos", UiKit.Left, new Vector2(40, -26));
        // The tooltip anchors sit on the entry's bottom corners, raised by 20: the right one for
        // the first column, the left one for the second.
        item.rightTooltipRect = Anchor(t, "RightTooltipRect", UiKit.BottomRight, new Vector2(0, 20));
        item.leftTooltipRect = Anchor(t, "LeftTooltipRect", UiKit.BottomLeft, new Vector2(0, 20));
    }

    /// <summary>
    /// A marker of zero size that draws nothing; only its position matters to whoever places a
    /// notice or tooltip there.
    /// </summary>
    private static RectTransform Anchor(Transform parent, string name, Vector2 anchor, Vector2 position) =>
        UiKit.Centered(parent, name, anchor, position, Vector2.Zero).RectTransform!;

    // A two-part face: the bottom is the button's image, the top a lighter band over its upper part.
    private static (ButtonController button, Image top, Image bottom, LayeredTextControl cost) Invest(Transform parent, string name, Vector2 position)
    {
        // The button is created white because its color comes from the sprites that Face assigns
        // later.
        var button = Button(parent, name, UiKit.Right, position, new Vector2(126, 42), Color.White, "", 20);
        var bottom = button.mainImage!;
        // Hangs from the top edge by its upper center. In the 126 by 42 button the 122 by 26 band
        // leaves 2 at the top and at each side, and 14 of the bottom part showing.
        var topObj = UiKit.At(button.SceneObject.Transform, "Top", UiKit.Top, new Vector2(0, -2), new Vector2(122, 26), new Vector2(0.5f, 1));
        var top = topObj.AddComponent<Image>();
        top.Mode = ImageMode.Sliced;
        // The band covers much of the button, so it must not catch the taps meant for it.
        top.RaycastTarget = false;
        // The label draws over the face.
        button.buttonLayerdText!.SceneObject.Transform.SetAsLastSibling();
        return (button, top, bottom, button.buttonLayerdText);
    }
}

partial class AlliancePerkTooltipControl
{
    public const string TemplatePath = FOLDER + "AlliancePerkTooltipControl.prefab";

    public static readonly Vector2 Size = new(440, 236);

    /// <summary>The most emblems a badge perk shows.</summary>
    public const int BADGES = 4;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.SizeDelta = Size;
        // Only a starting value: OnUpdateUI sets the pivot again according to the side the tooltip
        // points to.
        rt.Pivot = Vector2.Zero;
        var tip = root.AddComponent<AlliancePerkTooltipControl>();
        // Background and content are separate siblings, because OnUpdateUI mirrors the background
        // and would otherwise flip the texts too.
        var bg = UiKit.Fill(root.Transform, "Background");
        tip.background = UiKit.Icon(bg, AllianceArt.Callout(Palette.PanelDark));
        tip.background.PreserveAspect = false;
        var content = UiKit.Fill(root.Transform, "Content");
        tip.content = content.RectTransform;
        var t = content.Transform;
        tip.perkName = Text(t, "PerkName", UiKit.Top, new Vector2(0, -30), new Vector2(400, 32), 24, Palette.Gold);
        tip.perkDesc = Text(t, "PerkDesc", UiKit.Top, new Vector2(0, -74), new Vector2(400, 50), 18, Color.White, wrap: true);
        // The two value columns are 190 wide and centered 105 to either side of the middle, which
        // leaves a gap of 20 between them.
        tip.currentValueTitle = Text(t, "CurrentValueTitle", UiKit.Top, new Vector2(-105, -122), new Vector2(190, 26), 17, Palette.DimText);
        tip.currentValue = Text(t, "CurrentValue", UiKit.Top, new Vector2(-105, -154), new Vector2(190, 34), 28, Color.White);
        tip.nextValueTitle = Text(t, "NextValueTitle", UiKit.Top, new Vector2(105, -122), new Vector2(190, 26), 17, Palette.DimText);
        tip.nextValue = Text(t, "NextValue", UiKit.Top, new Vector2(105, -154), new Vector2(190, 34), 28, Palette.Play);
        tip.badgeImgs = new Image[BADGES];
        // Centers the row whatever the number of emblems. With 4 the offsets are -1.5, -0.5, 0.5
        // and 1.5 times 84, so x is -126, -42, 42 and 126, with 12 between the 72 wide pictures.
        // They overlap the value texts, which are blank for badge perks.
        for (var i = 0; i < BADGES; i++)
            tip.badgeImgs[i] = Picture(t, "BadgeImg" + i, UiKit.Top, new Vector2((i - (BADGES - 1) / 2f) * 84, -146), new Vector2(72, 72));
    }
}

partial class AlliancePerksDetailsControl
{
    public const string TemplatePath = FOLDER + "AlliancePerksDetailsControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AlliancePerksDetailsControl>();
        UiKit.Fill(root.RectTransform!);
        // Fills the root and is created before the panel, so it lies behind it and receives the
        // presses that land outside.
        var catcher = UiKit.Fill(root.Transform, "HonorClickCatcher");
        popup.honorClickCatcher = catcher.AddComponent<ClickCatcher>();
        popup.honorClickCatcher.RaycastTarget = true;
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Center, new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2), new Vector2(900, 560));
        // The panel has to catch presses itself; otherwise a press on it would fall through to the
        // catcher and close the popup.
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var p = panel.Transform;
        var band = UiKit.Band(p, "TitleBand", top: true, 64);
        UiKit.Panel(band, Palette.PanelDark);
        popup.honorTitle = Text(band.Transform, "HonorTitle", UiKit.Center, Vector2.Zero, new Vector2(700, 50), 30, Palette.Gold);
        popup.closeHonorButton = UiKit.CloseButton(p);

        // The running height that Row and Three share and lower by 38 per call, so the order of
        // the calls below is the order on screen. Twelve rows end with a center at -510 and a
        // lower edge at -527 in a panel 560 high; a thirteenth would reach -565 and stick out.
        var y = -92f;
        (LayeredTextControl title, LayeredTextControl value) Row(string name)
        {
            // The title spans -410 to 30 and the value 30 to 400, so the two boxes meet without
            // overlapping.
            var title = Text(p, name + "Title", UiKit.Top, new Vector2(-190, y), new Vector2(440, 34), 20, Palette.DimText, TextAlignment.MiddleLeft);
            var value = Text(p, name + "Value", UiKit.Top, new Vector2(215, y), new Vector2(370, 34), 21, Color.White, TextAlignment.MiddleRight);
            y -= 38;
            return (title, value);
        }
        // One title with three figures in the colors of common, rare and epic. Callers take the
        // array apart in that same order.
        LayeredTextControl[] Three(string name, out LayeredTextControl title)
        {
            title = Text(p, name + "Title", UiKit.Top, new Vector2(-190, y), new Vector2(440, 34), 20, Palette.DimText, TextAlignment.MiddleLeft);
            var colors = new[] { Palette.Common, Palette.Rare, Palette.Epic };
            var values = new LayeredTextControl[3];
            // The centers are 110, 215 and 320, so the middle figure lines up with the value
            // column of the plain rows.
            for (var i = 0; i < 3; i++)
                values[i] = Text(p, name + "Value" + i, UiKit.Top, new Vector2(110 + i * 105, y), new Vector2(100, 34), 21, colors[i]);
            y -= 38;
            return values;
        }
        (popup.maxHonorTitle, popup.maxHonorValue) = Row("MaxHonor");
        (popup.honorBonusTitle, popup.honorBonusValue) = Row("HonorBonus");
        (popup.vicGoldBonusTitle, popup.vicGoldBonusValue) = Row("VicGoldBonus");
        var donation = Three("GoldBonusDonation", out var donationTitle);
        popup.goldBonusDonationTitle = donationTitle;
        (popup.goldBonusCommonValue, popup.goldBonusRareValue, popup.goldBonusEpicValue) = (donation[0], donation[1], donation[2]);
        var request = Three("MaxRequest", out var requestTitle);
        popup.maxRequestTitle = requestTitle;
        (popup.maxCommonRequestValue, popup.maxRareRequestValue, popup.maxEpicRequestValue) = (request[0], request[1], request[2]);
        (popup.reqCooldownTitle, popup.reqCooldownValue) = Row("ReqCooldown");
        (popup.maxMemTitle, popup.maxMemValue) = Row("MaxMem");
        (popup.maxOffTitle, popup.maxOffValue) = Row("MaxOff");
        (popup.freeGoldTitle, popup.freeGoldValue) = Row("FreeGold");
        (popup.freeStackTitle, popup.freeStackValue) = Row("FreeStack");
        (popup.sbBonusTitle, popup.sbBonusValue) = Row("SbBonus");
        (popup.sbStackTitle, popup.sbStackValue) = Row("SbStack");
    }
}
