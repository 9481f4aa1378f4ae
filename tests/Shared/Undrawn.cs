using Vornel.Engine.Core;

namespace Vornel.Tests.Shared;

/// <summary>
/// The engine host's frames left undrawn until disposed. Frames that only bring a scene to the moment its picture is
/// taken (a battle played to a tick, waited on for a shot in flight) then run everything but the drawing, which in a
/// virtual display's software renderer is most of a frame's time; the frame of a screenshot is drawn all the same.
/// Off-screen cameras that draw once and go off (the battle hand's cards) do not draw either: a scene that has them
/// is shown as it would be only after they drew again.
/// </summary>
internal sealed class Undrawn : System.IDisposable
{
    private readonly EngineHost _host;

    public Undrawn(EngineHost? host = null)
    {
        _host = host ?? EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        _host.DrawsFrames = false;
    }

    public void Dispose() => _host.DrawsFrames = true;
}
