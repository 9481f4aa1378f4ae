/*
 * Handles the requests that open, keep, skip or collect boxes and unlock slots. Register ties each
 * request type to a method here; each method checks the profile and the content tables and throws
 * call.Refuse when a rule is broken. An opening runs in two steps: OpenPack pays and stores the
 * drawn box under the profile's "pack", then Acknowledge grants the chosen halves of pairs and
 * clears it. A box won in a match waits in "boxNext" until OpenPack opens it for gems or
 * ProcessBox moves it to a slot or discards it.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Boxes and slots. "OpenPack" opens a box of any of its ten kinds: the kind says where the box comes from and what
/// it costs, both recomputed here (the packs table's gold or gem price, faction fee and unlock price, the finish-now
/// price of a slot); the opening is kept in the profile ("pack"."current") until it is acknowledged, and an opening
/// asked for again is answered as it was, without paying twice.
/// </summary>
public static class BoxRequests
{
    /// <summary>The boxes the store's packs section sells.</summary>
    public static readonly string[] StorePacks = ["captain", "general", "megasafe", "topsecret", "ultimate"];

    /// <summary>
    /// The one uid ClaimFreePackage accepts. It is also the ending of the skin keys it grants and
    /// part of the "claimed_" mark, so changing it would make earlier claims unknown.
    /// </summary>
    public const string SonyPackage = "sony01";

    public static void Register(HubService hub, GameRequests requests)
    {
        // The third argument builds the answer to a refused request. OpenPack reports the reason
        // to the client, while ClaimFreePackage answers with an empty uid, just as its own method
        // does when there is nothing to claim.
        hub.Handle<OpenPack>(requests, OpenPack, OpenPackRefused);
        hub.Handle<OpenPackAcknowledge>(requests, Acknowledge, HubService.Nothing);
        hub.Handle<ProcessBox>(requests, ProcessBox, HubService.Nothing);
        hub.Handle<SkipPack>(requests, SkipPack, HubService.Nothing);
        hub.Handle<UnlockSlot>(requests, UnlockSlot, HubService.Nothing);
        hub.Handle<ClaimFreePackage>(requests, ClaimFreePackage,
            (_, _) => Envelope.Events(Envelope.Event(new ClaimFreePackageEvent(""))));
    }

    /// <summary>
    /// The call may be null or carry another record; the uid is then null. Err is set only here, so
    /// a client can tell this event from the one Answer builds.
    /// </summary>
    private static JsonArray OpenPackRefused(string reason, HubCall? call) =>
        Envelope.Events(Envelope.Event(new OpenPackEvent(Uid: (call?.Record as OpenPack)?.Pack, Gold: null, Gems: null, Cards: null, Skins: null, Faction: null, Err: reason)));

    private static void OpenPack(HubCall call, OpenPack request)
    {
        var uid = CardRequests.Uid(request.Pack) ?? throw call.Refuse("unknown_pack");
        var type = request.Type ?? "";
        // This comes before the switch, so a repeated request still succeeds when the gift is
        // already taken or the gold already spent.
        if (Boxes.FromPack(call.Profile) is { } pending)
        {
            // "pack" has room for one opening. Starting another would overwrite a pair the player
            // has not yet chosen from.
            if (pending.Pack != uid)
                throw call.Refuse("pack_pending");
            // The same opening asked for again: answered as it was, nothing paid or granted twice.
            call.Reply(Answer(pending, call.Me));
            return;
        }
        var pack = call.Data.Pack(uid) ?? throw call.Refuse("unknown_pack");
        var me = call.Me;
        string? faction = null;
        // In every case the refusals come before the first change to the profile, so a refused
        // opening leaves no box half paid. Keep that order when adding a type.
        switch (type)
        {
            case "FREE":
                if (uid != "free" || me.Long("freePack") < 1)
                    throw call.Refuse("no_free_pack");
                // Despite its name, freeNextSeconds holds a point in time in milliseconds, with 0
                // for no timer running. With a cap of 2, going from 2 to 1 starts the timer; going
                // from 1 to 0 while it runs leaves it alone, so opening a box does not push the
                // next one back.
                me.Add("freePack", -1);
                if (me.Long("freePack") < me.FreeBoxCap && me.Long("freeNextSeconds") == 0)
                    me.Set("freeNextSeconds", call.Now + Timers.FreeBoxEveryMs);
                break;
            case "TUTORIAL":
                if (call.Profile["shop"] is not JsonObject shop || Json.AsString(shop["freePack"]) != uid)
                    throw call.Refuse("no_gift_pack");
                // The gift is edited inside the shop object and not through Set, so me.User is
                // told which key changed.
                shop["freePack"] = "";
                me.User("shop");
                break;
            case "STORE":
                if (!StorePacks.Contains(uid))
                    throw call.Refuse("pack_not_sold");
                // Naming a faction is optional: without one no fee is added and the draw gets a
                // null faction.
                if (request.Faction is { } asked)
                {
                    if (!ProfileQueries.IsPlayable(ProfileQueries.Faction(call.Profile, asked)))
                        throw call.Refuse("faction_locked");
                    faction = asked;
                }
                Pay(call, pack, faction != null);
                break;
            case "FEATURE":
                // The offer must stand in the player's own shop list, with this uid and the type
                // "pack".
                var feature = ((call.Profile["shop"] as JsonObject)?["features"] as JsonArray)?.OfType<JsonObject>()
                    .FirstOrDefault(f => Json.AsString(f["uid"]) == uid && Json.AsString(f["type"]) == "pack")
                    ?? throw call.Refuse("feature_not_offered");
                if (Json.AsBool(feature["purchased"]))
                    throw call.Refuse("feature_bought");
                // Payment comes before the mark, because a shortage throws here and the offer must
                // stay open. No fee is asked, since the faction follows from the pack's uid and is
                // not chosen.
                Pay(call, pack, false);
                feature["purchased"] = true;
                me.Notice(Envelope.Event(new ShopFeatureUpdateEvent(new JsonObject { [uid] = true })));
                faction = FactionOfPack(uid);
                break;
            case "SLOT":
                var index = RequestArguments.Int(request.Slot, 1, Slots.VipSlot) ?? throw call.Refuse("unknown_slot");
                var slot = Slots.Find(call.Profile, index) ?? throw call.Refuse("unknown_slot");
                if (Json.AsString(slot["type"]) != "box" || Json.AsString(slot["content"]) != uid)
                    throw call.Refuse("pack_not_in_slot");
                // A slot whose time has come opens for nothing; before that, the price is worked
                // out for this very moment.
                if (!Slots.IsDue(slot, call.Now))
                    Charge(call, "gems", Slots.FinishCost(call.Data, slot, call.Now));
                Slots.Empty(slot);
                me.Slot(index);
                break;
            case "BOX":
                // A box is gone from the very millisecond it expires, as ProcessBox also judges
                // it.
                if (Json.AsString(call.Profile["boxNext"]) != uid || me.Long("boxNextExpire") <= call.Now)
                    throw call.Refuse("no_box_waiting");
                Charge(call, "gems", Json.Int32(pack, "unlockCost", 0));
                ClearBoxNext(me);
                break;
            case "SAFE":
                if (uid != SafeOf(call))
                    throw call.Refuse("wrong_safe");
                if (me.Long("goal") < call.Data.Const("goldsafe_target", 10) || me.Long("goalAvail") < 1)
                    throw call.Refuse("safe_not_ready");
                // Progress restarts at 0 and is not reduced by the target, so a surplus does not
                // carry over. The cooldown starts by the same rule as the free box timer.
                me.Set("goal", 0);
                me.Add("goalAvail", -1);
                if (me.Long("goalAvail") < me.StrongboxCap && me.Long("goalNextSeconds") == 0)
                    me.Set("goalNextSeconds", call.Now + Timers.StrongboxCooldown(me));
                break;
            case "FACTION_UNLOCK":
                TakeGift(call, "factionPack", uid);
                faction = FactionOfPack(uid);
                break;
            case "MISSION_REWARD":
                TakeGift(call, "missionPack", uid);
                break;
            case "LEGEND":
                // Holding the box is not enough: the previous season's tokens must also reach at
                // least the first reward level.
                if (Seasons.RewardLevel(call.Data, me.Long("legendTokensPrev")) < 1)
                    throw call.Refuse("no_season_reward");
                TakeGift(call, "legendBox", uid);
                break;
            default:
                throw call.Refuse("unknown_type");
        }

        // The bonuses go into the box before it is stored, so a repeated answer shows the same
        // gold. Halves round to the even number: 50 gold with an sbBonus of 0.25 gives 12.5,
        // rounded to 12, so 62 in all.
        var box = Boxes.Draw(me, uid, pack, faction, Random.Shared);
        // The alliance's perks: gold on free boxes, a share more in strongboxes.
        if (type == "FREE")
            box = box with { Gold = box.Gold + Math.Max(0, me.AllianceInt("freeGold")) };
        else if (type == "SAFE")
            box = box with { Gold = box.Gold + (int)Math.Round(box.Gold * Math.Max(0, me.AllianceReal("sbBonus")), MidpointRounding.ToEven) };
        // Pairs are left for Acknowledge, which grants one of each.
        Boxes.GrantSingles(me, box);
        var (cards, skins) = Boxes.Lists(box);
        me.Set("pack", new JsonObject
        {
            ["current"] = uid, ["goldGain"] = box.Gold, ["gemsGain"] = 0, ["cards"] = cards, ["skins"] = skins,
        });
        // The removal matters as much as the setting: a faction left from an earlier opening would
        // otherwise stay beside this one.
        if (faction != null)
            me.Server["packFaction"] = faction;
        else
            me.Server.Remove("packFaction");
        call.Reply(Answer(box, me));
    }

    /// <summary>
    /// Serves both a fresh opening and a repeated one, so the two answers have the same shape.
    /// </summary>
    private static OpenPackEvent Answer(Boxes.Contents box, ProfileEdit me)
    {
        var (cards, skins) = Boxes.Lists(box);
        return new OpenPackEvent(Uid: box.Pack, Gold: box.Gold, Gems: 0, Cards: cards, Skins: skins, Faction: box.Faction, Err: null);
    }

    /// <summary>The store price, by the rule the client shows and asks by; the faction fee on top.</summary>
    private static void Pay(HubCall call, JsonObject pack, bool withFee)
    {
        // A price missing from the table counts as 0, and the returned flag picks the currency to
        // charge.
        var (amount, gems) = Data.BoxPrice.Of(Json.Int32(pack, "cost", 0), Json.Int32(pack, "gemCost", 0),
            withFee ? Json.Int32(pack, "factionFee", 0) : 0);
        Charge(call, gems ? "gems" : "gold", amount);
    }

    /// <summary>
    /// Every payment in this class goes through here. An amount equal to the balance passes and
    /// leaves 0. A negative amount is refused, since subtracting it would add currency.
    /// </summary>
    private static void Charge(HubCall call, string currency, long amount)
    {
        if (amount < 0 || call.Me.Long(currency) < amount)
            throw call.Refuse(currency == "gems" ? "not_enough_gems" : "not_enough_gold");
        call.Me.Add(currency, -amount);
    }

    /// <summary>
    /// The 9 is the length of "factpack_" and must change with it. Other uids give null, which
    /// means no faction.
    /// </summary>
    private static string? FactionOfPack(string uid) =>
        uid.StartsWith("factpack_", StringComparison.Ordinal) ? HubData.FactionOfCode(uid[9..]) : null;

    /// <summary>The strongbox of the goal's kind; the common one when the table lacks that kind's box.</summary>
    private static string SafeOf(HubCall call)
    {
        var type = Json.AsString(call.Profile["goalType"]) ?? "common";
        var uid = type == "common" ? "goldsafe" : "goldsafe_" + type;
        return call.Data.Pack(uid) != null ? uid : "goldsafe";
    }

    /// <summary>
    /// A gift is a pack uid stored under its own profile key. Setting the key to null uses it up,
    /// so it opens once.
    /// </summary>
    private static void TakeGift(HubCall call, string key, string uid)
    {
        if (Json.AsString(call.Profile[key]) != uid)
            throw call.Refuse("no_pack_waiting");
        call.Me.Set(key, null);
    }

    /// <summary>
    /// The three values belong together: a zero expiry makes the checks in OpenPack and ProcessBox
    /// fail even if a uid were left.
    /// </summary>
    public static void ClearBoxNext(ProfileEdit me)
    {
        me.Set("boxNext", null);
        me.Set("boxNextExpire", 0);
        me.Set("boxNextExpireIn", 0);
    }

    /// <summary>"OpenPackAcknowledge": the opening is over. A choice box grants here the chosen one of each pair
    /// (the first when the client named neither).</summary>
    private static void Acknowledge(HubCall call, OpenPackAcknowledge request)
    {
        // With no opening pending this ends quietly, so a repeated acknowledgement grants nothing
        // twice.
        if (Boxes.FromPack(call.Profile) is not { } box)
            return;
        if (box.HasPairs)
        {
            var cards = Sets(request.Cselect);
            var skins = Sets(request.Sselect);
            // Elements sharing an index and kind form a pair; an element alone in its group is
            // passed over here.
            foreach (var pair in box.Elements.GroupBy(e => (e.Index, e.IsSkin)).Where(g => g.Count() > 1))
            {
                // Choices are matched by set number: for cards of sets 3 and 4, a Cselect of "4,7"
                // grants set 4. If both are named, the earlier element wins.
                var chosen = pair.FirstOrDefault(e => (e.IsSkin ? skins : cards).Contains(e.Set)) ?? pair.First();
                Boxes.Grant(call.Me, chosen);
            }
        }
        // Clearing "current" is what lets the next OpenPack through.
        call.Me.Set("pack", new JsonObject { ["current"] = null });
        call.Me.Server.Remove("packFaction");
    }

    /// <summary>
    /// Only plain digits count, and the rest is skipped without an error: "4, 7,x,-1" gives 4 and
    /// 7. Null gives an empty set.
    /// </summary>
    private static HashSet<int> Sets(string? list)
    {
        var sets = new HashSet<int>();
        foreach (var part in (list ?? "").Split(',', StringSplitOptions.TrimEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                sets.Add(n);
        return sets;
    }

    /// <summary>"ProcessBox": the box won in a match, waiting for a slot, goes to a free slot or is discarded.</summary>
    private static void ProcessBox(HubCall call, ProcessBox request)
    {
        var uid = Json.AsString(call.Profile["boxNext"]);
        if (uid == null || call.Me.Long("boxNextExpire") <= call.Now)
            throw call.Refuse("no_box_waiting");
        if (request.Accept)
        {
            // With no free slot the refusal comes before ClearBoxNext, so the box keeps waiting
            // until it expires.
            var slot = Slots.FirstFree(call.Profile, call.Me.IsVip) ?? throw call.Refuse("no_free_slot");
            // "unlock" is in hours: 3 makes the slot due 10,800,000 ms from now, and a missing
            // value makes it due at once.
            var hours = Json.AsLong(call.Data.Pack(uid)?["unlock"]) ?? 0;
            Slots.Start(slot, "box", uid, call.Now + hours * 3_600_000);
            call.Me.Slot(Json.Int32(slot, "index", 0));
        }
        else
            call.Me.Add("boxDiscard", 1);
        ClearBoxNext(call.Me);
    }

    /// <summary>"SkipPack": a VIP player drops the box a slot holds.</summary>
    private static void SkipPack(HubCall call, SkipPack request)
    {
        var index = RequestArguments.Int(request.Index, 0, Slots.VipSlot) ?? throw call.Refuse("unknown_slot");
        // Index 0 is accepted and changes nothing, even for a player who is not VIP.
        if (index == 0)
            return;
        if (!call.Me.IsVip)
            throw call.Refuse("vip_only");
        var slot = Slots.Find(call.Profile, index) ?? throw call.Refuse("unknown_slot");
        if (Json.AsString(slot["type"]) != "box")
            throw call.Refuse("no_box");
        // The box is dropped whether or not its time has come, and nothing is granted or paid for
        // it.
        Slots.Empty(slot);
        call.Me.Slot(index);
    }

    /// <summary>"UnlockSlot": slots 2 to 4, in order, for the constants' gold or gem price; gold only from the
    /// player level that unlocks the slot, when one does.</summary>
    private static void UnlockSlot(HubCall call, UnlockSlot request)
    {
        var index = RequestArguments.Int(request.Slot, 2, 4) ?? throw call.Refuse("unknown_slot");
        var slot = Slots.Find(call.Profile, index) ?? throw call.Refuse("unknown_slot");
        if (!Json.AsBool(slot["locked"]))
            throw call.Refuse("slot_open");
        // Keeps the order: slot 3 is refused while slot 2 is locked.
        if (Slots.Find(call.Profile, index - 1) is { } before && Json.AsBool(before["locked"]))
            throw call.Refuse("previous_slot_locked");
        if (request.IsGems)
            Charge(call, "gems", call.Data.Const($"slot{index}_gemcost", 0));
        else
        {
            // The level is checked only on the gold path; paying gems passes it by.
            if (ProfileQueries.Level(call.Profile) < call.Data.LevelUnlocking("slot" + index))
                throw call.Refuse("level_too_low");
            Charge(call, "gold", call.Data.Const($"slot{index}_goldcost", 0));
        }
        slot["locked"] = false;
        call.Me.Slot(index);
    }

    /// <summary>"ClaimFreePackage": the device maker's skins, once per account, while the skins table holds them.</summary>
    private static void ClaimFreePackage(HubCall call, ClaimFreePackage request)
    {
        var uid = CardRequests.Uid(request.Uid);
        // A null uid matches no skin, so the list stays empty and the test below answers it.
        var skins = call.Data.Skins.Select(s => s.Key).Where(k => uid != null && k.EndsWith("_" + uid, StringComparison.Ordinal)).ToList();
        if (uid != SonyPackage || skins.Count == 0 || call.Me.Server["claimed_" + uid] is not null)
        {
            call.Reply(new ClaimFreePackageEvent(""));
            return;
        }
        // The time is stored, but only the presence of the mark is tested.
        call.Me.Server["claimed_" + uid] = call.Now;
        foreach (var skin in skins)
            Boxes.GrantSkin(call.Me, skin);
        call.Reply(new ClaimFreePackageEvent(uid));
    }
}
