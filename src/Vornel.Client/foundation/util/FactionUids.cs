namespace Vornel.Client.Foundation;

/// <summary>The three factions' uids, as the tables and the server name them.</summary>
public static class FactionUids
{
    public const string BLUE = "blue";
    public const string RED = "red";
    public const string BLACK = "black";
}
