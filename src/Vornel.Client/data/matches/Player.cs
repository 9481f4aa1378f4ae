namespace Vornel.Client.Data.Matches;

using Vornel.Client.Foundation;

/// <summary>
/// One participant of a match record (the simulation's own player type is <c>Sim.Player</c>). Built from the
/// server's player object, or on the client for offline matches: the local player from the profile and AI
/// players with decks drawn from the cards the local player owns.
/// </summary>
public class Player : ServerObject
{
    /// <summary>Every emote (the 28 low bits).</summary>
    public const int ALL_EMOTES = 268435455;

    public long id;
    public string? name;
    public string? userId;
    public string? allyId;
    public string? allyName;
    public int allyBadge;
    public bool vip;
    public string? faction;
    public string? factionSkin;
    public int level;
    public int league;
    public int score;
    public int skill;
    public int team;
    public int emote;
    public bool reward;
    public int victoryReward;
    public List<object?> deck = new();
    private string? _niceName;

    public Player(Dictionary<string, object?>? source = null)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "id", ref id);
        UpdateFromSource(source, "name", ref name);
        UpdateFromSource(source, "userId", ref userId);
        UpdateFromSource(source, "allyId", ref allyId);
        UpdateFromSource(source, "allyName", ref allyName);
        UpdateFromSource(source, "allyBadge", ref allyBadge);
        UpdateFromSource(source, "vip", ref vip);
        UpdateFromSource(source, "faction", ref faction);
        UpdateFromSource(source, "factionSkin", ref factionSkin);
        UpdateFromSource(source, "level", ref level);
        UpdateFromSource(source, "league", ref league);
        UpdateFromSource(source, "score", ref score);
        UpdateFromSource(source, "skill", ref skill);
        UpdateFromSource(source, "team", ref team);
        UpdateFromSource(source, "emote", ref emote);
        UpdateFromSource(source, "reward", ref reward);
        UpdateFromSource(source, "victoryReward", ref victoryReward);
        if (GetListFromSource(source, "deck") is { } list)
        {
            deck.Clear();
            deck.AddRange(list);
        }
    }

    /// <param name="deckToArray">The simulation's form holds the deck as an array copy.</param>
    public Dictionary<string, object?> ToDictionary(bool deckToArray) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["faction"] = faction,
        ["factionSkin"] = factionSkin,
        ["userId"] = userId,
        ["allyId"] = allyId,
        ["allyName"] = allyName,
        ["team"] = team,
        ["level"] = level,
        ["league"] = league,
        ["skill"] = skill,
        ["emote"] = emote,
        ["deck"] = deckToArray ? deck.ToArray() : deck,
    };

    /// <summary>Whether a name is the text key the server names its AI seats by ("ally", "enemy").</summary>
    public static bool IsSeatKey(string? name) => name is "ally" or "enemy";

    /// <summary>An AI seat (no user) named by its key takes the key's text in the player's language.</summary>
    public void NameAiSeat(Func<string, string?> text)
    {
        if (string.IsNullOrEmpty(userId) && IsSeatKey(name) && text(name!) is { Length: > 0 } shown)
        {
            name = shown;
            _niceName = null;
        }
    }

    /// <summary>The name up to its first "#".</summary>
    public string? NiceName
    {
        get
        {
            if (_niceName == null && name != null)
            {
                var hash = name.IndexOf('#', StringComparison.Ordinal);
                _niceName = hash < 0 ? name : name[..hash];
            }
            return _niceName;
        }
    }

    /// <summary>The signed-in player with the active deck of a faction, on team A.</summary>
    public static Player CreateLocalPlayer(int id, string factionUid, IMatchRecordHost host)
    {
        var user = RequireUser(host);
        var f = user.FindFactionByUid(factionUid)
            ?? throw new ArgumentException("the player has no faction " + factionUid, nameof(factionUid));
        return new Player
        {
            id = id,
            userId = user.id,
            allyId = host.AllianceId,
            allyName = host.AllianceName,
            name = user.name,
            faction = f.uid,
            factionSkin = f.skin.Value,
            team = 1,
            league = f.league.Value,
            skill = -1,
            deck = f.GetActiveDeck()?.ToGenericList() ?? new List<object?>(),
            emote = f.emote.Value,
        };
    }

    /// <summary>
    /// An AI player: its faction given or picked among those other than the player's, its deck drawn from the
    /// cards of that faction the player owns, at levels near the player's average for each rarity.
    /// </summary>
    public static Player CreateLocalAI(int id, string userFaction, Sim.Team.TeamId team, int skill, string? faction,
        IMatchRecordHost host)
    {
        var user = RequireUser(host);
        var data = RequireData(host);
        var userFactionRecord = user.FindFactionByUid(userFaction)
            ?? throw new ArgumentException("the player has no faction " + userFaction, nameof(userFaction));
        var averages = CalculateAverageLevels(userFactionRecord.GetActiveDeck(), host);
        var league = userFactionRecord.league.Value;

        var candidates = new List<string> { "blue", "red" };
        if (user.FindFactionByUid("black") is not { } black || !black.locked.Value)
            candidates.Add("black");
        candidates.Remove(userFaction);

        var p = new Player
        {
            id = id,
            name = host.Text(team == Sim.Team.TeamId.TeamA ? "ally" : "enemy"),
            faction = faction ?? Utils.RandomPick(candidates),
            team = (int)team,
            league = league,
            emote = ALL_EMOTES,
            skill = skill >= 0 ? skill : SkillForLeague(league),
        };

        var factionData = p.faction != null ? data.factions?.GetValueOrDefault(p.faction) : null;
        var pool = new List<CardData>();
        foreach (var card in data.cards!.Values)
        {
            if (card.faction == factionData?.uid && card.uid != null && user.cardDict.ContainsKey(card.uid))
                pool.Add(card);
        }

        var buildings = pool.FindAll(static c => c.type == Sim.Entity.Type.Building);
        var index = 0;
        if (buildings.Count > 0)
            p.deck.Add(DeckEntry(Utils.RandomPick(buildings), index++, averages, data));

        var rest = pool.FindAll(static c => c.type != Sim.Entity.Type.Building);
        foreach (var filter in AiPicks)
        {
            var candidatesOfPick = rest.FindAll(filter);
            if (candidatesOfPick.Count == 0)
                continue;
            var picked = Utils.RandomPick(candidatesOfPick);
            p.deck.Add(DeckEntry(picked, index++, averages, data));
            rest.Remove(picked);
        }
        return p;
    }

    private static int SkillForLeague(int league) =>
        league > 15 ? 4 : league > 10 ? 3 : league > 5 ? 2 : league > 1 ? 1 : 0;

    private static bool Deploys(CardData c) => c.entityData.deploys;

    private static bool Is(CardData c, params Sim.Entity.Type[] types) => Array.IndexOf(types, c.type) >= 0;

    // The eight picks of an AI deck after its building, in order.
    private static readonly Predicate<CardData>[] AiPicks =
    {
        c => !Deploys(c) && Is(c, Sim.Entity.Type.Infantry, Sim.Entity.Type.Heavy),
        c => !Deploys(c) && Is(c, Sim.Entity.Type.Tank),
        c => Deploys(c),
        c => !Deploys(c) && Is(c, Sim.Entity.Type.Heavy, Sim.Entity.Type.Truck),
        c => Is(c, Sim.Entity.Type.Infantry, Sim.Entity.Type.Heavy),
        c => !Deploys(c) && Is(c, Sim.Entity.Type.Truck, Sim.Entity.Type.Helicopter),
        c => Is(c, Sim.Entity.Type.Tank, Sim.Entity.Type.Helicopter, Sim.Entity.Type.Airplane),
        c => Is(c, Sim.Entity.Type.Helicopter, Sim.Entity.Type.Airplane),
    };

    private static Dictionary<string, object?> DeckEntry(CardData card, int index,
        Dictionary<CardData.Rarity, int> averages, StaticData data) => new()
    {
        ["uid"] = card.uid,
        ["level"] = LevelForRarity(card.rarity, averages, data),
        ["skin"] = null,
        ["index"] = index,
    };

    /// <summary>
    /// The average owned level of the deck's cards per rarity; a rarity the deck lacks is derived from the first
    /// rarity that has cards, scaled by the two rarities' maximum levels. Cards the player does not own are left
    /// out (a deck can name a card the profile lost).
    /// </summary>
    public static Dictionary<CardData.Rarity, int> CalculateAverageLevels(Deck? source, IMatchRecordHost host)
    {
        var user = RequireUser(host);
        var data = RequireData(host);
        var sums = new int[4];
        var counts = new int[4];
        if (source != null)
        {
            foreach (var slot in source.cards)
            {
                var uid = slot.uid.Value;
                if (uid == null)
                    continue;
                var owned = user.FindCardByUid(uid);
                var card = data.FindCardByUid(uid);
                if (owned == null || card == null)
                    continue;
                var r = (int)card.rarity;
                sums[r] += owned.level.Value;
                counts[r] += 1;
            }
        }
        for (var r = 0; r < 4; r++)
        {
            if (counts[r] != 0)
                continue;
            var q = Array.FindIndex(counts, static c => c > 0);
            if (q < 0)
                continue;
            var ratio = (float)sums[q] / counts[q] / MaxLevel(data, q) * MaxLevel(data, r);
            sums[r] = Math.Max(1, (int)MathF.Round(ratio, MidpointRounding.ToEven));
            counts[r] = 1;
        }
        var result = new Dictionary<CardData.Rarity, int>();
        for (var r = 0; r < 4; r++)
            result[(CardData.Rarity)r] = counts[r] == 0 ? 0 : sums[r] / counts[r];
        return result;
    }

    /// <summary>A level drawn uniformly around the rarity's average, bounded by 1 and the rarity's maximum.</summary>
    public static int GetRandomAICardLevelForRarity(CardData.Rarity rarity, Dictionary<CardData.Rarity, int> averages,
        IMatchRecordHost host) => LevelForRarity(rarity, averages, RequireData(host));

    private static int LevelForRarity(CardData.Rarity rarity, Dictionary<CardData.Rarity, int> averages, StaticData data)
    {
        var a = averages.GetValueOrDefault(rarity);
        var (below, above) = rarity switch
        {
            CardData.Rarity.Common => (5, 3),
            CardData.Rarity.Rare => (3, 2),
            CardData.Rarity.Epic => (2, 1),
            _ => (1, 0),
        };
        var lowest = Math.Max(1, a - below);
        var highest = Math.Min(MaxLevel(data, (int)rarity), a + above);
        // The shared generator: a generator seeded per call by the millisecond drew equal levels within one.
        return highest < lowest ? lowest : Utils.Random.Next(lowest, highest + 1);
    }

    private static int MaxLevel(StaticData data, int rarity)
    {
        var c = data.constants!;
        return rarity switch
        {
            0 => c.commonMaxLevel,
            1 => c.rareMaxLevel,
            2 => c.epicMaxLevel,
            _ => c.legendaryMaxLevel,
        };
    }

    private static User RequireUser(IMatchRecordHost host) =>
        host.User ?? throw new InvalidOperationException("no signed-in player");

    private static StaticData RequireData(IMatchRecordHost host) =>
        host.Data ?? throw new InvalidOperationException("no static data");
}
