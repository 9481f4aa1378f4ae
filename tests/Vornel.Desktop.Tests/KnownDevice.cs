using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Server;

namespace Vornel.Desktop.Tests;

using Vornel.Client.Foundation;

/// <summary>A data folder whose device the server knows, past the tutorials, as an earlier run of the game leaves it.</summary>
internal static class KnownDevice
{
    /// <summary>Writes the device id and the settings into <paramref name="data"/> and signs the device in once;
    /// answers the account id. The profile has gold and gems and is past level 1, so the hub announces no lift.</summary>
    public static async Task<string> SignInOnceAsync(string data, ServerHost server, string device)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DeviceInfo.DeviceIdFileName), device);
        var settings = new StoredSettings(Path.Combine(data, StoredSettings.DefaultFileName));
        settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        settings.Save();
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{server.HttpPort}/"), timeout.Token);
        var request = new JsonObject
        {
            ["command"] = "Authenticate", ["cmdId"] = 1, ["id"] = device, ["name"] = "Known", ["authType"] = "DeviceIdentifier",
        };
        await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
        await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        var id = server.Context.Store.FindByIdentity("DeviceIdentifier", device)!.Id;
        // The device has accepted the current privacy policy before.
        var constants = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "constants.json")))!;
        settings.SetInt(id + "_AcceptedPolicy", (int)constants["privacy_policy_version"]!);
        // It saw today's daily reward and this week's live event, whichever day the weekly one began or begins.
        settings.SetString("DailyRewardLastSeen:" + id, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var uid in new[] { "honor", "victoryGold", "strongboxCooldown", "freePackTibbles", "requestGold" })
            for (var day = -8; day <= 8; day++)
                foreach (var culture in new[] { System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture })
                    settings.SetInt("evt:" + uid + DateTime.Now.AddDays(day).ToString("d", culture), 1);
        settings.Save();
        server.Context.Store.UpdateProfile(id, p =>
        {
            p["gold"] = 12450;
            p["gems"] = 85;
            p["level"] = 2;
        });
        return id;
    }
}
