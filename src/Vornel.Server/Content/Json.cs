using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Server.Content;

/// <summary>Lenient readers over JSON nodes, in the way the tables are read elsewhere: fractions round half to
/// even, numeric text is parsed, booleans count as 1/0, null and anything else as the fallback.</summary>
public static class Json
{
    /// <summary>Builds every node of a parsed tree now. A tree parsed from text builds its objects and arrays on first
    /// use, which is not safe while several threads read it at once, as the hub's requests read the tables.</summary>
    public static T Built<T>(T node) where T : JsonNode?
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                    Built(child);
                break;
            case JsonArray a:
                foreach (var child in a)
                    Built(child);
                break;
        }
        return node;
    }

    public static long? AsLong(JsonNode? node)
    {
        if (node is not JsonValue v)
            return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<long>(out var l))
                    return l;
                if (v.TryGetValue<int>(out var i))
                    return i;
                if (v.TryGetValue<double>(out var d) && !double.IsNaN(d) && Math.Abs(d) < 9.2e18)
                    return (long)Math.Round(d, MidpointRounding.ToEven);
                return null;
            case JsonValueKind.True: return 1;
            case JsonValueKind.False: return 0;
            case JsonValueKind.String:
                var s = v.GetValue<string>();
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ls))
                    return ls;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var ds) && Math.Abs(ds) < 9.2e18)
                    return (long)Math.Round(ds, MidpointRounding.ToEven);
                return null;
            default: return null;
        }
    }

    /// <summary>A JSON number without a fraction, or null: no text, no booleans, no rounding (the requests' rule).</summary>
    public static long? AsWholeNumber(JsonNode? node) => Vornel.Protocol.Wire.WholeNumber(node);

    public static string? AsString(JsonNode? node) => Vornel.Protocol.Wire.Text(node);

    /// <summary>True for true, a number that rounds to other than 0, or the text "True".</summary>
    public static bool AsBool(JsonNode? node) => Vornel.Protocol.Wire.Flag(node);

    /// <summary>An integer field that must fit 32 bits on the client.</summary>
    public static int Int32(JsonObject row, string key, int fallback)
    {
        var l = AsLong(row[key]);
        return l is { } n && n >= int.MinValue && n <= int.MaxValue ? (int)n : fallback;
    }
}
