/*
 * Pins down what `Json` reads and writes. Reading gives null, `bool`, `long`, `double`, `string`,
 * `List<object?>` or `Dictionary<string, object?>`, and malformed text gives null instead of an
 * exception. Writing accepts more types, and the tests fix the exact text, since number forms
 * decide how a value is read back. Two theories draw their cases from `Scalars` and `Written`; the
 * remaining tests cover order, nesting limits, surrogates and cycles.
 */
namespace Vornel.Engine.Tests.Services;

public class JsonTests
{
    /// <summary>
    /// Pairs of JSON text and the value it reads as. The decimal point decides the kind: "1.5e3" is
    /// the double 1500, while "1e5" has no point, counts as a whole number and reads as 0.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "0", 0L },
        { "-0", 0L },
        { "42", 42L },
        { "-17", -17L },
        { "9223372036854775807", long.MaxValue },
        { "-9223372036854775808", long.MinValue },
        // Whole-number form that is not a 64-bit integer reads as 0.
        { "9223372036854775808", 0L },
        { "123456789012345678901234567890", 0L },
        { "1e5", 0L },
        { "2E+3", 0L },
        { "-1e-2", 0L },
        // A decimal point makes a double, exponent or not.
        { "1.5", 1.5 },
        { "-0.25", -0.25 },
        { "12.0", 12.0 },
        { "1.5e3", 1500.0 },
        { "2.0E-2", 0.02 },
        { "1.0e400", double.PositiveInfinity },
        { "true", true },
        { "false", false },
        { "null", null },
        { "\"abc\"", "abc" },
        { "  \t\r\n 7 \n", 7L },
        { "\"a\\\"b\\\\c\\/d\\b\\f\\n\\r\\t\"", "a\"b\\c/d\b\f\n\r\t" },
        { "\"\\u00e9\\u4E2D\"", "é中" },
        { "\"\\ud83d\\ude00\"", "😀" },
        { "\"😀 raw\"", "😀 raw" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ReadsValueKinds(string text, object? expected)
    {
        var value = Json.Deserialize(text);
        Assert.Equal(expected, value);
        // Pins the exact type as well, so that a `long` and a `double` of equal value aren't
        // confused. A null result has no type to check.
        if (expected is not null)
            Assert.IsType(expected.GetType(), value);
    }

    /// <summary>
    /// The second argument is the side on which the number leaves the `long` range: 1 above, -1
    /// below, 0 for not beyond. "1e30" is 0 because exponent form without a point isn't counted as
    /// beyond, however large.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775808", 1)]
    [InlineData("123456789012345678901234567890", 1)]
    [InlineData("-9223372036854775809", -1)]
    [InlineData("1e30", 0)]
    [InlineData("0", 0)]
    public void WholeNumbersBeyondALongReadAsZeroToldApartAndWrittenBeyondAgain(string text, int sign)
    {
        // The number sits in a list so that the element read, still an object, can be passed on to
        // the writer and to `BeyondLong`.
        var value = Json.Deserialize("[" + text + "]") as List<object?>;
        Assert.Equal(0L, value![0]);
        var again = (List<object?>)Json.Deserialize(Json.Serialize(value))!;
        // All rows read as 0, so the sign is what separates an overflow from a true zero. It must
        // be the same after writing and reading again, which a plain "0" in the output would not
        // give.
        Assert.Equal((sign, sign), (Json.BeyondLong(value[0]), Json.BeyondLong(again[0])));
    }

    [Fact]
    public void LoneSurrogatesSurviveBothWays()
    {
        // Kept as written rather than dropping the text; written escaped so the output stays valid UTF-8.
        Assert.Equal("x\ud800y", Json.Deserialize("\"x\\ud800y\""));
        Assert.Equal("\"lone\\ud800\"", Json.Serialize("lone\ud800"));
        // A low surrogate before a high one is not a pair, so each is escaped on its own. The
        // proper pair below is written as it is.
        Assert.Equal("\"\\udc00x\\ud800\"", Json.Serialize("\udc00x\ud800"));
        Assert.Equal("\"\ud83d\ude00\"", Json.Serialize("\ud83d\ude00"));
    }

    [Fact]
    public void LeadingByteOrderMarkIsSkipped()
    {
        Assert.Equal(1L, Json.DeserializeObject("\uFEFF{\"a\":1}")!["a"]);
        // The mark is skipped at the start only; after the value it counts as trailing text and
        // makes the whole input malformed.
        Assert.Null(Json.Deserialize("{}\uFEFF"));
    }

    [Fact]
    public void MinusZeroWithPointStaysNegativeDouble()
    {
        // A `long` has no negative zero, so "-0" reads as plain 0. With a point the value is a
        // double and its sign survives, also when written.
        var value = Assert.IsType<double>(Json.Deserialize("-0.0"));
        Assert.True(double.IsNegative(value));
        Assert.Equal("-0.0", Json.Serialize(value));
    }

    /// <summary>
    /// Covers missing input, cut-off structures, trailing commas, text after the value, number
    /// forms JSON doesn't allow, wrong literals, bad escapes, raw control characters and comments.
    /// Null is also the result for the valid text "null", so the return value alone doesn't tell
    /// the two apart.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\uFEFF")]
    [InlineData("{")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1,2,]")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("{'a':1}")]
    [InlineData("{} x")]
    [InlineData("{}{}")]
    [InlineData("[1]]")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("+1")]
    [InlineData("-")]
    [InlineData("1e")]
    [InlineData("NaN")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("True")]
    [InlineData("\"unterminated")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("\"short \\u12\"")]
    [InlineData("\"raw\ttab\"")]
    [InlineData("// comment\n{}")]
    [InlineData("{\"a\":[1,{\"b\":}]}")]
    public void MalformedTextReadsAsNull(string? text)
    {
        Assert.Null(Json.Deserialize(text));
    }

    [Fact]
    public void ObjectsKeepFileOrderAndLastDuplicateWins()
    {
        var obj = Json.DeserializeObject("{\"z\":1,\"a\":2,\"m\":3,\"a\":4,\"b\":null}")!;
        // The repeated "a" keeps the place of its first occurrence, second, but takes the value of
        // its last, 4.
        Assert.Equal(["z", "a", "m", "b"], obj.Keys);
        Assert.Equal(4L, obj["a"]);
        // A member whose value is null is still present, so callers can tell it from a missing
        // one.
        Assert.True(obj.ContainsKey("b"));
        Assert.Null(obj["b"]);
    }

    [Fact]
    public void NestedStructuresUseListsAndDictionaries()
    {
        var obj = Json.DeserializeObject("{\"list\":[1,2.5,\"s\",[],{},[null,true]],\"o\":{\"k\":{\"deep\":[{\"x\":-3}]}}}")!;
        var list = Assert.IsType<List<object?>>(obj["list"]);
        Assert.Equal(6, list.Count);
        Assert.Equal(1L, list[0]);
        Assert.Equal(2.5, list[1]);
        Assert.Empty(Assert.IsType<List<object?>>(list[3]));
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(list[4]));
        Assert.Equal([null, true], Assert.IsType<List<object?>>(list[5]));
        var deep = (List<object?>)((Dictionary<string, object?>)((Dictionary<string, object?>)obj["o"]!)["k"]!)["deep"]!;
        Assert.Equal(-3L, ((Dictionary<string, object?>)deep[0]!)["x"]);
    }

    [Fact]
    public void DeepNestingWithinLimitReadsAndBeyondIsRefusedWithoutCrash()
    {
        // Builds balanced nested arrays: a depth of 3 gives "[[[]]]".
        static string Nest(int depth) => new string('[', depth) + new string(']', depth);
        Assert.IsType<List<object?>>(Json.Deserialize(Nest(Json.MaxDepth)));
        Assert.Null(Json.Deserialize(Nest(Json.MaxDepth + 1)));
        // Such a depth could exhaust the stack of a recursive reader, and a stack overflow ends a
        // .NET process without a chance to catch it. The reader has to give up at its limit and
        // return null.
        Assert.Null(Json.Deserialize(new string('[', 100_000)));
    }

    [Fact]
    public void DeserializeObjectRefusesNonObjects()
    {
        // Valid JSON whose top value isn't an object also gives null, just like malformed text.
        Assert.Null(Json.DeserializeObject("[1]"));
        Assert.Null(Json.DeserializeObject("3"));
        Assert.NotNull(Json.DeserializeObject("{}"));
    }

    [Fact]
    public void WritesCompactJsonInInsertionOrder()
    {
        var record = new Dictionary<string, object?>
        {
            ["fileNames"] = new List<object?> { "cards", "entities" },
            ["version"] = "42",
        };
        Assert.Equal("{\"fileNames\":[\"cards\",\"entities\"],\"version\":\"42\"}", Json.Serialize(record));
    }

    /// <summary>
    /// Pairs of value and exact output. Floating-point values keep a decimal point, as in "1.0" and
    /// "1.0E+20", because the reader would take "1E+20" for a whole number and return 0. NaN and
    /// infinity have no JSON form and become null; the enum and the `Version` are written as
    /// strings.
    /// </summary>
    public static TheoryData<object?, string> Written => new()
    {
        { null, "null" },
        { true, "true" },
        { 12, "12" },
        { -5L, "-5" },
        { (byte)7, "7" },
        { ulong.MaxValue, "18446744073709551615" },
        { 59.88, "59.88" },
        { 1.0, "1.0" },
        { 1e20, "1.0E+20" },
        { 1.5e-7, "1.5E-07" },
        { 0.1f, "0.1" },
        { 2f, "2.0" },
        { 3.25m, "3.25" },
        { double.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { 'q', "\"q\"" },
        { "tab\tquote\"back\\nl\nctl\u0001", "\"tab\\tquote\\\"back\\\\nl\\nctl\\u0001\"" },
        { "é😀", "\"é😀\"" },
        { new object?[] { 1, "a", null }, "[1,\"a\",null]" },
        { new int[0], "[]" },
        { new Dictionary<string, int>(), "{}" },
        { DayOfWeek.Monday, "\"Monday\"" },
        { new Version(1, 2), "\"1.2\"" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void WritesValueKinds(object? value, string expected)
    {
        Assert.Equal(expected, Json.Serialize(value));
    }

    [Fact]
    public void RoundTripKeepsKindsAndOrder()
    {
        const string text = "{\"b\":[1,-2,3.5,-0.0,1.0E+300,\"x\\ny\"],\"a\":{\"t\":true,\"f\":false,\"n\":null},\"e\":\"😀\\ud800\"}";
        var first = Json.Deserialize(text);
        var written = Json.Serialize(first);
        // Compares one written text with the next, not with the input, whose formatting needn't be
        // reproduced. Writing must settle after the first pass.
        Assert.Equal(written, Json.Serialize(Json.Deserialize(written)));
        var again = (Dictionary<string, object?>)Json.Deserialize(written)!;
        Assert.Equal(["b", "a", "e"], again.Keys);
        var list = (List<object?>)again["b"]!;
        Assert.IsType<long>(list[0]);
        Assert.IsType<double>(list[2]);
        // 1.0E+300 must come back as a double with its value intact, which depends on the point
        // being written before the exponent.
        Assert.IsType<double>(list[4]);
        Assert.Equal(1.0e300, list[4]);
        Assert.Equal("😀\ud800", again["e"]);
    }

    [Fact]
    public void WritingACycleFailsClearly()
    {
        var list = new List<object?>();
        // The list contains itself, so a writer without a check would recurse without end. The
        // test requires an exception that can be caught.
        list.Add(list);
        Assert.Throws<InvalidOperationException>(() => Json.Serialize(list));
    }
}
