/*
 * Checks the client's news from the JSON document to the screen: which entries are listed, when
 * they count as new, how the carousel and details popup show them, and how pictures are downloaded
 * and cached. The first class hands JSON straight to NewsFeedData and plays the server's part
 * through HubWorld, while the second lets a local server deliver the feed and its pictures.
 * Results are read from the News object in the session memory, which Read fills and the popups
 * use. Both classes change static Game values, so they belong to the GlobalState collection, whose
 * tests do not run in parallel with each other. Game.TargetStack has to be set before a document
 * is read, because it decides which entries are kept.
 */
using Vornel.Tests.Hub;

namespace Vornel.Tests.Home;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The news document: what is listed, what counts as news, and the untrusted-input bounds.</summary>
[Collection(GlobalState.Name)]
public class NewsFeedTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with a world
    /// of its own, and Dispose takes it down again.
    /// </summary>
    private readonly HubWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The arguments are raw JSON fragments, so strings carry their own quotes and a test can put a
    /// number, null or a wrong type in a field. The defaults make an entry that the live stack
    /// lists, and extra has to begin with a comma because it is appended behind the last field.
    /// </summary>
    private static string Entry(string active = "\"Live\"", string platforms = "[\"GooglePlay\"]", string date = "10",
        string template = "\"update\"", string extra = "") =>
        "{\"active\":" + active + ",\"platforms\":" + platforms + ",\"date\":" + date + ",\"template\":" + template +
        ",\"title\":{\"en\":\"T\"},\"description\":{\"en\":\"D\"},\"details\":{\"en\":\"X\"}" + extra + "}";

    [Theory]
    [InlineData("live", "\"Live\"", 1, 10)]
    [InlineData("live", "\"Beta\"", 0, 0)]
    [InlineData("qa", "\"Beta\"", 1, 10)]
    [InlineData("qa", "null", 1, 10)]
    [InlineData("qa", "\"None\"", 0, 0)]
    [InlineData("live", "\"None\"", 0, 0)]
    public void The_stack_decides_which_entries_are_published(string stack, string active, int listed, long newest)
    {
        // Beta is hidden on live and listed on qa, a null on qa is listed, and None is hidden on
        // both.
        Game.TargetStack = stack;
        var feed = new NewsFeedData(ScreenContext.Root);
        feed.Read("[" + Entry(active: active) + "]");
        Assert.Equal(listed, ScreenContext.Root.Session.Memory.News.Items.Count);
        // An entry that is not published does not move the newest date either: it stays 0 although
        // the entry carries 10.
        Assert.Equal(newest, feed.LastNewsDate);
    }

    [Fact]
    public void Platforms_templates_and_malformed_items_are_sorted_out_one_by_one()
    {
        Game.TargetStack = "live";
        var feed = new NewsFeedData(ScreenContext.Root);
        // Ten items go in and three come out: the newUnit dated 0 and the two images. The iOS
        // item, the number, the string, the date that is text, the platforms that are no array and
        // the entry without texts are dropped, and one bad item does not stop those after it.
        feed.Read("[" + string.Join(",",
            Entry(platforms: "[\"iOS\"]", date: "99"),
            Entry(template: "\"poll\"", date: "40"),
            "42", "\"text\"",
            Entry(date: "\"soon\""),
            Entry(platforms: "\"GooglePlay\""),
            "{\"active\":\"Live\",\"platforms\":[\"GooglePlay\"],\"date\":5,\"template\":\"update\"}",
            Entry(date: "0", template: "\"newUnit\"", extra: ",\"unit\":\"nobody\""),
            Entry(date: "30", template: "\"image\"", extra: ",\"link\":\"https://example.org\",\"image\":\"../../etc/passwd\""),
            Entry(date: "20", template: "\"image\"", extra: ",\"link\":null,\"image\":\"ok_name-1.png\"")) + "]");
        // The other platform's item and the malformed ones are gone; the unknown template only counts.
        Assert.Equal(3, ScreenContext.Root.Session.Memory.News.Items.Count);
        // The 40 belongs to the poll, which is not listed, so the newest date can lie above the
        // highest listed one, here 30. The 99 of the iOS item must not show up.
        Assert.Equal(40, feed.LastNewsDate);
        var pictures = ScreenContext.Root.Session.Memory.News.Items.OfType<NewsImage>().ToList();
        // A picture name with a path in it is discarded, but its item stays in the list without a
        // picture.
        Assert.Null(pictures[0].imageName);
        Assert.Equal("ok_name-1.png", pictures[1].imageName);
        // Read keeps the order of the document, so the entry dated 0 is still first here. Its
        // unknown unit name does not cost it its place.
        Assert.IsType<NewsUnit>(ScreenContext.Root.Session.Memory.News.Items[0]);
    }

    [Fact]
    public void Documents_past_the_bounds_are_cut_or_skipped_and_the_read_always_ends()
    {
        Game.TargetStack = "live";
        var feed = new NewsFeedData(ScreenContext.Root);
        // An object in place of the array still counts as read, but with nothing listed the server
        // is not asked for its last date.
        feed.newsDownloaded(System.Text.Encoding.UTF8.GetBytes("{\"not\":\"an array\"}"));
        Assert.True(ScreenContext.Root.Session.Memory.News.HasRead);
        Assert.Empty(ScreenContext.Root.Session.Memory.News.Items);
        Assert.Empty(_world.Sent("GetLastNewsDate"));

        var longTitle = new string('a', 500);
        // Sixty entries, each with a title of 500 letters and a French title that is a number: the
        // list and the title are cut to their limits, and the language with the wrong type is
        // dropped while English stays.
        feed.Read("[" + string.Join(",", Enumerable.Range(1, 60).Select(i => Entry(date: i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{\"en\":\"T\"}", "{\"en\":\"" + longTitle + "\",\"fr\":7}"))) + "]");
        Assert.Equal(NewsFeedData.MAX_ITEMS, ScreenContext.Root.Session.Memory.News.Items.Count);
        Assert.Equal(NewsFeedData.MAX_TITLE, ScreenContext.Root.Session.Memory.News.Items[0].title!["en"].Length);
        Assert.False(ScreenContext.Root.Session.Memory.News.Items[0].title!.ContainsKey("fr"));

        // Items left from the read before would otherwise fail the last check, whatever became of
        // the oversized document.
        ScreenContext.Root.Session.Memory.News.Items.Clear();
        // The padding is blanks, so this is still valid JSON with one entry that would be listed.
        // Its length alone makes the whole document be skipped.
        feed.Read("[" + Entry() + new string(' ', NewsFeedData.MAX_DOCUMENT_BYTES) + "]");
        Assert.Empty(ScreenContext.Root.Session.Memory.News.Items);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, false)]
    [InlineData(9, true)]
    public void News_is_new_when_the_server_recorded_an_older_date(long serverDate, bool isNew)
    {
        // The feed's newest date is 10 and the comparison is strict: a recorded 9 makes it new,
        // while 10 or 11 does not.
        Game.TargetStack = "live";
        var feed = new NewsFeedData(ScreenContext.Root);
        feed.newsDownloaded(System.Text.Encoding.UTF8.GetBytes("[" + Entry(date: "10") + "]"));
        // HasNew is settled by the server's answer, which this single request asks for.
        Assert.Single(_world.Sent("GetLastNewsDate"));
        _world.Receive("GetLastNewsEvent", "{\"date\":" + serverDate + "}");
        Assert.Equal(isNew, ScreenContext.Root.Session.Memory.News.HasNew);
        // The listener went with the first answer.
        _world.Receive("GetLastNewsEvent", "{\"date\":0}");
        // A recorded 0 is older than 10, so a second answer that was still heard would turn the
        // cases 10 and 11 to new.
        Assert.Equal(isNew, ScreenContext.Root.Session.Memory.News.HasNew);
    }

    /// <summary>
    /// Letters of either case, digits, hyphens, underscores and inner dots pass, and so does an
    /// upper-case extension. An empty name, leading dots, a slash, a blank and percent signs are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("a.png", true)]
    [InlineData("A-b_c.9.PNG", true)]
    [InlineData("", false)]
    [InlineData("..png", false)]
    [InlineData("dir/a.png", false)]
    [InlineData("a b.png", false)]
    [InlineData("%2e%2e", false)]
    public void Only_plain_names_name_a_picture(string name, bool plain) => Assert.Equal(plain, HomeDownload.IsPlainName(name));

    [Fact]
    public void The_carousel_lists_newest_first_tells_the_server_and_its_arrows_wrap()
    {
        Game.TargetStack = "live";
        var feed = new NewsFeedData(ScreenContext.Root);
        // The dates are out of order on purpose, so that the sorted list below cannot come from
        // the document's own order.
        feed.newsDownloaded(System.Text.Encoding.UTF8.GetBytes("[" + string.Join(",", Entry(date: "10"), Entry(date: "30"), Entry(date: "20")) + "]"));
        _world.Receive("GetLastNewsEvent", "{\"date\":0}");
        var carousel = (NewsFeedControl)HubPopups.Open(Game.UI!.references!.newsFeedControl, WindowsManager.MenuLayer.Popup)!;
        _world.Step(2);
        var sent = _world.Sent("SetLastNewsDate");
        // Opening the carousel reports the newest date, 30, to the server once.
        Assert.Equal(30L, Assert.Single(sent)["date"]);
        Assert.Equal([30L, 20L, 10L], carousel.newsListView!.ItemsData.Cast<NewsData>().Select(n => n.date));
        // From index 0 the left arrow goes to the last of the three items, index 2, and the right
        // arrow comes back to 0.
        carousel.OnLeftArrow();
        _world.Step();
        Assert.Equal(2, carousel.CurrentIndex);
        carousel.OnRightArrow();
        _world.Step();
        Assert.Equal(0, carousel.CurrentIndex);
    }

    [Fact]
    public void An_items_more_info_opens_its_details()
    {
        Game.TargetStack = "live";
        new NewsFeedData(ScreenContext.Root).newsDownloaded(System.Text.Encoding.UTF8.GetBytes("[" + Entry(date: "10") + "]"));
        var carousel = (NewsFeedControl)HubPopups.Open(Game.UI!.references!.newsFeedControl, WindowsManager.MenuLayer.Popup)!;
        _world.Step(2);
        // One item is listed, so exactly one of the panels below the carousel has an active news
        // panel.
        var item = carousel.SceneObject.GetComponentsInChildren<NewsPanelControl>().Single(p => p.ActiveNewsPanel != null);
        item.ActiveNewsPanel!.linkButton!.onClick.Invoke();
        // The popup gets the very item of the panel, not an equal copy.
        Assert.Same(item.newsData, Assert.IsType<NewsDetailsPopupControl>(Game.UI.windows!.popup!.current).data);
    }

    [Fact]
    public void The_details_popup_falls_back_on_english_text_by_text()
    {
        Game.Locale = "fr";
        // The title has neither French nor English, while the details have English, so each text
        // has to find its own fallback.
        var item = new NewsData
        {
            date = 86_400_000,
            title = new() { ["de"] = "Titel" },
            details = new() { ["en"] = "Long <b>text</b>" },
        };
        NewsData.OpenDetails(ScreenContext.Root, item);
        var popup = (NewsDetailsPopupControl)Game.UI!.windows!.popup!.current!;
        // With no usable title the heading starts at the separator, because German is not taken as
        // a substitute.
        Assert.StartsWith(" - ", popup.title!.text);
        // Tags in the details are escaped and appear as plain characters.
        Assert.Equal(HubText.Escape("Long <b>text</b>"), popup.text!.text);
        popup.backButton!.onClick.Invoke();
        _world.Step(60);
        Assert.Null(Game.UI.windows.popup.current);
    }
}

/// <summary>The news document and its pictures downloaded from the local server's downloads folder.</summary>
[Collection(GlobalState.Name)]
public class NewsDownloadTests
{
    [Fact]
    public async Task The_feed_and_its_pictures_come_from_the_downloads_folder_and_the_pictures_are_cached()
    {
        await using var server = await EndToEnd.ServerWorld.StartAsync();
        await server.KnownAccountAsync("News");
        server.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        server.H.Build();
        server.UntilHub();
        // A folder with a fresh name starts empty, so a picture found in it later was put there by
        // this run.
        var cache = Path.Combine(Path.GetTempPath(), "vornel-news-" + Guid.NewGuid().ToString("N"));
        Game.TemporaryCachePath = cache;
        Game.TargetStack = "live";
        Game.GlobalProperties ??= new GlobalProperties();
        Game.GlobalProperties.downloadAddress = $"http://127.0.0.1:{server.Server.HttpPort}/download";
        try
        {
            // The hub's carousel read the feed already, from no address: the next read goes to the server.
            ScreenContext.Root.Session.Memory.News.HasRead = false;
            // The second read starts while the first is still under way, and the count of four
            // below shows that the entries are not listed twice.
            new NewsFeedData(ScreenContext.Root).ReadNews();
            new NewsFeedData(ScreenContext.Root).ReadNews();
            server.Until(() => ScreenContext.Root.Session.Memory.News.HasRead, "the feed read");
            Assert.Equal(4, ScreenContext.Root.Session.Memory.News.Items.Count);
            var pictures = ScreenContext.Root.Session.Memory.News.Items.OfType<NewsImage>().ToList();
            server.Until(() => pictures.All(p => p.image != null), "the pictures loaded");
            Assert.True(File.Exists(Path.Combine(cache, NewsFeedData.CACHE_FOLDER, "update_winter_map.png")));
            var again = new NewsFeedData(ScreenContext.Root);
            // Nothing is expected to answer at this address. The pictures must be there straight
            // after readImages, with no wait for the server, so they come from what the first load
            // kept.
            Game.GlobalProperties.downloadAddress = "http://127.0.0.1:1/nothing";
            ScreenContext.Root.Session.Memory.News.Items.Clear();
            again.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "downloads", "news", "news.json")));
            again.readImages();
            Assert.All(ScreenContext.Root.Session.Memory.News.Items.OfType<NewsImage>(), p => Assert.NotNull(p.image));

            // A download that failed (the server has no such folder) is made again at the next load, once the address answers.
            Game.GlobalProperties.downloadAddress = $"http://127.0.0.1:{server.Server.HttpPort}/nothing";
            // With the cached files gone the pictures have to be downloaded again, and the address
            // set above makes that fail.
            Directory.Delete(Path.Combine(cache, NewsFeedData.CACHE_FOLDER), true);
            ScreenContext.Root.Session.Memory.News.Items.Clear();
            again.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "downloads", "news", "news.json")));
            again.readImages();
            var retried = ScreenContext.Root.Session.Memory.News.Items.OfType<NewsImage>().ToList();
            server.Until(() => retried.All(p => !p.IsLoading), "the failed downloads ended");
            Assert.All(retried, p => Assert.Null(p.image));
            Game.GlobalProperties.downloadAddress = $"http://127.0.0.1:{server.Server.HttpPort}/download";
            // The items are the same objects as before, without a new Read: the failed load must
            // have left them free to be tried again.
            again.readImages();
            server.Until(() => retried.All(p => p.image != null), "the pictures loaded on the second try");
        }
        finally
        {
            // The path is static and would reach later tests, so it is reset even when an
            // assertion fails.
            Game.TemporaryCachePath = "";
            // A folder that is missing or still in use raises an IOException, and a failed
            // clean-up should not hide the test's own result.
            try { Directory.Delete(cache, true); }
            catch (IOException) { }
        }
    }
}
