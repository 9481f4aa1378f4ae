/*
 * Tests the home tab as a whole: which tile fills the place shared by free pack and video, which
 * tab requests it passes on, what search the quick-match tile starts, how the tab looks in a
 * window, and that its steady frames allocate nothing. ScreenScene opens the screen before a test
 * begins. Tests whose state must be there from the start therefore destroy that screen and clone a
 * new one, or shut it down and initialize it again. FakeRewardedVideoAds stands in for the ad
 * service and lets a test change it with or without an event.
 */
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>A rewarded-video provider the test steers, counting who listens.</summary>
internal sealed class FakeRewardedVideoAds : IRewardedVideoAds
{
    public bool available;
    public bool capped;
    /// <summary>
    /// One counter serves both events, so 0 means that nobody listens to either.
    /// </summary>
    public int listeners;
    private Action<bool>? _availability;
    private Action<string>? _rewarded;

    public bool IsRewardedVideoAvailable => available;

    /// <summary>
    /// Any placement but the home tab's counts as capped, so a request for another one never yields
    /// a video.
    /// </summary>
    public bool IsPlacementCapped(string placement) => capped || placement != HubHomeControl.VIDEO_PLACEMENT;

    public void ShowRewardedVideo(string placement)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void OnApplicationPause(bool paused)
    {
    }

    public event Action<bool>? AvailabilityChanged
    {
        add { _availability += value; listeners++; }
        remove { _availability -= value; listeners--; }
    }

    public event Action<string>? VideoRewarded
    {
        add { _rewarded += value; listeners++; }
        remove { _rewarded -= value; listeners--; }
    }

    /// <summary>
    /// The field is set before the event is raised, so a handler that reads the property sees the
    /// value it is passed. Writing the field directly changes the state without telling the
    /// listeners.
    /// </summary>
    public void Change(bool now)
    {
        available = now;
        _availability?.Invoke(now);
    }
}

/// <summary>The home tab: its tiles, the free-pack or video place, and the tab requests it passes on.</summary>
[Collection(GlobalState.Name)]
public class HubHomeTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    private readonly FakeRewardedVideoAds _ads = new();

    // The screen listens to the service it finds when it opens; the world puts the desktop one back at its end.
    private HubHomeControl Reopen()
    {
        PlatformServices.Ads = _ads;
        Control.Destroy(Screen);
        var home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!));
        // The clone joins the main layer and gets one frame before a test reads it.
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, home);
        Step();
        return home;
    }

    private static (bool free, bool video) Shown(HubHomeControl home) =>
        (home.freeButton!.SceneObject.ActiveSelf, home.videoButton!.SceneObject.ActiveSelf);

    /// <summary>
    /// A waiting pack keeps the place even when a video is available. With no pack, only an
    /// available and uncapped video takes it; otherwise the free-pack tile stays. One of the two is
    /// shown in each row.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(0, true, false, true)]
    [InlineData(0, true, true, false)]
    [InlineData(0, false, false, false)]
    public void The_free_pack_tile_wins_its_place_else_an_uncapped_video(int packs, bool available, bool capped, bool video)
    {
        World!.User.freePack.Value = packs;
        _ads.available = available;
        _ads.capped = capped;
        var home = Reopen();
        Assert.Equal((!video, video), Shown(home));
    }

    /// <summary>
    /// Frames run at 60 a second. After the video's silent return 60 frames change nothing and 300
    /// more do, so the next timed check has to fall between the first and the sixth second.
    /// </summary>
    [Fact]
    public void The_place_follows_packs_ads_events_and_else_the_timer_and_closing_lets_go()
    {
        var home = Reopen();
        AddAssert("the countdown without a video", () => Shown(home) == (true, false))
            .AddStep("a video comes", () => _ads.Change(true))
            .AddAssert("the video shown", () => Shown(home) == (false, true))
            .AddStep("a free pack", () => World!.User.freePack.Value = 1)
            .AddAssert("the pack shown", () => Shown(home) == (true, false))
            .AddStep("the pack collected, the video capped unannounced", () =>
            {
                // The cap is on just while the pack count drops to 0, so the update caused by that
                // drop finds no video. Cap and availability are then changed without an event,
                // which leaves the timer as the only way to notice the video that comes back.
                _ads.capped = true;
                World!.User.freePack.Value = 0;
                _ads.capped = false;
                _ads.available = false;
            })
            .AddStep("a video back without a word", () => _ads.available = true)
            .AddStep("one second", () => World!.Step(60))
            .AddAssert("not noticed yet", () => Shown(home) == (true, false))
            .AddStep("five more seconds", () => World!.Step(300))
            .AddAssert("the timer caught it", () => Shown(home) == (false, true));
        Control.Destroy(home);
        Assert.Equal(0, _ads.listeners);
    }

    [Fact]
    public void A_template_without_the_video_tile_still_shows_the_free_pack_tile()
    {
        _ads.available = true;
        var home = Reopen();
        home.videoButton = null;
        home.UpdateFreePackAndVideoButtons();
        Assert.False(home.freeButton!.SceneObject.ActiveSelf);
        // With both references null the call only has to return; an exception would fail the test.
        home.freeButton = null;
        home.UpdateFreePackAndVideoButtons();
    }

    [Fact]
    public void Tiles_pass_their_tab_requests_to_the_hub_until_the_screen_closes()
    {
        var asked = new List<HubControl.Tab>();
        Screen.onFocus += asked.Add;
        // The carousel's first slide an offer of the shop, which the store shows.
        World!.User.shop.features.Add(new ShopFeature(new Dictionary<string, object?> { ["uid"] = "rare", ["priority"] = 1L }));
        AddStep("the campaign tile", () => Screen.pveButton!.button!.onClick.Invoke())
            .AddStep("the carousel", () => Screen.featureButton!.button!.onClick.Invoke())
            .AddAssert("both asked", () => asked.SequenceEqual([HubControl.Tab.Pve, HubControl.Tab.Store]))
            .AddAssert("titled", () => Screen.pveButton!.title!.text == "[story]");
        Control.Destroy(Screen);
        // The click is raised on a tile of the destroyed screen. The count stays at 2, so the
        // request is no longer passed on.
        Screen.pveButton!.button!.onClick.Invoke();
        Assert.Equal(2, asked.Count);
    }
}

/// <summary>The quick-match tile's search, from the PvP tab's stored settings.</summary>
[Collection(GlobalState.Name)]
public class HubHomePvpTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    [Theory]
    [InlineData("", true, "1v1", "blue,red,black")]
    [InlineData("any", true, "1v1,2v2,3v3", "blue,red,black")]
    [InlineData("2v2", true, "2v2", "blue,red,black")]
    [InlineData("2v2", false, "1v1", "blue,red,black")]
    [InlineData("3v3 red", true, "3v3", "red")]
    [InlineData("none", true, "1v1", null)]
    public void A_tap_searches_the_stored_modes_and_factions(string stored, bool teams, string modes, string? factions)
    {
        // A mode word takes the place of 1v1; any other word writes every faction, on only where
        // the name matches. So "none" turns all factions off, and the search then carries null
        // rather than an empty list. A stored 2v2 falls back to 1v1 while the team modes are
        // closed.
        foreach (var choice in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (choice is "2v2" or "3v3" or "any")
            {
                PvpSettings.Set(World!.User.id, "1v1", 0);
                PvpSettings.Set(World!.User.id, choice, 1);
            }
            else
                foreach (var f in PvpSettings.Factions)
                    PvpSettings.Set(World!.User.id, f, f == choice ? 1 : 0);
        }
        Game.NewUserStep = teams ? TutorialStep.Finished : 0;
        MatchmakingInfo? asked = null;
        World!.Bus.onStartMatchmaking += i => asked = i;
        Screen.pvpButton!.button!.onClick.Invoke();
        Assert.NotNull(asked);
        Assert.True(asked.isSoloQueue && asked.type == MatchmakingType.Ranked);
        Assert.Equal(modes, string.Join(",", asked.modes!));
        Assert.Equal(factions, asked.factions is { } f2 ? string.Join(",", f2) : null);
    }

    [Fact]
    public void It_names_the_map_in_rotation()
    {
        World!.Text(("map_cycle_current", "Current map"), ("map_name_winter", "Tundra"), ("map_name_forest", "Forest"));
        Game.MapCycle!.currentMapName.Value = "";
        // The tile takes its texts when it is created, so the home is built anew after they are
        // set. The clone is read without a window or a frame.
        Control.Destroy(Screen);
        var home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!));
        Assert.Equal("Current map: Forest", home.pvpButton!.description!.text);
        Assert.Equal("[quickmatch]", home.pvpButton.title!.text);
        Control.Destroy(home);
    }
}

/// <summary>The home tab in the window: seven tiles in their places, readable.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class HubHomeScreenshotTests
{
    [ScreenshotFact]
    public void The_home_tab_is_drawn_as_its_tiles()
    {
        using var scene = new ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        scene.World!.Text(("map_cycle_current", "Map"), ("map_name_forest", "Forest"), ("tab_store", "Store"), ("quickmatch", "Quick Match"), ("story", "Story"), ("challenge", "Challenge"),
            ("your_goals", "Your Goals"), ("free", "Free"), ("event_timer", "Ends in {0}"));
        // The times are seconds from now: the challenge began a minute ago and ends in two hours,
        // so its tile is live.
        scene.World.User.challenge.Deserialize(Engine.Json.DeserializeObject("{\"id\":1,\"reqWins\":3,\"maxLoss\":2,\"beginsAt\":-60,\"endsAt\":7200}"));
        Control.Destroy(scene.Screen);
        var home = Control.Clone(Control.TemplateOf<HubHomeControl>(Templates.Find(HubHomeControl.TemplatePath)!));
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, home);
        bundles.Step(scene, 30);
        var shot = scene.Screenshot("home-tab");
        Assert.True(Near(shot.GetPixel(720, 690), Palette.Play), "the quick-match tile: " + shot.GetPixel(720, 690));
        // The campaign tile shows its mission's map through the tile's blue.
        var (r, b) = (0L, 0L);
        // 20 rows by 32 columns make 640 samples. Comparing the sums with 20 * 640 asks that blue
        // exceed red by more than 20 on average, which single pixels of the map could not promise.
        for (var y = 130; y < 330; y += 10)
        for (var x = 560; x < 880; x += 10)
        {
            var c = shot.GetPixel(x, y);
            (r, b) = (r + c.R, b + c.B);
        }
        Assert.True(b > r + 20 * 640, $"the campaign tile is not the tile's blue over its map: red {r / 640}, blue {b / 640}");
        Assert.False(Near(shot.GetPixel(720, 60), Palette.BlueBackground, 70), "the upgrade slots' place is left free: " + shot.GetPixel(720, 60));
        Assert.True(Near(shot.GetPixel(1250, 200), Palette.PanelDark), "the free-pack tile in the shared place: " + shot.GetPixel(1250, 200));
        Assert.True(Near(shot.GetPixel(1250, 640), Palette.Epic, 70), "the event tile: " + shot.GetPixel(1250, 640));
    }

    /// <summary>
    /// The second colour runs from 0 to 1 and is scaled to 255, and each channel must differ by
    /// less than the limit. For 0.5, which becomes 127.5, a pixel's 160 passes at the default 40
    /// and 168 does not.
    /// </summary>
    internal static bool Near(Color32 a, Color b, int by = 40) =>
        Math.Abs(a.R - b.R * 255) < by && Math.Abs(a.G - b.G * 255) < by && Math.Abs(a.B - b.B * 255) < by;
}

/// <summary>The home tab's steady frames, its countdowns ticking.</summary>
[Collection(GlobalState.Name)]
public class HubHomeFrameTests() : ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath)
{
    /// <summary>The free pack's, the live event's and the daily goals' countdowns all under a day; the carousel's slides.</summary>
    private (HubHomeFeatureControl carousel, LayeredTextControl free, string before, System.IDisposable monthly) Counting(bool monthlyShown)
    {
        var w = World!;
        w.Text(("march_offer", "March offer"), ("event_timer", "Ends in {0}"), ("new_goals_timer_format", "New in {0}"));
        w.User.id = HubWorld.ACCOUNT;
        var monthly = new Vornel.Tests.Home.HubHomeCarouselTests.MonthlyInTable(w, Vornel.Tests.Home.HubHomeCarouselTests.MonthlyOffer(w));
        if (monthlyShown)
            w.User.shop.features.Add(new ShopFeature(new Dictionary<string, object?> { ["uid"] = "epic", ["priority"] = 2L }));
        w.User.freePack.Value = 0;
        w.User.FreedNextAt = ServerObject.LocalNow.AddMinutes(42);
        w.User.liveEvents.Deserialize(Json.DeserializeObject("{\"honor\":{\"beginsAt\":-60,\"endsAt\":7200}}"));
        w.User.dailygoals.Deserialize(Json.DeserializeObject("{\"secondsEndsIn\":3600,\"goals\":[{\"uid\":\"play_rare\",\"current\":1}]}"));
        // Restarting the screen makes it read the state set above; 30 frames then pass before the
        // countdown text is taken as the starting value.
        Screen.ManualShutdown();
        Screen.ManualInitialize();
        Step(30);
        var carousel = Screen.featureButton!;
        // Guards the setup: the monthly offer must be on show exactly when the test asked for it.
        Assert.Equal(monthlyShown, carousel.Slides[carousel.CurrentIndex].isPurchaseData);
        var free = Screen.freeButton!.freePackTimer!;
        return (carousel, free, free.text, monthly);
    }

    [Fact]
    public void A_steady_frame_of_the_home_tab_allocates_nothing_while_its_countdowns_tick()
    {
        var (_, free, before, monthly) = Counting(monthlyShown: false);
        using var _ = monthly;
        Assert.Equal(0, TabAllocations.Steady(World!, Screen.SceneObject));
        // Zero bytes would prove little if the countdown stood still; the changed text shows that
        // it ticked.
        Assert.NotEqual(before, free.text);
    }

    [Fact]
    public void A_steady_frame_of_the_home_tab_with_the_monthly_offer_turning_allocates_nothing_between_turns()
    {
        var w = World!;
        var (carousel, free, before, monthly) = Counting(monthlyShown: true);
        using var _ = monthly;
        // With three slides the carousel turns every five seconds, which lays a slide's texts out anew: the frames
        // between two turns are measured, the monthly countdown ticking on the slide after the offer's.
        foreach (var camera in Engine.Rendering.Camera.AllEnabled.ToArray())
            camera.Enabled = false;
        // Each round waits for a fresh turn, lets 20 frames pass and measures 240. Together that
        // is 260 frames, about 4.3 seconds, so the next turn at five seconds stays outside. Three
        // rounds take in each of the three slides.
        for (var round = 0; round < 3; round++)
        {
            var shown = carousel.CurrentIndex;
            while (carousel.CurrentIndex == shown)
                Frame(w);
            for (var i = 0; i < 20; i++)
                Frame(w);
            var turn = carousel.CurrentIndex;
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 240; i++)
                Frame(w);
            // The counter covers this thread alone and is read before the assertions, whose
            // message string allocates.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(turn, carousel.CurrentIndex);
            Assert.True(bytes == 0, $"{bytes} bytes over four seconds on slide {carousel.Slides[turn].identifier}");
        }
        Assert.NotEqual(before, free.text);
    }

    private static void Frame(HubWorld w)
    {
        // The clock moves before the step, so the frame already sees the new time; 240 calls make
        // four seconds.
        w.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        w.Step();
    }
}
