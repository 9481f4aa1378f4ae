namespace Vornel;

// Stand-ins for members of the root object that the application core, the profile and the protocol own; each
// goes when its owner's version merges.
public static partial class Game
{
    /// <summary>Stand-in: the static data store.</summary>
    public static StaticData? Data { get; set; }

    /// <summary>Stand-in: the signed-in player.</summary>
    public static User? User { get; set; }

    /// <summary>Stand-in: the player's alliance.</summary>
    public static Alliance? Alliance { get; set; }

    /// <summary>Stand-in: the PvP map rotation.</summary>
    public static MapCycle? MapCycle { get; set; }

    /// <summary>Stand-in: the client's simulation runner.</summary>
    public static SimulationManager? SimulationMgr { get; set; }

    /// <summary>Stand-in: the battlefield view.</summary>
    public static WorldManager? World { get; set; }

    /// <summary>Stand-in: the in-app event bus.</summary>
    public static ClientEventsHelper? ClientEventsHelper { get; set; }

    /// <summary>Stand-in: the stored setting "APOverflowEnabled" is 1.</summary>
    public static bool IsAPOverflowEnabled { get; set; }

    /// <summary>
    /// Stand-in for the request entry: until the sockets land, every request goes to this seam with "command"
    /// written into it. Match-socket commands ("MatchAuth", "MatchInit", "MatchAction", "MatchAck") are the
    /// receiver's to route.
    /// </summary>
    public static Action<Dictionary<string, object?>>? ServerCommandSink { get; set; }

    /// <summary>Stand-in for the request entry (see <see cref="ServerCommandSink"/>).</summary>
    public static void ServerCommand(string command, Dictionary<string, object?> data)
    {
        data["command"] = command;
        ServerCommandSink?.Invoke(data);
    }
}
