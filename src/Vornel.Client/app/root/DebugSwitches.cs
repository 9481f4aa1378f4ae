using Vornel.Engine;

namespace Vornel.Client.App;

/// <summary>The build's developer switches, read from the data asset "DebugSwitches".</summary>
public class DebugSwitches
{
    public const string AssetName = "DebugSwitches";

    /// <summary>The debug information bar may be shown.</summary>
    public bool showFPS = true;

    /// <summary>In a debug build, developer mode follows the stored choice instead of being forced on.</summary>
    public bool forceDevModeFalse;

    /// <summary>From "DebugSwitches.json" in the content folder; null when absent or not a JSON object.</summary>
    public static DebugSwitches? Load()
    {
        var path = Path.Combine(Assets.ContentRoot, AssetName + ".json");
        if (!File.Exists(path) || Json.DeserializeObject(File.ReadAllText(path)) is not { } json)
            return null;
        var switches = new DebugSwitches();
        if (json.GetValueOrDefault("showFPS") is bool show)
            switches.showFPS = show;
        switches.forceDevModeFalse = json.GetValueOrDefault("forceDevModeFalse") is true;
        return switches;
    }
}
