/*
 * Checks what a team derives from its members and the map: opposing side, directions, spawn lines,
 * the placing of headquarters and towers, tower levels and live counts. Most tests build a match
 * from dictionaries, adjust the entries first, because the simulation reads them when the match is
 * set up, and then run one tick. That first tick places the headquarters and towers, so nothing
 * about them can be asked before it.
 */
using static Vornel.Sim.Tests.SimulationTestData;

namespace Vornel.Sim.Tests;

public class TeamTests
{
    /// <summary>
    /// Adds a second member to each side of the standard match: player 3 joins team A and player 4
    /// joins team B.
    /// </summary>
    private static Dictionary<string, object?> TwoVersusTwo()
    {
        Dictionary<string, object?> match = Match();
        Dictionary<string, object?> entries = (Dictionary<string, object?>)match["players"]!;
        entries["3"] = PlayerEntry(3, 1, "blue");
        entries["4"] = PlayerEntry(4, 2, "red");
        return match;
    }

    [Fact]
    public void NeutralSideHasNoOtherSideNoDirectionAndNoStandingBases()
    {
        Simulation sim = NewMatch();
        Team n = sim.teamN!;
        Assert.Equal(Team.TeamId.None, Team.OtherTeamId(Team.TeamId.None));
        Assert.Equal(Team.TeamId.TeamB, Team.OtherTeamId(Team.TeamId.TeamA));
        Assert.Null(n.OtherTeam);
        Assert.Same(sim.teamB, sim.teamA!.OtherTeam);
        // A side without members counts as having its bases destroyed, so this answer alone does
        // not mean that a base ever stood.
        Assert.True(n.AreBasesDestroyed);
        Assert.Equal(0, n.LiveCount);
        Assert.Equal("invalid team", Assert.Throws<InvalidOperationException>(() => n.DefaultDirection).Message);
        Assert.Throws<InvalidOperationException>(() => n.GetTowerDirection(0));
        Assert.Equal("id: TeamA", sim.teamA.ToString());
    }

    [Theory]
    [InlineData(Team.TeamId.TeamA, 0, -46333, 46333)]
    [InlineData(Team.TeamId.TeamA, 1, -46333, -46333)]
    [InlineData(Team.TeamId.TeamB, 0, 46333, -46333)]
    [InlineData(Team.TeamId.TeamB, 1, 46333, 46333)]
    public void TowersFaceForwardAndOutwards(Team.TeamId id, int tower, long x, long z)
    {
        // A raw 46333 is about 0.707 of 65536, so the towers look out at 45 degrees. Team A faces
        // towards negative x and team B towards positive x, and the tower number picks the sign of
        // z.
        Simulation sim = NewMatch();
        FixedV3 d = sim.FindTeamById(id)!.GetTowerDirection(tower);
        Assert.Equal((x, 0L, z), (d.x.value, d.y.value, d.z.value));
    }

    [Fact]
    public void SpawnLineBelongsToThePlayersSideAndAircraftStartFurtherBack()
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["maps"]!)["test"] = new Dictionary<string, object?> { ["length"] = 40, ["width"] = 30 };
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        Player a = sim.FindPlayerById(1)!;
        Player b = sim.FindPlayerById(2)!;
        // The side comes from the player passed in, not from the team that is asked: team A is
        // asked about b and answers with b's negative side. Length 40 puts the tank line at 20,
        // and aircraft start 10 further out.
        Assert.Equal(Fixed.Create(-30), sim.teamA!.GetSpawnPointX(b, Entity.Type.Airplane));
        Assert.Equal(Fixed.Create(20), sim.teamB!.GetSpawnPointX(a, Entity.Type.Tank));
    }

    [Fact]
    public void FirstTickPlacesHeadquartersAndTowersWithTheirEditorNames()
    {
        Simulation sim = NewMatch();
        RunTo(sim, 1);
        World w = sim.context.world;
        Player a = sim.FindPlayerById(1)!;
        Entity hqA = a.hq.Ref!;
        Assert.Equal("teamA_base1", hqA.editorName);
        Assert.Equal(w.hqSpawn1v1[0], hqA.body.RootPosition);
        // The player keeps the spawn position itself, apart from the entity standing there.
        Assert.Equal(w.hqSpawn1v1[0], a.hqPosition);
        Assert.Equal(sim.teamA!.DefaultDirection, hqA.body.direction);
        Assert.Equal("teamB_base1", sim.FindPlayerById(2)!.hq.Ref!.editorName);
        Entity t = w.FindEntityByEditorName("teamB_tower2")!;
        Assert.Equal("rd_towermg", t.uid);
        Assert.True(t.isTower);
        // The number in the editor name counts from 1, while the spawn list counts from 0 across
        // both teams: team B's second tower is at index 3.
        Assert.Equal(w.towerSpawn[3], t.body.RootPosition);
        Assert.Same(sim.FindPlayerById(2), t.player);
        // The headquarters card is rare at level 1: towers at the ceiling of 4/3.
        Assert.Equal(2, t.realLevel);
        Assert.Equal("bl_towermg", w.FindEntityByEditorName("teamA_tower1")!.uid);
        Assert.True(sim.teamA.LiveCount == 1 && !sim.teamA.AreBasesDestroyed);
    }

    [Fact]
    public void TwoVersusTwoUsesItsListsAndRoundsTheAverageTowerLevel()
    {
        Dictionary<string, object?> match = TwoVersusTwo();
        Dictionary<string, object?> entries = (Dictionary<string, object?>)match["players"]!;
        List<object?> deck3 = Deck("hq_epic", "rifle");
        ((Dictionary<string, object?>)deck3[0]!)["level"] = 2;
        ((Dictionary<string, object?>)entries["3"]!)["deck"] = deck3;
        List<object?> deck1 = Deck("hq", "rifle");
        ((Dictionary<string, object?>)deck1[0]!)["level"] = 3;
        ((Dictionary<string, object?>)entries["1"]!)["deck"] = deck1;
        Simulation sim = NewMatch(match);
        RunTo(sim, 1);
        World w = sim.context.world;
        Entity hq4 = sim.FindPlayerById(4)!.hq.Ref!;
        // With two members a side the places come from the 2v2 list, where player 4, the second of
        // team B, takes the last of indices 0 to 3.
        Assert.Equal(w.hqSpawn2v2[3], hq4.body.RootPosition);
        Assert.Equal("teamB_base2", hq4.editorName);
        Assert.Equal("teamA_base2", sim.FindPlayerById(3)!.hq.Ref!.editorName);
        // Rare level 3 gives 4, epic level 2 gives 4: (4 + 4) / 2.
        Assert.Equal(4, w.FindEntityByEditorName("teamA_tower1")!.realLevel);
        // Both of team B: rare level 1 gives 2 each.
        Assert.Equal(2, w.FindEntityByEditorName("teamB_tower1")!.realLevel);
    }

    /// <summary>
    /// The level is multiplied by 1, 4/3, 2 or 4 for rarities 0 to 3, and a fraction is rounded up:
    /// 6 × 4/3 = 8. In the last case level 9 is ignored and the normalised level 2 gives 8/3, so 3.
    /// </summary>
    [Theory]
    [InlineData(0, 6, false, 6)]
    [InlineData(1, 6, false, 8)]
    [InlineData(1, 3, false, 4)]
    [InlineData(2, 6, false, 12)]
    [InlineData(3, 6, false, 24)]
    [InlineData(1, 9, true, 3)]
    public void TowerLevelFollowsTheHeadquartersRarity(int rarity, int level, bool normalised, int expected)
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["cards"]!)["hq"] = Card(0, 1, rarity);
        Simulation sim = new Simulation(1, data);
        Dictionary<string, object?> match = Match();
        if (normalised)
        {
            // A rare card normalises to level 2.
            match["nrmz"] = true;
        }
        sim.InitializeMatch(match, false, false, null);
        // The card is built after InitializeMatch, since the normalising flag reaches it through
        // the context.
        Card card = new Card(sim.context, "hq", level, null, 0);
        Assert.Equal(expected, sim.teamA!.GetTowerLevelFromBase(card));
    }

    [Fact]
    public void HealthOptionsReplaceTheMaximumOfBasesAndTowers()
    {
        SimulationOptions options = new SimulationOptions(new Dictionary<string, object?>
        {
            ["BaseMaxHP"] = new Dictionary<string, object?> { ["TeamB"] = 3000 },
            ["TowerMaxHP"] = new Dictionary<string, object?> { ["TeamA"] = 700 },
        });
        Simulation sim = NewMatch(options: options);
        SimulationUpdate u = sim.Update(null);
        // One event for team B's single headquarters and two for team A's towers. They are read
        // before Release, which frees them.
        Assert.Equal(3, u.GetEvents().FindAll(e => e is ChangeMaxHPEvent).Count);
        u.Release();
        Entity hqB = sim.FindPlayerById(2)!.hq.Ref!;
        Assert.Equal((3000, 3000), (hqB.maxHp, hqB.hp));
        // The option names only team B, so team A's headquarters keeps the maximum from its card.
        // The towers are treated by side in the same way.
        Assert.Equal(1000, sim.FindPlayerById(1)!.hq.Ref!.maxHp);
        Entity towerA = sim.context.world.FindEntityByEditorName("teamA_tower2")!;
        Assert.Equal((700, 700), (towerA.maxHp, towerA.hp));
    }

    [Fact]
    public void MemberWithoutHeadquartersCardStopsTheFirstTick()
    {
        Dictionary<string, object?> match = Match();
        ((Dictionary<string, object?>)((Dictionary<string, object?>)match["players"]!)["2"]!)["deck"] = Deck("rifle");
        Simulation sim = NewMatch(match);
        Assert.Throws<InvalidOperationException>(() => sim.Update(null));
        // The exception leaves the state machine where it was, so the match does not count as
        // started.
        Assert.Equal("InitState", sim.CurrentStateName);
    }

    [Fact]
    public void SurrenderAndLiveCountsFollowTheMembers()
    {
        Simulation sim = NewMatch(TwoVersusTwo());
        RunTo(sim, 1);
        Team b = sim.teamB!;
        Assert.Equal(2, b.LiveCount);
        Assert.False(b.HasSurrendered);
        // One member giving up is enough for the whole side to count as surrendered.
        sim.FindPlayerById(4)!.surrendered = true;
        Assert.True(b.HasSurrendered);
        sim.FindPlayerById(2)!.hq.Ref!.Kill(false, false);
        // Live counts go by standing headquarters: player 4 has surrendered but is still counted,
        // and player 2 drops out with the loss of its base.
        Assert.Equal(1, b.LiveCount);
        Assert.Same(sim.FindPlayerById(4), b.FindPlayerById(4));
        Assert.Null(b.FindPlayerById(1));
    }
}
