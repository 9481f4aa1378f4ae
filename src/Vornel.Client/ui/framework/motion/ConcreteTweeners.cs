/*
 * Gives the generic tweener its value types and its targets: numbers and vectors that glide to a
 * new value and are written to a label, slider, transform or rect. The value classes supply the
 * equality test and the interpolation; the target classes supply Update, which runs when Current
 * takes a value that differs. A constructor must store its target before calling Init, because
 * Init writes through that same Update. The machine in the base class stays on the scheduler after
 * a target dies, so writes to components first check TweenedNumber.Alive, and owners must call
 * Stop when done.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

public abstract class DoubleTweener : Tweener<double>
{
    /// <summary>
    /// Exact comparison, so even the smallest change is written.
    /// </summary>
    protected override bool Compare(double x, double y) => x == y;

    /// <summary>
    /// The curve takes elapsed time and a change, not the clock and an end value. Linear from 10 to
    /// 20 over 2 s gives, at 0.5 s, 0.5 * 10 / 2 + 10 = 12.5.
    /// </summary>
    protected override double UpdateCurrent(EasingFunction func, double time, double startTime, double fromVal,
        double toVal, double duration) => func(time - startTime, fromVal, toVal - fromVal, duration);
}

public abstract class Vector2Tweener : Tweener<Vector2>
{
    // Tiny steps are not worth a write; 1e-10 as a float.
    private const float EQUAL_DISTANCE_SQUARED = 9.9999994e-11f;

    /// <summary>
    /// Points less than about 0.00001 apart count as equal. A skipped step leaves Current as it
    /// was, so small steps add up until one is large enough to be written.
    /// </summary>
    protected override bool Compare(Vector2 x, Vector2 y) => Vector2.DistanceSquared(x, y) < EQUAL_DISTANCE_SQUARED;

    protected override Vector2 UpdateCurrent(EasingFunction func, double time, double startTime, Vector2 fromVal,
        Vector2 toVal, double duration)
    {
        var t = time - startTime;
        // Each axis runs through the curve alone. The difference is taken in double and only the
        // result is narrowed to float.
        return new Vector2(
            (float)func(t, fromVal.X, (double)toVal.X - fromVal.X, duration),
            (float)func(t, fromVal.Y, (double)toVal.Y - fromVal.Y, duration));
    }
}

public abstract class Vector3Tweener : Tweener<Vector3>
{
    /// <summary>
    /// Compared with a squared distance, so it stands for about 0.00001 units.
    /// </summary>
    private const float EQUAL_DISTANCE_SQUARED = 9.9999994e-11f;

    protected override bool Compare(Vector3 x, Vector3 y) => Vector3.DistanceSquared(x, y) < EQUAL_DISTANCE_SQUARED;

    protected override Vector3 UpdateCurrent(EasingFunction func, double time, double startTime, Vector3 fromVal,
        Vector3 toVal, double duration)
    {
        var t = time - startTime;
        return new Vector3(
            (float)func(t, fromVal.X, (double)toVal.X - fromVal.X, duration),
            (float)func(t, fromVal.Y, (double)toVal.Y - fromVal.Y, duration),
            (float)func(t, fromVal.Z, (double)toVal.Z - fromVal.Z, duration));
    }
}

/// <summary>Animates any property reached through a setter.</summary>
public class PropertyTweener : DoubleTweener
{
    public delegate void Setter(double value);

    private readonly Setter? _setter;

    public PropertyTweener(double startingValue, Setter? setter)
    {
        _setter = setter;
        // Any starting value but 0 reaches the setter here; 0 equals the default Current, so
        // nothing is written for it.
        Init(startingValue);
    }

    /// <summary>
    /// With a null setter the value still animates and can be read from Current.
    /// </summary>
    protected override void Update() => _setter?.Invoke(Current);
}

internal static class TweenedNumber
{
    /// <summary>
    /// Null, a destroyed component and a component whose object is missing or destroyed all fail
    /// the pattern. Asked at every write, because a target can be destroyed in mid-tween.
    /// </summary>
    public static bool Alive(Component? c) => c is { IsDestroyed: false, SceneObject.IsDestroyed: false };
}

/// <summary>
/// A counter shown as text: the value rounded and grouped ("1,235"), placed in <see cref="format"/> when there is
/// one, else the caller's own form of the raw value when there is a <see cref="formater"/>.
/// </summary>
public abstract class NumberTextTweener : DoubleTweener
{
    private string? _format;
    private Func<double, string>? _formater;

    /// <summary>
    /// Runs before the subclass constructor's body, so both are in place when Init there draws the
    /// first text.
    /// </summary>
    protected NumberTextTweener(string? format, Func<double, string>? formater)
    {
        _format = format;
        _formater = formater;
    }

    /// <summary>Redraws only when the format changes.</summary>
    public string? format
    {
        get => _format;
        set
        {
            if (value == _format)
                return;
            _format = value;
            // Calls Update directly: the number has not changed, so assigning Current again would
            // be skipped as equal.
            Update();
        }
    }

    /// <summary>Redraws on every write.</summary>
    public Func<double, string>? formater
    {
        set
        {
            _formater = value;
            Update();
        }
    }

    protected string Text()
    {
        // With the format "{0} pts", 1234.6 becomes "1,235 pts". A formater is used only without a
        // format, and it gets the unrounded 1234.6.
        var number = Utils.FormatNumber(Utils.RealRound(Current), ',');
        if (!string.IsNullOrEmpty(_format))
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, number);
        return _formater != null ? _formater(Current) : number;
    }
}

/// <summary>A counter shown in a label.</summary>
public class TextTweener : NumberTextTweener
{
    private readonly TextLabel? _target;

    public TextTweener(TextLabel? text, long startingValue, string? format = null, Func<double, string>? formater = null)
        : base(format, formater)
    {
        _target = text;
        Init(startingValue);
    }

    protected override void Update()
    {
        if (TweenedNumber.Alive(_target))
            _target!.Text = Text();
    }
}

/// <summary>A counter shown in a layered text.</summary>
public class LayerdTextTweener : NumberTextTweener
{
    private readonly LayeredTextControl? _target;

    public LayerdTextTweener(LayeredTextControl? text, long startingValue, string? format = null,
        Func<double, string>? formater = null)
        : base(format, formater)
    {
        _target = text;
        Init(startingValue);
    }

    protected override void Update()
    {
        if (TweenedNumber.Alive(_target))
            _target!.text = Text();
    }
}

/// <summary>
/// Starts from the value given, not from the slider's own, and puts that value on the slider at
/// once unless it is 0.
/// </summary>
public class SliderTweener : DoubleTweener
{
    private readonly Slider? _target;

    public SliderTweener(Slider? slider, double startingValue)
    {
        _target = slider;
        Init(startingValue);
    }

    public Slider? target => _target;

    protected override void Update()
    {
        // Only the slider's copy is narrowed to float; Current keeps the full double for the next
        // tween to start from.
        if (TweenedNumber.Alive(_target))
            _target!.Value = (float)Current;
    }
}

/// <summary>Turns a transform about its vertical axis; the other two angles are read back at each write.</summary>
public class WheelTweener : DoubleTweener
{
    private readonly Transform? _target;

    public WheelTweener(Transform? transform, double startingValue)
    {
        _target = transform;
        Init(startingValue);
    }

    public Transform? target => _target;

    protected override void Update()
    {
        if (!TweenedNumber.Alive(_target))
            return;
        var angles = _target!.LocalEulerAngles;
        _target.LocalEulerAngles = new Vector3(angles.X, (float)Current, angles.Z);
    }
}

/// <summary>
/// Moves a transform in local or world space, starting from where it stands when the tweener is
/// made. Later tweens start from Current and do not read the transform again, so a move made by
/// other code is overwritten at the next write.
/// </summary>
public class PositionTweener : Vector3Tweener
{
    private readonly Transform? _target;
    private readonly bool _isLocalPosition;

    public PositionTweener(Transform? transform, bool isLocalPosition)
    {
        _target = transform;
        _isLocalPosition = isLocalPosition;
        // The space must be chosen by now: Init writes the position back through Update, and a
        // local position written as a world one would move the transform.
        if (transform != null)
            Init(isLocalPosition ? transform.LocalPosition : transform.Position);
    }

    public Transform? target => _target;

    protected override void Update()
    {
        if (!TweenedNumber.Alive(_target))
            return;
        if (_isLocalPosition)
            _target!.LocalPosition = Current;
        else
            _target!.Position = Current;
    }
}

/// <summary>
/// Takes its first scale from the transform. With a null transform Current stays zero and writes go
/// nowhere.
/// </summary>
public class ScaleTweener : Vector3Tweener
{
    private readonly Transform? _target;

    public ScaleTweener(Transform? transform)
    {
        _target = transform;
        if (transform != null)
            Init(transform.LocalScale);
    }

    public Transform? target => _target;

    protected override void Update()
    {
        if (TweenedNumber.Alive(_target))
            _target!.LocalScale = Current;
    }
}

/// <summary>
/// Reads the rect's size once, at construction; later tweens go on from Current.
/// </summary>
public class SizeDeltaTweener : Vector2Tweener
{
    private readonly RectTransform? _target;

    public SizeDeltaTweener(RectTransform? rect)
    {
        _target = rect;
        if (rect != null)
            Init(rect.SizeDelta);
    }

    public RectTransform? target => _target;

    protected override void Update()
    {
        if (TweenedNumber.Alive(_target))
            _target!.SizeDelta = Current;
    }
}
