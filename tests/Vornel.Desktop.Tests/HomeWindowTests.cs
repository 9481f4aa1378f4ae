using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The game in the window against the local server on a new data folder of a known device, with real mouse events
/// sent by xdotool: the daily reward calendar opens by itself (a screenshot) and is closed, the live event is
/// continued, and the home tab shows its tiles with the carousel on a news item and its downloaded picture (a
/// screenshot); the quick-match tile then starts a ranked 1v1 search with the stored settings.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class HomeWindowTests : IAsyncLifetime
{
    private const string Device = "c0ffee00c0ffee00c0ffee00c0ffee00";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-home-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder, 60_000);
        var data = Path.Combine(_folder, "data");
        var account = await KnownDevice.SignInOnceAsync(data, _server, Device);
        // This device has not seen today's reward yet; one free pack waits, the next one is on its way.
        var settings = new StoredSettings(Path.Combine(data, StoredSettings.DefaultFileName));
        settings.SetString("DailyRewardLastSeen:" + account, "0");
        settings.Save();
        _server.Context.Store.UpdateProfile(account, p => p["freePack"] = 1);
    }

    public async Task DisposeAsync()
    {
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void The_calendar_opens_by_itself_the_home_tab_shows_a_news_picture_and_its_quick_match_searches_ranked_1v1()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        HomeDriver? driver = null;
        var code = WindowGame.Run(_folder, 10800, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            driver = new SceneObject("HomeDriver").AddComponent<HomeDriver>();
            driver.folder = _folder;
        }, $"http://127.0.0.1:{_server.HttpPort}/download");
        Assert.Equal(0, code);

        Assert.True(driver!.steps.SequenceEqual(["daily", "home", "search"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");
        Assert.Equal(("1v1", "blue,red,black", true), driver.asked);
        // The picture was downloaded from the server's downloads folder and cached.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_folder, "cache", "newsImages")));

        var failures = new List<string>();
        var daily = Load(Path.Combine(_folder, "daily.png"));
        // The calendar's first day is today's: its gold frame; the second a day to come on the plain panel.
        Near("today's frame", Palette.Gold, At(daily, (int)driver.today.X, (int)driver.today.Y), failures);
        var home = Load(Path.Combine(_folder, "home.png"));
        // The news picture fills the carousel's frame with its own colours, not the frame's.
        var colours = new HashSet<Color32>();
        for (var y = (int)driver.picture.YMin + 10; y < driver.picture.YMax - 10; y += 12)
        for (var x = (int)driver.picture.XMin + 10; x < driver.picture.XMax - 10; x += 12)
        {
            var c = At(home, x, y);
            colours.Add(new Color32((byte)(c.R & 0xF0), (byte)(c.G & 0xF0), (byte)(c.B & 0xF0)));
        }
        if (colours.Count < 12)
            failures.Add($"the news picture shows {colours.Count} colours");
        // A full free-pack slot is in colour, an empty one greyed.
        var (full, empty) = (At(home, (int)driver.fullSlot.X, (int)driver.fullSlot.Y), At(home, (int)driver.emptySlot.X, (int)driver.emptySlot.Y));
        static bool Grey(Color32 c) => Math.Abs(c.R - c.G) <= 30 && Math.Abs(c.G - c.B) <= 30;
        if (Grey(full) || !Grey(empty))
            failures.Add($"free-pack slots: full {full}, empty {empty}");
        // The badge's red disc, beside its white mark.
        Near("goals badge", Palette.Danger, At(home, (int)driver.badge.X - 11, (int)driver.badge.Y), failures, 80);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }


    /// <summary>
    /// Steps once each screen has settled, through real input: closes the calendar, continues the live event, brings
    /// the home tab back until its carousel shows a news picture, then taps the quick-match tile. An input the
    /// loaded machine lost is made again.
    /// </summary>
    private sealed class HomeDriver : WindowDriver
    {
        public (string modes, string factions, bool ranked) asked;
        public System.Numerics.Vector2 today, fullSlot, emptySlot, badge;
        public Rect picture;

        private static HubHomeControl? Home => Hub?.CurrentScreen as HubHomeControl;

        // The carousel turns every five seconds over three slides: the news one may take two turns round to show its picture.
        protected override int Tries => 10;

        protected override string Stuck
        {
            get
            {
                var f = Home?.featureButton;
                return $"; news {ScreenContext.Root.Session.Memory.News.Items.Count} read {ScreenContext.Root.Session.Memory.News.HasRead} from \"{Game.GlobalProperties?.DownloadAddress}\"; " +
                       $"slides [{string.Join(",", f?.Slides.Select(x => x.identifier) ?? [])}] at {f?.CurrentIndex}; " +
                       $"news slide {NewsSlide(f?.Slides.FirstOrDefault(x => x.isNews)?.newsData)}";
            }
        }

        private static string NewsSlide(NewsData? news) => news switch
        {
            NewsImage p => $"picture \"{p.imageName}\" {(p.image != null ? "loaded" : p.IsLoading ? "loading" : "not loaded")}",
            null => "none",
            _ => news.GetType().Name,
        };

        // The calendar is the road's first screen; the live event is continued.
        protected override Component? Dismiss(Control popup) => popup switch
        {
            DailyRewardPopupControl when steps.Count == 0 => null,
            EventPopupControl liveEvent => liveEvent.continueButton,
            _ => base.Dismiss(popup),
        };

        protected override bool Before()
        {
            if (Game.machine?.GetCurrentState() is not MatchmakingState mm || steps is not ["daily", "home"])
                return false;
            if (mm.info is { } info)
                asked = (string.Join(",", info.modes ?? []), string.Join(",", info.factions ?? []), info.type == MatchmakingType.Ranked);
            Done("search");
            Quit();
            return true;
        }

        private static bool Clear => Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent;

        // The carousel shows a news item whose picture has arrived.
        private static bool NewsPicture => Home?.featureButton is { newsImage: { } raw } feature && raw.SceneObject.ActiveInHierarchy &&
                                           raw.Texture != null && feature.Slides.Count > 0 && feature.Slides[feature.CurrentIndex].newsData is NewsImage;

        private static System.Numerics.Vector2 Point(Component c) => At(c);

        protected override void Step(string last)
        {
            switch (last)
            {
                case "" when Settled(Hub != null && Popup is DailyRewardPopupControl { Days.Count: > 0 } d && Game.UI!.windows!.popup!.isIdle):
                    var calendar = (DailyRewardPopupControl)Popup!;
                    today = Point(calendar.Days[0]) + new System.Numerics.Vector2(0, -DailyRewardPopupControl.DaySize.Y / 2 + 3);
                    Done("daily", "daily.png");
                    _next = () => _xdo.Click(At(calendar.exitButton!));
                    break;
                case "daily":
                    if (!Settled(Clear && Home?.featureButton is { Slides.Count: > 0 }))
                    {
                        if (Overdue())
                            _xdo.Click(At(Tab(HubControl.Tab.Home)));
                        break;
                    }
                    var homeTab = Home!;
                    var feature = homeTab.featureButton!;
                    if (NewsPicture)
                    {
                        var raw = feature.newsImage!;
                        var r = ((RectTransform)raw.Transform).ScreenRect(CameraOf(raw));
                        picture = new Rect(r.XMin, Screen.Height - r.YMax, r.Width, r.Height);
                        var free = homeTab.freeButton!;
                        fullSlot = Point(free.freePackImgs[0]);
                        emptySlot = Point(free.freePackImgs[1]);
                        badge = Point(homeTab.dailyButton!.alertIcon!);
                        Done("home", "home.png");
                        _next = () => _xdo.Click(At(homeTab.pvpButton!.button!));
                    }
                    else if (feature.Slides[feature.CurrentIndex].newsData is { } news && news is not NewsImage)
                    {
                        // The carousel drew another news item: another tab and back, and it draws again.
                        _xdo.Click(At(Tab(HubControl.Tab.Pvp))).Click(At(Tab(HubControl.Tab.Home)));
                        _settled = 0;
                    }
                    else if (Overdue())
                        _xdo.Click(At(Tab(HubControl.Tab.Home)));
                    break;
                case "home" when Overdue() && Home is { } h:
                    _xdo.Click(At(h.pvpButton!.button!));
                    break;
            }
        }
    }
}
