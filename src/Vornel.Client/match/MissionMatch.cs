namespace Vornel.Client.Match;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;

/// <summary>The offline match of a mission or a battle tutorial, built from its row.</summary>
public static class MissionMatch
{
    /// <summary>
    /// The match record of the mission: the player (its fixed deck, or the active deck of the faction when the
    /// mission has none and the player's deck is asked for) against the mission's enemy, and, when the row has both
    /// decks, an ally and a second enemy. A fixed deck never plays a card below the player's own level of it.
    /// </summary>
    public static Dictionary<string, object?> ToMatchData(this MissionData mission, MissionData.Difficulty difficulty,
        StaticData data, bool useUserDeck, User? user, Func<string, string?> text)
    {
        var enemyDeck = mission.GenerateDeck("enemyDeck", difficulty, data);
        var enemyDeck2 = mission.GenerateDeck("enemyDeck2", difficulty, data);
        var allyDeck = mission.GenerateDeck("allyDeck", difficulty, data);
        var faction = user?.GetFactionByUid(mission.PlayerFaction);
        var player = new Player
        {
            id = 1,
            name = text("player"),
            userId = user?.id,
            faction = mission.PlayerFaction,
            deck = mission.PlayerDeckFor(faction, useUserDeck, user),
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
        var skill = mission.EnemySkill[(int)difficulty];
        var players = new List<Player>
        {
            player,
            Ai(2, text("enemy"), mission.EnemyFaction, enemyDeck, skill, 2),
        };
        if (enemyDeck2 is { Count: > 0 } && allyDeck is { Count: > 0 })
        {
            players.Add(Ai(3, text("ally"), mission.PlayerFaction, allyDeck, mission.AllySkill, 1));
            players.Add(Ai(4, text("enemy"), mission.EnemyFaction2, enemyDeck2, skill, 2));
        }
        return Match.CreateLocalMatch(players, 0, mission.Map, -1);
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
}
