/*
 * Pins the pseudo-random generator and what is built on it: integer ranges, coin flips, list
 * shuffling and weighted distributions. The generator multiplies its state by 16807 modulo 2^31 -
 * 1, and every helper derives its answer from that state. Many tests run a twin generator with the
 * same seed and compare the following Next values, which shows how many draws a call consumed.
 * That count matters as much as the result, since an extra draw shifts all later ones.
 */
namespace Vornel.Sim.Tests.Math
{
    public class FixedRandomTests
    {
        private const long MODULUS = 2147483647;

        // A seed whose first step gives the largest state, 2^31 − 2.
        private const long SEED_BEFORE_LARGEST = 739806647;

        /// <summary>
        /// Next returns the new state as a whole Fixed, so dropping the 16 fraction bits gives the
        /// state back.
        /// </summary>
        private static long State(Fixed f) => f.value >> 16;

        [Fact]
        public void SequenceFromSeed12345()
        {
            FixedRandom rng = new FixedRandom(12345);
            // The first state is 12345 × 16807 = 207482415, which is still below the modulus.
            Assert.Equal(207482415L << 16, rng.Next().value);
            Assert.Equal(1790989824L << 16, rng.Next().value);
            Assert.Equal(2035175616L << 16, rng.Next().value);
        }

        [Fact]
        public void RandomFloatSequenceFromSeed12345()
        {
            FixedRandom rng = new FixedRandom(12345);
            // The state is scaled to a fraction of the modulus and truncated: 207482415 /
            // 2147483647 × 65536 is about 6331.9, stored as 6331.
            Assert.Equal(6331, rng.RandomFloat().value);
            Assert.Equal(54656, rng.RandomFloat().value);
            Assert.Equal(62108, rng.RandomFloat().value);
        }

        /// <summary>
        /// The low 32 bits are read as a signed int and reduced by the modulus, and a result of
        /// zero or less is replaced by 1. Zero must not become the state, because multiplying it
        /// would give zero forever.
        /// </summary>
        [Theory]
        [InlineData(0L, 1L)]
        [InlineData(-5L, 1L)]
        [InlineData(2147483647L, 1L)]           // a multiple of the modulus
        [InlineData(2147483648L, 1L)]           // low 32 bits read as −2^31
        [InlineData(4294967296L + 7, 7L)]       // the upper half is ignored
        [InlineData(12345L, 12345L)]
        [InlineData(2147483646L, 2147483646L)]
        public void SeedingKeepsTheLow32BitsModuloTheModulus(long seed, long start)
        {
            FixedRandom rng = new FixedRandom(seed);
            Assert.Equal(start * 16807 % MODULUS, State(rng.Next()));
        }

        [Fact]
        public void ZeroSeedGives16807First()
        {
            Assert.Equal(16807L << 16, new FixedRandom(0).Next().value);
        }

        [Fact]
        public void StatesStayIntegralAndInRange()
        {
            FixedRandom rng = new FixedRandom(987654321);
            for (int i = 0; i < 10000; i++)
            {
                Fixed s = rng.Next();
                Assert.Equal(0, s.value & Fixed.DECIMAL_MASK);
                Assert.InRange(State(s), 1, MODULUS - 1);
            }
        }

        [Fact]
        public void RandomFloatNeverReachesOne()
        {
            FixedRandom rng = new FixedRandom(SEED_BEFORE_LARGEST);
            // The largest state scales to just under 65536 and is truncated to 65535, so a scaled
            // draw such as Next(6) cannot reach its maximum.
            Assert.Equal(65535, rng.RandomFloat().value);
            Assert.Equal(MODULUS - 1, State(new FixedRandom(SEED_BEFORE_LARGEST).Next()));
        }

        [Fact]
        public void NextWithMaximumFloorsTheScaledFloat()
        {
            FixedRandom rng = new FixedRandom(12345);
            // The first two floats, raw 6331 and 54656, times 6 are about 0.58 and 5.004, which
            // floor to 0 and 5.
            int[] expected = { 0, 5, 5, 0, 0, 0, 4, 3, 5, 4 };
            foreach (int e in expected)
            {
                Assert.Equal(e, rng.Next(6));
            }
        }

        /// <summary>
        /// The answer is known beforehand, yet one draw is taken; a shortcut that skipped it would
        /// shift every later result of the generator.
        /// </summary>
        [Fact]
        public void NextOfOneIsZeroButStillAdvances()
        {
            FixedRandom a = new FixedRandom(42);
            FixedRandom b = new FixedRandom(42);
            Assert.Equal(0, a.Next(1));
            b.Next();
            Assert.Equal(b.Next(), a.Next());
        }

        [Fact]
        public void NextOfZeroIsZeroAndAdvances()
        {
            FixedRandom a = new FixedRandom(42);
            FixedRandom b = new FixedRandom(42);
            Assert.Equal(0, a.Next(0));
            b.Next();
            Assert.Equal(b.Next(), a.Next());
        }

        [Fact]
        public void CoinFlipIsTrueExactlyWhenTheNewStateIsOdd()
        {
            FixedRandom a = new FixedRandom(12345);
            FixedRandom b = new FixedRandom(12345);
            bool[] expected = { true, false, false, false, true, true, false, false, false, true };
            // The first state, 207482415, is odd and gives true; the second, 1790989824, is even
            // and gives false.
            foreach (bool e in expected)
            {
                Assert.Equal(e, a.CoinFlip());
                Assert.Equal(e, (State(b.Next()) & 1) == 1);
            }
        }

        /// <summary>
        /// The maximum is exclusive and the minimum inclusive, so (5, -3) yields -3 to 4. The
        /// offset is the remainder of the state by the width: 207482415 leaves 7 on division by 8,
        /// and -3 + 7 = 4.
        /// </summary>
        [Fact]
        public void RandomIntegerTakesMaxFirst()
        {
            FixedRandom rng = new FixedRandom(12345);
            int[] expected = { 4, -3, -3, -3, 0, 4, 1, -1, 1, 4 };
            foreach (int e in expected)
            {
                Assert.Equal(Fixed.Create(e), rng.RandomInteger(5, -3));
            }
        }

        [Fact]
        public void RandomIntegerBetweenOneAndThree()
        {
            FixedRandom rng = new FixedRandom(777);
            bool sawOne = false;
            bool sawTwo = false;
            for (int i = 0; i < 200; i++)
            {
                Fixed r = rng.RandomInteger(3, 1);
                Assert.True(r == 1 || r == 2);
                // Both possible values must turn up, so a range that collapsed to a single value
                // would fail even though each draw passes the check above.
                sawOne |= r == 1;
                sawTwo |= r == 2;
            }
            Assert.True(sawOne && sawTwo);
        }

        [Fact]
        public void RandomIntegerWithAnEmptyRangeGivesMinAndStillTakesItsStep()
        {
            FixedRandom a = new FixedRandom(42);
            FixedRandom b = new FixedRandom(42);
            // A width of zero returns the minimum without dividing by it.
            Assert.Equal(Fixed.Create(5), a.RandomInteger(5, 5));
            b.Next();
            Assert.Equal(b.Next(), a.Next());
        }

        [Fact]
        public void RandomIntegerWithoutArgumentsIsNext()
        {
            FixedRandom a = new FixedRandom(99);
            FixedRandom b = new FixedRandom(99);
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(b.Next(), a.RandomInteger());
            }
        }

        [Fact]
        public void SameSeedSameDraws()
        {
            FixedRandom a = new FixedRandom(2024);
            FixedRandom b = new FixedRandom(2024);
            for (int i = 0; i < 1000; i++)
            {
                Assert.Equal(a.RandomFloat(), b.RandomFloat());
            }
        }

        // ---- shuffle ----

        [Fact]
        public void ShuffleFromSeed12345()
        {
            List<int> list = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
            List<int> result = FixedUtils.Shuffle(list, new FixedRandom(12345));
            // The list is shuffled in place and the same instance is returned, so the caller's
            // list changes even when the return value is ignored.
            Assert.Same(list, result);
            // The first draw, Next(10), is 0, so the first and last elements change places and 0
            // ends up last.
            Assert.Equal(new[] { 4, 2, 1, 3, 5, 6, 9, 8, 7, 0 }, list);
        }

        /// <summary>
        /// The shuffle works from the end: Next(3) picks the partner of index 2, then Next(2) the
        /// partner of index 1. Index 0 needs no draw, so n elements take n - 1 draws.
        /// </summary>
        [Fact]
        public void ShufflingThreeElementsDrawsNextOfThreeThenNextOfTwo()
        {
            FixedRandom twin = new FixedRandom(31337);
            int k3 = twin.Next(3);
            int k2 = twin.Next(2);
            List<string> expected = new List<string> { "a", "b", "c" };
            (expected[k3], expected[2]) = (expected[2], expected[k3]);
            (expected[k2], expected[1]) = (expected[1], expected[k2]);

            FixedRandom rng = new FixedRandom(31337);
            List<string> list = new List<string> { "a", "b", "c" };
            FixedUtils.Shuffle(list, rng);
            Assert.Equal(expected, list);
            Assert.Equal(twin.Next(), rng.Next()); // exactly two draws
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void ShufflingZeroOrOneElementTakesNoDraw(int count)
        {
            List<int> list = new List<int>();
            for (int i = 0; i < count; i++)
            {
                list.Add(i);
            }
            FixedRandom rng = new FixedRandom(5);
            FixedUtils.Shuffle(list, rng);
            // An untouched generator with the same seed gives the same next value, which proves
            // that nothing was drawn.
            Assert.Equal(new FixedRandom(5).Next(), rng.Next());
        }

        // ---- weighted distributions ----

        [Fact]
        public void RollWithoutElementsIsMinusOneAndDrawsNothing()
        {
            // Without elements there is no id to return, so -1 marks the empty case and a caller
            // has to test for it.
            FixedRandom rng = new FixedRandom(5);
            FixedDistribution d = new FixedDistribution(Fixed.ONE, rng);
            Assert.Equal(-1, d.Roll());
            Assert.Equal(new FixedRandom(5).Next(), rng.Next());
        }

        /// <summary>
        /// Weights 1 and 4 give probabilities 0.2 and 0.8. The first float is about 0.097, within
        /// the first share, so it picks element 0; the second, about 0.83, picks element 1.
        /// </summary>
        [Fact]
        public void BinaryDistributionFollowsTheRunningSumOfProbabilities()
        {
            FixedDistributionBinary d = new FixedDistributionBinary(Fixed.ONE, new FixedRandom(12345), Fixed.ONE, Fixed.FOUR);
            int[] expected = { 0, 1, 1, 0, 0, 0, 1, 1, 1, 1, 1, 0 };
            foreach (int e in expected)
            {
                Assert.Equal(e, d.Roll());
            }
            Assert.Equal(Fixed.Create(12) + FixedDistribution.PAD, d.PaddedRolls);
        }

        [Fact]
        public void FlipIsTrueWhenElementZeroIsRolled()
        {
            FixedDistributionBinary d = new FixedDistributionBinary(Fixed.ONE, new FixedRandom(12345), Fixed.ONE, Fixed.FOUR);
            Assert.True(d.Flip());
            Assert.False(d.Flip());
        }

        [Fact]
        public void ResetComputesProbabilitiesAndPads()
        {
            FixedDistribution d = new FixedDistribution(Fixed.ZERO, new FixedRandom(1));
            d.AddElement(7, Fixed.ONE);
            d.AddElement(8, Fixed.THREE);
            // Probabilities are each weight over the total, here 1 / 4 and 3 / 4. Other tests roll
            // straight after AddElement, so an explicit Reset is not a condition for Roll.
            d.Reset();
            Assert.Contains("id=7 weight=1.00000000000 rolls=0.00000000000 prob=0.25000000000", d.toString());
            Assert.Contains("id=8 weight=3.00000000000 rolls=0.00000000000 prob=0.75000000000", d.toString());
            // The text has one summary line followed by one indented line for each element; the
            // checks depend on its exact spelling and eleven decimals.
            Assert.StartsWith("numElems=2 noise=0.00000000000 totRolls=0.00000000000 totWeight=4.00000000000\n  id=7", d.toString());
        }

        [Fact]
        public void PaddedRollsAddThePad()
        {
            FixedDistributionElement e = new FixedDistributionElement();
            e.rolls = Fixed.TWO;
            e.pad = Fixed.Create(7);
            Assert.Equal(Fixed.Create(9), e.PaddedRolls);
            FixedDistribution d = new FixedDistribution(Fixed.ZERO, new FixedRandom(1));
            // With no rolls made, the distribution's padded count is its pad alone, 10.
            Assert.Equal(Fixed.Create(10), d.PaddedRolls);
        }

        [Fact]
        public void SelectCountsTheRollAndReturnsTheId()
        {
            FixedDistribution d = new FixedDistribution(Fixed.ZERO, new FixedRandom(12345));
            d.AddElement(0, Fixed.ONE);
            d.AddElement(1, Fixed.TWO);
            Assert.Equal(0, d.Roll()); // the first float, raw 6331, is below a third
            Assert.Contains("totRolls=1.00000000000", d.toString());
            Assert.Contains("id=0 weight=1.00000000000 rolls=1.00000000000", d.toString());
            // The element was not added to the distribution, yet Select raises both its own count
            // and the distribution's total. Select trusts its argument and does not look it up.
            FixedDistributionElement e = CreateElement(5);
            Assert.Equal(5, d.Select(e));
            Assert.Equal(Fixed.ONE, e.rolls);
            Assert.Contains("totRolls=2.00000000000", d.toString());
        }

        [Fact]
        public void RollFallsToElementZeroWhenRoundingLeavesTheSumShort()
        {
            // Three equal thirds sum to raw 65535, which the largest float does not exceed.
            FixedDistribution d = new FixedDistribution(Fixed.ZERO, new FixedRandom(SEED_BEFORE_LARGEST));
            d.AddElement(10, Fixed.ONE);
            d.AddElement(11, Fixed.ONE);
            d.AddElement(12, Fixed.ONE);
            // The running sum is tested strictly against the float, so 65535 against 65535 finds
            // no match and the roll falls back to the first element, not the last.
            Assert.Equal(10, d.Roll());
        }

        /// <summary>
        /// A total weight of zero would make weight over total a division by zero; the rolls
        /// instead end at element 0, both times.
        /// </summary>
        [Fact]
        public void WeightsSummingToZeroRollElementZeroInsteadOfFailing()
        {
            FixedDistributionBinary d = new FixedDistributionBinary(Fixed.ONE, new FixedRandom(3), Fixed.ZERO, Fixed.ZERO);
            Assert.Equal(0, d.Roll());
            Assert.Equal(0, d.Roll());
        }

        /// <summary>
        /// A null generator is replaced by one seeded with 1, so such a distribution is repeatable
        /// and two of them roll the same sequence.
        /// </summary>
        [Fact]
        public void MissingGeneratorIsSeededWithOne()
        {
            FixedDistribution a = new FixedDistribution(Fixed.ONE, null);
            FixedDistribution b = new FixedDistribution(Fixed.ONE, new FixedRandom(1));
            for (int id = 0; id < 4; id++)
            {
                a.AddElement(id, Fixed.Create(id + 1));
                b.AddElement(id, Fixed.Create(id + 1));
            }
            for (int i = 0; i < 50; i++)
            {
                Assert.Equal(b.Roll(), a.Roll());
            }
        }

        [Fact]
        public void EachRollTakesExactlyOneDraw()
        {
            FixedRandom rng = new FixedRandom(4242);
            FixedRandom twin = new FixedRandom(4242);
            FixedDistribution d = new FixedDistribution(Fixed.ONE, rng);
            d.AddElement(0, Fixed.ONE);
            d.AddElement(1, Fixed.ONE);
            d.AddElement(2, Fixed.ONE);
            // Each roll matches one Next on the twin, whichever element is picked, so the
            // generator's position depends only on the number of rolls.
            for (int i = 0; i < 20; i++)
            {
                d.Roll();
                twin.Next();
            }
            Assert.Equal(twin.Next(), rng.Next());
        }

        private static FixedDistributionElement CreateElement(int id)
        {
            FixedDistributionElement e = new FixedDistributionElement();
            e.id = id;
            return e;
        }
    }
}
