using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Vornel.Server.Content;

namespace Vornel.Server.Net;

/// <summary>The match socket of one client: authenticated with the account's secret, then the battle's channel.
/// Messages carry no "cmdId" and are handled in arrival order.</summary>
public sealed class MatchSession(WebSocket socket, ServerContext server) : SocketConnection(socket, server, "match")
{
    private const int MaxIdLength = 64;
    private const int MaxSecretLength = 256;

    /// <summary>The account proven by "MatchAuth", or null.</summary>
    public string? AccountId { get; private set; }

    /// <summary>Whether that account may send cheat actions.</summary>
    public bool IsDeveloper { get; private set; }

    public async Task RunAsync(CancellationToken stopping)
    {
        Server.Sessions.Opened(this);
        try
        {
            while (true)
            {
                var frame = await ReceiveAsync(stopping);
                if (frame.Kind == FrameKind.Closed)
                {
                    await FinishPeerCloseAsync();
                    break;
                }
                if (frame.Kind != FrameKind.Message)
                {
                    await RefuseFrameAsync(frame.Kind);
                    await DrainAsync();
                    break;
                }
                try
                {
                    await HandleAsync(frame.Message!);
                }
                catch (Exception e)
                {
                    Server.Log.LogError(e, "match connection {Id}: message failed", ConnectionId);
                }
            }
        }
        finally
        {
            Server.Sessions.Closed(this);
        }
    }

    private async Task HandleAsync(JsonObject message)
    {
        var command = Json.AsString(message["command"]);
        switch (command)
        {
            case "MatchAuth":
                await AuthenticateAsync(message);
                return;
            case "MatchInit":
                // No match is running for anyone yet: the client leaves the battle.
                await SendAsync(Envelope.Push(Envelope.Event("MatchSocketInitEvent",
                    new JsonObject { ["success"] = false, ["isSuccess"] = false })));
                return;
            default:
                if (AccountId == null)
                    Server.LogOnce("match-unauth:" + command,
                        "match connection {Id}: {Command} before MatchAuth ignored", ConnectionId,
                        ServerContext.Printable(command));
                else
                    Server.LogOnce("match-unknown:" + command, "match request {Command} not handled yet; ignored",
                        ServerContext.Printable(command));
                return;
        }
    }

    private async Task AuthenticateAsync(JsonObject message)
    {
        var userId = Json.AsString(message["userId"]);
        var secret = Json.AsString(message["secret"]);
        var ok = userId is { Length: > 0 and <= MaxIdLength } && secret is { Length: > 0 and <= MaxSecretLength } &&
                 Server.Store.CheckSecret(userId, secret);
        // One connection speaks for one account.
        if (AccountId != null && AccountId != userId)
            ok = false;
        if (ok)
        {
            AccountId = userId;
            IsDeveloper = Server.Store.FindById(userId!)?.IsDeveloper ?? false;
            var previous = Server.Sessions.BindMatch(userId!, this);
            if (previous != null)
                await previous.CloseAsync((WebSocketCloseStatus)4000, CloseReasons.LoggedElsewhere);
            Server.Log.LogInformation("account {Account}: match connection {Id} authenticated", userId, ConnectionId);
        }
        else
        {
            Server.Log.LogWarning("match connection {Id}: authentication refused for account {Account}", ConnectionId,
                ServerContext.Printable(userId));
        }
        await SendAsync(Envelope.Push(Envelope.Event("MatchSocketAuthEvent",
            new JsonObject { ["success"] = ok, ["isSuccess"] = ok })));
    }
}
