/*
 * Follows the member count and the online count of one alliance in the client's model through two
 * joins, a leave and a kick. A socket peer founds the alliance first, then the client is built and
 * signs in to it, and two more peers join and leave by raw commands. Each change goes through the
 * server, so the test runs client frames with Until before it trusts a count.
 */
using System.Text.Json.Nodes;
using Vornel.Engine.Platform;
using Vornel.Tests.Shared;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;

/// <summary>The alliance's member count and online count in the whole client on the local server, while other
/// players join and leave and the player kicks one: the "Members: n/25" and "k of n members online" lines read them.</summary>
[Collection(GlobalState.Name)]
public sealed class AllianceCountEndToEndTests
{
    [Fact]
    public async Task The_member_and_online_counts_follow_a_join_a_leave_and_a_kick()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Ann");
        // The gold must be there before AllianceCreate is sent, as founding is done from this
        // account.
        w.Server.Context.Store.UpdateProfile(mine, p => p["gold"] = 20000);
        string allianceId;
        // The founder uses the client's own device id, so the client later signs in as the
        // captain. The block disposes this socket before the client is built.
        await using (var founder = await GamePeer.SignInAsync(w.Server.HttpPort, DeviceInfo.DeviceId, "Ann"))
        {
            await founder.SendAsync("AllianceCreate", new JsonObject { ["name"] = "Herons", ["message"] = "", ["join"] = "open", ["league"] = 1, ["badge"] = 1 });
            allianceId = (string)(await founder.WaitAsync("AllianceUpdateEvent", d => d["id"] != null))["id"]!;
        }
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();
        var alliance = Game.Alliance!;
        w.Until(() => Game.AllianceInitialized && alliance.id.Value == allianceId, "the alliance signed in");
        Assert.Equal((1, 1L), (alliance.membersCount.Value, alliance.CountOnline));

        await using var bo = await GamePeer.SignInAsync(w.Server.HttpPort, "count-bo-0123456789abcdef", "Bobby");
        await using var cy = await GamePeer.SignInAsync(w.Server.HttpPort, "count-cy-0123456789abcdef", "Cyril");
        // A JsonNode can have only one parent, so each send gets a clone of its own.
        var join = new JsonObject { ["id"] = allianceId, ["message"] = "" };
        await bo.SendAsync("AllianceJoin", (JsonObject)join.DeepClone());
        await cy.SendAsync("AllianceJoin", (JsonObject)join.DeepClone());
        // The member list, the stored count and the online count must agree within the same frame:
        // 1 + 2 joins = 3.
        w.Until(() => alliance.members.Count == 3 && alliance.membersCount.Value == 3 && alliance.CountOnline == 3, "two joins counted");

        await cy.SendAsync("AllianceLeave");
        w.Until(() => alliance.members.Count == 2 && alliance.membersCount.Value == 2 && alliance.CountOnline == 2, "a leave counted");

        var boId = w.Server.Context.Store.FindByIdentity("DeviceIdentifier", "count-bo-0123456789abcdef")!.Id;
        // The kick is sent from the client as captain, and needs Bobby's account id, not his
        // device id.
        Game.ServerCommand("AllianceKick", new Dictionary<string, object?> { ["id"] = boId, ["name"] = "Bobby" });
        w.Until(() => alliance.members.Count == 1 && alliance.membersCount.Value == 1 && alliance.CountOnline == 1, "a kick counted");
    }
}
