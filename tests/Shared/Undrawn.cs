using Vornel.Engine.Rendering;

namespace Vornel.Tests.Shared;

/// <summary>
/// The enabled cameras switched off until disposed. Frames that only bring a scene to the moment its picture is taken
/// (a battle played to a tick, waited on for a shot in flight) then run everything but the drawing, which in a
/// virtual display's software renderer is most of a frame's time. A camera made meanwhile draws as usual.
/// </summary>
internal sealed class Undrawn : System.IDisposable
{
    private readonly Camera[] _cameras = Camera.AllEnabled.ToArray();

    public Undrawn()
    {
        foreach (var camera in _cameras)
            camera.Enabled = false;
    }

    public void Dispose()
    {
        foreach (var camera in _cameras)
            if (!camera.IsDestroyed)
                camera.Enabled = true;
    }
}
