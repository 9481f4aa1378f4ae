using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// The sandbox store and rewarded videos of local play: no app store or ad network exists here, so the launcher's
/// client confirms a purchase or a video in its own window and posts it to "/sandbox/purchase" or "/sandbox/video"
/// with the account's id and match secret. Taken only with the option on, from this machine, with the right secret
/// (checked in constant time, guesses throttled as for the match socket, never logged), for a row on sale to that
/// account now, once per order or reward id. The grant and its ledger row are one transaction; a player online is
/// sent "PurchaseCompletedEvent" (or the video's reward) and the absolute updates, in the order of its requests.
/// </summary>
public static class Sandbox
{
    public const string Platform = "sandbox";
    public const string DefaultVideo = "DefaultRewardedVideo";
    public const string SlotVideo = "SlotTimer";
    private const int MaxBody = 4096;
    private const int MaxIdLength = 128;

    public static void Map(IEndpointRouteBuilder app, ServerContext server)
    {
        app.MapPost("/sandbox/purchase", (Func<HttpContext, Task<IResult>>)(http => HandleAsync(http, server, Purchase)));
        app.MapPost("/sandbox/video", (Func<HttpContext, Task<IResult>>)(http => HandleAsync(http, server, Video)));
    }

    private delegate IResult Work(ServerContext server, string account, JsonObject body);

    private static async Task<IResult> HandleAsync(HttpContext http, ServerContext server, Work work)
    {
        if (!server.Options.SandboxPayments)
            return Results.NotFound();
        if (http.Connection.RemoteIpAddress is not { } peer || !IPAddress.IsLoopback(peer))
        {
            server.LogOnce("sandbox:peer", "sandbox request from a peer that is not this machine refused");
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }
        JsonObject? body;
        try
        {
            using var reader = new StreamReader(http.Request.Body);
            var buffer = new char[MaxBody + 1];
            var read = await reader.ReadBlockAsync(buffer, 0, buffer.Length);
            if (read > MaxBody)
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            body = JsonNode.Parse(new string(buffer, 0, read)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or BadHttpRequestException)
        {
            body = null;
        }
        var account = Json.AsString(body?["userId"]);
        var secret = Json.AsString(body?["secret"]);
        if (body == null || account is not { Length: > 0 and <= MaxIdLength } || secret is not { Length: > 0 and <= 256 })
            return Refused(StatusCodes.Status400BadRequest, "malformed");
        // Guesses are counted by the guesser, as the match socket's are.
        var source = AuthThrottle.SourceKey(peer);
        if (server.AuthThrottle.IsLocked(source))
            return Refused(StatusCodes.Status429TooManyRequests, "too_many_attempts");
        if (!server.Store.CheckSecret(account, secret))
        {
            server.AuthThrottle.RecordFailure(source);
            server.LogOnce("sandbox:secret", "sandbox request with a wrong secret refused (account {Account})",
                AuthThrottle.LogName(account));
            return Refused(StatusCodes.Status403Forbidden, "wrong_secret");
        }
        return work(server, account, body);
    }

    private static IResult Refused(int status, string error) =>
        Results.Json(new { error }, statusCode: status);

    private static IResult Purchase(ServerContext server, string account, JsonObject body)
    {
        var product = Json.AsString(body["product"]);
        var order = Json.AsString(body["orderId"]);
        if (product is not { Length: > 0 and <= MaxIdLength } || order is not { Length: > 0 and <= MaxIdLength })
            return Refused(StatusCodes.Status400BadRequest, "malformed");
        var hub = server.Hub;
        if (hub.Data.Purchase(product) is not { } row)
            return Refused(StatusCodes.Status404NotFound, "unknown_product");
        return Grant(server, account, "order", order, me =>
        {
            if (Purchases.NotOnSale(me, product, row) is { } why)
                return why;
            Purchases.Grant(me, product, row, Platform);
            return null;
        });
    }

    private static IResult Video(ServerContext server, string account, JsonObject body)
    {
        var placement = Json.AsString(body["placement"]);
        var reward = Json.AsString(body["rewardId"]);
        if (reward is not { Length: > 0 and <= MaxIdLength })
            return Refused(StatusCodes.Status400BadRequest, "malformed");
        return placement switch
        {
            DefaultVideo => Grant(server, account, "video", reward, me =>
            {
                var watched = me.ServerLong("videoGems");
                if (watched >= server.Options.VideoGemsPerDay)
                    return "videos_capped";
                me.Server["videoGems"] = watched + 1;
                me.Add("gems", server.Options.VideoGems);
                // Before the totals, as a purchase's grant: the client credits the reward only until they come.
                me.First(Envelope.Event(new VideoAdCompletedEvent(server.Options.VideoGems)));
                return null;
            }),
            SlotVideo => Grant(server, account, "video", reward, me => CardRequests.ShortenAdSlot(me) ? null : "no_slot"),
            _ => Refused(StatusCodes.Status400BadRequest, "unknown_placement"),
        };
    }

    /// <summary>One grant: the ledger row of its id, the profile's catch-up and the change, committed together; a
    /// replayed id or a refused change keeps nothing.</summary>
    private static IResult Grant(ServerContext server, string account, string kind, string id, Func<ProfileEdit, string?> change)
    {
        var hub = server.Hub;
        string? refused = null;
        JsonArray? events = null;
        long due = 0;
        try
        {
            server.Store.Transact(tx =>
            {
                var profile = tx.Profile(account) ?? throw new HubRefusal("unknown_account", null);
                if (!tx.AddLedger(kind, id, account, hub.Now))
                    throw new HubRefusal(kind == "order" ? "order_replayed" : "reward_replayed", null);
                var me = hub.CatchUp(account, profile, tx);
                if (change(me) is { } why)
                    throw new HubRefusal(why, null);
                events = me.Events();
                due = Timers.NextDue(hub.Data, profile, me.Now);
                return 0;
            });
        }
        catch (HubRefusal r)
        {
            refused = r.Reason;
        }
        if (refused != null)
        {
            server.LogOnce($"sandbox:{refused}", "sandbox {Kind} refused: {Reason}", kind, refused);
            return Refused(refused.EndsWith("_replayed", StringComparison.Ordinal) ? StatusCodes.Status409Conflict
                : StatusCodes.Status422UnprocessableEntity, refused);
        }
        if (server.Sessions.GameOf(account) is { } session && events is { Count: > 0 })
            session.Post(() =>
            {
                session.Send(new JsonObject { ["events"] = events.DeepClone() });
                hub.Pushes.Watch(session, due);
                return ValueTask.CompletedTask;
            });
        return Results.Json(new { granted = true });
    }
}
