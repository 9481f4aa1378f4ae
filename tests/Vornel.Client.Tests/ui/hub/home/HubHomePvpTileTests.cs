/*
 * Checks what the quick-match tile shows and what a tap on it does in each of its two faces. The
 * regular face takes its icons from the match settings stored for the user and from the tutorial
 * step, so the tests write both and then restart the tile. The season face is switched on by hand;
 * it counts down to the user's season reset, and its tap leads to the rankings.
 */
namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>The quick-match tile's two faces: the icons of the stored match settings, and the season face of the Zorv edition.</summary>
[Collection(GlobalState.Name)]
public class HubHomePvpTileTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    private HubHomePvpControl Tile => Screen.pvpButton!;

    /// <summary>
    /// Shutting the tile down and starting it again makes it read the stored settings anew.
    /// </summary>
    private HubHomePvpControl Again()
    {
        Tile.ManualShutdown();
        Tile.ManualInitialize();
        return Tile;
    }

    [Theory]
    [InlineData("", true, "icon_1v1", "icon_custom_type_dice")]
    [InlineData("any", true, "icon_any", "icon_custom_type_dice")]
    [InlineData("2v2", true, "icon_2v2", "icon_custom_type_dice")]
    [InlineData("2v2", false, "", "icon_custom_type_dice")]
    [InlineData("red", true, "icon_1v1", "icon_global_faction_red")]
    [InlineData("red black", true, "icon_1v1", "icon_custom_type_dice")]
    public void The_icons_sum_up_the_stored_modes_and_factions(string stored, bool teams, string mode, string faction)
    {
        var factions = stored.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(c => PvpSettings.Factions.Contains(c)).ToList();
        // A named mode takes the place of 1v1. Factions are written only when one is named, and
        // then all of them: "red black" switches the others off, while "2v2" leaves them
        // untouched.
        foreach (var choice in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(c => !factions.Contains(c)))
        {
            PvpSettings.Set(World!.User.id, "1v1", 0);
            PvpSettings.Set(World!.User.id, choice, 1);
        }
        if (factions.Count > 0)
            foreach (var f in PvpSettings.Factions)
                PvpSettings.Set(World!.User.id, f, factions.Contains(f) ? 1 : 0);
        Game.NewUserStep = teams ? TutorialStep.Finished : 0;
        Assert.Equal((mode, faction), (Tile.ModeIcon(), HubHomePvpControl.FactionIcon(World!.User.id)));
        var tile = Again();
        Assert.True(tile.regularContent!.ActiveSelf);
        Assert.False(tile.seasonEndContent!.ActiveSelf);
        // Without an icon name there is nothing to draw, so the image has to be off.
        Assert.Equal(mode.Length > 0, tile.modeImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_season_face_counts_down_the_season_and_a_tap_opens_the_rankings_not_a_search()
    {
        World!.Text(("season_rankings", "Season"), ("end_season_timer", "Ends in {0}"));
        MatchmakingInfo? asked = null;
        World.Bus.onStartMatchmaking += i => asked = i;
        Tile.ShowFace(season: true);
        Assert.False(Tile.regularContent!.ActiveSelf);
        Assert.True(Tile.seasonEndContent!.ActiveSelf);
        Assert.Equal("Season", Tile.seasonEndTitle!.text);
        Assert.Equal("", Tile.seasonEndDescription!.text);
        // The reset is set three hours ahead. The pattern takes both 3h and 2h 59m, because time
        // may pass before the text is written.
        World.User.seasonReset.Value = Utils.NowEpochMs + 3 * 3600 * 1000;
        Step();
        Assert.Matches("^Ends in (3h|2h 59m)", Tile.seasonEndDescription.text);
        Tile.button!.onClick.Invoke();
        Step();
        Assert.Null(asked);
        Assert.IsType<RankingsControl>(Game.UI!.windows!.popup!.current);
    }
}
