/*
 * Gives the game one object through which it creates and switches the console, connects the
 * information bar and obtains the automated test state.
 */
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Foundation;

/// <summary>The developer tools as the game asks for them, installed once where the game is composed.</summary>
public sealed class DeveloperTools : IDeveloperTools
{
    /// <summary>
    /// Keeps an instance that is already set, so repeated calls are harmless.
    /// </summary>
    public static void Install() => Game.DeveloperTools ??= new DeveloperTools();

    /// <summary>
    /// The console starts disabled and waits for EnableConsole, which finds it by this object name.
    /// </summary>
    public void AddConsole() => new SceneObject(DeveloperConsole.ObjectName).AddComponent<DeveloperConsole>().Enabled = false;

    public bool EnableConsole(bool enabled)
    {
        var console = SceneManager.FindRootObject(DeveloperConsole.ObjectName)?.GetComponent<DeveloperConsole>();
        // False tells the caller that no console has been added.
        if (console == null)
            return false;
        console.Enabled = enabled;
        return true;
    }

    public void AttachDebugInfo(FpsCounter fps)
    {
        DebugInfo.fpsCounter = fps;
        DebugInfo.Attach();
    }

    public GameState AutomatedTests() => new AutomatedTestsState();
}
