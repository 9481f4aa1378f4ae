/*
 * Answers progress queries from collections that a test fills beforehand, computing nothing; an
 * entry that was not added gives null, false or 0.
 */
namespace Vornel.Tests.Data;

using Vornel.Client.Data;

/// <summary>A player profile for the records that measure progress.</summary>
internal sealed class FakeProfile : IPlayerProgress
{
    public readonly Dictionary<string, int> CardLevels = new();
    public readonly Dictionary<string, CardData?> NextByLevel = new();
    public readonly HashSet<string> Unclaimed = new();
    public readonly Dictionary<string, long> Stats = new();

    /// <summary>
    /// Null marks a card that is not owned, which a level of 0 would not.
    /// </summary>
    public int? GetCardLevel(string uid) => CardLevels.TryGetValue(uid, out var level) ? level : null;
    public CardData? GetNextUnlockedByLevelUnit(string factionUid) => NextByLevel.GetValueOrDefault(factionUid);
    public bool HasUnclaimedAchievement(string uid) => Unclaimed.Contains(uid);
    public long GetStat(string name) => Stats.GetValueOrDefault(name);
}
