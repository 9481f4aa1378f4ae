namespace Vornel.Engine;

/// <summary>The drawing surface of the current backend, in pixels, as of the current frame.</summary>
public static class Screen
{
    public const float DEFAULT_DPI = 96f;

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static float Dpi { get; private set; } = DEFAULT_DPI;

    /// <summary>The part of the screen free of notches and bars: all of it on a desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    internal static void Set(int width, int height, float dpi)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 && float.IsFinite(dpi) ? dpi : DEFAULT_DPI;
    }
}
