using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Boxes of every kind and the slots, against the shipped packs table ("captain": 250 gold, 10-14 common,
/// 2-4 rare, 0-1 epic, 60 gold inside, 6 hours in a slot, 36 gems to open at once, fee 25).</summary>
public class BoxRequestTests
{
    private static JsonObject Open(string pack, string type, long cost = 0, int? slot = null, string? faction = null)
    {
        var args = new JsonObject { ["pack"] = pack, ["type"] = type, ["cost"] = cost, ["faction"] = faction };
        if (slot != null)
            args["slot"] = slot;
        return args;
    }

    private static int Copies(JsonObject openPack) =>
        openPack["cards"]!.AsObject().Sum(c => (int)c.Value!["qty"]!);

    [Fact]
    public async Task A_store_box_is_paid_once_kept_until_acknowledged_and_grants_what_it_shows()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("storebox");
        var gold0 = player.Long("gold");
        var counts0 = player.Profile["cards"]!.AsArray().ToDictionary(c => (string)c!["uid"]!, c => (int)c!["count"]!);

        var reply = await player.RequestAsync("OpenPack", Open("captain", "STORE", cost: 1));
        var box = reply.One("OpenPackEvent");
        Assert.Null(box["err"]);
        Assert.Equal("OpenPackEvent", reply.Names[^1]);
        Assert.InRange(Copies(box), 12, 19);
        Assert.Equal(gold0 - 250 + 60, player.Long("gold"));
        Assert.Equal(player.Long("gold"), (long)reply.User["gold"]!);
        Assert.Equal("captain", (string?)player.Profile["pack"]!["current"]);
        foreach (var (uid, e) in box["cards"]!.AsObject())
            Assert.Equal(counts0.GetValueOrDefault(uid) + (int)e!["qty"]!, (int)player.Card(uid)["count"]!);

        // Asked again before the acknowledgement, also on a new connection: the same box, paid and granted once.
        await player.ReconnectAsync();
        Assert.Equal("captain", (string?)player.SignInUser["pack"]!["current"]);
        var again = (await player.RequestAsync("OpenPack", Open("captain", "STORE"))).One("OpenPackEvent");
        Assert.True(JsonNode.DeepEquals(box["cards"], again["cards"]));
        Assert.Equal(gold0 - 250 + 60, player.Long("gold"));
        Assert.Equal("pack_pending", (string?)(await player.RequestAsync("OpenPack", Open("general", "STORE"))).One("OpenPackEvent")["err"]);

        await player.RequestAsync("OpenPackAcknowledge");
        Assert.Null((string?)player.Profile["pack"]!["current"]);
        Assert.Empty((await player.RequestAsync("OpenPackAcknowledge")).Names);
        (await player.RequestAsync("OpenPack", Open("captain", "STORE"))).One("OpenPackEvent");
        Assert.Equal(gold0 - 2 * 190, player.Long("gold"));
    }

    [Fact]
    public async Task A_box_of_one_faction_costs_its_fee_and_holds_that_factions_cards_only()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("factionbox", p => p["gold"] = 1000);
        var box = (await player.RequestAsync("OpenPack", Open("captain", "STORE", faction: "blue"))).One("OpenPackEvent");
        Assert.Equal("blue", (string?)box["faction"]);
        Assert.Equal(1000 - 275 + 60, player.Long("gold"));
        Assert.All(box["cards"]!.AsObject(), c => Assert.StartsWith("bl_", c.Key));
        await player.RequestAsync("OpenPackAcknowledge");
        Assert.Equal("faction_locked", (string?)(await player.RequestAsync("OpenPack", Open("captain", "STORE", faction: "red"))).One("OpenPackEvent")["err"]);
    }

    [Fact]
    public async Task A_box_with_a_gold_and_a_gem_price_is_charged_its_gold_as_the_client_shows_and_asks()
    {
        // The shipped tables with the captain box given a gem price beside its gold one.
        var content = Path.Combine(Path.GetTempPath(), "vornel-both-prices-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            foreach (var file in Directory.GetFiles(MatchHarness.ShippedContent))
                File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
            var packs = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "packs.json")))!.AsObject();
            packs["captain"]!["gemCost"] = 30;
            File.WriteAllText(Path.Combine(content, "packs.json"), packs.ToJsonString());
            await using var hub = await HubHarness.StartAsync(o => o.ContentFolder = content);
            await using var player = await hub.PlayerAsync("both-prices", p =>
            {
                p["gold"] = 1000;
                p["gems"] = 100;
            });
            var box = (await player.RequestAsync("OpenPack", Open("captain", "STORE", cost: 275, faction: "blue"))).One("OpenPackEvent");
            Assert.Null(box["err"]);
            Assert.Equal((1000 - 275 + (long)box["gold"]!, 100L), (player.Long("gold"), player.Long("gems")));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>Sets up what a kind of box needs, and answers the gold and gems it costs.</summary>
    private static (long Gold, long Gems) Prepare(string type, JsonObject p, long now)
    {
        var slot1 = p["slots"]![0]!.AsObject();
        switch (type)
        {
            case "FREE": p["freePack"] = 1; return (0, 0);
            case "TUTORIAL": p["shop"]!["freePack"] = "captain"; return (0, 0);
            case "SLOT due":
                slot1["type"] = "box"; slot1["content"] = "captain"; slot1["completesAt"] = now - 1; return (0, 0);
            case "SLOT running":
                // Two hours left: 120 minutes at 0.1 gem a minute.
                slot1["type"] = "box"; slot1["content"] = "captain"; slot1["completesAt"] = now + 2 * HubHarness.HourMs;
                return (0, 12);
            case "BOX": p["boxNext"] = "captain"; p["boxNextExpire"] = now + HubHarness.HourMs; return (0, 36);
            case "SAFE": p["goal"] = 10; p["goalAvail"] = 1; return (0, 0);
            case "FACTION_UNLOCK": p["factionPack"] = "captain"; return (0, 0);
            case "MISSION_REWARD": p["missionPack"] = "captain"; return (0, 0);
            case "LEGEND": p["legendBox"] = "captain"; p["legendTokensPrev"] = 10; return (0, 0);
            default: throw new ArgumentException(type);
        }
    }

    [Theory]
    [InlineData("FREE", "free")]
    [InlineData("TUTORIAL", "captain")]
    [InlineData("SLOT due", "captain")]
    [InlineData("SLOT running", "captain")]
    [InlineData("BOX", "captain")]
    [InlineData("SAFE", "goldsafe")]
    [InlineData("FACTION_UNLOCK", "captain")]
    [InlineData("MISSION_REWARD", "captain")]
    [InlineData("LEGEND", "captain")]
    public async Task Every_kind_of_box_takes_its_own_price_and_its_own_source(string kind, string pack)
    {
        await using var hub = await HubHarness.StartAsync();
        (long Gold, long Gems) price = default;
        await using var player = await hub.PlayerAsync("kind-" + kind, p => price = Prepare(kind, p, hub.Now));
        var (gold0, gems0) = (player.Long("gold"), player.Long("gems"));
        var type = kind.Split(' ')[0];
        var reply = await player.RequestAsync("OpenPack", Open(pack, type, cost: 0, slot: type == "SLOT" ? 1 : null));
        var box = reply.One("OpenPackEvent");
        Assert.Null(box["err"]);
        var inside = (long)box["gold"]!;
        Assert.Equal((gold0 - price.Gold + inside, gems0 - price.Gems), (player.Long("gold"), player.Long("gems")));

        // Each source gives its box once.
        await player.RequestAsync("OpenPackAcknowledge");
        var second = (await player.RequestAsync("OpenPack", Open(pack, type, slot: type == "SLOT" ? 1 : null))).One("OpenPackEvent");
        Assert.NotNull(second["err"]);
        switch (type)
        {
            case "FREE":
                Assert.Equal((0, hub.Now + 4 * HubHarness.HourMs), (player.Long("freePack"), player.Long("freeNextSeconds")));
                break;
            case "SAFE":
                Assert.Equal((0, 0, hub.Now + 8 * HubHarness.HourMs), (player.Long("goal"), player.Long("goalAvail"), player.Long("goalNextSeconds")));
                break;
            case "SLOT":
                Assert.Null((string?)player.Slot(1)["type"]);
                Assert.Null((string?)reply.Slot(1)!["type"]);
                break;
        }
    }

    [Theory]
    [InlineData("FREE", "free", "no_free_pack")]
    [InlineData("SAFE", "goldsafe", "safe_not_ready")]
    [InlineData("BOX", "captain", "no_box_waiting")]
    [InlineData("STORE", "soldier", "pack_not_sold")]
    [InlineData("STORE", "nosuchbox", "unknown_pack")]
    [InlineData("STORE", "topsecret", "not_enough_gems")]
    [InlineData("FEATURE", "captain", "feature_not_offered")]
    [InlineData("SPECIAL", "captain", "unknown_type")]
    public async Task A_box_that_cannot_be_had_is_refused_with_its_reason(string type, string pack, string reason)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"refuse-{type}-{pack}", p => p["goal"] = 5);
        var gold0 = player.Long("gold");
        var reply = await player.RequestAsync("OpenPack", Open(pack, type));
        Assert.Equal(["OpenPackEvent"], reply.Names);
        Assert.Equal((pack, reason), ((string?)reply.One("OpenPackEvent")["uid"], (string?)reply.One("OpenPackEvent")["err"]));
        Assert.Equal(gold0, player.Long("gold"));
        Assert.Null((string?)player.Profile["pack"]!["current"]);
    }

    [Fact]
    public async Task A_choice_box_grants_one_card_of_each_pair_at_the_acknowledgement()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("choice", p =>
        {
            p["gems"] = 1000;
            // Epic cards to choose among.
            foreach (var uid in new[] { "bl_engineer", "bl_specialops", "bl_acetank", "bl_sonictank", "bl_gunship" })
                p["cards"]!.AsArray().Add(new JsonObject { ["uid"] = uid, ["count"] = 0, ["level"] = 1, ["isPly"] = true, ["isNew"] = false });
        });
        var box = (await player.RequestAsync("OpenPack", Open("ultimate", "STORE"))).One("OpenPackEvent");
        var elements = box["cards"]!.AsObject().Select(c => (Uid: c.Key, Qty: (int)c.Value!["qty"]!, Index: (int)c.Value["index"]!, Set: (int)c.Value["set"]!)).ToList();
        var pairs = elements.GroupBy(e => e.Index).Where(g => g.Count() == 2).ToList();
        Assert.NotEmpty(pairs);
        Assert.Equal(elements.Count, elements.Select(e => e.Set).Distinct().Count());
        var before = pairs.SelectMany(p => p).ToDictionary(e => e.Uid, e => (int)player.Card(e.Uid)["count"]!);

        // The second of each pair, named among the single ones as the client does.
        var chosen = pairs.Select(p => p.OrderBy(e => e.Set).Last()).ToList();
        var cselect = string.Join(',', elements.Where(e => !pairs.SelectMany(p => p).Contains(e)).Select(e => e.Set).Concat(chosen.Select(c => c.Set)));
        await player.RequestAsync("OpenPackAcknowledge", new JsonObject { ["cselect"] = cselect, ["sselect"] = "" });
        foreach (var pair in pairs)
            foreach (var e in pair)
                Assert.Equal(before[e.Uid] + (chosen.Contains(e) ? e.Qty : 0), (int)player.Card(e.Uid)["count"]!);
    }

    [Fact]
    public async Task A_won_box_goes_to_a_free_slot_or_is_discarded()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("processbox", p =>
        {
            p["boxNext"] = "captain";
            p["boxNextExpire"] = hub.Now + HubHarness.HourMs;
        });
        var placed = await player.RequestAsync("ProcessBox", new JsonObject { ["accept"] = true });
        Assert.Equal(("box", "captain", 6 * 3600), ((string?)placed.Slot(1)!["type"], (string?)placed.Slot(1)!["content"], (int)placed.Slot(1)!["secondsCompletesAt"]!));
        Assert.Null(placed.User["boxNext"]);
        Assert.Empty((await player.RequestAsync("ProcessBox", new JsonObject { ["accept"] = true })).Names);

        player.Edit(p =>
        {
            p["boxNext"] = "captain";
            p["boxNextExpire"] = hub.Now + HubHarness.HourMs;
        });
        // Slot 1 is busy and the others are locked: no free slot, the box waits.
        Assert.Empty((await player.RequestAsync("ProcessBox", new JsonObject { ["accept"] = true })).Names);
        Assert.Null((await player.RequestAsync("ProcessBox", new JsonObject { ["accept"] = false })).User["boxNext"]);
        Assert.Null(player.Profile["boxNext"]);

        // Only a VIP drops a box from its slot.
        Assert.Empty((await player.RequestAsync("SkipPack", new JsonObject { ["index"] = 1 })).Names);
        player.Edit(p => { p["vip"] = true; p["vipRenewSeconds"] = hub.Now + HubHarness.DayMs; });
        Assert.Null((string?)(await player.RequestAsync("SkipPack", new JsonObject { ["index"] = 1 })).Slot(1)!["type"]);
    }

    [Theory]
    [InlineData(2, false, 1, 500, 0, true)]
    [InlineData(2, true, 1, 0, 50, true)]
    [InlineData(3, true, 1, 0, 0, false)] // slot 2 still locked
    [InlineData(3, false, 6, 0, 0, false)] // gold only from level 7, which opens it for free
    [InlineData(3, true, 6, 0, 150, true)]
    public async Task Slots_open_in_order_for_the_constants_price(int slot, bool gems, int level, long gold, long gemCost, bool opens)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync($"slot-{slot}-{gems}-{level}", p =>
        {
            p["gold"] = 10_000;
            p["gems"] = 1000;
            p["level"] = level;
            if (slot == 3 && level > 1)
                p["slots"]![1]!["locked"] = false;
        });
        var reply = await player.RequestAsync("UnlockSlot", new JsonObject { ["slot"] = slot, ["isGems"] = gems });
        Assert.Equal(!opens, (bool)player.Slot(slot)["locked"]!);
        Assert.Equal((10_000 - gold, 1000 - gemCost), (player.Long("gold"), player.Long("gems")));
        if (opens)
            Assert.False((bool)reply.Slot(slot)!["locked"]!);
    }

    [Fact]
    public async Task The_device_makers_package_grants_nothing_without_its_skins()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("sony");
        var reply = await player.RequestAsync("ClaimFreePackage", new JsonObject { ["uid"] = "sony01" });
        Assert.Equal("", (string?)reply.One("ClaimFreePackageEvent")["uid"]);
    }
}
