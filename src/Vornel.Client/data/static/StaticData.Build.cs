/*
 * Turns the table texts held in _rawTexts into typed records, derived tables and the dictionary
 * the battle simulation is created from. BuildAsync runs the steps one after another, and several
 * of them read fields an earlier step filled, so their order matters. Build drains it on the
 * calling thread, while TableBuild drains it on a worker's own store whose results Adopt then
 * copies over. The Find methods at the end look up the finished tables and expect the build to
 * have run.
 */
using Vornel.Data;
using Vornel.Engine.Platform;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

public partial class StaticData
{
    /// <summary>
    /// These tables stay null until their step in BuildAsync has run. A table added here also needs
    /// a line in Adopt, or a build made on a worker loses it.
    /// </summary>
    public ConstantsData? constants;
    public Dictionary<string, CardData>? cards;
    public Dictionary<string, EntityData>? entities;
    public Dictionary<string, AttackData>? attacks;
    public Dictionary<string, UltraData>? ultras;
    public Dictionary<string, PackData>? packs;
    public Dictionary<string, FactionData>? factions;
    public Dictionary<string, UpgradeData>? upgrades;
    public Dictionary<string, PerkData>? perks;
    public Dictionary<string, MissionData>? missions;
    public Dictionary<string, PurchaseData>? purchases;
    public Dictionary<string, AchievementData>? achievements;
    public Dictionary<string, SkinData>? skins;
    public Dictionary<string, DailyGoalData>? dailyGoals;
    public List<PlayerLevelData>? playerLevels;
    public List<LeagueData>? leagues;
    public List<FactionLevelData>? factionLevels;
    /// <summary>
    /// Keyed by faction; each list is sorted by the campaigns' Index.
    /// </summary>
    public Dictionary<string, List<CampaignData>>? campaigns;
    /// <summary>
    /// The same PurchaseData objects as in purchases, limited to those with a priority above 0 and
    /// sorted lowest first.
    /// </summary>
    public List<PurchaseData>? priorityPurchases;

    /// <summary>What the battle simulation is created from; its rows are the very objects the records wrap.</summary>
    public Dictionary<string, object?>? simulationStaticData;

    // The parsed tables the simulation dictionary refers to, and the player level rows its unlock levels come from.
    private List<object?>? _playerLevelsJson;
    /// <summary>
    /// Kept from the parsing steps because BuildSimulationData needs them afterwards; tables the
    /// simulation does not take discard their parsed form.
    /// </summary>
    private Dictionary<string, object?>? _constantsJson, _cardsJson, _entitiesJson, _attacksJson, _factionsJson, _ultrasJson;
    private readonly Dictionary<string, Dictionary<string, object?>?> _mapsJson = new();

    /// <summary>
    /// One build step per element; each element is the loading weight of the step just done. A failing step raises
    /// a <see cref="StaticDataException"/> naming its table, and no later step runs.
    /// </summary>
    public IEnumerable<float> BuildAsync()
    {
        // Being an iterator, this runs a step only when the caller asks for the next element, so a
        // caller that stops early leaves the later tables unbuilt. Player levels come first
        // because BuildConstants reads _playerLevelsJson.
        Step("playerLevels", () => playerLevels = ListTable("playerLevels", "player_levels", d => new PlayerLevelData(d), out _playerLevelsJson));
        yield return 0.04f;
        Step("constants", BuildConstants);
        yield return 0.04f;
        // Records get RecordStore, not this store: on a worker it is the owner, which receives the
        // new tables only at Adopt. A record constructor that looked up another table through it
        // would not see the ones being built.
        Step("cards", () => cards = RowsTable("cards", d => new CardData(d, RecordStore), out _cardsJson));
        yield return 0.04f;
        Step("attacks", () => attacks = RowsTable("attacks", d => new AttackData(d), out _attacksJson));
        yield return 0.16f;
        Step("ultras", () => ultras = RowsTable("ultras", d => new UltraData(d), out _ultrasJson));
        yield return 0.04f;
        Step("packs", () => packs = RowsTable("packs", d => new PackData(d), out _));
        yield return 0.04f;
        Step("factions", () => factions = RowsTable("factions", d => new FactionData(d), out _factionsJson));
        yield return 0.04f;
        Step("upgrades", () => upgrades = RowsTable("upgrades", d => new UpgradeData(d), out _));
        yield return 0.04f;
        Step("leagues", () => leagues = ListTable("leagues", "league_levels", d => new LeagueData(d, RecordStore), out _));
        yield return 0.04f;
        Step("perks", () => perks = RowsTable("perks", d => new PerkData(d), out _));
        yield return 0.04f;
        // Has to follow the cards step, since the unlocks are gathered from the card records.
        Step("factionLevels", BuildFactionLevels);
        yield return 0.04f;
        Step("missions", () => missions = RowsTable("missions", d => new MissionData(d), out _));
        yield return 0.04f;
        Step("campaigns", BuildCampaigns);
        yield return 0.04f;
        Step("purchases", BuildPurchases);
        yield return 0.04f;
        Step("achievements", () => achievements = RowsTable("achievements", d => new AchievementData(d, RecordStore), out _));
        yield return 0.04f;
        Step("entities", () => entities = RowsTable("entities", d => new EntityData(d, RecordStore), out _entitiesJson));
        yield return 0.24f;
        Step("maps", BuildMaps);
        yield return 0.04f;
        Step("skins", () => skins = RowsTable("skins", d => new SkinData(d), out _));
        yield return 0.04f;
        Step("dailygoals", () => dailyGoals = RowsTable("dailygoals", d => new DailyGoalData(d), out _));
        yield return 0.04f;
        // Runs last because it combines the parsed constants, cards, entities, attacks, factions,
        // ultras and maps.
        Step("simulation", BuildSimulationData);
        yield return 0.04f;
    }

    private static void Step(string table, Action work) => StaticDataException.Guard(table, () =>
    {
        // Guard takes a function with a result, so the action is wrapped and returns a true that
        // nobody reads.
        work();
        return true;
    });

    /// <summary>
    /// A table whose text was not read reaches the parser as null.
    /// </summary>
    private Dictionary<string, object?> ParseObject(string table) =>
        SimulationStaticData.ParseObject(table, _rawTexts.GetValueOrDefault(table));

    private Dictionary<string, T> RowsTable<T>(string table, Func<Dictionary<string, object?>?, T> create, out Dictionary<string, object?>? parsed)
    {
        // The parsed dictionary goes out to the caller while its row objects go into the records,
        // so a later change to a row is seen through both.
        var json = parsed = ParseObject(table);
        var rows = new Dictionary<string, T>(json.Count);
        // A row that is not a JSON object is not skipped: the cast yields null and the record is
        // created from null.
        foreach (var (key, value) in json)
            rows.Add(key, create(value as Dictionary<string, object?>));
        return rows;
    }

    private List<T> ListTable<T>(string table, string member, Func<Dictionary<string, object?>?, T> create, out List<object?> rows)
    {
        // List order is kept, so a record's position matches its row's position in the text.
        var list = rows = SimulationStaticData.ParseList(table, _rawTexts.GetValueOrDefault(table), member);
        var records = new List<T>(list.Count);
        foreach (var item in list)
            records.Add(create(item as Dictionary<string, object?>));
        return records;
    }

    private void BuildConstants()
    {
        var json = ParseObject("constants");
        var levels = _playerLevelsJson ?? throw new StaticDataException("constants", "the player levels are not built");
        // The unlock levels go in before the dictionary is stored and wrapped, so the
        // ConstantsData record and the simulation work from the same completed object.
        SimulationStaticData.InjectUnlockLevels(json, levels);
        _constantsJson = json;
        constants = new ConstantsData(json);
    }

    private void BuildFactionLevels()
    {
        const string table = "factionLevels";
        var list = SimulationStaticData.ParseList(table, _rawTexts.GetValueOrDefault(table), "faction_levels");
        var allCards = cards ?? throw new StaticDataException(table, "the cards are not built");
        // Writes each card that unlocks at a faction level into that level's row. For example, a
        // red card with type "factionLevel" and level 3 puts its uid under "rd_unlocks" in
        // list[2].
        foreach (var (cardKey, card) in allCards)
        {
            var unlock = card.UnlockData;
            if (unlock is null || !unlock.ContainsKey("type") || !unlock.ContainsKey("level"))
                continue;
            if ((string?)unlock["type"] != "factionLevel")
                continue;
            var level = JsonData.LenientInt(unlock["level"]);
            // Only cards with a faction level unlock get this far, so a card of another faction
            // fails the build only if it has such an unlock.
            var key = card.faction switch
            {
                ConstantsData.COLOR_BLUE => "bl_unlocks",
                ConstantsData.COLOR_RED => "rd_unlocks",
                ConstantsData.COLOR_BLACK => "bk_unlocks",
                var other => throw new StaticDataException("cards", $"unlocks at a faction level but its faction \"{other}\" is none of blue, red, black", row: cardKey),
            };
            // Levels count from 1 and the list from 0; this check keeps the index below within
            // range. The error names the cards table and row, as the level comes from there.
            if (level < 1 || level > list.Count)
                throw new StaticDataException("cards", $"unlocks at faction level {level}, outside 1 to {list.Count}", row: cardKey);
            var row = list[level - 1] as Dictionary<string, object?>
                ?? throw new StaticDataException(table, $"faction level {level} is not an object");
            // A level holds at most one card per faction. A second card fails the build, and so
            // does a key already present in the table's own text.
            if (row.TryGetValue(key, out var present))
                throw new StaticDataException(table, $"faction level {level} already has {key} \"{present}\"; card \"{card.uid}\" unlocks there too");
            row.Add(key, card.uid);
        }
        // The records are created only after all unlocks are in their rows.
        var records = new List<FactionLevelData>(list.Count);
        foreach (var item in list)
            records.Add(new FactionLevelData(item as Dictionary<string, object?>));
        factionLevels = records;
    }

    private void BuildCampaigns()
    {
        var json = ParseObject("campaigns");
        var grouped = new Dictionary<string, List<CampaignData>>();
        campaigns = grouped;
        foreach (var (key, value) in json)
        {
            var campaign = new CampaignData(value as Dictionary<string, object?>);
            // The faction is the grouping key, so a campaign without one fails the build and the
            // error names its row.
            var faction = campaign.Faction ?? throw new StaticDataException("campaigns", "has no faction", row: key);
            if (!grouped.TryGetValue(faction, out var list))
                grouped.Add(faction, list = new List<CampaignData>());
            list.Add(campaign);
        }
        foreach (var list in grouped.Values)
            list.Sort((a, b) => a.Index - b.Index);
    }

    private void BuildPurchases()
    {
        purchases = RowsTable("purchases", d => new PurchaseData(d), out _);
        // Walks a copy of the table because rows are removed inside the loop. An incomplete offer
        // is logged with the first key it lacks and dropped, while the build goes on.
        foreach (var (key, offer) in purchases.ToList())
            if (Array.Find(PurchaseData.RequiredKeys, k => !offer.HasKey(k)) is { } missing)
            {
                Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Error, "purchases: row \"{0}\" without \"{1}\" left out", key, missing);
                purchases.Remove(key);
            }
        var prioritised = new List<PurchaseData>();
        foreach (var (key, offer) in purchases)
        {
            int priority;
            try
            {
                // The first read converts the row's value and caches it, so a bad priority
                // surfaces here, where the row's key is still known and can be added to the error.
                priority = offer.Priority;
            }
            catch (Exception e) when (e is not StaticDataException)
            {
                throw new StaticDataException("purchases", $"{e.GetType().Name}: {e.Message}", e, key);
            }
            // Zero, which also stands for a row without a priority, and negative values keep an
            // offer out of the list. Priorities 2, 0, 1 give a list of 1, 2.
            if (priority > 0)
                prioritised.Add(offer);
        }
        // Equal priorities keep the table's order.
        priorityPurchases = prioritised.OrderBy(static p => p.Priority).ToList();
    }

    private void BuildMaps()
    {
        // Fills the existing dictionary by map name; an entry may be null, as its value type
        // allows.
        foreach (var map in MapNames)
            _mapsJson[map] = SimulationStaticData.ParseMap(_rawTexts.GetValueOrDefault(map));
    }

    /// <summary>
    /// The parsed tables are taken as present without a check, which holds only because BuildAsync
    /// runs their steps first.
    /// </summary>
    private void BuildSimulationData() =>
        simulationStaticData = SimulationStaticData.Assemble(_constantsJson!, _cardsJson!, _entitiesJson!, _attacksJson!,
            _factionsJson!, _ultrasJson!, _mapsJson);

    /// <summary>The card of this uid, or null.</summary>
    public CardData? FindCardByUid(string uid) => cards!.GetValueOrDefault(uid ?? throw new ArgumentNullException(nameof(uid)));

    /// <summary>
    /// An unknown uid gives null, but a null uid throws, and so does a call before the table is
    /// built.
    /// </summary>
    public SkinData? FindSkinByUid(string uid) => skins!.GetValueOrDefault(uid ?? throw new ArgumentNullException(nameof(uid)));

    public DailyGoalData? FindDailyGoal(string uid) => dailyGoals!.GetValueOrDefault(uid ?? throw new ArgumentNullException(nameof(uid)));

    /// <summary>The offer for a store product identifier (its last dot-separated part) or a plain offer key.</summary>
    public PurchaseData? FindPurchaseData(string? fullUid)
    {
        if (fullUid is null)
            return null;
        // Keeps what follows the last dot: "a.b.pack1" becomes "pack1". A key with no dot, or
        // whose last dot is its first or last character, is looked up unchanged.
        var dot = fullUid.LastIndexOf('.');
        if (dot > 0 && dot != fullUid.Length - 1)
            fullUid = fullUid[(dot + 1)..];
        return purchases!.GetValueOrDefault(fullUid);
    }

    /// <summary>The uid of the first achievement whose platform id is the given one; null when none.</summary>
    public string? FindAchievmentByGoogleId(string? platformId)
    {
        // The table is keyed by row, not by platform id, so this scans the records in order;
        // before the table is built the answer is null.
        if (achievements is { } table)
            foreach (var record in table.Values)
                if (record.GooglePlayId == platformId)
                    return record.uid;
        return null;
    }

    /// <summary>Reveals the next step of the series on the platform, when the achievements table has it.</summary>
    public void RevealNextAchievement(string? uid)
    {
        // Does nothing when there is no next step, the table lacks it or is not built yet, or its
        // record has no platform id.
        var next = AchievementData.GetNextAchievment(uid);
        if (next != null && achievements?.GetValueOrDefault(next) is { } record && record.GooglePlayId != null)
            PlatformServices.SignIn.Reveal(record.GooglePlayId);
    }
}
