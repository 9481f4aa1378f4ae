/*
 * Pins down the read rules that records inherit from JsonData: which JSON values each reader
 * converts, which exception it throws for others, and when a value is cached. Probe exposes one
 * getter per reader, all over the same key "v", so one row can be read under different rules.
 * Conversion happens in the getter and not in the constructor, so tests build a record first and
 * then expect the getter to fail. Several tests change the row between reads to tell a cached
 * value from a fresh one.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

public class JsonDataTests
{
    /// <summary>A record with one field of each read rule, to exercise the shared base.</summary>
    private sealed class Probe : JsonData
    {
        /// <summary>
        /// Each reader gets its own backing field, whose starting value means "not read yet": null
        /// here, int.MinValue and -1 for the two below. Sharing a field would let one getter's
        /// cached result hide another's conversion.
        /// </summary>
        private int? _lenient;
        private int _sentinel = int.MinValue;
        private long _strict = -1;
        private bool? _flag;
        private string? _text;

        public Probe(Dictionary<string, object?>? data) : base(data) { }

        public int Lenient => ReadInt(ref _lenient, "v");
        public int Sentinel => ReadIntS(ref _sentinel, "v");
        public long Strict => StrictLongN(ref _strict, "v");
        public bool Flag => ReadBool(ref _flag, "v");
        public string? Text => ReadText(ref _text, "v");
    }

    /// <summary>
    /// The argument is raw JSON, so a text value must bring its own escaped quotes: 12 is a number,
    /// "\"12\"" a string.
    /// </summary>
    private static Probe P(string value) => new(DataFixtures.Row("{\"v\": " + value + "}"));

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. Spaces around a number
    /// in text are ignored, and null counts as 0.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" -7 \"", -7)]
    [InlineData("null", 0)]
    [InlineData("true", 1)]
    [InlineData("12", 12)]
    public void Lenient_integer_read(string json, int expected) => Assert.Equal(expected, P(json).Lenient);

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, so it overflows instead of wrapping. Unparsable
    /// text and non-scalar values each have their own exception type.
    /// </summary>
    [Theory]
    [InlineData("2147483648", typeof(OverflowException))]
    [InlineData("\"twelve\"", typeof(FormatException))]
    [InlineData("[1]", typeof(InvalidCastException))]
    [InlineData("{}", typeof(InvalidCastException))]
    public void Lenient_integer_read_fails(string json, Type error) => Assert.Throws(error, () => P(json).Lenient);

    /// <summary>
    /// A number is true when it is not zero. The 0.5 case shows that it is not rounded to an
    /// integer first, which would give 0 and so false.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("2", true)]
    [InlineData("0.5", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\" false \"", false)]
    [InlineData("null", false)]
    public void Lenient_boolean_read(string json, bool expected) => Assert.Equal(expected, P(json).Flag);

    [Fact]
    public void Lenient_boolean_refuses_other_texts() => Assert.Throws<FormatException>(() => P("\"yes\"").Flag);

    [Fact]
    public void Strict_integer_read_takes_only_whole_number_literals()
    {
        Assert.Equal(12, P("12").Strict);
        var decimalPoint = P("12.0");
        Assert.Throws<InvalidCastException>(() => decimalPoint.Strict);
        Assert.Throws<InvalidCastException>(() => decimalPoint.Strict); // nothing cached: fails again
        // Null is an error for the strict reader, whereas the lenient one turns it into 0.
        Assert.Throws<NullReferenceException>(() => P("null").Strict);
    }

    [Fact]
    public void Text_read_of_a_number_is_null_and_never_fails()
    {
        var p = P("5");
        Assert.Null(p.Text);
        Assert.Null(p.Text);
    }

    [Fact]
    public void Missing_key_fails_every_time_and_is_not_cached()
    {
        var row = DataFixtures.Row("{}");
        var p = new Probe(row);
        Assert.Throws<KeyNotFoundException>(() => p.Lenient);
        Assert.Throws<KeyNotFoundException>(() => p.Lenient);
        // The record still refers to this row, and the two failures left the field unread, so the
        // added key is found.
        row["v"] = 3L;
        Assert.Equal(3, p.Lenient);
    }

    [Fact]
    public void A_read_value_is_kept_even_when_the_row_changes()
    {
        var row = DataFixtures.Row("{\"v\": 4}");
        var p = new Probe(row);
        // Both getters must run before the row changes, since each one fills only its own field.
        Assert.Equal(4, p.Lenient);
        Assert.Equal(4L, p.Strict);
        row["v"] = 9L;
        Assert.Equal(4, p.Lenient);
        Assert.Equal(4L, p.Strict);
    }

    [Fact]
    public void The_smallest_integer_is_read_again_on_every_call_with_the_same_result()
    {
        var row = DataFixtures.Row("{\"v\": -2147483648}");
        var p = new Probe(row);
        Assert.Equal(int.MinValue, p.Sentinel);
        row["v"] = 5L; // the unread state is the value itself, so the next call looks again
        Assert.Equal(5, p.Sentinel);
    }

    [Fact]
    public void A_record_over_no_object_fails_its_first_getter()
    {
        // Construction over null succeeds; the exception comes only when a getter needs the row.
        var p = new Probe(null);
        Assert.Throws<NullReferenceException>(() => p.Lenient);
    }
}
