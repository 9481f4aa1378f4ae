/*
 * Checks the fixed-point three-component vector down to its last raw bit, where raw 65536 stands
 * for 1. The tests build inputs from whole numbers or raw values, run one operation, and compare
 * either whole vectors or raw components, so a change in rounding shows up as well as a wrong
 * formula. Expected values are worked out by hand, except for some lengths, which are compared
 * with the scalar square root. The tests share no mutable state and can run in any order;
 * operations that change a vector in place get a local one.
 */
namespace Vornel.Sim.Tests.Math
{
    public class FixedV3Tests
    {
        /// <summary>
        /// Takes the raw integer unscaled, so R(1) is 1/65536, the smallest step, while a plain 1
        /// passed to V converts to raw 65536.
        /// </summary>
        private static Fixed R(long raw) => Fixed.CreateRaw(raw);

        private static FixedV3 V(Fixed x, Fixed y, Fixed z) => FixedV3.Create(x, y, z);

        private static void AssertRaw(FixedV3 v, long x, long y, long z)
        {
            // Comparing one tuple of raw integers leaves no tolerance and reports the three
            // components together on failure.
            Assert.Equal((x, y, z), (v.x.value, v.y.value, v.z.value));
        }

        [Fact]
        public void Constants()
        {
            AssertRaw(FixedV3.ORIGIN, 0, 0, 0);
            AssertRaw(FixedV3.ZERO, 0, 0, 0);
            AssertRaw(FixedV3.ONE, 65536, 65536, 65536);
            AssertRaw(FixedV3.AXIS_X, 65536, 0, 0);
            AssertRaw(FixedV3.AXIS_Y, 0, 65536, 0);
            AssertRaw(FixedV3.AXIS_Z, 0, 0, 65536);
            // The order matters here as well as the content, and it agrees with the numeric values
            // 0, 1, 2 asserted below.
            Assert.Equal(new[] { FixedV3.VectorComponent.X, FixedV3.VectorComponent.Y, FixedV3.VectorComponent.Z }, FixedV3.COMPONENTS);
            Assert.Equal(0, (int)FixedV3.VectorComponent.X);
            Assert.Equal(1, (int)FixedV3.VectorComponent.Y);
            Assert.Equal(2, (int)FixedV3.VectorComponent.Z);
        }

        [Fact]
        public void CreateDoesNotNormalise()
        {
            AssertRaw(V(3, -4, 5), 3L << 16, -4L << 16, 5L << 16);
        }

        [Fact]
        public void ComponentAccessReadsXForAnUnknownIndex()
        {
            FixedV3 v = V(1, 2, 3);
            Assert.Equal(Fixed.Create(1), v.GetComponent(FixedV3.VectorComponent.X));
            Assert.Equal(Fixed.Create(2), v.GetComponent(FixedV3.VectorComponent.Y));
            Assert.Equal(Fixed.Create(3), v.GetComponent(FixedV3.VectorComponent.Z));
            // Index 3 lies outside the enum; the read falls back to x, which is 1 here, instead of
            // throwing.
            Assert.Equal(Fixed.Create(1), v.GetComponent((FixedV3.VectorComponent)3));
        }

        [Fact]
        public void SetComponentIgnoresAnUnknownIndex()
        {
            FixedV3 v = V(1, 2, 3);
            v.SetComponent(FixedV3.VectorComponent.X, 7);
            v.SetComponent(FixedV3.VectorComponent.Y, 8);
            v.SetComponent(FixedV3.VectorComponent.Z, 9);
            Assert.Equal(V(7, 8, 9), v);
            // Unlike the read, a write with an unknown index has no fallback to x: the vector
            // stays (7, 8, 9).
            v.SetComponent((FixedV3.VectorComponent)3, 100);
            Assert.Equal(V(7, 8, 9), v);
        }

        [Fact]
        public void EqualityComparesAllThreeRawComponents()
        {
            Assert.True(V(1, 2, 3) == V(1, 2, 3));
            Assert.False(V(1, 2, 3) != V(1, 2, 3));
            // The z values differ by a single raw step, so equality must be exact and not use the
            // epsilon.
            Assert.True(V(1, 2, 3) != V(1, 2, R(3 * 65536 + 1)));
            Assert.True(V(1, 2, 3) != V(0, 2, 3));
            Assert.True(V(1, 2, 3) != V(1, 0, 3));
            Assert.True(FixedV3.ZERO.isZero);
            Assert.False(V(0, R(1), 0).isZero);
        }

        [Fact]
        public void EqualsIsFalseForNullAndCompareslikeEqualityForAVector()
        {
            FixedV3 v = V(1, 2, 3);
            Assert.False(v.Equals(null));
            Assert.True(v.Equals((object)V(1, 2, 3)));
            Assert.False(v.Equals((object)V(1, 2, 4)));
        }

        [Fact]
        public void EqualsWithAnotherTypeRaisesInvalidCast()
        {
            FixedV3 v = V(1, 2, 3);
            // Null gives false, but a non-null object of another type is cast without a type test,
            // so callers must not mix types.
            Assert.Throws<InvalidCastException>(() => v.Equals("(1, 2, 3)"));
            Assert.Throws<InvalidCastException>(() => v.Equals((object)Fixed.ONE));
        }

        /// <summary>
        /// A constant hash still meets the rule that equal vectors hash alike; hash collections
        /// then tell vectors apart through Equals alone.
        /// </summary>
        [Fact]
        public void EveryVectorHashesToZero()
        {
            Assert.Equal(0, V(1, 2, 3).GetHashCode());
            Assert.Equal(0, V(-7, 0, R(99)).GetHashCode());
        }

        /// <summary>
        /// The default tolerance is raw 10 with the bound included: a difference of 10 passes and
        /// 11 fails. One component out of range is enough to fail, whatever its sign.
        /// </summary>
        [Theory]
        [InlineData(10, -10, 0, true)]
        [InlineData(11, 0, 0, false)]
        [InlineData(0, -11, 0, false)]
        [InlineData(0, 0, 11, false)]
        [InlineData(-10, 10, -10, true)]
        public void EpsilonEqualsPerComponentBoundsIncluded(long dx, long dy, long dz, bool equal)
        {
            Assert.Equal(equal, FixedV3.ZERO.EpsilonEquals(V(R(dx), R(dy), R(dz))));
            Assert.Equal(equal, V(R(dx), R(dy), R(dz)).EpsilonEquals(FixedV3.ZERO, Fixed.EPSILON));
        }

        [Fact]
        public void EpsilonEqualsWithOwnEpsilon()
        {
            Assert.True(V(1, 1, 1).EpsilonEquals(V(2, 0, 1), Fixed.ONE));
            Assert.False(V(1, 1, 1).EpsilonEquals(V(2, 0, 3), Fixed.ONE));
        }

        [Fact]
        public void ToStringShowsElevenDecimalsPerComponent()
        {
            Assert.Equal("(1.00000000000, -0.50000000000, 0.00000000000)", V(1, -Fixed.ONE_HALF, 0).ToString());
        }

        // ---- arithmetic ----

        [Fact]
        public void ComponentwiseArithmeticUsesTheFixedOperators()
        {
            FixedV3 a = V(1, 2, 3);
            FixedV3 b = V(Fixed.ONE_HALF, -4, 6);
            // Fixed.Create(3, 2) is the fraction 3/2. The operands are chosen so that sums,
            // products and quotients are exact, which keeps rounding out of this test.
            Assert.Equal(V(Fixed.Create(3, 2), -2, 9), a + b);
            Assert.Equal(V(Fixed.Create(3, 2), -2, 9), FixedV3.Add(a, b));
            Assert.Equal(V(Fixed.ONE_HALF, 6, -3), a - b);
            Assert.Equal(V(Fixed.ONE_HALF, 6, -3), FixedV3.Subtract(a, b));
            Assert.Equal(V(Fixed.ONE_HALF, -8, 18), a * b);
            Assert.Equal(V(2, Fixed.Create(-1, 2), Fixed.ONE_HALF), a / b);
            Assert.Equal(V(2, 4, 6), a * Fixed.TWO);
            Assert.Equal(V(Fixed.ONE_HALF, 1, Fixed.Create(3, 2)), a / Fixed.TWO);
        }

        [Fact]
        public void ScalarProductFloorsAndDivisionTruncates()
        {
            // Halving raw -3 gives -1.5, which the product floors to -2 and the division below
            // truncates to -1. Raw -1 likewise becomes -1 here but 0 there.
            AssertRaw(V(R(-1), R(1), R(-3)) * Fixed.ONE_HALF, -1, 0, -2);
            AssertRaw(V(R(-1), R(1), R(-3)) / Fixed.TWO, 0, 0, -1);
        }

        /// <summary>
        /// The named Divide tests its scalar divisor and returns the zero vector, whereas the /
        /// operators throw.
        /// </summary>
        [Fact]
        public void DivideByZeroGivesZero()
        {
            Assert.Equal(V(1, 2, 3), FixedV3.Divide(V(2, 4, 6), 2));
            Assert.Equal(FixedV3.ZERO, FixedV3.Divide(V(2, 4, 6), 0));
        }

        [Fact]
        public void DivisionOperatorsDoNotTestTheDivisor()
        {
            Assert.Throws<DivideByZeroException>(() => V(1, 1, 1) / Fixed.ZERO);
            // A single zero component in the divisor is enough to throw.
            Assert.Throws<DivideByZeroException>(() => V(1, 1, 1) / V(1, 0, 1));
        }

        [Fact]
        public void MinMaxTranslateInvert()
        {
            Assert.Equal(V(1, -5, 2), FixedV3.Min(V(1, 4, 2), V(3, -5, 2)));
            Assert.Equal(V(3, 4, 2), FixedV3.Max(V(1, 4, 2), V(3, -5, 2)));
            FixedV3 v = V(1, 2, 3);
            // Translate and Invert change v itself, so the second assertion builds on the first: 3
            // + 1/2 = 7/2, then negated.
            v.Translate(V(10, -20, Fixed.ONE_HALF));
            Assert.Equal(V(11, -18, Fixed.Create(7, 2)), v);
            v.Invert();
            Assert.Equal(V(-11, 18, Fixed.Create(-7, 2)), v);
        }

        // ---- lengths, products, normalisation ----

        [Fact]
        public void LengthsAndDistances()
        {
            FixedV3 v = V(3, 4, 12);
            // 9 + 16 + 144 = 169, whose root is exactly 13.
            Assert.Equal(Fixed.Create(169), v.LengthSquared());
            Assert.Equal(Fixed.Create(13).value, v.Length().value);
            Assert.Equal(Fixed.ZERO, FixedV3.ZERO.Length());
            FixedV3 a = V(1, 1, 1);
            FixedV3 b = V(4, 5, 1);
            Assert.Equal(Fixed.Create(25), a.SquareDistanceTo(b));
            Assert.Equal(Fixed.Sqrt(Fixed.Create(25)), a.DistanceTo(b));
            Assert.Equal(Fixed.Sqrt(Fixed.Create(2)), V(1, 1, 0).Length());
        }

        [Fact]
        public void LengthGoesThroughTheQuantisedSquareRoot()
        {
            // 0.0012 squared and summed is far below a thousandth: the root of the quantised zero.
            FixedV3 tiny = V(R(80), 0, R(80));
            Assert.Equal(Fixed.ZERO, tiny.Length());
            FixedV3 v = V(R(153721), 0, 0);
            // The expected value repeats the route through the squared length; returning x
            // directly for this single-axis vector would skip the root's rounding.
            Assert.Equal(Fixed.Sqrt(v.LengthSquared()), v.Length());
        }

        [Fact]
        public void DotAndCross()
        {
            Assert.Equal(Fixed.Create(32), FixedV3.Dot(V(1, 2, 3), V(4, 5, 6)));
            Assert.Equal(FixedV3.AXIS_Z, FixedV3.Cross(FixedV3.AXIS_X, FixedV3.AXIS_Y));
            Assert.Equal(FixedV3.AXIS_X, FixedV3.Cross(FixedV3.AXIS_Y, FixedV3.AXIS_Z));
            // By hand: 2×6 − 3×5 = −3, 3×4 − 1×6 = 6, 1×5 − 2×4 = −3. Swapping the operands would
            // flip the signs.
            Assert.Equal(V(-3, 6, -3), FixedV3.Cross(V(1, 2, 3), V(4, 5, 6)));
        }

        [Fact]
        public void NormalizeDividesByTheQuantisedLength()
        {
            FixedV3 v = V(3, 0, 4);
            v.Normalize();
            // The length is 5, and 3/5 and 4/5 of 65536 are 39321.6 and 52428.8, both cut down to
            // whole raw values.
            AssertRaw(v, 39321, 0, 52428);
        }

        [Fact]
        public void NormalizeWithLengthLimitsEachComponentToPlusMinusOne()
        {
            FixedV3 v = V(2, -3, Fixed.ONE_HALF);
            // The supplied length is used in place of the vector's own, so dividing by 1 leaves 2
            // and -3 out of range and the limit brings them to 1 and -1.
            v.NormalizeWithLength(Fixed.ONE);
            Assert.Equal(V(1, -1, Fixed.ONE_HALF), v);
        }

        [Fact]
        public void NormalizeLeavesZeroLengthVectorsUnchanged()
        {
            FixedV3 zero = FixedV3.ZERO;
            zero.Normalize();
            Assert.Equal(FixedV3.ZERO, zero);
            FixedV3 v = V(2, -3, 5);
            // The zero test is on the length passed in, and it skips the limiting too: 2, -3 and 5
            // stay beyond one.
            v.NormalizeWithLength(Fixed.ZERO);
            Assert.Equal(V(2, -3, 5), v);
        }

        [Fact]
        public void ClampYAngleTurnsASteepDownwardDirectionUpward()
        {
            FixedV3 v = V(1, -2, 0);
            // The horizontal length h is 1 and the slope -2 is steeper than the limit, so y is
            // replaced by tangent × h, with raw 65540 as the tangent of 45 degrees.
            v.ClampYAngle(45);
            AssertRaw(v, 65536, 65540, 0); // +t × h, not −t × h
        }

        [Fact]
        public void ClampYAngleLimitsASteepUpwardDirectionAndDoesNotNormalise()
        {
            FixedV3 v = V(3, 20, 4);
            v.ClampYAngle(45);
            Assert.Equal(Fixed.Create(3), v.x);
            Assert.Equal(Fixed.Create(4), v.z);
            // Here h is the root of 9 + 16, so y drops from 20 to raw 65540 × 5 = 327700, while x
            // and z keep their values.
            Assert.Equal((Fixed.CreateRaw(65540) * Fixed.Create(5)).value, v.y.value);
        }

        [Theory]
        [InlineData(65536, 32768, 0)]      // slope 0.5 within 45 degrees
        [InlineData(65536, -65536, 0)]     // slope −1 within the tangent raw 65540
        [InlineData(0, -327680, 0)]        // vertical: no horizontal length
        [InlineData(0, 0, 0)]
        public void ClampYAngleLeavesTheVectorWithinTheLimit(long x, long y, long z)
        {
            FixedV3 v = V(R(x), R(y), R(z));
            v.ClampYAngle(45);
            AssertRaw(v, x, y, z);
        }

        [Fact]
        public void ClampYAngleWithThirtyDegrees()
        {
            FixedV3 v = V(0, -1, 1);
            v.ClampYAngle(30);
            // Raw 37814 is about 0.577, the tangent of 30 degrees, times h = 1. The horizontal
            // length comes from z alone here.
            AssertRaw(v, 0, 37814, 65536);
        }
    }
}
