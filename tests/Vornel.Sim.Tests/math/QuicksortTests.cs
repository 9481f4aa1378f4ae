/*
 * Pins the exact behaviour of the Utils.Quicksort overloads and QuicksortNoRef, including where
 * equal keys end up and in which order the comparison is called. Cases are short strings that
 * Parse turns into items and Show turns back, so input and result can be read side by side. The
 * list, array and value-type versions share one table of cases and must agree on it. The last test
 * relies on this fixed tie order: GenericAIGoalState.Heaviest must pick the element that the full
 * sort would put first.
 */
namespace Vornel.Sim.Tests;

public class QuicksortTests
{
    private sealed class Item
    {
        public readonly int key;
        public readonly string tag;

        public Item(int key, string tag)
        {
            this.key = key;
            this.tag = tag;
        }
    }

    /// <summary>
    /// Value-type counterpart of Item, needed to exercise QuicksortNoRef.
    /// </summary>
    private struct ValueItem
    {
        public int key;
        public string tag;
    }

    // Items are written "key" + tag; the expected order of equal keys follows the swap steps exactly.
    public static IEnumerable<object[]> EqualKeyCases => new[]
    {
        new object[] { "1a 0 1b", "0 1b 1a" },
        new object[] { "2a 2b 2c", "2c 2b 2a" },
        new object[] { "1a 1b", "1b 1a" },
        new object[] { "0a 1 0b 0c", "0b 0c 0a 1" },
        new object[] { "3 1 2", "1 2 3" },
        new object[] { "7", "7" },
    };

    /// <summary>
    /// The first character of a word is its key and the whole word its tag, so keys are single
    /// digits. Words need exactly one space between them, since an empty word has no first
    /// character.
    /// </summary>
    private static List<Item> Parse(string s)
    {
        List<Item> items = new List<Item>();
        foreach (string w in s.Split(' '))
        {
            items.Add(new Item(w[0] - '0', w));
        }
        return items;
    }

    private static string Show(IEnumerable<Item> items) => string.Join(" ", Utils.Select(items, i => i.tag));

    private static int ByKey(Item a, Item b) => a.key - b.key;

    /// <summary>
    /// Both scans stop on an equal key and the two elements are swapped, so the sort is not stable:
    /// 2a 2b 2c swaps its ends and becomes 2c 2b 2a.
    /// </summary>
    [Theory]
    [MemberData(nameof(EqualKeyCases))]
    public void ListSortLeavesEqualKeysWhereTheSwapsPutThem(string input, string expected)
    {
        List<Item> list = Parse(input);
        Utils.Quicksort(list, ByKey);
        Assert.Equal(expected, Show(list));
    }

    [Theory]
    [MemberData(nameof(EqualKeyCases))]
    public void ArraySortMatchesListSort(string input, string expected)
    {
        Item[] array = Parse(input).ToArray();
        Utils.Quicksort(array, ByKey);
        Assert.Equal(expected, Show(array));
    }

    [Theory]
    [MemberData(nameof(EqualKeyCases))]
    public void ValueSortMatchesListSort(string input, string expected)
    {
        List<ValueItem> list = new List<ValueItem>();
        foreach (Item i in Parse(input))
        {
            list.Add(new ValueItem { key = i.key, tag = i.tag });
        }
        Utils.QuicksortNoRef(list, (a, b) => a.key - b.key);
        Assert.Equal(expected, string.Join(" ", Utils.Select(list, v => v.tag)));
    }

    [Fact]
    public void ComparisonsRunInTheStatedOrder()
    {
        // A single element is compared with itself twice, once from each side.
        List<Item> one = Parse("5");
        List<string> calls = new List<string>();
        Utils.Quicksort(one, (a, b) => { calls.Add(a.tag + "<" + b.tag); return ByKey(a, b); });
        Assert.Equal(new[] { "5<5", "5<5" }, calls);

        // The second inner loop passes the pivot first.
        List<Item> two = Parse("2 1");
        calls.Clear();
        Utils.Quicksort(two, (a, b) => { calls.Add(a.tag + "<" + b.tag); return ByKey(a, b); });
        // The pivot is the 2: the left scan stops on it, the right scan stops on the 1, and one
        // swap finishes. The one-element ranges left over cause no further comparisons.
        Assert.Equal(new[] { "2<2", "2<1" }, calls);
        Assert.Equal("1 2", Show(two));
    }

    [Fact]
    public void EmptyInputsAndSubrangesAreHonoured()
    {
        // The comparison throws, so these lines pass only if an empty input never calls it.
        Utils.Quicksort(new List<Item>(), (a, b) => throw new InvalidOperationException());
        Utils.Quicksort(Array.Empty<Item>(), (a, b) => throw new InvalidOperationException());
        Utils.QuicksortNoRef(new List<ValueItem>(), (a, b) => throw new InvalidOperationException());

        List<Item> list = Parse("9 3 2 1 0");
        // Only indexes 1 to 3 are sorted; the 9 and the 0 outside them would move if the bounds
        // leaked.
        Utils.Quicksort(list, 1, 3, ByKey);
        Assert.Equal("9 1 2 3 0", Show(list));
        Item[] array = Parse("9 3 2 1 0").ToArray();
        Utils.Quicksort(array, 1, 3, ByKey);
        Assert.Equal("9 1 2 3 0", Show(array));
    }

    [Fact]
    public void ComparisonThatIsNotATotalOrderStillSortsTheSameWay()
    {
        // Keys compared with truncation, as the target sort does with squared distances.
        Item[] seed = { new Item(10, "a"), new Item(11, "b"), new Item(30, "c"), new Item(12, "d"), new Item(20, "e") };
        // Integer division makes keys less than 5 apart tie: 10 ties with 14 and 14 with 18, yet
        // 10 sorts before 18. The result then depends on the swap steps, so the exact order is
        // asserted.
        Comparison<Item> coarse = (a, b) => (a.key - b.key) / 5;
        List<Item> first = new List<Item>(seed);
        List<Item> second = new List<Item>(seed);
        Utils.Quicksort(first, coarse);
        Utils.Quicksort(second, coarse);
        Assert.Equal(Show(first), Show(second));
        Assert.Equal("d b a e c", Show(first));
    }

    /// <summary>
    /// Seeding with the count makes a failure repeatable. With 40 entities and 3 weights at least
    /// 14 share a weight, so the choice among ties is really tested.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(7, 2)]
    [InlineData(40, 3)]
    [InlineData(120, 5)]
    public void TheHeaviestOfWeighedEntitiesIsTheFirstOfTheSortThatWeighsAtEveryComparison(int count, int weights)
    {
        // Few distinct weights, so that ties decide: the first must be the one the entities' own sort leaves first.
        Random rng = new Random(count);
        for (int round = 0; round < 20; round++)
        {
            List<Entity> entities = new List<Entity>();
            Dictionary<Entity, int> weight = new Dictionary<Entity, int>();
            for (int i = 0; i < count; i++)
            {
                Entity e = new Entity();
                entities.Add(e);
                weight[e] = rng.Next(weights);
            }
            // The sort works on a copy, because Heaviest must see the entities in their unsorted
            // order for the ties to fall the same way.
            List<Entity> sorted = new List<Entity>(entities);
            // Operands are reversed to sort the heaviest first.
            Utils.Quicksort(sorted, (a, b) => weight[b] - weight[a]);
            Entity heaviest = GenericAIGoalState<AIGoal>.Heaviest(entities, new List<WeighedEntity>(), e => weight[e]);
            Assert.Same(sorted[0], heaviest);
            Assert.Equal(count, entities.Count);
        }
    }
}
