using System.Security.Cryptography;
using Vornel.Engine.Net;
using Vornel.Engine.Core;

namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// One file fetched over HTTP and appended to its destination in fragments as it arrives, so that a bundle never
/// sits in memory whole. When the transfer is over it checks the file and reports once through
/// <see cref="Completed"/>. Each request starts from an empty file; a new attempt is a new request.
/// </summary>
public sealed class DownloadRequest
{
    public const int _fragmentsSize = 1048576;

    public const string DIRECTORY_DELETED = "The cache directory was deleted while we were downloading.";
    public const string SIZE_MISMATCH = "The file size does not correspond to downloaded bytes. Maybe the file was deleted while we were downloading.";
    public const string SHORTER_THAN_ANNOUNCED = "The transfer ended before the length the server announced.";

    private readonly string _address;
    private readonly string _destination;
    private readonly string _directory;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly string? _invalidAddress;
    private WebRequest? _request;
    private long _downloadSize;

    /// <summary>Prepares the request without sending it: the destination's folder exists and its file is gone.</summary>
    public DownloadRequest(string address, string destination, bool useAlternateSSL)
    {
        _address = address;
        _destination = destination;
        Name = LastComponent(address);
        _directory = Path.GetDirectoryName(Path.GetFullPath(destination)) ?? "";
        Directory.CreateDirectory(_directory);
        if (File.Exists(destination))
            File.Delete(destination);
        try
        {
            _request = new WebRequest(address, WebMethod.Get, OnRequestFinished)
            {
                DisableCache = true,
                UseStreaming = true,
                StreamFragmentSize = _fragmentsSize,
                UseAlternateTls = useAlternateSSL,
            };
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            // Reported like any failed transfer, on a later frame.
            _invalidAddress = $"\"{address}\" cannot be requested: {e.Message}";
        }
    }

    public event EventHandler<DownloadRequestEventArgs>? Completed;

    /// <summary>Bytes received by the last progress report of the HTTP client; 0 before the first.</summary>
    public long Progress { get; private set; }

    /// <summary>The last component of the source address (for a bundle, its name).</summary>
    public string Name { get; }

    /// <summary>Bytes appended to the destination so far.</summary>
    public long DownloadedBytes => _downloadSize;

    /// <summary>The SHA-256 of the bytes appended, in lower-case hex; set once the transfer is over.</summary>
    public string? Sha256 { get; private set; }

    /// <summary>The transfer under way; null once it is over.</summary>
    internal WebRequest? Request => _request;

    public void Start()
    {
        if (_request == null)
        {
            MainThread.Post(() => Raise(true, _invalidAddress ?? ""));
            return;
        }
        _request.OnProgress += OnProgress;
        _request.Send();
        Debug.Log(Debug.LogCategory.AssetManager, "Start downloading {0} (alternate ssl ({1})) {2}", Name,
            _request.UseAlternateTls ? "True" : "False", _request.Uri);
    }

    private void OnProgress(WebRequest request, long downloaded, long length) => Progress = downloaded;

    private void OnRequestFinished(WebRequest request, WebResponse? response)
    {
        if (response == null)
        {
            if (!request.IsDone)
                return;
            // The HTTP client gives every failure an exception; the three ends it names have a message of their own.
            var message = request.State switch
            {
                WebRequestState.TimedOut => "Processing the request timed out.",
                WebRequestState.Aborted => "Aborted.",
                WebRequestState.ConnectionTimedOut => "Connection timed out.",
                _ => request.Exception?.Message ?? "",
            };
            End(true, message);
            return;
        }
        if (response.GetStreamedFragments() is { } fragments)
        {
            if (!Directory.Exists(_directory))
            {
                // The transfer goes on; its end reaches nobody, who all unsubscribed.
                Raise(true, DIRECTORY_DELETED);
                if (response.IsStreamingFinished)
                    End(true, DIRECTORY_DELETED, raise: false);
                return;
            }
            using (var file = new FileStream(_destination, FileMode.Append, FileAccess.Write))
                foreach (var fragment in fragments)
                {
                    _downloadSize += fragment.Length;
                    file.Write(fragment);
                    _hash.AppendData(fragment);
                }
        }
        if (!response.IsStreamingFinished)
            return;
        if (request.State != WebRequestState.Finished || response.StatusCode != 200)
        {
            var reason = request.Exception is { } e ? response.Message + " (" + e.Message + ")" : response.Message;
            End(true, reason);
            return;
        }
        var length = File.Exists(_destination) ? new FileInfo(_destination).Length : 0;
        if (length != _downloadSize)
            End(true, SIZE_MISMATCH);
        else if (AnnouncedLength(response) is { } announced && announced != _downloadSize)
            End(true, SHORTER_THAN_ANNOUNCED);
        else
            End(false, response.Message);
    }

    private static long? AnnouncedLength(WebResponse response) =>
        long.TryParse(response.GetFirstHeaderValue("Content-Length"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var length) ? length : null;

    private void End(bool error, string message, bool raise = true)
    {
        _request?.Dispose();
        _request = null;
        Sha256 = Convert.ToHexStringLower(_hash.GetHashAndReset());
        if (raise)
            Raise(error, message);
    }

    private void Raise(bool error, string message) =>
        Completed?.Invoke(this, new DownloadRequestEventArgs(_address, _destination, error, message));

    private static string LastComponent(string address)
    {
        var end = address.IndexOfAny(['?', '#']);
        var path = end < 0 ? address : address[..end];
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>What a finished transfer reports.</summary>
    public sealed class DownloadRequestEventArgs : EventArgs
    {
        public DownloadRequestEventArgs(string source, string destination, bool error, string message)
        {
            Source = source;
            Destination = destination;
            Error = error;
            Message = message;
        }

        public string Source { get; }
        public string Destination { get; }

        /// <summary>True when the file is not complete and correct.</summary>
        public bool Error { get; }

        /// <summary>The reason, or the HTTP status message on success.</summary>
        public string Message { get; }
    }
}
