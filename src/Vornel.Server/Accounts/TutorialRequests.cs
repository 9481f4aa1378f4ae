using System.Text.Json.Nodes;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Accounts;

/// <summary>The hub tutorials' own request: "TutorialLevelUp" lifts a new player from level 1 to level 2, which opens
/// the ranked tab. It grants that once; at any other level it changes nothing, since a client may not ask for levels.</summary>
public static class TutorialRequests
{
    public static void Register(ServerContext server, GameRequests requests) =>
        requests.Register("TutorialLevelUp", (session, _) =>
        {
            var granted = false;
            server.Store.UpdateProfile(session.AccountId!, profile =>
            {
                if (Json.AsLong(profile["level"]) != 1)
                    return;
                profile["level"] = 2;
                profile["xp"] = 0;
                granted = true;
            });
            return ValueTask.FromResult(granted
                ? Envelope.Events(Envelope.Event("UserUpdateEvent", new JsonObject { ["level"] = 2, ["xp"] = 0 }))
                : Envelope.None);
        });
}
