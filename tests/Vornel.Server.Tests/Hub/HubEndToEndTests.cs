using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>A scripted client walks the hub's main road on a new account, with the server restarted in the middle
/// of an opening and of an upgrade: every figure is checked against the shipped tables, read here on their own.</summary>
public class HubEndToEndTests
{
    private static JsonObject Table(string name) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(MatchHarness.ShippedContent, name + ".json")))!;

    private static Dictionary<string, int> Counts(JsonObject profile) =>
        profile["cards"]!.AsArray().ToDictionary(c => (string)c!["uid"]!, c => (int)c!["count"]!);

    [Fact]
    public async Task Box_upgrade_deck_and_daily_reward_pay_the_tables_figures_once_across_restarts()
    {
        var packs = Table("packs");
        var captain = packs["captain"]!;
        var constants = Table("constants");
        var upgrades = Table("upgrades");
        var daily = ((string)constants["daily_reward_1"]!).Split(':');
        Assert.Equal("gold", daily[0]);

        await using var hub = await HubHarness.StartAsync();
        var player = await hub.PlayerAsync("road");
        var gold = player.Long("gold");
        var gems = player.Long("gems");
        var counts = Counts(player.Profile);

        // The store's captain box, paid in gold (its gold inside comes back).
        var bought = (await player.RequestAsync("OpenPack", new JsonObject
        {
            ["pack"] = "captain", ["type"] = "STORE", ["cost"] = 0, ["faction"] = null,
        })).One("OpenPackEvent");
        gold += -(int)captain["cost"]! + (int)captain["gold"]!;
        var contents = bought["cards"]!.AsObject().ToDictionary(c => c.Key, c => (int)c.Value!["qty"]!);
        // A new player has no epic card yet: the box's epic falls to the rare one.
        Assert.InRange(contents.Values.Sum(), (int)captain["min_common"]! + (int)captain["min_rare"]!,
            (int)captain["max_common"]! + (int)captain["max_rare"]! + (int)captain["max_epic"]!);
        foreach (var (uid, qty) in contents)
            counts[uid] = counts.GetValueOrDefault(uid) + qty;
        Assert.Equal(gold, player.Long("gold"));

        // The server stops before the opening is acknowledged: after it, the same box, nothing paid again.
        await player.DisposeAsync();
        await hub.RestartAsync();
        player = await hub.PlayerAsync("road");
        Assert.Equal("captain", (string?)player.SignInUser["pack"]!["current"]);
        var again = (await player.RequestAsync("OpenPack", new JsonObject { ["pack"] = "captain", ["type"] = "STORE", ["cost"] = 0 })).One("OpenPackEvent");
        Assert.True(JsonNode.DeepEquals(bought["cards"], again["cards"]));
        await player.RequestAsync("OpenPackAcknowledge");
        Assert.Equal(gold, player.Long("gold"));
        Assert.Equal(counts, Counts(player.Profile));

        // A timed upgrade of the riflemen: the level-2 row's copies and gold at the start, its time on the clock.
        var row = upgrades["common_2"]!;
        var started = await player.RequestAsync("UpgradeCard", new JsonObject { ["card"] = "bl_rifle" });
        Assert.Equal("bl_rifle", (string?)started.Slot(1)!["content"]);
        gold -= (int)row["upgGold"]!;
        counts["bl_rifle"] -= (int)row["count"]!;
        await player.DisposeAsync();
        await hub.RestartAsync();
        player = await hub.PlayerAsync("road");
        Assert.Empty((await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 })).Names);
        hub.Advance((int)row["duration"]! * 1000L);
        var done = await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 });
        Assert.Equal(2, (int)done.Card("bl_rifle")!["level"]!);
        Assert.Empty((await player.RequestAsync("AcknowledgeUpgrade", new JsonObject { ["slot"] = 1 })).Names);

        // A deck of the headquarters, the riflemen and the machine gunners, with a level the client made up.
        var deck = (await player.RequestAsync("EditDeck", new JsonObject
        {
            ["name"] = "deck1", ["index"] = 1, ["faction"] = "blue",
            ["cards"] = new JsonArray(
                new JsonObject { ["index"] = 0, ["uid"] = "bl_base", ["level"] = "1" },
                new JsonObject { ["index"] = 1, ["uid"] = "bl_rifle", ["level"] = "9" },
                new JsonObject { ["index"] = 2, ["uid"] = "bl_hmg", ["level"] = "" }),
        })).One("DeckUpdateEvent");
        Assert.Equal(8, deck["cards"]!.AsArray().Count);

        // The first day of the daily reward.
        await player.RequestAsync("ClaimDailyReward");
        gold += int.Parse(daily[1]);
        Assert.Empty((await player.RequestAsync("ClaimDailyReward")).Names);

        await player.DisposeAsync();
        await hub.RestartAsync();
        player = await hub.PlayerAsync("road");
        var end = player.SignInUser;
        Assert.Equal((gold, gems), ((long)end["gold"]!, (long)end["gems"]!));
        Assert.Equal(counts, Counts(player.Profile));
        Assert.Equal(2, (int)player.Card("bl_rifle")["level"]!);
        Assert.Equal(["bl_base", "bl_rifle", "bl_hmg"], player.Faction("blue")["decks"]![1]!["cards"]!.AsArray()
            .Select(c => (string)c!["uid"]!).Where(u => u.Length > 0));
        await player.DisposeAsync();
    }
}
