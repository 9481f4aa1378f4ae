using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Hub;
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
        var hub = service.Server.Hub;
        var now = service.Server.Clock();
        var replies = new Dictionary<int, JsonArray>();
        var pushes = new Outbox();
        var changes = new Dictionary<string, Action<Storage.StoreTransaction, JsonObject>>();
        var record = match.ReplayRecord(outcome, now);
        var actions = (record["actions"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        foreach (var seat in match.Seats.Where(s => s.IsHuman))
        {
            var setup = seat.Setup;
            var reply = new JsonArray();
            replies[seat.Id] = reply;
            changes[setup.AccountId!] = (tx, profile) =>
            {
                var me = new ProfileEdit(hub.Data, setup.AccountId!, profile, now) { AllianceBonus = hub.AllianceBonusOf(tx, setup.AccountId!) };
                Timers.CatchUp(me);
                Change(me, match.Setup, setup, outcome, actions);
                if (outcome.Winner == setup.Team && match.Setup.Ranked)
                    Honor(tx, me, match.Setup, setup, pushes);
                foreach (var e in me.Events())
                    reply.Add(e?.DeepClone());
            };
        }
        service.Server.Store.FinishMatch(match.Id, now, record, changes);
        pushes.Send(service.Server.Sessions);
        service.Server.Matchmaker?.DuelEnded(match.Setup, outcome.Winner);
        foreach (var reply in replies.Values)
            reply.Add(Envelope.Event(new MatchResultEvent("")));
        return new MatchResults(replies);
    }

    /// <summary>The keys of the user update that the results popup reads, sent whether they changed or not.</summary>
    public static readonly string[] PopupKeys =
        ["xp", "level", "gold", "gems", "legendTokens", "goal", "goalAvail", "goalNextSeconds", "rewardAvail", "boxCurr", "stats"];

    /// <summary>Changes one profile; the edit answers the updates in the popup's order.</summary>
    private static void Change(ProfileEdit me, MatchSetup match, SeatSetup seat, MatchOutcome outcome,
        List<JsonObject> actions)
    {
        var data = me.Data.Match;
        var profile = me.Profile;
        var faction = ProfileQueries.Faction(profile, seat.Faction);
        if (faction == null)
            return;
        var won = outcome.Winner == seat.Team;
        var lost = outcome.Winner != 0 && !won;
        var surrendered = outcome.Surrendered(seat.Team);
        var oldScore = ProfileQueries.Int(faction, "score");
        var ranked = match.Ranked;

        var score = oldScore;
        if (ranked && won)
            score += WinScore;
        else if (ranked && lost && !data.LeagueOfScore(oldScore).IsGainOnly)
            score = Math.Max(0, score - LossScore);
        var league = ranked ? data.LeagueOfScore(score) : data.LeagueByLevel(ProfileQueries.Int(faction, "league", 1));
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
        me.Faction(seat.Faction, "league", "score", "hScore", "wins", "losses", "xp", "level");
        me.User(PopupKeys);

        // The popup's gains: xp (the player's and the faction's) and tokens on a win, gold when the reward applies.
        if (ranked && won)
        {
            Progress.GainPlayerXp(me, league.Xp);
            Progress.GainFactionXp(me, seat.Faction, league.Xp);
        }
        var eliteThreshold = data.HasConstant("league_elite_threshold") ? data.Constant("league_elite_threshold", 0) : (int?)null;
        if (ranked && won && oldScore >= eliteThreshold)
        {
            var tokens = data.Constant("win_elite_token", 0);
            me.Add("legendTokens", tokens);
            Progress.Stat(me, "legends", tokens);
        }
        var rewardsLeft = me.Long("rewardAvail");
        var paid = ranked && seat.Reward && rewardsLeft > 0 && (won || (league.IsGainOnly && !surrendered));
        if (paid)
        {
            me.Add("gold", seat.VictoryReward);
            me.Set("rewardAvail", rewardsLeft - 1);
        }

        // The win box of this match only: the last match's box is not shown again.
        profile["boxCurr"] = null;
        if (paid && won && BoxForLeague(data, league.Level) is { } box)
        {
            var slot = PlaceBox(data, profile, box, me.Now);
            if (slot == null)
                me.User("boxNext", "boxNextExpireIn");
            else
                me.Slot(Json.Int32(slot, "index", 0));
        }
        if (ranked && won)
            Strongbox(me, profile);

        var code = MatchRecord.FactionCode(seat.Faction);
        Progress.Stat(me, "playCount", 1);
        if (ranked)
        {
            if (won)
            {
                Progress.Stat(me, code + "_wins", 1);
                Progress.Stat(me, code + "_strk", 1);
                if (outcome.CompletionState == (int)Vornel.Sim.Simulation.CompletionState.BasesDestroyed)
                    Progress.Stat(me, "win_base", 1);
            }
            else if (lost)
                Progress.StatSet(me, code + "_strk", 0);
            if (outcome.Stats.TryGetValue(seat.Id, out var s))
            {
                Progress.Stat(me, "dest_inf", s.Infantry);
                Progress.Stat(me, "dest_mech", s.Mech);
                Progress.Stat(me, "dest_air", s.Air);
                Progress.Stat(me, "dest_world", s.World);
            }
            Progress.StatSet(me, "league", Math.Max(Progress.StatOf(profile, "league"), league.Level));
            Progress.LeagueReached(me, seat.Faction);
            Challenge(me, won, lost);
        }
        Played(me, match, seat, actions);
        profile["match"] = null;
    }

    /// <summary>A member's ranked win brings its alliance honor: the solo or team amount of the alliance's perks,
    /// more for a VIP and while the honor event runs. The results popup reads the alliance's honor as already
    /// changed; the other members hear of it too.</summary>
    private static void Honor(Storage.StoreTransaction tx, ProfileEdit me, MatchSetup match, SeatSetup seat, Outbox pushes)
    {
        if (seat.AllyId is not { } allyId || AllianceEdit.OfAccount(me.Data, tx, me.AccountId, me.Now) is not { } alliance ||
            alliance.Id != allyId)
            return;
        double honor = alliance.Bonus(match.Mode == "1v1" ? "winHonorSolo" : "winHonor");
        if (me.IsVip)
            honor *= 1 + me.Data.Const("vip_honor_percent", 0) / 100.0;
        if (Timers.IsLive(me, "honor"))
            honor *= me.Data.Real("event_honor_multiplier", 1);
        var gain = (long)Math.Round(honor, MidpointRounding.ToEven);
        if (gain <= 0)
            return;
        alliance.GainHonor(gain);
        Progress.Stat(me, "honor", gain);
        var evt = alliance.HonorEvent();
        me.AfterStats(evt);
        pushes.Add(alliance.MemberIds.Where(m => m != me.AccountId), evt);
    }

    /// <summary>A ranked win fills the strongbox by one, up to its target; the kind of safe follows the division of
    /// the player's best league.</summary>
    private static void Strongbox(ProfileEdit me, JsonObject profile)
    {
        var target = me.Data.Const("goldsafe_target", 10);
        if (me.Long("goal") < target)
            me.Set("goal", me.Long("goal") + 1);
        var best = ProfileQueries.Factions(profile).Select(f => ProfileQueries.Int(f, "league", 1)).DefaultIfEmpty(1).Max();
        var type = ((best - 1) / 5) switch { 0 => "common", 1 => "rare", 2 => "epic", 3 => "legd", _ => "gold" };
        if (Json.AsString(profile["goalType"]) != type)
            me.Set("goalType", type);
    }

    /// <summary>A ranked match counts for an active challenge: the wins to its target, the losses to its limit,
    /// which ends the run.</summary>
    private static void Challenge(ProfileEdit me, bool won, bool lost)
    {
        if (me.Profile["challenge"] is not JsonObject c || !Json.AsBool(c["active"]) || Json.AsBool(c["completed"]) ||
            (!won && !lost))
            return;
        if (won)
        {
            c["wins"] = Json.Int32(c, "wins", 0) + 1;
            if (Json.Int32(c, "wins", 0) >= Json.Int32(c, "reqWins", 1))
                c["completed"] = true;
        }
        else
        {
            c["losses"] = Json.Int32(c, "losses", 0) + 1;
            if (Json.Int32(c, "losses", 0) >= Json.Int32(c, "maxLoss", 1))
                c["active"] = false;
        }
        me.User("challenge");
    }

    /// <summary>What the player played counts for the day's goals and the profile's details: the mode, the faction,
    /// every card played by rarity and kind, and the teammates.</summary>
    private static void Played(ProfileEdit me, MatchSetup match, SeatSetup seat, List<JsonObject> actions)
    {
        Progress.Goal(me, "play_mode", "M" + match.Mode, 1);
        Progress.Goal(me, "play_faction", seat.Faction, 1);
        var plays = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var a in actions)
            if (Json.Int32(a, "player", 0) == seat.Id && Json.Int32(a, "type", 0) == 1 && Json.AsString(a["data"]) is { } uid &&
                seat.Deck.Any(d => d.Uid == uid))
                plays[uid] = plays.GetValueOrDefault(uid) + 1;
        var details = me.Server["played"] as JsonObject ?? new JsonObject();
        me.Server["played"] = details;
        var modes = details["modes"] as JsonObject ?? new JsonObject();
        details["modes"] = modes;
        modes[match.Mode] = (Json.AsLong(modes[match.Mode]) ?? 0) + 1;
        var cards = details["cards"] as JsonObject ?? new JsonObject();
        details["cards"] = cards;
        foreach (var (uid, n) in plays)
        {
            cards[uid] = (Json.AsLong(cards[uid]) ?? 0) + n;
            if (me.Data.Card(uid) is { } card)
            {
                Progress.Goal(me, "play_rarity", HubData.Rarity(card).ToString(System.Globalization.CultureInfo.InvariantCulture), n);
                Progress.Goal(me, "play_unit", Json.AsString(card["type"]) ?? "", n);
            }
        }
        var mates = details["mates"] as JsonObject ?? new JsonObject();
        details["mates"] = mates;
        foreach (var other in match.Seats.Where(s => s.IsHuman && s.Team == seat.Team && s.AccountId != seat.AccountId))
            mates[other.AccountId!] = (Json.AsLong(mates[other.AccountId!]) ?? 0) + 1;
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
}
