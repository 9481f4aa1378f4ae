/*
 * Carries a member's request for copies of a card from asking to receipt, and takes payments
 * toward alliance perks. RequestCard writes two records under one feed id: the alliance's feed
 * item, whose "val" and "maxi" decide whether a donation is accepted, and an entry under "gifts"
 * in the requester's profile. Donate raises "val" in both and pays the donor; a full feed item is
 * removed, while the gift entry stays. Take grants the gap between the entry's "val" and "taken",
 * and drops the entry once its request has left the feed. ContributePerk stands apart: it spends
 * the player's gold or the alliance's honor on a perk's progress.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Card requests and donations inside an alliance, and the perks members buy with honor or gold. Who asked and how
/// many are read from the stored request, never from the donor's message; the donated copies wait in the
/// requester's profile until taken, so that they are granted once, even after the request has gone.
/// </summary>
public static class CardGifts
{
    public const int DonationsPerDay = 20;

    public static void Register(HubService hub, GameRequests requests)
    {
        hub.Handle<AllianceRequestCard>(requests, RequestCard, HubService.Nothing);
        hub.Handle<AllianceContributeCard>(requests, Donate, HubService.Nothing);
        // A refused take is answered with the same empty result that Take gives when nothing
        // waits.
        hub.Handle<AllianceTakeCards>(requests, Take, (_, _) => Envelope.Events(Received(null, 0, 0, 0, new JsonObject())));
        hub.Handle<AllianceContributePerk>(requests, ContributePerk, HubService.Nothing);
    }

    /// <summary>The requests of a profile whose donations wait or whose copies are not all taken, by feed id.</summary>
    private static JsonObject Gifts(JsonObject profile)
    {
        // The returned object is the node inside the profile, so writing to it changes the
        // profile. It is created on first use; Waiting and Take look it up themselves so that
        // reading leaves a profile without gifts unchanged.
        var server = ProfileWire.ServerOnly(profile);
        return server["gifts"] as JsonObject ?? (JsonObject)(server["gifts"] = new JsonObject());
    }

    public static bool Waiting(JsonObject profile) =>
        (ProfileWire.ServerOnly(profile)["gifts"] as JsonObject)?.Any(g => g.Value is JsonObject o &&
            Json.Int32(o, "val", 0) > Json.Int32(o, "taken", 0)) == true;

    /// <summary>
    /// Every rarity above 1 falls to the epic key here and in GoldKey, so callers bound it first:
    /// RequestCard refuses above 2 and Donate clamps to 2.
    /// </summary>
    private static string RarityKey(int rarity) => rarity switch { 0 => "commons", 1 => "rares", _ => "epics" };
    private static string GoldKey(int rarity) => rarity switch { 0 => "comGold", 1 => "rarGold", _ => "epcGold" };

    private static void RequestCard(HubCall call, AllianceRequestCard request)
    {
        var alliance = AllianceRequests.Mine(call);
        var uid = CardRequests.Uid(request.Card) ?? throw call.Refuse("unknown_card");
        if (ProfileQueries.Card(call.Profile, uid) == null || call.Data.Card(uid) is not { } card)
            throw call.Refuse("card_not_owned");
        var rarity = HubData.Rarity(card);
        if (rarity > 2)
            throw call.Refuse("legendary_refused");
        if (call.Me.Long("creqNext") > call.Now)
            throw call.Refuse("request_cooldown");
        // The size of the request is the alliance's bonus for that rarity at this moment. It is
        // copied into the feed item and the gift entry, so a later change of the bonus leaves an
        // open request as it was.
        var maxi = alliance.Bonus(RarityKey(rarity));
        if (maxi < 1)
            throw call.Refuse("requests_locked");
        // With the default 28,800 seconds, a VIP waits 14,400, and a "reqCd" bonus of 0.25 brings
        // that to 10,800, stored below in milliseconds. The clamp keeps a bonus above 1 from
        // making the wait negative.
        var seconds = call.Data.Const("card_request_expire", 28_800) / (call.Me.IsVip ? 2.0 : 1.0) *
                      (1 - Math.Clamp(alliance.RealBonus("reqCd"), 0, 1));
        call.Me.Set("creqNext", call.Now + (long)Math.Round(seconds * 1000));
        // A new request replaces the player's open one; what was donated to it still waits to be taken.
        foreach (var old in alliance.Feed.OfType<JsonObject>()
                     .Where(i => Json.AsString(i["type"]) == "cardReq" && Json.AsString(i["mid"]) == call.Me.AccountId).ToList())
        {
            // The loop runs over a copied list, because removing from the feed while enumerating
            // it would throw.
            alliance.Feed.Remove(old);
            AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AllianceRemoveFeedItemEvent(Id: Json.AsString(old["id"]), Mid: null)));
        }
        var item = alliance.AddFeedItem("cardReq", call.Me.AccountId, 0, maxi, new JsonObject
        {
            ["user"] = call.Me.AccountId, ["card"] = uid, ["players"] = new JsonObject(),
        });
        // The entry is keyed by the feed item's id, which is how Donate finds it again. "val"
        // counts copies donated, "taken" copies already granted, and "contrib" the copies per
        // donor.
        Gifts(call.Profile)[Json.AsString(item["id"])!] = new JsonObject
        {
            ["card"] = uid, ["maxi"] = maxi, ["val"] = 0, ["taken"] = 0, ["contrib"] = new JsonObject(),
        };
        Progress.Stat(call.Me, "req", 1);
        AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AllianceAddFeedItemEvent(AllianceEdit.WireItem(item))));
    }

    /// <summary>
    /// Builds a refusal that also carries a feed error event for the item, with the same flag. It
    /// is returned, not thrown, so callers must write "throw".
    /// </summary>
    private static HubRefusal FeedError(HubCall call, string? id, string flag) =>
        call.Refuse(flag, Envelope.Events(Envelope.Event(AllianceFeedErrorEvent.Of(id, flag))));

    private static void Donate(HubCall call, AllianceContributeCard request)
    {
        var alliance = AllianceRequests.Mine(call);
        var id = CardRequests.Uid(request.Feed);
        var item = alliance.FeedItem(id);
        if (item == null || Json.AsString(item["type"]) != "cardReq" || item["data"] is not JsonObject data ||
            Json.AsString(data["card"]) is not { } uid)
            throw FeedError(call, id, "card_request_removed");
        var requester = Json.AsString(item["mid"]) ?? "";
        if (requester == call.Me.AccountId)
            throw call.Refuse("own_request");
        // The donated copy is written into the requester's profile further down, so that profile
        // must be there before the donor pays anything.
        if (alliance.Member(requester) == null || call.Tx.Profile(requester) == null)
            throw FeedError(call, id, "member_missing");
        var maxi = Json.Int32(item, "maxi", 0);
        var val = Json.Int32(item, "val", 0);
        // Most copies one donor may give to this request. The division drops the fraction: 10
        // copies at 25 percent give 2, and 3 copies give 0, which is raised to 1 so that a small
        // request can still be served.
        var cap = Math.Max(1, maxi * call.Data.Const("donate_max_percent", 100) / 100);
        var server = item["server"] as JsonObject ?? (JsonObject)(item["server"] = new JsonObject());
        var given = Json.Int32(server, call.Me.AccountId, 0);
        var owned = ProfileQueries.Card(call.Profile, uid);
        // The donor needs two copies, so one remains after giving. A full request, a spent
        // personal cap and a used-up daily allowance all end in the same refusal.
        if (val >= maxi || given >= cap || call.Me.Long("donationAvail") < 1 || owned == null ||
            Json.Int32(owned, "count", 0) < 2 || call.Data.Card(uid) is not { } card)
            throw FeedError(call, id, "donation_limit");

        var rarity = Math.Min(HubData.Rarity(card), 2);
        // The alliance bonus is added before the event multiplier, so it is multiplied too: 10
        // gold plus a bonus of 5 at a multiplier of 2 pays 30.
        double gold = call.Data.Const($"donate_{GameContent.RarityName(rarity)}_gold", 0) + alliance.Bonus(GoldKey(rarity));
        if (Timers.IsLive(call.Me, "request_gold"))
            gold *= call.Data.Real("event_request_gold_multiplier", 1);
        owned["count"] = Json.Int32(owned, "count", 0) - 1;
        call.Me.Card(uid);
        // Halves go to the even neighbour: 12.5 pays 12 and 13.5 pays 14.
        call.Me.Add("gold", (long)Math.Round(gold, MidpointRounding.ToEven));
        call.Me.Add("donationAvail", -1);
        call.Me.Set("donateNextSeconds", Daily.NextMidnight(call.Now));
        Progress.Stat(call.Me, "donation", 1);

        item["val"] = val + 1;
        server[call.Me.AccountId] = given + 1;
        // Copies given and the donor's cap as one text, such as "2,5". The number itself is kept
        // under "server", where the next donation reads it.
        var shown = $"{given + 1},{cap}";
        (data["players"] as JsonObject ?? (JsonObject)(data["players"] = new JsonObject()))[call.Me.AccountId] = shown;
        var gifts = Gifts(call.Tx.Profile(requester)!);
        // A missing entry is rebuilt from the feed item with "val" at 0, so it counts the
        // donations from this one on.
        if (gifts[id!] is not JsonObject gift)
            gifts[id!] = gift = new JsonObject { ["card"] = uid, ["maxi"] = maxi, ["val"] = 0, ["taken"] = 0, ["contrib"] = new JsonObject() };
        // The entry keeps its own count instead of copying the feed item's, because "taken" is
        // measured against it.
        gift["val"] = Json.Int32(gift, "val", 0) + 1;
        var contrib = gift["contrib"] as JsonObject ?? (JsonObject)(gift["contrib"] = new JsonObject());
        contrib[call.Me.AccountId] = Json.Int32(contrib, call.Me.AccountId, 0) + 1;
        call.Other(requester);

        // Members get a change, not a total: "val" rises by one and the donor's text is replaced.
        // Sending it twice for one donation would put their count ahead of the stored one.
        AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AllianceUpdateFeedItemEvent(id, new JsonObject
        {
            ["$inc"] = new JsonObject { ["val"] = 1 },
            ["$set"] = new JsonObject { ["data.players." + call.Me.AccountId] = shown },
        })));
        // At "maxi" 4, the donation that finds "val" 3 fills the request. Only the feed item goes;
        // the copies still wait in the gift entry.
        if (val + 1 >= maxi)
        {
            alliance.RemoveFeedItem(id!);
            AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AllianceRemoveFeedItemEvent(Id: id, Mid: null)));
        }
        call.Pushes.Add(requester, Envelope.Event(new CardsAvailableEvent(uid, false)));
    }

    private static JsonObject Received(string? card, int count, int maxi, int taken, JsonObject contrib) =>
        Envelope.Event(new CardsReceivedEvent(Request: card, Count: count, Maxi: maxi, Taken: taken, Contrib: contrib));

    /// <summary>Grants the donated copies not taken yet: of the request named, else of any request; once.</summary>
    private static void Take(HubCall call, AllianceTakeCards request)
    {
        if (ProfileWire.ServerOnly(call.Profile)["gifts"] is not JsonObject gifts)
        {
            call.Answer.Add(Received(null, 0, 0, 0, new JsonObject()));
            return;
        }
        // A player who has left the alliance may have none here; IsOpen then answers false for
        // every request, and a taken entry is removed.
        var open = AllianceEdit.OfAccount(call.Data, call.Tx, call.Me.AccountId, call.Now);
        bool IsOpen(string feed) => open?.FeedItem(feed) != null;
        var feed = CardRequests.Uid(request.Feed);
        // A gift named by the client is chosen even when nothing waits in it, which grants 0.
        // Otherwise the first entry with untaken copies is picked.
        var pick = feed != null && gifts[feed] is JsonObject ? feed
            : gifts.Where(g => g.Value is JsonObject o && Json.Int32(o, "val", 0) > Json.Int32(o, "taken", 0))
                .Select(g => g.Key).FirstOrDefault();
        if (pick == null || gifts[pick] is not JsonObject gift)
        {
            call.Answer.Add(Received(null, 0, 0, 0, new JsonObject()));
            return;
        }
        var card = Json.AsString(gift["card"]) ?? "";
        var val = Json.Int32(gift, "val", 0);
        // With "val" 5 and "taken" 3 this grants 2. Setting "taken" to 5 below makes a repeated
        // request grant 0.
        var grant = val - Json.Int32(gift, "taken", 0);
        if (grant > 0 && call.Data.Card(card) != null)
            Progress.GrantCards(call.Me, card, grant);
        gift["taken"] = val;
        var maxi = Json.Int32(gift, "maxi", 0);
        // Cloned because a JSON node can have only one parent, and this one still belongs to the
        // entry.
        var contrib = (gift["contrib"] as JsonObject ?? new JsonObject()).DeepClone().AsObject();
        // While the request is open, more donations may arrive and need the running counts, so the
        // entry stays.
        if (!IsOpen(pick))
            gifts.Remove(pick);
        // Count is the total donated so far, while Taken is the number granted by this call.
        call.Answer.Add(Received(card, val, maxi, Math.Max(0, grant), contrib));
    }

    private static void ContributePerk(HubCall call, AllianceContributePerk request)
    {
        var alliance = AllianceRequests.Mine(call);
        var uid = CardRequests.Uid(request.Perk);
        var perk = call.Data.Perk(uid) ?? throw call.Refuse("unknown_perk");
        if (alliance.Acquired(uid!))
            throw call.Refuse("perk_acquired");
        // "parents" is a comma-separated list, and each perk in it must be acquired first. A
        // missing or empty list asks for nothing.
        foreach (var parent in (Json.AsString(perk["parents"]) ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (!alliance.Acquired(parent))
                throw call.Refuse("perk_locked");
        var isGold = request.IsGold;
        var inc = Json.Int32(perk, "inc", 0);
        if (inc < 1)
            throw call.Refuse("unknown_perk");
        if (isGold)
        {
            var price = Json.Int32(perk, "goldInc", 0);
            if (call.Me.Long("gold") < price)
                throw call.Refuse("not_enough_gold");
            call.Me.Add("gold", -price);
        }
        else
        {
            // Honor belongs to the whole alliance, so spending it takes an officer, whereas any
            // member may pay with their own gold.
            if (!Ranks.IsOfficer(alliance.Member(call.Me.AccountId)?.Status))
                throw call.Refuse("not_an_officer");
            if (alliance.Long("honor") < inc)
                throw call.Refuse("not_enough_honor");
            alliance.State["honor"] = alliance.Long("honor") - inc;
        }
        var req = AllianceEdit.PerkReq(perk);
        // Progress stops at the requirement: 95 of 100 plus a step of 10 gives 100. The payment is
        // still that of a full step.
        var cur = Math.Min(req, alliance.PerkCur(uid!) + inc);
        alliance.PerkProgress[uid!] = cur;
        AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AlliancePerkUpdateEvent(User: call.Me.AccountId,
            Name: Json.AsString(call.Profile["name"]) ?? "", Perk: uid, Cur: cur, Req: req, Inc: inc, Honor: alliance.Int("honor"), IsGold: isGold)));
        if (!isGold)
            AllianceRequests.TellMembers(call, alliance, alliance.HonorEvent());
        // An acquired perk was refused at the top, so this runs only for the contribution that
        // completes it.
        if (alliance.Acquired(uid!))
        {
            // The new bonuses reach the members as a change of the full state's keys.
            alliance.RecountPerks();
            var changed = alliance.Bonuses();
            changed["nPerks"] = alliance.Int("nPerks");
            var full = alliance.FullState();
            // Cloned because the node already has a parent in the full state and cannot be put
            // into a second object.
            changed["badges"] = full["badges"]!.DeepClone();
            // With the perks, the members' next levels open at once rather than at the next sign-in.
            changed["perks"] = full["perks"]!.DeepClone();
            AllianceRequests.TellMembers(call, alliance, Envelope.Event(new AllianceUpdateEvent(changed)));
        }
    }
}
