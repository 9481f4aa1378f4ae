namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

// The download side: the record of downloaded bundles, the queue of at most five downloads at once with a head for
// urgent bundles, failed attempts waiting their pause, and the sizes and progress the loading screen shows.
public partial class AssetBundleManager
{
    public const string DownloadedBundlesSubfolder = "Bundles";
    public const string downloadPropertiesFileName = "downloaded.json";

    private readonly int _maxParallelDownloads = 5;
    private readonly object _downloadMutex = new();
    private readonly List<DownloadRequest> _currentDownloads = new();
    private readonly List<DownloadRequest> _downloadQueue = new();
    private readonly List<AssetBundleInfos> _waitingRetries = new();
    private DownloadProperties _downloadProperties = new();

    /// <summary>"{downloadAddress}/{buildNumber}/{platform}/Bundles"; set by <see cref="Initialize"/>.</summary>
    public static string? DownloadBundlesAddress { get; private set; }

    /// <summary>The folder of downloaded bundles and their record, in the cache folder.</summary>
    public string DownloadFolder => Path.Combine(_sources.TemporaryCachePath, DownloadedBundlesSubfolder);

    /// <summary>The running downloads, in start order.</summary>
    internal IReadOnlyList<DownloadRequest> CurrentDownloads
    {
        get
        {
            lock (_downloadMutex)
                return _currentDownloads.ToArray();
        }
    }

    /// <summary>The waiting downloads; the first starts next.</summary>
    internal IReadOnlyList<DownloadRequest> DownloadQueue
    {
        get
        {
            lock (_downloadMutex)
                return _downloadQueue.ToArray();
        }
    }

    internal DownloadProperties DownloadRecord => _downloadProperties;

    internal static void ResetStatics() => DownloadBundlesAddress = null;

    /// <summary>The record of a previous run is kept only for the same build; else the folder goes with it.</summary>
    private void InitializeDownloads()
    {
        var properties = _sources.Properties ?? new GlobalProperties();
        DownloadBundlesAddress = $"{properties.downloadAddress}/{properties.buildNumber}/{GetPlatform()}/Bundles";
        var folder = DownloadFolder;
        var record = DownloadProperties.Read(Path.Combine(folder, downloadPropertiesFileName));
        if (record != null && record.clientGuid == properties.buildNumber)
        {
            _downloadProperties = record;
            return;
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
        _downloadProperties = new DownloadProperties { clientGuid = properties.buildNumber };
    }

    /// <summary>Starts waiting downloads while fewer than five run, attempts whose pause is over first.</summary>
    internal void UpdateDownloads()
    {
        if (_waitingRetries.Count > 0)
        {
            var now = Utils.Clock.GetTimestamp();
            for (var i = 0; i < _waitingRetries.Count; i++)
            {
                var entry = _waitingRetries[i];
                if (entry.RetryAt is { } at && at > now)
                    continue;
                _waitingRetries.RemoveAt(i--);
                entry.StartDownload(true);
            }
        }
        lock (_downloadMutex)
        {
            while (_currentDownloads.Count < _maxParallelDownloads && _downloadQueue.Count > 0)
            {
                var request = _downloadQueue[0];
                _downloadQueue.RemoveAt(0);
                _currentDownloads.Add(request);
                StartDownload(request);
            }
        }
    }

    internal void WaitForRetry(AssetBundleInfos entry)
    {
        if (!_waitingRetries.Contains(entry))
            _waitingRetries.Add(entry);
    }

    public void AddToDownloadQueue(DownloadRequest downloadRequest, bool highestPriority)
    {
        lock (_downloadMutex)
        {
            if (highestPriority)
                _downloadQueue.Insert(0, downloadRequest);
            else
                _downloadQueue.Add(downloadRequest);
        }
    }

    public void StartDownload(DownloadRequest downloadRequest)
    {
        lock (_downloadMutex)
        {
            downloadRequest.Start();
            downloadRequest.Completed += DownloadRequest_Completed;
        }
    }

    public void DownloadRequest_Completed(object? sender, DownloadRequest.DownloadRequestEventArgs e)
    {
        var name = e.Source[(e.Source.LastIndexOf('/') + 1)..];
        lock (_downloadMutex)
        {
            var index = _currentDownloads.FindIndex(r => r.Name == name);
            if (index < 0)
                return;
            _currentDownloads[index].Completed -= DownloadRequest_Completed;
            _currentDownloads.RemoveAt(index);
        }
    }

    /// <summary>A waiting download of the bundle goes to the head of the queue; running ones are not touched.</summary>
    private void MoveToHeadOfQueue(string name)
    {
        lock (_downloadMutex)
        {
            // Asked at every poll of a waiting load: a plain search, no closure.
            var index = -1;
            for (var i = 0; i < _downloadQueue.Count && index < 0; i++)
                if (_downloadQueue[i].Name == name)
                    index = i;
            if (index <= 0)
                return;
            Debug.Log(Debug.LogCategory.AssetManager, "Set bundle {0} to highest priority in download queue", name);
            var request = _downloadQueue[index];
            _downloadQueue.RemoveAt(index);
            _downloadQueue.Insert(0, request);
        }
    }

    /// <summary>Embedded, or downloaded and still on disk (the switch forcing every bundle embedded is not read).</summary>
    public bool IsBundleDownloaded(string bundleName)
    {
        if (_sources.Properties?.embeddedBundles?.Contains(bundleName) == true)
            return true;
        return AssetBundleInfos.IsListed(_downloadProperties, bundleName) &&
               File.Exists(Path.Combine(DownloadFolder, bundleName));
    }

    /// <summary>The bytes of the bundles (all of the list when null), summed in 64 bits.</summary>
    public long GetBundlesSize(IEnumerable<string>? bundles)
    {
        long total = 0;
        foreach (var name in bundles ?? BundleNames)
            total += _sources.Properties?.GetBundleSize(name) ?? 0;
        return total;
    }

    /// <summary>The whole size once downloaded; else what its running download has received; else 0.</summary>
    public long GetDownloadProgress(string bundle)
    {
        if (IsBundleDownloaded(bundle))
            return _sources.Properties?.GetBundleSize(bundle) ?? 0;
        return GetEntry(bundle)?.DownloadRequest?.Progress ?? 0;
    }

    public long GetDownloadProgress(IEnumerable<string> bundles)
    {
        long total = 0;
        foreach (var name in bundles)
            total += GetDownloadProgress(name);
        return total;
    }

    /// <summary>Whether one of the bundles has failed every attempt and waits for the player.</summary>
    public bool HasFailedDownload(IEnumerable<string> bundles)
    {
        foreach (var name in bundles)
            if (GetEntry(name) is { DownloadFailed: true })
                return true;
        return false;
    }

    /// <summary>A new series of attempts for those of the bundles that failed every attempt.</summary>
    public void RetryFailedDownloads(IEnumerable<string> bundles)
    {
        foreach (var name in bundles)
            GetEntry(name)?.RetryDownload();
    }
}
