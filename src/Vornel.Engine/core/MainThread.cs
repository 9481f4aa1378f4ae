using System.Collections.Concurrent;

namespace Vornel.Engine.Core;

/// <summary>
/// Work handed over from socket, download and timer threads. The frame loop drains it once per frame, so every
/// completion and message reaches engine and client objects on the main thread; what is still queued when the engine
/// host is disposed goes with it.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Queues work for the next drain; safe from any thread.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _pending.Enqueue(work);
    }

    public static int PendingCount => _pending.Count;

    private static volatile int _world;

    /// <summary>
    /// The world now running, counted up each time one ends (an engine host is disposed): work started for an earlier
    /// one whose answer comes later (a web request) hands nothing over.
    /// </summary>
    public static int World => _world;

    /// <summary>Ends the world: what is queued for it is dropped.</summary>
    internal static void EndWorld()
    {
        _world++;
        _pending.Clear();
    }

    /// <summary>
    /// Runs what was queued before the call; work posted meanwhile waits for the next drain. A failing piece of
    /// work is logged and does not hold back the rest.
    /// </summary>
    public static void RunPending()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
