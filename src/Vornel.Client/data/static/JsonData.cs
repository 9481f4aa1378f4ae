using System.Globalization;

namespace Vornel.Client.Data;

/// <summary>
/// Base of every static-data record: one JSON object of its table, never copied and never written. Record classes
/// read a key the first time a field is asked for, convert it once and keep the converted value.
/// </summary>
public class JsonData
{
    protected readonly Dictionary<string, object?> _data;

    public JsonData(Dictionary<string, object?>? data)
    {
        _data = data!;
    }

    /// <summary>The row itself (null for a row that was not a JSON object).</summary>
    internal Dictionary<string, object?>? RawData => _data;

    // Lookups: a missing key fails with KeyNotFoundException, a null row with NullReferenceException.
    protected object? Get(string key)
    {
        if (_data is null)
            throw new NullReferenceException($"record has no data (looking up \"{key}\")");
        return _data[key];
    }

    protected bool Has(string key)
    {
        if (_data is null)
            throw new NullReferenceException($"record has no data (looking up \"{key}\")");
        return _data.ContainsKey(key);
    }

    // Read rules, shared by every record.

    /// <summary>Integers unchanged, floats rounded half to even, booleans 1/0, decimal text parsed, null 0.</summary>
    public static int LenientInt(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static long LenientLong(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    public static float LenientFloat(object? value) => Convert.ToSingle(value, CultureInfo.InvariantCulture);

    public static double LenientDouble(object? value) => Convert.ToDouble(value, CultureInfo.InvariantCulture);

    /// <summary>Numbers are true when not zero; "True"/"False" in any case; null is false.</summary>
    public static bool LenientBool(object? value) => Convert.ToBoolean(value, CultureInfo.InvariantCulture);

    /// <summary>Only a whole-number literal: other kinds fail with InvalidCastException, null with NullReferenceException.</summary>
    public static long StrictLong(object? value) =>
        value is null ? throw new NullReferenceException("null where a whole number is required") : (long)value;

    public static bool StrictBool(object? value) =>
        value is null ? throw new NullReferenceException("null where a boolean is required") : (bool)value;

    public static string? TextOf(object? value) => value as string;

    public static Dictionary<string, object?>? ObjectOf(object? value) => value as Dictionary<string, object?>;

    public static List<object?>? ListOf(object? value) => value as List<object?>;

    // Cached field helpers: the cache is written only after a successful read.

    protected int ReadInt(ref int? cache, string key) => cache ??= LenientInt(Get(key));

    /// <summary>32-bit field whose unread state is int.MinValue (such a value is read again, with the same result).</summary>
    protected int ReadIntS(ref int cache, string key)
    {
        if (cache != int.MinValue)
            return cache;
        return cache = LenientInt(Get(key));
    }

    /// <summary>32-bit field whose unread state is any negative value.</summary>
    protected int ReadIntN(ref int cache, string key)
    {
        if (cache >= 0)
            return cache;
        return cache = LenientInt(Get(key));
    }

    protected long ReadLong(ref long? cache, string key) => cache ??= LenientLong(Get(key));

    /// <summary>64-bit lenient field whose unread state is any negative value.</summary>
    protected long ReadLongN(ref long cache, string key)
    {
        if (cache >= 0)
            return cache;
        return cache = LenientLong(Get(key));
    }

    /// <summary>Strict 64-bit field whose unread state is any negative value.</summary>
    protected long StrictLongN(ref long cache, string key)
    {
        if (cache >= 0)
            return cache;
        return cache = StrictLong(Get(key));
    }

    /// <summary>Strict 64-bit field whose unread state is long.MinValue.</summary>
    protected long StrictLongS(ref long cache, string key)
    {
        if (cache != long.MinValue)
            return cache;
        return cache = StrictLong(Get(key));
    }

    protected float ReadFloat(ref float? cache, string key) => cache ??= LenientFloat(Get(key));

    protected double ReadDouble(ref double? cache, string key) => cache ??= LenientDouble(Get(key));

    protected bool ReadBool(ref bool? cache, string key) => cache ??= LenientBool(Get(key));

    protected bool StrictBool(ref bool? cache, string key) => cache ??= StrictBool(Get(key));

    /// <summary>Text field; a null result is looked up again on the next call.</summary>
    protected string? ReadText(ref string? cache, string key) => cache ??= TextOf(Get(key));

    /// <summary>Text field for which an empty cached value also counts as unread.</summary>
    protected string? ReadTextE(ref string? cache, string key)
    {
        if (!string.IsNullOrEmpty(cache))
            return cache;
        return cache = TextOf(Get(key));
    }

    protected Dictionary<string, object?>? ReadObject(ref Dictionary<string, object?>? cache, string key) =>
        cache ??= ObjectOf(Get(key));

    /// <summary>The row as JSON text, for logs.</summary>
    protected string RowAsJson() => Vornel.Engine.Json.Serialize(_data);
}
