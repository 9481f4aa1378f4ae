using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Platform;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The news document published beside the downloadable data: read once per process, kept to the items of this
/// server stack and platform, their pictures cached; and whether the player has news not shown yet.
/// The document is not ours: its size, item count, texts and picture names are bounded before anything uses them.
/// </summary>
public class NewsFeedData(ScreenContext context)
{
    public const int MAX_DOCUMENT_BYTES = 256 * 1024;
    public const int MAX_ITEMS = 50;
    public const int MAX_TITLE = 120;
    public const int MAX_DESCRIPTION = 400;
    public const int MAX_DETAILS = 4000;

    /// <summary>The one platform this client is published for.</summary>
    public const string PLATFORM = "GooglePlay";

    public const string CACHE_FOLDER = "newsImages";

    private bool _hasNews;
    private long _lastNewsDate;

    // The document is read once per session for the tile and the window alike, into the session's memory.
    private ScreenMemory.NewsMemory News => context.Session.Memory.News;

    /// <summary>Downloads the document unless items are known or a download runs.</summary>
    public void ReadNews()
    {
        if (News.Items.Count > 0 || News.Reading)
            return;
        var address = string.Format(CultureInfo.InvariantCulture, "{0}/news/news.json", context.Connection.Properties?.DownloadAddress);
        Debug.Log("News URL -> {0}", address);
        News.Reading = true;
        if (HomeDownload.Get(address, MAX_DOCUMENT_BYTES, newsDownloaded) == null)
            newsDownloaded(null);
    }

    /// <summary>Whatever the document holds, the read ends with the session's news read.</summary>
    public void newsDownloaded(byte[]? body)
    {
        News.Reading = false;
        try
        {
            if (body != null)
                Read(System.Text.Encoding.UTF8.GetString(body));
        }
        finally
        {
            News.HasRead = true;
        }
        if (_hasNews && ServerEvent.IsRegistered(nameof(GetLastNewsEvent)) && context.Requests.Send(new GetLastNewsDate()) >= 0)
            ServerEvent.AddListener(nameof(GetLastNewsEvent), OnGetLastNews);
        readImages();
    }

    /// <summary>Appends the accepted items of a document; a document that is not an array adds nothing.</summary>
    public void Read(string? text)
    {
        _lastNewsDate = 0;
        if (string.IsNullOrEmpty(text) || text.Length > MAX_DOCUMENT_BYTES || Json.Deserialize(text) is not List<object?> entries)
            return;
        var live = context.Connection.LiveStack;
        var taken = 0;
        foreach (var element in entries)
        {
            if (taken >= MAX_ITEMS)
                break;
            if (element is not Dictionary<string, object?> entry || !Passes(entry, live))
                continue;
            if (entry.GetValueOrDefault("date") is not long date || !entry.TryGetValue("template", out var template))
                continue;
            var item = (template as string) switch
            {
                "image" => NewsImage.TryCreate(entry),
                "update" => NewsData.TryCreate(entry),
                "newUnit" => NewsUnit.TryCreate(entry),
                _ => null,
            };
            var known = template is "image" or "update" or "newUnit";
            // An item of an unknown kind is not listed but still counts as news; a malformed known one does not.
            if (known && item == null)
                continue;
            _hasNews = true;
            taken++;
            if (date > _lastNewsDate)
                _lastNewsDate = date;
            if (item != null)
                News.Items.Add(item);
        }
    }

    // Published for this stack ("Live" everywhere, anything but "None" off the live stack) and this platform.
    private static bool Passes(Dictionary<string, object?> entry, bool live)
    {
        if (!entry.TryGetValue("active", out var activeValue) || activeValue is not (null or string))
            return false;
        var active = activeValue as string;
        var stackOk = !live && active != "None" || active == "Live";
        if (!stackOk || entry.GetValueOrDefault("platforms") is not List<object?> platforms)
            return false;
        foreach (var p in platforms)
            if (p is PLATFORM)
                return true;
        return false;
    }

    /// <summary>"New" news: an accepted item is newer than what the server last recorded as shown.</summary>
    public void OnGetLastNews(ServerEvent e)
    {
        if (e is GetLastNewsEvent answer && answer.date < _lastNewsDate)
            News.HasNew = true;
        ServerEvent.RemoveListener(nameof(GetLastNewsEvent), OnGetLastNews);
    }

    public long LastNewsDate => _lastNewsDate;

    /// <summary>Starts loading every picture item's picture: from the cache folder, else downloaded and cached.</summary>
    public void readImages()
    {
        foreach (var item in News.Items)
            if (item is NewsImage picture)
                picture.Load(context);
    }

    public static string CacheFolderPath(ScreenContext.IDevice device) => Path.Combine(device.CachePath, CACHE_FOLDER);
}

/// <summary>An announcement; the base of the two other kinds of news item.</summary>
public class NewsData
{
    public long date;
    public Dictionary<string, string>? title;
    public Dictionary<string, string>? description;
    public Dictionary<string, string>? details;

    public NewsData()
    {
    }

    protected NewsData(Dictionary<string, object?> entry)
    {
        date = entry["date"] is long d ? d : 0;
        title = Texts(entry["title"], NewsFeedData.MAX_TITLE);
        description = Texts(entry["description"], NewsFeedData.MAX_DESCRIPTION);
        details = Texts(entry["details"], NewsFeedData.MAX_DETAILS);
    }

    /// <summary>Null when a key the item needs is missing.</summary>
    public static NewsData? TryCreate(Dictionary<string, object?> entry) => HasTexts(entry) ? new NewsData(entry) : null;

    protected static bool HasTexts(Dictionary<string, object?> entry) =>
        entry.ContainsKey("title") && entry.ContainsKey("description") && entry.ContainsKey("details");

    // A value that is not an object reads as none; a text that is not a string is left out, a long one cut.
    private static Dictionary<string, string>? Texts(object? value, int max)
    {
        if (value is not Dictionary<string, object?> texts)
            return null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (language, text) in texts)
            if (text is string s)
                result[language] = s.Length > max ? s[..max] : s;
        return result;
    }

    /// <summary>The text in the current language, else in English, else empty.</summary>
    public static string InLanguage(Dictionary<string, string>? texts, string language)
    {
        if (texts == null)
            return "";
        return texts.TryGetValue(language, out var text) ? text : texts.GetValueOrDefault("en") ?? "";
    }

    /// <summary>The language of the item: the current one when the description has it, else English.</summary>
    public string Language(string current) => description?.ContainsKey(current) == true ? current : "en";

    /// <summary>The publication date as the culture's short date; empty for no date.</summary>
    public string DateText(bool local)
    {
        if (date <= 0)
            return "";
        var at = DateTime.UnixEpoch.AddMilliseconds(Math.Min(date, 253_402_300_799_000));
        if (local)
            at = at.ToLocalTime();
        var general = at.ToString(CultureInfo.CurrentCulture);
        var blank = general.IndexOf(' ');
        return blank > 0 ? general[..blank] : general;
    }

    /// <summary>The "more info" action: the details popup.</summary>
    public virtual void OnMoreInfo(ScreenContext context, NewsPanelControl? panel) => OpenDetails(context, panel?.newsData ?? this);

    public static void OpenDetails(ScreenContext context, NewsData item)
    {
        if (context.Open<NewsDetailsPopupControl>(WindowsManager.MenuLayer.Popup) is { } popup)
            popup.data = item;
    }
}

/// <summary>An item with a picture and a web address.</summary>
public class NewsImage : NewsData
{
    public string? link;
    public string? imageName;
    public Engine.Texture2D? image;
    public event Action? OnImageLoaded;

    private bool _loading;

    /// <summary>A load is under way; a failed one ends it, so that the next <see cref="Load"/> tries again.</summary>
    public bool IsLoading => _loading;

    private NewsImage(Dictionary<string, object?> entry) : base(entry)
    {
        link = entry["link"] as string;
        var name = entry["image"] as string;
        // The name becomes a cache file and an address segment: anything but a plain name gives no picture.
        imageName = HomeDownload.IsPlainName(name) ? name : null;
    }

    public static new NewsImage? TryCreate(Dictionary<string, object?> entry) =>
        HasTexts(entry) && entry.TryGetValue("link", out var link) && link is null or string &&
        entry.TryGetValue("image", out var image) && image is null or string
            ? new NewsImage(entry)
            : null;

    /// <summary>Opens the address in the system's browser, which takes http and https ones only.</summary>
    public override void OnMoreInfo(ScreenContext context, NewsPanelControl? panel)
    {
        if (!string.IsNullOrEmpty(link))
            PlatformServices.Browser.OpenUrl(link);
    }

    /// <summary>Loads the picture once per process: the cached file when it decodes, else the download, again after a failed one.</summary>
    public void Load(ScreenContext context)
    {
        if (_loading || image != null || imageName == null)
            return;
        _loading = true;
        var file = Path.Combine(NewsFeedData.CacheFolderPath(context.Device), imageName);
        if (File.Exists(file))
        {
            byte[]? bytes = null;
            try
            {
                if (new FileInfo(file).Length <= HomeDownload.MAX_PICTURE_BYTES)
                    bytes = File.ReadAllBytes(file);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            if (HomeDownload.Picture(bytes, imageName) is { } cached)
            {
                SetImage(cached);
                return;
            }
            // A cached file that does not decode is fetched again.
            TryDelete(file);
        }
        var address = string.Format(CultureInfo.InvariantCulture, "{0}/news/{1}", context.Connection.Properties?.DownloadAddress,
            Uri.EscapeDataString(imageName));
        var request = HomeDownload.Get(address, HomeDownload.MAX_PICTURE_BYTES, body =>
        {
            if (HomeDownload.Picture(body, imageName) is not { } picture)
            {
                _loading = false;
                return;
            }
            Store(file, picture);
            SetImage(picture);
        });
        if (request == null)
            _loading = false;
    }

    private void SetImage(Engine.Texture2D picture)
    {
        image = picture;
        OnImageLoaded?.Invoke();
    }

    // Written under a temporary name and renamed, so a cut write never leaves a half file under the real name.
    private static void Store(string file, Engine.Texture2D picture)
    {
        var temporary = file + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(temporary, picture.EncodePng());
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Warning, "News picture not cached: {0}", e.Message);
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>An item presenting a unit card.</summary>
public class NewsUnit : NewsData
{
    public string? unitUid;

    private NewsUnit(Dictionary<string, object?> entry) : base(entry) => unitUid = entry["unit"] as string;

    public static new NewsUnit? TryCreate(Dictionary<string, object?> entry) =>
        HasTexts(entry) && entry.TryGetValue("unit", out var unit) && unit is null or string ? new NewsUnit(entry) : null;
}
