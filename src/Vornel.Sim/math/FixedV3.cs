using System.Globalization;

namespace Vornel.Sim
{
    /// <summary>
    /// Three-component fixed-point vector: x along the battlefield, y up, z across. Every step is a
    /// <see cref="Fixed"/> operator, componentwise in the order x, y, z.
    /// </summary>
    public struct FixedV3
    {
        public enum VectorComponent
        {
            X = 0,
            Y = 1,
            Z = 2,
        }

        public Fixed x;
        public Fixed y;
        public Fixed z;

        // Built where used, so that they are constants in the compiled code.
        public static FixedV3 ORIGIN => Create(Fixed.ZERO, Fixed.ZERO, Fixed.ZERO);
        public static FixedV3 ZERO => Create(Fixed.ZERO, Fixed.ZERO, Fixed.ZERO);
        public static FixedV3 ONE => Create(Fixed.ONE, Fixed.ONE, Fixed.ONE);
        public static FixedV3 AXIS_X => Create(Fixed.ONE, Fixed.ZERO, Fixed.ZERO);
        public static FixedV3 AXIS_Y => Create(Fixed.ZERO, Fixed.ONE, Fixed.ZERO);
        public static FixedV3 AXIS_Z => Create(Fixed.ZERO, Fixed.ZERO, Fixed.ONE);
        public static readonly VectorComponent[] COMPONENTS = { VectorComponent.X, VectorComponent.Y, VectorComponent.Z };

        private static readonly Fixed _180 = Fixed.Create(180);

        public static FixedV3 Create(Fixed x, Fixed y, Fixed z)
        {
            FixedV3 v;
            v.x = x;
            v.y = y;
            v.z = z;
            return v;
        }

        // ---- access and comparison ----

        /// <summary>Any index other than Y or Z reads x.</summary>
        public readonly Fixed GetComponent(VectorComponent index)
        {
            switch (index)
            {
                case VectorComponent.Y:
                    return y;
                case VectorComponent.Z:
                    return z;
                default:
                    return x;
            }
        }

        /// <summary>An index other than X, Y or Z changes nothing.</summary>
        public void SetComponent(VectorComponent index, Fixed value)
        {
            switch (index)
            {
                case VectorComponent.X:
                    x = value;
                    break;
                case VectorComponent.Y:
                    y = value;
                    break;
                case VectorComponent.Z:
                    z = value;
                    break;
            }
        }

        public readonly bool isZero => this == ZERO;

        public static bool operator ==(FixedV3 l, FixedV3 r)
        {
            return l.x.value == r.x.value && l.y.value == r.y.value && l.z.value == r.z.value;
        }

        public static bool operator !=(FixedV3 l, FixedV3 r)
        {
            return !(l == r);
        }

        /// <summary>False for null; an argument of another type fails as a cast to FixedV3 would.</summary>
        public override readonly bool Equals(object? obj)
        {
            if (obj == null)
            {
                return false;
            }
            return this == (FixedV3)obj;
        }

        public readonly bool EpsilonEquals(FixedV3 other, Fixed epsilon)
        {
            Fixed d = x - other.x;
            if (d < -epsilon || d > epsilon)
            {
                return false;
            }
            d = y - other.y;
            if (d < -epsilon || d > epsilon)
            {
                return false;
            }
            d = z - other.z;
            return !(d < -epsilon || d > epsilon);
        }

        public readonly bool EpsilonEquals(FixedV3 other)
        {
            return EpsilonEquals(other, Fixed.EPSILON);
        }

        /// <summary>Every vector hashes alike; vectors are compared, not used as keys.</summary>
        public override readonly int GetHashCode()
        {
            return 0;
        }

        public override readonly string ToString()
        {
            return string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", x.ToString(), y.ToString(), z.ToString());
        }

        // ---- arithmetic ----

        public static FixedV3 operator +(FixedV3 l, FixedV3 r) => Create(l.x + r.x, l.y + r.y, l.z + r.z);
        public static FixedV3 operator -(FixedV3 l, FixedV3 r) => Create(l.x - r.x, l.y - r.y, l.z - r.z);
        public static FixedV3 operator *(FixedV3 l, FixedV3 r) => Create(l.x * r.x, l.y * r.y, l.z * r.z);
        public static FixedV3 operator *(FixedV3 l, Fixed s) => Create(l.x * s, l.y * s, l.z * s);
        public static FixedV3 operator /(FixedV3 l, FixedV3 r) => Create(l.x / r.x, l.y / r.y, l.z / r.z);
        public static FixedV3 operator /(FixedV3 l, Fixed s) => Create(l.x / s, l.y / s, l.z / s);

        public static FixedV3 Add(FixedV3 l, FixedV3 r)
        {
            return l + r;
        }

        public static FixedV3 Subtract(FixedV3 l, FixedV3 r)
        {
            return l - r;
        }

        /// <summary>a / d, or ZERO when d is zero.</summary>
        public static FixedV3 Divide(FixedV3 a, Fixed d)
        {
            if (d.value == 0)
            {
                return ZERO;
            }
            return Create(a.x / d, a.y / d, a.z / d);
        }

        public static FixedV3 Min(FixedV3 l, FixedV3 r)
        {
            return Create(Fixed.Min(l.x, r.x), Fixed.Min(l.y, r.y), Fixed.Min(l.z, r.z));
        }

        public static FixedV3 Max(FixedV3 l, FixedV3 r)
        {
            return Create(Fixed.Max(l.x, r.x), Fixed.Max(l.y, r.y), Fixed.Max(l.z, r.z));
        }

        public void Translate(FixedV3 t)
        {
            x = x + t.x;
            y = y + t.y;
            z = z + t.z;
        }

        public void Invert()
        {
            x = -x;
            y = -y;
            z = -z;
        }

        // ---- lengths, products, normalisation ----

        public readonly Fixed LengthSquared()
        {
            return (x * x + y * y) + z * z;
        }

        public readonly Fixed Length()
        {
            if (isZero)
            {
                return Fixed.ZERO;
            }
            return Fixed.Sqrt(LengthSquared());
        }

        public readonly Fixed SquareDistanceTo(FixedV3 other)
        {
            return (this - other).LengthSquared();
        }

        public readonly Fixed DistanceTo(FixedV3 other)
        {
            return Fixed.Sqrt(SquareDistanceTo(other));
        }

        public static Fixed Dot(FixedV3 a, FixedV3 b)
        {
            return (a.x * b.x + a.y * b.y) + a.z * b.z;
        }

        public static FixedV3 Cross(FixedV3 a, FixedV3 b)
        {
            return Create(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
        }

        /// <summary>Divides each component by length and limits it to [−1, 1]; a zero length leaves
        /// the vector unchanged.</summary>
        public void NormalizeWithLength(Fixed length)
        {
            if (length.value == 0)
            {
                return;
            }
            x = Fixed.Min(Fixed.ONE, Fixed.Max(Fixed.MINUS_ONE, x / length));
            y = Fixed.Min(Fixed.ONE, Fixed.Max(Fixed.MINUS_ONE, y / length));
            z = Fixed.Min(Fixed.ONE, Fixed.Max(Fixed.MINUS_ONE, z / length));
        }

        public void Normalize()
        {
            NormalizeWithLength(Length());
        }

        /// <summary>
        /// Limits the slope of the vector to the tangent of angle (degrees). A slope beyond the limit
        /// becomes the limit slope pointing upward, whatever the sign of y: aiming relies on this, and
        /// the server computes the same. The vector is not normalised again.
        /// </summary>
        public void ClampYAngle(Fixed angle)
        {
            Fixed t = Fixed.Tan((angle * Fixed.PI) / _180);
            Fixed h = Fixed.Sqrt(x * x + z * z);
            if (h <= 0)
            {
                return;
            }
            if (Fixed.Abs(y / h) <= t)
            {
                return;
            }
            y = t * h;
        }
    }
}
