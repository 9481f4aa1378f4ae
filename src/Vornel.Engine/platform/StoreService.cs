using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vornel.Engine.Core;

namespace Vornel.Engine.Platform;

/// <summary>The account a purchase or a video is credited to: its id and the secret of this sign-in.</summary>
public readonly record struct StoreAccount(string UserId, string Secret);

/// <summary>
/// The store service: prices of the offers sold for real money and their purchase. The server grants what was
/// bought and tells the game; nothing is credited here.
/// </summary>
public interface IStoreService
{
    /// <summary>Offers can be bought here.</summary>
    bool IsAvailable { get; }

    /// <summary>Purchases and videos are confirmed in the game's own window, without payment (local play).</summary>
    bool IsSandbox { get; }

    /// <summary>The price shown for an offer of that reference price; a dash where nothing is sold.</summary>
    string PriceText(int usdCents);

    /// <summary>Buys one offer; the error text, or null once the server took it.</summary>
    Task<string?> PurchaseAsync(string product, StoreAccount account);

    /// <summary>Reports a rewarded video watched for the placement; the error text, or null once the server took it.</summary>
    Task<string?> VideoWatchedAsync(string placement, StoreAccount account);
}

/// <summary>The desktop has no app store: nothing is sold.</summary>
public sealed class DesktopStore : IStoreService
{
    public const string Unavailable = "purchase_unavailable";

    public bool IsAvailable => false;
    public bool IsSandbox => false;
    public string PriceText(int usdCents) => "\u2014";
    public Task<string?> PurchaseAsync(string product, StoreAccount account) => Task.FromResult<string?>(Unavailable);
    public Task<string?> VideoWatchedAsync(string placement, StoreAccount account) => Task.FromResult<string?>(Unavailable);
}

/// <summary>
/// The sandbox store of local play: the launcher's own server takes a purchase, or a watched video, that the
/// player confirmed in the game's sandbox window, posted to its "/sandbox/purchase" or "/sandbox/video" with the
/// account's id and secret and a fresh order id. The server is on this machine only (loopback).
/// </summary>
public sealed class SandboxStore : IStoreService
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);
    private readonly Uri _server;
    private readonly HttpClient _client;

    public SandboxStore(Uri server, HttpMessageHandler? handler = null)
    {
        if (!server.IsLoopback || server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("The sandbox store posts to a server on this machine only.", nameof(server));
        _server = server;
        _client = handler == null ? new HttpClient { Timeout = Timeout } : new HttpClient(handler) { Timeout = Timeout };
    }

    public bool IsAvailable => true;
    public bool IsSandbox => true;

    public string PriceText(int usdCents) => FormatUsd(usdCents);

    /// <summary>"$4.99" for 499 cents.</summary>
    public static string FormatUsd(int usdCents) =>
        "$" + (usdCents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public Task<string?> PurchaseAsync(string product, StoreAccount account) => PostAsync("sandbox/purchase", account,
        new JsonObject { ["product"] = product, ["orderId"] = "sandbox-" + Guid.NewGuid().ToString("N") });

    public Task<string?> VideoWatchedAsync(string placement, StoreAccount account) => PostAsync("sandbox/video", account,
        new JsonObject { ["placement"] = placement, ["rewardId"] = "video-" + Guid.NewGuid().ToString("N") });

    private async Task<string?> PostAsync(string path, StoreAccount account, JsonObject body)
    {
        body["userId"] = account.UserId;
        body["secret"] = account.Secret;
        try
        {
            using var content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
            using var response = await _client.PostAsync(new Uri(_server, path), content).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return null;
            // The server names its refusal; a body that names none is reported by its status.
            string? error = null;
            try
            {
                error = (await response.Content.ReadFromJsonAsync<JsonObject>().ConfigureAwait(false))?["error"]?.GetValue<string>();
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
            {
            }
            return error ?? "http_" + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            EngineLog.Log(LogType.Warning, "Sandbox store: " + e.Message);
            return "network_error";
        }
    }
}
