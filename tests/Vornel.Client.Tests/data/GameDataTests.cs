/*
 * Validates the shipped tables as data, so a failure here points at a JSON row more often than at
 * code. Tests of records and links share one lazily built store through Data, while tests of raw
 * keys and texts parse the files again through Json. The table-wide tests gather readable faults
 * in a list and assert once at the end, so a single run names all the rows to correct. CheckDeck
 * and NamedTexts supply the deck rules and the list of expected text keys.
 */
using System.Reflection;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The game's own tables in content/data, built through the real store: every row carries the keys its record reads,
/// every record can be read in full, and the tables point at one another consistently.
/// </summary>
public class GameDataTests
{
    /// <summary>
    /// Built on first use and then shared, since loading all the tables for each test would be
    /// slow. Lazy also keeps an exception thrown by its factory, so a table that breaks the build
    /// fails each test that uses Data with the same error. Treat the store as read-only.
    /// </summary>
    private static readonly Lazy<StaticData> Shared = new(() => StaticData.FromFolder(Folder));

    /// <summary>The repository's content/data, found above the test binaries.</summary>
    public static string Folder
    {
        get
        {
            // Climbs from the folder of the test binaries until one holds Vornel.sln. Parent is
            // null above the root of the drive, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vornel.sln")))
                    return Path.Combine(dir.FullName, "content", "data");
            throw new DirectoryNotFoundException("no Vornel.sln above " + AppContext.BaseDirectory);
        }
    }

    private static StaticData Data => Shared.Value;

    private static readonly string[] Factions = { "blue", "red", "black" };
    private static readonly string[] Maps = { "forest", "winter", "urban", "desert" };
    /// <summary>
    /// Indexed by the number of CardData.Rarity in the upgrade check, so the order must match the
    /// enum.
    /// </summary>
    private static readonly string[] Rarities = { "common", "rare", "epic", "legendary" };
    /// <summary>
    /// The types a campaign deck must cover. Building is left out because the deck check treats it
    /// apart, as the headquarters in first place.
    /// </summary>
    private static readonly Sim.Entity.Type[] UnitTypes =
    {
        Sim.Entity.Type.Infantry, Sim.Entity.Type.Heavy, Sim.Entity.Type.Truck, Sim.Entity.Type.Tank,
        Sim.Entity.Type.Helicopter, Sim.Entity.Type.Airplane,
    };

    /// <summary>
    /// Dropping empty entries keeps a doubled space in a key list from becoming a required key with
    /// no name.
    /// </summary>
    private static string[] Keys(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Keys every row of a table must carry (the record reads them without a presence test).</summary>
    public static readonly TheoryData<string, string> RequiredKeys = new()
    {
        { "cards", "uid type rarity count target mp squad faction pack unlockData vs_infantry vs_heavy vs_truck vs_tank vs_heli vs_plane vs_base" },
        { "entities", "uid type size coll speed runSpeed vision stealth population convergeMs deployTime deploys isTurret isAutoEngage isExplosive isDirectionLess def_infantry def_heavy def_truck def_tank def_heli def_plane def_base behaviour1 behaviour2 behaviour3 attack1Uid attack2Uid isSpawnInstant flyHeight flyPasses figurineScale mass maxInPlay hp hpPerLvl" },
        { "attacks", "uid type range _level aimTime fireTime reloadTime clip isHealing isDistributedAround maxAngle radius atk_infantry atk_heavy atk_truck atk_tank atk_heli atk_plane atk_base projectile parentOffset targ_infantry targ_heavy targ_truck targ_tank targ_heli targ_plane targ_base icon isHalfRangeGround canTargetMines damage damagePerLvl" },
        { "ultras", "uid type data" },
        { "factions", "uid code" },
        { "packs", "uid cost gemCost factionFee gold min_common max_common min_rare max_rare min_epic max_epic min_legendary max_legendary unlock unlockCost skins skinsOdd" },
        { "upgrades", "uid count duration upgGold" },
        { "missions", "uid index mode parents coords npc map faction campaign campaignIndex deck reward1 reward2 reward3 xp1 xp2 xp3 levels1 levels2 levels3 enemy enemySkill enemyDeck" },
        { "campaigns", "uid index stars faction exclusiveUnits missions gold gem" },
        { "purchases", "uid nameOverride usd gold vipGold gems vipGems tag1 tag2 days cards skins faction startsAt" },
        { "achievements", "uid parent family level threshold googlePlayId reward isIncremental googlePlaySteps" },
        { "perks", "uid type level honor inc goldInc parents data" },
        { "skins", "uid card faction rarity projectile1 projectile2 exclusiveUntil price" },
        { "dailygoals", "uid family type required reward" },
    };

    /// <summary>
    /// Runs once per table in RequiredKeys. Only the presence of a key is tested, so a null value
    /// passes here; whether the value has a kind that its getter accepts is left to
    /// Every_record_reads_in_full.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequiredKeys))]
    public void Every_row_carries_the_keys_its_record_reads_and_is_keyed_by_its_uid(string table, string keys)
    {
        var rows = Json(table);
        if (table != "ultras") // the ultra meter does nothing, so the game may ship none
            Assert.NotEmpty(rows);
        var faults = new List<string>();
        foreach (var (key, value) in rows)
        {
            if (value is not Dictionary<string, object?> row)
            {
                faults.Add($"{table}/{key}: not an object");
                continue;
            }
            foreach (var k in Keys(keys))
                if (!row.ContainsKey(k))
                    faults.Add($"{table}/{key}: no \"{k}\"");
            // A uid that is not a text turns into null in the cast and so counts as different. A
            // missing uid is reported by the key loop above and not a second time here.
            if (row.TryGetValue("uid", out var uid) && uid as string != key)
                faults.Add($"{table}/{key}: uid \"{uid}\" differs from its key");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// These tables hold one array under a named member instead of rows keyed by uid, so a fault
    /// gives the zero-based position in that array.
    /// </summary>
    [Theory]
    [InlineData("leagues", "league_levels", "level score min_common max_common min_rare max_rare min_epic max_epic min_legendary max_legendary cost_soldier cost_captain cost_general cost_megasafe xp isGainOnly")]
    [InlineData("playerLevels", "player_levels", "xp gems unlocks")]
    [InlineData("factionLevels", "faction_levels", "xp")]
    public void Every_level_row_carries_its_keys(string table, string member, string keys)
    {
        var list = Assert.IsType<List<object?>>(Json(table)[member]);
        Assert.NotEmpty(list);
        var faults = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            // An entry that is not an object becomes null and is reported as lacking each key, so
            // the loop carries on to the next entry.
            var row = list[i] as Dictionary<string, object?>;
            foreach (var k in Keys(keys))
                if (row is null || !row.ContainsKey(k))
                    faults.Add($"{table}/{member}[{i}]: no \"{k}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_synchronous_and_the_asynchronous_builds_give_the_same_tables()
    {
        // The asynchronous path has a fixed order: wait until the references are loaded, load the
        // raw tables, then run BuildAsync to its end. The tables can be compared only after that
        // loop has finished.
        var async = new StaticData(Folder);
        Waits.For(async.LoadReferences, "the references");
        async.LoadAllRaw();
        var weight = 0f;
        foreach (var step in async.BuildAsync())
            weight += step;
        // The weights yielded by the build steps add up to 1.12, not to 1. They are compared to
        // three decimals because adding floats leaves small errors. A step added, removed or
        // weighted differently changes this total.
        Assert.Equal(1.12f, weight, 3);

        var sync = Data;
        // Keys are compared as sequences, so both builds must hold the same rows in the same
        // order.
        Assert.Equal(sync.cards!.Keys, async.cards!.Keys);
        Assert.Equal(sync.entities!.Keys, async.entities!.Keys);
        Assert.Equal(sync.attacks!.Keys, async.attacks!.Keys);
        Assert.Equal(sync.packs!.Keys, async.packs!.Keys);
        Assert.Equal(sync.upgrades!.Keys, async.upgrades!.Keys);
        Assert.Equal(sync.missions!.Keys, async.missions!.Keys);
        Assert.Equal(sync.purchases!.Keys, async.purchases!.Keys);
        Assert.Equal(sync.achievements!.Keys, async.achievements!.Keys);
        Assert.Equal(sync.perks!.Keys, async.perks!.Keys);
        Assert.Equal(sync.skins!.Keys, async.skins!.Keys);
        Assert.Equal(sync.dailyGoals!.Keys, async.dailyGoals!.Keys);
        // Lists have no keys to compare, so these tables are matched by length.
        Assert.Equal(sync.leagues!.Count, async.leagues!.Count);
        Assert.Equal(sync.playerLevels!.Count, async.playerLevels!.Count);
        Assert.Equal(sync.factionLevels!.Count, async.factionLevels!.Count);
        Assert.Equal(sync.campaigns!.Keys, async.campaigns!.Keys);
        Assert.Equal(sync.priorityPurchases!.Count, async.priorityPurchases!.Count);
        // A missing map fails in the indexer, and one whose content is not an object is present
        // but null, which the assertion reports.
        var maps = (Dictionary<string, object?>)async.simulationStaticData!["maps"]!;
        foreach (var map in Maps)
            Assert.True(maps[map] is not null, $"{map}: not a JSON object");
    }

    /// <summary>
    /// Getters left out: progress getters need a signed-in profile, and an upgrade's level parses its uid, which is
    /// "{rarity}_{level}" (nothing reads it).
    /// </summary>
    private static readonly HashSet<string> SkippedGetters = new() { "CardData.UnlockProgress", "UpgradeData.level" };

    [Fact]
    public void Every_record_reads_in_full()
    {
        var data = Data;
        var faults = new List<string>();
        // Reads each public instance property of T by reflection, so a property added to a record
        // is covered without a change here. Methods are not reached this way.
        void ReadAll<T>(string table, IEnumerable<KeyValuePair<string, T>> records)
        {
            foreach (var (key, record) in records)
                foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Indexers are passed over because they need arguments. The exclusions are
                    // matched as text in the form "CardData.UnlockProgress", so renaming such a
                    // type or property means changing SkippedGetters too.
                    if (p.GetIndexParameters().Length > 0 || SkippedGetters.Contains(typeof(T).Name + "." + p.Name))
                        continue;
                    try
                    {
                        p.GetValue(record);
                    }
                    catch (TargetInvocationException e)
                    {
                        // Reflection wraps whatever the getter throws, so the useful type and
                        // message sit in InnerException. Recording it lets the sweep go on to the
                        // next property.
                        faults.Add($"{table}/{key}.{p.Name}: {e.InnerException?.GetType().Name} {e.InnerException?.Message}");
                    }
                }
        }
        // Gives list records a label counted from 1, so the first league appears as leagues/1.
        static IEnumerable<KeyValuePair<string, T>> Numbered<T>(List<T> list) =>
            list.Select((r, i) => new KeyValuePair<string, T>((i + 1).ToString(), r));

        ReadAll("constants", new[] { new KeyValuePair<string, ConstantsData>("", data.constants!) });
        ReadAll("cards", data.cards!);
        ReadAll("entities", data.entities!);
        ReadAll("attacks", data.attacks!);
        ReadAll("ultras", data.ultras!);
        ReadAll("packs", data.packs!);
        ReadAll("factions", data.factions!);
        ReadAll("upgrades", data.upgrades!);
        ReadAll("perks", data.perks!);
        ReadAll("missions", data.missions!);
        ReadAll("purchases", data.purchases!);
        ReadAll("achievements", data.achievements!);
        ReadAll("skins", data.skins!);
        ReadAll("dailygoals", data.dailyGoals!);
        ReadAll("leagues", Numbered(data.leagues!));
        ReadAll("playerLevels", Numbered(data.playerLevels!));
        ReadAll("factionLevels", Numbered(data.factionLevels!));
        // Campaigns are stored as one list per faction. They are flattened here and labelled by
        // faction and index, for example "blue/2".
        ReadAll("campaigns", data.campaigns!.Values.SelectMany(l => l).Select(c => new KeyValuePair<string, CampaignData>($"{c.Faction}/{c.Index}", c)));
        // GetRatingAgainst is a method, which the property sweep misses, so it is called once per
        // card with the card's own type as the argument.
        foreach (var (key, card) in data.cards!)
            try
            {
                _ = card.GetRatingAgainst(card.type);
            }
            catch (Exception e)
            {
                faults.Add($"cards/{key}.GetRatingAgainst: {e.Message}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Cards_entities_and_attacks_point_at_one_another()
    {
        var data = Data;
        var faults = new List<string>();
        foreach (var (key, card) in data.cards!)
        {
            // A card and its entity share one uid, and CardData.entityData throws when the entity
            // is missing.
            if (!data.entities!.ContainsKey(key))
                faults.Add($"cards/{key}: no entity \"{key}\"");
            if (!Factions.Contains(card.faction))
                faults.Add($"cards/{key}.faction: \"{card.faction}\" is no faction");
            var unlock = card.UnlockData!;
            // Only an unlock of type "card" names another card. The kind is tested first because
            // other unlock kinds need not hold a uid, and the lookup and cast would fail on them.
            if (unlock.TryGetValue("type", out var kind) && kind is "card" && !data.cards.ContainsKey((string)unlock["uid"]!))
                faults.Add($"cards/{key}.unlockData: no card \"{unlock["uid"]}\"");
        }
        foreach (var (key, entity) in data.entities!)
        {
            // Works on the raw row because the attacks getter throws on the first unknown uid,
            // whereas this check should report each bad slot.
            var raw = entity.RawData!;
            foreach (var slot in new[] { "behaviour1", "behaviour2", "behaviour3" })
            {
                if (raw[slot] is not Dictionary<string, object?> behaviour || behaviour["name"] is not string name)
                    continue;
                // attacksBehaviors decides which behaviour names carry an attack. Others may hold
                // plain numbers in their data, as GMP does in the fixtures, and must not be looked
                // up.
                if (!entity.attacksBehaviors.Contains(name))
                    continue;
                // The attack is the first data entry, so ["rifle"] names "rifle". Data that is not
                // a list, is empty or starts with something other than a text gives null and is
                // reported.
                var attack = (behaviour["data"] as List<object?>)?.FirstOrDefault() as string;
                if (attack is null || !data.attacks!.ContainsKey(attack))
                    faults.Add($"entities/{key}.{slot}: {name} names no attack (\"{attack}\")");
            }
        }
        // An attack without a projectile passes. One that names a projectile needs an entity of
        // that uid.
        foreach (var (key, attack) in data.attacks!)
            if (attack.RawData!["projectile"] is Dictionary<string, object?> p && p["uid"] is string uid && !data.entities!.ContainsKey(uid))
                faults.Add($"attacks/{key}.projectile: no entity \"{uid}\"");
        // A headquarters available from the start is a Building card with no unlock condition.
        // Each faction needs one, because CheckDeck demands a Building card in first place.
        foreach (var faction in Factions)
            if (!data.cards!.Values.Any(c => c.faction == faction && c.type == Sim.Entity.Type.Building && c.UnlockData!.Count == 0))
                faults.Add($"cards: no {faction} headquarters available from the start");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Adds to faults each rule that a deck breaks: not empty, within the size limit, known cards,
    /// a Building card first and no second headquarters, a single faction, no repeats. The where
    /// text starts each message and should name the mission and the field.
    /// </summary>
    private static void CheckDeck(List<string> faults, string where, IReadOnlyList<string?> uids, string faction)
    {
        var data = Data;
        if (uids.Count == 0)
        {
            faults.Add($"{where}: empty");
            return;
        }
        if (uids.Count > data.constants!.maxCardInDeck)
            faults.Add($"{where}: {uids.Count} cards, more than max_cards_in_deck {data.constants.maxCardInDeck}");
        for (var i = 0; i < uids.Count; i++)
        {
            var uid = uids[i];
            // The remaining rules need the card itself, so an unknown uid is reported once and the
            // loop moves on.
            if (uid is null || !data.cards!.TryGetValue(uid, out var card))
            {
                faults.Add($"{where}[{i}]: no card \"{uid}\"");
                continue;
            }
            if (i == 0 && card.type != Sim.Entity.Type.Building)
                faults.Add($"{where}[0]: \"{uid}\" is not a headquarters card");
            // A later Building card is allowed when it has an unlock condition; one without any
            // counts as another headquarters.
            if (i > 0 && card.type == Sim.Entity.Type.Building && card.UnlockData!.Count == 0)
                faults.Add($"{where}[{i}]: a second headquarters card \"{uid}\"");
            if (card.faction != faction)
                faults.Add($"{where}[{i}]: \"{uid}\" is {card.faction}, not {faction}");
            // Compares with earlier places only, so in a, b, a the repeat is reported once, at
            // index 2.
            if (uids.Take(i).Contains(uid))
                faults.Add($"{where}[{i}]: \"{uid}\" twice");
        }
    }

    [Fact]
    public void Every_mission_deck_and_enemy_deck_is_playable()
    {
        var data = Data;
        var faults = new List<string>();
        foreach (var (key, mission) in data.missions!)
        {
            var row = mission.RawData!;
            var faction = row["faction"] as string ?? "";
            var enemy = row["enemy"] as string ?? "";
            if (!Factions.Contains(faction) || !Factions.Contains(enemy) || faction == enemy)
                faults.Add($"missions/{key}: faction \"{faction}\" against enemy \"{enemy}\"");
            // The deck is an object keyed "0", "1", "2" and so on. Counting through the keys
            // restores the card order and exposes gaps: keys 0, 1 and 3 make three entries, and
            // "2" is reported missing. A mission without such an object is accepted unless it is a
            // tutorial.
            if (row["deck"] is Dictionary<string, object?> deck)
            {
                var uids = new List<string?>();
                for (var i = 0; i < deck.Count; i++)
                    if (deck.TryGetValue(i.ToString(), out var entry) && entry is Dictionary<string, object?> e)
                    {
                        // A uid that is not a text is added as null, which CheckDeck then reports
                        // as an unknown card.
                        uids.Add(e["uid"] as string);
                        if (JsonData.LenientInt(e["level"]) < 1)
                            faults.Add($"missions/{key}.deck[{i}]: level below 1");
                    }
                    else
                        faults.Add($"missions/{key}.deck: no entry \"{i}\"");
                CheckDeck(faults, $"missions/{key}.deck", uids, faction);
                // Missions grey out card types by difficulty and count deployments of one type: a campaign deck
                // holds every unit type its faction has, so something stays playable and every count can be met.
                if (!key.StartsWith("tuto"))
                    foreach (var type in UnitTypes.Where(t => data.cards!.Values.Any(c => c.faction == faction && c.type == t)))
                        if (!uids.Any(u => u is not null && data.cards!.TryGetValue(u, out var c) && c.type == type))
                            faults.Add($"missions/{key}.deck: no {type} card");
            }
            else if (key.StartsWith("tuto"))
                faults.Add($"missions/{key}.deck: a tutorial needs a fixed deck");
            // The enemy deck is comma-separated text, not an object. Splitting an empty text still
            // gives one empty part, so a missing deck shows up as an unknown card. Parts are not
            // trimmed, so a blank after a comma also makes a uid unknown.
            var enemyDeck = (row["enemyDeck"] as string ?? "").Split(',');
            CheckDeck(faults, $"missions/{key}.enemyDeck", enemyDeck, enemy);
            foreach (var level in new[] { "levels1", "levels2", "levels3" })
            {
                // Exactly four whole numbers of at least 1 are needed: "1,1,2,3" passes, while
                // "1,2,3" and "0,1,1,1" are reported.
                var parts = (row[level] as string ?? "").Split(',');
                if (parts.Length != 4 || parts.Any(p => !int.TryParse(p, out var n) || n < 1))
                    faults.Add($"missions/{key}.{level}: \"{row[level]}\" is not four levels");
            }
            // One or more whole numbers from 0 to 4. An empty text fails as well, because its
            // single part is not a number.
            if ((row["enemySkill"] as string ?? "").Split(',').Any(p => !int.TryParse(p, out var s) || s is < 0 or > 4))
                faults.Add($"missions/{key}.enemySkill: \"{row["enemySkill"]}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Missions_and_campaigns_form_three_campaigns_of_thirty_missions_per_faction()
    {
        var data = Data;
        var faults = new List<string>();
        // Mission uids start with the faction's short code, not its name, so the first blue
        // mission is bl001.
        var prefix = new Dictionary<string, string> { ["blue"] = "bl", ["red"] = "rd", ["black"] = "bk" };
        foreach (var faction in Factions)
        {
            if (!data.campaigns!.TryGetValue(faction, out var list))
            {
                faults.Add($"campaigns: none for {faction}");
                continue;
            }
            var listed = new List<string?>();
            for (var i = 0; i < list.Count; i++)
            {
                // Index counts from 1 and must match the campaign's place in its faction's list.
                if (list[i].Index != i + 1)
                    faults.Add($"campaigns/{faction}: index {list[i].Index} at place {i + 1}");
                foreach (var uid in list[i].MissionsUids)
                {
                    // The link must hold both ways: the campaign lists the mission, and the
                    // mission names that campaign and the same faction.
                    if (uid is null || !data.missions!.TryGetValue(uid, out var m))
                        faults.Add($"campaigns/{faction} {list[i].Index}: no mission \"{uid}\"");
                    else if (m.RawData!["campaign"] as string != list[i].RawData!["uid"] as string || m.RawData["faction"] as string != faction)
                        faults.Add($"missions/{uid}.campaign: \"{m.RawData["campaign"]}\" does not list it");
                    // Unknown uids are kept too, so the sequence check below sees the list exactly
                    // as the data gives it.
                    listed.Add(uid);
                }
            }
            // Builds the thirty expected uids, such as bl001 to bl030, and compares them in order
            // with those of all the faction's campaigns taken together. A gap, a repeat or a swap
            // breaks the match.
            var expected = Enumerable.Range(1, 30).Select(n => $"{prefix[faction]}{n:000}").ToList();
            if (!expected.SequenceEqual(listed))
                faults.Add($"campaigns/{faction}: missions {string.Join(",", listed)}");
        }
        foreach (var (key, mission) in data.missions!)
        {
            var row = mission.RawData!;
            if (!Maps.Contains(row["map"] as string))
                faults.Add($"missions/{key}.map: \"{row["map"]}\"");
            // Parents are comma-separated. Empty parts are dropped, so a mission with no parent
            // passes.
            foreach (var parent in (row["parents"] as string ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (!data.missions.ContainsKey(parent))
                    faults.Add($"missions/{key}.parents: no mission \"{parent}\"");
            foreach (var reward in new[] { "reward1", "reward2", "reward3" })
            {
                if (row[reward] is not Dictionary<string, object?> r)
                    continue;
                var value = r["value"];
                // The reward type decides what value means: a positive whole number for gold and
                // gem, an existing uid for card and pack. Any other type is a fault, and a null
                // reward was skipped above.
                var ok = r["type"] switch
                {
                    "gold" or "gem" => value is long n && n > 0,
                    "card" => value is string c && data.cards!.ContainsKey(c),
                    "pack" => value is string p && data.packs!.ContainsKey(p),
                    _ => false,
                };
                if (!ok)
                    faults.Add($"missions/{key}.{reward}: {r["type"]} \"{value}\"");
            }
        }
        // These two uids are required by name, whatever other missions exist.
        foreach (var tutorial in new[] { "tuto01", "tuto02" })
            if (!data.missions.ContainsKey(tutorial))
                faults.Add($"missions: no \"{tutorial}\"");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Boxes_upgrades_offers_skins_achievements_and_perks_point_at_existing_rows()
    {
        var data = Data;
        var faults = new List<string>();
        foreach (var (key, pack) in data.packs!)
            if (pack.minCommon > pack.maxCommon || pack.minRare > pack.maxRare || pack.minEpic > pack.maxEpic || pack.minLegendary > pack.maxLegendary)
                faults.Add($"packs/{key}: a lower bound above its upper bound");
        // Ordered as the Rarity enum and the Rarities array are, since r indexes all three below.
        var maxLevels = new[] { data.constants!.commonMaxLevel, data.constants.rareMaxLevel, data.constants.epicMaxLevel, data.constants.legendaryMaxLevel };
        // Upgrades are keyed by the level they lead to and cards begin at level 1, so the first
        // row needed is for level 2. A highest level of 3 needs the rows _2 and _3.
        for (var r = 0; r < 4; r++)
            for (var level = 2; level <= maxLevels[r]; level++)
                if (UpgradeData.FindUpgradeData(data, (CardData.Rarity)r, level) is not { } up)
                    faults.Add($"upgrades/{Rarities[r]}_{level}: missing");
                else if (up.count < 1 || up.duration < 1 || up.upgGold < 1)
                    faults.Add($"upgrades/{Rarities[r]}_{level}: count, duration and gold must be positive");
        foreach (var (key, offer) in data.purchases!)
        {
            var row = offer.RawData!;
            // An offer lists its cards as an object keyed by uid but its skins as comma-separated
            // text. Either may be null, and the offer then grants none of that kind.
            if (row["cards"] is Dictionary<string, object?> granted)
                foreach (var uid in granted.Keys.Where(u => !data.cards!.ContainsKey(u)))
                    faults.Add($"purchases/{key}.cards: no card \"{uid}\"");
            if (row["skins"] is string skins)
                foreach (var uid in skins.Split(',').Where(u => !data.skins!.ContainsKey(u)))
                    faults.Add($"purchases/{key}.skins: no skin \"{uid}\"");
        }
        foreach (var (key, skin) in data.skins!)
            if (skin.card is { } card ? !data.cards!.ContainsKey(card) : !Factions.Contains(skin.faction))
                faults.Add($"skins/{key}: neither an existing card nor a faction");
        foreach (var (key, achievement) in data.achievements!)
        {
            var parent = achievement.RawData!["parent"] as string;
            if (!string.IsNullOrEmpty(parent) && !data.achievements.ContainsKey(parent))
                faults.Add($"achievements/{key}.parent: no achievement \"{parent}\"");
            // The tier is written with at least two digits, so family "league" at level 3 needs
            // the uid "league03".
            if (achievement.uid != $"{achievement.Family}{achievement.Level:00}")
                faults.Add($"achievements/{key}: uid is not the family and the tier");
        }
        foreach (var (key, perk) in data.perks!)
            foreach (var parent in perk.Parents.Where(p => !data.perks.ContainsKey(p)))
                faults.Add($"perks/{key}.parents: no perk \"{parent}\"");
        // The label counts levels from 1. A null unlock means the level gives that faction no
        // card, which is allowed.
        foreach (var (level, i) in data.factionLevels!.Select((l, i) => (l, i + 1)))
            foreach (var uid in new[] { level.bl_unlocks, level.rd_unlocks, level.bk_unlocks })
                if (uid is not null && !data.cards!.ContainsKey(uid))
                    faults.Add($"factionLevels/{i}: no card \"{uid}\"");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_new_player_finds_what_the_first_tutorials_need()
    {
        var data = Data;
        var c = data.constants!;
        Assert.True(data.packs!.TryGetValue("captain", out var captain), "packs: no \"captain\"");
        Assert.True(captain!.cost >= 1, "packs/captain: must be sold for gold");
        Assert.True(data.packs.ContainsKey("blue"), "packs: no \"blue\" tutorial box");
        var rifle = data.cards!["bl_rifle"];
        // The upgrade to level 2 is the first one a new card can take, so its row must exist for
        // the rarity of bl_rifle.
        Assert.NotNull(UpgradeData.FindUpgradeData(data, rifle.rarity, 2));
        Assert.True(c.unlockSlot2 > 0, "constants/slot2_goldcost");
        Assert.True(c.mission_max_lives > 0, "constants/mission_max_lives");
        Assert.InRange(c.name_min_length, 1, c.name_max_length);
        Assert.True(c.rd_unlock_lvl > 1 && c.bk_unlock_lvl > 1, "playerLevels: red and black must unlock above level 1");
        Assert.True(c.multiplayer_unlock_lvl > 0 && c.alliance_unlock_lvl > 0, "playerLevels: multiplayer and alliances must unlock");
        Assert.NotNull(c.league_elite_threshold);
        // The last league must hold the highest score for this comparison to mean anything, which
        // the growing-scores assertion below ensures.
        Assert.True(c.league_elite_threshold > data.leagues![^1].score, "constants/league_elite_threshold: at or below the last league");
        // A league's level must equal its place in the list counted from 1.
        Assert.Equal(data.leagues.Select((_, i) => i + 1), data.leagues.Select(l => l.level));
        // Pairs each league with the next one. Equal scores fail as well, since each step must be
        // strictly higher.
        Assert.True(data.leagues.Zip(data.leagues.Skip(1)).All(p => p.First.score < p.Second.score), "leagues: scores must grow");
        // Counts the days whose text has exactly two parts around a colon. The count must equal
        // the number of days, so one null or malformed day fails.
        Assert.Equal(c.dailyMaxReward, c.dailyRewards.Count(r => r is not null && r.Split(':').Length == 2));
    }

    /// <summary>The text keys the tables themselves name.</summary>
    private static IEnumerable<(string where, string key)> NamedTexts(StaticData data)
    {
        // Each pair holds the place that needs the text and its key. These patterns repeat how the
        // keys are formed elsewhere, so a changed pattern there must be changed here too. Repeated
        // pairs do no harm, because the caller removes duplicate messages.
        foreach (var f in Factions)
        {
            yield return ("factions/" + f, f + "_faction_name");
            yield return ("factions/" + f, f + "_faction_desc");
        }
        foreach (var uid in data.cards!.Keys)
        {
            // Both forms are needed: a uid such as bl_rifle1 asks for "bl_rifle1_name" and,
            // without its trailing digits, for "bl_rifle_name". CardData.name uses the second.
            yield return ("cards/" + uid, uid + "_name");
            yield return ("cards/" + uid, Utils.TrimNumbersAtEnd(uid) + "_name");
            yield return ("cards/" + uid, uid + "_desc");
        }
        foreach (var uid in data.entities!.Keys)
            yield return ("entities/" + uid, Utils.TrimNumbersAtEnd(uid) + "_name");
        foreach (var r in Rarities)
            yield return ("cards", "card_rarity_" + r);
        foreach (var (uid, pack) in data.packs!)
            yield return ("packs/" + uid, uid switch
            {
                "factpack_bl" => "blue_pack",
                "factpack_rd" => "red_pack",
                "factpack_bk" => "black_pack",
                "rare" or "epic" or "legendary" => uid + "_pack",
                _ => $"pack_{uid}_name",
            });
        foreach (var league in data.leagues!)
            yield return ("leagues/" + league.level, "league_" + league.level);
        yield return ("leagues", "league_elite");
        foreach (var (uid, a) in data.achievements!)
        {
            yield return ("achievements/" + uid, a.Family + "_name");
            // A threshold below 2 takes the singular text ending in "_desc_s". The league family
            // keeps "_desc" even at 1.
            yield return ("achievements/" + uid, a.Family + (a.Threshold < 2 && a.Family != "league" ? "_desc_s" : "_desc"));
        }
        foreach (var (uid, perk) in data.perks!)
        {
            // Perks of type "badges" are named one by one after their uid. Other perks share the
            // name of their type, and the description goes by type for all of them.
            yield return ("perks/" + uid, (perk.Type == "badges" ? uid : perk.Type) + "_name");
            yield return ("perks/" + uid, perk.Type + "_desc");
        }
        foreach (var (uid, skin) in data.skins!)
        {
            yield return ("skins/" + uid, uid + "_name");
            if (skin.card == null)
                yield return ("skins/" + uid, "skin_base_available_" + skin.faction);
        }
        foreach (var (uid, goal) in data.dailyGoals!)
        {
            yield return ("dailygoals/" + uid, $"daily_{goal.Family}_title");
            yield return ("dailygoals/" + uid, $"daily_{goal.Family}_desc");
        }
        foreach (var (uid, offer) in data.purchases!)
            if (offer.RawData!["nameOverride"] is string name)
                yield return ("purchases/" + uid, name);
        foreach (var (uid, mission) in data.missions!)
        {
            // Tutorials need only their map name. Other missions also need a description and three
            // objectives, such as "missions_bl001_desc".
            yield return ("missions/" + uid, "map_name_" + mission.RawData!["map"]);
            if (uid.StartsWith("tuto"))
                continue;
            foreach (var part in new[] { "desc", "primary_objective", "secondary_objective", "third_objective" })
                yield return ("missions/" + uid, $"missions_{uid}_{part}");
        }
        foreach (var campaign in data.campaigns!.Values.SelectMany(l => l))
        {
            var uid = campaign.RawData!["uid"] as string;
            yield return ("campaigns/" + uid, uid + "_subtitle");
            yield return ("campaigns/" + uid, uid + "_desc");
        }
        // Fixed keys that belong to no row, so they are listed by hand.
        foreach (var key in Keys("player enemy ally difficulty_easy difficulty_medium difficulty_hard"))
            yield return ("missions", key);
    }

    [Fact]
    public void Every_text_the_data_names_is_in_the_english_table()
    {
        var texts = Assert.IsType<Dictionary<string, object?>>(Json("texts_en")["texts"]);
        // A key that is absent, is not a text or is empty counts as missing. Several rows can ask
        // for one key from the same place, so equal messages are merged.
        var missing = NamedTexts(Data).Where(t => texts.GetValueOrDefault(t.key) is not string s || s.Length == 0)
            .Select(t => $"{t.where}: no text \"{t.key}\"").Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The store must also offer the table by name among its localizations; the file being
        // present is not enough.
        Assert.Contains("texts_en", Data.GetLocalizationDataNames() ?? Array.Empty<string>());
    }

    [Fact]
    public void Every_text_the_client_names_by_a_fixed_key_is_in_the_english_table()
    {
        var texts = Assert.IsType<Dictionary<string, object?>>(Json("texts_en")["texts"]);
        // The client sources lie beside content, two levels above the data folder.
        var source = Path.Combine(Folder, "..", "..", "src", "Vornel.Client");
        // Matches Text("key") and GetText("key") where a lowercase literal is the sole argument.
        // Keys put together at run time or passed with further arguments are not seen here;
        // NamedTexts covers those built from table rows.
        var asked = new System.Text.RegularExpressions.Regex(@"\b(?:Text|GetText)\(""([a-z0-9_]+)""\)");
        // The sorted set merges repeated uses within a file and keeps the message in the same
        // order from run to run.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in asked.Matches(File.ReadAllText(file)))
                if (texts.GetValueOrDefault(m.Groups[1].Value) is not string { Length: > 0 })
                    missing.Add($"{Path.GetRelativePath(source, file)}: no text \"{m.Groups[1].Value}\"");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void No_shipped_table_names_a_key_twice()
    {
        // The reader keeps the last of two equal keys, so a second entry silently replaces the first.
        var repeated = new List<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            // JsonDocument still lists both of two equal keys when an object is enumerated,
            // whereas the dictionaries used elsewhere have room for one.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileName(file));
        }
        Assert.True(repeated.Count == 0, string.Join("\n", repeated));

        void Walk(System.Text.Json.JsonElement e, string where)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var item in e.EnumerateArray())
                    Walk(item, where);
            if (e.ValueKind != System.Text.Json.JsonValueKind.Object)
                return;
            // A fresh set for each object: the same key in two sibling rows is normal, and only a
            // repeat within one object counts.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    repeated.Add($"{where}: \"{p.Name}\" twice");
                // Goes into the value even after a repeat, so repeats nested in either entry are
                // found too.
                Walk(p.Value, where);
            }
        }
    }

    /// <summary>
    /// Parses the file anew on each call, so the result is independent of the shared store. The
    /// reader is written with its full namespace because this method's own name hides the type.
    /// </summary>
    private static Dictionary<string, object?> Json(string table) =>
        Vornel.Engine.Json.DeserializeObject(File.ReadAllText(Path.Combine(Folder, table + ".json")))
        ?? throw new InvalidDataException(table + ".json is not a JSON object");
}
