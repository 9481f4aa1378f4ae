using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;

/// <summary>
/// The home tab's downloads (the news document, news and challenge pictures): files published outside the game
/// server, so each is capped in size while it arrives and a picture in its sides when it is decoded.
/// </summary>
public static class HomeDownload
{
    /// <summary>Largest picture accepted, in bytes and in pixels per side.</summary>
    public const int MAX_PICTURE_BYTES = 1 << 20;

    public const int MAX_PICTURE_SIDE = 2048;

    /// <summary>
    /// GETs the address and hands the body to <paramref name="done"/> on the main thread: null for a failure, a
    /// status other than 200, an empty body or one past <paramref name="maxBytes"/>. None when the address is not
    /// an http or https one (then <paramref name="done"/> is not called).
    /// </summary>
    public static WebRequest? Get(string url, long maxBytes, Action<byte[]?> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Warning, "Not downloaded, not a web address: {0}", url);
            return null;
        }
        var request = new WebRequest(uri) { IsKeepAlive = false, DisableCache = true, UseAlternateTls = true };
        var tooLarge = false;
        request.OnProgress += (r, received, length) =>
        {
            if (received <= maxBytes && length <= maxBytes)
                return;
            tooLarge = true;
            r.Abort();
        };
        request.Callback = (r, response) =>
        {
            if (!r.IsDone)
                return;
            var body = !tooLarge && r.State == WebRequestState.Finished && response is { StatusCode: 200, Data: { Length: > 0 } data } &&
                       data.Length <= maxBytes
                ? data
                : null;
            if (tooLarge)
                Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Warning, "Download refused, larger than {0} bytes: {1}", maxBytes, url);
            r.Dispose();
            done(body);
        };
        request.Send();
        return request;
    }

    /// <summary>The picture, or null when the bytes are no image or it is larger than the home tab takes.</summary>
    public static Texture2D? Picture(byte[]? bytes, string name)
    {
        if (bytes is not { Length: > 0 and <= MAX_PICTURE_BYTES } || !ImageDecoder.TryDecode(bytes, out var texture, name) || texture == null)
            return null;
        if (texture.Width > MAX_PICTURE_SIDE || texture.Height > MAX_PICTURE_SIDE)
            return null;
        texture.Apply();
        return texture;
    }

    /// <summary>A plain file name: letters, digits, ".", "_" and "-", no "..", at most 64 characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        return true;
    }
}
