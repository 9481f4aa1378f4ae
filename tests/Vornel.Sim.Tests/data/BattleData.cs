/*
 * Loads the JSON tables and maps under content/data for tests, as nested dictionaries and lists.
 * File finds the folder, parses one file, converts it through Convert and keeps the result in a
 * static cache; Record picks one entry from a table. StaticData assembles the files into the shape
 * a SimulationContext takes, with the maps nested under "maps". Cached dictionaries are handed out
 * directly, so callers must treat them as read-only.
 */
using System.Text.Json;

namespace Vornel.Sim.Tests;

/// <summary>
/// The game's battle tables from content/data, read into the plain values the simulation gets from its data
/// layer: dictionaries, lists, long, double, bool, string and null. Files are read once per test run.
/// </summary>
internal static class BattleData
{
    /// <summary>
    /// Each name is both a file name without its extension and the key of that table in StaticData.
    /// </summary>
    public static readonly string[] Tables = { "constants", "cards", "entities", "attacks", "factions", "ultras" };
    public static readonly string[] Maps = { "forest", "urban", "winter", "desert" };

    /// <summary>
    /// Keyed by file name and filled on first use. The same instance goes to each caller, so a test
    /// that modified it would change what later tests see.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, object?>> _files =
        new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);

    public static string Folder
    {
        get
        {
            // Climbs from the folder of the test binaries to the first parent holding Vornel.sln,
            // so the tests do not depend on the working directory or on the depth of the build
            // output.
            DirectoryInfo? dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !System.IO.File.Exists(Path.Combine(dir.FullName, "Vornel.sln")))
            {
                dir = dir.Parent;
            }
            if (dir == null)
            {
                throw new DirectoryNotFoundException("no Vornel.sln above " + AppContext.BaseDirectory);
            }
            return Path.Combine(dir.FullName, "content", "data");
        }
    }

    /// <summary>The top-level object of content/data/{name}.json.</summary>
    public static Dictionary<string, object?> File(string name)
    {
        if (!_files.TryGetValue(name, out Dictionary<string, object?>? file))
        {
            string path = Path.Combine(Folder, name + ".json");
            using JsonDocument doc = JsonDocument.Parse(System.IO.File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException(name + ".json: the top level is not an object");
            }
            // Convert copies each value out of the document, so the result stays valid after the
            // document is disposed at the end of this block.
            file = (Dictionary<string, object?>)Convert(doc.RootElement)!;
            _files[name] = file;
        }
        return file;
    }

    /// <summary>The record of uid in a table file, as a dictionary.</summary>
    public static Dictionary<string, object?> Record(string table, string uid) =>
        (Dictionary<string, object?>)File(table)[uid]!;

    /// <summary>The simulation's static-data dictionary built from every file.</summary>
    public static Dictionary<string, object?> StaticData()
    {
        // The outer dictionaries are new on each call, but the tables and maps inside them are the
        // cached ones.
        Dictionary<string, object?> maps = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (string m in Maps)
        {
            maps[m] = File(m);
        }
        Dictionary<string, object?> data = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (string t in Tables)
        {
            data[t] = File(t);
        }
        data["maps"] = maps;
        return data;
    }

    /// <summary>
    /// Recursive; nested objects and arrays are converted the same way. A property name that occurs
    /// twice keeps its last value.
    /// </summary>
    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                Dictionary<string, object?> d = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    d[p.Name] = Convert(p.Value);
                }
                return d;
            case JsonValueKind.Array:
                List<object?> l = new List<object?>();
                foreach (JsonElement x in e.EnumerateArray())
                {
                    l.Add(Convert(x));
                }
                return l;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                // The cast to object is needed: without it the conditional would turn the long
                // into a double, and integers would no longer be recognisable. So 5 becomes a
                // long, while 2.5 becomes a double.
                return e.TryGetInt64(out long n) ? (object)n : e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
