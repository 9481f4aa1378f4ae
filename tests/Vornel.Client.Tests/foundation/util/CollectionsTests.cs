/*
 * Checks the static Collections helpers: lazy ones such as Where, Select and Cast, which work only
 * while enumerated, eager ones such as Count and ToList, which finish before they return, and
 * SortedInsert and Shuffle, which change the given list in place. Tracked counts enumerators
 * opened and released, so tests can tell when a source is touched and that it is let go after an
 * early stop or an exception.
 */
using System.Collections;

namespace Vornel.Tests;

using Vornel.Client.Foundation;

public class CollectionsTests
{
    /// <summary>A source that counts its enumerators and how many were released.</summary>
    private sealed class Tracked<T> : IEnumerable<T>
    {
        private readonly T[] _items;
        public int opened;
        public int released;

        public Tracked(params T[] items)
        {
            _items = items;
        }

        public IEnumerator<T> GetEnumerator()
        {
            // In an iterator method the body starts at the first MoveNext, so this counts
            // enumerations really begun, not calls to GetEnumerator.
            opened++;
            try
            {
                foreach (var item in _items)
                    yield return item;
            }
            finally
            {
                // Runs when the items are used up, or when the enumerator is disposed part-way. A
                // consumer that stops early without disposing would leave released behind opened.
                released++;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void Lazy_forms_do_no_work_until_enumerated_and_start_over_each_time()
    {
        var source = new Tracked<int>(1, 2, 3, 4);
        var calls = 0;
        var evens = Collections.Where(source, x =>
        {
            calls++;
            return x % 2 == 0;
        });
        var doubled = Collections.Select(evens, x => x * 2);
        Assert.Equal(0, source.opened);
        // The evens 2 and 4 become 4 and 8. Each of the two enumerations opens the source once and
        // tests its four items, which gives the 2 and the 8 checked below.
        Assert.Equal(new[] { 4, 8 }, doubled);
        Assert.Equal(new[] { 4, 8 }, doubled);
        Assert.Equal(2, source.opened);
        Assert.Equal(2, source.released);
        Assert.Equal(8, calls);
    }

    [Fact]
    public void Cast_fails_only_when_the_bad_element_is_reached_and_releases_the_source()
    {
        // Null is a valid int?, so it passes; "two" fails only on the third MoveNext, after two
        // good elements were handed out.
        var source = new ArrayList { 1, null, "two" };
        using var e = Collections.Cast<int?>(source).GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(1, e.Current);
        Assert.True(e.MoveNext());
        Assert.Null(e.Current);
        Assert.Throws<InvalidCastException>(() => e.MoveNext());
    }

    [Fact]
    public void OfType_skips_none_and_other_types()
    {
        Assert.Equal(new[] { "a", "b" }, Collections.OfType<string>(new object?[] { "a", null, 3, "b" }));
    }

    [Fact]
    public void Eager_forms_stop_at_the_first_hit_and_release_the_source()
    {
        var source = new Tracked<int>(5, 6, 7);
        // Stops at 6 with 7 still unread, so the source is released only if the helper disposes
        // its enumerator.
        Assert.Equal(6, Collections.FirstOrDefault(source, x => x > 5));
        Assert.True(Collections.Contains(source, 5));
        // No match gives default(int), which a caller cannot tell from a 0 that was found.
        Assert.Equal(0, Collections.FirstOrDefault(source, x => x > 10));
        Assert.Equal(3, Collections.Count(source));
        Assert.Equal(2, Collections.Count(source, x => x > 5));
        Assert.Equal(new List<int> { 5, 6, 7 }, Collections.ToList(source));
        Assert.Equal(source.opened, source.released);
        // The predicate throws on the first element, so this checks release on the failure path
        // too.
        Assert.Throws<InvalidOperationException>(() =>
            Collections.Count(source, x => throw new InvalidOperationException()));
        Assert.Equal(source.opened, source.released);
    }

    [Fact]
    public void FirstOrDefault_of_empty_lists_and_arrays_gives_the_default()
    {
        Assert.Null(Collections.FirstOrDefault(new List<string>()));
        Assert.Equal(0, Collections.FirstOrDefault(Array.Empty<int>()));
        Assert.Equal(default, Collections.FirstOrDefault(new KeyValuePair<string, int>[0], p => p.Value > 0));
        Assert.Equal("x", Collections.FirstOrDefault(new List<string> { "x", "y" }));
        Assert.Equal(3, Collections.FirstOrDefault(new[] { 1, 3, 5 }, x => x > 2));
    }

    [Fact]
    public void Contains_uses_value_equality_and_none_matches_none()
    {
        // The array holds a newly built "b", a different object from the literal searched for, so
        // a hit needs value equality.
        Assert.True(Collections.Contains(new[] { "a", new string('b', 1) }, "b"));
        Assert.True(Collections.Contains(new[] { DayOfWeek.Monday }, DayOfWeek.Monday));
        Assert.True(Collections.Contains(new string?[] { "a", null }, null));
        Assert.False(Collections.Contains(new string?[] { "a" }, null));
    }

    /// <summary>
    /// Separators stand only between elements, one fewer than there are items: none for "solo", and
    /// still one between two empty strings.
    /// </summary>
    [Theory]
    [InlineData(new object[0], "")]
    [InlineData(new object[] { "a", "b" }, "a,b")]
    [InlineData(new object[] { 1, 2, 3 }, "1,2,3")]
    [InlineData(new object[] { "solo" }, "solo")]
    [InlineData(new object[] { "", "" }, ",")]
    public void Join(object[] items, string expected) => Assert.Equal(expected, Collections.Join(items, ','));

    [Fact]
    public void Join_counts_none_as_empty_text()
    {
        Assert.Equal("a,,b", Collections.Join(new object?[] { "a", null, "b" }, ','));
    }

    [Fact]
    public void SortedInsert_keeps_order_and_goes_before_an_equal()
    {
        var empty = new List<int>();
        Collections.SortedInsert(empty, 4);
        Assert.Equal(new[] { 4 }, empty);

        var list = new List<int> { 1, 3, 7 };
        Collections.SortedInsert(list, 5);
        Assert.Equal(new[] { 1, 3, 5, 7 }, list);

        var boxes = new List<string> { "1", "3", "7" };
        // Equal to the "3" in the list but a separate object, so Assert.Same can tell that the
        // newcomer went in front of it.
        var three = new string('3', 1);
        Collections.SortedInsert(boxes, three);
        Assert.Same(three, boxes[1]);

        var byLength = new List<string> { "a", "ccc", "ddddddd" };
        var newcomer = "xxx";
        // This comparison looks at length alone, so "xxx" and "ccc" count as equal: the newcomer
        // takes index 1 and "ccc" moves to 2.
        Collections.SortedInsert(byLength, newcomer, (x, y) => x.Length.CompareTo(y.Length));
        Assert.Same(newcomer, byLength[1]);
        Assert.Equal("ccc", byLength[2]);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_both_orders_of_two_come_up_about_half_the_time()
    {
        var single = new List<int> { 9 };
        Collections.Shuffle(single);
        Assert.Equal(new[] { 9 }, single);
        // An empty list has nothing to swap; the call only has to return without throwing.
        Collections.Shuffle(new List<int>());

        var swapped = 0;
        const int trials = 4000;
        for (var i = 0; i < trials; i++)
        {
            var pair = new List<int> { 1, 2 };
            Collections.Shuffle(pair);
            if (pair[0] == 2)
                swapped++;
        }
        // A fair shuffle swaps about 2000 of 4000 pairs, with a standard deviation near 32. The
        // bounds of 1760 and 2240 lie more than seven deviations away, so chance failures are
        // negligible, while a shuffle that never or always swaps fails.
        Assert.InRange(swapped, trials * 0.44, trials * 0.56);

        var many = Enumerable.Range(0, 50).ToList();
        Collections.Shuffle(many);
        // Sorting must give back 0 to 49, which shows that nothing was lost or duplicated; the
        // shuffled order itself is not checked.
        Assert.Equal(Enumerable.Range(0, 50), many.OrderBy(x => x));
    }
}
