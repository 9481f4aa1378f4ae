/*
 * Implements IFileSystem over a dictionary from full path to file text. Tests add files with With,
 * which can be chained, and get absolute paths from PathOf. Folders are never stored: Exists
 * infers them from the paths of the files below. Lookups resolve dot segments through Collapse
 * first, so differently written paths reach the same entry.
 */
using Zandral;

namespace Vornel.Tests;

/// <summary>Property files held in memory under one unique root, so each test has its own tree in the shared cache.</summary>
internal sealed class MemoryFileSystem : IFileSystem
{
    private readonly Dictionary<string, string> _files = new();

    public MemoryFileSystem()
    {
        Root = "/mem" + Guid.NewGuid().ToString("N");
    }

    public string Root { get; }

    /// <summary>
    /// Counts calls to ReadAllText, including failed ones, so a test can tell whether a file was
    /// read again.
    /// </summary>
    public int reads;

    /// <summary>Adds a file below the root; single quotes in the text stand for double quotes.</summary>
    public MemoryFileSystem With(string relativePath, string json)
    {
        // The key is stored as written, so relativePath needs forward slashes and no dot segments,
        // or lookups will miss it.
        _files[Root + "/" + relativePath] = json.Replace('\'', '"');
        return this;
    }

    public string PathOf(string relativePath) => Root + "/" + relativePath;

    public bool Exists(string path)
    {
        path = Collapse(path);
        if (_files.ContainsKey(path))
            return true;
        // The closing slash keeps "/m/a" from matching a file under "/m/ab".
        var prefix = path.TrimEnd('/') + "/";
        foreach (var file in _files.Keys)
        {
            if (file.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// True for any path that is not a stored file, even a missing one; a trailing slash makes even
    /// a file's path count as a directory.
    /// </summary>
    public bool IsDirectory(string path) => !_files.ContainsKey(Collapse(path)) || path.EndsWith('/');

    public string ReadAllText(string path)
    {
        reads++;
        return _files[Collapse(path)];
    }

    public string FullPath(string path) => Collapse(Normalize(path));

    public string Separator => "/";

    public string? GetParentPath(string path)
    {
        path = Normalize(path);
        // A folder's own property file stands for the folder, so its name is removed first and the
        // result is the folder's parent, not the folder.
        if (path.EndsWith("/" + Constants.FolderName + Constants.FileExtension, StringComparison.Ordinal))
            path = path.Substring(0, path.LastIndexOf('/'));
        var slash = path.LastIndexOf('/');
        return slash <= 0 ? null : path.Substring(0, slash);
    }

    public string Normalize(string path) => path.Replace('\\', '/');

    /// <summary>Resolves "." and ".." segments, as a disk's full path would.</summary>
    private static string Collapse(string path)
    {
        var parts = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part == "..")
            {
                // The first part is kept, so ".." cannot climb above the root: "/a/../../b"
                // becomes "/b".
                if (parts.Count > 1)
                    parts.RemoveAt(parts.Count - 1);
            }
            else if (part != "." && (part.Length > 0 || parts.Count == 0))
            {
                parts.Add(part);
            }
        }
        return string.Join('/', parts);
    }
}
