/*
 * Turns the player's season tokens into a reward level from 0 to 9 and shows it as a reward box
 * and a ladder of levels. Threshold supplies the starting tokens of each level, and the level,
 * range and target methods all build on it. SeasonRewardsControl.OnUpdateUI computes the level,
 * fills the left side and passes the rows from Ladder to the list;
 * SeasonRewardItemControl.OnUpdateUI then draws each row, with Fill giving the current row's bar.
 * Initialize also starts the countdown machine and raises the hub overlay's Hide count, and
 * Shutdown undoes both.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The season's rewards: the box the player's season tokens reach, the time left in the season and the ladder of
/// the nine reward levels; and the arithmetic of those levels, which the season end shares.
/// </summary>
public partial class SeasonRewardsControl : ObjectControl
{
    /// <summary>
    /// The highest level. Threshold, GetSeasonRewardRange and the target methods spell out 1 to 9
    /// themselves, so changing this constant alone does not add a level.
    /// </summary>
    public const int LEVELS = 9;

    public LayeredTextControl? seasonTitle, seasonRewardsTitle, seasonEndsText, currentRewardTitle, rewardName, rewardPointsRange, currentRewardBoxLevel;
    public ButtonController? closeButton, rewardInfoButton;
    public TweenerButtonController? seasonInfoButton;
    public Image? currentRewardBkg, currentRewardImg;
    public Material? desaturate;
    public ListView? rewardsListView;

    /// <summary>
    /// Also used by the ladder rows, as the current row's colour; _noRewardColor likewise serves
    /// the next row.
    /// </summary>
    public static readonly Color _hasRewardColor = new(1f, 0.74509805f, 0.0627451f, 1f);
    public static readonly Color _noRewardColor = new(0.3529412f, 0.50980395f, 0.5176471f, 1f);

    private readonly SeasonCountdown _countdown = new();
    private ContextScheduledMachine<SeasonRewardsControl>? _machine;
    /// <summary>
    /// Is 1 while this control holds a raise of the overlay's Hide count and 0 otherwise, so that
    /// Shutdown takes back only what Initialize added.
    /// </summary>
    private int _overlayHidden;

    /// <summary>T1 … T9, the tokens at which each level starts, in the tables' constants.</summary>
    public static int Threshold(int k, ConstantsData? c)
    {
        // Gives 0 without tables and for a level outside 1 to 9.
        return c == null ? 0 : k switch
        {
            1 => c.season_box_level_01, 2 => c.season_box_level_02, 3 => c.season_box_level_03, 4 => c.season_box_level_04,
            5 => c.season_box_level_05, 6 => c.season_box_level_06, 7 => c.season_box_level_07, 8 => c.season_box_level_08,
            9 => c.season_box_level_09, _ => 0,
        };
    }

    /// <summary>
    /// Level 0 means that the first threshold is not reached. The search runs from the top down, so
    /// the first match is the highest level reached, which relies on thresholds rising with the
    /// level. With T1 = 100, T2 = 250 and T3 = 500, 300 tokens fail from level 9 down to 3 and
    /// match at 2.
    /// </summary>
    public static int GetSeasonRewardLevel(long tokens, ConstantsData? c)
    {
        if (tokens < Threshold(1, c))
            return 0;
        for (var k = LEVELS; k >= 2; k--)
            if (tokens >= Threshold(k, c))
                return k;
        // Reached only when T1 is met, by the first check, and no higher level matched.
        return 1;
    }

    private static string N(long x) => Utils.FormatNumber(x, ',');

    /// <summary>
    /// A range ends one token before the next level starts: with T2 = 250 and T3 = 500, level 2
    /// reads "250 - 499". Level 9 has no next level and is open-ended, and a level outside 0 to 9
    /// gives "0 - 0". The subtraction is done in long.
    /// </summary>
    public static string GetSeasonRewardRange(int level, ConstantsData? c) => level switch
    {
        0 => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", "0", N(Threshold(1, c) - 1L)),
        >= 1 and <= 8 => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", N(Threshold(level, c)), N(Threshold(level + 1, c) - 1L)),
        9 => string.Format(CultureInfo.InvariantCulture, "{0}+", N(Threshold(9, c))),
        _ => "0 - 0",
    };

    /// <summary>
    /// The tokens at which a level starts, used by Fill as the lower end of the bar. Level 0 shares
    /// T1 with level 1, and a level outside 0 to 9 gives 1.
    /// </summary>
    public static int GetRewardTargetPerLevel(int level, ConstantsData? c) => level switch
    {
        0 or 1 => Threshold(1, c),
        >= 2 and <= 9 => Threshold(level, c),
        _ => 1,
    };

    /// <summary>
    /// The upper end of a level's span, the start of the level above. Level 9 has none and gets 1,
    /// as does any level out of range; Fill does not ask for it at level 9.
    /// </summary>
    public static int GetNextRewardTargetPerLevel(int level, ConstantsData? c) => level is >= 0 and <= 8 ? Threshold(level + 1, c) : 1;

    /// <summary>The box of a reward level in the tables: "elite_0{k}"; none outside the table.</summary>
    public static PackData? Box(int level, StaticData? data) =>
        data?.packs?.GetValueOrDefault(string.Format(CultureInfo.InvariantCulture, "elite_0{0}", level));

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(seasonInfoButton, OnSeasonInfo);
        bindings.Click(rewardInfoButton, OnRewardInfo);
        bindings.Click(closeButton, OnClose);
        // The countdown gets its text before the machine starts, because the Init state writes
        // with it.
        _countdown.Reset(context.Texts);
        _machine = new ContextScheduledMachine<SeasonRewardsControl>(this);
        _machine.Start(new Init(), true);
        if (rewardsListView != null)
            rewardsListView.Enabled = true;
        // Hide is a count, so it is raised by one and not set, which leaves other holders' raises
        // intact. Without an overlay nothing is raised and _overlayHidden stays 0.
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _overlayHidden = 1;
        }
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _machine?.Stop();
        _machine = null;
        if (rewardsListView != null)
            rewardsListView.Enabled = false;
        // The overlay is looked up again, since it may be gone by now. The marker is cleared in
        // either case, so a second Shutdown would not lower the count twice.
        if (_overlayHidden > 0 && context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= 1;
        _overlayHidden = 0;
        base.Shutdown();
    }

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    protected override void OnUpdateUI()
    {
        var c = context.Player.Data?.constants;
        var texts = context.Texts;
        var tokens = context.Player.User?.legendTokens.Value ?? 0;
        var level = GetSeasonRewardLevel(tokens, c);
        // The same test that makes GetSeasonRewardLevel return 0, so none and level 0 go together.
        // In that state the left side presents level 1 as the next reward, greyed out.
        var none = tokens < Threshold(1, c);
        Set(seasonRewardsTitle, texts.Text("season_rewards"));
        Set(seasonTitle, texts.Text("end_season_rewards"));
        Set(currentRewardTitle, texts.Text(none ? "next_reward" : "current_reward"));
        if (currentRewardTitle != null)
            currentRewardTitle.topColor = none ? Color.White : _hasRewardColor;
        Set(currentRewardBoxLevel, level < 1 ? "1" : level.ToString(CultureInfo.InvariantCulture));
        if (currentRewardBoxLevel != null)
            currentRewardBoxLevel.topColor = none ? new Color(0.4627451f, 0.4627451f, 0.4627451f, 0.6156863f) : Color.White;
        // From here on the left side uses at least level 1. With 0 tokens the level is 0, shown is
        // 1, and the name and range are those of the first box.
        var shown = Math.Max(level, 1);
        Set(rewardName, CompetitivePopups.Format(texts, "season_reward_name", shown));
        Set(rewardPointsRange, GetSeasonRewardRange(shown, c));
        if (currentRewardBkg != null)
            currentRewardBkg.Color = none ? _noRewardColor : _hasRewardColor;
        if (currentRewardImg != null)
        {
            // The material is cleared in the other case so that the grey does not stay on once the
            // first level is reached.
            if (none && desaturate != null)
                currentRewardImg.Material = desaturate;
            else
                currentRewardImg.Material = null!;
        }
        // Passes the true level and not shown, so a player without a reward gets row 0 marked as
        // current and row 1 as next.
        rewardsListView?.SwapItems(Ladder(level, c), false);
    }

    /// <summary>The ladder's rows: the next level (when there is one), the player's, then every lower one down to 0.</summary>
    public static List<object?> Ladder(int level, ConstantsData? c)
    {
        // Level 3 gives rows 4, 3, 2, 1, 0; level 0 gives 1, 0; level 9 has nothing above it and
        // gives 9 down to 0.
        var top = level < LEVELS ? level + 1 : LEVELS;
        var rows = new List<object?>();
        for (var k = top; k >= 0; k--)
        {
            // Since top is at most one above the level, no more than one row can be Next.
            var type = k < level ? SeasonRewardItemControl.RewardType.Passed
                : k == level ? SeasonRewardItemControl.RewardType.Current : SeasonRewardItemControl.RewardType.Next;
            rows.Add(new SeasonRewardItemControl.Data(type, k, GetSeasonRewardRange(k, c)));
        }
        return rows;
    }

    public void OnSeasonInfo()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<SeasonInfoControl>(WindowsManager.MenuLayer.Popup, showBackground: true, keepCurrent: true);
    }

    /// <summary>
    /// Works out the level again from the present tokens and opens the info for that level's box,
    /// or for level 1's when none is reached. When the tables hold no such box, the click sounds
    /// but nothing opens.
    /// </summary>
    public void OnRewardInfo()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var data = context.Player.Data;
        var level = GetSeasonRewardLevel(context.Player.User?.legendTokens.Value ?? 0, data?.constants);
        if (Box(Math.Max(level, 1), data) is not { } box)
            return;
        // The box is handed over after opening, because the control exists only then, and only if
        // Open returned one.
        if (context.Open<SeasonRewardInfoControl>(WindowsManager.MenuLayer.Popup, showBackground: true, keepCurrent: true) is { } info)
            info.data = box;
    }

    public void OnClose() => CompetitivePopups.Close(this);

    /// <summary>The season's countdown, written when its second changes.</summary>
    public sealed class Init : ContextState<SeasonRewardsControl>
    {
        public override Result Update()
        {
            Context._countdown.Write(Context.seasonEndsText, Context.context.Player.User);
            return Result.Continue;
        }
    }
}

/// <summary>One level of the season's reward ladder.</summary>
public partial class SeasonRewardItemControl : SelectableObjectControl
{
    public enum RewardType { Passed = 0, Current = 1, Next = 2 }

    /// <summary>
    /// One row's content, fixed at creation. The range arrives as finished text, so the row needs
    /// the constants only for its bar.
    /// </summary>
    public sealed class Data
    {
        public readonly int level;
        public readonly string range;
        public readonly RewardType type;

        public Data(RewardType type, int level, string range)
        {
            this.type = type;
            this.level = level;
            this.range = range;
        }
    }

    public LayeredTextControl? points, rewardLevelText, passedText, noRewardText, currentOrNextText, rewardBoxLevel;
    public Image? background, rewardImg, arrow;
    public SceneObject? currentOrNextContent, passedContent;
    public MinValueSlider? currentRewardSlider;
    public Sprite? currentRewardBkg, passedBkg;
    public RectTransform? textLayoutGroup;

    public static readonly Color _currentRewardColor = SeasonRewardsControl._hasRewardColor;
    public static readonly Color _nextRewardColor = SeasonRewardsControl._noRewardColor;

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    protected override void OnUpdateUI()
    {
        // Without row data the objects are left as they are.
        if (data is not Data row)
            return;
        Set(points, row.range);
        // Each part is switched both on and off from the row's type, so nothing from a previously
        // shown row stays visible.
        var currentOrNext = row.type != RewardType.Passed;
        currentOrNextContent?.SetActive(currentOrNext);
        currentOrNextText?.SceneObject.SetActive(currentOrNext);
        passedContent?.SetActive(row.type == RewardType.Passed);
        currentRewardSlider?.SceneObject.SetActive(row.type == RewardType.Current);
        arrow?.SceneObject.SetActive(row.type == RewardType.Current && row.level > 0);
        rewardImg?.SceneObject.SetActive(row.level > 0);
        Set(rewardBoxLevel, row.level.ToString(CultureInfo.InvariantCulture));
        if (textLayoutGroup != null)
            textLayoutGroup.AnchoredPosition = new System.Numerics.Vector2(textLayoutGroup.AnchoredPosition.X, currentOrNext ? 0 : -20);
        var texts = context.Texts;
        // Only the current row at level 0 says that there is no reward yet; the other rows have
        // the text emptied.
        Set(noRewardText, row.type == RewardType.Current && row.level == 0 ? texts.Text("no_season_reward") : "");
        if (row.type == RewardType.Passed)
        {
            Set(passedText, texts.Text("reward_passed"));
            Set(currentOrNextText, "");
            if (background != null)
            {
                // Keeps the present sprite when no passed background was given.
                background.Sprite = passedBkg ?? background.Sprite;
                background.Color = Color.White;
            }
            return;
        }
        Set(rewardLevelText, row.level > 0 ? CompetitivePopups.Format(texts, "level_number_short", row.level) : "");
        if (background != null)
            background.Sprite = currentRewardBkg ?? background.Sprite;
        // The next row ends here, without a bar; what follows is for the current row only.
        if (row.type == RewardType.Next)
        {
            Set(currentOrNextText, texts.Text("next"));
            if (background != null)
                background.Color = _nextRewardColor;
            return;
        }
        Set(currentOrNextText, texts.Text("current"));
        if (background != null)
            background.Color = _currentRewardColor;
        if (currentRewardSlider != null)
        {
            // The limits match the 0 to 1 that Fill returns and are set before the value.
            currentRewardSlider.minValue = 0;
            currentRewardSlider.maxValue = 1;
            currentRewardSlider.value = Fill(row.level, context.Player.User?.legendTokens.Value ?? 0, context.Player.Data?.constants);
        }
    }

    /// <summary>The current level's bar: tokens over T1 at level 0, the share of the level's span below 9, full at 9; within 0…1.</summary>
    public static float Fill(int level, long tokens, ConstantsData? c)
    {
        // With T1 = 100, T2 = 250 and T3 = 500, 40 tokens at level 0 give 40 / 100 = 0.4, and 300
        // tokens at level 2 give (300 - 250) / (500 - 250) = 0.2. The cast to float comes before
        // the division, which would otherwise drop the fraction.
        float value;
        if (level == 0)
        {
            var t1 = SeasonRewardsControl.Threshold(1, c);
            value = t1 > 0 ? (float)tokens / t1 : 0f;
        }
        else if (level < SeasonRewardsControl.LEVELS)
        {
            var a = SeasonRewardsControl.GetRewardTargetPerLevel(level, c);
            var b = SeasonRewardsControl.GetNextRewardTargetPerLevel(level, c);
            // Two equal thresholds leave no span to divide by, so the bar is empty.
            value = b != a ? (float)(tokens - a) / (b - a) : 0f;
        }
        else
            value = 1f;
        // The finite check comes first because Math.Clamp lets NaN through. Tokens outside the
        // level's span end at 0 or 1.
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
