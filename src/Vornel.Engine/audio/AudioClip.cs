using System.Buffers.Binary;
using Vornel.Engine.Core;

namespace Vornel.Engine.Audio;

/// <summary>What a clip is used for: a short effect or a music track (streamed, longer).</summary>
public enum AudioClipKind
{
    Effect,
    Music,
}

/// <summary>
/// One sound file as it lies in the content folder (or generated in its place): its encoded bytes and their file
/// type. The device decodes it; the engine only needs its length, which WAV files state in their header.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string path, string fileType, byte[] data, bool isGenerated, AudioClipKind kind)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        FileType = fileType;
        Data = data;
        IsGenerated = isGenerated;
        Kind = kind;
        Duration = fileType == ".wav" ? WavDuration(data) : 0;
    }

    /// <summary>The asset path it was asked for, without extension.</summary>
    public string Path { get; }
    public string Name { get; }

    /// <summary>".wav", ".ogg", ".mp3" or ".flac".</summary>
    public string FileType { get; }
    public byte[] Data { get; }

    /// <summary>Made by <see cref="PlaceholderSound"/> because the content has no file at the path.</summary>
    public bool IsGenerated { get; }

    public AudioClipKind Kind { get; }

    /// <summary>Seconds; 0 when the file's header does not say (compressed formats).</summary>
    public double Duration { get; }

    public override string ToString() => Path;

    /// <summary>The length a RIFF/WAVE header announces: data bytes ÷ byte rate; 0 when it cannot be read.</summary>
    internal static double WavDuration(byte[] data)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x52494646 ||
            BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) != 0x57415645)
            return 0;
        var byteRate = 0u;
        for (var at = 12; at + 8 <= data.Length;)
        {
            var id = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            if (id == 0x666D7420 && at + 20 <= data.Length) // "fmt "
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 16));
            else if (id == 0x64617461) // "data"
                return byteRate == 0 ? 0 : Math.Min(size, (uint)(data.Length - at - 8)) / (double)byteRate;
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        return 0;
    }
}

/// <summary>
/// Sound files by asset path from the content folder. A path without a file gets a generated placeholder, so every
/// label and playlist of the game makes a sound even before its recording exists. Cached per path and kind.
/// </summary>
public static class AudioClips
{
    private static readonly string[] _extensions = [".wav", ".ogg", ".mp3", ".flac"];
    private static readonly Dictionary<(string, AudioClipKind), AudioClip> _cache = new();
    private static readonly object _lock = new();

    /// <summary>The clip at the path, or its placeholder; never null. An unsafe path also gets a placeholder.</summary>
    public static AudioClip Load(string path, AudioClipKind kind = AudioClipKind.Effect)
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = AssetPath.WithoutExtension(AssetPath.Normalize(path));
        lock (_lock)
        {
            if (_cache.TryGetValue((key, kind), out var cached))
                return cached;
            var clip = FromFile(key, kind) ?? new AudioClip(key, ".wav", PlaceholderSound.Generate(key, kind), true, kind);
            _cache[(key, kind)] = clip;
            return clip;
        }
    }

    public static void ClearCache()
    {
        lock (_lock)
            _cache.Clear();
    }

    private static AudioClip? FromFile(string path, AudioClipKind kind)
    {
        if (!AssetPath.IsSafe(path))
            return null;
        var root = Assets.ContentRoot;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path));
        if (!full.StartsWith(System.IO.Path.TrimEndingDirectorySeparator(root) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        foreach (var ext in _extensions)
        {
            if (!File.Exists(full + ext))
                continue;
            try
            {
                return new AudioClip(path, ext, File.ReadAllBytes(full + ext), false, kind);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Log(LogType.Warning, $"Sound \"{path}\" could not be read: {e.Message}; using a placeholder.");
                return null;
            }
        }
        return null;
    }
}
