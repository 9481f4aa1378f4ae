/*
 * Pages lie side by side in the content of a scroll view, and Update makes one pass at a time:
 * dirty page positions first, then the pages the window touches, then the glide to a focused page.
 * SetData builds panels and marks positions dirty, so rectangles and controls appear at the next
 * pass. The focus methods and the end of a drag pick a target panel; UpdateFocus moves the content
 * there over later passes. Drags over a page's own scroll view arrive through
 * ScrollRectEventResolver, whose events PanelObjectControl relays to the list.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// A horizontal list of pages (panels) each as large as the list, each with its own template and data. A drag ends
/// by gliding to one panel; a short fast swipe turns exactly one page. Only the panels in the window hold a
/// control, released as soon as their panel leaves it.
/// </summary>
public class PanelListView : Control, IBeginDragTarget, IEndDragTarget
{
    public enum ContentAlignment
    {
        Begin = 0,
    }

    public enum ScrollDirection
    {
        Horizontal = 0,
    }

    /// <summary>One page: the path of its control's template, the control's data, and the caller's key.</summary>
    public readonly struct Data
    {
        public readonly string templatePath;
        public readonly object? data;
        public readonly object? identifier;

        public Data(string templatePath, object? data, object? identifier = null)
        {
            this.templatePath = templatePath;
            this.data = data;
            this.identifier = identifier;
        }
    }

    public sealed class Panel
    {
        public readonly PanelListView listview;
        public readonly Data data;
        public PanelObjectControl? control;
        /// <summary>
        /// Place in the content's coordinates, measured from the first page; empty until
        /// UpdatePositions has run.
        /// </summary>
        public Rect rect;

        public Panel(PanelListView listview, Data data)
        {
            this.listview = listview;
            this.data = data;
        }

        public void CreateUI()
        {
            if (control != null)
                return;
            var list = listview;
            var c = Clone<PanelObjectControl>(data.templatePath, usePool: true);
            c.ParentScrollRect = list._scrollRect;
            c.onBeginDrag += list._onBeginDragChild;
            c.onEndDrag += list._onEndDragChild;
            c.onCustomEvent += list._onCustomEvent;
            c.onExit += list._onExit;
            list.AddChildControlAndResetTransform(c);
            control = c;
            c.data = data.data;
        }

        /// <summary>
        /// Unhooks the list before releasing the control: the clone came from a pool, and a handler
        /// left on a reused instance would report another owner's drags and events to this list.
        /// </summary>
        public void DestroyUI()
        {
            if (control == null)
                return;
            var list = listview;
            control.onBeginDrag -= list._onBeginDragChild;
            control.onEndDrag -= list._onEndDragChild;
            control.onCustomEvent -= list._onCustomEvent;
            control.onExit -= list._onExit;
            Destroy(control);
            control = null;
        }

        public void UpdateUI() => control?.UpdateUI();
    }

    public const float QUICK_FOCUS_TIME = 0.3f;
    public const float QUICK_FOCUS_THRESHOLD_FACTOR = 2f;

    public ContentAlignment contentAlignment;
    public ScrollDirection scrollDirection;

    public event Action<object?>? onCustomEvent;
    public event Action? onExit;
    /// <summary>
    /// Raised when a target is chosen, before the content starts to move, and again if the same
    /// panel is chosen anew.
    /// </summary>
    public event Action<Data>? onFocus;

    private bool _isPositionDirty = true;
    private bool _isVisiblesDirty = true;
    private bool _isDragging;
    private float _beginDragAt;
    private Vector2 _beginDragAtPos;
    private ScrollView? _scrollRect;
    private Rect _lastVisibleRect;
    private Vector2 _lastVisibleRectPos;
    private readonly List<Panel> _panels = new();
    private readonly List<Panel> _visiblePanels = new();
    private readonly List<Panel> _obstructedPanels = new();
    private Panel? _focusPanel;
    /// <summary>
    /// float.MinValue marks a glide whose start and end have not been computed yet; UpdateFocus
    /// fills them in on its first frame.
    /// </summary>
    private float _focusToX = float.MinValue;
    private float _focusFromX;
    private float _focusTime;
    private bool _focusInstant;
    private bool _focusWrap;

    private readonly Action<PointerEvent, bool> _onBeginDragChild;
    private readonly Action<PointerEvent, bool> _onEndDragChild;
    private readonly Action<object?> _onCustomEvent;
    private readonly Action _onExit;

    public PanelListView()
    {
        _onBeginDragChild = OnBeginDragChild;
        _onEndDragChild = OnEndDragChild;
        _onCustomEvent = OnCustomEvent;
        _onExit = OnExit;
    }

    public ScrollView? scrollRect => _scrollRect;

    public float panelWidth => SceneObject.RectTransform?.Rect.Width ?? 0f;

    public float panelHeight => SceneObject.RectTransform?.Rect.Height ?? 0f;

    public int PanelCount => _panels.Count;

    public Panel PanelAt(int index) => _panels[index];

    public int VisibleCount => _visiblePanels.Count;

    protected override void Awake()
    {
        base.Awake();
        _scrollRect = GetComponent<ScrollView>();
        if (_scrollRect?.Content is { } content)
        {
            // With anchors and pivot at the top left, the content's X is 0 on the first page and
            // minus the page's offset on later ones: with 300-wide pages, the page at index 2
            // shows at X = -600.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(0, 1);
            if (contentAlignment == ContentAlignment.Begin)
                content.Pivot = new Vector2(0, 1);
        }
    }

    protected override void OnDestroy()
    {
        DeleteAll();
        base.OnDestroy();
    }

    public void SetData(IReadOnlyList<Data> data)
    {
        foreach (var panel in _panels)
            panel.DestroyUI();
        _panels.Clear();
        foreach (var entry in data)
            _panels.Add(new Panel(this, entry));
        _visiblePanels.Clear();
        _obstructedPanels.Clear();
        _isPositionDirty = true;
    }

    public void DeleteAll()
    {
        foreach (var panel in _panels)
            panel.DestroyUI();
        _panels.Clear();
        _visiblePanels.Clear();
        _obstructedPanels.Clear();
        _isPositionDirty = true;
    }

    protected override void Update() => UpdateList();

    /// <summary>
    /// The glide moves the content last, so its move is picked up by the next pass's distance
    /// check.
    /// </summary>
    public void UpdateList()
    {
        var content = _scrollRect?.Content;
        if (content == null)
            return;
        if (_isPositionDirty)
        {
            _isPositionDirty = false;
            UpdatePositions();
            _isVisiblesDirty = true;
        }
        var position = content.AnchoredPosition;
        // Squared distance: the window is tested again once the content is about 0.32 units from
        // the recorded position.
        if (Vector2.DistanceSquared(_lastVisibleRectPos, position) >= 0.1f)
        {
            _isVisiblesDirty = true;
            _lastVisibleRectPos = position;
        }
        if (_isVisiblesDirty)
        {
            _isVisiblesDirty = false;
            UpdateVisibles();
        }
        UpdateFocus();
    }

    private void UpdatePositions()
    {
        float pw = panelWidth, ph = panelHeight;
        for (var i = 0; i < _panels.Count; i++)
            _panels[i].rect = new Rect(i * pw, 0, pw, ph);
        _scrollRect!.Content!.SizeDelta = new Vector2(_panels.Count * pw, ph);
    }

    private void UpdateVisibles()
    {
        float pw = panelWidth, ph = panelHeight;
        var p = _scrollRect!.Content!.AnchoredPosition;
        // The content moves left as the list scrolls right, so its negated X is the window's left
        // edge. At X = -450 with 300-wide pages the window spans 450 to 750 and touches the pages
        // at index 1 and 2.
        var window = new Rect(-p.X, 0, pw, ph);
        _lastVisibleRect = window;
        _visiblePanels.Clear();
        _obstructedPanels.Clear();
        foreach (var panel in _panels)
        {
            if (ListView.Overlaps(window, panel.rect))
                _visiblePanels.Add(panel);
            else if (panel.control != null)
                _obstructedPanels.Add(panel);
        }
        foreach (var panel in _visiblePanels)
        {
            panel.CreateUI();
            panel.control!.SetRect(new Vector2(panel.rect.X, 0), new Vector2(pw, ph));
        }
        foreach (var panel in _obstructedPanels)
            panel.DestroyUI();
    }

    /// <summary>
    /// Uses the corner from which the panel rectangles are measured, so SetRect can take a panel's
    /// X directly. Without scroll content the control goes under the list itself.
    /// </summary>
    public void AddChildControlAndResetTransform(Control control)
    {
        control.SetParent(_scrollRect?.Content ?? rectTransform);
        var rt = control.rectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
    }

    // ---- focus

    public void Focus(int index, bool instant, bool wrap)
    {
        // Set ahead of the choice and left alone by ResetFocus, so they survive the reset inside
        // FocusOnIndex; UpdateFocus clears each as it uses it.
        _focusInstant = instant;
        _focusWrap = wrap;
        FocusOnIndex(index);
    }

    /// <summary>
    /// Clamps the index, so -1 selects the first panel. It can follow SetData directly, since the
    /// panel's rectangle is read only when the glide starts, after the positions are laid out.
    /// </summary>
    public void FocusOnIndex(int index)
    {
        ResetFocus();
        if (_panels.Count == 0)
            return;
        _focusPanel = _panels[Math.Clamp(index, 0, _panels.Count - 1)];
        Utils.Fire(onFocus, _focusPanel.data);
    }

    public void FocusOnLeftPanel() => FocusOnProbe(1);

    public void FocusOnRightPanel() => FocusOnProbe(_lastVisibleRect.Width - 1);

    public void FocusOnMiddlePanel() => FocusOnProbe(_lastVisibleRect.Width * 0.5f - 1);

    /// <summary>
    /// Builds a strip 2 units wide inside or at the edge of the window. With 300-wide pages and the
    /// window at 250, the left strip starts at 251 and meets page 0; the middle one at 399 and the
    /// right one at 549 meet page 1.
    /// </summary>
    private void FocusOnProbe(float offset) =>
        FocusOnRect(new Rect(_lastVisibleRect.X + offset, _lastVisibleRect.Y, 2, _lastVisibleRect.Height));

    /// <summary>
    /// Searches the visible panels in page order and takes the first that the probe touches; with
    /// none visible the focus stays empty.
    /// </summary>
    public void FocusOnRect(Rect probe)
    {
        ResetFocus();
        if (_visiblePanels.Count == 0)
            return;
        Panel? found = null;
        foreach (var panel in _visiblePanels)
        {
            if (ListView.Overlaps(panel.rect, probe))
            {
                found = panel;
                break;
            }
        }
        // Reached when the content is dragged past an end: with the window at X = -100 the left
        // strip touches nothing, and page 0, the last visible panel, is taken.
        _focusPanel = found ?? (_lastVisibleRect.X == 0 ? _visiblePanels[0] : _visiblePanels[^1]);
        Utils.Fire(onFocus, _focusPanel.data);
    }

    /// <summary>
    /// Drops the target and turns inertia back on, which UpdateFocus switches off during a glide.
    /// </summary>
    public void ResetFocus()
    {
        _focusPanel = null;
        _focusToX = float.MinValue;
        _focusFromX = 0;
        _focusTime = 0;
        if (_scrollRect != null)
        {
            _scrollRect.Inertia = true;
            _scrollRect.StopMovement();
        }
    }

    /// <summary>
    /// Null again once the glide has arrived, so it names the page being moved to, not the page at
    /// rest.
    /// </summary>
    public Data? focusedPanel => _focusPanel?.data;

    private void UpdateFocus()
    {
        // During a drag the pending target stays but does not move the content; the drag's end
        // replaces it.
        if (_isDragging)
            return;
        if (_focusPanel == null)
        {
            _focusTime = 0;
            return;
        }
        var scroll = _scrollRect!;
        var content = scroll.Content!;
        // The glide writes the position itself, so inertia is switched off and leftover velocity
        // cleared, or both would move the content.
        scroll.Inertia = false;
        scroll.Velocity = Vector2.Zero;
        var movement = scroll.Movement;
        scroll.Movement = ScrollMovement.Unrestricted;
        if (_focusToX == float.MinValue)
        {
            _focusFromX = content.AnchoredPosition.X;
            _focusToX = Math.Clamp(-_focusPanel.rect.X, -content.SizeDelta.X, 0f);
        }
        var t = _focusTime + EngineTime.DeltaTime;
        _focusTime = t;
        float x;
        if (_focusInstant)
        {
            x = _focusToX;
            _focusInstant = false;
        }
        else if (_focusWrap)
        {
            // Jump next to the target on the side the content comes from, and glide the last page.
            var wv = _lastVisibleRect.Width;
            // From X = 0 to -900 with a 300-wide window the content jumps to -600 and glides the
            // last 300; from -900 to 0 it jumps to -300. Clearing the flag sends the next frame to
            // the easing branch.
            x = _focusToX < _focusFromX ? _focusToX + wv : _focusToX - wv;
            _focusFromX = x;
            _focusWrap = false;
        }
        else
        {
            x = (float)Tweener.ExpoEaseOut(t, _focusFromX, _focusToX - _focusFromX, 1);
        }
        content.AnchoredPosition = new Vector2(x, 0);
        // Within 0.1 units counts as arrived; the target is then dropped and inertia comes back.
        if (Vector2.DistanceSquared(content.AnchoredPosition, new Vector2(_focusToX, 0)) < 0.01f)
            ResetFocus();
        scroll.Movement = movement;
    }

    // ---- drags

    public void OnBeginDrag(PointerEvent e)
    {
        _isDragging = true;
        _beginDragAt = EngineTime.UnscaledTime;
        _beginDragAtPos = e.Position;
    }

    /// <summary>A quick swipe longer than twice the drag threshold turns one page; any other drag snaps.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        _isDragging = false;
        // With a drag threshold of 10, moving 25 units in 0.2 seconds is a swipe, while the same
        // 25 in 0.5 seconds snaps to the page under the middle. Moving right uncovers the page on
        // the left, hence positive X picks the left panel.
        var delta = e.Position - _beginDragAtPos;
        var threshold = EventSystem.Current?.DragThreshold ?? 0;
        var quick = EngineTime.UnscaledTime - _beginDragAt <= QUICK_FOCUS_TIME &&
                    delta.Length() > QUICK_FOCUS_THRESHOLD_FACTOR * threshold;
        if (!quick)
            FocusOnMiddlePanel();
        else if (delta.X > 0)
            FocusOnLeftPanel();
        else
            FocusOnRightPanel();
    }

    /// <summary>
    /// Drags that stay within the page's own scroll view are ignored; only those handed on to the
    /// list count as page drags.
    /// </summary>
    public void OnBeginDragChild(PointerEvent e, bool isDraggingParent)
    {
        if (isDraggingParent)
            OnBeginDrag(e);
    }

    public void OnEndDragChild(PointerEvent e, bool isDraggingParent)
    {
        if (isDraggingParent)
            OnEndDrag(e);
    }

    public void OnCustomEvent(object? value) => Utils.Fire(onCustomEvent, value);

    public void OnExit() => Utils.Fire(onExit);
}

/// <summary>The control of one panel; panel classes draw it from their data.</summary>
public abstract class PanelObjectControl : ObjectControl
{
    /// <summary>The resolver of the panel's inner scroll view, when it has one.</summary>
    public ScrollRectEventResolver? scrollRectER;

    public event Action<PointerEvent, bool>? onBeginDrag;
    public event Action<PointerEvent, bool>? onEndDrag;
    public event Action<object?>? onCustomEvent;
    public event Action? onExit;

    private readonly Action<PointerEvent, bool> _onBeginDrag;
    private readonly Action<PointerEvent, bool> _onEndDrag;

    protected PanelObjectControl()
    {
        _onBeginDrag = OnBeginDrag;
        _onEndDrag = OnEndDrag;
    }

    /// <summary>The scroll view that receives the drags across the inner scroll view's axis.</summary>
    public ScrollView? ParentScrollRect
    {
        get => scrollRectER?.ParentScrollRect;
        // The drag subscriptions exist only while a parent is set; dropping the old pair first
        // keeps a second assignment from delivering each drag twice. Without a resolver nothing
        // happens.
        set
        {
            var resolver = scrollRectER;
            if (resolver == null)
                return;
            if (resolver.ParentScrollRect != null)
            {
                resolver.onBeginDrag -= _onBeginDrag;
                resolver.onEndDrag -= _onEndDrag;
            }
            resolver.ParentScrollRect = value;
            if (value != null)
            {
                resolver.onBeginDrag += _onBeginDrag;
                resolver.onEndDrag += _onEndDrag;
            }
        }
    }

    public void OnBeginDrag(PointerEvent e, bool isDraggingParent) => Utils.Fire(onBeginDrag, e, isDraggingParent);

    public void OnEndDrag(PointerEvent e, bool isDraggingParent) => Utils.Fire(onEndDrag, e, isDraggingParent);

    protected void RaiseCustomEvent(object? value) => Utils.Fire(onCustomEvent, value);

    protected void RaiseExit() => Utils.Fire(onExit);
}

/// <summary>
/// On a scroll view inside a panel: hands the drags across its own axis to the parent scroll view, so that a
/// horizontal swipe over a vertically scrolling panel still turns the page.
/// </summary>
public class ScrollRectEventResolver : Component, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    public ScrollView? ParentScrollRect;

    public event Action<PointerEvent, bool>? onBeginDrag;
    public event Action<PointerEvent, bool>? onEndDrag;

    private ScrollView? _scrollRect;
    /// <summary>
    /// Decided at the start of a drag and kept until its end, so one drag does not switch between
    /// the two scroll views.
    /// </summary>
    private bool _scrollParent;

    /// <summary>Whether the parent receives the horizontal drags: the own scroll view scrolls vertically.</summary>
    public bool _scrollParentHorizontal => _scrollRect?.Vertical ?? false;

    protected override void Awake() => _scrollRect = GetComponent<ScrollView>();

    public void OnBeginDrag(PointerEvent e)
    {
        // Compares the travel since the press on both axes: over a vertical scroll view 12 across
        // and 5 down goes to the parent, while equal travel stays with the own view.
        var dx = MathF.Abs(e.Position.X - e.PressPosition.X);
        var dy = MathF.Abs(e.Position.Y - e.PressPosition.Y);
        var vertical = _scrollRect?.Vertical ?? false;
        if ((vertical && dx > dy) || (!vertical && dy > dx))
        {
            _scrollParent = true;
            if (_scrollRect != null)
            {
                _scrollRect.Enabled = false;
                _scrollRect.StopMovement();
            }
            ParentScrollRect?.OnBeginDrag(e);
        }
        Utils.Fire(onBeginDrag, e, _scrollParent);
    }

    public void OnDrag(PointerEvent e)
    {
        if (_scrollParent)
            ParentScrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEvent e)
    {
        // Raised before the flag is cleared, so listeners get the same value as at the start; a
        // false here would leave the list believing that the drag goes on.
        Utils.Fire(onEndDrag, e, _scrollParent);
        if (!_scrollParent)
            return;
        _scrollParent = false;
        if (_scrollRect != null)
            _scrollRect.Enabled = true;
        ParentScrollRect?.OnEndDrag(e);
    }
}
