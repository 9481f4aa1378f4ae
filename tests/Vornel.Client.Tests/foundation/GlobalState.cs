namespace Vornel.Tests;

/// <summary>Tests that touch process-wide state (the game's composition root, the engine's world of scene objects, the
/// scheduler slot, clocks, the property-file manager): they run one at a time, after the classes that share nothing,
/// which run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalState
{
    public const string Name = "Global state";
}
