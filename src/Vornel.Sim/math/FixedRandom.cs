namespace Vornel.Sim
{
    /// <summary>
    /// The match's only source of chance: the Park–Miller generator s' = 16807·s mod (2^31 − 1),
    /// carried in the integer part of a <see cref="Fixed"/>. Every draw is exactly one step, so the
    /// number and order of draws are part of the battle's result.
    /// </summary>
    public class FixedRandom
    {
        private const int MODULUS = 2147483647;
        private const int MULTIPLIER = 16807;

        private Fixed _seed;

        /// <summary>Only the low 32 bits of the seed count; zero, negative seeds and multiples of the
        /// modulus start at 1.</summary>
        public FixedRandom(long seed)
        {
            int s = unchecked((int)seed);
            s = s % MODULUS;
            if (s < 1)
            {
                s = 1;
            }
            _seed = Fixed.Create(s);
        }

        /// <summary>Advances one step and returns the new state, an integral value in [1, 2147483646].</summary>
        public Fixed Next()
        {
            _seed = (_seed * MULTIPLIER) % MODULUS;
            return _seed;
        }

        /// <summary>An int in [0, maximum) for maximum ≥ 1.</summary>
        public int Next(int maximum)
        {
            return Fixed.Floor(RandomFloat() * maximum).ToInt();
        }

        public Fixed RandomInteger()
        {
            return Next();
        }

        /// <summary>An integral value in [min, max) for max &gt; min (max comes first). An empty range
        /// still takes its step and gives min.</summary>
        public Fixed RandomInteger(int max, int min)
        {
            Fixed s = Next();
            int range = unchecked(max - min);
            if (range == 0)
            {
                return Fixed.Create(min);
            }
            return (s % range) + min;
        }

        /// <summary>A value in [0, 1): raw 0 to 65535.</summary>
        public Fixed RandomFloat()
        {
            return (Next() - 1) / (MODULUS - 1);
        }

        /// <summary>True when the new state is odd.</summary>
        public bool CoinFlip()
        {
            return RandomInteger(2, 0) == 1;
        }
    }
}
