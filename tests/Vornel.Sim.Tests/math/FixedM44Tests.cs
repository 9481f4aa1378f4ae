/*
 * Pins how a 4x4 fixed-point matrix stores its basis and translation, transforms vectors,
 * multiplies, rotates and inverts. Raw turns the entries into plain longs so that whole matrices
 * can be compared exactly, where 65536 stands for one. Tests that change a matrix start from
 * FreshIdentity or Create, because assignment shares the entry array and a write through IDENTITY
 * would reach the other tests.
 */
namespace Vornel.Sim.Tests.Math
{
    // IDENTITY shares its entries with every matrix copied from it: no test here writes through it.
    public class FixedM44Tests
    {
        private static Fixed R(long raw) => Fixed.CreateRaw(raw);

        /// <summary>
        /// Int arguments convert implicitly to Fixed, so V(1, 2, 3) holds whole numbers; raw values
        /// have to go through R.
        /// </summary>
        private static FixedV3 V(Fixed x, Fixed y, Fixed z) => FixedV3.Create(x, y, z);

        /// <summary>
        /// Builds a new entry array on each call, which makes the result fit for Translate, Scale
        /// and Set.
        /// </summary>
        private static FixedM44 FreshIdentity() =>
            FixedM44.Create(FixedV3.AXIS_X, FixedV3.AXIS_Y, FixedV3.AXIS_Z, FixedV3.ZERO);

        private static long[,] Raw(FixedM44 a)
        {
            long[,] r = new long[4, 4];
            for (int i = 0; i < 4; i++)
            {
                for (int j = 0; j < 4; j++)
                {
                    r[i, j] = a.m[i, j].value;
                }
            }
            return r;
        }

        private static readonly long[,] IdentityRaw =
        {
            { 65536, 0, 0, 0 },
            { 0, 65536, 0, 0 },
            { 0, 0, 65536, 0 },
            { 0, 0, 0, 65536 },
        };

        [Fact]
        public void IdentityTransformReturnsTheVector()
        {
            // Checks the shared entries first, so a write made through IDENTITY by an earlier test
            // would show up here.
            Assert.Equal(IdentityRaw, Raw(FixedM44.IDENTITY));
            FixedV3 v = V(R(12345), -7, Fixed.PI);
            Assert.Equal(v, FixedM44.IDENTITY.Transform(v));
        }

        [Fact]
        public void SetFillsColumnsAndTheLastRow()
        {
            // The arguments are the x, y and z basis vectors and then the translation; each
            // becomes a column, so entry [row, column] of the second vector's first component is
            // m[0, 1].
            FixedM44 a = FixedM44.Create(V(1, 2, 3), V(4, 5, 6), V(7, 8, 9), V(10, 11, 12));
            long[,] expected =
            {
                { 1L << 16, 4L << 16, 7L << 16, 10L << 16 },
                { 2L << 16, 5L << 16, 8L << 16, 11L << 16 },
                { 3L << 16, 6L << 16, 9L << 16, 12L << 16 },
                { 0, 0, 0, 65536 },
            };
            Assert.Equal(expected, Raw(a));
        }

        [Fact]
        public void TransformExpressesTheVectorInTheBasis()
        {
            FixedM44 a = FreshIdentity();
            a.Set(V(0, 0, 1), V(0, 1, 0), V(-1, 0, 0), FixedV3.ZERO);
            // The result is 1 × (0, 0, 1) + 2 × (0, 1, 0) + 3 × (-1, 0, 0) = (-3, 2, 1).
            Assert.Equal(V(-3, 2, 1), a.Transform(V(1, 2, 3)));
        }

        [Fact]
        public void TransformAddsTheTranslationAndIgnoresRowThree()
        {
            FixedM44 a = FixedM44.Create(V(2, 0, 0), V(0, 3, 0), V(0, 0, 4), V(1, 2, 3));
            // Odd values in row three would show up in the result if Transform read that row or
            // divided by a fourth component.
            a.m[3, 0] = Fixed.Create(100);
            a.m[3, 3] = Fixed.Create(5);
            Assert.Equal(V(3, 5, 7), a.Transform(FixedV3.ONE));
        }

        [Fact]
        public void TransformFloorsEachProduct()
        {
            // All three columns point along x, so x receives three products of -0.5 raw units;
            // flooring only their sum of -1.5 would give -2 instead of -3.
            FixedM44 a = FixedM44.Create(V(Fixed.ONE_HALF, 0, 0), V(Fixed.ONE_HALF, 0, 0), V(Fixed.ONE_HALF, 0, 0), FixedV3.ZERO);
            // each of the three products floors raw −1 × 0.5 to −1 before the sum
            Assert.Equal(-3, a.Transform(V(R(-1), R(-1), R(-1))).x.value);
        }

        [Fact]
        public void TranslateOnAFreshIdentityMovesTheOrigin()
        {
            FixedM44 a = FreshIdentity();
            a.Translate(V(1, 2, 3));
            Assert.Equal(V(1, 2, 3), a.Transform(FixedV3.ZERO));
            // Translations add up: (1, 2, 3) + (1, 1, 1) = (2, 3, 4). The basis is the identity,
            // so this says nothing about how a rotated basis would affect the offset.
            a.Translate(V(1, 1, 1));
            Assert.Equal(V(2, 3, 4), a.Transform(FixedV3.ZERO));
        }

        [Fact]
        public void ScaleMultipliesTheDiagonal()
        {
            FixedM44 a = FixedM44.Create(V(3, 1, 1), V(1, 3, 1), V(1, 1, 3), FixedV3.ZERO);
            a.Scale(V(2, Fixed.ONE_HALF, -1));
            Assert.Equal(Fixed.Create(6), a.m[0, 0]);
            Assert.Equal(Fixed.Create(3, 2), a.m[1, 1]);
            Assert.Equal(Fixed.Create(-3), a.m[2, 2]);
            // The off-diagonal entry stays at one, which tells Scale apart from a full matrix
            // product: that would have scaled the row by 2 or the column by one half.
            Assert.Equal(Fixed.ONE, a.m[0, 1]);
            Assert.Equal(Fixed.ONE, a.m[3, 3]);
        }

        /// <summary>
        /// Assigning a matrix copies the reference to its entries, so scaling the copy changes the
        /// first matrix too. Create with an array likewise adopts the caller's array, and later
        /// writes to that array show in the matrix.
        /// </summary>
        [Fact]
        public void CopiesShareTheirEntries()
        {
            FixedM44 first = FreshIdentity();
            FixedM44 copy = first;
            copy.Scale(V(2, 3, 4));
            Assert.Equal(Fixed.Create(2), first.m[0, 0]);
            Assert.Equal(Fixed.Create(4), first.m[2, 2]);

            FixedM44 work = FixedM44.IDENTITY;
            Assert.Same(FixedM44.IDENTITY.m, work.m);

            Fixed[,] entries = new Fixed[4, 4];
            Assert.Same(entries, FixedM44.Create(entries).m);
        }

        [Fact]
        public void RotationAboutZByHalfPiTurnsXIntoY()
        {
            // The entries come out exact: the cosine of PI_HALF is the sine of raw 205886, one
            // unit below PI and close enough to be returned as zero.
            FixedM44 a = FixedM44.GetRotation(FixedV3.VectorComponent.Z, Fixed.PI_HALF);
            Assert.Equal(Fixed.ZERO, a.m[0, 0]);
            Assert.Equal(-Fixed.ONE, a.m[0, 1]);
            Assert.Equal(Fixed.ONE, a.m[1, 0]);
            Assert.Equal(Fixed.ZERO, a.m[1, 1]);
            Assert.Equal(V(0, 1, 0), a.Transform(FixedV3.AXIS_X));
        }

        /// <summary>
        /// Pins where the negative sine goes for each axis, and so the direction of rotation.
        /// Expected entries come from Fixed.Cos and Fixed.Sin, so the accuracy of those functions
        /// plays no part here.
        /// </summary>
        [Fact]
        public void RotationPlacesCosineAndSinePerAxis()
        {
            Fixed angle = Fixed.Create(1, 2);
            long c = Fixed.Cos(angle).value;
            long s = Fixed.Sin(angle).value;
            const long one = 65536;
            Assert.Equal(new long[,] { { one, 0, 0, 0 }, { 0, c, -s, 0 }, { 0, s, c, 0 }, { 0, 0, 0, one } },
                Raw(FixedM44.GetRotation(FixedV3.VectorComponent.X, angle)));
            Assert.Equal(new long[,] { { c, 0, s, 0 }, { 0, one, 0, 0 }, { -s, 0, c, 0 }, { 0, 0, 0, one } },
                Raw(FixedM44.GetRotation(FixedV3.VectorComponent.Y, angle)));
            Assert.Equal(new long[,] { { c, -s, 0, 0 }, { s, c, 0, 0 }, { 0, 0, one, 0 }, { 0, 0, 0, one } },
                Raw(FixedM44.GetRotation(FixedV3.VectorComponent.Z, angle)));
        }

        [Fact]
        public void RotationsAreIndependentAndLeaveTheIdentityAlone()
        {
            FixedM44 a = FixedM44.GetRotation(FixedV3.VectorComponent.X, Fixed.ONE);
            FixedM44 b = FixedM44.GetRotation(FixedV3.VectorComponent.Y, Fixed.ONE);
            Assert.NotSame(a.m, b.m);
            Assert.NotSame(FixedM44.IDENTITY.m, a.m);
            Assert.Equal(Fixed.ONE, a.m[0, 0]);
            Assert.Equal(Fixed.ONE, b.m[1, 1]);
            Assert.Equal(IdentityRaw, Raw(FixedM44.IDENTITY));
            // A component outside the enum leaves the entries of the identity.
            Assert.Equal(IdentityRaw, Raw(FixedM44.GetRotation((FixedV3.VectorComponent)7, Fixed.ONE)));
        }

        [Fact]
        public void MultiplySumsLeftToRightIntoANewArray()
        {
            FixedM44 a = FixedM44.Create(V(1, 2, 3), V(4, 5, 6), V(7, 8, 9), V(1, 1, 1));
            FixedM44 p = FixedM44.Multiply(FreshIdentity(), a);
            Assert.Equal(Raw(a), Raw(p));
            // Even a product with the identity gets its own array, so writing to the result leaves
            // the factors alone.
            Assert.NotSame(a.m, p.m);

            FixedM44 half = FixedM44.Create(V(Fixed.ONE_HALF, 0, 0), V(0, 1, 0), V(0, 0, 1), FixedV3.ZERO);
            FixedM44 q = FixedM44.Multiply(half, FixedM44.Create(V(R(-1), 0, 0), V(0, 1, 0), V(0, 0, 1), V(R(3), 0, 0)));
            Assert.Equal(-1, q.m[0, 0].value); // floor of −0.5 raw units
            Assert.Equal(1, q.m[0, 3].value);  // floor of 1.5 raw units

            FixedM44 ab = FixedM44.Multiply(a, a);
            // row 0 of a is (1, 4, 7, 1), column 0 is (1, 2, 3, 0): 1 + 8 + 21
            Assert.Equal(Fixed.Create(30), ab.m[0, 0]);
            // column 3 is (1, 1, 1, 1): 1 + 4 + 7 + 1
            Assert.Equal(Fixed.Create(13), ab.m[0, 3]);
            Assert.Equal(Fixed.ONE, ab.m[3, 3]);
        }

        [Fact]
        public void DeterminantOfIdentityIsOne()
        {
            Assert.Equal(Fixed.ONE, FixedM44.IDENTITY.Determinant);
            // Only the diagonal counts, 2 × 3 × 4 = 24; the translation drops out because the last
            // row is (0, 0, 0, 1). Swapping two axes, as below, turns the sign.
            Assert.Equal(Fixed.Create(24), FixedM44.Create(V(2, 0, 0), V(0, 3, 0), V(0, 0, 4), V(5, 6, 7)).Determinant);
            Assert.Equal(Fixed.Create(-1), FixedM44.Create(V(0, 1, 0), V(1, 0, 0), V(0, 0, 1), FixedV3.ZERO).Determinant);
        }

        /// <summary>
        /// A zero determinant hands back the shared IDENTITY entries, not a fresh matrix, so a
        /// caller must not write into an inverse without knowing that the matrix was invertible.
        /// </summary>
        [Fact]
        public void InverseOfASingularMatrixIsTheIdentityItself()
        {
            FixedM44 zeros = FixedM44.Create(new Fixed[4, 4]);
            Assert.Same(FixedM44.IDENTITY.m, zeros.Inverse.m);
        }

        [Fact]
        public void InverseOfAnAffineMatrix()
        {
            // Scales that are powers of two keep the inverse exact. Each translation entry becomes
            // minus the offset over the scale, such as -2 / 2 = -1, and (4, 8, 16) maps to 4 / 2 -
            // 1 = 1 on every axis.
            FixedM44 a = FixedM44.Create(V(2, 0, 0), V(0, 4, 0), V(0, 0, 8), V(2, 4, 8));
            FixedM44 inv = a.Inverse;
            Assert.Equal(Fixed.ONE_HALF, inv.m[0, 0]);
            Assert.Equal(Fixed.ONE_QUARTER, inv.m[1, 1]);
            Assert.Equal(Fixed.Create(1, 8), inv.m[2, 2]);
            Assert.Equal(Fixed.Create(-1), inv.m[0, 3]);
            Assert.Equal(Fixed.Create(-1), inv.m[1, 3]);
            Assert.Equal(Fixed.Create(-1), inv.m[2, 3]);
            Assert.Equal(Fixed.ONE, inv.m[3, 3]);
            Assert.Equal(FixedV3.ONE, inv.Transform(V(4, 8, 16)));

            FixedM44 rot = FixedM44.GetRotation(FixedV3.VectorComponent.Y, Fixed.Create(7, 10));
            rot.Translate(V(3, -2, 5));
            FixedV3 p = V(1, 2, 3);
            // A rotation by 0.7 rounds its sines, cosines and products, so the round trip is held
            // to one hundredth per comparison and not to equality.
            Assert.True(p.EpsilonEquals(rot.Inverse.Transform(rot.Transform(p)), Fixed.Create(1, 100)));
        }
    }
}
