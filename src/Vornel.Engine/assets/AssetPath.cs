namespace Vornel.Engine;

/// <summary>Asset paths: relative, forward slashes, and never reaching outside the content folder.</summary>
public static class AssetPath
{
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').TrimStart('/');
    }

    public static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    public static string Extension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[dot..].ToLowerInvariant() : "";
    }

    /// <summary>
    /// False for paths that could name a file outside the content folder: rooted, drive-qualified, with "." or ".."
    /// segments, empty segments or control characters. Paths are often built from data received over the network.
    /// </summary>
    public static bool IsSafe(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains(':'))
            return false;
        foreach (var ch in path)
            if (char.IsControl(ch))
                return false;
        foreach (var segment in Normalize(path).Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        return true;
    }
}
