using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

/// <summary>
/// How each army's toys look: a small palette per faction (blue, red, black plastic with their trims), and the
/// toy figure an entity stands as: its kind from its type, its style from the words of its uid ("bl_atinfantry"
/// carries a launcher, "rd_mgtruck" a gun), small details hashed from the uid.
/// </summary>
public static class ArmyLooks
{
    public static readonly Color BlueBody = new(0.2f, 0.43f, 0.92f);
    public static readonly Color BlueTrim = new(0.95f, 0.82f, 0.3f);
    public static readonly Color RedBody = new(0.86f, 0.18f, 0.14f);
    public static readonly Color RedTrim = new(0.96f, 0.9f, 0.75f);
    public static readonly Color BlackBody = new(0.17f, 0.17f, 0.2f);
    public static readonly Color BlackTrim = new(0.95f, 0.5f, 0.12f);
    /// <summary>Props and anything of no army.</summary>
    public static readonly Color NeutralBody = new(0.72f, 0.68f, 0.6f);
    public static readonly Color NeutralTrim = new(0.45f, 0.4f, 0.34f);

    /// <summary>The army colours of a uid by its faction prefix ("bl_", "rd_", "bk_"); neutral for others.</summary>
    public static (Color Body, Color Trim) ColoursOf(string? uid) => uid switch
    {
        not null when uid.StartsWith("bl_", StringComparison.Ordinal) => (BlueBody, BlueTrim),
        not null when uid.StartsWith("rd_", StringComparison.Ordinal) => (RedBody, RedTrim),
        not null when uid.StartsWith("bk_", StringComparison.Ordinal) => (BlackBody, BlackTrim),
        _ => (NeutralBody, NeutralTrim),
    };

    public static FigureKind KindOf(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => FigureKind.Infantry,
        Entity.Type.Heavy => FigureKind.Heavy,
        Entity.Type.Truck => FigureKind.Truck,
        Entity.Type.Tank => FigureKind.Tank,
        Entity.Type.Helicopter => FigureKind.Helicopter,
        Entity.Type.Airplane => FigureKind.Airplane,
        Entity.Type.Building => FigureKind.Building,
        Entity.Type.Projectile => FigureKind.Projectile,
        _ => FigureKind.WorldObject,
    };

    /// <summary>The figure of the entity (or look) <paramref name="uid"/>, of the given type.</summary>
    public static FigureSpec Figure(string uid, Entity.Type type)
    {
        var (body, trim) = ColoursOf(uid);
        // The style is the uid without its faction: "bl_atinfantry" gives "atinfantry".
        var cut = uid.IndexOf('_');
        var style = cut is > 0 and < 3 ? uid[(cut + 1)..] : uid;
        return new FigureSpec(KindOf(type), style, body, trim, (int)(ArtRandom.Hash(uid) & 0x7FFFFFFF));
    }
}
