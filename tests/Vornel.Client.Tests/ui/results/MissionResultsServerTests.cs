using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Sim;
using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Hub;

/// <summary>A mission's results against the real local server in process, on free loopback ports.</summary>
[Collection(GlobalState.Name)]
public class MissionResultsServerTests
{
    private const string Uid = "bk005";

    /// <summary>
    /// bk005 won on Easy, then on Medium, then on Hard: after each, the results mark met exactly the objectives of the
    /// difficulties the server stores as done, one star each, and the player's record (which the map's stars follow)
    /// holds the same. The enemy gives up at once: the mission has no dialogue, its Medium tier is a card restriction
    /// and its Hard tier holds while the enemy takes no point.
    /// </summary>
    [Fact]
    public async Task Each_difficulty_marks_the_objectives_the_server_stores_as_done()
    {
        await using var server = await SignInServer.StartAsync();
        using var world = await PlayWorld.SignedInAsync(server);
        var account = world.User.id!;
        server.Host.Context.Store.UpdateProfile(account, p =>
        {
            foreach (var f in (p["factions"] as JsonArray)!.OfType<JsonObject>())
                f["locked"] = false;
            p["missions"] = new JsonArray { new JsonObject { ["uid"] = "bk004", ["p"] = true, ["s"] = true, ["t"] = true } };
            p["missionLives"] = 5;
        });
        var grey = new Color(0.59f, 0.59f, 0.59f);
        foreach (var difficulty in new[] { MissionData.Difficulty.Easy, MissionData.Difficulty.Medium, MissionData.Difficulty.Hard })
        {
            var state = (LocalPlayState)Game.MissionMgr!.SetupMissionState(Uid, Simulation.Mode.M1v1, difficulty, "black", false, 1);
            state.options!.AIDisabled = true;
            world.Enter(state);
            world.StepUntil(() => world.Segment == "play", "the battle on " + difficulty);
            world.Runner.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
            world.StepUntilReal(() => state.Sequence?.matchEndPopup is { } shown && shown.primary.objText?.text is { Length: > 0 },
                "the results of " + difficulty, PlayWorld.FRAME);
            var popup = state.Sequence!.matchEndPopup!;

            var record = (server.Host.Context.Store.FindById(account)!.Profile["missions"] as JsonArray)!.OfType<JsonObject>()
                .Single(m => (string?)m["uid"] == Uid);
            var stored = new[] { "p", "s", "t" }.Select(k => (bool)record[k]!).ToArray();
            var marked = new[] { popup.primary, popup.secondary, popup.third }
                .Select(r => r.icon!.SceneObject.ActiveSelf && r.objText!.topColor != grey).ToArray();
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k <= (int)difficulty), stored);
            Assert.Equal(stored, marked);
            var mission = world.User.FindOrCreateMissionByUid(Uid);
            Assert.Equal(stored, new[] { mission.easy.Value, mission.medium.Value, mission.hard.Value });

            popup.OnExit();
            world.StepUntil(() => world.Current is HubState, "the hub after " + difficulty);
        }
    }
}
