/*
 * Checks season rewards from plain arithmetic up to the popup that pays them out. SeasonTests
 * calls the static level, range, ladder and rarity functions directly and opens popups for the
 * labels and countdowns. SeasonEndTests sets the last season's tokens and box on the user, raises
 * ShowSeasonReward, lets CheckSeasonReward open the popup, and then moves clock and frames
 * together until the drain ends and the claim works. The expected numbers rest on the thresholds
 * in the shared data tables, so a change there must be carried over here.
 */
namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The season's reward levels, the rewards popup's ladder and the season popups' countdowns.</summary>
[Collection(GlobalState.Name)]
public class SeasonTests
{
    // The tables' thresholds: 10, 25, 50, 80, 120, 170, 230, 300, 400.
    [Theory]
    [InlineData(0, 0, "0 - 9")]
    [InlineData(9, 0, "0 - 9")]
    [InlineData(10, 1, "10 - 24")]
    [InlineData(24, 1, "10 - 24")]
    [InlineData(25, 2, "25 - 49")]
    [InlineData(399, 8, "300 - 399")]
    [InlineData(400, 9, "400+")]
    [InlineData(9000000000, 9, "400+")]
    public void Tokens_reach_their_level_and_each_level_reads_its_range(long tokens, int level, string range)
    {
        var c = HubWorld.Data.constants;
        // The level is the number of thresholds reached: 24 passes 10 alone and gives 1, while 25
        // passes 10 and 25 and gives 2. A threshold counts as reached at its exact value, so a
        // range ends one below the next threshold. The last row is too large for an int, so the
        // count has to stay a long.
        Assert.Equal(level, SeasonRewardsControl.GetSeasonRewardLevel(tokens, c));
        Assert.Equal(range, SeasonRewardsControl.GetSeasonRewardRange(level, c));
        // Nine thresholds give the levels 0 to 9. Level 10 lies past the end and must read as an
        // empty range instead of throwing.
        Assert.Equal("0 - 0", SeasonRewardsControl.GetSeasonRewardRange(10, c));
        // Level 9 has no next threshold, and the answer there is 1 rather than 0 or an exception.
        Assert.Equal((10, 1), (SeasonRewardsControl.GetRewardTargetPerLevel(0, c), SeasonRewardsControl.GetNextRewardTargetPerLevel(9, c)));
    }

    // tokens -> the ladder's rows (level and type), the current row's bar
    [Theory]
    [InlineData(5, "1N 0C", 0.5f)]
    [InlineData(130, "6N 5C 4P 3P 2P 1P 0P", 0.2f)]
    [InlineData(450, "9C 8P 7P 6P 5P 4P 3P 2P 1P 0P", 1f)]
    public void The_ladder_starts_with_the_next_level_and_fills_the_current_one(long tokens, string rows, float fill)
    {
        using var scene = new ScreenScene<SeasonRewardsControl>(SeasonRewardsControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        scene.World!.User.legendTokens.Value = tokens;
        var c = HubWorld.Data.constants;
        var level = SeasonRewardsControl.GetSeasonRewardLevel(tokens, c);
        var ladder = SeasonRewardsControl.Ladder(level, c).Cast<SeasonRewardItemControl.Data>();
        // A row is written as its level and the first letter of its type. 130 tokens reach level
        // 5, so 6N is the level to come, 5C the current one, and the P rows run down to 0. Level 9
        // has nothing above it, so its ladder starts with 9C.
        Assert.Equal(rows, string.Join(" ", ladder.Select(r => r.level + r.type.ToString()[..1])));
        // The share of the way from the current threshold to the next: 130 is 10 past 120, with 50
        // between 120 and 170, which gives 0.2. With no next threshold the bar is full.
        Assert.Equal(fill, SeasonRewardItemControl.Fill(level, tokens, c), 3);
        scene.Screen.UpdateUI();
        // Below level 1 the box label shows 1, the first level to reach, and the background colour
        // marks it as not yet earned.
        Assert.Equal(level < 1 ? "1" : level.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Screen.currentRewardBoxLevel!.text);
        Assert.Equal(tokens < 10 ? SeasonRewardsControl._noRewardColor : SeasonRewardsControl._hasRewardColor, scene.Screen.currentRewardBkg!.Color);
    }

    [Fact]
    public void Without_a_season_end_the_countdowns_stay_empty_and_one_arriving_starts_them()
    {
        using var scene = new ScreenScene<ElitePopupControl>(ElitePopupControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        w.Text(("end_season_timer", "Ends in {0}"));
        // The scene opened the popup before the text was added, so it is started over with the
        // text in place.
        scene.Screen.ManualShutdown();
        scene.Screen.ManualInitialize();
        scene.Step(2);
        Assert.Equal("", scene.Screen.seasonsEndsText!.text);
        // Unix milliseconds, three hours ahead of the world's clock. The popup is already open and
        // has to react to the change of value.
        w.User.seasonReset.Value = (long)(w.Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds + 3 * 3600_000L;
        scene.Step(2);
        Assert.StartsWith("Ends in ", scene.Screen.seasonsEndsText.text);
        // One second after the epoch, so the end lies in the past, and the countdown must not run
        // on into negative time.
        w.User.seasonReset.Value = 1000;
        scene.Step(2);
        Assert.DoesNotContain("-", scene.Screen.seasonsEndsText.text);
    }

    // least counts legendary, epic, rare, common -> the main and the second rarity shown
    [Theory]
    [InlineData(0, 0, 0, 5, "", "Common")]
    [InlineData(1, 2, 3, 4, "Legendary", "Epic")]
    [InlineData(0, 0, 2, 0, "Rare", "")]
    [InlineData(0, 1, 0, 9, "Epic", "Common")]
    [InlineData(0, 0, 0, 0, "", "")]
    public void A_box_shows_at_most_two_rarities_from_the_highest(int legendary, int epic, int rare, int common, string main, string second)
    {
        var box = new PackData(Data.DataFixtures.Row($$"""{"uid":"elite_01","min_legendary":{{legendary}},"min_epic":{{epic}},"min_rare":{{rare}},"min_common":{{common}}}"""));
        // Rarities with a count above zero are taken from the highest down, and two are kept: 1,
        // 2, 3, 4 gives Legendary and Epic. The size of a count does not matter, as 1 epic comes
        // before 9 common. A missing rarity is null, written as an empty string below.
        var (m, s) = SeasonRewardInfoControl.Rarities(box);
        Assert.Equal((main, second), (m?.rarity.ToString() ?? "", s?.rarity.ToString() ?? ""));
    }
}

/// <summary>The season end popup: the drain of the last season's tokens into its bar, then the claim of the box.</summary>
[Collection(GlobalState.Name)]
public class SeasonEndTests
{
    private static (HubWorld w, SeasonEndPopupControl popup) Open(long tokens, string? box = "elite_04")
    {
        var w = new HubWorld();
        // Tokens and box are set before the popup opens, because its reward level is already fixed
        // once it is idle.
        w.User.legendTokenPrev = tokens;
        w.User.legendBox = box;
        Game.ShowSeasonReward = true;
        Game.CheckSeasonReward();
        w.StepUntil(() => Game.UI!.windows!.popup is { isIdle: true, current: SeasonEndPopupControl }, "the popup open");
        return (w, (SeasonEndPopupControl)Game.UI!.windows!.popup!.current!);
    }

    /// <summary>Frames with the clock moving, as in the game.</summary>
    private static void Run(HubWorld w, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            w.Step();
        }
    }

    // Without the token effect (no effect manager here) the drain ends after its silence where the tokens would
    // have taken it: tokens -> level, the bar's end.
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0.5f)]
    [InlineData(23, 1, 0.92f)]
    [InlineData(100, 4, 0.8f)]
    [InlineData(450, 9, 1f)]
    public void The_tokens_drain_into_the_next_levels_bar_and_then_the_claim_opens(long tokens, int level, float bar)
    {
        var (w, popup) = Open(tokens);
        using var _ = w;
        Assert.Equal(level, popup.rewardLevel);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.rewardBoxLevel!.text);
        // Both flags have changed by the time the popup is open, well before any claim.
        Assert.True(Game.ShowNewSeasonPopup, "the new season follows");
        Assert.False(Game.ShowSeasonReward);
        // A claim during the drain must do nothing. The popup stays, and the count of OpenPack
        // messages further down shows that this press sent none.
        popup.OnClaim();
        w.Step(2);
        Assert.Same(popup, Game.UI!.windows!.popup!.current);
        Run(w, 0.3);
        Assert.False(popup.sequenceFinished);
        // With tokens the drain has to sit out the silence, with a second to spare; with none
        // there is no silence to wait for.
        Run(w, tokens > 0 ? SeasonEndPopupControl.TOKEN_SILENCE_MS / 1000.0 + 1 : 1);
        Assert.True(popup.sequenceFinished);
        Assert.Equal(bar, popup.rewardProgressSlider!.Value, 3);
        Assert.Equal("0", popup.tokensControl!.tokensCount!.text);
        Assert.Equal(1f, popup.claimButton!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, 2);
        popup.OnClaim();
        var sent = w.Sent("OpenPack");
        // Below level 1 the claim just closes the popup, even though the user has a box set.
        if (level == 0)
            Assert.Empty(sent);
        else
            Assert.Equal(("elite_04", "LEGEND", 0L), ((string)Assert.Single(sent)["pack"]!, (string)sent[0]["type"]!, Convert.ToInt64(sent[0]["cost"])));
        w.Step(40);
        Assert.IsNotType<SeasonEndPopupControl>(Game.UI.windows.popup.current);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no_such_box")]
    public void A_claim_without_a_known_box_sends_nothing(string? box)
    {
        var (w, popup) = Open(100, box);
        using var _ = w;
        // Must outlast the drain: a claim made during it is ignored and would send nothing
        // whatever the box, so a longer silence needs a longer run here.
        Run(w, 6);
        popup.OnClaim();
        Assert.Empty(w.Sent("OpenPack"));
    }
}
