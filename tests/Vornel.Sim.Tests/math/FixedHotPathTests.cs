/*
 * Checks that a second pass over number, vector, matrix and generator operations allocates
 * nothing. Work runs once beforehand so that stored square roots are already in place when the
 * measured pass repeats the same inputs.
 */
namespace Vornel.Sim.Tests.Math
{
    public class FixedHotPathTests
    {
        private static long Work(FixedRandom rng, FixedM44 work)
        {
            long sum = 0;
            for (int n = 0; n < 500; n++)
            {
                Fixed a = Fixed.CreateRaw((n * 7919L) % (50L * 65536));
                Fixed angle = Fixed.CreateRaw(n * 811L - 200000);
                // The z of one half keeps the vector from having zero length, even at n = 0 where
                // x and y are both zero.
                FixedV3 v = FixedV3.Create(a, Fixed.Create(n % 13), Fixed.ONE_HALF);
                FixedV3 d = v;
                d.Normalize();
                d.ClampYAngle(Fixed.Create(30));
                work.Set(FixedV3.AXIS_X, d, FixedV3.AXIS_Z, FixedV3.ZERO);
                FixedV3 t = work.Transform(v);
                sum += Fixed.Sqrt(a).value + Fixed.Sin(angle).value + Fixed.Tan(angle).value
                    + Fixed.Acos(Fixed.CreateRaw(n * 100)).value + v.DistanceTo(t).value + rng.Next(10)
                    + (a / Fixed.THREE).value;
            }
            return sum;
        }

        [Fact]
        public void WarmNumberVectorAndMatrixOperationsAllocateNothing()
        {
            FixedRandom rng = new FixedRandom(1);
            FixedM44 work = FixedM44.Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);
            long first = Work(rng, work); // fills the square-root memo
            long second = 0;
            // Only the generator's state differs from the first pass, because Set overwrites the
            // matrix in each round.
            long allocated = SteadyAllocations.Of(() => second = Work(rng, work));
            Assert.Equal(0, allocated);
            Assert.NotEqual(0, first + second);
        }
    }
}
