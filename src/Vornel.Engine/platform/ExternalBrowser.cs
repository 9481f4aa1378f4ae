using System.Diagnostics;
using Vornel.Engine.Core;

namespace Vornel.Engine.Platform;

public interface IExternalBrowser
{
    /// <summary>Opens a web address in the system's browser; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens the game's review page in the platform's app store; false when there is none.</summary>
    bool OpenStoreReviewPage();
}

/// <summary>
/// Opens addresses with the desktop's default handler. Addresses come from server data, so only absolute http and
/// https addresses are handed over; anything else could make the shell run a program or open a local file.
/// </summary>
public sealed class DesktopExternalBrowser : IExternalBrowser
{
    private readonly Action<string> _launch;

    public DesktopExternalBrowser() : this(Launch)
    {
    }

    /// <summary>With another launcher (tests).</summary>
    public DesktopExternalBrowser(Action<string> launch) => _launch = launch;

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            EngineLog.Log(LogType.Warning, $"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            _launch(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Log(LogType.Warning, $"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public bool OpenStoreReviewPage()
    {
        EngineLog.Log(LogType.Log, "There is no app store review page on this device.");
        return false;
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    private static void Launch(string url)
    {
        // The address goes to the opener as one argument, never through a shell command line.
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }
}
