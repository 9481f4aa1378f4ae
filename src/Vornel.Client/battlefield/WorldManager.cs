using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in until the battlefield view lands: the per-frame world step and map unloading.</summary>
public class WorldManager : Manager
{
    public int steps;
    public readonly List<string?> unloaded = new();

    /// <summary>The battlefield camera; absent outside battles.</summary>
    public Engine.Rendering.Camera? camera;

    public override void Initialize()
    {
        StandInLog.Record("WorldManager.Initialize");
        Scheduler.Instance?.Register(Scheduler.Priority.World, Step);
    }

    public override void Shutdown()
    {
        StandInLog.Record("WorldManager.Shutdown");
        Scheduler.Instance?.Unregister(Scheduler.Priority.World, Step);
    }

    /// <summary>Resets the world view and unloads the named map scene; nothing to wait for here.</summary>
    public SceneOperation? Unload(string? sceneName)
    {
        unloaded.Add(sceneName);
        return null;
    }

    public WorldMap? GetWorldMap() => null;

    private void Step() => steps++;
}

/// <summary>Stand-in: the loaded world map.</summary>
public class WorldMap : Component
{
}

/// <summary>Stand-in: the effects manager component of the root object.</summary>
public partial class FxManager : Component
{
    protected override void Awake() => StandInLog.Record(nameof(FxManager));
}

/// <summary>Stand-in: the decals manager component of the root object.</summary>
public class DecalManager : Component
{
    protected override void Awake() => StandInLog.Record(nameof(DecalManager));
}

/// <summary>Stand-in: the pool of unit scene objects, reached through its single instance.</summary>
public class UnitsPool : Component
{
    public static UnitsPool? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        StandInLog.Record(nameof(UnitsPool));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

/// <summary>Stand-in: the off-screen renderers among the UI root's children.</summary>
public class OffscreenRenderers : Component
{
}

/// <summary>Stand-in: the colour modifiers data asset.</summary>
public class ColorModifiers
{
    public const string AssetName = "ColorModifiers";

    public static ColorModifiers? Load() =>
        File.Exists(Path.Combine(Assets.ContentRoot, AssetName + ".json")) ? new ColorModifiers() : null;
}

/// <summary>Stand-in: AR placement of the battlefield; never placed on the desktop.</summary>
public static class ARController
{
    public static bool IsArPositionSet { get; internal set; }
}

/// <summary>Stand-in: a unit view with its simple shadow.</summary>
public class GOBaseUnit : Component
{
    public SceneObject? shadowObject;

    private static readonly List<GOBaseUnit> _all = new();

    public static IReadOnlyList<GOBaseUnit> All => _all;

    protected override void Awake() => _all.Add(this);

    protected override void OnDestroy() => _all.Remove(this);
}
