using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Tests.EndToEnd;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Store;

/// <summary>
/// Every page of the hub as a player meets it, at a wide and a small window: each tab and store section, then every
/// window that a press on one of its buttons opens, and every window a press in that one opens. Each must show no
/// texts or buttons over one another, no text past its panel and no stand-in picture (<see cref="PageLayout"/>).
/// The whole client runs headless on the local server in process; with VORNEL_KEEP_SHOTS=DIR and a display (Xvfb) it
/// runs in the Raylib window and keeps a screenshot of every page there (slowly): the layout is the same.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class HubPagesLayoutTests
{
    // Presses that leave the hub (a battle, the search, a restart in another language) or cheat.
    private static readonly string[] NotPressed =
    [
        "QuickmatchButton", "PvpButton", "PlayButton", "CheatButton", "SkipTutorialButton", "ConfirmButton",
        "TrainingButton",
    ];

    private sealed class Browser : IExternalBrowser
    {
        public bool OpenUrl(string url) => true;
        public bool OpenStoreReviewPage() => true;
    }

    [Theory]
    [InlineData(1280, 720, "en")]
    [InlineData(800, 600, "en")]
    [InlineData(1280, 720, "fr")]
    [InlineData(1280, 720, "de")]
    [InlineData(1280, 720, "ru")]
    [InlineData(1280, 720, "es")]
    [InlineData(1280, 720, "it")]
    [InlineData(1280, 720, "pt")]
    [InlineData(1280, 720, "tk")]
    [InlineData(1280, 720, "ja")]
    [InlineData(1280, 720, "zh")]
    [InlineData(1280, 720, "ko")]
    public void Every_tab_and_every_window_it_opens_shows_no_overlaps_no_text_past_its_panel_and_no_stand_in_picture(int width, int height, string locale)
    {
        var walk = WalkAll(width, height, locale);
        Assert.True(walk.faults.Count == 0, $"{walk.faults.Count} faults on {walk.pages} pages:\n" + string.Join("\n", walk.faults));
        Assert.True(walk.pages > 30, $"only {walk.pages} pages were seen:\n" + string.Join("\n", walk.names));
    }

    private static string? Shots => Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep : null;

    // The client's frames run on this thread, where the window was made: no awaits between them.
    private static Walk WalkAll(int width, int height, string locale)
    {
        var window = ScreenshotFactAttribute.DisplayAvailable && Shots != null ? new RaylibBackend(width, height, "pages", targetFps: 0, resizable: false) : null;
        var w = ServerWorld.StartAsync(window: window, width: width, height: height).GetAwaiter().GetResult();
        try
        {
            var walk = new Walk(w, $"{width}x{height} {locale}", locale);
            walk.SignIn(locale);
            walk.Everything();
            return walk;
        }
        finally
        {
            Game.DefaultDownloadAddress = "";
            w.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed class Walk(ServerWorld w, string size, string locale)
    {
        // The English texts that this language writes otherwise, wherever the game uses them.
        private readonly HashSet<string> _untranslated = Untranslated(locale);

        public readonly List<string> faults = new();
        public readonly List<string> names = new();
        public int pages => names.Count;
        private readonly HashSet<string> _seen = new();
        private readonly string? _shots = Shots;

        public void SignIn(string locale)
        {
            w.H.Settings.SetString("locale", locale);
            var account = w.KnownAccountAsync("Known").GetAwaiter().GetResult();
            w.Server.Context.Store.UpdateProfile(account, p =>
            {
                p["gold"] = 12450;
                p["gems"] = 85;
                p["level"] = 5;
                p["xp"] = 0;
            });
            w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
            PlatformServices.Browser = new Browser();
            // The downloads (the news among them) from the local server, as the game's own build takes them.
            Game.DefaultDownloadAddress = $"http://127.0.0.1:{w.Server.HttpPort}/download";
            w.H.Build();
            w.UntilHub();
            w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the hub faded in");
            Calm();
        }

        private static HubControl Hub => (Game.machine!.GetCurrentState() as HubState)!.hubControl!;

        public void Everything()
        {
            foreach (var tab in Enum.GetValues<HubControl.Tab>())
            {
                Page(tab.ToString(), () => Tab(tab));
                if (tab is HubControl.Tab.Pve or HubControl.Tab.Army)
                    Page(tab + "-blue", () =>
                    {
                        Tab(tab);
                        (Hub.CurrentScreen as HubFactionsControl)?.Select("blue");
                        w.Until(() => Hub.CurrentScreen is not HubFactionsControl, "the blue faction's screen");
                    });
            }
            // The announcements the hub opens by itself, over the home tab.
            Announcement("Home > LevelUpPopupControl", () => LevelUpPopupControl.ShowPlayerLevelUp());
            // The question a language's button asks, and the battle's menu, as they open over it.
            Announcement("Settings > LanguageControl > LanguagePopupControl", () => Open<LanguagePopupControl>(window => window.data = "ja"));
            Announcement("Battle > PlayOptionsControl", () => Open<PlayOptionsControl>(_ => { }));
            // Each news post, in the details its slide on the home tab opens.
            Tab(HubControl.Tab.Home);
            var news = Hub.SceneObject.GetComponentInChildren<HubHomeFeatureControl>()!;
            w.Until(() => news.News.Count > 0, "the news");
            foreach (var post in news.News.ToList())
                Announcement("Home > News > " + post.GetType().Name + " " + post.date, () => post.OnMoreInfo(ScreenContext.Root, null));
            foreach (var section in new[] { HubStoreControl.Section.Packs, HubStoreControl.Section.Tibbles, HubStoreControl.Section.Currencies })
                Page("Store-" + section, () =>
                {
                    Tab(HubControl.Tab.Store);
                    ((HubStoreControl)Hub.CurrentScreen!).ChangeSection(section);
                    w.Until(() => ScreenContext.Root.Session.Memory.Store.Section == section && ((HubStoreControl)Hub.CurrentScreen!).sectionMachine?.Screen != null, "the section " + section);
                });
        }

        // A window the player is not let to open by a press, looked at where it opens.
        private void Announcement(string name, Action open)
        {
            Tab(HubControl.Tab.Home);
            Calm();
            w.DismissAnnouncements = false;
            open();
            w.H.Step(90);
            Check(name);
            CloseAll();
            w.H.Step(30);
            w.DismissAnnouncements = true;
        }

        private static void Open<T>(Action<T> prepare) where T : Control
        {
            var window = (T)Control.Clone(ScreenContext.Root.Screens.Template<T>()!, usePool: true);
            prepare(window);
            Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, window, showBackground: true, keepCurrent: false);
        }

        private void Tab(HubControl.Tab tab)
        {
            CloseAll();
            for (var i = 0; i < 3 && Hub.navigation!.Back > 0; i++)
            {
                Hub.navigation.OnBack();
                Calm();
            }
            if (HubControl.RootTab != tab)
                w.Click(Hub.navigation!.tabs.Single(t => t.tab == tab).button!);
            w.Until(() => Hub.CurrentState is HubControl.HubState { control: not null } s && s.StateTab == tab, "the tab " + tab);
        }

        // A page, then each window its buttons open, and each window those open.
        private void Page(string name, Action open)
        {
            open();
            Calm();
            Check(name);
            // Read again for each press: going back to the page may have built it anew.
            for (var b = 0; Buttons(null) is var buttons && b < buttons.Count; b++)
            {
                var button = buttons[b];
                var label = Press(button);
                if (label == null)
                    continue;
                var top = TopWindow();
                if (top != null && _seen.Add(top.GetType().Name))
                {
                    Check($"{name} > {label} > {top.GetType().Name}");
                    // The window's buttons read again each time: a press that closed it is followed by a new one.
                    for (var i = 0; Buttons(top) is var inners && i < inners.Count; i++)
                    {
                        var innerLabel = Press(inners[i]);
                        if (innerLabel != null && TopWindow() is { } second && second != top && _seen.Add(second.GetType().Name))
                            Check($"{name} > {label} > {top.GetType().Name} > {innerLabel} > {second.GetType().Name}");
                        // A press that changed what the window shows (a mission's details on the map, say).
                        if (TopWindow() == top)
                        {
                            if (innerLabel != null)
                                Check($"{name} > {label} > {top.GetType().Name} > {innerLabel}");
                            continue;
                        }
                        // Back to the first window: opened again from the page.
                        open();
                        Calm();
                        if (Press(button) == null || TopWindow() is not { } again || again.GetType() != top.GetType())
                            break;
                        top = again;
                    }
                }
                open();
                Calm();
            }
        }

        private static HashSet<string> Untranslated(string locale)
        {
            if (locale == "en")
                return new HashSet<string>();
            static Dictionary<string, string> Table(string code) =>
                System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(GameDataTests.Folder, $"texts_{code}.json")))!["texts"]!
                    .AsObject().ToDictionary(p => p.Key, p => (string)p.Value!);
            var english = Table("en");
            var local = Table(locale);
            // The news posts the local server ships, each text with its language's.
            foreach (var post in System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "downloads", "news", "news.json")))!.AsArray())
                foreach (var field in new[] { "title", "description", "details" })
                {
                    var texts = post![field]!.AsObject();
                    var key = $"news {english.Count} {field}";
                    english[key] = (string)texts["en"]!;
                    local[key] = (string?)texts[locale] ?? "";
                }
            // A text counts only where every key that writes it in English reads differently here ("OK" may stay "OK").
            return english.GroupBy(p => p.Value.Trim())
                .Where(g => g.Key.Count(char.IsLetter) >= 3 && g.All(p => local.TryGetValue(p.Key, out var mine) && mine.Trim() != g.Key))
                .Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        }

        private static Control? TopWindow() => Game.UI!.windows!.popup!.current ?? Game.UI.windows.fullscreen!.current;

        // The buttons of the page (or of the window) to press, in drawing order.
        private static List<Button> Buttons(Control? within) => PageLayout.Read().Elements
            .Where(e => e.Kind == PageLayout.Kind.Button)
            .Select(e => (Button)e.Source)
            .Where(b => b.IsInteractableInHierarchy && (within == null || b.Transform.IsChildOf(within.Transform)))
            .Where(b => !NotPressed.Contains(b.SceneObject.Name))
            .ToList();

        // A player's press in the middle of the button, when it is still shown; its name, or null when it was gone.
        private string? Press(Button button)
        {
            if (button.IsDestroyed || !button.SceneObject.ActiveInHierarchy || !button.IsInteractableInHierarchy)
                return null;
            var name = button.SceneObject.Name;
            w.Click(button);
            Calm();
            Assert.True(Game.machine!.GetCurrentState() is HubState, $"pressing {name} left the hub");
            return name;
        }

        // Frames until windows and tabs stop moving (and what the server sends has come).
        private void Calm()
        {
            w.H.Step(45);
            w.Until(() => Game.UI!.windows!.popup!.isIdle && Game.UI.windows.fullscreen!.isIdle, "the windows at rest");
            w.H.Step(15);
        }

        private static void CloseAll()
        {
            Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
            Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
        }

        private void Check(string name)
        {
            names.Add(name);
            var page = PageLayout.Read();
            foreach (var fault in page.Faults())
                faults.Add($"{size} {name}: {fault}");
            // The page's texts, and every text the window on top draws, buttons' labels included.
            var texts = page.Elements.Where(e => e.Kind == PageLayout.Kind.Text).Select(e => (TextLabel)e.Source);
            if (TopWindow() is { } top)
                texts = texts.Concat(top.SceneObject.GetComponentsInChildren<TextLabel>(false).Where(l => l.Enabled && l.Layout.QuadCount > 0));
            foreach (var text in texts.Select(l => l.ParsedText.Trim()).Distinct())
                if (_untranslated.Contains(text))
                    faults.Add($"{size} {name}: \"{text}\" reads in English");
            if (_shots != null && w.H.Host != null)
            {
                Directory.CreateDirectory(_shots);
                w.H.Host.RequestScreenshot(Path.Combine(_shots, $"{size}-{pages:00}-{string.Concat(name.Split(Path.GetInvalidFileNameChars()))}.png"));
                w.H.Step();
            }
        }
    }
}
