/*
 * Checks keyframe curve evaluation and the scalar helpers of EngineMath through tables of named
 * rows. Each table feeds a theory that evaluates one row and compares the result within a few
 * decimals, so a new case is a new row. A separate fact covers keys that must be refused at
 * construction. The curves are shared by the rows and only read.
 */
using Vornel.Engine.Animation;

namespace Vornel.Engine.Tests.Animation;

public class CurveTests
{
    private static readonly Curve Ramp = new((1f, 10f), (0f, 0f));
    /// <summary>
    /// Eases as 3u² - 2u³: at u = 0.25 that is 0.1875 - 0.03125 = 0.15625, which times 10 gives the
    /// 1.5625 expected below.
    /// </summary>
    private static readonly Curve Ease = Curve.Smooth(0, 0, 1, 10);
    /// <summary>
    /// Near its first key the same shape gives 10 * (0.0003 - 0.000002) = 0.00298 at t = 0.01,
    /// where a straight line would give 0.1.
    /// </summary>
    private static readonly Curve Hill = new(CurveMode.Smooth, (0f, 0f), (1f, 10f), (2f, 0f));

    public static TheoryData<string, Curve, float, float> CurveRows => new()
    {
        { "linear middle", Ramp, 0.5f, 5f },
        { "keys given out of order", Ramp, 0.25f, 2.5f },
        { "held before the first key", Ramp, -3f, 0f },
        { "held after the last key", Ramp, 7f, 10f },
        { "NaN gives the first key", Ramp, float.NaN, 0f },
        { "smooth is symmetric at the middle", Ease, 0.5f, 5f },
        { "smooth eases in", Ease, 0.25f, 1.5625f },
        { "smooth passes through its keys", Hill, 1f, 10f },
        { "smooth is flat at its ends", Hill, 0.01f, 0.00298f },
        { "one key is a constant", Curve.Constant(4), 100f, 4f },
        { "no keys give zero", new Curve(), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(CurveRows))]
    public void Curves_evaluate(string name, Curve curve, float t, float expected)
    {
        _ = name;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Curves_refuse_keys_that_are_not_numbers()
    {
        Assert.Throws<ArgumentException>(() => new Curve((0f, float.NaN)));
        Assert.Throws<ArgumentException>(() => new Curve((float.PositiveInfinity, 1f)));
        // The duration is the time of the last key, 2.
        Assert.Equal(2f, Hill.Duration);
    }

    /// <summary>
    /// Falling ranges work too: (2.5 - 10) / (0 - 10) = 0.75. Repeat wraps a negative value
    /// upwards, so -0.25 over a length of 1 gives 0.75.
    /// </summary>
    public static TheoryData<string, Func<float>, float> MathRows => new()
    {
        { "lerp clamps above", () => EngineMath.Lerp(0, 10, 1.5f), 10f },
        { "lerp clamps below", () => EngineMath.Lerp(0, 10, -1f), 0f },
        { "lerp of NaN is the start", () => EngineMath.Lerp(2, 10, float.NaN), 2f },
        { "unclamped lerp extrapolates", () => EngineMath.LerpUnclamped(0, 10, 1.5f), 15f },
        { "unclamped lerp backwards", () => EngineMath.LerpUnclamped(0, 10, -0.5f), -5f },
        { "inverse lerp", () => EngineMath.InverseLerp(10, 0, 2.5f), 0.75f },
        { "inverse lerp clamps", () => EngineMath.InverseLerp(0, 10, 15f), 1f },
        { "inverse lerp of an empty range", () => EngineMath.InverseLerp(5, 5, 5f), 0f },
        { "inverse lerp of NaN", () => EngineMath.InverseLerp(0, 1, float.NaN), 0f },
        { "repeat", () => EngineMath.Repeat(2.5f, 1f), 0.5f },
        { "repeat below zero", () => EngineMath.Repeat(-0.25f, 1f), 0.75f },
    };

    [Theory]
    [MemberData(nameof(MathRows))]
    public void Math_helpers(string name, Func<float> f, float expected)
    {
        _ = name;
        Assert.Equal(expected, f(), 5);
    }
}
