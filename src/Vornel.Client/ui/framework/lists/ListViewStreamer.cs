using System.Numerics;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Shows a long list that lives elsewhere through a vertical list view of the same object, a few blocks at a time:
/// when the visible window comes within <see cref="fetchThreshold"/> entries of an end, the next block's placeholder
/// entries go in at that end and its data is fetched; beyond <see cref="maxBlocks"/> blocks the block at the far end
/// is dropped. Every change is paired with a scroll position so that the entries on screen stay where they are.
/// </summary>
public abstract class ListViewStreamer : Control
{
    public enum Direction
    {
        /// <summary>Towards the end of the list.</summary>
        Forward = 0,
        /// <summary>Towards its start.</summary>
        Backward = 1,
    }

    public sealed class DataBlock
    {
        public List<object?> data = new();
        public List<Item> items = new();
    }

    /// <summary>The base of a streamed list's entries: its data arrives with its block.</summary>
    public class Item
    {
        public object? blockIdentifier;
        public int blockIndex;
        private object? _data;

        public event Action? onUpdate;

        public object? data
        {
            get => _data;
            set
            {
                _data = value;
                Utils.Fire(onUpdate);
            }
        }
    }

    // A reversal of the scroll velocity beyond this many units per second is undone.
    private const float VELOCITY_JUMP = 5000f;

    public int fetchThreshold;
    public int dataBlockSize;
    public ListView? listView;
    public ScrollView? scrollRect;
    public readonly Dictionary<object, DataBlock> blocks = new();
    public bool isWaitingForBlock;
    public int maxBlocks = 2;
    private int _currentBlocks;
    private Vector2 _previousVelocity;

    public int currentBlocks => _currentBlocks;

    protected override void Awake()
    {
        base.Awake();
        listView = GetComponent<ListView>();
        scrollRect = GetComponent<ScrollView>();
    }

    /// <summary>
    /// With the direction of a fetch: the block to fetch next at that end, or null when there is none. With the
    /// opposite direction just after <see cref="AddItems"/>: the block at the far end.
    /// </summary>
    protected abstract object? GetBlockIdentifier(Direction direction);

    /// <summary>Inserts the new block's placeholder entries at the end (forward) or the start (backward).</summary>
    protected abstract List<Item> AddItems(Direction direction);

    /// <summary>Forgets the block; its entries are already out of the list view.</summary>
    protected abstract void RemoveItems(object identifier);

    /// <summary>Fetches the block's raw records and calls back once with them, now or on a later frame.</summary>
    protected abstract void GetItems(object identifier, Action<List<object?>> callback);

    /// <summary>The data object of an entry from its raw record.</summary>
    protected abstract object? ParseData(Item item, object? record);

    public virtual void ResetData()
    {
        blocks.Clear();
        _currentBlocks = 0;
        listView?.DeleteItems();
        isWaitingForBlock = false;
    }

    protected override void Update()
    {
        var scroll = scrollRect;
        var list = listView;
        if (scroll == null || list == null || !scroll.Vertical)
            return;
        var guarded = GuardVelocity(_previousVelocity, scroll.Velocity);
        if (guarded != scroll.Velocity)
            scroll.Velocity = guarded;
        var first = list.FirstVisibleIndex;
        var last = list.LastVisibleIndex;
        Direction direction;
        if (last == -1 || list.ItemCount - last - fetchThreshold <= 0)
            direction = Direction.Forward;
        else if (first - fetchThreshold <= 0)
            direction = Direction.Backward;
        else
            return;
        _previousVelocity = scroll.Velocity;
        AddBlock(direction);
    }

    /// <summary>A sudden reversal of the vertical velocity beyond 5000 units per second gives the previous one back.</summary>
    public static Vector2 GuardVelocity(Vector2 previous, Vector2 current)
    {
        float p = previous.Y, v = current.Y;
        return (p <= 0 && v > VELOCITY_JUMP) || (p >= 0 && v < -VELOCITY_JUMP) ? previous : current;
    }

    public void AddBlock(Direction direction)
    {
        var id = GetBlockIdentifier(direction);
        if (id == null || blocks.ContainsKey(id) || isWaitingForBlock)
            return;
        var block = new DataBlock { items = AddItems(direction) };
        var opposite = direction == Direction.Forward ? Direction.Backward : Direction.Forward;
        CheckBlocks(GetBlockIdentifier(opposite), block.items.Count, direction);
        blocks[id] = block;
        FetchBlock(id, GetItems);
    }

    /// <summary>Counts the new block and pairs it with a scroll position; beyond the limit drops the far block.</summary>
    public void CheckBlocks(object? far, int count, Direction direction)
    {
        var list = listView!;
        _currentBlocks++;
        if (_currentBlocks <= maxBlocks)
        {
            var v = 1 - ContentY() / NominalHeight();
            if (direction == Direction.Backward)
                v -= 1f / _currentBlocks;
            list.verticalNormalizedPosition = Math.Clamp(v, 0f, 1f);
            return;
        }
        float position;
        if (direction == Direction.Forward)
        {
            for (var i = 0; i < dataBlockSize && list.ItemCount > 0; i++)
                list.DeleteItemAt(0);
            position = 1f / (_currentBlocks - 1) + 1 - ContentY() / NominalHeight();
        }
        else
        {
            for (var i = 0; i < dataBlockSize && list.ItemCount > 0; i++)
                list.DeleteItemAt(list.ItemCount - 1);
            position = 1 - ContentY() / NominalHeight() - 1f / (_currentBlocks - 1);
        }
        list.verticalNormalizedPosition = Math.Clamp(position, 0f, 1f);
        list.UpdateView();
        _currentBlocks--;
        if (far != null)
        {
            blocks.Remove(far);
            RemoveItems(far);
        }
    }

    public void FetchBlock(object identifier, Action<object, Action<List<object?>>> fetch)
    {
        if (!blocks.TryGetValue(identifier, out var block))
            return;
        isWaitingForBlock = true;
        fetch(identifier, records =>
        {
            block.data = records;
            // Records beyond the block's entries have nowhere to go.
            if (records.Count > block.items.Count)
                Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Error,
                    "{0}: block {1} brought {2} records for {3} entries; the rest is ignored",
                    Name, identifier, records.Count, block.items.Count);
            var n = Math.Min(records.Count, block.items.Count);
            for (var i = 0; i < n; i++)
                block.items[i].data = ParseData(block.items[i], records[i]);
            isWaitingForBlock = false;
        });
    }

    /// <summary>Withdraws the last block (the subclass found it empty, say).</summary>
    public void EndBlock(object? identifier)
    {
        if (identifier == null || !blocks.ContainsKey(identifier))
            return;
        var list = listView!;
        for (var i = 0; i < dataBlockSize && list.ItemCount > 0; i++)
            list.DeleteItemAt(list.ItemCount - 1);
        list.verticalNormalizedPosition = Math.Clamp(1 - ContentY() / NominalHeight(), 0f, 1f);
        list.UpdateView();
        _currentBlocks--;
        blocks.Remove(identifier);
        RemoveItems(identifier);
        isWaitingForBlock = false;
    }

    private float ContentY() => scrollRect?.Content?.AnchoredPosition.Y ?? 0f;

    // The nominal height of the list's entries: what the list's rows take with one entry per row.
    private float NominalHeight()
    {
        var list = listView!;
        var h = list.ItemCount * (list.customHeight + list.spacing.Y);
        return h > 0 ? h : 1f;
    }
}
