using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

public enum TweenerEasing
{
    Linear = 0,
    ExpoIn = 1,
    ExpoOut = 2,
    ExpoInOut = 3,
    QuadEaseOut = 4,
    CubicEaseIn = 5,
    CubicEaseOut = 6,
}

/// <summary>What a running tween reaches of its tweener.</summary>
public interface ITweener<T>
{
    T Current { get; set; }
    bool IsTweening { get; set; }
}

/// <summary>
/// The easing curves: each takes the time since the tween began (t), the start value (b), the change (c) and the
/// duration (d), and returns the value at t.
/// </summary>
public static class Tweener
{
    public static double Linear(double t, double b, double c, double d) => t * c / d + b;

    public static double ExpoEaseIn(double t, double b, double c, double d) =>
        t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b;

    public static double ExpoEaseOut(double t, double b, double c, double d) =>
        t >= d ? b + c : c * (1 - Math.Pow(2, -10 * t / d)) + b;

    public static double ExpoEaseInOut(double t, double b, double c, double d)
    {
        if (t == 0)
            return b;
        if (t >= d)
            return b + c;
        var s = t / (d / 2);
        return s < 1
            ? c / 2 * Math.Pow(2, 10 * (s - 1)) + b
            : c / 2 * (2 - Math.Pow(2, -10 * (s - 1))) + b;
    }

    public static double ExpoEaseOutIn(double t, double b, double c, double d) =>
        t < d / 2 ? ExpoEaseOut(t * 2, b, c / 2, d) : ExpoEaseIn(t * 2 - d, b + c / 2, c / 2, d);

    /// <summary>A fourth-power ease-out, whatever the name says.</summary>
    public static double QuadEaseOut(double t, double b, double c, double d)
    {
        var s = t / d - 1;
        return b - c * (s * s * s * s - 1);
    }

    public static double CubicEaseIn(double t, double b, double c, double d)
    {
        var s = t / d;
        return c * s * s * s + b;
    }

    public static double CubicEaseOut(double t, double b, double c, double d)
    {
        var s = t / d - 1;
        return c * (s * s * s + 1) + b;
    }
}

/// <summary>
/// One animated value written to a target whenever it changes. <see cref="TweenTo"/> records a request that the
/// tweener's machine (on the scheduler's Fsm priority) takes up: an optional delay, then an eased tween over a
/// duration, both on unscaled time. The scheduler holds the machine until <see cref="Stop"/> (or
/// <see cref="Dispose"/>), so owners stop their tweeners when they shut down.
/// </summary>
public abstract class Tweener<T> : ITweener<T>, System.IDisposable
{
    public delegate double EasingFunction(double t, double b, double c, double d);

    /// <summary>One request, copied into each state that runs it.</summary>
    public struct TweenInfo
    {
        public ITweener<T> target;
        public T toVal;
        public double duration;
        public TweenerEasing easing;
        public Action? onComplete;
        public float delay;
        public string? sfxName;
        public double sfxInterval;
    }

    private static readonly EasingFunction[] _easings =
    {
        Tweener.Linear, Tweener.ExpoEaseIn, Tweener.ExpoEaseOut, Tweener.ExpoEaseInOut, Tweener.QuadEaseOut,
        Tweener.CubicEaseIn, Tweener.CubicEaseOut,
    };

    /// <summary>Cancels a running tween at its next update; see <see cref="Reset"/>.</summary>
    public bool reset;

    private readonly TweenerMachine _machine;
    private bool _startTween;
    private bool _startFollow;
    private TweenInfo _ti;
    private T _current = default!;

    protected Tweener()
    {
        _machine = new TweenerMachine(this);
        _machine.Start(new Idle(), true);
    }

    public bool IsTweening { get; set; }

    /// <summary>Writing a value that <see cref="Compare"/> finds equal changes nothing, not even the target.</summary>
    public virtual T Current
    {
        get => _current;
        set
        {
            if (Compare(_current, value))
                return;
            _current = value;
            Update();
        }
    }

    public bool IsStopped => !_machine.IsStarted;

    public void Init(T startingValue) => Current = startingValue;

    /// <summary>
    /// Records a request for the machine's next update. Only the latest request survives; one made while a tween runs
    /// waits for its end, unless <paramref name="follow"/> cuts that tween once it has run 0.1 s.
    /// </summary>
    public void TweenTo(T toVal, double duration, TweenerEasing easing = TweenerEasing.Linear, Action? onComplete = null,
        float delay = 0f, bool follow = false, string? sfxName = null, double sfxInterval = 0)
    {
        _ti = new TweenInfo
        {
            target = this,
            toVal = toVal,
            duration = duration,
            easing = easing,
            onComplete = onComplete,
            delay = delay,
            sfxName = sfxName,
            sfxInterval = sfxInterval,
        };
        _startTween = true;
        _startFollow = follow;
    }

    /// <summary>A running tween ends at its next update without its end value or callback.</summary>
    public void Reset() => reset = true;

    /// <summary>
    /// Takes the machine off the scheduler for good: a running tween ends as its exit says (end value and callback,
    /// unless cancelled or cut); later requests never run.
    /// </summary>
    public void Stop() => _machine.Stop();

    public void Dispose() => Stop();

    public static EasingFunction GetEasingFunction(TweenerEasing easing) =>
        (uint)easing < (uint)_easings.Length ? _easings[(int)easing] : _easings[0];

    protected abstract bool Compare(T x, T y);

    protected abstract T UpdateCurrent(EasingFunction func, double time, double startTime, T fromVal, T toVal, double duration);

    /// <summary>Writes <see cref="Current"/> to the target.</summary>
    protected abstract void Update();

    private static double Now => EngineTime.UnscaledTime;

    public sealed class TweenerMachine : ScheduledMachine
    {
        public readonly Tweener<T> context;

        public TweenerMachine(Tweener<T> context)
            : base("Tweener")
        {
            this.context = context;
        }
    }

    public abstract class TweenerState : State
    {
        protected Tweener<T> context => ((TweenerMachine)machine!).context;
    }

    private sealed class Idle : TweenerState
    {
        public override Result Update()
        {
            var t = context;
            t.reset = false;
            return t._startTween ? Result.TransitionTo(new Wait(t._ti)) : Result.Continue;
        }

        public override void TransitionOut()
        {
            var t = context;
            t._startTween = false;
            t._startFollow = false;
            base.TransitionOut();
        }
    }

    private sealed class Wait : TweenerState
    {
        private readonly TweenInfo _ti;
        private float _time;

        public Wait(TweenInfo ti) => _ti = ti;

        public override void TransitionIn() => _ti.target.IsTweening = true;

        public override Result Update()
        {
            // A reset only cancels a running tween; the wait goes on.
            context.reset = false;
            _time += EngineTime.UnscaledDeltaTime;
            return _time < _ti.delay ? Result.Continue : Result.TransitionTo(new Tween(_ti));
        }
    }

    private sealed class Tween : TweenerState
    {
        public const float MIN_FOLLOW_TIME = 0.1f;

        private readonly TweenInfo _ti;
        private double _startTime;
        private T _fromVal = default!;
        private double _nextSfx;

        public Tween(TweenInfo ti) => _ti = ti;

        public override void TransitionIn()
        {
            _ti.target.IsTweening = true;
            _startTime = Now;
            _fromVal = _ti.target.Current;
            _nextSfx = _startTime + _ti.sfxInterval / 2;
        }

        public override Result Update()
        {
            var t = context;
            var now = Now;
            if (now > _startTime + _ti.duration || t.reset)
                return Result.TransitionTo(new Idle());
            _ti.target.Current = t.UpdateCurrent(GetEasingFunction(_ti.easing), now, _startTime, _fromVal, _ti.toVal, _ti.duration);
            if (_ti.sfxName != null && _nextSfx <= now)
            {
                _nextSfx = now + _ti.sfxInterval;
                // A tween is no control: the root's sound manager, which follows the game's.
                ScreenContext.Root.Effects.Sound?.PlaySound(_ti.sfxName);
            }
            return t._startFollow && now - _startTime >= MIN_FOLLOW_TIME ? Result.TransitionTo(new Idle()) : Result.Continue;
        }

        public override void TransitionOut()
        {
            var t = context;
            if (!t.reset)
            {
                if (!t._startFollow)
                    _ti.target.Current = _ti.toVal;
                _ti.onComplete?.Invoke();
            }
            _ti.target.IsTweening = false;
            base.TransitionOut();
        }
    }
}
