namespace Vornel;

// Stand-ins for members of the root object that the application core owns; they go when its own land.
public static partial class Game
{
    /// <summary>Stand-in: the static data store.</summary>
    public static StaticData? Data { get; internal set; }

    /// <summary>Stand-in: the signed-in player's profile, created once by the game's initialisation.</summary>
    public static User? User { get; internal set; }

    /// <summary>Stand-in: the PvP map rotation, created once by the game's initialisation.</summary>
    public static MapCycle? MapCycle { get; internal set; }

    /// <summary>Stand-in: set when a user update brings a newly received box, for the hub to show it.</summary>
    public static bool ShowBoxNext = true;
}
