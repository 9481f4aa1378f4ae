/*
 * Checks how ListViewStreamer keeps a long list in a few blocks of entries: it fetches near an
 * end, drops the block at the far end and shifts the content so that nothing on screen jumps.
 * NumberStreamer plays the data source, with blocks numbered from 0 and text entries derived from
 * their position. On a fetch the base class asks it for a block identifier, has it add placeholder
 * items, and receives records through a callback that fills them. The tests move the content, step
 * the rig so that the streamer can react, and read the log, the held blocks and the list.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Core;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>Streams entries numbered from 0 in blocks; fetches wait for the test unless delivered at once.</summary>
public sealed class NumberStreamer : ListViewStreamer
{
    /// <summary>
    /// Counted in entries, not blocks: 200 entries in blocks of 20 give blocks 0 to 9.
    /// </summary>
    public int total = 200;
    public bool deliverAtOnce = true;
    public int extraRecords;
    /// <summary>
    /// Block numbers now in the list, ascending and without gaps, so the first and last show where
    /// the next block has to go.
    /// </summary>
    public readonly List<int> present = new();
    /// <summary>
    /// Fetches held back while deliverAtOnce is off. Nothing is taken out when a callback is run,
    /// so the count is the number of fetches so far.
    /// </summary>
    public readonly List<(object id, Action<List<object?>> callback)> pending = new();
    public readonly List<string> log = new();
    /// <summary>
    /// Set by AddItems and cleared by the next GetBlockIdentifier, whose answer it changes.
    /// </summary>
    private bool _afterAdd;

    /// <summary>
    /// Number of the block beside those held, or null when there is none. With blocks of 20 and a
    /// total of 200, block 10 is refused because 10 * 20 is not below 200, and -1 is refused at the
    /// top. An empty list can only start forward, at block 0.
    /// </summary>
    private int? Next(Direction d)
    {
        if (present.Count == 0)
            return d == Direction.Forward ? 0 : null;
        var next = d == Direction.Forward ? present[^1] + 1 : present[0] - 1;
        return next >= 0 && next * dataBlockSize < total ? next : null;
    }

    /// <summary>
    /// Answers two questions. Normally it names the block that could be fetched next; in the first
    /// call after AddItems it names the one just added. With 1 and 2 held, Backward gives 0, and
    /// after AddItems has put 0 in front the next call gives 0 again, now as present[0].
    /// </summary>
    protected override object? GetBlockIdentifier(Direction direction)
    {
        if (!_afterAdd)
            return Next(direction);
        // Used up by this one answer; left set, it would make the next fetch look for a block that
        // is already held.
        _afterAdd = false;
        return present.Count == 0 ? null : direction == Direction.Backward ? present[0] : present[^1];
    }

    protected override List<Item> AddItems(Direction direction)
    {
        // Relies on Next having a block to give in this direction; on null, Value throws.
        var block = Next(direction)!.Value;
        var items = new List<Item>();
        for (var i = 0; i < dataBlockSize; i++)
        {
            // Only a placeholder with its block and place in it; its data comes later with the
            // records.
            var item = new Item { blockIdentifier = block, blockIndex = i };
            items.Add(item);
            // Forward appends with -1. Backward inserts at i, so the items land at 0, 1, 2 and
            // stay in order, where inserting each at 0 would reverse the block.
            listView!.AddItem(item, direction == Direction.Forward ? -1 : i);
        }
        if (direction == Direction.Forward)
            present.Add(block);
        else
            present.Insert(0, block);
        log.Add($"add {block} {direction}");
        _afterAdd = true;
        return items;
    }

    /// <summary>
    /// Keeps only the streamer's own record of blocks in step; it does not touch the list's
    /// entries.
    /// </summary>
    protected override void RemoveItems(object identifier)
    {
        present.Remove((int)identifier);
        log.Add($"remove {identifier}");
    }

    protected override void GetItems(object identifier, Action<List<object?>> callback)
    {
        if (!deliverAtOnce)
        {
            pending.Add((identifier, callback));
            return;
        }
        // Runs the callback before GetItems returns, so in this mode a fetch is complete within
        // the call.
        callback(Records((int)identifier));
    }

    /// <summary>
    /// Block 2 with blocks of 20 gives "entry 40" to "entry 59". With extraRecords at 3 there are
    /// 23 records, running on into the numbers of the next block.
    /// </summary>
    public List<object?> Records(int block) =>
        Enumerable.Range(block * dataBlockSize, dataBlockSize + extraRecords).Select(n => (object?)("entry " + n)).ToList();

    protected override object? ParseData(Item item, object? record) => record;
}

[Collection(GlobalState.Name)]
public class StreamerTests
{
    // Entries of 36 with a spacing of 4: ten rows of 40 fill the 400-unit window.
    private static (ListRig rig, NumberStreamer streamer) Streamed(int fetchThreshold = 5, int total = 200)
    {
        var rig = new ListRig(ListView.ScrollDirection.Vertical, new Vector2(380, 36), new Vector2(0, 4), 1,
            l => l.customHeight = 36);
        var streamer = rig.list.SceneObject.AddComponent<NumberStreamer>();
        // The settings are made before the rig takes its first step, so they already hold for the
        // first fetch.
        streamer.dataBlockSize = 20;
        streamer.fetchThreshold = fetchThreshold;
        streamer.total = total;
        return (rig, streamer);
    }

    /// <summary>
    /// Null while the entry is a placeholder without data.
    /// </summary>
    private static string? EntryAt(ListRig r, int index) =>
        (r.list.ItemAt(index).data as ListViewStreamer.Item)?.data as string;

    /// <summary>
    /// Text and top edge of the first visible entry. Equal values before and after a block is
    /// exchanged show that the rows on screen did not move.
    /// </summary>
    private static (string? entry, float top) FirstShown(ListRig r)
    {
        var i = r.list.FirstVisibleIndex;
        return (EntryAt(r, i), r.list.ItemAt(i).control!.rectTransform.ScreenRect().YMax);
    }

    [Fact]
    public void Scrolling_past_the_second_block_drops_the_first_and_keeps_the_entries_on_screen_in_place()
    {
        var (r, s) = Streamed();
        using var _ = r;
        r.Step(3);
        Assert.Equal(new[] { "add 0 Forward" }, s.log);     // nothing visible at first: forward
        Assert.Equal(20, r.list.ItemCount);

        r.content.AnchoredPosition = new Vector2(0, 300);  // rows 7..17 visible: within 5 of the end
        r.Step(3);
        Assert.Equal(40, r.list.ItemCount);
        Assert.Equal(300, r.content.AnchoredPosition.Y, 2);

        r.content.AnchoredPosition = new Vector2(0, 1100); // rows 27..37
        // One frame puts controls on the rows at the new offset so they can be measured; the three
        // after it leave time for the fetch and the removal.
        r.Step();
        var before = FirstShown(r);
        r.Step(3);
        // The new block is added before the old one is dropped, so the list never runs short
        // between the two.
        Assert.Equal(new[] { "add 0 Forward", "add 1 Forward", "add 2 Forward", "remove 0" }, s.log);
        Assert.Equal(40, r.list.ItemCount);
        Assert.Equal(2, s.currentBlocks);
        Assert.Equal(new[] { 1, 2 }, s.present);
        Assert.Equal("entry 20", EntryAt(r, 0));
        Assert.Equal(300, r.content.AnchoredPosition.Y, 2);  // up by one block of 800
        var after = FirstShown(r);
        Assert.Equal(before.entry, after.entry);
        Assert.Equal(before.top, after.top, 1);

        // Back up: block 0 returns above, block 2 goes, and the content moves down by one block.
        r.content.AnchoredPosition = new Vector2(0, 100);
        r.Step();
        before = FirstShown(r);
        r.Step(3);
        Assert.Equal(new[] { 0, 1 }, s.present);
        Assert.Equal("entry 0", EntryAt(r, 0));
        Assert.Equal(900, r.content.AnchoredPosition.Y, 2);
        after = FirstShown(r);
        Assert.Equal(before.entry, after.entry);
        Assert.Equal(before.top, after.top, 1);
    }

    [Fact]
    public void While_a_fetch_is_outstanding_neither_end_fetches_and_the_callback_fills_the_placeholders()
    {
        // With about ten rows in view, a threshold of 15 reaches past row 19, so a second block
        // would be wanted at once if no fetch were outstanding.
        var (r, s) = Streamed(fetchThreshold: 15);
        using var _ = r;
        s.deliverAtOnce = false;
        r.Step(3);
        Assert.Single(s.pending);
        Assert.True(s.isWaitingForBlock);
        // Fetched before the records arrive, to show that the same item object is filled and not
        // replaced.
        var placeholder = (ListViewStreamer.Item)r.list.ItemAt(3).data!;
        var updates = 0;
        placeholder.onUpdate += () => updates++;
        r.content.AnchoredPosition = new Vector2(0, 400);
        r.Step(3);
        Assert.Single(s.pending);
        Assert.Equal(20, r.list.ItemCount);

        s.pending[0].callback(s.Records(0));
        Assert.False(s.isWaitingForBlock);
        Assert.Equal("entry 3", placeholder.data);
        Assert.Equal(1, updates);
        r.Step();
        // The first delivery ends the wait, and the next frame already asks for the second block.
        Assert.Equal(2, s.pending.Count);
    }

    [Fact]
    public void Near_both_ends_forward_wins()
    {
        // A threshold of 30 is more than the 20 rows of block 0, so both ends count as near. Just
        // the first two additions are compared, whatever is fetched later.
        var (r, s) = Streamed(fetchThreshold: 30);
        using var _ = r;
        r.Step(2);
        Assert.Equal(new[] { "add 0 Forward", "add 1 Forward" }, s.log.Take(2));
    }

    [Fact]
    public void A_block_with_more_records_than_entries_fills_its_entries_and_logs_the_rest()
    {
        var (r, s) = Streamed();
        using var _ = r;
        s.extraRecords = 3;
        // Opened before the first step, since the surplus records are logged during the fetch.
        using var log = new LogCapture();
        r.Step(2);
        Assert.Equal(20, r.list.ItemCount);
        Assert.Equal("entry 19", EntryAt(r, 19));
        Assert.True(log.Has(LogType.Error, "brought 23 records for 20 entries"));
    }

    [Fact]
    public void EndBlock_withdraws_the_last_block_and_ResetData_empties_everything()
    {
        // Rows up to 10 plus 15 pass row 19, so block 1 is fetched too; they do not reach row 39,
        // so loading stops at two blocks.
        var (r, s) = Streamed(fetchThreshold: 15);
        using var _ = r;
        r.Step(3);
        Assert.Equal(2, s.currentBlocks);
        s.EndBlock(1);
        Assert.Equal(20, r.list.ItemCount);
        Assert.Equal(new[] { 0 }, s.present);
        // An identifier that is not held, and null, are both ignored.
        s.EndBlock(7);
        s.EndBlock(null);
        Assert.Equal(1, s.currentBlocks);
        s.ResetData();
        Assert.Equal(0, r.list.ItemCount);
        Assert.Empty(s.blocks);
        Assert.Equal(0, s.currentBlocks);
    }

    /// <summary>
    /// The remembered velocity comes back when the current one is beyond 5000 and does not run the
    /// same way as before. A previous velocity of 0 counts as a change of direction, so 0 to -6000
    /// is undone while -100 to -6000 stands; 0 to -4000 stands because it is too small.
    /// </summary>
    [Theory]
    [InlineData(0f, -6000f, true)]
    [InlineData(100f, -6000f, true)]
    [InlineData(-100f, -6000f, false)]
    [InlineData(-100f, 6000f, true)]
    [InlineData(0f, 6000f, true)]
    [InlineData(100f, 6000f, false)]
    [InlineData(0f, -4000f, false)]
    public void A_sudden_reversal_beyond_5000_gives_the_remembered_velocity_back(float previous, float current, bool undone)
    {
        var result = ListViewStreamer.GuardVelocity(new Vector2(0, previous), new Vector2(0, current));
        Assert.Equal(undone ? previous : current, result.Y);
    }
}
