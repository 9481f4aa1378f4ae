namespace Vornel.Tests;

/// <summary>Tests that touch process-wide state (the scheduler slot, clocks, the property-file manager).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalState
{
    public const string Name = "Global state";
}
