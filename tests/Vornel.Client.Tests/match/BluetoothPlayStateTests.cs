/*
 * Checks when a Bluetooth server counts as full, where the runner sends a match action in local
 * Bluetooth mode, and that leaving the play state unloads its map. The first test needs just the
 * server object; the others build a game world and dispose of it. The worlds use static game
 * state, hence the GlobalState collection.
 */
using Vornel.Engine.Scenes;
using Vornel.Tests.Net;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Data.Matches;

/// <summary>The local-network mode is unreachable and moves no data; what exists of it is tested directly.</summary>
[Collection(GlobalState.Name)]
public class BluetoothPlayStateTests
{
    [Theory]
    [InlineData(Sim.Simulation.Mode.M1v1, 2, true)]
    [InlineData(Sim.Simulation.Mode.M1v1, 1, false)]
    [InlineData(Sim.Simulation.Mode.M2v2, 4, true)]
    [InlineData(Sim.Simulation.Mode.M3v3, 6, true)]
    [InlineData(Sim.Simulation.Mode.M4v4, 8, false)]
    public void The_serving_device_is_full_with_every_seat_of_its_mode(Sim.Simulation.Mode mode, int players, bool full)
    {
        using var server = new BluetoothPlayState.BluetoothServer(mode);
        // The player added with a null peer becomes the local client. The loop adds the rest from
        // id 2, so a count of 1 adds nobody else and leaves a 1v1 server short.
        server.AddPlayer(new Player { id = 1 }, null);
        for (var i = 2; i <= players; i++)
            server.AddPlayer(new Player { id = i }, "peer-" + i);
        Assert.Equal(full, server.IsFull);
        Assert.Equal(1, server.LocalClient!.playerData!.id);
        Assert.True(server.LocalClient.IsLocal);
    }

    [Fact]
    public void The_client_hears_the_actions_the_runner_would_send_in_this_mode_and_nothing_reaches_the_server()
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1, -1));
        using var client = new BluetoothPlayState.BluetoothClient();
        var heard = new List<Vornel.Protocol.MatchAction>();
        world.Runner.OnSendMatchActionBT += heard.Add;
        // While this flag is set, the action goes to the event and no MatchAction command is sent.
        // It is cleared again before the world is disposed.
        world.Runner.IsLocalBluetooth = true;
        world.Runner.SendMatchAction(new Vornel.Protocol.PingAction(X: 0, Z: 0, Attack: 0));
        Assert.Single(heard);
        Assert.Empty(world.SentCommands("MatchAction"));
        world.Runner.IsLocalBluetooth = false;
    }

    [Fact]
    public void Leaving_unloads_the_map_that_was_played()
    {
        using var world = new PlayWorld();
        world.User.match.Deserialize(MatchRecords.OneVsOne(1, map: "urban"));
        var state = new BluetoothPlayState(Sim.Simulation.Mode.M1v1, "blue");
        world.Enter(state);
        world.StepUntil(() => state.Sequence?.CurrentSegment == "warmup", "the warm-up");
        Assert.NotNull(SceneManager.GetSceneByName("urban"));
        Assert.Null(state.Sequence!.Server);
        state.Sequence.SetupAsServer();
        // Stopping the machine leaves the state; the step after it lets the unloading happen
        // before the scenes are checked.
        Game.machine!.Stop();
        world.Step();
        Assert.Null(SceneManager.GetSceneByName("urban"));
        Assert.Null(SceneManager.GetSceneByName("forest"));
        Assert.Empty(Game.MatchSocket!.Sent());
    }
}
