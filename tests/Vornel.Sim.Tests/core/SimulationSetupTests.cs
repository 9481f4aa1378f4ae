/*
 * Checks how a Simulation is set up from match data and what its first updates do. Most tests edit
 * the dictionary from Match, pass it to NewMatch and look at the context, the teams or the events
 * of an update; the edits must come first, because set-up reads the data. Later tests step the
 * match to see when actions run, how events are stamped, and how population and the world follow
 * entities. An update is released only after its events have been read. The last test covers
 * EventStreamHash on its own.
 */
using static Vornel.Sim.Tests.SimulationTestData;

namespace Vornel.Sim.Tests;

public class SimulationSetupTests
{
    /// <summary>
    /// Replaces the players of a default match in place, so the returned match holds the new
    /// entries. Keys are "1" to the count, and odd numbers go to team 1, even ones to team 2: a
    /// count of 3 gives teams 1, 2, 1.
    /// </summary>
    private static Dictionary<string, object?> WithPlayers(int count)
    {
        Dictionary<string, object?> match = Match();
        Dictionary<string, object?> entries = (Dictionary<string, object?>)match["players"]!;
        entries.Clear();
        for (int i = 1; i <= count; i++)
        {
            entries[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = PlayerEntry(i, i % 2 == 1 ? 1 : 2, "blue");
        }
        return match;
    }

    /// <summary>
    /// An odd count does not open the next mode: 3 players still play M1v1, and M2v2 needs 4.
    /// </summary>
    [Theory]
    [InlineData(2, Simulation.Mode.M1v1)]
    [InlineData(3, Simulation.Mode.M1v1)]
    [InlineData(4, Simulation.Mode.M2v2)]
    [InlineData(6, Simulation.Mode.M3v3)]
    [InlineData(8, Simulation.Mode.M4v4)]
    public void ModeFollowsThePlayerCount(int count, Simulation.Mode mode)
    {
        Assert.Equal(mode, NewMatch(WithPlayers(count)).context.mode);
    }

    [Theory]
    [InlineData("1v1", Simulation.Mode.M1v1)]
    [InlineData("3v3", Simulation.Mode.M3v3)]
    [InlineData("4v4", Simulation.Mode.M4v4)]
    [InlineData("5v5", Simulation.Mode.M1v1)]
    public void ModeNames(string text, Simulation.Mode mode)
    {
        Assert.Equal(mode, Simulation.StringToMode(text));
        // Unknown text falls back to M1v1, whose name is "1v1", so "5v5" cannot make the round
        // trip and is left out. In the other direction an undefined mode gives null and no
        // fallback.
        if (text != "5v5")
        {
            Assert.Equal(text, Simulation.ModeToString(mode));
        }
        Assert.Null(Simulation.ModeToString((Simulation.Mode)4));
    }

    [Theory]
    [InlineData(-1, 7)]
    [InlineData(0, 0)]
    [InlineData(99, 99)]
    public void OptionsSeedReplacesTheMatchSeedWhenNotNegative(int optionSeed, int used)
    {
        // The generator repeats its sequence for a given seed, so an equal first draw shows which
        // seed was used; it also requires that set-up has drawn nothing from matchRng. A seed of
        // -1 keeps the match's 7, while 0 is a real seed and replaces it.
        Simulation sim = NewMatch(Match(seed: 7), options: new SimulationOptions { Seed = optionSeed });
        FixedRandom expected = new FixedRandom(used);
        Assert.Equal(expected.Next(), sim.context.matchRng!.Next());
    }

    [Fact]
    public void NoOptionsGiveDefaultOptionsAndTheMatchSeed()
    {
        Dictionary<string, object?> match = Match(seed: 7);
        // 2^40 is a multiple of 2^32, so only 7 is left in the low 32 bits. The seed is thus
        // narrowed to an int without an overflow error.
        match["matchSeed"] = (1L << 40) + 7;
        Simulation sim = NewMatch(match);
        Assert.NotNull(sim.context.options);
        Assert.True(sim.context.options!.HasTimer);
        Assert.Equal(new FixedRandom(7).Next(), sim.context.matchRng!.Next());
    }

    [Fact]
    public void PlayersListIsBuiltOnceTeamAExistsAndPlayersOutsideTheTeamsAreDropped()
    {
        // Before a match is set up there is neither a player list nor a state, and both read as
        // null instead of throwing.
        Simulation fresh = new Simulation(1, StaticData());
        Assert.Null(fresh.Players);
        Assert.Null(fresh.CurrentStateName);

        // Player 3 is moved to team 3, which is neither side, and so appears neither in the list
        // nor in the lookup by id.
        Dictionary<string, object?> match = WithPlayers(3);
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["3"]!)["team"] = 3;
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["3"]!)["skill"] = 0;
        Simulation sim = NewMatch(match);
        List<Player> players = sim.Players!;
        Assert.Equal(new[] { 1, 2 }, players.ConvertAll(p => p.id));
        // The second read returns the same list object, so a caller that changed the list would
        // change it for the others.
        Assert.Same(players, sim.Players);
        Assert.Null(sim.FindPlayerById(3));
        Assert.Same(sim.teamN, sim.FindTeamById(Team.TeamId.None));
        Assert.Same(sim.teamA, sim.FindOtherTeam(Team.TeamId.TeamB));
        // This differs from GetEnemyTeam on the context, which answers the neutral team for None.
        Assert.Null(sim.FindOtherTeam(Team.TeamId.None));
        Assert.Same(sim.teamA, sim.context.teamA);
    }

    [Fact]
    public void SetUpErrorsNameWhatIsMissingOrMistyped()
    {
        Dictionary<string, object?> noSeed = Match();
        noSeed.Remove("matchSeed");
        Assert.Throws<KeyNotFoundException>(() => NewMatch(noSeed));
        // Leaves two entries under "1" and "3". The count is still 2 but key "2" is gone, and
        // set-up throws instead of skipping the gap, so player keys must run without holes.
        Dictionary<string, object?> gap = WithPlayers(2);
        Dictionary<string, object?> entries = (Dictionary<string, object?>)gap["players"]!;
        entries["3"] = entries["2"];
        entries.Remove("2");
        Assert.Throws<KeyNotFoundException>(() => NewMatch(gap));
        // Actions of the wrong type fail in a cast, so the exception differs from the one for a
        // missing key.
        Dictionary<string, object?> badActions = Match();
        badActions["actions"] = "none";
        Assert.Throws<InvalidCastException>(() => NewMatch(badActions));
        Dictionary<string, object?> noDeckUid = Match();
        ((Dictionary<string, object?>)((Dictionary<string, object?>)noDeckUid["players"]!)["1"]!)["deck"] =
            new List<object?> { new Dictionary<string, object?> { ["level"] = 2 } };
        Assert.Throws<KeyNotFoundException>(() => NewMatch(noDeckUid));
    }

    [Fact]
    public void ActionsUnderTickOneNeverRunAndTickZeroOnesRunInTheFirstWarmupStep()
    {
        // The fourth argument of each action becomes the msgId of its event, so 1 to 4 tell which
        // actions ran.
        Simulation sim = NewMatch(Match(new List<object?>
        {
            Action(1, PlayerAction.Type.Message, null, 1, tick: 1),
            Action(1, PlayerAction.Type.Message, null, 2, tick: 0),
            Action(1, PlayerAction.Type.Message, null, 3, tick: 500),
        }));
        // Added after set-up with a tick of its own, 77. That tick does not hold it back: it runs
        // in the same step as the action with tick 0.
        sim.LocalAddAction(new PlayerAction(2, (int)PlayerAction.Type.Message, null, 4, 0, 0, 0, 77));
        Assert.Equal(0, Count(Step(sim), "MessageEvent"));
        // The second step, tick 2, runs actions 2 and 4, with the one from the match data first.
        // Action 1 was due at tick 1 and has not run by then, and action 3 waits for tick 500.
        SimulationUpdate u = sim.Update(null);
        List<SimulationEvent> messages = u.GetEvents().FindAll(e => e is MessageEvent);
        Assert.Equal(new[] { 2, 4 }, messages.ConvertAll(e => ((MessageEvent)e).msgId));
        // An action without a tick is stamped and listed; the local one kept its own tick and is not.
        PlayerAction listed = Assert.Single(u.GetActions());
        Assert.Equal((2, 2), (listed.target1, listed.tick));
        u.Release();
        Assert.Empty(sim.context.allActions);
    }

    [Fact]
    public void EventsRaisedBetweenTicksOpenTheNextUpdate()
    {
        Simulation sim = NewMatch();
        RunTo(sim, 3);
        // No update is running here, so the event is queued until the next one opens and must come
        // before everything that update raises itself.
        sim.FindPlayerById(1)!.ChangeManpower(5, false);
        SimulationUpdate u = sim.Update(null);
        ManpowerChangeEvent first = (ManpowerChangeEvent)u.GetEvents()[0];
        // Stamped before the tick advances.
        Assert.Equal(0, first.tick);
        Assert.Equal(4, u.ticks);
        Assert.Equal(5, first.delta);
        u.Release();
    }

    [Fact]
    public void DebugRunWritesEachTickAndItsEvents()
    {
        // Console.Out is shared by the whole process, so it is put back in the finally block;
        // otherwise a failure here would leave later output going to the captured writer.
        TextWriter old = Console.Out;
        StringWriter captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Simulation sim = NewMatch(isDebug: true);
            sim.Update(null).Release();
        }
        finally
        {
            Console.SetOut(old);
        }
        string text = captured.ToString();
        // Matching from the start also shows that set-up writes nothing before the first tick.
        Assert.StartsWith("tick: 1" + Environment.NewLine, text, StringComparison.Ordinal);
        Assert.Contains("Vornel.Sim.MatchStartedEvent\t42", text, StringComparison.Ordinal);
    }

    [Fact]
    public void DestroyReleasesTheWorldAndForgetsTheHeadquarters()
    {
        Simulation sim = NewMatch();
        RunTo(sim, 2);
        // The player is fetched before Destroy and stays readable afterwards. Its hq id must be
        // non-zero first, or the check for 0 at the end would prove nothing.
        Player p = sim.FindPlayerById(2)!;
        Assert.NotEqual(0, p.hq.Id);
        sim.Destroy();
        Assert.Empty(sim.context.world.entities);
        Assert.Equal(0, p.hq.Id);
        Assert.True(p.IsBaseDestroyed);
    }

    [Fact]
    public void PopulationFollowsCountedSpawnsAndDestructions()
    {
        Simulation sim = NewMatch();
        SimulationUpdate u = sim.Update(null);
        // The headquarters and both towers count for the first member.
        Assert.Equal(3, sim.FindPlayerById(1)!.population);
        Assert.Equal(6, u.GetEvents().FindAll(e => e is PopulationChangeEvent).Count);
        u.Release();
        // Destroying the tower lowers the count from 3 to 2 at once, without another update in
        // between.
        Entity tower = sim.context.world.FindEntityByEditorName("teamA_tower1")!;
        sim.context.world.DestroyEntity(tower);
        Assert.Equal(2, sim.FindPlayerById(1)!.population);
    }

    [Fact]
    public void EventStreamHashDependsOnOrderAndContent()
    {
        // Both hashes get the same two events in opposite order, so only the order can make their
        // values differ.
        EventStreamHash a = new EventStreamHash();
        EventStreamHash b = new EventStreamHash();
        SimulationEvent x = MatchStartedEvent.Create(1);
        SimulationEvent y = MatchEndedEvent.Create(1);
        a.Add(x);
        a.Add(y);
        b.Add(y);
        b.Add(x);
        Assert.NotEqual(a.Value, b.Value);
        Assert.Equal(2, a.Count);
        ulong before = a.Value;
        // Reset must bring back the starting state completely: the same events in the same order
        // then give the value saved before it. The events are released only after the last Add,
        // since the hash reads their content.
        a.Reset();
        a.Add(x);
        a.Add(y);
        Assert.Equal(before, a.Value);
        Assert.Equal(16, a.ToString().Length);
        x.Release();
        y.Release();
    }
}
