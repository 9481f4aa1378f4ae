namespace Zandral;

public static class Constants
{
    /// <summary>Appended to an asset's path to name its property file.</summary>
    public const string FileExtension = ".zandral.bytes";

    /// <summary>Name (before the extension) of the property file that governs a whole folder.</summary>
    public const string FolderName = "_";

    /// <summary>Prefix of a filter that is a regular expression rather than a wildcard pattern.</summary>
    public const string RegEx = "re:";

    public static class BuiltInProperties
    {
        public const string Root = "zandral.root";
        public const string Include = "zandral.include";
        public const string Filter = "zandral.filter";
        public const string Context = "zandral.context";
        public const string FileName = "zandral.filename";
        public const string FileDir = "zandral.filedir";
        public const string RootDir = "zandral.rootdir";
    }
}

/// <summary>Every error the property-file library raises itself; the message starts with the file's path.</summary>
public class ZandralException : Exception
{
    public ZandralException(Zandral? zandral, string message)
        : base(ZandralMessage(zandral) + message)
    {
        File = zandral;
    }

    public ZandralException(Zandral? zandral, string message, Exception? inner)
        : base(ZandralMessage(zandral) + message, inner)
    {
        File = zandral;
    }

    /// <summary>The property file the error concerns.</summary>
    public Zandral? File { get; }

    public static string ZandralMessage(Zandral? zandral) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} : ", zandral?.FilePath);
}

public static class MoreRegex
{
    /// <summary>
    /// "*" matches any run of characters (also "/"), "?" exactly one, everything else itself; the whole text must match.
    /// </summary>
    public static System.Text.RegularExpressions.Regex WildcardRegex(string pattern,
        System.Text.RegularExpressions.RegexOptions options = System.Text.RegularExpressions.RegexOptions.None)
    {
        var escaped = System.Text.RegularExpressions.Regex.Escape(pattern)
            .Replace(@"\*", ".*", StringComparison.Ordinal)
            .Replace(@"\?", ".", StringComparison.Ordinal);
        return new System.Text.RegularExpressions.Regex("^" + escaped + "$", options);
    }
}
