using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// The virtualised list: an ordered list of data objects laid out in a grid of equal cells inside the scroll view
/// of the same object, where only the items whose cell lies in the visible window hold an item control (cloned
/// through the pool from <see cref="itemTemplate"/>). Leaving the window, a control is handed to an item that
/// enters it; controls go back to the pool only when items are removed.
/// </summary>
public partial class ListView : Control, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    public enum ScrollDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum ContentAlignment
    {
        Begin = 0,
        Middle = 1,
        End = 2,
    }

    public ScrollDirection scrollDirection = ScrollDirection.Horizontal;
    public ContentAlignment alignment = ContentAlignment.Begin;
    public SelectableObjectControl? itemTemplate;
    /// <summary>Cells per row of a vertical list, per column of a horizontal one.</summary>
    public int itemsPerRow = 4;
    public Vector2 itemSize;
    public ButtonsToggleController? toggleGroup;
    public ListViewDots? listViewDots;
    public Vector2 spacing;
    public bool unloadOffscreen = true;
    public bool autoAdjustHeight;

    public event Action? onItemSelected;
    public event Action? onBeginDrag;
    public event Action? onDrag;
    public event Action? onEndDrag;
    public event Action<PointerEvent, object?>? onItemBeginDrag;
    public event Action<PointerEvent>? onItemDrag;
    public event Action<PointerEvent, object?>? onItemEndDrag;
    public event Action? onUpdateVisible;

    public bool focusMiddle;
    public float customWidth;
    public float customHeight;
    public bool isGroupLayout;
    public bool resetInstantFocus;
    public bool fullScreenItem;

    public DragableObjectControl? currentDrag;

    private float _verticalNormalizedPosition = -1f;
    private ScrollView? _scrollRect;
    private RectTransform? _scrollRectransform;
    private RectTransform? _scrollRectContent;
    private Item? _selectedItem;
    private bool _positionDirty = true;
    private bool _visibleDirty = true;
    private float _previousCanvasWidth;
    private Vector2 _lastView;
    // One item per data object, by identity.
    private readonly Dictionary<object, Item> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Item> _items = new();
    private readonly List<Item> _visibleItems = new();
    private readonly List<Item> _cachedItems = new();
    private Rect _lastVisibleRect;

    public event Action<int>? onFocusItem;

    private bool _blockScrollRect;
    private Item? _focusItem;
    private float _focusToX;
    private float _focusToY;
    private float _focusTime;
    private bool _instantFocus;

    /// <summary>One entry of the list: its data, its cell and, while it has one, its control.</summary>
    public sealed class Item
    {
        public readonly ListView listView;
        public object? data;
        /// <summary>The cell in content coordinates: origin at the content's top-left corner, y up.</summary>
        public Rect rect;
        public SelectableObjectControl? control;
        public bool isDragging;
        private bool? _isDragable;

        // Made once, so that handing the control from item to item allocates nothing.
        private readonly Action _onControlSelected;
        private readonly Action<PointerEvent> _onPotentialDrag;
        private readonly Action<PointerEvent, object?, DragableObjectControl> _onBeginDrag;
        private readonly Action<PointerEvent> _onDrag;
        private readonly Action<PointerEvent, object?> _onEndDrag;

        public Item(ListView listView, object? data)
        {
            this.listView = listView;
            this.data = data;
            _onControlSelected = OnControlSelected;
            _onPotentialDrag = OnInitializePotentialDrag;
            _onBeginDrag = OnBeginDrag;
            _onDrag = OnDrag;
            _onEndDrag = OnEndDrag;
        }

        /// <summary>Writing true selects this item; writing false clears the list's selection, whoever holds it.</summary>
        public bool selected
        {
            get => ReferenceEquals(listView._selectedItem, this);
            set => listView.SetSelectedItem(value ? this : null);
        }

        public DragableObjectControl? dragControl => control as DragableObjectControl;

        public bool isDragable => _isDragable ??= dragControl != null;

        public void CreateUI()
        {
            if (control != null)
                return;
            var template = listView.itemTemplate
                ?? throw new InvalidOperationException($"{listView.Name} has no item template.");
            control = Clone(template, usePool: true);
            listView.AddControl(control);
            Attach();
            if (listView.toggleGroup != null)
            {
                var toggle = control.GetComponent<ButtonToggleController>();
                if (toggle != null)
                    listView.toggleGroup.AddToggle(toggle);
                listView.listViewDots?.SetTogglesListeners();
            }
        }

        /// <summary>Takes the other item's control; it stays in the toggle group it is in.</summary>
        public void SwapUI(Item other)
        {
            if (control != null || other.control == null)
                return;
            other.Unregister(other);
            control = other.control;
            other.control = null;
            Attach();
        }

        private void Attach()
        {
            var c = control!;
            c.isSilentUpdate = true;
            c.data = data;
            c.selected = selected;
            Register(this);
        }

        public void DestroyUI()
        {
            if (control == null)
                return;
            Unregister(this);
            Destroy(control);
            control = null;
        }

        public void UpdateUI() => control?.UpdateUI();

        public void UpdateData(object? newData, bool forceUpdate)
        {
            data = newData;
            if (control == null)
                return;
            var redraw = forceUpdate || !ReferenceEquals(newData, control.data);
            control.data = newData;
            if (redraw)
                control.UpdateUI();
        }

        public void OnControlSelected()
        {
            if (control != null)
                selected = control.selected;
        }

        public void Register(Item item)
        {
            if (item.control == null)
                return;
            item.control.onSelectedChange += item._onControlSelected;
            if (!item.isDragable)
                return;
            var drag = item.dragControl!;
            drag.onInitializePotentialDrag += item._onPotentialDrag;
            drag.onBeginDrag += item._onBeginDrag;
            drag.onDrag += item._onDrag;
            drag.onEndDrag += item._onEndDrag;
        }

        public void Unregister(Item item)
        {
            if (item.control == null)
                return;
            item.control.onSelectedChange -= item._onControlSelected;
            if (!item.isDragable)
                return;
            var drag = item.dragControl!;
            drag.onInitializePotentialDrag -= item._onPotentialDrag;
            drag.onBeginDrag -= item._onBeginDrag;
            drag.onDrag -= item._onDrag;
            drag.onEndDrag -= item._onEndDrag;
        }

        public void OnInitializePotentialDrag(PointerEvent e) => listView.scrollRect?.OnInitializePotentialDrag(e);

        /// <summary>A drag across the scroll axis drags the item; along it, it scrolls the list.</summary>
        public void OnBeginDrag(PointerEvent e, object? itemData, DragableObjectControl dragged)
        {
            var list = listView;
            list.currentDrag = dragged;
            var dy = MathF.Abs(e.PressPosition.Y - e.Position.Y);
            var dx = MathF.Abs(e.PressPosition.X - e.Position.X);
            var scroll = list.scrollRect;
            var horizontal = scroll?.Horizontal ?? false;
            var vertical = scroll?.Vertical ?? false;
            isDragging = (dy > dx && horizontal) || (dy < dx && vertical);
            dragged.isDragging = isDragging;
            if (scroll != null)
                scroll.Enabled = !list._blockScrollRect && !isDragging;
            if (isDragging)
                Utils.Fire(list.onItemBeginDrag, e, itemData);
            else if (!list._blockScrollRect)
                scroll?.OnBeginDrag(e);
        }

        public void OnDrag(PointerEvent e)
        {
            if (isDragging)
                Utils.Fire(listView.onItemDrag, e);
            else if (!listView._blockScrollRect)
                listView.scrollRect?.OnDrag(e);
        }

        public void OnEndDrag(PointerEvent e, object? itemData)
        {
            var list = listView;
            var scroll = list.scrollRect;
            if (isDragging)
                Utils.Fire(list.onItemEndDrag, e, data);
            else if (!list._blockScrollRect)
                scroll?.OnEndDrag(e);
            isDragging = false;
            if (dragControl != null)
                dragControl.isDragging = false;
            if (scroll != null)
                scroll.Enabled = !list._blockScrollRect;
            list.currentDrag = null;
        }
    }

    // ---- the items

    public int ItemCount => _items.Count;

    public IEnumerable<object?> ItemsData
    {
        get
        {
            foreach (var item in _items)
                yield return item.data;
        }
    }

    public IEnumerable<object> ItemsControl
    {
        get
        {
            foreach (var item in _items)
                if (item.control != null)
                    yield return item.control;
        }
    }

    /// <summary>
    /// A new item for the data, appended for a negative index, else inserted there; its control comes with the
    /// next visibility pass. A data object already in the list is refused: the list keeps one item per object.
    /// </summary>
    public void AddItem(object data, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_objects.ContainsKey(data))
        {
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error, "{0}: {1} is already in the list", Name, data);
            return;
        }
        var item = new Item(this, data);
        if (index < 0 || index >= _items.Count)
            _items.Add(item);
        else
            _items.Insert(index, item);
        _objects[data] = item;
        _positionDirty = true;
    }

    /// <summary>Replaces the whole content, keeping items and their controls by position; the selection stays.</summary>
    public void SwapItems(IReadOnlyList<object?> list, bool forceUpdate = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        _objects.Clear();
        int n = _items.Count, m = list.Count;
        if (n < m)
        {
            for (var i = 0; i < m; i++)
            {
                if (i < n)
                    _items[i].UpdateData(list[i], forceUpdate);
                else
                    _items.Add(new Item(this, list[i]));
                Map(_items[i]);
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                if (i < m)
                {
                    _items[i].UpdateData(list[i], forceUpdate);
                    Map(_items[i]);
                }
                else
                {
                    _items[i].DestroyUI();
                    _items[i].data = null;
                }
            }
            if (n > m)
                _items.RemoveRange(m, n - m);
        }
        _positionDirty = true;
    }

    private void Map(Item item)
    {
        if (item.data != null)
            _objects[item.data] = item;
    }

    public void DeleteItemAt(int index)
    {
        if ((uint)index >= (uint)_items.Count)
            return;
        var item = _items[index];
        if (ReferenceEquals(item, _selectedItem))
            SetSelectedItem(null);
        item.DestroyUI();
        if (item.data != null)
            _objects.Remove(item.data);
        _items.RemoveAt(index);
        if (ReferenceEquals(_focusItem, item))
            _focusItem = null;
        _positionDirty = true;
    }

    public void DeleteItem(object? data)
    {
        if (data != null && _objects.TryGetValue(data, out var item))
            DeleteItemAt(_items.IndexOf(item));
    }

    public void DeleteItems()
    {
        SetSelectedItem(null);
        foreach (var item in _items)
            item.DestroyUI();
        _objects.Clear();
        _items.Clear();
        _visibleItems.Clear();
        _cachedItems.Clear();
        _focusItem = null;
        _positionDirty = true;
    }

    // ---- selection

    /// <summary>The selected item's data; writing data not in the list (or none) clears the selection.</summary>
    public object? selectedItem
    {
        get => _selectedItem?.data;
        set => SetSelectedItem(value != null && _objects.TryGetValue(value, out var item) ? item : null);
    }

    /// <summary>
    /// Selects an item (or none). The old item's control is deselected, which comes back here through its item and
    /// announces the empty selection; then the new selection is announced.
    /// </summary>
    public void SetSelectedItem(Item? item)
    {
        var old = _selectedItem;
        if (old != null && !ReferenceEquals(old, item))
        {
            _selectedItem = null;
            if (old.control != null)
                old.control.selected = false;
        }
        if (item != null)
            _selectedItem = item;
        Utils.Fire(onItemSelected);
    }

    public void SetSelectedItemByIndex(int index)
    {
        if ((uint)index < (uint)_items.Count)
            SetSelectedItem(_items[index]);
    }

    public int selectedItemIndex => _selectedItem?.data == null ? -1 : _items.IndexOf(_selectedItem);

    public Vector3 selectedItemPosition
    {
        get
        {
            if (_selectedItem == null)
            {
                EngineLog.Log(LogType.Warning, "ListView.selectedItemPosition is invalid: no selected item");
                return Vector3.Zero;
            }
            return new Vector3(_selectedItem.rect.X, _selectedItem.rect.Y, 0);
        }
    }

    public RectTransform? selectedItemRectTransform => _selectedItem?.control?.rectTransform;

    public RectTransform? secondItemRectTransform =>
        _visibleItems.Count >= 2 ? _visibleItems[1].control?.rectTransform : null;

    // ---- what is visible

    public int visibleItems => _visibleItems.Count;

    public int FirstVisibleIndex => _visibleItems.Count == 0 ? -1 : _items.IndexOf(_visibleItems[0]);

    public int LastVisibleIndex => _visibleItems.Count == 0 ? -1 : _items.IndexOf(_visibleItems[^1]);

    /// <summary>Items before the first visible one, or after the last; 0 while nothing is visible.</summary>
    public int CachedCount(bool isStartList)
    {
        if (_visibleItems.Count == 0)
            return 0;
        return isStartList ? FirstVisibleIndex : _items.Count - 1 - LastVisibleIndex;
    }

    public float width => ItemCount * (customWidth + spacing.X);

    public float height => ItemCount * (customHeight + spacing.Y);

    public ScrollView? scrollRect =>
        _scrollRect is { IsDestroyed: false } ? _scrollRect : _scrollRect = GetComponent<ScrollView>();

    /// <summary>The window of the last visibility pass, in content coordinates.</summary>
    public Rect lastVisibleRect => _lastVisibleRect;

    public void BlockScrollRect(bool block)
    {
        _blockScrollRect = block;
        if (scrollRect != null)
            scrollRect.Enabled = !block;
    }

    public bool isScrollBlocked => _blockScrollRect;

    /// <summary>A pending scroll position of a vertical list, applied by the next layout; −1 when none.</summary>
    public float verticalNormalizedPosition
    {
        get => _verticalNormalizedPosition;
        set
        {
            _verticalNormalizedPosition = value;
            _positionDirty = true;
        }
    }

    /// <summary>The cell of the item at an index.</summary>
    public Rect CellAt(int index) => _items[index].rect;

    public Item ItemAt(int index) => _items[index];

    // ---- the engine's drag callbacks on the list's own object

    public void OnBeginDrag(PointerEvent e) => Utils.Fire(onBeginDrag);

    public void OnDrag(PointerEvent e) => Utils.Fire(onDrag);

    public void OnEndDrag(PointerEvent e) => Utils.Fire(onEndDrag);

    /// <summary>Places a new item control in the content, anchored where the layout expects it.</summary>
    private void AddControl(SelectableObjectControl control)
    {
        control.SetParent(_scrollRectContent ?? rectTransform);
        var rt = control.rectTransform;
        var anchor = scrollDirection == ScrollDirection.Horizontal ? new Vector2(0f, 0.5f)
            : isGroupLayout ? new Vector2(0f, 1f)
            : new Vector2(0.5f, 1f);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
    }
}
