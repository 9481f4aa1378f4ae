// Two folders of types for the direction test's own cases: the lower names the upper in each of the ways the
// compiled client can show, and in the one it cannot (a constant, copied into its reader).

namespace Vornel.Tests.App.DirectionPlants.Upper
{
    public static class Named
    {
        public const string TEXT = "upper";
    }
}

namespace Vornel.Tests.App.DirectionPlants.Lower
{
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class PlantAttribute(Type named) : Attribute
    {
        public Type Named { get; } = named;
    }

    [Plant(typeof(Upper.Named))]
    public sealed class ByAttribute;

    public static class ByName
    {
        public static Type? Find() => Type.GetType("Vornel.Tests.App.DirectionPlants.Upper.Named");
    }

    public static class ByConstant
    {
        public static string Read() => Upper.Named.TEXT;
    }
}
