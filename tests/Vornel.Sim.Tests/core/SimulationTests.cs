/*
 * Runs whole matches through Simulation and checks the state, ticks, events and players after
 * chosen ticks. The usual pattern is NewMatch, RunTo to the tick before the interesting one, then
 * a Step or Update that runs it; an update is read first and released afterwards. Actions reach a
 * match by three routes: recorded in the match description, scripted in the options, or passed to
 * Update as input. The tests differ in which route they take, because recording, listing and
 * refusal depend on it. A second class checks that steady ticks allocate nothing.
 */
using static Vornel.Sim.Tests.SimulationTestData;

namespace Vornel.Sim.Tests;

/// <summary>
/// Each test builds its own Simulation. The static Simulation.Log is shared, so the two tests that
/// replace it put it back; xUnit runs the tests of one class one after another, which keeps those
/// two apart.
/// </summary>
public class SimulationTests
{
    /// <summary>
    /// The ! only quiets the compiler: an id without a player shows up as a null reference where
    /// the result is used.
    /// </summary>
    private static Player P(Simulation sim, int id) => sim.FindPlayerById(id)!;

    /// <summary>
    /// Walks the client's clock from start to stop: start in tick 1, warm-up to 12, first income in
    /// 13, overtime from 110, victory in 130, summary from 135 and the end in 139.
    /// </summary>
    [Fact]
    public void ClientMatchRunsThroughEveryPhaseOnTheTicksOfTheClock()
    {
        Simulation sim = NewMatch();
        Assert.Equal("InitState", sim.CurrentStateName);
        Assert.Equal(0, sim.Ticks);

        string first = Step(sim);
        Assert.Equal(1, sim.Ticks);
        Assert.Equal(1, Count(first, "MatchStartedEvent"));
        // Two headquarters and four towers.
        Assert.Equal(6, Count(first, "SpawnEvent"));
        // Entity ids count up from 1 in spawn order, so the blue headquarters is 1 and the last
        // red tower is 6.
        Assert.Contains("hq(1) TeamA", first);
        Assert.Contains("rd_towermg(6) TeamB", first);
        Assert.Equal("WarmupState", sim.CurrentStateName);

        // Warm-up steps run from tick 2 to W + 2; no income.
        for (int t = 2; t <= Warmup + 2; t++)
        {
            // In the last pass, tick 12, the state changes to regulation, but that tick still pays
            // no income.
            string text = Step(sim);
            Assert.Equal(0, Count(text, "ManpowerChangeEvent"));
            Assert.Equal(t == Warmup + 2 ? 1 : 0, Count(text, "MatchRegulationEvent"));
        }
        Assert.Equal("RegulationState", sim.CurrentStateName);
        string firstIncome = Step(sim);
        Assert.Equal(Warmup + 3, sim.Ticks);
        Assert.Equal(2, Count(firstIncome, "ManpowerChangeEvent"));
        // The starting 5000 plus one income of 10.
        Assert.Equal(5010, P(sim, 1).mp);

        // Stops at tick 109, so that the next step is exactly the regulation end, 110.
        RunTo(sim, End - 1);
        Assert.Equal("RegulationState", sim.CurrentStateName);
        string last = Step(sim);
        Assert.Equal(End, sim.Ticks);
        // Both events come when the clock ends the regulation. The overtime cheat raises only
        // MatchOvertimeEvent and leaves isOvertime false.
        Assert.Equal(1, Count(last, "OvertimeStartedEvent"));
        Assert.Equal(1, Count(last, "MatchOvertimeEvent"));
        Assert.Equal("Overtime2State", sim.CurrentStateName);
        Assert.True(sim.context.isOvertime);

        // The first tick after the change, 111, pays nothing; income resumes in tick 112.
        string ot1 = Step(sim);
        Assert.Equal(0, Count(ot1, "ManpowerChangeEvent"));
        string ot2 = Step(sim);
        Assert.Equal(2, Count(ot2, "ManpowerChangeEvent"));

        // The overtime runs out: every base falls in one step and the match is a tie.
        RunTo(sim, End + Overtime - 1);
        Assert.Equal("Overtime2State", sim.CurrentStateName);
        SimulationUpdate decisive = sim.Update(null);
        Assert.Equal(End + Overtime, decisive.ticks);
        string decisiveText = Describe(decisive);
        Assert.Equal(1, Count(decisiveText, "MatchVictoryEvent"));
        // The deciding update does not carry the result yet, although the context already has it.
        // Whoever reads the outcome from updates has to take the next one.
        Assert.Equal(0, decisive.compState);
        decisive.Release();
        Assert.Equal("VictoryState", sim.CurrentStateName);
        Assert.True(P(sim, 1).IsBaseDestroyed && P(sim, 2).IsBaseDestroyed);
        Assert.Equal(Team.TeamId.None, sim.context.winner);
        Assert.Equal(Simulation.CompletionState.Tie, sim.context.completionState);

        // The first victory update carries the result; later ones do not.
        SimulationUpdate result = sim.Update(null);
        Assert.Equal((int)Simulation.CompletionState.Tie, result.compState);
        // The update reports the winner as a plain number, and 0 is Team.TeamId.None.
        Assert.Equal(0, result.winner);
        Assert.Equal((int)Simulation.MatchQualifier.Stalemate, result.qualifier);
        Assert.NotNull(result.playerStats);
        result.Release();
        SimulationUpdate later = sim.Update(null);
        Assert.Equal(0, later.compState);
        Assert.Null(later.playerStats);
        later.Release();

        int victoryTick = End + Overtime;
        RunTo(sim, victoryTick + Victory - 1);
        Assert.Equal("VictoryState", sim.CurrentStateName);
        string toSummary = Step(sim);
        Assert.Equal(1, Count(toSummary, "MatchSummaryEvent"));
        Assert.Equal("SummaryState", sim.CurrentStateName);
        RunTo(sim, victoryTick + Victory + Summary - 1);
        string end = Step(sim);
        Assert.Equal(1, Count(end, "MatchEndedEvent"));
        // A null state name is the sign that the simulation has stopped.
        Assert.Null(sim.CurrentStateName);

        // Stopped: nothing changes any more.
        SimulationUpdate after = sim.Update(null);
        // An update from a stopped match reports tick 0, while sim.Ticks keeps the last tick that
        // ran, 139.
        Assert.Equal(0, after.ticks);
        Assert.Empty(after.GetEvents());
        after.Release();
        Assert.Equal(victoryTick + Victory + Summary, sim.Ticks);
        sim.Destroy();
    }

    /// <summary>
    /// The surrender of tick 20 ends the match in that tick, and the server stops in 21 with the
    /// result. A client would go on through the 5 victory ticks and the 4 summary ticks.
    /// </summary>
    [Fact]
    public void ServerStopsInTheTickAfterTheVictoryWithTheResult()
    {
        Simulation sim = NewMatch(Match(new List<object?> { Action(2, PlayerAction.Type.Surrender, tick: 20) }), isServer: true);
        RunTo(sim, 20);
        Assert.Equal("VictoryState", sim.CurrentStateName);
        SimulationUpdate u = sim.Update(null);
        Assert.Equal(21, u.ticks);
        Assert.Equal((int)Team.TeamId.TeamA, u.winner);
        Assert.Equal((int)Simulation.CompletionState.BasesDestroyed, u.compState);
        // A server outside debug mode hands out no events.
        Assert.Empty(u.GetEvents());
        u.Release();
        Assert.Null(sim.CurrentStateName);
        // Once stopped, TickUpTo returns an empty list instead of running on towards tick 100.
        Assert.Empty(sim.TickUpTo(100));
    }

    /// <summary>
    /// TickUpTo runs up to and including the given tick and returns one update per tick, so 0 on a
    /// new match gives none. The updates belong to the caller, who releases them.
    /// </summary>
    [Fact]
    public void TickUpToCompletionReturnsTheResultAndTickUpToStopsAtTheTick()
    {
        Simulation sim = NewMatch();
        Assert.Empty(sim.TickUpTo(0));
        List<SimulationUpdate> ups = sim.TickUpTo(1);
        Assert.Single(ups);
        Assert.Equal(1, ups[0].ticks);
        Assert.Equal(1, Count(Describe(ups[0]), "MatchStartedEvent"));
        ups[0].Release();
        SimulationUpdate? result = sim.TickUpToCompletion();
        Assert.NotNull(result);
        // The result comes in tick 131, one after the deciding tick 130, so TickUpToCompletion has
        // to run past the victory itself.
        Assert.Equal(End + Overtime + 1, result!.ticks);
        Assert.Equal((int)Simulation.CompletionState.Tie, result.compState);
        result.Release();
    }

    /// <summary>
    /// Follows one play of three rifles in tick 15 from the listed action through manpower and
    /// spawns to the squad and its formation.
    /// </summary>
    [Fact]
    public void ScriptedPlaySpawnsASquadInFormationAndChargesManpower()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 4);
        Player p1 = P(sim, 1);
        int mpBefore = p1.mp;
        SimulationUpdate u = sim.Update(new IDictionary<string, object?>?[] { Action(1, PlayerAction.Type.Play, "rifle", 7, -7, 3, pId: 9) });
        int tick = u.ticks;
        // The input action is listed with the tick it was performed in, snapped to the grid of 5.
        PlayerAction listed = Assert.Single(u.GetActions());
        Assert.Equal(tick, listed.tick);
        Assert.Equal(5, listed.target1);
        Assert.Equal(-5, listed.target2);
        // The pId comes back unchanged, so a sender can recognise its own action in the list.
        Assert.Equal(9, listed.pId);
        string text = Describe(u);
        u.Release();
        Assert.Equal(1, Count(text, "PlayCardEvent"));
        Assert.Contains("ManpowerChangeEvent Vornel.Sim.ManpowerChangeEvent\t1 " + (mpBefore + 10) + " => " + (mpBefore + 10 - 3000), text);
        // The income of the tick is paid before the play is charged: with 5020 before the tick,
        // the amount goes to 5030 and then to 2030.
        Assert.Equal(mpBefore + 10 - 3000, p1.mp);
        // The count goes up by the units played, three here, not by one for the play.
        Assert.Equal(3, p1.cards["rifle"].playCount);
        // The 1 on both sides cancels out, so this asks for three spawns.
        Assert.Equal(1 + 3, Count(text, "SpawnEvent") + 1);

        List<Entity> rifles = sim.context.world.entities.FindAll(e => e.uid == "rifle");
        Assert.Equal(3, rifles.Count);
        Squad squad = rifles[0].squad!;
        Assert.NotNull(squad);
        Assert.Same(squad, rifles[1].squad);
        Assert.Same(squad, rifles[2].squad);
        Assert.Equal(3, squad.MemberCount);
        for (int i = 0; i < 3; i++)
        {
            // The expected offset comes from the simulation's own formation method, given the
            // unit's index, the squad size, its radius and the snapped z of -5. The same offset is
            // then added to the play position and, for x, to the starting edge.
            FixedV3 offset = sim.context.GetSquadOffsetForRadius(Team.TeamId.TeamA, i, 3, rifles[i].body.RadiusXZ, -5);
            Assert.Equal(FixedV3.Create(5, 0, -5) + offset, rifles[i].playLocation);
            // Team A enters at its own end of the field, facing −x.
            Assert.Equal(sim.context.world.lengthHalf + offset.x, rifles[i].body.RootPosition.x);
            Assert.Equal(FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO), rifles[i].body.direction);
        }
        Assert.True(p1.population >= 6);
        // Together with the next line this shows that the record of human actions holds the play
        // and nothing else.
        Assert.Empty(sim.context.allActions.FindAll(a => a.type != (int)PlayerAction.Type.Play));
        Assert.Single(sim.context.allActions);
    }

    /// <summary>
    /// Both cards are played by team B in tick 71 with one unit each, so neither unit gets a squad.
    /// The x of 57 snaps to 55, as 55 is 2 away and 60 is 3.
    /// </summary>
    [Fact]
    public void SingleUnitPlaysMakeNoSquadAircraftAndInstantUnitsEnterWhereTheDataSays()
    {
        Simulation sim = NewMatch();
        // Past the opening of slots 2 and 3.
        RunTo(sim, 70);
        Step(sim, Action(2, PlayerAction.Type.Play, "plane", 57, 0, 1), Action(2, PlayerAction.Type.Play, "jeep", -57, 400, 1));
        Entity plane = sim.context.world.entities.Find(e => e.uid == "plane")!;
        Entity jeep = sim.context.world.entities.Find(e => e.uid == "jeep")!;
        Assert.Null(plane.squad);
        // Team B's aircraft come from −1.5 × the half length, at their flying height.
        Assert.Equal(-sim.context.world.lengthHalf * 3 / 2, plane.body.RootPosition.x);
        Assert.Equal(Fixed.Create(20), plane.body.RootPosition.y);
        Assert.Equal(FixedV3.AXIS_X, plane.body.direction);
        // An instant unit appears at the (clamped) play position: z 400 is beyond the half width 150.
        // The formation keeps the unit's edge on the field: radius 2 moves it in to z 148.
        Assert.Equal(FixedV3.Create(-55, 0, 148), jeep.playLocation);
        // The body already stands at the play location in the tick of the play, because the jeep's
        // record sets isSpawnInstant; other ground units start at the edge.
        Assert.Equal(FixedV3.Create(-55, 0, 148), jeep.body.RootPosition);
        Assert.Null(jeep.squad);
    }

    /// <summary>
    /// With a snap of 2, 7 lies halfway between 6 and 8 and goes to 8, and -7 goes to -8, so halves
    /// round away from zero. With a snap of 5, 7 goes down to 5 and 8 up to 10. An x of 400 is held
    /// at 275 on either side.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 5)]
    [InlineData(5, 8, 10)]
    [InlineData(5, -8, -10)]
    [InlineData(2, 7, 8)]
    [InlineData(2, -7, -8)]
    [InlineData(5, 400, 275)]
    [InlineData(5, -400, -275)]
    public void PlayPositionsSnapToTheNearestMultipleAndStayOnTheField(int snap, int x, int expected)
    {
        // The snap is a constant of the static data, so it has to be changed before the Simulation
        // is constructed, which NewMatch leaves no room for.
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!)["match_play_snap"] = snap;
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        RunTo(sim, Warmup + 4);
        SimulationUpdate u = sim.Update(new IDictionary<string, object?>?[] { Action(1, PlayerAction.Type.Ping, null, x, 0, 1) });
        Assert.Equal(expected, Assert.Single(u.GetActions()).target1);
        PingEvent ping = (PingEvent)u.GetEvents().Find(e => e is PingEvent)!;
        // The event carries the same snapped position as the listed action, and its kind is the
        // action's third target.
        Assert.Equal(FixedV3.Create(expected, 0, 0), ping.position);
        Assert.Equal(1, ping.pingType);
        u.Release();
    }

    /// <summary>
    /// Tick 5 is in the warm-up and receives a play by two routes, recorded and as input, beside a
    /// message as input. Only the message takes effect.
    /// </summary>
    [Fact]
    public void WarmupTakesMessagesAndCheatsOnly()
    {
        Simulation sim = NewMatch(Match(new List<object?> { Action(1, PlayerAction.Type.Play, "rifle", 0, 0, 1, tick: 5) }));
        RunTo(sim, 4);
        string text = Step(sim, Action(1, PlayerAction.Type.Play, "rifle", 0, 0, 1), Action(2, PlayerAction.Type.Message, null, 3));
        Assert.Equal(0, Count(text, "PlayCardEvent"));
        Assert.Equal(1, Count(text, "MessageEvent"));
        // The skipped play never reaches the record of human actions; the message does.
        Assert.Single(sim.context.allActions);
        Assert.Equal((int)PlayerAction.Type.Message, sim.context.allActions[0].type);
        // The recorded play of tick 5 was consumed, not kept for the regulation.
        RunTo(sim, Warmup + 5);
        Assert.DoesNotContain(sim.context.world.entities, e => e.uid == "rifle");
    }

    /// <summary>
    /// Both hints are set for tick 30, so their order in the event list shows which source runs
    /// first.
    /// </summary>
    [Fact]
    public void RecordedActionsRunBeforeScriptedOnesAndAreNotListed()
    {
        SimulationOptions options = new SimulationOptions(new Dictionary<string, object?>
        {
            ["ScriptedActions"] = new List<object?> { Action(1, PlayerAction.Type.Hint, "scripted", 1, 2, 3, tick: 30) },
        });
        Simulation sim = NewMatch(Match(new List<object?> { Action(1, PlayerAction.Type.Hint, "recorded", 1, 2, 3, tick: 30) }),
            options: options);
        RunTo(sim, 29);
        SimulationUpdate u = sim.Update(null);
        List<HintEvent> hints = u.GetEvents().FindAll(e => e is HintEvent).ConvertAll(e => (HintEvent)e);
        Assert.Equal(new[] { "recorded", "scripted" }, hints.ConvertAll(h => h.card));
        // A hint is a screen point: neither snapped nor clamped.
        Assert.Equal(FixedV3.Create(1, 2, 0), hints[0].position);
        // The list of an update names only what came in through Update, and this call passed null.
        Assert.Empty(u.GetActions());
        u.Release();
    }

    /// <summary>
    /// One red tower is killed before overtime, so the two sides end with different bonuses: two
    /// blue towers against one red.
    /// </summary>
    [Fact]
    public void OvertimeConvertsTowersToManpowerAndLowersTheBases()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 4);
        Step(sim, Action(1, PlayerAction.Type.Play, "rifle", 0, 0, 2));
        Entity blueTower = sim.context.world.FindEntityByEditorName("teamA_tower1")!;
        Entity redTower = sim.context.world.FindEntityByEditorName("teamB_tower2")!;
        redTower.Kill(false, false);
        Assert.True(blueTower.isTower);
        RunTo(sim, End - 1);
        string text = Step(sim);
        Assert.Equal("Overtime2State", sim.CurrentStateName);
        // Three standing towers, each worth a bonus to the players of its side.
        Assert.Equal(3, Count(text, "GenerateManpowerEvent"));
        // Player 1 has paid for two rifles and both have drawn income since tick 13, yet the sums
        // start from 5000: overtime sets the amount anew and then adds 1000 per standing tower.
        Assert.Equal(5000 + 2 * 1000, P(sim, 1).mp);
        Assert.Equal(5000 + 1 * 1000, P(sim, 2).mp);
        foreach (Entity e in sim.context.world.entities)
        {
            if (e.isTower || e.uid == "rifle")
            {
                Assert.True(e.IsDead, e.uid);
                // The && binds before the || and both before the ?:, so standing towers and rifles
                // must name the overtime as killer. For the red tower killed earlier, the value is
                // compared with itself and always passes.
                Assert.Equal(e.isTower && e != redTower || e.uid == "rifle" ? DieEvent.KILLER_OVERTIME : e.killerId, e.killerId);
            }
        }
        // A quarter of the 1000 health in the hq record.
        Assert.Equal(250, P(sim, 1).hq.Ref!.hp);
        Assert.Equal(250, P(sim, 2).hq.Ref!.hp);
    }

    /// <summary>
    /// A ratio of 25 turns the 1000 health into 250 and 100 leaves it whole. A ratio of 0 gives 1
    /// instead of 0, so entering overtime does not itself destroy the base.
    /// </summary>
    [Theory]
    [InlineData(25, 250)]
    [InlineData(0, 1)]
    [InlineData(100, 1000)]
    public void OvertimeBaseHealthIsTheRatioRoundedAndAtLeastOne(int ratio, int hp)
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!)["match_overtime_base_hp_ratio"] = ratio;
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        RunTo(sim, End);
        Assert.Equal(hp, P(sim, 1).hq.Ref!.hp);
    }

    /// <summary>
    /// The cheat is given in tick 16, long before the regulation end at 110. It changes the state
    /// in that same tick, but isOvertime and OvertimeStartedEvent belong to the clock and stay out.
    /// </summary>
    [Fact]
    public void OvertimeCheatEntersOvertimeWithoutItsClockFlag()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        string text = Step(sim, Action(1, PlayerAction.Type.WorldCheat, null, (int)World.CheatType.Overtime, 1));
        Assert.Equal("Overtime2State", sim.CurrentStateName);
        Assert.False(sim.context.isOvertime);
        Assert.Equal(0, Count(text, "OvertimeStartedEvent"));
        Assert.Equal(1, Count(text, "MatchOvertimeEvent"));
        Assert.Equal(1, Count(text, "WorldCheatEvent"));
    }

    /// <summary>
    /// Each case switches off the clock in its own way: through the option, or through the cheat
    /// while the timer is on. Tick 140 lies beyond both the regulation end at 110 and the overtime
    /// end at 130.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WithoutTheTimerOrWithTheIgnoreCheatTheMatchNeverEntersOvertimeByTime(bool timer, bool ignoreCheat)
    {
        SimulationOptions options = new SimulationOptions { HasTimer = timer };
        Simulation sim = NewMatch(options: options);
        if (ignoreCheat)
        {
            sim.LocalWorldCheat(World.CheatType.IgnoreTimer, true);
        }
        RunTo(sim, End + 30);
        Assert.Equal("RegulationState", sim.CurrentStateName);
    }

    /// <summary>
    /// At 10 ticks per second, 3 seconds are 30 ticks, which replace the 100 of the constants.
    /// Counted from the warm-up of 10, the regulation ends in tick 40, so 39 must still be
    /// regulation.
    /// </summary>
    [Fact]
    public void TimeLimitOptionSetsTheRegulationEnd()
    {
        SimulationOptions options = new SimulationOptions { TimelimitRegulationSecs = 3 };
        Simulation sim = NewMatch(options: options);
        RunTo(sim, Warmup + 29);
        Assert.Equal("RegulationState", sim.CurrentStateName);
        Step(sim);
        Assert.Equal("Overtime2State", sim.CurrentStateName);
    }

    /// <summary>
    /// The same player surrenders twice in one tick, and only one event may come of it.
    /// </summary>
    [Fact]
    public void SurrenderDestroysTheBaseAndLosesTheMatchWithoutKillerOrQualifier()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        SimulationUpdate u = sim.Update(new IDictionary<string, object?>?[]
        {
            Action(2, PlayerAction.Type.Surrender), Action(2, PlayerAction.Type.Surrender),
        });
        List<SimulationEvent> events = u.GetEvents();
        SurrenderEvent surrender = (SurrenderEvent)Assert.Single(events.FindAll(e => e is SurrenderEvent));
        Assert.True(surrender.endsMatch);
        Assert.Same(P(sim, 2), surrender.player);
        Assert.Equal(2, surrender.playerId);
        MatchVictoryEvent victory = (MatchVictoryEvent)Assert.Single(events.FindAll(e => e is MatchVictoryEvent));
        Assert.Equal(Team.TeamId.TeamA, victory.winner);
        Assert.Equal(Simulation.CompletionState.BasesDestroyed, victory.state);
        // No entity brought the base down, so the killer id is -1; the qualifier in the next
        // update is None.
        Assert.Equal(-1, victory.killerId);
        // A surrender is not listed among the performed actions.
        Assert.Empty(u.GetActions());
        u.Release();
        SimulationUpdate result = sim.Update(null);
        Assert.Equal((int)Simulation.MatchQualifier.None, result.qualifier);
        Assert.Equal((int)Team.TeamId.TeamA, result.winner);
        result.Release();
    }

    [Fact]
    public void LosersUnitsKilledAtTheVictoryAreCreditedToTheirOwnOwner()
    {
        // The victory kills the losing side with the destruction bonus, and each entity is its own
        // killer there: the loser's statistics take the maximum health of its own towers.
        Simulation sim = NewMatch(Match(new List<object?> { Action(2, PlayerAction.Type.Surrender, tick: 20) }));
        SimulationUpdate result = sim.TickUpToCompletion()!;
        // Two towers of 500 each. The headquarters, with its 1000, fell through the surrender
        // before and does not add to the sum.
        Assert.Equal(2 * 500, P(sim, 2).damage);
        Assert.Equal(0, P(sim, 1).damage);
        Assert.Equal(1000, ((Dictionary<string, object?>)result.playerStats!["2"]!)["dmg"]);
        result.Release();
    }

    /// <summary>
    /// Sent as an action, the cheat destroys the enemy base, and the check for victory still runs
    /// in that tick. LocalWorldCheat with the same cheat does neither.
    /// </summary>
    [Fact]
    public void WinCheatDestroysTheOtherSideAndTheVictoryFollowsInTheSameTick()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        Step(sim, Action(1, PlayerAction.Type.WorldCheat, null, (int)World.CheatType.Win, 1));
        Assert.True(P(sim, 2).IsBaseDestroyed);
        Assert.False(P(sim, 1).IsBaseDestroyed);
        Assert.Equal("VictoryState", sim.CurrentStateName);
        Assert.Equal(Team.TeamId.TeamA, sim.context.winner);
    }

    [Fact]
    public void LocalWinCheatOnlySetsTheSwitch()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        sim.LocalWorldCheat(World.CheatType.Win, true);
        // A full tick runs with the switch on, which shows that the base falls through the cheat
        // action and not through the switch.
        Step(sim);
        Assert.True(sim.context.world.HasCheat(World.CheatType.Win));
        Assert.False(P(sim, 2).IsBaseDestroyed);
        Assert.Equal("RegulationState", sim.CurrentStateName);
    }

    /// <summary>
    /// Of five cheats in one tick, world cheat 6 and player cheat 5 are out of range and leave no
    /// trace in the list, the events or the switches.
    /// </summary>
    [Fact]
    public void CheatActionsSetTheirSwitchesAndOutOfRangeOnesAreIgnored()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        SimulationUpdate u = sim.Update(new IDictionary<string, object?>?[]
        {
            Action(1, PlayerAction.Type.WorldCheat, null, 6, 1),
            Action(1, PlayerAction.Type.PlayerCheat, null, 5, 1),
            Action(1, PlayerAction.Type.PlayerCheat, null, (int)Player.CheatType.NoCardTimer, 1),
            Action(2, PlayerAction.Type.PlayerCheat, null, (int)Player.CheatType.UnlimitedManpower, 1),
            Action(1, PlayerAction.Type.WorldCheat, null, (int)World.CheatType.Chat, 1),
        });
        Assert.Equal(3, u.GetActions().Count);
        Assert.Equal(2, u.GetEvents().FindAll(e => e is PlayerCheatEvent).Count);
        u.Release();
        // Cheats are kept as a bit mask, one bit per number, so comparing the whole value also
        // proves that no other bit was set.
        Assert.Equal(1 << (int)World.CheatType.Chat, sim.context.world.cheats);
        Assert.True(P(sim, 1).HasCheat(Player.CheatType.NoCardTimer));
        Step(sim);
        // Unlimited manpower fills up at the next income.
        Assert.Equal(10000, P(sim, 2).mp);
        // The slot-2 card is still locked by time, but the switch lets it through.
        Assert.False(P(sim, 1).cards["plane"].IsUnlocked);
        // Both play the same locked card, and only player 1 has NoCardTimer. Player 2 has 10000
        // manpower, so it is the lock that stops that play and not the price.
        string play = Step(sim, Action(1, PlayerAction.Type.Play, "plane", 0, 0, 1), Action(2, PlayerAction.Type.Play, "plane", 0, 0, 1));
        Assert.Equal(1, Count(play, "PlayCardEvent"));
        // Chat lifts the cooldown: two messages in one tick both go through.
        string chat = Step(sim, Action(1, PlayerAction.Type.Message, null, 1), Action(1, PlayerAction.Type.Message, null, 2));
        Assert.Equal(2, Count(chat, "MessageEvent"));
    }

    /// <summary>
    /// The mask 0b10111 has bit 3 clear, so message 3 is refused while 1, 2 and 4 are allowed. It
    /// has to be set before the match is initialized.
    /// </summary>
    [Fact]
    public void SecondMessageOfATickWaitsForTheCooldownAndUnknownEmotesAreRefused()
    {
        Dictionary<string, object?> match = Match();
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["emote"] = 0b10111;
        Simulation sim = NewMatch(match);
        RunTo(sim, Warmup + 5);
        string text = Step(sim, Action(1, PlayerAction.Type.Message, null, 1), Action(1, PlayerAction.Type.Message, null, 2));
        Assert.Equal(1, Count(text, "MessageEvent"));
        // Fifteen ticks let the cooldown of the first message run out, so that message 3 can only
        // fail on the mask. Message 4 passes one tick later, so a refused message does not hold up
        // the next.
        RunTo(sim, Warmup + 20);
        Assert.Equal(0, Count(Step(sim, Action(1, PlayerAction.Type.Message, null, 3)), "MessageEvent"));
        Assert.Equal(1, Count(Step(sim, Action(1, PlayerAction.Type.Message, null, 4)), "MessageEvent"));
    }

    /// <summary>
    /// With the usual constants the meter is not full in tick 16 and the request does nothing. A
    /// maximum of 0 needs no charge, so the same request passes in the second match.
    /// </summary>
    [Fact]
    public void UltraNeedsAFreeMeterAndOpensATenSecondWindow()
    {
        Simulation sim = NewMatch();
        RunTo(sim, Warmup + 5);
        Assert.Equal(0, Count(Step(sim, Action(1, PlayerAction.Type.Ultra)), "UltraEvent"));

        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!)["combat_ultra_max"] = 0;
        Simulation free = new Simulation(1, data);
        free.InitializeMatch(Match(), false, false, null);
        RunTo(free, Warmup + 5);
        Assert.Equal(1, Count(Step(free, Action(1, PlayerAction.Type.Ultra)), "UltraEvent"));
        // At 10 ticks per second the window is 100 ticks: used in tick 16, it lasts until 116.
        Assert.Equal(free.Ticks + 100, P(free, 1).hq.Ref!.ultraUntilTick);
    }

    [Fact]
    public void InputNamingNoPlayerOrMalformedIsRefusedWholeAndLogged()
    {
        List<string> log = new List<string>();
        System.Action<string> old = Simulation.Log;
        // The log is static, so the finally below has to restore it even when an assertion fails;
        // otherwise later tests would write into this list.
        Simulation.Log = log.Add;
        try
        {
            Simulation sim = NewMatch();
            RunTo(sim, Warmup + 5);
            Dictionary<string, object?> noTarget = Action(1, PlayerAction.Type.Ping, null, 0, 0, 1);
            noTarget.Remove("target1");
            Dictionary<string, object?> numberData = Action(1, PlayerAction.Type.Hint, null, 0, 0, 1);
            numberData["data"] = 5;
            // Four kinds of bad entry: an unknown player, a missing target, data that is not text,
            // and null. Each gives one log line, which makes the four counted below.
            foreach (IDictionary<string, object?>? bad in new IDictionary<string, object?>?[]
                     { Action(9, PlayerAction.Type.Message, null, 1), noTarget, numberData, null })
            {
                int tick = sim.Ticks;
                // The valid message stands before the bad entry and still must not run, which
                // shows that the whole input is checked before any of it is performed.
                SimulationUpdate u = sim.Update(new[] { Action(1, PlayerAction.Type.Message, null, 1), bad });
                Assert.Equal(tick + 1, u.ticks);
                Assert.Empty(u.GetActions());
                Assert.DoesNotContain(u.GetEvents(), e => e is MessageEvent);
                // The rest of the tick still runs.
                Assert.Contains(u.GetEvents(), e => e is ManpowerChangeEvent);
                u.Release();
            }
            Assert.Equal(4, log.Count);
            Assert.Contains("no player 9", log[0]);
            Assert.Empty(sim.context.allActions);
        }
        finally
        {
            Simulation.Log = old;
        }
    }

    /// <summary>
    /// Recorded actions are dropped one at a time, unlike input, which is refused whole: the
    /// message of player 1 in the same tick still goes through.
    /// </summary>
    [Fact]
    public void RecordedActionsOfUnknownPlayersAreDroppedAndLogged()
    {
        List<string> log = new List<string>();
        System.Action<string> old = Simulation.Log;
        Simulation.Log = log.Add;
        try
        {
            Simulation sim = NewMatch(Match(new List<object?>
            {
                Action(9, PlayerAction.Type.Play, "rifle", 0, 0, 1, tick: 20),
                Action(9, PlayerAction.Type.Surrender, tick: 20),
                Action(9, PlayerAction.Type.Message, null, 1, tick: 20),
                Action(9, PlayerAction.Type.PlayerCheat, null, 1, 1, tick: 20),
                Action(9, PlayerAction.Type.WorldCheat, null, 3, 1, tick: 20),
                Action(9, PlayerAction.Type.Ping, null, 0, 0, 1, tick: 20),
                Action(9, PlayerAction.Type.Hint, "rifle", 0, 0, 1, tick: 20),
                Action(1, PlayerAction.Type.Message, null, 1, tick: 20),
            }));
            RunTo(sim, 19);
            string text = Step(sim);
            // One line for each of the seven actions of player 9, including the world cheat, which
            // takes effect all the same.
            Assert.Equal(7, log.Count);
            Assert.Equal(0, Count(text, "PingEvent") + Count(text, "HintEvent"));
            Assert.Equal(1, Count(text, "MessageEvent"));
            // The world cheat needs no player, only its side effect does.
            Assert.Equal(1, Count(text, "WorldCheatEvent"));
            Assert.False(P(sim, 1).IsBaseDestroyed || P(sim, 2).IsBaseDestroyed);
        }
        finally
        {
            Simulation.Log = old;
        }
    }

    /// <summary>
    /// The rifle is moved to index 12, past the end of the reported list, and is played along with
    /// the jeep. The statistics have to come out without it.
    /// </summary>
    [Fact]
    public void DeckIndexOutsideTheReportedSlotsStillGivesTheStatistics()
    {
        List<object?> deck = DefaultDeck();
        ((Dictionary<string, object?>)deck[1]!)["index"] = 12;
        Dictionary<string, object?> match = Match(new List<object?>
        {
            Action(1, PlayerAction.Type.Play, "rifle", 0, 0, 2, tick: 70),
            Action(1, PlayerAction.Type.Play, "jeep", 0, 0, 1, tick: 70),
            Action(2, PlayerAction.Type.Surrender, tick: 71),
        });
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["1"]!)["deck"] = deck;
        Simulation sim = NewMatch(match);
        SimulationUpdate? result = sim.TickUpToCompletion();
        Assert.NotNull(result);
        Dictionary<string, object?> stats = result!.playerStats!;
        Dictionary<string, object?> one = (Dictionary<string, object?>)stats["1"]!;
        // Eleven places, with the index as position: the jeep, third after the headquarters, shows
        // its one unit at 3. The two rifles at index 12 do not appear.
        Assert.Equal("0,0,0,1,0,0,0,0,0,0,0", one["cards"]);
        Assert.Equal(0, one["flags"]);
        Assert.Equal(2, stats.Count);
        // The update hands out the very dictionary of the context, not a copy, so a change to one
        // shows in the other.
        Assert.Same(stats, sim.context.playerStats);
        Dictionary<string, object?> marshalled = result.Marshal();
        Assert.Equal(Simulation.Version, marshalled["version"]);
        result.Release();
    }

    /// <summary>
    /// The human loses by surrender to a computer player, which leaves one entry in the statistics
    /// although the match had two players.
    /// </summary>
    [Fact]
    public void StatisticsLeaveOutComputerPlayersAndCountWholeSeconds()
    {
        Dictionary<string, object?> match = Match(new List<object?> { Action(1, PlayerAction.Type.Surrender, tick: 25) });
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["2"]!)["skill"] = 1;
        Simulation sim = NewMatch(match);
        Assert.True(P(sim, 2).IsAI);
        SimulationUpdate result = sim.TickUpToCompletion()!;
        Assert.Equal((int)Team.TeamId.TeamB, result.winner);
        Dictionary<string, object?> stats = result.playerStats!;
        Dictionary<string, object?> one = (Dictionary<string, object?>)Assert.Single(stats).Value!;
        // Tick 25 at 10 ticks per second.
        Assert.Equal(2, one["time"]);
        result.Release();
    }

    /// <summary>
    /// Plays one fixed match to its end and folds each update into a single hash, so that two runs
    /// can be compared by one number. The actions cover both the recorded route and, in tick 61,
    /// the input route.
    /// </summary>
    private static ulong HashOfScriptedMatch(int seed)
    {
        Simulation sim = NewMatch(Match(new List<object?>
        {
            Action(1, PlayerAction.Type.Message, null, 2, tick: 5),
            Action(1, PlayerAction.Type.Play, "rifle", 20, 30, 3, tick: 20),
            Action(2, PlayerAction.Type.Play, "jeep", -40, 10, 2, tick: 21),
            Action(2, PlayerAction.Type.Ping, null, 13, 17, 0, tick: 40),
        }, seed));
        EventStreamHash hash = new EventStreamHash();
        // The timers alone end the match in tick 139, so 200 passes are enough; the bound keeps a
        // match that never stops from hanging the test, and the check after the loop reports it.
        for (int i = 0; i < 200 && sim.CurrentStateName != null; i++)
        {
            SimulationUpdate u = sim.Update(i == 60 ? new IDictionary<string, object?>?[] { Action(1, PlayerAction.Type.Hint, "x", 1, 2, 3) } : null);
            // The update is hashed before it is released, while its contents still belong to this
            // tick.
            hash.Add(u);
            u.Release();
        }
        Assert.Null(sim.CurrentStateName);
        sim.Destroy();
        return hash.Value;
    }

    /// <summary>
    /// Two equal runs show that the result depends only on the match and its seed. The third
    /// follows a match with another seed and other actions, and would differ if anything left over
    /// in static state or pools had an influence.
    /// </summary>
    [Fact]
    public void SameScriptedMatchGivesTheSameEventStreamAlsoAfterAnotherMatch()
    {
        ulong first = HashOfScriptedMatch(7);
        ulong again = HashOfScriptedMatch(7);
        Assert.Equal(first, again);
        // A different match in the same process, then the first one once more.
        Simulation other = NewMatch(Match(new List<object?> { Action(2, PlayerAction.Type.Play, "rifle", 0, 0, 3, tick: 15) }, 3));
        other.TickUpToCompletion()?.Release();
        other.Destroy();
        Assert.Equal(first, HashOfScriptedMatch(7));
    }
}

/// <summary>
/// Measures ticks without input in the middle of the regulation, for a client and for a server,
/// which hands out no events.
/// </summary>
public class SimulationHotPathTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyRegulationTickAllocatesNothing(bool isServer)
    {
        // The limit of 100 seconds is 1000 ticks, so the regulation lasts until tick 1010. That
        // leaves 800 ticks after the run to 210, room for up to 15 rounds of 50 before the
        // overtime would begin.
        Simulation sim = NewMatch(isServer: isServer, options: new SimulationOptions { TimelimitRegulationSecs = 100 });
        // Past the first use of every pooled update and event.
        RunTo(sim, Warmup + 200);
        long allocated = SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The release gives the update back to the pool for the next tick; without it each
                // tick would need a new one and the count would not be zero.
                sim.Update(null).Release();
            }
        });
        Assert.Equal(0, allocated);
        // Confirms that the measured ticks all lay in the regulation, since a change of state
        // would have been counted with them.
        Assert.Equal("RegulationState", sim.CurrentStateName);
    }
}
