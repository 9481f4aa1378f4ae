using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stand-in until the developer tools land: the automated performance-test state. On entry it makes the game
/// ready the way its Part says (managers, static data on the synchronous path, texts), then waits.
/// </summary>
public class AutomatedTestsState : GameState
{
    public FpsCounter? fpsCounter;

    /// <summary>True while the automated performance tests run (unit views then start no attack machines).</summary>
    public static bool IsRunningTests;

    public override void TransitionIn()
    {
        base.TransitionIn();
        IsRunningTests = true;
        game.Initialize();
        var data = Game.Data!;
        data.Initialize(true);
        data.Build();
        Game.Texts!.Initialize();
        fpsCounter = new FpsCounter(FpsCounter.FRAME_SAMPLE);
    }

    public override void TransitionOut()
    {
        IsRunningTests = false;
        base.TransitionOut();
    }
}

/// <summary>Stand-in: the build's debug switches, read from the data asset "DebugSwitches".</summary>
public class DebugSwitches
{
    public const string AssetName = "DebugSwitches";

    public bool forceDevModeFalse;

    /// <summary>From "DebugSwitches.json" in the content folder; null when absent or not a JSON object.</summary>
    public static DebugSwitches? Load()
    {
        var path = Path.Combine(Assets.ContentRoot, AssetName + ".json");
        if (!File.Exists(path) || Json.DeserializeObject(File.ReadAllText(path)) is not { } json)
            return null;
        return new DebugSwitches { forceDevModeFalse = json.GetValueOrDefault("forceDevModeFalse") is true };
    }
}

/// <summary>Stand-in: the developer overlay's shared values.</summary>
public static class DebugInfo
{
    public static FpsCounter? fpsCounter;
}

/// <summary>Stand-in: the developer overlay control, shown on the Debug HUD layer.</summary>
public class DebugInfoControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Debug/DebugInfoControl.prefab";

    internal static void Register()
    {
        if (Templates.Find(TemplatePath) == null)
            Templates.Register(TemplatePath, root => root.AddComponent<DebugInfoControl>(), rectRoot: true);
    }
}

/// <summary>Stand-in: the in-game developer console, found by its object's name.</summary>
public class DeveloperConsole : Component
{
    public const string ObjectName = "DeveloperConsole";
}
