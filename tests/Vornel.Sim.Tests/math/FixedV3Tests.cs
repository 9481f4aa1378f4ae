using Vornel.Sim;

namespace Vornel.Sim.Tests.Math
{
    public class FixedV3Tests
    {
        private static Fixed R(long raw) => Fixed.CreateRaw(raw);

        private static FixedV3 V(Fixed x, Fixed y, Fixed z) => FixedV3.Create(x, y, z);

        [Fact]
        public void NormalizeDividesByTheQuantisedLength()
        {
            FixedV3 v = V(3, 0, 4);
            v.Normalize();
            Assert.Equal(39321, v.x.value);
            Assert.Equal(0, v.y.value);
            Assert.Equal(52428, v.z.value);
        }

        [Fact]
        public void ClampYAngleTurnsASteepDownwardDirectionUpward()
        {
            FixedV3 v = V(1, -2, 0);
            v.ClampYAngle(45);
            Assert.Equal(65536, v.x.value);
            Assert.Equal(65540, v.y.value);
            Assert.Equal(0, v.z.value);
        }
    }
}
