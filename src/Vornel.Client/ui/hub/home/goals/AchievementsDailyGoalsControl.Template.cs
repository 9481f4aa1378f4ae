/*
 * Builds the scene objects of the goals popup and of its rows in code and stores the parts in the
 * fields that the two controls work with. The popup's Build makes the window, the tabs and two
 * pages, and Page gives each page a list whose row template is looked up by the row's
 * TemplatePath. Most labels start empty, to be filled by the controls when they initialize or
 * draw. RowSize ties the two builders together, as the list and the row both take their size from
 * it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The goals popup: its title with an icon, two tab buttons, and under them the tab's list (the daily one with its
// countdown); each row an icon, a name over a description, a progress bar, the reward and the claim button.
public partial class AchievementsDailyGoalsControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/AchievementsDailyGoalsControl.prefab";

    /// <summary>
    /// The offsets in the row's Build are laid out for this width of 900, so a change here means
    /// moving the row's parts as well.
    /// </summary>
    public static readonly Vector2 RowSize = new(900, 96);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.achievementsDailyGoalsControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<AchievementsDailyGoalsControl>();
        p.title = CompetitiveKit.Window(root, new Vector2(980, 600), Palette.PopupBack, out _);
        p.topLeftIcon = CompetitiveKit.Picture(root.Transform, "TopLeftIcon", UiKit.TopLeft, new Vector2(50, -35), new Vector2(54, 54), HubArt.Star);
        p.closeButton = UiKit.CloseButton(root.Transform);
        p.closeButton.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-40, -35);

        var tabs = UiKit.Centered(root.Transform, "Toggles", UiKit.Top, new Vector2(0, -110), new Vector2(520, 56));
        var group = tabs.AddComponent<ButtonsToggleController>();
        var daily = UiKit.Button<ButtonToggleController>(tabs.Transform, "DailyToggle", UiKit.Center, new Vector2(-130, 0), new Vector2(250, 52),
            Palette.TabIdle, "", 24);
        var milestones = UiKit.Button<ButtonToggleController>(tabs.Transform, "AchievementToggle", UiKit.Center, new Vector2(130, 0),
            new Vector2(250, 52), Palette.TabIdle, "", 24);
        // The labels are kept apart from their buttons because Initialize writes the tab names
        // into them.
        p.dailyGoalsToggleText = daily.buttonLayerdText;
        p.achievementToggleText = milestones.buttonLayerdText;
        // The order matters: OnToggleChanged takes index 0 as the daily goals and 1 as the
        // achievements. The daily tab starts selected to agree with the OnToggleChanged(0) call in
        // Initialize.
        group.toggles = [daily, milestones];
        group.selected = daily;
        p.toggles = group;
        p.achievementTabAlertIcon = UiKit.Icon(UiKit.Centered(milestones.SceneObject.Transform, "Alert", UiKit.TopRight, new Vector2(-8, -6),
            new Vector2(30, 30)), HubArt.Alert);
        // Off until UpdateAchievements finds a tier that has reached its threshold.
        p.achievementTabAlertIcon.SceneObject.SetActive(false);

        // The bottom margin of 60 leaves a strip for the countdown, which hangs 30 below the
        // page's edge. The countdown is a child of the page, so it disappears with the tab; the
        // achievements have none and need a margin of only 24.
        p.dailyGoalsContent = Page(root.Transform, "DailyGoals", 60, out p.dailyGoalsListView);
        p.timerText = UiKit.Label(UiKit.Centered(p.dailyGoalsContent.Transform, "Timer", UiKit.Bottom, new Vector2(0, -30), new Vector2(600, 36)),
            "", 22, Palette.Gold);
        p.achievementsContent = Page(root.Transform, "Achievements", 24, out p.achievementsListView);
        p.googlePlayButton = UiKit.Button(root.Transform, "GooglePlayButton", UiKit.BottomLeft, new Vector2(110, 40), new Vector2(180, 50),
            Palette.HudButton, "", 20);
        // Initialize shows it again for a player signed in with an account.
        p.googlePlayButton.SceneObject.SetActive(false);
    }

    // A page under the tabs holding a clipped, scrolling list of rows.
    private static SceneObject Page(Transform window, string name, float bottom, out ListView? list)
    {
        var page = UiKit.Fill(window, name);
        // The offsets pull the page in from the window's edges: 30 at each side, the given margin
        // at the bottom and 150 at the top. In a window of 980 by 600 the daily page is 920 wide
        // and 600 - 150 - 60 = 390 high.
        page.RectTransform!.OffsetMin = new Vector2(30, bottom);
        page.RectTransform.OffsetMax = new Vector2(-30, -150);
        var panel = UiKit.Fill(page.Transform, "Panel");
        UiKit.Panel(panel, Palette.PanelDark);
        // An inset of 6 on each side leaves 920 - 12 = 908, just enough for a row of 900; a larger
        // inset would make the view narrower than its rows.
        var view = UiKit.Inset(panel.Transform, "View", 6);
        view.AddComponent<InputOnlyGraphic>();
        list = UiKit.VerticalList(view, RowSize, new Vector2(0, 4), 1);
        list.customHeight = RowSize.Y;
        // The row's template has to be available under its path when a page is built, as the
        // result is used without a null check.
        list.itemTemplate = Control.TemplateOf<AchievementDailyGoalControl>(Templates.Find(AchievementDailyGoalControl.TemplatePath)!);
        return page;
    }
}

public partial class AchievementDailyGoalControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/AchievementDailyGoalControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = AchievementsDailyGoalsControl.RowSize;
        var row = root.AddComponent<AchievementDailyGoalControl>();
        UiKit.Panel(root, Palette.Panel);
        // Built white and plain; OnUpdateUI then sets the colour by the row's index.
        row.background = UiKit.Panel(UiKit.Fill(root.Transform, "Background"), Color.White);
        row.greenLine1 = UiKit.Panel(UiKit.Band(root.Transform, "GreenLine1", top: true, 3), Palette.Play, rounded: false);
        row.greenLine2 = UiKit.Panel(UiKit.Band(root.Transform, "GreenLine2", top: false, 3), Palette.Play, rounded: false);
        row.achievementImg = CompetitiveKit.Picture(root.Transform, "Icon", UiKit.Left, new Vector2(52, 0), new Vector2(70, 70), HubArt.Star);
        // Left to right: icon, name over description, progress bar with its count, reward, claim button; none
        // over another.
        row.achievementName = CompetitiveKit.Line(root.Transform, "Name", UiKit.TopLeft, new Vector2(280, -26), new Vector2(340, 36), 25, Color.White,
            TextAlignment.MiddleLeft);
        row.titleCheckmark = CompetitiveKit.Picture(root.Transform, "TitleCheck", UiKit.TopLeft, new Vector2(94, -26), new Vector2(26, 26), HomeArt.Check);
        row.titleCheckmark.Color = Palette.Play;
        row.achievementDesc = CompetitiveKit.Line(root.Transform, "Desc", UiKit.BottomLeft, new Vector2(280, 28), new Vector2(340, 32), 19,
            Palette.DimText, TextAlignment.MiddleLeft);
        // Positions are the middles of the parts. The bar spans 460 to 620 of the row's 900 (450 +
        // 90, and 80 each way), between the description ending at 450 and the reward picture
        // starting at 633.
        row.progressSlider = UiKit.Bar(root.Transform, "Progress", UiKit.Center, new Vector2(90, 0), new Vector2(160, 22), Palette.Groove, Palette.Play);
        // A child of the bar, so hiding the bar hides the count with it.
        row.progressText = CompetitiveKit.Line(row.progressSlider.SceneObject.Transform, "ProgressText", UiKit.Center, Vector2.Zero,
            new Vector2(160, 24), 17, Color.White);
        row.rewardImage = CompetitiveKit.Picture(root.Transform, "RewardImage", UiKit.Right, new Vector2(-245, 0), new Vector2(44, 44), HubArt.Coin);
        row.rewardText = CompetitiveKit.Line(root.Transform, "RewardText", UiKit.Right, new Vector2(-178, 0), new Vector2(80, 36), 22, Palette.Gold,
            TextAlignment.MiddleLeft);
        // Lies across both the reward picture and its amount, so the row has to hide those two
        // when this shows.
        row.rewardClaimedCheckmark = CompetitiveKit.Picture(root.Transform, "ClaimedCheck", UiKit.Right, new Vector2(-215, 0), new Vector2(44, 44),
            HomeArt.Check);
        row.rewardClaimedCheckmark.Color = Palette.Play;
        (row.claimButton, row.claimButtonText) = CompetitiveKit.PressButton(root.Transform, "ClaimButton", UiKit.Right, new Vector2(-70, 0),
            new Vector2(120, 60), Palette.Play, "", 22);
        // Grey while there is nothing to claim yet.
        CompetitiveKit.GreyedWhenOff(row.claimButton);
    }
}
