namespace Vornel.Client.Data.Matches;

/// <summary>What the offline match records read of the game around them when they are made on the client.</summary>
public interface IMatchRecordHost
{
    /// <summary>The signed-in player, whose records hold the current match and the replay.</summary>
    User? User { get; }

    StaticData? Data { get; }

    /// <summary>The player's alliance's id and name, when in one.</summary>
    string? AllianceId { get; }

    string? AllianceName { get; }

    /// <summary>The map the rotation plays now, once read.</summary>
    string? CurrentMap { get; }

    /// <summary>The text of the key in the player's language; none without texts.</summary>
    string? Text(string key);
}
