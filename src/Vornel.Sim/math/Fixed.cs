using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim
{
    /// <summary>
    /// 48.16 fixed-point number: the only number type of the simulation. Every operation is integer
    /// arithmetic on the raw value, wraps on overflow and rounds exactly as written, so server and
    /// clients agree to the last bit.
    /// </summary>
    public struct Fixed
    {
        public const int SHIFT = 16;
        public const int SHIFT2 = 32;
        public const long DECIMAL_MASK = 65535;

        /// <summary>Raw value; the number is value / 65536.</summary>
        public long value;

        // Raw values, so that every use is a constant in the compiled code (precompiled code reads a static field
        // through a helper). The derived ones carry the truncation of the operators that build them (Create(1, 10),
        // PI / 2, 3 * PI_HALF, PI * PI ...), as the constants test pins them.
        public static Fixed ZERO => CreateRaw(0);
        public static Fixed EPSILON => CreateRaw(10);
        public static Fixed ONE => CreateRaw(65536);
        public static Fixed TWO => CreateRaw(131072);
        public static Fixed THREE => CreateRaw(196608);
        public static Fixed FOUR => CreateRaw(262144);
        public static Fixed FIVE => CreateRaw(327680);
        public static Fixed ONE_TENTH => CreateRaw(6553);
        public static Fixed ONE_TWENTIETH => CreateRaw(3276);
        public static Fixed ONE_FIFTIETH => CreateRaw(1310);
        public static Fixed ONE_HUNDREDTH => CreateRaw(655);
        public static Fixed ONE_THOUSANDTH => CreateRaw(65);
        public static Fixed MINUS_ONE => CreateRaw(-65536);
        public static Fixed ONE_HALF => CreateRaw(32768);
        public static Fixed ONE_THIRD => CreateRaw(21845);
        public static Fixed TWO_THIRD => CreateRaw(43690);
        public static Fixed ONE_QUARTER => CreateRaw(16384);
        public static Fixed PI => CreateRaw(205887);
        public static Fixed TWO_PI => CreateRaw(411774);
        public static Fixed PI_HALF => CreateRaw(102943);
        public static Fixed PI_QUART => CreateRaw(51471);
        public static Fixed PI_EIGTH => CreateRaw(25735);
        public static Fixed THREE_PI_HALF => CreateRaw(308829);
        public static Fixed PI_SQUARED => CreateRaw(646811);

        private static readonly Fixed _Sin_a0 = CreateRaw(83443);
        private static readonly Fixed _Sin_a1 = CreateRaw(-26560);
        private static readonly Fixed _Sin_a2 = CreateRaw(14745);
        private static readonly Fixed _Asin_a0 = CreateRaw(102939);
        private static readonly Fixed _Asin_a1 = CreateRaw(-13901);
        private static readonly Fixed _Asin_a2 = CreateRaw(4866);
        private static readonly Fixed _Asin_a3 = CreateRaw(-1227);
        private static readonly Fixed _Acos_a0 = CreateRaw(-1227);
        private static readonly Fixed _Acos_a1 = CreateRaw(4866);
        private static readonly Fixed _Acos_a2 = CreateRaw(13901);
        private static readonly Fixed _Acos_a3 = CreateRaw(102939);
        private static readonly Fixed _Atan_a0 = CreateRaw(16036);
        private static readonly Fixed _Atan_a1 = CreateRaw(4345);

        private const int SQRT_CACHE_LIMIT = 65536;

        // Memo of the quantised square roots the direct table (SqrtRoots) does not cover, one per thread (its values
        // are the same on every thread). Sized for its limit at once, so that filling it never grows it in the middle
        // of a battle (clearing keeps the room).
        [System.ThreadStatic] private static SqrtTable? _sqrtCache;

        internal static SqrtTable SqrtMemo => _sqrtCache ??= new SqrtTable();

        /// <summary>
        /// The memo's table: open addressing on the raw quantised value, twice as many slots as the memo's limit so
        /// that a look-up rarely probes more than one slot, and emptied whole when the limit is passed. A slot is a
        /// key and its root side by side (the root plus one, so that zero marks an empty slot): a look-up reads one
        /// place of a table far larger than the caches, where separate arrays of keys, roots and marks cost three.
        /// </summary>
        internal sealed class SqrtTable
        {
            private const int BITS = 17;
            private const int MASK = (1 << BITS) - 1;
            private readonly long[] _slots = new long[2 << BITS];

            public int Count { get; private set; }

            private static int Home(long key) => (int)((ulong)unchecked(key * -7046029254386353131L) >> (64 - BITS));

            /// <summary>The slot holding key, or the empty slot where it goes.</summary>
            private int Find(long key)
            {
                long[] slots = _slots;
                int i = Home(key);
                while (slots[2 * i + 1] != 0 && slots[2 * i] != key)
                {
                    i = (i + 1) & MASK;
                }
                return i;
            }

            public bool TryGetValue(Fixed q, out Fixed root)
            {
                long held = _slots[2 * Find(q.value) + 1];
                root = CreateRaw(held - 1);
                return held != 0;
            }

            public bool ContainsKey(Fixed q) => _slots[2 * Find(q.value) + 1] != 0;

            /// <summary>Adds a root (never negative) that is not held yet, after emptying the table when it holds more
            /// than the limit.</summary>
            public void Add(Fixed q, Fixed root)
            {
                if (Count > SQRT_CACHE_LIMIT)
                {
                    System.Array.Clear(_slots);
                    Count = 0;
                }
                int i = Find(q.value);
                _slots[2 * i] = q.value;
                _slots[2 * i + 1] = root.value + 1;
                Count++;
            }
        }

        /// <summary>Equality of raw values, for the square-root memo.</summary>
        public sealed class FixedComparer : IEqualityComparer<Fixed>
        {
            public bool Equals(Fixed f1, Fixed f2)
            {
                return f1.value == f2.value;
            }

            public int GetHashCode(Fixed f)
            {
                return f.GetHashCode();
            }
        }

        // ---- construction and conversion ----

        public static Fixed CreateRaw(long x)
        {
            Fixed f;
            f.value = x;
            return f;
        }

        public static Fixed Create(int x)
        {
            return CreateRaw((long)x << SHIFT);
        }

        public static Fixed Create(long x)
        {
            return CreateRaw(unchecked(x << SHIFT));
        }

        public static Fixed Create(int numerator, int denominator)
        {
            return CreateRaw(((long)numerator << SHIFT) / denominator);
        }

        /// <summary>integer + dec/exp for a positive integer part, integer − dec/exp otherwise
        /// (so an integer part of 0 gives a negative number).</summary>
        public static Fixed Create(int integer, int dec, int exp)
        {
            Fixed f = Create(dec, exp);
            long whole = (long)integer << SHIFT;
            return CreateRaw(integer >= 1 ? whole + f.value : whole - f.value);
        }

        public static implicit operator Fixed(int x)
        {
            return Create(x);
        }

        public static implicit operator Fixed(long x)
        {
            return Create(x);
        }

        public static explicit operator int(Fixed f)
        {
            return f.ToInt();
        }

        public static explicit operator float(Fixed f)
        {
            return (float)f.ToDouble();
        }

        public readonly int ToInt()
        {
            return unchecked((int)(value >> SHIFT));
        }

        public readonly long ToLong()
        {
            return value >> SHIFT;
        }

        public readonly double ToDouble()
        {
            return (double)value / (double)ONE.value;
        }

        public override readonly string ToString()
        {
            return ToDouble().ToString("0.00000000000", CultureInfo.InvariantCulture);
        }

        public override readonly bool Equals(object? obj)
        {
            return obj is Fixed other && other.value == value;
        }

        public override readonly int GetHashCode()
        {
            return unchecked((int)value ^ (int)(value >> 32));
        }

        // ---- raw division helpers: long.MinValue / -1 wraps instead of throwing ----

        private static long Div(long a, long b)
        {
            return b == -1 ? unchecked(-a) : a / b;
        }

        private static long Rem(long a, long b)
        {
            return b == -1 ? 0 : a % b;
        }

        // ---- operators ----

        public static Fixed operator +(Fixed l, Fixed r) => CreateRaw(unchecked(l.value + r.value));
        public static Fixed operator +(Fixed l, int r) => CreateRaw(unchecked(l.value + ((long)r << SHIFT)));
        public static Fixed operator +(int l, Fixed r) => CreateRaw(unchecked(((long)l << SHIFT) + r.value));

        public static Fixed operator -(Fixed l, Fixed r) => CreateRaw(unchecked(l.value - r.value));
        public static Fixed operator -(Fixed l, int r) => CreateRaw(unchecked(l.value - ((long)r << SHIFT)));
        public static Fixed operator -(int l, Fixed r) => CreateRaw(unchecked(((long)l << SHIFT) - r.value));

        public static Fixed operator -(Fixed l) => CreateRaw(unchecked(-l.value));

        public static Fixed operator *(Fixed l, Fixed r) => CreateRaw(unchecked(l.value * r.value) >> SHIFT);
        public static Fixed operator *(Fixed l, int r) => CreateRaw(unchecked(l.value * r));
        public static Fixed operator *(int l, Fixed r) => CreateRaw(unchecked(l * r.value));

        public static Fixed operator /(Fixed l, Fixed r) => CreateRaw(Div(unchecked(l.value << SHIFT), r.value));
        public static Fixed operator /(Fixed l, int r) => CreateRaw(Div(l.value, r));
        public static Fixed operator /(int l, Fixed r) => CreateRaw(Div((long)l << SHIFT2, r.value));

        public static Fixed operator %(Fixed l, Fixed r) => CreateRaw(Rem(l.value, r.value));
        public static Fixed operator %(Fixed l, int r) => CreateRaw(l.value % ((long)r << SHIFT));
        public static Fixed operator %(int l, Fixed r) => CreateRaw(Rem((long)l << SHIFT, r.value));

        public static Fixed operator <<(Fixed l, int n) => CreateRaw(l.value << (n & 63));
        public static Fixed operator >>(Fixed l, int n) => CreateRaw(l.value >> (n & 63));

        public static bool operator ==(Fixed l, Fixed r) => l.value == r.value;
        public static bool operator !=(Fixed l, Fixed r) => l.value != r.value;
        public static bool operator <(Fixed l, Fixed r) => l.value < r.value;
        public static bool operator <=(Fixed l, Fixed r) => l.value <= r.value;
        public static bool operator >(Fixed l, Fixed r) => l.value > r.value;
        public static bool operator >=(Fixed l, Fixed r) => l.value >= r.value;

        public static bool operator ==(Fixed l, int r) => l.value == ((long)r << SHIFT);
        public static bool operator !=(Fixed l, int r) => l.value != ((long)r << SHIFT);
        public static bool operator <(Fixed l, int r) => l.value < ((long)r << SHIFT);
        public static bool operator <=(Fixed l, int r) => l.value <= ((long)r << SHIFT);
        public static bool operator >(Fixed l, int r) => l.value > ((long)r << SHIFT);
        public static bool operator >=(Fixed l, int r) => l.value >= ((long)r << SHIFT);

        public static bool operator ==(int l, Fixed r) => ((long)l << SHIFT) == r.value;
        public static bool operator !=(int l, Fixed r) => ((long)l << SHIFT) != r.value;
        public static bool operator <(int l, Fixed r) => ((long)l << SHIFT) < r.value;
        public static bool operator <=(int l, Fixed r) => ((long)l << SHIFT) <= r.value;
        public static bool operator >(int l, Fixed r) => ((long)l << SHIFT) > r.value;
        public static bool operator >=(int l, Fixed r) => ((long)l << SHIFT) >= r.value;

        // ---- functions ----

        public static Fixed Abs(Fixed f)
        {
            return f.value < 0 ? CreateRaw(unchecked(-f.value)) : f;
        }

        public static Fixed Min(Fixed f1, Fixed f2)
        {
            return f1 < f2 ? f1 : f2;
        }

        public static Fixed Max(Fixed f1, Fixed f2)
        {
            return f1 > f2 ? f1 : f2;
        }

        public static Fixed Clamp(Fixed value, Fixed lower, Fixed upper)
        {
            return Max(lower, Min(upper, value));
        }

        public void Clamp(Fixed lower, Fixed upper)
        {
            this = Clamp(this, lower, upper);
        }

        /// <summary>Evaluates the clamp and keeps the value as it was: damage factors outside [0, 1]
        /// pass through unchanged, and the server computes the same.</summary>
        public readonly void ClampZeroToOne()
        {
            _ = Clamp(this, ZERO, ONE);
        }

        public static Fixed Floor(Fixed f)
        {
            return CreateRaw(f.value & ~DECIMAL_MASK);
        }

        public static Fixed Ceiling(Fixed f)
        {
            return (f.value & DECIMAL_MASK) != 0 ? Floor(f) + ONE : f;
        }

        /// <summary>Halves go away from zero.</summary>
        public static Fixed Round(Fixed f)
        {
            return f.value < 0 ? Ceiling(f - ONE_HALF) : Floor(f + ONE_HALF);
        }

        public static Fixed MRound(Fixed value, Fixed roundTo)
        {
            return Round(value / roundTo) * roundTo;
        }

        /// <summary>f multiplied by itself exp − 1 times; an exponent of 1 or less gives f.</summary>
        public static Fixed Pow(Fixed f, int exp)
        {
            Fixed result = f;
            for (int i = 1; i < exp; i++)
            {
                result = result * f;
            }
            return result;
        }

        public readonly bool EpsilonEquals(Fixed other, Fixed epsilon)
        {
            Fixed d = this - other;
            return -epsilon <= d && d <= epsilon;
        }

        public readonly bool EpsilonEquals(Fixed other)
        {
            return EpsilonEquals(other, EPSILON);
        }

        // ---- square root ----

        /// <summary>Newton's method with a fixed number of steps.</summary>
        public static Fixed Sqrt(Fixed f, int iterations)
        {
            if (f <= 0)
            {
                return ZERO;
            }
            Fixed x = CreateRaw(unchecked(f.value + ONE.value) >> 1);
            for (int i = 0; i < iterations; i++)
            {
                if (x.value == 0)
                {
                    // Only reachable when the raw arithmetic has wrapped; the division would fail.
                    return ZERO;
                }
                x = CreateRaw(unchecked(x.value + (f / x).value) >> 1);
            }
            return x >= 0 ? x : ZERO;
        }

        /// <summary>Square root of f quantised (thousandths below 5, hundredths below 10, tenths below
        /// 100, whole numbers above) and memoised.</summary>
        // Compiled when first called rather than ahead of time: precompiled code reaches a thread's own fields
        // through a slow helper, and this runs thousands of times a tick.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public static Fixed Sqrt(Fixed f)
        {
            int slot = SqrtSlot(f, out Fixed q);
            if (slot >= 0)
            {
                int[] roots = SqrtRoots.Slots;
                int held = roots[slot];
                if (held != 0)
                {
                    return CreateRaw(held - 1);
                }
                Fixed root = QuantisedSqrt(q);
                roots[slot] = (int)root.value + 1;
                return root;
            }

            SqrtTable memo = _sqrtCache ?? SqrtMemo;
            if (memo.TryGetValue(q, out Fixed cached))
            {
                return cached;
            }
            Fixed r = QuantisedSqrt(q);
            memo.Add(q, r);
            return r;
        }

        /// <summary>f quantised, and its slot in the direct table of roots (−1 outside it).</summary>
        // Each range's quantisation is its own rounded step count k (q is k steps), so the range and k name q alone
        // and neighbouring values get neighbouring slots.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private static int SqrtSlot(Fixed f, out Fixed q)
        {
            long k;
            int first, low, high;
            if (f < 5)
            {
                Fixed steps = Round(f * 1000);
                q = steps / 1000;
                k = steps.value >> SHIFT;
                (first, low, high) = (SqrtRoots.THOUSANDTHS, 0, 5000);
            }
            else if (f < 10)
            {
                Fixed steps = Round(f * 100);
                q = steps / 100;
                k = steps.value >> SHIFT;
                (first, low, high) = (SqrtRoots.HUNDREDTHS, 500, 1000);
            }
            else if (f < 100)
            {
                Fixed steps = Round(f * 10);
                q = steps / 10;
                k = steps.value >> SHIFT;
                (first, low, high) = (SqrtRoots.TENTHS, 100, 1000);
            }
            else
            {
                q = Floor(f + ONE_HALF);
                k = q.value >> SHIFT;
                (first, low, high) = (SqrtRoots.WHOLE, 100, SqrtRoots.WHOLE_LIMIT - 1);
            }
            return (ulong)(k - low) <= (ulong)(high - low) ? first + (int)(k - low) : -1;
        }

        private static Fixed QuantisedSqrt(Fixed q) => Sqrt(q, q <= 4 ? 8 : (q <= 8 ? 12 : 16));

        /// <summary>
        /// The roots of the quantised values battles ask for (every step of the three ranges below 100, whole
        /// numbers up to WHOLE_LIMIT), by range and step, filled as they are first asked; what falls outside goes to
        /// the hashed memo. A slot holds the root plus one, zero until taken. One table for every thread: a slot is
        /// an int written whole and only ever with the same value, so a thread sees either nothing or the root.
        /// </summary>
        internal static class SqrtRoots
        {
            public const int WHOLE_LIMIT = 1 << 17;
            public const int THOUSANDTHS = 0;
            public const int HUNDREDTHS = THOUSANDTHS + 5001;
            public const int TENTHS = HUNDREDTHS + 501;
            public const int WHOLE = TENTHS + 901;

            public static readonly int[] Slots = new int[WHOLE + WHOLE_LIMIT - 100];
        }

        /// <summary>Roots held by this thread's memo of what the direct table does not cover.</summary>
        internal static int SqrtCacheCount => SqrtMemo.Count;

        /// <summary>Whether the root of f's quantisation is held, in the direct table or the memo.</summary>
        internal static bool SqrtCacheContains(Fixed f)
        {
            int slot = SqrtSlot(f, out Fixed q);
            return slot >= 0 ? SqrtRoots.Slots[slot] != 0 : SqrtMemo.ContainsKey(q);
        }

        // ---- trigonometry (radians) ----

        /// <summary>Parabola with a correction term on [0, PI]. A negative angle is brought up by whole
        /// multiples of PI (not 2·PI), so its sign is that of the sine of the raised angle.</summary>
        public static Fixed Sin(Fixed f)
        {
            if (f.value < 0)
            {
                // Same as adding PI until the angle is no longer negative, without the loop.
                ulong n = unchecked((ulong)(-f.value));
                ulong p = (ulong)PI.value;
                ulong k = (n + p - 1) / p;
                f = CreateRaw(unchecked(f.value + (long)(k * p)));
            }
            if (f.EpsilonEquals(PI))
            {
                return ZERO;
            }
            bool negate = false;
            if (f > PI)
            {
                f = f % PI;
                negate = true;
            }
            Fixed y = _Sin_a0 * f + (_Sin_a1 * f) * Abs(f);
            Fixed s = _Sin_a2 * (y * Abs(y) - y) + y;
            return negate ? -s : s;
        }

        public static Fixed Cos(Fixed f)
        {
            return Sin(f + PI_HALF);
        }

        public static Fixed Tan(Fixed f)
        {
            Fixed x = -f;
            Fixed c = Cos(x);
            if (c.EpsilonEquals(ZERO))
            {
                return ZERO;
            }
            Fixed t = Sin(x) / c;
            return f < 0 ? -t : t;
        }

        public static Fixed Asin(Fixed f)
        {
            Fixed x = Abs(f);
            Fixed s = Sqrt(ONE - x);
            Fixed p = _Asin_a0 + _Asin_a1 * x;
            p = p + _Asin_a2 * Pow(x, 2);
            p = p + _Asin_a3 * Pow(x, 3);
            Fixed r = PI_HALF - s * p;
            return f < 0 ? -r : r;
        }

        public static Fixed Acos(Fixed f)
        {
            Fixed x = Abs(f);
            Fixed r = _Acos_a0 * x;
            r = r + _Acos_a1;
            r = r * x;
            r = r - _Acos_a2;
            r = r * x;
            r = r + _Acos_a3;
            r = r * Sqrt(ONE - x);
            int n = f < 0 ? 1 : 0;
            r = r - (2 * n) * r;
            return n * PI + r;
        }

        public static Fixed Atan(Fixed f)
        {
            Fixed a = Abs(f);
            return PI_QUART * f - (f * (a - 1)) * (_Atan_a0 + _Atan_a1 * a);
        }
    }
}
