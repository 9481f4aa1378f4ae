namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The install-attribution service: where the install came from, and a few reported events.</summary>
public interface IInstallAttribution
{
    /// <summary>Starts the service with its developer key and the app id.</summary>
    void Start(string developerKey, string appId);

    /// <summary>Asks for the install's attribution data: <see cref="ConversionDataReceived"/> (a JSON text) or <see cref="ConversionDataFailed"/>.</summary>
    void RequestConversionData();

    void SetCustomerUserId(string userId);
    void TrackEvent(string name, IReadOnlyDictionary<string, string> values);

    event Action<string>? ConversionDataReceived;
    event Action<string>? ConversionDataFailed;
}

/// <summary>A desktop install has no attribution: the data request fails on the next frame and events are dropped.</summary>
public sealed class DesktopInstallAttribution : IInstallAttribution
{
    public const string NoDataMessage = "Install attribution is not available on this device.";

    public string? CustomerUserId { get; private set; }

    public event Action<string>? ConversionDataReceived { add { } remove { } }
    public event Action<string>? ConversionDataFailed;

    public void Start(string developerKey, string appId)
    {
    }

    public void RequestConversionData() => MainThread.Post(() => ConversionDataFailed?.Invoke(NoDataMessage));

    public void SetCustomerUserId(string userId) => CustomerUserId = userId;

    public void TrackEvent(string name, IReadOnlyDictionary<string, string> values)
    {
    }
}
