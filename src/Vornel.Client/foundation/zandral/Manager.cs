using System.Globalization;

namespace Zandral;

/// <summary>
/// The library's entry: finds the property file that governs a path, loads and caches property files for the
/// life of the process, and answers property queries.
/// </summary>
public class Manager
{
    internal readonly struct LookupKey : IEquatable<LookupKey>
    {
        public LookupKey(object file, string name, string context, bool flag)
        {
            this.file = file;
            this.name = name;
            this.context = context;
            this.flag = flag;
        }

        private readonly object file;
        private readonly string name;
        private readonly string context;
        private readonly bool flag;

        public bool Equals(LookupKey other) =>
            Equals(file, other.file) && name == other.name && context == other.context && flag == other.flag;

        public override bool Equals(object? obj) => obj is LookupKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(file, name, context, flag);
    }

    private static Manager? instance;

    private IFileSystem? fileSystem;
    private readonly Dictionary<string, Zandral> zandralsCache = new();

    /// <summary>Whole-file lookups under way: re-entering one means the includes form a cycle.</summary>
    internal readonly HashSet<LookupKey> lookupsInProgress = new();

    /// <summary>String properties whose variables are being resolved: re-entering one means it refers to itself.</summary>
    private readonly HashSet<LookupKey> resolving = new();

    public static Manager Instance => instance ??= new Manager();

    /// <summary>The installed file system; the disk one is created when none is installed.</summary>
    public IFileSystem FileSystem => fileSystem ??= new FileSystemDefault();

    /// <summary>Installs a file system (none: the disk one on next use). Loaded files stay cached.</summary>
    public void SetFileSystem(IFileSystem? value) => fileSystem = value;

    /// <summary>Forgets every loaded property file: a new root object with another base bundle (tests).</summary>
    internal void ClearCache() => zandralsCache.Clear();

    /// <summary>The value of a property for an asset path, string values with their variables resolved; or none.</summary>
    public object? GetProperty(string name, string path, string? context)
    {
        var fullPath = FileSystem.FullPath(path);
        var zandral = GetZandral(fullPath);
        var result = zandral?.GetProperty(name, fullPath, context);
        if (result?.Property is not string)
            return result?.Property;

        var key = new LookupKey(fullPath, name, context ?? "", false);
        if (!resolving.Add(key))
            throw new ZandralException(zandral, string.Format(CultureInfo.InvariantCulture,
                "Property {0} refers to itself for {1}", name, fullPath));
        try
        {
            return ResolveVariables(fullPath, result, context, false);
        }
        finally
        {
            resolving.Remove(key);
        }
    }

    /// <summary>The property file that governs a path: its own file, else the folder files upward.</summary>
    public Zandral? GetZandral(string? path)
    {
        var fs = FileSystem;
        while (!string.IsNullOrEmpty(path))
        {
            var full = fs.FullPath(path);
            if (!full.EndsWith(Constants.FileExtension, StringComparison.Ordinal))
            {
                if (fs.IsDirectory(full))
                    full += (full.EndsWith(fs.Separator, StringComparison.Ordinal) ? "" : fs.Separator) + Constants.FolderName;
                full += Constants.FileExtension;
            }

            if (!fs.Exists(full))
            {
                var parentPath = fs.GetParentPath(full);
                if (string.IsNullOrEmpty(parentPath) || fs.FullPath(parentPath) == fs.FullPath(path))
                    return null;
                path = parentPath;
                continue;
            }

            if (zandralsCache.TryGetValue(full, out var cached))
                return cached;
            var zandral = new Zandral(full);
            zandralsCache[full] = zandral;
            zandral.Init();
            return zandral;
        }
        return null;
    }

    /// <summary>Substitutes {name} variables in a string result; "\{" prevents a substitution and stays as written.</summary>
    public string ResolveVariables(string path, Zandral.GetPropertyResult result, string? context, bool builtInOnly)
    {
        var text = (string)result.Property!;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '{' || (i > 0 && text[i - 1] == '\\'))
            {
                i++;
                continue;
            }
            var close = text.IndexOf('}', i + 1);
            if (close < 0)
                return text;
            var name = text.Substring(i + 1, close - i - 1);
            var value = VariableValue(name, path, result, context, builtInOnly);
            if (value == null)
            {
                i = close + 1;
                continue;
            }
            text = text.Substring(0, i) + value + text.Substring(close + 1);
            i += value.Length;
        }
        return text;
    }

    private string? VariableValue(string name, string path, Zandral.GetPropertyResult result, string? context,
        bool builtInOnly)
    {
        var fs = FileSystem;
        switch (name)
        {
            case Constants.BuiltInProperties.FileName:
            {
                var normalized = fs.Normalize(path);
                return normalized.Substring(normalized.LastIndexOf('/') + 1);
            }
            case Constants.BuiltInProperties.FileDir:
            {
                var folder = fs.Normalize(Path.GetDirectoryName(path) ?? "");
                var governing = GetZandral(path);
                return governing == null ? folder : governing.GetRelativePathFromRoot(folder);
            }
            case Constants.BuiltInProperties.RootDir:
                return GetZandral(path)?.RootDir;
        }
        if (builtInOnly)
            return null;
        if (result.RegexGroupsProperties != null && result.RegexGroupsProperties.TryGetValue(name, out var group))
            return group;
        return ToText(GetProperty(name, path, context));
    }

    private static string? ToText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Vornel.Engine.Json.Serialize(value),
    };
}
