using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the off-screen figurine renderers among the UI root's children.</summary>
public class OffscreenRenderers : Component
{
    public int clears;

    /// <summary>Forgets every figurine render (between battles).</summary>
    public void Clear() => clears++;
}

/// <summary>Stand-in: AR placement of the battlefield; never placed on the desktop.</summary>
public static class ARController
{
    public static bool IsArPositionSet { get; internal set; }
}
