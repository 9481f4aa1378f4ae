using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The campaign against the real local server in process on free loopback ports, input given by code: the PvE tab's
/// map, bl001 won on Easy and lost on Medium, and the lives refilled for gems.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class CampaignEndToEndTests
{
    private static MissionsMapControl? Map => Game.UI?.windows?.fullscreen?.current as MissionsMapControl;

    /// <summary>
    /// From the hub: the Campaign tab, the blue army, its map. Back from a mission the hub reopens the tab on the
    /// mission's army and campaign by itself, and the map is already there.
    /// </summary>
    private static MissionsMapControl OpenMap(ServerWorld w, HubControl hub)
    {
        // The level the server lifts after the hub's first announcements comes with its popup, which would take the click.
        w.Until(() => Game.User!.level.Value >= 2 && Game.UI!.windows!.popup!.current == null, "the level lifted by the server and announced");
        w.H.Step(30);
        if (hub.CurrentScreen is not HubPveControl)
        {
            w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pve).button!);
            w.Until(() => hub.CurrentScreen is HubFactionsControl, "the faction chooser");
            w.H.Step(30);
            w.Click(((HubFactionsControl)hub.CurrentScreen!).blueControl!.selectionButton!);
        }
        w.Until(() => Map is { campaign: not null }, "the campaign map");
        w.H.Step(30);
        return Map!;
    }

    /// <summary>Taps the lines of a dialogue block away, each on the overlay's catcher.</summary>
    private static void Tap(ServerWorld w, int lines)
    {
        for (var i = 0; i < lines; i++)
        {
            w.Until(() => Game.UI!.tutorialControls!.GetClickCatcher() is { IsEnabled: true }, "line " + (i + 1));
            Game.UI!.tutorialControls!.GetClickCatcher()!.clickCatcher!.onClick.Invoke();
            w.H.Step();
        }
    }

    /// <summary>Plays the mission shown at the difficulty; the enemy gives up once the battle runs.</summary>
    private static LocalPlayState Play(ServerWorld w, MissionsMapControl map, MissionData.Difficulty difficulty)
    {
        map.missionDetailControl!.OnDifficulty(difficulty);
        w.Click(map.missionDetailControl.playButton!);
        w.Until(() => w.Current is LocalPlayState { IsMission: true }, "the mission's battle");
        var state = (LocalPlayState)w.Current!;
        Tap(w, 9);
        w.Until(() => state.SequenceSegment == "play", "the battle");
        Game.SimulationMgr!.LocalAddAction(new Sim.PlayerAction(2, 8, "", 0, 0, 0, 0, 0));
        return state;
    }

    private static JsonObject? Record(ServerWorld w, string uid) =>
        (w.Profile!["missions"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(m => (string?)m["uid"] == uid);

    /// <summary>The star of a win the server stored is lit again when the game starts anew on the same device.</summary>
    [Fact]
    public async Task The_stars_the_server_stored_show_after_a_restart()
    {
        await using var w = await ServerWorld.StartAsync();
        await w.KnownAccountAsync("Known");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var map = OpenMap(w, w.UntilHub());
        Play(w, map, MissionData.Difficulty.Easy);
        w.Until(() => Record(w, "bl001") is { } r && (bool)r["p"]!, "the server's record of the win");

        w.Restart();
        map = OpenMap(w, w.UntilHub());
        var node = map.mapItems[0];
        Assert.Equal("bl001", node.mission!.Uid);
        Assert.NotSame(node.unplayableMissionMat, node.stars[0].Material);
        Assert.Same(node.unplayableMissionMat, node.stars[1].Material);
        Assert.Same(node.unplayableMissionMat, node.stars[2].Material);
        Assert.True(Game.User!.IsMissionCompleted("bl001", MissionData.Difficulty.Easy));
    }

    [Fact]
    public async Task Bl001_is_won_on_easy_lost_on_medium_and_the_lives_are_refilled()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Known");
        w.Server.Context.Store.UpdateProfile(account, p => p["gems"] = 100);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        var gold = (long)w.Profile!["gold"]!;
        var xp = (long)(w.Profile["xp"] ?? 0);

        var map = OpenMap(w, hub);
        Assert.Equal("bl_campaign01", map.campaign!.Uid);
        Assert.Equal("bl001", map.currentMission!.Uid);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false, false }, map.mapItems.Select(n => n.playable));
        var won = Play(w, map, MissionData.Difficulty.Easy);
        w.Until(() => Record(w, "bl001") is { } r && (bool)r["p"]!, "the server's record of the win");
        Assert.Equal(gold + 60, (long)w.Profile!["gold"]!);
        Assert.Equal(xp + 20, (long)(w.Profile["xp"] ?? 0));
        Tap(w, 8); // the outro
        w.Until(() => won.Sequence?.matchEndPopup != null, "the results");
        won.Sequence!.matchEndPopup!.OnExit();
        hub = w.UntilHub();
        Assert.True(Game.User!.IsMissionCompleted("bl001", MissionData.Difficulty.Easy));

        map = OpenMap(w, hub);
        Assert.Equal("bl002", map.currentMission!.Uid);
        Assert.NotSame(map.mapItems[0].unplayableMissionMat, map.mapItems[0].stars[0].Material); // Easy's star is lit
        Assert.Same(map.mapItems[0].unplayableMissionMat, map.mapItems[0].stars[1].Material);
        var lives = Game.User.missionLives.Value;

        // Medium without captures: failed, a life spent, no outro, and the map back on bl001.
        map.mapItems[0].OnSelect();
        w.H.Step(2);
        var lost = Play(w, map, MissionData.Difficulty.Medium);
        w.Until(() => Game.User.missionLives.Value == lives - 1, "a life spent");
        w.Until(() => lost.Sequence?.matchEndPopup != null, "the results");
        Assert.Null(Game.MissionMgr!.CurrentMission);
        Assert.False((bool)Record(w, "bl001")!["s"]!);
        lost.Sequence!.matchEndPopup!.OnExit();
        hub = w.UntilHub();
        map = OpenMap(w, hub);
        Assert.Equal("bl001", map.currentMission!.Uid);

        // No lives left: the play button offers the refill, which the server grants for gems.
        w.Server.Context.Store.UpdateProfile(account, p => p["missionLives"] = 0);
        Game.User.missionLives.Value = 0;
        w.Click(map.missionDetailControl!.playButton!);
        w.Until(() => Game.UI!.windows!.popup!.current is MissionsAddLivesPopupControl, "the lives popup");
        var gems = Game.User.gems.Value;
        ((MissionsAddLivesPopupControl)Game.UI!.windows!.popup!.current!).OnGems();
        w.Until(() => Game.User.missionLives.Value == Game.Data!.constants!.mission_max_lives, "the lives refilled");
        Assert.Equal(gems - Game.Data!.constants!.mission_lives_refill_gem_cost, Game.User.gems.Value);
    }

    /// <summary>
    /// Back from a first mission won, the upgrade lesson is due; the hub reopens the campaign map over the tab, and the
    /// lesson waits until the player closes it. Started under the map it pointed at the map's army button, which the
    /// next mission's fixed army locks, and blocked every other press.
    /// </summary>
    [Fact]
    public async Task Back_from_a_first_mission_won_the_upgrade_lesson_waits_for_the_reopened_map_to_close()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Learner");
        w.Server.Context.Store.UpdateProfile(account, p => p["level"] = 2);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.UpgradeCard));
        w.H.Build();
        var hub = w.UntilHub();
        var won = Play(w, OpenMap(w, hub), MissionData.Difficulty.Easy);
        w.Until(() => Record(w, "bl001") is { } r && (bool)r["p"]!, "the server's record of the win");
        Tap(w, 8); // the outro
        w.Until(() => won.Sequence?.matchEndPopup != null, "the results");
        won.Sequence!.matchEndPopup!.OnExit();
        w.UntilHub();
        w.Until(() => Map is { campaign: not null }, "the map reopened");
        w.H.Step(120);
        Assert.Equal("bl002", Map!.currentMission!.Uid);
        Assert.Null(Game.TutoMgr!.CurrentTutorial);

        w.Click(Map.backButton!);
        w.Until(() => Game.TutoMgr!.CurrentTutorial is Vornel.Client.Scripted.TutorialUpgradeCard, "the upgrade lesson once the map is closed");
        Assert.Null(Map);
    }
}
