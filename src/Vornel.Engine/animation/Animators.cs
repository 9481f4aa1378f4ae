namespace Vornel.Engine.Animation;

using Vornel.Engine.Objects;
using Vornel.Engine.Time;

/// <summary>
/// The animator step of the frame, run by the host after the per-frame callbacks and before the late-frame ones:
/// every enabled state animator (on its own clock), then every clip player (game time). Each one's clip events fire
/// after its poses are written, in time order.
/// </summary>
public static class Animators
{
    private static readonly List<StateAnimator> _animators = new();
    private static readonly List<ClipPlayer> _players = new();
    // Room for a busy frame's events, so that the first animation event of a battle does not grow it.
    private static readonly List<PendingEvent> _events = new(64);
    private static StateAnimator[] _stepAnimators = new StateAnimator[64];
    private static ClipPlayer[] _stepPlayers = new ClipPlayer[64];

    public static int ActiveCount => _animators.Count + _players.Count;

    internal static void Add(StateAnimator a) => _animators.Add(a);
    internal static void Remove(StateAnimator a) => _animators.Remove(a);
    internal static void Add(ClipPlayer p) => _players.Add(p);
    internal static void Remove(ClipPlayer p) => _players.Remove(p);

    public static void StepAll()
    {
        // Copies: events and behaviours may enable or disable animators while the step runs.
        var n = Snapshot(_animators, ref _stepAnimators);
        for (var i = 0; i < n; i++)
        {
            var a = _stepAnimators[i];
            _stepAnimators[i] = null!;
            if (!a.IsActiveAndEnabled)
                continue;
            var dt = a.Clock == AnimatorClock.Unscaled ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;
            Run(a, dt);
        }
        var m = Snapshot(_players, ref _stepPlayers);
        for (var i = 0; i < m; i++)
        {
            var p = _stepPlayers[i];
            _stepPlayers[i] = null!;
            if (p.IsActiveAndEnabled)
                Run(p, EngineTime.DeltaTime);
        }
    }

    private static void Run(Component c, float dt)
    {
        _events.Clear();
        try
        {
            if (c is StateAnimator a)
                a.Step(dt, _events);
            else
                ((ClipPlayer)c).Step(dt, _events);
        }
        catch (Exception e) { ObjectWorld.Report(e); }
        for (var i = 0; i < _events.Count; i++)
            _events[i].Clip.Fire(_events[i].Index);
        _events.Clear();
    }

    private static int Snapshot<T>(List<T> list, ref T[] into)
    {
        if (into.Length < list.Count)
            into = new T[Math.Max(list.Count, into.Length * 2)];
        list.CopyTo(into);
        return list.Count;
    }

    internal static void ResetAll()
    {
        _animators.Clear();
        _players.Clear();
        _events.Clear();
    }
}
