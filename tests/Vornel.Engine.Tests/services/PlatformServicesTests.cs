/*
 * Exercises the desktop versions of the platform services: sign-in, ads, attribution, support,
 * notifications, deep links, AR, media playback, analytics and the browser. A typical test builds
 * one service, subscribes to its events, collects what arrives in a list and asserts on that list.
 * Answers that travel through the main-thread queue are awaited with Pump.Until, and an assertion
 * just before the pump shows that nothing was raised inside the call itself. The log event,
 * PlatformServices, DeviceInfo and AppPaths are shared by the whole process, so the constructor
 * hooks the log and Dispose unhooks it and resets the others.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Engine.Tests.Services;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly List<(string Message, LogType Type)> _log = [];
    /// <summary>
    /// Held in a field because Dispose must remove the very delegate that was added; a second
    /// lambda with the same text would not match it.
    /// </summary>
    private readonly EngineLog.LogCallback _onLog;

    public PlatformServicesTests()
    {
        // The lock lets the callback append from whichever thread raises the event.
        _onLog = (m, _, t) => { lock (_log) _log.Add((m, t)); };
        EngineLog.MessageReceivedThreaded += _onLog;
        // Drains callbacks queued before this test, which would otherwise run during its first
        // pump.
        MainThread.RunPending();
    }

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // filling its list during later tests.
        EngineLog.MessageReceivedThreaded -= _onLog;
        PlatformServices.ResetToDesktop();
        DeviceInfo.Reset();
        AppPaths.Reset();
    }

    [Fact]
    public void SignInFailsAtOnceSoTheClientFallsBackToTheDeviceId()
    {
        var signIn = new DesktopSignIn();
        var outcomes = new List<string>();
        signIn.SignInSucceeded += id => outcomes.Add("ok " + id);
        signIn.SignInFailed += e => outcomes.Add("failed " + e);
        signIn.SignIn(silent: true);
        // No pump comes before this assertion, so the failure must be raised inside SignIn itself.
        Assert.Equal(["failed " + DesktopSignIn.UnavailableMessage], outcomes);
        signIn.SignIn(silent: false);
        Assert.Equal(2, outcomes.Count);
        Assert.False(signIn.IsSignedIn);
        Assert.Null(signIn.GetServerAuthCode("client"));
        Assert.Null(signIn.LocalPlayerName);
        Assert.Empty(signIn.LoadAchievements());
    }

    [Fact]
    public void AdsAreNeverAvailable()
    {
        var ads = new DesktopRewardedVideoAds();
        var rewarded = 0;
        ads.VideoRewarded += _ => rewarded++;
        Assert.False(ads.IsRewardedVideoAvailable);
        Assert.False(ads.IsPlacementCapped("DefaultRewardedVideo"));
        // Shown although no video is available: the call must not throw, and the short pump gives
        // a wrongly queued reward the chance to appear.
        ads.ShowRewardedVideo("SlotTimer");
        Pump.For(20);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void AttributionReportsNoDataOnALaterFrame()
    {
        var attribution = new DesktopInstallAttribution();
        var failures = new List<string>();
        attribution.ConversionDataFailed += failures.Add;
        attribution.RequestConversionData();
        // The failure must not come from inside the request call; it arrives only once the queue
        // is pumped.
        Assert.Empty(failures);
        Pump.Until(() => failures.Count > 0);
        Assert.Equal([DesktopInstallAttribution.NoDataMessage], failures);
    }

    [Fact]
    public void SupportOpensNothingAndSaysSo()
    {
        var support = new DesktopCustomerSupport();
        support.SetUserIdentifier("u1");
        Assert.False(support.ShowConversation(new Dictionary<string, object?>()));
        Assert.False(support.ShowFaqs());
        // ShowConversation and ShowFaqs log the message once each, which makes 2;
        // SetUserIdentifier must not add a third.
        Assert.Equal(2, _log.Count(l => l.Message == DesktopCustomerSupport.UnavailableMessage));
    }

    [Fact]
    public void NotificationsAreKeptReplacedByIdAndCancelled()
    {
        var notifications = new DesktopLocalNotifications();
        // Taken before scheduling as the lower bound, while the upper bound is read at the
        // assertion, so the range holds however slowly the test runs.
        var before = DateTime.UtcNow;
        notifications.Schedule(new LocalNotification { Id = 5, Delay = TimeSpan.FromHours(120), Title = "t5", Message = "b5" });
        notifications.Schedule(new LocalNotification { Id = 1, Delay = TimeSpan.FromMinutes(3), Title = "t1", Message = "b1", GroupName = "g" });
        // Reuses id 5, so it replaces the 120 hour entry and two notifications remain, not three.
        notifications.Schedule(new LocalNotification { Id = 5, Delay = TimeSpan.FromHours(1), Title = "t5b", Message = "b5b" });

        var scheduled = notifications.Scheduled;
        // Id 1 fires after 3 minutes and id 5 after 1 hour, so order by id and order by firing
        // time agree here.
        Assert.Equal([1, 5], scheduled.Select(s => s.Notification.Id));
        Assert.Equal("t5b", scheduled[1].Notification.Title);
        Assert.InRange(scheduled[1].FiresAtUtc, before + TimeSpan.FromHours(1), DateTime.UtcNow + TimeSpan.FromHours(1));
        notifications.CancelAll();
        Assert.Empty(notifications.Scheduled);
    }

    /// <summary>
    /// Both the two-argument and the "=" form are read, the last link given wins, a missing or
    /// empty value counts as no link, and "--deeplinks" shows that the option name must match in
    /// full.
    /// </summary>
    public static TheoryData<string[], string?> CommandLines => new()
    {
        { [], null },
        { ["--deeplink", "https://l.example/challenge?joinKey=abc"], "https://l.example/challenge?joinKey=abc" },
        { ["--windowed", "--deeplink=https://l.example/join?id=7"], "https://l.example/join?id=7" },
        { ["--deeplink"], null },
        { ["--deeplink", ""], null },
        { ["--deeplink", "a", "--deeplink", "b"], "b" },
        { ["--deeplinks", "x"], null },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void DeepLinkIsReadFromTheCommandLine(string[] args, string? expected)
    {
        Assert.Equal(expected, DesktopDeepLinks.FindLink(args));
    }

    [Fact]
    public void LinksDroppedIntoTheInboxReachTheWatchingHandlerInTheirOrderAndLeaveIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-inbox-" + Guid.NewGuid().ToString("N"));
        try
        {
            var inbox = new DeepLinkInbox(folder);
            // An inbox into which nothing was dropped gives an empty result, not an exception.
            Assert.Empty(inbox.Take());
            // Built without arguments, so whatever reaches the handler can only have come from the
            // inbox.
            using var links = new DesktopDeepLinks([]);
            var got = new List<string?>();
            links.Start((session, _) => got.Add(session!.Metadata[DeepLinkSession.ReferringLinkKey] as string));
            links.WatchInbox(inbox);
            inbox.Drop("vornel://open/join?id=1");
            inbox.Drop("vornel://open/challenge?joinKey=K");
            // Neither a file too long to be a link nor a half-written one is taken.
            File.WriteAllText(Path.Combine(inbox.Folder, "0-big.link"), new string('x', 9000));
            File.WriteAllText(Path.Combine(inbox.Folder, "1-half.tmp"), "vornel://");
            Pump.Until(() => got.Count == 2, 5_000);
            Assert.Equal(["vornel://open/join?id=1", "vornel://open/challenge?joinKey=K"], got);
            // The wait covers 0-big.link as well, so a file that is too long is removed from the
            // inbox even though it is not delivered.
            Pump.Until(() => !Directory.EnumerateFiles(inbox.Folder, "*.link").Any(), 5_000);
            // The length limit is enforced on dropping too: one character over MaxLinkLength
            // throws.
            Assert.Throws<ArgumentException>(() => inbox.Drop(new string('y', DeepLinkInbox.MaxLinkLength + 1)));
        }
        finally
        {
            // A failed clean-up must not hide the test's own result. DirectoryNotFoundException is
            // an IOException, so a folder that was never created passes as well.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void DeepLinksReachTheHandlerOnTheMainThread()
    {
        var links = new DesktopDeepLinks(["--deeplink", "https://l.example/join?id=7"]);
        var got = new List<string?>();
        links.Start((session, error) =>
        {
            Assert.True(Pump.Draining);
            Assert.Null(error);
            got.Add(session!.Metadata[DeepLinkSession.ReferringLinkKey] as string);
        });
        // Start only queues the command-line link; the handler runs at the next pump.
        Assert.Empty(got);
        Pump.Until(() => got.Count == 1);
        // A link that arrives while the program runs takes the same queued path as the one from
        // the command line.
        links.Deliver("https://l.example/challenge?joinKey=k");
        Pump.Until(() => got.Count == 2);
        Assert.Equal(["https://l.example/join?id=7", "https://l.example/challenge?joinKey=k"], got);

        // With no link the handler is not called at all, rather than being called with a null
        // session.
        var none = new DesktopDeepLinks([]);
        var called = false;
        none.Start((_, _) => called = true);
        Pump.For(20);
        Assert.False(called);
    }

    [Fact]
    public void ArIsNotSupported()
    {
        // Null means that no answer has come yet, which is what the pump waits on.
        ArAvailability? answer = null;
        new DesktopArSupport().CheckAvailability(a => answer = a);
        Pump.Until(() => answer is not null);
        Assert.Equal(ArAvailability.NotCapable, answer);
        Assert.False((int)answer! > 100);
    }

    [Fact]
    public void NativeHelperAnswersAsADesktop()
    {
        using var tmp = new TempFolder();
        AppPaths.Override(data: tmp.Path);
        // Drops what DeviceInfo held from before the data folder was moved.
        DeviceInfo.Reset();
        var native = new DesktopNativeHelper();
        Assert.Equal(DeviceInfo.DeviceId, native.GetDeviceId());
        Assert.NotNull(native.GetManufacturer());
        Assert.True(native.HasPermission("android.permission.CAMERA"));
        Assert.False(native.ShouldExplainPermissionRequest("android.permission.CAMERA"));
        // Nothing to assert: the feedback calls pass by returning without an exception.
        native.PlayWaveformFeedback([10, 10], [128, 255]);
        native.PlayFeedback([10]);

        var answers = new List<string>();
        native.PermissionResult += answers.Add;
        native.RequestPermission("android.permission.CAMERA");
        // HasPermission is already true, yet the answer to a request still comes on a later pump,
        // carrying the permission's name.
        Assert.Empty(answers);
        Pump.Until(() => answers.Count == 1);
        Assert.Equal("android.permission.CAMERA", answers[0]);
    }

    [Fact]
    public void DiskSpaceOfAFolder()
    {
        using var tmp = new TempFolder();
        Assert.True(DiskSpace.AvailableBytes(tmp.Path) > 0);
        // The two readings are taken at different moments and other processes may write in
        // between, hence the tolerance of 64 megabytes.
        Assert.Equal(DiskSpace.AvailableBytes(tmp.Path) / (1024 * 1024), DiskSpace.AvailableMegabytes(tmp.Path), tolerance: 64);
        // Sub only joins names and creates nothing, so the free space is asked for a cache folder
        // this test has not made.
        AppPaths.Override(cache: tmp.Sub("cache"));
        Assert.True(DiskSpace.CacheFolderAvailableMegabytes >= 0);
    }

    [Fact]
    public void MediaPlayerReportsUnavailableThenFinished()
    {
        var player = new DesktopMediaPlayer();
        var reports = new List<MediaPlayerEvent>();
        player.Report += (e, _) => reports.Add(e);
        player.Volume = 150;
        // Volume is capped on assignment: 150 reads back as 100.
        Assert.Equal(100, player.Volume);
        player.Open("https://video.example/watch?v=abc&vq=small");
        player.Play();
        Assert.Empty(reports);
        Pump.Until(() => reports.Count == 3);
        // Finished follows the error, so a caller that waits for the end of the video still moves
        // on.
        Assert.Equal([MediaPlayerEvent.Opening, MediaPlayerEvent.Error, MediaPlayerEvent.Finished], reports);

        player.Play();
        // Disposing before the pump drops the reports of the second Play; without that the count
        // would grow beyond 3.
        player.Dispose();
        Pump.For(20);
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void AnalyticsEventsAreKept()
    {
        var analytics = new DesktopAnalytics();
        var values = new Dictionary<string, object?> { ["origin"] = "Organic", ["n"] = 3 };
        analytics.SetUserId("u9");
        analytics.CustomEvent("Attribution", values);
        // Changes the caller's dictionary after the event was recorded; the kept event must still
        // say "Organic", so it cannot share that dictionary.
        values["origin"] = "changed later";
        var (name, kept) = Assert.Single(analytics.Events);
        Assert.Equal("Attribution", name);
        Assert.Equal("Organic", kept["origin"]);
        Assert.Equal("u9", analytics.UserId);
    }

    /// <summary>
    /// Only absolute http and https addresses may open. On Unix .NET can parse "/relative/path" as
    /// an absolute file address, so the scheme has to be checked as well as the form.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms-of-service.php", true)]
    [InlineData("http://example.com/news?id=1&x=a;b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("", false)]
    [InlineData("calc.exe", false)]
    public void BrowserOpensOnlyWebAddresses(string url, bool opens)
    {
        var launched = new List<string>();
        // The launcher is passed in, so the test records the address and no real browser starts.
        var browser = new DesktopExternalBrowser(launched.Add);
        Assert.Equal(opens, browser.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, launched.Count);
        if (opens)
            Assert.Equal(new Uri(url).AbsoluteUri, launched[0]);
    }

    [Fact]
    public void BrowserFailureAndStoreReviewReportFalse()
    {
        // Process.Start throws this exception type when no program can open the address; OpenUrl
        // must turn it into false.
        var browser = new DesktopExternalBrowser(_ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.False(browser.OpenUrl("https://example.com/"));
        Assert.False(browser.OpenStoreReviewPage());
    }

    [Fact]
    public void RegistryStartsWithDesktopServicesAndCanBeReplaced()
    {
        Assert.IsType<DesktopSignIn>(PlatformServices.SignIn);
        var replaced = new DesktopLocalNotifications();
        PlatformServices.Notifications = replaced;
        Assert.Same(replaced, PlatformServices.Notifications);
        // The reset builds new services and hands the arguments to the deep link service, whose
        // opening link is checked below.
        PlatformServices.ResetToDesktop(["--deeplink", "https://l.example/join?id=1"]);
        Assert.NotSame(replaced, PlatformServices.Notifications);
        Assert.Equal("https://l.example/join?id=1", ((DesktopDeepLinks)PlatformServices.DeepLinks).OpeningLink);
        Assert.IsType<DesktopMediaPlayer>(PlatformServices.CreateMediaPlayer());
    }
}
