using System.Collections;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>Receives the finished request of a retried GET (its state, response code, error and body) and owns it.</summary>
public delegate void WebRequestRetryHandler(WebRequest request);

/// <summary>Analytics events and retried requests: the two services of the client that talk to the servers over
/// HTTP. Events posted anywhere (<see cref="Utils.PostEvent"/>) are sent by <see cref="SendEvent"/>.</summary>
public static class WebServices
{
    /// <summary>
    /// Sends an analytics event when the build enables analytics: as the request "PostEvent" while signed in,
    /// else once over HTTP as "{http}/event?data={Base64 of the JSON record}", the answer ignored.
    /// </summary>
    public static void SendEvent(string type, object? d1, object? d2, object? d3)
    {
        if (Game.GlobalProperties?.enableAnalytics != true)
            return;
        if (Game.IsOnline)
        {
            Game.Send(new PostEvent(Type: type, D1: WireFields.Node(d1), D2: WireFields.Node(d2), D3: WireFields.Node(d3)));
            return;
        }
        new WebRequest(OfflineEventUrl(type, d1, d2, d3)).Send();
    }

    /// <summary>
    /// The HTTP form of an event. The Base64 text is escaped for the query: its "+", "/" and "=" would otherwise
    /// reach the server as other characters.
    /// </summary>
    public static string OfflineEventUrl(string type, object? d1, object? d2, object? d3)
    {
        var device = DeviceInfo.DeviceType;
        var record = new Dictionary<string, object?>
        {
            ["type"] = type,
            ["id"] = Game.LastUserId,
            ["language"] = Utils.LanguageToCode(DeviceInfo.SystemLanguage),
            ["platform"] = Utils.PlatformToCode(),
            ["device"] = device + "|" + DeviceInfo.DeviceName + "|" + device,
            ["uaOrigin"] = Game.AttributionWrapper?.uaOrigin,
            ["uaCampaign"] = Game.AttributionWrapper?.uaCampaign,
            ["uaMediaSource"] = Game.AttributionWrapper?.uaMediaSource,
            ["uaAdvId"] = Game.AdvertisingId,
        };
        if (Game.AuthMgr is { } auth)
            record["uaDevId"] = auth.DeviceIdentifier;
        AddEventValue(record, "d1", d1);
        AddEventValue(record, "d2", d2);
        AddEventValue(record, "d3", d3);
        var data = Convert.ToBase64String(Encoding.UTF8.GetBytes(Json.Serialize(record)));
        return string.Format("{0}/event?data={1}", Game.HttpServerURL, Uri.EscapeDataString(data));
    }

    // Only texts and numbers go into the record; none, booleans, enumerations and lists are left out.
    private static void AddEventValue(Dictionary<string, object?> record, string key, object? value)
    {
        if (value is string or int or long or float or double)
            record[key] = value;
    }

    /// <summary>
    /// A GET run across frames on the root object: a network failure is tried again after a wait of
    /// 0.05 × n (× n when <paramref name="expoRetryDelay"/>) seconds, up to <paramref name="maxRetries"/> times; an
    /// answer of any status, or the last failure, goes to the handler, exactly once per chain. The URL is logged
    /// without its query, which may carry the device's id.
    /// </summary>
    public static IEnumerator WebRequestRetry(string url, WebRequestRetryHandler handler, int maxRetries, int timeoutSec,
        bool expoRetryDelay, int curRetries)
    {
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:BEGIN:{0}", WithoutQuery(url));
        if (curRetries > 0)
        {
            Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:WAIT:{0}", curRetries);
            yield return new WaitRealSeconds(curRetries * (expoRetryDelay ? curRetries : 1) * 0.05f);
        }
        var limit = TimeSpan.FromSeconds(timeoutSec);
        var request = new WebRequest(url) { Timeout = limit, ConnectTimeout = limit };
        request.Send();
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:SENT");
        while (!request.IsDone)
            yield return null;
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:DONE");
        var code = request.Response?.StatusCode ?? 0;
        if (request.State == WebRequestState.Finished || curRetries >= maxRetries)
        {
            Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:OK:{0}", code);
            handler(request);
            yield break;
        }
        Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Info, "WebRequestRetry:ERROR:{0}:{1}", code,
            request.Exception?.Message ?? request.State.ToString());
        request.Dispose();
        Game.Instance?.StartRoutine(WebRequestRetry(url, handler, maxRetries, timeoutSec, expoRetryDelay, curRetries + 1));
    }

    /// <summary>The URL up to its path: what may be logged of it.</summary>
    public static string WithoutQuery(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }
}
