using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Matches;

namespace Vornel.Server.Net;

/// <summary>The match socket of one client: authenticated with the account's secret, then the battle's channel.
/// Messages carry no "cmdId" and are handled in arrival order. <paramref name="remote"/> is the peer's address,
/// which failed sign-ins are counted against.</summary>
public sealed class MatchSession(WebSocket socket, ServerContext server, System.Net.IPAddress? remote = null)
    : SocketConnection(socket, server, "match", remote)
{
    private const int MaxIdLength = 64;
    private const int MaxSecretLength = 256;

    /// <summary>The account proven by "MatchAuth", or null.</summary>
    public string? AccountId { get; private set; }

    protected override bool IsSignedIn => AccountId != null;

    /// <summary>Whether that account may send cheat actions.</summary>
    public bool IsDeveloper { get; private set; }

    public Task RunAsync(CancellationToken stopping) => RunConnectionAsync(() => ReceiveAllAsync(stopping));

    private async Task ReceiveAllAsync(CancellationToken stopping)
    {
        while (await NextMessageAsync(stopping) is { } frame)
        {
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

    /// <summary>The match this socket receives the records of, from "MatchInit" on.</summary>
    public Match? BoundMatch { get; private set; }

    public Seat? BoundSeat { get; private set; }

    private bool _loggedUnbound;

    private async Task HandleAsync(JsonObject message)
    {
        var command = Json.AsString(message["command"]);
        switch (command)
        {
            case "MatchAuth":
                await AuthenticateAsync(message);
                return;
            case "MatchInit":
                Init(message);
                return;
            case "MatchAction" or "MatchAck" when BoundMatch == null || BoundSeat == null:
                // Before "MatchInit", or on a socket that never joined a match: nothing reaches any match.
                if (!_loggedUnbound)
                {
                    _loggedUnbound = true;
                    Server.Log.LogWarning("match connection {Id}: {Command} outside a match dropped", ConnectionId, command);
                }
                return;
            case "MatchAction":
                var action = ActionRules.Read(message, IsDeveloper, out var refusal);
                if (action is { } a)
                    BoundMatch!.Enqueue(BoundSeat!, a);
                else
                    Match.Refuse(BoundSeat!, refusal!);
                return;
            case "MatchAck":
                if (RequestArguments.Int(message, "tick", 0, TickRecord.MaxTick) is { } tick)
                    BoundMatch!.Acknowledge(BoundSeat!, tick);
                return;
            default:
                if (AccountId == null)
                    Server.LogOnce("match-unauth:" + command,
                        "match connection {Id}: {Command} before MatchAuth ignored", ConnectionId,
                        ServerContext.Printable(command));
                else
                    Server.LogOnce("match-unknown:" + command, "match request {Command} not handled; ignored",
                        ServerContext.Printable(command));
                return;
        }
    }

    /// <summary>"MatchInit": the channel must be a live match of this very account; the seat comes from the match,
    /// whatever ids the client names. A game keeps its match socket from one battle to the next, so joining another
    /// match moves the socket there: the match it served before no longer hears from it.</summary>
    private void Init(JsonObject message)
    {
        var match = AccountId == null ? null : Server.Matches.OfChannel(Json.AsString(message["channel"]));
        var seat = match?.SeatOf(AccountId!);
        var ok = seat != null;
        if (ok)
        {
            if (BoundMatch is { } previous && previous != match)
                previous.Detach(this, Server.Matches.Clock.NowMs);
            BoundMatch = match;
            BoundSeat = seat;
            match!.Attach(seat!, this);
            Server.Log.LogInformation("account {Account}: match connection {Id} joined match {Match} as seat {Seat}",
                AccountId, ConnectionId, match.Id, seat!.Id);
        }
        else
            Server.LogRefused(this, LogLevel.Warning, "match connection {Id}: MatchInit refused (no live match of this account on that channel)",
                ConnectionId);
        Send(Envelope.Push(Envelope.Event(new MatchSocketInitEvent(Success: ok, IsSuccess: ok))));
    }

    protected override void OnClosed() => Server.Matches?.MatchSocketClosed(this);

    private int _failedAuths;

    private Task AuthenticateAsync(JsonObject message)
    {
        var userId = Json.AsString(message["userId"]);
        var secret = Json.AsString(message["secret"]);
        var throttle = Server.AuthThrottle;
        string? why = null;
        if (userId is not { Length: > 0 and <= MaxIdLength } || secret is not { Length: > 0 and <= MaxSecretLength })
            why = "malformed";
        else if (AccountId != null && AccountId != userId)
            why = "another account on this connection"; // one connection speaks for one account
        else if (throttle.IsLocked(Source))
            why = "too many failures from this address";
        else if (!Server.Store.CheckSecret(userId, secret))
            why = "wrong secret";

        var ok = why == null;
        if (ok)
        {
            AccountId = userId;
            IsDeveloper = Server.Store.FindById(userId!)?.IsDeveloper ?? false;
            var previous = Server.Sessions.BindMatch(userId!, this);
            previous?.Close((WebSocketCloseStatus)4000, CloseReasons.LoggedElsewhere);
            Server.Log.LogInformation("account {Account}: match connection {Id} authenticated", userId, ConnectionId);
        }
        else
        {
            throttle.RecordFailure(Source);
            throttle.WarnRefused(ConnectionId, userId, why!);
        }
        Send(Envelope.Push(Envelope.Event(new MatchSocketAuthEvent(Success: ok, IsSuccess: ok))));
        if (!ok && ++_failedAuths >= AuthThrottle.FailuresPerConnection)
            Close(WebSocketCloseStatus.PolicyViolation, CloseReasons.TooManyAttempts);
        return Task.CompletedTask;
    }
}
