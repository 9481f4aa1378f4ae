/*
 * Posts crash reports to the root URL of a test server started for each case, then checks the HTTP
 * status and the server's log. A valid report must leave its level, hash and count in the log
 * without the player's name; a refused body must leave no crash report line.
 */
using System.Net;
using System.Text;

namespace Vornel.Server.Tests;

public class CrashReportTests
{
    private static StringContent Body(string json) => new(json, Encoding.UTF8, "application/json");

    [Fact]
    public async Task A_report_is_logged_by_level_hash_and_count_and_never_by_player()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { Timeout = TestServer.Wait };
        var answer = await http.PostAsync(server.HttpUri("/"), Body(
            """{"level":"Exception","hash":"418632AA","message":"boom","stack":"","user":"player-7f3a","count":50}"""));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains(server.Log.Lines, l => l.Contains("crash report Exception 418632AA count 50"));
        Assert.DoesNotContain("player-7f3a", server.Log.Text);
    }

    [Theory]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("[1,2]", HttpStatusCode.BadRequest)]
    [InlineData(null, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_body_that_is_not_one_report_is_refused(string? body, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { Timeout = TestServer.Wait };
        // An attribute argument must be a constant, so null stands for the oversized body, which
        // is built here. The wrapper adds 14 bytes to MaxBytes letters, just enough to pass the
        // limit.
        body ??= "{\"message\":\"" + new string('x', Net.CrashReports.MaxBytes) + "\"}";
        var answer = await http.PostAsync(server.HttpUri("/"), Body(body));
        Assert.Equal(expected, answer.StatusCode);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("crash report"));
    }
}
