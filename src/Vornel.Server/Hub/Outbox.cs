using System.Text.Json.Nodes;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server.Hub;

/// <summary>Pushes one unit of work sends to players online, held until the work commits: each player then gets
/// one message with its events in the order they were added. Handed to the sockets under the store's lock, so that
/// every player receives the pushes of several units in commit order.</summary>
public sealed class Outbox
{
    private readonly List<(string Account, JsonArray Events)> _messages = [];

    public bool IsEmpty => _messages.Count == 0;

    public void Add(string accountId, JsonObject evt)
    {
        var i = _messages.FindIndex(m => m.Account == accountId);
        if (i < 0)
            _messages.Add((accountId, [evt.DeepClone()]));
        else
            _messages[i].Events.Add(evt.DeepClone());
    }

    public void Add(IEnumerable<string> accounts, JsonObject evt)
    {
        foreach (var a in accounts)
            Add(a, evt);
    }

    /// <summary>Sends the pushes added so far once the work has committed. They are made into their frames now, by
    /// the work's own thread: after the commit, in commit order, they are only handed to the sockets.</summary>
    public void SendAfter(StoreTransaction tx, SessionRegistry sessions)
    {
        var frames = _messages.Select(m => (m.Account, Frame: Frame(m.Events))).ToArray();
        _messages.Clear();
        tx.AfterCommit(() =>
        {
            foreach (var (account, frame) in frames)
                if (sessions.GameOf(account) is { IsClosing: false } session)
                    session.SendBytes(frame);
        });
    }

    private static byte[] Frame(JsonArray events) =>
        Content.JsonText.Utf8(new JsonObject { ["events"] = events });

    public void Send(SessionRegistry sessions)
    {
        foreach (var (account, events) in _messages)
            if (sessions.GameOf(account) is { IsClosing: false } session)
                session.Send(new JsonObject { ["events"] = events });
        _messages.Clear();
    }
}
