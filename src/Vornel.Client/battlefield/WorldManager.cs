using Vornel.Engine;

namespace Vornel;

/// <summary>The battlefield view: turns the simulation's events into scene objects.</summary>
// Stand-in to the view's contract until the battlefield view lands: map scenes load and unload through the
// engine's scene manager (done on a later frame), predicted squads are kept by prediction id.
public class WorldManager
{
    private readonly Dictionary<long, (Sim.Card card, int x, int z, int qty)> _predicted = new();

    /// <summary>The battle camera; enabled while a battle is shown.</summary>
    public readonly WorldCamera worldCamera = new();

    public IReadOnlyDictionary<long, (Sim.Card card, int x, int z, int qty)> PredictedUnits => _predicted;

    /// <summary>Raised with (entity, selected) by <see cref="SelectEntity"/>.</summary>
    public event Action<WorldEntity, bool>? EntitySelected;

    public int ResetCount { get; private set; }

    public void Reset()
    {
        ResetCount++;
        _predicted.Clear();
    }

    /// <summary>Loads the map scene additively; a map without a registered scene gets an empty one.</summary>
    public SceneOperation Load(string? map)
    {
        var name = map ?? "forest";
        if (!SceneManager.IsRegistered(name))
            SceneManager.Register(name, static _ => { });
        return SceneManager.LoadSceneAsync(name);
    }

    public SceneOperation Unload(string? map)
    {
        Reset();
        return SceneManager.UnloadSceneAsync(map ?? "forest");
    }

    public void SpawnPredictedUnits(Sim.Card card, int x, int z, int qty, long predictionId)
    {
        if (!_predicted.TryAdd(predictionId, (card, x, z, qty)))
            throw new InvalidOperationException("predicted units already shown for id " + predictionId);
    }

    public void DestroyPredictedUnits(long predictionId) => _predicted.Remove(predictionId);

    public void SelectEntity(WorldEntity entity, bool selected) => Utils.Fire(EntitySelected, entity, selected);
}

/// <summary>The battle camera component.</summary>
// Stand-in until the battlefield view lands.
public class WorldCamera
{
    public bool enabled = true;
}

/// <summary>The view-side entity of a simulation entity.</summary>
// Stand-in until the battlefield view lands.
public class WorldEntity
{
    public int id;
    public string? uid;
    public int playerId;
    public EntityData? Data;
}
