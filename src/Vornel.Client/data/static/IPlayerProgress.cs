namespace Vornel.Client.Data;

/// <summary>
/// What the static records ask of the signed-in player's profile (owned cards, faction unlocks, achievements and
/// counters). The profile hands itself to the store as <see cref="StaticData.Profile"/>; without one, the records
/// answer as for a player who owns nothing.
/// </summary>
public interface IPlayerProgress
{
    /// <summary>The current level of the player's card with this uid; null when the player does not own it.</summary>
    int? GetCardLevel(string uid);

    /// <summary>The next card that the levels of the player's faction with this uid unlock; null when none.</summary>
    CardData? GetNextUnlockedByLevelUnit(string factionUid);

    /// <summary>Whether the player's achievement list holds the tier with this uid, not yet claimed.</summary>
    bool HasUnclaimedAchievement(string uid);

    /// <summary>The player's counter of this name ("bl_wins", "league", ...).</summary>
    long GetStat(string name);
}
