namespace Vornel.Sim.Tests;

internal static class V
{
    public static FixedV3 I(int x, int y, int z) => FixedV3.Create(x, y, z);

    public static FixedV3 Raw(long x, long y, long z) =>
        FixedV3.Create(Fixed.CreateRaw(x), Fixed.CreateRaw(y), Fixed.CreateRaw(z));

    /// <summary>A value in tenths, exact where the tenth is a binary fraction (0.5, 1.5, 2.5 ...).</summary>
    public static Fixed T(int tenths) => Fixed.Create(tenths, 10);

    public static FixedV3 Tenths(int x, int y, int z) => FixedV3.Create(T(x), T(y), T(z));
}
