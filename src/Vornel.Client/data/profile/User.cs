namespace Vornel;

/// <summary>The signed-in player as the server sends it.</summary>
// Stand-in: the members the match runtime reads, until the player profile lands.
public class User : ServerObject
{
    public string? id;
    public string? name;
    public string? matchId;
    public readonly ObservableProperty<long> level = new();
    public readonly ObservableProperty<int> goal = new();
    public readonly ObservableProperty<int> rewardAvailable = new();
    public readonly ObservableProperty<string?> boxCurr = new();
    public readonly ObservableList<Card> cards = new(false);
    public readonly ObservableList<Faction> factions = new(false);
    public readonly ObservableList<Mission> missions = new(true);
    public readonly Challenge challenge = new(null);
    public readonly Match match = new();
    public readonly Match replay = new();
    private Dictionary<string, Card>? _cardDict;

    public Dictionary<string, Card> cardDict
    {
        get
        {
            if (_cardDict == null || _cardDict.Count == 0)
            {
                _cardDict = new Dictionary<string, Card>();
                foreach (var c in cards)
                {
                    if (c.uid != null)
                        _cardDict.TryAdd(c.uid, c);
                }
            }
            return _cardDict;
        }
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "id", ref id);
        UpdateFromSource(source, "name", ref name);
        UpdateFromSource(source, "match", ref matchId);
        if (source == null)
            return;
        if (source.TryGetValue("level", out var lv))
            level.Value = Convert.ToInt64(lv, System.Globalization.CultureInfo.InvariantCulture);
        if (source.TryGetValue("goal", out var g))
            goal.Value = GetIntFromSource(source, "goal");
        if (source.TryGetValue("rewardAvail", out _))
            rewardAvailable.Value = GetIntFromSource(source, "rewardAvail");
        if (source.TryGetValue("boxCurr", out _))
            boxCurr.Value = GetStringFromSource(source, "boxCurr");
        if (GetDictionaryFromSource(source, "challenge") is { } ch)
            challenge.Deserialize(ch);
        if (GetListFromSource(source, "cards") is { } cardList)
        {
            cards.Clear();
            foreach (var e in cardList)
                cards.Add(new Card(e as Dictionary<string, object?>));
            _cardDict = null;
        }
        if (GetListFromSource(source, "factions") is { } factionList)
        {
            factions.Clear();
            foreach (var e in factionList)
                factions.Add(new Faction(e as Dictionary<string, object?>));
        }
    }

    public Card? FindCardByUid(string? uid) =>
        string.IsNullOrEmpty(uid) ? null : cardDict.GetValueOrDefault(uid);

    public Faction? FindFactionByUid(string? uid)
    {
        foreach (var f in factions)
        {
            if (f.uid == uid)
                return f;
        }
        return null;
    }

    public Faction? GetFactionByUid(string? uid) => FindFactionByUid(uid);

    public Mission FindOrCreateMissionByUid(string uid)
    {
        foreach (var m in missions)
        {
            if (m.uid == uid)
                return m;
        }
        var created = new Mission { uid = uid };
        missions.Add(created);
        return created;
    }
}

/// <summary>One owned card.</summary>
// Stand-in until the player profile lands.
public class Card : ServerObject
{
    public string? uid;
    public readonly ObservableProperty<int> level = new();
    public readonly ObservableProperty<bool> isNew = new();
    public readonly ObservableProperty<string?> skin = new();

    public Card(Dictionary<string, object?>? source)
    {
        Deserialize(source);
    }

    public override void Deserialize(Dictionary<string, object?>? source)
    {
        UpdateFromSource(source, "uid", ref uid);
        if (source == null)
            return;
        if (source.ContainsKey("level"))
            level.Value = GetIntFromSource(source, "level");
        if (source.ContainsKey("isNew"))
            isNew.Value = GetBoolFromSource(source, "isNew");
        if (source.ContainsKey("skin"))
            skin.Value = GetStringFromSource(source, "skin");
    }
}

/// <summary>A campaign mission's record in the profile.</summary>
// Stand-in until the player profile lands.
public class Mission
{
    public string? uid;
    public readonly ObservableProperty<bool> easy = new();
}
