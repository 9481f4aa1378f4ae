/*
 * Wraps a SimulationManager so that battlefield code can read the match through IBattleRunner. The
 * wrapper caches nothing: each member forwards to the runner when called, so a value can differ
 * from one read to the next.
 */
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Match;

/// <summary>The match's runner as the world reads it.</summary>
internal sealed class BattleRunnerParts(SimulationManager runner) : IBattleRunner
{
    /// <summary>
    /// Handlers are attached to the runner's own event, not held here, so dropping this wrapper
    /// does not unsubscribe them; a subscriber must remove the same delegate itself.
    /// </summary>
    public event Action<int> OnTick
    {
        add => runner.OnTick += value;
        remove => runner.OnTick -= value;
    }

    public int CurrentClientTick => runner.CurrentClientTick;
    public double CurrentTime => runner.CurrentTime;
    public double CurrentTickTime => runner.CurrentTickTime;
    public int TickIntervalMs => runner.TickIntervalMs;
    public int MillisecondsToTicks(int ms) => runner.MillisecondsToTicks(ms);
    public SimulationUpdate? GetClientUpdate(int tick) => runner.GetClientUpdate(tick);
    public SimulationContext? SimulationContext => runner.SimulationContext;
    public Simulation.Mode Mode => runner.Mode;
    public bool IsOverTime => runner.IsOverTime;
    public Sim.Player? Self => runner.Self;
    public List<Sim.Player>? players => runner.players;
    public Sim.Player? GetSimPlayer(int playerId) => runner.GetSimPlayer(playerId);
    public bool IsGoodTeam(Team.TeamId team) => runner.IsGoodTeam(team);
    /// <summary>
    /// Looks the id up in the current match's record, not among the simulation's players as
    /// GetSimPlayer does; an id the record lacks gives null.
    /// </summary>
    public string? RecordedFaction(int playerId) => runner.CurrentMatch.FindPlayerById(playerId)?.faction;
    public bool TeamsSwapped => runner.CurrentMatch.AreTeamsSwapped;
    public bool MapIsZFlip => runner.MapIsZFlip;
    public float MapLength => runner.MapLength;
    public int SnapValue(int v) => runner.SnapValue(v);
    public FixedV3 GetSquadOffsetForRadius(int index, int count, Fixed f, Fixed z) => runner.GetSquadOffsetForRadius(index, count, f, z);
}
