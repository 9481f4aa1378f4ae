/*
 * Checks where `AppPaths` places the cache, data and content folders. The first tests set
 * process-wide state, environment variables and overrides, and call `Reset` so the paths are
 * worked out again. The others pass a made-up executable folder to `LocateContentFolder` and need
 * no such state.
 */
using Vornel.Engine.Storage;

namespace Vornel.Engine.Tests.Services;

public sealed class AppPathsTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose()
    {
        // The variables belong to the whole process, so they are cleared before `Reset`; otherwise
        // later tests could pick up this test's temporary folders.
        Environment.SetEnvironmentVariable(AppPaths.CacheEnvironmentVariable, null);
        Environment.SetEnvironmentVariable(AppPaths.DataEnvironmentVariable, null);
        Environment.SetEnvironmentVariable(AppPaths.ContentEnvironmentVariable, null);
        AppPaths.Reset();
        _tmp.Dispose();
    }

    [Fact]
    public void EnvironmentVariablesChooseTheFoldersAndCacheAndDataAreCreated()
    {
        Environment.SetEnvironmentVariable(AppPaths.CacheEnvironmentVariable, _tmp.Sub("c", "nested"));
        Environment.SetEnvironmentVariable(AppPaths.DataEnvironmentVariable, _tmp.Sub("d"));
        Environment.SetEnvironmentVariable(AppPaths.ContentEnvironmentVariable, _tmp.Sub("content"));
        // Must follow the variables, so that paths worked out earlier are dropped and the new
        // values are read.
        AppPaths.Reset();

        Assert.Equal(_tmp.Sub("c", "nested"), AppPaths.CacheFolder);
        Assert.Equal(_tmp.Sub("d"), AppPaths.PersistentFolder);
        Assert.Equal(_tmp.Sub("content"), AppPaths.ContentFolder);
        // Existence is checked for cache and data only; the content folder is merely located.
        Assert.True(Directory.Exists(AppPaths.CacheFolder));
        Assert.True(Directory.Exists(AppPaths.PersistentFolder));
    }

    [Fact]
    public void CodeOverrideWinsOverEnvironmentAndResetReturnsToIt()
    {
        Environment.SetEnvironmentVariable(AppPaths.CacheEnvironmentVariable, _tmp.Sub("env"));
        // The override needs no `Reset` to take effect, and the later `Reset` drops it while the
        // variable stays in force.
        AppPaths.Override(cache: _tmp.Sub("code"));
        Assert.Equal(_tmp.Sub("code"), AppPaths.CacheFolder);

        AppPaths.Reset();
        Assert.Equal(_tmp.Sub("env"), AppPaths.CacheFolder);
    }

    [Fact]
    public void ContentBesideTheExecutableWins()
    {
        var exe = _tmp.Sub("repo", "bin");
        Directory.CreateDirectory(Path.Combine(exe, "content"));
        File.WriteAllText(_tmp.Sub("repo", "Vornel.sln"), "");
        // Both candidates exist, the repository's and the one beside the executable, so the result
        // shows which has priority.
        Directory.CreateDirectory(_tmp.Sub("repo", "content"));

        Assert.Equal(Path.Combine(exe, "content"), AppPaths.LocateContentFolder(exe));
    }

    [Fact]
    public void ContentFallsBackToTheRepositoryWhenRunFromTheSourceTree()
    {
        // Five levels below "repo", with no content folder beside the executable, so the search
        // has to climb to the folder that holds the solution file.
        var exe = _tmp.Sub("repo", "src", "App", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(exe);
        File.WriteAllText(_tmp.Sub("repo", "Vornel.sln"), "");
        Directory.CreateDirectory(_tmp.Sub("repo", "content"));

        Assert.Equal(_tmp.Sub("repo", "content"), AppPaths.LocateContentFolder(exe));
    }

    [Fact]
    public void WithoutAnyContentTheFolderBesideTheExecutableIsNamed()
    {
        var exe = _tmp.Sub("lonely");
        Directory.CreateDirectory(exe);
        // The returned folder doesn't exist here; the caller gets a path to name, not null.
        Assert.Equal(Path.Combine(exe, "content"), AppPaths.LocateContentFolder(exe));
    }
}
