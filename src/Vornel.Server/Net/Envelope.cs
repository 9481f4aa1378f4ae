using System.Text.Json.Nodes;

namespace Vornel.Server.Net;

/// <summary>Messages to the client: {"cmdId": n, "events": [...]} answers a request; {"events": [...]} without a
/// "cmdId" is a push. Each event is {"event": class name, "data": object}.</summary>
public static class Envelope
{
    public static JsonObject Event(string name, JsonObject? data = null)
    {
        var e = new JsonObject { ["event"] = name };
        if (data != null)
            e["data"] = data;
        return e;
    }

    /// <summary>An event from its record.</summary>
    public static JsonObject Event<T>(T data) where T : Vornel.Protocol.IHubEvent =>
        Event(T.Name, Vornel.Protocol.Wire.ToJson(data));

    /// <summary>An event sent without data.</summary>
    public static JsonObject Event<T>() where T : Vornel.Protocol.IHubEvent => Event(T.Name);

    public static JsonObject Reply(long cmdId, JsonArray events) => new() { ["cmdId"] = cmdId, ["events"] = events };

    public static JsonObject Push(params JsonObject[] events) => new() { ["events"] = new JsonArray(events) };

    public static JsonArray Events(params JsonObject[] events) => new(events);

    public static JsonArray None => [];
}

/// <summary>Close reasons; the client shows the text key "error_{reason}".</summary>
public static class CloseReasons
{
    public const string LoggedElsewhere = "logged_elsewhere";
    public const string ServerShutdown = "server_shutdown";
    public const string MalformedMessage = "malformed_message";
    public const string MessageTooLarge = "message_too_large";
    public const string TooSlow = "too_slow";
    public const string TooManyAttempts = "too_many_attempts";
    public const string ReplayNotFound = "replay_not_found";
    public const string AccountLinked = "account_linked";
}
