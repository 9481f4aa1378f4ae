/*
 * Forwards each call of the match code to the static Game object and keeps no state of its own, so
 * one shared instance serves every caller.
 */
namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;

/// <summary>The battle's host over the game's own objects, read when asked; every runner the game shows is handed it.</summary>
internal sealed class GameMatchHost : IMatchHost
{
    /// <summary>
    /// LocalPlayState passes this instance to Match.CreateTrainingMatch when it builds a training
    /// match.
    /// </summary>
    public static readonly GameMatchHost Instance = new();

    public User? User => Game.User;
    public StaticData? Data => Game.Data;
    public GlobalProperties? Properties => Game.GlobalProperties;
    public string? AllianceId => Game.Alliance?.id.Value;
    public string? AllianceName => Game.Alliance?.name;
    public string? CurrentMap => Game.MapCycle?.currentMapName.Value;
    /// <summary>
    /// Gives null while no texts are loaded, so a caller needs its own fallback.
    /// </summary>
    public string? Text(string key) => Game.Texts?.GetText(key);
    public bool ApOverflowEnabled => Game.IsAPOverflowEnabled;
    public void SendMatchAction(MatchAction action) => Game.SendMatchAction(action);
    public void LoseMatchConnection(int code, string reason) => Game.MatchSocket?.Lose(code, reason);
    public void ResetWorld() => Game.World?.Reset();

    public void SpawnPredictedUnits(Sim.Card card, int x, int z, int qty, long predictionId) =>
        Game.World?.SpawnPredictedUnits(card, x, z, qty, predictionId);

    /// <summary>
    /// Takes the same kind of id as SpawnPredictedUnits; does nothing while there is no world.
    /// </summary>
    public void DestroyPredictedUnits(long predictionId) => Game.World?.DestroyPredictedUnits(predictionId);
    public GameEvents? Events => Game.ClientEventsHelper;
}
