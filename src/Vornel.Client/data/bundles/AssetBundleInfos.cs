using Vornel.Engine;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// One bundle of the catalogue: loaded, loading from its file, or downloading first. A download lands beside the
/// bundle's file and replaces it only when its length and SHA-256 are the build's; a failed attempt waits a
/// growing pause before the next, and after <see cref="MAX_ATTEMPTS"/> the entry waits for a retry from the player.
/// </summary>
public sealed class AssetBundleInfos
{
    public enum UpdateDownloadedPropertiesOption
    {
        Add = 0,
        Remove = 1,
    }

    public const int MAX_ATTEMPTS = 5;

    /// <summary>Pause before the second attempt; it doubles before each later one.</summary>
    public static readonly TimeSpan FIRST_RETRY_PAUSE = TimeSpan.FromSeconds(1);

    private const string PartialSuffix = ".download";

    private static readonly object _downloadPropertiesMutex = new();

    private readonly AssetBundleManager? _manager;
    private readonly DownloadProperties? _downloadProperties;
    private AssetBundleCreateRequest? _loadBundleRequest;
    private bool _useAlternateSSL;
    private int _failedAttempts;

    /// <summary>An entry that is loaded already.</summary>
    public AssetBundleInfos(string name, AssetBundle bundle)
    {
        Name = name;
        Bundle = bundle;
        IsLoaded = true;
    }

    /// <summary>An entry that starts loading its file, or downloading it when the build does not hold it.</summary>
    public AssetBundleInfos(AssetBundleManager manager, string name, DownloadProperties downloadProperties, bool highestPriority)
    {
        _manager = manager;
        Name = name;
        _downloadProperties = downloadProperties;
        if (manager.IsEmbedded(name) || File.Exists(manager.GetAssetBundlePath(name)) && IsListed(name))
            StartLoading();
        else
            StartDownload(highestPriority);
    }

    public string Name { get; }
    public AssetBundle? Bundle { get; private set; }
    public bool IsLoaded { get; private set; }

    /// <summary>The attempt in progress.</summary>
    public DownloadRequest? DownloadRequest { get; private set; }

    /// <summary>Every attempt failed: the entry waits for <see cref="RetryDownload"/>.</summary>
    public bool DownloadFailed { get; private set; }

    /// <summary>When the next attempt may start (a clock timestamp); null when none is waiting.</summary>
    internal long? RetryAt { get; private set; }

    public void StartLoading() =>
        _loadBundleRequest = AssetBundle.LoadFromFileAsync(_manager!.GetAssetBundlePath(Name), _manager.OwnerCheck(Name));

    public void Update()
    {
        if (IsLoaded || _loadBundleRequest is not { IsDone: true } request)
            return;
        _loadBundleRequest = null;
        if (request.Bundle == null)
        {
            Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Error, "Failed to load {0}", Name);
            return;
        }
        Bundle = request.Bundle;
        IsLoaded = true;
    }

    /// <summary>One attempt, queued; the queue sends it when a place is free.</summary>
    public void StartDownload(bool highestPriority)
    {
        RetryAt = null;
        UpdateDownloadPropertiesFile(UpdateDownloadedPropertiesOption.Remove);
        var destination = _manager!.GetAssetBundlePath(Name) + PartialSuffix;
        var address = $"{AssetBundleManager.DownloadBundlesAddress}/{Name}";
        var request = new DownloadRequest(address, destination, _useAlternateSSL);
        DownloadRequest = request;
        _useAlternateSSL = !_useAlternateSSL;
        request.Completed += DlRequest_Completed;
        Debug.Log(Debug.LogCategory.AssetManager, "Add {0} to download queue with highestPriority: {1}", Name,
            highestPriority ? "True" : "False");
        _manager.AddToDownloadQueue(request, highestPriority);
    }

    /// <summary>After every attempt failed: a new series of attempts, at the head of the queue.</summary>
    public void RetryDownload()
    {
        if (!DownloadFailed)
            return;
        DownloadFailed = false;
        _failedAttempts = 0;
        StartDownload(true);
    }

    public void DlRequest_Completed(object? sender, DownloadRequest.DownloadRequestEventArgs e)
    {
        var request = (DownloadRequest)sender!;
        request.Completed -= DlRequest_Completed;
        DownloadRequest = null;
        var fileName = Path.GetFileName(e.Destination);
        var final = _manager!.GetAssetBundlePath(Name);
        var error = e.Error ? e.Message : Accept(request, e.Destination, final);
        if (error != null)
        {
            TryDelete(e.Destination);
            Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Error, "Could not download {0} at {1} : {2}", fileName, e.Source, error);
            _failedAttempts++;
            if (_failedAttempts >= MAX_ATTEMPTS)
            {
                DownloadFailed = true;
                return;
            }
            RetryAt = Utils.Clock.GetTimestamp() + (long)(FIRST_RETRY_PAUSE.TotalSeconds * (1 << (_failedAttempts - 1)) *
                Utils.Clock.TimestampFrequency);
            _manager.WaitForRetry(this);
            return;
        }
        _failedAttempts = 0;
        UpdateDownloadPropertiesFile(UpdateDownloadedPropertiesOption.Add);
        Debug.Log(Debug.LogCategory.AssetManager, "Download of {0} completed successfully", Path.GetFileName(final));
        StartLoading();
    }

    /// <summary>Moves a complete download into place when the build's table knows it; else the reason it fails.</summary>
    private string? Accept(DownloadRequest request, string partial, string final)
    {
        var expected = _manager!.Sources.Properties?.GetBundleData(Name);
        if (expected is not { size: > 0, sha256.Length: > 0 })
            return "the build's bundle table has no size and SHA-256 for it";
        if (request.DownloadedBytes != expected.size)
            return $"{request.DownloadedBytes} bytes where the build's table says {expected.size}";
        if (!string.Equals(request.Sha256, expected.sha256, StringComparison.OrdinalIgnoreCase))
            return $"SHA-256 {request.Sha256} where the build's table says {expected.sha256}";
        try
        {
            File.Move(partial, final, overwrite: true);
            return null;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return "it cannot be put in place: " + x.Message;
        }
    }

    /// <summary>Changes the record of downloaded bundles and writes it out.</summary>
    public void UpdateDownloadPropertiesFile(UpdateDownloadedPropertiesOption option)
    {
        var record = _downloadProperties!;
        lock (_downloadPropertiesMutex)
        {
            if (option == UpdateDownloadedPropertiesOption.Add)
                record.downloaded.Add(Name);
            else
                record.downloaded.RemoveAll(n => n == Name);
            var folder = _manager!.DownloadFolder;
            try
            {
                Directory.CreateDirectory(folder);
                record.Write(Path.Combine(folder, AssetBundleManager.downloadPropertiesFileName));
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Error, "The record of downloaded bundles cannot be written: {0}", x.Message);
            }
        }
    }

    internal static bool IsListed(DownloadProperties record, string name)
    {
        lock (_downloadPropertiesMutex)
            return record.downloaded.Contains(name);
    }

    private bool IsListed(string name) => IsListed(_downloadProperties!, name);

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
        }
    }
}
