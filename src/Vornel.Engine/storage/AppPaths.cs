namespace Vornel.Engine.Storage;

/// <summary>
/// The application's folders. Each is, in order of precedence: an override set in code (tests), the environment
/// variable (VORNEL_CACHE_DIR, VORNEL_DATA_DIR, VORNEL_CONTENT_DIR), or the platform default. Cache and persistent
/// folders are created on first use; the content folder is only located.
/// </summary>
public static class AppPaths
{
    public const string CacheEnvironmentVariable = "VORNEL_CACHE_DIR";
    public const string DataEnvironmentVariable = "VORNEL_DATA_DIR";
    public const string ContentEnvironmentVariable = "VORNEL_CONTENT_DIR";

    private const string AppFolderName = "Vornel";

    private static readonly object _lock = new();
    private static string? _cacheOverride, _dataOverride, _contentOverride;
    private static string? _cache, _data, _content;

    /// <summary>Downloads, bundles, logs and other files that may be thrown away.</summary>
    public static string CacheFolder
    {
        get
        {
            lock (_lock)
                return _cache ??= Created(_cacheOverride ?? FromEnvironment(CacheEnvironmentVariable) ?? DefaultCacheFolder());
        }
    }

    /// <summary>The user's config folder for this application: stored settings and other files kept across runs.</summary>
    public static string PersistentFolder
    {
        get
        {
            lock (_lock)
                return _data ??= Created(_dataOverride ?? FromEnvironment(DataEnvironmentVariable) ?? DefaultDataFolder());
        }
    }

    /// <summary>
    /// The read-only game content: the "content" folder beside the executable, else the repository's "content"
    /// folder when run from the source tree.
    /// </summary>
    public static string ContentFolder
    {
        get
        {
            lock (_lock)
                return _content ??= Path.GetFullPath(_contentOverride ?? FromEnvironment(ContentEnvironmentVariable) ?? DefaultContentFolder());
        }
    }

    /// <summary>Sets folders in code (tests); a null argument leaves that folder to the environment and defaults.</summary>
    public static void Override(string? cache = null, string? data = null, string? content = null)
    {
        lock (_lock)
        {
            _cacheOverride = cache;
            _dataOverride = data;
            _contentOverride = content;
            _cache = _data = _content = null;
        }
    }

    /// <summary>Drops every override and resolved folder, so the environment is read again on next use.</summary>
    public static void Reset() => Override();

    private static string? FromEnvironment(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private static string Created(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        return full;
    }

    private static string Home() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } home
            ? home
            : Path.GetTempPath();

    private static string DefaultCacheFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolderName, "Cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Caches", AppFolderName);
        var xdg = FromEnvironment("XDG_CACHE_HOME");
        return Path.Combine(xdg ?? Path.Combine(Home(), ".cache"), AppFolderName.ToLowerInvariant());
    }

    private static string DefaultDataFolder()
    {
        // ApplicationData is %APPDATA% on Windows and $XDG_CONFIG_HOME (or ~/.config) on Linux.
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            config = Path.Combine(Home(), "Library", "Application Support");
        if (string.IsNullOrEmpty(config))
            config = Path.Combine(Home(), ".config");
        return Path.Combine(config, OperatingSystem.IsLinux() ? AppFolderName.ToLowerInvariant() : AppFolderName);
    }

    private static string DefaultContentFolder() => LocateContentFolder(AppContext.BaseDirectory);

    /// <summary>Where the content folder is for an executable in <paramref name="baseDirectory"/>.</summary>
    public static string LocateContentFolder(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;
        // Run from the source tree (bin/Debug/net10.0 of some project): the repository root holds the solution.
        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Vornel.sln")) && Directory.Exists(candidate))
                return candidate;
        }
        return beside;
    }
}
