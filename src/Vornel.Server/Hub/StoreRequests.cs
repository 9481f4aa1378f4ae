using System.Text.Json.Nodes;
using Vornel.Server.Content;
using Vornel.Protocol;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>The daily card shop: its reset and its cards, priced by the constants' curve (the k-th copy of the day
/// costs the base price of its rarity times k to the power, rounded to a nice number).</summary>
public static class StoreRequests
{
    public static void Register(HubService hub, GameRequests requests)
    {
        hub.Handle<ResetCardShop>(requests, ResetCardShop, HubService.Nothing);
        hub.Handle<PurchaseCards>(requests, PurchaseCards, HubService.Nothing);
    }

    private static void ResetCardShop(HubCall call, ResetCardShop request)
    {
        var shop = call.Profile["shop"] as JsonObject ?? throw call.Refuse("no_shop");
        var free = Json.AsLong(shop["freeReset"]) ?? 0;
        if (free > 0)
            shop["freeReset"] = free - 1;
        else
        {
            var cost = call.Data.Const("shop_reset_cost", 20);
            if (call.Me.Long("gems") < cost)
                throw call.Refuse("not_enough_gems");
            call.Me.Add("gems", -cost);
        }
        call.Me.Server["shopResets"] = call.Me.ServerLong("shopResets") + 1;
        Daily.NewShop(call.Me, Daily.DayOf(call.Now), keepFeatures: true);
    }

    private static void PurchaseCards(HubCall call, PurchaseCards request)
    {
        var uid = CardRequests.Uid(request.Card) ?? throw call.Refuse("unknown_card");
        var amount = RequestArguments.Int(request.Amount, 1, 10) ?? 0;
        if (amount is not (1 or 10))
            throw call.Refuse("invalid_amount");
        var offer = ((call.Profile["shop"] as JsonObject)?["cards"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(c => Json.AsString(c["uid"]) == uid) ?? throw call.Refuse("card_not_in_shop");
        var card = call.Data.Card(uid) ?? throw call.Refuse("unknown_card");
        var qty = Json.Int32(offer, "qty", 0);
        var price = Price(call.Data, card, qty, amount);
        if (call.Me.Long("gold") < price)
            throw call.Refuse("not_enough_gold");
        call.Me.Add("gold", -price);
        offer["qty"] = qty + amount;
        call.Me.User("shop");
        Progress.GrantCards(call.Me, uid, amount);
    }

    /// <summary>The gold of copies qty+1 .. qty+amount of today's shop.</summary>
    public static long Price(HubData data, JsonObject card, int qty, int amount)
    {
        var rarity = GameContent.RarityName(HubData.Rarity(card));
        double basePrice = data.Const("shop_cost_" + rarity, 0);
        var power = data.Real("shop_cost_power", 1);
        long total = 0;
        for (long k = qty + 1; k <= (long)qty + amount; k++)
            total += NiceNumber(basePrice * Math.Pow(k, power));
        return total;
    }

    /// <summary>Rounds to a step that grows with the value: 2 up to 50, 5 up to 1000, 50, 500, 5000, then 50000.</summary>
    public static long NiceNumber(double value)
    {
        long step = value > 1_000_000 ? 50_000 : value > 100_000 ? 5_000 : value > 10_000 ? 500
            : value > 1_000 ? 50 : value > 50 ? 5 : 2;
        return (long)(step * Math.Floor(value / step + 0.5));
    }
}
