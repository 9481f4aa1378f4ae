using System.Globalization;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>Rows of the purchases table as offers to one player, and what a bought row grants.</summary>
public static class Purchases
{
    public const string VipUid = "vip5";

    /// <summary>A one-time offer whose flag is set: bought for good.</summary>
    public static bool IsBoughtForGood(JsonObject profile, JsonObject purchase) =>
        Json.Int32(purchase, "flag", 0) is > 0 and var flag && Flags.Has(profile, flag);

    /// <summary>Why a row is not on sale to this player now; null when it is.</summary>
    public static string? NotOnSale(ProfileEdit me, string uid, JsonObject purchase)
    {
        if (IsBoughtForGood(me.Profile, purchase))
            return "already_bought";
        if (Json.AsString(purchase["startsAt"]) is { Length: > 0 } start)
        {
            if (!DateTime.TryParseExact(start, "yyyy-M-d", CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var day))
                return "not_on_sale";
            var begins = new DateTimeOffset(day, TimeSpan.Zero).ToUnixTimeMilliseconds();
            var ends = begins + Json.Int32(purchase, "expiresAfter", 0) * Daily.DayMs;
            if (me.Now < begins || me.Now >= ends)
                return "not_on_sale";
        }
        if (Json.AsBool(purchase["isCustom"]) && LiveCustomBox(me, uid) == null)
            return "not_on_sale";
        return null;
    }

    /// <summary>The player's custom box of a purchase uid that is on sale now and not bought.</summary>
    private static JsonObject? LiveCustomBox(ProfileEdit me, string uid)
    {
        var bought = (me.Profile["pCustomBoxes"] as JsonArray)?.Select(Json.AsString).ToHashSet() ?? [];
        return (me.Profile["customBoxes"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(b =>
            Json.AsString(b["uid"]) == uid && !bought.Contains(Json.AsString(b["pid"])) &&
            (Json.AsLong(b["beginsAt"]) ?? 0) < me.Now && me.Now < (Json.AsLong(b["endsAt"]) ?? 0));
    }

    /// <summary>Grants a bought row: its currencies (the VIP amounts for a VIP player), cards, skins and flag; VIP
    /// or supply days; the spending counters. <c>PurchaseCompletedEvent</c> comes first, as the client credits the
    /// row itself when it shows the purchase, and the absolute updates follow it.</summary>
    public static void Grant(ProfileEdit me, string uid, JsonObject purchase, string platform)
    {
        var vip = me.IsVip;
        var custom = Json.AsBool(purchase["isCustom"]) ? LiveCustomBox(me, uid) : null;
        var source = custom ?? purchase;
        long gold = Json.Int32(source, vip ? "vipGold" : "gold", 0);
        long gems = Json.Int32(source, vip ? "vipGems" : "gems", 0);
        var days = Json.Int32(purchase, "days", 0);

        if (uid == VipUid && days > 0)
        {
            var renew = Math.Max(me.Now, me.Long("vipRenewSeconds"));
            me.Set("vip", true);
            me.Set("vipRenewSeconds", renew + days * Daily.DayMs);
        }
        else if (days > 0)
        {
            // A supply: its amounts once a day for its days, the first of them now.
            foreach (var (currency, prefix, amount) in new[] { ("gems", "dailyGems", gems), ("gold", "dailyGold", gold) })
            {
                if (amount <= 0)
                    continue;
                me.Server[prefix + "Amount"] = amount;
                me.Set(prefix + "DaysLeft", me.Long(prefix + "DaysLeft") + days - 1);
                if (me.Long(prefix + "NextSeconds") == 0 && days > 1)
                    me.Set(prefix + "NextSeconds", me.Now + Daily.DayMs);
            }
        }
        me.First(Envelope.Event(new PurchaseCompletedEvent(Gold: gold, Gems: gems, Purchase: uid, Platform: platform)));
        me.Add("gold", gold);
        me.Add("gems", gems);
        foreach (var (card, n) in (source["cards"] as JsonObject) ?? [])
            Progress.GrantCards(me, card, (int)Math.Clamp(Json.AsLong(n) ?? 0, 0, 100_000));
        foreach (var skin in (Json.AsString(purchase["skins"]) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            Boxes.GrantSkin(me, skin);
        if (Json.Int32(purchase, "flag", 0) is > 0 and var flag && Flags.Set(me.Profile, flag))
            me.User("flags");
        if (custom != null && Json.AsString(custom["pid"]) is { } pid)
        {
            (me.Profile["pCustomBoxes"] as JsonArray ?? (JsonArray)(me.Profile["pCustomBoxes"] = new JsonArray())).Add(pid);
            me.User("pCustomBoxes");
        }
        me.Add("moneySpent", Json.Int32(purchase, "usd", 0));
        if (gems > 0 && !Json.AsBool(me.Profile["boughtGems"]))
            me.Set("boughtGems", true);
        // The offer leaves the store's features once bought for good.
        if (me.Profile["shop"] is JsonObject shop && shop["features"] is JsonArray features &&
            features.OfType<JsonObject>().FirstOrDefault(f => Json.AsString(f["uid"]) == uid) is { } feature &&
            (IsBoughtForGood(me.Profile, purchase) || uid == VipUid))
        {
            feature["purchased"] = true;
            me.Notice(Envelope.Event(new ShopFeatureUpdateEvent(new JsonObject { [uid] = true })));
        }
    }
}
