namespace Vornel.Client.Data;

using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;

/// <summary>
/// The signed-in player's profile as the server sends it: identity, currencies, levels and timers, owned cards,
/// factions with their decks, slots, missions, achievements and a set of nested records. One instance lives for the
/// whole process; each message is applied over it with <see cref="Deserialize"/>, and
/// screens bind to its observable members.
/// </summary>
public partial class User : ServerObject
{
    public string? id;

    /// <summary>May carry a "#" suffix; <see cref="ShortName"/> drops it.</summary>
    public string? name;

    /// <summary>The credential of the match socket's authentication; kept in memory only, never logged or stored.</summary>
    public string? secret;

    public readonly ObservableProperty<long> xp = new();
    public readonly ObservableProperty<long> level = new();
    public readonly ObservableProperty<long> gold = new();
    public readonly ObservableProperty<long> gems = new();
    public readonly ObservableProperty<bool> boughtGems = new();
    public readonly ObservableProperty<int> moneySpent = new();
    public readonly ObservableProperty<bool> vip = new();
    public DateTime vipRenewAt;
    public int sReset;

    /// <summary>The id of a match in progress on the server, or none.</summary>
    public string? matchId;

    public readonly ObservableProperty<int> freePack = new();
    public DateTime FreedNextAt;
    public readonly ObservableProperty<int> goal = new();
    public readonly ObservableProperty<int> goldSafeAvailable = new();
    public DateTime GoldSafeNextAt;
    public readonly ObservableProperty<string?> goalType = new();
    public readonly ObservableProperty<int> dailyGoldDaysLeft = new();
    public DateTime DailyGoldNextAt;
    public readonly ObservableProperty<int> dailyGemsDaysLeft = new();
    public DateTime DailyGemsNextAt;
    public readonly ObservableProperty<int> rewardAvailable = new();
    public DateTime RewardNextAt;
    public readonly ObservableProperty<int> donationAvailable = new();
    public DateTime DonationNextAt;
    public DateTime CardRequestNextAt;
    public long LastSignIn;
    public string? uaOrigin;
    public string? uaAdvId;
    public string? uaDevId;
    public long created;
    public bool isPreOmega;
    public readonly ObservableProperty<string?> boxCurr = new();
    public readonly ObservableProperty<string?> boxNext = new();
    public readonly ObservableProperty<long> boxNextExpire = new();
    public DateTime boxNextExpireAt;
    public string? missionPack;
    public string? factionPack;
    public readonly ObservableProperty<long> boxDiscard = new();
    public string? legendBox;
    public readonly ObservableProperty<long> legendTokens = new();
    public long legendTokenPrev;

    /// <summary>The end of the current season, epoch milliseconds; 0 or less when there is none.</summary>
    public readonly ObservableProperty<long> seasonReset = new();

    public readonly ObservableProperty<int> missionLives = new();
    public DateTime missionLivesNext;

    /// <summary>Raised after "xp" and "level" are applied, on every <see cref="Deserialize"/>.</summary>
    public event Action? xpUpdated;

    /// <summary>Raised after "gold" is applied, on every <see cref="Deserialize"/>.</summary>
    public event Action? goldUpdated;

    /// <summary>Raised after "gems" is applied, on every <see cref="Deserialize"/>.</summary>
    public event Action? gemsUpdated;

    public readonly Stats stats = new(null);
    public readonly Shop shop = new();
    public readonly Challenge challenge = new(null);
    public readonly Flags flags = new();
    public readonly Daily daily = new(null);
    public readonly Pack pack = new();
    public readonly LiveEvents liveEvents = new();
    public readonly DailyGoals dailygoals = new(null);

    public readonly ObservableList<Card> cards = new(false);
    public readonly ObservableList<Faction> factions = new(false);
    public readonly ObservableList<Achievement> achievements = new(true);
    public readonly ObservableList<Mission> missions = new(true);
    public readonly ObservableList<Slot> slots = new(true);
    public readonly ObservableList<CustomBox> customBoxes = new(true);

    /// <summary>The uids of the custom boxes already bought.</summary>
    public readonly HashSet<string?> purchasedCustomBoxes = new();

    /// <summary>The current match record; the match states fill and reset it.</summary>
    public readonly Match match = new();

    /// <summary>The match record of the replay being watched.</summary>
    public readonly Match replay = new();

    /// <summary>The static tables the profile and its records read; handed over by the app when they are loaded.</summary>
    public StaticData? Tables { get; set; }

    /// <summary>Whether the player keeps local notifications on; the app hands over the setting.</summary>
    public Func<bool> NotificationsEnabled { get; set; } = static () => true;

    /// <summary>Whether the tutorial has begun; the app hands over the player's progress.</summary>
    public Func<bool> TutorialStarted { get; set; } = static () => false;

    /// <summary>The in-app bus the profile's records tell of their changes; the app hands over its own.</summary>
    public Func<GameEvents?> Events { get; set; } = static () => null;

    private Dictionary<string, Card>? _cardDict;
    private List<CardProxy>? _cardProxies;
    private double? _lastAllianceJoin;

    public User()
    {
        level.Changed += OnLevelUp;
        Adopt(cards);
        Adopt(factions);
        Adopt(slots);
        Adopt(customBoxes);
        Adopt(shop.cards);
        Adopt(shop.features);
        Adopt(dailygoals.goals);
    }

    // Whoever fills the list (this profile's reading, an event, a test), its records reach the profile through it.
    private void Adopt<T>(ObservableList<T> list) where T : IProfileRecord =>
        list.Changed += (_, _) =>
        {
            foreach (var record in list)
                record.Owner = this;
        };

    /// <summary>Changes of <see cref="level"/> since the profile was created; the first sign-in brings it to 1.</summary>
    public int LevelUpdates { get; set; }

    /// <summary>A value the box screens keep between two popups.</summary>
    public TimeSpan LastSkippedTime { get; set; }

    /// <summary>When the player last joined an alliance, in milliseconds; 0 while unset.</summary>
    public double LastAllianceJoin
    {
        get => _lastAllianceJoin ?? 0;
        set => _lastAllianceJoin = value;
    }

    public void OnLevelUp(long oldLevel, long newLevel) => LevelUpdates++;

    public void Initialize()
    {
    }

    public void Shutdown()
    {
    }

    /// <summary>
    /// The most gold or gems shown: the tables' prices and rewards and the reward effects count in 32 bits. The
    /// profile holds what it shows; the server keeps its own count.
    /// </summary>
    public const long CURRENCY_MAX = int.MaxValue;

    /// <summary>The highest level the level table knows (no bound without the tables).</summary>
    public long MaxLevel => Tables?.playerLevels is { Count: > 0 } levels ? levels.Count : long.MaxValue;

    /// <summary>The longest name the game gives a player (the name entry's limit), before its "#".</summary>
    public int NameLength => Math.Max(1, Tables?.constants?.NameMaxLengthIfAny ?? 16);

    /// <summary>
    /// Applies one server object: scalar keys in order, then the nested records, then the lists. Only present keys
    /// change their members; a present list replaces its items. Change events fire as each member is written,
    /// while the rest is still to come. A message with another player's id starts from a clean profile.
    /// </summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (!string.IsNullOrEmpty(id) && GetStringFromSource(src, "id") is { } newId && newId != id)
            ResetToCreatedState();

        ProfileFields.Read(src, "id", ref id);
        ProfileFields.Read(src, "name", ref name);
        if (src?.ContainsKey("name") == true && FullShortName.Length > NameLength)
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "profile: \"name\" longer than {0} characters: shown cut", NameLength);
        ProfileFields.Read(src, "secret", ref secret);
        ProfileFields.Read(src, "xp", xp);
        ProfileFields.Read(src, "level", level, 1, MaxLevel);
        Utils.Fire(xpUpdated);
        ProfileFields.Read(src, "gold", gold, 0, CURRENCY_MAX);
        Utils.Fire(goldUpdated);
        ProfileFields.Read(src, "gems", gems, 0, CURRENCY_MAX);
        Utils.Fire(gemsUpdated);
        ProfileFields.Read(src, "boughtGems", boughtGems);
        ProfileFields.Read(src, "moneySpent", moneySpent);
        ProfileFields.Read(src, "vip", vip);
        ProfileFields.Read(src, "vipRenewSeconds", ref vipRenewAt);
        ProfileFields.Read(src, "sReset", ref sReset);
        ProfileFields.Read(src, "match", ref matchId);
        ProfileFields.Read(src, "freePack", freePack);
        ProfileFields.Read(src, "freeNextSeconds", ref FreedNextAt);
        ProfileFields.Read(src, "goal", goal);
        ProfileFields.Read(src, "goalAvail", goldSafeAvailable);
        ProfileFields.Read(src, "goalNextSeconds", ref GoldSafeNextAt);
        ProfileFields.Read(src, "goalType", goalType);
        ProfileFields.Read(src, "dailyGoldDaysLeft", dailyGoldDaysLeft);
        ProfileFields.Read(src, "dailyGoldNextSeconds", ref DailyGoldNextAt);
        ProfileFields.Read(src, "dailyGemsDaysLeft", dailyGemsDaysLeft);
        ProfileFields.Read(src, "dailyGemsNextSeconds", ref DailyGemsNextAt);
        ProfileFields.Read(src, "rewardAvail", rewardAvailable);
        ProfileFields.Read(src, "rewardNextSeconds", ref RewardNextAt);
        ProfileFields.Read(src, "donationAvail", donationAvailable);
        ProfileFields.Read(src, "donateNextSeconds", ref DonationNextAt);
        ProfileFields.Read(src, "creqNext", ref CardRequestNextAt);
        ProfileFields.Read(src, "lastsign", ref LastSignIn);
        ProfileFields.Read(src, "uaOrigin", ref uaOrigin);
        ProfileFields.Read(src, "uaAdvId", ref uaAdvId);
        ProfileFields.Read(src, "uaDevId", ref uaDevId);
        ProfileFields.Read(src, "created", ref created);
        ProfileFields.Read(src, "isPreOmega", ref isPreOmega);
        ProfileFields.Read(src, "boxCurr", boxCurr);
        ProfileFields.Read(src, "boxNext", boxNext);
        ProfileFields.Read(src, "boxNextExpire", boxNextExpire);
        ProfileFields.Read(src, "boxNextExpireIn", ref boxNextExpireAt);
        ProfileFields.Read(src, "missionPack", ref missionPack);
        ProfileFields.Read(src, "factionPack", ref factionPack);
        ProfileFields.Read(src, "boxDiscard", boxDiscard);
        ProfileFields.Read(src, "legendBox", ref legendBox);
        ProfileFields.Read(src, "legendTokens", legendTokens);
        ProfileFields.Read(src, "legendTokensPrev", ref legendTokenPrev);
        ProfileFields.Read(src, "seasonReset", seasonReset);
        ProfileFields.Read(src, "missionLives", missionLives);
        ProfileFields.Read(src, "missionLiveNextIn", ref missionLivesNext);

        ProfileFields.ReadNested(src, "stats", stats);
        ProfileFields.ReadNested(src, "shop", shop);
        ProfileFields.ReadNested(src, "challenge", challenge);
        ProfileFields.ReadNested(src, "flags", flags);
        ProfileFields.ReadNested(src, "daily", daily);
        ProfileFields.ReadNested(src, "pack", pack);
        ProfileFields.ReadNested(src, "liveEvents", liveEvents);
        ProfileFields.ReadNested(src, "dailygoals", dailygoals);

        if (GetListFromSource(src, "cards") is { } cardList)
        {
            DropCards();
            Rebuild(cardList, "cards", cards, item => new Card(item));
        }
        if (GetListFromSource(src, "factions") is { } factionList)
            Rebuild(factionList, "factions", factions, item => new Faction(item, this));
        if (GetListFromSource(src, "achievements") is { } achievementList)
            Rebuild(achievementList, "achievements", achievements, item => new Achievement(item));
        if (GetListFromSource(src, "missions") is { } missionList)
            Rebuild(missionList, "missions", missions, item => new Mission(item));
        if (GetListFromSource(src, "slots") is { } slotList)
            Rebuild(slotList, "slots", slots, item => new Slot(item));
        if (GetListFromSource(src, "customBoxes") is { } boxList)
            Rebuild(boxList, "customBoxes", customBoxes, item => new CustomBox(item));
        if (GetListFromSource(src, "pCustomBoxes") is { } purchased)
        {
            purchasedCustomBoxes.Clear();
            foreach (var item in purchased)
                purchasedCustomBoxes.Add(ToText(item));
        }
    }

    /// <summary>
    /// Applies the profile of a sign-in. A sign-in is the whole profile: one that holds a value that cannot be
    /// applied (text where a number belongs) fails, after each such value is logged, rather than signing in with
    /// that member left as it was.
    /// </summary>
    public void ApplySignIn(Dictionary<string, object?> src)
    {
        var skipped = ProfileFields.SkippedCount;
        Deserialize(src);
        if (ProfileFields.SkippedCount != skipped)
            throw new InvalidDataException("the sign-in's profile holds values that cannot be applied");
    }

    // Clears the list, then adds one new item per element (an element that is not an object gives an item built
    // from nothing). An item whose own reading fails is left out and logged; the others stay.
    private static void Rebuild<T>(List<object?> elements, string key, ObservableList<T> list,
        Func<Dictionary<string, object?>?, T> create)
    {
        list.Clear();
        foreach (var element in elements)
        {
            T item;
            try
            {
                item = create(element as Dictionary<string, object?>);
            }
            catch (Exception e) when (ProfileFields.IsMalformed(e))
            {
                ProfileFields.Skipped(key, e);
                continue;
            }
            list.Add(item);
        }
    }

    // The index and proxies follow the next card list.
    private void DropCards() => ResetCardList();

    /// <summary>Has every owned card forget its cached requirement: any card's update may change it (the app calls
    /// it at each "CardUpdateEvent").</summary>
    public void ForgetUpgradeRequirements()
    {
        foreach (var card in cards)
            card.ForgetUpgradeRequirement();
    }

    /// <summary>Puts every member back as the profile was created, keeping the same objects; lists raise Cleared.</summary>
    private void ResetToCreatedState()
    {
        id = name = secret = null;
        xp.Value = level.Value = gold.Value = gems.Value = 0;
        boughtGems.Value = vip.Value = false;
        moneySpent.Value = 0;
        vipRenewAt = FreedNextAt = GoldSafeNextAt = DailyGoldNextAt = DailyGemsNextAt = RewardNextAt = default;
        DonationNextAt = CardRequestNextAt = boxNextExpireAt = missionLivesNext = default;
        sReset = 0;
        matchId = uaOrigin = uaAdvId = uaDevId = missionPack = factionPack = legendBox = null;
        freePack.Value = goal.Value = goldSafeAvailable.Value = dailyGoldDaysLeft.Value = dailyGemsDaysLeft.Value = 0;
        rewardAvailable.Value = donationAvailable.Value = missionLives.Value = 0;
        goalType.Value = boxCurr.Value = boxNext.Value = null;
        boxNextExpire.Value = boxDiscard.Value = legendTokens.Value = seasonReset.Value = 0;
        LastSignIn = created = legendTokenPrev = 0;
        isPreOmega = false;

        stats.Reset();
        shop.Reset();
        challenge.Clear();
        flags.Reset();
        daily.Reset();
        pack.Reset();
        liveEvents.Reset();
        dailygoals.Reset();

        DropCards();
        cards.Clear();
        factions.Clear();
        achievements.Clear();
        missions.Clear();
        slots.Clear();
        customBoxes.Clear();
        purchasedCustomBoxes.Clear();

        LevelUpdates = 0;
        LastSkippedTime = TimeSpan.Zero;
        _lastAllianceJoin = null;
    }

    // Lookups used throughout the client.

    /// <summary>The owned card with that uid; null for none, an empty uid or a card not owned.</summary>
    public Card? FindCardByUid(string? uid) =>
        string.IsNullOrEmpty(uid) ? null : cardDict.GetValueOrDefault(uid);

    /// <summary>The owned cards by uid; rebuilt from <see cref="cards"/> whenever it is missing or empty.</summary>
    public Dictionary<string, Card> cardDict
    {
        get
        {
            if (_cardDict != null && _cardDict.Count > 0)
                return _cardDict;
            _cardDict = new Dictionary<string, Card>();
            foreach (var card in cards)
                if (card.uid != null)
                    _cardDict.TryAdd(card.uid, card);
            return _cardDict;
        }
    }

    /// <summary>One proxy per card of the static table, owned or not, in the table's order.</summary>
    public List<CardProxy> cardProxies
    {
        get
        {
            if (_cardProxies != null && _cardProxies.Count > 0)
                return _cardProxies;
            _cardProxies = new List<CardProxy>();
            if (Tables?.cards is { } table)
                foreach (var record in table.Values)
                    _cardProxies.Add(new CardProxy(record, this));
            return _cardProxies;
        }
    }

    /// <summary>Empties the card index and the proxies, so both are rebuilt on next use.</summary>
    public void ResetCardList()
    {
        _cardProxies?.Clear();
        _cardDict?.Clear();
    }

    public void AddCardToDictionnary(Card card)
    {
        if (card.uid != null)
            cardDict.TryAdd(card.uid, card);
    }

    public void AddCardToProxies(Card card)
    {
        foreach (var proxy in cardProxies)
            if (proxy.data.uid == card.uid)
            {
                proxy.card = card;
                return;
            }
    }

    public Faction? GetFactionByUid(string? uid)
    {
        foreach (var faction in factions)
            if (faction.uid == uid)
                return faction;
        return null;
    }

    public Faction? FindFactionByUid(string? uid) => GetFactionByUid(uid);

    public Slot? FindSlotByIndex(int index)
    {
        foreach (var slot in slots)
            if (slot.index == index)
                return slot;
        return null;
    }

    public CustomBox? FindCustomBoxByUid(string? uid)
    {
        foreach (var box in customBoxes)
            if (box.uid == uid)
                return box;
        return null;
    }

    /// <summary>The mission record with that uid; a new empty one, appended, when there is none.</summary>
    public Mission FindOrCreateMissionByUid(string? uid)
    {
        if (FindMission(uid) is { } mission)
            return mission;
        var empty = new Mission(null) { uid = uid };
        missions.Add(empty);
        return empty;
    }

    /// <summary>False when no mission has that uid; none is created.</summary>
    public bool IsMissionCompleted(string? uid, MissionData.Difficulty difficulty) =>
        FindMission(uid)?.IsCompleted(difficulty) ?? false;

    public AchievementData? FindAchievementDataByUid(string? uid)
    {
        if (Tables?.achievements is { } table)
            foreach (var record in table.Values)
                if (record.uid == uid)
                    return record;
        return null;
    }

    private Mission? FindMission(string? uid)
    {
        foreach (var mission in missions)
            if (mission.uid == uid)
                return mission;
        return null;
    }
}
