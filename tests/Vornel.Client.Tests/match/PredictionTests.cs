/*
 * Checks how the client counts card plays that the server has not yet confirmed. Battle() builds
 * an online battle two ticks in and returns its world, the PredictionManager and a playable card;
 * the test that takes the world must dispose it. Most tests play a card, then compare the
 * manager's figures with the simulation's own. Where the server has a say, ServerUpdate queues a
 * tick, Step lets time pass and RunDue applies what is due, in that order.
 */
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Match;

[Collection(GlobalState.Name)]
public class PredictionTests
{
    /// <summary>An online battle where the account's seat is played by hand, two ticks in.</summary>
    private static (MatchWorld world, PredictionManager predictions, Sim.Card card) Battle() =>
        new MatchWorld().SetUpOrDispose(world =>
        {
            world.StartOnline(MatchRecords.OneVsOne(1, accountSkill: -1));
            world.ServerUpdates(1, 2);
            Assert.Equal(2, SimulationManagerTests.RunDue(world));
            var predictions = world.Runner.Predictions!;
            // Both are set by hand, because open predictions count only in Play mode and only
            // against the player the manager is given.
            predictions.player = world.Runner.Self;
            predictions.mode = PredictionManager.Mode.Play;
            var self = world.Runner.Self!;
            // The card needs a population above zero: with zero, the population check after two
            // plays would pass even if no prediction were counted.
            var card = self.deck.First(c => self.CanPlayCard(c.uid, 1, -1).card != null && c.entPopulation > 0);
            return (world, predictions, card);
        });

    private static Sim.PlayerAction Echo(int player, Sim.Card card, int pId, int tick, int type = (int)Sim.PlayerAction.Type.Play) =>
        new(player, type, card.uid, 0, 0, 1, pId, tick);

    [Fact]
    public void Two_plays_get_ids_1_and_2_and_the_tick_echoing_the_first_undoes_only_it()
    {
        var (world, predictions, card) = Battle();
        using var _ = world;
        var self = world.Runner.Self!;
        var cost = predictions.CostToPlay(card, 1, true);
        // Read before the plays: with two open, the manager must show this less twice the cost.
        // Further down self.mp is read afresh, because tick 3 may have changed it.
        var mp = self.mp;
        predictions.PlayCard(card, -100, 40, 1);
        predictions.PlayCard(card, -100, -40, 1);

        Assert.Equal(new long[] { 1, 2 }, world.SentCommands("MatchAction").Select(a => (long)a["pId"]!));
        Assert.Equal(new long[] { 1, 2 }, world.World.predictedEntities.Keys.Order());
        Assert.Equal(mp - 2 * cost, predictions.Manpower);
        Assert.Equal(self.population + 2 * card.entPopulation, predictions.Population);

        // The echo carries id 1, so tick 3 closes the first play alone: id 2 stays in
        // predictedEntities and one cost remains deducted.
        world.ServerUpdate(3, false, Echo(1, card, 1, 3));
        world.Step(1, 0.2);
        Assert.Equal(1, SimulationManagerTests.RunDue(world));
        Assert.Equal(new long[] { 2 }, world.World.predictedEntities.Keys);
        Assert.Equal(self.mp - cost, predictions.Manpower);
        Assert.Equal(1, predictions.OpenCount);
    }

    /// <summary>
    /// Only id 1 of the account's player is open, so 9 and 0 match nothing, and player 2's action
    /// with id 1 must miss because the player counts as well as the id.
    /// </summary>
    [Theory]
    [InlineData("an id that is not open", 1, 9)]
    [InlineData("no id", 1, 0)]
    [InlineData("another player's action with the same id", 2, 1)]
    public void An_echo_that_is_not_the_players_own_open_prediction_changes_nothing(string name, int player, int pId)
    {
        var (world, predictions, card) = Battle();
        using var _ = world;
        predictions.PlayCard(card, -100, 40, 1);
        world.ServerUpdate(3, false, Echo(player, card, pId, 3, (int)Sim.PlayerAction.Type.Hint));
        world.Step(1, 0.2);
        Assert.Equal(1, SimulationManagerTests.RunDue(world));
        Assert.True(predictions.OpenCount == 1, name);
        Assert.Equal(new long[] { 1 }, world.World.predictedEntities.Keys);
    }

    [Fact]
    public void Outside_play_mode_the_open_predictions_are_not_counted()
    {
        var (world, predictions, card) = Battle();
        using var _ = world;
        var self = world.Runner.Self!;
        predictions.PlayCard(card, -100, 40, 1);
        // The play is still open, but outside Play mode each figure must equal the simulation's
        // own, with no cost or population added.
        predictions.mode = PredictionManager.Mode.INVALID;
        Assert.Equal(self.mp, predictions.Manpower);
        Assert.Equal(self.population, predictions.Population);
        Assert.Equal(self.GetMpPerTick(self.population), predictions.ManpowerPerTick);
        Assert.Equal(self.CanPlayCard(card.uid, 1, self.mp).reason, predictions.CanPlayCard(card, 1).reason);
    }

    [Fact]
    public void Whole_unit_manpower_changes_and_ultras_are_announced_once()
    {
        var (world, predictions, _) = Battle();
        using var __ = world;
        var self = world.Runner.Self!;
        var mpChanges = 0;
        var ultras = 0;
        predictions.onMpChange += () => mpChanges++;
        predictions.onHasUltra += () => ultras++;
        var tick = 100;

        // Each call hands the runner one client update under the next tick number, 100, 101 and so
        // on, without a server tick.
        void Announce(params SimulationEvent[] events)
        {
            var su = SimulationUpdate.Create(4, 8);
            su.ticks = tick++;
            foreach (var e in events)
                su.AddEvent(e);
            world.Runner.AddClientUpdate(su);
        }

        self.mp = 5400;
        Announce(ManpowerChangeEvent.Create(self.id, 1400, 5400));
        Assert.Equal(1, mpChanges);
        self.mp = 5900; // still five whole units
        Announce(ManpowerChangeEvent.Create(self.id, 500, 5900));
        Assert.Equal(1, mpChanges);
        self.mp = 7000; // six, but no change of this player's in the tick
        Announce(ManpowerChangeEvent.Create(2, 100, 100));
        Assert.Equal(1, mpChanges);

        self.ultra = int.MaxValue;
        Announce(UltraUpdateEvent.Create(2, 0));
        Announce(UltraUpdateEvent.Create(self.id, 5));
        Assert.Equal(1, ultras);
        // The amount of ultra is the same as at the last announcement; the UltraEvent in this
        // update is what lets onHasUltra fire again.
        Announce(UltraEvent.Create(2), UltraUpdateEvent.Create(self.id, 5));
        Assert.Equal(2, ultras);
    }

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    public void A_card_refused_only_for_its_limit_in_play_can_be_dragged_when_asked(bool checkMaxInPlay,
        bool overflow, bool limited, bool draggable)
    {
        var (world, predictions, card) = Battle();
        using var _ = world;
        Game.IsAPOverflowEnabled = overflow;
        try
        {
            card.squadMax = 3;
            // A count of 2 fits squadMax 3 but exceeds an in-play limit of 1, so in the limited
            // rows that limit is the reason to refuse.
            card.entMaxInPlay = limited ? 1 : 0;
            var count = 2;
            if (overflow)
                world.Runner.Self!.mp = 0; // with overflow on, holding an unlocked card is enough
            Assert.Equal(draggable, predictions.CanTryPlayCard(card, count, checkMaxInPlay));
        }
        finally
        {
            // The flag is static, so it is cleared even when the assertion throws; left on, it
            // would reach later tests.
            Game.IsAPOverflowEnabled = false;
        }
    }

    [Fact]
    public void A_new_simulation_replaces_the_manager_and_the_old_one_stops_listening()
    {
        var (world, predictions, card) = Battle();
        using var _ = world;
        predictions.PlayCard(card, -100, 40, 1);
        world.StartOnline(MatchRecords.OneVsOne(1, accountSkill: -1));
        Assert.NotSame(predictions, world.Runner.Predictions);
        var heard = 0;
        // The old manager gets this listener only after the restart, so a count above zero would
        // come from the new simulation's ticks.
        predictions.onMpChange += () => heard++;
        world.ServerUpdates(1, 2);
        Assert.Equal(2, SimulationManagerTests.RunDue(world));
        Assert.Equal(0, heard);
        Assert.Equal(0, world.Runner.Predictions!.pId);
    }
}
