namespace Vornel.Engine.Rendering;

using Vornel.Engine.Objects;

/// <summary>
/// Which renderers the enabled cameras' views took in the frame's drawing, and the notices sent after it when
/// that changed: lost first, then gained, each to the <see cref="IVisibilityListener"/> components of the
/// renderer's object. The same on every backend: it comes from the frustum tests, not from pixels.
/// </summary>
internal static class Visibility
{
    private static readonly List<Renderer> _visible = new();
    private static readonly List<Renderer> _gained = new();
    // An object's listeners, gathered per notice; sized so that the first listener met does not grow it.
    private static readonly List<IVisibilityListener> _listeners = new(16);
    private static int _pass;

    internal static void BeginPass() => _pass++;

    /// <summary>Room for <paramref name="renderers"/> seen at once, and as many coming into view in one frame.</summary>
    internal static void Reserve(int renderers)
    {
        _visible.EnsureCapacity(renderers);
        _gained.EnsureCapacity(renderers);
    }

    internal static void MarkSeen(Renderer r)
    {
        if (r.seenPass == _pass)
            return;
        r.seenPass = _pass;
        if (!r.isVisible)
            _gained.Add(r);
    }

    internal static void SendNotices()
    {
        for (var i = _visible.Count - 1; i >= 0; i--)
        {
            var r = _visible[i];
            if (r.seenPass == _pass && !r.IsDestroyed)
                continue;
            _visible.RemoveAt(i);
            r.isVisible = false;
            if (!r.IsDestroyed)
                Notify(r, gained: false);
        }
        // A notice may make more renderers visible; they are told at the next frame's drawing.
        var n = _gained.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _gained[i];
            if (r.isVisible || r.IsDestroyed)
                continue;
            r.isVisible = true;
            _visible.Add(r);
            Notify(r, gained: true);
        }
        _gained.RemoveRange(0, n);
    }

    private static void Notify(Renderer r, bool gained) =>
        ComponentCalls.Tell(r.SceneObject, _listeners, gained, static (l, g) =>
        {
            if (g)
                l.OnCameraVisibilityGained();
            else
                l.OnCameraVisibilityLost();
        });

    internal static void Reset()
    {
        _visible.Clear();
        _gained.Clear();
        _listeners.Clear();
        _pass = 0;
    }
}
