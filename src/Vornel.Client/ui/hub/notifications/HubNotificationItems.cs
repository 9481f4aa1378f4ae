/*
 * Holds the contents the notification bar can show, one class per kind of news. The shared base
 * builds an icon, a title and a detail line, and each Template method calls it and then adds its
 * own parts. The bar clones a template and sets its data; OnUpdateUI then checks the data's type,
 * does nothing if it does not match, and writes the two lines through Show. The daily reward also
 * waits for a card picture that arrives later through a callback.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>One notification on the bar: an icon in its colour, a title and a line of detail.</summary>
public abstract class HubNotificationItem : ObjectControl
{
    public Image? icon;
    public LayeredTextControl? title;
    public LayeredTextControl? detail;

    protected string Text(string key, string fallback) => context.Texts.Text(key, fallback);

    /// <summary>
    /// Resolves a uid to the card's name. An unknown uid is shown as it is, and a null one gives an
    /// empty string.
    /// </summary>
    protected string Card(string? uid) => uid != null && context.Player.Data?.cards?.GetValueOrDefault(uid) is { } card ? card.name : uid ?? "";

    /// <summary>
    /// Writes the strings unchanged, so names must be escaped by the caller first. A missing label
    /// is skipped.
    /// </summary>
    protected void Show(string head, string line)
    {
        if (title != null)
            title.text = head;
        if (detail != null)
            detail.text = line;
    }

    /// <summary>
    /// Lays out the common parts and attaches T to the root, where a Template method can fetch it
    /// again with GetComponent. The icon spans x 10 to 70, and both text lines start at 84 to clear
    /// it.
    /// </summary>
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

    /// <summary>
    /// Payload that ShowRequestNotification fills and OnUpdateUI reads back from the untyped data
    /// field.
    /// </summary>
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
        // For 3 cards the detail reads "+3", the card's name, a dot and the user's name. The
        // invariant culture keeps the number the same on every device.
        Show(Text(d.reqCompleted ? "request_completed" : "request_received", d.reqCompleted ? "Request completed" : "Cards received"),
            "+" + d.qty.ToString(CultureInfo.InvariantCulture) + " " + HubText.Escape(Card(d.uid)) + " · " + HubText.Escape(d.user));
    }
}

/// <summary>The daily reward was claimed: its currency, or the chosen card's figurine, and the amount.</summary>
public class DailyRewardNotificationControl : HubNotificationItem
{
    public const string TemplatePath = "UI/Prefabs/Hub/DailyRewardNotificationControl.prefab";

    public sealed class Data
    {
        public string? type;
        public long qty;
        public string? unitUid;
    }

    public Image? rewardImageUnit;
    /// <summary>
    /// The entity of the last card reward filled in; the callback compares its uid with the one
    /// delivered.
    /// </summary>
    private EntityData? _entity;
    /// <summary>
    /// Kept so that repeated updates hand the renderer the same delegate.
    /// </summary>
    private OffscreenRenderer.OnLoadFinished? _onFigurine;

    /// <summary>
    /// These three read through the untyped data and give null or 0 when it holds something else.
    /// </summary>
    public string? type => (data as Data)?.type;
    public long qty => (data as Data)?.qty ?? 0;
    public string? unitUid => (data as Data)?.unitUid;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.dailyRewardNotificationControl))]
    private static void Template(SceneObject root)
    {
        Build<DailyRewardNotificationControl>(root, Palette.Gold);
        // Build has just attached this component to the root, so the lookup cannot come back
        // empty.
        var item = root.GetComponent<DailyRewardNotificationControl>()!;
        item.rewardImageUnit = UiKit.Icon(UiKit.At(root.Transform, "Unit", UiKit.Left, new Vector2(6, 0), new Vector2(68, 68), new Vector2(0, 0.5f)),
            HubArt.Disc);
        // Hidden until a figurine is delivered; otherwise the placeholder disc would cover the
        // icon.
        item.rewardImageUnit.SceneObject.SetActive(false);
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        var head = Text("daily_reward_notification_title", "Daily reward");
        var amount = "x" + d.qty.ToString(CultureInfo.InvariantCulture) + " ";
        // Hides the figurine of an earlier fill first, so a currency reward or a card still
        // loading does not show the old one.
        rewardImageUnit?.SceneObject.SetActive(false);
        if (d.type is "gold" or "gems")
        {
            if (icon != null)
            {
                icon.SceneObject.SetActive(true);
                // Build tinted the icon gold for the plain disc; white lets the loaded sprite keep
                // its own colours.
                icon.Color = Color.White;
                UI.GetSpriteAsync(d.type == "gold" ? "ICN_global_Currency" : "ICN_global_Gem", UI.SpriteCategory.Icon, icon);
            }
            // A reward of 50 gems reads "x50 " and the text for "gems", or the bare type if that
            // text is missing.
            Show(head, amount + Text(d.type, d.type));
            return;
        }
        icon?.SceneObject.SetActive(false);
        // A card the tables do not know is named without a figurine.
        _entity = d.unitUid != null ? context.Player.Data?.entities?.GetValueOrDefault(d.unitUid) : null;
        // The name comes from the entity, then from the card table, and at last is the uid itself.
        Show(head, amount + HubText.Escape(_entity?.Name ?? Card(d.unitUid)));
        if (_entity == null)
            return;
        _onFigurine ??= OnOffscreenRenderFinished;
        // If any link in this chain is null no picture is requested, and the title and amount
        // stand alone.
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(_entity, _onFigurine, null, false);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The picture can arrive after the image was destroyed or after data moved on to another
        // card, so only one for the current entity is accepted.
        if (rewardImageUnit is not { IsDestroyed: false } image || _entity == null || uid != _entity.uid)
            return;
        image.Sprite = sprite;
        image.Enabled = true;
        image.SceneObject.SetActive(true);
    }
}

/// <summary>An achievement was completed: the tier's name and icon, and its progress.</summary>
public class AchievementNotificationControl : HubNotificationItem
{
    public const string TemplatePath = "UI/Prefabs/Hub/AchievementNotificationControl.prefab";

    public MinValueSlider? progressSlider;

    public AchievementData? achData => data as AchievementData;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.achievementNotificationControl))]
    private static void Template(SceneObject root)
    {
        Build<AchievementNotificationControl>(root, Palette.Play);
        var item = root.GetComponent<AchievementNotificationControl>()!;
        // The bar takes the left part of the detail row.
        item.progressSlider = UiKit.Bar(root.Transform, "Progress", UiKit.BottomLeft, new Vector2(186, 23), new Vector2(200, 14), Palette.Groove,
            Palette.Play);
        // Moves the detail from x 84 to 300 and narrows it from 420 to 200, so it stays clear of
        // the progress bar. This must follow Build, which sets the first layout.
        item.detail!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(300, 8);
        item.detail.SceneObject.RectTransform.SizeDelta = new Vector2(200, 30);
    }

    protected override void OnUpdateUI()
    {
        if (achData is not { } a)
            return;
        var p = AchievementsDailyGoalsControl.Progress(a);
        long t = a.Threshold;
        if (progressSlider != null)
        {
            progressSlider.maxValue = t;
            progressSlider.value = p;
        }
        // Progress 3 of 10 reads "3/10"; 10 of 10, or anything above, reads as completed.
        Show(HubText.Escape(AchievementDailyGoalControl.TierName(context.Texts, a)),
            p < t ? p.ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture) : Text("upgrade_completed_deck_editor", "Completed"));
        if (icon != null)
        {
            // Clears the tint from Build so the achievement's sprite shows in its own colours.
            icon.Color = Color.White;
            UI.GetSpriteAsync(AchievementDailyGoalControl.Icon(a), UI.SpriteCategory.Icon, icon);
        }
    }
}
