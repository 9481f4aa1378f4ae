/*
 * Sequence helpers come in two kinds here. Where, Select, Cast and OfType check their arguments at
 * once and hand back a lazy iterator, so the source is read, and callbacks run, only while the
 * caller enumerates, and again on each new enumeration. The others do their work before returning.
 * Shuffle and SortedInsert change the list they are given, and both public SortedInsert forms meet
 * in one private method built on binary search. The only state kept between calls is the random
 * generator behind Shuffle.
 */
using System.Collections;

namespace Vornel.Client.Foundation;

/// <summary>Query helpers over sequences, lists and arrays, used in place of a general query library.</summary>
public static class Collections
{
    /// <summary>Adapts a comparison callback to the comparer that binary search expects.</summary>
    public sealed class ComparisonComparer<T> : IComparer<T>
    {
        private readonly Comparison<T> _comparison;

        public ComparisonComparer(Comparison<T> comparison)
        {
            // A null callback fails here, at construction, rather than in the middle of a later
            // search.
            _comparison = comparison ?? throw new ArgumentNullException(nameof(comparison));
        }

        public int Compare(T? x, T? y) => _comparison(x!, y!);
    }

    private static readonly System.Random shuffleRng = new();

    public static IEnumerable<T> Where<T>(IEnumerable<T> source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        // The loop sits in a separate method because an iterator body does not start until
        // enumeration; with a yield in this method, the null checks above would be delayed too.
        return WhereIterator(source, predicate);
    }

    public static IEnumerable<U> Select<T, U>(IEnumerable<T> source, Func<T, U> selector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        return SelectIterator(source, selector);
    }

    /// <summary>An element of another type fails only when it is reached.</summary>
    public static IEnumerable<T> Cast<T>(IEnumerable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return CastIterator<T>(source);
    }

    public static IEnumerable<T> OfType<T>(IEnumerable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return OfTypeIterator<T>(source);
    }

    /// <summary>
    /// Runs a lazy sequence once and keeps the results, so later reads do not call its callbacks
    /// again.
    /// </summary>
    public static List<T> ToList<T>(IEnumerable<T> source)
    {
        var list = new List<T>();
        foreach (var item in source)
            list.Add(item);
        return list;
    }

    /// <summary>Every element counts when no predicate is given.</summary>
    public static int Count<T>(IEnumerable<T> source, Func<T, bool>? predicate = null)
    {
        var count = 0;
        foreach (var item in source)
        {
            if (predicate == null || predicate(item))
                count++;
        }
        return count;
    }

    /// <summary>
    /// A default result is ambiguous for value types: with ints, 0 means either no match or a
    /// matching 0.
    /// </summary>
    public static T FirstOrDefault<T>(IEnumerable<T> source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var item in source)
        {
            if (predicate(item))
                return item;
        }
        return default!;
    }

    public static T FirstOrDefault<T>(List<T> list) => list.Count > 0 ? list[0] : default!;

    public static T FirstOrDefault<T>(T[] array) => array.Length > 0 ? array[0] : default!;

    public static T FirstOrDefault<T>(T[] array, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (var i = 0; i < array.Length; i++)
        {
            if (predicate(array[i]))
                return array[i];
        }
        return default!;
    }

    public static bool Contains<T>(IEnumerable<T> source, T value)
    {
        // Default equality accepts null on either side, so searching for null finds a null
        // element.
        var comparer = EqualityComparer<T>.Default;
        foreach (var item in source)
        {
            if (comparer.Equals(item, value))
                return true;
        }
        return false;
    }

    /// <summary>Text forms each followed by the separator, the last character dropped; none counts as empty text.</summary>
    public static string Join(IEnumerable source, char separator)
    {
        var text = "";
        foreach (var item in source)
            text += (item?.ToString() ?? "") + separator;
        // Each element adds one separator, so exactly one is surplus: "a", null, "b" with ','
        // builds "a,,b," and returns "a,,b".
        return text.Length > 0 ? text.Substring(0, text.Length - 1) : text;
    }

    /// <summary>Fisher–Yates from the end: every permutation is equally likely.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            // The draw comes before the decrement so that the last open slot can pick itself: with
            // n = 3, k is 0 to 2, then slot 2 is swapped with slot k and is final.
            var k = shuffleRng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Inserts before an equal element the search lands on, else where the search ended.</summary>
    public static void SortedInsert<T>(List<T> list, T item) => SortedInsert(list, item, Comparer<T>.Default);

    public static void SortedInsert<T>(List<T> list, T item, Comparison<T> comparison) =>
        SortedInsert(list, item, new ComparisonComparer<T>(comparison));

    /// <summary>
    /// The list must already be sorted by this same comparer, or the search lands on a meaningless
    /// index.
    /// </summary>
    private static void SortedInsert<T>(List<T> list, T item, IComparer<T> comparer)
    {
        var index = list.BinarySearch(item, comparer);
        // A miss returns the complement of the first larger element's index: 25 into 10, 20, 30
        // gives -3, and ~(-3) = 2 puts it before 30. Past the end, the complement is Count, which
        // appends.
        list.Insert(index >= 0 ? index : ~index, item);
    }

    private static IEnumerable<T> WhereIterator<T>(IEnumerable<T> source, Func<T, bool> predicate)
    {
        foreach (var item in source)
        {
            if (predicate(item))
                yield return item;
        }
    }

    private static IEnumerable<U> SelectIterator<T, U>(IEnumerable<T> source, Func<T, U> selector)
    {
        foreach (var item in source)
            yield return selector(item);
    }

    private static IEnumerable<T> CastIterator<T>(IEnumerable source)
    {
        foreach (var item in source)
            yield return (T)item!;
    }

    private static IEnumerable<T> OfTypeIterator<T>(IEnumerable source)
    {
        foreach (var item in source)
        {
            // A null element never matches a type pattern, so nulls are dropped here, while Cast
            // passes them on for reference types.
            if (item is T typed)
                yield return typed;
        }
    }
}
