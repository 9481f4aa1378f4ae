using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Progress, in one place for every way of earning it (match results, missions, goal and reward claims, boxes,
/// the tutorial's level-up, developer commands): player levels with their gems and unlocks (a faction and its cards,
/// a slot), faction levels, leagues and card levels that unlock cards, and the counters that feed achievements and
/// daily goals. Each rule changes the profile and names what it changed in the edit.
/// </summary>
public static class Progress
{
    // ---- cards ----

    /// <summary>Adds copies of a card. A card not owned yet is added as new, and playable when its faction is open
    /// and it needs no unlock (a card with a condition becomes playable when the condition is met).</summary>
    public static void GrantCards(ProfileEdit edit, string uid, int count)
    {
        if (count <= 0 || edit.Data.Card(uid) is not { } card)
            return;
        if (ProfileQueries.Card(edit.Profile, uid) is { } owned)
            owned["count"] = Cards.Count(owned) + count;
        else
        {
            var playable = IsFactionOpen(edit, card) && NewPlayerProfile.IsUnlockedFromStart(card);
            (edit.Profile["cards"] as JsonArray ?? NewList(edit.Profile, "cards"))
                .Add(NewPlayerProfile.CardRecord(edit.Data.Content, uid, 1, count, playable, true));
            CollectionChanged(edit);
        }
        edit.Card(uid);
    }

    /// <summary>Makes a card playable (adding it when not owned) and announces it as unlocked.</summary>
    public static void UnlockCard(ProfileEdit edit, string uid, bool announce = true)
    {
        if (edit.Data.Card(uid) == null)
            return;
        if (ProfileQueries.Card(edit.Profile, uid) is { } owned)
        {
            if (Json.AsBool(owned["isPly"]))
                return;
            owned["isPly"] = true;
            owned["isNew"] = true;
        }
        else
        {
            (edit.Profile["cards"] as JsonArray ?? NewList(edit.Profile, "cards"))
                .Add(NewPlayerProfile.CardRecord(edit.Data.Content, uid, 1, 1, true, true));
            CollectionChanged(edit);
        }
        edit.Card(uid);
        if (announce)
            edit.Notice(Envelope.Event(new CardUnlockEvent(uid)));
        // A card's level can unlock others; a new card starts at level 1.
        CardLevelReached(edit, uid);
    }

    /// <summary>Cards whose condition is a level of this card, reached now.</summary>
    public static void CardLevelReached(ProfileEdit edit, string uid)
    {
        if (ProfileQueries.Card(edit.Profile, uid) is not { } owned || !Json.AsBool(owned["isPly"]))
            return;
        var level = Cards.Level(owned);
        foreach (var (other, node) in edit.Data.Content.Cards)
            if (node is JsonObject card && card["unlockData"] is JsonObject u && Json.AsString(u["type"]) == "card" &&
                Json.AsString(u["uid"]) == uid && (Json.AsLong(u["level"]) ?? int.MaxValue) <= level &&
                IsFactionOpen(edit, card))
                UnlockCard(edit, other);
    }

    private static bool IsFactionOpen(ProfileEdit edit, JsonObject card) =>
        ProfileQueries.IsPlayable(ProfileQueries.Faction(edit.Profile, Json.AsString(card["faction"]) ?? ""));

    private static void CollectionChanged(ProfileEdit edit) =>
        StatSet(edit, "coll", ProfileQueries.Cards(edit.Profile).Count());

    private static JsonArray NewList(JsonObject o, string key)
    {
        var list = new JsonArray();
        o[key] = list;
        return list;
    }

    // ---- player levels ----

    /// <summary>Adds xp towards the next player level; every level reached pays its gems and its unlock.</summary>
    public static void GainPlayerXp(ProfileEdit edit, long gain)
    {
        if (gain <= 0)
            return;
        var levels = edit.Data.PlayerLevels;
        var level = ProfileQueries.Level(edit.Profile);
        var xp = edit.Long("xp") + gain;
        while (level < levels.Count && levels[level] is JsonObject next && Json.AsLong(next["xp"]) is { } need &&
               need > 0 && xp >= need)
        {
            xp -= need;
            level++;
            LevelReached(edit, level);
        }
        edit.Set("xp", xp);
        edit.Set("level", level);
    }

    /// <summary>Raises the player to a level (the tutorial's level-up, a developer command), paying every level
    /// passed; xp starts again from 0. A lower level is refused.</summary>
    public static bool RaisePlayerLevel(ProfileEdit edit, int target)
    {
        var level = ProfileQueries.Level(edit.Profile);
        target = Math.Min(target, Math.Max(1, edit.Data.PlayerLevels.Count));
        if (target <= level)
            return false;
        while (level < target)
            LevelReached(edit, ++level);
        edit.Set("xp", 0);
        edit.Set("level", level);
        return true;
    }

    private static void LevelReached(ProfileEdit edit, int level)
    {
        if (level < 1 || level > edit.Data.PlayerLevels.Count || edit.Data.PlayerLevels[level - 1] is not JsonObject row)
            return;
        edit.Add("gems", Json.AsLong(row["gems"]) ?? 0);
        var unlocks = Json.AsString(row["unlocks"]);
        if (unlocks == null)
            return;
        if (HubData.FactionOfCode(unlocks) is { } faction)
            UnlockFaction(edit, faction);
        else if (unlocks.StartsWith("slot", StringComparison.Ordinal) &&
                 int.TryParse(unlocks.AsSpan(4), out var index) && Slots.Find(edit.Profile, index) is { } slot &&
                 Json.AsBool(slot["locked"]))
        {
            slot["locked"] = false;
            edit.Slot(index);
        }
    }

    /// <summary>Opens a faction: it can be played, its owned cards become playable, and its box is granted.</summary>
    public static void UnlockFaction(ProfileEdit edit, string faction)
    {
        if (ProfileQueries.Faction(edit.Profile, faction) is not { } f || !Json.AsBool(f["locked"]))
            return;
        f["locked"] = false;
        edit.Faction(faction, "locked");
        foreach (var uid in edit.Data.CardsOf(faction))
        {
            var card = edit.Data.Card(uid)!;
            if (ProfileQueries.Card(edit.Profile, uid) is { } owned && !Json.AsBool(owned["isPly"]) &&
                NewPlayerProfile.IsUnlockedFromStart(card))
            {
                owned["isPly"] = true;
                owned["isNew"] = true;
                edit.Card(uid);
            }
        }
        var pack = "factpack_" + HubData.Code(faction);
        if (edit.Data.Pack(pack) != null && Json.AsString(edit.Profile["factionPack"]) is null or "")
            edit.Set("factionPack", pack);
        LeagueReached(edit, faction);
        FactionLevelReached(edit, faction);
    }

    // ---- factions ----

    /// <summary>Adds xp to a faction; each faction level reached unlocks its cards.</summary>
    public static void GainFactionXp(ProfileEdit edit, string faction, long gain)
    {
        if (gain <= 0 || ProfileQueries.Faction(edit.Profile, faction) is not { } f)
            return;
        var levels = edit.Data.FactionLevels;
        var level = Json.Int32(f, "level", 1);
        var xp = (Json.AsLong(f["xp"]) ?? 0) + gain;
        while (level < levels.Count && levels[level] is JsonObject next && Json.AsLong(next["xp"]) is { } need &&
               need > 0 && xp >= need)
        {
            xp -= need;
            level++;
        }
        f["xp"] = Math.Min(xp, int.MaxValue);
        f["level"] = level;
        edit.Faction(faction, "xp", "level");
        FactionLevelReached(edit, faction);
    }

    /// <summary>Sets a faction's level (a developer command) and unlocks what the levels up to it unlock.</summary>
    public static void SetFactionLevel(ProfileEdit edit, string faction, int level)
    {
        if (ProfileQueries.Faction(edit.Profile, faction) is not { } f)
            return;
        f["level"] = Math.Clamp(level, 1, Math.Max(1, edit.Data.FactionLevels.Count));
        f["xp"] = 0;
        edit.Faction(faction, "xp", "level");
        FactionLevelReached(edit, faction);
    }

    private static void FactionLevelReached(ProfileEdit edit, string faction)
    {
        if (ProfileQueries.Faction(edit.Profile, faction) is not { } f || Json.AsBool(f["locked"]))
            return;
        var level = Json.Int32(f, "level", 1);
        foreach (var uid in edit.Data.CardsOf(faction))
            if (edit.Data.Card(uid)!["unlockData"] is JsonObject u && Json.AsString(u["type"]) == "factionLevel" &&
                (Json.AsLong(u["level"]) ?? int.MaxValue) <= level)
                UnlockCard(edit, uid);
    }

    /// <summary>Every card of the faction whose league is reached: the faction's league now.</summary>
    public static void LeagueReached(ProfileEdit edit, string faction)
    {
        if (ProfileQueries.Faction(edit.Profile, faction) is not { } f || Json.AsBool(f["locked"]))
            return;
        var league = Json.Int32(f, "league", 1);
        foreach (var uid in edit.Data.CardsOf(faction))
            if (edit.Data.Card(uid)!["unlockData"] is JsonObject u && Json.AsString(u["type"]) == "league" &&
                Json.AsString(u["faction"]) == faction && (Json.AsLong(u["index"]) ?? int.MaxValue) <= league)
                UnlockCard(edit, uid);
    }

    // ---- counters, achievements, goals ----

    public static void Stat(ProfileEdit edit, string key, long delta)
    {
        if (delta != 0)
            StatSet(edit, key, StatOf(edit.Profile, key) + delta);
    }

    public static long StatOf(JsonObject profile, string key) => Json.AsLong((profile["stats"] as JsonObject)?[key]) ?? 0;

    /// <summary>Sets a counter; a change is announced and may complete achievements of its family.</summary>
    public static void StatSet(ProfileEdit edit, string key, long value)
    {
        if (edit.Profile["stats"] is not JsonObject stats)
            edit.Profile["stats"] = stats = new JsonObject();
        var before = Json.AsLong(stats[key]) ?? 0;
        if (before == value)
            return;
        stats[key] = value;
        edit.User("stats");
        edit.Stat(Envelope.Event(new StatUpdateEvent(Stat: key, Value: value, Delta: value - before)));
        CheckAchievements(edit, key, value);
    }

    /// <summary>Completes every tier of the family whose threshold the counter has reached.</summary>
    private static void CheckAchievements(ProfileEdit edit, string family, long value)
    {
        if (edit.Profile["achievements"] is not JsonArray done)
            edit.Profile["achievements"] = done = new JsonArray();
        foreach (var (uid, node) in edit.Data.Achievements)
        {
            if (node is not JsonObject tier || Json.AsString(tier["family"]) != family)
                continue;
            var threshold = Json.AsLong(tier["threshold"]) ?? long.MaxValue;
            if (value < threshold || threshold <= 0 || done.OfType<JsonObject>().Any(a => Json.AsString(a["uid"]) == uid))
                continue;
            done.Add(new JsonObject { ["uid"] = uid, ["claimed"] = false, ["seenByUser"] = false });
            edit.Notice(Envelope.Event(new AchievementUpdateEvent(uid)));
        }
    }

    /// <summary>Adds to today's goals of a family whose parameter matches.</summary>
    public static void Goal(ProfileEdit edit, string family, string type, int amount)
    {
        if (amount <= 0 || (edit.Profile["dailygoals"] as JsonObject)?["goals"] is not JsonArray goals)
            return;
        foreach (var goal in goals.OfType<JsonObject>())
        {
            var uid = Json.AsString(goal["uid"]);
            if (edit.Data.DailyGoals[uid ?? ""] is not JsonObject row || Json.AsString(row["family"]) != family ||
                (family != "complete" && Json.AsString(row["type"]) != type) || Json.AsBool(goal["claimed"]))
                continue;
            var required = Json.AsLong(row["required"]) ?? 0;
            var before = Json.AsLong(goal["current"]) ?? 0;
            if (before >= required)
                continue;
            var after = Math.Min(required, before + amount);
            goal["current"] = after;
            edit.Notice(Envelope.Event(new DailyGoalUpdateEvent(uid, after, false)));
            if (after >= required && family != "complete")
                Goal(edit, "complete", "", 1);
        }
    }
}
