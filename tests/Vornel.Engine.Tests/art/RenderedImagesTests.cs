/*
 * Checks how figure images are rendered on demand, kept as files and read back. The constructor
 * registers a tank template and an image generator under a random prefix, so each load of a path
 * with that prefix reaches the current RenderedImages through Forward. Its resolver counts its
 * calls, and the tests read that count to tell a fresh rendering from a file that was kept.
 * Dispose takes both registrations back.
 */
using Vornel.Engine.Art;
using Vornel.Engine.Tests.Services;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Art;

public class RenderedImagesTests : IDisposable
{
    private readonly TempFolder _cache = new();
    private readonly TestHost _t = new();
    /// <summary>
    /// Templates and generators are registered in static registries, so a random part in the names
    /// keeps the tests from meeting each other's entries.
    /// </summary>
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];
    private readonly Template _figure;
    private readonly IDisposable _generator;
    /// <summary>
    /// Not readonly, because a test may put in an instance with another version. Forward reads the
    /// field at each call, so the registration stays as it is.
    /// </summary>
    private RenderedImages _images;
    private int _resolved;

    public RenderedImagesTests()
    {
        Templates.Register($"{_id}/Figure", root =>
            ToyFigureKit.Build(new FigureSpec(FigureKind.Tank, "tank", new Color(0.2f, 0.4f, 0.9f), Color.White, 1), root.Transform));
        // The lookup only works after the registration above, and the resolver hands out this
        // template.
        _figure = Templates.Find($"{_id}/Figure")!;
        _images = Make("v1");
        _generator = Assets.RegisterImageGenerator($"Gen{_id}/", new Forward(this));
    }

    private RenderedImages Make(string version) => new(path =>
    {
        // Counts before deciding, so paths that give no figure are counted too. The prefix holds
        // only hexadecimal digits and cannot contain "nothing" by chance.
        _resolved++;
        return path.Contains("nothing") ? (null, 0) : (_figure, path.EndsWith("_low.png") ? 32 : 64);
    }, version, _cache.Path);

    /// <summary>Lets a test swap the generator behind one registration.</summary>
    private sealed class Forward(RenderedImagesTests test) : IImageGenerator
    {
        public Texture2D? Generate(string path) => test._images.Generate(path);
        public bool BeginGenerate(string path, Action<Texture2D?> done) => test._images.BeginGenerate(path, done);
    }

    public void Dispose()
    {
        _generator.Dispose();
        Templates.Unregister($"{_id}/Figure");
        _t.Dispose();
        _cache.Dispose();
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why that one is written out in full where
    /// it is needed.
    /// </summary>
    private string Path(string name) => $"Gen{_id}/{name}_figurine_high.png";

    [Fact]
    public void An_image_arrives_on_a_later_frame_then_comes_from_the_cache()
    {
        Sprite? got = null;
        var request = Assets.LoadAsync<Sprite>(Path("bl_tank"), s => got = s);
        Assert.False(request.IsDone);
        // The rendering takes two frames: after the first the callback has not run, after the
        // second it has.
        _t.Step();
        Assert.Null(got);
        _t.Step();
        Assert.True(request.IsDone);
        Assert.NotNull(got);
        Assert.Equal(64, got!.Texture.Width);
        Assert.Equal("bl_tank_figurine_high", got.Texture.Name);
        // The silhouette stands in the middle of a clear square.
        Assert.Equal(0, got.Texture.GetPixel(1, 1).A);
        Assert.Equal(255, got.Texture.GetPixel(32, 28).A);
        Assert.Equal(1, _resolved);
        Assert.True(File.Exists(_images.CacheFile(Path("bl_tank"), 's')));

        // Asked again after the loaded assets were forgotten: read back from the kept file.
        Assets.ClearCache();
        var again = Assets.Load<Sprite>(Path("bl_tank"));
        Assert.Equal(got.Texture.Pixels, again!.Texture.Pixels);
        // The count is still 1, so the pixels came from the file and the resolver was not asked.
        Assert.Equal(1, _resolved);
    }

    [Fact]
    public void A_damaged_kept_image_is_made_again_and_a_new_look_makes_new_files()
    {
        var file = _images.CacheFile(Path("bl_tank"), 's');
        // The folder may not exist yet, since nothing has been rendered at this point. The bad
        // file has to be in place before the first load.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "not a png");
        var image = Assets.Load<Texture2D>(Path("bl_tank"));
        Assert.Equal(64, image!.Width);
        Assert.False(image.IsPlaceholder);
        Assert.Equal(1, _resolved);
        Assert.True(ImageCodec.Decode(File.ReadAllBytes(file), ".png", "kept") is not null);

        // The version is part of the file's name, so the v1 file is no longer found. The loaded
        // assets must be cleared as well, or the load could be answered from memory.
        _images = Make("v2");
        Assert.NotEqual(file, _images.CacheFile(Path("bl_tank"), 's'));
        Assets.ClearCache();
        Assets.Load<Texture2D>(Path("bl_tank"));
        Assert.Equal(2, _resolved);
    }

    [Fact]
    public void What_the_generator_cannot_make_falls_back_to_the_placeholder_and_the_content_wins()
    {
        Assert.True(Assets.Load<Texture2D>($"Gen{_id}/nothing_figurine_high.png")!.IsPlaceholder);
        Sprite? got = null;
        Assets.LoadAsync<Sprite>($"Gen{_id}/nothing_figurine_high.png", s => got = s);
        // One frame is enough here, as there is nothing to render.
        _t.Step();
        Assert.True(got!.Texture.IsPlaceholder);
    }
}
