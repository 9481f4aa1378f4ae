/*
 * Plays whole battles without a display and compares, tick by tick, the ids of the simulation's
 * entities with the ids registered in the client's world. Each row varies team size, side swap,
 * map and seed; the comparison runs in the callback given to PlayOut, and the verdict comes after
 * the battle.
 */
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class HeadlessBattleTests
{
    [Theory]
    [InlineData(1, false, "forest", 3)]
    [InlineData(1, true, "winter", 4)]
    [InlineData(3, false, "urban", 5)]
    [InlineData(3, true, "desert", 6)]
    public void Through_a_whole_battle_the_registered_views_are_the_live_entities_every_tick(int perSide, bool swapped, string map, int seed)
    {
        using var stage = new BattlefieldStage(templates: true);
        stage.StartBattle(perSide, map, seed, swapped);
        Assert.Equal(swapped, stage.Runner.CurrentMatch.AreTeamsSwapped);
        stage.LoadMap(map);
        var mismatches = new List<string>();
        var ticks = 0;
        var sim = stage.Runner.SimulationContext!.world;

        stage.PlayOut(0.1, 6000, () =>
        {
            // Several callbacks can fall within one client tick, so a tick is compared once; after
            // the end nothing is compared.
            if (stage.Runner.CurrentClientTick == ticks || stage.Runner.IsMatchOver)
                return;
            ticks = stage.Runner.CurrentClientTick;
            // Static world entities are left out because the registry is not expected to hold
            // them.
            var live = sim.entities.Where(e => e is not StaticWorldEntity).Select(e => e.Id).OrderBy(i => i).ToList();
            var shown = stage.World.entities.Keys.OrderBy(i => i).ToList();
            if (!live.SequenceEqual(shown) && mismatches.Count < 5)
                mismatches.Add($"tick {ticks}: live [{string.Join(",", live.Except(shown))}] shown [{string.Join(",", shown.Except(live))}]");
        });

        Assert.True(stage.Runner.IsMatchOver, "the battle did not end");
        // Guards against a battle so short that an empty mismatch list would prove little.
        Assert.True(ticks > 500, $"only {ticks} ticks");
        Assert.Empty(mismatches);
        // Overtime flames burn on the battlefield only, never on buildings kept by the pool far below it.
        foreach (var fx in stage.Fx.fxPool)
            if (fx.SceneObject.Name == ViewTemplates.OVERTIME_FIRE_FX && fx.SceneObject.ActiveInHierarchy)
                Assert.InRange(fx.Transform.Position.Y, -100f, 100f);
    }
}
