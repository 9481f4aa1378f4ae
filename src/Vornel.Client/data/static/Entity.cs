namespace Vornel;

/// <summary>
/// The simulation's kinds of entity, as the static tables name them. Stands in until the simulation's own entity
/// type is available to the client; the values are the simulation's.
/// </summary>
public static class Entity
{
    public enum Type
    {
        Infantry = 0,
        Heavy = 1,
        Truck = 2,
        Tank = 3,
        Helicopter = 4,
        Airplane = 5,
        Building = 6,
        Projectile = 7,
        World = 8,
    }
}
