using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Counts, slots, indexes, flags and dates of hub requests are whole numbers: a fraction is refused and
/// changes nothing, where the same request with the whole number acts.</summary>
public class WholeNumberTests
{
    /// <summary>A player who can afford and reach everything below: a box due in slot 1, a finished upgrade in the
    /// VIP slot, the blue deck's second position free.</summary>
    private static void Ready(JsonObject p)
    {
        p["gold"] = 1_000_000;
        p["gems"] = 100_000;
        p["level"] = 10;
        p["vip"] = true;
        p["vipRenewSeconds"] = HubHarness.StartMs + HubHarness.DayMs;
        var slots = p["slots"]!.AsArray().OfType<JsonObject>().ToList();
        slots[0]["type"] = "box";
        slots[0]["content"] = "captain";
        slots[0]["completesAt"] = HubHarness.StartMs - 1000;
        slots[4]["type"] = "upgrade";
        slots[4]["content"] = "bl_rifle";
        slots[4]["completesAt"] = HubHarness.StartMs - 1000;
    }

    private static JsonObject Args(string json) => JsonNode.Parse(json)!.AsObject();

    public static TheoryData<string, string, string> Requests => new()
    {
        // request, its arguments with a whole number, and with a fraction in the same place
        { "PurchaseCards", """{"card":"SHOP","gold":0,"amount":10}""", """{"card":"SHOP","gold":0,"amount":10.4}""" },
        { "UnlockSlot", """{"slot":2,"isGems":true}""", """{"slot":2.4,"isGems":true}""" },
        { "OpenPack", """{"pack":"captain","type":"SLOT","slot":1,"cost":0}""", """{"pack":"captain","type":"SLOT","slot":1.4,"cost":0}""" },
        { "AcknowledgeUpgrade", """{"slot":5}""", """{"slot":5.4}""" },
        { "SetFlag", """{"flag":3}""", """{"flag":3.2}""" },
        { "SetActiveDeck", """{"index":1,"faction":"blue"}""", """{"index":1.3,"faction":"blue"}""" },
        { "EditDeck", """{"name":"deck0","index":0,"faction":"blue","cards":[{"index":0,"uid":"bl_base","level":""},{"index":1,"uid":"bl_rifle","level":""}]}""",
            """{"name":"deck0","index":0,"faction":"blue","cards":[{"index":0,"uid":"bl_base","level":""},{"index":1.2,"uid":"bl_rifle","level":""}]}""" },
        { "CompleteMission", """{"faction":"blue","index":1,"difficulty":0,"success":true}""", """{"faction":"blue","index":1.2,"difficulty":0,"success":true}""" },
        { "SetLastNewsDate", """{"date":1700000000000}""", """{"date":1700000000000.4}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_fraction_where_a_whole_number_belongs_is_refused_and_changes_nothing(string command, string whole, string fraction)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("whole-" + command, Ready);
        var shopCard = (string)player.Profile["shop"]!["cards"]![0]!["uid"]!;
        JsonObject Request(string json) => Args(json.Replace("SHOP", shopCard, StringComparison.Ordinal));
        var before = player.Profile.ToJsonString();

        await player.RequestAsync(command, Request(fraction));
        Assert.Equal(before, player.Profile.ToJsonString());

        await player.RequestAsync(command, Request(whole));
        Assert.NotEqual(before, player.Profile.ToJsonString());
    }
}
