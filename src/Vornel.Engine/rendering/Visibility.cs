namespace Vornel.Engine.Rendering;

/// <summary>Which renderers the cameras saw in the frame's drawing, and the notices sent when that changes.</summary>
internal static class Visibility
{
    internal static void SendNotices() { }

    internal static void Reset() { }
}
