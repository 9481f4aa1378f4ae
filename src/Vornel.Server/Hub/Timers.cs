using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// The one catch-up step of a profile: every timer is an absolute time in the stored profile, and this applies
/// whatever has come due by now (the free box, the strongbox, mission lives, the daily reward window, the midnight
/// renewals, VIP and supplies, the season's end, the challenge and the live events). It runs at sign-in, before each
/// hub request and, for a player online, at the due time itself (<see cref="NextDue"/>).
/// </summary>
public static class Timers
{
    public const long FreeBoxEveryMs = 4 * 3_600_000L;
    public const long StrongboxCooldownMs = 8 * 3_600_000L;
    public const long StrongboxCooldownVipMs = 4 * 3_600_000L;
    public const long LifeEveryMs = 30 * 60_000L;
    public const long SeasonMs = 28 * Daily.DayMs;

    /// <summary>The first season starts on this date (a Monday, 2024-01-01 UTC).</summary>
    public const long SeasonEpochMs = 1_704_067_200_000;

    public static void CatchUp(ProfileEdit edit)
    {
        Daily.Renew(edit);
        FreeBox(edit);
        BoxNext(edit);
        Strongbox(edit);
        Lives(edit);
        DailyReward(edit);
        Vip(edit);
        Supplies(edit);
        Season(edit);
        Challenge(edit);
        LiveEvents(edit);
    }

    /// <summary>A won box waits for a slot until its time runs out.</summary>
    private static void BoxNext(ProfileEdit edit)
    {
        if (edit.Profile["boxNext"] is not null && edit.Long("boxNextExpire") <= edit.Now)
            BoxRequests.ClearBoxNext(edit);
    }

    private static void FreeBox(ProfileEdit edit)
    {
        if (edit.Long("freePack") >= edit.FreeBoxCap)
            return;
        var next = edit.Long("freeNextSeconds");
        if (next == 0)
            edit.Set("freeNextSeconds", edit.Now + FreeBoxEveryMs);
        else if (next <= edit.Now)
        {
            // The boxes missed while away, up to what may wait; the next one counts on from the last.
            var due = Math.Min(edit.FreeBoxCap - edit.Long("freePack"), 1 + (edit.Now - next) / FreeBoxEveryMs);
            edit.Add("freePack", due);
            edit.Set("freeNextSeconds", edit.Long("freePack") < edit.FreeBoxCap ? next + due * FreeBoxEveryMs : 0);
        }
    }

    /// <summary>The strongbox's cooldown after the last safe is claimed.</summary>
    public static long StrongboxCooldown(ProfileEdit edit)
    {
        var ms = (double)(edit.IsVip ? StrongboxCooldownVipMs : StrongboxCooldownMs);
        if (IsLive(edit, "strongbox_cooldown"))
            ms *= edit.Data.Real("event_strongbox_cooldown_multiplier", 1);
        return (long)ms;
    }

    private static void Strongbox(ProfileEdit edit)
    {
        var next = edit.Long("goalNextSeconds");
        if (edit.Long("goalAvail") < edit.StrongboxCap && next > 0 && next <= edit.Now)
        {
            edit.Add("goalAvail", 1);
            edit.Set("goalNextSeconds", edit.Long("goalAvail") < edit.StrongboxCap ? edit.Now + StrongboxCooldown(edit) : 0);
        }
    }

    public static int MaxLives(ProfileEdit edit) =>
        edit.Data.Const("mission_max_lives", 5) * (edit.IsVip ? Math.Max(1, edit.Data.Const("vip_mission_lives_mult", 1)) : 1);

    public static long LifeRegenMs(ProfileEdit edit) =>
        LifeEveryMs / (edit.IsVip ? Math.Max(1, edit.Data.Const("vip_missions_lives_regen_div", 1)) : 1);

    private static void Lives(ProfileEdit edit)
    {
        var lives = edit.Long("missionLives");
        var max = MaxLives(edit);
        var next = edit.Long("missionLiveNextIn");
        if (lives >= max)
        {
            if (next != 0)
                edit.Set("missionLiveNextIn", 0);
            return;
        }
        var regen = LifeRegenMs(edit);
        if (next == 0)
        {
            edit.Set("missionLiveNextIn", edit.Now + regen);
            return;
        }
        if (next > edit.Now)
            return;
        while (next <= edit.Now && lives < max)
        {
            lives++;
            next += regen;
        }
        edit.Set("missionLives", lives);
        edit.Set("missionLiveNextIn", lives >= max ? 0 : next);
    }

    /// <summary>The reward is claimable again a window after the last claim; a claim missed past the window's end
    /// starts the streak again.</summary>
    private static void DailyReward(ProfileEdit edit)
    {
        if (edit.Profile["daily"] is not JsonObject daily)
            edit.Profile["daily"] = daily = new JsonObject { ["streak"] = 0, ["claimable"] = true, ["last"] = 0 };
        var last = Json.AsLong(daily["last"]) ?? 0;
        if (last <= 0)
            return;
        var changed = false;
        if (!Json.AsBool(daily["claimable"]) && edit.Now >= last + edit.Data.Const("daily_window_start", 86_400) * 1000L)
        {
            daily["claimable"] = true;
            // After the calendar's last day the next claim is its first again.
            if ((Json.AsLong(daily["streak"]) ?? 0) >= edit.Data.Const("daily_max_reward", 7))
                daily["streak"] = 0;
            changed = true;
        }
        if ((Json.AsLong(daily["streak"]) ?? 0) > 0 && edit.Now >= last + edit.Data.Const("daily_window_end", 172_800) * 1000L)
        {
            daily["streak"] = 0;
            changed = true;
        }
        if (changed)
            edit.User("daily");
    }

    private static void Vip(ProfileEdit edit)
    {
        var renew = edit.Long("vipRenewSeconds");
        if (edit.IsVip && renew > 0 && renew <= edit.Now)
        {
            edit.Set("vip", false);
            edit.Set("vipRenewSeconds", 0);
            // The VIP slot keeps its job; only new jobs need the status.
            foreach (var f in Accounts.ProfileQueries.Factions(edit.Profile))
                if (Json.Int32(f, "activeDeck", 0) != 0)
                {
                    f["activeDeck"] = 0;
                    edit.Faction(Json.AsString(f["uid"]) ?? "", "activeDeck");
                }
        }
    }

    /// <summary>Daily gold and gems of a supply: one grant a day while days are left.</summary>
    private static void Supplies(ProfileEdit edit)
    {
        Supply(edit, "dailyGems", "gems", (paid, days) => Envelope.Event(new DailyGemsEvent(Gems: paid, Days: days)));
        Supply(edit, "dailyGold", "gold", (paid, days) => Envelope.Event(new DailyGoldEvent(Gold: paid, Days: days)));
    }

    private static void Supply(ProfileEdit edit, string prefix, string currency, Func<long, long, JsonObject> notice)
    {
        var days = edit.Long(prefix + "DaysLeft");
        var next = edit.Long(prefix + "NextSeconds");
        var amount = edit.ServerLong(prefix + "Amount");
        if (days <= 0 || next <= 0 || next > edit.Now || amount <= 0)
            return;
        long paid = 0;
        while (days > 0 && next <= edit.Now)
        {
            paid += amount;
            days--;
            next += Daily.DayMs;
        }
        edit.Add(currency, paid);
        edit.Set(prefix + "DaysLeft", days);
        edit.Set(prefix + "NextSeconds", days > 0 ? next : 0);
        edit.Notice(notice(paid, days));
    }

    public static long SeasonIndex(long nowMs) => Math.Max(0, (nowMs - SeasonEpochMs) / SeasonMs);
    public static long SeasonEnd(long index) => SeasonEpochMs + (index + 1) * SeasonMs;

    /// <summary>At a season's end the tokens become last season's and pay its box; elite scores fall back to the
    /// threshold. Seasons that passed while the player was away end once.</summary>
    private static void Season(ProfileEdit edit)
    {
        var index = SeasonIndex(edit.Now);
        if (edit.Long("seasonReset") == 0 && !edit.Server.ContainsKey("season"))
        {
            edit.Server["season"] = index;
            edit.Set("seasonReset", SeasonEnd(index));
            return;
        }
        var end = edit.Long("seasonReset");
        if (end > edit.Now)
            return;
        var tokens = edit.Long("legendTokens");
        edit.Set("legendTokensPrev", tokens);
        edit.Set("legendTokens", 0);
        var level = Seasons.RewardLevel(edit.Data, tokens);
        if (level > 0 && edit.Data.Pack($"elite_{level:D2}") != null)
            edit.Set("legendBox", $"elite_{level:D2}");
        edit.Add("sReset", 1);
        if (edit.Data.Const("league_elite_threshold", 0) is > 0 and var threshold)
            foreach (var f in Accounts.ProfileQueries.Factions(edit.Profile))
                if (Json.Int32(f, "score", 0) > threshold)
                {
                    f["score"] = threshold;
                    f["league"] = edit.Data.Match.LeagueOfScore(threshold).Level;
                    edit.Faction(Json.AsString(f["uid"]) ?? "", "score", "league");
                }
        edit.Server["season"] = index;
        edit.Set("seasonReset", SeasonEnd(index));
    }

    /// <summary>The profile holds the schedule's current challenge; a new occurrence starts afresh.</summary>
    private static void Challenge(ProfileEdit edit)
    {
        var current = edit.Data.Schedule.ChallengeAt(edit.Now);
        var held = edit.Profile["challenge"] as JsonObject;
        var heldId = Json.AsLong(held?["id"]) ?? 0;
        if (current is not var (id, begins, ends, definition))
        {
            if (held == null || Json.Int32(held, "reqWins", 0) != 0)
                edit.Set("challenge", new JsonObject { ["reqWins"] = 0 });
            return;
        }
        if (heldId == id)
            return;
        var free = Json.Int32(definition, "free", 1) + (edit.IsVip ? edit.Data.Const("vip_challenge_free_tries", 0) : 0);
        edit.Set("challenge", new JsonObject
        {
            ["active"] = false, ["completed"] = false, ["claimed"] = false, ["free"] = free, ["paid"] = 0, ["wins"] = 0,
            ["losses"] = 0, ["beginsAt"] = begins, ["endsAt"] = ends, ["gems"] = Json.Int32(definition, "gems", 0),
            ["reqWins"] = Json.Int32(definition, "reqWins", 1), ["maxLoss"] = Json.Int32(definition, "maxLoss", 1),
            ["rwdType"] = Json.AsString(definition["rwdType"]), ["rwdValue"] = Json.AsString(definition["rwdValue"]) ?? "",
            ["image"] = Json.AsString(definition["image"]) ?? "", ["title"] = Json.AsString(definition["title"]) ?? "",
            ["desc"] = Json.AsString(definition["desc"]) ?? "", ["id"] = id,
        });
    }

    private static void LiveEvents(ProfileEdit edit)
    {
        var events = new JsonObject();
        foreach (var kind in Schedule.LiveEventKinds)
            if (edit.Data.Schedule.LiveEventAt(kind, edit.Now) is var (begins, ends))
                events[kind] = new JsonObject { ["beginsAt"] = begins, ["endsAt"] = ends };
        if (!JsonNode.DeepEquals(events, edit.Profile["liveEvents"]))
            edit.Set("liveEvents", events);
    }

    /// <summary>Whether a live event runs now, by the profile's windows.</summary>
    public static bool IsLive(ProfileEdit edit, string kind) =>
        (edit.Profile["liveEvents"] as JsonObject)?[kind] is JsonObject w &&
        (Json.AsLong(w["beginsAt"]) ?? 0) < edit.Now && edit.Now < (Json.AsLong(w["endsAt"]) ?? 0);

    /// <summary>The next time at which the catch-up would change something in this profile.</summary>
    public static long NextDue(HubData data, JsonObject profile, long nowMs)
    {
        var due = Daily.NextMidnight(nowMs);
        void At(long t)
        {
            if (t > nowMs && t < due)
                due = t;
        }
        long Get(string key) => Json.AsLong(profile[key]) ?? 0;
        // Set only while a box is missing (how many may wait is the alliance's).
        At(Get("freeNextSeconds"));
        At(Get("goalNextSeconds"));
        if (profile["boxNext"] is not null)
            At(Get("boxNextExpire"));
        At(Get("missionLiveNextIn"));
        if (profile["daily"] is JsonObject daily && (Json.AsLong(daily["last"]) ?? 0) is > 0 and var last)
        {
            if (!Json.AsBool(daily["claimable"]))
                At(last + data.Const("daily_window_start", 86_400) * 1000L);
            if ((Json.AsLong(daily["streak"]) ?? 0) > 0)
                At(last + data.Const("daily_window_end", 172_800) * 1000L);
        }
        if (Json.AsBool(profile["vip"]))
            At(Get("vipRenewSeconds"));
        At(Get("dailyGemsNextSeconds"));
        At(Get("dailyGoldNextSeconds"));
        At(Get("seasonReset"));
        if (data.Schedule.ChallengeAt(nowMs) is var (_, begins, ends, _))
        {
            At(begins);
            At(ends);
        }
        foreach (var kind in data.Schedule.ScheduledEvents)
            if (data.Schedule.LiveEventAt(kind, nowMs) is var (b, e))
            {
                At(b);
                At(e);
            }
        return due;
    }
}
