using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>Moving a battle's clock on, and a campaign mission's battle, for the HUD widgets' tests.</summary>
internal static class WidgetBattles
{
    /// <summary>One long frame simulates up to the tick (the opponents held still); frames of one tick follow.</summary>
    public static void Jump(this HudBattle b, int tick) => Jump(b.World, tick);

    public static void Jump(PlayWorld world, int tick)
    {
        world.Runner.LocalWorldCheat(Sim.World.CheatType.DisableAI, true);
        world.Step(1, 0.1);
        var left = tick - world.Runner.CurrentClientTick;
        if (left > 0)
            world.Step(1, left * 0.1 - 0.05);
    }

    /// <summary>Frames of one tick's length.</summary>
    public static void Tick(this HudBattle b, int frames = 1) => b.World.Step(frames, 0.1);

    /// <summary>An offline campaign mission run to the start of play.</summary>
    public static (PlayWorld world, LocalPlayState state) Mission(string uid)
    {
        var world = new PlayWorld();
        Profiles.Fill(world.User, HudBattle.Owned, HudBattle.Deck);
        var state = new LocalPlayState(Sim.Simulation.Mode.M1v1, uid, MissionData.Difficulty.Easy, "blue", false, 1);
        world.Enter(state);
        world.StepUntil(() => world.Segment == "play", "play");
        return (world, state);
    }
}
