/*
 * Turns the content tables into the complete JSON profile of a level 1 player. Build first reads
 * the constants, upgrade and pack it cannot do without and throws ContentException when one is
 * missing, then gathers owned cards, and from them and the starter lists makes the card, deck,
 * slot and shop sections. Validate runs the same path with a throwaway account and collects the
 * lesser gaps as warnings, which the public Build drops. CardRecord and FactionRecord shape the
 * single entries. No state is kept between calls, and the clock comes in as nowMs.
 */
using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Accounts;

/// <summary>Builds the profile of an account created at its first sign-in, from the static data tables. The
/// profile is shaped so that the tutorials that follow the first battles can run as scripted: a "bl_rifle" ready to
/// upgrade, the cards of the tutorial box, a free first slot and a locked, purchasable second one, and the gold that
/// the box, upgrade and slot tutorials spend.</summary>
public static class NewPlayerProfile
{
    /// <summary>
    /// The order here sets the order of the owned cards and of the profile's "factions" array.
    /// </summary>
    public static readonly string[] Factions = ["blue", "red", "black"];

    /// <summary>Contents of the box the battle tutorial shows as opened.</summary>
    public static readonly (string Uid, int Count)[] TutorialBox =
        [("bl_hmg", 2), ("bl_tank", 7), ("bl_aainfantry", 6), ("bl_heli", 4), ("bl_atinfantry", 6)];

    /// <summary>
    /// Must exist in the cards table and have an upgrade to level 2, or Build throws.
    /// </summary>
    public const string UpgradeTutorialCard = "bl_rifle";
    public const string FirstStorePack = "captain";
    public const int TutorialRewardGold = 750;
    public const int StartGems = 50;
    public const int StartRewards = 20;
    public const int DeckCount = 3;
    public const int DailyShopCards = 3;

    /// <summary>
    /// Each key starts at 0 in the profile's "stats"; a key left out here is absent from a new
    /// profile.
    /// </summary>
    public static readonly string[] StatKeys =
    [
        "bl_wins", "bl_strk", "rd_wins", "rd_strk", "bk_wins", "bk_strk", "upgr", "coll", "req", "ally_wins", "join",
        "link", "dest_inf", "dest_mech", "dest_air", "dest_world", "win_base", "league", "honor", "donation", "legends",
        "missionsCompleted", "playCount",
    ];

    /// <summary>Checks everything a new profile needs, so that a gap in the tables fails at start-up.</summary>
    public static IReadOnlyList<string> Validate(GameContent content)
    {
        var warnings = new List<string>();
        // The built profile is thrown away. Gaps that make a profile impossible surface as a
        // ContentException from here, not as entries in the returned list.
        Build(content, "check", "Check#0000", 0, warnings);
        return warnings;
    }

    /// <summary>
    /// Passing null for the warnings makes the lesser gaps silent: a missing box card or a missing
    /// red or black base is simply left out of the profile.
    /// </summary>
    public static JsonObject Build(GameContent content, string accountId, string displayName, long nowMs) =>
        Build(content, accountId, displayName, nowMs, null);

    private static JsonObject Build(GameContent content, string accountId, string displayName, long nowMs,
        List<string>? warnings)
    {
        var deckSize = content.Constant("max_cards_in_deck");
        // Checked before anything is built, since the size drives both the starter cut and the
        // number of positions written in each deck.
        if (deckSize is < 1 or > 9)
            throw new ContentException($"{content.TablePath("constants")}: \"max_cards_in_deck\" must lie in 1..9");
        var missionLives = content.Constant("mission_max_lives");
        var slot2Gold = content.Constant("slot2_goldcost");

        var rifle = content.Card(UpgradeTutorialCard)
                    ?? throw new ContentException($"{content.TablePath("cards")}: missing card \"{UpgradeTutorialCard}\"");
        // The row for reaching level 2 supplies both the card count the player must hold and part
        // of the starting gold. The rarity falls back to 0 only to word the error.
        var rifleUpgrade = content.UpgradeFor(rifle, 2)
                           ?? throw new ContentException(
                               $"{content.TablePath("upgrades")}: missing \"{GameContent.RarityName(Json.AsLong(rifle["rarity"]) ?? 0)}_2\"");
        var pack = content.Packs[FirstStorePack] as JsonObject
                   ?? throw new ContentException($"{content.TablePath("packs")}: missing pack \"{FirstStorePack}\"");
        // A pack without a readable cost adds nothing to the starting gold.
        var packCost = Json.AsLong(pack["cost"]) ?? 0;

        // Owned cards in table order: every card available from the start, plus the tutorial cards.
        var owned = new Dictionary<string, (int Count, bool Playable, bool IsNew)>();
        // Keeps the order of first insertion, which the dictionary does not promise, so the
        // profile lists its cards in a stable order.
        var order = new List<string>();
        void Own(string uid, int count, bool playable, bool isNew)
        {
            // A card gained twice is merged: counts add up and either flag, once true, stays true.
            // A starter held once that is also in the box 7 times ends with 8, playable and new.
            if (owned.TryGetValue(uid, out var had))
                owned[uid] = (had.Count + count, had.Playable || playable, had.IsNew || isNew);
            else
            {
                owned[uid] = (count, playable, isNew);
                order.Add(uid);
            }
        }

        var bases = new Dictionary<string, string>();
        var starters = Factions.ToDictionary(f => f, _ => new List<string>());
        foreach (var (uid, node) in content.Cards)
        {
            if (node is not JsonObject card)
                continue;
            var faction = Json.AsString(card["faction"]);
            // Cards of a faction outside Factions are skipped here, so the lookup in starters
            // below cannot fail.
            if (faction == null || !starters.ContainsKey(faction) || !IsUnlockedFromStart(card))
                continue;
            if (Json.AsString(card["type"]) == "base")
            {
                // The first base in table order wins. Bases stay out of the starters, so they take
                // no second deck position and never appear among the shop cards.
                bases.TryAdd(faction, uid);
                continue;
            }
            starters[faction].Add(uid);
        }
        // Only the blue base is essential. A missing red or black one becomes a warning further
        // down, and that faction's decks start with an ordinary card instead.
        if (!bases.ContainsKey("blue"))
            throw new ContentException($"{content.TablePath("cards")}: no blue card of type \"base\" available from the start");

        foreach (var faction in Factions)
        {
            // Red and black starters are owned but not playable.
            var playable = faction == "blue";
            if (bases.TryGetValue(faction, out var hq))
                Own(hq, 1, playable, false);
            else
                warnings?.Add($"{content.TablePath("cards")}: no {faction} card of type \"base\" available from the start");
            foreach (var uid in starters[faction])
                Own(uid, 1, playable, false);
        }
        // A missing count, zero, or one above int.MaxValue gives 1, so the player holds at least
        // one copy.
        var rifleCount = Math.Max(1, Json.AsLong(rifleUpgrade["count"]) is { } c and <= int.MaxValue ? (int)c : 1);
        // Raises the count to what the upgrade needs instead of adding to it: with 1 held and 10
        // needed the result is 10, not 11. Going through Own would give the sum.
        if (owned.TryGetValue(UpgradeTutorialCard, out var r))
            owned[UpgradeTutorialCard] = (Math.Max(r.Count, rifleCount), true, r.IsNew);
        else
            Own(UpgradeTutorialCard, rifleCount, true, false);
        foreach (var (uid, count) in TutorialBox)
        {
            // A box card unknown to the tables is skipped, so no profile holds a card without
            // data.
            if (content.Card(uid) == null)
                warnings?.Add($"{content.TablePath("cards")}: missing tutorial box card \"{uid}\"");
            else
                Own(uid, count, true, true);
        }

        var cards = new JsonArray();
        foreach (var uid in order)
        {
            var (count, playable, isNew) = owned[uid];
            cards.Add(CardRecord(content, uid, 1, count, playable, isNew));
        }

        var factions = new JsonArray();
        foreach (var faction in Factions)
        {
            // The base comes first, then starters in table order. With a deck size of 8 and a
            // base, 8 - 1 - 1 = 6 starters follow, filling positions 0 to 6. With a size of 1 the
            // difference is -1, held at 0, and the base takes the only position.
            var deckCards = new List<string>();
            if (bases.TryGetValue(faction, out var hq))
                deckCards.Add(hq);
            // Leave the last position empty: the army tutorial drops a card into it.
            deckCards.AddRange(starters[faction].Take(Math.Max(0, deckSize - 1 - deckCards.Count)));
            factions.Add(FactionRecord(faction, locked: !UnlockedAtStart(content, faction), deckCards, deckSize));
        }

        // Slots are numbered from 1, unlike decks and deck positions, which start at 0. Slots 1
        // and 5 begin unlocked.
        var slots = new JsonArray();
        for (var index = 1; index <= 5; index++)
            slots.Add(new JsonObject
            {
                ["index"] = index, ["type"] = null, ["content"] = null, ["locked"] = index is 2 or 3 or 4,
                ["completesAt"] = 0, ["videoAds"] = 0, ["secondsCompletesAt"] = 0,
            });

        // Fewer entries result when blue has fewer starters than DailyShopCards.
        var shopCards = new JsonArray();
        foreach (var uid in starters["blue"].Take(DailyShopCards))
            shopCards.Add(new JsonObject { ["uid"] = uid, ["qty"] = 0 });

        var stats = new JsonObject();
        foreach (var key in StatKeys)
            stats[key] = 0;
        var flags = new JsonObject();
        for (var i = 1; i <= 8; i++)
            flags["flag" + i] = 0;
        // Computed once so that the shop and the daily goals carry the same end.
        var midnight = NextUtcMidnightMs(nowMs);
        // Each spending step adds its own price on top of the reward: a pack at 100, an upgrade at
        // 50 and a slot at 200 would give 750 + 100 + 50 + 200 = 1100.
        var gold = TutorialRewardGold + packCost + (Json.AsLong(rifleUpgrade["upgGold"]) ?? 0) + slot2Gold;

        // A JSON node can have only one parent, so each array and object built above is placed
        // exactly once; reusing one under a second key would throw.
        return new JsonObject
        {
            ["id"] = accountId,
            ["name"] = displayName,
            ["xp"] = 0,
            ["level"] = 1,
            ["gold"] = gold,
            ["gems"] = StartGems,
            ["boughtGems"] = false,
            ["moneySpent"] = 0,
            ["vip"] = false,
            ["vipRenewSeconds"] = 0,
            ["sReset"] = 0,
            ["match"] = null,
            ["freePack"] = 0,
            ["freeNextSeconds"] = 0,
            ["goal"] = 0,
            ["goalAvail"] = 1,
            ["goalNextSeconds"] = 0,
            ["goalType"] = "common",
            ["dailyGoldDaysLeft"] = 0,
            ["dailyGoldNextSeconds"] = 0,
            ["dailyGemsDaysLeft"] = 0,
            ["dailyGemsNextSeconds"] = 0,
            ["rewardAvail"] = StartRewards,
            ["rewardNextSeconds"] = 0,
            ["donationAvail"] = 0,
            ["donateNextSeconds"] = 0,
            ["creqNext"] = 0,
            ["lastsign"] = nowMs,
            ["uaOrigin"] = "",
            ["uaAdvId"] = "",
            ["uaDevId"] = "",
            ["created"] = nowMs,
            ["isPreOmega"] = false,
            ["boxCurr"] = null,
            ["boxNext"] = null,
            ["boxNextExpire"] = 0,
            ["boxNextExpireIn"] = 0,
            ["missionPack"] = null,
            ["factionPack"] = null,
            ["boxDiscard"] = 0,
            ["legendBox"] = null,
            ["legendTokens"] = 0,
            ["legendTokensPrev"] = 0,
            ["seasonReset"] = 0,
            ["missionLives"] = missionLives,
            ["missionLiveNextIn"] = 0,
            ["stats"] = stats,
            ["shop"] = new JsonObject
            {
                ["start"] = nowMs, ["freeUpgr"] = false, ["freePack"] = null, ["freeReset"] = 1,
                ["secondsEndsIn"] = midnight, ["cards"] = shopCards, ["upgrades"] = new JsonArray(),
                ["features"] = new JsonArray(),
            },
            ["challenge"] = new JsonObject { ["reqWins"] = 0 },
            ["flags"] = flags,
            ["daily"] = new JsonObject { ["streak"] = 0, ["claimable"] = true, ["last"] = 0 },
            ["pack"] = new JsonObject { ["current"] = null },
            ["liveEvents"] = new JsonObject(),
            ["dailygoals"] = new JsonObject { ["goals"] = new JsonArray(), ["secondsEndsIn"] = midnight },
            ["cards"] = cards,
            ["factions"] = factions,
            ["achievements"] = new JsonArray(),
            ["missions"] = new JsonArray(),
            ["slots"] = slots,
            ["customBoxes"] = new JsonArray(),
            ["pCustomBoxes"] = new JsonArray(),
        };
    }

    /// <summary>A card with no unlock condition ("unlockData" null or an empty object).</summary>
    public static bool IsUnlockedFromStart(JsonObject card) =>
        card["unlockData"] is not JsonObject unlock || Json.AsString(unlock["type"]) is null or "";

    /// <summary>Red and black open at the player level whose row names them; a new player is level 1.</summary>
    private static bool UnlockedAtStart(GameContent content, string faction)
    {
        // Blue is open whatever the level table says.
        if (faction == "blue")
            return true;
        // Anything but red maps to "bk", so a further faction would need its own code here.
        var code = faction == "red" ? "rd" : "bk";
        // Only the first row is looked at, taken as that of level 1; an empty table leaves the
        // faction locked.
        return content.PlayerLevels.Count > 0 && content.PlayerLevels[0] is JsonObject first &&
               Json.AsString(first["unlocks"]) == code;
    }

    public static JsonObject CardRecord(GameContent content, string uid, int level, int count, bool playable, bool isNew)
    {
        // Stays null when the card is unknown, already at its highest level, or has no row for the
        // next one. Otherwise it maps the card's own uid to the copies needed, as in {"bl_rifle":
        // 10} for a row whose count is 10.
        JsonObject? upgrade = null;
        if (content.Card(uid) is { } data && level < content.MaxLevel(data) &&
            content.UpgradeFor(data, level + 1) is { } next)
            upgrade = new JsonObject { [uid] = Json.AsLong(next["count"]) ?? 0 };
        return new JsonObject
        {
            ["uid"] = uid, ["count"] = count, ["level"] = level, ["isNew"] = isNew, ["isPly"] = playable,
            ["upgrade"] = upgrade, ["skin"] = "", ["skins"] = new JsonArray(),
        };
    }

    private static JsonObject FactionRecord(string faction, bool locked, List<string> deckCards, int deckSize)
    {
        // The decks start with the same cards, but each gets position objects of its own.
        var decks = new JsonArray();
        for (var d = 0; d < DeckCount; d++)
        {
            var positions = new JsonArray();
            // Every position is written, and those past the end of the list get an empty uid.
            for (var p = 0; p < deckSize; p++)
                positions.Add(new JsonObject { ["uid"] = p < deckCards.Count ? deckCards[p] : "", ["index"] = p });
            decks.Add(new JsonObject { ["index"] = d, ["name"] = "deck" + d, ["faction"] = faction, ["cards"] = positions });
        }
        return new JsonObject
        {
            ["uid"] = faction, ["league"] = 1, ["score"] = 0, ["hScore"] = 0, ["wins"] = 0, ["losses"] = 0, ["xp"] = 0,
            ["boxXp"] = 0, ["nextBoxCard"] = "", ["level"] = 1, ["activeDeck"] = 0, ["emote"] = 7, ["starter"] = false,
            ["locked"] = locked, ["rBronze"] = 0, ["rIron"] = 0, ["rGold"] = 0, ["rDiamond"] = 0, ["rElite"] = 0,
            ["decks"] = decks, ["skin"] = "", ["skins"] = new JsonArray(),
        };
    }

    /// <summary>
    /// Whole division drops the time of day: 90,000,000 / 86,400,000 is 1, so the result is 2 days,
    /// 172,800,000. A time exactly at midnight gives the following midnight, so the result lies
    /// ahead of nowMs. This holds for times from the epoch on.
    /// </summary>
    public static long NextUtcMidnightMs(long nowMs) => (nowMs / 86_400_000 + 1) * 86_400_000;
}
