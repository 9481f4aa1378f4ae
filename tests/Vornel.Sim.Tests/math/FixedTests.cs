/*
 * Pins the fixed-point number down to its last raw unit: 64 bits with 16 fraction bits, so raw
 * 65536 is one. The tests move from constants and conversions through operators and rounding to
 * square root and trigonometry, where later groups lean on the rounding settled by earlier ones.
 * Products floor, quotients truncate toward zero, and overflow wraps. Many expected values are the
 * exact output of the approximations and not the nearest true value, so a more accurate formula
 * would fail here. Square roots are stored in static tables that outlive a single test, which is
 * why some checks call Sqrt twice.
 */
namespace Vornel.Sim.Tests.Math
{
    public class FixedTests
    {
        /// <summary>
        /// Takes the raw value unshifted, so R(1) is 1/65536, while an int converted to Fixed is
        /// shifted by 16 bits.
        /// </summary>
        private static Fixed R(long raw) => Fixed.CreateRaw(raw);

        /// <summary>
        /// The rows give the raw value each constant ends up with after truncation: one tenth is
        /// 6553.6 units and is stored as 6553. Steps add up, too: THREE_PI_HALF is 3 × 102943 =
        /// 308829, whereas 3 × 205887 / 2 would truncate to 308830.
        /// </summary>
        public static TheoryData<string, long, long> Constants => new TheoryData<string, long, long>
        {
            { "ZERO", Fixed.ZERO.value, 0 },
            { "EPSILON", Fixed.EPSILON.value, 10 },
            { "ONE", Fixed.ONE.value, 65536 },
            { "TWO", Fixed.TWO.value, 131072 },
            { "THREE", Fixed.THREE.value, 196608 },
            { "FOUR", Fixed.FOUR.value, 262144 },
            { "FIVE", Fixed.FIVE.value, 327680 },
            { "ONE_TENTH", Fixed.ONE_TENTH.value, 6553 },
            { "ONE_TWENTIETH", Fixed.ONE_TWENTIETH.value, 3276 },
            { "ONE_FIFTIETH", Fixed.ONE_FIFTIETH.value, 1310 },
            { "ONE_HUNDREDTH", Fixed.ONE_HUNDREDTH.value, 655 },
            { "ONE_THOUSANDTH", Fixed.ONE_THOUSANDTH.value, 65 },
            { "MINUS_ONE", Fixed.MINUS_ONE.value, -65536 },
            { "ONE_HALF", Fixed.ONE_HALF.value, 32768 },
            { "ONE_THIRD", Fixed.ONE_THIRD.value, 21845 },
            { "TWO_THIRD", Fixed.TWO_THIRD.value, 43690 },
            { "ONE_QUARTER", Fixed.ONE_QUARTER.value, 16384 },
            { "PI", Fixed.PI.value, 205887 },
            { "TWO_PI", Fixed.TWO_PI.value, 411774 },
            { "PI_HALF", Fixed.PI_HALF.value, 102943 },
            { "PI_QUART", Fixed.PI_QUART.value, 51471 },
            { "PI_EIGTH", Fixed.PI_EIGTH.value, 25735 },
            { "THREE_PI_HALF", Fixed.THREE_PI_HALF.value, 308829 },
            { "PI_SQUARED", Fixed.PI_SQUARED.value, 646811 },
            { "SHIFT", Fixed.SHIFT, 16 },
            { "SHIFT2", Fixed.SHIFT2, 32 },
            { "DECIMAL_MASK", Fixed.DECIMAL_MASK, 65535 },
        };

        [Theory]
        [MemberData(nameof(Constants))]
        public void ConstantsCarryTheTruncationOfTheirOperators(string name, long actual, long expected)
        {
            // The message carries the constant's name, which a plain equality failure on two
            // numbers would not put beside the values.
            Assert.True(expected == actual, $"{name}: expected raw {expected}, got {actual}");
        }

        // ---- construction and conversion ----

        [Fact]
        public void CreateFromIntegersShiftsBySixteenBits()
        {
            Assert.Equal(5L << 16, Fixed.Create(5).value);
            Assert.Equal(-7L << 16, Fixed.Create(-7).value);
            Assert.Equal(3000000000L << 16, Fixed.Create(3000000000L).value);
            Assert.Equal(0, Fixed.Create(1L << 48).value); // the bits above bit 63 are lost
            Fixed fromInt = 9;
            Fixed fromLong = 9L;
            Assert.Equal(9L << 16, fromInt.value);
            Assert.Equal(9L << 16, fromLong.value);
            Assert.Equal(-123, Fixed.CreateRaw(-123).value);
        }

        /// <summary>
        /// The numerator is shifted before the division and the quotient truncates toward zero on
        /// either sign: -7 × 65536 / 1000 is -458.75 and becomes -458, where a floor would give
        /// -459.
        /// </summary>
        [Theory]
        [InlineData(1, 10, 6553)]
        [InlineData(-1, 3, -21845)]
        [InlineData(1, -3, -21845)]
        [InlineData(7, 2, 229376)]
        [InlineData(-7, 1000, -458)]
        public void CreateFractionTruncatesTowardZero(int numerator, int denominator, long raw)
        {
            Assert.Equal(raw, Fixed.Create(numerator, denominator).value);
        }

        /// <summary>
        /// The fraction is truncated by itself and then added: 141592 × 65536 / 1000000 gives 9279,
        /// and 196608 + 9279 = 205887. For a negative integer part it is subtracted, so (-2, 5, 10)
        /// means -2.5.
        /// </summary>
        [Theory]
        [InlineData(3, 141592, 1000000, 205887)]
        [InlineData(2, 5, 10, 163840)]
        [InlineData(1, 1, 4, 81920)]
        [InlineData(-2, 5, 10, -163840)]
        public void CreateIntegerAndDecimalsAddsOrSubtractsTheFraction(int integer, int dec, int exp, long raw)
        {
            Assert.Equal(raw, Fixed.Create(integer, dec, exp).value);
        }

        [Fact]
        public void CreateWithIntegerPartZeroGivesANegativeNumber()
        {
            // The fraction is added only to an integer part above zero, so zero takes the
            // subtracting branch and 5 / 10 comes out as raw -32768.
            Assert.Equal(-32768, Fixed.Create(0, 5, 10).value);
        }

        /// <summary>
        /// Dropping the fraction bits rounds toward minus infinity, unlike a C# cast from a
        /// floating-point number: raw -32768 is -0.5 and gives -1, not 0.
        /// </summary>
        [Theory]
        [InlineData(-32768, -1)]
        [InlineData(32768, 0)]
        [InlineData(-65536, -1)]
        [InlineData(-65537, -2)]
        [InlineData(100000L * 65536 + 32768, 100000)]
        [InlineData(-100000L * 65536 - 1, -100001)]
        public void ToIntAndToLongFloor(long raw, int expected)
        {
            Assert.Equal(expected, R(raw).ToInt());
            Assert.Equal(expected, (int)R(raw));
            Assert.Equal((long)expected, R(raw).ToLong());
        }

        [Fact]
        public void ToLongKeepsTheHighBits()
        {
            // 3000000000 does not fit an int, so such values have to be read through ToLong.
            Assert.Equal(3000000000L, Fixed.Create(3000000000L).ToLong());
        }

        /// <summary>
        /// The chosen values are exact in binary, so they can be compared without a tolerance.
        /// </summary>
        [Fact]
        public void ConversionsToFloatingPoint()
        {
            Assert.Equal(0.5, Fixed.ONE_HALF.ToDouble());
            Assert.Equal(-1.25, Fixed.Create(-5, 4).ToDouble());
            Assert.Equal(0.25f, (float)Fixed.ONE_QUARTER);
            Assert.Equal(10.0 / 65536.0, Fixed.EPSILON.ToDouble());
        }

        [Theory]
        [InlineData(32768, "0.50000000000")]
        [InlineData(-98304, "-1.50000000000")]
        [InlineData(0, "0.00000000000")]
        [InlineData(205887, "3.14158630371")]
        public void ToStringHasElevenDecimals(long raw, string text)
        {
            Assert.Equal(text, R(raw).ToString());
        }

        /// <summary>
        /// An int is not equal through Equals even though == accepts one, because the object
        /// overload tests for the type Fixed and does not convert.
        /// </summary>
        [Fact]
        public void EqualsIsTrueOnlyForABoxedFixedWithTheSameRawValue()
        {
            Fixed two = 2;
            Assert.True(two.Equals((object)Fixed.TWO));
            Assert.False(two.Equals((object)Fixed.ONE));
            Assert.False(two.Equals((object)2));
            Assert.False(two.Equals(2)); // an int argument is boxed, not converted
            Assert.False(two.Equals(null));
        }

        /// <summary>
        /// The two 32-bit halves are combined, so raw 0x0000000100000002 gives 1 xor 2 = 3, and -1
        /// gives 0 because its halves are equal. The comparer must return the same hash as the
        /// number itself.
        /// </summary>
        [Theory]
        [InlineData(0x0000000100000002L, 3)]
        [InlineData(-1L, 0)]
        [InlineData(65536L, 65536)]
        [InlineData(0x7FFFFFFF00000000L, 0x7FFFFFFF)]
        public void HashIsLowWordXorHighWord(long raw, int hash)
        {
            Assert.Equal(hash, R(raw).GetHashCode());
            Fixed.FixedComparer comparer = new Fixed.FixedComparer();
            Assert.Equal(hash, comparer.GetHashCode(R(raw)));
            Assert.True(comparer.Equals(R(raw), R(raw)));
            Assert.False(comparer.Equals(R(raw), R(raw + 1)));
        }

        // ---- operators ----

        public static TheoryData<string, long, long, long> BinaryOperators => new TheoryData<string, long, long, long>
        {
            { "+", 65536, 32768, 98304 },
            { "+", long.MaxValue, 1, long.MinValue },
            { "-", 65536, 98304, -32768 },
            { "-", long.MinValue, 1, long.MaxValue },
            { "*", -1, 32768, -1 },                   // floor of -0.5 raw units
            { "*", 1, 32768, 0 },
            { "*", 196608, 196608, 589824 },
            { "*", -98304, 65537, -98306 },           // -1.5 × (1 + raw 1) floors
            { "*", 1L << 40, 1L << 40, 0 },           // the low 64 bits of the product, then the shift
            { "/", -65536, 196608, -21845 },          // toward zero
            { "/", 65536, -196608, -21845 },
            { "/", 65536, 196608, 21845 },
            { "/", 655360, 262144, 163840 },
            { "%", 458752, 196608, 65536 },           // 7 % 3
            { "%", -458752, 196608, -65536 },         // the sign of the dividend
            { "%", 458752, -196608, 65536 },
        };

        [Theory]
        [MemberData(nameof(BinaryOperators))]
        public void FixedOperatorsOnRawValues(string op, long l, long r, long expected)
        {
            Fixed a = R(l);
            Fixed b = R(r);
            Fixed result = op switch
            {
                "+" => a + b,
                "-" => a - b,
                "*" => a * b,
                "/" => a / b,
                _ => a % b,
            };
            Assert.Equal(expected, result.value);
        }

        /// <summary>
        /// An int is shifted by 16 bits to match the scale for sums, differences and remainders. A
        /// factor or divisor stays plain, because scaling it would cancel out. As a dividend it
        /// needs 32 bits of shift: (1 &lt;&lt; 32) / 196608 = 21845.
        /// </summary>
        public static TheoryData<string, long, int, long> IntOperators => new TheoryData<string, long, int, long>
        {
            { "f+i", 32768, 2, 163840 },
            { "i+f", 32768, 2, 163840 },
            { "f-i", 32768, 2, -98304 },
            { "i-f", 32768, 2, 98304 },
            { "f*i", 3, 5, 15 },                      // an int factor is a plain integer: no shift
            { "i*f", -3, 5, -15 },
            { "f/i", -7, 2, -3 },                     // raw divided, toward zero
            { "f/i", 205887, 2, 102943 },
            { "i/f", 196608, 1, 21845 },              // (1 << 32) / raw
            { "i/f", -196608, 1, -21845 },
            { "f%i", 458752, 3, 65536 },              // raw remainder (3 << 16)
            { "f%i", -458752, 3, -65536 },
            { "i%f", 196608, 7, 65536 },              // (7 << 16) remainder raw
        };

        [Theory]
        [MemberData(nameof(IntOperators))]
        public void IntOperandsAreWidenedAndShifted(string op, long f, int i, long expected)
        {
            Fixed a = R(f);
            Fixed result = op switch
            {
                "f+i" => a + i,
                "i+f" => i + a,
                "f-i" => a - i,
                "i-f" => i - a,
                "f*i" => a * i,
                "i*f" => i * a,
                "f/i" => a / i,
                "i/f" => i / a,
                "f%i" => a % i,
                _ => i % a,
            };
            Assert.Equal(expected, result.value);
        }

        [Fact]
        public void UnaryMinusAndShifts()
        {
            Assert.Equal(-5, (-R(5)).value);
            // The smallest long has no positive counterpart, so its negation wraps back to itself
            // without an exception.
            Assert.Equal(long.MinValue, (-R(long.MinValue)).value);
            Assert.Equal(131072, (Fixed.ONE << 1).value);
            Assert.Equal(131072, (Fixed.ONE << 65).value);   // the count is taken modulo 64
            Assert.Equal(-1, (R(-3) >> 2).value);            // arithmetic: toward minus infinity
            Assert.Equal(-2, (R(-3) >> 1).value);
            Assert.Equal(32768, (Fixed.ONE >> 1).value);
        }

        [Fact]
        public void ComparisonsWithIntOperandsUseTheShiftedInt()
        {
            Fixed f = Fixed.Create(3, 2); // 1.5
            Assert.True(f > 1 && f < 2 && f >= 1 && f <= 2 && f != 1);
            Assert.True(1 < f && 2 > f && 1 <= f && 2 >= f && 2 != f);
            Assert.True(Fixed.ONE == 1 && 1 == Fixed.ONE);
            // The int is raised to the Fixed scale and the Fixed is not cut down to an int, so one
            // raw unit above 1 already counts as different.
            Assert.False(R(65537) == 1);
            Assert.True(R(-1) < 0 && R(-1) <= 0 && !(R(-1) >= 0));
            Assert.True(Fixed.ONE_HALF < Fixed.ONE && Fixed.ONE_HALF <= Fixed.Create(1, 2) && Fixed.ONE > Fixed.ONE_HALF);
        }

        /// <summary>
        /// In .NET, dividing long.MinValue by -1 raises an overflow exception even in unchecked
        /// code, so a divisor of raw -1 needs its own path. The int case reaches the same value:
        /// int.MinValue shifted by 32 bits is long.MinValue.
        /// </summary>
        [Fact]
        public void DivisionOfTheSmallestRawValueByMinusOneWrapsInsteadOfThrowing()
        {
            // (raw 2^47 << 16) is long.MinValue; the raw divisor -1 must not raise an overflow.
            Assert.Equal(long.MinValue, (R(1L << 47) / R(-1)).value);
            Assert.Equal(long.MinValue, (R(long.MinValue) / -1).value);
            Assert.Equal(long.MinValue, (int.MinValue / R(-1)).value);
            Assert.Equal(0, (R(long.MinValue) % R(-1)).value);
            // the guard changes no other result
            Assert.Equal(-(5L << 16), (R(5) / R(-1)).value);
            Assert.Equal(0, (R(5) % R(-1)).value);
            Assert.Equal(-5, (R(5) / -1).value);
        }

        /// <summary>
        /// Division and remainder by zero throw for both Fixed and int divisors and do not
        /// saturate, so callers have to test the divisor first.
        /// </summary>
        [Fact]
        public void ZeroDivisorIsAnError()
        {
            Assert.Throws<DivideByZeroException>(() => Fixed.ONE / Fixed.ZERO);
            Assert.Throws<DivideByZeroException>(() => Fixed.ONE / 0);
            Assert.Throws<DivideByZeroException>(() => Fixed.ONE % Fixed.ZERO);
            Assert.Throws<DivideByZeroException>(() => Fixed.ONE % 0);
        }

        // ---- functions ----

        [Fact]
        public void AbsMinMax()
        {
            Assert.Equal(5, Fixed.Abs(R(-5)).value);
            Assert.Equal(5, Fixed.Abs(R(5)).value);
            Assert.Equal(long.MinValue, Fixed.Abs(R(long.MinValue)).value); // wraps
            Assert.Equal(Fixed.ONE, Fixed.Min(Fixed.ONE, Fixed.TWO));
            Assert.Equal(Fixed.TWO, Fixed.Max(Fixed.ONE, Fixed.TWO));
            Assert.Equal(-Fixed.TWO, Fixed.Min(-Fixed.TWO, -Fixed.ONE));
        }

        /// <summary>
        /// The upper bound is applied first and the lower one last, so the lower bound wins when
        /// the two are reversed: min(5, 1) = 1, then max(1, 3) = 3.
        /// </summary>
        [Theory]
        [InlineData(5, 3, 1, 3)]     // lower above upper: lower
        [InlineData(0, 1, 4, 1)]
        [InlineData(9, 1, 4, 4)]
        [InlineData(2, 1, 4, 2)]
        public void ClampTakesMaxOfLowerAndMinOfUpper(int value, int lower, int upper, int expected)
        {
            Assert.Equal(Fixed.Create(expected), Fixed.Clamp(value, lower, upper));
        }

        [Fact]
        public void InstanceClampStoresTheResult()
        {
            Fixed f = Fixed.Create(3, 2);
            // The instance method changes the variable it is called on and so needs an assignable
            // variable; the static Clamp above returns the result instead.
            f.Clamp(Fixed.ZERO, Fixed.ONE);
            Assert.Equal(Fixed.ONE, f);
        }

        [Theory]
        [InlineData(98304)]   // 1.5
        [InlineData(-32768)]  // -0.5
        [InlineData(32768)]
        public void ClampZeroToOneLeavesTheValueUnchanged(long raw)
        {
            Fixed f = R(raw);
            f.ClampZeroToOne();
            Assert.Equal(raw, f.value);
        }

        /// <summary>
        /// Both keep whole numbers as they are and treat negatives by direction, not by magnitude:
        /// raw -1, just below zero, floors to -1 and has a ceiling of 0.
        /// </summary>
        [Theory]
        [InlineData(-32768, -65536, 0)]        // -0.5
        [InlineData(32768, 0, 65536)]
        [InlineData(65536, 65536, 65536)]
        [InlineData(-65536, -65536, -65536)]
        [InlineData(-1, -65536, 0)]
        [InlineData(131073, 131072, 196608)]
        public void FloorAndCeiling(long raw, long floor, long ceiling)
        {
            Assert.Equal(floor, Fixed.Floor(R(raw)).value);
            Assert.Equal(ceiling, Fixed.Ceiling(R(raw)).value);
        }

        /// <summary>
        /// The magnitude decides, so results are symmetric about zero: -0.5 goes to -1 and -1.49998
        /// goes to -1. Adding a half and flooring would send -2.5 to -2 instead of -3.
        /// </summary>
        [Theory]
        [InlineData(163840, 196608)]      // 2.5 -> 3
        [InlineData(-163840, -196608)]    // -2.5 -> -3
        [InlineData(-16384, 0)]           // -0.25 -> 0
        [InlineData(16384, 0)]
        [InlineData(32767, 0)]
        [InlineData(32768, 65536)]
        [InlineData(-32768, -65536)]
        [InlineData(-32769, -65536)]
        [InlineData(-98303, -65536)]
        public void RoundHalvesGoAwayFromZero(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Round(R(raw)).value);
        }

        /// <summary>
        /// The quotient by the step is rounded and multiplied by the step again, so the result
        /// inherits the truncation of the step itself, as the last case shows.
        /// </summary>
        [Fact]
        public void MRoundDividesRoundsAndMultiplies()
        {
            Assert.Equal(Fixed.Create(15), Fixed.MRound(Fixed.Create(14), Fixed.Create(5)));   // 2.8 -> 3
            Assert.Equal(Fixed.Create(10), Fixed.MRound(Fixed.Create(12), Fixed.Create(5)));   // 2.4 -> 2
            Assert.Equal(Fixed.Create(-15), Fixed.MRound(Fixed.Create(-13), Fixed.Create(5))); // -2.6 -> -3
            // 1 / 0.1 is 10.0009..., rounded 10, times raw 6553 is raw 65530
            Assert.Equal(65530, Fixed.MRound(Fixed.ONE, Fixed.ONE_TENTH).value);
        }

        /// <summary>
        /// The running product starts at the value and only exponents from 2 upward multiply it, so
        /// 1.75 comes back unchanged for 0, 1 and -3. Callers must not count on 1 for an exponent
        /// of zero.
        /// </summary>
        [Fact]
        public void PowWithExponentOneOrLessIsTheValueItself()
        {
            Fixed f = Fixed.Create(7, 4);
            Assert.Equal(f, Fixed.Pow(f, 0));
            Assert.Equal(f, Fixed.Pow(f, 1));
            Assert.Equal(f, Fixed.Pow(f, -3));
        }

        /// <summary>
        /// Each intermediate product is floored before the next factor, so regrouping the
        /// multiplications, for example by squaring, could change the last raw units.
        /// </summary>
        [Theory]
        [InlineData(196608, 3, 27L * 65536)]
        [InlineData(32768, 3, 8192)]
        [InlineData(-65536, 4, 65536)]
        [InlineData(98305, 2, 147459)]   // (1.5 + raw 1)^2 floors
        public void PowMultipliesLeftToRight(long raw, int exp, long expected)
        {
            Assert.Equal(expected, Fixed.Pow(R(raw), exp).value);
        }

        /// <summary>
        /// EPSILON is 10 raw units and a difference of exactly 10 still counts as equal, in either
        /// direction.
        /// </summary>
        [Theory]
        [InlineData(10, true)]
        [InlineData(-10, true)]
        [InlineData(11, false)]
        [InlineData(-11, false)]
        [InlineData(0, true)]
        public void EpsilonEqualsIncludesBothBounds(long difference, bool equal)
        {
            Fixed a = Fixed.Create(3);
            Assert.Equal(equal, (a + R(difference)).EpsilonEquals(a));
            Assert.Equal(equal, a.EpsilonEquals(a + R(difference), Fixed.EPSILON));
        }

        [Fact]
        public void EpsilonEqualsWithOwnEpsilon()
        {
            Assert.True(Fixed.ONE.EpsilonEquals(Fixed.TWO, Fixed.ONE));
            Assert.False(Fixed.ONE.EpsilonEquals(Fixed.TWO + R(1), Fixed.ONE));
        }

        // ---- square root ----

        [Theory]
        [InlineData(2L * 65536, 92681)]
        [InlineData(32768, 46340)]        // 0.5
        [InlineData(4L * 65536, 131072)]
        [InlineData(100L * 65536, 655360)]
        [InlineData(150L * 65536 + 32768, 805319)] // 150.5 taken to 151
        [InlineData(0, 0)]
        [InlineData(-65536, 0)]
        [InlineData(-1, 0)]
        public void SqrtReferenceValues(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Sqrt(R(raw)).value);
        }

        /// <summary>
        /// The step grows with the size of the value: thousandths below 5, hundredths below 10,
        /// tenths below 100, whole numbers from there. The iteration count follows the quantised
        /// value, not the argument: 327679 is below 5 but becomes 5, so it gets 12 steps.
        /// </summary>
        [Theory]
        [InlineData(153721, 153747, 8)]                    // 2.3456 -> 2.346 (thousandths)
        [InlineData(327679, 327680, 12)]                   // just below 5: thousandths, q = 5
        [InlineData(7L * 65536 + 50900, 7L * 65536 + 51118, 12)] // 7.7767 -> 7.78 (hundredths)
        [InlineData(9L * 65536 + 65000, 654704, 16)]       // 9.9918 -> 9.99 (hundredths)
        [InlineData(12L * 65536 + 22282, 12L * 65536 + 19660, 16)] // 12.34 -> 12.3 (tenths)
        [InlineData(99L * 65536 + 65535, 100L * 65536, 16)] // 99.99998 -> 100.0
        [InlineData(250L * 65536 + 32767, 250L * 65536, 16)] // whole numbers from 100 up
        [InlineData(4L * 65536, 4L * 65536, 8)]
        [InlineData(4L * 65536 + 66, 4L * 65536 + 65, 12)]
        [InlineData(8L * 65536 + 655, 8L * 65536 + 655, 16)]
        public void SqrtQuantisesBeforeTakingTheRoot(long raw, long quantised, int iterations)
        {
            Assert.Equal(Fixed.Sqrt(R(quantised), iterations).value, Fixed.Sqrt(R(raw)).value);
        }

        [Fact]
        public void SqrtWithStepsIsNewtonFromTheMeanOfOneAndTheValue()
        {
            Assert.Equal(98304, Fixed.Sqrt(Fixed.TWO, 0).value);           // (2 + 1) / 2
            // One step averages the guess with the value over the guess: 131072 / 98304 is raw
            // 87381, and (98304 + 87381) >> 1 = 92842, already near the final 92681.
            Assert.Equal((98304 + (Fixed.TWO / R(98304)).value) >> 1, Fixed.Sqrt(Fixed.TWO, 1).value);
            Assert.Equal(0, Fixed.Sqrt(Fixed.MINUS_ONE, 8).value);
            Assert.Equal(0, Fixed.Sqrt(Fixed.ZERO, 8).value);
        }

        [Fact]
        public void SqrtIsFoundInTheMemoOnTheSecondCall()
        {
            Fixed q = Fixed.CreateRaw(153747);
            Fixed first = Fixed.Sqrt(R(153721));
            Assert.True(Fixed.SqrtCacheContains(q));
            // The count is compared only with itself, because other tests may already have stored
            // entries in the static memo.
            int count = Fixed.SqrtCacheCount;
            Fixed second = Fixed.Sqrt(R(153730)); // quantises to the same entry
            Assert.Equal(first, second);
            Assert.Equal(count, Fixed.SqrtCacheCount);
        }

        /// <summary>
        /// Running through 70000 different whole numbers is more than the memo holds, so it has to
        /// be emptied at least once along the way. The values start far above the direct table,
        /// whose last whole number is 131071; smaller ones would not reach the memo.
        /// </summary>
        [Fact]
        public void SqrtMemoIsEmptiedWhenFullAndResultsStayTheSame()
        {
            // Whole numbers from 100 up are their own quantisation, one new entry each.
            long start = 1000000;
            int maxSeen = 0;
            for (long i = 0; i < 70000; i++)
            {
                Fixed f = Fixed.Create(start + i);
                Fixed r = Fixed.Sqrt(f);
                // Every 1024th root is compared with the explicit 16-step calculation, which takes
                // no part in the memo lookup being tested.
                if ((i & 1023) == 0)
                {
                    Assert.Equal(Fixed.Sqrt(f, 16), r);
                }
                maxSeen = System.Math.Max(maxSeen, Fixed.SqrtCacheCount);
            }
            // The highest count must be exactly 65537: less would mean that the memo is emptied
            // early, more that it grows past its limit.
            Assert.Equal(65537, maxSeen);
            Assert.True(Fixed.SqrtCacheCount <= 65537);
            Assert.Equal(92681, Fixed.Sqrt(2).value);
        }

        /// <summary>The quantisation and root as they were before the direct table, step by step.</summary>
        private static Fixed QuantisedRoot(Fixed f)
        {
            // The bounds are tested in ascending order, so the first branch also takes every
            // negative value. For 7.7767 the second branch gives 778 / 100 = 7.78, which then gets
            // 12 steps.
            Fixed q = f < 5 ? Fixed.Round(f * 1000) / 1000
                : f < 10 ? Fixed.Round(f * 100) / 100
                : f < 100 ? Fixed.Round(f * 10) / 10
                : Fixed.Floor(f + Fixed.ONE_HALF);
            return Fixed.Sqrt(q, q <= 4 ? 8 : (q <= 8 ? 12 : 16));
        }

        /// <summary>
        /// The rows sit on both sides of each change of step, at the end of the direct table and
        /// where the arithmetic wraps. Raw -33 × 1000 is just past minus one half and rounds to -1,
        /// while -32 rounds to 0.
        /// </summary>
        [Theory]
        [InlineData(long.MinValue)]
        [InlineData(long.MinValue / 1000 - 1)]     // f * 1000 wraps to a positive value
        [InlineData(-65536)]
        [InlineData(-33)]                          // -0.0005: rounds away from zero, to a negative step
        [InlineData(-32)]
        [InlineData(0)]
        [InlineData(32)]
        [InlineData(33)]
        [InlineData(327679)]                       // last thousandth, q = 5 as the first hundredth
        [InlineData(327680)]
        [InlineData(655359)]
        [InlineData(655360)]
        [InlineData(6553599)]
        [InlineData(6553600)]
        [InlineData(131071L * 65536 + 32767)]      // last whole number of the direct table
        [InlineData(131071L * 65536 + 32768)]      // first past it, in the memo
        [InlineData(131072L * 65536)]
        [InlineData(long.MaxValue)]                // f + 1/2 wraps
        public void SqrtOfBoundaryValuesIsTheQuantisedRoot(long raw)
        {
            Fixed expected = QuantisedRoot(R(raw));
            Assert.Equal(expected, Fixed.Sqrt(R(raw)));
            Assert.Equal(expected, Fixed.Sqrt(R(raw))); // once more, from the table
        }

        [Fact]
        public void SqrtEqualsTheQuantisedRootOverTheWholeDirectTable()
        {
            // Every raw value below 100 (the three stepped ranges and the negatives near zero), and each whole number
            // up to past the table's end at both ends of the values that round to it; each twice, so that the second
            // reads what the first stored.
            Fixed last = Fixed.CreateRaw(-1);
            // Raw -1 cannot be a quantised value, since the smallest step other than zero is 65
            // raw units, so the first round is sure to compute a root.
            Fixed lastRoot = default;
            for (long raw = -70000; raw < 100L * 65536; raw++)
            {
                Fixed f = R(raw);
                Fixed root = Fixed.Sqrt(f);
                Fixed q = f < 5 ? Fixed.Round(f * 1000) / 1000 : f < 10 ? Fixed.Round(f * 100) / 100 : Fixed.Round(f * 10) / 10;
                // The reference root depends only on q and is recomputed only when q changes; that
                // keeps a loop over more than six million values affordable.
                if (q != last)
                {
                    (last, lastRoot) = (q, QuantisedRoot(f));
                }
                // The first call may fill the table and the second reads it, so both have to agree
                // with the reference.
                if (root != lastRoot || Fixed.Sqrt(f) != lastRoot)
                {
                    Assert.Fail($"raw {raw}: {root.value}, not {lastRoot.value}");
                }
            }
            for (long n = 100; n <= (1 << 17) + 2; n++)
            {
                // These are the lowest value, the whole number itself and the highest value that
                // round to n. For n = 100 the lowest is 99.5, which still falls in the range of
                // tenths.
                foreach (long raw in new[] { n * 65536 - 32768, n * 65536, n * 65536 + 32767 })
                {
                    Fixed expected = QuantisedRoot(R(raw));
                    if (Fixed.Sqrt(R(raw)) != expected || Fixed.Sqrt(R(raw)) != expected)
                    {
                        Assert.Fail($"raw {raw}: {Fixed.Sqrt(R(raw)).value}, not {expected.value}");
                    }
                }
            }
        }

        // ---- trigonometry ----

        [Theory]
        [InlineData(102943, 65536)]       // PI_HALF
        [InlineData(205887, 0)]           // PI
        [InlineData(131072, 59627)]       // 2
        [InlineData(0, 0)]
        [InlineData(-131072, 59623)]      // -2
        [InlineData(458752, -43095)]      // 7
        [InlineData(205897, 0)]           // PI + raw 10: within EPSILON of PI
        [InlineData(205877, 0)]           // PI - raw 10
        public void SinReferenceValues(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Sin(R(raw)).value);
        }

        [Fact]
        public void SinOfNegativeAngleAddsOnePiPerPass()
        {
            // Not the sine of the negative angle: -2 is raised to -2 + PI, whose sine is positive.
            Assert.Equal(Fixed.Sin(Fixed.Create(-2) + Fixed.PI), Fixed.Sin(Fixed.Create(-2)));
            Assert.True(Fixed.Sin(Fixed.Create(-2)) > 0);
            // One addition leaves -4 at about -0.86, still negative, so a second is needed and
            // gives about 2.28.
            Assert.Equal(Fixed.Sin(Fixed.Create(-4) + Fixed.PI + Fixed.PI), Fixed.Sin(Fixed.Create(-4)));
        }

        /// <summary>
        /// The reference loop adds PI until the angle is no longer negative, about 480,000 times
        /// for the last row. Exact multiples such as raw -411774 stop at zero.
        /// </summary>
        [Theory]
        [InlineData(-1)]
        [InlineData(-205887)]
        [InlineData(-205888)]
        [InlineData(-411774)]
        [InlineData(-1000L * 65536 - 12345)]
        [InlineData(-123456789L)]
        [InlineData(-98765432101L)]
        public void SinOfNegativeAngleMatchesRepeatedAdditionOfPi(long raw)
        {
            Fixed f = R(raw);
            while (f < 0)
            {
                f = f + Fixed.PI;
            }
            Assert.Equal(Fixed.Sin(f), Fixed.Sin(R(raw)));
        }

        /// <summary>
        /// Adding PI step by step would take some 4 × 10^13 rounds for this angle, so the reduction
        /// has to be computed directly. The bound leaves a tenth of slack because the sine is an
        /// approximation.
        /// </summary>
        [Fact]
        public void SinOfHugeNegativeAngleEnds()
        {
            Fixed s = Fixed.Sin(R(long.MinValue));
            Assert.True(Fixed.Abs(s) <= Fixed.ONE + Fixed.ONE_TENTH);
        }

        [Fact]
        public void SinBeyondPiTakesTheRemainderAndFlipsTheSign()
        {
            Fixed f = Fixed.PI + Fixed.ONE;
            Assert.Equal(-Fixed.Sin(Fixed.ONE).value, Fixed.Sin(f).value);
            // The sign changes once together with the remainder, however often PI fits: 7 contains
            // PI twice, leaves raw 46978 and still gives the negated sine.
            Assert.Equal(-Fixed.Sin(Fixed.Create(7) % Fixed.PI).value, Fixed.Sin(Fixed.Create(7)).value);
        }

        /// <summary>
        /// For PI the shifted angle is raw 308830, which lies beyond PI; the remainder is 102943,
        /// whose sine is 65536, and the change of sign gives -65536.
        /// </summary>
        [Theory]
        [InlineData(0, 65536)]
        [InlineData(102943, 0)]
        [InlineData(205887, -65536)]
        public void CosIsSinShiftedByHalfPi(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Cos(R(raw)).value);
            Assert.Equal(Fixed.Sin(R(raw) + Fixed.PI_HALF), Fixed.Cos(R(raw)));
        }

        /// <summary>
        /// A cosine of zero yields a tangent of zero where a division would throw, so callers
        /// cannot recognise a right angle by an exception or a large value.
        /// </summary>
        [Theory]
        [InlineData(51471, 65540)]        // 45 degrees
        [InlineData(-51471, -65528)]      // -45 degrees
        [InlineData(34314, 37814)]        // 30 degrees
        [InlineData(0, 0)]
        [InlineData(102943, 0)]           // PI_HALF: the cosine is zero
        [InlineData(-102943, 0)]
        public void TanReferenceValues(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Tan(R(raw)).value);
        }

        [Fact]
        public void TanOfANegativeAngleIsNotTheNegatedTangent()
        {
            // Both work on −f; for a positive angle −f passes through the sine's reduction by PI.
            Assert.Equal(65540, Fixed.Tan(Fixed.PI_QUART).value);
            Assert.Equal(-65528, Fixed.Tan(-Fixed.PI_QUART).value);
            Fixed x = Fixed.PI_QUART;
            // For a negative angle −f is positive and needs no PI added to it, so the plain
            // quotient of sine and cosine matches once its sign is turned.
            Assert.Equal(-(Fixed.Sin(x) / Fixed.Cos(x)).value, Fixed.Tan(-x).value);
        }

        [Fact]
        public void TanOfThirtyDegreesFromDegrees()
        {
            // Multiplying before dividing loses less: 30 × 205887 / 180 truncates to raw 34314,
            // the angle used for 30 degrees above.
            Assert.Equal(37814, Fixed.Tan((Fixed.Create(30) * Fixed.PI) / Fixed.Create(180)).value);
        }

        // Pinned values; each also lies close to the true function.
        [Theory]
        [InlineData(0, 4)]
        [InlineData(16384, 16561)]
        [InlineData(32768, 34320)]
        [InlineData(-32768, -34320)]
        [InlineData(49152, 55577)]
        [InlineData(65536, 102943)]
        public void AsinValues(long raw, long expected)
        {
            // Each function rounds on its own, so the pair need not add up to PI_HALF: for one
            // half, 34320 + 68624 is 102944, one raw unit more.
            Fixed r = Fixed.Asin(R(raw));
            Assert.Equal(expected, r.value);
            Assert.InRange(r.ToDouble(), System.Math.Asin(raw / 65536.0) - 0.001, System.Math.Asin(raw / 65536.0) + 0.001);
        }

        [Theory]
        [InlineData(0, 102939)]
        [InlineData(16384, 86383)]
        [InlineData(32768, 68624)]
        [InlineData(-32768, 137263)]
        [InlineData(49152, 47365)]
        [InlineData(65536, 0)]
        [InlineData(-65536, 205887)]
        public void AcosValues(long raw, long expected)
        {
            Fixed r = Fixed.Acos(R(raw));
            Assert.Equal(expected, r.value);
            Assert.InRange(r.ToDouble(), System.Math.Acos(raw / 65536.0) - 0.001, System.Math.Acos(raw / 65536.0) + 0.001);
        }

        /// <summary>
        /// Zero is left out on purpose of the symmetry: Asin(0) is raw 4, which cannot equal its
        /// own negation.
        /// </summary>
        [Theory]
        [InlineData(16384)]
        [InlineData(40000)]
        [InlineData(65536)]
        public void AcosOfNegativeIsPiMinusAcosAndAsinIsOdd(long raw)
        {
            Assert.Equal((Fixed.PI - Fixed.Acos(R(raw))).value, Fixed.Acos(R(-raw)).value);
            Assert.Equal(-Fixed.Asin(R(raw)).value, Fixed.Asin(R(-raw)).value);
        }

        /// <summary>
        /// Beyond one the value under the root is negative and Sqrt returns zero, so the root's
        /// term vanishes. The result then stays at the end value, PI_HALF or 0, and no exception
        /// reports the argument out of range.
        /// </summary>
        [Fact]
        public void ArcsineAndArccosineBeyondOneRunOnWithAZeroRoot()
        {
            Assert.Equal(Fixed.PI_HALF, Fixed.Asin(Fixed.TWO));
            Assert.Equal(-Fixed.PI_HALF, Fixed.Asin(-Fixed.TWO));
            Assert.Equal(Fixed.ZERO, Fixed.Acos(Fixed.TWO));
            Assert.Equal(Fixed.PI, Fixed.Acos(-Fixed.TWO));
        }

        /// <summary>
        /// Opposite arguments can differ by one raw unit, 30287 against -30288, because products
        /// floor and so round negative values away from zero.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(65536, 51471)]
        [InlineData(-65536, -51471)]
        [InlineData(32768, 30287)]
        [InlineData(-32768, -30288)]
        [InlineData(131072, 53490)]
        [InlineData(196608, -20013)]
        public void AtanValues(long raw, long expected)
        {
            Assert.Equal(expected, Fixed.Atan(R(raw)).value);
        }

        [Fact]
        public void AtanUsesOneFormulaForEveryArgument()
        {
            // No range reduction: far beyond 1 the polynomial turns back, atan(3) comes out negative.
            Assert.True(Fixed.Atan(Fixed.THREE) < 0);
            Fixed f = Fixed.Create(3);
            Fixed a = Fixed.Abs(f);
            // For 3 this is 154413 - 6 × (16036 + 3 × 4345) = 154413 - 174426 = -20013, the raw
            // value in the table above. At 1 the second term is zero and PI_QUART remains.
            Fixed expected = Fixed.PI_QUART * f - (f * (a - 1)) * (Fixed.CreateRaw(16036) + Fixed.CreateRaw(4345) * a);
            Assert.Equal(expected, Fixed.Atan(f));
        }
    }
}
