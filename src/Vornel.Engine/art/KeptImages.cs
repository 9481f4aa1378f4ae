namespace Vornel.Engine.Art;

using Vornel.Engine.Core;
using Vornel.Engine.Storage;

/// <summary>
/// Generated images kept as PNG files in the cache folder, by asset path, under a name that carries the look's
/// version (a changed look makes new ones) and the form they were made in ("r" rendered, "s" drawn in software).
/// A file that cannot be read is made again.
/// </summary>
public sealed class KeptImages
{
    public KeptImages(string version, string? cacheFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        Version = version;
        CacheFolder = cacheFolder;
    }

    public string Version { get; }

    public string? CacheFolder { get; }

    private string Folder => CacheFolder ?? Path.Combine(AppPaths.CacheFolder, "generated");

    public string CacheFile(string path, char form)
    {
        var stem = AssetPath.WithoutExtension(AssetPath.Normalize(path));
        var safe = new string(stem.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());
        return Path.Combine(Folder, $"{safe}.{ArtRandom.Hash(stem):x8}.{Version}.{form}.png");
    }

    /// <summary>The kept image, or null when there is none (a damaged file is deleted).</summary>
    public Texture2D? Read(string path, char form, string name)
    {
        var file = CacheFile(path, form);
        if (!File.Exists(file))
            return null;
        try
        {
            if (ImageCodec.Decode(File.ReadAllBytes(file), ".png", name) is { } image)
                return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Log(LogType.Warning, $"Kept image \"{file}\" could not be read: {e.Message}");
            return null;
        }
        EngineLog.Log(LogType.Warning, $"Kept image \"{file}\" is damaged; making it again.");
        TryDelete(file);
        return null;
    }

    /// <summary>Writes the image atomically; a failure is logged and the image simply not kept.</summary>
    public void Keep(string path, char form, Texture2D image)
    {
        var file = CacheFile(path, form);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            File.WriteAllBytes(temp, image.EncodePng());
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Log(LogType.Warning, $"Image \"{file}\" could not be kept: {e.Message}");
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
