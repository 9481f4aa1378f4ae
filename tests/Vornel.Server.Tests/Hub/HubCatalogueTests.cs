/*
 * Sends each listed command, with one meaningless argument, to a fresh server as a developer
 * account. Each table row runs as its own test, which checks the expected event, looks through the
 * server's log for a sign that no handler took the command, and compares the stored profile before
 * and after. A new command needs a row here and a higher count at the end of the test.
 */
using System.Text.Json.Nodes;

namespace Vornel.Server.Tests.Hub;

/// <summary>Every hub request of the client is answered by its own handler, with arguments and without.</summary>
public class HubCatalogueTests
{
    /// <summary>The requests and the event each answers with (empty: only updates, or nothing).</summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "CheatCommand", "" }, { "SetFlag", "" }, { "RedeemCode", "RedeemEvent" },
        { "AddCredentialsToAccount", "AddCredentialsToAccountEvent" }, { "GetLinkCode", "GetLinkCodeEvent" },
        { "LinkAccount", "LinkAccountEvent" }, { "ConfirmLinkAccount", "ConfirmLinkAccountEvent" },
        { "ClearCardNewStatus", "" }, { "PurchaseSkin", "" }, { "ChangeSkin", "" }, { "ForceUpgrade", "" },
        { "UpgradeCard", "" }, { "AcknowledgeUpgrade", "" }, { "ForceAcknowledge", "" }, { "SetNextAdSlot", "" },
        { "EditDeck", "" }, { "SetActiveDeck", "" },
        { "OpenPack", "OpenPackEvent" }, { "OpenPackAcknowledge", "" }, { "ProcessBox", "" }, { "SkipPack", "" },
        { "UnlockSlot", "" }, { "ClaimFreePackage", "ClaimFreePackageEvent" },
        { "GetLastNewsDate", "GetLastNewsEvent" }, { "SetLastNewsDate", "" }, { "StartChallenge", "" },
        { "ClaimChallengeReward", "" }, { "SetAchievementAsSeen", "" }, { "AchievementClaim", "" },
        { "ClaimDailyGoalReward", "" }, { "ClaimDailyReward", "" }, { "ResetCardShop", "UserUpdateEvent" },
        { "PurchaseCards", "" },
        { "GetUserDetails", "GetUserDetailsEvent" }, { "FetchRankings", "FetchRankingsEvent" },
        { "CompleteMission", "MissionUpdateEvent" }, { "RefillMissionLives", "" },
        { "AllianceCreate", "AllianceErrorEvent" }, { "AllianceSettings", "" }, { "AllianceSearch", "AllianceSearchEvent" },
        { "AllianceGetDetails", "AllianceDetailsEvent" }, { "AllianceGetMembers", "AllianceGetMembersEvent" },
        { "AlliancePlayersOnline", "AlliancePlayersOnlineEvent" }, { "AllianceJoin", "" }, { "AllianceAccept", "" },
        { "AllianceRefuse", "" }, { "AllianceLeave", "AllianceUpdateEvent" }, { "AlliancePromote", "" }, { "AllianceKick", "" },
        { "AllianceChat", "" }, { "AllianceFeedReplay", "" }, { "AllianceRemoveFeedItem", "" },
        { "AllianceUpdateContextStatus", "" }, { "AllianceUpdateMemberName", "" }, { "AllianceRequestCard", "" },
        { "AllianceContributeCard", "" }, { "AllianceTakeCards", "CardsReceivedEvent" }, { "AllianceContributePerk", "" },
        { "AllianceGetMemberDetails", "GetUserDetailsEvent" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_without_what_it_needs_is_answered_by_its_own_handler(string command, string answer)
    {
        await using var hub = await HubHarness.StartAsync();
        await using var player = await hub.PlayerAsync("catalogue-" + command);
        // The flag is written straight to the store after the first sign-in, so the player signs
        // in again before sending anything.
        hub.Store.SetDeveloper(player.AccountId, true);
        await player.ReconnectAsync();
        // Taken after the reconnect, so that anything the sign-in itself stores is not mistaken
        // for a change by the request.
        var profile = player.Profile.ToJsonString();

        var reply = await player.RequestAsync(command, new JsonObject { ["x"] = "nonsense" });
        // RedeemCode must bring a RedeemEvent, though other events may come with it. A row with an
        // empty answer, such as SetFlag, puts no demand on the events.
        if (answer.Length > 0)
            Assert.Contains(answer, reply.Names);
        // Both texts must be on the same log line for this to fail, so a message about another
        // command does not count.
        Assert.DoesNotContain(hub.Server.Log.Lines, l => l.Contains("not handled yet") && l.Contains(command));
        // Refused whole, except what needs no argument and is due for a new player: a shop reset (a free one),
        // the day's reward (gold) and the week's challenge (a free try).
        if (command is not ("ResetCardShop" or "ClaimDailyReward" or "StartChallenge"))
            Assert.Equal(JsonNode.Parse(profile)!.ToJsonString(), player.Profile.ToJsonString());
        // Guards the table against a lost row. It is checked in each row's run, so a wrong count
        // fails every row that gets this far.
        Assert.Equal(59, Requests.Count());
    }
}
