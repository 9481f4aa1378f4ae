/*
 * Checks the client's plain web requests: where an analytics event goes, what its offline record
 * holds, and when a failed request is repeated. The event tests need no game loop and use the
 * socket rig, with a real server to receive the HTTP form. The retry tests run WebRequestRetry as
 * a routine on a started harness, so attempts and waits advance only while the test steps frames.
 * Outcomes are read from captured log lines, the handler's calls and the servers' own records.
 */
using System.Text;
using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Engine.Core;
using Vornel.Engine.Platform;
using Vornel.Tests.App;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>Analytics posts, online and over HTTP, and the retried request of the new-user check.</summary>
[Collection(GlobalState.Name)]
public sealed class WebServicesTests
{
    // A harness whose root runs routines, waiting at the developer login so that the sign-in sends nothing.
    private static GameHarness Started()
    {
        var h = new GameHarness(network: true);
        // Must be set before Build, which starts the client that reads it.
        h.Settings.SetInt(Game.DEV_MODE_KEY, 1);
        h.Build();
        h.Step(2);
        return h;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task An_event_goes_as_a_request_while_signed_in_else_over_http_and_nowhere_without_analytics(bool enabled, bool online)
    {
        await using var server = await SignInServer.StartAsync();
        using var rig = new SocketRig();
        server.Use();
        Game.GlobalProperties = new GlobalProperties { enableAnalytics = enabled };
        // Set by hand, with no sign-in: the rig's scripted transport stands open, so an online
        // event is recorded there and does not reach the real server.
        Game.IsOnline = online;
        // A value whose record's Base64 holds a "+", which must not reach the server as a blank.
        var d1 = Enumerable.Range(0, 400).Select(i => "~?>" + (char)(0xC0 + i) + i)
            .First(v => Uri.UnescapeDataString(WebServices.OfflineEventUrl("GameLoad", v, 5L, true).Split("data=")[1]).Contains('+'));

        Utils.PostEvent("GameLoad", d1, 5L, true);

        var posted = rig.GameTransport.SentMessages;
        // Only enabled and online together send a command. Enabled but offline leaves the socket
        // unused and goes over HTTP; disabled uses neither.
        Assert.Equal(enabled && online ? 1 : 0, posted.Count);
        if (enabled && online)
            Assert.Equal(("PostEvent", "GameLoad", d1, 5L, true),
                ((string?)posted[0]["command"], (string?)posted[0]["type"], posted[0]["d1"], posted[0]["d2"], posted[0]["d3"]));
        if (enabled && !online)
        {
            // The post runs in the background, so the server's log is polled until the event has
            // been read.
            Waits.For(() => server.Logged("analytics GameLoad over HTTP"), "the server's read of the event");
        }
        else
        {
            Assert.False(server.Logged("over HTTP"));
        }
        Game.ResetProcessState();
    }

    [Fact]
    public void The_offline_record_keeps_texts_and_numbers_only_and_the_device_id_once_the_sign_in_exists()
    {
        using var rig = new SocketRig();
        Game.AdvertisingId = "adv-9";
        // Undoes the URL's layers in turn: the part after "data=", percent-escapes, Base64, UTF-8,
        // then JSON.
        Dictionary<string, object?> Record(object? d1, object? d2, object? d3)
        {
            var data = Uri.UnescapeDataString(WebServices.OfflineEventUrl("GameStoreVisit", d1, d2, d3).Split("data=")[1]);
            return Json.DeserializeObject(Encoding.UTF8.GetString(Convert.FromBase64String(data)))!;
        }

        // One value of each kind: the boolean is dropped, key and all, the text is kept, and 5
        // comes back as 5L because whole numbers are read from JSON as long.
        var before = Record(true, 5, "units");
        Assert.Equal(("GameStoreVisit", "adv-9", null, 5L, "units"), (before["type"], before["uaAdvId"], before.GetValueOrDefault("d1"), before["d2"], before["d3"]));
        Assert.False(before.ContainsKey("d1") || before.ContainsKey("uaDevId"));
        Assert.Equal(DeviceInfo.DeviceType + "|" + DeviceInfo.DeviceName + "|" + DeviceInfo.DeviceType, before["device"]);
        // The comparison is in order, so it fixes the sequence of the keys as well as the set; a
        // field added to the record has to be added here.
        Assert.Equal(["type", "id", "language", "platform", "device", "uaOrigin", "uaCampaign", "uaMediaSource", "uaAdvId", "d2", "d3"], before.Keys);

        Game.AuthMgr = new AuthenticationManager { DeviceIdentifier = "dev-1" };
        // A fraction is kept, while null and an enum value leave no key. uaDevId now appears
        // because AuthMgr exists.
        var after = Record(2.5, null, AuthenticationManager.AuthenticationType.Steam);
        Assert.Equal(("dev-1", 2.5), (after["uaDevId"], after["d1"]));
        Assert.False(after.ContainsKey("d2") || after.ContainsKey("d3"));
        Game.ResetProcessState();
    }

    /// <summary>
    /// Attempts are the retries plus the first try: 0 gives 1, and 2 gives 3 with either value of
    /// expo.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(2, true, 3)]
    [InlineData(2, false, 3)]
    public void A_network_failure_is_tried_again_after_a_growing_wait_and_the_handler_hears_the_last(int maxRetries, bool expo, int attempts)
    {
        using var h = Started();
        // The query carries a made-up secret, so the last assertion can show that the logged URL
        // leaves it out.
        var url = $"http://127.0.0.1:{HttpStub.RefusedPort()}/checkuser?p=DeviceIdentifier&v=device-secret-42";
        var lines = new List<string>();
        EngineLog.LogCallback capture = (m, _, _) => { lock (lines) lines.Add(m); };
        EngineLog.MessageReceivedThreaded += capture;
        var handled = new List<WebRequest>();
        try
        {
            Game.Instance!.StartRoutine(WebServices.WebRequestRetry(url, handled.Add, maxRetries, 2, expo, 0));
            h.StepUntilAnswered(() => handled.Count > 0, "the handler");
            // Further frames after the first call, so that a second call of the handler would show
            // up in Assert.Single.
            h.Step(30);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= capture;
        }
        var request = Assert.Single(handled);
        Assert.NotEqual(WebRequestState.Finished, request.State);
        List<string> retry;
        lock (lines)
            retry = lines.Where(l => l.Contains("WebRequestRetry:", StringComparison.Ordinal)).ToList();
        Assert.Equal(attempts, retry.Count(l => l.Contains("WebRequestRetry:BEGIN:http://127.0.0.1:", StringComparison.Ordinal)));
        // Three attempts expect exactly WAIT:1 and then WAIT:2, and one attempt expects no wait,
        // as there is none after the last try. The slice runs to the end of the line, so the
        // number must be the last thing on it.
        Assert.Equal(Enumerable.Range(1, attempts - 1).Select(n => "WAIT:" + n), retry.Where(l => l.Contains("WAIT:")).Select(l => l[l.IndexOf("WAIT:", StringComparison.Ordinal)..]));
        // The closing line is written once, even though each attempt failed.
        Assert.Single(retry, l => l.Contains("WebRequestRetry:OK:0", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("device-secret-42", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_with_an_error_status_reaches_the_handler_at_once()
    {
        using var h = Started();
        using var stub = new HttpStub(500);
        var handled = new List<WebRequest>();
        // Ten retries are allowed, yet none may be used: a 500 is an answer, and only a request
        // that gets none is repeated.
        Game.Instance!.StartRoutine(WebServices.WebRequestRetry($"http://127.0.0.1:{stub.Port}/checkuser?r=1", handled.Add, 10, 2, true, 0));
        h.StepUntilAnswered(() => handled.Count > 0, "the handler");
        h.Step(60);
        var request = Assert.Single(handled);
        // The stub's own count confirms from the server's side that no second request was made
        // during the extra frames.
        Assert.Equal((WebRequestState.Finished, 500, 1), (request.State, request.Response!.StatusCode, stub.Requests));
    }
}
