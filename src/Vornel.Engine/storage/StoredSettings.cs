using System.Globalization;
using System.Text;
using Vornel.Engine.Core;

namespace Vornel.Engine.Storage;

/// <summary>
/// Typed key-value settings kept in one JSON file. Values are ints, floats or strings; reading a key as another
/// type than it was stored with gives the default. Changes live in memory until <see cref="Save"/> (the engine saves
/// the process-wide store's last changes when the application quits), which replaces the file atomically (temp file, flush, rename), so a crash or a second process never leaves a half-written file.
/// A file that cannot be read as settings is renamed aside and the store starts empty.
/// </summary>
public sealed class StoredSettings
{
    public const string DefaultFileName = "settings.json";

    private static readonly object _currentLock = new();
    private static StoredSettings? _current;

    private readonly object _lock = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>The process-wide store, in the persistent folder unless replaced (tests set their own).</summary>
    public static StoredSettings Current
    {
        get
        {
            lock (_currentLock)
                return _current ??= new StoredSettings(Path.Combine(AppPaths.PersistentFolder, DefaultFileName));
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_currentLock)
                _current = value;
        }
    }

    /// <summary>Saves the process-wide store when it is open and holds changes not yet saved.</summary>
    public static void SaveCurrentIfChanged()
    {
        StoredSettings? current;
        lock (_currentLock)
            current = _current;
        current?.SaveIfChanged();
    }

    /// <summary>Forgets the process-wide store, so the next use opens it again from <see cref="AppPaths"/>.</summary>
    public static void ResetCurrent()
    {
        lock (_currentLock)
            _current = null;
    }

    public string FilePath { get; }

    /// <summary>The name the last unreadable file was moved to, or null when the file loaded cleanly.</summary>
    public string? SetAsidePath { get; private set; }

    public StoredSettings(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock)
                return _dirty;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        // JSON cannot hold NaN or infinities; keeping one would make the next save lose the key.
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Stored floats must be finite.");
        Set(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
            _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes every value to the file. Returns false (and logs) when the file could not be written.</summary>
    public bool Save()
    {
        string text;
        lock (_lock)
        {
            text = Json.Serialize(_values);
            _dirty = false;
        }
        try
        {
            WriteAtomically(FilePath, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock)
                _dirty = true;
            EngineLog.Log(LogType.Error, $"Stored settings could not be written to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || Save();

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
                return;
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Log(LogType.Error, $"Stored settings could not be read from {FilePath}: {e.Message}");
            SetAside();
            return;
        }

        if (Json.Deserialize(text) is not Dictionary<string, object?> entries)
        {
            EngineLog.Log(LogType.Warning, $"Stored settings file {FilePath} is damaged; it is set aside and the settings start empty.");
            SetAside();
            return;
        }

        foreach (var (key, value) in entries)
        {
            switch (value)
            {
                case long l when l is >= int.MinValue and <= int.MaxValue:
                    _values[key] = (int)l;
                    break;
                case double d when double.IsFinite(d):
                    _values[key] = (float)d;
                    break;
                case string s:
                    _values[key] = s;
                    break;
                default:
                    // Not a value this store writes; dropping it keeps the others readable.
                    EngineLog.Log(LogType.Warning, $"Stored setting \"{key}\" has an unsupported value and is ignored.");
                    break;
            }
        }
    }

    private void SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}-{Guid.NewGuid().ToString("N")[..6]}";
        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save replaces it anyway; nothing more can be done for the unreadable copy.
            EngineLog.Log(LogType.Warning, $"Damaged settings file {FilePath} could not be set aside: {e.Message}");
        }
    }

    /// <summary>Writes a sibling temp file, flushes it to disk, then renames it over the target.</summary>
    internal static void WriteAtomically(string path, string text)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            ReplaceWithRetry(temp, path);
        }
        finally
        {
            if (File.Exists(temp))
                TryDelete(temp);
        }
    }

    private static void ReplaceWithRetry(string temp, string path)
    {
        // On Windows a reader holding the target open makes the rename fail for a moment; POSIX renames never do.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                File.Move(temp, path, overwrite: true);
                return;
            }
            catch (Exception e) when (attempt < 20 && e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(10);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
