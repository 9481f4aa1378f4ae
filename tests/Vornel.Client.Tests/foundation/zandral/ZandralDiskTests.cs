/*
 * Looks properties up through the shared Zandral manager in the fixture tree beside the test
 * binaries, and checks the path helpers of FileSystemDefault directly. The constructor and Dispose
 * both install null as the file system, which makes the manager build a default one on its next
 * use. The manager is one static instance, so the class sits in the GlobalState collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using Zandral;

namespace Vornel.Tests;

/// <summary>The disk file system over the fixture tree fixtures/zandral.</summary>
[Collection(GlobalState.Name)]
public class ZandralDiskTests : System.IDisposable
{
    /// <summary>
    /// Backslashes become slashes because the path tests below compare strings built from Tree with
    /// "/" exactly.
    /// </summary>
    private static readonly string Tree =
        Path.Combine(AppContext.BaseDirectory, "fixtures", "zandral").Replace('\\', '/');

    public ZandralDiskTests()
    {
        Zandral.Manager.Instance.SetFileSystem(null);
    }

    public void Dispose() => Zandral.Manager.Instance.SetFileSystem(null);

    private static object? Get(string name, string relativePath, string? context = null) =>
        Zandral.Manager.Instance.GetProperty(name, Tree + "/" + relativePath, context);

    [Theory]
    [InlineData("assetBundleName", "units/tank.png", null, "tank-own")] // the asset exists: its own file counts
    [InlineData("assetBundleName", "units/ghost.png", null, "ui")] // no such asset: its own file is never read
    [InlineData("assetBundleName", "units/readme.txt", null, "base")]
    [InlineData("shared", "units/x.txt", null, "from-include")]
    [InlineData("shared", "x.txt", null, "from-root")]
    [InlineData("hidden", "units/x.txt", null, null)]
    [InlineData("unitsOnly", "units/x.txt", null, "u")]
    [InlineData("unitsOnly", "common/x.txt", null, null)]
    [InlineData("quality", "units/x.txt", "Android.hd", 3L)]
    [InlineData("quality", "units/x.txt", "Android", 2L)]
    [InlineData("quality", "units/x.txt", "iOS.hd", 1L)]
    [InlineData("label", "units/tank/heavy.png", null, "tank_heavy")]
    [InlineData("where", "units/tank/heavy.png", null, "units/tank|heavy.png")]
    public void Lookup_precedence_over_the_fixture_tree(string name, string path, string? context, object? expected)
    {
        Assert.Equal(expected, Get(name, path, context));
    }

    [Fact]
    public void Default_file_system_is_created_once_when_none_is_installed()
    {
        // A null file system means none is installed; the second read must return the object the
        // first one created.
        Zandral.Manager.Instance.SetFileSystem(null);
        var first = Zandral.Manager.Instance.FileSystem;
        Assert.IsType<FileSystemDefault>(first);
        Assert.Same(first, Zandral.Manager.Instance.FileSystem);
    }

    [Fact]
    public void Disk_file_system_paths()
    {
        var fs = new FileSystemDefault();
        Assert.Equal(Tree, fs.GetParentPath(Tree + "/units/_.zandral.bytes"));
        Assert.Equal(Tree + "/units", fs.GetParentPath(Tree + "/units/tank.png.zandral.bytes"));
        Assert.Equal("", fs.GetParentPath("file.zandral.bytes"));
        Assert.Equal("a/b", fs.Normalize("a\\b"));
        Assert.False(fs.IsDirectory(Tree + "/units/tank.png"));
        // A path at which nothing exists counts as a directory too; only an existing file gives
        // false.
        Assert.True(fs.IsDirectory(Tree + "/units/ghost.png"));
        Assert.True(fs.IsDirectory(Tree + "/units"));
        Assert.True(fs.Exists(Tree + "/units"));
        Assert.Equal(Tree + "/common", fs.FullPath(Tree + "/units/../common"));
    }

    [Fact]
    public void Path_outside_any_property_file_gives_none()
    {
        // The folder is never created, so the lookup finds no property file there and must give
        // null, not throw. This relies on the temp folder and its parents holding none either.
        var lonely = Path.Combine(Path.GetTempPath(), "zandral-none-" + Guid.NewGuid().ToString("N"), "a.png");
        Assert.Null(Zandral.Manager.Instance.GetProperty("assetBundleName", lonely, null));
    }
}
