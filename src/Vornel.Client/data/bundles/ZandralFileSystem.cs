using Vornel.Engine;

namespace Vornel.Client.Data;

/// <summary>
/// The property-file library's files, read from one bundle (the base bundle). Paths take the canonical form
/// "assets/…"; the bundle holds its files at their asset paths, without that prefix.
/// </summary>
public sealed class ZandralFileSystem : Zandral.IFileSystem
{
    private const string Root = "assets";
    private const string FolderFile = Zandral.Constants.FolderName + Zandral.Constants.FileExtension;

    private readonly AssetBundle _bundle;

    public ZandralFileSystem(AssetBundle bundle) => _bundle = bundle;

    public bool Exists(string path) => _bundle.Contains(path);

    /// <summary>A path whose last component has no "." names a folder.</summary>
    public bool IsDirectory(string path) => !LastComponent(path).Contains('.');

    /// <summary>The text is read and nothing of it stays loaded.</summary>
    public string ReadAllText(string path)
    {
        var bytes = _bundle.ReadAllBytes(path) ?? throw new FileNotFoundException($"The bundle {_bundle.Name} has no \"{path}\".", path);
        return new TextAsset(path, bytes).Text;
    }

    public string FullPath(string path) => Normalize(path.StartsWith(Root, StringComparison.Ordinal) ? path : Root + "/" + path);

    public string Separator => "/";

    public string? GetParentPath(string path)
    {
        path = Normalize(path);
        if (LastComponent(path) == FolderFile)
            path = DirectoryPart(path);
        return DirectoryPart(path);
    }

    public string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string LastComponent(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string DirectoryPart(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
