namespace Vornel;

/// <summary>Stand-in until the card screens land: what the level-up popup is given.</summary>
public partial class LevelUpPopupControl
{
    public enum Type
    {
        Faction = 0,
        Player = 1,
    }

    public sealed class Data(Type type, string? faction)
    {
        public readonly Type type = type;
        public readonly string? faction = faction;
    }
}
