using System.Globalization;

namespace Vornel.Client.Data;


// The decks of the offline match of a mission or a battle tutorial, built from its row.
public partial class MissionData
{
    /// <summary>
    /// An AI deck from the key's comma-separated card uids, at the difficulty's levels by rarity; null when the row
    /// has no such text. A uid missing from the cards table fails.
    /// </summary>
    public List<object?>? GenerateDeck(string key, Difficulty difficulty, StaticData data)
    {
        if (!Has(key) || Get(key) is not string { Length: > 0 } text)
            return null;
        var levels = LevelsFor(difficulty);
        var uids = text.Split(',');
        var deck = new List<object?>(uids.Length);
        for (var i = 0; i < uids.Length; i++)
        {
            var card = data.cards![uids[i]];
            deck.Add(new Dictionary<string, object?> { ["uid"] = uids[i], ["index"] = i, ["level"] = levels[card.rarity] });
        }
        return deck;
    }

    /// <summary>
    /// The deck of the player in the mission's match: the row's fixed deck, or the active deck of the faction when
    /// the mission has none and the player's deck is asked for. A fixed deck never plays a card below the player's
    /// own level of it.
    /// </summary>
    public List<object?> PlayerDeckFor(Faction? faction, bool useUserDeck, User? user)
    {
        var fixedDeck = PlayerDeck;
        List<Dictionary<string, object?>?> slots;
        if (useUserDeck && fixedDeck != null)
        {
            // The row's positions, each a copy raised to the player's own level of the card.
            slots = new List<Dictionary<string, object?>?>(new Dictionary<string, object?>?[fixedDeck.Count]);
            foreach (var (key, value) in fixedDeck)
            {
                var position = int.Parse(key, CultureInfo.InvariantCulture);
                if (value is not Dictionary<string, object?> entry)
                {
                    slots[position] = null;
                    continue;
                }
                var copy = new Dictionary<string, object?>(entry);
                if (user?.FindCardByUid(TextOf(entry.GetValueOrDefault("uid"))) is { } owned
                    && owned.level.Value > LenientInt(entry.GetValueOrDefault("level")))
                    copy["level"] = owned.level.Value;
                slots[position] = copy;
            }
        }
        else if (faction == null || !useUserDeck || fixedDeck is { Count: > 0 })
        {
            slots = new List<Dictionary<string, object?>?>();
            if (fixedDeck != null)
                foreach (var value in fixedDeck.Values)
                    if (value is Dictionary<string, object?> entry)
                        slots.Add(new Dictionary<string, object?>(entry));
            SortByIndex(slots);
        }
        else
        {
            slots = new List<Dictionary<string, object?>?>();
            foreach (var entry in faction.GetActiveDeck()?.ToGenericList() ?? new List<object?>())
                slots.Add(entry as Dictionary<string, object?>);
        }
        var deck = new List<object?>(slots.Count);
        foreach (var entry in slots)
        {
            if (entry == null)
                continue;
            entry["index"] = deck.Count;
            deck.Add(entry);
        }
        return deck;
    }

    // Stable, by the entries' "index".
    private static void SortByIndex(List<Dictionary<string, object?>?> slots)
    {
        for (var i = 1; i < slots.Count; i++)
        {
            var entry = slots[i];
            var key = LenientInt(entry!.GetValueOrDefault("index"));
            var j = i - 1;
            while (j >= 0 && LenientInt(slots[j]!.GetValueOrDefault("index")) > key)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = entry;
        }
    }
}
