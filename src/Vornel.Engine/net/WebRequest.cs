using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Vornel.Engine.Core;

namespace Vornel.Engine.Net;

public enum WebRequestState
{
    Initial,
    Queued,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

public enum WebMethod
{
    Get,
    Post,
}

/// <summary>Completion callback: several times while a streamed response arrives, then once when the request ends.</summary>
public delegate void WebRequestFinished(WebRequest request, WebResponse? response);

/// <summary>Progress report: bytes of the body received so far and the announced length (-1 when unknown).</summary>
public delegate void WebRequestProgress(WebRequest request, long downloaded, long length);

/// <summary>
/// One HTTP request over the shared <see cref="HttpClient"/>. Everything it reports (progress, streamed fragments,
/// completion, the final state) reaches the caller on the main thread, through <see cref="MainThread"/>: the state
/// only becomes final when the frame delivers the completion, so a caller that polls <see cref="State"/> and one
/// that waits for <see cref="Callback"/> see the same order of events.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultStreamFragmentSize = 4096;

    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutOption = new("Vornel.ConnectTimeout");
    private static readonly HttpClient Client = CreateClient();

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _cancel = new();
    private volatile WebRequestState _state = WebRequestState.Initial;
    private volatile bool _abortRequested;
    private volatile bool _disposed;
    private volatile bool _timedOut;
    private long _progressDownloaded;
    private long _progressLength = -1;
    private int _progressPosted;
    private int _fragmentsPosted;

    public WebRequest(Uri uri, WebMethod method = WebMethod.Get, WebRequestFinished? callback = null)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Only absolute http and https addresses can be requested: {uri}", nameof(uri));
        Uri = uri;
        Method = method;
        Callback = callback;
    }

    public WebRequest(string url, WebMethod method = WebMethod.Get, WebRequestFinished? callback = null)
        : this(new Uri(url, UriKind.Absolute), method, callback)
    {
    }

    public Uri Uri { get; }
    public WebMethod Method { get; }

    /// <summary>Called on the main thread; may be replaced or cleared at any time before the end.</summary>
    public WebRequestFinished? Callback { get; set; }

    public event WebRequestProgress? OnProgress;

    /// <summary>False asks the server to close the connection after this response.</summary>
    public bool IsKeepAlive { get; set; } = true;

    /// <summary>This client keeps no response cache, so every request reaches the server whatever the value.</summary>
    public bool DisableCache { get; set; }

    /// <summary>The alternate TLS implementation. The desktop has a single one, so the choice is recorded only.</summary>
    public bool UseAlternateTls { get; set; }

    /// <summary>Hands the body over in fragments while it arrives instead of keeping it whole.</summary>
    public bool UseStreaming { get; set; }

    public int StreamFragmentSize { get; set; } = DefaultStreamFragmentSize;

    /// <summary>Limit for opening the connection; exceeding it ends in <see cref="WebRequestState.ConnectionTimedOut"/>.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Limit for the response headers to arrive and then for each wait between body bytes; exceeding it ends in
    /// <see cref="WebRequestState.TimedOut"/>. A download that keeps moving is never cut off.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The body of a POST.</summary>
    public byte[]? RawData { get; set; }

    public WebRequestState State => _state;

    public bool IsDone => _state >= WebRequestState.Finished;

    /// <summary>What failed, for <see cref="WebRequestState.Error"/> (and the time-out states).</summary>
    public Exception? Exception { get; private set; }

    /// <summary>The response once its headers have arrived (it stays set whatever the final state).</summary>
    public WebResponse? Response { get; private set; }

    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_state != WebRequestState.Initial)
            throw new InvalidOperationException($"The request to {Uri} was already sent.");
        if (StreamFragmentSize <= 0)
            throw new InvalidOperationException("StreamFragmentSize must be positive.");
        _state = WebRequestState.Queued;
        _world = MainThread.World;
        var message = BuildMessage();
        _ = Task.Run(() => RunAsync(message));
        return this;
    }

    /// <summary>Stops the request; its end is reported as <see cref="WebRequestState.Aborted"/> on a later frame.</summary>
    public void Abort()
    {
        if (IsDone)
            return;
        _abortRequested = true;
        if (_state == WebRequestState.Initial)
        {
            _state = WebRequestState.Aborted;
            return;
        }
        _cancel.Cancel();
    }

    // The main thread's world the request was sent in: once it has ended, nothing more is handed over.
    private int _world;

    private bool Forgotten => _disposed || _world != MainThread.World;

    /// <summary>Aborts a running request; no callback or progress report is delivered afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Callback = null;
        OnProgress = null;
        Abort();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(Method == WebMethod.Post ? HttpMethod.Post : HttpMethod.Get, Uri);
        message.Headers.ConnectionClose = !IsKeepAlive;
        message.Options.Set(ConnectTimeoutOption, ConnectTimeout);
        if (Method == WebMethod.Post)
            message.Content = new ByteArrayContent(RawData ?? []);
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        using var timeout = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, timeout.Token);
        using var onTimeout = timeout.Token.Register(() => _timedOut = true);
        HttpResponseMessage? httpResponse = null;
        WebResponse? response = null;
        try
        {
            if (_state == WebRequestState.Queued)
                _state = WebRequestState.Processing;
            timeout.CancelAfter(Timeout);
            httpResponse = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            response = new WebResponse(httpResponse, UseStreaming);
            var length = httpResponse.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _progressLength, length);
            PostHeaders(response);

            await using var body = await httpResponse.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var buffer = new byte[UseStreaming ? Math.Min(StreamFragmentSize, 1 << 16) : 1 << 16];
            var whole = UseStreaming ? null : new MemoryStream();
            var fragment = UseStreaming ? new MemoryStream(Math.Min(StreamFragmentSize, 1 << 20)) : null;
            long downloaded = 0;
            while (true)
            {
                timeout.CancelAfter(Timeout);
                var read = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                downloaded += read;
                if (whole is not null)
                    whole.Write(buffer, 0, read);
                else
                    AppendToFragments(response, fragment!, buffer.AsSpan(0, read));
                ReportProgress(downloaded);
            }
            if (fragment is { Length: > 0 })
                response.AddFragment(fragment.ToArray());
            PostEnd(WebRequestState.Finished, response, null, whole?.ToArray());
        }
        catch (Exception e)
        {
            PostEnd(Classify(e), response, e, null);
        }
        finally
        {
            httpResponse?.Dispose();
            message.Dispose();
        }
    }

    private void AppendToFragments(WebResponse response, MemoryStream fragment, ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            var room = StreamFragmentSize - (int)fragment.Length;
            var take = Math.Min(room, data.Length);
            fragment.Write(data[..take]);
            data = data[take..];
            if (fragment.Length == StreamFragmentSize)
            {
                response.AddFragment(fragment.ToArray());
                fragment.SetLength(0);
                PostFragments(response);
            }
        }
    }

    private WebRequestState Classify(Exception e)
    {
        if (_abortRequested)
            return WebRequestState.Aborted;
        for (var inner = e; inner is not null; inner = inner.InnerException)
            if (inner is ConnectTimeoutException)
                return WebRequestState.ConnectionTimedOut;
        if (_timedOut)
            return WebRequestState.TimedOut;
        return WebRequestState.Error;
    }

    private void ReportProgress(long downloaded)
    {
        Interlocked.Exchange(ref _progressDownloaded, downloaded);
        if (Interlocked.Exchange(ref _progressPosted, 1) != 0)
            return;
        MainThread.Post(() =>
        {
            Volatile.Write(ref _progressPosted, 0);
            if (Forgotten || IsDone)
                return;
            OnProgress?.Invoke(this, Interlocked.Read(ref _progressDownloaded), Interlocked.Read(ref _progressLength));
        });
    }

    private void PostHeaders(WebResponse response) => MainThread.Post(() =>
    {
        if (!IsDone && _world == MainThread.World)
            Response = response;
    });

    private void PostFragments(WebResponse response)
    {
        if (Interlocked.Exchange(ref _fragmentsPosted, 1) != 0)
            return;
        MainThread.Post(() =>
        {
            Volatile.Write(ref _fragmentsPosted, 0);
            if (Forgotten || IsDone || !response.HasFragments)
                return;
            Callback?.Invoke(this, response);
        });
    }

    private void PostEnd(WebRequestState state, WebResponse? response, Exception? exception, byte[]? data)
    {
        MainThread.Post(() =>
        {
            if (IsDone || _world != MainThread.World)
                return;
            if (_abortRequested)
                state = WebRequestState.Aborted;
            // Published here, with the final state, so no earlier callback sees a finished body of a running request.
            if (data is not null)
                response!.SetData(data);
            response?.MarkStreamingFinished();
            Response = response;
            Exception = state == WebRequestState.Finished ? null : exception;
            _state = state;
            if (state != WebRequestState.Finished)
                // The query is left out: it may carry the device's id.
                EngineLog.Log(LogType.Log, $"Web request {Method} {Uri.GetLeftPart(UriPartial.Path)} ended {state}{(exception is null ? "" : ": " + exception.Message)}");
            if (!_disposed)
                Callback?.Invoke(this, response);
        });
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            ConnectCallback = ConnectAsync,
            SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = TlsTrust.Validate },
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutOption, out var t) ? t : TimeSpan.FromSeconds(20);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timeout.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException($"Connecting to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} timed out.");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private sealed class ConnectTimeoutException(string message) : TimeoutException(message);
}

/// <summary>What a server answered: status, headers and the body (whole, or in fragments when streamed).</summary>
public sealed class WebResponse
{
    private readonly object _lock = new();
    private readonly List<byte[]> _fragments = [];
    private volatile bool _streamingFinished;
    private byte[]? _data;
    private string? _text;

    internal WebResponse(HttpResponseMessage message, bool streamed)
    {
        StatusCode = (int)message.StatusCode;
        Message = message.ReasonPhrase ?? "";
        IsStreamed = streamed;
        var headers = new Dictionary<string, IReadOnlyList<string>>(StringComparer.OrdinalIgnoreCase);
        Collect(headers, message.Headers);
        Collect(headers, message.Content.Headers);
        Headers = headers;
    }

    public int StatusCode { get; }

    /// <summary>The status line's text, such as "OK" or "Not Found".</summary>
    public string Message { get; }

    public bool IsSuccess => StatusCode is >= 200 and < 300;

    public bool IsStreamed { get; }

    /// <summary>True once the whole body (or as much as arrived before a failure) has been handed over.</summary>
    public bool IsStreamingFinished => _streamingFinished;

    public IReadOnlyDictionary<string, IReadOnlyList<string>> Headers { get; }

    /// <summary>The whole body; null for a streamed response or one that failed before its end.</summary>
    public byte[]? Data
    {
        get
        {
            lock (_lock)
                return _data;
        }
    }

    /// <summary>The body decoded as UTF-8; null when <see cref="Data"/> is.</summary>
    public string? DataAsText
    {
        get
        {
            lock (_lock)
                return _text ??= _data is null ? null : Encoding.UTF8.GetString(_data);
        }
    }

    public string? GetFirstHeaderValue(string name) => Headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    /// <summary>The fragments received since the last call, in order; null when there are none.</summary>
    public List<byte[]>? GetStreamedFragments()
    {
        lock (_lock)
        {
            if (_fragments.Count == 0)
                return null;
            var taken = new List<byte[]>(_fragments);
            _fragments.Clear();
            return taken;
        }
    }

    internal bool HasFragments
    {
        get
        {
            lock (_lock)
                return _fragments.Count > 0;
        }
    }

    internal void AddFragment(byte[] fragment)
    {
        lock (_lock)
            _fragments.Add(fragment);
    }

    internal void SetData(byte[] data)
    {
        lock (_lock)
            _data = data;
    }

    internal void MarkStreamingFinished() => _streamingFinished = true;

    private static void Collect(Dictionary<string, IReadOnlyList<string>> into, HttpHeaders headers)
    {
        foreach (var (name, values) in headers)
            into[name] = values.ToList();
    }
}
