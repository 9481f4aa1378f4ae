using System.Text.Json.Nodes;

namespace Vornel.Server.Tests;

/// <summary>What a client writes reaches the log escaped, and one connection's refused requests write a bounded
/// number of lines.</summary>
public sealed class LoggedClientTextTests
{
    [Theory]
    [InlineData("m-abc", "m-abc")]
    [InlineData("m-\u202Eevil", "m-\\u202Eevil")]
    [InlineData("a\nb\u0000c", "a\\u000Ab\\u0000c")]
    [InlineData("x\u200Bx\u2066\u2028", "x\\u200Bx\\u2066\\u2028")]
    [InlineData("tag \U000E0041", "tag \\U000E0041")]
    [InlineData("back\\u202E", "back\\\\u202E")]
    [InlineData(null, "(none)")]
    public void Control_direction_and_invisible_characters_are_written_as_escapes(string? text, string logged) =>
        Assert.Equal(logged, ServerContext.Printable(text));

    /// <summary>A lone surrogate cannot be an attribute's argument: the test discovery would mend it.</summary>
    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_long_text_is_cut_after_whole_characters()
    {
        Assert.Equal("lone \\uD800 pair \uD83D\uDE00", ServerContext.Printable("lone " + (char)0xD800 + " pair \uD83D\uDE00"));
        Assert.Equal("ab\uD83D\uDE00…", ServerContext.Printable("ab\uD83D\uDE00cdef", 3));
    }

    [Fact]
    public async Task A_replay_id_with_a_direction_override_is_logged_escaped_and_repeated_refusals_stop_being_logged()
    {
        await using var server = await TestServer.StartAsync();
        var (game, _) = await server.SignInAsync("log-device");
        await using (game)
        {
            await game.SendAsync("GetMatch", new JsonObject { ["matchId"] = "m-\u202Eenon" });
            Assert.Equal("replay_not_found", (await game.WaitForCloseAsync()).Reason);
        }
        Assert.Contains(server.Log.Lines, l => l.Contains("replay m-\\u202Eenon not found", StringComparison.Ordinal));

        // One connection refused again and again: a sign-in of a kind the server does not take.
        await using var pest = await server.ConnectGameAsync();
        for (var i = 0; i < 3 * ServerContext.RefusalsLoggedPerConnection; i++)
            await pest.RequestAsync("Authenticate", new JsonObject { ["id"] = "p", ["authType"] = "Other\u202E" + i });
        var lines = server.Log.Lines.Where(l => l.Contains("sign-in type", StringComparison.Ordinal)).ToList();
        Assert.Equal(ServerContext.RefusalsLoggedPerConnection, lines.Count);
        Assert.Single(server.Log.Lines, l => l.Contains("no more are logged", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains('\u202E'));
    }
}
