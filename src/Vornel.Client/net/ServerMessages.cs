using Vornel.Engine;

namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>
/// What both sockets do with a server message: read the frame, then create, fill and apply each of its events.
/// Server data never stops the client: a frame that is not a JSON object, an element that is not an event, and an
/// event that fails to convert or apply are each logged by the event's name (never with the data, which may hold
/// the player's secret) and dropped, and the dispatch goes on with the next one. A "SignInEvent" or its refusal is
/// taken only in the answer to the connection's own sign-in: anywhere else it would put another profile in the
/// player's place, or end a sign-in it does not answer. An event a socket's server never sends on it is dropped too.
/// </summary>
public static class ServerMessages
{
    private const int MaxLoggedNameLength = 64;

    /// <summary>The frame as a JSON object; null, with a log line, for anything else.</summary>
    public static Dictionary<string, object?>? Parse(string text, string socketName)
    {
        if (Json.Deserialize(text) is Dictionary<string, object?> message)
            return message;
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: invalid server message received ({1} characters)",
            socketName, text.Length);
        return null;
    }

    /// <summary>Applies the message's events in order: "events" absent, null or not a list holds none.</summary>
    /// <param name="signIn">The message answers this connection's sign-in.</param>
    /// <param name="runner">The battle that applies the message's tick records, if any.</param>
    /// <param name="notHere">An event the server sends only on the other socket.</param>
    public static void DispatchEvents(Dictionary<string, object?> message, string socketName, bool signIn = false,
        IFrameRecordRunner? runner = null, string? notHere = null)
    {
        if (!message.TryGetValue("events", out var events) || events == null)
            return;
        if (events is not List<object?> list)
        {
            Refuse(socketName, "\"events\" is not a list");
            return;
        }
        foreach (var element in list)
            DispatchEvent(element, socketName, signIn, runner, notHere);
    }

    /// <summary>Whether the message lists an event of this name.</summary>
    public static bool Carries(Dictionary<string, object?> message, string eventName)
    {
        if (message.GetValueOrDefault("events") is List<object?> events)
            foreach (var e in events)
                if (e is Dictionary<string, object?> item && item.GetValueOrDefault("event") as string == eventName)
                    return true;
        return false;
    }

    private static void DispatchEvent(object? element, string socketName, bool signIn, IFrameRecordRunner? runner, string? notHere)
    {
        if (element is not Dictionary<string, object?> item)
        {
            Refuse(socketName, "an event that is not an object");
            return;
        }
        if (item.GetValueOrDefault("event") is not string name)
        {
            Refuse(socketName, "an event without a name");
            return;
        }
        if (!ServerEvent.IsRegistered(name))
        {
            Refuse(socketName, "the unknown event \"" + Printable(name) + "\"");
            return;
        }
        if (!signIn && name is nameof(SignInEvent) or nameof(SignInErrorEvent))
        {
            Refuse(socketName, "a " + name + " that does not answer this connection's sign-in");
            return;
        }
        if (name == notHere)
        {
            Refuse(socketName, "a " + name + ", which the server sends on the other socket");
            return;
        }
        Dictionary<string, object?>? data = null;
        if (item.TryGetValue("data", out var value) && value != null)
        {
            data = value as Dictionary<string, object?>;
            if (data == null)
            {
                Refuse(socketName, "event " + name + " whose data is not an object");
                ServerEvent.FireFailed(name);
                return;
            }
        }
        ServerEvent e;
        try
        {
            e = ServerEvent.Instantiate(name);
            e.Deserialize(data);
        }
        catch (Exception failure)
        {
            Dropped(socketName, name, failure);
            return;
        }
        Apply(e, name, socketName, runner);
    }

    /// <summary>Executes a filled event (a tick record through the runner, when there is one) and announces it; one
    /// that fails is logged and dropped as above.</summary>
    internal static void Apply(ServerEvent e, string name, string socketName, IFrameRecordRunner? runner = null)
    {
        try
        {
            if (runner != null && e is IFrameRecordEvent)
                runner.Run(e);
            else
                e.Execute();
            ServerEvent.FireExecuted(e);
        }
        catch (Exception failure)
        {
            Dropped(socketName, name, failure);
        }
    }

    private static void Dropped(string socketName, string name, Exception failure)
    {
        // The exception's message may quote the data: only its kind is logged.
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: server event {1} dropped ({2})", socketName, name,
            failure.GetType().Name);
        ServerEvent.FireFailed(name);
    }

    private static void Refuse(string socketName, string what) =>
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "{0}: dropped {1}", socketName, what);

    /// <summary>A name from the server, shortened and stripped of control characters for a log line.</summary>
    internal static string Printable(string text)
    {
        var shown = text.Length > MaxLoggedNameLength ? text[..MaxLoggedNameLength] + "…" : text;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
