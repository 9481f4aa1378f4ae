using System.Globalization;
using Vornel.Sim;

namespace Vornel.Client.Match;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;

/// <summary>
/// An offline battle of AI players on the game's data, as the battlefield's tools and checks play it: the match
/// record (decks of each faction's headquarters and cards drawn by the seed) and its players.
/// </summary>
public static class AiBattle
{
    public static readonly string[] Factions = { "blue", "red", "black" };

    /// <summary>
    /// Fills <paramref name="match"/> with a battle of <paramref name="perSide"/> AI players a side, playing
    /// <paramref name="factions"/> (team A's players, then team B's; by default the three factions in turn).
    /// </summary>
    public static void Fill(Match match, StaticData data, int perSide, string map, int seed, string[]? factions = null, int skill = 3)
    {
        if (factions != null && factions.Length != 2 * perSide)
            throw new ArgumentException($"{2 * perSide} factions are needed, not {factions.Length}", nameof(factions));
        var simData = data.simulationStaticData ?? throw new InvalidOperationException("no static data");
        var cards = simData["cards"] as Dictionary<string, object?> ?? new();
        var entities = simData["entities"] as Dictionary<string, object?> ?? new();
        var rng = new FixedRandom(seed);
        match.Reset();
        for (var i = 0; i < 2 * perSide; i++)
        {
            var faction = factions?[i] ?? Factions[i % Factions.Length];
            var id = i + 1;
            var player = new Player
            {
                id = id,
                userId = "ai" + id.ToString(CultureInfo.InvariantCulture),
                faction = faction,
                team = i < perSide ? 1 : 2,
                emote = 63,
                skill = skill,
            };
            player.deck.AddRange(DrawDeck(cards, entities, faction, 8, rng));
            match.players.Add(player);
        }
        match.id = Match.LOCAL_ID;
        match.map = map;
        match.matchSeed = seed;
    }

    private static List<object?> DrawDeck(Dictionary<string, object?> cards, Dictionary<string, object?> entities,
        string faction, int deckSize, FixedRandom rng)
    {
        var uids = new List<string>(cards.Keys);
        uids.Sort(StringComparer.Ordinal);
        string? hq = null;
        var units = new List<string>();
        foreach (var uid in uids)
        {
            if (cards[uid] is not Dictionary<string, object?> card || entities.GetValueOrDefault(uid) is not Dictionary<string, object?> entity
                || card.GetValueOrDefault("faction") as string != faction)
                continue;
            if (entity.GetValueOrDefault("type") as string == "base")
                hq ??= uid;
            else
                units.Add(uid);
        }
        if (hq == null)
            throw new InvalidOperationException("faction \"" + faction + "\" has no headquarters card");
        FixedUtils.Shuffle(units, rng);
        var deck = new List<object?> { new Dictionary<string, object?> { ["uid"] = hq } };
        for (var i = 0; i < units.Count && deck.Count < deckSize; i++)
            deck.Add(new Dictionary<string, object?> { ["uid"] = units[i] });
        return deck;
    }
}
