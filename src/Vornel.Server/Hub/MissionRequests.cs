using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Campaign missions. A result is the client's own word about an offline battle; what the server checks is what it
/// knows: the mission exists, its faction is open, its parents are done on Easy, the difficulty is open (Medium after
/// Easy, Hard after Medium) and a life is left. A failure spends a life; the first success at a difficulty pays the
/// row's reward and xp of that difficulty, and a campaign done wholly on Easy pays its gold and gems once. Every
/// answer carries the mission's three flags, as the client waits for them.
/// </summary>
public static class MissionRequests
{
    private static readonly string[] FlagKeys = ["p", "s", "t"];

    public static void Register(HubService hub, GameRequests requests)
    {
        hub.Handle<CompleteMission>(requests, CompleteMission, (_, call) => Envelope.Events(Flags(call)));
        hub.Handle<RefillMissionLives>(requests, RefillMissionLives, HubService.Nothing);
    }

    /// <summary>The mission uid the request names: the table's, else the one its faction and index would have.</summary>
    private static string MissionUid(HubCall call)
    {
        var request = call.Record as CompleteMission;
        var faction = request?.Faction ?? "";
        if (RequestArguments.Int(request?.Index, 0, 999) is not { } index)
            return "";
        return call.Data.MissionAt(faction, index) ?? $"{HubData.Code(faction)}{index:D3}";
    }

    private static JsonObject? Record(JsonObject profile, string uid) =>
        (profile["missions"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(m => Json.AsString(m["uid"]) == uid);

    private static bool Done(JsonObject profile, string uid, int difficulty) =>
        Record(profile, uid) is { } m && Json.AsBool(m[FlagKeys[difficulty]]);

    /// <summary>The answer: the mission's three flags as stored.</summary>
    private static JsonObject Flags(HubCall? call)
    {
        var uid = call == null ? "" : MissionUid(call);
        var record = call == null ? null : Record(call.Profile, uid);
        bool Won(int difficulty) => record != null && Json.AsBool(record[FlagKeys[difficulty]]);
        return Envelope.Event(new MissionUpdateEvent(Uid: uid, P: Won(0), S: Won(1), T: Won(2)));
    }

    private static void CompleteMission(HubCall call, CompleteMission request)
    {
        var uid = MissionUid(call);
        var row = call.Data.Mission(uid) ?? throw call.Refuse("unknown_mission");
        var difficulty = RequestArguments.Int(request.Difficulty, 0, 2) ?? throw call.Refuse("unknown_difficulty");
        var faction = Json.AsString(row["faction"]) ?? "";
        if (!ProfileQueries.IsPlayable(ProfileQueries.Faction(call.Profile, faction)))
            throw call.Refuse("faction_locked");
        foreach (var parent in (Json.AsString(row["parents"]) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (!Done(call.Profile, parent.Trim(), 0))
                throw call.Refuse("parents_not_done");
        if (difficulty > 0 && !Done(call.Profile, uid, difficulty - 1))
            throw call.Refuse("difficulty_locked");
        var me = call.Me;
        if (me.Long("missionLives") < 1)
            throw call.Refuse("no_lives");

        if (!request.Success)
        {
            var max = Timers.MaxLives(me);
            if (me.Long("missionLives") >= max)
                me.Set("missionLiveNextIn", call.Now + Timers.LifeRegenMs(me));
            me.Add("missionLives", -1);
            call.Answer.Add(Flags(call));
            return;
        }

        Progress.Goal(me, "complete_mission", "d" + difficulty, 1);
        if (!Done(call.Profile, uid, difficulty))
        {
            if (Record(call.Profile, uid) is not { } record)
            {
                record = new JsonObject { ["uid"] = uid, ["p"] = false, ["s"] = false, ["t"] = false };
                (call.Profile["missions"] as JsonArray ?? (JsonArray)(call.Profile["missions"] = new JsonArray())).Add(record);
            }
            record[FlagKeys[difficulty]] = true;
            Reward(me, row[$"reward{difficulty + 1}"] as JsonObject);
            Progress.GainPlayerXp(me, Json.AsLong(row[$"xp{difficulty + 1}"]) ?? 0);
            Progress.Stat(me, "missionsCompleted", 1);
            if (difficulty == 0)
                CampaignDone(me, Json.AsString(row["campaign"]));
        }
        call.Answer.Add(Flags(call));
    }

    private static void Reward(ProfileEdit me, JsonObject? reward)
    {
        switch (Json.AsString(reward?["type"]))
        {
            case "gold":
                me.Add("gold", Json.AsLong(reward!["value"]) ?? 0);
                break;
            case "gem":
            case "gems":
                me.Add("gems", Json.AsLong(reward!["value"]) ?? 0);
                break;
            case "card" when Json.AsString(reward!["value"]) is { } card:
                Progress.GrantCards(me, card, (int)Math.Clamp(Json.AsLong(reward["count"]) ?? 1, 1, 10_000));
                break;
            case "pack" when Json.AsString(reward!["value"]) is { } pack && me.Data.Pack(pack) != null:
                me.Set("missionPack", pack);
                break;
        }
    }

    /// <summary>A campaign done wholly on Easy pays its gold and gems, once.</summary>
    private static void CampaignDone(ProfileEdit me, string? campaign)
    {
        if (campaign == null || me.Data.Campaigns[campaign] is not JsonObject row)
            return;
        var paid = me.Server["campaigns"] as JsonArray ?? new JsonArray();
        me.Server["campaigns"] = paid;
        if (paid.Any(c => Json.AsString(c) == campaign))
            return;
        var missions = (row["missions"] as JsonArray)?.Select(Json.AsString).ToList() ?? [];
        if (missions.Count == 0 || missions.Any(m => m == null || !Done(me.Profile, m, 0)))
            return;
        paid.Add(campaign);
        me.Add("gold", Json.AsLong(row["gold"]) ?? 0);
        me.Add("gems", Json.AsLong(row["gem"]) ?? 0);
    }

    /// <summary>"RefillMissionLives": every life back for the constant's gems; the number asked for is not read.</summary>
    private static void RefillMissionLives(HubCall call, RefillMissionLives request)
    {
        var me = call.Me;
        var max = Timers.MaxLives(me);
        if (me.Long("missionLives") >= max)
            throw call.Refuse("lives_full");
        var cost = call.Data.Const("mission_lives_refill_gem_cost", 0);
        if (me.Long("gems") < cost)
            throw call.Refuse("not_enough_gems");
        me.Add("gems", -cost);
        me.Set("missionLives", max);
        me.Set("missionLiveNextIn", 0);
    }
}
