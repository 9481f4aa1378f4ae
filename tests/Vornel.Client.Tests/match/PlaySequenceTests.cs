using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Sim;

namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class PlaySequenceTests
{
    /// <summary>A play sequence with no steps of its own, to drive the shared tick reaction by hand.</summary>
    private sealed class BareSequence : PlaySequence
    {
        protected override IEnumerable<Status> Content()
        {
            yield return Status.Stop;
        }
    }

    [Theory]
    [InlineData("online", false, false, "message 2, card 1, card 2")]
    [InlineData("replay", true, false, "message 1, message 2, card 1, card 2")]
    [InlineData("resuming", false, true, "")]
    public void Messages_and_card_plays_reach_the_bus_by_the_rules_of_the_battle(string name, bool replay, bool resuming,
        string expected)
    {
        using var world = new MatchWorld();
        world.StartOnline(MatchRecords.OneVsOne(1));
        var heard = new List<string>();
        world.Bus.onMessage += e => heard.Add("message " + e.playerId);
        world.Bus.onPlayCard += e => heard.Add("card " + e.playerId);
        var seq = new BareSequence { isReplay = replay, isResuming = resuming };
        world.Runner.OnTick += seq.OnSimulationTicked;
        var su = SimulationUpdate.Create(4, 8);
        su.ticks = 1;
        su.AddEvent(MessageEvent.Create(1, 3));
        su.AddEvent(MessageEvent.Create(2, 3));
        su.AddEvent(PlayCardEvent.Create(1, "bl_rifle", 1, FixedV3.ZERO));
        su.AddEvent(PlayCardEvent.Create(2, "rd_rifle", 1, FixedV3.ZERO));
        world.Runner.AddClientUpdate(su);
        Assert.True(expected == string.Join(", ", heard), name + ": " + string.Join(", ", heard));
    }

    [Fact]
    public void Only_buildings_are_selected_on_the_battlefield()
    {
        using var world = new MatchWorld();
        var selected = new List<string>();
        world.World.EntitySelected += (e, on) => selected.Add(e.uid + (on ? " on" : " off"));
        var seq = new BareSequence();
        seq.OnSelectEntity(new WorldEntity { uid = "rd_base01", Data = MatchWorld.Data.entities!["rd_base01"] }, true);
        seq.OnSelectEntity(new WorldEntity { uid = "rd_rifle", Data = MatchWorld.Data.entities!["rd_rifle"] }, true);
        seq.OnSelectEntity(new WorldEntity { uid = "rd_base01", Data = MatchWorld.Data.entities!["rd_base01"] }, false);
        Assert.Equal(new[] { "rd_base01 on", "rd_base01 off" }, selected);
    }

    [Fact]
    public void Loading_warms_the_views_three_plays_of_every_card_show_what_they_launch_two_towers_and_the_bars()
    {
        using var world = new PlayWorld();
        using var server = new ScriptedServer(world);
        world.User.match.Deserialize(MatchRecords.Short(1));
        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        world.Enter(state);
        world.StepUntil(() => world.Segment == "server start", "the end of loading");

        // The warm-up made the views of three plays of every card (an opponent's plays took new ones in the battle's
        // frames, 70-180 KB each), what their attacks launch, and two towers a faction, each given back to the pool.
        int Made(string uid, string? skin) => GOBaseUnit.All.Count(u => !u.IsDestroyed
            && UnitsPool.GetUnitObjectName(u.uid, u.skinId) == UnitsPool.GetUnitObjectName(uid, skin));
        var units = 0;
        var launchers = 0;
        foreach (var card in world.Runner.players!.SelectMany(p => p.cards.Values))
        {
            var plays = Math.Max(1, card.squadMax) * DeckPools.PLAYS_AT_ONCE;
            Assert.Equal(card.entMaxInPlay > 0 ? Math.Min(plays, card.entMaxInPlay) : plays, Made(card.uid, card.skin));
            units += Made(card.uid, card.skin);
            foreach (var attack in MatchWorld.Data.entities![card.uid].attacks)
                if (attack.projectile is { } launched && MatchWorld.Data.entities.ContainsKey(launched))
                {
                    Assert.True(Made(launched, null) >= Math.Min(DeckPools.LAUNCHED_AT_MOST, plays * attack.clipSize), launched);
                    launchers++;
                }
        }
        Assert.True(launchers > 0, "no card of the decks launches anything");
        Assert.Equal(2, Made("bl_towermg", null));
        Assert.Equal(2, Made("rd_towermg", null));
        // The curves a death flies wait for the overtime's many deaths at once (it made them in its frames, 8.6 KB each).
        var curves = GOBaseUnit.All.Where(u => !u.IsDestroyed).SelectMany(u => u.deathCurves).OfType<Template>().Distinct().ToList();
        Assert.NotEmpty(curves);
        Assert.All(curves, c => Assert.True(DeathCurve.FreeCount(c) >= DeathCurve.AT_ONCE, c.Name));
        // Their effects: a hit's sparks for every armed view (a dozen, then 32, ran out in big fights), every building's
        // overtime fire, the map objects' debris and each seat's manpower flights.
        var fx = Game.FxMgr!.fxPool;
        Assert.InRange(fx.CountOf(ViewTemplates.IMPACT_FX), 13, 48);
        Assert.True(fx.CountOf(ViewTemplates.OVERTIME_FIRE_FX) >= 6);
        Assert.Equal(32, fx.CountOf(ViewTemplates.WORLD_DEATH_FX));
        Assert.True(fx.CountOf(ViewTemplates.GroundFxOf("forest")) >= 3 * world.Runner.players!.Count);
        Assert.Equal(3 * world.Runner.players!.Count, fx.CountOf(EEntity.MP_TO_BASE_FX));
        // The base bars wait in their pool for the bases, their pips' clips bound (a base bar's own end keeps it in
        // place, which left the warmed ones unused and the battle making its own).
        Assert.Equal(2, PlayUnitStatusControl.PooledBases);
        Assert.Empty(state.Sequence!.playControl!.battlefield!.basesContent!.SceneObject.GetComponentsInChildren<PlayBaseStatusControl>(true));
        Assert.InRange(PlayUnitStatusControl.PooledUnits, Math.Min(units, 48), 48);
        Assert.NotNull(state.Sequence!.playControl!.battlefield!.sprintZone!.tweener);
        Assert.Contains(world.UI.pool!.controls.Keys, k => k.Contains("WorldDragControl", StringComparison.Ordinal));
        Assert.Contains(world.UI.pool.controls.Keys, k => k.Contains("PlayCardDragControl", StringComparison.Ordinal));
        Assert.Contains(world.UI.pool.controls.Keys, k => k.Contains("PlayEnemyActionControl", StringComparison.Ordinal));
        Assert.NotNull(SceneManager.GetSceneByName("forest"));
        Assert.False(state.Sequence.playCommunicationControl!.SceneObject.ActiveSelf);
        Assert.True(Input.MultiTouchEnabled);
        // A map object's breaking sound was loaded too: its first play reads no file and makes no placeholder.
        Assert.True(Game.SoundManager!.Enable);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Game.SoundManager.PlaySound(ViewTemplates.WORLD_DEATH_SOUND, System.Numerics.Vector3.Zero);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    [Fact]
    public void A_player_without_a_name_still_reaches_the_end_of_the_battle()
    {
        using var world = new PlayWorld();
        using var server = new ScriptedServer(world);
        world.User.name = null;
        world.User.match.Deserialize(MatchRecords.Short(1));
        var state = new ServerPlayState(false, new[] { "blue" }, null, MatchmakingType.Ranked);
        world.Enter(state);
        world.StepUntil(() => state.Sequence?.matchEndPopup != null, "the results popup", limit: 3000);
        Assert.Equal("summary", world.Segment);
    }
}
