using System.Globalization;

namespace Vornel;

/// <summary>
/// Base of every object filled from a server dictionary. A reader stores a value only when its key is present,
/// so a partial update leaves every other member as it was.
/// </summary>
// Stand-in: the smallest form of the protocol's server object, until the protocol's own lands.
public abstract class ServerObject
{
    public virtual string? Serialize() => null;

    public virtual void Deserialize(Dictionary<string, object?>? source)
    {
    }

    public static void UpdateFromSource(Dictionary<string, object?>? source, string key, ref int target)
    {
        if (source != null && source.TryGetValue(key, out var value))
            target = ToInt(value);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? source, string key, ref long target)
    {
        if (source != null && source.TryGetValue(key, out var value))
            target = value == null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? source, string key, ref string? target)
    {
        if (source != null && source.TryGetValue(key, out var value))
            target = value as string;
    }

    public static void UpdateFromSource(Dictionary<string, object?>? source, string key, ref bool target)
    {
        if (source != null && source.TryGetValue(key, out var value))
            target = value != null && Convert.ToBoolean(value, CultureInfo.InvariantCulture);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? source, string key, ref Dictionary<string, object?>? target)
    {
        if (source != null && source.TryGetValue(key, out var value))
            target = value as Dictionary<string, object?>;
    }

    public static int GetIntFromSource(Dictionary<string, object?>? source, string key) =>
        source != null && source.TryGetValue(key, out var value) ? ToInt(value) : 0;

    public static string? GetStringFromSource(Dictionary<string, object?>? source, string key) =>
        source != null && source.TryGetValue(key, out var value) ? value as string : null;

    public static bool GetBoolFromSource(Dictionary<string, object?>? source, string key) =>
        source != null && source.TryGetValue(key, out var value) && value != null
        && Convert.ToBoolean(value, CultureInfo.InvariantCulture);

    public static List<object?>? GetListFromSource(Dictionary<string, object?>? source, string key) =>
        source != null && source.TryGetValue(key, out var value) ? value as List<object?> : null;

    public static Dictionary<string, object?>? GetDictionaryFromSource(Dictionary<string, object?>? source, string key) =>
        source != null && source.TryGetValue(key, out var value) ? value as Dictionary<string, object?> : null;

    private static int ToInt(object? value) => value == null ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
}
