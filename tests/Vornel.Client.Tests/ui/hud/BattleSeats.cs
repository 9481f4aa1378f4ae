using Vornel.Sim;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;

/// <summary>
/// The seats of a finished battle without running one: simulation players on two teams (the local player first on
/// team A) and the match record the results read, installed in the simulation manager and the player's match.
/// </summary>
internal sealed class BattleSeats
{
    public readonly SimulationContext Context;
    public readonly Team A;
    public readonly Team B;

    /// <summary>Team sizes, factions by team, which team-B seats are the AI, which seats the record lacks, and
    /// whether the local player sits first on team B instead (its seat then has the other team's id).</summary>
    public BattleSeats(HubWorld w, int perTeam = 1, string selfFaction = "blue", string otherFaction = "red",
        bool aiOpponents = false, int[]? missingFromRecord = null, bool selfIsUser = true, bool selfOnB = false)
    {
        Context = new SimulationContext(Game.Data!.simulationStaticData!) { matchRng = new FixedRandom(7) };
        var a = new List<Sim.Player>();
        var b = new List<Sim.Player>();
        var record = Game.User!.match;
        record.Reset();
        for (var i = 0; i < perTeam * 2; i++)
        {
            var id = i + 1;
            var onA = i < perTeam;
            var userId = onA && i == 0 && selfIsUser ? w.User.id : onA ? "ally-" + id : aiOpponents ? null : "foe-" + id;
            var faction = onA ? selfFaction : otherFaction;
            var seat = new Sim.Player(Context, id, userId, faction, null, 0, -1, 1, 10 * id, null);
            // The results only ask whether a seat is played by the AI; a thinking AI would need a running battle.
            if (!onA && aiOpponents)
                seat.ai = (AIPlayer)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(AIPlayer));
            (onA ? a : b).Add(seat);
            if (missingFromRecord?.Contains(id) == true)
                continue;
            record.players.Add(new Vornel.Client.Data.Matches.Player
            {
                id = id, name = (onA && i == 0 && selfIsUser ? "Ann" : "P" + id) + "#" + (1000 + id), userId = userId,
                faction = faction, league = 1, score = 10 * id, team = onA ? 0 : 1,
            });
        }
        if (selfOnB)
        {
            // The same seats, the teams' ids swapped: the local player's team is team B.
            foreach (var seat in record.players)
                seat.team = 1 - seat.team;
            (a, b) = (b, a);
        }
        A = new Team(Team.TeamId.TeamA, Context, a);
        B = new Team(Team.TeamId.TeamB, Context, b);
        Context.teamA = A;
        Context.teamB = B;
        var manager = Game.SimulationMgr!;
        manager.players = A.members.Concat(B.members).ToList();
        manager.Self = (selfOnB ? B : A).members[0];
    }

    public Vornel.Client.Data.Matches.Player? Record(int id) => Game.User!.match.FindPlayerById(id);
}
