/*
 * Forwards window and drawing calls to the wrapped backend but replaces the input it polls with a
 * frame the test fills through Mouse and SetKey; held state stays until the test changes it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;

namespace Vornel.Tests;

/// <summary>Draws through another backend (the Raylib window) and takes its input from the test instead of the OS.</summary>
public sealed class ScriptedInputBackend(IBackend inner) : IBackend
{
    public readonly InputFrame input = new();

    public void Open() => inner.Open();
    public int Width => inner.Width;
    public int Height => inner.Height;
    public float Dpi => inner.Dpi;
    public double FrameDelta => inner.FrameDelta;
    public bool CloseRequested => inner.CloseRequested;
    /// <summary>
    /// Fixed rather than forwarded, so the host sees a foreground window whatever the real one
    /// reports.
    /// </summary>
    public bool InBackground => false;

    public void Poll(InputFrame frame)
    {
        // The inner poll goes first, so the scripted state lands on top of what it wrote.
        inner.Poll(frame);
        input.CopyTo(frame);
    }

    public void Draw(Color clear, IReadOnlyList<IDrawPass> passes) => inner.Draw(clear, passes);

    public void Present(string? screenshotPath) => inner.Present(screenshotPath);

    public void Mouse(Vector2 position, bool held)
    {
        input.MousePosition = position;
        input.MouseButtons[0] = held;
    }

    public void SetKey(Key key, bool held) => input.Keys[(int)key] = held;

    public void Dispose() => inner.Dispose();
}
