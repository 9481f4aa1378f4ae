/*
 * Builds the small clips, graphs and animators that the animation tests play, and records what
 * comes out of them. The factories fill in the engine's longer constructors with defaults, so a
 * test states only the values it checks. Listener and LoggingBehaviour turn clip events and state
 * callbacks into strings whose order can be compared. WarningLog listens to the engine's log from
 * construction until disposal.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Animation;

/// <summary>Small graphs and clips for animator tests, and a log of warnings that name one graph.</summary>
public static class AnimKit
{
    /// <summary>Moves the object's local x from <paramref name="from"/> to <paramref name="to"/> over the length.</summary>
    public static AnimationClip MoveX(string name, float length, float from, float to, bool loop = false, params ClipEvent[] events) =>
        new(name, [new VectorTrack("", VectorProperty.LocalPosition, Curve.Linear(0, from, length, to), null)], events, length, loop);

    /// <summary>
    /// With no tracks the clip changes no pose, which leaves only its length, looping and events to
    /// test.
    /// </summary>
    public static AnimationClip Empty(string name, float length, bool loop = false, params ClipEvent[] events) =>
        new(name, [], events, length, loop);

    public static StateAnimator Animator(AnimationGraph graph, string name = "animated", Transform? parent = null)
    {
        var a = new SceneObject(name, parent).AddComponent<StateAnimator>();
        a.Graph = graph;
        return a;
    }

    public static GraphLayer Layer(string name, string defaultState, params GraphState[] states) => new(name, defaultState, states);

    /// <summary>
    /// The null exit time leaves the trigger as the only condition.
    /// </summary>
    public static GraphTransition OnTrigger(string target, string trigger, float duration = 0f) =>
        new(target, null, duration, [new Condition(trigger, ConditionOp.If)]);

    /// <summary>
    /// An empty condition list leaves the exit time alone to decide; the default of 1 stands for
    /// one full pass.
    /// </summary>
    public static GraphTransition AtEnd(string target, float exitTime = 1f, float duration = 0f) => new(target, exitTime, duration, []);

    public static float X(this StateAnimator a) => a.Transform.LocalPosition.X;

    public static Vector3 Pos(this Component c) => c.Transform.LocalPosition;
}

/// <summary>Collects the warnings that mention a marker (tests run in parallel; the log is shared).</summary>
public sealed class WarningLog : IDisposable
{
    private readonly string _marker;
    private readonly EngineLog.LogCallback _sink;
    public readonly List<string> Lines = new();

    public WarningLog(string marker)
    {
        _marker = marker;
        // The delegate is kept in a field so that Dispose removes the same instance that was
        // subscribed.
        _sink = (message, _, type) =>
        {
            // Filtering needs no lock, but adding does, since the event can be raised on several
            // threads and List is not thread-safe.
            if (type == LogType.Warning && message.Contains(_marker, StringComparison.Ordinal))
                lock (Lines)
                    Lines.Add(message);
        };
        EngineLog.MessageReceivedThreaded += _sink;
    }

    public void Dispose() => EngineLog.MessageReceivedThreaded -= _sink;
}

/// <summary>Writes what it hears to a shared list: state behaviour callbacks and clip event methods.</summary>
public sealed class Listener : Component
{
    public readonly List<string> Heard = new();

    /// <summary>
    /// Clip events find these methods by name, so renaming one cuts it off from the events that
    /// spell it.
    /// </summary>
    public void OnMark() => Heard.Add("mark");
    public void OnMarkNamed(string what) => Heard.Add("mark " + what);
    public void OnCount(int n) => Heard.Add("count " + n);
    /// <summary>
    /// The invariant culture keeps 0.5 as "0.5" on machines that write a decimal comma.
    /// </summary>
    public void OnScale(float f) => Heard.Add("scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

public sealed class LoggingBehaviour(List<string> log, string tag) : StateBehaviour
{
    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) => log.Add($"{tag} enter {state.Name}");
    public override void OnStateUpdate(StateAnimator animator, StateInfo state, int layer) => log.Add($"{tag} update {state.Name}");
    public override void OnStateExit(StateAnimator animator, StateInfo state, int layer) => log.Add($"{tag} exit {state.Name}");
}
