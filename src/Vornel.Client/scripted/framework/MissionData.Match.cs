using System.Globalization;

namespace Vornel.Client.Data;

using Vornel.Client.App;
using Vornel.Client.Match;

// The offline match of a mission or a battle tutorial, built from its row.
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
    /// The match record of the mission: the player (its fixed deck, or the active deck of the faction when the
    /// mission has none and the player's deck is asked for) against the mission's enemy, and, when the row has both
    /// decks, an ally and a second enemy. A fixed deck never plays a card below the player's own level of it.
    /// </summary>
    public Dictionary<string, object?> ToMatchData(Difficulty difficulty, StaticData data, bool useUserDeck, User? user,
        Func<string, string?> text)
    {
        var enemyDeck = GenerateDeck("enemyDeck", difficulty, data);
        var enemyDeck2 = GenerateDeck("enemyDeck2", difficulty, data);
        var allyDeck = GenerateDeck("allyDeck", difficulty, data);
        var faction = user?.GetFactionByUid(PlayerFaction);
        var player = new Player
        {
            id = 1,
            name = text("player"),
            userId = user?.id,
            faction = PlayerFaction,
            deck = PlayerDeckFor(faction, useUserDeck, user),
            skill = -1,
            team = 1,
            league = 1,
            emote = 7,
        };
        if (faction != null)
        {
            player.emote = faction.emote.Value;
            player.factionSkin = faction.skin.Value;
        }
        var skill = EnemySkill[(int)difficulty];
        var players = new List<Player>
        {
            player,
            Ai(2, text("enemy"), EnemyFaction, enemyDeck, skill, 2),
        };
        if (enemyDeck2 is { Count: > 0 } && allyDeck is { Count: > 0 })
        {
            players.Add(Ai(3, text("ally"), PlayerFaction, allyDeck, AllySkill, 1));
            players.Add(Ai(4, text("enemy"), EnemyFaction2, enemyDeck2, skill, 2));
        }
        return Match.CreateLocalMatch(players, 0, Map, -1);
    }

    private static Player Ai(int id, string? name, string? faction, List<object?>? deck, int skill, int team) => new()
    {
        id = id,
        name = name,
        faction = faction,
        deck = deck ?? new List<object?>(),
        skill = skill,
        team = team,
        league = 1,
        emote = Player.ALL_EMOTES,
    };

    private List<object?> PlayerDeckFor(Faction? faction, bool useUserDeck, User? user)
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
