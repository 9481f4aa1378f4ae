/*
 * Builds the two daily reward prefabs in code: the calendar window and the tile that is cloned for
 * each day. The calendar's Build stores the row and a tile template on the control; when the popup
 * initialises, it clones that template, parents each clone to the row and calls Place to position
 * it. The tile's Build stacks alternative backgrounds, labels and bottom bands in the same spots,
 * and the tile's OnUpdateUI later switches on the ones that fit the day. Texts start empty for the
 * same reason: the controls fill them at run time.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The calendar: a row of day tiles under the title and its line, the claim button below. A tile shows its day's
// label, its reward's picture and amount, and a check once claimed, today's mark or today's countdown.
public partial class DailyRewardPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/DailyRewardPopupControl.prefab";

    /// <summary>
    /// Shared by the tile's own size, the spacing in Place and the row's width, so a change here
    /// moves all three together.
    /// </summary>
    public static readonly Vector2 DaySize = new(138, 210);

    // Tiles side by side, the row centred in the content.
    private static void Place(DailyRewardDayPopupControl day, int i, int count)
    {
        var rt = day.SceneObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = UiKit.Center;
        // The pitch is 138 + 12 = 150, counted from the middle of the row. With 7 tiles, tile 0
        // lands at (0 - 3) * 150 = -450 and tile 6 at 450; with 4, the first lands at -1.5 * 150 =
        // -225. Dividing by 2f keeps that half step for even counts.
        rt.AnchoredPosition = new Vector2((i - (count - 1) / 2f) * (DaySize.X + 12), 0);
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.dailyRewardPopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<DailyRewardPopupControl>();
        p.title = CompetitiveKit.Window(root, new Vector2(1140, 540), Palette.PopupBack, out _);
        p.exitButton = UiKit.CloseButton(root.Transform);
        p.exitButton.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-40, -35);
        p.description = UiKit.Text(UiKit.Centered(root.Transform, "Description", UiKit.Top, new Vector2(0, -104), new Vector2(1000, 40)), "", 23,
            Palette.Text);
        // Wide enough for seven tiles and their six gaps: 7 * 138 + 6 * 12 = 1038, inside the 1140
        // window. Place centres on the real count, so fewer tiles still sit in the middle.
        var row = UiKit.Centered(root.Transform, "Days", UiKit.Center, new Vector2(0, 10), new Vector2(7 * DaySize.X + 6 * 12, DaySize.Y));
        p.dayContent = row.Transform;
        p.dayTemplate = Control.TemplateOf<DailyRewardDayPopupControl>(Templates.Find(DailyRewardDayPopupControl.TemplatePath)!);
        (p.claimButton, p.claimButtonText) = CompetitiveKit.PressButton(root.Transform, "ClaimButton", UiKit.Bottom, new Vector2(0, 64),
            new Vector2(300, 84), Palette.Play, "", 30);
        CompetitiveKit.GreyedWhenOff(p.claimButton);
    }
}

public partial class DailyRewardDayPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/DailyRewardDayPopupControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = DailyRewardPopupControl.DaySize;
        var d = root.AddComponent<DailyRewardDayPopupControl>();
        // Today's tile stands out on the bright frame behind both backgrounds.
        UiKit.Panel(root, Palette.Gold);
        var inner = UiKit.Inset(root.Transform, "Today", 5);
        UiKit.Panel(inner, Palette.Shade(Palette.Gold, 0.35f));
        // Both backgrounds cover the whole tile, gold frame included. Hiding both is what reveals
        // today's frame, so they must stay after the frame and its inset in the build order.
        d.backgroundHigh = UiKit.Inset(root.Transform, "BackgroundHigh", 0);
        UiKit.Panel(d.backgroundHigh, Palette.Panel);
        d.backgroundLow = UiKit.Inset(root.Transform, "BackgroundLow", 0);
        UiKit.Panel(d.backgroundLow, Palette.PanelDark);
        // The three day labels share one position and differ in colour. OnUpdateUI leaves exactly
        // one of them active, otherwise they would overprint.
        d.dayTextLow = Label(root, "DayTextLow", -24, 22, Palette.DimText);
        d.dayTextHigh = Label(root, "DayTextHigh", -24, 22, Color.White);
        d.dayTextYellow = Label(root, "DayTextYellow", -24, 22, Palette.Gold);
        d.rewardImage = CompetitiveKit.Picture(root.Transform, "RewardImage", UiKit.Center, new Vector2(0, 12), new Vector2(72, 72), HubArt.Coin);
        // Only kept here; OnUpdateUI puts it on the picture once the day is past and takes it off
        // again for other days.
        d.rewardDarkened = new Material(BuiltInShaders.UiGrey, "DailyRewardClaimed");
        d.rewardCountLow = Label(root, "RewardCountLow", -146, 24, Palette.DimText);
        d.rewardCountHigh = Label(root, "RewardCountHigh", -146, 24, Color.White);
        d.checkmark = CompetitiveKit.Picture(root.Transform, "Checkmark", UiKit.Center, new Vector2(30, -20), new Vector2(56, 56), HomeArt.Check);
        d.checkmark.Color = Palette.Play;
        // This band and the today band below occupy the same strip at the bottom. OnUpdateUI hides
        // both first and then shows at most one.
        d.currentDayTimerContent = UiKit.Band(root.Transform, "TimerContent", top: false, 40);
        UiKit.Panel(d.currentDayTimerContent, Palette.Groove.WithAlpha(0.8f));
        d.currentDayTimer = UiKit.Label(UiKit.Fill(d.currentDayTimerContent.Transform, "Timer"), "", 19, Palette.Gold);
        d.currentDayContent = UiKit.Band(root.Transform, "TodayContent", top: false, 40);
        UiKit.Panel(d.currentDayContent, Palette.Play);
        d.currentDayToday = UiKit.Label(UiKit.Fill(d.currentDayContent.Transform, "Today"), "", 20, Color.White);
    }

    private static LayeredTextControl Label(SceneObject root, string name, float y, float size, Color color) =>
        CompetitiveKit.Line(root.Transform, name, UiKit.Top, new Vector2(0, y), new Vector2(130, 34), size, color);
}
