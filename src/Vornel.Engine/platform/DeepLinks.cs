namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The link that opened the app: its metadata (the opening address under <see cref="ReferringLinkKey"/>) and properties.</summary>
public sealed record DeepLinkSession(IReadOnlyDictionary<string, object?> Metadata, IReadOnlyDictionary<string, object?> Properties)
{
    public const string ReferringLinkKey = "~referring_link";
}

/// <summary>Called with the session, or with an error text and no session.</summary>
public delegate void DeepLinkHandler(DeepLinkSession? session, string? error);

public interface IDeepLinks
{
    /// <summary>Starts the service; the handler is called on the main thread for the opening link and any later one.</summary>
    void Start(DeepLinkHandler handler);
}

/// <summary>
/// Desktop deep links come from the command line: <c>--deeplink URL</c> or <c>--deeplink=URL</c>. The text is
/// handed over as written; reading it is the client's job. <see cref="Deliver"/> hands over a later link.
/// </summary>
public sealed class DesktopDeepLinks : IDeepLinks, IDisposable
{
    public const string Argument = "--deeplink";

    /// <summary>How often the inbox of a data folder is looked at.</summary>
    public static readonly TimeSpan InboxPeriod = TimeSpan.FromSeconds(1);

    private DeepLinkHandler? _handler;
    private Timer? _inboxTimer;

    public DesktopDeepLinks(IEnumerable<string>? commandLine = null)
    {
        OpeningLink = FindLink(commandLine ?? Environment.GetCommandLineArgs().Skip(1));
    }

    /// <summary>The link given on the command line, or null.</summary>
    public string? OpeningLink { get; }

    public void Start(DeepLinkHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        if (OpeningLink is not null)
            Deliver(OpeningLink);
    }

    /// <summary>Hands a link to the started handler on the next frame (a link that arrives while running).</summary>
    public void Deliver(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var session = new DeepLinkSession(
            new Dictionary<string, object?> { [DeepLinkSession.ReferringLinkKey] = link },
            new Dictionary<string, object?>());
        MainThread.Post(() => _handler?.Invoke(session, null));
    }

    /// <summary>Hands over every link a later launch drops into the data folder's inbox, looked at once a second
    /// off the main thread.</summary>
    public void WatchInbox(DeepLinkInbox inbox)
    {
        ArgumentNullException.ThrowIfNull(inbox);
        _inboxTimer?.Dispose();
        var busy = 0;
        _inboxTimer = new Timer(_ =>
        {
            if (Interlocked.Exchange(ref busy, 1) == 1)
                return;
            try
            {
                foreach (var link in inbox.Take())
                    Deliver(link);
            }
            finally
            {
                Volatile.Write(ref busy, 0);
            }
        }, null, InboxPeriod, InboxPeriod);
    }

    public void Dispose()
    {
        _inboxTimer?.Dispose();
        _inboxTimer = null;
    }

    public static string? FindLink(IEnumerable<string> args)
    {
        string? found = null;
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (arg == Argument)
            {
                if (e.MoveNext())
                    found = e.Current;
            }
            else if (arg.StartsWith(Argument + "=", StringComparison.Ordinal))
            {
                found = arg[(Argument.Length + 1)..];
            }
        }
        return string.IsNullOrWhiteSpace(found) ? null : found;
    }
}
