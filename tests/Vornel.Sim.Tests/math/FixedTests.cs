using Vornel.Sim;

namespace Vornel.Sim.Tests.Math
{
    public class FixedTests
    {
        private static Fixed R(long raw) => Fixed.CreateRaw(raw);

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
        };

        [Theory]
        [MemberData(nameof(Constants))]
        public void ConstantsCarryTheTruncationOfTheirOperators(string name, long actual, long expected)
        {
            Assert.True(expected == actual, $"{name}: expected raw {expected}, got {actual}");
        }

        [Theory]
        [InlineData(2, 92681)]
        [InlineData(4, 131072)]
        [InlineData(100, 655360)]
        public void SqrtOfIntegers(int f, long raw)
        {
            Assert.Equal(raw, Fixed.Sqrt(f).value);
        }

        [Fact]
        public void Trig()
        {
            Assert.Equal(65536, Fixed.Sin(Fixed.PI_HALF).value);
            Assert.Equal(59623, Fixed.Sin(-2).value);
            Assert.Equal(-43095, Fixed.Sin(7).value);
            Assert.Equal(59627, Fixed.Sin(2).value);
            Assert.Equal(-65536, Fixed.Cos(Fixed.PI).value);
            Assert.Equal(65540, Fixed.Tan(R(51471)).value);
            Assert.Equal(-65528, Fixed.Tan(R(-51471)).value);
        }
    }
}
