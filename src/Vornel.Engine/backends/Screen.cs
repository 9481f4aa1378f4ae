namespace Vornel.Engine.Backends;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;

/// <summary>The drawing surface of the current backend, in pixels, as of the current frame.</summary>
public static class Screen
{
    public const float DEFAULT_DPI = 96f;

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static float Dpi { get; private set; } = DEFAULT_DPI;

    /// <summary>The part of the screen free of notches and bars: all of it on a desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Whether the window covers the whole monitor; false where the backend has no window to switch.</summary>
    public static bool FullScreen
    {
        get => EngineHost.Current?.Backend is IFullScreenSurface { IsFullScreen: true };
        set
        {
            if (EngineHost.Current?.Backend is IFullScreenSurface surface && surface.IsFullScreen != value)
                surface.SetFullScreen(value);
        }
    }

    /// <summary>The backend's window can be switched to full screen and back.</summary>
    public static bool CanSwitchFullScreen => EngineHost.Current?.Backend is IFullScreenSurface;

    internal static void Set(int width, int height, float dpi)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 && float.IsFinite(dpi) ? dpi : DEFAULT_DPI;
    }
}

/// <summary>A backend whose window can cover the whole monitor.</summary>
public interface IFullScreenSurface
{
    bool IsFullScreen { get; }

    void SetFullScreen(bool fullScreen);
}
