using System.Text.Json.Nodes;
using Vornel.Server.Accounts;
using Vornel.Server.Content;

namespace Vornel.Server.Hub;

/// <summary>
/// What a box holds, drawn from its row of the packs table: per rarity a count uniform in min..max, each card
/// uniform among that rarity's unlocked cards of the unlocked factions (or of one faction), a skin by the box's
/// chance, and its gold. A rarity with no unlocked card gives its count to the next lower one. A choice box
/// ("ultimate", or a uid starting with "elite") offers its epic and legendary draws as pairs of two different cards
/// sharing one index and one number of copies, of which the player keeps one.
/// </summary>
public static class Boxes
{
    public sealed record Element(string Uid, int Qty, int Index, int Set, bool IsSkin);

    /// <summary>A drawn box: its elements in presentation order, the pairs of a choice box as two elements sharing
    /// an index.</summary>
    public sealed record Contents(string Pack, List<Element> Elements, int Gold, string? Faction)
    {
        public bool HasPairs => Elements.GroupBy(e => (e.Index, e.IsSkin)).Any(g => g.Count() > 1);
    }

    public static bool IsChoiceBox(string uid) => uid == "ultimate" || uid.StartsWith("elite", StringComparison.Ordinal);

    private static readonly string[] RarityKeys = ["common", "rare", "epic", "legendary"];

    public static Contents Draw(ProfileEdit me, string uid, JsonObject pack, string? faction, Random random)
    {
        var choice = IsChoiceBox(uid);
        // Per rarity: single cards with their copies, and the pairs of a choice box.
        var singles = new List<(string Uid, int Qty)>[4];
        var pairs = new List<(string A, string B, int Qty)>[4];
        var carried = 0;
        for (var rarity = 3; rarity >= 0; rarity--)
        {
            singles[rarity] = [];
            pairs[rarity] = [];
            var min = Json.Int32(pack, "min_" + RarityKeys[rarity], 0);
            var max = Math.Max(min, Json.Int32(pack, "max_" + RarityKeys[rarity], 0));
            var count = random.Next(Math.Max(0, min), Math.Max(0, max) + 1) + carried;
            var pool = Daily.UnlockedCards(me, rarity, faction);
            if (pool.Count == 0)
            {
                carried = count;
                continue;
            }
            carried = 0;
            if (count == 0)
                continue;
            var pairCount = choice && rarity >= 2 ? Math.Min(count, pool.Count / 2) : 0;
            if (pairCount > 0)
            {
                // Each pair offers two different cards with the same copies; the draws are shared among the pairs.
                var shuffled = pool.OrderBy(_ => random.Next()).ToList();
                for (var k = 0; k < pairCount; k++)
                    pairs[rarity].Add((shuffled[2 * k], shuffled[2 * k + 1], count / pairCount + (k < count % pairCount ? 1 : 0)));
                continue;
            }
            var copies = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var card = pool[random.Next(pool.Count)];
                copies[card] = copies.GetValueOrDefault(card) + 1;
            }
            singles[rarity].AddRange(copies.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => (c.Key, c.Value)));
        }
        // Lowest rarity first, as the scene reveals them; copies of one card are one element.
        var elements = new List<Element>();
        var index = 0;
        var set = 0;
        for (var rarity = 0; rarity < 4; rarity++)
        {
            foreach (var (card, qty) in singles[rarity])
                elements.Add(new Element(card, qty, index++, set++, false));
            foreach (var (a, b, qty) in pairs[rarity])
            {
                elements.Add(new Element(a, qty, index, set++, false));
                elements.Add(new Element(b, qty, index++, set++, false));
            }
        }
        var skinChance = pack["skinsOdd"] is JsonValue odd && odd.TryGetValue<double>(out var d) ? d : 0;
        if (Json.AsBool(pack["skins"]) && random.NextDouble() < skinChance && SkinToWin(me, faction, random) is { } skin)
            elements.Add(new Element(skin, 1, index, set, true));
        return new Contents(uid, elements, Json.Int32(pack, "gold", 0), faction);
    }

    /// <summary>A skin of the player's unlocked cards or factions that the player does not own yet.</summary>
    private static string? SkinToWin(ProfileEdit me, string? faction, Random random)
    {
        var options = new List<string>();
        foreach (var (uid, node) in me.Data.Skins)
        {
            if (node is not JsonObject skin || Owns(me.Profile, skin, uid))
                continue;
            var f = Json.AsString(skin["faction"]) ?? Json.AsString(me.Data.Card(Json.AsString(skin["card"]))?["faction"]);
            if (f == null || (faction != null && f != faction) || !ProfileQueries.IsPlayable(ProfileQueries.Faction(me.Profile, f)))
                continue;
            if (Json.AsString(skin["card"]) is { } card && ProfileQueries.Card(me.Profile, card) == null)
                continue;
            options.Add(uid);
        }
        return options.Count == 0 ? null : options[random.Next(options.Count)];
    }

    public static bool Owns(JsonObject profile, JsonObject skin, string uid)
    {
        var holder = Json.AsString(skin["faction"]) is { Length: > 0 } f ? ProfileQueries.Faction(profile, f)
            : ProfileQueries.Card(profile, Json.AsString(skin["card"]) ?? "");
        return (holder?["skins"] as JsonArray)?.Any(s => Json.AsString(s) == uid) == true;
    }

    /// <summary>Gives a skin to the card or faction it belongs to; false when it cannot be held.</summary>
    public static bool GrantSkin(ProfileEdit me, string uid)
    {
        if (me.Data.Skin(uid) is not { } skin || Owns(me.Profile, skin, uid))
            return false;
        if (Json.AsString(skin["faction"]) is { Length: > 0 } faction && ProfileQueries.Faction(me.Profile, faction) is { } f)
        {
            (f["skins"] as JsonArray ?? (JsonArray)(f["skins"] = new JsonArray())).Add(uid);
            me.Faction(faction, "skins");
            return true;
        }
        if (Json.AsString(skin["card"]) is { Length: > 0 } card && ProfileQueries.Card(me.Profile, card) is { } c)
        {
            (c["skins"] as JsonArray ?? (JsonArray)(c["skins"] = new JsonArray())).Add(uid);
            me.Card(card);
            return true;
        }
        return false;
    }

    /// <summary>Grants the elements that come without a choice (all of them in an ordinary box) and the gold.</summary>
    public static void GrantSingles(ProfileEdit me, Contents box)
    {
        me.Add("gold", box.Gold);
        foreach (var group in box.Elements.GroupBy(e => (e.Index, e.IsSkin)))
            if (group.Count() == 1)
                Grant(me, group.First());
    }

    public static void Grant(ProfileEdit me, Element e)
    {
        if (e.IsSkin)
            GrantSkin(me, e.Uid);
        else
            Progress.GrantCards(me, e.Uid, e.Qty);
    }

    /// <summary>The opening as the profile keeps it ("pack") and as "OpenPackEvent" tells it.</summary>
    public static (JsonObject Cards, JsonObject Skins) Lists(Contents box)
    {
        JsonObject cards = new(), skins = new();
        foreach (var e in box.Elements)
            (e.IsSkin ? skins : cards)[e.Uid] = new JsonObject { ["qty"] = e.Qty, ["index"] = e.Index, ["set"] = e.Set };
        return (cards, skins);
    }

    /// <summary>Reads back an opening kept in the profile.</summary>
    public static Contents? FromPack(JsonObject profile)
    {
        if (profile["pack"] is not JsonObject pack || Json.AsString(pack["current"]) is not { } uid)
            return null;
        var elements = new List<Element>();
        foreach (var (key, isSkin) in new[] { ("cards", false), ("skins", true) })
            foreach (var (e, node) in pack[key] as JsonObject ?? [])
                if (node is JsonObject o)
                    elements.Add(new Element(e, Json.Int32(o, "qty", 0), Json.Int32(o, "index", 0), Json.Int32(o, "set", 0), isSkin));
        elements.Sort((a, b) => (a.IsSkin, a.Index, a.Set).CompareTo((b.IsSkin, b.Index, b.Set)));
        return new Contents(uid, elements, Json.Int32(pack, "goldGain", 0),
            Json.AsString(ProfileWire.ServerOnly(profile)["packFaction"]));
    }
}
