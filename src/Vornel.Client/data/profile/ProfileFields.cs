namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// The server-object readers as the profile uses them: a value that does not convert to its member's type is
/// skipped and logged, so one bad value neither leaves the rest of a message unapplied nor stalls the event
/// dispatch. Conversions are those of <see cref="ServerObject"/>.
/// </summary>
internal static class ProfileFields
{
    // Values skipped on this thread so far: a reading that must apply whole (a sign-in) compares before and after.
    [ThreadStatic]
    private static int _skipped;

    /// <summary>How many values have been skipped on this thread.</summary>
    public static int SkippedCount => _skipped;

    public static bool TryRead<T>(Dictionary<string, object?>? src, string key, Func<object?, T> convert, out T value)
    {
        value = default!;
        if (!ServerObject.TryGetValue(src, key, out var raw))
            return false;
        try
        {
            value = convert(raw);
            return true;
        }
        catch (Exception e) when (IsMalformed(e))
        {
            Skipped(key, e, raw);
            return false;
        }
    }

    /// <summary>The errors of a value that does not convert, or of a nested object that is malformed.</summary>
    public static bool IsMalformed(Exception e) => e is FormatException or InvalidCastException or OverflowException;

    /// <summary>
    /// Logs a key or nested object that was left as it was because its value could not be applied: the key, the
    /// kind of error and the value's type, never the value (nor the error's message, which quotes it).
    /// </summary>
    public static void Skipped(string key, Exception e, object? value = null)
    {
        _skipped++;
        Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "profile: \"{0}\" skipped: {1}{2}", key, e.GetType().Name,
            value == null ? "" : " (a " + value.GetType().Name + ")");
    }

    public static void Read(Dictionary<string, object?>? src, string key, ref int target)
    {
        if (TryRead(src, key, ServerObject.ToInt, out var v))
            target = v;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ObservableProperty<int> target)
    {
        if (TryRead(src, key, ServerObject.ToInt, out var v))
            target.Value = v;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ref long target)
    {
        if (TryRead(src, key, ServerObject.ToLong, out var v))
            target = v;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ObservableProperty<long> target)
    {
        if (TryRead(src, key, ServerObject.ToLong, out var v))
            target.Value = v;
    }

    /// <summary>
    /// A number the game can show only within a range (what the tables allow): a value beyond it, a whole number
    /// beyond 64 bits too, is brought to the nearer bound and logged, with the key and the range but not the value.
    /// </summary>
    public static void Read(Dictionary<string, object?>? src, string key, ObservableProperty<long> target, long min, long max)
    {
        if (!ServerObject.TryGetValue(src, key, out var raw))
            return;
        long value;
        var beyond = Vornel.Engine.Json.BeyondLong(raw);
        if (beyond != 0)
            value = beyond > 0 ? long.MaxValue : long.MinValue;
        else if (raw is double d && !double.IsNaN(d) && (d < min || d > max))
            value = d < min ? long.MinValue : long.MaxValue;
        else if (!TryRead(src, key, ServerObject.ToLong, out value))
            return;
        if (value < min || value > max)
        {
            value = Math.Clamp(value, min, max);
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "profile: \"{0}\" out of the range {1} to {2}: shown as {3}",
                key, min, max, value);
        }
        target.Value = value;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ref bool target)
    {
        if (TryRead(src, key, ServerObject.ToBool, out var v))
            target = v;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ObservableProperty<bool> target)
    {
        if (TryRead(src, key, ServerObject.ToBool, out var v))
            target.Value = v;
    }

    public static void Read(Dictionary<string, object?>? src, string key, ref string? target)
    {
        if (ServerObject.TryGetValue(src, key, out var v))
            target = ServerObject.ToText(v);
    }

    public static void Read(Dictionary<string, object?>? src, string key, ObservableProperty<string?> target)
    {
        if (ServerObject.TryGetValue(src, key, out var v))
            target.Value = ServerObject.ToText(v);
    }

    /// <summary>A "seconds from now" key, stored as local time when read.</summary>
    public static void Read(Dictionary<string, object?>? src, string key, ref DateTime target)
    {
        if (TryRead(src, key, ServerObject.ToLocalTimeFromSeconds, out var v))
            target = v;
    }

    /// <summary>Text items of a list key; a non-text item gives null. Nothing changes unless the key holds a list.</summary>
    public static void ReadTexts(Dictionary<string, object?>? src, string key, List<string?> target)
    {
        if (ServerObject.GetListFromSource(src, key) is not { } list)
            return;
        target.Clear();
        foreach (var item in list)
            target.Add(ServerObject.ToText(item));
    }

    /// <summary>
    /// Applies one nested object, or nothing when the key is absent or not an object. An error of the nested
    /// object's own reading fails only that object: it is logged and the caller goes on.
    /// </summary>
    public static void ReadNested(Dictionary<string, object?>? src, string key, ServerObject nested)
    {
        try
        {
            nested.Deserialize(ServerObject.GetDictionaryFromSource(src, key));
        }
        catch (Exception e) when (IsMalformed(e))
        {
            Skipped(key, e);
        }
    }
}
