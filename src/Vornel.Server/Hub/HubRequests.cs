/*
 * Passes one HubService and one GameRequests through the request families in turn, so that
 * handlers registered through the hub share its static data, guess limits and alliance gates.
 */
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>Every hub request, by family; each family registers its own handlers.</summary>
public static class HubRequests
{
    public static void RegisterAll(HubService hub, GameRequests requests)
    {
        TutorialRequests.Register(hub, requests);
        CardRequests.Register(hub, requests);
        BoxRequests.Register(hub, requests);
        StoreRequests.Register(hub, requests);
        RewardRequests.Register(hub, requests);
        RankingRequests.Register(hub, requests);
        MissionRequests.Register(hub, requests);
        AccountRequests.Register(hub, requests);
        AllianceRequests.Register(hub, requests);
        // Donations draw on the allowance that Daily.Renew sets back to CardGifts.DonationsPerDay.
        CardGifts.Register(hub, requests);
    }
}
