/*
 * Drives the fixed-point numbers, vectors, matrix and generator through a reproducible stream of
 * inputs and compares one 64-bit checksum with a stored constant. Rand supplies the operands,
 * RunStream applies the operations and the Fold overloads mix each raw result into _hash. Both
 * _lcg and _hash carry over from step to step, so the order of draws and folds is part of the
 * expected value. A mismatch shows that some result changed, but not which one.
 */
namespace Vornel.Sim.Tests.Math
{
    /// <summary>
    /// A fixed stream of mixed number, vector, matrix and generator operations folded into one
    /// checksum. Any change of a result anywhere in the stream changes the checksum.
    /// </summary>
    public class FixedGoldenTests
    {
        private const ulong EXPECTED = 9689037220467852841UL;

        private ulong _lcg = 0x9E3779B97F4A7C15UL;
        private ulong _hash = 14695981039346656037UL;

        /// <summary>
        /// The shift keeps the top 31 bits of the state, so the result is never negative and the
        /// remainders taken by callers are not negative either.
        /// </summary>
        private long Rand()
        {
            _lcg = unchecked(_lcg * 6364136223846793005UL + 1442695040888963407UL);
            return (long)(_lcg >> 33);
        }

        /// <summary>
        /// The result runs from -halfRange up to halfRange - 1 in raw units: a halfRange of 65536
        /// covers -1 up to just below 1.
        /// </summary>
        private Fixed RandRaw(long halfRange)
        {
            return Fixed.CreateRaw(Rand() % (2 * halfRange) - halfRange);
        }

        /// <summary>
        /// Xor comes before the multiplication, so the checksum depends on the order of the values
        /// as well as on the values themselves.
        /// </summary>
        private void Fold(long raw)
        {
            _hash = unchecked((_hash ^ (ulong)raw) * 1099511628211UL);
        }

        private void Fold(Fixed f)
        {
            Fold(f.value);
        }

        private void Fold(FixedV3 v)
        {
            Fold(v.x);
            Fold(v.y);
            Fold(v.z);
        }

        private ulong RunStream(int count)
        {
            FixedRandom rng = new FixedRandom(12345);
            FixedM44 work = FixedM44.Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);
            for (int n = 0; n < count; n++)
            {
                Fixed a = RandRaw(1000L * 65536);
                Fixed b = RandRaw(100L * 65536);
                Fixed small = RandRaw(2L * 65536);
                Fixed angle = RandRaw(4L * 65536);
                Fixed unit = RandRaw(65536);
                int i = (int)(Rand() % 201) - 100;

                // numbers
                Fold(a + b);
                Fold(a - b);
                Fold(a * b);
                Fold(a * i);
                Fold(i - small);
                // A zero divisor throws, so these folds are skipped; the operands repeat on each
                // run, and so do the skips.
                if (b.value != 0)
                {
                    Fold(a / b);
                    Fold(a % b);
                    Fold(i / b);
                }
                if (i != 0)
                {
                    Fold(a / i);
                    Fold(a % i);
                }
                Fold(Fixed.Sqrt(Fixed.Abs(a)));
                Fold(Fixed.Sqrt(b));
                Fold(Fixed.Sqrt(small));
                Fold(Fixed.Sin(angle));
                Fold(Fixed.Cos(angle));
                Fold(Fixed.Tan(angle));
                Fold(Fixed.Asin(unit));
                Fold(Fixed.Acos(unit));
                Fold(Fixed.Atan(small));
                Fold(Fixed.Round(a));
                Fold(Fixed.Floor(b));
                Fold(Fixed.Ceiling(small));
                if (small.value != 0)
                {
                    Fold(Fixed.MRound(b, small));
                }
                Fold(Fixed.Pow(small, 3));
                Fixed clamped = a;
                // For a negative b both bounds equal its magnitude, so the result is that
                // magnitude; for a positive b the range is -b to b.
                clamped.Clamp(-b, Fixed.Abs(b));
                Fold(clamped);

                // vectors
                FixedV3 v = FixedV3.Create(a, b, small);
                FixedV3 w = FixedV3.Create(b, small, a);
                Fold(v + w);
                Fold(v - w);
                Fold(v * small);
                Fold(FixedV3.Dot(v, w));
                Fold(FixedV3.Cross(v, w));
                Fold(v.Length());
                Fold(v.DistanceTo(w));
                Fold(FixedV3.Divide(v, small));
                Fold(FixedV3.Min(v, w));
                FixedV3 nv = v;
                nv.Normalize();
                Fold(nv);
                FixedV3 nw = w;
                nw.NormalizeWithLength(Fixed.Abs(b) + Fixed.ONE);
                Fold(nw);
                FixedV3 aim = FixedV3.Create(small, b, unit);
                aim.ClampYAngle(Fixed.Create(i < 0 ? -i : i));
                Fold(aim);

                // basis around the normalised vector, as a shot's spread does
                FixedV3 p = FixedV3.Cross(nv, FixedV3.AXIS_Y);
                p.Normalize();
                FixedV3 q = FixedV3.Cross(p, nv);
                // The offset transformed below has a zero y, so the result stays in the plane of p
                // and q, across the direction nv.
                work.Set(p, nv, q, FixedV3.ZERO);
                Fold(work.Transform(FixedV3.Create(Fixed.Cos(angle) * small, Fixed.ZERO, Fixed.Sin(angle) * small)));

                // the generator
                Fold(rng.RandomFloat());
                // The int binds to the long overload, so it is folded as 0 to 6 and not shifted
                // into a Fixed.
                Fold(rng.Next(7));
            }
            return _hash;
        }

        [Fact]
        public void MixedStreamChecksumIsUnchanged()
        {
            Assert.Equal(EXPECTED, RunStream(3000));
        }
    }
}
