using System.Globalization;

namespace Vornel.Client.Foundation;

/// <summary>
/// Base of every object filled from a server JSON object (maps of text keys; nested objects as maps, arrays as
/// lists, numbers as long or double). A reader changes its target only when the source holds the key, so a partial
/// update leaves every other member as it was. A present value that does not convert (text that is not a number,
/// a whole number beyond the target's range) fails with the conversion's error.
/// </summary>
public abstract class ServerObject
{
    public virtual string? Serialize() => null;

    public virtual void Deserialize(Dictionary<string, object?>? src)
    {
    }

    // Conversions shared by every reader. Numbers round half to even and numeric text is parsed; null gives 0,
    // false or null.

    public static int ToInt(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static long ToLong(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>Numbers are true when not zero, text "True"/"False" in any case.</summary>
    public static bool ToBool(object? value) => Convert.ToBoolean(value, CultureInfo.InvariantCulture);

    public static float ToFloat(object? value) => (float)Convert.ToDouble(value, CultureInfo.InvariantCulture);

    public static string? ToText(object? value) => value as string;

    public static Dictionary<string, object?>? ToDictionary(object? value) => value as Dictionary<string, object?>;

    /// <summary>The local clock's now plus a 32-bit number of seconds.</summary>
    public static DateTime ToLocalTimeFromSeconds(object? seconds) => LocalNow.AddSeconds(ToInt(seconds));

    public static DateTime LocalNow => Utils.Clock.GetLocalNow().DateTime;

    public static bool TryGetValue(Dictionary<string, object?>? src, string key, out object? value)
    {
        value = null;
        return src != null && src.TryGetValue(key, out value);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref int target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToInt(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ObservableProperty<int> target)
    {
        if (TryGetValue(src, key, out var v))
            target.Value = ToInt(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref long target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToLong(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ObservableProperty<long> target)
    {
        if (TryGetValue(src, key, out var v))
            target.Value = ToLong(v);
    }

    /// <summary>A present key whose value is not text (a number, null) clears the target.</summary>
    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref string? target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToText(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ObservableProperty<string?> target)
    {
        if (TryGetValue(src, key, out var v))
            target.Value = ToText(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref bool target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToBool(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ObservableProperty<bool> target)
    {
        if (TryGetValue(src, key, out var v))
            target.Value = ToBool(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref float target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToFloat(v);
    }

    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ObservableProperty<float> target)
    {
        if (TryGetValue(src, key, out var v))
            target.Value = ToFloat(v);
    }

    /// <summary>A "seconds from now" key, stored as local time when read.</summary>
    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref DateTime target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToLocalTimeFromSeconds(v);
    }

    /// <summary>A present key whose value is not a JSON object clears the target.</summary>
    public static void UpdateFromSource(Dictionary<string, object?>? src, string key, ref Dictionary<string, object?>? target)
    {
        if (TryGetValue(src, key, out var v))
            target = ToDictionary(v);
    }

    /// <summary>Now plus the key's seconds; now when the key is absent.</summary>
    public static DateTime GetLocalDateTimeFromSeconds(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? ToLocalTimeFromSeconds(v) : LocalNow;

    public static int GetIntFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? ToInt(v) : 0;

    public static long GetLongFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? ToLong(v) : 0;

    public static bool GetBoolFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) && ToBool(v);

    public static string? GetStringFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? ToText(v) : null;

    public static List<object?>? GetListFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? v as List<object?> : null;

    public static Dictionary<string, object?>? GetDictionaryFromSource(Dictionary<string, object?>? src, string key) =>
        TryGetValue(src, key, out var v) ? ToDictionary(v) : null;
}
