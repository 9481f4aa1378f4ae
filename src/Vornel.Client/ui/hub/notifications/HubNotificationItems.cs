using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>One notification on the bar: an icon in its colour, a title and a line of detail.</summary>
public abstract class HubNotificationItem : ObjectControl
{
    public Image? icon;
    public LayeredTextControl? title;
    public LayeredTextControl? detail;

    protected static string Text(string key, string fallback) => Game.Texts?.GetText(key) ?? fallback;

    protected static string Card(string? uid) => uid != null && Game.Data?.cards?.GetValueOrDefault(uid) is { } card ? card.name : uid ?? "";

    protected void Show(string head, string line)
    {
        if (title != null)
            title.text = head;
        if (detail != null)
            detail.text = line;
    }

    protected static void Build<T>(SceneObject root, Color colour) where T : HubNotificationItem, new()
    {
        UiKit.Fill(root.RectTransform!);
        var item = root.AddComponent<T>();
        item.icon = UiKit.Icon(UiKit.At(root.Transform, "Icon", UiKit.Left, new Vector2(10, 0), new Vector2(60, 60), new Vector2(0, 0.5f)),
            HubArt.Disc, colour);
        item.title = UiKit.Layered(UiKit.At(root.Transform, "Title", UiKit.TopLeft, new Vector2(84, -8), new Vector2(420, 34), new Vector2(0, 1)),
            "", 24, Palette.Gold, TextAlignment.MiddleLeft);
        item.detail = UiKit.Layered(UiKit.At(root.Transform, "Detail", UiKit.BottomLeft, new Vector2(84, 8), new Vector2(420, 30), new Vector2(0, 0)),
            "", 19, Palette.Text, TextAlignment.MiddleLeft);
    }
}

/// <summary>Alliance members filled the player's card request.</summary>
public class AllianceRequestNotificationControl : HubNotificationItem
{
    public const string TemplatePath = "UI/Prefabs/Hub/AllianceRequestNotificationControl.prefab";

    public sealed class Data
    {
        public string? uid;
        public long qty;
        public string? user;
        public bool reqCompleted;
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceRequestNotificationControl))]
    private static void Template(SceneObject root) => Build<AllianceRequestNotificationControl>(root, Palette.Blue);

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        Show(Text(d.reqCompleted ? "request_completed" : "request_received", d.reqCompleted ? "Request completed" : "Cards received"),
            "+" + d.qty.ToString(CultureInfo.InvariantCulture) + " " + HubText.Escape(Card(d.uid)) + " · " + HubText.Escape(d.user));
    }
}

/// <summary>The daily reward was claimed.</summary>
public class DailyRewardNotificationControl : HubNotificationItem
{
    public const string TemplatePath = "UI/Prefabs/Hub/DailyRewardNotificationControl.prefab";

    public sealed class Data
    {
        public string? type;
        public long qty;
        public string? unitUid;
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.dailyRewardNotificationControl))]
    private static void Template(SceneObject root) => Build<DailyRewardNotificationControl>(root, Palette.Gold);

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        var what = d.unitUid != null ? Card(d.unitUid) : Text(d.type ?? "", d.type ?? "");
        Show(Text("daily_reward", "Daily reward"), "+" + d.qty.ToString(CultureInfo.InvariantCulture) + " " + HubText.Escape(what));
    }
}

/// <summary>An achievement was completed.</summary>
public class AchievementNotificationControl : HubNotificationItem
{
    public const string TemplatePath = "UI/Prefabs/Hub/AchievementNotificationControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.achievementNotificationControl))]
    private static void Template(SceneObject root) => Build<AchievementNotificationControl>(root, Palette.Play);

    protected override void OnUpdateUI()
    {
        if (data is AchievementData achievement)
            Show(Text("achievement_completed", "Achievement completed"), Text((achievement.uid ?? "") + "_name", achievement.uid ?? ""));
    }
}
