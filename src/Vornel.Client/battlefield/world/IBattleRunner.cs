using Vornel.Sim;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The battle's runner as the battlefield's views read it, handed to the world by the app: the clock, each tick's
/// updates, the players and their sides, and the map's frame.
/// </summary>
public interface IBattleRunner
{
    /// <summary>Raised once per simulated tick with its number.</summary>
    event Action<int> OnTick;

    int CurrentClientTick { get; }
    /// <summary>The clock the ticks are simulated on, in milliseconds, and the time of the last tick on it.</summary>
    double CurrentTime { get; }
    double CurrentTickTime { get; }
    int TickIntervalMs { get; }
    int MillisecondsToTicks(int ms);
    SimulationUpdate? GetClientUpdate(int tick);

    SimulationContext? SimulationContext { get; }
    Simulation.Mode Mode { get; }
    bool IsOverTime { get; }

    Player? Self { get; }
    List<Player>? players { get; }
    Player? GetSimPlayer(int playerId);
    /// <summary>Whether the team plays on the local player's side.</summary>
    bool IsGoodTeam(Team.TeamId team);
    /// <summary>The faction the match's record gives the player; none when it does not list them.</summary>
    string? RecordedFaction(int playerId);
    /// <summary>The local player watches from team B's side: the view is mirrored.</summary>
    bool TeamsSwapped { get; }

    bool MapIsZFlip { get; }
    float MapLength { get; }
    int SnapValue(int v);
    FixedV3 GetSquadOffsetForRadius(int index, int count, Fixed f, Fixed z);
}
