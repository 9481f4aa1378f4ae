using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Backends;

/// <summary>
/// What the host needs of a platform: a surface to draw on, the OS input, and the frame clock. Everything else
/// (objects, time, layout) is plain C# above it.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Opens the window (or its stand-in). Called once, by the host.</summary>
    void Open();

    int Width { get; }
    int Height { get; }
    float Dpi { get; }

    /// <summary>Seconds since the previous frame by the backend's own clock.</summary>
    double FrameDelta { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or otherwise in the background; the host turns it into pause notices.</summary>
    bool InBackground { get; }

    /// <summary>Fills this frame's input.</summary>
    void Poll(InputFrame frame);

    /// <summary>Clears and runs the draw passes in order; the frame is not shown until <see cref="Present"/>.</summary>
    void Draw(Color clear, IReadOnlyList<IDrawPass> passes);

    /// <summary>Shows the drawn frame, first saving a PNG of it when <paramref name="screenshotPath"/> is set.</summary>
    void Present(string? screenshotPath);
}

/// <summary>Something drawn every frame, in ascending <see cref="Order"/> (the UI and 3D views hook in here).</summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(IDrawContext context);
}

public static class DrawPasses
{
    /// <summary>Runs each pass in turn; one that throws is reported and the others still draw.</summary>
    public static void Run(IReadOnlyList<IDrawPass> passes, IDrawContext context)
    {
        for (var i = 0; i < passes.Count; i++)
        {
            try { passes[i].Draw(context); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }
}

/// <summary>Basic 2D drawing in screen pixels from the lower-left corner, y up.</summary>
public interface IDrawContext
{
    int Width { get; }
    int Height { get; }
    void FillRect(Rect rect, Color color);
    /// <summary>Draws <paramref name="source"/> (texture pixels, y up) of the texture into <paramref name="destination"/>.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint);
    /// <summary>One line of text whose top-left corner is <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);
}
