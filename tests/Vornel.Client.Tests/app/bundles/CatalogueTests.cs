/*
 * Checks the asset bundle manager against real files: a scene writes small PNG and property files
 * into a scratch content root, builds the game harness and a manager over them, and publishes the
 * manager through static Game state. The tests then ask it for bundles, sprites and templates and
 * step frames by hand, since background loads are only reported as frames run. Each test gets its
 * own scene, but the static state is shared, so the class belongs to the global-state collection.
 * Set-up runs from files to harness to globals to manager, and disposal runs the other way.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests.App.Bundles;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The build's embedded bundles and two more: "art" (red "Art/Icons/a.png", blue "Art/Other/b.png", a text) and
/// "late" (green "Late/c.png"), with the paths under "Loose" given to no bundle; a manager over them, driven by
/// hand as the root object drives it.
/// </summary>
internal sealed class BundleScene : System.IDisposable
{
    /// <summary>
    /// The three colours differ so that one pixel of a loaded sprite tells which file it came from.
    /// </summary>
    public static readonly Color32 Red = new(220, 30, 30), Blue = new(30, 60, 220), Green = new(30, 200, 60);

    private readonly ScratchContent _content = ScratchContent.Copy();
    public readonly GameHarness H;
    public readonly AssetBundleManager Bundles;

    public BundleScene()
    {
        var bundles = Path.Combine(_content.Root, "bundles");
        WritePng(Path.Combine(bundles, "art", "Art", "Icons", "a.png"), Red);
        WritePng(Path.Combine(bundles, "art", "Art", "Other", "b.png"), Blue);
        WriteText(Path.Combine(bundles, "art", "Art", "Icons", "readme.txt"), "not an image");
        WritePng(Path.Combine(bundles, "late", "Late", "c.png"), Green);
        // A property file gives its whole folder to a bundle, subfolders included:
        // "Art/Icons/a.png" has no property file in Icons, so the one in Art applies and its
        // bundle is "art".
        WriteText(Path.Combine(bundles, "base", "Art", "_.zandral.bytes"), """{"assetBundleName": "art"}""");
        WriteText(Path.Combine(bundles, "base", "Late", "_.zandral.bytes"), """{"assetBundleName": "late"}""");
        WriteText(Path.Combine(bundles, "base", "Loose", "_.zandral.bytes"), """{"assetBundleName": null}""");
        // "late" is left out of this list although it is embedded below. It can still be loaded by
        // path, but loading every bundle covers only these four.
        File.WriteAllText(Path.Combine(bundles, "base", AssetBundleManager.assetBundlePropertiesFileName),
            """{"bundleNames": ["base", "art", "ui", "shared"]}""");
        H = new GameHarness(_content.Root);
        ClientAssets.RegisterAll();
        // The globals are set before the manager is created and initialised, and the cache path
        // comes from the harness, so the harness has to exist first.
        Game.GlobalProperties = new GlobalProperties { buildNumber = "1", embeddedBundles = ["base", "art", "late", "ui", "shared"] };
        Game.StreamingAssetsPath = bundles;
        Game.TemporaryCachePath = H.Cache;
        Bundles = GameBundles.Create();
        Game.AssetBundleMgr = Bundles;
        Bundles.Initialize();
        Bundles.Update();
    }

    public void Dispose()
    {
        // The manager shuts down first, while the harness and the files under it still exist; the
        // content folder goes last.
        Bundles.Shutdown();
        H.Dispose();
        _content.Dispose();
    }

    private static void WriteText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Writes a 4 by 4 image of one colour, so tests may sample any pixel from 0 to 3 on either
    /// axis and can expect a texture width of 4.
    /// </summary>
    private static void WritePng(string file, Color32 colour)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var texture = new Texture2D(4, 4);
        Array.Fill(texture.Pixels, colour);
        File.WriteAllBytes(file, texture.EncodePng());
    }

    /// <summary>One frame as the root object runs it: the engine's frame with its hand-overs, then the manager's poll.</summary>
    public void Frame()
    {
        // Gives background work a chance to run, because the frame itself does not wait for it.
        // The manager is updated after the engine's step, so it sees what that step handed over.
        Thread.Yield();
        H.Step();
        Bundles.Update();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    public void FrameUntil(Func<bool> condition, string what) => Waits.Until(condition, Frame, what);
}

/// <summary>
/// The catalogue: bundle names from the property files, synchronous and asynchronous loads, and the bundles that
/// the templates and generated art belong to.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class CatalogueTests : System.IDisposable
{
    /// <summary>
    /// This path belongs to "late", the bundle outside the list of names, which no test has loaded
    /// beforehand.
    /// </summary>
    private const string GREEN_PATH = "Late/c.png";
    private static readonly Color32 Red = BundleScene.Red, Blue = BundleScene.Blue;

    /// <summary>
    /// The test framework creates a new instance of the class for each case, so every case starts
    /// with a new manager that has only "base" loaded.
    /// </summary>
    private readonly BundleScene _scene = new();
    private readonly AssetBundleManager _bundles;

    public CatalogueTests() => _bundles = _scene.Bundles;

    public void Dispose() => _scene.Dispose();

    private void Frame() => _scene.Frame();

    private void FrameUntil(Func<bool> condition, string what) => _scene.FrameUntil(condition, what);

    /// <summary>
    /// LoadBundle without its synchronous flag returns null until the load is done, so the wait
    /// calls it repeatedly. Requests ignore letter case, while GetEntry and IsBundleLoaded compare
    /// the name exactly: after the load "art" is found and "Art" is not. An empty list counts as
    /// loaded.
    /// </summary>
    [Fact]
    public void A_bundle_asked_for_in_two_letter_cases_is_one_entry_and_is_loaded_only_under_its_lower_case_name()
    {
        Assert.Null(_bundles.LoadBundle("art", false, false));
        Assert.Null(_bundles.LoadBundle("ART", false, false));
        FrameUntil(() => _bundles.LoadBundle("Art", false, false) != null, "the load");
        Assert.NotNull(_bundles.GetEntry("art"));
        Assert.Null(_bundles.GetEntry("ART"));
        Assert.True(_bundles.IsBundleLoaded("art"));
        Assert.False(_bundles.IsBundleLoaded("Art"));
        Assert.False(_bundles.AreBundlesLoaded(["art", "Art"]));
        Assert.True(_bundles.AreBundlesLoaded([]));
    }

    [Fact]
    public void A_load_without_a_name_takes_the_asset_at_the_path_and_with_one_that_name_from_the_paths_bundle()
    {
        var a = _bundles.Load<Sprite>("Art/Icons/a.png")!;
        Assert.Equal(Red, a.Texture.GetPixel(2, 2));
        Assert.Same(a, _bundles.Load<Sprite>("Art/Icons/a.png"));
        // With a name given, the path only selects the bundle: "b.png" lies in Art/Other, yet it
        // is found because both folders belong to "art". "c.png" exists too, but in "late", so the
        // next line gets null.
        Assert.Equal(Blue, _bundles.Load<Sprite>("Art/Icons/a.png", "b.png")!.Texture.GetPixel(2, 2));
        Assert.Null(_bundles.Load<Sprite>("Art/Icons/a.png", "c.png"));
        Assert.Equal("art", _bundles.GetBundleName("Art/Icons/a.png", ""));
        Assert.Equal(new[] { "base", "art" }, new[] { "base", "art", "ui", "shared" }.Where(_bundles.IsBundleLoaded));
    }

    [Fact]
    public void Two_asynchronous_loads_of_one_path_each_raise_their_own_event_once_on_a_later_frame()
    {
        // Loading the sprite first means that its bundle is already there. The asynchronous loads
        // must still not raise their events inside the call, which is what lets the second handler
        // be attached after LoadAsync returns.
        _bundles.Load<Sprite>("Art/Icons/a.png");
        var raised = new List<(object sender, object? asset, string path)>();
        _bundles.LoadAsync("Art/Icons/a.png", (s, e) => raised.Add((s!, e.Obj, e.path)), typeof(Sprite));
        var second = _bundles.LoadAsync("Art/Icons/a.png", "", typeof(Sprite));
        second.Loaded += (s, e) => raised.Add((s!, e.Obj, e.path));
        Assert.Empty(raised);
        FrameUntil(() => raised.Count == 2, "both loads");
        // Further frames would show an event raised twice. The two requests are separate senders
        // that share one asset.
        for (var i = 0; i < 5; i++)
            Frame();
        Assert.Equal(2, raised.Count);
        Assert.NotSame(raised[0].sender, raised[1].sender);
        Assert.Same(raised[0].asset, raised[1].asset);
        Assert.All(raised, r => Assert.Equal("Art/Icons/a.png", r.path));
    }

    [Fact]
    public void Loading_every_bundle_one_at_a_time_asks_for_the_next_only_once_the_one_before_is_loaded()
    {
        // "base" is already loaded, so the first call starts "art" and stops there: one bundle is
        // loaded and "ui" has no entry yet.
        Assert.False(_bundles.LoadAllBundles(true));
        Assert.NotNull(_bundles.GetEntry("art"));
        Assert.Null(_bundles.GetEntry("ui"));
        Assert.Equal(1, _bundles.NumBundlesLoaded());
        // An entry's load is looked at only when its bundle is asked for again.
        for (var i = 0; i < 5; i++)
            Frame();
        Assert.False(_bundles.IsBundleLoaded("art"));
        FrameUntil(() => _bundles.LoadBundle("art", false, false) != null, "art");
        // This call finds "art" loaded and moves on by one bundle, to "ui". Calling again until it
        // returns true walks through the rest of the list.
        Assert.False(_bundles.LoadAllBundles(true));
        Assert.NotNull(_bundles.GetEntry("ui"));
        Assert.Null(_bundles.GetEntry("shared"));
        FrameUntil(() => _bundles.LoadAllBundles(true), "every bundle");
        // Both counts are 4, the length of the name list; "late" is not among them.
        Assert.Equal((4, 4), (_bundles.NumBundlesLoaded(), _bundles.NumBundles()));
        Assert.False(_bundles.IsAnyBundleLoading());
    }

    [Fact]
    public void Every_registered_template_and_generated_art_belongs_to_a_bundle_of_the_list_through_the_property_files()
    {
        Assert.NotEmpty(Templates.Paths);
        // A pattern prefix is not a path by itself, so "Probe" is appended to make one that the
        // pattern should match.
        foreach (var path in Templates.Paths.Concat(Templates.PatternPrefixes.Select(p => p + "Probe")))
        {
            var bundle = _bundles.GetBundleName(path, "");
            Assert.True(bundle != null && _bundles.BundleNames.Contains(bundle), $"{path} is in no bundle of the list ({bundle})");
            Assert.NotNull(_bundles.Load<Template>(path));
        }
        Assert.Equal("ui", _bundles.GetBundleName(LoginControl.TemplatePath, ""));
        Assert.NotNull(_bundles.CloneSceneObject<LoginControl>(LoginControl.TemplatePath));
        // Cloning returns null when the template exists but has no component of the type asked
        // for. A path that holds art and no template throws instead, as the last assertion shows.
        Assert.Null(_bundles.CloneSceneObject<AudioProbe>(LoginControl.TemplatePath));
        // No file of this name exists, so a placeholder is generated. The second load must return
        // the same instance, which shows that generated art is kept.
        var art = _bundles.Load<Sprite>("UI/Images/Units/no_such_unit.png")!;
        Assert.True(art.Texture.IsPlaceholder);
        Assert.Same(art, _bundles.Load<Sprite>("UI/Images/Units/no_such_unit.png"));
        Assert.Equal(new[] { "base", "ui" }, _bundles.BundleNames.Where(_bundles.IsBundleLoaded));
        Assert.Throws<InvalidOperationException>(() => _bundles.CloneSceneObject<LoginControl>("UI/Images/Units/no_such_unit.png"));
    }

    [Fact]
    public void A_path_that_the_property_files_give_to_no_bundle_loads_nothing_and_its_asynchronous_load_never_ends()
    {
        Assert.Null(_bundles.GetBundleName("Loose/thing.png", ""));
        Assert.Null(_bundles.Load<Sprite>("Loose/thing.png"));
        var raised = false;
        _bundles.LoadAsync("Loose/thing.png", (_, _) => raised = true, typeof(Sprite));
        // The handler is given twenty frames in which it could be called; a load without a bundle
        // reports neither success nor failure.
        for (var i = 0; i < 20; i++)
            Frame();
        Assert.False(raised);
    }

    [Fact]
    public void Polling_loads_that_wait_for_their_bundle_allocates_nothing()
    {
        var clock = Utils.Clock;
        // The clock is static and does not advance by itself, so the retry time set after the
        // failed attempt never comes and the load stays waiting during the measurement.
        Utils.Clock = new Loading.StepClock();
        try
        {
            // Not embedded and not downloadable here: its first attempt fails and the next waits for a clock that stands still.
            Game.GlobalProperties!.forceAllBundlesEmbedded = false;
            Game.GlobalProperties.embeddedBundles!.Remove("late");
            _bundles.LoadAsync(GREEN_PATH, (_, _) => { }, typeof(Sprite));
            _bundles.LoadAsync("Loose/thing.png", "", typeof(Sprite));
            FrameUntil(() => _bundles.GetEntry("late") is { RetryAt: not null }, "the failed attempt");
            // These polls come before the measurement, so that work done only on the first updates
            // is not counted.
            for (var i = 0; i < 10; i++)
                _bundles.Update();
            Assert.Equal(0, Allocations.Least(() =>
            {
                for (var i = 0; i < 100; i++)
                    _bundles.Update();
            }));
        }
        finally
        {
            // Put back even when an assertion fails, because the clock is static and other tests
            // would inherit one that stands still.
            Utils.Clock = clock;
        }
    }

    [Fact]
    public void The_shut_down_unloads_every_bundle_and_removes_the_property_files()
    {
        var a = _bundles.LoadBundle("art", true, false)!;
        // Dispose calls Shutdown once more after this test, so a second call on a manager already
        // shut down has to be tolerated.
        _bundles.Shutdown();
        Assert.True(a.IsUnloaded);
        Assert.Null(_bundles.GetEntry("art"));
        Assert.IsType<Zandral.FileSystemDefault>(Zandral.Manager.Instance.FileSystem);
        Assert.False(_bundles.IsInitialized);
    }

    [Theory]
    [InlineData("blockingBundles", "UI")]
    [InlineData("embeddedBundles", "Base")]
    [InlineData("bundlesData", "Art")]
    public void Build_properties_naming_a_bundle_with_capitals_are_refused(string key, string name)
    {
        // Only the property under test is filled, so the message must name that key together with
        // the bad bundle, such as "UI" in "blockingBundles".
        var properties = key switch
        {
            "blockingBundles" => new GlobalProperties { blockingBundles = [name] },
            "embeddedBundles" => new GlobalProperties { embeddedBundles = [name] },
            _ => new GlobalProperties { bundlesData = [new GlobalProperties.BundlesData(name, 1)] },
        };
        var error = Assert.Throws<InvalidOperationException>(() => AssetBundleManager.CheckBundleNames(properties));
        Assert.Contains($"\"{name}\" in \"{key}\"", error.Message);
    }

    /// <summary>
    /// The parent of a folder's own property file is the folder above, so
    /// "assets/UI/_.zandral.bytes" gives "assets", while the property file of a single asset gives
    /// that asset's folder, "assets/UI". FullPath leaves alone any text that begins with "assets",
    /// even without a slash after it, as "assetsUI/a.png" shows.
    /// </summary>
    [Theory]
    [InlineData("FullPath", "UI/a.png", "assets/UI/a.png")]
    [InlineData("FullPath", "UI\\Prefabs\\b.prefab", "assets/UI/Prefabs/b.prefab")]
    [InlineData("FullPath", "assets/UI/a.png", "assets/UI/a.png")]
    [InlineData("FullPath", "assetsUI/a.png", "assetsUI/a.png")]
    [InlineData("IsDirectory", "assets/UI/Prefabs", "True")]
    [InlineData("IsDirectory", "assets/UI/a.png", "False")]
    [InlineData("GetParentPath", "assets/UI/_.zandral.bytes", "assets")]
    [InlineData("GetParentPath", "assets/UI/a.png.zandral.bytes", "assets/UI")]
    [InlineData("GetParentPath", "assets/_.zandral.bytes", "")]
    [InlineData("Normalize", "\\\\UI\\a.png", "UI/a.png")]
    [InlineData("Exists", "assets/Art/_.zandral.bytes", "True")]
    [InlineData("Exists", "assets/Art/Icons/_.zandral.bytes", "False")]
    [InlineData("ReadAllText", "assets/Art/_.zandral.bytes", """{"assetBundleName": "art"}""")]
    public void The_property_files_are_read_from_the_base_bundle_under_paths_in_assets(string operation, string path, string expected)
    {
        // The cast holds because the manager has put its own file system in place by now; after a
        // shutdown the default one is back. Boolean results are compared as the texts "True" and
        // "False".
        var files = (ZandralFileSystem)Zandral.Manager.Instance.FileSystem;
        var result = operation switch
        {
            "FullPath" => files.FullPath(path),
            "IsDirectory" => files.IsDirectory(path).ToString(),
            "GetParentPath" => files.GetParentPath(path),
            "Normalize" => files.Normalize(path),
            "Exists" => files.Exists(path).ToString(),
            _ => files.ReadAllText(path),
        };
        Assert.Equal(expected, result);
        Assert.Equal("/", files.Separator);
    }

    /// <summary>
    /// A component type that the login template does not carry, used to get null from a clone.
    /// </summary>
    private sealed class AudioProbe : Component;
}
