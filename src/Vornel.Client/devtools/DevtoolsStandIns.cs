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

/// <summary>Stand-in: the in-game developer console, found by its object's name.</summary>
public class DeveloperConsole : Component
{
    public const string ObjectName = "DeveloperConsole";
}
