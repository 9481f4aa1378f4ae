namespace Vornel.Client.Foundation;

// Analytics events: posted from anywhere, sent the way the app sets.
public static partial class Utils
{
    /// <summary>Posts an analytics event through <see cref="EventSender"/>.</summary>
    public static void PostEvent(string type, object? d1 = null, object? d2 = null, object? d3 = null) =>
        _eventSink(type, d1, d2, d3);

    /// <summary>How a posted event reaches the servers; the app sets it, and nothing is sent before.</summary>
    public static Action<string, object?, object?, object?> EventSender { get; set; } = static (_, _, _, _) => { };

    private static Action<string, object?, object?, object?> _eventSink = static (type, d1, d2, d3) => EventSender(type, d1, d2, d3);

    /// <summary>Hands every posted event to <paramref name="sink"/> in place of the servers until disposed: for
    /// tests that look at what the game posts, not at how it travels.</summary>
    internal static System.IDisposable RouteEvents(Action<string, object?, object?, object?> sink)
    {
        var previous = _eventSink;
        _eventSink = sink;
        return new Undo(() => _eventSink = previous);
    }

    private sealed class Undo(Action undo) : System.IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
