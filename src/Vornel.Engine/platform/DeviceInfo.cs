using System.Drawing;
using System.Runtime.InteropServices;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Engine.Platform;

/// <summary>
/// What the client asks of the device. The id is created once, stored in the persistent folder and never empty;
/// the screen size is set by the engine host when its window opens (1280×720 until then).
/// </summary>
public static class DeviceInfo
{
    public const string DeviceIdFileName = "device-id";
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;
    private const int MaxIdLength = 128;

    private static readonly object _lock = new();
    private static string? _deviceId;
    private static string? _language;
    private static int _screenWidth = DefaultScreenWidth;
    private static int _screenHeight = DefaultScreenHeight;

    /// <summary>This installation's id: read from the persistent folder, created there on first use.</summary>
    public static string DeviceId
    {
        get
        {
            lock (_lock)
                return _deviceId ??= LoadOrCreateDeviceId(Path.Combine(AppPaths.PersistentFolder, DeviceIdFileName));
        }
    }

    /// <summary>The device class, as the platform names it: always "Desktop" here.</summary>
    public static string DeviceType => "Desktop";

    public static string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";

    public static string DeviceName => Environment.MachineName;

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Memory the process may use, in megabytes (the machine's, or the container's limit).</summary>
    public static int SystemMemorySizeMB
    {
        get
        {
            // Read once: the collector's figures are a new object at each call, and the limit stays for the process.
            var mb = Volatile.Read(ref _memoryMb);
            if (mb > 0)
                return mb;
            mb = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            Volatile.Write(ref _memoryMb, mb);
            return mb;
        }
    }

    private static int _memoryMb;

    /// <summary>
    /// The user's interface language as a lower-case two-letter code ("fr"), from the locale environment
    /// (LANGUAGE, LC_ALL, LC_MESSAGES, LANG); "en" when none names a language. Settable for tests.
    /// </summary>
    public static string SystemLanguage
    {
        get
        {
            lock (_lock)
                return _language ??= LanguageFromEnvironment();
        }
        set
        {
            lock (_lock)
                _language = value;
        }
    }

    public static int ScreenWidth
    {
        get { lock (_lock) return _screenWidth; }
    }

    public static int ScreenHeight
    {
        get { lock (_lock) return _screenHeight; }
    }

    /// <summary>A desktop window has no notch or rounded corners: the safe area is the whole screen.</summary>
    public static RectangleF SafeArea
    {
        get
        {
            lock (_lock)
                return new RectangleF(0, 0, _screenWidth, _screenHeight);
        }
    }

    /// <summary>Called by the engine host whenever the window's drawable size changes.</summary>
    public static void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        lock (_lock)
        {
            _screenWidth = width;
            _screenHeight = height;
        }
    }

    /// <summary>Forgets cached values (tests): the id is read again, the language and screen size return to defaults.</summary>
    public static void Reset()
    {
        lock (_lock)
        {
            _deviceId = null;
            _language = null;
            _screenWidth = DefaultScreenWidth;
            _screenHeight = DefaultScreenHeight;
        }
    }

    /// <summary>
    /// Reads the id stored at <paramref name="path"/>, or creates one there. Two processes starting together agree on
    /// the first id written; a damaged file is replaced; an unwritable folder still yields an id for this run.
    /// </summary>
    public static string LoadOrCreateDeviceId(string path)
    {
        if (TryRead(path) is { } existing)
            return existing;

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Two processes starting together: the lock makes "read, else write" one step, so both keep one id.
            using (LockFile(path + ".lock"))
            {
                if (TryRead(path) is { } winner)
                    return winner;
                StoredSettings.WriteAtomically(path, id);
                return id;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Log(LogType.Warning, $"Device id could not be stored at {path}: {e.Message}; using one for this run only.");
            return id;
        }
    }

    /// <summary>An exclusive lock on a side file, waited for up to two seconds; null when it cannot be had.</summary>
    private static FileStream? LockFile(string lockPath)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                Thread.Sleep(10);
            }
        }
        return null;
    }

    private static string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var text = File.ReadAllText(path).Trim();
            if (text.Length == 0 || text.Length > MaxIdLength || text.Any(char.IsControl))
                return null;
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // "fr_FR.UTF-8", "pt_BR:en", "de"; "C" and "POSIX" name no language.
            var first = value.Split(':')[0];
            var code = new string(first.TakeWhile(char.IsAsciiLetter).ToArray()).ToLowerInvariant();
            if (code.Length is 2 or 3)
                return code;
        }
        return "en";
    }
}
