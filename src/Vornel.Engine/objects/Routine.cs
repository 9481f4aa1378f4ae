using System.Collections;
using Vornel.Engine.Core;
using Vornel.Engine.Time;

namespace Vornel.Engine.Objects;

/// <summary>Yielded by a routine: resume once this many seconds of scaled time have passed (never at time scale 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume once this many seconds of unscaled time have passed.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public static class FrameWaits
{
    /// <summary>Yielded by a routine: resume at the end of this frame, after every camera has drawn.</summary>
    public static object EndOfFrame { get; } = new EndOfFrameWait();

    private sealed class EndOfFrameWait
    {
        public override string ToString() => "end of frame";
    }
}

/// <summary>
/// A resumable step started on a component (<see cref="Component.StartRoutine"/>): the enumerator runs to its first
/// yield at once, then resumes as its yielded value says: null (or anything else) the next frame, after the
/// per-frame callbacks; <see cref="WaitSeconds"/> and <see cref="WaitRealSeconds"/> once the time has passed;
/// <see cref="FrameWaits.EndOfFrame"/> after this frame's drawing. It stops when it ends, when stopped, when it
/// throws (the exception is reported), and when its object leaves the active hierarchy or its component is
/// destroyed; disabling the component alone does not stop it.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        Frame,
        Scaled,
        Unscaled,
        EndOfFrame,
    }

    internal IEnumerator? steps;
    internal Component? owner;
    internal WaitKind wait;
    internal int resumeFrame;
    internal double resumeTime;

    internal Routine(Component owner, IEnumerator steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    public bool IsRunning => steps is not null;

    public override string ToString() => $"routine of {owner}";
}

/// <summary>The running routines and the two passes that resume them.</summary>
internal static class Routines
{
    private static readonly List<Routine> _timed = new();
    private static readonly List<Routine> _endOfFrame = new();

    internal static Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(owner, steps);
        if (owner.IsDestroyed || owner.SceneObject is not { ActiveInHierarchy: true })
        {
            EngineLog.Log(LogType.Error, $"A routine cannot start on {owner}: its object is not active.");
            r.steps = null;
            r.owner = null;
            return r;
        }
        owner.routineCount++;
        Advance(r);
        return r;
    }

    /// <summary>Resumes the routines waiting on a frame or on time; the host runs it after the per-frame callbacks.</summary>
    internal static void RunTimed()
    {
        var frame = EngineTime.FrameCount;
        double scaled = EngineTime.TimeAsDouble, unscaled = EngineTime.UnscaledTimeAsDouble;
        var n = _timed.Count;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var r = _timed[i];
            if (r.steps is null)
                continue;
            var ready = frame >= r.resumeFrame && r.wait switch
            {
                Routine.WaitKind.Scaled => scaled >= r.resumeTime,
                Routine.WaitKind.Unscaled => unscaled >= r.resumeTime,
                _ => true,
            };
            if (!ready)
            {
                _timed[kept++] = r;
                continue;
            }
            Advance(r, fromTimed: true);
            if (r.steps is not null && r.wait != Routine.WaitKind.EndOfFrame)
                _timed[kept++] = r;
        }
        // Routines started during the pass were appended after the first n.
        for (var i = n; i < _timed.Count; i++)
            _timed[kept++] = _timed[i];
        _timed.RemoveRange(kept, _timed.Count - kept);
    }

    /// <summary>Resumes the routines waiting for the end of the frame; those that wait for it again get the next one.</summary>
    internal static void RunEndOfFrame()
    {
        var n = _endOfFrame.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _endOfFrame[i];
            if (r.steps is not null)
                Advance(r);
        }
        _endOfFrame.RemoveRange(0, n);
    }

    // Runs to the next yield and files the routine under what it waits for.
    private static void Advance(Routine r, bool fromTimed = false)
    {
        bool more;
        try
        {
            more = r.steps!.MoveNext();
        }
        catch (Exception e)
        {
            ObjectWorld.Report(e);
            more = false;
        }
        if (r.steps is null)
            return; // stopped by its own step
        if (!more)
        {
            Finish(r);
            return;
        }
        var current = r.steps.Current;
        r.resumeFrame = EngineTime.FrameCount + 1;
        switch (current)
        {
            case WaitSeconds w:
                r.wait = Routine.WaitKind.Scaled;
                r.resumeTime = EngineTime.TimeAsDouble + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.wait = Routine.WaitKind.Unscaled;
                r.resumeTime = EngineTime.UnscaledTimeAsDouble + w.Seconds;
                break;
            default:
                r.wait = ReferenceEquals(current, FrameWaits.EndOfFrame) ? Routine.WaitKind.EndOfFrame : Routine.WaitKind.Frame;
                break;
        }
        if (r.wait == Routine.WaitKind.EndOfFrame)
            _endOfFrame.Add(r);
        else if (!fromTimed)
            _timed.Add(r);
    }

    private static void Finish(Routine r)
    {
        if (r.owner is { } o)
            o.routineCount--;
        r.owner = null;
        r.steps = null;
    }

    internal static void Stop(Routine? r)
    {
        if (r?.steps is null)
            return;
        Finish(r);
    }

    /// <summary>Stops every routine of a component (its object left the hierarchy, or it was destroyed).</summary>
    internal static void StopAll(Component c)
    {
        if (c.routineCount == 0)
            return;
        StopOwned(_timed, c);
        StopOwned(_endOfFrame, c);
        c.routineCount = 0;
    }

    private static void StopOwned(List<Routine> list, Component c)
    {
        foreach (var r in list)
            if (ReferenceEquals(r.owner, c))
            {
                r.owner = null;
                r.steps = null;
            }
    }

    internal static void Reset()
    {
        _timed.Clear();
        _endOfFrame.Clear();
    }
}
