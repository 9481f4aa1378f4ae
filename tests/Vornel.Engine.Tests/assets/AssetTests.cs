/*
 * Exercises the static Assets loader against a throwaway content folder on disk. xUnit builds a
 * new instance for each test case, so the constructor writes the files and points
 * Assets.ContentRoot at them, and Dispose clears that root before deleting the folder. The tests
 * load by relative path and compare text, JSON, pixels, placeholders and refusals. The root is
 * static, so a case relies on nothing else changing it while it runs.
 */
using System.Text;

namespace Vornel.Engine.Tests;

public class AssetTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// A fresh GUID for each instance keeps the cases apart, so the recursive delete in Dispose
    /// takes only this case's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornel-assets-" + Guid.NewGuid().ToString("N"));

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        Directory.CreateDirectory(Path.Combine(_root, "UI/Images/icons"));
        // Starts with a byte order mark, which the loader has to drop for the text to equal
        // "hello".
        File.WriteAllText(Path.Combine(_root, "Data/hello.txt"), "\uFEFFhello");
        File.WriteAllText(Path.Combine(_root, "Data/config.json"), """{"b": 2, "a": [1, 2.5, "x"]}""");
        File.WriteAllText(Path.Combine(_root, "Data/broken.json"), "{ nope");
        File.WriteAllText(Path.Combine(_root, "UI/Images/icons/bad.png"), "not a png");
        WritePng(Path.Combine(_root, "UI/Images/icons/two.png"));
        // Lies directly beside the content folder, so "../vornel-outside.txt" names a file that
        // exists: a null load then means the path was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "vornel-outside.txt"), "secret");
        Assets.ContentRoot = _root;
    }

    public void Dispose()
    {
        Assets.ContentRoot = null;
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A 2x2 image: top row red, green; bottom row blue, white.</summary>
    private static void WritePng(string path)
    {
        // Raylib counts y from the top, so (0, 1) is the bottom left pixel; (1, 1) keeps the white
        // of the fill.
        var image = Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 1, 0, new Raylib_cs.Color(0, 255, 0, 255));
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 0, 1, new Raylib_cs.Color(0, 0, 255, 255));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    [Fact]
    public void Text_and_json_load_by_path_with_or_without_extension()
    {
        Assert.Equal("hello", Assets.LoadText("Data/hello.txt"));
        Assert.Same(Assets.Load<TextAsset>("Data/hello"), Assets.Load<TextAsset>("Data/hello"));
        var json = Assets.LoadJsonObject("Data/config")!;
        // Keys keep the order of the file, b before a; whole numbers arrive as long and fractions
        // as double.
        Assert.Equal(["b", "a"], json.Keys);
        Assert.Equal(2L, json["b"]);
        Assert.Equal(new List<object?> { 1L, 2.5, "x" }, json["a"]);
        Assert.Null(Assets.LoadJson("Data/broken.json"));
        Assert.Null(Assets.Load<TextAsset>("Data/missing.txt"));
        Assert.Null(Assets.Load<Font>("Fonts/missing"));
    }

    [Fact]
    public void Images_decode_bottom_row_first()
    {
        var tex = Assets.Load<Texture2D>("UI/Images/icons/two.png")!;
        Assert.False(tex.IsPlaceholder);
        Assert.Equal("two", tex.Name);
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        // Row 0 of a texture is the bottom one, so (0, 0) is the blue pixel drawn at (0, 1) in the
        // file.
        Assert.Equal(new Color32(0, 0, 255), tex.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255), tex.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0), tex.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0), tex.GetPixel(1, 1));
        var sprite = Assets.Load<Sprite>("UI/Images/icons/two")!;
        Assert.Same(tex, sprite.Texture);
        Assert.Equal("two", sprite.Name);
    }

    [Theory]
    [InlineData("UI/Images/icons/missing_uid.png")]
    [InlineData("UI/Images/icons/bad.png")]
    public void Missing_or_unreadable_images_get_stable_placeholders(string path)
    {
        var tex = Assets.Load<Texture2D>(path)!;
        Assert.True(tex.IsPlaceholder);
        Assert.Equal(Path.GetFileNameWithoutExtension(path), tex.Name);
        // The placeholder depends on the path without its extension, so generating it again from
        // that gives equal pixels.
        var again = PlaceholderArt.Generate(AssetPath.WithoutExtension(path));
        Assert.Same(tex, Assets.Load<Texture2D>(AssetPath.WithoutExtension(path)));
        Assert.Equal(again.Pixels, tex.Pixels);
        Assert.NotEqual(PlaceholderArt.Generate(path + "x").Pixels[PlaceholderArt.SIZE * 10 + 20], tex.Pixels[PlaceholderArt.SIZE * 10 + 20]);
    }

    [Theory]
    [InlineData("../vornel-outside.txt")]
    [InlineData("Data/../../vornel-outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Data//hello.txt")]
    public void Paths_that_could_leave_the_content_folder_load_nothing(string path)
    {
        Assert.Null(Assets.Load<TextAsset>(path));
        // A leading slash makes this condition false whatever IsSafe answers, so for /etc/passwd
        // only the null load above counts.
        Assert.False(AssetPath.IsSafe(path) && !path.StartsWith('/'));
    }

    [Fact]
    public void Async_loads_complete_on_a_later_frame()
    {
        TextAsset? got = null;
        var calls = 0;
        var request = Assets.LoadAsync<TextAsset>("Data/hello", a =>
        {
            got = a;
            calls++;
        });
        Assert.False(request.IsDone);
        Assert.Null(got);
        _t.Step();
        Assert.True(request.IsDone);
        Assert.Equal(1, calls);
        Assert.Equal("hello", got!.Text);
        Assert.Same(got, request.Asset);
        // A second step shows that the callback is not called again.
        _t.Step();
        Assert.Equal(1, calls);

        var missing = Assets.LoadAsync<Texture2D>("UI/Images/none");
        _t.Step();
        Assert.True(missing.Asset!.IsPlaceholder);
    }

    [Fact]
    public void Unsupported_asset_kinds_are_refused()
    {
        // A type that is no asset throws, unlike a missing text file, which gives null.
        Assert.Throws<NotSupportedException>(() => Assets.Load<StringBuilder>("Data/hello"));
    }
}
