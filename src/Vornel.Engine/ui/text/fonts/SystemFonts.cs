namespace Vornel.Engine.UI.Text;

using Vornel.Engine.Core;

/// <summary>
/// Fonts for the scripts the shipped font lacks, read from the system's font folders rather than shipped. A file
/// that is missing or unreadable logs a warning and gives a font asset without glyphs, so coverage answers false.
/// </summary>
public static class SystemFonts
{
    public const string CHINESE = "/usr/share/fonts/truetype/arphic-gbsn00lp/gbsn00lp.ttf";
    public const string JAPANESE = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    public const string KOREAN = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
    /// <summary>Cyrillic and Turkish.</summary>
    public const string CYRILLIC_AND_TURKISH = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly Dictionary<string, FontFile> _files = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, string), FontAsset> _assets = new();

    /// <summary>The file at a path, read once.</summary>
    public static FontFile LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_files.TryGetValue(path, out var file))
            return file;
        try
        {
            file = FontFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Log(LogType.Warning, $"Fallback font \"{path}\" is unavailable: {e.Message}");
            file = FontFile.Empty(Path.GetFileNameWithoutExtension(path));
        }
        _files[path] = file;
        return file;
    }

    /// <summary>A font asset named <paramref name="name"/> over the file at a path; one per name and path.</summary>
    public static FontAsset Load(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_assets.TryGetValue((name, path), out var asset))
            return asset;
        asset = FontAsset.Create(name, LoadFile(path));
        _assets[(name, path)] = asset;
        return asset;
    }
}
