namespace Vornel.Client.App;

using Vornel.Client.Foundation;

/// <summary>
/// What the game asks of the developer tools, which fill it in when they are installed (by the desktop executable,
/// and by the tests that use them); without them the game has no console, no debug information and no automated
/// tests.
/// </summary>
public interface IDeveloperTools
{
    /// <summary>Adds the developer console, disabled, to the scene being built.</summary>
    void AddConsole();

    /// <summary>Shows or hides the console; false when the scene has none.</summary>
    bool EnableConsole(bool enabled);

    /// <summary>Hands the frame counter to the debug information, which starts counting the errors logged.</summary>
    void AttachDebugInfo(FpsCounter fps);

    /// <summary>The state that runs the automated tests instead of the loading.</summary>
    GameState AutomatedTests();
}
