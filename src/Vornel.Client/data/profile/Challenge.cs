namespace Vornel;

/// <summary>The player's challenge, and what the match end leaves for the hub.</summary>
// Stand-in: the members the match runtime reads, until the player profile lands.
public class Challenge : ServerObject
{
    public static Challenge? previousChallenge;
    public static bool fromServerPlayState;
    public static bool lastMatchWasWin;
    public static bool failedChallenge;

    public readonly ObservableProperty<bool> active = new();
    public readonly ObservableProperty<int> wins = new();
    public readonly ObservableProperty<int> losses = new();
    public int reqWins;
    public int maxLoss;

    public Challenge(Dictionary<string, object?>? source)
    {
        Deserialize(source);
    }

    public bool HasChallenge => reqWins > 0;

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        if (source == null)
            return;
        if (source.ContainsKey("active"))
            active.Value = GetBoolFromSource(source, "active");
        if (source.ContainsKey("wins"))
            wins.Value = GetIntFromSource(source, "wins");
        if (source.ContainsKey("losses"))
            losses.Value = GetIntFromSource(source, "losses");
        UpdateFromSource(source, "reqWins", ref reqWins);
        UpdateFromSource(source, "maxLoss", ref maxLoss);
    }
}

/// <summary>Process-wide values of a revenge request.</summary>
// Stand-in until the player profile lands.
public class Revenge
{
    public static bool wasLastQueueRevenge;
}

/// <summary>The PvP map rotation.</summary>
// Stand-in until the player profile lands.
public class MapCycle
{
    public readonly ObservableProperty<string?> currentMapName = new("forest");
}
