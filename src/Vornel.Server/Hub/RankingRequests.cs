/*
 * Answers two kinds of read-only question: a ranking of players or alliances, and the public
 * details of one player. Register ties the request records to their handlers, and both
 * player-detail requests share one handler. A ranking request carries its board and its period in
 * a single string, which is split to choose the query and the season. A details request first
 * resolves the text it was given to an account, then builds the answer from that account's profile
 * and its alliance. Handlers either send a reply or throw a refusal.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server.Hub;

/// <summary>Rankings and other players' profiles. A ranking is the top of a season's rows (or of the all-time rows:
/// the best scores and every token won), read from indexed columns; seasons last 28 days from a fixed date.</summary>
public static class RankingRequests
{
    public const int RankingSize = 100;

    public static void Register(HubService hub, GameRequests requests)
    {
        // The last argument builds an answer from a reason and a call that may be null. Here it is
        // an empty ranking under the kind as it was asked for, without the faction suffix that a
        // successful SCORE reply carries.
        hub.Handle<FetchRankings>(requests, FetchRankings, (_, call) => Envelope.Events(Envelope.Event(
            new FetchRankingsEvent((call?.Record as FetchRankings)?.Kind, []))));
        hub.Handle<Vornel.Protocol.GetUserDetails>(requests, (call, request) => GetUserDetails(call, request.Id), UnknownPlayer);
        hub.Handle<AllianceGetMemberDetails>(requests, (call, request) => GetUserDetails(call, request.Id), UnknownPlayer);
    }

    /// <summary>
    /// Echoes the id from whichever of the two records the call holds, so the answer names the
    /// player asked for; with no call or no id it is an empty string.
    /// </summary>
    private static JsonArray UnknownPlayer(string reason, HubCall? call) => Envelope.Events(Envelope.Event(
        Unknown(call?.Record switch
        {
            Vornel.Protocol.GetUserDetails r => r.Id ?? "",
            AllianceGetMemberDetails r => r.Id ?? "",
            _ => "",
        })));

    private static readonly string[] Periods = ["CURRENT", "LAST_SEASON", "ALL_TIME"];

    private static void FetchRankings(HubCall call, FetchRankings request)
    {
        var kind = request.Kind ?? throw call.Refuse("unknown_kind");
        // The limit of 2 keeps the period whole: "SCORE_LAST_SEASON" gives "SCORE" and
        // "LAST_SEASON". Without it there would be three parts and the length check would refuse
        // the request.
        var parts = kind.Split('_', 2);
        if (parts.Length != 2 || !Periods.Contains(parts[1]))
            throw call.Refuse("unknown_kind");
        var season = parts[1] switch
        {
            "CURRENT" => (int)Timers.SeasonIndex(call.Now),
            "LAST_SEASON" => (int)Timers.SeasonIndex(call.Now) - 1,
            _ => Standing.AllTime,
        };
        var rows = new JsonArray();
        switch (parts[0])
        {
            case "SCORE":
                var faction = request.Faction;
                // The faction picks the sort order, so a missing or unlisted one is refused before
                // any rows are read.
                var order = faction switch
                {
                    "blue" => AccountStore.StandingOrder.Blue, "red" => AccountStore.StandingOrder.Red,
                    "black" => AccountStore.StandingOrder.Black, _ => throw call.Refuse("unknown_faction"),
                };
                foreach (var r in call.Tx.Standings(season, order, RankingSize))
                    rows.Add(new JsonObject
                    {
                        ["name"] = r.Name, ["_id"] = r.AccountId, ["level"] = r.Level, ["faction"] = faction,
                        ["league"] = r.League, ["score"] = r.Score,
                    });
                // The reply's kind names the faction too, for example "SCORE_CURRENT:blue".
                kind += ":" + faction;
                break;
            case "TOKENS":
                foreach (var r in call.Tx.Standings(season, AccountStore.StandingOrder.Tokens, RankingSize))
                    rows.Add(new JsonObject { ["name"] = r.Name, ["_id"] = r.AccountId, ["level"] = r.Level, ["legends"] = r.Tokens });
                break;
            case "HONOR":
                // Honor is kept per alliance under one key per period, so the season number plays
                // no part here. The same key names the field in each row sent.
                var key = parts[1] switch { "CURRENT" => "sHonor", "LAST_SEASON" => "lsHonor", _ => "tHonor" };
                // Loads every alliance before sorting, so the cost grows with their number and not
                // with RankingSize. Alliances without honor are left out, and equal honor is
                // ordered by name so that the result is stable.
                var alliances = call.Tx.AllianceIds().Select(id => AllianceEdit.Load(call.Data, call.Tx, id, call.Now)!)
                    .Where(a => a.Long(key) > 0).OrderByDescending(a => a.Long(key)).ThenBy(a => a.Name, StringComparer.Ordinal)
                    .Take(RankingSize);
                foreach (var a in alliances)
                    rows.Add(new JsonObject { ["name"] = a.Name, ["badge"] = a.Int("badge"), [key] = a.Long(key) });
                break;
            default:
                throw call.Refuse("unknown_kind");
        }
        call.Reply(new FetchRankingsEvent(kind, rows));
    }

    private static GetUserDetailsEvent Unknown(string id) => new(id, 0, 0, 0, "", 0, "", [], 0, [], []);

    /// <summary>"GetUserDetails": a player by id, or by the full name ("Name#1234"); an unknown one is answered
    /// with the id asked for and zeros.</summary>
    private static void GetUserDetails(HubCall call, string? id)
    {
        // An empty, missing or over-long id is refused; a well-formed id that matches nobody gets
        // the reply with zeros below.
        var asked = id is { Length: > 0 and <= 128 } s ? s : throw call.Refuse("unknown_player");
        // Tries the caller's own id, then an account id, then a full name. The caller's profile is
        // taken from the call itself and not read through the transaction.
        var account = asked == call.Me.AccountId ? asked : call.Tx.Profile(asked) != null ? asked : call.Tx.AccountOfName(asked);
        var profile = account == null ? null : account == call.Me.AccountId ? call.Profile : call.Tx.Profile(account);
        if (profile == null)
        {
            call.Reply(Unknown(asked));
            return;
        }
        var rankings = Rankings(profile);
        var factions = new JsonObject();
        foreach (var f in ProfileQueries.Factions(profile))
        {
            var uid = Json.AsString(f["uid"]) ?? "";
            // Factions the player cannot play are left out here, though Rankings still lists their
            // scores.
            if (!ProfileQueries.IsPlayable(f))
                continue;
            var cards = new JsonObject();
            var deck = ProfileQueries.ActiveDeck(f);
            // Puts base cards first and otherwise keeps the deck's order, since position becomes
            // the key: a deck of a, base b, c is sent as "0" b, "1" a, "2" c.
            var ordered = deck.Where(d => Json.AsString(call.Data.Card(d.Uid)?["type"]) == "base")
                .Concat(deck.Where(d => Json.AsString(call.Data.Card(d.Uid)?["type"]) != "base"));
            var i = 0;
            foreach (var (card, _) in ordered)
                cards[(i++).ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject
                {
                    ["uid"] = card, ["level"] = ProfileQueries.Card(profile, card) is { } owned ? Cards.Level(owned) : 1,
                };
            factions[uid] = new JsonObject
            {
                ["uid"] = uid, ["score"] = Json.Int32(f, "score", 0), ["league"] = Json.Int32(f, "league", 1),
                ["decks"] = new JsonObject { ["0"] = new JsonObject { ["cards"] = cards } },
            };
        }
        // Play counts come from the server-only part of the profile; if they are missing, the mode
        // counts are 0 and both favourites are omitted.
        var played = ProfileWire.ServerOnly(profile)["played"] as JsonObject;
        var modes = played?["modes"] as JsonObject;
        var stats = profile["stats"] as JsonObject;
        var details = new JsonObject
        {
            ["oneVCount"] = Json.AsLong(modes?["1v1"]) ?? 0, ["twoVCount"] = Json.AsLong(modes?["2v2"]) ?? 0,
            ["threeVCount"] = Json.AsLong(modes?["3v3"]) ?? 0, ["honor"] = Json.AsLong(stats?["honor"]) ?? 0,
            ["donation"] = Json.AsLong(stats?["donation"]) ?? 0,
        };
        if (Favourite(played?["cards"] as JsonObject) is { } favourite)
            details["favCard"] = favourite;
        if (Favourite(played?["mates"] as JsonObject) is { } mate &&
            (mate == call.Me.AccountId ? call.Profile : call.Tx.Profile(mate)) is { } mateProfile)
            details["favPlyr"] = Json.AsString(mateProfile["name"]);
        // The account cannot be null here, because a null account leaves the profile null and has
        // already been answered above.
        var alliance = AllianceEdit.OfAccount(call.Data, call.Tx, account!, call.Now);
        call.Reply(new GetUserDetailsEvent(Id: account, Created: Json.AsLong(profile["created"]) ?? 0, Level: ProfileQueries.Level(profile),
            Xp: Json.AsLong(profile["xp"]) ?? 0, AllianceName: alliance?.Name ?? "", AllianceBadge: alliance?.Int("badge") ?? 0, Language: "", Rankings: rankings,
            LastSign: Json.AsLong(profile["lastsign"]) ?? 0, Stats: details, Factions: factions));
    }

    /// <summary>A player's scores, leagues and wins by faction code ("blScore", "rdLeag", …).</summary>
    public static JsonObject Rankings(JsonObject profile)
    {
        var rankings = new JsonObject();
        foreach (var f in ProfileQueries.Factions(profile))
        {
            var code = HubData.Code(Json.AsString(f["uid"]) ?? "");
            rankings[code + "Score"] = Json.Int32(f, "score", 0);
            rankings[code + "Leag"] = Json.Int32(f, "league", 1);
            rankings[code + "Wins"] = Json.Int32(f, "wins", 0);
        }
        return rankings;
    }

    /// <summary>The key with the highest count; the first in order on a tie.</summary>
    private static string? Favourite(JsonObject? counts)
    {
        string? best = null;
        long most = 0;
        // Starting from 0 with a strict comparison means a count of zero or less never wins, so
        // null comes back when nothing was counted. With a 3, b 5, c 5 the result is b.
        foreach (var (key, n) in counts ?? [])
            if ((Json.AsLong(n) ?? 0) > most)
            {
                best = key;
                most = Json.AsLong(n) ?? 0;
            }
        return best;
    }
}
