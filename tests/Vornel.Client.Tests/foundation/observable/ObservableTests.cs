/*
 * Covers ObservableProperty, which raises Changed with the old and new value, and ObservableList,
 * a List whose own mutators raise Changed with a kind and an index. In both classes Record
 * subscribes a collector and returns the live list it fills, so it is called after any setup whose
 * events should not count. The list tests also cover child tracking: when it is on, the list
 * subscribes to its items and passes their changes on as ChildChanged.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

public class ObservablePropertyTests
{
    private static List<(T, T)> Record<T>(ObservableProperty<T> p)
    {
        var changes = new List<(T, T)>();
        p.Changed += (o, n) => changes.Add((o, n));
        return changes;
    }

    [Fact]
    public void First_assignment_raises_even_for_the_default_and_equal_values_do_not()
    {
        var p = new ObservableProperty<int>();
        var changes = Record(p);
        Assert.Equal("", p.ToString());
        // A property built without a value holds nothing, which differs from holding 0. The first
        // 0 therefore raises (0, 0), with the default as old value; the second is equal and
        // silent; 5 raises (0, 5).
        p.Value = 0;
        p.Value = 0;
        p.Value = 5;
        Assert.Equal(new[] { (0, 0), (0, 5) }, changes);
        Assert.Equal(5, (int)p);
        Assert.Equal("5", p.ToString());
    }

    [Fact]
    public void Constructed_value_raises_nothing_and_counts_as_held()
    {
        var p = new ObservableProperty<bool>(true);
        var changes = Record(p);
        p.Value = true;
        Assert.Empty(changes);
        p.Value = false;
        Assert.Equal(new[] { (true, false) }, changes);
    }

    [Fact]
    public void Strings_compare_by_content_and_null_empties_the_property()
    {
        var p = new ObservableProperty<string?>("abc");
        var changes = Record(p);
        // Same characters in a different object, so the silence shows that strings are not
        // compared by reference.
        p.Value = new string("abc".ToCharArray());
        Assert.Empty(changes);
        p.Value = null;
        Assert.Equal(new[] { ((string?)"abc", (string?)null) }, changes);
        Assert.Null(p.Value);
        Assert.Equal("", p.ToString());
        // Holding nothing, every null assignment raises (null, null).
        p.Value = null;
        p.Value = null;
        // One entry for "abc" to null, then one for each of the two further null assignments.
        Assert.Equal(3, changes.Count);
        Assert.Equal((null, null), changes[2]);
    }

    [Fact]
    public void Subscriber_exception_propagates_after_the_value_is_stored()
    {
        var p = new ObservableProperty<long>();
        p.Changed += (_, _) => throw new InvalidOperationException("listener");
        // The listener's exception comes out of the setter, yet the value reads 9 afterwards, so
        // it is stored before Changed is raised. Callers that catch the exception must not assume
        // the old value is still there.
        Assert.Throws<InvalidOperationException>(() => p.Value = 9);
        Assert.Equal(9, p.Value);
    }
}

public class ObservableListTests
{
    private sealed class Item : IObservableListChild
    {
        /// <summary>
        /// A plain delegate property and not an event, so a test can read it and find null when no
        /// one has subscribed.
        /// </summary>
        public Action<object>? Changed { get; set; }

        public void Touch() => Changed?.Invoke(this);
    }

    private static List<(ObservableListChangeType, int)> Record<T>(ObservableList<T> list)
    {
        var changes = new List<(ObservableListChangeType, int)>();
        list.Changed += (t, i) => changes.Add((t, i));
        return changes;
    }

    [Fact]
    public void Every_notifying_operation_raises_its_kind_and_index()
    {
        var list = new ObservableList<int>(false);
        var changes = Record(list);
        // Contents step by step: 1; 1 2 3 4; 1 9 2 3 4; 1 9 7 8 2 3 4; 5 9 7 8 2 3 4; 5 9 7 3 4
        // after the range removal; 5 7 3 4 after removing 9; unchanged by 42; then empty.
        list.Add(1);
        list.AddRange(new[] { 2, 3, 4 });
        list.Insert(1, 9);
        list.InsertRange(2, new[] { 7, 8 });
        list[0] = 5;
        list.RemoveRange(3, 2);
        list.Remove(9);
        list.Remove(42);
        list.Clear();
        // Kinds raised without a position carry -1. Remove does so even for 9, which sat at index
        // 1.
        Assert.Equal(new[]
        {
            (ObservableListChangeType.Added, -1),
            (ObservableListChangeType.AddedRange, -1),
            (ObservableListChangeType.Inserted, 1),
            (ObservableListChangeType.InsertedRange, 2),
            (ObservableListChangeType.Replaced, 0),
            (ObservableListChangeType.RemovedRange, 3),
            (ObservableListChangeType.Removed, -1),
            (ObservableListChangeType.Removed, -1), // also for an absent item
            (ObservableListChangeType.Cleared, -1),
        }, changes);
        Assert.Empty(list);
    }

    [Fact]
    public void Plain_list_operations_stay_silent()
    {
        var list = new ObservableList<int>(false) { };
        // The casts below reach the plain Add, which raises nothing, and Sort, Reverse and
        // RemoveAt are silent on the list itself. Subscribers miss changes made in these ways.
        var changes = Record(list);
        ((List<int>)list).Add(3);
        ((IList<int>)list).Add(1);
        list.Sort();
        list.Reverse();
        list.RemoveAt(0);
        Assert.Empty(changes);
    }

    [Fact]
    public void Bad_index_or_range_fails_before_anything_is_raised()
    {
        var list = new ObservableList<Item>(true);
        var item = new Item();
        list.Add(item);
        var changes = Record(list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(5, new Item()));
        // Both arguments are valid alone but reach past the single item, hence ArgumentException
        // and not its out-of-range subclass; Assert.Throws accepts the exact type only.
        Assert.Throws<ArgumentException>(() => list.RemoveRange(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[4] = new Item());
        Assert.Empty(changes);
        // The failed range covered this item. Had it been unsubscribed before the bounds check, no
        // event would arrive here.
        item.Touch();
        Assert.Equal(new[] { (ObservableListChangeType.ChildChanged, 0) }, changes); // still subscribed once
    }

    [Fact]
    public void Tracked_item_added_twice_reports_twice_with_its_first_index()
    {
        var list = new ObservableList<Item>(true);
        var other = new Item();
        var item = new Item();
        list.Add(other);
        list.Add(item);
        list.Add(item);
        var changes = Record(list);
        // Added twice means subscribed twice, so one touch gives two events. Both carry index 1,
        // the first match, although the second copy is at 2.
        item.Touch();
        Assert.Equal(new[] { (ObservableListChangeType.ChildChanged, 1), (ObservableListChangeType.ChildChanged, 1) }, changes);
        changes.Clear();
        // Takes out one copy and one subscription; the copy that stays is still at index 1 and
        // reports once.
        list.Remove(item);
        changes.Clear();
        item.Touch();
        Assert.Equal(new[] { (ObservableListChangeType.ChildChanged, 1) }, changes);
    }

    [Fact]
    public void Notifying_removals_unsubscribe_and_plain_removals_keep_the_subscription()
    {
        var list = new ObservableList<Item>(true);
        var a = new Item();
        var b = new Item();
        var c = new Item();
        var d = new Item();
        list.AddRange(new[] { a, b, c });
        list.InsertRange(0, new[] { d });
        var changes = Record(list);

        // The list starts as d a b c. This leaves d b c, the replacement makes it new b c, and the
        // silent RemoveAt leaves b c.
        list.RemoveRange(1, 1); // a
        list[0] = new Item(); // d replaced
        list.RemoveAt(0); // the replacement, silently: stays subscribed
        changes.Clear();
        a.Touch();
        d.Touch();
        Assert.Empty(changes);

        list.RemoveAt(0); // b, silently
        b.Touch();
        // Still subscribed but no longer in the list, so b is reported with index -1. Handlers of
        // ChildChanged have to expect that.
        Assert.Equal(new[] { (ObservableListChangeType.ChildChanged, -1) }, changes);
        changes.Clear();
        list.Clear();
        c.Touch();
        Assert.Equal(new[] { (ObservableListChangeType.Cleared, -1) }, changes);
    }

    [Fact]
    public void Untracked_list_never_subscribes()
    {
        var list = new ObservableList<Item>(false);
        var item = new Item();
        // The three calls cover adding, inserting and replacing, each of which could have
        // subscribed.
        list.Add(item);
        list.Insert(0, item);
        list[1] = item;
        Assert.Null(item.Changed);
        Assert.False(list.TrackChildChanges);
    }
}
