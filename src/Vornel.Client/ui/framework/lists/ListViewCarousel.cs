using Vornel.Engine.UI;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Makes a horizontal list glide to a whole item when a drag ends: with <see cref="isFocusIndex"/> a short swipe
/// moves exactly one item, otherwise the list snaps to the item nearest the drag's direction.
/// </summary>
public class ListViewScroller : Control, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    public ListView? listView;
    public ListViewDots? listViewDots;
    public bool isFocusIndex;
    /// <summary>Horizontal swipe distance in pointer units above which a short swipe counts.</summary>
    public float threshold = 0.1f;

    private int _currentIndex;
    private readonly FocusListener _focus;

    public ListViewScroller() => _focus = new FocusListener(OnFocusItem);

    public int currentIndex => _currentIndex;

    protected override void Awake()
    {
        base.Awake();
        _focus.Listen(listView);
    }

    protected override void OnDestroy()
    {
        _focus.Stop();
        base.OnDestroy();
    }

    public void OnFocusItem(int index) => _currentIndex = index;

    public void OnBeginDrag(PointerEvent e)
    {
        if (listViewDots != null)
            listViewDots.mode = ListViewDots.Mode.Normal;
        listView?.FocusStop();
    }

    public void OnDrag(PointerEvent e) => listView?.FocusStop();

    public void OnEndDrag(PointerEvent e)
    {
        var list = listView;
        if (list == null)
            return;
        // Positive when the pointer moved left.
        var d = e.PressPosition.X - e.Position.X;
        if (isFocusIndex && MathF.Abs(d) < list.itemSize.X)
        {
            var index = d <= -threshold ? Math.Max(0, _currentIndex - 1)
                : d > threshold ? Math.Min(list.ItemCount - 1, _currentIndex + 1)
                : _currentIndex;
            list.FocusOnItemIndex(index, false);
        }
        else
        {
            list.FocusOnMiddleItem(d > 0);
        }
    }
}

/// <summary>
/// A row of dot toggles, one per item of a list: selects the dot of the item the list focuses, focuses the item of
/// a tapped dot, and in <see cref="Mode.Cycle"/> advances the focus by itself until the user touches the carousel.
/// </summary>
public class ListViewDots : Control
{
    public enum Mode
    {
        Normal = 0,
        Cycle = 1,
    }

    public ListView? listView;
    public ButtonsToggleController? dotsGroup;
    public Mode mode;
    public float cycleTime;
    public int focusIndex;

    private float _cycleTimer;
    private int _cycleIndex;
    private readonly FocusListener _focus;

    public ListViewDots() => _focus = new FocusListener(OnFocusItem);

    protected override void Start()
    {
        base.Start();
        dotsGroup?.Init();
        SetTogglesListeners();
        var dots = dotsGroup?.toggles.Length ?? 0;
        if (listView != null && focusIndex >= 0 && focusIndex < listView.ItemCount && focusIndex < dots &&
            dotsGroup!.toggles[focusIndex] is { } dot)
            dotsGroup.OnToggle(dot);
        _focus.Listen(listView);
    }

    protected override void OnDestroy()
    {
        _focus.Stop();
        base.OnDestroy();
    }

    /// <summary>Selects the dot of the focused item, when there is one for it.</summary>
    public void OnFocusItem(int index)
    {
        if (dotsGroup == null || index < 0 || index >= dotsGroup.toggles.Length)
            return;
        if (dotsGroup.toggles[index] is { } dot)
            dotsGroup.OnToggle(dot);
    }

    /// <summary>
    /// A tap on dot i focuses item i and ends the cycling. Each call adds the listeners again: a tap then focuses
    /// the same item once per listener.
    /// </summary>
    public void SetTogglesListeners()
    {
        if (dotsGroup == null)
            return;
        var toggles = dotsGroup.toggles;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i] is not { IsDestroyed: false } dot)
                continue;
            var index = i;
            dot.onClick.AddListener(() =>
            {
                mode = Mode.Normal;
                listView?.FocusOnItemIndex(index, false);
            });
        }
    }

    protected override void Update()
    {
        var list = listView;
        if (mode != Mode.Cycle || list == null || list.ItemCount <= 1)
            return;
        _cycleTimer += EngineTime.DeltaTime;
        if (_cycleTimer <= cycleTime)
            return;
        _cycleTimer = 0;
        _cycleIndex = _cycleIndex + 1 >= list.ItemCount ? 0 : _cycleIndex + 1;
        list.FocusOnItemIndex(_cycleIndex, false);
        OnFocusItem(_cycleIndex);
    }
}

/// <summary>Hears a list's focus choices from <see cref="Listen"/> until <see cref="Stop"/>, on the same list.</summary>
internal sealed class FocusListener(Action<int> onFocusItem)
{
    private ListView? _list;

    public void Listen(ListView? list)
    {
        Stop();
        if (list == null)
            return;
        list.onFocusItem += onFocusItem;
        _list = list;
    }

    public void Stop()
    {
        if (_list != null)
            _list.onFocusItem -= onFocusItem;
        _list = null;
    }
}
