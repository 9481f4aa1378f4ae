using Vornel.Engine.Platform;

namespace Vornel;

// Stand-in until the analytics service lands.
public static partial class Utils
{
    /// <summary>Stand-in: hands the event to the engine's analytics service with its three values.</summary>
    public static void PostEvent(string type, object? d1 = null, object? d2 = null, object? d3 = null) =>
        PlatformServices.Analytics.CustomEvent(type, new Dictionary<string, object?> { ["d1"] = d1, ["d2"] = d2, ["d3"] = d3 });
}
