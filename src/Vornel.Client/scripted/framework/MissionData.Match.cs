namespace Vornel;

// Stand-in until the mission framework lands: a mission record's mode and its offline match.
public partial class MissionData
{
    private string? _mode;

    /// <summary>The mission's mode ("M1v1", ...).</summary>
    public string? Mode => ReadText(ref _mode, "mode");

    /// <summary>
    /// The mission's match in the server form: the player (the mission's own deck unless the player's is asked for)
    /// against the mission's enemy with its deck and skill, on the mission's map.
    /// </summary>
    public Dictionary<string, object?> ToMatchData(Difficulty difficulty, StaticData data, bool useUserDeck)
    {
        var faction = ReadText(ref _faction, "faction") ?? "blue";
        var player = useUserDeck ? Player.CreateLocalPlayer(1, faction) : new Player
        {
            id = 1,
            userId = Game.User?.id,
            name = Game.User?.name,
            faction = faction,
            team = 1,
            skill = -1,
            emote = Player.ALL_EMOTES,
            deck = MissionDeck(Get("deck")),
        };
        var enemyDeck = new List<object?>();
        var index = 0;
        foreach (var uid in (ReadText(ref _enemyDeck, "enemyDeck") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            enemyDeck.Add(new Dictionary<string, object?> { ["uid"] = uid, ["level"] = 1, ["skin"] = null, ["index"] = index++ });
        var enemy = new Player
        {
            id = 2,
            name = Game.Texts?.GetText("enemy"),
            faction = ReadText(ref _enemy, "enemy"),
            team = 2,
            skill = int.TryParse(ReadText(ref _enemySkill, "enemySkill"), out var skill) ? skill : 0,
            emote = Player.ALL_EMOTES,
            deck = enemyDeck,
        };
        return Match.CreateLocalMatch(new List<Player> { player, enemy }, 0, ReadText(ref _map, "map"), -1);
    }

    private string? _faction, _enemy, _enemyDeck, _enemySkill, _map;

    private static List<object?> MissionDeck(object? deck)
    {
        var list = new List<object?>();
        if (deck is Dictionary<string, object?> byIndex)
        {
            foreach (var entry in byIndex.Values)
                list.Add(entry);
        }
        return list;
    }
}
