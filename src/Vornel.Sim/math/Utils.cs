using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Vornel.Sim;

/// <summary>
/// The simulation's own toolbox. The quicksort below is the only sort the simulation may use: the place
/// where it leaves equal elements is part of every result, so it must be the same on every machine.
/// </summary>
public static class Utils
{
    // Per thread, like every scratch object of the simulation (see SimulationScratch).
    [ThreadStatic] private static StringBuilder? _builder;
    [ThreadStatic] private static List<object>? _pools;

    internal static StringBuilder FormatBuffer => _builder ??= new StringBuilder(2048);

    /// <summary>Every pool made on this thread, in order of construction.</summary>
    public static List<object> pools => _pools ??= new List<object>();

    public sealed class ComparisonComparer<T> : IComparer<T>
    {
        private readonly Comparison<T> _comparison;

        public ComparisonComparer(Comparison<T> comparison)
        {
            _comparison = comparison;
        }

        public int Compare(T? x, T? y)
        {
            return _comparison(x!, y!);
        }
    }

    // ---- sorting ----

    public static void Quicksort<T>(T[] elements, Comparison<T> cmp) where T : class
    {
        if (elements.Length > 0)
        {
            Quicksort(elements.AsSpan(), 0, elements.Length - 1, cmp);
        }
    }

    public static void Quicksort<T>(T[] elements, int left, int right, Comparison<T> cmp) where T : class
    {
        Quicksort(elements.AsSpan(), left, right, cmp);
    }

    public static void Quicksort<T>(List<T> elements, Comparison<T> cmp) where T : class
    {
        if (elements.Count > 0)
        {
            Quicksort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements), 0, elements.Count - 1, cmp);
        }
    }

    public static void Quicksort<T>(List<T> elements, int left, int right, Comparison<T> cmp) where T : class
    {
        Quicksort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements), left, right, cmp);
    }

    // On the list's own storage, for references and values alike: the list's indexer is a call into the base library
    // from precompiled code.
    private static void Quicksort<T>(Span<T> elements, int left, int right, Comparison<T> cmp)
    {
        // The tail call is a loop here; comparisons and swaps happen in the same order as the recursive form's.
        while (true)
        {
            int i = left;
            int j = right;
            T pivot = elements[(left + right) / 2];
            while (i <= j)
            {
                while (cmp(elements[i], pivot) < 0)
                {
                    i++;
                }
                while (cmp(pivot, elements[j]) < 0)
                {
                    j--;
                }
                if (i <= j)
                {
                    T tmp = elements[i];
                    elements[i] = elements[j];
                    elements[j] = tmp;
                    i++;
                    j--;
                }
            }
            if (left < j)
            {
                Quicksort(elements, left, j, cmp);
            }
            if (i < right)
            {
                left = i;
                continue;
            }
            return;
        }
    }

    public static void QuicksortNoRef<T>(List<T> elements, Comparison<T> cmp) where T : struct
    {
        if (elements.Count > 0)
        {
            Quicksort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements), 0, elements.Count - 1, cmp);
        }
    }

    public static void QuicksortNoRef<T>(List<T> elements, int left, int right, Comparison<T> cmp) where T : struct
    {
        Quicksort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements), left, right, cmp);
    }

    // ---- queries (these allocate; not for the per-tick path) ----

    public static List<T> Filter<T>(List<T> s, Func<T, bool> filter)
    {
        List<T> result = new List<T>();
        for (int i = 0; i < s.Count; i++)
        {
            if (filter(s[i]))
            {
                result.Add(s[i]);
            }
        }
        return result;
    }

    public static IEnumerable<T> Where<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        List<T> result = new List<T>();
        foreach (T e in sequence)
        {
            if (predicate(e))
            {
                result.Add(e);
            }
        }
        return result;
    }

    public static List<U> Select<T, U>(IEnumerable<T> sequence, Func<T, U> selector)
    {
        List<U> result = new List<U>();
        foreach (T e in sequence)
        {
            result.Add(selector(e));
        }
        return result;
    }

    public static List<T> ToList<T>(IEnumerable<T> sequence)
    {
        List<T> result = new List<T>();
        foreach (T e in sequence)
        {
            result.Add(e);
        }
        return result;
    }

    public static int Count<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        int n = 0;
        foreach (T e in sequence)
        {
            if (predicate(e))
            {
                n++;
            }
        }
        return n;
    }

    public static T? FirstOrDefault<T>(List<T> list)
    {
        return list.Count > 0 ? list[0] : default;
    }

    public static T? FirstOrDefault<T>(T[] array)
    {
        return array.Length > 0 ? array[0] : default;
    }

    public static T? FirstOrDefault<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        foreach (T e in sequence)
        {
            if (predicate(e))
            {
                return e;
            }
        }
        return default;
    }

    public static T? FirstOrDefault<T>(T[] array, Func<T, bool> predicate)
    {
        for (int i = 0; i < array.Length; i++)
        {
            if (predicate(array[i]))
            {
                return array[i];
            }
        }
        return default;
    }

    public static bool Contains<T>(IEnumerable<T> sequence, T obj)
    {
        foreach (T e in sequence)
        {
            // A null element matches only a null argument instead of failing the search.
            if (e == null ? obj == null : e.Equals(obj))
            {
                return true;
            }
        }
        return false;
    }

    public static void SortedInsert<T>(List<T> list, T item)
    {
        Insert(list, item, BinarySearch(list, item, Comparer<T>.Default));
    }

    public static void SortedInsert<T>(List<T> list, T item, Comparison<T> comparison)
    {
        Insert(list, item, BinarySearch(list, item, new ComparisonComparer<T>(comparison)));
    }

    private static void Insert<T>(List<T> list, T item, int found)
    {
        list.Insert(found >= 0 ? found : ~found, item);
    }

    // Our own bisection, so that which of several equal elements is found never depends on the runtime.
    private static int BinarySearch<T>(List<T> list, T item, IComparer<T> comparer)
    {
        int lo = 0;
        int hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = comparer.Compare(list[mid], item);
            if (c == 0)
            {
                return mid;
            }
            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }

    // ---- delegates ----

    public static void FireSim(Action? action)
    {
        if (action != null)
        {
            action();
        }
    }

    public static void FireSim<A>(Action<A>? action, A a)
    {
        if (action != null)
        {
            action(a);
        }
    }

    public static void FireSim<A, B>(Action<A, B>? action, A a, B b)
    {
        if (action != null)
        {
            action(a, b);
        }
    }

    // ---- static data ----

    // Sections and records come from a JSON reader as Dictionary<string, object?> and List<object?> (the same
    // runtime types as the non-nullable forms); other dictionary or list implementations are copied once.

    public static Dictionary<string, object?>? TryGetDict(object? o)
    {
        if (o is Dictionary<string, object?> dict)
        {
            return dict;
        }
        if (o is IDictionary<string, object?> other)
        {
            return new Dictionary<string, object?>(other);
        }
        return null;
    }

    public static List<object>? TryGetList(object? o)
    {
        if (o is List<object> list)
        {
            return list;
        }
        if (o is object[] array)
        {
            return new List<object>(array);
        }
        if (o is IList<object> other)
        {
            return new List<object>(other);
        }
        return null;
    }

    /// <summary>The standard numeric conversion of a static-data value: null is 0, halves round to even, text is parsed.</summary>
    public static int ToInt(object? value)
    {
        return value == null ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    /// <summary>The standard boolean conversion of a static-data value: null is false.</summary>
    public static bool ToBool(object? value)
    {
        return value != null && Convert.ToBoolean(value, CultureInfo.InvariantCulture);
    }

    /// <summary>A key the data must hold; a missing one is a data error that names the record and the key.</summary>
    public static object? Require(Dictionary<string, object?> record, string key, string section, string? uid)
    {
        if (record.TryGetValue(key, out object? value))
        {
            return value;
        }
        throw new KeyNotFoundException(uid == null
            ? string.Format(CultureInfo.InvariantCulture, "{0}: missing key \"{1}\"", section, key)
            : string.Format(CultureInfo.InvariantCulture, "{0} \"{1}\": missing key \"{2}\"", section, uid, key));
    }

    public static int RequireInt(Dictionary<string, object?> record, string key, string section, string? uid)
    {
        return ToInt(Require(record, key, section, uid));
    }

    public static bool RequireBool(Dictionary<string, object?> record, string key, string section, string? uid)
    {
        return ToBool(Require(record, key, section, uid));
    }

    // ---- text ----

    public static string Format(string format, params object?[] values)
    {
        StringBuilder builder = FormatBuffer;
        builder.Clear();
        builder.AppendFormat(CultureInfo.InvariantCulture, format, values);
        return builder.ToString();
    }

    public static string PoolStats()
    {
        StringBuilder sb = new StringBuilder();
        for (int i = 0; i < pools.Count; i++)
        {
            sb.Append(pools[i].ToString());
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
