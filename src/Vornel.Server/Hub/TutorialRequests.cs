using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>The hub tutorials' own request: "TutorialLevelUp" lifts a new player from level 1 to level 2, which opens
/// the ranked tab, paying what level 2 pays. It grants that once; at any other level it changes nothing, since a
/// client may not ask for levels.</summary>
public static class TutorialRequests
{
    public static void Register(HubService hub, GameRequests requests) =>
        hub.Handle<TutorialLevelUp>(requests, (call, _) =>
        {
            if (ProfileQueries.Level(call.Profile) == 1)
                Progress.RaisePlayerLevel(call.Me, 2);
        }, HubService.Nothing);
}
