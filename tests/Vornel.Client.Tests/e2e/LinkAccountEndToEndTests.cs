/*
 * Checks account linking from both ends: OtherDeviceCodeAsync plays the owning device over a raw
 * WebSocket, while the client under test enters the code in the popup. The code must exist before
 * the client can use it, so the helper runs first and returns the owner's account id along with
 * it. After the confirmation the client falls back to its loading state, and the test ends when it
 * is on the hub again with the owner's id in place of its own.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>Account linking on the real local server: another device's code typed here makes this device sign in to
/// that account after the server closes the connection.</summary>
[Collection(GlobalState.Name)]
public sealed class LinkAccountEndToEndTests
{
    /// <summary>Signs another device in on a socket of its own and asks for its link code.</summary>
    private static async Task<(string Account, string Code)> OtherDeviceCodeAsync(ServerWorld w)
    {
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{w.Server.HttpPort}/"), timeout.Token);
        // Sends one request and returns the data of the first event named by answer, passing over
        // other events and messages. Each receive is parsed as one whole message, which must
        // therefore fit the 256 KiB buffer. If the answer does not come, the ten-second token
        // shared by the whole exchange cancels the wait.
        async Task<JsonObject> Ask(JsonObject request, string answer)
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
            var buffer = new byte[256 * 1024];
            while (true)
            {
                var got = await socket.ReceiveAsync(buffer, timeout.Token);
                var message = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, got.Count))!.AsObject();
                if (message["events"] is JsonArray events)
                    foreach (var e in events.OfType<JsonObject>())
                        if ((string?)e["event"] == answer)
                            return e["data"]!.AsObject();
            }
        }
        await Ask(new JsonObject { ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = "other-device-0123456789abcdef", ["name"] = "Owner",
            ["authType"] = "DeviceIdentifier" }, "SignInEvent");
        var code = (string)(await Ask(new JsonObject { ["command"] = "GetLinkCode", ["cmdId"] = 2 }, "GetLinkCodeEvent"))["code"]!;
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        return (w.Server.Context.Store.FindByIdentity("DeviceIdentifier", "other-device-0123456789abcdef")!.Id, code);
    }

    [Fact]
    public async Task A_code_of_another_device_signs_this_one_in_to_that_account()
    {
        await using var w = await ServerWorld.StartAsync();
        var mine = await w.KnownAccountAsync("Mine");
        var (owner, code) = await OtherDeviceCodeAsync(w);
        // Level 2 spares this client the level-up that the hub requests for an account at level 1.
        w.Server.Context.Store.UpdateProfile(mine, p => p["level"] = 2);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();
        Assert.Equal(mine, Game.User!.id);
        var popup = (LinkAccountControl)HubPopups.Open(Game.UI!.references!.linkAccountControl, WindowsManager.MenuLayer.Popup)!;
        popup.OnLinkTo();
        // Entered in lower case, so the link must work whatever the case of the typed letters.
        popup.codeInputField!.Text = code.ToLowerInvariant();
        popup.OnTryLink();
        w.Until(() => popup.confirmScreen!.ActiveSelf, "the owner's name to confirm");
        Assert.StartsWith("Owner", popup.linkToUsername!.text);
        popup.OnConfirmLink();
        w.Until(() => w.Current is LoadingState, "the closed connection");
        // The player reconnects from the popup the closing brings, if it shows one.
        w.Until(() =>
        {
            // Runs at each poll, so an error popup that comes up again is closed again. Reaching
            // the hub alone would prove nothing, since the first account was there too; the id
            // must be the owner's.
            if (w.Current is LoadingState { Login.IsErrorPopUpActive: true } loading)
                loading.Login!.ExitPopUp();
            return w.Current is HubState && Game.User?.id == owner;
        }, "the hub of the linked account", 60);
    }
}
