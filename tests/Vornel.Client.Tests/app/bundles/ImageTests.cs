/*
 * Checks how sprites reach images in the background, using the bundle scene's files. A one-off
 * request hides its image until the sprite arrives, a loader component keeps the old sprite
 * meanwhile, and a further component copies the texture's size into the material. The difference
 * between a loaded and an unloaded bundle decides which request arrives first. Tests start
 * requests, step the scene's frames and compare the colour shown.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests.App.Bundles;

using Vornel.Client.Ui.Framework;

/// <summary>
/// Sprites put into images in the background. "Art" is loaded before each case, so its sprites arrive on the next
/// frames; "Late" is not, so its sprites arrive only after its bundle has loaded, later.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ImageTests : System.IDisposable
{
    private const string RED = "Art/Icons/a.png", BLUE = "Art/Other/b.png", GREEN = "Late/c.png";

    private readonly BundleScene _scene = new();

    public ImageTests() => _scene.Bundles.LoadBundle("art", true, false);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Null stands for a disabled image as well as for one without a sprite, so tests that need to
    /// tell them apart read Enabled and Sprite directly.
    /// </summary>
    private static Color32? Shown(Image image) => image.Enabled && image.Sprite is { } s ? s.Texture.GetPixel(1, 1) : null;

    /// <summary>
    /// The object stays inactive while its components are added and configured, so a loader has its
    /// path and its auto-load flag before it is activated. The image is added first, so the
    /// callback can already find it.
    /// </summary>
    private static Image NewImage(Action<SceneObject>? before = null)
    {
        var o = new SceneObject("icon", rectTransform: true);
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        before?.Invoke(o);
        o.SetActive(true);
        return image;
    }

    /// <summary>
    /// The rows cover both orders: with green first, the outdated sprite comes last and must be
    /// dropped; with red first, it comes early and must not appear even briefly.
    /// </summary>
    [Theory]
    [InlineData(GREEN, RED)]
    [InlineData(RED, GREEN)]
    public void Of_two_requests_for_one_image_only_the_latest_is_ever_shown_whichever_arrives_first(string first, string latest)
    {
        var image = NewImage();
        var seen = new List<Color32?>();
        _ = new AsyncImage(first, image);
        Assert.False(image.Enabled);
        _ = new AsyncImage(latest, image);
        _scene.FrameUntil(() =>
        {
            // The colour is recorded on each frame, so a wrong sprite shown for a single frame
            // would still be caught. Null entries are allowed, since the image is hidden while it
            // waits.
            seen.Add(Shown(image));
            return AsyncImage.TrackedImages == 0;
        }, "both arrivals");
        _scene.Frame();
        seen.Add(Shown(image));
        var expected = latest == RED ? BundleScene.Red : BundleScene.Green;
        Assert.Equal(expected, seen[^1]);
        Assert.All(seen, c => Assert.True(c == null || c == expected, $"{c} was shown"));

        // A later request hides the image again until its own sprite is there.
        _ = new AsyncImage(BLUE, image);
        Assert.Null(Shown(image));
        _scene.FrameUntil(() => Shown(image) != null, "the blue sprite");
        Assert.Equal(BundleScene.Blue, Shown(image));
    }

    [Fact]
    public void An_image_is_forgotten_once_its_requests_arrived_or_when_it_is_destroyed_and_a_non_sprite_leaves_it_hidden()
    {
        var kept = NewImage();
        var gone = NewImage();
        _ = new AsyncImage("Art/Icons/readme.txt", kept);
        _ = new AsyncImage(GREEN, gone);
        // Destroyed while its request still waits for the "late" bundle; the count of tracked
        // images must reach zero all the same.
        SceneObject.Destroy(gone.SceneObject);
        _scene.FrameUntil(() => AsyncImage.TrackedImages == 0, "the arrivals");
        Assert.Null(Shown(kept));
        Assert.Null(gone.Sprite);
    }

    [Fact]
    public void An_image_loader_shows_each_new_path_keeps_the_old_sprite_meanwhile_and_ignores_the_path_it_has()
    {
        var image = NewImage(o => o.AddComponent<ImageLoader>());
        var loader = image.GetComponent<ImageLoader>()!;
        var loads = 0;
        loader.onLoaded += () => loads++;
        Assert.False(image.Enabled);

        loader.Load(RED);
        Assert.False(loader.IsLoaded);
        _scene.FrameUntil(() => loader.IsLoaded, "red");
        Assert.Equal((BundleScene.Red, 1), (Shown(image), loads));
        // The path is the one already shown, so nothing restarts: IsLoaded stays true and the
        // event count stays at 1.
        loader.Load(RED);
        _scene.Frames(5);
        Assert.Equal((true, 1), (loader.IsLoaded, loads));

        // The late request is given up for the blue one: only blue arrives, and red stays until it does.
        loader.Load(GREEN);
        loader.Load(BLUE);
        Assert.Equal(BundleScene.Red, Shown(image));
        _scene.FrameUntil(() => loader.IsLoaded, "blue");
        // Waits until the abandoned bundle really is loaded, asking for it again because that is
        // when a finished load is noticed. The ten frames after it give a stale green sprite time
        // to show up, and the count of 2 shows that it raised no event.
        _scene.FrameUntil(() => _scene.Bundles.IsBundleLoaded("late") || _scene.Bundles.LoadBundle("late", false, false) != null, "late");
        _scene.Frames(10);
        Assert.Equal((BundleScene.Blue, 2), (Shown(image), loads));
    }

    [Fact]
    public void An_image_loader_loads_its_path_by_itself_and_reports_a_failed_or_orphaned_load_as_done()
    {
        var auto = NewImage(o =>
        {
            var l = o.AddComponent<ImageLoader>();
            l.imagePath = GREEN;
            l.autoLoad = true;
        });
        var autoLoader = auto.GetComponent<ImageLoader>()!;
        _scene.FrameUntil(() => autoLoader.IsLoaded, "the configured path");
        Assert.Equal(BundleScene.Green, Shown(auto));

        var failed = NewImage(o => o.AddComponent<ImageLoader>());
        var failedLoader = failed.GetComponent<ImageLoader>()!;
        failedLoader.Load("Art/Icons/readme.txt");
        _scene.FrameUntil(() => failedLoader.IsLoaded, "the text");
        // IsLoaded means that the load has ended, not that it worked: after a failure the loader
        // enables the image without a sprite, whereas a one-off request leaves it hidden.
        Assert.True(failed.Enabled);
        Assert.Null(failed.Sprite);

        var orphan = NewImage(o => o.AddComponent<ImageLoader>());
        var orphanLoader = orphan.GetComponent<ImageLoader>()!;
        var raised = false;
        orphanLoader.onLoaded += () => raised = true;
        orphanLoader.Load(BLUE);
        // Only the image component is destroyed, so the loader on the same object lives on and
        // must still report its end.
        SceneObject.Destroy(orphan);
        _scene.FrameUntil(() => orphanLoader.IsLoaded, "the orphaned load");
        Assert.True(raised);
    }

    [Fact]
    public void The_texture_size_reaches_a_copy_of_the_material_made_once_with_or_without_a_loader()
    {
        // Width and height differ, so a mix-up of the two would fail. The shared material must
        // keep 0, because writing to it would change other images that use it.
        var big = new Texture2D(48, 20, "big");
        var plain = NewImage(o =>
        {
            o.GetComponent<Image>()!.Sprite = new Sprite("big", big);
            o.AddComponent<UploadTextureSize>();
        });
        var shared = plain.Material;
        _scene.Frame();
        Assert.NotSame(shared, plain.Material);
        Assert.Equal((48f, 20f), (plain.Material.GetFloat(UploadTextureSize.TEXTURE_WIDTH), plain.Material.GetFloat(UploadTextureSize.TEXTURE_HEIGHT)));
        Assert.Equal(0f, shared.GetFloat(UploadTextureSize.TEXTURE_WIDTH));

        var loaded = NewImage(o =>
        {
            o.AddComponent<ImageLoader>();
            o.AddComponent<UploadTextureSize>();
        });
        var loader = loaded.GetComponent<ImageLoader>()!;
        _scene.Frame();
        loader.Load(RED);
        _scene.FrameUntil(() => loader.IsLoaded, "red");
        var copy = loaded.Material;
        Assert.Equal(4f, copy.GetFloat(UploadTextureSize.TEXTURE_WIDTH));
        loader.Load("UI/Images/Units/placeholder_unit.png");
        _scene.FrameUntil(() => loader.IsLoaded, "the generated sprite");
        // A new sprite updates the copy made earlier instead of making another; the width of 4
        // above comes from the scene's PNG.
        Assert.Same(copy, loaded.Material);
        Assert.Equal((float)PlaceholderArt.SIZE, copy.GetFloat(UploadTextureSize.TEXTURE_HEIGHT));
    }
}
