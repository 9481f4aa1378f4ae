/*
 * Checks asset bundles opened from a zip archive or a folder, with each test working in a
 * temporary folder of its own. Zip and Png build the input, the bundle is opened from it, and
 * assets are then asked for by path, by file name or by type. Asynchronous loads need frames as
 * well as time, so those tests wait through StepUntil.
 */
using System.IO.Compression;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests;

/// <summary>Bundles in a folder and in a zip archive: found by path or file name, read in place, code-built assets by owner.</summary>
public sealed class AssetBundleTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornel-bundle-" + Guid.NewGuid().ToString("N"));

    public AssetBundleTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // The host goes first, so that nothing it runs still uses the folder when it is deleted.
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Steps frames while the bundle's reads run on a worker.</summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The time limit turns a load that hangs into a failed test. The condition is tested
            // before each round, so a load that is already done steps no frame.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the load did not complete");
            Thread.Yield();
            _t.Step();
        }
    }

    private static byte[] Png(Color32 colour)
    {
        // All four pixels get the same colour, so a test may read any of them without depending on
        // the order of rows.
        var texture = new Texture2D(2, 2);
        for (var i = 0; i < 4; i++)
            texture.Pixels[i] = colour;
        return texture.EncodePng();
    }

    private string Zip(params (string name, byte[] bytes)[] entries)
    {
        // The file has no extension, and the bundle's name is expected to equal this name. Create
        // mode refuses an existing file, so a test can call this once.
        var file = Path.Combine(_root, "art");
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // An archive being created allows one open entry at a time, so each stream is closed
            // before the next begins. The archive itself is completed when it is disposed on
            // return, before the caller opens it.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(bytes);
        }
        return file;
    }

    [Fact]
    public void A_zip_bundle_serves_its_files_by_path_or_file_name_and_ignores_names_that_are_no_asset_paths()
    {
        var bundle = AssetBundle.LoadFromFile(Zip(
            ("Art/red.png", Png(new Color32(255, 0, 0))), ("Art/Notes/read me.txt", "hello"u8.ToArray()),
            ("../outside.txt", "no"u8.ToArray()), ("/rooted.txt", "no"u8.ToArray()), ("Art/Empty/", [])))!;

        // The list is sorted, not in the order of writing. The names that climb out or start at
        // the root are missing, and so is the folder entry.
        Assert.Equal(new[] { "Art/Notes/read me.txt", "Art/red.png" }, bundle.FilePaths);
        Assert.Equal("art", bundle.Name);
        Assert.True(bundle.Contains("assets/Art/red.png"));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("read me.txt")!.Text);
        var sprite = bundle.LoadAsset<Sprite>("Art/red")!;
        Assert.Equal(new Color32(255, 0, 0), sprite.Texture.GetPixel(1, 1));
        // The sprite and the untyped request share one texture object, so the picture is not
        // decoded into a second one.
        Assert.Same(sprite.Texture, bundle.LoadAsset("Art/red.png", null));
        Assert.Same(sprite, bundle.LoadAsset<Sprite>("Art/red.png"));
        // The entry does exist in the archive, so null shows that its name was refused.
        Assert.Null(bundle.LoadAsset<TextAsset>("../outside.txt"));
        Assert.Null(bundle.LoadAsset<Sprite>("Art/blue.png"));

        bundle.Unload(true);
        Assert.Null(bundle.LoadAsset<Sprite>("Art/red.png"));
        Assert.False(bundle.Contains("Art/red.png"));
    }

    [Fact]
    public void A_folder_bundle_holds_the_code_built_assets_its_owner_gives_it_and_loads_asynchronously()
    {
        Directory.CreateDirectory(Path.Combine(_root, "ui", "UI"));
        File.WriteAllBytes(Path.Combine(_root, "ui", "UI", "blue.png"), Png(new Color32(0, 0, 255)));
        Templates.Register("UI/Prefabs/BundleTest.prefab", root => root.AddComponent<Recorder>());
        Templates.Register("Other/BundleTest.prefab", root => root.AddComponent<Recorder>());
        try
        {
            // The function tells which code-built assets belong to this bundle: here those whose
            // path starts with "UI/", compared with exact case.
            var request = AssetBundle.LoadFromFileAsync(Path.Combine(_root, "ui"), path => path.StartsWith("UI/", StringComparison.Ordinal));
            Assert.False(request.IsDone);
            StepUntil(() => request.IsDone);
            var bundle = request.Bundle!;
            Assert.NotNull(bundle.LoadAsset<Template>("UI/Prefabs/BundleTest.prefab"));
            Assert.Null(bundle.LoadAsset<Template>("Other/BundleTest.prefab"));
            // This bundle claims the UI/ paths, so a missing image there gives a placeholder,
            // where the zip bundle, opened without such a function, gave null.
            Assert.True(bundle.LoadAsset<Texture2D>("UI/Images/none.png")!.IsPlaceholder);

            var blue = bundle.LoadAssetAsync("UI/blue.png", typeof(Sprite));
            // Both requests are under way together, one by path and one by file name, and must
            // still end in the same sprite object.
            var again = bundle.LoadAssetAsync("blue.png", typeof(Sprite));
            StepUntil(() => blue.IsDone && again.IsDone);
            Assert.Equal(new Color32(0, 0, 255), ((Sprite)blue.Asset!).Texture.GetPixel(0, 0));
            Assert.Same(blue.Asset, again.Asset);
        }
        finally
        {
            // The registry is static and outlives the test, so the entries are removed even when a
            // check fails.
            Templates.Unregister("UI/Prefabs/BundleTest.prefab");
            Templates.Unregister("Other/BundleTest.prefab");
        }
    }

    [Fact]
    public void Nothing_at_the_path_or_a_file_that_is_no_archive_gives_no_bundle()
    {
        // Both a missing path and an unreadable file are answered with null instead of an
        // exception, so a caller has to test the result.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_root, "missing")));
        File.WriteAllText(Path.Combine(_root, "broken"), "<html>not a bundle</html>");
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_root, "broken")));
    }
}
