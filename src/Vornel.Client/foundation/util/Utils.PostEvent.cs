namespace Vornel;

public static partial class Utils
{
    /// <summary>Posts an analytics event.</summary>
    // Stand-in until the protocol's analytics land: always the online form, the request "PostEvent".
    public static void PostEvent(string type, object? d1 = null, object? d2 = null, object? d3 = null) =>
        Game.ServerCommand("PostEvent", new Dictionary<string, object?>
        {
            ["type"] = type,
            ["d1"] = d1,
            ["d2"] = d2,
            ["d3"] = d3,
        });
}
