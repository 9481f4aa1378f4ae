namespace Vornel.Client.Match;

/// <summary>
/// Asks the engine to drop assets nothing uses any more. Our engine keeps no asset cache that a battle leaves
/// behind, so the operation is done at once; the battle still waits on it where the engine may take time.
/// </summary>
public static class UnusedAssets
{
    public sealed class Operation
    {
        public bool IsDone => true;
    }

    public static Operation Unload() => new();
}
