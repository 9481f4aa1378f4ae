namespace Vornel;

/// <summary>One faction's progress as the server reports it.</summary>
// Stand-in: the members the match runtime reads, until the player profile lands.
public class Faction : ServerObject
{
    public string? uid;
    public readonly ObservableProperty<int> league = new();
    public readonly ObservableProperty<int> score = new();
    public readonly ObservableProperty<int> emote = new();
    public readonly ObservableProperty<int> activeDeck = new();
    public readonly ObservableProperty<bool> locked = new();
    public readonly ObservableProperty<string?> skin = new();
    public readonly ObservableList<Deck> decks = new(false);

    public Faction(Dictionary<string, object?>? source)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "uid", ref uid);
        if (source == null)
            return;
        if (source.ContainsKey("league"))
            league.Value = GetIntFromSource(source, "league");
        if (source.ContainsKey("score"))
            score.Value = GetIntFromSource(source, "score");
        if (source.ContainsKey("emote"))
            emote.Value = GetIntFromSource(source, "emote");
        if (source.ContainsKey("activeDeck"))
            activeDeck.Value = GetIntFromSource(source, "activeDeck");
        if (source.ContainsKey("locked"))
            locked.Value = GetBoolFromSource(source, "locked");
        if (source.ContainsKey("skin"))
            skin.Value = GetStringFromSource(source, "skin");
        if (GetListFromSource(source, "decks") is { } list)
        {
            decks.Clear();
            foreach (var e in list)
                decks.Add(new Deck(e as Dictionary<string, object?>));
        }
    }

    public int CurrentDivision => (league.Value - 1) / 5;

    public LeagueData? CurrentLeague
    {
        get
        {
            var leagues = Game.Data?.leagues;
            var i = league.Value - 1;
            return leagues != null && i >= 0 && i < leagues.Count ? leagues[i] : null;
        }
    }

    public int Stars => 0;

    public Deck? GetActiveDeck() =>
        activeDeck.Value >= 0 && activeDeck.Value < decks.Count ? decks[activeDeck.Value] : null;

    public static long GetDivisionRank(long league) => (league - 1) % 5;

    public static bool IsFirstTimeReachingElite(Faction faction, long oldScore) => false;
}

/// <summary>One deck of a faction.</summary>
// Stand-in until the player profile lands.
public class Deck : ServerObject
{
    public int index;
    public string? faction;
    public readonly ObservableList<DeckCard> cards = new(false);

    public Deck(Dictionary<string, object?>? source)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "index", ref index);
        UpdateFromSource(source, "faction", ref faction);
        if (GetListFromSource(source, "cards") is { } list)
        {
            cards.Clear();
            foreach (var e in list)
                cards.Add(new DeckCard(e as Dictionary<string, object?>));
        }
    }

    /// <summary>The deck as match set-up data: owned cards of the filled positions, by index.</summary>
    public List<object?> ToGenericList()
    {
        var sorted = new List<DeckCard>(cards);
        sorted.Sort((a, b) => (int)a.index - (int)b.index);
        var result = new List<object?>();
        foreach (var slot in sorted)
        {
            if (string.IsNullOrEmpty(slot.uid.Value))
                continue;
            var owned = Game.User?.FindCardByUid(slot.uid.Value);
            if (owned == null)
                continue;
            result.Add(new Dictionary<string, object?>
            {
                ["uid"] = owned.uid,
                ["level"] = owned.level.Value,
                ["skin"] = owned.skin.Value ?? "",
                ["index"] = (int)slot.index,
            });
        }
        return result;
    }
}

/// <summary>One position of a deck.</summary>
// Stand-in until the player profile lands.
public class DeckCard : ServerObject
{
    public readonly ObservableProperty<string?> uid = new();
    public long index;

    public DeckCard(Dictionary<string, object?>? source)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        if (source != null && source.ContainsKey("uid"))
            uid.Value = GetStringFromSource(source, "uid");
        UpdateFromSource(source, "index", ref index);
    }
}
