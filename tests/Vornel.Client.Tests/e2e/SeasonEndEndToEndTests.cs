namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>A season that ended while the player was away, on the real local server in process: the popup, the claim, the box.</summary>
[Collection(GlobalState.Name)]
public sealed class SeasonEndEndToEndTests
{
    [Fact]
    public async Task A_season_ended_while_away_shows_its_popup_at_sign_in_and_the_claim_opens_the_season_box()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Elite");
        // The season is moved to its end: the next sign-in's catch-up ends it with 100 tokens (level 4).
        w.Server.Context.Store.UpdateProfile(account, p =>
        {
            p["legendTokens"] = 100;
            p["seasonReset"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        });
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.UI!.windows!.popup is { isIdle: true, current: SeasonEndPopupControl }, "the season end popup");
        var popup = (SeasonEndPopupControl)Game.UI!.windows!.popup!.current!;
        Assert.Equal((100L, "elite_04", 4), (Game.User!.legendTokenPrev, Game.User.legendBox, popup.rewardLevel));
        w.Until(() => popup.sequenceFinished, "the tokens drained", 20);
        Assert.Equal("0", popup.tokensControl!.tokensCount!.text);
        w.Click(popup.claimButton!);
        w.Until(() => w.Current is BoxOpenState, "the season box opening");
        Assert.Null(w.Profile!["legendBox"]?.GetValue<string>());
    }
}
