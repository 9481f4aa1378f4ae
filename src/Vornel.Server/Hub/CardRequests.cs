/*
 * Serves the requests that change a player's own cards, skins, upgrade slots and decks. Each
 * handler looks its target up in the profile, checks it against the tables, and throws a refusal
 * before it takes any gold, gems or copies; after that it edits the profile's JSON in place and
 * names the changed part through call.Me. Both ways of upgrading start at Upgradable and end in
 * LevelUp: ForceUpgrade does so in one call, while UpgradeCard pays and fills a slot that
 * Acknowledge later empties. A rewarded video also takes two steps, SetNextAdSlot to name the slot
 * and ShortenAdSlot to cut its time.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Cards, skins, upgrades and decks. Prices, levels and requirements come from the tables (upgrades
/// "{rarity}_{level}", the forced-upgrade and finish-now prices, skins' "price"); what the client sends as a price
/// or a level is never read.
/// </summary>
public static class CardRequests
{
    /// <summary>
    /// The last argument of each registration builds the answer to a refusal. The Stored methods
    /// send back the saved value, so that a client which already shows its own change returns to
    /// it.
    /// </summary>
    public static void Register(HubService hub, GameRequests requests)
    {
        hub.Handle<ClearCardNewStatus>(requests, ClearCardNewStatus, HubService.Nothing);
        hub.Handle<PurchaseSkin>(requests, PurchaseSkin, HubService.Nothing);
        hub.Handle<ChangeSkin>(requests, ChangeSkin, StoredSkin);
        hub.Handle<ForceUpgrade>(requests, ForceUpgrade, HubService.Nothing);
        hub.Handle<UpgradeCard>(requests, UpgradeCard, HubService.Nothing);
        hub.Handle<AcknowledgeUpgrade>(requests, (c, r) => Acknowledge(c, r.Slot, forced: false), HubService.Nothing);
        hub.Handle<ForceAcknowledge>(requests, (c, r) => Acknowledge(c, r.Slot, forced: true), HubService.Nothing);
        hub.Handle<SetNextAdSlot>(requests, SetNextAdSlot, HubService.Nothing);
        hub.Handle<EditDeck>(requests, EditDeck, StoredDeck);
        hub.Handle<SetActiveDeck>(requests, SetActiveDeck, StoredActiveDeck);
    }

    /// <summary>
    /// An id of 64 characters still passes; one of 65 is turned into null by Uid, and the callers
    /// refuse it as unknown.
    /// </summary>
    private const int MaxUidLength = 64;

    /// <summary>A text argument that can name something: present and short.</summary>
    public static string? Uid(JsonObject request, string key) => Uid(Json.AsString(request[key]));

    /// <summary>An id as a request gives it: not empty, not too long.</summary>
    public static string? Uid(string? id) => id is { Length: > 0 and <= MaxUidLength } ? id : null;

    /// <summary>
    /// Returns the record inside the profile, not a copy, so what a caller writes to it is stored.
    /// A malformed id and a card the player lacks are refused with different reasons.
    /// </summary>
    private static JsonObject OwnedCard(HubCall call, string? id)
    {
        var uid = Uid(id) ?? throw call.Refuse("unknown_card");
        return ProfileQueries.Card(call.Profile, uid) ?? throw call.Refuse("card_not_owned");
    }

    private static void ClearCardNewStatus(HubCall call, ClearCardNewStatus request)
    {
        var card = OwnedCard(call, request.Card);
        // A card already seen is left alone, so a repeated request does not name it as changed.
        if (!Json.AsBool(card["isNew"]))
            return;
        card["isNew"] = false;
        call.Me.Card(Json.AsString(card["uid"])!);
    }

    // ---- skins ----

    private static void PurchaseSkin(HubCall call, PurchaseSkin request)
    {
        var uid = Uid(request.Skin) ?? throw call.Refuse("unknown_skin");
        var skin = call.Data.Skin(uid) ?? throw call.Refuse("unknown_skin");
        var price = Json.Int32(skin, "price", 0);
        // A skin without a price, or with one below 1, cannot be bought.
        if (price < 1)
            throw call.Refuse("skin_not_sold");
        // The card or faction must be owned first, because the bought skin is stored in its
        // record.
        var owner = SkinOwner(call, skin) ?? throw call.Refuse("skin_target_not_owned");
        var skins = owner.Record["skins"] as JsonArray ?? new JsonArray();
        // Attaches a newly made list to the record; without this, the skin added below would be
        // paid for and lost.
        owner.Record["skins"] = skins;
        if (skins.Any(s => Json.AsString(s) == uid))
            throw call.Refuse("skin_owned");
        if (call.Me.Long("gems") < price)
            throw call.Refuse("not_enough_gems");
        call.Me.Add("gems", -price);
        skins.Add(uid);
        owner.Named();
    }

    /// <summary>The owned card or faction a skin belongs to, and how to name it changed.</summary>
    private static (JsonObject Record, Action Named)? SkinOwner(HubCall call, JsonObject skin)
    {
        // A skin that names a faction is settled here: if the player lacks that faction the result
        // is null, and its "card" is not tried.
        if (Json.AsString(skin["faction"]) is { Length: > 0 } faction)
            return ProfileQueries.Faction(call.Profile, faction) is { } f ? (f, () => call.Me.Faction(faction, "skins")) : null;
        if (Json.AsString(skin["card"]) is { Length: > 0 } card)
            return ProfileQueries.Card(call.Profile, card) is { } c ? (c, () => call.Me.Card(card)) : null;
        return null;
    }

    private static void ChangeSkin(HubCall call, ChangeSkin request)
    {
        var target = Uid(request.Target) ?? throw call.Refuse("unknown_target");
        var type = request.Type;
        // Uid is not used here because it turns an empty id into null, and an empty id is allowed:
        // it skips the ownership check and is stored, which takes the current skin off.
        var uid = request.Skin ?? throw call.Refuse("unknown_skin");
        JsonObject record;
        if (type == "faction")
            record = ProfileQueries.Faction(call.Profile, target) ?? throw call.Refuse("unknown_target");
        else if (type == "card")
            record = ProfileQueries.Card(call.Profile, target) ?? throw call.Refuse("card_not_owned");
        else
            throw call.Refuse("unknown_target");
        if (uid.Length > 0)
        {
            var skin = call.Data.Skin(uid) ?? throw call.Refuse("unknown_skin");
            // The skin must belong to this very target and also be in the target's list of owned
            // skins. Either test alone would accept a skin of another card or one never obtained.
            var belongs = type == "faction" ? Json.AsString(skin["faction"]) == target : Json.AsString(skin["card"]) == target;
            if (!belongs || (record["skins"] as JsonArray)?.Any(s => Json.AsString(s) == uid) != true)
                throw call.Refuse("skin_not_owned");
        }
        record["skin"] = uid;
        if (type == "faction")
            call.Me.Faction(target, "skin");
        else
            call.Me.Card(target);
    }

    /// <summary>A refused skin change answers the skin in use, which the client had already changed.</summary>
    private static JsonArray StoredSkin(string reason, HubCall? call)
    {
        // The refusal may be about these very arguments, so they are checked again, and anything
        // that cannot be resolved gets an empty answer.
        if (call?.Record is not ChangeSkin request || Uid(request.Target) is not { } target)
            return Envelope.None;
        // The stored value is cloned because it still has its parent in the profile and could not
        // be placed in the event's object.
        if (request.Type == "faction" && ProfileQueries.Faction(call.Profile, target) is { } f)
            return Envelope.Events(Envelope.Event(new FactionUpdateEvent(target, new JsonObject { ["skin"] = f["skin"]?.DeepClone() })));
        if (ProfileQueries.Card(call.Profile, target) is { } c)
            return Envelope.Events(Envelope.Event(new CardUpdateEvent(target, new JsonObject { ["skin"] = c["skin"]?.DeepClone() })));
        return Envelope.None;
    }

    // ---- upgrades ----

    private static (JsonObject Owned, JsonObject Card, JsonObject Next) Upgradable(HubCall call, string? cardId)
    {
        // Common checks for both kinds of upgrade. The result is the owned record, the card's
        // table entry and the upgrade row of the next level, from which the callers take gold and
        // duration.
        var owned = OwnedCard(call, cardId);
        var uid = Json.AsString(owned["uid"])!;
        var card = call.Data.Card(uid) ?? throw call.Refuse("unknown_card");
        var level = Cards.Level(owned);
        if (!Json.AsBool(owned["isPly"]))
            throw call.Refuse("card_locked");
        // The row wanted is that of the level being reached: a card at level 3 needs the row for
        // 4. It is refused at its maximum level or where the table has no such row.
        if (level >= call.Data.MaxLevel(card) || call.Data.Upgrade(card, level + 1) is not { } next)
            throw call.Refuse("level_max");
        // A card can be in one upgrade slot at a time. A finished upgrade counts as well until
        // Acknowledge empties its slot, so the level cannot move underneath it.
        if (Slots.All(call.Profile).Any(s => Json.AsString(s["type"]) == "upgrade" && Json.AsString(s["content"]) == uid))
            throw call.Refuse("already_upgrading");
        // The requirement follows the table, whatever the stored record says.
        Cards.SetRequirement(call.Data, owned);
        return (owned, card, next);
    }

    /// <summary>Raises an owned card one level, counts the upgrade and unlocks what the new level unlocks.</summary>
    public static void LevelUp(ProfileEdit me, JsonObject owned)
    {
        var uid = Json.AsString(owned["uid"])!;
        // The level goes up before SetRequirement, which then works from the new level. Nothing is
        // charged here; callers have to take the price first.
        owned["level"] = Cards.Level(owned) + 1;
        Cards.SetRequirement(me.Data, owned);
        me.Card(uid);
        Progress.Stat(me, "upgr", 1);
        Progress.CardLevelReached(me, uid);
    }

    /// <summary>"ForceUpgrade": at once, for gold with enough copies, or for gems with the day's instant upgrade.</summary>
    private static void ForceUpgrade(HubCall call, ForceUpgrade request)
    {
        var (owned, _, next) = Upgradable(call, request.Card);
        // With enough copies the price is the table's gold. Without them it is gems alone, and
        // only through an unused offer in the profile's shop.
        if (Cards.RequirementMet(call.Profile, owned))
        {
            var gold = Json.AsLong(next["upgGold"]) ?? 0;
            if (call.Me.Long("gold") < gold)
                throw call.Refuse("not_enough_gold");
            call.Me.Add("gold", -gold);
        }
        else
        {
            var uid = Json.AsString(owned["uid"]);
            var offer = ((call.Profile["shop"] as JsonObject)?["upgrades"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(u => Json.AsString(u["uid"]) == uid && !Json.AsBool(u["bought"]))
                ?? throw call.Refuse("no_instant_upgrade");
            // The offer holds for the level it was made at. If the card has been upgraded since,
            // say from 4 to 5, an offer for level 4 is refused.
            if (Json.Int32(offer, "level", 0) != Cards.Level(owned))
                throw call.Refuse("no_instant_upgrade");
            // Worked out before ConsumeRequirement runs, since the price depends on what the
            // player is still missing.
            var gems = Cards.MissingCost(call.Data, call.Profile, owned);
            if (call.Me.Long("gems") < gems)
                throw call.Refuse("not_enough_gems");
            call.Me.Add("gems", -gems);
            // Marks the offer as used, so the search above passes over it next time.
            offer["bought"] = true;
            call.Me.User("shop");
        }
        // Reached from both branches: the copies the player does have are used up even when gems
        // paid for the rest.
        Cards.ConsumeRequirement(call.Me, owned);
        LevelUp(call.Me, owned);
    }

    /// <summary>"UpgradeCard": a timed upgrade in a free slot; the gold and the copies are taken at the start.</summary>
    private static void UpgradeCard(HubCall call, UpgradeCard request)
    {
        var (owned, _, next) = Upgradable(call, request.Card);
        // Unlike ForceUpgrade, there is no way to pay gems for missing copies here.
        if (!Cards.RequirementMet(call.Profile, owned))
            throw call.Refuse("requirement_not_met");
        var slot = Slots.FirstFree(call.Profile, call.Me.IsVip) ?? throw call.Refuse("no_free_slot");
        var gold = Json.AsLong(next["upgGold"]) ?? 0;
        if (call.Me.Long("gold") < gold)
            throw call.Refuse("not_enough_gold");
        call.Me.Add("gold", -gold);
        Cards.ConsumeRequirement(call.Me, owned);
        var uid = Json.AsString(owned["uid"])!;
        // "duration" is in seconds and the clock in milliseconds, so 3,600 becomes 3,600,000. The
        // level stays as it is until Acknowledge.
        Slots.Start(slot, "upgrade", uid, call.Now + (Json.AsLong(next["duration"]) ?? 0) * 1000);
        call.Me.Slot(Json.Int32(slot, "index", 0));
        call.Me.Card(uid);
    }

    /// <summary>"AcknowledgeUpgrade" takes a finished upgrade; "ForceAcknowledge" finishes a running one for gems.</summary>
    private static void Acknowledge(HubCall call, long? slotIndex, bool forced)
    {
        var index = RequestArguments.Int(slotIndex, 1, Slots.VipSlot) ?? throw call.Refuse("unknown_slot");
        var slot = Slots.Find(call.Profile, index) ?? throw call.Refuse("unknown_slot");
        if (Json.AsString(slot["type"]) != "upgrade" || Slots.CompletesAt(slot) <= 0)
            throw call.Refuse("no_upgrade");
        var owned = ProfileQueries.Card(call.Profile, Json.AsString(slot["content"]) ?? "") ?? throw call.Refuse("card_not_owned");
        // A due upgrade is free by either request; gems are asked only when "ForceAcknowledge"
        // comes before the end.
        if (!Slots.IsDue(slot, call.Now))
        {
            if (!forced)
                throw call.Refuse("not_due");
            var gems = Slots.FinishCost(call.Data, slot, call.Now);
            if (call.Me.Long("gems") < gems)
                throw call.Refuse("not_enough_gems");
            call.Me.Add("gems", -gems);
        }
        // The slot is emptied in the same call that raises the level, so a second request finds no
        // upgrade to collect. Gold and copies were already taken by UpgradeCard.
        Slots.Empty(slot);
        call.Me.Slot(index);
        LevelUp(call.Me, owned);
    }

    /// <summary>"SetNextAdSlot": names the slot the next rewarded video is for. The time is taken off when the
    /// video is rewarded, not here.</summary>
    private static void SetNextAdSlot(HubCall call, SetNextAdSlot request)
    {
        var index = RequestArguments.Int(request.Index, 0, Slots.VipSlot) ?? throw call.Refuse("unknown_slot");
        // Index 0 is accepted but names no slot, and a slot named earlier stays stored.
        if (index == 0)
            return;
        var slot = Slots.Find(call.Profile, index) ?? throw call.Refuse("unknown_slot");
        // Covers both an empty slot and one whose time has run out, where a video would have
        // nothing to shorten.
        if (Slots.CompletesAt(slot) <= call.Now)
            throw call.Refuse("slot_not_running");
        if ((Json.AsLong(slot["videoAds"]) ?? 0) >= call.Data.Const("video_watch_minutes_skipped_max", 0))
            throw call.Refuse("videos_spent");
        // Kept in the server's part of the profile until ShortenAdSlot reads it; naming another
        // slot overwrites it.
        call.Me.Server["adSlot"] = index;
    }

    /// <summary>A rewarded video for a slot: the slot named last loses a share of its whole duration.</summary>
    public static bool ShortenAdSlot(ProfileEdit me)
    {
        var index = (int)me.ServerLong("adSlot");
        // Removed before the checks, so one naming serves one video, even when that video ends up
        // shortening nothing.
        me.Server.Remove("adSlot");
        // The checks of SetNextAdSlot are repeated because time passes while the video plays: the
        // slot may have finished or been emptied.
        if (Slots.Find(me.Profile, index) is not { } slot || Slots.CompletesAt(slot) <= me.Now ||
            (Json.AsLong(slot["videoAds"]) ?? 0) >= me.Data.Const("video_watch_minutes_skipped_max", 0))
            return false;
        // The share is taken from the whole duration, not from the time left. For 28,800 seconds
        // and a share of 0.1, each video removes 2,880 seconds, or 2,880,000 milliseconds.
        var skip = (long)(Slots.DurationSeconds(me.Data, me.Profile, slot) * me.Data.Real("video_watch_minutes_skipped", 0) * 1000);
        // The end is never moved into the past: with 10 minutes left and 48 to skip, the slot
        // completes now.
        var completes = Math.Max(me.Now, Slots.CompletesAt(slot) - skip);
        slot["completesAt"] = completes;
        slot["secondsCompletesAt"] = completes;
        slot["videoAds"] = (Json.AsLong(slot["videoAds"]) ?? 0) + 1;
        me.VideoSlot(index);
        return true;
    }

    // ---- decks ----

    private static (JsonObject Faction, JsonObject Deck, int Index, string Uid) DeckOf(HubCall call, string? factionId, long? deckIndex)
    {
        // Resolves the faction and deck for EditDeck and SetActiveDeck. Both records are the
        // profile's own nodes, so the callers change them directly.
        var uid = Uid(factionId) ?? throw call.Refuse("unknown_faction");
        var faction = ProfileQueries.Faction(call.Profile, uid) ?? throw call.Refuse("unknown_faction");
        var index = RequestArguments.Int(deckIndex, 0, NewPlayerProfile.DeckCount - 1) ?? throw call.Refuse("unknown_deck");
        var deck = Decks.Find(call.Profile, uid, index) ?? throw call.Refuse("unknown_deck");
        return (faction, deck, index, uid);
    }

    /// <summary>"EditDeck": the positions the client sends, checked against the player's own cards, the headquarters
    /// at position 0; every position is stored, the empty ones with uid "".</summary>
    private static void EditDeck(HubCall call, EditDeck request)
    {
        var (_, deck, index, faction) = DeckOf(call, request.Faction, request.Index);
        var size = call.Data.Const("max_cards_in_deck", 8);
        var positions = new string[size];
        // Empty texts instead of nulls let the loop test a position by its length, and are what
        // gets stored for unused positions.
        Array.Fill(positions, "");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var bases = 0;
        // A missing list is refused, while null entries inside it are skipped by OfType.
        foreach (var entry in (request.Cards ?? throw call.Refuse("invalid_deck")).OfType<DeckPosition>())
        {
            var at = RequestArguments.Int(entry.Index, 0, size - 1) ?? throw call.Refuse("invalid_position");
            var uid = Uid(entry.Uid) ?? throw call.Refuse("unknown_card");
            var owned = ProfileQueries.Card(call.Profile, uid);
            var card = call.Data.Card(uid);
            if (owned == null || card == null || !Json.AsBool(owned["isPly"]))
                throw call.Refuse("card_not_owned");
            if (Json.AsString(card["faction"]) != faction)
                throw call.Refuse("card_of_other_faction");
            // Refuses two mistakes with one reason: the same card at two positions, and two cards
            // at the same position.
            if (!seen.Add(uid) || positions[at].Length > 0)
                throw call.Refuse("card_twice");
            if (Json.AsString(card["type"]) == "base")
            {
                // Position 0 holds the headquarters; the hand shows the positions after it.
                if (at != 0)
                    throw call.Refuse("headquarters_not_first");
                bases++;
            }
            positions[at] = uid;
        }
        // A headquarters is accepted only at position 0, and a position only once, so this refuses
        // the deck that has none. Other positions may stay empty.
        if (bases != 1)
            throw call.Refuse("one_headquarters");
        // The stored deck is touched only from here on, after all checks, so a refused edit leaves
        // it whole for StoredDeck to send back.
        var cards = new JsonArray();
        for (var p = 0; p < size; p++)
            cards.Add(new JsonObject { ["uid"] = positions[p], ["index"] = p });
        deck["cards"] = cards;
        deck["name"] = "deck" + index;
        call.Reply(Snapshot(deck, faction, index));
    }

    /// <summary>A stored deck as its event tells it.</summary>
    public static DeckUpdateEvent Snapshot(JsonObject deck, string faction, int index) =>
        Wire.Read<DeckUpdateEvent>(deck) with { Index = index, Faction = faction };

    /// <summary>A refused deck is answered with the stored one, which the client then shows again.</summary>
    private static JsonArray StoredDeck(string reason, HubCall? call)
    {
        // Runs after a refusal, so faction, index and deck are looked up again without throwing;
        // if one is invalid there is no deck to show and the answer is empty.
        if (call?.Record is not EditDeck request || Uid(request.Faction) is not { } faction ||
            RequestArguments.Int(request.Index, 0, NewPlayerProfile.DeckCount - 1) is not { } index ||
            Decks.Find(call.Profile, faction, index) is not { } deck)
            return Envelope.None;
        return Envelope.Events(Envelope.Event(Snapshot(deck, faction, index)));
    }

    private static void SetActiveDeck(HubCall call, SetActiveDeck request)
    {
        var (faction, _, index, uid) = DeckOf(call, request.Faction, request.Index);
        // Deck 0 is open to everyone, and the others can be made active only by a VIP. EditDeck
        // has no such check.
        if (index != 0 && !call.Me.IsVip)
            throw call.Refuse("vip_only");
        faction["activeDeck"] = index;
        call.Me.Faction(uid, "activeDeck");
    }

    private static JsonArray StoredActiveDeck(string reason, HubCall? call)
    {
        // Needs only a known faction, so a refused deck index is still answered with the active
        // deck as stored.
        if (call?.Record is not SetActiveDeck request || Uid(request.Faction) is not { } uid
            || ProfileQueries.Faction(call.Profile, uid) is not { } f)
            return Envelope.None;
        return Envelope.Events(Envelope.Event(new FactionUpdateEvent(uid, new JsonObject { ["activeDeck"] = f["activeDeck"]?.DeepClone() })));
    }
}
