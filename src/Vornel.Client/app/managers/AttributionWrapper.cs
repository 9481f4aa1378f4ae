using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;

/// <summary>
/// The install-attribution service: started when the root object starts, it takes the install's attribution data
/// once per process, stores the acquisition on the server once per player and reports sign-ins, tutorial
/// completion and achievements.
/// </summary>
public class AttributionWrapper : Component
{
    /// <summary>Build settings of the attribution service; its key is a build value, not part of the code.</summary>
    public static string DeveloperKey = "";
    public static string ApplicationId = "";

    private IInstallAttribution? _service;

    /// <summary>Organic or not; absent until the data arrives.</summary>
    public string? uaOrigin { get; private set; }
    public string? uaCampaign { get; private set; }
    public string? uaMediaSource { get; private set; }

    protected override void Start()
    {
        _service = PlatformServices.Attribution;
        _service.ConversionDataReceived += OnConversionData;
        _service.Start(DeveloperKey, ApplicationId);
        _service.RequestConversionData();
    }

    protected override void OnDestroy()
    {
        if (_service != null)
            _service.ConversionDataReceived -= OnConversionData;
    }

    /// <summary>
    /// The install's attribution data arrived (a JSON object as text: "status" organic or not, "media_source",
    /// "campaign"); taken once per process.
    /// </summary>
    public void OnConversionData(string json)
    {
        if (_service != null)
            _service.ConversionDataReceived -= OnConversionData;
        _service = null;
        Debug.Log(Debug.LogCategory.Login, "didReceiveConversionData:: got conversion data = {0}", json);
        var data = Json.DeserializeObject(json);
        uaOrigin = data?.GetValueOrDefault("status") is { } status ? Convert.ToString(status, System.Globalization.CultureInfo.InvariantCulture) : null;
        uaMediaSource = TextOf(data, "media_source");
        uaCampaign = TextOf(data, "campaign");
        PlatformServices.Analytics.CustomEvent("Attribution", new Dictionary<string, object?>
        {
            ["origin"] = uaOrigin, ["campaign"] = uaCampaign, ["media"] = uaMediaSource,
        });
        Game.TrackUAInstall();
    }

    public void TrackSignIn(string? userId)
    {
        Debug.Log(Debug.LogCategory.Login, "TrackSignIn: {0}", userId);
        if (uaOrigin != null && Game.User != null && Game.User.uaOrigin == null)
            Game.Send(new SaveUserAcquisition(UaOrigin: uaOrigin, UaCampaign: uaCampaign, UaMediaSource: uaMediaSource));
        if (string.IsNullOrEmpty(userId))
            return;
        PlatformServices.Attribution.SetCustomerUserId(userId);
        PlatformServices.Attribution.TrackEvent("login", new Dictionary<string, string>());
    }

    public void TrackTutorialComplete(string contentId) =>
        PlatformServices.Attribution.TrackEvent("tutorial_completion",
            new Dictionary<string, string> { ["success"] = "True", ["content_id"] = contentId });

    public void TrackAchievement(string uid) =>
        PlatformServices.Attribution.TrackEvent("achievement_unlocked", new Dictionary<string, string> { ["description"] = uid });

    private static string TextOf(Dictionary<string, object?>? data, string key) =>
        data?.GetValueOrDefault(key) is { } v ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
}

/// <summary>The customer-support service: its conversation and FAQ screens for the signed-in player.</summary>
public class SupportWrapper : Component
{
    /// <summary>Build settings of the support service.</summary>
    public static string ApiKey = "";
    public static string Domain = "";
    public static string AppId = "";

    protected override void Start() => PlatformServices.Support.Install(ApiKey, Domain, AppId);

    public void ShowConversation()
    {
        Identify();
        PlatformServices.Support.ShowConversation(new Dictionary<string, object?>());
    }

    private static void Identify()
    {
        if (!string.IsNullOrEmpty(Game.User?.id))
            PlatformServices.Support.SetUserIdentifier(Game.User.id);
    }
}
