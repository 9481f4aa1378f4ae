namespace Vornel.Engine.Platform;

/// <summary>
/// The platform services in use. They start as the desktop implementations; tests and tools may replace any of them.
/// </summary>
public static class PlatformServices
{
    public static ISignInService SignIn { get; set; } = new DesktopSignIn();
    public static IRewardedVideoAds Ads { get; set; } = new DesktopRewardedVideoAds();
    public static IStoreService Store { get; set; } = new DesktopStore();
    public static IInstallAttribution Attribution { get; set; } = new DesktopInstallAttribution();
    public static ICustomerSupport Support { get; set; } = new DesktopCustomerSupport();
    public static ILocalNotifications Notifications { get; set; } = new DesktopLocalNotifications();
    public static IDeepLinks DeepLinks { get; set; } = new DesktopDeepLinks();
    public static IArSupport Ar { get; set; } = new DesktopArSupport();
    public static INativeHelper Native { get; set; } = new DesktopNativeHelper();
    public static IAnalytics Analytics { get; set; } = new DesktopAnalytics();
    public static IExternalBrowser Browser { get; set; } = new DesktopExternalBrowser();

    /// <summary>Makes the player for one video view.</summary>
    public static Func<IMediaPlayer> CreateMediaPlayer { get; set; } = () => new DesktopMediaPlayer();

    /// <summary>Puts fresh desktop implementations back (tests), reading the deep link from <paramref name="commandLine"/>.</summary>
    public static void ResetToDesktop(IEnumerable<string>? commandLine = null)
    {
        SignIn = new DesktopSignIn();
        Ads = new DesktopRewardedVideoAds();
        Store = new DesktopStore();
        Attribution = new DesktopInstallAttribution();
        Support = new DesktopCustomerSupport();
        Notifications = new DesktopLocalNotifications();
        DeepLinks = new DesktopDeepLinks(commandLine);
        Ar = new DesktopArSupport();
        Native = new DesktopNativeHelper();
        Analytics = new DesktopAnalytics();
        Browser = new DesktopExternalBrowser();
        CreateMediaPlayer = () => new DesktopMediaPlayer();
    }
}
