/*
 * Pins the contract of the static helpers in Utils: sorted insertion, reading loosely typed data,
 * raising optional callbacks, list queries, and text formatting. Each test builds its own small
 * inputs, calls the helpers directly and compares results, so no state passes between tests and
 * they can run in any order. Where equal values could hide a wrong result, the checks compare
 * object identity instead.
 */
namespace Vornel.Sim.Tests;

public class UtilsTests
{
    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(0, 0)]
    [InlineData(10, 3)]
    public void SortedInsertGoesToTheFoundOrTheComplementPosition(int item, int position)
    {
        List<int> plain = new List<int> { 1, 5, 9 };
        // With 1, 5, 9, item 5 is found at index 1 and goes in there. Item 6 is missing: a binary
        // search reports ~2 = -3, and complementing that gives index 2.
        Utils.SortedInsert(plain, item);
        Assert.Equal(item, plain[position]);
        List<int> withComparison = new List<int> { 1, 5, 9 };
        Utils.SortedInsert(withComparison, item, (a, b) => a.CompareTo(b));
        Assert.Equal(plain, withComparison);
    }

    [Fact]
    public void SortedInsertPutsTheNewItemAtTheFoundEqual()
    {
        string first = "x";
        // Built at run time so that it equals the literal but is a different object; otherwise the
        // identity checks below could not tell which one came first.
        string copy = new string('x', 1);
        List<string> list = new List<string> { "a", first, "z" };
        Utils.SortedInsert(list, copy, string.CompareOrdinal);
        Assert.Same(copy, list[1]);
        Assert.Same(first, list[2]);
        List<int> empty = new List<int>();
        Utils.SortedInsert(empty, 4);
        Assert.Equal(new[] { 4 }, empty);
    }

    [Fact]
    public void TryGetReadsOnlyTheStaticDataShapes()
    {
        object[] array = { 1, "two" };
        List<object>? fromArray = Utils.TryGetList(array);
        Assert.NotNull(fromArray);
        Assert.Equal(array, fromArray!);
        List<object> list = new List<object> { 3 };
        Assert.Same(list, Utils.TryGetList(list));
        Assert.Null(Utils.TryGetList("text"));
        Assert.Null(Utils.TryGetList(null));
        // List<T> is invariant, so a List<string> is not a List<object> even though its elements
        // are objects.
        Assert.Null(Utils.TryGetList(new List<string> { "a" }));

        Dictionary<string, object> dict = new Dictionary<string, object> { ["k"] = 1 };
        Assert.Same(dict, Utils.TryGetDict(dict));
        Assert.Null(Utils.TryGetDict(new Dictionary<string, int>()));
        Assert.Null(Utils.TryGetDict(null));
    }

    [Fact]
    public void FireSimCallsOnlyWhenSubscribed()
    {
        Utils.FireSim(null);
        // A bare null gives the compiler nothing to infer from, so the type argument is spelled
        // out.
        Utils.FireSim<int>(null, 1);
        Utils.FireSim<int, string>(null, 1, "b");
        string seen = "";
        Utils.FireSim(() => seen += "0");
        Utils.FireSim(a => seen += a, 1);
        Utils.FireSim((a, b) => seen += a + b, 2, "b");
        Assert.Equal("012b", seen);
    }

    [Fact]
    public void QueriesKeepOrder()
    {
        List<int> s = new List<int> { 5, 2, 8, 3, 6 };
        Assert.Equal(new[] { 2, 8, 6 }, Utils.Filter(s, x => x % 2 == 0));
        Assert.Equal(new[] { 5, 8, 6 }, Utils.Where(s, x => x > 4));
        Assert.Equal(new[] { "5", "2", "8", "3", "6" }, Utils.Select(s, x => x.ToString()));
        Assert.Equal(s, Utils.ToList(s));
        Assert.NotSame(s, Utils.ToList(s));
        Assert.Equal(3, Utils.Count(s, x => x > 4));
        Assert.Equal(8, Utils.FirstOrDefault(s, x => x > 6));
        // No match yields default(int), which a caller cannot tell from a matching 0.
        Assert.Equal(0, Utils.FirstOrDefault(s, x => x > 100));
        Assert.Equal(5, Utils.FirstOrDefault(s));
        Assert.Null(Utils.FirstOrDefault(new List<string>()));
        Assert.Equal("a", Utils.FirstOrDefault(new[] { "a", "b" }));
        Assert.Equal("b", Utils.FirstOrDefault(new[] { "a", "b" }, x => x == "b"));
        Assert.Null(Utils.FirstOrDefault(Array.Empty<string>()));
    }

    [Fact]
    public void ContainsUsesEqualsAndToleratesNullElements()
    {
        List<string?> s = new List<string?> { null, "a", new string('b', 1) };
        // The search must pass the leading null and match by value, as the stored "b" is a
        // separate object.
        Assert.True(Utils.Contains(s, "b"));
        Assert.False(Utils.Contains(s, "c"));
        Assert.True(Utils.Contains(s, null));
        Assert.False(Utils.Contains(new List<string?> { "a" }, null));
    }

    [Fact]
    public void FormatFillsTheSharedBufferAndReturnsANewText()
    {
        string a = Utils.Format("{0}({1})", "bl_tank", 5);
        string b = Utils.Format("{0}", "x");
        // Checked only after the second call, so a result still tied to the reused buffer would
        // show up here.
        Assert.Equal("bl_tank(5)", a);
        Assert.Equal("x", b);
        Assert.Equal("1.5 True", Utils.Format("{0} {1}", 1.5, true));
    }
}
