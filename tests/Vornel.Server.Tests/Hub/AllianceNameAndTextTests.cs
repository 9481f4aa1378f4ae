using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>What players write for others to read: a lone surrogate costs only itself, and names that look blank
/// or like another alliance's are refused.</summary>
public class AllianceNameAndTextTests
{
    /// <summary>A request written as raw JSON (a lone surrogate escape cannot be built as a node), and its reply.</summary>
    private static async Task<Reply> RawAsync(HubPlayer player, string command, string arguments)
    {
        var id = await player.Client.SendAsync("PingServer") + 1;
        player.Client.SkipCmdIds(1);
        await player.Client.SendRawAsync($"{{\"command\":\"{command}\",\"cmdId\":{id},{arguments}}}");
        while (true)
        {
            var message = await player.Client.ReceiveMessageAsync();
            if ((long?)message["cmdId"] == id)
                return new Reply(message);
        }
    }

    [Fact]
    public async Task A_lone_surrogate_leaves_a_description_and_a_chat_line_and_the_rest_of_their_text_is_kept()
    {
        await using var hub = await HubHarness.StartAsync();
        await using var ann = await hub.PlayerAsync("text-ann", AllianceTests.Gold(5000));
        await using var bob = await hub.PlayerAsync("text-bob");
        var id = await AllianceTests.CreateAsync(ann, "Owls");
        await bob.RequestAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "" });
        await AllianceTests.DrainAsync(bob, "x");

        await RawAsync(ann, "AllianceSettings", "\"message\":\"keep me\\ud800\"");
        Assert.Equal("keep me", (string?)(await AllianceTests.NextAsync(bob, "AllianceUpdateEvent"))["message"]);
        Assert.Equal("keep me", (string?)hub.Store.Transact(tx => tx.Alliance(id))!["message"]);

        await RawAsync(ann, "AllianceChat", "\"text\":\"good \\udc00morning\"");
        Assert.Equal("good morning", (string?)(await AllianceTests.NextAsync(bob, "AllianceChatEvent"))["text"]);
    }
}
