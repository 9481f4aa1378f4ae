using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Matches;

namespace Vornel.Server.Net;

/// <summary>The game socket's battle requests: matchmaking, the start, result and stop of a match, the resume of a
/// running one, and stored matches.</summary>
public sealed class MatchRequests
{
    private const int MaxMatchIdLength = 64;

    private readonly ServerContext _server;

    public MatchRequests(ServerContext server, GameRequests requests)
    {
        _server = server;
        requests.Handle<MatchmakingRegister>((s, r) => Now(_server.Matchmaker.Register(s, r)));
        requests.Handle<MatchmakingCancel>((s, _) => Now(_server.Matchmaker.Cancel(s)));
        requests.Handle<MatchmakingJoin>((s, r) => Now(_server.Matchmaker.Join(s, r)));
        requests.Handle<RevengeAccept>((s, _) => Now(_server.Matchmaker.AcceptRevenge(s)));
        requests.Handle<RevengeRefuse>((s, _) =>
        {
            _server.Matchmaker.RefuseRevenge(s);
            return Now(Envelope.None);
        });
        requests.Handle<MatchStart>(MatchStart);
        requests.Handle<MatchResult>(MatchResultAsync);
        requests.Handle<MatchStop>(MatchStop);
        requests.Handle<MatchResume>(MatchResume);
        requests.Handle<GetMatch>(GetMatch);
        requests.Handle<GetRecentMatches>((s, _) => Now(MatchList("recent", s.AccountId)));
        requests.Handle<GetGlobalMatches>((_, _) => Now(MatchList("global", null)));
        requests.Handle<GetAllianceMatches>((s, _) => Now(MatchList("alliance", s.AccountId)));
        requests.Handle<UploadMatch>(UploadMatch);
    }

    /// <summary>"UploadMatch": a training match the client played alone, sent for the server to check. Its actions
    /// carry no ticks (the client's simulation records the tick of none of the actions it is given), so it can be
    /// neither played again nor kept as a replay: nothing is kept or granted, and the client awaits no answer.</summary>
    private ValueTask<JsonArray> UploadMatch(GameSession session, UploadMatch request)
    {
        _server.LogOnce("upload:" + session.AccountId,
            "account {Account}: training match upload not kept: its actions carry no ticks to play it again by", session.AccountId);
        return Now(Envelope.None);
    }

    private static ValueTask<JsonArray> Now(JsonArray events) => ValueTask.FromResult(events);

    private (Match Match, Seat Seat)? SeatOf(GameSession session)
    {
        var match = _server.Matches.OfAccount(session.AccountId!);
        var seat = match?.SeatOf(session.AccountId!);
        return match != null && seat != null ? (match, seat) : null;
    }

    /// <summary>"MatchStart": answered at once; the records follow on the match socket.</summary>
    private ValueTask<JsonArray> MatchStart(GameSession session, MatchStart request)
    {
        if (SeatOf(session) is var (match, seat))
        {
            var tick = RequestArguments.Int(request.Tick, 0, TickRecord.MaxTick) ?? 0;
            match.Start(seat, tick);
        }
        return Now(Envelope.None);
    }

    /// <summary>"MatchResult": the outcome of the server's own simulation, paid once; asking again gets the same
    /// answer and nothing more.</summary>
    private async ValueTask<JsonArray> MatchResultAsync(GameSession session, MatchResult request)
    {
        if (SeatOf(session) is not var (match, seat))
            return ResultError("match_unknown");
        if (match.Results is not { } results)
            return ResultError("match_not_over");
        try
        {
            var answered = await results;
            return answered.ReplyFor(seat.Id, _server.Store.FindById(session.AccountId!)?.Profile, _server.Clock());
        }
        catch (Exception e)
        {
            _server.Log.LogError(e, "match {Match}: the results could not be stored", match.Id);
            return ResultError("result_failed");
        }
    }

    private static JsonArray ResultError(string error) =>
        Envelope.Events(Envelope.Event(new MatchResultEvent(error)));

    private ValueTask<JsonArray> MatchStop(GameSession session, MatchStop request)
    {
        if (SeatOf(session) is var (match, seat))
            match.Stop(seat);
        return Now(Envelope.Events(Envelope.Event(new MatchStopEvent())));
    }

    /// <summary>"MatchResume": the record up to the last block sent, so that the client replays it and then takes
    /// the records that follow; a match that is over or unknown is answered as aborted.</summary>
    private ValueTask<JsonArray> MatchResume(GameSession session, MatchResume request)
    {
        if (SeatOf(session) is not var (match, seat) || match.Phase is MatchPhase.Ending or MatchPhase.Closed)
            return Now(Envelope.Events(Envelope.Event(new MatchResumeEvent(Aborted: true, Match: null, Fill: null, Channel: null, SimPlayerId: null, SimTeamId: null))));
        return Now(Envelope.Events(Envelope.Event(
            new MatchResumeEvent(Aborted: false, Match: match.ResumeRecord(), Fill: 0, Channel: match.Channel, SimPlayerId: seat.Id, SimTeamId: seat.Setup.Team))));
    }

    /// <summary>"GetMatch": the stored record. The replay screen waits behind an opaque fade for it, so an unknown
    /// id closes the socket with a reason the client shows rather than leaving it waiting.</summary>
    private ValueTask<JsonArray> GetMatch(GameSession session, GetMatch request)
    {
        var id = request.MatchId;
        var record = id is { Length: > 0 and <= MaxMatchIdLength } ? _server.Store.FindMatch(id) : null;
        if (record != null)
            return Now(Envelope.Events(Envelope.Event(new ReplayMatchEvent(record))));
        _server.LogRefused(session, LogLevel.Information, "account {Account}: replay {Match} not found", session.AccountId,
            ServerContext.Printable(id));
        session.Close((WebSocketCloseStatus)4004, CloseReasons.ReplayNotFound);
        return Now(Envelope.None);
    }

    /// <summary>The replay list: each stored match as a summary whose players form an object keyed "0", "1", … in
    /// display order, with faction codes.</summary>
    private JsonArray MatchList(string type, string? accountId)
    {
        var list = new JsonArray();
        var records = type == "alliance"
            ? _server.Store.AllianceMatches(accountId!, _server.Options.MatchListLimit)
            : _server.Store.RecentMatches(accountId, _server.Options.MatchListLimit);
        foreach (var record in records)
        {
            var players = new JsonObject();
            var i = 0;
            foreach (var p in (record["players"] as JsonArray)?.OfType<JsonObject>() ?? [])
                players[(i++).ToString(System.Globalization.CultureInfo.InvariantCulture)] = MatchRecord.ListPlayer(p);
            list.Add(new JsonObject
            {
                ["_id"] = record["id"]?.DeepClone(), ["players"] = players, ["winner"] = record["winner"]?.DeepClone(),
                ["version"] = record["version"]?.DeepClone(), ["qualifier"] = record["qualifier"]?.DeepClone(),
                ["created"] = record["created"]?.DeepClone(),
            });
        }
        return Envelope.Events(Envelope.Event(new RecentMatchesEvent(type, list)));
    }
}
