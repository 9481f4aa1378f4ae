/*
 * Runs a whole first start inside the test process and judges it from outside. InitializeAsync
 * packs a four-colour sprite into a bundle, starts a local server on a free port, then writes the
 * client's properties, which need the server's port and the packed size and hash. The test points
 * the game at fresh folders and calls Program.Run, whose callback builds the first scene and adds
 * a StartupWatch. That component records loading steps, asks for a screenshot and quits. The test
 * then compares the steps, the server's request record, the cached files and the screenshot's
 * pixels. DisposeAsync stops the server before deleting the folder.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Vornel.BundlePack;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Server;
using Vornel.Server.Downloads;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A first start of the game in the window against the local server, whose data version is "V" and which serves
/// a bundle "art" the build does not hold: every loading step runs, the static data and the bundle are downloaded,
/// and the start-up screen reaches the connection with a full bar; then an image loader shows a sprite of the
/// downloaded bundle.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class ColdStartWindowTests : IAsyncLifetime
{
    /// <summary>
    /// Serves both as the file path under the packed "art" folder and as the loader's imagePath, so
    /// the two cannot drift apart.
    /// </summary>
    public const string SPRITE = "Art/Banners/quarters.png";

    /// <summary>The sprite's quarters, left to right then bottom to top.</summary>
    public static readonly Color32[] Quarters =
    [
        new(230, 40, 40), new(40, 200, 60), new(40, 80, 230), new(240, 210, 40),
    ];

    /// <summary>
    /// A new name for each test instance, so the cache and data folders inside it start out missing
    /// and the start is a cold one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-cold-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to the server in its options; this test sets no fault on it and only reads back the
    /// paths requested.
    /// </summary>
    private readonly DownloadFaults _requests = new();
    private ServerHost _server = null!;

    private string Content => Path.Combine(_folder, "content");

    public async Task InitializeAsync()
    {
        // The set-up writes into this copy, so the content beside the test assembly stays as it
        // was.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), Content);
        var sprite = new Texture2D(64, 64, "quarters");
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
            sprite.SetPixel(x, y, Quarters[(x < 32 ? 0 : 1) + (y < 32 ? 0 : 2)]);
        var source = Path.Combine(_folder, "art", SPRITE);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, sprite.EncodePng());
        // The size and hash in the result go into bundlesData below, so packing has to come before
        // the properties are written.
        var packed = BundlePacker.Pack(Path.Combine(_folder, "art"), Path.Combine(_folder, "downloads", "1", AssetBundleManager.GetPlatform(), "Bundles", "art"));

        // Port 0 lets the system choose free ports. The real one is known only from
        // _server.HttpPort, so the server must be running before GlobalProperties.json is written.
        _server = await ServerHost.StartAsync(new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(_folder, "server"),
            ContentFolder = Path.Combine(Content, "data"), DownloadsFolder = Path.Combine(_folder, "downloads"),
            DataVersion = "V", DownloadFaults = _requests,
        }, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));

        var base_ = Path.Combine(Content, "bundles", "base");
        Directory.CreateDirectory(Path.Combine(base_, "Art"));
        // The file lies in Art, the first folder of SPRITE, and names "art" as the bundle.
        File.WriteAllText(Path.Combine(base_, "Art", "_.zandral.bytes"), """{"assetBundleName": "art"}""");
        File.WriteAllText(Path.Combine(base_, AssetBundleManager.assetBundlePropertiesFileName), """{"bundleNames": ["base", "ui", "shared", "art"]}""");
        var address = $"127.0.0.1:{_server.HttpPort}";
        // "art" is listed as blocking but not as embedded, so the start has to fetch it; the test
        // later counts on exactly one request for it.
        File.WriteAllText(Path.Combine(Content, "GlobalProperties.json"), Json.Serialize(new Dictionary<string, object?>
        {
            ["buildNumber"] = "1", ["buildBranch"] = "local", ["downloadAddress"] = $"http://{address}/download",
            ["overrideServer"] = address, ["forceAllBundlesEmbedded"] = false,
            ["embeddedBundles"] = new List<object?> { "base", "ui", "shared" },
            ["blockingBundles"] = new List<object?> { "ui", "art" },
            ["bundlesData"] = new List<object?>
            {
                new Dictionary<string, object?> { ["name"] = "art", ["size"] = packed.Size, ["sha256"] = packed.Sha256 },
            },
        }));
    }

    public async Task DisposeAsync()
    {
        // The server keeps its data inside _folder, so it stops before the folder is deleted. A
        // file still in use then leaves the folder behind without failing the test.
        await _server.StopAsync();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree. File.Copy without overwrite throws on an
            // existing file, so the target folder must not already hold these files.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [DisplayFact]
    public void A_cold_start_downloads_the_data_and_the_bundle_and_reaches_the_connection_with_a_sprite_of_the_bundle_shown()
    {
        DisplayFactAttribute.Require();
        var shotPath = Path.Combine(_folder, "connecting.png");
        StartupWatch? watch = null;
        // These paths and the current settings are static state of the process, so the finally
        // block resets them even when the run throws.
        AppPaths.Override(Path.Combine(_folder, "cache"), Path.Combine(_folder, "data"), Content);
        StoredSettings.ResetCurrent();
        try
        {
            // The 3000 frames are only an upper limit, as the watch quits earlier. Running out of
            // frames also ends with code 0, so the code alone does not show that the connection
            // was reached; watch.done does.
            var code = Program.Run(new DesktopOptions(3000, null, 1280, 720), () =>
            {
                // The root comes first because the watch's Start expects the loading state to have
                // been entered.
                FirstScene.Build();
                watch = new SceneObject("StartupWatch").AddComponent<StartupWatch>();
                watch.shot = shotPath;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            // Copied in the finally block so that the picture survives a failed run, and before
            // DisposeAsync deletes the folder.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep && File.Exists(shotPath))
                File.Copy(shotPath, keep, true);
            StoredSettings.ResetCurrent();
            AppPaths.Reset();
        }

        Assert.True(watch!.done, "the connection with the sprite shown was not reached before the frames ran out");
        Assert.Equal(new[]
        {
            "GameInitialize", "TargetStackCheck", "DownloadVersionInfo", "DownloadUpdateData", "LoadData", "LoadBundles",
            "LoadSounds", "LoadUI",
        }, watch.steps);
        var requests = _requests.Requests;
        Assert.Single(requests, "/version.json");
        // Every table of the data once, each language's texts among them.
        var tables = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "data"), "*.json").Length;
        // The count must match exactly, so a table fetched twice fails here just as a missing one
        // does.
        Assert.Equal(tables, requests.Count(p => p.StartsWith("/download/V/data/", StringComparison.Ordinal)));
        Assert.Single(requests, p => p.EndsWith("/Bundles/art", StringComparison.Ordinal));
        var cache = Path.Combine(_folder, "cache");
        Assert.Equal(tables, Directory.GetFiles(Path.Combine(cache, "data"), "*.json").Length);
        Assert.Contains("\"art\"", File.ReadAllText(Path.Combine(cache, "Bundles", "downloaded.json")));
        // The settings file keeps this value as JSON inside a JSON string, so the quotes in the
        // file have backslashes before them and the search text must too.
        Assert.Contains("\\\"version\\\":\\\"V\\\"", File.ReadAllText(Path.Combine(_folder, "data", StoredSettings.DefaultFileName)));

        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(shotPath), out var shot));
        // Mismatches are collected rather than thrown, so one run reports each wrong pixel.
        var failures = new List<string>();
        // The bar runs from x 264 to 1016 at y 155 (from the bottom): full at "connecting".
        foreach (var x in new[] { 280, 640, 1000 })
            Near($"bar at {x}", Palette.BarFill.ToColor32(), shot!.GetPixel(x, 155), failures);
        Near("backdrop above the bar", Palette.StartupBackdrop.ToColor32(), shot!.GetPixel(640, 200), failures);
        // The sprite covers x 40 to 296 and y 424 to 680 (from the bottom); each quarter's middle shows its colour.
        for (var i = 0; i < 4; i++)
            Near($"sprite quarter {i}", Quarters[i], shot.GetPixel(i % 2 == 0 ? 104 : 232, i < 2 ? 488 : 616), failures);
        // x 320 is 24 pixels right of the sprite's edge at 296, and y 552 is halfway up it, so a
        // sprite drawn too wide shows here.
        Near("backdrop beside the sprite", Palette.StartupBackdrop.ToColor32(), shot.GetPixel(320, 552), failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. With the default tolerance an
    /// expected 230 accepts 206 to 254.
    /// </summary>
    private static void Near(string what, Color32 expected, Color32 actual, List<string> failures, int tolerance = 24)
    {
        if (Math.Abs(expected.R - actual.R) > tolerance || Math.Abs(expected.G - actual.G) > tolerance || Math.Abs(expected.B - actual.B) > tolerance)
            failures.Add($"{what}: expected about {expected}, got {actual}");
    }

    /// <summary>
    /// Follows the start: an image with a loader for the bundle's sprite over the corner of the screen from the first
    /// frame, the loading steps as they are entered, and one screenshot once the steps are over, the bar is full and
    /// the sprite shows; then quits.
    /// </summary>
    private sealed class StartupWatch : Component
    {
        public string shot = "";
        public readonly List<string> steps = new();
        public bool done;

        /// <summary>
        /// The loading state already subscribed to; it keeps Watch from adding a second handler,
        /// which would record each step twice.
        /// </summary>
        private LoadingState? _watched;
        private ImageLoader? _loader;
        /// <summary>
        /// -1 until the screenshot is requested, then the number of updates since the request.
        /// </summary>
        private int _afterShot = -1;

        // The root's start enters the loading state; this start comes after it and before any frame's updates, which
        // may run two steps before this component's first update.
        protected override void Start() => Watch();

        /// <summary>
        /// Called from Start and again on each update until the shot is requested. The handler
        /// reports only later transitions, so the step already current is added by hand; without
        /// that, "GameInitialize" would be missing from the list.
        /// </summary>
        private void Watch()
        {
            if (Game.machine?.GetCurrentState() is LoadingState loading && loading != _watched && loading.SubMachine.GetCurrentState() is { } first)
            {
                _watched = loading;
                steps.Add(first.GetType().Name);
                loading.SubMachine.onTransitioned += state => steps.Add(state.GetType().Name);
            }
        }

        protected override void Update()
        {
            _loader ??= ShowSprite();
            Watch();
            if (_afterShot >= 0)
            {
                // The request sets 0, the next update makes it 1 and the one after makes it 2.
                // Quitting only then leaves a frame for the screenshot to be written.
                if (++_afterShot == 2)
                {
                    done = true;
                    EngineHost.Current!.Quit();
                }
                return;
            }
            // The sub-machine has no current state once the steps are over. The bar and the sprite
            // finish independently, so the shot waits for a frame in which both are ready.
            if (_watched is { LoadingBar: { } bar } watched && Game.machine?.GetCurrentState() == watched &&
                watched.SubMachine.GetCurrentState() == null && bar.progress >= bar.totalBarWeight && bar.Text == "Connecting" &&
                _loader.IsLoaded)
            {
                _afterShot = 0;
                EngineHost.Current!.RequestScreenshot(shot);
            }
        }

        private static ImageLoader ShowSprite()
        {
            var canvasObject = new SceneObject("SpriteOverlay", rectTransform: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.SortingOrder = 1000;
            canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
            var node = new SceneObject("Sprite", canvasObject.Transform, rectTransform: true);
            // Kept inactive while the loader is added and set up, so that it becomes active with
            // its path and autoLoad in place.
            node.SetActive(false);
            var rect = node.RectTransform!;
            // Anchors and pivot sit at the top left. In the 720 high window the offset of -40 puts
            // the top edge at 680 and the size of 256 puts the bottom at 424, where the test reads
            // its pixels.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
            rect.AnchoredPosition = new Vector2(40, -40);
            rect.SizeDelta = new Vector2(256, 256);
            node.AddComponent<Image>();
            var loader = node.AddComponent<ImageLoader>();
            loader.imagePath = SPRITE;
            loader.autoLoad = true;
            node.SetActive(true);
            return loader;
        }
    }
}
