/*
 * Turns the list's items into rectangles, gives controls to the ones in view and scrolls the
 * content towards a focused item. Awake fits the scroll view to the list's direction; from then on
 * Update drives UpdateView, whose steps run in a fixed order because the later ones read the
 * rectangles and the content position left by the earlier ones. Y grows upwards from the top of
 * the content, so rows have negative Y and a rectangle's Y is its bottom edge. The Focus methods
 * record a target and fire onFocusItem at once; the movement itself happens in UpdateFocus over
 * later updates.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

// The geometry of the list: scroll view set-up, layout, visible window, control recycling, blocking of short
// lists and focusing an item.
public partial class ListView
{
    // Reused by the re-targeted drag of a streamed list, so that a layout allocates nothing.
    private readonly List<UiRaycastHit> _hits = new();
    private PointerEvent? _retarget;

    protected override void Awake()
    {
        base.Awake();
        _scrollRect = GetComponent<ScrollView>();
        _scrollRectransform = SceneObject.RectTransform;
        _scrollRectContent = _scrollRect?.Content;
        if (_scrollRect != null)
        {
            if (_scrollRect.Movement == ScrollMovement.Clamped)
                _scrollRect.Movement = ScrollMovement.Elastic;
            // An axis stays on if the scroll view already had it on and the list scrolls that way,
            // so a template can switch scrolling off but a list cannot switch it on.
            _scrollRect.Vertical = _scrollRect.Vertical && scrollDirection == ScrollDirection.Vertical;
            _scrollRect.Horizontal = _scrollRect.Horizontal && scrollDirection == ScrollDirection.Horizontal;
        }
        if (_scrollRectContent != null)
        {
            // A vertical list hangs from the view's top-left point and gets its height from the
            // layout; a horizontal one is stretched over the view's height along the left edge.
            _scrollRectContent.AnchorMin = scrollDirection == ScrollDirection.Vertical ? new Vector2(0, 1) : Vector2.Zero;
            _scrollRectContent.AnchorMax = new Vector2(0, 1);
        }
        if (fullScreenItem && UI.MainCanvasWidth(context) is { } w)
            itemSize = new Vector2(w, itemSize.Y);
        UpdateAlignment();
    }

    private void UpdateAlignment()
    {
        if (_scrollRectContent == null)
            return;
        var vertical = scrollDirection == ScrollDirection.Vertical;
        _scrollRectContent.Pivot = alignment switch
        {
            ContentAlignment.Middle => vertical ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1),
            ContentAlignment.End => vertical ? Vector2.Zero : Vector2.One,
            _ => vertical ? new Vector2(0, 1) : new Vector2(0, 0.5f),
        };
        // With the default alignment the pivot lies on the anchor side, so position zero shows the
        // start of the list.
        _scrollRectContent.AnchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        UpdateView();
        if (!fullScreenItem || UI.MainCanvasWidth(context) is not { } w)
            return;
        // Rounding to three decimals keeps float noise in the canvas width from causing a
        // visibility pass on each update.
        if (MathF.Round(w, 3) != MathF.Round(_previousCanvasWidth, 3))
        {
            _previousCanvasWidth = w;
            itemSize = new Vector2(w, itemSize.Y);
            _visibleDirty = true;
        }
    }

    private float ViewWidth => _scrollRectransform?.Rect.Width ?? 0f;

    /// <summary>The view's width in its own units.</summary>
    public float ViewportWidth => ViewWidth;

    /// <summary>Lays the items out again at the next update: after a change of their size, spacing or count per row.</summary>
    public void Relayout() => _positionDirty = true;

    private float ViewHeight => _scrollRectransform?.Rect.Height ?? 0f;

    /// <summary>Layout when dirty, the visibility pass when dirty or the content moved, the fit test, the focus step.</summary>
    public void UpdateView()
    {
        var content = _scrollRectContent;
        if (content == null)
            return;
        if (_positionDirty)
        {
            // The flag is cleared before the work, so a Relayout asked for during the layout is
            // kept for the next update.
            _positionDirty = false;
            UpdatePositions();
            _visibleDirty = true;
        }
        // Read after the layout, which may itself have moved the content.
        var position = content.AnchoredPosition;
        // The threshold is a squared distance, about 0.32 units. _lastView changes only when it is
        // crossed, so a slow scroll adds up until it triggers a pass.
        if (Vector2.DistanceSquared(_lastView, position) >= 0.1f)
        {
            _visibleDirty = true;
            _lastView = position;
        }
        if (_visibleDirty)
        {
            _visibleDirty = false;
            UpdateVisibles();
        }
        var scroll = scrollRect;
        if (scroll != null && scroll.Vertical)
        {
            // Counts items, not rows, with one unit of tolerance.
            var n = _items.Count;
            var h0 = n > 0 ? _items[0].rect.Height : 0f;
            // Three items of height 50 with spacing 10 give 150 + 30 - 1 = 179: a view 180 high
            // turns scrolling off, one 179 high leaves it on. An empty list is not blocked.
            _blockScrollRect = n >= 1 && h0 * n + spacing.Y * n - 1 < ViewHeight;
            scroll.Enabled = !_blockScrollRect;
        }
        UpdateFocus();
    }

    private void UpdatePositions()
    {
        var content = _scrollRectContent!;
        // At least 1, because the row and column loops step by this value and would not advance
        // with zero.
        var perRow = Math.Max(1, itemsPerRow);
        var count = _items.Count;
        if (scrollDirection == ScrollDirection.Vertical)
        {
            var y = 0f;
            for (var r = 0; r < count; r += perRow)
            {
                // Y moves down before the row is placed, as a rectangle is stored by its bottom
                // edge. Items of 100 x 50 with spacing 10, two per row: the first row is at Y =
                // -60 with X = 10 and 120, the second at Y = -120, and the content becomes 10 +
                // 120 = 130 high.
                y -= spacing.Y + itemSize.Y;
                var x = spacing.X;
                for (var i = r; i < count && i < r + perRow; i++)
                {
                    _items[i].rect = new Rect(x, y, itemSize.X, itemSize.Y);
                    x += itemSize.X + spacing.X;
                }
            }
            content.SizeDelta = new Vector2(ViewWidth, spacing.Y - y);
            if (_verticalNormalizedPosition >= 0)
                ApplyPendingPosition(y);
            return;
        }

        var h = ViewHeight;
        var d = 0f;
        // Shares the free height out around the items. A view of 360 with two items of 120 per
        // column gives d = 120 / 2 / 3 = 20; the items land at Y = -160 and -320, leaving gaps of
        // 40 above, between and below. When the items are too tall d is negative, and the Max and
        // Min calls pack them from the top without gaps.
        if (autoAdjustHeight)
            d = (h - perRow * itemSize.Y) / perRow / (perRow + 1);
        var cx = 0f;
        for (var c = 0; c < count; c += perRow)
        {
            var cy = autoAdjustHeight ? MathF.Min(0, -d) : -spacing.Y;
            for (var i = c; i < count && i < c + perRow; i++)
            {
                cy -= itemSize.Y + MathF.Max(0, d);
                _items[i].rect = new Rect(cx, cy, itemSize.X, itemSize.Y);
                cy -= autoAdjustHeight ? MathF.Max(0, d) : spacing.Y;
            }
            cx += itemSize.X;
            if (c < count - 1)
                cx += spacing.X;
        }
        content.SizeDelta = new Vector2(cx, h);
        content.OffsetMax = new Vector2(cx, 0);
        content.OffsetMin = Vector2.Zero;
    }

    // Applies the streaming list's pending position: v = 1 shows the top, 0 is scrolled by the rows' height.
    private void ApplyPendingPosition(float rowsBottom)
    {
        var content = _scrollRectContent!;
        var scroll = scrollRect;
        var velocity = scroll?.Velocity ?? Vector2.Zero;
        var v = _verticalNormalizedPosition;
        // With the rows ending at -120, v = 1 gives 0, v = 0.25 gives 90 and v = 0 gives 120. The
        // velocity is read before this move and written back after it, so a running scroll carries
        // on.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, rowsBottom * v - rowsBottom);
        if (scroll != null)
            scroll.Velocity = velocity;
        // A negative value means nothing is pending, so the position is applied by one layout and
        // not again by the next.
        _verticalNormalizedPosition = -1f;
        // An item drag in progress keeps dragging the list from its new place.
        if (scroll != null && _selectedItem is { isDragging: true } && EventSystem.Current is { } system)
        {
            var e = _retarget ??= new PointerEvent(system);
            e.Position = Input.MousePosition;
            // Press and current position are the same, so the new drag starts with no distance
            // covered.
            e.PressPosition = e.Position;
            e.Button = PointerButton.Left;
            system.HitsUnder(e, _hits);
            if (_hits.Count > 0)
            {
                e.PressRaycast = _hits[0];
                scroll.OnBeginDrag(e);
            }
        }
    }

    private void UpdateVisibles()
    {
        var content = _scrollRectContent!;
        float w = ViewWidth, h = ViewHeight;
        var p = content.AnchoredPosition;
        var c = content.Rect;
        Rect window;
        if (alignment == ContentAlignment.End && scrollDirection == ScrollDirection.Vertical)
        {
            if (c.Height < h)
            {
                window = new Rect(-p.X, p.Y, w, h);
                content.AnchoredPosition = new Vector2(0, -h);
            }
            else
            {
                window = new Rect(-p.X, -p.Y - h - c.Height, w, h);
            }
        }
        else if (alignment == ContentAlignment.End)
        {
            // The content's right edge sits at its pivot: measure the window from where the content lies.
            window = new Rect(c.Width - p.X, -p.Y - h, w, h);
        }
        else
        {
            // The part of the content in view, in the same axes as the item rectangles: scrolled
            // by 90 in a view 200 high, it spans Y from -290 to -90.
            window = new Rect(-p.X, -p.Y - h, w, h);
            if (c.Height < h)
                content.AnchoredPosition = Vector2.Zero;
        }

        _lastVisibleRect = window;
        _visibleItems.Clear();
        _cachedItems.Clear();
        // Item rectangles are unscaled while the window is in view units, so they are scaled
        // before the two are compared.
        var s = content.LocalScale;
        if (unloadOffscreen)
        {
            // The whole list is sorted first, so that controls of items that left the view are
            // known before any visible item needs one. Scrolling by a row of two can then reuse
            // the two controls that went out instead of creating more.
            foreach (var item in _items)
            {
                if (Overlaps(window, Scaled(item.rect, s)))
                    _visibleItems.Add(item);
                else if (item.control != null)
                    _cachedItems.Add(item);
            }
            foreach (var item in _visibleItems)
            {
                if (item.control == null)
                {
                    if (_cachedItems.Count > 0)
                    {
                        var from = _cachedItems[^1];
                        // Taken off the list so that no second item receives the same control;
                        // what remains is still placed below.
                        _cachedItems.RemoveAt(_cachedItems.Count - 1);
                        item.SwapUI(from);
                    }
                    else
                    {
                        item.CreateUI();
                    }
                }
                Place(item);
            }
            foreach (var item in _cachedItems)
                Place(item);
        }
        else
        {
            foreach (var item in _items)
            {
                if (Overlaps(window, Scaled(item.rect, s)))
                    _visibleItems.Add(item);
                item.CreateUI();
                Place(item);
            }
        }
        Utils.Fire(onUpdateVisible);
    }

    private void Place(Item item)
    {
        var r = item.rect;
        // Controls are placed by their top-left corner, hence the added height: a rectangle at Y =
        // -60 and 50 high gives -10. An item without a control is skipped.
        item.control?.SetRect(new Vector2(r.X, r.Y + r.Height), itemSize);
    }

    private static Rect Scaled(Rect r, Vector3 s) => new(r.X * s.X, r.Y * s.Y, r.Width * s.X, r.Height * s.Y);

    /// <summary>Rectangles that only touch do not overlap.</summary>
    public static bool Overlaps(Rect a, Rect b) =>
        b.XMax > a.XMin && b.XMin < a.XMax && b.YMax > a.YMin && b.YMin < a.YMax;

    // ---- focus

    public void FocusOnItemIndex(int index, bool instantFocus = false)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends; a bad index leaves the current focus alone and fires nothing.
        if ((uint)index >= (uint)_items.Count)
            return;
        _focusTime = 0;
        _focusItem = _items[index];
        // Zero stands for "not computed yet" and makes UpdateFocus work the target out from the
        // item's rectangle.
        _focusToX = 0;
        _focusToY = 0;
        _instantFocus = instantFocus;
        Utils.Fire(onFocusItem, index);
    }

    /// <summary>An item in the last screenful is brought so that the last item's right edge meets the canvas's.</summary>
    public void FocusOnItemObject(object? data, bool instantFocus = false)
    {
        // Null or unknown data keeps the earlier focus item, and the event below then reports that
        // item's index, or -1 if there is none.
        if (data != null && _objects.TryGetValue(data, out var item))
        {
            _focusItem = item;
            _focusToX = 0;
            _focusToY = 0;
            _focusTime = 0;
            var index = _items.IndexOf(item);
            if (index > _items.Count - _visibleItems.Count && _items.Count > 0)
            {
                var last = _items[^1].rect;
                var s = _scrollRectContent?.LocalScale ?? Vector3.One;
                var cw = UI.CurrentCanvasWidth(context) ?? ViewWidth;
                // With the last item at X = 900, 100 wide, and a canvas of 400, the target is
                // -(1000 - 400) = -600. Being non-zero, it is used by UpdateFocus as it stands.
                _focusToX = -(last.X * s.X + last.Width * s.X - cw);
            }
        }
        _instantFocus = instantFocus;
        Utils.Fire(onFocusItem, _focusItem == null ? -1 : _items.IndexOf(_focusItem));
    }

    /// <summary>
    /// Focuses the item under a probe a fifth of the window wide: at the window's right edge after a drag to the
    /// left (<paramref name="dir"/> true), just right of its first fifth after a drag to the right.
    /// </summary>
    public void FocusOnMiddleItem(bool dir)
    {
        if (_visibleItems.Count == 0)
            return;
        var wv = _lastVisibleRect.Width;
        // For a window 500 wide starting at 0, the probe covers 495 to 595 when dir is true and
        // 105 to 205 otherwise.
        var left = _lastVisibleRect.X + (dir ? 0.99f * wv : wv / 5 + 0.01f * wv);
        var probe = new Rect(left, _lastVisibleRect.Y, wv / 5, _lastVisibleRect.Height);
        Item? found = null;
        foreach (var item in _visibleItems)
        {
            if (Overlaps(probe, item.rect))
            {
                found = item;
                break;
            }
        }
        // If the probe meets nothing, an earlier target is kept; without one, the first visible
        // item is taken at the very start of the list and the last visible one elsewhere.
        if (found != null)
            _focusItem = found;
        else if (_focusItem == null)
            _focusItem = _lastVisibleRect.X == 0 ? _visibleItems[0] : _visibleItems[^1];
        Utils.Fire(onFocusItem, _items.IndexOf(_focusItem));
    }

    /// <summary>Drops the focus target; the computed targets stay.</summary>
    public void FocusStop() => _focusItem = null;

    public bool isFocusing => _focusItem != null;

    private void UpdateFocus()
    {
        var scroll = scrollRect;
        var content = _scrollRectContent;
        if (_focusItem == null || scroll == null || content == null)
        {
            // Resets the clock while nothing is focused, so the next focus starts its easing from
            // zero.
            _focusTime = 0;
        }
        else
        {
            // Inertia and velocity would move the content against the focus step. The movement
            // mode is lifted for this step and put back at its end, so the next step saves the
            // real mode again; inertia returns on arrival.
            scroll.Inertia = false;
            scroll.Velocity = Vector2.Zero;
            var movement = scroll.Movement;
            scroll.Movement = ScrollMovement.Unrestricted;
            var s = content.LocalScale;
            var p = content.AnchoredPosition;
            if (scroll.Horizontal)
            {
                if (_focusToX == 0)
                {
                    var r = _focusItem.rect;
                    var e = r.X * s.X + (focusMiddle ? r.Width * 0.5f * s.X : 0f);
                    var m = focusMiddle ? ViewWidth * 0.5f : 0f;
                    // An item at X = 300, 100 wide, centred in a view of 400 gives 200 - 350 =
                    // -150. The upper bound of 0 keeps an item near the start from pulling the
                    // content away from the left edge.
                    _focusToX = Math.Clamp(m - e, -(content.SizeDelta.X * s.X), 0f);
                    scroll.Velocity = Vector2.Zero;
                }
                _focusTime += EngineTime.DeltaTime;
                // Eases from the current position, with the elapsed seconds as the fraction: at
                // 0.5 s a step covers half of what is left, and from 1 s on it lands on the
                // target.
                var x = _instantFocus ? _focusToX : p.X + (_focusToX - p.X) * Math.Clamp(_focusTime, 0f, 1f);
                content.AnchoredPosition = new Vector2(x, p.Y);
                if (Vector2.DistanceSquared(content.AnchoredPosition, new Vector2(_focusToX, 0)) < 0.01f)
                {
                    _focusItem = null;
                    _focusToX = 0;
                    scroll.Inertia = true;
                    scroll.Movement = movement;
                    scroll.StopMovement();
                }
            }
            else
            {
                if (_focusToY == 0)
                {
                    var r = _focusItem.rect;
                    var first = _items.Count > 0 ? _items[0].rect : r;
                    var e = r.Y * s.Y + (focusMiddle ? r.Height * 0.5f * s.Y : 0f);
                    var f = first.Y * s.Y + (focusMiddle ? first.Height * 0.5f * s.Y : 0f);
                    // The scroll distance from the first item to this one: Y = -60 and Y = -120
                    // give 60. With equal heights the half-height terms cancel, so focusMiddle
                    // does not change the result here.
                    _focusToY = Math.Clamp(f - e, 0f, content.SizeDelta.Y * s.Y);
                    scroll.Velocity = Vector2.Zero;
                }
                _focusTime += EngineTime.DeltaTime;
                var y = _instantFocus ? _focusToY : p.Y + (_focusToY - p.Y) * Math.Clamp(_focusTime, 0f, 1f);
                content.AnchoredPosition = new Vector2(p.X, y);
                if (Vector2.DistanceSquared(content.AnchoredPosition, new Vector2(0, _focusToY)) < 0.01f)
                {
                    _focusItem = null;
                    _focusToY = 0;
                    scroll.Inertia = true;
                    scroll.Movement = movement;
                    scroll.StopMovement();
                }
            }
            scroll.Movement = movement;
        }
        // Makes an instant request last for one step, after which focusing eases again.
        if (resetInstantFocus && _instantFocus)
            _instantFocus = false;
    }
}
