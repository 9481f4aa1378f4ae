/*
 * Answers property queries for asset paths from one JSON object per file, linked to the property
 * file above it and to the files it includes. The constructor reads the text, and Init must follow
 * once the manager has cached the object, because linking can lead back to the same file. A query
 * then recurses between GetProperty, which handles whole files, and SearchObject, which handles
 * one JSON object and calls back for matching sections. Cycle detection relies on the manager's
 * lookupsInProgress set, shared by the loaded files.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zandral;

/// <summary>
/// One loaded property file. A lookup tries, in order: context sections, filter sections, the file's own key, its
/// includes, then the property file of the folder above.
/// </summary>
public class Zandral
{
    public readonly struct Section
    {
        public Section(Dictionary<string, object?>? json, string value)
        {
            Json = json;
            Value = value;
        }

        /// <summary>The section's object; none when its value is not a JSON object.</summary>
        public Dictionary<string, object?>? Json { get; }

        /// <summary>The content between the brackets.</summary>
        public string Value { get; }
    }

    /// <summary>
    /// A hit in a lookup. A missing property is a null result, while a result whose Property is
    /// null means the key was present with a JSON null.
    /// </summary>
    public class GetPropertyResult
    {
        public GetPropertyResult(object? property)
        {
            Property = property;
        }

        public object? Property { get; set; }

        /// <summary>Group number as decimal text to captured text; none until a group is added.</summary>
        public Dictionary<string, string>? RegexGroupsProperties { get; private set; }

        /// <summary>
        /// Overwrites a number already present. With nested filters the inner one adds its groups
        /// first, so the outer one's captures win where the numbers coincide.
        /// </summary>
        public void AddRegexGroup(string group, string value)
        {
            RegexGroupsProperties ??= new Dictionary<string, string>();
            RegexGroupsProperties[group] = value;
        }
    }

    private readonly Dictionary<string, object?> json;
    private List<Zandral>? includes;
    private Zandral? parent;
    private Dictionary<string, Regex>? regexCache;
    private bool isRoot;

    public Zandral(string path)
    {
        var fileSystem = Manager.Instance.FileSystem;
        // Set before parsing, because the exception thrown below builds its message from FilePath.
        FilePath = fileSystem.Normalize(path);
        json = Vornel.Engine.Json.Deserialize(fileSystem.ReadAllText(path)) as Dictionary<string, object?>
            ?? throw new ZandralException(this, "the text is not one valid JSON object");
    }

    public string FilePath { get; }

    public string FileDir => Normalize(Path.GetDirectoryName(FilePath) ?? "");

    public string RootDir => Top.FileDir;

    /// <summary>The file's root flag; no lookup consults it (the topmost file is always the one without a parent).</summary>
    public bool IsRoot => isRoot;

    public Zandral? Parent => parent;

    public IReadOnlyList<Zandral> Includes => (IReadOnlyList<Zandral>?)includes ?? Array.Empty<Zandral>();

    private Zandral Top
    {
        get
        {
            var top = this;
            while (top.parent != null)
                top = top.parent;
            return top;
        }
    }

    /// <summary>Called once by the manager after the file entered its cache, so cycles end at the cached object.</summary>
    public void Init()
    {
        regexCache = new Dictionary<string, Regex>();
        if (json.TryGetValue(Constants.BuiltInProperties.Root, out var root))
        {
            // Anything but a JSON boolean fails here, including the string "true" and an explicit
            // null; leaving the key out is fine.
            isRoot = root as bool?
                ?? throw new ZandralException(this, "Invalid format for " + Constants.BuiltInProperties.Root + ", it must be a boolean");
        }

        var manager = Manager.Instance;
        // With the disk file system, a/b/x.png.zandral.bytes yields a/b, so its parent is that
        // folder's own file, while a/b/_.zandral.bytes yields a. This comes before the includes
        // because their directory variables are computed from the topmost parent.
        var parentPath = manager.FileSystem.GetParentPath(FilePath);
        parent = string.IsNullOrEmpty(parentPath) ? null : manager.GetZandral(parentPath);
        // A link to itself would make Top loop forever and send a failed lookup back into the same
        // file.
        if (parent == this)
            parent = null;
        if (parent == null)
            isRoot = true;

        if (json.TryGetValue(Constants.BuiltInProperties.Include, out var includeValue))
        {
            var entries = ReadIncludeList(includeValue);
            includes = new List<Zandral>();
            var dir = Path.GetDirectoryName(FilePath) ?? "";
            foreach (var entry in entries)
            {
                // Only the built-in variables are resolved, since property lookups would need the
                // includes being loaded here. Any other {name} stays in the path as written.
                var resolved = manager.ResolveVariables(FilePath, new GetPropertyResult(entry), null, true);
                var includePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", dir, resolved);
                if (!manager.FileSystem.Exists(includePath))
                    throw new ZandralException(this, string.Format(CultureInfo.InvariantCulture, "Cannot include {0}, does not exist.", includePath));
                // The include may name an asset or a folder as well as a property file. The
                // manager picks the file governing it, which can be one further up; with none at
                // all the entry is skipped.
                var included = manager.GetZandral(includePath);
                if (included != null)
                    includes.Add(included);
            }
        }
    }

    public GetPropertyResult? GetProperty(string name, string path, string? context) =>
        GetProperty(name, Normalize(path), context, false, null);

    /// <summary>The path relative to the folder of the topmost property file.</summary>
    public string GetRelativePathFromRoot(string path)
    {
        // Measured from the topmost file's folder, even when called on a nested file, so filters
        // at every level are written against the same base. With root /game/base,
        // /game/base/units/tank.png becomes units/tank.png; a path outside the root comes back
        // unchanged.
        var rootDir = Top.FileDir;
        if (!path.StartsWith(rootDir, StringComparison.Ordinal))
            return path;
        return Normalize(path.Substring(rootDir.Length)).TrimStart('/');
    }

    /// <summary>
    /// A non-null obj limits the search to that section; null searches this whole file. With
    /// doNotCheckParent set the search ends without climbing, which leaves the climb to the
    /// outermost call.
    /// </summary>
    private GetPropertyResult? GetProperty(string name, string path, string? context, bool doNotCheckParent,
        Dictionary<string, object?>? obj)
    {
        if (obj != null)
            return SearchObject(name, path, context, obj);

        // A whole-file lookup re-entered with the same arguments can only come from an include cycle.
        var manager = Manager.Instance;
        var key = new Manager.LookupKey(this, name, context ?? "", doNotCheckParent);
        if (!manager.lookupsInProgress.Add(key))
            throw new ZandralException(this, string.Format(CultureInfo.InvariantCulture,
                "Include cycle while looking up {0}", name));
        try
        {
            var found = SearchObject(name, path, context, json);
            if (found != null)
                return found;

            if (includes != null)
            {
                foreach (var included in includes)
                {
                    // An included file is searched with its own includes but not its parent, so
                    // the folder chain followed is that of the including file.
                    var result = included.GetProperty(name, path, context, true, null);
                    if (result != null)
                        return result;
                }
            }
        }
        finally
        {
            manager.lookupsInProgress.Remove(key);
        }

        return parent != null && !doNotCheckParent ? parent.GetProperty(name, path, context) : null;
    }

    /// <summary>Context sections, then filter sections, then the object's own key.</summary>
    private GetPropertyResult? SearchObject(string name, string path, string? context, Dictionary<string, object?> obj)
    {
        // Leading parts of the context are dropped one at a time. For "a.b", section [a] is
        // searched with context "b", so a [b] nested in it comes before its own keys; then the
        // top-level [b] is tried, then the filters and the plain key.
        var remaining = context;
        while (!string.IsNullOrEmpty(remaining))
        {
            var dot = remaining.IndexOf('.');
            var head = dot < 0 ? remaining : remaining.Substring(0, dot);
            var rest = dot < 0 ? null : remaining.Substring(dot + 1);
            foreach (var section in GetSections(Constants.BuiltInProperties.Context, obj))
            {
                if (section.Value != head)
                    continue;
                // A section that is not an object sends the lookup to the whole file (without its parent).
                var result = GetProperty(name, path, rest, true, section.Json);
                if (result != null)
                    return result;
                // Only the first section with this name is tried; a miss moves on to the next
                // context part.
                break;
            }
            remaining = rest;
        }

        foreach (var section in GetSections(Constants.BuiltInProperties.Filter, obj))
        {
            var regex = GetRegex(section.Value);
            var match = regex.Match(GetRelativePathFromRoot(path));
            if (!match.Success || section.Json == null)
                continue;
            // The full context is passed on, so a filter section can hold context sections of its
            // own. A matching filter without the property does not end the search.
            var result = GetProperty(name, path, context, true, section.Json);
            if (result == null)
                continue;
            // Group 0 is the whole match. For re:units/(\w+)/ on units/tank/a.png, "1" becomes
            // "tank", which a string value can use as {1}. Groups that took no part in the match
            // are left out.
            for (var i = 0; i < match.Groups.Count; i++)
            {
                if (match.Groups[i].Success)
                    result.AddRegexGroup(i.ToString(CultureInfo.InvariantCulture), match.Groups[i].Value);
            }
            return result;
        }

        // A key holding null still counts as found, so it hides values from includes and parents.
        return obj.TryGetValue(name, out var value) ? new GetPropertyResult(ConvertToValue(value)) : null;
    }

    /// <summary>
    /// Runs lazily: a malformed key throws only when the enumeration reaches it, so an earlier hit
    /// can return first.
    /// </summary>
    private IEnumerable<Section> GetSections(string prefix, Dictionary<string, object?> obj)
    {
        foreach (var member in obj)
        {
            if (!member.Key.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            // For "zandral.context[hd]" this is "[hd]", yielding "hd". The length test guards the
            // indexing and rejects a lone bracket.
            var content = member.Key.Substring(prefix.Length).Trim();
            if (content.Length < 2 || content[0] != '[' || content[^1] != ']')
                throw new ZandralException(this, string.Format(CultureInfo.InvariantCulture,
                    "{0} must have content in brackets. Ex : {1}[*.tga]", prefix, prefix));
            yield return new Section(member.Value as Dictionary<string, object?>, content.Substring(1, content.Length - 2));
        }
    }

    private Regex GetRegex(string content)
    {
        regexCache ??= new Dictionary<string, Regex>();
        if (!regexCache.TryGetValue(content, out var regex))
        {
            // A "re:" pattern may match anywhere in the relative path unless it anchors itself,
            // while a wildcard must cover all of it: "*.tga" becomes ^.*\.tga$.
            regex = content.StartsWith(Constants.RegEx, StringComparison.Ordinal)
                ? new Regex(content.Substring(Constants.RegEx.Length))
                : MoreRegex.WildcardRegex(content);
            regexCache[content] = regex;
        }
        return regex;
    }

    /// <summary>A copy in plain values: long, double, string, bool, none, maps and lists.</summary>
    private object? ConvertToValue(object? token) => token switch
    {
        null => null,
        string or long or double or bool => token,
        int i => (long)i,
        Dictionary<string, object?> map => ConvertMap(map),
        List<object?> list => list.ConvertAll(ConvertToValue),
        _ => throw new ZandralException(this, string.Format(CultureInfo.InvariantCulture,
            "Cannot convert the token {0}, its type {1} is invalid", token, token.GetType().Name)),
    };

    /// <summary>
    /// Nested maps and lists are copied too, so a caller changing the result does not alter the
    /// loaded file.
    /// </summary>
    private Dictionary<string, object?> ConvertMap(Dictionary<string, object?> map)
    {
        var copy = new Dictionary<string, object?>(map.Count);
        foreach (var member in map)
            copy[member.Key] = ConvertToValue(member.Value);
        return copy;
    }

    private List<string> ReadIncludeList(object? value)
    {
        var entries = new List<string>();
        string? problem = value is List<object?> list ? null : "the value is not an array";
        if (problem == null)
        {
            // The cast holds because problem is null only when the value is a list. A bad entry is
            // noted rather than thrown, so both kinds of error share the exception below.
            foreach (var entry in (List<object?>)value!)
            {
                if (entry is string text)
                    entries.Add(text);
                else
                    problem = "an entry is not a string";
            }
        }
        if (problem != null)
        {
            throw new ZandralException(this, string.Format(CultureInfo.InvariantCulture,
                "Invalid format for {0}, it must be an array of string. Ex : [\"include1\", \"include2\"]",
                Constants.BuiltInProperties.Include), new InvalidCastException(problem));
        }
        return entries;
    }

    private static string Normalize(string path) => Manager.Instance.FileSystem.Normalize(path);

    public override string ToString() => FilePath;
}
