using System.Numerics;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

/// <summary>One timed straight piece of a path.</summary>
public struct MovementPathSegment
{
    public Vector3 begin;
    public Vector3 end;
    /// <summary><see cref="end"/> − <see cref="begin"/>, not normalised.</summary>
    public Vector3 direction;
    /// <summary>0 or less shows <see cref="end"/> at once.</summary>
    public long intervalMsec;
    /// <summary>The fraction shown at the last evaluation.</summary>
    public float progress;

    public MovementPathSegment(Vector3 begin, Vector3 end, long intervalMsec)
    {
        this.begin = begin;
        this.end = end;
        direction = end - begin;
        this.intervalMsec = intervalMsec;
        progress = 0f;
    }

    /// <summary>The position <paramref name="currentTime"/> ms after the segment started; records the progress.</summary>
    public Vector3 GetPositionOnSegment(long currentTime)
    {
        if (intervalMsec <= 0)
        {
            progress = 1f;
            return end;
        }
        progress = Math.Clamp(currentTime / (float)intervalMsec, 0f, 1f);
        return Vector3.Lerp(begin, end, progress);
    }
}

/// <summary>
/// The move events of one view entity as a queue of timed segments played one after the other on the engine's scaled
/// clock: the shown position trails the simulation by about one tick and never runs ahead of it.
/// </summary>
public class MovementPath
{
    private MovementPathSegment[] _segments = new MovementPathSegment[4];
    private int _head, _count;
    private long _currentTimeMs;
    private long _lastUpdateTimeMs;
    private Vector3 _lastDirection;
    private Vector3 _direction;
    private Vector3 _begin;
    private Vector3 _end;
    private readonly Func<long> _clock;

    /// <param name="clock">Milliseconds; the engine's scaled time at the start of the frame when null.</param>
    public MovementPath(Func<long>? clock = null)
    {
        _clock = clock ?? DefaultClock;
    }

    // In double precision: a float of seconds loses whole milliseconds after a few hours.
    private static long DefaultClock() => (long)(EngineTime.TimeAsDouble * 1000.0);

    public long GetNow() => _clock();

    public int SegmentCount => _count;

    public float CurrentSegmentProgress => _count == 0 ? 1f : _segments[_head].progress;
    public Vector3 CurrentDirection => _direction;
    public Vector3 CurrentBegin => _begin;
    public Vector3 CurrentEnd => _end;
    public Vector3 LastDirection => _lastDirection;

    public MovementPathSegment AddSegment(Vector3 begin, Vector3 end, long intervalMsec)
    {
        if (_count == 0)
        {
            _currentTimeMs = 0;
            _begin = begin;
            _end = end;
            _direction = end - begin;
            if (_lastDirection == Vector3.Zero)
                _lastDirection = _direction;
            _lastUpdateTimeMs = GetNow();
        }
        var segment = new MovementPathSegment(begin, end, intervalMsec);
        if (_count == _segments.Length)
            Grow();
        _segments[(_head + _count) % _segments.Length] = segment;
        _count++;
        return segment;
    }

    /// <summary>Empty, as new, keeping its storage (a pooled entity's path).</summary>
    public void Clear()
    {
        _head = _count = 0;
        _currentTimeMs = _lastUpdateTimeMs = 0;
        _lastDirection = _direction = _begin = _end = Vector3.Zero;
    }

    public MovementPathSegment? RemoveSegment()
    {
        if (_count == 0)
            return null;
        var s = _segments[_head];
        _head = (_head + 1) % _segments.Length;
        _count--;
        return s;
    }

    /// <summary>The position to show now; false (and zero) when no segment is queued.</summary>
    public bool Update(out Vector3 newPosition)
    {
        var now = GetNow();
        var elapsed = now - _lastUpdateTimeMs;
        _lastUpdateTimeMs = now;
        if (_count == 0)
        {
            newPosition = Vector3.Zero;
            return false;
        }
        _currentTimeMs += elapsed;

        long sum = 0;
        var finished = 0;
        while (finished < _count)
        {
            var interval = Math.Max(0, _segments[(_head + finished) % _segments.Length].intervalMsec);
            if (sum + interval >= _currentTimeMs)
                break;
            sum += interval;
            finished++;
        }
        var localTime = _currentTimeMs - sum;

        MovementPathSegment last = default;
        for (var i = 0; i < finished; i++)
        {
            last = RemoveSegment()!.Value;
            _currentTimeMs -= Math.Max(0, last.intervalMsec);
            _lastDirection = last.direction;
        }

        if (_count == 0)
        {
            // Everything was played: the last segment removed stands at its end.
            _begin = last.begin;
            _end = last.end;
            _direction = last.direction;
            newPosition = last.GetPositionOnSegment(Math.Max(0, last.intervalMsec));
            return true;
        }
        ref var current = ref _segments[_head];
        _begin = current.begin;
        _end = current.end;
        _direction = current.direction;
        newPosition = current.GetPositionOnSegment(localTime);
        return true;
    }

    private void Grow()
    {
        var bigger = new MovementPathSegment[_segments.Length * 2];
        for (var i = 0; i < _count; i++)
            bigger[i] = _segments[(_head + i) % _segments.Length];
        _segments = bigger;
        _head = 0;
    }
}
