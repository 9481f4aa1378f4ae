using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;

namespace Vornel.Server.Matches;

/// <summary>AI players for empty seats, made the way the client makes its training opponents: the skill follows the
/// league, and the deck is drawn from the cards of the AI's faction that the human player owns, a building first and
/// then one card for each of eight roles, at levels around the human deck's average levels.</summary>
public static class AiPlayers
{
    /// <summary>Every emote (the 28 low bits).</summary>
    public const long AllEmotes = 268435455;

    public static readonly string[] Factions = ["blue", "red", "black"];

    public static int SkillForLeague(int league) => league switch
    {
        > 15 => 4,
        > 10 => 3,
        > 5 => 2,
        > 1 => 1,
        _ => 0,
    };

    private static readonly string[] InfantryOrHeavy = ["infantry", "heavy"];

    /// <summary>The eight picks after the building: (entity types, deployable: true/false/either).</summary>
    private static readonly (string[] Types, bool? Deploys)[] Picks =
    [
        (InfantryOrHeavy, false),
        (["tank"], false),
        ([], true),
        (["heavy", "truck"], false),
        (InfantryOrHeavy, null),
        (["truck", "heli"], false),
        (["tank", "heli", "plane"], null),
        (["heli", "plane"], null),
    ];

    /// <summary>The AI's faction: the given one, or one picked among those the human does not play (black only when
    /// the human has it unlocked).</summary>
    public static string PickFaction(JsonObject humanProfile, string humanFaction, Random random)
    {
        var candidates = Factions.Where(f => f != "black" || ProfileQueries.IsPlayable(ProfileQueries.Faction(humanProfile, "black")))
            .Where(f => f != humanFaction).ToList();
        return candidates.Count == 0 ? humanFaction : candidates[random.Next(candidates.Count)];
    }

    public static List<DeckEntry> BuildDeck(MatchData data, JsonObject humanProfile, string humanFaction, string faction,
        Random random)
    {
        var averages = AverageLevels(data, humanProfile, humanFaction);
        var owned = ProfileQueries.Cards(humanProfile).Select(c => Json.AsString(c["uid"])).OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
        var pool = new List<(string Uid, string Type, bool Deploys, int Rarity)>();
        foreach (var (uid, node) in data.Content.Cards)
        {
            if (node is not JsonObject card || Json.AsString(card["faction"]) != faction || !owned.Contains(uid))
                continue;
            if (data.Entity(uid) is not { } entity || entity.GetValueOrDefault("type") is not string type)
                continue;
            pool.Add((uid, type, entity.GetValueOrDefault("deploys") is true, (int)(Json.AsLong(card["rarity"]) ?? 0)));
        }

        var deck = new List<DeckEntry>();
        void Add((string Uid, string Type, bool Deploys, int Rarity) card) =>
            deck.Add(new DeckEntry(card.Uid, Level(data, card.Rarity, averages, random), null, deck.Count));

        var buildings = pool.Where(c => c.Type == "base").ToList();
        if (buildings.Count > 0)
            Add(buildings[random.Next(buildings.Count)]);
        var rest = pool.Where(c => c.Type != "base").ToList();
        foreach (var (types, deploys) in Picks)
        {
            var fitting = rest.Where(c => (deploys == null || c.Deploys == deploys) &&
                                          (types.Length == 0 || types.Contains(c.Type))).ToList();
            if (fitting.Count == 0)
                continue;
            var pick = fitting[random.Next(fitting.Count)];
            rest.Remove(pick);
            Add(pick);
        }
        return deck;
    }

    private static readonly string[] RarityNames = ["common", "rare", "epic", "legendary"];

    private static int MaxLevel(MatchData data, int rarity) =>
        data.Constant($"rarity_{RarityNames[Math.Clamp(rarity, 0, 3)]}_max_level", 1);

    /// <summary>Average owned level per rarity over the human's active deck; a rarity the deck lacks is derived from
    /// the first one it has, scaled by the maximum levels.</summary>
    private static int[] AverageLevels(MatchData data, JsonObject profile, string faction)
    {
        var sums = new double[4];
        var counts = new int[4];
        if (ProfileQueries.Faction(profile, faction) is { } f)
            foreach (var (uid, _) in ProfileQueries.ActiveDeck(f))
            {
                var rarity = Math.Clamp((int)(Json.AsLong(data.Content.Card(uid)?["rarity"]) ?? 0), 0, 3);
                sums[rarity] += ProfileQueries.Card(profile, uid) is { } owned ? ProfileQueries.Int(owned, "level", 1) : 1;
                counts[rarity]++;
            }
        for (var r = 0; r < 4; r++)
        {
            if (counts[r] > 0)
                continue;
            var q = Array.FindIndex(counts, c => c > 0);
            if (q < 0)
                continue;
            var ratio = (float)(sums[q] / counts[q] / MaxLevel(data, q) * MaxLevel(data, r));
            sums[r] = Math.Max(1, Math.Round(ratio, MidpointRounding.ToEven));
            counts[r] = 1;
        }
        var averages = new int[4];
        for (var r = 0; r < 4; r++)
            averages[r] = counts[r] > 0 ? (int)(sums[r] / counts[r]) : 1;
        return averages;
    }

    private static int Level(MatchData data, int rarity, int[] averages, Random random)
    {
        rarity = Math.Clamp(rarity, 0, 3);
        var a = averages[rarity];
        var (below, above) = rarity switch { 0 => (5, 3), 1 => (3, 2), 2 => (2, 1), _ => (1, 0) };
        var low = Math.Max(1, a - below);
        var high = Math.Max(low, Math.Min(MaxLevel(data, rarity), a + above));
        return random.Next(low, high + 1);
    }
}
