/*
 * Draws one row of the goals popup and carries out its claim. OnUpdateUI reads the bound Data
 * object, clears the pictures and goes to UpdateAchievementUI for a tier or the 2v2 row, or to
 * UpdateDailyGoalUI for a goal. A tap runs OnClaim, which sends the request, starts the reward
 * effect from the row's reward picture and then changes the player's profile locally. The static
 * helpers turn table records into texts, icon and reward without touching the row. Reward and
 * ClaimAchievement both try gold before gems, and that order has to stay the same in both.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One row of the achievements and daily goals lists: an achievement tier, a daily goal, or the 2v2 mode still to
/// unlock. A claim is sent at once, flies its reward to the currency bar and marks the row claimed without waiting.
/// </summary>
public partial class AchievementDailyGoalControl : SelectableObjectControl
{
    /// <summary>
    /// The list builder fills one of achData, dailyGoal or is2V2Unlock per row. The 2v2 row has no
    /// table record, so code that needs achData has to test the flag first.
    /// </summary>
    public sealed class Data
    {
        public AchievementData? achData;
        public DailyGoal? dailyGoal;
        public int index;
        /// <summary>
        /// For a daily goal this is a copy of the goal's own claimed flag taken when the list is
        /// built, so a claim has to update both.
        /// </summary>
        public bool claimed;
        public bool is2V2Unlock;

        public Data()
        {
        }

        public Data(int index, AchievementData? achData, DailyGoal? dailyGoal, bool claimed, bool is2V2Unlock)
        {
            this.index = index;
            this.achData = achData;
            this.dailyGoal = dailyGoal;
            this.claimed = claimed;
            this.is2V2Unlock = is2V2Unlock;
        }
    }

    public TweenerButtonController? claimButton;
    public LayeredTextControl? claimButtonText, achievementName, achievementDesc, progressText, rewardText;
    public Image? achievementImg, rewardImage, rewardClaimedCheckmark, titleCheckmark, greenLine1, greenLine2, background;
    public MinValueSlider? progressSlider;
    public CardControl? rewardCardControl;
    public Color completedMat = Palette.Gold, notCompletedMat = Color.White;
    /// <summary>
    /// Odd rows get white at alpha 5/255, about 2 percent, and even rows get none, so index 0 stays
    /// clear and index 1 is faintly tinted.
    /// </summary>
    public Color evenColor = new(1, 1, 1, 0), oddColor = new(1, 1, 1, 5 / 255f);

    /// <summary>
    /// Null while the row has no data or data of another type; the getters below then fall back to
    /// null, 0 or false.
    /// </summary>
    private Data? D => data as Data;
    public AchievementData? achData => D?.achData;
    public DailyGoal? dailyGoal => D?.dailyGoal;
    public int index => D?.index ?? 0;
    public bool claimed => D?.claimed ?? false;
    public bool is2v2Unlock => D?.is2V2Unlock ?? false;
    /// <summary>
    /// The 2v2 row counts as an achievement although its achData is null, because it shares that
    /// layout.
    /// </summary>
    public bool isAchievement => achData != null || is2v2Unlock;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(claimButton, OnClaim);
    }

    protected override void OnUpdateUI()
    {
        if (D == null)
            return;
        if (background != null)
            background.Color = index % 2 == 1 ? oddColor : evenColor;
        if (claimButtonText != null)
            claimButtonText.text = HomeText.Get(context.Texts, "claim", "Claim");
        // Hidden first so that a picture left on by the row's previous data does not stay; the
        // branch taken below turns on what it needs.
        Show(rewardCardControl, false);
        Show(achievementImg, false);
        Show(rewardImage, false);
        if (isAchievement)
            UpdateAchievementUI();
        else
            UpdateDailyGoalUI();
    }

    /// <summary>
    /// Switches the whole scene object, so children of the component go with it; a null component
    /// is skipped.
    /// </summary>
    private static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    private void Progress(long max, long value)
    {
        if (progressSlider == null)
            return;
        // The maximum goes in before the value, so the value is not set against the maximum of the
        // row's previous data.
        progressSlider.maxValue = max;
        progressSlider.value = value;
    }

    /// <summary>
    /// The look of a reached tier, claimed or not: title check, both green lines and the name's
    /// colour change together. The 2v2 row does not use this because it keeps its title check
    /// hidden.
    /// </summary>
    private void Lit(bool on)
    {
        Show(titleCheckmark, on);
        Show(greenLine1, on);
        Show(greenLine2, on);
        if (achievementName != null)
            achievementName.topColor = on ? completedMat : notCompletedMat;
    }

    /// <summary>The name of a tier: "{family}_name" filled with its level.</summary>
    public static string TierName(ScreenContext.ITexts texts, AchievementData a) => HomeText.Format(texts, a.Family + "_name", a.Level);

    /// <summary>The description of a tier: its league, or its threshold (the singular text below 2).</summary>
    public static string Description(ScreenContext.ITexts texts, AchievementData a)
    {
        var t = (long)a.Threshold;
        // The league number in the text key comes from the tier's level: level 2 gives 2 * 5 - 4 =
        // 6 and level 3 gives 11. Level 1 would give 1 by that rule and is set to 2 instead.
        if (a.Family == "league")
            return HomeText.Format(texts, a.Family + "_desc", HomeText.Get(texts, HomeText.Key("league_{0}", a.Level == 1 ? 2 : a.Level * 5 - 4)));
        // Thresholds of 0 and 1 both land here. The text is fetched without a number to fill in,
        // so it has to be complete as it stands.
        if (t < 2)
            return HomeText.Get(texts, a.Family + "_desc_s");
        return HomeText.Format(texts, a.Family + "_desc", t);
    }

    /// <summary>The icon of a tier, by its family.</summary>
    public static string Icon(AchievementData a)
    {
        var family = a.Family ?? "";
        // Tested first so that families beginning with "missions" share one icon whatever their
        // full name or level.
        if (family.StartsWith("missions", StringComparison.Ordinal))
            return "icon_achievement_missions";
        // These families have one picture per level: "donation" at level 2 gives
        // "icon_achievement_donation_2". A league tier also uses its level but without the second
        // underscore, as in "icon_achievement_league2", and the remaining families use their name
        // alone.
        var byLevel = family.StartsWith("dest", StringComparison.Ordinal) || family.StartsWith("win", StringComparison.Ordinal) || family == "donation";
        if (family != "league" && !byLevel)
            return "icon_achievement_" + family;
        if (byLevel)
            return HomeText.SafeFormat("icon_achievement_{0}_{1}", family, a.Level);
        return HomeText.SafeFormat("icon_achievement_league{0}", a.Level);
    }

    /// <summary>The amount and currency sprite of a tier's reward; 0 in gold for a reward of neither.</summary>
    public static (long amount, string sprite, bool gems) Reward(AchievementData a)
    {
        var reward = a.RewardData;
        // Gold wins when a reward holds both currencies. A gold value that ToLong cannot read
        // falls through to gems, while a readable 0 still counts as gold.
        if (reward?.GetValueOrDefault("gold") is { } gold && ToLong(gold) is { } g)
            return (g, "icon_global_currency_hard", false);
        if (reward?.GetValueOrDefault("gems") is { } gems && ToLong(gems) is { } m)
            return (m, "icon_global_currency_gem", true);
        return (0, "icon_global_currency_hard", false);
    }

    /// <summary>
    /// Accepts a boxed long or a finite double, which loses its fraction (2.9 becomes 2). Other
    /// types, a boxed int included, give null, and the caller then tries the next currency.
    /// </summary>
    private static long? ToLong(object value) => value switch
    {
        long l => l,
        double d when !double.IsNaN(d) && !double.IsInfinity(d) => (long)d,
        _ => null,
    };

    private void UpdateAchievementUI()
    {
        Show(achievementImg, true);
        // Has to come before achData is read, since this row has none, and it returns without
        // reaching the tier code.
        if (is2v2Unlock)
        {
            var score = context.Player.User?.BestFaction?.highestScore.Value ?? 0;
            var leagues = context.Player.Data?.leagues;
            // The constant counts leagues from 1 and the list from 0, so 2 means leagues[1]. A
            // missing constant counts as 1 and gives the first league.
            var bronze = (context.Player.Data?.constants?.league_first_bronze ?? 1) - 1;
            // A missing table or an index outside it gives a goal of 0 instead of an exception.
            long goal = leagues != null && bronze >= 0 && bronze < leagues.Count ? leagues[bronze].score : 0;
            Show(progressSlider, true);
            Progress(goal, score);
            Set(progressText, HomeText.SafeFormat("{0}/{1}", (long)score, goal));
            Set(achievementName, HomeText.Get(context.Texts, "achievement_2v2"));
            Set(achievementDesc, HomeText.Format(context.Texts, "league_desc", HomeText.Get(context.Texts, "bronze")));
            if (achievementImg != null)
                UI.GetSpriteAsync("icon_achievement_league2", UI.SpriteCategory.Icon, achievementImg);
            Show(rewardText, false);
            Show(rewardImage, false);
            Show(claimButton, false);
            if (claimButton != null)
                claimButton.canBeClicked = false;
            Show(titleCheckmark, false);
            Show(rewardClaimedCheckmark, false);
            // The list adds this row only while the mode is unavailable, so the lines light up
            // only if the mode opens after the row was built and the row is drawn again.
            var open = context.Player.User?.M2V2Available == true;
            Show(greenLine1, open);
            Show(greenLine2, open);
            if (achievementName != null)
                achievementName.topColor = open ? completedMat : notCompletedMat;
            return;
        }
        // Not null here: OnUpdateUI comes this way only for a tier or the 2v2 row, and the 2v2 row
        // has already returned.
        var a = achData!;
        // Read through the popup's helper so that a tier whose progress divides by zero counts as
        // 0.
        var p = AchievementsDailyGoalsControl.Progress(a);
        var t = (long)a.Threshold;
        Show(claimButton, true);
        // With a threshold of 10, progress 7 shows the bar with "7/10" and a dead button, and
        // progress 10 lights the row and opens the button. A claimed tier takes the second branch
        // even if its progress reads lower than the threshold.
        if (!claimed && p < t)
        {
            if (claimButton != null)
                claimButton.canBeClicked = false;
            Show(progressSlider, true);
            Progress(t, p);
            Set(progressText, p.ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture));
            Lit(false);
        }
        else
        {
            // The button stays visible for a claimed tier and only stops taking clicks.
            if (claimButton != null)
                claimButton.canBeClicked = !claimed;
            Show(progressSlider, false);
            Set(progressText, "");
            Lit(true);
        }
        Set(achievementName, TierName(context.Texts, a));
        Set(achievementDesc, Description(context.Texts, a));
        var (amount, sprite, _) = Reward(a);
        if (rewardImage != null)
            UI.GetSpriteAsync(sprite, UI.SpriteCategory.Icon, rewardImage);
        Set(rewardText, HomeText.Number(amount));
        if (achievementImg != null)
            UI.GetSpriteAsync(Icon(a), UI.SpriteCategory.Icon, achievementImg);
        // The reward and its check mark replace each other, as they lie in the same place on the
        // row.
        Show(rewardText, !claimed);
        Show(rewardImage, !claimed);
        Show(rewardClaimedCheckmark, claimed);
    }

    /// <summary>
    /// Runs from OnUpdateUI and also directly after a claim, when nothing has cleared the row
    /// first, so it has to hide for itself whatever a claimed goal no longer shows.
    /// </summary>
    public void UpdateDailyGoalUI()
    {
        if (dailyGoal is not { } g || g.Data is not { } d)
            return;
        var c = (long)g.current.Value;
        var r = (long)d.Required;
        // At 2 of 5 the bar and its count show; at 5 of 5, or once claimed, both go and the button
        // appears.
        var inProgress = c < r && !g.claimed.Value;
        Show(progressSlider, inProgress);
        Show(progressText, inProgress);
        if (inProgress)
        {
            Progress(r, c);
            Set(progressText, HomeText.Number(c) + "/" + HomeText.Number(r));
        }
        Set(achievementName, HomeText.Get(context.Texts, HomeText.Key("daily_{0}_title", d.Family)));
        if (Description(context.Texts, d) is { } description)
            Set(achievementDesc, description);
        // The marks and the button follow the goal's own flag, while the reward further down
        // follows the row's copy.
        var isClaimed = g.claimed.Value;
        var done = c >= r;
        Show(rewardText, false);
        // A goal under way shows its count where the button would be greyed: the button comes once it is reached.
        Show(claimButton, done || isClaimed);
        if (claimButton != null)
            claimButton.canBeClicked = done && !isClaimed;
        // The goals' own icon in the row's icon place, which the achievements fill with theirs.
        Show(achievementImg, true);
        if (achievementImg != null)
            UI.GetSpriteAsync("Icon_dailygoals", UI.SpriteCategory.Icon, achievementImg);
        Show(titleCheckmark, isClaimed || done);
        Show(greenLine1, isClaimed || done);
        Show(greenLine2, isClaimed || done);
        Show(rewardClaimedCheckmark, isClaimed);
        if (achievementName != null)
            achievementName.topColor = isClaimed || done ? completedMat : notCompletedMat;
        Show(rewardText, !claimed);
        if (claimed)
        {
            Show(rewardImage, false);
            Show(rewardCardControl, false);
            return;
        }
        var (type, qty) = d.Reward;
        Set(rewardText, "x" + HomeText.Number(qty));
        var sprite = type switch
        {
            DailyGoalData.DailyRewardType.Xp => "icon_xp_blue",
            DailyGoalData.DailyRewardType.Gems => "icon_global_currency_gem",
            DailyGoalData.DailyRewardType.Gold => "icon_global_currency_hard",
            _ => null,
        };
        // A reward type without a sprite here keeps its amount text and gets no picture.
        if (sprite == null)
            return;
        Show(rewardImage, true);
        if (rewardImage != null)
            UI.GetSpriteAsync(sprite, UI.SpriteCategory.Icon, rewardImage);
    }

    /// <summary>The goal's description by its family; null for a family that writes none.</summary>
    public static string? Description(ScreenContext.ITexts texts, DailyGoalData d)
    {
        // The required count goes into the key lookup as well as into the text, so the wording can
        // depend on it. The count is the first argument of the formats below and the family's own
        // word the second.
        var desc = HomeText.Get(texts, texts.CountKey(HomeText.Key("daily_{0}_desc", d.Family), d.Required));
        var r = HomeText.Number(d.Required);
        switch (d.Family)
        {
            case "play_rarity":
                // A type that names no rarity is left out of the text rather than failing.
                var rarity = int.TryParse(d.Type, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined((CardData.Rarity)n)
                    ? HomeText.Get(texts, "card_rarity_" + CardData.RarityToString((CardData.Rarity)n))
                    : "";
                return HomeText.SafeFormat(desc, r, rarity);
            case "complete_mission":
                // "d0" is easy and "d1" medium; anything else, null included, reads as hard.
                var difficulty = d.Type switch { "d0" => MissionData.Difficulty.Easy, "d1" => MissionData.Difficulty.Medium, _ => MissionData.Difficulty.Hard };
                return HomeText.SafeFormat(desc, r, HomeText.Get(texts, "difficulty_" + difficulty.ToString().ToLowerInvariant()));
            case "play_mode":
                var uid = d.Uid ?? "";
                // The mode is found by searching the goal's uid, not its type. A uid with neither
                // mark, or no uid, reads as 3v3.
                var mode = uid.Contains("1v1", StringComparison.Ordinal) ? "mode_M1v1" : uid.Contains("2v2", StringComparison.Ordinal) ? "mode_M2v2" : "mode_M3v3";
                return HomeText.SafeFormat(desc, r, HomeText.Get(texts, mode), HomeText.Get(texts, "ranked"));
            case "play_unit":
                // These two types are spelled differently in the text keys; the others are
                // appended unchanged.
                var type = d.Type switch { "heli" => "type_name_helicopter", "plane" => "type_name_airplane", _ => "type_name_" + d.Type };
                return HomeText.SafeFormat(desc, r, HomeText.Get(texts, texts.CountKey(type, d.Required)));
            case "play_faction":
                return HomeText.SafeFormat(desc, r, HomeText.Get(texts, d.Type + "_faction_name"));
            // Returned unformatted, so the text of this family must not rely on a placeholder
            // being filled.
            case "complete":
                return desc;
            default:
                return null;
        }
    }

    public void OnClaim()
    {
        if (isAchievement)
            ClaimAchievement();
        else
            ClaimDailyGoal();
    }

    private void ClaimAchievement()
    {
        // Also ends a claim on the 2v2 row, which OnClaim sends here with no achData.
        if (achData is not { } a || context.Player.User is not { } user)
            return;
        context.Requests.Send(new AchievementClaim(a.uid));
        // Picks the currency in the same order as Reward, so the effect matches what the row
        // showed. A reward of neither currency starts no effect, but the tier is still marked
        // claimed.
        var reward = a.RewardData;
        if (reward?.GetValueOrDefault("gold") is { } gold && ToLong(gold) is { } g)
            ReceiveGold(g);
        else if (reward?.GetValueOrDefault("gems") is { } gems && ToLong(gems) is { } m)
            ReceiveGems(m);
        // An existing profile entry is marked in place and the method ends there, so the tier does
        // not get a second entry below.
        foreach (var entry in user.achievements)
        {
            if (entry.uid != a.uid)
                continue;
            entry.claimed.Value = true;
            return;
        }
        // The player had no entry for this tier, so one is added already claimed. The popup
        // observes this list and rebuilds on the change, and Candidates then passes the tier over.
        user.achievements.Add(new Achievement(new Dictionary<string, object?> { ["uid"] = a.uid, ["claimed"] = true }));
    }

    private void ClaimDailyGoal()
    {
        if (dailyGoal?.Data is not { } d || context.Player.User is not { } user)
            return;
        context.Requests.Send(new ClaimDailyGoalReward(d.Uid));
        var (type, qty) = d.Reward;
        switch (type)
        {
            case DailyGoalData.DailyRewardType.Gold:
                ReceiveGold(qty);
                break;
            case DailyGoalData.DailyRewardType.Gems:
                ReceiveGems(qty);
                break;
            case DailyGoalData.DailyRewardType.Xp:
                ReceiveXp(qty);
                break;
        }
        // The goal is looked up again by uid in the current profile, so it is found even if the
        // profile now holds another object for it. Without a match the row stays unmarked.
        foreach (var goal in user.dailygoals.goals)
        {
            if (goal.uid != d.Uid)
                continue;
            goal.claimed.Value = true;
            // Set together with the goal's flag and before the redraw, which reads both.
            D!.claimed = true;
            UpdateDailyGoalUI();
            return;
        }
    }

    /// <summary>
    /// Start gives the effect its origin at the reward picture. With no Fx the null-conditional
    /// call skips its arguments too, so Start does not run; the same goes for the two methods
    /// below.
    /// </summary>
    public void ReceiveGold(long qty) => context.Effects.Fx?.ReceivedGold(qty, Start(context.Screens.Windows, rewardImage));

    public void ReceiveGems(long qty) => context.Effects.Fx?.ReceivedGems(qty, Start(context.Screens.Windows, rewardImage));

    public void ReceiveXp(long qty) => context.Effects.Fx?.ReceivedXp(qty, Start(context.Screens.Windows, rewardImage));

    /// <summary>A point of a popup carried to the same place under the overlay's camera, where the currency bar is.</summary>
    public static Vector3 Start(WindowsManager? windows, Component? from)
    {
        if (from == null)
            return Vector3.Zero;
        var at = from.SceneObject.Transform.Position;
        var popup = windows?.popup?.canvas?.Camera;
        var overlay = windows?.overlayHud?.canvas?.Camera ?? windows?.overlayHud?.worldCamera;
        // Without both cameras there is nothing to convert between, and the position is returned
        // as it is, depth included.
        if (popup == null || overlay == null)
            return at;
        // Goes through viewport coordinates, which are relative to each camera's view: a point in
        // the middle of the popup's view lands in the middle of the overlay's. The depth is then
        // dropped to 0.
        var world = overlay.ViewportToWorldPoint(popup.WorldToViewportPoint(at));
        return new Vector3(world.X, world.Y, 0);
    }
}
