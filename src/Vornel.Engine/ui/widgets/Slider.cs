using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing and dragging on its
/// track (the parent of the handle, else of the fill). <see cref="OnValueChanged"/> is raised once for every change
/// of the value, whoever makes it, and never when a write leaves it as it was.
/// </summary>
public sealed class Slider : Widget, IPotentialDragTarget, IDragTarget
{
    private float _min;
    private float _max = 1f;
    private bool _whole;
    private float _value;
    private SliderDirection _direction;
    private RectTransform? _fill;
    private RectTransform? _handle;
    private Vector2 _grabOffset;

    public float MinValue
    {
        get => _min;
        set
        {
            CheckFinite(value);
            if (_min == value)
                return;
            _min = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            CheckFinite(value);
            if (_max == value)
                return;
            _max = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool SnapToIntegers
    {
        get => _whole;
        set
        {
            if (_whole == value)
                return;
            _whole = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Clamped to the range and snapped; a write that changes it raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => Clean(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            return hi == lo ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        }
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A slider value must be a finite number.");
        var clean = Clean(value);
        if (clean == _value)
            return;
        _value = clean;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(clean);
    }

    private float Clean(float value)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_whole)
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        return Math.Clamp(value, lo, hi);
    }

    private static void CheckFinite(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Slider limits must be finite numbers.");
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fill is { IsDestroyed: false } fill)
        {
            Vector2 min = fill.AnchorMin, max = fill.AnchorMax;
            if (Reversed)
            {
                SetAxis(ref min, axis, 1f - n);
                SetAxis(ref max, axis, 1f);
            }
            else
            {
                SetAxis(ref min, axis, 0f);
                SetAxis(ref max, axis, n);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (_handle is { IsDestroyed: false } handle)
        {
            var at = Reversed ? 1f - n : n;
            Vector2 min = handle.AnchorMin, max = handle.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    // ---- pointer -------------------------------------------------------------------------------------------------

    /// <summary>The area a press or drag is measured in: the handle's parent, else the fill's parent.</summary>
    private RectTransform? Track =>
        (_handle?.Parent as RectTransform) ?? (_fill?.Parent as RectTransform);

    private bool MayDrag(PointerEvent e) =>
        e.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractableInHierarchy;

    public override void OnPointerDown(PointerEvent e)
    {
        if (!MayDrag(e))
        {
            base.OnPointerDown(e);
            return;
        }
        base.OnPointerDown(e);
        _grabOffset = Vector2.Zero;
        // A press on the handle keeps the handle where it was grabbed; a press on the track jumps to it.
        if (_handle is { IsDestroyed: false } handle && UiSpace.ScreenToLocal(handle, e.Position, out var onHandle)
            && handle.Rect.Contains(onHandle))
        {
            _grabOffset = onHandle - handle.Rect.Center;
            return;
        }
        DragTo(e);
    }

    public void OnInitializePotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (MayDrag(e))
            DragTo(e);
    }

    private void DragTo(PointerEvent e)
    {
        if (Track is not { } track || !UiSpace.ScreenToLocal(track, e.Position, out var local))
            return;
        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f)
            return;
        var along = (axis == 0 ? local.X - _grabOffset.X - r.XMin : local.Y - _grabOffset.Y - r.YMin) / size;
        NormalizedValue = Reversed ? 1f - along : along;
    }
}
