namespace Zandral;

/// <summary>How the library reaches property files; the game installs one over its "base" asset bundle.</summary>
public interface IFileSystem
{
    bool Exists(string path);

    bool IsDirectory(string path);

    string ReadAllText(string path);

    string FullPath(string path);

    string Separator { get; }

    /// <summary>The folder containing what a property file governs; empty or none when there is none.</summary>
    string? GetParentPath(string path);

    string Normalize(string path);
}

/// <summary>Property files on the local disk.</summary>
public class FileSystemDefault : IFileSystem
{
    private const string FolderFileName = Constants.FolderName + Constants.FileExtension;

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Every path that is not an existing file counts as a folder.</summary>
    public bool IsDirectory(string path)
    {
        if (!File.Exists(path))
            return true;
        return path.EndsWith('/') || File.GetAttributes(path).HasFlag(FileAttributes.Directory);
    }

    public string ReadAllText(string path) => File.ReadAllText(path, System.Text.Encoding.UTF8);

    public string FullPath(string path) => Path.GetFullPath(path).Replace('\\', '/');

    public string Separator => "/";

    public string? GetParentPath(string path)
    {
        if (Path.GetFileName(path) == FolderFileName)
            path = Path.GetDirectoryName(path) ?? "";
        var parent = Path.GetDirectoryName(path);
        return parent == null ? null : Normalize(parent);
    }

    public string Normalize(string path) => path.Replace('\\', '/');
}
