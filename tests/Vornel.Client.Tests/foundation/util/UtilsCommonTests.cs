/*
 * Covers the Utils helpers that need no replaced hooks: null-tolerant delegate calls, float and
 * vector math, JSON shape conversion and encodings. A second class checks conversion between float
 * vectors and the simulation's fixed-point vectors. Most tests compare direct results with
 * literals, so those literals define the expected rounding and edge cases.
 */
using System.Numerics;

namespace Vornel.Tests;

using Vornel.Client.Foundation;

public class UtilsCommonTests
{
    [Fact]
    public void Fire_with_none_does_nothing_and_functions_give_defaults()
    {
        // The casts choose the overload, since a bare null would fit several of them.
        Utils.Fire((Action?)null);
        Utils.Fire((Action<int>?)null, 1);
        Utils.Fire((Action<int, string>?)null, 1, "a");
        Utils.Fire((Action<int, int, int>?)null, 1, 2, 3);
        Utils.Fire((Action<int, int, int, int>?)null, 1, 2, 3, 4);
        Utils.Fire((EventHandler?)null, this);
        Utils.Fire((EventHandler<UnhandledExceptionEventArgs>?)null, this, new UnhandledExceptionEventArgs(1, false));
        Assert.Equal(0, Utils.Fire((Func<int>?)null));
        Assert.False(Utils.Fire((Func<bool>?)null));
        Assert.Null(Utils.Fire((Func<int, string>?)null, 3));
    }

    [Fact]
    public void Fire_passes_values_in_order()
    {
        var seen = new List<object?>();
        // Four different types make a swapped argument visible in the recorded list.
        Utils.Fire((a, b, c, d) => seen.AddRange(new object?[] { a, b, c, d }), 1, "two", 3.0, 'f');
        object? sender = null;
        EventArgs? args = null;
        // This overload takes no event arguments and must supply EventArgs.Empty itself, not null.
        Utils.Fire((EventHandler)((s, e) => (sender, args) = (s, e)), this);
        Assert.Equal(new object?[] { 1, "two", 3.0, 'f' }, seen);
        Assert.Same(this, sender);
        Assert.Same(EventArgs.Empty, args);
        Assert.Equal(6, Utils.Fire(x => x * 2, 3));
    }

    /// <summary>
    /// The first row has min above max: 5 is below 10, so the lower bound wins and 10 is returned.
    /// Math.Clamp would throw there.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    public void Clamp(float value, float min, float max, float expected) => Assert.Equal(expected, Utils.Clamp(value, min, max));

    [Fact]
    public void InaccurateEquals_bounds_the_squared_distance()
    {
        // For vectors the tolerance bounds the squared distance: a gap of 1 gives 1, which is not
        // below 0.5.
        Assert.False(Utils.InaccurateEquals(Vector3.Zero, new Vector3(0, 0, 1), 0.5f));
        Assert.True(Utils.InaccurateEquals(Vector3.Zero, new Vector3(0, 0, 0.6f), 0.5f)); // 0.36 < 0.5
        Assert.True(Utils.InaccurateEquals(new Vector2(1, 1), new Vector2(1, 1)));
        // The gap of 0.0001 squares to about 1e-8, so the default tolerance must not exceed that.
        Assert.False(Utils.InaccurateEquals(new Vector2(1, 1), new Vector2(1, 1.0001f)));
        Assert.True(Utils.InaccurateEquals(new Vector3(1, 2, 3), new Vector3(1, 2, 3)));
        Assert.True(Utils.InaccurateEquals(1f, 1.4f, 0.5f));
        // The scalar overload compares the plain difference, 0.6 against 0.5. Squaring it would
        // give 0.36 and wrongly pass.
        Assert.False(Utils.InaccurateEquals(1f, 1.6f, 0.5f)); // not squared
    }

    [Fact]
    public void SmoothStep_clamps_and_eases()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(10, 20, -10);
        Assert.Equal(a, Utils.SmoothStep(a, b, -1));
        Assert.Equal(b, Utils.SmoothStep(a, b, 2));
        Assert.Equal(new Vector3(5, 10, -5), Utils.SmoothStep(a, b, 0.5f));
        // On the X axis, 10 times 0.15625 is 1.5625, where a linear blend would give 2.5.
        Assert.Equal(1.5625f, Utils.SmoothStep(a, b, 0.25f).X, 4); // 3t² - 2t³ = 0.15625
    }

    [Fact]
    public void RandomPick_and_the_shared_generator()
    {
        Assert.Null(Utils.RandomPick(new List<string>()));
        Assert.Equal("only", Utils.RandomPick(new List<string> { "only" }));
        // The property must hand out one shared generator, not build a new one on each read.
        Assert.Same(Utils.Random, Utils.Random);
    }

    [Fact]
    public void Json_shape_helpers()
    {
        var dict = new Dictionary<string, object?> { ["a"] = 1L };
        // A value that already has the right shape comes back as the same instance, so changes
        // through the result reach the caller's object.
        Assert.Same(dict, Utils.TryGetDict(dict));
        Assert.Null(Utils.TryGetDict("text"));
        var list = new List<object?> { 1L };
        Assert.Same(list, Utils.TryGetList(list));
        // An array is converted into a list with equal elements. A string is refused below,
        // although it can be enumerated too.
        Assert.Equal(new List<object?> { 1L, "x" }, Utils.TryGetList(new object?[] { 1L, "x" }));
        Assert.Null(Utils.TryGetList("string"));
    }

    [Fact]
    public void ArrayToDict_pairs_keys_and_values()
    {
        Assert.Equal("Array must be have even length",
            Assert.Throws<ArgumentException>(() => Utils.ArrayToDict(new object?[] { "a", 1, "b" })).Message);
        // A repeated key is not an error: the later pair overwrites the earlier one, leaving 2.
        var dict = Utils.ArrayToDict(new object?[] { "a", 1, "a", 2 });
        Assert.Equal(2, Assert.Single(dict).Value);
        // Keys are turned into text, so the number 7 is found under "7".
        Assert.Equal(3, Utils.ArrayToDict(new object?[] { 7, 3 })["7"]);
        Assert.Equal(new object?[] { "k1", "v1", "k2", "v2" },
            Utils.DictToFlatArray(new Dictionary<string, string> { ["k1"] = "v1", ["k2"] = "v2" }));
    }

    [Fact]
    public void Encodings()
    {
        // The accented letter takes two bytes in UTF-8, making five bytes in total, hence one
        // padding sign. Another encoding would change the result.
        Assert.Equal("YcOpbG8=", Utils.Base64Encode("aélo"));
        Assert.Equal(new byte[] { 1, 2, 255 }, Utils.Base64Decode("AQL/"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utils.MD5Encode(""));
        // The digest is expected as lowercase hex, and the comparison is case-sensitive.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.MD5Encode("abc"));
    }
}

public class FixedConversionTests
{
    /// <summary>
    /// Digits beyond the thousandths are cut towards zero: -1.23456 gives -1234, where rounding
    /// down would give -1235. The expected value goes through the same fixed-point division by
    /// 1000, so raw values can be compared exactly.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 1234)]
    [InlineData(-1.23456f, -1234)]
    [InlineData(0.0009f, 0)]
    [InlineData(2f, 2000)]
    public void FixedV3FromVector3_keeps_whole_thousandths(float c, int thousandths)
    {
        var v = Utils.FixedV3FromVector3(new System.Numerics.Vector3(c, 0, -c));
        Assert.Equal((Vornel.Sim.Fixed.Create(thousandths) / 1000).value, v.x.value);
        Assert.Equal((Vornel.Sim.Fixed.Create(-thousandths) / 1000).value, v.z.value);
        Assert.Equal(0, v.y.value);
    }

    [Fact]
    public void Fixed_vectors_convert_to_float_vectors_axis_for_axis()
    {
        // The axes hold 1.5, -2 and the smallest raw step, 1/65536, so a swapped axis shows up.
        // All three are exact in a float, which allows comparison without a tolerance.
        var f = Vornel.Sim.FixedV3.Create(Vornel.Sim.Fixed.Create(3) / 2, Vornel.Sim.Fixed.Create(-2), Vornel.Sim.Fixed.CreateRaw(1));
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 1f / 65536), Utils.ToVector3(f));
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 1f / 65536), Utils.Vector3FromFixed(f));
    }
}
