using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Matches;

/// <summary>What the end of a match changes in each human player's profile, and the "MatchResult" answer that
/// carries those changes in the order the results popup reads them. The popup animates from the values it saved
/// before asking to the values these updates bring, so what is granted here is exactly what it shows: on a win the
/// new league's xp, the victory gold of the record (when its reward is on and rewards are left; a gain-only league
/// also pays a loss without surrender) and the elite tokens when the score was already elite. Score and box drops
/// are this server's own rules: +<see cref="WinScore"/> for a win, -<see cref="LossScore"/> for a loss outside
/// gain-only leagues; a rewarded win brings a box of the league's tier. Friendly matches change no score.</summary>
public static class MatchRewards
{
    public const int WinScore = 30;
    public const int LossScore = 20;
    public const long BoxNextKeepMs = 24L * 3600 * 1000;

    public static MatchResults Apply(MatchService service, Match match, MatchOutcome outcome)
    {
        var data = service.Data;
        var now = service.Server.Clock();
        var replies = new Dictionary<int, JsonArray>();
        var changes = new Dictionary<string, Action<JsonObject>>();
        foreach (var seat in match.Seats.Where(s => s.IsHuman))
        {
            var setup = seat.Setup;
            var reply = new JsonArray();
            replies[seat.Id] = reply;
            changes[setup.AccountId!] = profile =>
            {
                foreach (var e in Change(data, match.Setup, setup, outcome, profile, now))
                    reply.Add(e);
            };
        }
        service.Server.Store.FinishMatch(match.Id, now, match.ReplayRecord(outcome, now), changes);
        foreach (var reply in replies.Values)
            reply.Add(Envelope.Event("MatchResultEvent", new JsonObject { ["error"] = "" }));
        return new MatchResults(replies);
    }

    /// <summary>Changes one profile and answers the updates, in the popup's order.</summary>
    private static List<JsonObject> Change(MatchData data, MatchSetup match, SeatSetup seat, MatchOutcome outcome,
        JsonObject profile, long nowMs)
    {
        var events = new List<JsonObject>();
        var faction = ProfileQueries.Faction(profile, seat.Faction);
        if (faction == null)
            return events;
        var won = outcome.Winner == seat.Team;
        var lost = outcome.Winner != 0 && !won;
        var surrendered = outcome.Surrendered(seat.Team);
        var oldScore = ProfileQueries.Int(faction, "score");
        var oldLeague = ProfileQueries.Int(faction, "league", 1);
        var ranked = match.Ranked;

        var score = oldScore;
        if (ranked && won)
            score += WinScore;
        else if (ranked && lost && !data.LeagueOfScore(oldScore).IsGainOnly)
            score = Math.Max(0, score - LossScore);
        var league = ranked ? data.LeagueOfScore(score) : data.LeagueByLevel(oldLeague);
        if (ranked)
        {
            faction["score"] = score;
            faction["hScore"] = Math.Max(ProfileQueries.Int(faction, "hScore"), score);
            faction["league"] = league.Level;
            if (won)
                faction["wins"] = ProfileQueries.Int(faction, "wins") + 1;
            if (lost)
                faction["losses"] = ProfileQueries.Int(faction, "losses") + 1;
        }
        events.Add(Envelope.Event("FactionUpdateEvent", Pick(faction, "uid", "league", "score", "hScore", "wins", "losses",
            "xp", "level")));

        // The popup's gains: xp and tokens on a win, gold when the reward applies.
        var user = new JsonObject();
        if (ranked && won)
            GainXp(data, profile, league.Xp);
        var eliteThreshold = data.HasConstant("league_elite_threshold") ? data.Constant("league_elite_threshold", 0) : (int?)null;
        if (ranked && won && oldScore >= eliteThreshold)
            profile["legendTokens"] = (Json.AsLong(profile["legendTokens"]) ?? 0) + data.Constant("win_elite_token", 0);
        var rewardsLeft = Json.AsLong(profile["rewardAvail"]) ?? 0;
        var paid = ranked && seat.Reward && rewardsLeft > 0 && (won || (league.IsGainOnly && !surrendered));
        if (paid)
        {
            profile["gold"] = (Json.AsLong(profile["gold"]) ?? 0) + seat.VictoryReward;
            profile["rewardAvail"] = rewardsLeft - 1;
        }

        // The win box of this match only: the last match's box is not shown again.
        profile["boxCurr"] = null;
        JsonObject? slot = null;
        var waiting = false;
        if (paid && won && BoxForLeague(data, league.Level) is { } box)
        {
            slot = PlaceBox(data, profile, box, nowMs);
            waiting = slot == null;
        }

        var stats = profile["stats"] as JsonObject ?? new JsonObject();
        profile["stats"] = stats;
        var statChanges = new List<(string Key, long Delta)>();
        void Stat(string key, long delta, long? set = null)
        {
            var before = Json.AsLong(stats[key]) ?? 0;
            var after = set ?? before + delta;
            if (after == before)
                return;
            stats[key] = after;
            statChanges.Add((key, after - before));
        }
        var code = MatchRecord.FactionCode(seat.Faction);
        Stat("playCount", 1);
        if (ranked)
        {
            if (won)
            {
                Stat(code + "_wins", 1);
                Stat(code + "_strk", 1);
                if (outcome.CompletionState == (int)Vornel.Sim.Simulation.CompletionState.BasesDestroyed)
                    Stat("win_base", 1);
            }
            else if (lost)
                Stat(code + "_strk", 0, 0);
            if (outcome.Stats.TryGetValue(seat.Id, out var s))
            {
                Stat("dest_inf", s.Infantry);
                Stat("dest_mech", s.Mech);
                Stat("dest_air", s.Air);
                Stat("dest_world", s.World);
            }
            Stat("league", 0, Math.Max(Json.AsLong(stats["league"]) ?? 0, league.Level));
        }
        profile["match"] = null;

        var wire = ProfileWire.ToWire(profile, nowMs);
        foreach (var key in new[] { "xp", "level", "gold", "gems", "legendTokens", "goal", "goalAvail", "goalNextSeconds",
                     "rewardAvail", "boxCurr" })
            user[key] = wire[key]?.DeepClone();
        // "boxNext" opens the popup of a box waiting for a slot: sent only when this match's box waits.
        if (waiting)
        {
            user["boxNext"] = wire["boxNext"]?.DeepClone();
            user["boxNextExpireIn"] = wire["boxNextExpireIn"]?.DeepClone();
        }
        user["stats"] = wire["stats"]?.DeepClone();
        events.Add(Envelope.Event("UserUpdateEvent", user));
        if (slot != null)
            events.Add(Envelope.Event("SlotUpdateEvent", SlotWire(slot, nowMs)));
        foreach (var (key, delta) in statChanges)
            events.Add(Envelope.Event("StatUpdateEvent", new JsonObject
            {
                ["stat"] = key, ["value"] = Json.AsLong(stats[key]) ?? 0, ["delta"] = delta,
            }));
        if (ranked && league.Level > oldLeague && UnlockedCard(data, profile, league.Level, seat.Faction) is { } card)
            events.Add(Envelope.Event("CardUpdateEvent", (JsonObject)card.DeepClone()));
        return events;
    }

    private static JsonObject Pick(JsonObject o, params string[] keys)
    {
        var picked = new JsonObject();
        foreach (var k in keys)
            picked[k] = o[k]?.DeepClone();
        return picked;
    }

    /// <summary>Adds xp towards the next player level; each level reached starts the count again.</summary>
    private static void GainXp(MatchData data, JsonObject profile, int gain)
    {
        var levels = data.Content.PlayerLevels;
        var level = ProfileQueries.Level(profile);
        var xp = (Json.AsLong(profile["xp"]) ?? 0) + gain;
        while (level < levels.Count && levels[level] is JsonObject next && Json.AsLong(next["xp"]) is { } need &&
               need > 0 && xp >= need)
        {
            xp -= need;
            level++;
        }
        profile["xp"] = xp;
        profile["level"] = level;
    }

    private static string? BoxForLeague(MatchData data, int league)
    {
        var uid = league < 6 ? "soldier" : league < 16 ? "captain" : "general";
        return data.Content.Packs[uid] is JsonObject ? uid : null;
    }

    /// <summary>A won box goes to the first free unlocked slot (the fifth only for VIP players), its unlock time from
    /// the box's hours; without a free slot it waits as the next box.</summary>
    private static JsonObject? PlaceBox(MatchData data, JsonObject profile, string box, long nowMs)
    {
        var vip = Json.AsBool(profile["vip"]);
        var slot = (profile["slots"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(s =>
            !Json.AsBool(s["locked"]) && s["type"] is null && (ProfileQueries.Int(s, "index") < 5 || vip));
        profile["boxCurr"] = box;
        if (slot == null)
        {
            profile["boxNext"] = box;
            profile["boxNextExpire"] = nowMs + BoxNextKeepMs;
            profile["boxNextExpireIn"] = nowMs + BoxNextKeepMs;
            return null;
        }
        var hours = Json.AsLong((data.Content.Packs[box] as JsonObject)?["unlock"]) ?? 0;
        var completes = nowMs + hours * 3600 * 1000;
        slot["type"] = "box";
        slot["content"] = box;
        slot["completesAt"] = completes;
        slot["secondsCompletesAt"] = completes;
        return slot;
    }

    private static JsonObject SlotWire(JsonObject slot, long nowMs)
    {
        var wire = (JsonObject)slot.DeepClone();
        wire["secondsCompletesAt"] = ProfileWire.SecondsFromNow(Json.AsLong(slot["secondsCompletesAt"]) ?? 0, nowMs);
        return wire;
    }

    /// <summary>The card a league unlocks when reached: leagues from 6 on that open a division. It is added to the
    /// profile as new (or marked new) and answered, so that the client shows it.</summary>
    private static JsonObject? UnlockedCard(MatchData data, JsonObject profile, int league, string faction)
    {
        if (league < 6 || (league - 1) % 5 != 0)
            return null;
        string? uid = null;
        foreach (var (key, node) in data.Content.Cards)
            if (node is JsonObject c && c["unlockData"] is JsonObject u && Json.AsString(u["type"]) == "league" &&
                Json.AsLong(u["index"]) == league && Json.AsString(u["faction"]) == faction)
            {
                uid = key;
                break;
            }
        if (uid == null)
            return null;
        if (ProfileQueries.Card(profile, uid) is { } owned)
            return Json.AsBool(owned["isNew"]) ? owned : null;
        var card = NewPlayerProfile.CardRecord(data.Content, uid, 1, 1, true, true);
        (profile["cards"] as JsonArray)?.Add(card);
        return card;
    }
}
