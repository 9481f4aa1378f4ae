using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>A request's true/false field takes true or false: anything else refuses the request, which charges,
/// counts and pays nothing, where the same request with true acts.</summary>
public class TrueFalseArgumentTests
{
    /// <summary>Values that once read as true or as false.</summary>
    private static readonly string[] Garbled = ["0.6", "1.5", "-1", "1e2", "\"true\"", "\"True\"", "0.4", "0", "1", "\"1\"", "\"yes\"", "null", "[]", "{}"];

    public static TheoryData<string, string> Requests => new()
    {
        // request, and its arguments with FLAG where the true/false field goes
        { "UnlockSlot", """{"slot":2,"isGems":FLAG}""" },
        { "CompleteMission", """{"faction":"blue","index":1,"difficulty":0,"success":FLAG}""" },
        { "AllianceContributePerk", """{"perk":"commons_1","isGold":FLAG}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Anything_but_true_or_false_is_refused_and_changes_nothing(string command, string arguments)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("flag-" + command, p =>
        {
            p["gold"] = 100_000;
            p["gems"] = 10_000;
            p["level"] = 10;
        });
        string? alliance = null;
        if (command.StartsWith("Alliance", StringComparison.Ordinal))
        {
            // A captain with honor to spend, so that a flag read as false would spend it.
            alliance = await AllianceTests.CreateAsync(player, "Flags");
            AllianceTests.EditAlliance(hub, alliance, a => a["honor"] = 100);
        }
        string State() => player.Profile.ToJsonString() + (alliance == null ? "" : hub.Store.Transact(tx => tx.Alliance(alliance))!.ToJsonString());
        JsonObject Request(string flag) => JsonNode.Parse(arguments.Replace("FLAG", flag, StringComparison.Ordinal))!.AsObject();
        var before = State();

        foreach (var value in Garbled)
        {
            await player.RequestAsync(command, Request(value));
            Assert.True(before == State(), $"{command} with {value} changed the account");
        }

        await player.RequestAsync(command, Request("true"));
        Assert.NotEqual(before, State());
    }
}

/// <summary>The same for a request outside the hub's: a search with a garbled flag starts nothing.</summary>
public class TrueFalseSearchTests
{
    [Fact]
    public async Task A_search_whose_flag_is_neither_true_nor_false_is_answered_empty_and_starts_nothing()
    {
        await using var h = await MatchHarness.StartAsync();
        await using var p = await h.PlayerAsync("flag-search-device");
        var reply = await p.RequestAsync("MatchmakingRegister", new JsonObject { ["modes"] = "1v1", ["solo"] = true, ["friendly"] = "yes" });
        Assert.Empty(TestClient.EventNames(reply));
        Assert.Equal(["MatchmakingEvent"], TestClient.EventNames(
            await p.RequestAsync("MatchmakingRegister", new JsonObject { ["modes"] = "1v1", ["solo"] = true, ["friendly"] = false })));
    }
}
