/*
 * Builds the objects of the season rewards popup and of one ladder row. Each Build method adds its
 * control to the root and stores the parts in that control's fields, which the other half of the
 * partial class fills with text, colours and visibility in OnUpdateUI. The popup finds the row's
 * template by path and gives it to its list, so the two layouts meet in
 * SeasonRewardItemControl.Size and TemplatePath. Both draw the same SeasonBox sprite.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The season rewards popup: the current reward's box on the left with its name, range and the season's
// countdown; the ladder of the levels on the right, the next level on top.
partial class SeasonRewardsControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/SeasonRewardsControl.prefab";

    /// <summary>
    /// Fields left unset here stay null, and the control then skips them. The labels wait for
    /// OnUpdateUI, while the captions "?" and "i" of the two info buttons are fixed here.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.seasonRewardsControl))]
    private static void Build(SceneObject root)
    {
        var s = root.AddComponent<SeasonRewardsControl>();
        s.seasonRewardsTitle = CompetitiveKit.Window(root, new Vector2(1060, 620), Palette.Panel, out _);
        s.closeButton = UiKit.CloseButton(root.Transform);
        var t = root.Transform;
        // The left panel is 400 wide and the ladder 540, together 940 of the window's 1060, so
        // widening either one eats into the remaining 120.
        var left = UiKit.Centered(t, "Current", UiKit.Left, new Vector2(230, -30), new Vector2(400, 500));
        UiKit.Panel(left, Palette.PanelDark);
        s.seasonTitle = CompetitiveKit.Line(left.Transform, "SeasonTitle", UiKit.Top, new Vector2(0, -28), new Vector2(380, 32), 22, Palette.DimText);
        s.currentRewardTitle = CompetitiveKit.Line(left.Transform, "CurrentRewardTitle", UiKit.Top, new Vector2(0, -66), new Vector2(380, 36), 28, Color.White);
        var box = UiKit.Centered(left.Transform, "CurrentRewardBkg", UiKit.Center, new Vector2(0, 20), new Vector2(220, 200));
        // Only a starting colour: OnUpdateUI repaints it, with _noRewardColor while the tokens are
        // below the first level.
        s.currentRewardBkg = UiKit.Panel(box, _hasRewardColor);
        s.currentRewardImg = UiKit.Icon(UiKit.Inset(box.Transform, "CurrentRewardImg", 24), SeasonBox);
        // Created once with the popup but not applied here. OnUpdateUI puts it on the box image
        // while no reward is reached and takes it off again afterwards.
        s.desaturate = new Material(BuiltInShaders.UiGrey, "NoSeasonReward");
        s.currentRewardBoxLevel = UiKit.Layered(UiKit.Centered(box.Transform, "BoxLevel", UiKit.Center, new Vector2(0, -6), new Vector2(80, 60)), "", 44, Color.White);
        s.rewardName = CompetitiveKit.Line(left.Transform, "RewardName", UiKit.Bottom, new Vector2(0, 140), new Vector2(380, 34), 26, Palette.Gold);
        s.rewardPointsRange = CompetitiveKit.Line(left.Transform, "RewardPointsRange", UiKit.Bottom, new Vector2(0, 106), new Vector2(380, 28), 22, Color.White);
        s.seasonEndsText = CompetitiveKit.Line(left.Transform, "SeasonEndsText", UiKit.Bottom, new Vector2(0, 70), new Vector2(380, 28), 20, Palette.DimText);
        s.rewardInfoButton = UiKit.Button(left.Transform, "RewardInfoButton", UiKit.Bottom, new Vector2(-90, 28), new Vector2(160, 44), Palette.WidgetButton, "?", 26);
        (s.seasonInfoButton, _) = CompetitiveKit.PressButton(left.Transform, "SeasonInfoButton", UiKit.Bottom, new Vector2(90, 28), new Vector2(160, 44), Palette.WidgetButton, "i", 26);

        // At level 8 or 9 the ladder has ten rows of 88, which is 880 in height against the
        // panel's 500, so the rows go into a list view instead of being placed directly.
        var panel = UiKit.Centered(t, "Ladder", UiKit.Right, new Vector2(-290, -30), new Vector2(540, 500));
        UiKit.Panel(panel, Palette.PanelDark);
        var view = UiKit.Inset(panel.Transform, "View", 8);
        view.AddComponent<InputOnlyGraphic>();
        var list = UiKit.VerticalList(view, SeasonRewardItemControl.Size, new Vector2(0, 6), 1);
        // The height comes from the same Size that the row's own Build uses, so list and rows
        // agree when Size changes.
        list.customHeight = SeasonRewardItemControl.Size.Y;
        // The row template must already be findable under its path when this popup is built; the
        // exclamation mark only silences the compiler and checks nothing.
        list.itemTemplate = Control.TemplateOf<SeasonRewardItemControl>(Templates.Find(SeasonRewardItemControl.TemplatePath)!);
        // Kept so that Initialize and Shutdown can switch the list on and off and OnUpdateUI can
        // swap in the rows.
        s.rewardsListView = list;
    }

    /// <summary>The season's reward box, drawn.</summary>
    public static Sprite SeasonBox => UiSprites.Painted("competitive:season_box", "season_box", 96, static c =>
    {
        // The order of the fills matters: the dark body first, then the lighter lid, and the
        // narrow gold strip last so that it runs across both.
        c.Fill(SpritePainter.RoundBox(0, -0.2f, 0.85f, 0.6f, 0.1f), new Color(0.36f, 0.16f, 0.55f));
        c.Fill(SpritePainter.RoundBox(0, 0.45f, 0.92f, 0.2f, 0.08f), new Color(0.66f, 0.38f, 0.95f));
        c.Fill(SpritePainter.RoundBox(0, 0.05f, 0.14f, 0.85f, 0.04f), new Color(1f, 0.8f, 0.26f));
    });
}

partial class SeasonRewardItemControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/SeasonRewardItemControl.prefab";
    /// <summary>
    /// Shared by the row's root and by the popup's list, for both its item size and its custom
    /// height. The texts and side contents below are placed by hand to fit it.
    /// </summary>
    public static readonly Vector2 Size = new(520, 88);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // Needs a root that already has a RectTransform.
        root.RectTransform!.SizeDelta = Size;
        var row = root.AddComponent<SeasonRewardItemControl>();
        // White is a neutral start; OnUpdateUI then sets white for passed rows and the reward
        // colours for the current and next ones.
        row.background = UiKit.Panel(root, Color.White);
        // Both backgrounds are the same sprite, so with this template the kinds of row differ by
        // colour and not by shape.
        row.currentRewardBkg = UiSprites.RoundedPanel;
        row.passedBkg = UiSprites.RoundedPanel;
        var t = root.Transform;
        var img = UiKit.Centered(t, "RewardImg", UiKit.Left, new Vector2(52, 0), new Vector2(70, 70));
        row.rewardImg = UiKit.Icon(img, SeasonRewardsControl.SeasonBox);
        row.rewardBoxLevel = UiKit.Layered(UiKit.Fill(img.Transform, "RewardBoxLevel"), "", 26, Color.White);
        var texts = UiKit.Centered(t, "TextLayoutGroup", UiKit.Left, new Vector2(250, 0), new Vector2(300, 80));
        // Kept because OnUpdateUI moves the whole text group down by 20 on passed rows.
        row.textLayoutGroup = texts.RectTransform;
        row.rewardLevelText = CompetitiveKit.Line(texts.Transform, "RewardLevelText", UiKit.Top, new Vector2(0, -16), new Vector2(300, 28), 22, Color.White, TextAlignment.MiddleLeft);
        row.points = CompetitiveKit.Line(texts.Transform, "Points", UiKit.Top, new Vector2(0, -46), new Vector2(300, 28), 22, Palette.DarkText, TextAlignment.MiddleLeft);
        row.noRewardText = CompetitiveKit.Line(texts.Transform, "NoRewardText", UiKit.Bottom, new Vector2(0, 10), new Vector2(300, 24), 18, Palette.DarkText, TextAlignment.MiddleLeft);
        var side = UiKit.Centered(t, "CurrentOrNextContent", UiKit.Right, new Vector2(-70, 0), new Vector2(120, 70));
        row.currentOrNextContent = side;
        row.currentOrNextText = CompetitiveKit.Line(side.Transform, "CurrentOrNextText", UiKit.Top, new Vector2(0, -14), new Vector2(120, 26), 20, Color.White);
        // Visible only on the current row, where its value comes from
        // SeasonRewardItemControl.Fill.
        row.currentRewardSlider = UiKit.Bar(side.Transform, "CurrentRewardSlider", UiKit.Bottom, new Vector2(0, 16), new Vector2(110, 16), Palette.BarBack, Palette.Go);
        // Drawn with the star picture. OnUpdateUI shows it on the current row only, and there only
        // above level 0.
        row.arrow = CompetitiveKit.Picture(t, "Arrow", UiKit.Left, new Vector2(-12, 0), new Vector2(30, 30), HubArt.Star);
        // Takes the same spot as CurrentOrNextContent. The two never show together, since
        // OnUpdateUI activates one or the other by the row's type.
        var passed = UiKit.Centered(t, "PassedContent", UiKit.Right, new Vector2(-70, 0), new Vector2(120, 50));
        row.passedContent = passed;
        row.passedText = CompetitiveKit.Line(passed.Transform, "PassedText", UiKit.Center, Vector2.Zero, new Vector2(120, 30), 20, Palette.DarkText);
    }
}
