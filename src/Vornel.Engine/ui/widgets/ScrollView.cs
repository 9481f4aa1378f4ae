using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content goes wherever it is dragged or flung.</summary>
    Unrestricted,
    /// <summary>The content may be pulled beyond the edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when none) by drags, the mouse wheel
/// and its own glide. The motion (inertia, elastic return) runs on unscaled time in the host's scroll step, after
/// every late-frame callback, so code that moves the content, switches the movement type or writes
/// <see cref="Velocity"/> at any point of the frame sees the glide continue from there. The drag handlers are
/// public: items inside the content forward their own events to them.
/// </summary>
public sealed class ScrollView : Component, IPotentialDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget, IScrollTarget
{
    /// <summary>Content units one wheel notch moves at a sensitivity of 1.</summary>
    public const float WHEEL_STEP = 40f;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private float _elasticity = 0.3f;
    private float _decelerationRate = 0.135f;

    private static readonly List<ScrollView> _enabled = new();
    private static ScrollView[] _stepping = new ScrollView[16];

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null uses this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic content takes to come back to the edge from rest.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Elasticity is a number of seconds, zero or more.");
    }

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the gliding velocity kept per second, 0..1.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value is >= 0f and <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The deceleration rate is a share, 0 to 1.");
    }

    /// <summary>Multiplies <see cref="WHEEL_STEP"/> for the mouse wheel.</summary>
    public float WheelSensitivity { get; set; } = 1f;

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> in the scroll step of every frame the content or the view moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? View => Viewport ?? SceneObject.RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0 shows the left edge of the content, 1 the right edge. Writing it stops the glide along x.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top. Writing it stops the glide along y.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    // ---- event handlers ------------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left)
            return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!CanDrag(e) || View is not { } view)
            return;
        UpdateBounds();
        if (!UiSpace.ScreenToLocal(view, e.Position, out _pointerStart))
            return;
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || !CanDrag(e) || View is not { } view)
            return;
        if (!UiSpace.ScreenToLocal(view, e.Position, out var local))
            return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var current = Content!.AnchoredPosition;
        var offset = CalculateOffset(position - current);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            if (offset.X != 0f)
                position.X -= ScrollPhysics.Rubber(offset.X, _viewBounds.Width);
            if (offset.Y != 0f)
                position.Y -= ScrollPhysics.Rubber(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left)
            return;
        _dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content is null || View is null)
            return;
        UpdateBounds();
        var notches = e.ScrollDelta;
        Vector2 move;
        if (Vertical && !Horizontal)
            move = new Vector2(0f, -notches.Y);
        else if (Horizontal && !Vertical)
            move = new Vector2(MathF.Abs(notches.X) > MathF.Abs(notches.Y) ? -notches.X : notches.Y, 0f);
        else
            move = new Vector2(-notches.X, -notches.Y);
        var position = Content.AnchoredPosition + move * (WHEEL_STEP * WheelSensitivity);
        // A wheel stops at the edges whatever the drag movement; only an unrestricted view scrolls on.
        if (Movement != ScrollMovement.Unrestricted)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    private bool CanDrag(PointerEvent e) =>
        e.Button == PointerButton.Left && IsActiveAndEnabled && Content is not null;

    // ---- motion --------------------------------------------------------------------------------------------------

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnDestroy() => _enabled.Remove(this);

    /// <summary>The scroll step of the frame: every enabled scroll view moves its content.</summary>
    public static void StepAll()
    {
        var n = _enabled.Count;
        if (_stepping.Length < n)
            _stepping = new ScrollView[Math.Max(n, _stepping.Length * 2)];
        _enabled.CopyTo(_stepping);
        for (var i = 0; i < n; i++)
        {
            var view = _stepping[i];
            _stepping[i] = null!;
            // Like a late-frame callback: from the frame after the view started.
            if (!view.started || !view.IsActiveAndEnabled)
                continue;
            try { view.Move(); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }

    internal static void ResetAll() => _enabled.Clear();

    private void Move()
    {
        if (Content is null || View is null)
            return;
        UpdateBounds();
        var dt = EngineTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var current = Content.AnchoredPosition;
                var position = current;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = Get(offset, axis);
                    var v = Get(_velocity, axis);
                    var p = Get(position, axis);
                    if (Movement == ScrollMovement.Elastic && off != 0f)
                    {
                        // The spring works on the distance beyond the edge (the negated shift back).
                        var beyond = -off;
                        ScrollPhysics.Spring(ref beyond, ref v, _elasticity, dt);
                        p = p + off + beyond;
                    }
                    else if (Inertia)
                    {
                        v = ScrollPhysics.Decelerate(v, _decelerationRate, dt);
                        p += v * dt;
                    }
                    else
                    {
                        v = 0f;
                    }
                    Set(ref _velocity, axis, v);
                    Set(ref position, axis, p);
                }
                if (Movement == ScrollMovement.Clamped)
                {
                    var back = CalculateOffset(position - current);
                    position += back;
                    // Content stopped by an edge loses its speed along that axis.
                    if (back.X != 0f) _velocity.X = 0f;
                    if (back.Y != 0f) _velocity.Y = 0f;
                }
                SetContentPosition(position);
            }
            if (_dragging && Inertia)
            {
                var measured = (Content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, measured, 1f - MathF.Exp(-10f * dt));
            }
        }
        if (!Horizontal) _velocity.X = 0f;
        if (!Vertical) _velocity.Y = 0f;

        UpdateBounds();
        var position2 = Content.AnchoredPosition;
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || position2 != _prevPosition)
        {
            var first = !_hasPrev;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = position2;
            _hasPrev = true;
            if (!first)
                OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- bounds --------------------------------------------------------------------------------------------------

    /// <summary>The view's rectangle and the content's bounds, both in the view's space.</summary>
    private void UpdateBounds()
    {
        var view = View;
        if (view is null || Content is null)
            return;
        _viewBounds = view.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        _contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>The shift that would bring the content, moved by <paramref name="delta"/>, back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content is null)
            return Vector2.Zero;
        var c = _contentBounds;
        var v = _viewBounds;
        var pivot = Content.Pivot;
        var offset = Vector2.Zero;
        if (Horizontal)
            offset.X = ScrollPhysics.Offset(c.XMin + delta.X, c.XMax + delta.X, v.XMin, v.XMax, pivot.X);
        if (Vertical)
            offset.Y = ScrollPhysics.Offset(c.YMin + delta.Y, c.YMax + delta.Y, v.YMin, v.YMax, pivot.Y);
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null || View is null)
            return 0f;
        UpdateBounds();
        float cMin = Get(_contentBounds.Min, axis), cSize = Get(_contentBounds.Size, axis);
        float vMin = Get(_viewBounds.Min, axis), vSize = Get(_viewBounds.Size, axis);
        if (cSize <= vSize)
            return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || View is null || !float.IsFinite(value))
            return;
        UpdateBounds();
        float cMin = Get(_contentBounds.Min, axis), cSize = Get(_contentBounds.Size, axis);
        float vMin = Get(_viewBounds.Min, axis), vSize = Get(_viewBounds.Size, axis);
        var newMin = vMin - value * (cSize - vSize);
        var shift = newMin - cMin;
        if (MathF.Abs(shift) <= 0.01f)
            return;
        var position = Content.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + shift);
        Content.AnchoredPosition = position;
        // A jump set by code ends the glide along that axis, so the glide does not carry it on.
        Set(ref _velocity, axis, 0f);
        UpdateBounds();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
