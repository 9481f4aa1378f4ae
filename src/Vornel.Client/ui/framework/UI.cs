using Vornel.Engine;

namespace Vornel;

/// <summary>The root of the client's user interface, reached as <see cref="Game.UI"/>.</summary>
public class UI : Component
{
    public UISounds? sounds;

    /// <summary>The width of the main layer's canvas rectangle; null without a UI root.</summary>
    internal static float? MainCanvasWidth() => null;

    /// <summary>The size delta x of the current canvas (popup, else fullscreen, else main); null without a UI root.</summary>
    internal static float? CurrentCanvasWidth() => null;

    /// <summary>Plays one of the UI's sounds when the sound manager and the UI root exist.</summary>
    internal static void PlayUISound(Func<UISounds, string> pick)
    {
        var manager = Game.SoundManager;
        var names = Game.UI?.sounds;
        if (manager != null && names != null)
            manager.PlaySound(pick(names));
    }
}
