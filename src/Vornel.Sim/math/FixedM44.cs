/*
 * Builds, combines, applies and inverts affine transforms held as 4×4 fixed-point arrays. Set,
 * Scale and Translate write into the array a matrix already has, while the vector form of Create,
 * GetRotation and Multiply allocate a new one. Transform applies a matrix to a point. Determinant
 * and Inverse both start from the 2×2 minors that Minors computes, and Inverse returns the shared
 * IDENTITY when the determinant is zero. Before writing to a matrix, make sure that no other
 * holder relies on its array.
 */
namespace Vornel.Sim
{
    /// <summary>
    /// 4×4 fixed-point matrix for affine transforms of column vectors. The entries live in a shared
    /// array: a copy of a matrix, and every matrix initialised from IDENTITY, writes the same entries.
    /// </summary>
    public struct FixedM44
    {
        /// <summary>
        /// Null in a default FixedM44, whose methods then throw; obtain matrices through Create or
        /// the other factories.
        /// </summary>
        public Fixed[,] m;

        /// <summary>
        /// The readonly modifier protects only the reference to the array, not its entries. For an
        /// identity that will be modified, call Create with the axis vectors instead.
        /// </summary>
        public static readonly FixedM44 IDENTITY = Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);

        public static FixedM44 Create(FixedV3 ax, FixedV3 ay, FixedV3 az, FixedV3 tw)
        {
            FixedM44 result = Create(new Fixed[4, 4]);
            result.Set(ax, ay, az, tw);
            return result;
        }

        /// <summary>Uses the given array itself.</summary>
        public static FixedM44 Create(Fixed[,] m)
        {
            FixedM44 result;
            result.m = m;
            return result;
        }

        /// <summary>The four vectors become columns 0 to 3 of rows 0 to 2; row 3 is (0, 0, 0, 1).</summary>
        public readonly void Set(FixedV3 ax, FixedV3 ay, FixedV3 az, FixedV3 tw)
        {
            // All sixteen entries are overwritten, so nothing of the previous content survives.
            // The method can be readonly because it changes the array and not the field m.
            Fixed[,] a = m;
            a[0, 0] = ax.x; a[0, 1] = ay.x; a[0, 2] = az.x; a[0, 3] = tw.x;
            a[1, 0] = ax.y; a[1, 1] = ay.y; a[1, 2] = az.y; a[1, 3] = tw.y;
            a[2, 0] = ax.z; a[2, 1] = ay.z; a[2, 2] = az.z; a[2, 3] = tw.z;
            a[3, 0] = Fixed.ZERO; a[3, 1] = Fixed.ZERO; a[3, 2] = Fixed.ZERO; a[3, 3] = Fixed.ONE;
        }

        /// <summary>
        /// Multiplies only the three diagonal entries. This equals the product with a scale matrix
        /// on the right only while the upper 3×3 part is diagonal; after a rotation the
        /// off-diagonal entries stay unscaled. The translation is kept: scale 2 on a matrix with x
        /// translation 5 maps x = 3 to 11.
        /// </summary>
        public readonly void Scale(FixedV3 v)
        {
            Fixed[,] a = m;
            a[0, 0] = a[0, 0] * v.x;
            a[1, 1] = a[1, 1] * v.y;
            a[2, 2] = a[2, 2] * v.z;
        }

        /// <summary>
        /// Adds to the translation column, so the shift acts after the rest of the transform and is
        /// not itself rotated or scaled.
        /// </summary>
        public readonly void Translate(FixedV3 v)
        {
            Fixed[,] a = m;
            a[0, 3] = a[0, 3] + v.x;
            a[1, 3] = a[1, 3] + v.y;
            a[2, 3] = a[2, 3] + v.z;
        }

        /// <summary>Rotation about one axis in a new array; any other axis value gives the identity.</summary>
        public static FixedM44 GetRotation(FixedV3.VectorComponent axis, Fixed radians)
        {
            Fixed c = Fixed.Cos(radians);
            Fixed s = Fixed.Sin(radians);
            // A new identity rather than IDENTITY, because the switch writes into its array.
            FixedM44 result = Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);
            Fixed[,] a = result.m;
            switch (axis)
            {
                // Positive angles turn Y towards Z here, Z towards X in the Y case and X towards Y
                // in the Z case. For Z and a quarter turn, c is about 0 and s about 1, so (1, 0,
                // 0) becomes about (0, 1, 0).
                case FixedV3.VectorComponent.X:
                    a[1, 1] = c; a[1, 2] = -s; a[2, 1] = s; a[2, 2] = c;
                    break;
                case FixedV3.VectorComponent.Y:
                    a[0, 0] = c; a[0, 2] = s; a[2, 0] = -s; a[2, 2] = c;
                    break;
                case FixedV3.VectorComponent.Z:
                    a[0, 0] = c; a[0, 1] = -s; a[1, 0] = s; a[1, 1] = c;
                    break;
            }
            return result;
        }

        /// <summary>Rows 0 to 2 applied to v with the translation column; row 3 is not used.</summary>
        public readonly FixedV3 Transform(FixedV3 v)
        {
            // The translation is always added, so v is treated as a point; a direction needs a
            // matrix whose column 3 is zero.
            Fixed[,] a = m;
            return FixedV3.Create(
                ((a[0, 0] * v.x + a[0, 1] * v.y) + a[0, 2] * v.z) + a[0, 3],
                ((a[1, 0] * v.x + a[1, 1] * v.y) + a[1, 2] * v.z) + a[1, 3],
                ((a[2, 0] * v.x + a[2, 1] * v.y) + a[2, 2] * v.z) + a[2, 3]);
        }

        /// <summary>
        /// The product applies b first and then a, so swapping the arguments generally changes the
        /// result. Row 3 takes part in full, unlike in Transform.
        /// </summary>
        public static FixedM44 Multiply(FixedM44 a, FixedM44 b)
        {
            Fixed[,] l = a.m;
            Fixed[,] r = b.m;
            // A separate array keeps the inputs intact while they are read, also when a and b
            // share one.
            Fixed[,] p = new Fixed[4, 4];
            for (int i = 0; i < 4; i++)
            {
                for (int j = 0; j < 4; j++)
                {
                    p[i, j] = ((l[i, 0] * r[0, j] + l[i, 1] * r[1, j]) + l[i, 2] * r[2, j]) + l[i, 3] * r[3, j];
                }
            }
            return Create(p);
        }

        // The twelve 2×2 minors of rows 0–1 (s) and rows 2–3 (c), in the order s0..s5, then c5..c0.
        private readonly void Minors(out Fixed s0, out Fixed s1, out Fixed s2, out Fixed s3, out Fixed s4, out Fixed s5,
            out Fixed c0, out Fixed c1, out Fixed c2, out Fixed c3, out Fixed c4, out Fixed c5)
        {
            // The digit names the column pair, alike for s and c: 0 is columns 0 and 1, 1 is 0 and
            // 2, 2 is 0 and 3, 3 is 1 and 2, 4 is 1 and 3, 5 is 2 and 3.
            Fixed[,] a = m;
            s0 = a[0, 0] * a[1, 1] - a[1, 0] * a[0, 1];
            s1 = a[0, 0] * a[1, 2] - a[1, 0] * a[0, 2];
            s2 = a[0, 0] * a[1, 3] - a[1, 0] * a[0, 3];
            s3 = a[0, 1] * a[1, 2] - a[1, 1] * a[0, 2];
            s4 = a[0, 1] * a[1, 3] - a[1, 1] * a[0, 3];
            s5 = a[0, 2] * a[1, 3] - a[1, 2] * a[0, 3];
            c5 = a[2, 2] * a[3, 3] - a[3, 2] * a[2, 3];
            c4 = a[2, 1] * a[3, 3] - a[3, 1] * a[2, 3];
            c3 = a[2, 1] * a[3, 2] - a[3, 1] * a[2, 2];
            c2 = a[2, 0] * a[3, 3] - a[3, 0] * a[2, 3];
            c1 = a[2, 0] * a[3, 2] - a[3, 0] * a[2, 2];
            c0 = a[2, 0] * a[3, 1] - a[3, 0] * a[2, 1];
        }

        /// <summary>
        /// Laplace expansion along rows 0 and 1: each s is paired with the c of the two remaining
        /// columns, so the digits add up to 5. The signs belong to the pairs and must move with
        /// them.
        /// </summary>
        private static Fixed DeterminantOf(Fixed s0, Fixed s1, Fixed s2, Fixed s3, Fixed s4, Fixed s5,
            Fixed c0, Fixed c1, Fixed c2, Fixed c3, Fixed c4, Fixed c5)
        {
            return ((((s0 * c5 - s1 * c4) + s2 * c3) + s3 * c2) - s4 * c1) + s5 * c0;
        }

        /// <summary>
        /// Recomputed from the entries on each read. For diagonal entries 2, 3, 4, 1, s0 is 6 and
        /// c5 is 4, the other products vanish and the result is 24.
        /// </summary>
        public readonly Fixed Determinant
        {
            get
            {
                Minors(out Fixed s0, out Fixed s1, out Fixed s2, out Fixed s3, out Fixed s4, out Fixed s5,
                    out Fixed c0, out Fixed c1, out Fixed c2, out Fixed c3, out Fixed c4, out Fixed c5);
                return DeterminantOf(s0, s1, s2, s3, s4, s5, c0, c1, c2, c3, c4, c5);
            }
        }

        /// <summary>The adjugate scaled by 1 / determinant; IDENTITY itself for a singular matrix.</summary>
        public readonly FixedM44 Inverse
        {
            get
            {
                Minors(out Fixed s0, out Fixed s1, out Fixed s2, out Fixed s3, out Fixed s4, out Fixed s5,
                    out Fixed c0, out Fixed c1, out Fixed c2, out Fixed c3, out Fixed c4, out Fixed c5);
                Fixed det = DeterminantOf(s0, s1, s2, s3, s4, s5, c0, c1, c2, c3, c4, c5);
                // Also catches determinants too small for the fixed-point format: a uniform scale
                // of 0.01 has 0.000001, below the smallest step of 1/65536. The caller gets the
                // shared array, so writing to the result would change IDENTITY itself.
                if (det.value == 0)
                {
                    return IDENTITY;
                }
                // Divides once and multiplies sixteen times, so the rounding of this quotient
                // carries into each entry.
                Fixed invdet = Fixed.ONE / det;
                Fixed[,] a = m;
                Fixed[,] b = new Fixed[4, 4];
                // Columns 0 and 1 of the result combine entries of rows 1 and 0 with the c minors;
                // columns 2 and 3 combine rows 3 and 2 with the s minors. The signs alternate like
                // a chessboard.
                b[0, 0] = (a[1, 1] * c5 - a[1, 2] * c4 + a[1, 3] * c3) * invdet;
                b[0, 1] = (-a[0, 1] * c5 + a[0, 2] * c4 - a[0, 3] * c3) * invdet;
                b[0, 2] = (a[3, 1] * s5 - a[3, 2] * s4 + a[3, 3] * s3) * invdet;
                b[0, 3] = (-a[2, 1] * s5 + a[2, 2] * s4 - a[2, 3] * s3) * invdet;

                b[1, 0] = (-a[1, 0] * c5 + a[1, 2] * c2 - a[1, 3] * c1) * invdet;
                b[1, 1] = (a[0, 0] * c5 - a[0, 2] * c2 + a[0, 3] * c1) * invdet;
                b[1, 2] = (-a[3, 0] * s5 + a[3, 2] * s2 - a[3, 3] * s1) * invdet;
                b[1, 3] = (a[2, 0] * s5 - a[2, 2] * s2 + a[2, 3] * s1) * invdet;

                b[2, 0] = (a[1, 0] * c4 - a[1, 1] * c2 + a[1, 3] * c0) * invdet;
                b[2, 1] = (-a[0, 0] * c4 + a[0, 1] * c2 - a[0, 3] * c0) * invdet;
                b[2, 2] = (a[3, 0] * s4 - a[3, 1] * s2 + a[3, 3] * s0) * invdet;
                b[2, 3] = (-a[2, 0] * s4 + a[2, 1] * s2 - a[2, 3] * s0) * invdet;

                // For an affine matrix the first three entries of this row come out as 0 and the
                // last as det × invdet, which rounding can leave slightly off 1.
                b[3, 0] = (-a[1, 0] * c3 + a[1, 1] * c1 - a[1, 2] * c0) * invdet;
                b[3, 1] = (a[0, 0] * c3 - a[0, 1] * c1 + a[0, 2] * c0) * invdet;
                b[3, 2] = (-a[3, 0] * s3 + a[3, 1] * s1 - a[3, 2] * s0) * invdet;
                b[3, 3] = (a[2, 0] * s3 - a[2, 1] * s1 + a[2, 2] * s0) * invdet;
                return Create(b);
            }
        }
    }
}
