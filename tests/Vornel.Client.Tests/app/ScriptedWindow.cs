using Vornel.Engine;
using Vornel.Engine.Backends;

namespace Vornel.Tests.App;

/// <summary>A real window whose input is scripted: frames read the mouse and keys set on a headless backend.</summary>
public sealed class ScriptedWindow(RaylibBackend window, HeadlessBackend input) : IBackend
{
    public void Open() => window.Open();
    public int Width => window.Width;
    public int Height => window.Height;
    public float Dpi => window.Dpi;
    public double FrameDelta => window.FrameDelta;
    public bool CloseRequested => false;
    public bool InBackground => false;
    public void Poll(InputFrame frame) => input.Poll(frame);
    public void Draw(Color clear, IReadOnlyList<IDrawPass> passes) => window.Draw(clear, passes);
    public void Present(string? screenshotPath) => window.Present(screenshotPath);
    public void Dispose() => window.Dispose();
}
