using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;

namespace Vornel.Server.Hub;

/// <summary>
/// What renews at UTC midnight: the day's three goals (from three families, picked from the account and the day),
/// the card shop (one common, one rare and one epic card the player has unlocked, none bought yet), the instant
/// upgrade (the owned card nearest its next level), the store features on offer, and the match rewards.
/// </summary>
public static class Daily
{
    public const long DayMs = 86_400_000;
    public const int GoalsPerDay = 3;
    public const int MatchRewardsPerDay = NewPlayerProfile.StartRewards;

    /// <summary>The fixed offers of the store's features section, in their order.</summary>
    public static readonly string[] FeatureUids =
    [
        "vip5", "gems_supply", "starterkit_bl", "starterkit_rd", "starterkit_bk", "emojis_bl", "emojis_rd", "emojis_bk",
        "bl_campaign002", "rd_campaign002", "bk_campaign002", "bl_campaign003", "rd_campaign003", "bk_campaign003",
        "factpack_bl", "factpack_rd", "factpack_bk", "rare", "epic", "legendary", "bronze_a_bl", "bronze_b_bl",
        "bronze_a_rd", "bronze_b_rd", "bronze_a_bk", "bronze_b_bk", "starter_combo1",
    ];

    public static long DayOf(long nowMs) => nowMs / DayMs;
    public static long NextMidnight(long nowMs) => (DayOf(nowMs) + 1) * DayMs;

    /// <summary>A random source that depends only on the account, the day and a purpose, so that the day's picks
    /// are the same however often they are made.</summary>
    public static Random Seeded(string accountId, long day, string purpose)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{accountId}\n{day}\n{purpose}"));
        return new Random(BitConverter.ToInt32(hash, 0));
    }

    /// <summary>Renews what renews at midnight when the stored day is not today's.</summary>
    public static void Renew(ProfileEdit edit)
    {
        var today = DayOf(edit.Now);
        if (edit.ServerLong("day") == today)
            return;
        edit.Server["day"] = today;
        edit.Server["shopResets"] = 0;
        edit.Server["videoGems"] = 0;
        NewGoals(edit, today);
        NewShop(edit, today, keepFeatures: false);
        edit.Set("rewardAvail", MatchRewardsPerDay);
        edit.Set("rewardNextSeconds", NextMidnight(edit.Now));
        edit.Set("donationAvail", CardGifts.DonationsPerDay);
        edit.Set("donateNextSeconds", NextMidnight(edit.Now));
    }

    private static void NewGoals(ProfileEdit edit, long day)
    {
        var byFamily = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (uid, node) in edit.Data.DailyGoals)
            if (node is JsonObject row && Json.AsString(row["family"]) is { } family && IsAchievable(edit, row))
            {
                if (!byFamily.TryGetValue(family, out var list))
                    byFamily[family] = list = [];
                list.Add(uid);
            }
        var random = Seeded(edit.AccountId, day, "goals");
        var families = byFamily.Keys.OrderBy(_ => random.Next()).Take(GoalsPerDay).ToList();
        var goals = new JsonArray();
        foreach (var family in families)
        {
            var options = byFamily[family];
            goals.Add(new JsonObject { ["uid"] = options[random.Next(options.Count)], ["current"] = 0, ["claimed"] = false });
        }
        edit.Set("dailygoals", new JsonObject { ["goals"] = goals, ["secondsEndsIn"] = NextMidnight(edit.Now) });
    }

    /// <summary>A goal the player can reach today: its cards, faction or mode are open to the player. Completing
    /// every other goal is left out, as three goals leave it two to count.</summary>
    private static bool IsAchievable(ProfileEdit edit, JsonObject row)
    {
        var type = Json.AsString(row["type"]) ?? "";
        var playable = ProfileQueries.Cards(edit.Profile).Where(c => Json.AsBool(c["isPly"]))
            .Select(c => edit.Data.Card(Json.AsString(c["uid"])))
            .Where(c => c != null && ProfileQueries.IsPlayable(ProfileQueries.Faction(edit.Profile, Json.AsString(c!["faction"]) ?? "")));
        return Json.AsString(row["family"]) switch
        {
            "play_rarity" => playable.Any(c => HubData.Rarity(c).ToString(System.Globalization.CultureInfo.InvariantCulture) == type),
            "play_unit" => playable.Any(c => Json.AsString(c!["type"]) == type),
            "play_faction" => ProfileQueries.IsPlayable(ProfileQueries.Faction(edit.Profile, type)),
            "play_mode" or "complete_mission" => true,
            _ => false,
        };
    }

    /// <summary>A new card shop: one card of each of the three first rarities among the unlocked ones.</summary>
    public static void NewShop(ProfileEdit edit, long day, bool keepFeatures)
    {
        var shop = edit.Profile["shop"] as JsonObject ?? new JsonObject();
        edit.Profile["shop"] = shop;
        var resets = edit.ServerLong("shopResets");
        var random = Seeded(edit.AccountId, day, "shop" + resets);
        var cards = new JsonArray();
        for (var rarity = 0; rarity < 3; rarity++)
        {
            var options = UnlockedCards(edit, rarity);
            if (options.Count > 0)
                cards.Add(new JsonObject { ["uid"] = options[random.Next(options.Count)], ["qty"] = 0 });
        }
        shop["cards"] = cards;
        shop["secondsEndsIn"] = NextMidnight(edit.Now);
        if (!keepFeatures)
        {
            shop["start"] = day * DayMs;
            shop["freeUpgr"] = false;
            shop["freeReset"] = edit.Data.Const("shop_reset_free", 1);
            shop["upgrades"] = InstantUpgrade(edit);
            shop["features"] = Features(edit);
        }
        if (!shop.ContainsKey("freePack"))
            shop["freePack"] = null;
        edit.User("shop");
    }

    /// <summary>The unlocked cards of a rarity of the unlocked factions (or of one), in table order.</summary>
    public static List<string> UnlockedCards(ProfileEdit edit, int rarity, string? faction = null)
    {
        var owned = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var c in ProfileQueries.Cards(edit.Profile))
            if (Json.AsString(c["uid"]) is { } uid)
                owned.TryAdd(uid, Json.AsBool(c["isPly"]));
        var open = HubData.Factions.Where(f => ProfileQueries.IsPlayable(ProfileQueries.Faction(edit.Profile, f))).ToHashSet();
        var cards = new List<string>();
        foreach (var (uid, node) in edit.Data.Content.Cards)
            if (node is JsonObject card && HubData.Rarity(card) == rarity && Json.AsString(card["faction"]) is { } f &&
                (faction == null || f == faction) && open.Contains(f) &&
                (owned.TryGetValue(uid, out var playable) ? playable : NewPlayerProfile.IsUnlockedFromStart(card)))
                cards.Add(uid);
        return cards;
    }

    /// <summary>The day's instant upgrade: the owned card nearest its next level that cannot level up yet.</summary>
    private static JsonArray InstantUpgrade(ProfileEdit edit)
    {
        JsonObject? best = null;
        var bestProgress = -1.0;
        foreach (var owned in ProfileQueries.Cards(edit.Profile))
        {
            if (!Json.AsBool(owned["isPly"]) || owned["upgrade"] is not JsonObject)
                continue;
            var progress = Cards.RequirementProgress(edit.Profile, owned);
            if (progress < 1 && progress > bestProgress)
            {
                best = owned;
                bestProgress = progress;
            }
        }
        return best == null
            ? []
            : [new JsonObject { ["uid"] = best["uid"]!.DeepClone(), ["bought"] = false, ["level"] = Cards.Level(best) }];
    }

    /// <summary>The features on offer: the fixed offers the tables hold, of factions the player has unlocked, not
    /// bought for good (a one-time purchase whose flag is set, the VIP offer while VIP).</summary>
    private static JsonArray Features(ProfileEdit edit)
    {
        var features = new JsonArray();
        var priority = 0;
        foreach (var uid in FeatureUids)
        {
            priority++;
            string type;
            string? faction;
            if (edit.Data.Purchase(uid) is { } purchase)
            {
                type = "purchase";
                faction = Json.AsString(purchase["faction"]);
                if (Purchases.IsBoughtForGood(edit.Profile, purchase) || (uid == "vip5" && edit.IsVip))
                    continue;
            }
            else if (edit.Data.Pack(uid) != null)
            {
                type = "pack";
                faction = uid.StartsWith("factpack_", StringComparison.Ordinal) ? HubData.FactionOfCode(uid[9..]) : null;
            }
            else
                continue;
            if (faction != null && !ProfileQueries.IsPlayable(ProfileQueries.Faction(edit.Profile, faction)))
                continue;
            features.Add(new JsonObject
            {
                ["uid"] = uid, ["type"] = type, ["faction"] = faction, ["priority"] = priority, ["purchased"] = false,
                ["secondsExpireAt"] = NextMidnight(edit.Now),
            });
        }
        return features;
    }
}
