/*
 * Checks which MatchQualifier the simulation gives a finished match, from the winner, the end tick
 * and the state of players and headquarters. Regulation builds a match with a known regulation end
 * and runs it just past the warm-up; a named entry of Setups then changes the few values a rule
 * looks at. DecideMatchQualifier is called directly, so no match has to be played to its end. Two
 * further tests cover teams of two and a missing constant.
 */
using static Vornel.Sim.Tests.SimulationTestData;
using Q = Vornel.Sim.Simulation.MatchQualifier;

namespace Vornel.Sim.Tests;

public class MatchQualifierTests
{
    /// <summary>Regulation end E = 3000 with a warm-up of 10 ticks at 10 ticks per second.</summary>
    private const int E = 3000;

    private static Simulation Regulation(int players = 2)
    {
        Dictionary<string, object?> match = Match();
        Dictionary<string, object?> entries = (Dictionary<string, object?>)match["players"]!;
        if (players == 4)
        {
            entries["3"] = PlayerEntry(3, 1, "blue");
            entries["4"] = PlayerEntry(4, 2, "red");
        }
        // The limit is given in seconds without the warm-up: (3000 - 10) / 10 = 299 seconds, which
        // is 2990 ticks, and the 10 warm-up ticks bring the end back to E.
        Simulation sim = NewMatch(match, options: new SimulationOptions { TimelimitRegulationSecs = (E - Warmup) / 10 });
        RunTo(sim, Warmup + 5);
        return sim;
    }

    private static Player P(Simulation sim, int id) => sim.FindPlayerById(id)!;

    private static void SetHp(Entity e, int hp) => e.hp = hp;

    /// <summary>
    /// Attribute arguments must be constants, so the rows below name a change by its key and the
    /// delegate is looked up here. The entries hold no state of their own and act only on the
    /// simulation passed in.
    /// </summary>
    private static readonly Dictionary<string, Action<Simulation>> Setups = new Dictionary<string, Action<Simulation>>
    {
        ["plain"] = s => { },
        ["surrendered"] = s => { P(s, 2).surrendered = true; SetHp(P(s, 1).hq.Ref!, 99); },
        ["otDamage"] = s => P(s, 2).overtimeDmgRecv = 1,
        ["carnage"] = s => P(s, 1).damage = 200000,
        ["hq99"] = s => SetHp(P(s, 1).hq.Ref!, 99),
        ["hq100"] = s => SetHp(P(s, 1).hq.Ref!, 100),
        ["hq99carnage"] = s => { SetHp(P(s, 1).hq.Ref!, 99); P(s, 1).damage = 200000; },
        ["comeBack"] = s => s.context.firstBaseTo10pId = P(s, 1).hq.Id,
        ["perfect"] = s => P(s, 1).damage = 25000,
        ["perfectTowerHit"] = s =>
        {
            P(s, 1).damage = 25000;
            SetHp(s.context.world.FindEntityByEditorName("teamA_tower2")!, 499);
        },
        ["perfectLowDamage"] = s => P(s, 1).damage = 24999,
        ["leagues2v6"] = s => { P(s, 1).league = 2; P(s, 2).league = 6; },
        ["leagues2v5"] = s => { P(s, 1).league = 2; P(s, 2).league = 5; },
        ["otDamage1001"] = s => P(s, 2).overtimeDmgRecv = 1001,
        ["otDamage1000"] = s => P(s, 2).overtimeDmgRecv = 1000,
    };

    /// <summary>
    /// Rows come in pairs around a limit: headquarters health 99 against 100, damage 25000 against
    /// 24999, a league gap of 4 against 3, overtime damage 1001 against 1000. Others fix the
    /// precedence: surrender suppresses CloseCall, Stomp beats Carnage, and Carnage beats both
    /// BuzzerBeater and CloseCall. Tick E itself is already too late for BuzzerBeater.
    /// </summary>
    [Theory]
    [InlineData("surrendered", Team.TeamId.TeamA, 1500, Q.None)]
    [InlineData("plain", Team.TeamId.None, E + 200, Q.Stalemate)]
    [InlineData("otDamage", Team.TeamId.None, E + 200, Q.None)]
    [InlineData("plain", Team.TeamId.TeamA, 2995, Q.BuzzerBeater)]
    [InlineData("carnage", Team.TeamId.TeamA, 2995, Q.Carnage)]
    [InlineData("plain", Team.TeamId.TeamA, 2989, Q.None)]
    [InlineData("plain", Team.TeamId.TeamA, E, Q.None)]
    [InlineData("hq99", Team.TeamId.TeamA, 1500, Q.CloseCall)]
    [InlineData("hq100", Team.TeamId.TeamA, 1500, Q.None)]
    [InlineData("hq99carnage", Team.TeamId.TeamA, 1500, Q.Carnage)]
    [InlineData("plain", Team.TeamId.TeamA, Warmup + 150, Q.Stomp)]
    [InlineData("carnage", Team.TeamId.TeamA, Warmup + 150, Q.Stomp)]
    [InlineData("plain", Team.TeamId.TeamA, Warmup + 200, Q.None)]
    [InlineData("comeBack", Team.TeamId.TeamA, 1500, Q.ComeBack)]
    [InlineData("perfect", Team.TeamId.TeamA, 1500, Q.Perfect)]
    [InlineData("perfectTowerHit", Team.TeamId.TeamA, 1500, Q.None)]
    [InlineData("perfectLowDamage", Team.TeamId.TeamA, 1500, Q.None)]
    [InlineData("leagues2v6", Team.TeamId.TeamA, 1500, Q.BeginnersLuck)]
    [InlineData("leagues2v5", Team.TeamId.TeamA, 1500, Q.None)]
    [InlineData("otDamage1001", Team.TeamId.TeamA, E + 50, Q.SuddenlyDead)]
    [InlineData("otDamage1000", Team.TeamId.TeamA, E + 50, Q.None)]
    [InlineData("otDamage1001", Team.TeamId.TeamA, E + 101, Q.None)]
    public void QualifierIsTheFirstRuleThatApplies(string setup, Team.TeamId winner, int endedOnTick, Q expected)
    {
        Simulation sim = Regulation();
        Setups[setup](sim);
        Assert.Equal(expected, sim.DecideMatchQualifier(winner, endedOnTick));
    }

    /// <summary>
    /// With two members the health is not summed or averaged. Player 1 keeps a full headquarters
    /// throughout, yet the answer changes from None to CloseCall once player 3's is gone.
    /// </summary>
    [Fact]
    public void CloseCallLooksOnlyAtTheLastMembersHeadquarters()
    {
        Simulation sim = Regulation(4);
        Assert.Equal(Simulation.Mode.M2v2, sim.context.mode);
        Assert.Equal(Q.None, sim.DecideMatchQualifier(Team.TeamId.TeamA, 1500));
        // The second member's headquarters falls; the first one's is full: h is 0.
        P(sim, 3).hq.Ref!.Kill(false, false);
        Assert.Equal(Q.CloseCall, sim.DecideMatchQualifier(Team.TeamId.TeamA, 1500));
    }

    /// <summary>
    /// Construction, match setup and running get by without the constant, and so does a match with
    /// no winner. Tick 500 lies beyond the Stomp rows above (Warmup + 200 is 210), so for a winner
    /// the decision gets as far as the lookup and throws.
    /// </summary>
    [Fact]
    public void CarnageNeedsItsConstantOnlyForAVictoryWithoutSurrender()
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["constants"]!).Remove("carnage_damage_per_player");
        Simulation sim = new Simulation(1, data);
        sim.InitializeMatch(Match(), false, false, null);
        RunTo(sim, Warmup + 5);
        Assert.Equal(Q.Stalemate, sim.DecideMatchQualifier(Team.TeamId.None, 500));
        Assert.Throws<KeyNotFoundException>(() => sim.DecideMatchQualifier(Team.TeamId.TeamB, 500));
    }
}
